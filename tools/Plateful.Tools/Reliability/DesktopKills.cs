using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Frontend;
using Plateful.Game.Level;
using Plateful.Game.Scenes;
using Plateful.Game.State;

namespace Plateful.Tools.Reliability;

/// <summary>
/// The desktop game itself, in its real window on a private X server, killed at every durable write of a kitchen
/// win, a career-map win, a purchase and a coin pack. A hand on the X server plays it as a person does, a gesture
/// every second or so: the main menu, Play, the burger bar, its first level, which it wins by keys (the order read
/// from the log, the burger built, the drink and the plate given to whoever sits down), Next and back to the menu,
/// Career &amp; Shop, the career map's first level won the same way, the shop's second upgrade and the first coin pack.
/// The build is played from a copy whose level files ask a goal of $1 of those two levels (the least a level file
/// takes), a customer a minute, and patience to spare, so one order wins each; everything else is the build as it
/// ships. Each step is armed in turn in the preloaded sync killer, so the Nth sync of that step is the same write in
/// every run, whatever else the game writes meanwhile; the store is then checked as the headless kills check it.
/// </summary>
public static class DesktopKills
{
    public static readonly string[] Steps = ["kitchen-win", "map-win", "purchase", "coin-pack"];

    const int StartMoney = 1000, BoughtItem = 2, PackCoins = 250;
    static readonly string[] Compared = [Keys.PlayerMoney, "levelWin", Keys.UserLevelAdvance, Keys.ShopItem(BoughtItem)];

    /// <summary>A whole run, unkilled, takes about a minute; one that hangs is stopped well after.</summary>
    static readonly TimeSpan LifeLimit = TimeSpan.FromMinutes(4);

