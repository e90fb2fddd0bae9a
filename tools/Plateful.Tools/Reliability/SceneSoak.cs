using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Ads;
using Plateful.Game.Scenes.Ads;
using Plateful.Game.Scenes.Frontend;
using Plateful.Game.Build;
using Plateful.Game.State;
using Plateful.PromoServer;

namespace Plateful.Tools.Reliability;

/// <summary>One soak: a scene played for this much game time, from this seed, its files kept in this folder; from a
/// copy of <paramref name="Store"/> when given (a player's settings file, say), else from a store the seed chooses.</summary>
public sealed record SoakJob(string Scene, int Seed, double Seconds, string Folder, string? Store = null);

/// <summary>How a soak went. Times are game time in seconds (frames times the frame length); memory in MiB.</summary>
public sealed record SoakOutcome(
    string Scene, int Seed, double HomeSeconds, double AwaySeconds, long Frames, long Gestures, int Arrivals,
    Dictionary<SoakFault, long> Faults, List<string> First, int MostObjects, int ArrivalObjectsEarly, int ArrivalObjectsLate,
    double ManagedMidMiB, double ManagedEndMiB, double PeakRssMiB, double RealSeconds, string? Replay, string? Log, string? Crash,
    long SlowFrames = 0, double SlowestFrameMs = 0, List<string>? Slow = null)
{
    public long Problems => Faults.Values.Sum() + (Crash != null ? 1 : 0) + (ObjectsGrew ? 1 : 0) + (MemoryGrew ? 1 : 0);

    /// <summary>The scene keeps more objects alive at each arrival as the soak goes on (a leak across visits).</summary>
    public bool ObjectsGrew => ArrivalObjectsLate > ArrivalObjectsEarly + SceneSoak.ObjectSlack;

    /// <summary>Managed memory beyond its ceiling, or (in a soak long enough to be past its warm-up, when every
    /// screen's pictures are painted) growing over the second half.</summary>
    public bool MemoryGrew => ManagedEndMiB > SceneSoak.MemoryCeilingMiB ||
                              (HomeSeconds >= SceneSoak.MemoryWarmUpSeconds && ManagedEndMiB - ManagedMidMiB > SceneSoak.MemorySlackMiB);

    public string ToJson() => JsonSerializer.Serialize(this);

    public static SoakOutcome? FromJson(string json) => JsonSerializer.Deserialize<SoakOutcome>(json);
}

/// <summary>
/// A headless random-input soak of one scene: the game's scenes with the desktop's keys and the sample promotion
/// server on loopback (so ads show, fill and rotate), a seeded store to start from (fresh, part-played, or a
/// balance at the top of the range), and a careless player: the kitchen fuzzing hand in kitchens, the menu hand
/// everywhere, both checked after every frame. The player wanders wherever the scene leads and comes back to its
/// own scene (directly, or through kitchen and level selection for a kitchen) until the scene has had its game
/// time. The run is recorded; a soak that finds a problem keeps the recording up to the problem and the game's log.
/// </summary>
public sealed class SceneSoak
{
    /// <summary>More objects than this at an arrival, late in the soak against early, is a leak across visits.</summary>
    public const int ObjectSlack = 60;
    /// <summary>More managed memory than this at the end than half-way through is a leak.</summary>
    public const double MemorySlackMiB = 24;
    /// <summary>Game time before memory tells a leak from pictures painted on a first visit.</summary>
    public const double MemoryWarmUpSeconds = 600;
    /// <summary>More managed memory than this after a collection, at any time, is too much.</summary>
    public const double MemoryCeilingMiB = 400;
    /// <summary>A frame that took longer than this (real time) is slow, and reported with what is known of its cause.</summary>
    public const double SlowFrameMs = 50;
    /// <summary>Slow frames told one by one; the rest are counted.</summary>
    const int SlowTold = 8;
    /// <summary>Frames recorded past the first problem, so the replay shows it happen.</summary>
    const int FramesPastProblem = 50;

    readonly SoakJob job;
    readonly Random rng;
    readonly Dictionary<string, double> seconds = new(StringComparer.Ordinal);
    readonly List<int> arrivalObjects = new();
    HeadlessHost host = null!;
    SoakChecks checks = null!;
    MenuHand hand = null!;
    string lastScene = "";
    readonly Stopwatch frameClock = new();
    readonly List<string> slow = new(), frameLines = new();
    long slowFrames;
    double slowest;
    int collections;
    long recordUntil = long.MaxValue, kitchenGestures;

