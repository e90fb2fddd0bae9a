using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Reflection;
using System.Text;

namespace Plateful.Engine;

/// <summary>
/// Pictures (and other bytes, like a font atlas) made in code, kept on disk between runs so they are read instead of made again: one file per picture
/// in a folder named after a key of the code that makes them, so a build that changes that code starts a new
/// folder (and the old ones are removed). Every file carries its name, size, key and a checksum of its contents;
/// a file that is short, stale or damaged is never used: it is logged once, removed, and the picture is made again.
/// Safe to use from several threads and processes: a file is written beside its place and moved in whole.
/// A folder that cannot be written (read-only, full) is logged once and the cache goes on reading only. The cache
/// stays within <see cref="MaxFolderBytes"/> and never writes where that would leave the disk with less than
/// <see cref="ReserveBytes"/> free: saved progress on the same disk must always find room.
/// </summary>
public sealed class PixelCache
{
    const uint Magic = 0x58504C50; // "PLPX"
    const int FormatVersion = 1;
    const int HeaderBytes = 4 + 4 + 8 + 4 + 4 + 4 + 8;
    const int MaxNameBytes = 1024;

    /// <summary>Most a cache folder grows to: every picture of the game takes a fraction of it.</summary>
    public const long DefaultMaxFolderBytes = 64L << 20;
    /// <summary>Free space a write must leave on the disk: far more than the settings store and the log ever need.</summary>
    public const long DefaultReserveBytes = 32L << 20;

    readonly ulong key;
    readonly GameLog log;
    long folderBytes;
    volatile bool stopped;
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    volatile bool readOnly;

    PixelCache(string folder, ulong key, GameLog log)
    {
        Folder = folder;
        this.key = key;
        this.log = log;
    }

    /// <summary>The folder the files are in.</summary>
    public string Folder { get; }

    /// <summary>Most the folder may hold; past it, new pictures are made each run instead of kept.</summary>
    public long MaxFolderBytes { get; set; } = DefaultMaxFolderBytes;

    /// <summary>Free space on the disk that no write of the cache may take.</summary>
    public long ReserveBytes { get; set; } = DefaultReserveBytes;

    /// <summary>What the folder's files take, as far as this cache knows (it counts what is there when it opens and what it writes).</summary>
    public long FolderBytes => Interlocked.Read(ref folderBytes);

    /// <summary>Files read, files that were missing, and files refused as stale or damaged, since the cache opened.</summary>
    public int Hits => hits;
    public int Misses => misses;
    public int Refused => refused;
    int hits, misses, refused;

