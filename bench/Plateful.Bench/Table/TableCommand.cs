/*
 * Measures one kitchen scene in many ways, turns each result into a Row and prints them all
 * together at the end. Run does this in sequence: it picks the scene, then starts other programs
 * through ChildRun or calls the in-process measurements. Child and Parse read a figure back as
 * JSON from a child's result line, while Pairs alternates game and bare runs that StartRow and
 * MemoryRow reduce to medians. BenchPaths.Find locates the built programs, and Published returns a
 * copy of those paths pointing at freshly published ones. Spinner keeps busy processes alive
 * during the frame-interval figure. The order matters: the antialiasing found first feeds the
 * pacing and tour runs, and the tour results are used again for the scene-change rows.
 */
using System.Globalization;
using System.Text.Json;

namespace Plateful.Bench.Table;

/// <summary>
/// The one command for the game's performance figures: every comparison against its baseline run on this machine
/// in the same call (pairs of processes in turn, or alternating blocks inside one process), medians quoted, the
/// spread beside them, and one table at the end with the ratios first.
/// </summary>
internal static class TableCommand
{
    public const string Usage = """
        table [--runs N] [--pacing-seconds S] [--load N] [--quick]
          --runs N            process pairs for start-up and memory (default 7, each after one pair not counted)
          --pacing-seconds S  seconds of frames for the frame-interval figure, game and bare each (default 16)
          --load N            N busy processes running while the frame intervals are measured (default 0)
          --quick             fewer runs and rounds, for trying the command out
        Needs a display (xvfb-run -a on a machine without one).
        """;

