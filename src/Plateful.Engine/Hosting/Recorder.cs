using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Plateful.Engine;

/// <summary>
/// Records a run into a replay file (the format is described on <see cref="Recording"/>): the session seed, the
/// settings store as it starts, then every scene the host loads, every frame's length and input, and every line
/// the game logs while it runs. The host runs its loads and frames through the recorder. Lines the host writes
/// between frames (its own messages) are not the game's and are left out. A write that fails stops the
/// recording with a log line; the game plays on.
/// </summary>
public sealed class Recorder : IDisposable
{
    readonly World world;
    readonly Writer writer;
    readonly object gate = new();
    readonly Func<bool> reachable;
    readonly GameLog? storeLog;
    bool inside, stopped, reachableNow;

    Recorder(World world, string path, Writer writer, int seed)
    {
        this.world = world;
        this.writer = writer;
        Path = path;
        Seed = seed;
        world.Log.LineWritten += OnLine;
        // A store may write to a log of its own; its lines are the game's all the same (the replay's copy writes to the world's).
        storeLog = world.Store.Log == world.Log ? null : world.Store.Log;
        if (storeLog != null) storeLog.LineWritten += OnLine;
        // The platform's answer may change at any moment; the game sees the one taken at the frame's start, as the replay will.
        reachable = world.Services.Reachable;
        reachableNow = writer.ReachableAtStart;
        world.Services.Reachable = () => reachableNow;
    }

    public string Path { get; }
    public int Seed { get; }
    public long Frames => writer.Frames;
    /// <summary>False once finished, or stopped by a failed write.</summary>
    public bool Active => !stopped;

    /// <summary>
    /// Starts recording a world that has not run a frame yet (its input starts from nothing, as the replay's will).
    /// Seeds the session with <paramref name="seed"/>, or a fresh one, and makes the world deterministic.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be created.
    /// </summary>
    public static Recorder Start(World world, string path, string host, int? seed = null)
    {
        if (world.FrameCount != 0) throw new InvalidOperationException("a recording starts before the world's first frame");
        int s = seed ?? Random.Shared.Next();
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        Writer writer;
        try { writer = new Writer(file, host, s, world.Services.Reachable(), world.Store.Name, world.Store.ReadAll()); }
        catch
        {
            file.Dispose();
            throw;
        }
        world.Random.Seed(s);
        world.Deterministic = true;
        return new Recorder(world, full, writer, s);
    }

    /// <summary>Loads a scene between frames, as the host's own step.</summary>
    public bool LoadScene(string name)
    {
        lock (gate) Write(() => writer.Load(name));
        world.MakeCurrent();
        inside = true;
        try { return world.Scenes.LoadNow(name); }
        finally { inside = false; }
    }

    /// <summary>Runs one frame with the input the host has just sampled into the world.</summary>
    public void Frame(float frameTime)
    {
        reachableNow = reachable();
        var input = FrameInput.Capture(world, frameTime, reachableNow);
        lock (gate) Write(() => writer.Frame(input));
        inside = true;
        try { world.Frame(frameTime); }
        finally { inside = false; }
    }

    void OnLine(string line)
    {
        if (!inside) return;
        lock (gate) Write(() => writer.Line(line));
    }

