using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Ads;
using Plateful.PromoServer;

namespace Plateful.Tools.Reliability;

/// <summary>What one heavy feed case did to the game: its longest frames, the process's peak memory, the store's
/// size and how hard the game knocked at the server.</summary>
public sealed record HeavyOutcome(
    string Case, bool Offline, double Seconds, long Frames, double LongestFrameMs, double SlowestCountedMs, double MostWorkMs,
    long FramesOver, string LastOver, double PeakRssMiB, long StoreBytes, int Requests, int MostConnections, long Exceptions,
    int Downloads, List<string> Notes)
{
    public bool Passed(double seconds) => Problems(seconds).Count == 0;

    /// <summary>What failed, in words: a frame the game held too long, memory or store past their budgets, a
    /// server knocked at without pause.</summary>
    public List<string> Problems(double seconds)
    {
        var p = new List<string>();
        if (FramesOver > 0) p.Add($"{FramesOver} frames over {FeedHeavy.FrameBudgetMs} ms (the last {LastOver})");
        if (PeakRssMiB > FeedHeavy.PeakBudgetMiB) p.Add($"peak memory {PeakRssMiB:0} MiB, over {FeedHeavy.PeakBudgetMiB:0}");
        if (StoreBytes > FeedHeavy.StoreBudgetBytes) p.Add($"the store is {StoreBytes / 1e6:0.0} MB, over {FeedHeavy.StoreBudgetBytes / 1e6:0.0}");
        if (MostConnections > WebRequest.MaxPerHost) p.Add($"{MostConnections} connections at once, over {WebRequest.MaxPerHost}");
        if (Requests > FeedHeavy.RequestsPerSecond * seconds + 20) p.Add($"{Requests} requests in {seconds:0} s: no back-off");
        if (Exceptions > 0) p.Add($"{Exceptions} exceptions logged");
        p.AddRange(Notes);
        return p;
    }
}

/// <summary>
/// The feed family's heavy cases: catalogues and pictures within every size cap that used to freeze the game, slow
/// it to a crawl or take it past a gigabyte (a root with 90,000 attributes, 20,000 entries, a 900,000-character name,
/// a 4096x4096 picture for every promotion role as PNG, 16-bit PNG and noise JPEG), a redirect loop and a silent
/// server. Each is played in a process of its own, as a player meets it: start-up, the main menu, Career &amp; Shop
/// and back, the quit question's exit ads, a kitchen with its pause presses, the menu again, paced in real time at
/// 50 frames a second against the promotion server on loopback; the picture cases then start again offline from
/// the store they left. Judged on the longest frame, the process's peak memory (every thread), the store's size,
/// and the requests the server saw.
/// </summary>
public static class FeedHeavy
{
    public const double FrameBudgetMs = FrameJudge.BudgetMs, PeakBudgetMiB = 400;
    public const long StoreBudgetBytes = 6_000_000;
    /// <summary>More requests than this a second (plus a start) is knocking without pause: a redirect loop used to
    /// make 23 a second, and every hop is a request.</summary>
    public const double RequestsPerSecond = 4;

    public static IReadOnlyList<string> Cases => HeavyContent.Cases;

    static bool Pictures(string c) => c.StartsWith("pictures-", StringComparison.Ordinal);

    /// <summary>Runs every case (the picture cases twice: then offline from their store) and gives a row each.</summary>
    public static List<ReliabilityRow> RunAll(ReliabilityOptions options, Action<string> say)
    {
        var folder = Path.Combine(options.Out, "feeds-heavy");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        double seconds = options.Long ? 120 : 20;
        HeavyContent.MakePictures(folder);
        var timeout = TimeSpan.FromSeconds(seconds * 2 + 60);
        var first = Cases.Select(c => new FeedJob(options.Seed, 0, 0, folder, c, seconds)).ToList();
        var answers = Workers.RunAll(Workers.FeedCommand, Workers.FeedPrefix, first.Select(j => JsonSerializer.Serialize(j)).ToList(), options.Jobs, timeout);
        var again = first.Where(j => Pictures(j.Heavy!)).Select(j => j with { Offline = true, Seconds = Math.Min(seconds, 10) }).ToList();
        var offline = Workers.RunAll(Workers.FeedCommand, Workers.FeedPrefix, again.Select(j => JsonSerializer.Serialize(j)).ToList(), options.Jobs, timeout);

        var rows = new List<ReliabilityRow>();
        for (int i = 0; i < first.Count; i++)
        {
            var o = Outcome(answers[i]);
            var job = first[i];
            int k = again.FindIndex(j => j.Heavy == job.Heavy);
            var next = k >= 0 ? Outcome(offline[k]) : null;
            var problems = o == null ? new List<string> { Died(answers[i]) } : o.Problems(job.Seconds);
            if (k >= 0) problems.AddRange(next == null ? new List<string> { "next start offline: " + Died(offline[k]) } : next.Problems(again[k].Seconds).Select(p => "next start offline: " + p));
            string figures = o == null ? problems[0] : Figures(o) + (next == null ? "" : $"; next start offline: longest frame {F(next.LongestFrameMs)} ms, peak {F(next.PeakRssMiB, "0")} MiB");
            if (problems.Count > 0)
                say($"heavy feed \"{job.Heavy}\" FAILED:\n  " + string.Join("\n  ", problems) +
                    $"\n  again: reliability --only feeds (the heavy cases run with the malformed ones)");
            rows.Add(new ReliabilityRow("feed: " + job.Heavy, $"{F(job.Seconds, "0")} s", problems.Count == 0, figures));
        }
        Directory.Delete(folder, recursive: true);
        return rows;
    }