    /// <summary>
    /// Numbers sent to child processes are formatted with this culture because WindowChildren.Run
    /// parses them with the invariant one. Under a culture with a decimal comma, 2.5 seconds would
    /// otherwise be sent as "2,5" and misread.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 2 for an unknown option, 1 when there is no display and 0 once the table is printed.
    /// A missing or malformed option value, or a child that fails, leaves as an exception instead.
    /// </summary>
    public static int Run(string[] args)
    {
        // rounds has no option of its own; only --quick changes it. It counts the measured rounds
        // of the drawn-frame figure, and the child adds one warm-up round before them.
        int runs = 7, load = 0, rounds = 15;
        double pacingSeconds = 16;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index forward, so the value is consumed here and not read as
            // the next option. An option in last place has no value and throws.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(a + " needs a value");
            switch (a)
            {
                // Values outside the range are pulled to its nearest end rather than refused: 0
                // runs becomes 1, 200 becomes 50. At least one counted pair is needed, since the
                // medians of an empty list are NaN.
                case "--runs": runs = Math.Clamp(int.Parse(Next(), Inv), 1, 50); break;
                case "--pacing-seconds": pacingSeconds = Math.Clamp(double.Parse(Next(), Inv), 2, 600); break;
                case "--load": load = Math.Clamp(int.Parse(Next(), Inv), 0, 64); break;
                // Options apply from left to right, so "--quick --runs 9" makes 9 runs while
                // "--runs 9 --quick" makes 3.
                case "--quick": runs = 3; rounds = 5; pacingSeconds = 4; break;
                default:
                    Console.Error.WriteLine("unknown option " + a);
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        // Checked before anything is measured, because the window figures come in the middle of a
        // long run and would fail only then.
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("No display: run the table under xvfb-run -a");
            return 1;
        }

        var paths = BenchPaths.Find();
        // Rows are printed in the order they are added here. Notes are collected apart and printed
        // above the table.
        var rows = new List<Row>();
        var notes = new List<string>();
        void Say(string s) => Console.WriteLine(s);

        Say($"Plateful bench table: {Environment.ProcessorCount} processors, load average {WindowChildren.LoadAverage():F1} at the start");
        // Found without a window, by opening each kitchen in this process. The same scene then
        // serves the drawn frame, pacing, start-up, memory, logic and level figures, so their rows
        // describe one workload.
        var (scene, items) = BenchKitchens.Busiest();
        Say($"Busiest kitchen: {scene} ({items} things drawn after {BenchKitchens.WarmFrames} frames)");
        // A fresh name for each call, so caches left by an earlier table cannot speed up this one.
        // The published programs and the tour and level caches go under it too, and it is deleted
        // just before printing.
        var dataDir = Path.Combine(Path.GetTempPath(), "plateful-bench-data-" + Guid.NewGuid().ToString("N"));
        string gameMsaa = GameAntialiasing(paths, dataDir);
        Say($"The game's antialiasing here: {gameMsaa}");

        // ---- drawn frame, with and without antialiasing
        foreach (var msaa in new[] { "off", "on" })
        {
            Say($"Drawn frame, antialiasing {msaa}...");
            // Antialiasing is fixed when a window opens, so each setting needs a child process of
            // its own.
            var d = Child<WindowChildren.DrawResult>(paths, "draw", "--scene", scene, "--msaa", msaa, "--rounds", rounds.ToString(Inv));
            // This ratio is the quotient of the two quoted medians, taken over all counted frames.
            // The spread comes from the per-round ratios instead, so it shows how steady the
            // comparison was from round to round.
            rows.Add(new Row($"Kitchen frame, {(msaa == "on" ? "4x MSAA" : "no AA")}: game / bare raylib", d.Ratio, "x",
                Ms(d.GameMs), Ms(d.BareMs), "<= 1.00x", d.RatioSpread));
            if (msaa == "off") notes.Add($"Frame: {d.Meshes} meshes, {d.Texts} 3D texts and {d.Controls} controls; the bare program draws each mesh and baked text with one DrawMesh.");
        }

        // ---- frame pacing at 50 fps
        Say($"Frame intervals at 50 fps ({pacingSeconds:F0} s each{(load > 0 ? $", {load} busy processes" : "")})...");
        // ToList starts the busy processes now. Left lazy, the query would first run in the
        // finally block, after the measurement it is meant to load.
        var spinners = Enumerable.Range(0, load).Select(_ => Spinner.Start(paths)).ToList();
        WindowChildren.PacingResult p;
        // The seconds apply to each side: the child splits them into four alternating blocks, so
        // 16 means four blocks of 4 s for the game and four for the bare program, about 32 s in
        // all. The finally stops the busy processes even when the child fails, so they cannot
        // disturb later figures.
        try { p = Child<WindowChildren.PacingResult>(paths, "pacing", "--scene", scene, "--msaa", gameMsaa, "--seconds", pacingSeconds.ToString(Inv)); }
        finally { foreach (var s in spinners) s.Stop(); }
        // The arrays hold p50, p95, p99 and the maximum, so index 2 is p99. There is one
        // measurement and no repeats, hence NaN as the spread, which Print shows as an empty cell.
        rows.Add(new Row("Frame interval p99 at 50 fps: game / bare", p.Game[2] / p.Bare[2], "x", Ms(p.Game[2]), Ms(p.Bare[2]), "<= 1.00x", double.NaN));

        // ---- start-up and memory: whole processes in turn
        // As players get them: both programs published with precompiled code; then the plain build as it stands.
        Say("Publishing the game and the bare window...");
        // From here on, shipped names the published programs and paths the plain build; passing
        // the wrong one would silently change what a row measures.
        var shipped = paths.Published(Path.Combine(dataDir, "published"));
        var startup = Pairs(runs, () => Game(shipped, dataDir, "Startup", 1), () => Bare(shipped, 1));
        rows.Add(StartRow("First frame, start-up scene: game / bare window (published)", startup));
        var kitchenStart = Pairs(runs, () => Game(shipped, dataDir, scene, 1), () => Bare(shipped, 1));
        rows.Add(StartRow($"First frame, {scene}: game / bare window (published)", kitchenStart));
        // Integer division with a floor of three: the default 7 runs give 3 counted pairs, 9 give
        // 4. Three is the smallest count whose median can ignore one outlier.
        var plainStart = Pairs(Math.Max(3, runs / 2), () => Game(paths, dataDir, scene, 1), () => Bare(paths, 1));
        rows.Add(StartRow($"First frame, {scene}: game / bare window (build)", plainStart));
        var memory = Pairs(Math.Max(3, runs / 2), () => Game(shipped, dataDir, scene, 300), () => Bare(shipped, 300));
        // Both sides ran 300 frames, so the difference compares memory after the same number of
        // frames rather than at the first one.
        rows.Add(MemoryRow($"Peak memory, {scene} 300 frames: game - bare window", memory));
        Say("A tour of every scene...");
        var tourCache = Path.Combine(dataDir, "tour-cache");
        // These are the longest runs, so a third of the pairs is used: 7 runs give 2 counted
        // tours. The results are kept because the same output supplies both the memory row and the
        // scene-change rows further down.
        var tours = Pairs(Math.Max(1, runs / 3), () => ChildRun.Run(shipped.Tour, new[] { "--msaa", gameMsaa, "--cache", tourCache }, WindowChildren.ResultPrefix, 300),
            () => Bare(shipped, 300));
        rows.Add(MemoryRow("Peak memory, every scene visited: game - bare window", tours));

        // ---- durable write
        Say("Durable writes...");
        var w = DurableWrite.Measure();
        // The ratio is the median of the per-block ratios, so it can differ slightly from the
        // quotient of the two quoted times.
        rows.Add(new Row("Durable write: game store / raw SQLite upsert", w.Ratio, "x", Ms(w.GameMs), Ms(w.RawMs), "~1.00x", w.RatioSpread));

        // ---- absolute figures
        Say("Logic per frame and a headless level...");
        var logic = HeadlessFigures.Logic(scene);
        rows.Add(new Row("Logic per frame, headless", logic.MicrosPerFrame, "us", "", "", "", logic.Spread));
        rows.Add(new Row("Allocated per steady frame (clock stopped)", logic.SteadyBytesPerFrame, "B", $"{logic.SteadyQuietShare:P0} frames none", "", "0 B", double.NaN));
        rows.Add(new Row("Allocated per frame, customers coming and going", logic.BytesPerFrame, "B", "", "", "", double.NaN));
        // Fresh processes, the first of each kind not counted (it fills the pictures' cache): the plain build, and the
        // same code published with precompiled code as the game ships.
        var levelCache = Path.Combine(dataDir, "level-cache");
        // ToList matters here: the lists are read several times below, and a lazy query would
        // launch the processes again on each read. It also finishes the build set before the
        // published set starts.
        var levels = Enumerable.Range(0, 6).Select(_ => Child<HeadlessLevel.LevelResult>(paths, "level", "--scene", scene, "--seconds", "300", "--cache", levelCache)).Skip(1).ToList();
        var published = Enumerable.Range(0, 6).Select(_ => Parse<HeadlessLevel.LevelResult>(ChildRun.Run(shipped.Tour, new[] { "--level", scene, "--cache", levelCache }, WindowChildren.ResultPrefix))).Skip(1).ToList();
        foreach (var (set, how) in new[] { (published, "published"), (levels, "build") })
        {
            // The row's value and spread come from the speeds alone; the build and play times in
            // the next two cells are separate medians and need not belong to the same process.
            var speed = set.Select(l => l.TimesRealTime).ToList();
            rows.Add(new Row($"300 s career level headless (build + play), fresh process ({how})", Stats.Median(speed), "x real time",
                $"build {Stats.Median(set.Select(l => l.BuildMs).ToList()):F0} ms", $"play {Stats.Median(set.Select(l => l.PlayMs).ToList()):F0} ms", ">= 2000x", Stats.Spread(speed)));
        }
        notes.Add($"Headless level: registering the scenes (kitchen files) takes {Stats.Median(levels.Select(l => l.RegisterMs).ToList()):F0} ms more per process (build), {Stats.Median(published.Select(l => l.RegisterMs).ToList()):F0} ms (published).");
        rows.Add(new Row("Frame interval p50 / p95 / p99 / max, game", p.Game[0], "ms", string.Join(" / ", p.Game.Select(x => x.ToString("F1", Inv))), "", "", double.NaN));
        rows.Add(new Row("Frame interval p50 / p95 / p99 / max, bare", p.Bare[0], "ms", string.Join(" / ", p.Bare.Select(x => x.ToString("F1", Inv))), "", "", double.NaN));
        notes.Add($"Frame intervals: {p.GameFrames} game and {p.BareFrames} bare frames, load average {p.LoadAverage:F1} at the end.");

        // Each pair's game side is the tour program, and its result line is parsed here for the
        // visits. The bare side was needed only for the memory row.
        var tourResults = tours.Select(t => Parse<TourResult>(t.Game)).ToList();
        var firstVisits = tourResults.SelectMany(t => t.Visits.Where(v => !v.Revisit)).ToList();
        var revisits = tourResults.SelectMany(t => t.Visits.Where(v => v.Revisit)).ToList();
        // Looks at first visits and revisits together, over all counted tours, so the row quotes
        // the single worst frame rather than a median. The revisit row below needs at least one
        // revisit, since Max throws on an empty list.
        var worst = firstVisits.Concat(revisits).MaxBy(v => v.LongestMs)!;
        rows.Add(new Row("Scene change, longest frame", worst.LongestMs, "ms", worst.Scene, "", "<= 50 ms", double.NaN));
        rows.Add(new Row("Scene revisit, change frame (median)", Stats.Median(revisits.Select(v => v.ChangeMs).ToList()), "ms",
            $"max {revisits.Max(v => v.ChangeMs):F0} ms", "", "~20 ms", double.NaN));
        // Notes list the visits of the first counted tour only; the two rows above use all of
        // them.
        foreach (var v in tourResults[0].Visits)
            notes.Add($"  {(v.Revisit ? "again " : "")}{v.Scene}: change frame {v.ChangeMs:F0} ms, longest of 30 {v.LongestMs:F0} ms");

        // A file still in use must not cost the finished measurements, so a failed delete is
        // ignored and the table is still printed.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        Print(rows, notes, startup, memory);
        return 0;
    }

