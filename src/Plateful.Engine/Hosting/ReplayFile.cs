using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Numerics;
using System.Text;

namespace Plateful.Engine;

/// <summary>What a host fed the world for one frame: its length, the input sampled for it, the window's size
/// and whether the internet was reachable (the platform's answer for the whole frame).</summary>
public sealed record FrameInput(float FrameTime, Vector2 Pointer, byte Buttons, Key[] Keys, Touch[] Touches, float Scroll, bool Focus, Vector2 ScreenSize,
    bool Reachable = true, PadSample Pad = default)
{

    /// <summary>What the world's input holds now, sampled for the frame about to run.</summary>
    public static FrameInput Capture(World world, float frameTime, bool reachable)
    {
        var input = world.Input;
        byte buttons = 0;
        for (int b = 0; b < 3; b++)
            if (input.GetMouseButton(b)) buttons |= (byte)(1 << b);
        // The keys as the device gave them: the replay's bindings and pad read them again.
        var keys = input.RawKeys.Distinct().ToArray();
        var touches = new Touch[input.TouchCount];
        for (int i = 0; i < touches.Length; i++) touches[i] = input.GetTouch(i);
        return new FrameInput(frameTime, input.PointerPosition, buttons, keys, touches, input.ScrollDelta, input.HasFocus, world.ScreenSize, reachable, input.Pad);
    }

    /// <summary>Hands this frame's input to the world, as the host that recorded it did.</summary>
    public void ApplyTo(World world)
    {
        world.ScreenSize = ScreenSize;
        world.Input.SetFocus(Focus);
        world.Input.Sample(Pointer, (Buttons & 1) != 0, (Buttons & 2) != 0, (Buttons & 4) != 0, Keys, Touches, Scroll, Pad);
    }
}

public enum ReplayEntryKind : byte { Frame = 1, Line = 2, Load = 3 }

/// <summary>One step of a recording: a frame's input, a line the game logged, or a scene the host loaded.</summary>
public readonly record struct ReplayEntry(ReplayEntryKind Kind, FrameInput? Frame = null, string Text = "");

/// <summary>A replay file that cannot be played: its message is one line that says which file and why.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// A recorded run, read and checked in full before anything plays. The file, little-endian:
/// <code>
/// "PLATEFUL-REPLAY\n"  u16 version  u32 n  header (n bytes, deflated)  u32 CRC-32 of all bytes before it
/// blocks:  'B'  u32 entries  u32 n  entries (n bytes, deflated)  u32 CRC-32 of the block before it
/// end:     'E'  u64 frames  u64 lines  summary  u32 CRC-32 of the whole file before it
/// </code>
/// The header holds the host's name, the session seed, whether the internet was reachable, the store's name and a
/// copy of the settings store (each key with kind 1 and
/// an int, 2 and a string, or 3 for a value no reader could use). An entry is a kind byte
/// and its body: a frame sends a u16 of flags and only what changed since the frame before it in the same block
/// (frame time, pointer, buttons, keys, touches, wheel, focus, window size, reachability); a line or a load
/// is a string. Strings are UTF-8 with a 7-bit length prefix. A block is written once it is full, so a recording
/// cut off by a kill keeps its frames up to the last block, but without the end it does not play.
/// </summary>
public sealed class Recording
{
    internal static readonly byte[] Magic = "PLATEFUL-REPLAY\n"u8.ToArray();
    internal const ushort Version = 1;
    internal const byte BlockTag = (byte)'B', EndTag = (byte)'E';
    // Far above any real recording; they keep a crafted file from asking for gigabytes.
    const long MaxFileBytes = 1L << 30;
    internal const int MaxSectionBytes = 256 << 20;
    const float MaxFrameTime = 60;

    internal Recording(string host, int seed, IReadOnlyList<StoredValue> store, IReadOnlyList<ReplayEntry> entries, long frames, string summary,
        bool reachableAtStart = true, string storeName = ":memory:")
    {
        Host = host; Seed = seed; Store = store; Entries = entries; Frames = frames; Summary = summary;
        ReachableAtStart = reachableAtStart; StoreName = storeName;
    }

