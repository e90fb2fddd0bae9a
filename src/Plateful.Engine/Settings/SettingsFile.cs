using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Plateful.Engine;

/// <summary>
/// The persistent settings store: 32-bit ints and strings by case-sensitive key, in one SQLite file.
/// A key holds either an int or a string; writing one type replaces the other.
/// Every value is read into memory when the store opens (and checked there), so reads never touch the disk.
/// Every write commits on its own and is synced before the call returns, so nothing needs flushing and a
/// crash or kill loses at most the write that was in progress; writes that belong together (a win's progress,
/// coins and unlock) go through <see cref="WriteTogether"/>, so a kill leaves all of them or none. When the file cannot take writes (read-only,
/// locked by another process, disk full, I/O error) the session goes on with its writes held in memory:
/// <see cref="CanSave"/> turns false and the reason is logged once; no write ever throws for it.
/// </summary>
public sealed partial class SettingsFile : IDisposable
{
    /// <summary>
    /// How long a write waits for another process's lock before the session goes on in memory: well inside
    /// a 20 ms frame.
    /// </summary>
    internal const int BusyWaitMs = 5;

    const string WriteIntSql =
        "INSERT INTO settings (key, ival, sval) VALUES (?1, ?2, NULL) " +
        "ON CONFLICT (key) DO UPDATE SET ival = excluded.ival, sval = NULL";
    const string WriteStringSql =
        "INSERT INTO settings (key, ival, sval) VALUES (?1, NULL, ?2) " +
        "ON CONFLICT (key) DO UPDATE SET ival = NULL, sval = excluded.sval";

    readonly object gate = new();
    readonly GameLog log;
    readonly Dictionary<string, Entry> values;
    readonly HashSet<string> reportedMismatches = new(StringComparer.Ordinal);
    SqliteConnection? connection;
    Sql.Statement? writeInt, writeString;
    /// <summary>The data folder's lock, held while the store is open.</summary>
    DataFolderLock? folderLock;
    volatile bool canSave;
    bool disposed;
    /// <summary>Writes held for the transaction of <see cref="WriteTogether"/>, in the order they were made; null outside one.</summary>
    List<Pending>? together;
    /// <summary>What each key written inside that transaction held before it, to put back if the writes throw.</summary>
    Dictionary<string, Entry?>? togetherBefore;
    /// <summary>The name a replay's copy goes by in its log lines: the recorded store's, so they read the same.</summary>
    string? copyOf;

    SettingsFile(GameLog log, string? path, Dictionary<string, Entry> values, SqliteConnection? connection)
    {
        this.log = log;
        this.values = values;
        Path = path;
        if (connection == null) return;
        try
        {
            writeInt = new Sql.Statement(connection, WriteIntSql);
            writeString = new Sql.Statement(connection, WriteStringSql);
        }
        catch
        {
            writeInt?.Dispose();
            connection.Dispose();
            throw;
        }
        this.connection = connection;
        canSave = true;
    }

    /// <summary>The file behind the store; null for an in-memory store or when no file could be used.</summary>
    public string? Path { get; }

    /// <summary>
    /// True while writes reach the file. False for an in-memory store, and from the moment the file turned
    /// out to be read-only, locked, full or failing: progress made from then on lasts only this session.
    /// </summary>
    public bool CanSave => canSave;

    /// <summary>A private store that lives as long as this object (tests, and the fallback when no file works).</summary>
    public static SettingsFile OpenInMemory(GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new SettingsFile(log, null, NewTable(), null);
    }

    static Dictionary<string, Entry> NewTable() => new(StringComparer.Ordinal);

    // ---------------------------------------------------------------- values