    /// <summary>The antialiasing the game itself picks for this machine's window, from its log line (a build from
    /// before that line always asked for 4x MSAA). The run also fills the data folder's caches.</summary>
    static string GameAntialiasing(BenchPaths paths, string dataDir)
    {
        // One frame is enough, as the setting is written to the log. A line that names anything
        // but 4x gives "off"; the result is in the form the --msaa option takes.
        var run = Game(paths, dataDir, "Startup", 1);
        var line = run.Output.FirstOrDefault(l => l.StartsWith("Antialiasing: ", StringComparison.Ordinal));
        return line == null || line.StartsWith("Antialiasing: 4x", StringComparison.Ordinal) ? "on" : "off";
    }

    // ---------------------------------------------------------------- processes

    sealed record Pair(ChildResult Game, ChildResult Bare);

    /// <summary>The two commands in turn, A B A B..., after one pair not counted.</summary>
    static List<Pair> Pairs(int runs, Func<ChildResult> game, Func<ChildResult> bare)
    {
        // The loop goes one past the count and drops index 0, so 7 runs start 8 pairs. Alternating
        // the two lets a slow drift of the machine touch both sides alike. A non-zero exit code on
        // either side, even in the uncounted pair, ends the whole table, since its times would
        // mean nothing.
        var list = new List<Pair>();
        for (int i = 0; i <= runs; i++)
        {
            var g = game();
            var b = bare();
            if (g.ExitCode != 0 || b.ExitCode != 0)
                throw new InvalidOperationException($"a run failed (game {g.ExitCode}, bare {b.ExitCode}): {string.Join(" | ", g.Output.TakeLast(3))}");
            if (i > 0) list.Add(new Pair(g, b));
        }
        return list;
    }