    /// <summary>
    /// Opens (creating it) "<paramref name="root"/>/<paramref name="kind"/>-KEY" and removes the folders of the same
    /// kind with other keys left by older builds (not those written to since shortly before this call: another
    /// build may be running now). Null, with a log line, when the folder cannot be made.
    /// </summary>
    public static PixelCache? Open(string root, string kind, ulong key, GameLog log)
    {
        var before = DateTime.UtcNow.AddSeconds(-10);
        var folder = Path.Combine(root, $"{kind}-{key:x16}");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"Picture cache \"{folder}\" cannot be made ({e.Message}); pictures are made anew each run");
            return null;
        }
        var cache = new PixelCache(folder, key, log);
        // Old builds' folders and half-written files go in the background; nothing waits for them.
        // The folder's size counts before the first write can need it: a few hundred entries.
        cache.CountFolder();
        ThreadPool.UnsafeQueueUserWorkItem(_ => { cache.RemoveOtherKeys(root, kind, before); cache.RemoveUnfinished(before); }, null);
        return cache;
    }

    void CountFolder()
    {
        long total = 0;
        try
        {
            foreach (var f in new DirectoryInfo(Folder).EnumerateFiles("*.px")) total += f.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Interlocked.Add(ref folderBytes, total);
    }

    // A run that ended in the middle of a write (killed, or quit while a picture was kept in the background) leaves
    // its file beside its place; one untouched since shortly before this run began belongs to no writer any more.
    void RemoveUnfinished(DateTime before)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, "*.part"))
                if (File.GetLastWriteTimeUtc(file) < before) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void RemoveOtherKeys(string root, string kind, DateTime before)
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(root, kind + "-*"))
                if (!string.Equals(Path.GetFullPath(dir), Path.GetFullPath(Folder), StringComparison.Ordinal)
                    && Path.GetFileName(dir).Length == kind.Length + 17 && Directory.GetLastWriteTimeUtc(dir) < before)
                    Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A key of the code in these assemblies: their module ids, which a deterministic build derives from
    /// their contents, so the key changes exactly when the code does. Extra parts (a font file's bytes, say) join in.</summary>
    public static ulong KeyOf(IEnumerable<Assembly> code, params byte[][] extra)
    {
        var hash = new XxHash64();
        hash.Append(BitConverter.GetBytes(FormatVersion));
        foreach (var a in code) hash.Append(a.ManifestModule.ModuleVersionId.ToByteArray());
        foreach (var e in extra) hash.Append(e);
        return hash.GetCurrentHashAsUInt64();
    }

    string PathOf(string name) => Path.Combine(Folder, XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(name)).ToString("x16") + ".px");

    /// <summary>Whether a file for the picture exists (it is checked only when read).</summary>
    public bool Has(string name) => File.Exists(PathOf(name));

    /// <summary>The picture's RGBA bytes, or null when there is no usable file for it at that size.</summary>
    public byte[]? Read(string name, int width, int height) => Read(name, width * height * 4);

    /// <summary>The bytes kept under the name (at most <see cref="MaxBytes"/>), or null when there is no usable file.</summary>
    public byte[]? Read(string name) => Read(name, -1);

    /// <summary>Largest entry <see cref="Read(string)"/> takes without knowing its length.</summary>
    public const int MaxBytes = 256 << 20;

    /// <summary>The bytes kept under the name, or null when there is no usable file holding exactly that many
    /// (any number up to <see cref="MaxBytes"/> when <paramref name="length"/> is negative).</summary>
    public byte[]? Read(string name, int length)
    {
        var path = PathOf(name);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Interlocked.Increment(ref misses);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(name, path, $"cannot be read ({e.Message})", remove: false);
            return null;
        }
        var problem = Check(file, name, length, out var pixels);
        if (problem != null)
        {
            Refuse(name, path, problem, remove: true);
            return null;
        }
        Interlocked.Increment(ref hits);
        return pixels;
    }

    string? Check(byte[] file, string name, int length, out byte[]? bytes)
    {
        bytes = null;
        var span = file.AsSpan();
        if (span.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic) return "is not a cache file";
        if (BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != FormatVersion) return "is of another format";
        ulong fileKey = BinaryPrimitives.ReadUInt64LittleEndian(span[8..]);
        int size = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        int nameBytes = BinaryPrimitives.ReadInt32LittleEndian(span[20..]);
        int payload = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(span[28..]);
        if (fileKey != key) return "was made by other code";
        if (nameBytes is < 0 or > MaxNameBytes || payload < 0 || (long)HeaderBytes + nameBytes + payload != span.Length) return "is cut short or too long";
        var body = span[HeaderBytes..];
        if (XxHash64.HashToUInt64(body) != sum) return "is damaged (checksum)";
        if (!body[..nameBytes].SequenceEqual(Encoding.UTF8.GetBytes(name))) return "belongs to another picture";
        if (length >= 0 ? size != length : size is < 0 or > MaxBytes) return $"holds {size} bytes, not {length}";
        var data = new byte[size];
        try
        {
            using var z = new ZLibStream(new MemoryStream(file, HeaderBytes + nameBytes, payload), CompressionMode.Decompress);
            z.ReadExactly(data);
            if (z.ReadByte() != -1) return "holds more than it says";
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { return "is damaged (" + e.Message + ")"; }
        bytes = data;
        return null;
    }

    void Refuse(string name, string path, string problem, bool remove)
    {
        Interlocked.Increment(ref refused);
        bool first;
        lock (reported) first = reported.Add(name);
        if (first) log.Write($"Picture cache: the file of \"{name}\" {problem}; it is made again");
        if (!remove) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether a file of this size may be written: within the folder's cap, and leaving the disk its reserve.
    /// The first refusal is logged and the cache writes nothing more this run.</summary>
    bool Room(long size)
    {
        string? why = null;
        if (FolderBytes + size > MaxFolderBytes)
            why = $"holds {FolderBytes >> 20} MiB, its cap is {MaxFolderBytes >> 20} MiB";
        else if (FreeSpace() is long free && free - size < ReserveBytes)
            why = $"its disk has {free >> 20} MiB free, and {ReserveBytes >> 20} MiB are kept for saved progress";
        if (why == null) return true;
        if (!stopped)
        {
            stopped = true;
            log.Write($"Picture cache \"{Folder}\" {why}; pictures not kept yet are made anew next run");
        }
        return false;
    }

    long? FreeSpace()
    {
        try { return new DriveInfo(Folder).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>Keeps a picture for later runs; false when it could not be written (logged once per cache).</summary>
    public bool Write(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixels do not match the size", nameof(rgba));
        return Write(name, rgba);
    }

    /// <summary>Keeps bytes under the name for later runs; false when they could not be written (logged once per cache).</summary>
    public bool Write(string name, ReadOnlySpan<byte> data)
    {
        if (readOnly || stopped) return false;
        var nameBytes = Encoding.UTF8.GetBytes(name);
        if (nameBytes.Length > MaxNameBytes) throw new ArgumentException("picture name too long", nameof(name));
        var body = new MemoryStream(nameBytes.Length + data.Length / 4);
        body.Write(nameBytes);
        using (var z = new ZLibStream(body, CompressionLevel.Fastest, leaveOpen: true)) z.Write(data);
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        var header = new byte[HeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(8), key);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), data.Length);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(20), nameBytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), bytes.Length - nameBytes.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(28), XxHash64.HashToUInt64(bytes));
        var path = PathOf(name);
        long size = HeaderBytes + bytes.Length;
        if (!Room(size)) return false;
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.part";
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                f.Write(bytes);
            }
            long replaced = File.Exists(path) ? new FileInfo(path).Length : 0;
            File.Move(temp, path, overwrite: true);
            Interlocked.Add(ref folderBytes, size - replaced);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            if (!readOnly)
            {
                readOnly = true;
                log.Write($"Picture cache \"{Folder}\" cannot be written ({e.Message}); pictures not kept yet are made anew next run");
            }
            return false;
        }
    }
}
