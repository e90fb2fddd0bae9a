using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Plateful.Engine;

/// <summary>
/// The persistent settings store: 32-bit ints and strings by case-sensitive key, in one SQLite file.
/// A key holds either an int or a string; writing one type replaces the other.
/// Every write commits on its own and is synced before the call returns, so nothing needs flushing
/// and a crash or kill loses at most the write that was in progress.
/// </summary>
public sealed class SettingsFile : IDisposable
{
    const int SchemaVersion = 1;

    const string CreateSchemaSql = """
        CREATE TABLE settings (
            key  TEXT PRIMARY KEY NOT NULL,
            ival INTEGER CHECK (ival BETWEEN -2147483648 AND 2147483647),
            sval TEXT,
            CHECK ((ival IS NULL) <> (sval IS NULL))
        ) STRICT;
        PRAGMA user_version = 1;
        """;

    static readonly (string Name, string Type)[] ExpectedColumns =
        { ("key", "TEXT"), ("ival", "INTEGER"), ("sval", "TEXT") };

    readonly object gate = new();
    readonly GameLog log;
    readonly SqliteConnection connection;
    readonly SqliteCommand read, writeInt, writeString;
    readonly SqliteParameter readKey, intKey, intValue, stringKey, stringValue;
    bool disposed;

    SettingsFile(SqliteConnection connection, string? path, GameLog log)
    {
        this.connection = connection;
        this.log = log;
        Path = path;

        read = Command("SELECT ival, sval FROM settings WHERE key = $key", out readKey, out _);
        writeInt = Command(
            "INSERT INTO settings (key, ival, sval) VALUES ($key, $value, NULL) " +
            "ON CONFLICT (key) DO UPDATE SET ival = excluded.ival, sval = NULL",
            out intKey, out intValue, SqliteType.Integer);
        writeString = Command(
            "INSERT INTO settings (key, ival, sval) VALUES ($key, NULL, $value) " +
            "ON CONFLICT (key) DO UPDATE SET ival = NULL, sval = excluded.sval",
            out stringKey, out stringValue, SqliteType.Text);
    }