    /// <summary>
    /// Given to ChildRun.Run for both the game and the bare window, so that the two sides of a
    /// start-up ratio are timed against the same text. Changing it means changing what both
    /// programs print.
    /// </summary>
    const string FirstFrameMarker = "First frame shown";

    /// <summary>
    /// Runs share one data folder, so each after the first finds the caches already filled by the
    /// antialiasing check or an earlier pair.
    /// </summary>
    static ChildResult Game(BenchPaths paths, string dataDir, string scene, int frames) =>
        ChildRun.Run(paths.Game, new[] { "--scene", scene, "--frames", frames.ToString(Inv), "--data-dir", dataDir }, FirstFrameMarker);

    static ChildResult Bare(BenchPaths paths, int frames) =>
        ChildRun.Run(paths.BareWindow, new[] { "--frames", frames.ToString(Inv) }, FirstFrameMarker);

    static T Child<T>(BenchPaths paths, params string[] args)
    {
        // The word "child" comes first and the mode second, as in "child draw --scene ...".
        // BenchArgs puts the bench's dll in front when the bench runs under dotnet.
        var r = ChildRun.Run(paths.Bench, paths.BenchArgs(new[] { "child" }.Concat(args).ToArray()), WindowChildren.ResultPrefix, 600);
        if (r.ExitCode != 0) throw new InvalidOperationException($"child {string.Join(' ', args)} failed ({r.ExitCode}): {string.Join(" | ", r.Output.TakeLast(5))}");
        return Parse<T>(r);
    }

