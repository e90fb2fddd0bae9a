using System.Diagnostics;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.State;
using Plateful.PromoServer;

namespace Plateful.Bench.Table;

/// <summary>
/// The published game as a player goes through it, for its peak memory: started with sound (a silent ALSA device
/// of its own, so the mixer runs) and the promotion server on loopback, then clicked and keyed by XTest through the
/// main menu, every kitchen (its levels, its first level played a few seconds, the pause panel's Menu), the career
/// map, the shop, the coin packs and the quit question, whose Quit ends the process. Where each gesture lands comes
/// from the same walk made first headless beside it, from the start-up scene on, with the same promotions served
/// (the banner they bring moves the menus down). Each step waits for the game to say the screen changed.
/// </summary>
internal sealed class InputTour : IDisposable
{
    const int WindowW = 1280, WindowH = 720;
    static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    /// <summary>One gesture: a press at a point of the window or a key, then the scene it opens or the console line it brings.</summary>
    /// <param name="Banner">Whether the promotions' banner was up when the point was taken (it moves the menus down).</param>
    sealed record Gesture(Vector2? At, ulong Key, string? Scene, string? Line, double WaitBefore = 0, bool CloseAd = false, bool Quits = false, bool Banner = false);

    readonly Runner shipped;
    readonly PromotionServer server = PromotionServer.Start();
    readonly string home;
    readonly List<Gesture> plan = new();
    readonly AdPanel panel = new();

    /// <summary>Where the cross of the promotion shown on the way out of the main menu is drawn, once seen headless.</summary>
    sealed class AdPanel
    {
        public Vector2? BigAdClose;
    }
    readonly List<string> screens = new();

    public InputTour(Runner shipped)
    {
        this.shipped = shipped;
        home = Path.Combine(shipped.Work, "tour-home");
        Directory.CreateDirectory(home);
        // The machine's default ALSA device, or where there is none, one that plays into nothing at the pace of a card.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        Plan();
    }

    public int Steps => plan.Count;
    public IReadOnlyList<string> Screens => screens;

    // ---------------------------------------------------------------- the walk, headless first

