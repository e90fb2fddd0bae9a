using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Plateful.Engine;

// Opening the store. Only a file that is really not a settings store (not SQLite, another program's tables,
// a failed integrity check) is moved aside; anything the environment does (read-only file or folder,
// another process's lock, a full disk, an I/O error, a file that cannot be opened) leaves the file where it
// is, reads it when it can, and keeps the session's writes in memory.
public sealed partial class SettingsFile
{
    const int SchemaVersion = 1;

    const string CreateSchemaSql = """
        BEGIN IMMEDIATE;
        CREATE TABLE settings (
            key  TEXT PRIMARY KEY NOT NULL,
            ival INTEGER CHECK (ival BETWEEN -2147483648 AND 2147483647),
            sval TEXT,
            CHECK ((ival IS NULL) <> (sval IS NULL))
        ) STRICT;
        PRAGMA user_version = 1;
        COMMIT;
        """;

    static readonly (string Name, string Type)[] ExpectedColumns =
        { ("key", "TEXT"), ("ival", "INTEGER"), ("sval", "TEXT") };

    /// <summary>At open, before the window exists, a lock is worth waiting for a little longer than in play.</summary>
    const int OpenWaitMs = 100;

    /// <summary>Unusable values named one by one in the log; the rest are counted.</summary>
    const int ProblemsNamed = 10;

    const string NotSaved = "progress will not be saved this session";
    const string ReadNotSaved = "progress is read from it but will not be saved this session";

    /// <summary>
    /// Opens or creates the store at <paramref name="path"/>. Never throws for what it finds there: the
    /// outcome is logged once, and <see cref="CanSave"/> tells whether writes will reach the file.
    /// </summary>
    public static SettingsFile Open(string path, GameLog log) => Open(path, log, null);