    static T Parse<T>(ChildResult r)
    {
        // Takes the last matching line, so log output before it does no harm. What follows the
        // prefix must be JSON whose property names match T, which holds while writer and reader
        // use the same records and default options.
        var line = r.Output.LastOrDefault(l => l.StartsWith(WindowChildren.ResultPrefix, StringComparison.Ordinal))
            ?? throw new InvalidOperationException("a child printed no result: " + string.Join(" | ", r.Output.TakeLast(5)));
        return JsonSerializer.Deserialize<T>(line[WindowChildren.ResultPrefix.Length..])!;
    }

    static Row StartRow(string name, List<Pair> pairs)
    {
        // Each ratio is taken inside its pair before the median, so a slow spell that hits both
        // programs cancels out. Pairs of 300/200, 400/200 and 330/300 ms give 1.5, 2.0 and 1.1, so
        // the median is 1.50x, whereas dividing the two medians, 330/200, would give 1.65x.
        var ratios = pairs.Select(p => p.Game.FirstLineMs / p.Bare.FirstLineMs).ToList();
        return new Row(name, Stats.Median(ratios), "x", Ms(Stats.Median(pairs.Select(p => p.Game.FirstLineMs).ToList())),
            Ms(Stats.Median(pairs.Select(p => p.Bare.FirstLineMs).ToList())), "<= 1.50x", Stats.Spread(ratios));
    }

    static Row MemoryRow(string name, List<Pair> pairs)
    {
        // Memory is compared by difference, again within each pair. The spread is relative to that
        // difference: extras of 50, 60 and 70 MiB give (70 - 50) / 60, or 33%, so a small extra
        // can show a large spread.
        var extra = pairs.Select(p => p.Game.PeakMiB - p.Bare.PeakMiB).ToList();
        return new Row(name, Stats.Median(extra), "MiB", $"{Stats.Median(pairs.Select(p => p.Game.PeakMiB).ToList()):F0} MiB",
            $"{Stats.Median(pairs.Select(p => p.Bare.PeakMiB).ToList()):F0} MiB", "<= +80 MiB", Stats.Spread(extra));
    }

    /// <summary>
    /// Two decimals below 10 ms and none from there on: 4.567 becomes "4.57 ms" and 12.4 becomes
    /// "12 ms". NaN, which the statistics give for no samples, shows as a dash.
    /// </summary>
    static string Ms(double ms) => double.IsNaN(ms) ? "-" : ms.ToString(ms < 10 ? "F2" : "F0", Inv) + " ms";

    // ---------------------------------------------------------------- the table

    sealed record Row(string Figure, double Value, string Unit, string Game, string Baseline, string Goal, double Spread);

