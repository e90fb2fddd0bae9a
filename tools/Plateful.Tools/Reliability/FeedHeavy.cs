using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using WebUtility = System.Net.WebUtility;
using System.Text;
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

    public static readonly string[] Cases =
        { "attributes", "entries", "long-name", "pictures-png", "pictures-png16", "pictures-jpeg", "redirect-loop", "silent-server" };

    static bool Pictures(string c) => c.StartsWith("pictures-", StringComparison.Ordinal);

    /// <summary>Runs every case (the picture cases twice: then offline from their store) and gives a row each.</summary>
    public static List<ReliabilityRow> RunAll(ReliabilityOptions options, Action<string> say)
    {
        var folder = Path.Combine(options.Out, "feeds-heavy");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        double seconds = options.Long ? 120 : 20;
        MakePictures(folder);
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

    // ---------------------------------------------------------------- the pictures, made once by the command

    static string PicturePath(string folder, string kind) => Path.Combine(folder, kind + (kind == "jpeg" ? ".jpg" : ".png"));

    /// <summary>4096x4096 pictures within the 8 MiB cap: a smooth PNG (about 130 KB), a 16-bit PNG and a JPEG of noise.</summary>
    static void MakePictures(string folder)
    {
        const int side = Texture.MaxSide;
        // Stripes that repeat within a row, so the compressor finds them (a row is longer than its window).
        File.WriteAllBytes(PicturePath(folder, "png"), Png(side, 8, (x, y, c) => c switch { 0 => x % 256, 1 => y % 256, 2 => 128, _ => 255 }));
        File.WriteAllBytes(PicturePath(folder, "png16"), Png(side, 16, (x, y, c) => c switch { 0 => x % 256 * 257, 1 => y % 256 * 257, 2 => 0x8000, _ => 0xFFFF }));
        var noise = new byte[side * side * 4];
        new Random(5).NextBytes(noise);
        for (int i = 3; i < noise.Length; i += 4) noise[i] = 255;
        using var jpeg = File.Create(PicturePath(folder, "jpeg"));
        new StbImageWriteSharp.ImageWriter().WriteJpg(noise, side, side, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, jpeg, 50);
    }

    /// <summary>An RGBA PNG of that bit depth, its rows made and compressed one at a time.</summary>
    static byte[] Png(int side, int bits, Func<int, int, int, int> value)
    {
        int bytes = bits / 8;
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + side * 4 * bytes];
            for (int y = 0; y < side; y++)
            {
                for (int x = 0; x < side; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int v = value(x, y, c), at = 1 + (x * 4 + c) * bytes;
                        if (bytes == 2) BinaryPrimitives.WriteUInt16BigEndian(row.AsSpan(at), (ushort)v);
                        else row[at] = (byte)v;
                    }
                zs.Write(row);
            }
        }
        var png = SampleContent.Png(side, side, z.ToArray());
        png[24] = (byte)bits;   // the header's bit depth
        // The header's checksum covers the bit depth: write it again.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc(png.AsSpan(12, 17)));
        return png;
    }

    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    // ---------------------------------------------------------------- one case, in its worker process

    /// <summary>Plays the case (see the class) and measures it.</summary>
    public static HeavyOutcome Play(FeedJob job)
    {
        string name = job.Heavy!;
        using var server = PromotionServer.Start();
        var notes = new List<string>();
        Install(server, name, job.Folder);
        if (job.Offline) server.SetFault("*", Fault.Reset);
        SceneSoak.PointAdsAt(server.CatalogueUrl);

        var log = new GameLog { Capture = false };
        long exceptions = 0;
        log.LineWritten += line => { if (SoakChecks.IsException(line)) Interlocked.Increment(ref exceptions); };
        var storePath = Path.Combine(job.Folder, name + ".data", "settings.db");
        Directory.CreateDirectory(Path.GetDirectoryName(storePath)!);
        var judge = new FrameJudge();
        using (var host = new HeadlessHost(GameScenes.Register, SettingsFile.Open(storePath, log), log: log))
        {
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

    /// <summary>The case's catalogue (and pictures, redirects or faults) on the server.</summary>
    static void Install(PromotionServer server, string name, string folder)
    {
        string sample = SampleContent.Catalogue(server.BaseUrl);
        switch (name)
        {
            case "attributes":
            {
                // 90,000 attributes on the root, about 1 MB.
                var sb = new StringBuilder("<data");
                for (int i = 0; i < 90_000; i++) sb.Append(" a").Append(i.ToString(CultureInfo.InvariantCulture)).Append("=\"1\"");
                sb.Append('>');
                server.PutText(SampleContent.CataloguePath, sample.Replace("<data>", sb.ToString()));
                break;
            }
            case "entries":
            {
                // 20,000 entries in 1 MiB: as many of each kind, every one a real game of the sample.
                var entries = sample.Split('\n').Where(l => l.TrimStart().StartsWith("<game", StringComparison.Ordinal)).ToList();
                var sb = new StringBuilder("<data>\n");
                for (int i = 0; sb.Length < (1 << 20) - 4096 && i < 20_000; i++) sb.Append(entries[i % entries.Count]).Append('\n');
                sb.Append("</data>\n");
                server.PutText(SampleContent.CataloguePath, sb.ToString());
                break;
            }
            case "long-name":
                server.PutText(SampleContent.CataloguePath, sample.Replace("<name>Donut Dash</name>", "<name>" + new string('W', 900_000) + "</name>"));
                break;
            case "pictures-png" or "pictures-png16" or "pictures-jpeg":
            {
                string kind = name["pictures-".Length..];
                var bytes = File.ReadAllBytes(PicturePath(folder, kind));
                string path = "/huge/" + kind + (kind == "jpeg" ? ".jpg" : ".png");
                server.Put(path, bytes, kind == "jpeg" ? "image/jpeg" : "image/png");
                // Every picture address of every role: the more-games posters, the banners, the big ad, the exit ads.
                var text = System.Text.RegularExpressions.Regex.Replace(sample, "<img>[^<]*</img>", $"<img>{WebUtility.HtmlEncode(server.Url(path))}</img>");
                server.PutText(SampleContent.CataloguePath, text);
                break;
            }
            case "redirect-loop":
                server.Redirect(SampleContent.CataloguePath, "/loop/a");
                server.Redirect("/loop/a", "/loop/b");
                server.Redirect("/loop/b", "/loop/a");
                break;
            case "silent-server":
                server.SetFault("*", Fault.Hang);
                break;
            default:
                throw new ArgumentException($"no heavy feed case \"{name}\"");
        }
    }
}