    void Write(Action write)
    {
        if (stopped) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop();
            world.Log.Write($"Recording to \"{Path}\" stopped after frame {writer.Frames}: {e.Message}");
        }
    }

    /// <summary>Writes the end of the file with the host's summary of the run; the file is complete after this.</summary>
    public void Finish(string summary = "")
    {
        lock (gate)
        {
            if (stopped) return;
            Write(() => writer.Finish(summary));
            Stop();
        }
    }

    void Stop()
    {
        if (stopped) return;
        stopped = true;
        world.Log.LineWritten -= OnLine;
        if (storeLog != null) storeLog.LineWritten -= OnLine;
        world.Services.Reachable = reachable;
        writer.Dispose();
    }

    public void Dispose() => Finish();

    /// <summary>Writes the file's sections and blocks.</summary>
    sealed class Writer : IDisposable
    {
        const int BlockEntries = 512;

        readonly Stream file;
        readonly Crc32 whole = new();
        readonly MemoryStream raw = new();
        readonly BinaryWriter entries;
        uint count;
        FrameInput last = Recording.BlockStart;

        public Writer(Stream file, string host, int seed, bool reachable, string storeName, IReadOnlyList<StoredValue> store)
        {
            this.file = file;
            ReachableAtStart = reachable;
            entries = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true);
            var header = new MemoryStream();
            using (var h = new BinaryWriter(header, Encoding.UTF8, leaveOpen: true))
            {
                h.Write(host);
                h.Write(seed);
                h.Write(reachable);
                h.Write(storeName);
                h.Write(store.Count);
                foreach (var v in store)
                {
                    h.Write(v.Key);
                    if (v.Int is { } i) { h.Write((byte)1); h.Write(i); }
                    else if (v.Text is { } t) { h.Write((byte)2); h.Write(t); }
                    else h.Write((byte)3);
                }
            }
            var start = new MemoryStream();
            start.Write(Recording.Magic);
            start.Write(U16(Recording.Version));
            Section(start, header);
            Emit(start.ToArray());
        }

        public long Frames { get; private set; }
        public bool ReachableAtStart { get; }

        public void Frame(FrameInput f)
        {
            var c = default(Recording.Changed);
            if (f.Reachable != last.Reachable) c |= Recording.Changed.Reachable;
            if (!Same(f.FrameTime, last.FrameTime)) c |= Recording.Changed.FrameTime;
            if (!Same(f.Pointer.X, last.Pointer.X) || !Same(f.Pointer.Y, last.Pointer.Y)) c |= Recording.Changed.Pointer;
            if (f.Buttons != last.Buttons) c |= Recording.Changed.Buttons;
            if (f.Keys.Length > 0) c |= Recording.Changed.Keys;
            if (f.Touches.Length > 0) c |= Recording.Changed.Touches;
            if (!Same(f.Scroll, 0)) c |= Recording.Changed.Scroll;
            if (f.Focus != last.Focus) c |= Recording.Changed.Focus;
            if (!Same(f.ScreenSize.X, last.ScreenSize.X) || !Same(f.ScreenSize.Y, last.ScreenSize.Y)) c |= Recording.Changed.Screen;
            if (f.Pad != last.Pad) c |= Recording.Changed.Pad;

            entries.Write((byte)ReplayEntryKind.Frame);
            entries.Write((ushort)c);
            if (c.HasFlag(Recording.Changed.FrameTime)) entries.Write(f.FrameTime);
            if (c.HasFlag(Recording.Changed.Pointer)) { entries.Write(f.Pointer.X); entries.Write(f.Pointer.Y); }
            if (c.HasFlag(Recording.Changed.Buttons)) entries.Write(f.Buttons);
            if (c.HasFlag(Recording.Changed.Keys))
            {
                entries.Write((byte)f.Keys.Length);
                foreach (var k in f.Keys) entries.Write((byte)k);
            }
            if (c.HasFlag(Recording.Changed.Touches))
            {
                // More fingers than a byte counts is not a hand; the first ones are kept.
                int n = Math.Min(f.Touches.Length, byte.MaxValue);
                entries.Write((byte)n);
                for (int i = 0; i < n; i++)
                {
                    var t = f.Touches[i];
                    entries.Write(t.FingerId);
                    entries.Write(t.Position.X);
                    entries.Write(t.Position.Y);
                    entries.Write((byte)t.Phase);
                }
            }
            if (c.HasFlag(Recording.Changed.Scroll)) entries.Write(f.Scroll);
            if (c.HasFlag(Recording.Changed.Focus)) entries.Write((byte)(f.Focus ? 1 : 0));
            if (c.HasFlag(Recording.Changed.Screen)) { entries.Write(f.ScreenSize.X); entries.Write(f.ScreenSize.Y); }
            if (c.HasFlag(Recording.Changed.Reachable)) entries.Write((byte)(f.Reachable ? 1 : 0));
            if (c.HasFlag(Recording.Changed.Pad))
            {
                entries.Write((byte)(f.Pad.Connected ? 1 : 0));
                entries.Write(f.Pad.Buttons);
                entries.Write(f.Pad.Stick.X);
                entries.Write(f.Pad.Stick.Y);
            }
            last = f;
            Frames++;
            Added();
        }

        public long Lines { get; private set; }

        public void Line(string text)
        {
            entries.Write((byte)ReplayEntryKind.Line);
            entries.Write(text);
            Lines++;
            Added();
        }

        public void Load(string scene)
        {
            entries.Write((byte)ReplayEntryKind.Load);
            entries.Write(scene);
            Added();
        }

        /// <summary>Bit-exact: the replay must see the very same floats.</summary>
        static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

        void Added()
        {
            count++;
            if (count >= BlockEntries) FlushBlock();
        }

        void FlushBlock()
        {
            if (count == 0) return;
            entries.Flush();
            var block = new MemoryStream();
            block.WriteByte(Recording.BlockTag);
            block.Write(U32(count));
            Section(block, raw);
            Emit(block.ToArray());
            raw.SetLength(0);
            count = 0;
            // Each block decodes on its own.
            last = Recording.BlockStart;
        }

        public void Finish(string summary)
        {
            FlushBlock();
            var end = new MemoryStream();
            end.WriteByte(Recording.EndTag);
            end.Write(U64(Frames));
            end.Write(U64(Lines));
            using (var w = new BinaryWriter(end, Encoding.UTF8, leaveOpen: true)) w.Write(summary);
            var bytes = end.ToArray();
            whole.Append(bytes);
            file.Write(bytes);
            file.Write(U32(whole.GetCurrentHashAsUInt32()));
            file.Flush();
        }

        /// <summary>Deflates a section's bytes and writes them after their length.</summary>
        static void Section(MemoryStream into, MemoryStream body)
        {
            var packed = new MemoryStream();
            using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                z.Write(body.GetBuffer(), 0, (int)body.Length);
            into.Write(U32((uint)packed.Length));
            into.Write(packed.GetBuffer(), 0, (int)packed.Length);
        }

        /// <summary>Writes a piece with its own CRC-32 and pushes it to the disk's cache, so a kill loses at most the
        /// block being filled.</summary>
        void Emit(byte[] piece)
        {
            var crc = U32(Crc32.HashToUInt32(piece));
            whole.Append(piece);
            whole.Append(crc);
            file.Write(piece);
            file.Write(crc);
            file.Flush();
        }

        static byte[] U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); return b; }
        static byte[] U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); return b; }
        static byte[] U64(long v) { var b = new byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, (ulong)v); return b; }

        public void Dispose()
        {
            entries.Dispose();
            file.Dispose();
        }
    }
}