    static IReadOnlyList<string[]> States(int kitchenPrize, int mapPrize)
    {
        int price = ShopUpgrades.All.Single(u => u.Index == BoughtItem).Price;
        string[] S(int money, int open, int advance, int bought) => [N(money), N(open), N(advance), N(bought)];
        int m = StartMoney;
        return
        [
            S(m, 1, 0, 0),
            S(m += kitchenPrize, 2, 0, 0),
            S(m += mapPrize, 2, 1, 0),
            S(m -= price, 2, 1, 1),
            S(m + PackCoins, 2, 1, 1),
        ];
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Kills the desktop game at each sync of each step (before and after it) and at random moments,
    /// <paramref name="jobs"/> windows at a time, each on an X server of its own.</summary>
    public static GameKills.Outcome Run(string folder, int randomKills, int seed, int jobs, Action<string> say)
    {
        using var stage = Stage.Open(folder, out var why);
        if (stage == null) return new GameKills.Outcome(0, [], why);
        var plain = stage.Live("count", -1, null, false, null, seed);
        if (plain.Failures.Count > 0 || plain.Acked != Steps.Length)
            return new GameKills.Outcome(0, [], "the desktop game did not play its steps: " + string.Join("; ", plain.Failures));
        var perStep = plain.ArmedSyncs;
        var rng = new Random(seed);
        var points = new List<(string Name, int Step, int? Sync, bool After, TimeSpan? At)>();
        for (int s = 0; s < Steps.Length; s++)
            for (int k = 1; k <= perStep[s]; k++)
            {
                points.Add(($"{Steps[s]} sync {k} before", s, k, false, null));
                points.Add(($"{Steps[s]} sync {k} after", s, k, true, null));
            }
        // Random moments from the first step to the end of the run.
        double from = plain.FirstArmed.TotalMilliseconds, to = plain.Took.TotalMilliseconds;
        for (int i = 0; i < randomKills; i++)
        {
            var at = TimeSpan.FromMilliseconds(from + rng.NextDouble() * (to - from));
            points.Add(($"at {at.TotalSeconds:0.0} s", -1, null, false, at));
        }
        var kills = new GameKills.Kill[points.Count];
        int next = -1;
        var threads = Enumerable.Range(0, Math.Clamp(jobs, 1, points.Count)).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < points.Count)
            {
                var p = points[i];
                var r = stage.Live("kill-" + N(i), p.Step, p.Sync, p.After, p.At, seed * 1000 + i);
                kills[i] = new GameKills.Kill(p.Name, r.Acked, r.State, r.Intact, r.Failures);
                if (r.Failures.Count > 0) say($"desktop kill {p.Name}: {string.Join("; ", r.Failures)} (kept in {r.DataDir})");
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        stage.Keep = kills.Any(k => k.Failures.Count > 0);
        return new GameKills.Outcome(perStep.Sum(), kills, null, string.Join(", ", Steps.Select((st, i) => $"{st} {N(perStep[i])}")));
    }

    /// <summary>One run of the desktop game: unkilled when <paramref name="step"/> is -1 (every step armed in turn and
    /// its syncs counted), else killed at sync <paramref name="sync"/> of that step; null and why when this machine
    /// cannot run the window.</summary>
    internal static LifeResult? Once(string folder, int step, int? sync, bool after, int seed, out string? why)
    {
        using var stage = Stage.Open(folder, out why);
        var r = stage?.Live("once", step, sync, after, null, seed);
        if (stage != null) stage.Keep = r!.Failures.Count > 0;
        return r;
    }

    /// <summary>What every run shares: the sync killer, the build copy, where things are drawn, the X servers.</summary>
    sealed class Stage(string folder, string shim, Build build, Aims aims) : IDisposable
    {
        readonly ConcurrentBag<XDesk> desks = new();
        readonly IReadOnlyList<string[]> states = States(build.KitchenPrize, build.MapPrize);

        /// <summary>Keep the folder (the failed runs' data folders are in it).</summary>
        public bool Keep { get; set; } = true;

        public static Stage? Open(string folder, out string? why)
        {
            Directory.CreateDirectory(folder);
            var shim = GameKills.BuildShim(folder, out why);
            if (shim == null) return null;
            var desk = XDesk.Start(out why);
            if (desk == null) return null;
            var build = Build.Prepare(Path.Combine(folder, "game"));
            var stage = new Stage(folder, shim, build, Aims.Measure(build.Burger));
            stage.desks.Add(desk);
            return stage;
        }

        public LifeResult Live(string name, int step, int? sync, bool after, TimeSpan? at, int seed)
        {
            if (!desks.TryTake(out var desk)) desk = XDesk.Start(out _) ?? throw new InvalidOperationException("no X server for the game");
            try { return new Life(folder, name, build, shim, aims, desk, new Random(seed)).Play(step, sync, after, at, states); }
            finally { desks.Add(desk); }
        }

        public void Dispose()
        {
            foreach (var d in desks) d.Dispose();
            if (!Keep) Directory.Delete(folder, recursive: true);
        }
    }

    // ---------------------------------------------------------------- the build played

    /// <summary>A copy of the desktop build whose first burger level and first career-map level ask $1.</summary>
    /// <param name="Offline">A catalogue address where nothing answers: the game plays offline, as without a network
    /// (no full-window ads to close, and no promotion server someone else runs on the usual port).</param>
    sealed record Build(string Game, int KitchenPrize, int MapPrize, KitchenData Burger, string Offline)
    {
        const string Program = "Plateful.Desktop.dll";

        public static Build Prepare(string to)
        {
            // The desktop game is built beside this program (a project it references).
            var from = AppContext.BaseDirectory;
            if (!File.Exists(Path.Combine(from, Program))) throw new InvalidOperationException($"no {Program} beside the tools in {from}");
            Copy(from, to);
            int kitchen = EasyFirstLevel(Path.Combine(to, LevelTables.DataFolder, "burger.json"));
            int map = EasyFirstLevel(Path.Combine(to, LevelTables.DataFolder, "career-map.json"));
            var burger = KitchenData.Read(Path.Combine(to, KitchenScenes.DataFolder, "burger.json"), out var problems)
                         ?? throw new InvalidOperationException("the burger kitchen's file: " + string.Join("; ", problems));
            var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            closed.Start();
            int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
            closed.Stop();
            return new Build(Path.Combine(to, Program), kitchen, map, burger, $"http://127.0.0.1:{N(port)}/mobileGameAd2.xml");
        }

        /// <summary>Every file copied (the program must be a file of the copy, or its base folder would be the
        /// original's); the native libraries of every platform only linked.</summary>
        static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
            foreach (var d in Directory.GetDirectories(from))
            {
                var target = Path.Combine(to, Path.GetFileName(d));
                if (Path.GetFileName(d) == "runtimes") Directory.CreateSymbolicLink(target, d);
                else Copy(d, target);
            }
        }

        /// <summary>The table's first level: a goal of $1, five minutes, a customer a minute, patience to spare,
        /// the first product only. Returns its prize.</summary>
        static int EasyFirstLevel(string file)
        {
            var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            var first = root["levels"]![0]!.AsObject();
            first["goal"] = 1;
            first["time"] = 300;
            first["arrival"] = LevelTables.MaxArrival;
            first["patience"] = LevelTables.MaxPatience;
            first["products"] = new JsonArray(1);
            first.Remove("stars");
            File.WriteAllText(file, root.ToJsonString());
            return first["prize"]!.GetValue<int>();
        }
    }

