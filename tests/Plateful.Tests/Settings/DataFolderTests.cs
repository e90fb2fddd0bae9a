/*
 * Opens the settings store on real files in awkward states and checks what it reads, what it logs
 * and what it leaves on disk. The tests share a pattern: prepare the folder, open the store with a
 * fresh GameLog, try a write, close it, then compare the log lines and the files. Closing matters
 * in that order, because an open store holds its folder and a later one could not save. Some
 * states come from outside the store class: a second process, links and FIFOs, or SQL sent
 * straight to the database.
 */
using System.Diagnostics;
using Plateful.Engine;
using Plateful.Game;
using Plateful.StoreTestKit;

namespace Plateful.Tests.Settings;

/// <summary>
/// One game per data folder, the store's companion files and links, and values that must not flood or forge the
/// log: each on real files in a folder of its own.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The one path the tests open; the lock file and the companions sit beside it in the same
    /// temporary folder.
    /// </summary>
    string Db => dir.File("settings.db");

    [Fact]
    public void A_second_store_on_a_held_folder_reads_the_progress_writes_nothing_and_the_folder_is_free_once_the_first_closes()
    {
        var first = SettingsFile.Open(Db, new GameLog());
        first.SetInt("PlayerMoney", 500);

        var log = new GameLog();
        using (var second = SettingsFile.Open(Db, log))
        {
            Assert.False(second.CanSave);
            Assert.Equal(500, second.GetInt("PlayerMoney"));
            Assert.Equal([$"Settings store \"{Db}\" is in use by another Plateful game (its data folder is locked); progress is read from it but will not be saved this session"], log.Lines);
            // The call is accepted but must not reach the file. The first store then adds 500 to
            // its own 500 and gets 1000; had this write come through to it, the sum would be 1500.
            second.SetInt("PlayerMoney", 1000);
        }
        first.SetInt("PlayerMoney", first.GetInt("PlayerMoney") + 500);
        // Closed by hand because the third store can save only once the folder is free.
        first.Dispose();

        using var third = SettingsFile.Open(Db, new GameLog());
        Assert.True(third.CanSave);
        Assert.Equal(1000, third.GetInt("PlayerMoney"));
    }

    [Fact]
    public void The_lock_of_a_killed_process_never_blocks_the_next_start()
    {
        // The store writer of the kill test holds the folder as a game does, until it is killed.
        var psi = BadStores.ProbeCommand("write", Db);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var writer = Process.Start(psi)!;
        // ReadLine blocks until the writer reports its first "done", so from here on the other
        // process has written and holds the folder.
        Assert.StartsWith("done", writer.StandardOutput.ReadLine());

        var log = new GameLog();
        using (var meanwhile = SettingsFile.Open(Db, log)) Assert.False(meanwhile.CanSave);
        Assert.Contains("is in use by another Plateful game", Assert.Single(log.Lines));

        writer.Kill();
        // Kill returns before the process is gone. Waiting here makes sure the system has released
        // the lock before the next store asks for it.
        writer.WaitForExit();
        // The lock file outlives its owner, so its mere presence must not count as a held folder.
        Assert.True(File.Exists(Path.Combine(dir.Path, DataFolderLock.FileName)));
        var after = new GameLog();
        using var next = SettingsFile.Open(Db, after);
        Assert.True(next.CanSave);
        Assert.True(next.HasKey("k0"));
        Assert.Empty(after.Lines);
    }

    /// <summary>
    /// Gives the companion's suffix, what to put in its place and how the message goes on. The
    /// dangling link's text stops at the opening quote because its target lies in the temporary
    /// folder, whose name changes.
    /// </summary>
    public static TheoryData<string, string, string> Companions() => new()
    {
        { "-wal", "fifo", "is not a regular file (it is a FIFO)" },
        { "-shm", "link to /dev/zero", "is a link (to \"/dev/zero\"), which SQLite would write through" },
        { "-wal", "dangling link", "is a link (to \"" },
        { "-journal", "folder", "is not a regular file (it is a folder)" },
    };

    [Theory]
    [MemberData(nameof(Companions))]
    public async Task A_companion_that_is_no_plain_file_is_named_and_the_store_is_read_and_left_alone(string suffix, string what, string said)
    {
        using (var s = SettingsFile.Open(Db, new GameLog())) s.SetInt("PlayerMoney", 1234);
        var companion = Db + suffix;
        // File.Delete does nothing when the file is absent, so this works whether or not the
        // closed store left a companion behind.
        File.Delete(companion);
        switch (what)
        {
            case "fifo": BadStores.RunTool("mkfifo", companion); break;
            case "link to /dev/zero": File.CreateSymbolicLink(companion, "/dev/zero"); break;
            case "dangling link": File.CreateSymbolicLink(companion, dir.File("elsewhere/wal")); break;
            case "folder": Directory.CreateDirectory(companion); break;
        }
        var before = File.ReadAllBytes(Db);

        var log = new GameLog();
        // Opening a FIFO can block until somebody opens its other end. Running the open as a task
        // and racing it against 20 seconds turns a hang into a failed test with a message.
        var open = Task.Run(() => SettingsFile.Open(Db, log));
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, "opening the store hung on its companion");
        using (var store = await open)
        {
            Assert.False(store.CanSave);
            Assert.Equal(1234, store.GetInt("PlayerMoney"));
            store.SetInt("PlayerMoney", 5);
        }
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"Settings store \"{Db}\": its companion file \"{companion}\" {said}", line);
        Assert.EndsWith("left it alone, progress is read from it but will not be saved this session", line);
        // Neither the open nor the attempted write of 5 may change a byte of the database.
        Assert.Equal(before, File.ReadAllBytes(Db));
        Assert.False(Directory.Exists(dir.File("elsewhere")));
    }

    [Fact]
    public void A_dangling_link_in_place_of_the_store_is_refused_and_nothing_is_made_where_it_points()
    {
        var target = dir.File("outside/settings.db");
        // The target's folder exists, so creating a database through the link would succeed; only
        // then does the missing target at the end prove that the store refused.
        Directory.CreateDirectory(dir.File("outside"));
        File.CreateSymbolicLink(Db, target);
        var log = new GameLog();
        using (var store = SettingsFile.Open(Db, log))
        {
            Assert.False(store.CanSave);
            store.SetInt("PlayerMoney", 75);
        }
        Assert.Equal([$"Settings store \"{Db}\" is a link to \"{target}\", which does not exist; left it alone, progress will not be saved this session"], log.Lines);
        Assert.False(File.Exists(target));
    }

    /// <summary>A 10 MB "gameMode" and a key name that holds a newline and a forged win line, met by a real level
    /// with a real log file: the file stays small and every line of it is one line of the game's.</summary>
    [Fact]
    public void Stored_values_never_flood_or_forge_the_log_file()
    {
        // 10 << 20 is 10,485,760 characters, far above the 64 KB (65,536 bytes) the log file may
        // reach.
        using (var s = SettingsFile.Open(Db, new GameLog()))
            s.SetString("gameMode", new string('C', 10 << 20));
        // The check constraints are switched off so that a row with both a number and a string can
        // go in; char(10) puts a real line break into the key.
        BadStoreSql("PRAGMA ignore_check_constraints = ON; INSERT INTO settings (key, ival, sval) VALUES ('x' || char(10) || '2026-12-24 10:00:00.000 Wow, You beat the level! :)', 1, 'two');");

        var logPath = dir.File("plateful.log");
        var log = new GameLog();
        log.OpenFile(logPath);
        using (var store = SettingsFile.Open(Db, log))
        using (var host = new HeadlessHost(GameScenes.Register, store, log: log))
        {
            host.LoadScene("Game-vx");
            host.Step(5);
        }
        // The file is closed before its size and lines are read.
        log.Close();
        Assert.InRange(new FileInfo(logPath).Length, 1, 64 << 10);
        var lines = File.ReadAllLines(logPath);
        // A log line opens with a 24-character time stamp, as long as "2026-12-24 10:00:00.000 ",
        // so the text starts at index 24. The length test keeps the slice within short lines.
        Assert.DoesNotContain(lines, l => l.Length > 24 && l[24..].StartsWith("Wow", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(@"""x\n2026-12-24 10:00:00.000 Wow, You beat the level! :)"" holds both a number and a string", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Stored \"gameMode\" \"CCCC", StringComparison.Ordinal) && l.Contains("more characters)", StringComparison.Ordinal));
    }

    void BadStoreSql(string sql)
    {
        // Goes round SettingsFile to plant values it would not write itself. Without pooling,
        // disposing the connection really closes the file before the store opens it.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