    /// <summary>A prepared command with a bound $key and, for writes, a bound $value.</summary>
    SqliteCommand Command(string sql, out SqliteParameter key, out SqliteParameter value, SqliteType? valueType = null)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        key = cmd.Parameters.Add("$key", SqliteType.Text);
        value = valueType is { } t ? cmd.Parameters.Add("$value", t) : null!;
        cmd.Prepare();
        return cmd;
    }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? Path { get; }

    // ---------------------------------------------------------------- opening

    /// <summary>
    /// Opens or creates the store at <paramref name="path"/>. A file that cannot be used is moved aside
    /// (never deleted) and an empty store starts in its place; if that fails too, the game gets an
    /// in-memory store so it can still run.
    /// </summary>
    public static SettingsFile Open(string path, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"Settings store \"{path}\": cannot create its folder ({e.Message}); using a temporary in-memory store, nothing will be saved");
            return OpenInMemory(log);
        }

        var first = TryOpenFile(full, log, out var failure);
        if (first != null) return first;

        if (!File.Exists(full) && !Directory.Exists(full))
        {
            // Nothing there to move aside: the folder does not let us create the file.
            log.Write($"Settings store \"{full}\": cannot create it ({Describe(failure)}); using a temporary in-memory store, nothing will be saved");
            return OpenInMemory(log);
        }

        if (failure is SqliteException { SqliteErrorCode: 5 or 6 })
        {
            // SQLITE_BUSY / SQLITE_LOCKED: another process holds the file. It is not broken, so leave it be.
            log.Write($"Settings store \"{full}\" is in use by another process ({Describe(failure)}); using a temporary in-memory store, nothing will be saved");
            return OpenInMemory(log);
        }

        string aside;
        try
        {
            aside = MoveAside(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings store \"{full}\" cannot be used ({Describe(failure)}) and could not be moved aside ({e.Message}); using a temporary in-memory store, nothing will be saved");
            return OpenInMemory(log);
        }
        log.Write($"Settings store \"{full}\" cannot be used ({Describe(failure)}); moved it to \"{aside}\" and started an empty store");

        var fresh = TryOpenFile(full, log, out var again);
        if (fresh != null) return fresh;
        log.Write($"Settings store \"{full}\": cannot create a new store ({Describe(again)}); using a temporary in-memory store, nothing will be saved");
        return OpenInMemory(log);
    }

    /// <summary>A private store that lives as long as this object (tests, and the fallback when no file works).</summary>
    public static SettingsFile OpenInMemory(GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = ":memory:",
            Pooling = false,
        }.ToString());
        conn.Open();
        try
        {
            CreateSchemaIfEmpty(conn);
            return new SettingsFile(conn, null, log);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    static SettingsFile? TryOpenFile(string path, GameLog log, out Exception? failure)
    {
        failure = null;
        SqliteConnection? conn = null;
        try
        {
            // Check an existing file read-only first: a read-write connection would switch a foreign file to
            // WAL and, on close, delete a -wal companion that it cannot use. A file that is not ours must be
            // moved aside exactly as it was.
            if (File.Exists(path) || Directory.Exists(path))
            {
                using var probe = Connect(path, SqliteOpenMode.ReadOnly);
                // The first read of the header fails here for a file that is not a database at all.
                var check = Scalar(probe, "PRAGMA quick_check");
                if (check != "ok") throw new InvalidDataException("integrity check failed: " + check);
                CheckSchema(probe);
            }

            conn = Connect(path, SqliteOpenMode.ReadWriteCreate);
            // Neither is the library's default: WAL with a full sync makes each commit durable when it returns.
            var journal = Scalar(conn, "PRAGMA journal_mode = WAL");
            Scalar(conn, "PRAGMA synchronous = FULL");
            var sync = Scalar(conn, "PRAGMA synchronous");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase) || sync != "2")
                log.Write($"Settings store \"{path}\": journal mode is {journal} and synchronous is {sync} (wanted wal and 2); writes may not survive a crash");

            CreateSchemaIfEmpty(conn);
            return new SettingsFile(conn, path, log);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            conn?.Dispose();
            failure = e;
            return null;
        }
    }

    static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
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

    static bool IsEmpty(SqliteConnection conn) => Scalar(conn, "SELECT count(*) FROM sqlite_schema") == "0";

    static void CreateSchemaIfEmpty(SqliteConnection conn)
    {
        if (!IsEmpty(conn)) return;
        using var tx = conn.BeginTransaction();
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = CreateSchemaSql;
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    /// <summary>Throws unless the database is empty or holds our table in our layout.</summary>
    static void CheckSchema(SqliteConnection conn)
    {
        if (IsEmpty(conn)) return;
        var version = Scalar(conn, "PRAGMA user_version");
        if (version != SchemaVersion.ToString(CultureInfo.InvariantCulture))
            throw new InvalidDataException($"not a settings store (schema version {version})");

        var columns = new List<(string, string)>();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT name, type FROM pragma_table_info('settings') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(0), r.GetString(1).ToUpperInvariant()));
        }
        if (!columns.SequenceEqual(ExpectedColumns))
            throw new InvalidDataException("the settings table has an unexpected layout");
    }

    static string Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// Renames the file and its -wal/-shm companions to "name.corrupt-&lt;UTC time&gt;". The companions must
    /// go too: a stale WAL left behind would be replayed into the new, empty store.
    /// </summary>
    static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{path}.corrupt-{stamp}-{n}";

        if (File.Exists(path)) File.Move(path, target);
        else if (Directory.Exists(path)) Directory.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    static string Describe(Exception? e) => e switch
    {
        null => "unknown error",
        _ => e.Message.Replace('\n', ' ').Replace('\r', ' ').TrimEnd('.'),
    };

    // ---------------------------------------------------------------- reads and writes

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is absent or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            readKey.Value = key;
            using var r = read.ExecuteReader();
            if (!r.Read() || r.IsDBNull(0)) return defaultValue;
            return checked((int)r.GetInt64(0));
        }
    }

    /// <summary>The stored string, or "" when the key is absent or holds an int.</summary>
    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            readKey.Value = key;
            using var r = read.ExecuteReader();
            if (!r.Read() || r.IsDBNull(1)) return "";
            return r.GetString(1);
        }
    }

    /// <summary>True when the key holds a value of either type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            readKey.Value = key;
            using var r = read.ExecuteReader();
            return r.Read();
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            intKey.Value = key;
            intValue.Value = value;
            Execute(writeInt, key);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            ThrowIfDisposed();
            stringKey.Value = key;
            stringValue.Value = value;
            Execute(writeString, key);
        }
    }

    /// <summary>Runs one write in autocommit mode: it is on disk when this returns.</summary>
    void Execute(SqliteCommand cmd, string key)
    {
        try
        {
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // A lost write must not pass for a saved one: log it for the player's log file and let the caller see it.
            log.Write($"Settings store \"{Path ?? ":memory:"}\": could not save \"{key}\" ({Describe(e)})");
            throw;
        }
    }

    /// <summary>Reads a pragma on the live connection (lets tests check the durability settings).</summary>
    internal string ReadPragma(string name)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) throw new ArgumentException("not a pragma name", nameof(name));
            return Scalar(connection, "PRAGMA " + name);
        }
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            read.Dispose();
            writeInt.Dispose();
            writeString.Dispose();
            connection.Dispose();
        }
    }

    // ---------------------------------------------------------------- location

    /// <summary>
    /// The folder for the store: "--data-dir DIR" (or "--data-dir=DIR") on the command line, else
    /// PLATEFUL_DATA_DIR, else $XDG_DATA_HOME/Plateful, else ~/.local/share/Plateful. The folder is created
    /// when possible; if that fails, <see cref="Open"/> reports it and falls back.
    /// </summary>
    public static string ResolveDataDirectory(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? dir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length || args[i + 1].Length == 0)
                    throw new ArgumentException("--data-dir needs a folder after it", nameof(args));
                dir = args[++i];
            }
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                dir = args[i]["--data-dir=".Length..];
                if (dir.Length == 0) throw new ArgumentException("--data-dir needs a folder after it", nameof(args));
            }
        }

        if (dir == null)
        {
            var env = Environment.GetEnvironmentVariable("PLATEFUL_DATA_DIR");
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(env)) dir = env;
            // XDG base directories must be absolute; a relative value is to be ignored.
            else if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) dir = System.IO.Path.Combine(xdg, "Plateful");
            else dir = System.IO.Path.Combine(HomeDirectory(), ".local", "share", "Plateful");
        }

        dir = System.IO.Path.GetFullPath(dir);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return dir;
    }

    static string HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home)) return home;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}
