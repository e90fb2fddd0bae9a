using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Level;
using Plateful.Game.State;

namespace Plateful.Tools.Reliability;

/// <summary>
/// The game itself killed at every durable write: a child process plays, headless and on a real data folder (its lock,
/// its log file, its store), a kitchen career win, a career-map win, a purchase in the shop and a coin pack, through
/// the game's own scenes and pointer, and says "ack STEP" once each has returned. It is killed at each sync call of
/// the run in turn (a preloaded library counts them and kills before or after the Nth), and at random moments; the
/// store is then checked against what was acknowledged: whole (one of the states between steps, never a prize
/// without its unlock or a prize twice), nothing acknowledged lost, integrity ok.
/// </summary>
public static class GameKills
{
    public const string Command = "reliability-game";
    const string AckPrefix = "ack ", SyncPrefix = "plateful-sync ";

    /// <summary>The steps, in the order played; each is acknowledged once it has returned.</summary>
    public static readonly string[] Steps = ["kitchen-win", "map-setup", "map-win", "purchase", "coin-pack"];

    const int StartMoney = 1000, KitchenPrize = 75, MapPrize = 120, PackCoins = 250, BoughtItem = 2;

    /// <summary>The keys compared, and what they hold before any step and after each.</summary>
    static readonly string[] Compared = [Keys.PlayerMoney, "levelWin", Keys.UserLevelAdvance, Keys.ShopItem(BoughtItem), Keys.LevelFrom, Keys.CareerPrize];