    public SceneSoak(SoakJob job)
    {
        this.job = job;
        rng = new Random(job.Seed);
    }

    /// <summary>Every scene of the game: the front end, the consent screen and the kitchens.</summary>
    public static IReadOnlyList<string> AllScenes =>
        FrontendScenes.Names.Append(AdScenes.ConsentScene).Concat(Kitchens.All.Select(k => k.GameScene)).ToList();

    static KitchenInfo? KitchenOf(string scene) => Kitchens.ByGameScene(scene);

    string Tag => $"soak-{job.Scene}-{job.Seed.ToString(CultureInfo.InvariantCulture)}";

    public string ReplayPath => Path.Combine(job.Folder, Tag + ".replay");
    public string LogPath => Path.Combine(job.Folder, Tag + ".log");
    public string CatalogueNotePath => Path.Combine(job.Folder, Tag + ".catalogue");

    public SoakOutcome Run()
    {
        Directory.CreateDirectory(job.Folder);
        var clock = Stopwatch.StartNew();
        using var server = PromotionServer.Start();
        // The replay must fetch from the same address: it is kept beside the recording.
        File.WriteAllText(CatalogueNotePath, server.Port.ToString(CultureInfo.InvariantCulture));

        var log = new GameLog { Capture = false };
        log.OpenFile(LogPath);
        // A data folder of its own: one store per folder, as the game's lock wants.
        var dataDir = Path.Combine(job.Folder, Tag + ".data");
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        var storePath = Path.Combine(dataDir, "settings.db");
        if (job.Store != null)
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(job.Store + suffix)) File.Copy(job.Store + suffix, storePath + suffix);
        var store = SettingsFile.Open(storePath, log);
        if (job.Store == null) SeedStore(store);

        string? crash = null;
        double managedMid = double.NaN, managedEnd = 0;
        host = new HeadlessHost(GameScenes.Register, store, log: log);
        PointAdsAt(host.World, server.CatalogueUrl);
        Plateful.Desktop.WindowlessDesktop.Install(host.World);
        checks = new SoakChecks(host.World);
        hand = new MenuHand(host, rng, AfterFrame);
        log.LineWritten += line => { lock (frameLines) if (frameLines.Count < 4) frameLines.Add(line); };
        try
        {
            host.StartRecording(ReplayPath, job.Seed, "desktop");
            GoHome();
            // A scene that cannot be reached again stops the soak rather than running on for ever.
            long frameLimit = (long)(job.Seconds * 20 / host.FrameTime) + 10_000;
            while (Home < job.Seconds)
            {
                if (host.World.FrameCount > frameLimit)
                {
                    checks.Problem(SoakFault.Stuck, $"the soak could not get back to \"{job.Scene}\"");
                    break;
                }
                if (double.IsNaN(managedMid) && Home >= job.Seconds / 2)
                {
                    managedMid = ManagedMiB();
                    // The soak's own collections are not the game's frames.
                    collections = GC.CollectionCount(2);
                    frameClock.Restart();
                }
                if (KitchenOf(host.World.Scenes.ActiveSceneName) != null) KitchenTurn();
                else hand.Gesture();
                if (host.World.Scenes.ActiveSceneName != job.Scene && Away > awayBudget) GoHome();
            }
            managedEnd = ManagedMiB();
            if (double.IsNaN(managedMid)) managedMid = managedEnd;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            crash = $"{e.GetType().Name}: {e.Message} at frame {host.World.FrameCount.ToString(CultureInfo.InvariantCulture)}\n{e.StackTrace}";
            checks.Problem(SoakFault.Exception, "escaped a frame: " + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            checks.Detach();
            host.FinishRecording(Summary());
            host.Dispose();
            log.Close();
        }

        bool keep = crash != null || checks.Total > 0;
        if (!keep) foreach (var f in new[] { ReplayPath, LogPath, LogPath + ".1", CatalogueNotePath }) File.Delete(f);
        Directory.Delete(dataDir, recursive: true);
        int early = arrivalObjects.Take(Math.Max(1, arrivalObjects.Count / 2)).DefaultIfEmpty().Max();
        int late = arrivalObjects.Skip(arrivalObjects.Count / 2).DefaultIfEmpty().Max();
        using var self = Process.GetCurrentProcess();
        return new SoakOutcome(job.Scene, job.Seed, Home, seconds.Where(kv => kv.Key != job.Scene).Sum(kv => kv.Value),
            host.World.FrameCount, hand.Gestures + kitchenGestures, arrivalObjects.Count, checks.Counts, checks.First,
            checks.MostObjects.Values.DefaultIfEmpty().Max(), early, late, managedMid, managedEnd, self.PeakWorkingSet64 / 1048576.0,
            clock.Elapsed.TotalSeconds, keep ? ReplayPath : null, keep ? LogPath : null, crash, slowFrames, slowest, slow);
    }