    static void Print(List<Row> rows, List<string> notes, List<Pair> startup, List<Pair> memory)
    {
        // The header is a Row too, so it takes part in the width calculation and the printing
        // loop. V and S recognise it by record equality and return a column title in place of its
        // dummy numbers.
        var header = new Row("figure", 0, "", "game", "baseline", "goal", 0);
        string V(Row r) => r == header ? "value" : Format(r.Value, r.Unit);
        string S(Row r) => r == header ? "spread" : double.IsNaN(r.Spread) ? "" : $"{r.Spread:P0}";
        var all = new[] { header }.Concat(rows).ToList();
        // Each width is the longest cell in its column, header included. Padding never cuts text,
        // so a new row with a long cell widens the whole column.
        int w0 = all.Max(r => r.Figure.Length), w1 = all.Max(r => V(r).Length), w2 = all.Max(r => r.Game.Length),
            w3 = all.Max(r => r.Baseline.Length), w4 = all.Max(r => r.Goal.Length), w5 = all.Max(r => S(r).Length);
        Console.WriteLine();
        foreach (var n in notes) Console.WriteLine(n);
        // A percentile of 0 is the smallest sample, so this prints the range from fastest to
        // slowest bare start.
        Console.WriteLine($"Start-up runs: {startup.Count} pairs; bare window first frame {Stats.Percentile(startup.Select(p => p.Bare.FirstLineMs).ToList(), 0):F0}-{startup.Max(p => p.Bare.FirstLineMs):F0} ms.");
        Console.WriteLine("Spread: (max - min) / median of the repeated measurements (pairs, rounds or blocks).");
        Console.WriteLine();
        foreach (var r in all)
        {
            Console.WriteLine($"| {r.Figure.PadRight(w0)} | {V(r).PadLeft(w1)} | {r.Game.PadLeft(w2)} | {r.Baseline.PadLeft(w3)} | {r.Goal.PadRight(w4)} | {S(r).PadLeft(w5)} |");
            // The rule under the header is two dashes wider than each column, to cover the space
            // on either side of a cell.
            if (r == header) Console.WriteLine($"|{new string('-', w0 + 2)}|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|{new string('-', w3 + 2)}|{new string('-', w4 + 2)}|{new string('-', w5 + 2)}|");
        }
    }

    /// <summary>
    /// The unit picks both the precision and the suffix. Memory gets an explicit plus sign because
    /// it is a difference: 35.2 prints as "+35 MiB". A unit not listed, such as "ms", falls to the
    /// last arm and is printed after the number.
    /// </summary>
    static string Format(double v, string unit) => unit switch
    {
        "x" => $"{v.ToString("F2", Inv)}x",
        "MiB" => $"{(v >= 0 ? "+" : "")}{v.ToString("F0", Inv)} MiB",
        "x real time" => $"{v.ToString("F0", Inv)}x",
        "B" => $"{v.ToString("F0", Inv)} B",
        "us" => $"{v.ToString("F1", Inv)} us",
        _ => $"{v.ToString(v < 10 ? "F2" : "F0", Inv)} {unit}",
    };
}

/// <summary>Where the programs the table runs are: this bench, the game and the bare window, all of the same build.</summary>
internal sealed record SceneVisit(string Scene, bool Revisit, double ChangeMs, double LongestMs);

/// <summary>What the tour program (bench/Plateful.Tour) prints.</summary>
internal sealed record TourResult(SceneVisit[] Visits, double PeakMiB);

/// <summary>
/// Bench is the running process itself, and BenchDll is set only when that process is dotnet. Root
/// and Configuration are kept so that Published can build the same projects in the same
/// configuration.
/// </summary>
internal sealed record BenchPaths(string Bench, string? BenchDll, string Game, string BareWindow, string Tour, string Root, string Configuration)
{
    /// <summary>
    /// Started through dotnet, the bench needs its dll as the first argument: "child spin" becomes
    /// "Plateful.Bench.dll child spin". Started as its own executable, the arguments pass
    /// unchanged.
    /// </summary>
    public string[] BenchArgs(params string[] args) => BenchDll == null ? args : new[] { BenchDll }.Concat(args).ToArray();

