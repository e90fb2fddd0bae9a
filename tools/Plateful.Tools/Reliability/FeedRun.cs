using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Ads;
using Plateful.PromoServer;

namespace Plateful.Tools.Reliability;

/// <summary>A run of generated cases, <see cref="First"/> to First + Count - 1, of one seed; or one of the heavy
/// cases (<see cref="Heavy"/>, see <see cref="FeedHeavy"/>) played for <see cref="Seconds"/>, online or offline.</summary>
public sealed record FeedJob(int Seed, int First, int Count, string Folder, string? Heavy = null, double Seconds = 0, bool Offline = false);

/// <summary>What a run of cases found. Memory in MiB (the least the run held after a collection, over its first half and
/// over its second: what the current case shows comes and goes, a leak raises the floor), frame times in milliseconds.</summary>
public sealed record FeedOutcome(
    int FirstCase, int Cases, long Pictures, long Exceptions, long RefusedOpened, long WebOpened, long Refusals,
    long FramesOver, long MachineFrames, double SlowestFrameMs, double ManagedEarlyMiB, double ManagedLateMiB, double PeakRssMiB, List<string> First, List<double> ManagedLooksMiB,
    HeavyOutcome? Heavy = null)
{
    public string ToJson() => JsonSerializer.Serialize(this);

    public static FeedOutcome? FromJson(string json) => JsonSerializer.Deserialize<FeedOutcome>(json);

    public bool MemoryGrew => ManagedLateMiB > FeedRun.MemoryCeilingMiB || ManagedLateMiB - ManagedEarlyMiB > FeedRun.MemorySlackMiB;

    public long Problems => Exceptions + RefusedOpened + FramesOver + (MemoryGrew ? 1 : 0);
}

/// <summary>
/// Serves generated catalogues and pictures to the game's loaders over loopback HTTP, one case after another in one
/// world, as a long session meets them: the ad controller and promotion banners of the first scene stay; each case
/// loads the main menu again (its more-games panel, big ad loader and exit ads read the catalogue), asks the house
/// network for a banner and an interstitial, runs frames until the answers are in, then presses every control that
/// opens a link and shows the interstitial and presses it too. Checked: no exception (escaping or logged), no link
/// given to the platform that is not an http or https address with a host, no frame longer than
/// <see cref="FrameBudgetMs"/>, and managed memory bounded over the run.
/// </summary>
public sealed class FeedRun
{
    public const string CasePrefix = "CASE ";
    /// <summary>A frame that takes longer than this waited for something it should not have.</summary>
    public const double FrameBudgetMs = FrameJudge.BudgetMs;
    public const double MemoryCeilingMiB = 600;
    /// <summary>Growth of the floor, measured with only small pictures on show, that is not a leak.</summary>
    public const double MemorySlackMiB = 32;
    /// <summary>Looks at memory over a run.</summary>
    const int Samples = 10;
    /// <summary>Frames each case runs at least: the promotion pictures' attempts wait 1.5 s of game time.</summary>
    const int MinFrames = 120;
    static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(2);
    const int Kept = 12;

    static readonly string[] LinkControls = { "SmallAd", "ExitAd", "ExitAd2", "ExitAd3", "GameImage" };

    readonly FeedJob job;
    readonly TextWriter progress;
    readonly List<string> first = new();
    readonly List<string> caseLines = new();
    readonly object gate = new();
    long pictures, exceptions, refusedOpened, webOpened, refusals;
    readonly FrameJudge frames = new();

    public FeedRun(FeedJob job, TextWriter progress)
    {
        this.job = job;
        this.progress = progress;
    }