    void Plan()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        Plateful.Game.Build.BuildSettings.Current = Plateful.Game.Build.BuildSettings.Shipped.With("catalogueUrl", server.CatalogueUrl);
        try
        {
            var w = new Planner(host, plan, panel);
            host.World.ScreenSize = new Vector2(WindowW, WindowH);
            host.LoadScene(Plateful.Game.Scenes.Frontend.FrontendScenes.Startup);
            w.Arrive("menu");
            w.Click("PlayButton", "selection1");
            foreach (var k in Kitchens.All)
            {
                w.Click("Kitchen-" + k.SelectionScene, k.SelectionScene);
                w.Click("0", k.GameScene);
                w.CloseAdIfShown();
                w.Key(Key.P, XInput.P, "Game in Paused...", waitBefore: 3);
                w.Click("Btn-Menu", "selection1", waitBefore: 1);
            }
            w.Click("BackArrow", "menu");
            w.Click("CareerShopButton", "Menu-vx");
            foreach (var (button, scene) in new[] { ("Button-02", "LevelSelection-vx"), ("Button-03", "Shop-vx"), ("Button-04", "BuyCoinPack-vx") })
            {
                w.Click(button, scene);
                w.KeyToScene(Key.Escape, XInput.Escape, "Menu-vx", waitBefore: 1);
            }
            w.KeyToScene(Key.Escape, XInput.Escape, "menu");
            w.Key(Key.Escape, XInput.Escape, null);
            w.Quit("ExitYes");
            screens.AddRange(w.Seen);
        }
        finally { host.World.Store.Dispose(); }
    }

    /// <summary>Walks headless, writing down each gesture with the point of what it presses as drawn there.</summary>
    sealed class Planner(HeadlessHost host, List<Gesture> plan, AdPanel Panel)
    {
        public List<string> Seen { get; } = new();

        World W => host.World;

        /// <summary>Frames at the pace of the clock (the server's answers come in real time) until the scene is open,
        /// and on a menu, until the promotions' banner is back across its top (the kitchens show none). The two main
        /// menus are one screen under two names, either of which a way back may open. Returns the scene opened.</summary>
        public string Arrive(string scene)
        {
            var until = Stopwatch.StartNew();
            string[] either = scene is "menu" or "MainScene" ? new[] { "menu", "MainScene" } : new[] { scene };
            bool banner = Plateful.Game.Scenes.Frontend.FrontendScenes.Names.Contains(scene);
            while (!either.Contains(W.Scenes.ActiveSceneName) || (banner && W.ReservedTop <= 0))
            {
                // The main menu's way on may first show a promotion over the screen; its cross closes it and goes on.
                if (W.FindByName("BigAdClose") is { } close && Panel.BigAdClose == null)
                {
                    RunFor(1);
                    Panel.BigAdClose = Aim("BigAdClose");
                    host.Tap(Panel.BigAdClose.Value);
                }
                if (either.Contains(W.Scenes.ActiveSceneName) && banner && until.Elapsed > TimeSpan.FromSeconds(8)) break;
                if (until.Elapsed > StepTimeout) throw new InvalidOperationException($"headless, the walk never reached \"{scene}\" (on \"{W.Scenes.ActiveSceneName}\", last lines: {string.Join(" | ", host.LogLines.TakeLast(4))}; {string.Join(", ", plan.TakeLast(2))})");
                host.Step();
                Thread.Sleep(10);
            }
            scene = W.Scenes.ActiveSceneName;
            if (!Seen.Contains(scene)) Seen.Add(scene);
            RunFor(0.6);
            return scene;
        }

        void RunFor(double seconds)
        {
            var start = Stopwatch.StartNew();
            for (double t = 0; t < seconds; t += host.FrameTime)
            {
                host.Step();
                var wait = TimeSpan.FromSeconds(t) - start.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }

        /// <summary>A point on the control as drawn, left of and below its middle, as a hand lands on a button.</summary>
        Vector2 Aim(string control)
        {
            var o = W.FindByName(control) ?? throw new InvalidOperationException($"headless, \"{W.Scenes.ActiveSceneName}\" shows no \"{control}\"");
            if (o.GetComponent<UIElement>() is { } ui)
            {
                var r = ui.ScreenRect(W.ScreenSize);
                return new Vector2(r.X + r.W * 0.4f, r.Y + r.H * 0.6f);
            }
            return host.ScreenPointOf(o) + new Vector2(-6, 5);
        }

        public void Click(string control, string scene, double waitBefore = 0)
        {
            RunFor(waitBefore);
            var at = Aim(control);
            bool banner = W.ReservedTop > 0;
            host.Tap(at);
            plan.Add(new Gesture(at, 0, Arrive(scene), null, waitBefore, Banner: banner));
        }

        public void KeyToScene(Key key, ulong keysym, string scene, double waitBefore = 0)
        {
            RunFor(waitBefore);
            host.PressKey(key);
            plan.Add(new Gesture(null, keysym, Arrive(scene), null, waitBefore));
        }

        public void Key(Key key, ulong keysym, string? line, double waitBefore = 0)
        {
            RunFor(waitBefore);
            plan.Add(new Gesture(null, keysym, null, line, waitBefore));
            host.PressKey(key);
            RunFor(0.6);
        }

        /// <summary>A level opens with a full-window ad when one has loaded; a person closes it with Escape.</summary>
        public void CloseAdIfShown()
        {
            plan.Add(new Gesture(null, XInput.Escape, null, null, CloseAd: true));
            RunFor(1);
            if (W.FindComponent<Plateful.Game.Scenes.Ads.FullScreenAdOverlay>() is { Object.IsRemoved: false })
            {
                host.PressKey(Plateful.Engine.Key.Escape);
                RunFor(0.6);
            }
        }

        public void Quit(string control)
        {
            var at = Aim(control);
            plan.Add(new Gesture(at, 0, null, null, Quits: true, Banner: W.ReservedTop > 0));
        }
    }

    // ---------------------------------------------------------------- the walk in the game's window

    /// <summary>One walk in a fresh process: warm uses the tour's own cache and data folder from walk to walk.</summary>
    public TableCommand.Sample Run(bool cold)
    {
        if (cold) return shipped.Cold((data, cache) => Walk(data, cache));
        return Walk(Path.Combine(shipped.Work, "tour-data"), Path.Combine(shipped.Work, "tour-cache-warm"));
    }

    TableCommand.Sample Walk(string data, string cache)
    {
        var env = Runner.GameEnvironment(cache);
        env["HOME"] = home;
        var lines = new List<string>();
        int pid = 0;
        ChildResult? result = null;
        var game = new Thread(() => result = ChildRun.Run(shipped.Paths.Game, new[] { "--data-dir", data, "--catalogue", server.CatalogueUrl },
            "First frame shown", 600, p => Volatile.Write(ref pid, p), env, line => { lock (lines) lines.Add(line); })) { IsBackground = true };
        using var watch = FirstPicture.Start();
        using var x = new XInput();
        var walk = new Walker(x, lines, Path.Combine(data, "plateful.log"), () => result != null, panel);
        game.Start();
        try
        {
            walk.Window();
            walk.Scene("menu", "Banner ad loaded.");
            foreach (var g in plan) walk.Do(g);
        }
        catch
        {
            ChildRun.Kill(Volatile.Read(ref pid));
            throw;
        }
        finally { game.Join(); }
        return new TableCommand.Sample(result!, result!.MsUntil(watch?.WaitForStamp()));
    }

    public void Dispose() => server.Dispose();

    /// <summary>Gestures on the game's window, each waiting for what the game says it did.</summary>
    sealed class Walker(XInput x, List<string> lines, string logFile, Func<bool> exited, AdPanel panel)
    {
        IntPtr window;
        int seenLines;
        readonly Dictionary<string, int> sceneCounts = new();

        // A kitchen takes the banner down; the menu after it is given a moment to bring it back before a press.
        bool bannerGone;
        string current = "menu";

        public void Do(Gesture g)
        {
            Wait(g.WaitBefore);
            if (g.Banner && bannerGone && Plateful.Game.Scenes.Frontend.FrontendScenes.Names.Contains(current))
            {
                Wait(1.5);
                bannerGone = false;
            }
            if (g.Scene != null && Kitchens.ByGameScene(g.Scene) != null) bannerGone = true;
            if (g.Scene != null) current = g.Scene;
            if (g.CloseAd) CloseAdIfShown();
            else if (g.Quits && g.At is { } q) Quit(q);
            else if (g.At is { } at) Click(at, g.Scene!);
            else if (g.Scene != null) KeyToScene(g.Key, g.Scene);
            else Key(g.Key, g.Line);
        }

        public void Window()
        {
            var until = Stopwatch.StartNew();
            while ((window = x.FocusedWindow()) == IntPtr.Zero)
            {
                if (until.Elapsed > StepTimeout || exited()) throw new InvalidOperationException("the game's window never took the focus");
                Thread.Sleep(20);
            }
        }

        /// <summary>
        /// Waits until the game has opened the scene: its log file notes each screen opened, but a screen opened
        /// before may be held back there a while (the file writes a repeat once, with a count), so a scene seen
        /// before is also taken as opened when the console shows the scene's own line (a level's seed, a level
        /// list's locks) or, for a screen that writes none, after a few quiet seconds.
        /// </summary>
        public void Scene(string scene, string? alsoLine = null, Func<bool>? adInTheWay = null)
        {
            if (alsoLine != null) Until(() => Since(0).Contains(alsoLine), $"no \"{alsoLine}\"");
            int before = sceneCounts.GetValueOrDefault(scene);
            string line = $"Scene \"{scene}\"";
            string? own = Kitchens.ByGameScene(scene) != null ? "Level seed: " : Kitchens.All.Any(k => k.SelectionScene == scene) ? "levelLock=" : null;
            int from = seenLines;
            var quiet = Stopwatch.StartNew();
            Until(() => (adInTheWay?.Invoke() == true && (adInTheWay = null) == null && false) || CountInLog(line) > before
                        || (before > 0 && own != null && Since(from).Any(l => l.StartsWith(own, StringComparison.Ordinal)))
                        || (before > 0 && own == null && quiet.Elapsed > TimeSpan.FromSeconds(3)),
                $"the game never opened \"{scene}\"", () => "screens " + string.Join(", ", ScenesInLog().TakeLast(3)));
            sceneCounts[scene] = before + 1;
            // The new screen fades in over a fifth of a second and takes presses at once; a person looks first.
            Thread.Sleep(600);
        }

        int CountInLog(string line) => LogLines().Count(l => l.EndsWith(line, StringComparison.Ordinal));

        IEnumerable<string> ScenesInLog() => LogLines().Where(l => l.Contains(" Scene \"", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(" Scene ", StringComparison.Ordinal) + 7)..]);

        // A warm walk's data folder keeps the log of the walks before it: only what this one adds counts.
        readonly long logStart = File.Exists(logFile) ? new FileInfo(logFile).Length : 0;

        List<string> LogLines()
        {
            try
            {
                using var f = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (f.Length >= logStart) f.Position = logStart;
                using var r = new StreamReader(f);
                var all = new List<string>();
                while (r.ReadLine() is { } l) all.Add(l);
                return all;
            }
            catch (FileNotFoundException) { return new List<string>(); }
        }

        void Click(Vector2 at, string scene)
        {
            int from = seenLines = Mark();
            x.Click(window, at.X, at.Y);
            Scene(scene, adInTheWay: () =>
            {
                // The promotion over the menu: a person looks at it, then presses its cross.
                if (panel.BigAdClose is not { } close || !Since(from).Contains("showing load Panel")) return false;
                Thread.Sleep(1000);
                x.Click(window, close.X, close.Y);
                return true;
            });
        }

        void KeyToScene(ulong key, string scene)
        {
            seenLines = Mark();
            x.Press(key);
            Scene(scene);
        }

        /// <summary>A key, then (when given) the console line it brings.</summary>
        void Key(ulong key, string? line)
        {
            int from = Mark();
            x.Press(key);
            if (line != null) Until(() => Since(from).Contains(line), $"no \"{line}\" after a key");
        }

        /// <summary>A level opens with a full-window ad when one has loaded; a person closes it with Escape.</summary>
        void CloseAdIfShown()
        {
            int from = seenLines;
            Until(() => Since(from).Any(l => l is "Interstitial ad is shown" or "Interstitial ad is not ready yet."), "the level asked for no ad");
            seenLines = Mark();
            if (!Since(from).Contains("Interstitial ad is shown")) return;
            Wait(1);
            Key(XInput.Escape, "Interstitial ad closed.");
        }

        void Quit(Vector2 at)
        {
            x.Click(window, at.X, at.Y);
            var until = Stopwatch.StartNew();
            while (!exited())
            {
                if (until.Elapsed > StepTimeout) { x.Close(window); throw new InvalidOperationException("Quit on the quit question did not end the game"); }
                Thread.Sleep(20);
            }
        }

        static void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

        int Mark() { lock (lines) return lines.Count; }

        List<string> Since(int from) { lock (lines) return lines.Skip(from).ToList(); }

        void Until(Func<bool> done, string failure, Func<string>? more = null)
        {
            var until = Stopwatch.StartNew();
            while (!done())
            {
                if (until.Elapsed > StepTimeout || exited())
                {
                    List<string> last;
                    lock (lines) last = lines.TakeLast(4).ToList();
                    var shot = Path.Combine(Path.GetTempPath(), "plateful-bench-lost.png");
                    x.Shot(shot);
                    failure += $" (the screen: {shot})";
                    throw new InvalidOperationException($"{failure} (last lines: {string.Join(" | ", last)}{(more == null ? "" : "; " + more())})");
                }
                Thread.Sleep(20);
            }
        }
    }
}