    /// <summary>The game and the bare window published for this machine with precompiled code, as a player gets them.</summary>
    public BenchPaths Published(string folder)
    {
        // Reuses the dotnet that is running the bench, if there is one, and searches PATH only
        // otherwise. The exception belongs to that search alone.
        var dotnet = Path.GetFileNameWithoutExtension(Bench) == "dotnet" ? Bench : OnPath("dotnet")
            ?? throw new InvalidOperationException("dotnet is not on PATH");
        // Precompiled code is made for one platform, so publishing needs the identifier of this
        // machine.
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        string Publish(string project, string name)
        {
            // A folder for each project keeps one publish from overwriting files of another.
            var output = Path.Combine(folder, name);
            var run = ChildRun.Run(dotnet, new[] { "publish", Path.Combine(Root, project), "-c", Configuration, "-r", rid, "--self-contained", "false",
                "-p:PublishReadyToRun=true", "-o", output, "--nologo", "-v", "quiet" }, timeoutSeconds: 600);
            if (run.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed: {string.Join(" | ", run.Output.TakeLast(5))}");
            return Path.Combine(output, name);
        }
        // Publishes the three projects one after another; the bench's own paths carry over, so
        // child figures still run from the plain build.
        return this with
        {
            Game = Publish("src/Plateful.Desktop/Plateful.Desktop.csproj", "Plateful.Desktop"),
            BareWindow = Publish("bench/Plateful.BareWindow/Plateful.BareWindow.csproj", "Plateful.BareWindow"),
            Tour = Publish("bench/Plateful.Tour/Plateful.Tour.csproj", "Plateful.Tour"),
        };
    }

    /// <summary>
    /// Directories are tried in PATH order and the first that holds the file wins. The result is
    /// null when none does or PATH is unset.
    /// </summary>
    static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public static BenchPaths Find()
    {
        // The base directory ends with a separator, and GetFileName would return an empty string
        // for it, so the separator is trimmed before the path is taken apart.
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        // .../bench/Plateful.Bench/bin/<configuration>/<framework>
        var framework = Path.GetFileName(here);
        // The folder above the framework names the configuration: a bench in bin/Release/framework
        // gives "Release".
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)!);
        // Climbs until a folder holds Plateful.sln. GetDirectoryName returns null above the top
        // folder, which ends the loop and leads to the exception.
        var root = Path.GetDirectoryName(here);
        while (root != null && !File.Exists(Path.Combine(root, "Plateful.sln"))) root = Path.GetDirectoryName(root);
        if (root == null) throw new InvalidOperationException("cannot find the repository above " + here);
        // Builds the path from the bench's own configuration and framework, so a Release bench
        // never measures a Debug game: Plateful.Desktop in src gives
        // src/Plateful.Desktop/bin/Release/framework/Plateful.Desktop under the root.
        string Exe(string project, string folder) => Path.Combine(root, folder, project, "bin", configuration, framework, project);
        var process = Environment.ProcessPath!;
        bool viaDotnet = Path.GetFileNameWithoutExtension(process) == "dotnet";
        var paths = new BenchPaths(process, viaDotnet ? Path.Combine(here, "Plateful.Bench.dll") : null,
            Exe("Plateful.Desktop", "src"), Exe("Plateful.BareWindow", "bench"), Exe("Plateful.Tour", "bench"), root, configuration);
        // Fails here, before minutes of measuring, if a program has not been built in this
        // configuration. The bench needs no check, as it is already running.
        foreach (var p in new[] { paths.Game, paths.BareWindow, paths.Tour })
            if (!File.Exists(p)) throw new InvalidOperationException($"{p} is not built (build the solution in {configuration})");
        return paths;
    }
}

/// <summary>A busy process for the frame-interval figure under load: the bench itself, spinning until stopped.</summary>
internal sealed class Spinner
{
    /// <summary>
    /// ChildRun.Run blocks until its process ends, so each busy process needs a thread to wait on
    /// it.
    /// </summary>
    readonly Thread thread;
    /// <summary>
    /// Zero means the process has not reported its id yet. The spinner's thread writes it and the
    /// caller of Stop reads it, hence the volatile access on both sides.
    /// </summary>
    int pid;

    Spinner(BenchPaths paths)
    {
        // A background thread cannot keep the bench alive if the table ends early. The timeout of
        // an hour is only an upper limit, as Stop normally ends the process.
        thread = new Thread(() => ChildRun.Run(paths.Bench, paths.BenchArgs("child", "spin"), onStart: p => Volatile.Write(ref pid, p), timeoutSeconds: 3600))
        { IsBackground = true };
        thread.Start();
    }

    public static Spinner Start(BenchPaths paths) => new(paths);

    public void Stop()
    {
        // Start returns before the process exists, so Stop can arrive first and waits up to five
        // seconds for the id.
        SpinWait.SpinUntil(() => Volatile.Read(ref pid) != 0, 5000);
        ChildRun.Kill(Volatile.Read(ref pid));
        // Once the process is gone its Run call returns and the thread ends; waiting for that
        // keeps the load from reaching into the next figure.
        thread.Join(5000);
    }
}
