namespace Plateful.Engine;

/// <summary>
/// One game (or tool, or test) at a time on a data folder: each reads the store when it opens and writes values
/// computed from its own copy, so two on one folder would lose each other's progress. The lock is the operating
/// system's lock on "plateful.lock" in the folder, held while the file is open: a game that is killed or crashes
/// lets go of it with its last breath, so a lock left behind never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "plateful.lock";

    FileStream? stream;

    DataFolderLock(string folder, FileStream? stream, bool heldElsewhere, string? problem)
    {
        Folder = folder;
        this.stream = stream;
        HeldElsewhere = heldElsewhere;
        Problem = problem;
    }

    /// <summary>The folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>The lock file's path.</summary>
    public string File => Path.Combine(Folder, FileName);

    /// <summary>True while this process holds the folder.</summary>
    public bool Held => stream != null;

    /// <summary>Another process (or another store in this one) holds the folder: nothing may be written to it.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>Why the lock could not be taken when no one else holds it (a folder that takes no files, say); null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>The one line a second game says before it leaves the folder alone.</summary>
    public string HeldMessage => $"Another Plateful is using the data folder \"{Folder}\"; close it first (or give this one another --data-dir)";

    /// <summary>Takes the lock of <paramref name="folder"/> without waiting: see <see cref="Held"/>,
    /// <see cref="HeldElsewhere"/> and <see cref="Problem"/> for how it went.</summary>
    public static DataFolderLock Take(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        if (PathKind.Of(path) is not (PathKind.Kind.Missing or PathKind.Kind.Regular) and var kind)
            return new DataFolderLock(full, null, false, $"\"{path}\" is {PathKind.Describe(kind)}");
        try
        {
            // FileShare.None is the system's exclusive, non-blocking file lock (flock on Linux and macOS).
            return new DataFolderLock(full, Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), false, null);
        }
        catch (IOException e) when (IsHeld(e)) { return new DataFolderLock(full, null, true, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder or mount: an existing lock file still locks when opened for reading.
            try { return new DataFolderLock(full, Open(path, FileMode.Open, FileAccess.Read), false, null); }
            catch (IOException again) when (IsHeld(again)) { return new DataFolderLock(full, null, true, null); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(full, null, false, e.Message.TrimEnd('.'));
            }
        }
    }

    static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(path, mode, access, FileShare.None, 1, FileOptions.None);

    /// <summary>The system's "would block" (Linux 11, macOS 35) or Windows' sharing violation: someone holds the lock.</summary>
    static bool IsHeld(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && (e.HResult is 11 or 35 or unchecked((int)0x80070020) || e.Message.Contains("used by another process", StringComparison.Ordinal));

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
