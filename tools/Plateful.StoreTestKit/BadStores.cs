using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Plateful.Engine;

namespace Plateful.StoreTestKit;

/// <summary>How the probe process is started for an environment.</summary>
public enum Runner
{
    /// <summary>As the current user.</summary>
    Plain,
    /// <summary>Permission bits must bind: as root, the probe runs as "nobody" on files it owns.</summary>
    Unprivileged,
    /// <summary>The store's folder is bind-mounted read-only in a private mount namespace (binds root too).</summary>
    ReadOnlyMount,
    /// <summary>The store's folder is a private tmpfs, filled up to <see cref="BadStore.Room"/> bytes of free space.</summary>
    FullDisk,
    /// <summary>A file-size limit of <see cref="BadStore.Room"/> bytes: a write past it fails with an I/O error.</summary>
    FileSizeLimit,
}

/// <summary>What the session must do with the store.</summary>
public enum Outcome
{
    /// <summary>Everything is saved.</summary>
    Saves,
    /// <summary>The file was not a settings store: it is moved aside untouched and a new store saves everything.</summary>
    MovedAside,
    /// <summary>Detected at open: the file stays as it is, the session's writes stay in memory.</summary>
    KeptInMemory,
    /// <summary>Open goes well; the first write fails, is logged once, and the rest of the session stays in memory.</summary>
    FailsAtFirstWrite,
    /// <summary>The small writes are saved; the big picture does not fit, and from there the session stays in memory.</summary>
    FailsDuringPlay,
    /// <summary>Another game holds the data folder: this one says so and leaves with code 3, writing nothing there.</summary>
    SecondGame,
}

/// <summary>
/// One hostile environment for the settings store. <see cref="OpenLines"/> are fragments of the lines the
/// store logs at open and on the first reads, one fragment per line, in order; <see cref="WriteLine"/> is a
/// fragment of the one line a failing write logs in play.
/// </summary>
public sealed record BadStore(
    string Name,
    string What,
    Action<StoreSite> Arrange,
    Runner Runner,
    Outcome Outcome,
    Values AtOpen,
    string[] OpenLines,
    string? WriteLine = null,
    long Room = 0)
{
    /// <summary>What the file holds when read normally afterwards (when it differs from what the session could read).</summary>
    public Values? Stored { get; init; }

    /// <summary>Whether the data folder takes the game's log file (a read-only folder does not: the console says why).</summary>
    public bool LogFile { get; init; } = true;

    public override string ToString() => Name;
}

/// <summary>The folder an environment is built in: <see cref="Folder"/> holds the store <see cref="File"/>.</summary>
public sealed class StoreSite : IDisposable
{
    readonly List<IDisposable> cleanups = new();

    public StoreSite()
    {
        Root = Path.Combine(Path.GetTempPath(), "plateful-badstore-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, "data");
        File = Path.Combine(Folder, "settings.db");
        Directory.CreateDirectory(Folder);
    }

    public string Root { get; }
    public string Folder { get; }
    public string File { get; }

    /// <summary>A store the game saved: money, mode and an unlock, closed cleanly.</summary>
    public void Seed(bool rollbackJournal = false, int extraKeys = 0)
    {
        using (var s = SettingsFile.Open(File, new GameLog()))
        {
            s.SetInt("PlayerMoney", Values.Seeded.Money);
            s.SetString("gameMode", Values.Seeded.Mode);
            s.SetInt("levelWin", Values.Seeded.Level);
            for (int i = 0; i < extraKeys; i++) s.SetString("careerProduct_" + i, new string('p', 200));
        }
        if (rollbackJournal) Sql("PRAGMA journal_mode = DELETE");
    }

    /// <summary>Raw SQL on the store, as another program would write it.</summary>
    public void Sql(string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = File, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Chmod(string path, UnixFileMode mode)
    {
        // A link's own bits mean nothing, and changing them would change (or fail on) what it points at.
        if (!OperatingSystem.IsWindows() && new FileInfo(path).LinkTarget == null) System.IO.File.SetUnixFileMode(path, mode);
    }

    public void MakeFifo(string? path = null) => BadStores.RunTool("mkfifo", path ?? File);

    /// <summary>Starts a second process that holds the data folder, as another copy of the game does, until the site is torn down.</summary>
    public void HoldFolder() => Hold(BadStores.ProbeCommand("hold-folder", Folder));

    /// <summary>Starts a second process that holds a write transaction until the site is torn down.</summary>
    public void Hold(string mode) => Hold(BadStores.ProbeCommand("hold", File, mode));

    void Hold(ProcessStartInfo psi)
    {
        psi.RedirectStandardInput = true;
        psi.RedirectStandardOutput = true;
        var holder = Process.Start(psi) ?? throw new InvalidOperationException("could not start the lock holder");
        cleanups.Add(new Holder(holder));
        var ready = holder.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result != "held")
            throw new InvalidOperationException("the lock holder did not take its lock");
    }

    sealed class Holder(Process p) : IDisposable
    {
        public void Dispose()
        {
            try { p.StandardInput.Close(); } catch (IOException) { }
            if (!p.WaitForExit(10_000)) p.Kill();
            p.Dispose();
        }
    }

    /// <summary>Ends any helper process and gives every file back to us so the next look and the clean-up work.</summary>
    public void Release()
    {
        foreach (var c in cleanups) c.Dispose();
        cleanups.Clear();
        if (BadStores.IsRoot) BadStores.RunTool("chown", "-R", "0:0", Root);
        foreach (var dir in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories).Prepend(Root))
        {
            Chmod(dir, BadStores.OwnerFolder);
            foreach (var f in Directory.EnumerateFiles(dir)) Chmod(f, BadStores.OwnerFile);
        }
    }

    public void Dispose()
    {
        try
        {
            Release();
            Directory.Delete(Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }
    }
}