    // ---------------------------------------------------------------- where things are drawn

    /// <summary>Points on each control the hand clicks, as drawn in a 1280x720 window: measured on the same screens
    /// built headless, a few per control, each off its centre where a press picks that control.</summary>
    sealed class Aims
    {
        readonly Dictionary<(string Scene, string Name), Vector2[]> points = new();

        /// <summary>The key printed on each tray's cap, by ingredient id, and on each drink's, by side request (from 1).</summary>
        public Dictionary<int, Plateful.Engine.Key> Trays { get; } = new();
        public Dictionary<int, Plateful.Engine.Key> Drinks { get; } = new();
        public List<Plateful.Engine.Key> Seats { get; } = new();

        public Vector2 On(string scene, string name, Random rng)
        {
            var all = points[(scene, name)];
            return all[rng.Next(all.Length)];
        }

        public static Aims Measure(KitchenData kitchen)
        {
            var a = new Aims();
            var rng = new Random(17);
            void Screen(string scene, Action<SettingsFile>? setUp, params string[] names)
            {
                var store = SettingsFile.OpenInMemory(new GameLog { Capture = false });
                store.SetInt(Keys.PlayerMoney, StartMoney);
                store.SetInt("isFirstTime", 2);
                store.SetInt("levelWin", 1);
                setUp?.Invoke(store);
                using var host = new HeadlessHost(GameScenes.Register, store);
                host.LoadScene(scene);
                bool won = false;
                host.Log.LineWritten += l => won |= l == LevelController.WonLine;
                if (scene.StartsWith("Game-", StringComparison.Ordinal)) host.StepUntil(() => won, 5);
                host.Step(100); // entrance animations settle
                foreach (var n in names) a.points[(scene, n)] = Enumerable.Range(0, 5).Select(_ => Aim(host, host.Find(n), rng)).ToArray();
                if (scene != kitchen.Scene) return;
                // The keys as the caps print them on the stations.
                var keys = new Plateful.Chef.KeyboardPlayer(new Plateful.Chef.KitchenPlayer(host));
                foreach (var i in kitchen.Ingredients) a.Trays[i.Id] = keys.KeyOn(keys.Kitchen.Dispenser(i.Id));
                for (int d = 1; d <= kitchen.SideRequests.Count; d++) a.Drinks[d] = keys.KeyOn(keys.Kitchen.SideDispenser(d));
                for (int seat = 0; host.World.FindAnyByName("KeyCap-Seat" + N(seat + 1)) != null; seat++) a.Seats.Add(keys.SeatKey(seat));
            }
            Screen("menu", null, "PlayButton");
            Screen("MainScene", null, "CareerShopButton");
            Screen("selection1", null, "Kitchen-selectionBurger");
            Screen("selectionBurger", null, "0");
            Screen("Game-vx", s =>
            {
                s.SetString(Keys.GameMode, Keys.Career);
                s.SetInt(Keys.CareerGoalBallance, 0);
                s.SetInt(Keys.CareerAvailableTime, 60);
                s.SetString(Keys.LevelFrom, "selectionBurger");
            }, "End-Next");
            Screen("Menu-vx", null, "Button-02", "Button-03", "Button-04");
            Screen("LevelSelection-vx", null, "Level-1");
            Screen("Shop-vx", null, "shopItem-" + N(BoughtItem));
            Screen("BuyCoinPack-vx", null, "coinPack-1");
            return a;
        }