    /// <summary>
    /// Opens the store as <see cref="Open(string, GameLog)"/> does, holding the data folder's lock while it is open:
    /// <paramref name="folderLock"/> when the caller took it already (the game takes it before its log file opens),
    /// else the store takes it. When another process holds the folder the store reads the file and writes nothing.
    /// </summary>
    public static SettingsFile Open(string path, GameLog log, DataFolderLock? folderLock)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        SettingsFile store;
        try { store = OpenLocked(path, log, ref folderLock); }
        catch
        {
            folderLock?.Dispose();
            throw;
        }
        if (folderLock is { Held: true }) store.folderLock = folderLock;
        else folderLock?.Dispose();
        if (folderLock is { Held: false, HeldElsewhere: false, Problem: { } problem } && store.CanSave)
            log.Write($"Settings store \"{store.Name}\": its folder's lock cannot be taken ({problem}); a second game on this folder would not be stopped");
        return store;
    }

    static SettingsFile OpenLocked(string path, GameLog log, ref DataFolderLock? folderLock)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Write($"Settings store \"{path}\": not a usable path ({Clean(e.Message)}); {NotSaved}");
            return OpenInMemory(log);
        }

        string? fresh = null;
        var folder = System.IO.Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"Settings store \"{full}\": cannot create its folder ({Clean(e.Message)}); {NotSaved}");
                return OpenInMemory(log);
            }
            fresh = "its folder did not exist";
        }

        folderLock ??= DataFolderLock.Take(folder);
        if (folderLock.HeldElsewhere)
        {
            // Another game writes this file from its own copy of the values: read them, write nothing.
            var seen = new List<string>();
            Dictionary<string, Entry>? read = null;
            if (PathKind.Of(full) == PathKind.Kind.Regular && ReadSaved(full, seen, out read, out _) != ReadOutcome.Read) read = null;
            log.Write($"Settings store \"{full}\" is in use by another Plateful game (its data folder is locked); {(read != null ? ReadNotSaved : NotSaved)}");
            return new SettingsFile(log, full, read ?? NewTable(), null);
        }

        if (LinkTarget(full) is { } target && PathKind.Of(full) == PathKind.Kind.Missing)
        {
            // Following it would create the store wherever the link points, outside the data folder.
            log.Write($"Settings store \"{full}\" is a link to \"{GameLog.Value(target)}\", which does not exist; left it alone, {NotSaved}");
            return OpenInMemory(log);
        }

        var kind = PathKind.Of(full);
        if (kind is PathKind.Kind.Regular && OddCompanion(full) is { } odd)
        {
            // SQLite would block on a FIFO, read zeros from a device or write through a link: the file is read as it
            // stands, without its companions, and nothing is written.
            var seen = new List<string>();
            var read = ReadUnlocked(full, seen);
            log.Write($"Settings store \"{full}\": {odd}; left it alone, {(read != null ? ReadNotSaved : NotSaved)}");
            ReportProblems(log, full, seen);
            return new SettingsFile(log, full, read ?? NewTable(), null);
        }
        if (kind is not (PathKind.Kind.Missing or PathKind.Kind.Regular))
        {
            // Never opened: a FIFO would block the first read for ever, and a folder or device is the user's own.
            log.Write($"Settings store \"{full}\" is not a regular file (it is {PathKind.Describe(kind)}); left it alone, {NotSaved}");
            return OpenInMemory(log);
        }

        var problems = new List<string>();
        Dictionary<string, Entry>? saved = null;
        if (kind == PathKind.Kind.Missing) fresh ??= "no file yet";
        else if (FileLength(full) == 0) fresh = "the file is empty";
        else
        {
            switch (ReadSaved(full, problems, out saved, out var failure))
            {
                case ReadOutcome.NotOurs:
                    string aside;
                    try { aside = MoveAside(full); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        log.Write($"Settings store \"{full}\" cannot be used ({Describe(failure)}) and could not be moved aside ({Clean(e.Message)}); {NotSaved}");
                        return new SettingsFile(log, full, NewTable(), null);
                    }
                    log.Write($"Settings store \"{full}\" cannot be used ({Describe(failure)}); moved it to \"{aside}\" and started an empty store");
                    saved = null;
                    problems.Clear();
                    break;

                case ReadOutcome.Unreadable:
                    // Left as it is. A view without locks or journal often still gives the saved progress.
                    saved = ReadUnlocked(full, problems);
                    log.Write(CannotUseMessage(full, failure!, existed: true, read: saved != null));
                    ReportProblems(log, full, problems);
                    return new SettingsFile(log, full, saved ?? NewTable(), null);
            }
        }

        if (fresh != null) log.Write($"Settings store \"{full}\": no saved progress ({fresh}); starting a new store");
        return OpenForWriting(full, saved, problems, log);
    }

    /// <summary>Where a symbolic link at the path points, or null when the path is no link.</summary>
    static string? LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The first of the journal companions SQLite keeps beside the file that is not a plain file of its own
    /// (a link, a FIFO, a device, a folder), said as the cause; null when they are all plain or absent.</summary>
    static string? OddCompanion(string full)
    {
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            var path = full + suffix;
            if (LinkTarget(path) is { } target)
                return $"its companion file \"{path}\" is a link (to \"{GameLog.Value(target)}\"), which SQLite would write through";
            var kind = PathKind.Of(path);
            if (kind is not (PathKind.Kind.Missing or PathKind.Kind.Regular))
                return $"its companion file \"{path}\" is not a regular file (it is {PathKind.Describe(kind)})";
        }
        return null;
    }

    static long FileLength(string path)
    {
        try { return new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    enum ReadOutcome { Read, NotOurs, Unreadable }

    /// <summary>Reads and checks an existing file without writing to it.</summary>
    static ReadOutcome ReadSaved(string file, List<string> problems, out Dictionary<string, Entry>? values, out Exception? failure)
    {
        values = null;
        failure = null;
        try
        {
            // Read-only: a read-write connection would switch a foreign file to WAL and, on close, delete a -wal
            // companion that it cannot use. A file that is not ours must be moved aside exactly as it was.
            using var probe = Connect(file, SqliteOpenMode.ReadOnly);
            Sql.Exec(probe, $"PRAGMA busy_timeout = {OpenWaitMs}");
            // The first read of the header fails here for a file that is not a database at all.
            var check = Sql.Scalar(probe, "PRAGMA quick_check");
            if (check != "ok") throw new InvalidDataException("integrity check failed: " + check);
            CheckSchema(probe);
            values = Load(probe, problems);
            return ReadOutcome.Read;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Sql.NotADatabase or Sql.Corrupt)
        {
            failure = e;
            return ReadOutcome.NotOurs;
        }
        catch (InvalidDataException e)
        {
            failure = e;
            return ReadOutcome.NotOurs;
        }
        catch (SqliteException e)
        {
            failure = e;
            problems.Clear();
            return ReadOutcome.Unreadable;
        }
    }

    /// <summary>
    /// Reads the main file as it stands, taking no lock and ignoring any -wal companion: what a read-only
    /// folder or another process's lock leaves us. Whatever fails here is never a reason to move the file.
    /// </summary>
    static Dictionary<string, Entry>? ReadUnlocked(string file, List<string> problems)
    {
        try
        {
            using var view = Connect(ImmutableUri(file), SqliteOpenMode.ReadOnly);
            CheckSchema(view);
            return Load(view, problems);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            problems.Clear();
            return null;
        }
    }

    /// <summary>Opens the file for writing, creating the store in a new or empty file.</summary>
    static SettingsFile OpenForWriting(string full, Dictionary<string, Entry>? saved, List<string> problems, GameLog log)
    {
        bool existed = File.Exists(full);
        SqliteConnection? conn = null;
        try
        {
            conn = Connect(full, SqliteOpenMode.ReadWriteCreate);
            Sql.Exec(conn, $"PRAGMA busy_timeout = {BusyWaitMs}");
            // SQLite falls back to reading when the file cannot be opened for writing.
            if (raw.sqlite3_db_readonly(conn.Handle, "main") == 1)
                throw new SqliteException("attempt to write a readonly database", Sql.ReadOnly, Sql.ReadOnly);

            // Neither is the library's default: WAL with a full sync makes each commit durable when it returns.
            var journal = Sql.Scalar(conn, "PRAGMA journal_mode = WAL");
            Sql.Exec(conn, "PRAGMA synchronous = FULL");
            var sync = Sql.Scalar(conn, "PRAGMA synchronous");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase) || sync != "2")
                log.Write($"Settings store \"{full}\": journal mode is {journal} and synchronous is {sync} (wanted wal and 2); writes may not survive a crash");

            if (saved == null)
            {
                if (IsEmpty(conn)) Sql.Exec(conn, CreateSchemaSql);
                // Another program may have filled the file since it was looked at.
                CheckSchema(conn);
                saved = Load(conn, problems);
            }
            ReportProblems(log, full, problems);
            var store = new SettingsFile(log, full, saved, conn);
            conn = null;
            return store;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            conn?.Dispose();
            log.Write(CannotUseMessage(full, e, existed, read: saved != null));
            ReportProblems(log, full, problems);
            return new SettingsFile(log, File.Exists(full) ? full : null, saved ?? NewTable(), null);
        }
    }

    /// <summary>The one line that says why this session's progress stays in memory.</summary>
    static string CannotUseMessage(string full, Exception e, bool existed, bool read)
    {
        var outcome = read ? ReadNotSaved : NotSaved;
        var sqlite = e as SqliteException;
        var folder = System.IO.Path.GetDirectoryName(full)!;
        switch (sqlite?.SqliteErrorCode)
        {
            case Sql.ReadOnly:
                return $"Settings store \"{full}\" is read-only ({WhatIsReadOnly(full) ?? (sqlite!.SqliteExtendedErrorCode == Sql.ReadOnlyDirectory ? "its folder cannot be written" : "the file cannot be written")}); {outcome}";
            case Sql.Busy or Sql.Locked:
                return $"Settings store \"{full}\" is locked by another process; {outcome}";
            // SQLite says only that it cannot open something: the file for writing, or a journal beside it.
            case Sql.CannotOpen when read && WhatIsReadOnly(full) is { } what:
                return $"Settings store \"{full}\" is read-only ({what}); {outcome}";
            case Sql.CannotOpen when !existed && !FolderTakesFiles(folder):
                return $"Settings store \"{full}\" cannot be created (its folder cannot be written); {outcome}";
        }
        // A full disk shows as an I/O error when even the small -shm index cannot be made.
        var why = sqlite?.SqliteErrorCode is Sql.Full or Sql.IoError && DiskIsFull(folder) ? "the disk is full" : Describe(e);
        return existed
            ? $"Settings store \"{full}\" cannot be {(read ? "written" : "opened")} ({why}); left it as it is, {outcome}"
            : $"Settings store \"{full}\" cannot be created ({why}); {outcome}";
    }

    static bool DiskIsFull(string folder)
    {
        try { return new DriveInfo(folder).AvailableFreeSpace < 1 << 20; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>Which of the file and its folder refuse writing, or null when both take it.</summary>
    static string? WhatIsReadOnly(string full)
    {
        bool file = FileTakesWrites(full), folder = FolderTakesFiles(System.IO.Path.GetDirectoryName(full)!);
        return (file, folder) switch
        {
            (false, false) => "the file and its folder cannot be written",
            (false, true) => "the file cannot be written",
            (true, false) => "its folder cannot be written",
            _ => null,
        };
    }

    /// <summary>Opens the file for writing and closes it again, changing nothing.</summary>
    static bool FileTakesWrites(string file)
    {
        try
        {
            using var _ = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Tries the folder for real: permission bits tell nothing for root or on a read-only mount.</summary>
    static bool FolderTakesFiles(string folder)
    {
        try
        {
            using var _ = new FileStream(System.IO.Path.Combine(folder, $".plateful-probe-{Environment.ProcessId}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static void ReportProblems(GameLog log, string full, List<string> problems)
    {
        foreach (var p in problems.Take(ProblemsNamed))
            log.Write($"Settings store \"{full}\": {p}; it reads as the default");
        int more = problems.Count - ProblemsNamed;
        if (more > 0)
            log.Write($"Settings store \"{full}\": {more} more {(more == 1 ? "value cannot be used; it reads as its default" : "values cannot be used; they read as their defaults")}");
    }

    static SqliteConnection Connect(string dataSource, SqliteOpenMode mode)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            // Without pooling, Dispose really closes the file, so it can be moved or reopened at once.
            Pooling = false,
        }.ToString());
        try
        {
            conn.Open();
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>An SQLite URI that opens the file as unchanging: no locks, no journal, no -shm to create.</summary>
    static string ImmutableUri(string file)
    {
        var uri = new StringBuilder("file:");
        foreach (byte b in Encoding.UTF8.GetBytes(file))
        {
            char c = (char)b;
            if (b < 0x80 && (char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '_' or '.' or '~')) uri.Append(c);
            else uri.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return uri.Append("?immutable=1").ToString();
    }

    static bool IsEmpty(SqliteConnection conn) => Sql.Scalar(conn, "SELECT count(*) FROM sqlite_schema") == "0";

    /// <summary>Throws unless the database is empty or holds our table in our layout.</summary>
    static void CheckSchema(SqliteConnection conn)
    {
        if (IsEmpty(conn)) return;
        var version = Sql.Scalar(conn, "PRAGMA user_version");
        if (version != SchemaVersion.ToString(CultureInfo.InvariantCulture))
            throw new InvalidDataException($"not a settings store (schema version {version})");

        var columns = new List<(string, string)>();
        using (var s = new Sql.Statement(conn, "SELECT name, type FROM pragma_table_info('settings') ORDER BY cid"))
            while (s.Step()) columns.Add((s.Text(0), s.Text(1).ToUpperInvariant()));
        if (!columns.SequenceEqual(ExpectedColumns))
            throw new InvalidDataException("the settings table has an unexpected layout");
    }

    /// <summary>Every stored value, each checked: one that no reader can use is kept as unusable and named in <paramref name="problems"/>.</summary>
    static Dictionary<string, Entry> Load(SqliteConnection conn, List<string> problems)
    {
        var table = NewTable();
        using var s = new Sql.Statement(conn, "SELECT key, ival, sval FROM settings");
        while (s.Step())
        {
            var key = s.Text(0);
            int intType = s.Type(1), textType = s.Type(2);
            Entry e;
            if (intType == Sql.IntegerType && textType == Sql.NullType)
            {
                long v = s.Int64(1);
                e = v is >= int.MinValue and <= int.MaxValue ? Entry.Of((int)v) : Entry.Unusable($"an integer beyond 32 bits ({Invariant(v)})");
            }
            else if (intType == Sql.NullType && textType == Sql.TextType) e = Entry.Of(s.Text(2));
            else e = Entry.Unusable(Problem(intType, textType));
            if (e.Problem != null) problems.Add($"\"{GameLog.Value(key)}\" holds {e.Problem}");
            table[key] = e;
        }
        return table;
    }

    static string Problem(int intType, int textType) => (intType, textType) switch
    {
        (Sql.NullType, Sql.NullType) => "no value",
        (not Sql.NullType, not Sql.NullType) => "both a number and a string",
        (Sql.FloatType, _) => "a real number",
        (Sql.TextType, _) => "text where a number belongs",
        (Sql.BlobType, _) or (_, Sql.BlobType) => "binary data",
        _ => "a number where text belongs",
    };

    /// <summary>
    /// Renames the file and its -wal/-shm/-journal companions to "name.corrupt-&lt;UTC time&gt;". The companions
    /// must go too: a stale WAL left behind would be replayed into the new, empty store.
    /// </summary>
    static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{path}.corrupt-{stamp}-{n}";

        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }
}
