using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Plateful.Engine;

namespace Plateful.StoreWriter;

/// <summary>What a game session saw of one store: at open, after a round of writes, and at the next start.</summary>
public sealed record ProbeReport(
    string? Path,
    bool CanSaveAtOpen,
    string[] OpenLines,
    Values AtOpen,
    string[] WriteErrors,
    double SlowestWriteMs,
    bool CanSaveAtEnd,
    string[] SessionLines,
    Values InSession,
    Values Reopened)
{
    public string ToJson() => JsonSerializer.Serialize(this);

    public static ProbeReport FromJson(string json) =>
        JsonSerializer.Deserialize<ProbeReport>(json) ?? throw new InvalidDataException("empty probe report");
}

/// <summary>The values a probe reads: ints read with default -1, so a default is told from a stored 0.</summary>
public sealed record Values(int Money, string Mode, int Level, int ImageLength)
{
    public const int Absent = -1;
    public static readonly Values Seeded = new(1234, "CAREER", 2, 0);
    public static readonly Values Fresh = new(Absent, "", Absent, 0);
    /// <summary>What <see cref="Probe.Session"/> writes.</summary>
    public static readonly Values Written = new(777, "FREEPLAY", 3, Probe.ImageLength);

    public static Values Read(SettingsFile s) =>
        new(s.GetInt("PlayerMoney", Absent), s.GetString("gameMode"), s.GetInt("levelWin", Absent), s.GetString("LoadedImage").Length);
}

/// <summary>The parts of a game session that touch the store, run in a process of its own.</summary>
public static class Probe
{
    /// <summary>About the size of a cached promotion picture: big enough to need fresh disk space.</summary>
    public const int ImageLength = 400_000;

    /// <summary>Opens the store as the game does, reads, writes a money change, a mode, a picture and an unlock, then starts again.</summary>
    public static ProbeReport Session(string db)
    {
        var log = new GameLog();
        ProbeReport report;
        using (var store = SettingsFile.Open(db, log))
        {
            var atOpen = Values.Read(store);
            bool canSaveAtOpen = store.CanSave;
            var openLines = log.Lines.ToArray();

            var errors = new List<string>();
            double slowest = 0;
            void Timed(Action write)
            {
                var clock = Stopwatch.StartNew();
                try { write(); }
                catch (Exception e) { errors.Add($"{e.GetType().Name}: {e.Message}"); }
                slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds);
            }
            Timed(() => store.SetInt("PlayerMoney", Values.Written.Money));
            Timed(() => store.SetString("gameMode", Values.Written.Mode));
            Timed(() => store.SetString("LoadedImage", new string('J', ImageLength)));
            Timed(() => store.SetInt("levelWin", Values.Written.Level));

            report = new ProbeReport(store.Path, canSaveAtOpen, openLines, atOpen, errors.ToArray(), slowest,
                store.CanSave, log.Lines.Skip(openLines.Length).ToArray(), Values.Read(store), Values.Fresh);
        }
        using var again = SettingsFile.Open(db, new GameLog());
        return report with { Reopened = Values.Read(again) };
    }

    /// <summary>Holds the data folder's lock as a running game does, until standard input closes.</summary>
    public static int HoldFolder(string folder)
    {
        using var held = DataFolderLock.Take(folder);
        if (!held.Held) return 1;
        Console.Out.WriteLine("held");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }

    /// <summary>
    /// Holds a write transaction on <paramref name="db"/> until standard input closes, as another program
    /// (a second copy of the game, a backup tool) would. "exclusive" also keeps readers out unless the file is in WAL mode.
    /// </summary>
    public static int Hold(string db, string mode)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = (mode == "exclusive" ? "BEGIN EXCLUSIVE;" : "BEGIN IMMEDIATE;") +
                              "INSERT OR REPLACE INTO settings (key, ival) VALUES ('holder', 1);";
            cmd.ExecuteNonQuery();
        }
        Console.Out.WriteLine("held");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0; // closing rolls the transaction back
    }
}