    /// <summary>True for what may be handed to the platform's browser: an http or https address with a host, told
    /// apart here without the engine's own parser.</summary>
    public static bool IsWebAddress(string url)
    {
        string rest;
        if (url.StartsWith("https://", StringComparison.Ordinal)) rest = url[8..];
        else if (url.StartsWith("http://", StringComparison.Ordinal)) rest = url[7..];
        else return false;
        if (rest.Length == 0 || rest[0] is '/' or '\\' or '?' or '#') return false;
        foreach (char c in url) if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '<' or '>' or '"' or '`') return false;
        return true;
    }

    public FeedOutcome Run()
    {
        if (job.Heavy != null)
            return new FeedOutcome(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, new List<string>(), new List<double>(), FeedHeavy.Play(job));
        Directory.CreateDirectory(job.Folder);
        using var server = PromotionServer.Start();
        var generator = new FeedGenerator(job.Seed, server.BaseUrl);
        server.PutText(FeedGenerator.CataloguePath, "<data/>");

        var log = new GameLog { Capture = false };
        // A data folder of its own: one store per folder, as the game's lock wants.
        var dataDir = Path.Combine(job.Folder, $"feed-{job.Seed.ToString(CultureInfo.InvariantCulture)}-{job.First.ToString(CultureInfo.InvariantCulture)}.data");
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        var storePath = Path.Combine(dataDir, "settings.db");
        var host = new HeadlessHost(GameScenes.Register, SettingsFile.Open(storePath, log), log: log);
        SceneSoak.PointAdsAt(host.World, server.Url(FeedGenerator.CataloguePath));
        var opened = new List<string>();
        host.World.Services.UrlOpener = url => { lock (gate) opened.Add(url); };
        log.LineWritten += line =>
        {
            lock (gate) { caseLines.Add(line); frameLines.Add(line); }
        };

        // The first scene's pieces that outlive loads: the ad controller (with the house network) and the banners.
        host.LoadScene("Startup");
        Frames(host, 30);
        var samples = new List<(int At, double MiB)>();
        int every = Math.Max(1, job.Count / Math.Clamp(job.Count / 100, 2, Samples));
        var previous = new List<string>();
        try
        {
            for (int i = 0; i < job.Count; i++)
            {
                int index = job.First + i;
                progress.WriteLine(CasePrefix + index.ToString(CultureInfo.InvariantCulture));
                progress.Flush();
                var c = generator.Case(index);
                foreach (var p in previous) server.Remove(p);
                previous.Clear();
                Install(server, c, previous);
                lock (gate) { caseLines.Clear(); opened.Clear(); }
                // The platform's record of opened links is this harness's to empty: it keeps every one (huge ones too).
                host.World.Services.OpenedUrls.Clear();
                try { Play(host, server); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    exceptions++;
                    Note(c, $"escaped: {e.GetType().Name}: {e.Message}");
                }
                Check(c, opened);
                if ((i + 1) % every == 0 && i + 1 < job.Count) samples.Add((i, Measured(host, server, generator, previous)));
            }
        }
        finally
        {
            samples.Add((job.Count - 1, Measured(host, server, generator, previous)));
            host.Dispose();
            Directory.Delete(dataDir, recursive: true);
        }
        using var self = Process.GetCurrentProcess();
        return new FeedOutcome(job.First, job.Count, pictures, exceptions, refusedOpened, webOpened, refusals, frames.Over, frames.Machine, frames.Slowest,
            samples.Where(x => x.At < job.Count / 2).Select(x => x.MiB).DefaultIfEmpty(samples[0].MiB).Min(),
            samples.Where(x => x.At >= job.Count / 2).Min(x => x.MiB), self.PeakWorkingSet64 / 1048576.0, first, samples.Select(x => Math.Round(x.MiB, 1)).ToList());
    }

    /// <summary>
    /// Managed memory with nothing large on show: the small catalogue, until the house network has taken each of its
    /// games (so it keeps only those) and every promotion picture has tried again (they do every 35 s of game time),
    /// then once every answer is in and handled.
    /// </summary>
    double Measured(HeadlessHost host, PromotionServer server, FeedGenerator generator, List<string> paths)
    {
        foreach (var p in paths) server.Remove(p);
        paths.Clear();
        Install(server, generator.Neutral(), paths);
        host.LoadScene("menu");
        var ads = GoogleAdMobController.Instance;
        for (int k = 0; k < HouseAdNetwork.KeptPictures; k++)
        {
            ads?.RequestBannerAd();
            ads?.RequestAndLoadInterstitialAd();
            Settle(host, server);
        }
        for (int frame = 0; frame < 2000; frame++)
        {
            Frame(host);
            if (frame % 100 == 0) Settle(host, server);
        }
        Settle(host, server);
        return ManagedMiB();
    }

    /// <summary>Frames until no answer is in flight: every request fetched, decoded and handed to the frame loop.</summary>
    void Settle(HeadlessHost host, PromotionServer server)
    {
        var quiet = Stopwatch.StartNew();
        var limit = Stopwatch.StartNew();
        while (quiet.ElapsedMilliseconds < 20 && limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (server.Active > 0 || WebRequest.InFlight > 0) quiet.Restart();
            Thread.Sleep(2);
            Frame(host);
        }
    }

    static double ManagedMiB()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
    }

    void Install(PromotionServer server, FeedCase c, List<string> paths)
    {
        foreach (var p in c.Pictures)
        {
            server.Put(p.Path, p.Body, p.ContentType, p.DeclareLength);
            server.SetFault(p.Path, p.Fault);
            paths.Add(p.Path);
            pictures++;
        }
        server.Put(c.Catalogue.Path, c.Catalogue.Body, c.Catalogue.ContentType, c.Catalogue.DeclareLength);
        server.SetFault(c.Catalogue.Path, c.Catalogue.Fault);
    }

    /// <summary>The menu again, the house network asked for ads, frames until the answers are in, then every link pressed.</summary>
    void Play(HeadlessHost host, PromotionServer server)
    {
        var w = host.World;
        host.LoadScene("menu");
        var ads = GoogleAdMobController.Instance;
        ads?.RequestBannerAd();
        ads?.RequestAndLoadInterstitialAd();
        var clock = Stopwatch.StartNew();
        var quietSince = Stopwatch.StartNew();
        for (int frame = 0; ; frame++)
        {
            Frame(host);
            if (server.Active > 0) quietSince.Restart();
            if (frame >= MinFrames && quietSince.ElapsedMilliseconds >= 5) break;
            if (clock.Elapsed > CaseLimit) break;
            if (frame % 8 == 0) Thread.Sleep(1);
        }

        // Every control that opens a link, as a press would; the more-games panel also past its own list's end.
        foreach (var o in w.Objects.ToList())
        {
            if (o.IsRemoved || o.GetComponent<UIButton>() is not { } b) continue;
            bool promo = LinkControls.Contains(o.Name) || (o.Name == "Play" && o.Parent?.Name.StartsWith("Slot", StringComparison.Ordinal) == true);
            if (promo) b.OnClick?.Invoke();
        }
        if (w.FindComponent<MoreGameControl>() is { } more)
            for (int n = -1; n <= (more.xmlldr?.moreGames1.Count ?? 0); n++) more.ShowMoreGame(n);

        // The interstitial, if one filled: shown at the next frame, then pressed and closed.
        ads?.ShowInterstitialAd();
        Frames(host, 2);
        foreach (var name in new[] { "HouseAdOverlay", "HouseAdBanner" })
            foreach (var root in w.Objects.Where(o => o.Name == name && !o.IsRemoved).ToList())
                foreach (var b in Buttons(root).Where(b => b.Object.Name != "Close"))
                    b.OnClick?.Invoke();
        host.PressKey(Key.Escape);
        Frames(host, 5);
    }

    static IEnumerable<UIButton> Buttons(SceneObject root)
    {
        if (root.GetComponent<UIButton>() is { } b) yield return b;
        foreach (var c in root.Children)
            foreach (var x in Buttons(c)) yield return x;
    }

    void Frames(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++) Frame(host);
    }

    /// <summary>Runs one frame and judges its length (see <see cref="FrameJudge"/>), keeping what was logged in it.</summary>
    void Frame(HeadlessHost host)
    {
        lock (gate) frameLines.Clear();
        if (frames.Step(host)) lock (gate) lastSlowLines = string.Join(" | ", frameLines.Take(6));
    }

    readonly List<string> frameLines = new();
    string lastSlowLines = "";

    long framesOverSeen;

    void Check(FeedCase c, List<string> opened)
    {
        List<string> lines, urls;
        lock (gate) { lines = caseLines.ToList(); urls = opened.ToList(); }
        foreach (var l in lines)
        {
            if (SoakChecks.IsException(l)) { exceptions++; Note(c, "logged: " + l); }
            if (l.StartsWith("Not opening ", StringComparison.Ordinal)) refusals++;
        }
        foreach (var u in urls)
        {
            if (IsWebAddress(u)) webOpened++;
            else { refusedOpened++; Note(c, $"opened \"{u}\""); }
        }
        if (frames.Over > framesOverSeen)
        {
            Note(c, $"{(frames.Over - framesOverSeen).ToString(CultureInfo.InvariantCulture)} frames over {FrameBudgetMs} ms (the last {frames.LastOver}, logging: {lastSlowLines})");
            framesOverSeen = frames.Over;
        }
    }

    void Note(FeedCase c, string what)
    {
        if (first.Count < Kept) first.Add($"{c.Describe()}: {what}");
    }
}