    /// <summary>Where the run was recorded ("headless", "desktop"...).</summary>
    public string Host { get; }
    /// <summary>The session seed: every level's seed follows from it.</summary>
    public int Seed { get; }
    /// <summary>The settings store as it was when the recording started.</summary>
    public IReadOnlyList<StoredValue> Store { get; }
    /// <summary>The recorded store's name (its file), which its log lines carry.</summary>
    public string StoreName { get; }
    /// <summary>Whether the internet was reachable when the recording started (scene loads before the first frame ask).</summary>
    public bool ReachableAtStart { get; }
    public IReadOnlyList<ReplayEntry> Entries { get; }
    public long Frames { get; }
    /// <summary>What the recording host said about the run at its end (the game's takings and outcome).</summary>
    public string Summary { get; }
    public long Lines => Entries.Count(e => e.Kind == ReplayEntryKind.Line);

    /// <summary>An in-memory store holding what the recorded run started with: a replay never touches the player's own.</summary>
    public SettingsFile CreateStore(GameLog log) => SettingsFile.OpenInMemory(Store, log, StoreName);

    /// <summary>Reads a replay file; a missing, truncated or corrupt one throws <see cref="ReplayFileException"/>.</summary>
    public static Recording Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException($"Replay file \"{path}\" does not exist");
            if (info.Length > MaxFileBytes) throw new ReplayFileException($"Replay file \"{path}\" is too large to be a recording ({info.Length} bytes)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"Replay file \"{path}\" cannot be read ({e.Message})");
        }
        try { return Parse(bytes); }
        catch (ReplayFileException e) { throw new ReplayFileException($"Replay file \"{path}\" {e.Message}"); }
    }

    /// <summary>Checks and decodes a whole file; the message of what it throws goes after the file's name.</summary>
    internal static Recording Parse(byte[] bytes)
    {
        var r = new Cursor(bytes);
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException("is not a Plateful replay");
        r.Skip(Magic.Length);
        ushort version = r.U16("the header");
        if (version != Version) throw new ReplayFileException($"is replay format {version}; this game plays format {Version}");
        var header = r.Section("the header");
        r.CheckCrc(0, "the header");

        string host = "";
        int seed = 0;
        bool reachable = true;
        string storeName = "";
        var store = new List<StoredValue>();
        Decode(header, "the header", h =>
        {
            host = h.ReadString();
            seed = h.ReadInt32();
            reachable = h.ReadBoolean();
            storeName = h.ReadString();
            int count = h.ReadInt32();
            if (count < 0) throw new InvalidDataException("negative store size");
            for (int i = 0; i < count; i++)
            {
                string key = h.ReadString();
                byte kind = h.ReadByte();
                store.Add(kind switch
                {
                    1 => new StoredValue(key, h.ReadInt32(), null),
                    2 => new StoredValue(key, null, h.ReadString()),
                    3 => new StoredValue(key, null, null),
                    _ => throw new InvalidDataException($"store value of unknown kind {kind}"),
                });
            }
            if (h.BaseStream.Position != h.BaseStream.Length) throw new InvalidDataException("bytes left over after the store");
        });

        var entries = new List<ReplayEntry>();
        long frames = 0;
        for (int block = 1; ; block++)
        {
            if (r.AtEnd)
                throw new ReplayFileException($"is truncated: it stops after frame {frames} without its end record (the recording was cut off)");
            int start = r.Position;
            byte tag = r.Byte("a block");
            if (tag == EndTag) break;
            if (tag != BlockTag) throw new ReplayFileException($"is corrupt: unknown record 0x{tag:x2} after frame {frames}");
            string where = $"block {block} (after frame {frames})";
            uint count = r.U32(where);
            var body = r.Section(where);
            r.CheckCrc(start, where);
            Decode(body, where, b =>
            {
                var last = BlockStart;
                for (uint i = 0; i < count; i++)
                {
                    var kind = (ReplayEntryKind)b.ReadByte();
                    switch (kind)
                    {
                        case ReplayEntryKind.Frame:
                            last = ReadFrame(b, last);
                            entries.Add(new ReplayEntry(kind, last));
                            frames++;
                            break;
                        case ReplayEntryKind.Line:
                        case ReplayEntryKind.Load:
                            entries.Add(new ReplayEntry(kind, null, b.ReadString()));
                            break;
                        default: throw new InvalidDataException($"unknown entry kind {(byte)kind}");
                    }
                }
                if (b.BaseStream.Position != b.BaseStream.Length) throw new InvalidDataException("bytes left over after its entries");
            });
        }

        long endFrames = r.U64("the end record");
        long endLines = r.U64("the end record");
        string summary = r.Text("the end record");
        r.CheckCrc(0, "the file", inside: "the end record");
        if (!r.AtEnd) throw new ReplayFileException("is corrupt: there is data after its end record");
        if (endFrames != frames) throw new ReplayFileException($"is corrupt: its end record counts {endFrames} frames, the file holds {frames}");
        long lines = entries.Count(e => e.Kind == ReplayEntryKind.Line);
        if (endLines != lines) throw new ReplayFileException($"is corrupt: its end record counts {endLines} lines, the file holds {lines}");
        return new Recording(host, seed, store, entries, frames, summary, reachable, storeName);
    }

    /// <summary>The frame every block's first frame is compared with.</summary>
    internal static readonly FrameInput BlockStart = new(0, Vector2.Zero, 0, Array.Empty<Key>(), Array.Empty<Touch>(), 0, true, Vector2.Zero);

    [Flags]
    internal enum Changed : ushort
    {
        FrameTime = 1, Pointer = 2, Buttons = 4, Keys = 8, Touches = 16, Scroll = 32, Focus = 64, Screen = 128, Reachable = 256, Pad = 512,
    }

    static FrameInput ReadFrame(BinaryReader b, FrameInput last)
    {
        var c = (Changed)b.ReadUInt16();
        if ((ushort)c >= 1024) throw new InvalidDataException($"unknown frame flags 0x{(ushort)c:x4}");
        float dt = c.HasFlag(Changed.FrameTime) ? b.ReadSingle() : last.FrameTime;
        var pointer = c.HasFlag(Changed.Pointer) ? new Vector2(b.ReadSingle(), b.ReadSingle()) : last.Pointer;
        byte buttons = c.HasFlag(Changed.Buttons) ? b.ReadByte() : last.Buttons;
        if (buttons > 7) throw new InvalidDataException($"buttons 0x{buttons:x2}");
        var keys = Array.Empty<Key>();
        if (c.HasFlag(Changed.Keys))
        {
            keys = new Key[b.ReadByte()];
            for (int i = 0; i < keys.Length; i++)
            {
                keys[i] = (Key)b.ReadByte();
                if (keys[i] == Key.None || !Enum.IsDefined(keys[i])) throw new InvalidDataException($"unknown key {(byte)keys[i]}");
            }
        }
        var touches = Array.Empty<Touch>();
        if (c.HasFlag(Changed.Touches))
        {
            touches = new Touch[b.ReadByte()];
            for (int i = 0; i < touches.Length; i++)
            {
                int finger = b.ReadInt32();
                var at = new Vector2(b.ReadSingle(), b.ReadSingle());
                if (!float.IsFinite(at.X + at.Y)) throw new InvalidDataException("a touch that is not a number");
                var phase = (TouchPhase)b.ReadByte();
                if (!Enum.IsDefined(phase)) throw new InvalidDataException($"unknown touch phase {(byte)phase}");
                touches[i] = new Touch(finger, at, phase);
            }
        }
        float scroll = c.HasFlag(Changed.Scroll) ? b.ReadSingle() : 0;
        bool focus = c.HasFlag(Changed.Focus) ? b.ReadByte() != 0 : last.Focus;
        var screen = c.HasFlag(Changed.Screen) ? new Vector2(b.ReadSingle(), b.ReadSingle()) : last.ScreenSize;
        bool reachable = c.HasFlag(Changed.Reachable) ? b.ReadByte() != 0 : last.Reachable;
        var pad = c.HasFlag(Changed.Pad) ? new PadSample(b.ReadByte() != 0, b.ReadUInt16(), new Vector2(b.ReadSingle(), b.ReadSingle())) : last.Pad;
        if (!float.IsFinite(pad.Stick.X + pad.Stick.Y)) throw new InvalidDataException("a pad stick that is not a number");
        // No host feeds such numbers; a file that holds them was made by hand and would only confuse the clock.
        if (!(dt >= 0 && dt <= MaxFrameTime)) throw new InvalidDataException($"a frame time of {dt} s");
        if (!float.IsFinite(pointer.X + pointer.Y + scroll + screen.X + screen.Y) || screen.X < 0 || screen.Y < 0)
            throw new InvalidDataException("a pointer, wheel or window size that is not a number");
        return new FrameInput(dt, pointer, buttons, keys, touches, scroll, focus, screen, reachable, pad);
    }

    /// <summary>Inflates a section and reads it; anything that does not decode is corruption (its checksum was right,
    /// so the writer or someone else made it wrong).</summary>
    static void Decode(byte[] deflated, string where, Action<BinaryReader> read)
    {
        try
        {
            using var inflated = new MemoryStream();
            using (var z = new DeflateStream(new MemoryStream(deflated), CompressionMode.Decompress))
            {
                var buffer = new byte[81920];
                int n;
                while ((n = z.Read(buffer)) > 0)
                {
                    if (inflated.Length + n > MaxSectionBytes) throw new InvalidDataException("it inflates beyond any recording");
                    inflated.Write(buffer, 0, n);
                }
            }
            inflated.Position = 0;
            using var reader = new BinaryReader(inflated, Encoding.UTF8);
            read(reader);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or FormatException or IOException)
        {
            throw new ReplayFileException($"is corrupt: {where} does not decode ({e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>Reads the raw file, saying "truncated" when it ends inside what it reads.</summary>
    sealed class Cursor(byte[] bytes)
    {
        public int Position { get; private set; }
        public bool AtEnd => Position >= bytes.Length;

        public void Skip(int n) => Position += n;

        ReadOnlySpan<byte> Take(int n, string what)
        {
            if (n < 0 || bytes.Length - Position < n) throw new ReplayFileException($"is truncated: it ends inside {what}");
            var span = bytes.AsSpan(Position, n);
            Position += n;
            return span;
        }

        public byte Byte(string what) => Take(1, what)[0];
        public ushort U16(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));
        public uint U32(string what) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, what));
        public long U64(string what) => (long)BinaryPrimitives.ReadUInt64LittleEndian(Take(8, what));

        public byte[] Section(string what)
        {
            uint n = U32(what);
            if (n > MaxSectionBytes) throw new ReplayFileException($"is corrupt: {what} claims {n} bytes");
            return Take((int)n, what).ToArray();
        }

        public string Text(string what)
        {
            int length = 0, shift = 0;
            byte b;
            do
            {
                if (shift > 28) throw new ReplayFileException($"is corrupt: a bad text length in {what}");
                b = Byte(what);
                length |= (b & 0x7f) << shift;
                shift += 7;
            } while ((b & 0x80) != 0);
            if (length > MaxSectionBytes) throw new ReplayFileException($"is corrupt: a bad text length in {what}");
            return Encoding.UTF8.GetString(Take(length, what));
        }

        /// <summary>Compares the CRC-32 that follows with the one of the bytes from <paramref name="from"/> to here.</summary>
        public void CheckCrc(int from, string what, string? inside = null)
        {
            uint computed = Crc32.HashToUInt32(bytes.AsSpan(from, Position - from));
            uint stored = U32(inside ?? what);
            if (stored != computed) throw new ReplayFileException($"is corrupt: the checksum of {what} does not match");
        }
    }
}