    /// <summary>
    /// Plays a soak's recording headless with the soak's checks after every frame, beside the sample promotion server
    /// on the port the soak used (kept next to the recording), and prints what the checks find and whether the replay
    /// matched. Exit code 0 when it matched and found nothing, 1 otherwise, 2 when the file cannot be played.
    /// </summary>
    public static int Replay(string path, TextWriter output)
    {
        Recording recording;
        try { recording = Recording.Read(path); }
        catch (ReplayFileException e)
        {
            output.WriteLine(e.Message);
            return 2;
        }
        var note = Path.ChangeExtension(path, ".catalogue");
        int port = File.Exists(note) && int.TryParse(File.ReadAllText(note).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) ? p : 0;
        PromotionServer server;
        try { server = PromotionServer.Start(port); }
        catch (System.Net.Sockets.SocketException e)
        {
            output.WriteLine($"The promotion server cannot listen on port {port} again ({e.Message}); the replay would fetch other answers");
            return 2;
        }
        using var _ = server;

        var log = new GameLog();
        using var store = recording.CreateStore(log);
        var world = new World(store, log);
        PointAdsAt(world, server.CatalogueUrl);
        GameScenes.Register(world.Scenes);
        if (recording.Host == "desktop") Plateful.Desktop.WindowlessDesktop.Install(world);
        var checks = new SoakChecks(world);
        using var replay = new Replayer(world, recording);
        while (replay.Step()) checks.Frame();
        checks.Detach();
        var result = replay.Finish(Summary(world, checks));
        output.WriteLine($"Replayed \"{path}\": {recording.Frames.ToString(CultureInfo.InvariantCulture)} frames, session seed {recording.Seed.ToString(CultureInfo.InvariantCulture)}");
        foreach (var line in checks.First) output.WriteLine("  " + line);
        output.WriteLine(checks.Total == 0 ? "The soak's checks find nothing" : $"The soak's checks find {checks.Total.ToString(CultureInfo.InvariantCulture)} problems");
        output.WriteLine(result.Verdict);
        return result.Matches && checks.Total == 0 ? 0 : 1;
    }

    /// <summary>Ads fetch from this server's catalogue in this world (and in its replay).</summary>
    public static void PointAdsAt(World world, string catalogueUrl) =>
        BuildSettings.Use(world, BuildSettings.Of(world).With("catalogueUrl", catalogueUrl));