    /// <summary>One stored value: an int, a string, or a value no reader can use (it reads as the default).</summary>
    readonly record struct Entry(int Int, string? Text, string? Problem)
    {
        public static Entry Of(int value) => new(value, null, null);
        public static Entry Of(string value) => new(0, value, null);
        public static Entry Unusable(string problem) => new(0, null, problem);
        public bool IsInt => Text == null && Problem == null;
        public bool IsText => Text != null;
    }

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is absent or holds no usable int.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            if (!values.TryGetValue(key, out var e)) return defaultValue;
            if (e.IsInt) return e.Int;
            if (e.IsText) ReportMismatch(key, "a string where a number is read", "the default");
            return defaultValue;
        }
    }

    /// <summary>The stored string, or "" when the key is absent or holds no string.</summary>
    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            if (!values.TryGetValue(key, out var e)) return "";
            if (e.IsText) return e.Text!;
            if (e.IsInt) ReportMismatch(key, "a number where a string is read", "\"\"");
            return "";
        }
    }

    /// <summary>True when the key holds a value of either type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            return values.ContainsKey(key);
        }
    }

    /// <summary>True when the key holds a string: a reader can ask before it reads, without a line about the type.</summary>
    public bool HoldsText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            return values.TryGetValue(key, out var e) && e.IsText;
        }
    }

    // Each key has one type in this game, so a read of the other type means the file was edited or damaged.
    void ReportMismatch(string key, string what, string reads)
    {
        if (reportedMismatches.Add(key)) log.Write($"Settings store \"{Name}\": \"{GameLog.Value(key)}\" holds {what}; it reads as {reads}");
    }

    /// <summary>Every key with its value, in key order; a value no reader can use has neither (replays start from such a copy).</summary>
    public IReadOnlyList<StoredValue> ReadAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return values.OrderBy(kv => kv.Key, StringComparer.Ordinal)
                .Select(kv => new StoredValue(kv.Key, kv.Value.IsInt ? kv.Value.Int : null, kv.Value.Text))
                .ToList();
        }
    }

    /// <summary>A store in memory holding these values: a replay's copy of the store its recording started with.</summary>
    public static SettingsFile OpenInMemory(IEnumerable<StoredValue> copy, GameLog log, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var table = NewTable();
        foreach (var v in copy)
            table[v.Key] = v.Int is { } i ? Entry.Of(i) : v.Text is { } t ? Entry.Of(t) : Entry.Unusable("it could not be used when the recording started");
        return new SettingsFile(log, null, table, null) { copyOf = name };
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            Remember(key);
            values[key] = Entry.Of(value);
            if (together != null) { together.Add(new Pending(key, value, null)); return; }
            if (writeInt == null) return;
            writeInt.Bind(1, key);
            writeInt.Bind(2, value);
            Save(writeInt, key);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            ThrowIfDisposed();
            Remember(key);
            values[key] = Entry.Of(value);
            if (together != null) { together.Add(new Pending(key, 0, value)); return; }
            if (writeString == null) return;
            writeString.Bind(1, key);
            writeString.Bind(2, value);
            Save(writeString, key);
        }
    }

    /// <summary>One write held for a transaction: an int, or a string when <see cref="Text"/> is set.</summary>
    readonly record struct Pending(string Key, int Int, string? Text);

    void Remember(string key)
    {
        if (togetherBefore == null || togetherBefore.ContainsKey(key)) return;
        togetherBefore[key] = values.TryGetValue(key, out var e) ? e : null;
    }

    /// <summary>
    /// Runs <paramref name="writes"/> and saves every write it makes in one transaction, in the order made: after a
    /// crash or kill at any moment the file holds all of them or none. Reads inside see the new values at once. When
    /// this returns the whole set is on disk (or, if the file refused it, the session goes on in memory with all of
    /// it, as for a single write). If <paramref name="writes"/> throws, nothing of it is kept, in memory or on disk.
    /// A call inside another joins the outer one.
    /// </summary>
    public void WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (gate)
        {
            ThrowIfDisposed();
            if (together != null)
            {
                writes();
                return;
            }
            together = new List<Pending>();
            togetherBefore = new Dictionary<string, Entry?>(StringComparer.Ordinal);
            List<Pending> made;
            try { writes(); }
            catch
            {
                foreach (var (key, before) in togetherBefore)
                    if (before is { } e) values[key] = e;
                    else values.Remove(key);
                throw;
            }
            finally
            {
                made = together;
                together = null;
                togetherBefore = null;
            }
            if (made.Count > 0) SaveTogether(made);
        }
    }

    void SaveTogether(List<Pending> made)
    {
        if (connection == null || writeInt == null || writeString == null) return;
        SqliteException? failure = null;
        bool begun = false;
        try
        {
            Sql.Exec(connection, "BEGIN IMMEDIATE");
            begun = true;
            foreach (var p in made)
            {
                var write = p.Text == null ? writeInt : writeString;
                write.Bind(1, p.Key);
                if (p.Text == null) write.Bind(2, p.Int);
                else write.Bind(2, p.Text);
                try { write.Step(); }
                finally { write.Reset(); }
            }
            Sql.Exec(connection, "COMMIT");
            Commits++;
            return;
        }
        catch (SqliteException e) { failure = e; }
        if (begun)
        {
            try { Sql.Exec(connection, "ROLLBACK"); }
            catch (SqliteException) { }
        }
        var keys = string.Join(", ", made.Select(p => p.Key).Distinct().Select(k => $"\"{k}\""));
        log.Write($"Settings store \"{Name}\": could not save {keys} together ({Describe(failure)}); none of them reached the file, progress is kept in memory and will not be saved this session");
        CloseFile();
    }

    /// <summary>Runs one write in autocommit mode: it is on disk when this returns, or the session goes on in memory.</summary>
    void Save(Sql.Statement write, string key)
    {
        SqliteException? failure = null;
        try { write.Step(); }
        catch (SqliteException e) { failure = e; }
        finally { write.Reset(); }
        if (failure == null)
        {
            Commits++;
            return;
        }

        // The value is already in memory. A lost write must not pass for a saved one: say so once, and keep
        // later writes off the disk so the file keeps one consistent state.
        log.Write($"Settings store \"{Name}\": could not save \"{key}\" ({Describe(failure)}); progress is kept in memory and will not be saved this session");
        CloseFile();
    }

    /// <summary>How the store is named in log lines.</summary>
    public string Name => copyOf ?? Path ?? ":memory:";

    /// <summary>Where the store writes its lines (a replay records them with the world's).</summary>
    internal GameLog Log => log;

    /// <summary>Transactions that reached the file since it opened (each single write is one; lets tests see what went together).</summary>
    internal int Commits { get; private set; }

    /// <summary>Reads a pragma on the live connection (lets tests check the durability settings).</summary>
    internal string ReadPragma(string name)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) throw new ArgumentException("not a pragma name", nameof(name));
            if (connection == null) throw new InvalidOperationException("the store has no open file");
            return Sql.Scalar(connection, "PRAGMA " + name);
        }
    }

    void CloseFile()
    {
        canSave = false;
        writeInt?.Dispose();
        writeString?.Dispose();
        writeInt = writeString = null;
        connection?.Dispose();
        connection = null;
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            CloseFile();
            folderLock?.Dispose();
            folderLock = null;
        }
    }

    static string Describe(Exception? e) => e switch
    {
        null => "unknown error",
        SqliteException s => Clean(s.Message.StartsWith("SQLite Error", StringComparison.Ordinal) && s.Message.IndexOf(": '", StringComparison.Ordinal) is var at and > 0
            ? s.Message[(at + 3)..].TrimEnd('\'', '.')
            : s.Message),
        _ => Clean(e.Message),
    };

    static string Clean(string message) => message.Replace('\n', ' ').Replace('\r', ' ').TrimEnd('.');

    // ---------------------------------------------------------------- location

    /// <summary>
    /// The folder for the store: the one the program was given (<paramref name="given"/>, from its command line),
    /// else the one its environment names (<paramref name="fromEnvironment"/>), else <paramref name="defaultFolder"/>,
    /// the platform's own place that the program decides. The engine reads neither the command line nor the
    /// environment itself. The folder is created when possible; if that fails, <see cref="Open"/> reports it and
    /// falls back.
    /// </summary>
    public static string ResolveDataDirectory(string? given, string? fromEnvironment, string defaultFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(defaultFolder);
        string dir = !string.IsNullOrEmpty(given) ? given : !string.IsNullOrEmpty(fromEnvironment) ? fromEnvironment : defaultFolder;

        dir = System.IO.Path.GetFullPath(dir);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return dir;
    }

    static string Invariant(long n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One key of the store with its int or its string.</summary>
public readonly record struct StoredValue(string Key, int? Int, string? Text);