    static IReadOnlyList<string[]> States()
    {
        int price = ShopUpgrades.All.Single(u => u.Index == BoughtItem).Price;
        string[] S(int money, int open, int advance, int bought, string from, int prize) =>
            [N(money), N(open), N(advance), N(bought), from, N(prize)];
        return
        [
            S(StartMoney, 3, 6, 0, "selectionBurger", KitchenPrize),
            S(StartMoney + KitchenPrize, 4, 6, 0, "selectionBurger", KitchenPrize),
            S(StartMoney + KitchenPrize, 4, 6, 0, "LevelSelection-vx", MapPrize),
            S(StartMoney + KitchenPrize + MapPrize, 4, 7, 0, "LevelSelection-vx", MapPrize),
            S(StartMoney + KitchenPrize + MapPrize - price, 4, 7, 1, "LevelSelection-vx", MapPrize),
            S(StartMoney + KitchenPrize + MapPrize - price + PackCoins, 4, 7, 1, "LevelSelection-vx", MapPrize),
        ];
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The store a run starts from: a burger career level with a goal of 0, chosen in the kitchen's levels.</summary>
    internal static void Seed(string dataDir)
    {
        using var s = SettingsFile.Open(Path.Combine(dataDir, "settings.db"), new GameLog { Capture = false });
        s.WriteTogether(() =>
        {
            s.SetInt(Keys.PlayerMoney, StartMoney);
            s.SetInt(Keys.FoodType, 1);
            s.SetInt("BurgerLevelNo", 3);
            s.SetInt("levelWin", 3);
            s.SetInt(Keys.UserLevelAdvance, 6);
            CareerSetup(s, "selectionBurger", KitchenPrize, 3);
        });
    }

    static void CareerSetup(SettingsFile s, string from, int prize, int id) => Plateful.StoreTestKit.GameSession.WriteCareerSetup(s, from, prize, id);

    // ---------------------------------------------------------------- the child: the game

    /// <summary>Plays the steps on the data folder as the game does, saying "ack STEP" after each; 0 when all went.</summary>
    public static int Play(string dataDir)
    {
        var folderLock = DataFolderLock.Take(dataDir);
        if (folderLock.HeldElsewhere)
        {
            Console.Error.WriteLine(folderLock.HeldMessage);
            return 3;
        }
        var log = new GameLog { Capture = false };
        log.OpenFile(Path.Combine(dataDir, "plateful.log"));
        var store = SettingsFile.Open(Path.Combine(dataDir, "settings.db"), log, folderLock);
        using (var host = new HeadlessHost(GameScenes.Register, store, log: log))
        {
            bool won = false;
            log.LineWritten += line => won |= line == LevelController.WonLine;
            void Win(string step)
            {
                won = false;
                host.LoadScene("Game-vx");
                if (!host.StepUntil(() => won, 3)) throw new InvalidOperationException(step + ": the level was not won");
                Ack(step);
            }
            Win("kitchen-win");
            // What the career map's level item writes before its level loads.
            store.WriteTogether(() => CareerSetup(store, "LevelSelection-vx", MapPrize, 7));
            Ack("map-setup");
            Win("map-win");
            Buy("Shop-vx", Keys.ShopItem(BoughtItem), host, () => store.GetInt(Keys.ShopItem(BoughtItem)) == 1, "purchase");
            int before = store.GetInt(Keys.PlayerMoney);
            Buy("BuyCoinPack-vx", "coinPack-1", host, () => store.GetInt(Keys.PlayerMoney) == before + PackCoins, "coin-pack");
            host.Step(5);
        }
        log.Close();
        return 0;
    }

    static void Buy(string scene, string item, HeadlessHost host, Func<bool> done, string step)
    {
        host.LoadScene(scene);
        host.Step();
        host.Tap(host.World.FindAnyByName(item) ?? throw new InvalidOperationException($"{scene} has no \"{item}\""));
        if (!host.StepUntil(done, 1)) throw new InvalidOperationException(step + ": nothing was stored");
        Ack(step);
    }

    static void Ack(string step)
    {
        Console.Out.WriteLine(AckPrefix + step);
        Console.Out.Flush();
    }

    // ---------------------------------------------------------------- the parent: killing and checking

    /// <summary>How one kill went: where it was aimed, the steps acknowledged, the state the store holds (-1: torn), and what failed.</summary>
    public sealed record Kill(string Point, int Acked, int State, bool Intact, IReadOnlyList<string> Failures)
    {
        public bool Whole => State >= 0 && Intact;
    }

    /// <param name="SyncsBy">Where the syncs fall, step by step, when a run counts them that way.</param>
    public sealed record Outcome(int Syncs, IReadOnlyList<Kill> Kills, string? Problem, string? SyncsBy = null);

    /// <summary>Counts the run's sync calls, then kills the game at each (before and after it) and at
    /// <paramref name="randomKills"/> random moments, <paramref name="jobs"/> at a time; checks each store.</summary>
    public static Outcome Run(string folder, int randomKills, int seed, int jobs, Action<string> say)
    {
        Directory.CreateDirectory(folder);
        var shim = BuildShim(folder, out var why);
        if (shim == null) return new Outcome(0, [], why);

        var plain = Once(folder, "count", shim, null, null, null);
        if (plain.Failures.Count > 0 || plain.Acked != Steps.Length)
            return new Outcome(0, [], "the game did not play its steps: " + string.Join("; ", plain.Failures));
        int syncs = plain.Syncs;

        var rng = new Random(seed);
        var points = new List<(string Name, int? Sync, bool After, TimeSpan? At)>();
        for (int n = 1; n <= syncs; n++)
        {
            points.Add(($"sync {n} before", n, false, null));
            points.Add(($"sync {n} after", n, true, null));
        }
        // Random moments from a little before the first step to the end of the run: most of a run is starting up.
        double from = plain.FirstAck.TotalMilliseconds * 0.95, to = plain.Took.TotalMilliseconds;
        for (int i = 0; i < randomKills; i++)
        {
            var at = TimeSpan.FromMilliseconds(from + rng.NextDouble() * (to - from));
            points.Add(($"at {at.TotalMilliseconds:0} ms", null, false, at));
        }
        var kills = new Kill[points.Count];
        int next = -1;
        var threads = Enumerable.Range(0, Math.Clamp(jobs, 1, points.Count)).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < points.Count)
            {
                var p = points[i];
                var r = Once(folder, "kill-" + i.ToString(CultureInfo.InvariantCulture), shim, p.Sync, p.After, p.At);
                kills[i] = new Kill(p.Name, r.Acked, r.State, r.Intact, r.Failures);
                if (r.Failures.Count > 0) say($"game kill {p.Name}: {string.Join("; ", r.Failures)} (kept in {r.DataDir})");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Stores that failed are kept for a look; with none, nothing is left behind.
        if (kills.All(k => k.Failures.Count == 0)) Directory.Delete(folder, recursive: true);
        return new Outcome(syncs, kills, null);
    }

    sealed record Result(string DataDir, int Acked, int Syncs, int State, bool Intact, List<string> Failures, TimeSpan FirstAck, TimeSpan Took);

    static Result Once(string folder, string name, string shim, int? sync, bool? after, TimeSpan? at)
    {
        var dataDir = Path.Combine(folder, name);
        Directory.CreateDirectory(dataDir);
        Seed(dataDir);
        var psi = ToolProcess.Command(Command, dataDir);
        psi.RedirectStandardError = true;
        psi.Environment["LD_PRELOAD"] = shim;
        if (sync is int n)
        {
            psi.Environment["PLATEFUL_KILL_AT_SYNC"] = N(n);
            psi.Environment["PLATEFUL_KILL_WHEN"] = after == true ? "after" : "before";
        }
        var acks = new List<string>();
        int syncs = 0;
        var clock = Stopwatch.StartNew();
        TimeSpan firstAck = TimeSpan.Zero;
        var errors = new List<string>();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        p.StandardInput.Close();
        // Threads of their own: reads that block for the child's whole life must not hold the pool's.
        var outTask = Task.Factory.StartNew(() =>
        {
            string? l;
            while ((l = p.StandardOutput.ReadLine()) != null)
                if (l.StartsWith(AckPrefix, StringComparison.Ordinal))
                    lock (acks)
                    {
                        if (acks.Count == 0) firstAck = clock.Elapsed;
                        acks.Add(l[AckPrefix.Length..]);
                    }
        }, TaskCreationOptions.LongRunning);
        var errTask = Task.Factory.StartNew(() =>
        {
            string? l;
            while ((l = p.StandardError.ReadLine()) != null)
                if (l.StartsWith(SyncPrefix, StringComparison.Ordinal)) Interlocked.Increment(ref syncs);
                else lock (errors) errors.Add(l);
        }, TaskCreationOptions.LongRunning);
        bool exited = at is { } wait ? p.WaitForExit(wait) : p.WaitForExit(TimeSpan.FromSeconds(120));
        if (!exited) p.Kill(); // SIGKILL: no handler runs, nothing is flushed or closed
        p.WaitForExit();
        var took = clock.Elapsed;
        Task.WaitAll([outTask, errTask], TimeSpan.FromSeconds(10));

        var failures = new List<string>();
        bool killedBySync = sync != null && p.ExitCode == 137;
        if (sync == null && at == null && p.ExitCode != 0) failures.Add($"the game ended with {p.ExitCode}: {string.Join(" | ", errors.TakeLast(5))}");
        if (sync != null && !killedBySync && p.ExitCode != 0) failures.Add($"the game ended with {p.ExitCode} before sync {sync}: {string.Join(" | ", errors.TakeLast(5))}");
        List<string> acked;
        lock (acks) acked = acks.ToList();
        if (!acked.SequenceEqual(Steps.Take(acked.Count))) failures.Add("acknowledged out of order: " + string.Join(",", acked));

        var (state, intact, said) = Check(dataDir);
        failures.AddRange(said);
        if (state < 0) failures.Add("the store is torn: " + Describe(dataDir, Compared));
        else if (state < acked.Count) failures.Add($"the store lost an acknowledged step: it holds the state after {(state == 0 ? "none" : Steps[state - 1])}, \"{acked[^1]}\" was acknowledged");
        if (failures.Count == 0) Directory.Delete(dataDir, recursive: true);
        return new Result(dataDir, acked.Count, syncs, state, intact, failures, firstAck, took);
    }

    /// <summary>The store as the next start finds it: which state it holds (-1 for none), whether it passes SQLite's
    /// integrity check, and anything the opening said that a whole store never says.</summary>
    internal static (int State, bool Intact, List<string> Said) Check(string dataDir) => Check(dataDir, Compared, States());

    /// <summary>The same, for a run whose steps change <paramref name="compared"/> through <paramref name="states"/>.</summary>
    internal static (int State, bool Intact, List<string> Said) Check(string dataDir, string[] compared, IReadOnlyList<string[]> states)
    {
        var db = Path.Combine(dataDir, "settings.db");
        var said = new List<string>();
        bool intact;
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            var answer = Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            intact = answer == "ok";
            if (!intact) said.Add("integrity check: " + answer);
        }
        var log = new GameLog();
        using var store = SettingsFile.Open(db, log);
        said.AddRange(log.Lines.Select(l => "the next start logged: " + l));
        if (!store.CanSave) said.Add("the next start cannot save");
        var now = Values(store, compared);
        int state = Enumerable.Range(0, states.Count).FirstOrDefault(i => states[i].SequenceEqual(now), -1);
        return (state, intact, said);
    }