    static double ManagedMiB()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
    }

    double Home => seconds.GetValueOrDefault(job.Scene);
    double Away => host.World.UnscaledTime - leftHomeAt;
    double leftHomeAt, awayBudget, arrivedAt;

    string Summary() => Summary(host.World, checks);

    /// <summary>How a recorded soak ends, told the same way by its replay.</summary>
    static string Summary(World world, SoakChecks checks) =>
        string.Create(CultureInfo.InvariantCulture, $"{world.FrameCount} frames, {checks.Total} problems found by the soak's checks");

    // ---------------------------------------------------------------- the store it starts from

    void SeedStore(SettingsFile store)
    {
        switch (rng.Next(3))
        {
            case 0: break; // a first start
            case 1:
                store.SetInt(Keys.PlayerMoney, rng.Next(0, 2000));
                foreach (var k in Kitchens.All) store.SetInt(k.UnlockKey, rng.Next(1, 16));
                store.SetInt(Keys.UserLevelAdvance, rng.Next(0, 24));
                break;
            default:
                // At the top of the range: a prize or a pack must not wrap the balance round.
                store.SetInt(Keys.PlayerMoney, int.MaxValue - rng.Next(0, 1000));
                foreach (var k in Kitchens.All) store.SetInt(k.UnlockKey, 15);
                break;
        }
    }

    // ---------------------------------------------------------------- playing

    void AfterFrame()
    {
        var w = host.World;
        var scene = w.Scenes.ActiveSceneName;
        TimeFrame(scene);
        seconds[scene] = seconds.GetValueOrDefault(scene) + host.FrameTime;
        if (scene != lastScene)
        {
            if (lastScene == job.Scene)
            {
                // Away about as long as the visit was (a start-up screen moves on in seconds, a menu is stayed in).
                leftHomeAt = w.UnscaledTime;
                awayBudget = 1 + rng.NextDouble() * Math.Min(30, 1.5 * (w.UnscaledTime - arrivedAt));
            }
            if (scene == job.Scene)
            {
                arrivedAt = w.UnscaledTime;
                arrivalObjects.Add(w.Objects.Count);
            }
            lastScene = scene;
        }
        checks.Frame();
        if (checks.FirstFrame >= 0 && recordUntil == long.MaxValue) recordUntil = w.FrameCount + FramesPastProblem;
        if (w.FrameCount == recordUntil) host.FinishRecording(Summary());
    }

    /// <summary>Times the frame just run (the step and the hand's look at it) and tells a slow one with its cause:
    /// a full collection, a scene load, and what it logged.</summary>
    void TimeFrame(string scene)
    {
        double ms = frameClock.Elapsed.TotalMilliseconds;
        int gen2 = GC.CollectionCount(2);
        string[] lines;
        lock (frameLines)
        {
            lines = frameLines.ToArray();
            frameLines.Clear();
        }
        if (frameClock.IsRunning && ms > SlowFrameMs)
        {
            slowFrames++;
            slowest = Math.Max(slowest, ms);
            if (slow.Count < SlowTold)
            {
                var causes = new List<string>();
                if (gen2 != collections) causes.Add("a full collection");
                if (scene != lastScene) causes.Add($"loading \"{scene}\"");
                if (lines.Length > 0) causes.Add("logging " + string.Join(" | ", lines.Select(GameLog.Value)));
                slow.Add(string.Create(CultureInfo.InvariantCulture,
                    $"frame {w(host)} in \"{scene}\": {ms:0.0} ms ({(causes.Count > 0 ? string.Join("; ", causes) : "cause unknown")})"));
            }
        }
        collections = gen2;
        frameClock.Restart();
        static long w(HeadlessHost h) => h.World.FrameCount;
    }

    void KitchenTurn()
    {
        var kitchenHand = new RandomHand(host, rng.Next(), AfterFrame);
        kitchenHand.Play(rng.Next(2, 12));
        kitchenGestures += kitchenHand.Gestures;
        // The screen's own controls and the keys too: pause, restart, the end panel's buttons, back.
        int extra = rng.Next(0, 3);
        for (int i = 0; i < extra; i++) hand.Gesture();
    }

    /// <summary>Back to the soak's own scene: a menu directly (as the command line opens it); a kitchen directly when it
    /// is the kitchen chosen last, else through kitchen selection and one of its open levels, as a player goes.</summary>
    void GoHome()
    {
        var kitchen = KitchenOf(job.Scene);
        if (kitchen == null) { Load(job.Scene); return; }
        bool chosen = host.World.Store.GetInt(Keys.FoodType) == kitchen.FoodType;
        if ((!chosen || rng.NextDouble() < 0.6) && ThroughSelection(kitchen)) return;
        // Opened directly, a kitchen scene plays by the kitchen last chosen: only when that is this one.
        if (chosen) Load(job.Scene);
    }

    void Load(string scene)
    {
        host.LoadScene(scene);
        hand.Wait(1);
    }

    bool ThroughSelection(KitchenInfo kitchen)
    {
        Load("selection1");
        if (!Press("Kitchen-" + kitchen.SelectionScene) || !WaitFor(kitchen.SelectionScene, 2)) return false;
        hand.Wait(2);
        var open = host.World.Objects.Where(o => !o.IsRemoved && int.TryParse(o.Name, NumberStyles.None, CultureInfo.InvariantCulture, out _) &&
                                                 o.GetComponent<UIButton>() is { ReactsToTouches: true }).ToList();
        if (open.Count == 0) return false;
        var level = open[rng.Next(open.Count)];
        return Press(level.Name) && WaitFor(kitchen.GameScene, 3);
    }

    bool Press(string name)
    {
        var button = host.World.FindAnyByName(name)?.GetComponent<UIButton>();
        if (button == null) return false;
        var r = button.VisibleRect();
        var at = new System.Numerics.Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        host.PointerDown(at);
        AfterFrame();
        host.PointerUp();
        AfterFrame();
        return true;
    }

    bool WaitFor(string scene, double limit)
    {
        for (double t = 0; t < limit && host.World.Scenes.ActiveSceneName != scene; t += host.FrameTime) hand.Wait(1);
        return host.World.Scenes.ActiveSceneName == scene;
    }
}