        /// <summary>A point of the control off its centre where a press (and a few pixels round it) picks it.</summary>
        static Vector2 Aim(HeadlessHost host, SceneObject target, Random rng)
        {
            var w = host.World;
            w.MakeCurrent();
            w.Ui.Layout();
            var ui = target.GetComponent<UIElement>();
            Func<Vector2, bool> picks;
            Vector2 centre, spread;
            if (ui != null)
            {
                var (x, y, width, height) = ui.ScreenRect(w.ScreenSize);
                centre = new Vector2(x + width / 2, y + height / 2);
                spread = new Vector2(width, height) * 0.3f;
                picks = p => w.Ui.HitTest(p) is { } hit && Physics.Within(hit.Object, target);
            }
            else
            {
                centre = host.ScreenPointOf(target);
                spread = new Vector2(40, 25);
                picks = p => Physics.RaycastFromScreen(p, out var hit, out _) && Physics.Within(hit.Object, target);
            }
            for (int tries = 0; tries < 300; tries++)
            {
                var p = centre + new Vector2((float)(rng.NextDouble() * 2 - 1) * spread.X, (float)(rng.NextDouble() * 2 - 1) * spread.Y);
                if (new[] { p, p + new Vector2(5, 0), p - new Vector2(5, 0), p + new Vector2(0, 5), p - new Vector2(0, 5) }.All(picks)) return p;
            }
            if (!picks(centre)) throw new InvalidOperationException($"\"{target.Name}\" cannot be pressed where it is drawn");
            return centre;
        }
    }

    // ---------------------------------------------------------------- one run of the game

    internal sealed record LifeResult(string DataDir, int Acked, int State, bool Intact, List<string> Failures, int[] ArmedSyncs, TimeSpan FirstArmed, TimeSpan Took);

    sealed class Killed : Exception;

    /// <summary>One start of the desktop game on a fresh data folder, played until it ends or is killed.</summary>
    sealed class Life(string folder, string name, Build build, string shim, Aims aims, XDesk desk, Random rng)
    {
        readonly string dataDir = Path.Combine(folder, name);
        readonly string arm = Path.Combine(folder, name + ".armed");
        readonly BlockingCollection<string> console = new();
        readonly List<string> seen = new();
        readonly Stopwatch clock = new();
        readonly List<string> acked = new();
        readonly List<string> visited = new();
        readonly int[] armedSyncs = new int[Steps.Length];
        int armedSeen, searched, logRead;
        string logText = "";
        Process game = null!;
        IntPtr window;
        TimeSpan firstArmed;