    static string Died(Workers.Answer a) => $"the case's process {(a.TimedOut ? "hung" : $"ended with {a.Exit}")}; its last lines:\n    " + a.Tail.Replace("\n", "\n    ");

    static HeavyOutcome? Outcome(Workers.Answer a) => a.Line == null ? null : FeedOutcome.FromJson(a.Line)?.Heavy;

    static string F(double x, string format = "0.0") => x.ToString(format, CultureInfo.InvariantCulture);

    static string Figures(HeavyOutcome o) =>
        $"longest frame {F(o.LongestFrameMs)} ms (game's {F(o.SlowestCountedMs)} ms, most work {F(o.MostWorkMs)} ms, {o.FramesOver} over {F(FrameBudgetMs, "0")}); " +
        $"peak {F(o.PeakRssMiB, "0")} MiB; store {F(o.StoreBytes / 1e6, "0.00")} MB; {o.Requests} requests, at most {o.MostConnections} at once; " +
        $"{o.Downloads} catalogue downloads";

    // ---------------------------------------------------------------- one case, in its worker process

    /// <summary>Plays the case (see the class) and measures it.</summary>
    public static HeavyOutcome Play(FeedJob job)
    {
        string name = job.Heavy!;
        using var server = PromotionServer.Start();
        var notes = new List<string>();
        HeavyContent.Install(server, name, job.Folder);
        if (job.Offline) server.SetFault("*", Fault.Reset);

        var log = new GameLog { Capture = false };
        long exceptions = 0;
        log.LineWritten += line => { if (SoakChecks.IsException(line)) Interlocked.Increment(ref exceptions); };
        var storePath = Path.Combine(job.Folder, name + ".data", "settings.db");
        Directory.CreateDirectory(Path.GetDirectoryName(storePath)!);
        var judge = new FrameJudge();
        using (var host = new HeadlessHost(GameScenes.Register, SettingsFile.Open(storePath, log), log: log))
        {
            SceneSoak.PointAdsAt(host.World, server.CatalogueUrl);
            host.World.Services.UrlOpener = _ => { };
            var clock = Stopwatch.StartNew();
            void Until(double at)
            {
                while (clock.Elapsed.TotalSeconds < Math.Min(at, job.Seconds))
                {
                    var frame = Stopwatch.GetTimestamp();
                    judge.Step(host);
                    var left = TimeSpan.FromMilliseconds(20) - Stopwatch.GetElapsedTime(frame);
                    if (left > TimeSpan.Zero) Thread.Sleep(left);
                }
            }
            double T(double share) => job.Seconds * share;

            host.LoadScene("Startup");
            Until(1);
            host.LoadScene("menu");
            Until(T(0.2));
            // Career & Shop by the pointer (the big ad in the way only once its picture is there), and back.
            if (host.World.FindAnyByName("CareerShopButton") is { } career && career.GetComponent<UIButton>() is { } b)
            {
                Ads.Close(host);
                host.Tap(b.ScreenRect().Center);
                Until(T(0.2) + 1.5);
                if (host.World.FindAnyByName("BigAdPanel") is { ActiveInHierarchy: true }) host.PressKey(Key.Escape);
            }
            Until(T(0.3));
            host.LoadScene("menu");
            Until(T(0.35));
            Ads.Close(host);
            host.PressKey(Key.Escape);      // the quit question and its exit ads
            Until(T(0.45));
            host.PressKey(Key.Escape);
            host.LoadScene("Game-vx");
            for (double at = 0.55; at < 0.85; at += 0.1)
            {
                Until(T(at));
                Ads.Close(host);
                if (host.World.FindAnyByName("PauseBtn") is { } pause) host.Tap(host.ScreenPointOf(pause));
                Until(T(at + 0.04));
                Ads.Close(host);
                host.PressKey(Key.P);
            }
            Until(T(0.9));
            host.LoadScene("menu");
            Until(job.Seconds);
            int downloads = CatalogueFeed.Of(host.World).Downloads;
            long store = StoreBytes(storePath);
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            return new HeavyOutcome(name, job.Offline, job.Seconds, judge.Frames, judge.Longest, judge.Slowest, judge.MostWork, judge.Over, judge.LastOver,
                self.PeakWorkingSet64 / 1048576.0, store, server.Requests.Count, server.MostActive, Interlocked.Read(ref exceptions), downloads, notes);
        }
    }

    static long StoreBytes(string path) =>
        new[] { "", "-wal", "-shm" }.Select(s => new FileInfo(path + s)).Where(f => f.Exists).Sum(f => f.Length);

    /// <summary>Full-window ads are closed as a player closes them, so the play goes on.</summary>
    static class Ads
    {
        public static void Close(HeadlessHost host)
        {
            if (host.World.FindAnyByName("HouseAdOverlay") is { IsRemoved: false }) host.PressKey(Key.Escape);
        }
    }
}