    static string[] Values(SettingsFile s, string[] compared) => compared.Select(k => s.HoldsText(k) ? s.GetString(k) : N(s.GetInt(k))).ToArray();

    internal static string Describe(string dataDir, string[] compared)
    {
        using var s = SettingsFile.Open(Path.Combine(dataDir, "settings.db"), new GameLog());
        return string.Join(", ", compared.Zip(Values(s, compared), (k, v) => $"{k} {v}"));
    }

    /// <summary>Builds the sync-killing library into the folder with the machine's C compiler; null and why when it cannot.</summary>
    internal static string? BuildShim(string folder, out string? why)
    {
        why = null;
        var source = Path.Combine(Path.GetDirectoryName(typeof(GameKills).Assembly.Location)!, "Reliability", "synckill.c");
        var shim = Path.Combine(folder, "synckill.so");
        if (!OperatingSystem.IsLinux()) { why = "sync kills need Linux (LD_PRELOAD)"; return null; }
        if (!File.Exists(source)) { why = $"\"{source}\" is missing from the build"; return null; }
        var psi = new ProcessStartInfo("cc") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-shared", "-fPIC", "-O2", "-o", shim, source, "-ldl" }) psi.ArgumentList.Add(a);
        try
        {
            using var cc = Process.Start(psi)!;
            var err = cc.StandardError.ReadToEnd();
            cc.WaitForExit();
            if (cc.ExitCode != 0) { why = "cc failed: " + err.Trim(); return null; }
        }
        catch (System.ComponentModel.Win32Exception e) { why = "no C compiler (cc) to build the sync killer: " + e.Message; return null; }
        return shim;
    }
}