        public LifeResult Play(int killStep, int? sync, bool after, TimeSpan? at, IReadOnlyList<string[]> states)
        {
            Directory.CreateDirectory(dataDir);
            Seed();
            var psi = new ProcessStartInfo(Plateful.StoreTestKit.BadStores.DotnetHost())
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
                WorkingDirectory = dataDir,
            };
            foreach (var a in new[] { build.Game, "--data-dir", dataDir, "--catalogue", build.Offline }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = desk.Name;
            psi.Environment["PLATEFUL_CACHE_DIR"] = Path.Combine(folder, "cache-" + desk.Name.TrimStart(':'));
            psi.Environment["LD_PRELOAD"] = shim;
            psi.Environment["PLATEFUL_KILL_ARM"] = arm;
            if (sync is int n)
            {
                psi.Environment["PLATEFUL_KILL_AT_SYNC"] = N(n);
                psi.Environment["PLATEFUL_KILL_WHEN"] = after ? "after" : "before";
            }
            var failures = new List<string>();
            clock.Start();
            game = new Process { StartInfo = psi };
            game.OutputDataReceived += (_, e) => { if (e.Data != null) console.Add(e.Data); };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) console.Add(e.Data); };
            game.Start();
            game.StandardInput.Close();
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            // A kill of ours (a random moment, or a run that went wrong) is told from the sync killer's.
            bool ours = false;
            void KillIt()
            {
                ours = true;
                try { game.Kill(); } catch (InvalidOperationException) { }
            }
            using var killer = at is { } moment ? new Timer(_ => KillIt(), null, moment, Timeout.InfiniteTimeSpan) : null;
            bool hung = false;
            using var watchdog = new Timer(_ => { hung = true; KillIt(); }, null, LifeLimit, Timeout.InfiniteTimeSpan);
            bool killedOnPurpose = false;
            try
            {
                Script(killStep);
                desk.Close(window);
                if (!game.WaitForExit(TimeSpan.FromSeconds(30))) failures.Add("the game did not close with its window");
            }
            catch (Killed) { killedOnPurpose = true; }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException) { failures.Add(e.Message); }
            finally
            {
                if (!game.HasExited) KillIt();
                game.WaitForExit();
                File.Delete(arm);
            }
            var took = clock.Elapsed;
            Drain();
            if (Volatile.Read(ref hung)) failures.Add($"the run did not end within {LifeLimit.TotalMinutes:0} minutes");
            int exit = game.ExitCode;
            bool killed = exit == 137 && !Volatile.Read(ref ours);
            if (sync == null && at == null && exit != 0) failures.Add($"the game ended with {exit}");
            // A whole run went where the hand meant: the log, complete once the game has closed, notes each screen.
            if (exit == 0)
            {
                var notes = File.ReadAllLines(Path.Combine(dataDir, "plateful.log")).Select(l => l.IndexOf("Scene \"", StringComparison.Ordinal) is int i and >= 0 ? l[(i + 7)..].TrimEnd('"') : null)
                    .OfType<string>().SkipWhile(n => n == "Startup").ToList();
                if (!notes.SequenceEqual(visited)) failures.Add($"the screens went {string.Join(" > ", notes)}, not {string.Join(" > ", visited)}");
            }
            if (sync != null && !killed) failures.Add($"the game was not killed at sync {sync} of {Steps[killStep]} (it ended with {exit})");
            if (killedOnPurpose && sync == null && at == null && !killed) failures.Add("the game died: " + string.Join(" | ", seen.TakeLast(5)));
            if (killed && sync == null && at == null) failures.Add("the game was killed by its sync killer although nothing was aimed");

            var (state, intact, said) = GameKills.Check(dataDir, Compared, states);
            failures.AddRange(said);
            if (state < 0) failures.Add("the store is torn: " + GameKills.Describe(dataDir, Compared));
            else if (state < acked.Count) failures.Add($"the store lost an acknowledged step: it holds the state after {(state == 0 ? "none" : Steps[state - 1])}, \"{acked[^1]}\" was acknowledged");
            if (failures.Count == 0) Directory.Delete(dataDir, recursive: true);
            else File.WriteAllLines(Path.Combine(dataDir, "console.txt"), seen);
            game.Dispose();
            return new LifeResult(dataDir, acked.Count, state, intact, failures, armedSyncs, firstArmed, took);
        }

        /// <summary>A player with some coins who has opened the burger bar before.</summary>
        void Seed()
        {
            using var s = SettingsFile.Open(Path.Combine(dataDir, "settings.db"), new GameLog { Capture = false });
            s.WriteTogether(() =>
            {
                s.SetInt(Keys.PlayerMoney, StartMoney);
                s.SetInt("isFirstTime", 2);
                s.SetInt("levelWin", 1);
            });
        }

        /// <summary>The player's way through the menus to each step, arming the step aimed at (all in turn when
        /// none is: the counting run).</summary>
        void Script(int killStep)
        {
            var until = DateTime.UtcNow.AddSeconds(90);
            while ((window = desk.FocusedWindow() ?? IntPtr.Zero) == IntPtr.Zero)
            {
                if (game.HasExited) throw new Killed();
                if (DateTime.UtcNow > until) throw new TimeoutException("the game's window never took the focus");
                Thread.Sleep(50);
            }
            Scene("menu");
            Click("menu", "PlayButton");
            Scene("selection1");
            Click("selection1", "Kitchen-selectionBurger");
            Scene("selectionBurger");
            Click("selectionBurger", "0");
            Scene("Game-vx");
            Win(0, killStep);
            Click("Game-vx", "End-Next");
            Scene("selectionBurger");
            Back("selection1");
            Back("MainScene");
            Click("MainScene", "CareerShopButton");
            Scene("Menu-vx");
            Click("Menu-vx", "Button-02");
            Scene("LevelSelection-vx");
            Click("LevelSelection-vx", "Level-1");
            Scene("Game-vx");
            Win(1, killStep);
            Click("Game-vx", "End-Next");
            Scene("LevelSelection-vx");
            Back("Menu-vx");
            Click("Menu-vx", "Button-03");
            Scene("Shop-vx");
            // The bought card turns green when the shop opens again, a second after the press; then back.
            Armed(2, killStep, () =>
            {
                Click("Shop-vx", "shopItem-" + N(BoughtItem));
                Pause(2.5);
                Back("Menu-vx");
            });
            Click("Menu-vx", "Button-04");
            Scene("BuyCoinPack-vx");
            Armed(3, killStep, () =>
            {
                Click("BuyCoinPack-vx", "coinPack-1");
                Pause(3);
                Back("Menu-vx");
            });
        }

        /// <summary>The step's gestures with its syncs counted (and, when it is the one aimed at, killed at),
        /// acknowledged once the player has seen it done.</summary>
        void Armed(int step, int killStep, Action gestures)
        {
            bool counting = killStep < 0;
            if (counting || killStep == step)
            {
                if (step == 0 || firstArmed == TimeSpan.Zero) firstArmed = clock.Elapsed;
                File.WriteAllText(arm, Steps[step]);
            }
            gestures();
            acked.Add(Steps[step]);
            File.Delete(arm);
            if (!counting) return;
            // The step's syncs were made on the game's thread before what acknowledged it; their lines are in.
            Pause(0.3);
            Drain();
            int total = seen.Count(l => l.StartsWith("plateful-sync ", StringComparison.Ordinal) && l.Contains(" armed ", StringComparison.Ordinal));
            armedSyncs[step] = total - armedSeen;
            armedSeen = total;
        }

        /// <summary>Wins the career level just opened: the first customer's order built by keys, the drink and the
        /// plate given to each seat in turn (only the one taken answers).</summary>
        void Win(int step, int killStep)
        {
            var order = Line(" would like a ", 30);
            string product = order[(order.IndexOf(" would like a ", StringComparison.Ordinal) + " would like a ".Length)..order.IndexOf(" and can wait", StringComparison.Ordinal)];
            Pause(0.3);
            Drain();
            string who = order[..order.IndexOf(' ')];
            var drink = seen.Skip(seen.IndexOf(order)).FirstOrDefault(l => l.StartsWith(who + " also likes a ", StringComparison.Ordinal))?[(who.Length + " also likes a ".Length)..];
            var p = build.Burger.Products.Single(x => x.Name == product);
            foreach (var id in p.Ingredients)
            {
                Key(aims.Trays[id]);
                if (build.Burger.IngredientById(id)!.Raw)
                {
                    // Cooked after 3 s of game time, burnt after 8; a busy machine's game time may lag the clock, so
                    // once more a little later (with the item already off, the key does nothing).
                    Pause(4.5);
                    Key(Plateful.Engine.Key.Space);
                    Pause(1.5);
                    Key(Plateful.Engine.Key.Space);
                }
            }
            if (drink != null)
            {
                int d = build.Burger.SideRequests.FindIndex(s => s.Name == drink);
                Key(aims.Drinks[d + 1]);
                if (build.Burger.SideRequests[d].Raw)
                {
                    Pause(6); // the cup brews for 5 s
                    Key(aims.Drinks[d + 1]);
                }
                foreach (var seat in aims.Seats) Key(seat);
            }
            Armed(step, killStep, () =>
            {
                for (int round = 0; ; round++)
                {
                    foreach (var seat in aims.Seats) Key(seat);
                    if (TryLine(LevelController.WonLine, 4) != null) return;
                    if (round == 3) throw new TimeoutException($"{Steps[step]}: the level was not won ({product}{(drink != null ? ", " + drink : "")})");
                }
            });
            Pause(1.5);
        }

        void Click(string scene, string control)
        {
            var at = aims.On(scene, control, rng);
            desk.Click(window, (int)at.X, (int)at.Y);
            Pause(0.8);
        }

        void Key(Plateful.Engine.Key key)
        {
            desk.Press(Keysym(key));
            Pause(0.35);
        }

        void Back(string to)
        {
            Key(Plateful.Engine.Key.Escape);
            Scene(to);
        }

        void Pause(double seconds)
        {
            var until = clock.Elapsed + TimeSpan.FromSeconds(seconds);
            while (clock.Elapsed < until)
            {
                if (game.HasExited) throw new Killed();
                Thread.Sleep(20);
            }
        }

        /// <summary>Waits for the screen to come up, as a person would: until the log file notes it and a moment
        /// more, or a few seconds at most (the log holds back a note that may start a repeat, as a revisited
        /// screen's does, until the next line).</summary>
        void Scene(string scene)
        {
            visited.Add(scene);
            var note = $"Scene \"{scene}\"";
            var until = clock.Elapsed + TimeSpan.FromSeconds(4);
            var log = Path.Combine(dataDir, "plateful.log");
            while (clock.Elapsed < until)
            {
                if (File.Exists(log))
                {
                    using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    f.Position = Math.Min(logRead, f.Length);
                    logText += new StreamReader(f).ReadToEnd();
                    logRead = (int)f.Length;
                    int found = logText.IndexOf(note, StringComparison.Ordinal);
                    if (found >= 0)
                    {
                        logText = logText[(found + note.Length)..];
                        Pause(1.2);
                        return;
                    }
                }
                Pause(0.05);
            }
        }

        string Line(string part, double seconds) => TryLine(part, seconds) ?? throw new TimeoutException($"the game never wrote \"{part}\"");

        /// <summary>The next console line holding the text after the last one found, within the time.</summary>
        string? TryLine(string part, double seconds)
        {
            var until = clock.Elapsed + TimeSpan.FromSeconds(seconds);
            while (true)
            {
                Drain();
                for (; searched < seen.Count; searched++)
                    if (seen[searched].Contains(part, StringComparison.Ordinal)) return seen[searched++];
                if (game.HasExited) throw new Killed();
                if (clock.Elapsed > until) return null;
                if (console.TryTake(out var line, 50)) seen.Add(line);
            }
        }

        void Drain()
        {
            while (console.TryTake(out var line)) seen.Add(line);
        }
    }

    /// <summary>The X keysym of a key the hand presses.</summary>
    static ulong Keysym(Plateful.Engine.Key key) => key switch
    {
        >= Plateful.Engine.Key.D0 and <= Plateful.Engine.Key.D9 => (ulong)('0' + (key - Plateful.Engine.Key.D0)),
        Plateful.Engine.Key.Space => 0x20,
        Plateful.Engine.Key.Escape => 0xFF1B,
        _ when key.ToString() is { Length: 1 } letter => char.ToLowerInvariant(letter[0]),
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "no keysym for it here"),
    };
}
