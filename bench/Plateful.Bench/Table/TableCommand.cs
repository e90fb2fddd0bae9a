/*
 * Runs the bench's groups of measurements and prints one table of their figures with a list of
 * what they mean. Run reads the options, picks the busiest kitchen, then calls the chosen groups
 * in a fixed order; they append to one shared list of rows and mostly to one of notes, which Print
 * turns into text at the end. Figures come from pairs of whole processes (Pairs), from a child of
 * the bench that prints its result as a JSON line (Child and Parse), or from code measured in this
 * process. The groups share one temporary work folder, so caches filled by one run are met by
 * later ones, and it is deleted when the groups end.
 */
using System.Globalization;
using System.Text.Json;

namespace Plateful.Bench.Table;

/// <summary>
/// The one command for the game's performance figures: every comparison against its baseline run on this machine
/// in the same call (pairs of processes in turn, or alternating blocks inside one process), medians quoted, the
/// spread beside them, and one table at the end with the ratios first. Every row says what it measures, from
/// where to where, in the list under the table.
/// </summary>
internal static class TableCommand
{
    /// <summary>
    /// The defaults quoted here are typed by hand: they must follow the starting values of runs,
    /// pacingSeconds and load in Run, and the group names must follow Groups.
    /// </summary>
    public const string Usage = """
        table [--runs N] [--pacing-seconds S] [--load N] [--quick] [--only GROUP,...]
          --runs N            process pairs for start-up and memory (default 7, each after one pair not counted)
          --pacing-seconds S  seconds of frames for the frame-interval figure, game and bare each (default 16)
          --load N            N busy processes running while the frame intervals are measured (default 0)
          --quick             fewer runs and rounds, for trying the command out
          --only GROUPS       some of: frame, pacing, startup, memory, screens, write, logic, level
          --game FILE         measure this published game instead of publishing one (another build's, say)
        Needs a display (xvfb-run -a on a machine without one).
        """;

    /// <summary>
    /// The names --only accepts. Run tests each by its literal name, so a name added here alone
    /// would be accepted and measure nothing; the order here affects only the refusal's text, not
    /// the order of the groups.
    /// </summary>
    static readonly string[] Groups = { "frame", "pacing", "startup", "memory", "screens", "write", "logic", "level" };
    /// <summary>
    /// Numbers handed to child processes and those formatted through Ms and Format go through this
    /// culture, so that 2.5 is never written as "2,5" on a machine with another locale.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 0 once the table is printed, 1 without a display, and what Refuse returns for bad
    /// options. A failing group throws: the work folder is still removed, but rows already gathered
    /// are not printed.
    /// </summary>
    public static int Run(string[] args)
    {
        // The number of rounds has no option of its own; only --quick changes it.
        int runs = 7, load = 0, rounds = 15;
        double pacingSeconds = 16;
        // Starts with every group, so a call without --only runs them all.
        var only = new HashSet<string>(Groups);
        string? game = null;
        var line = new Plateful.Engine.CommandLine(args);
        while (line.Next())
        {
            bool ok;
            switch (line.Name)
            {
                // The pattern is null when the value is missing or refused, which leaves ok false.
                // The comparison after the assignment is there only to make it a condition: it
                // holds for any value within the range. The next two cases work alike.
                case "--runs": ok = line.Int(1, 50) is { } r && (runs = r) > 0; break;
                case "--pacing-seconds": ok = line.Number(2, 600) is { } p && (pacingSeconds = p) > 0; break;
                case "--load": ok = line.Int(0, 64) is { } l && (load = l) >= 0; break;
                // Options take effect from left to right: "--quick --runs 10" gives 10 runs with 5
                // rounds and 4 seconds, while "--runs 10 --quick" ends with 3 runs.
                case "--quick": (runs, rounds, pacingSeconds, ok) = (3, 5, 4, line.Flag()); break;
                // Made absolute here, against the folder the bench was called from, so the path
                // does not depend on the working folder of whatever starts the game later.
                case "--game": ok = line.Value() is { } g && (game = Path.GetFullPath(g)) != null; break;
                case "--only":
                    var named = line.Names();
                    // FirstOrDefault gives null when every name is known or when there is no list
                    // at all, so only a real unknown name gets this more precise refusal.
                    if (named?.FirstOrDefault(g => !Groups.Contains(g)) is { } unknown)
                        return Plateful.Engine.CommandLine.Refuse(Console.Error, "table", $"unknown group \"{unknown}\"; the groups are {string.Join(", ", Groups)}", Usage);
                    // A missing or empty list falls through to the general refusal below instead
                    // of running a table with no groups.
                    ok = named is { Count: > 0 };
                    // Replaces the set instead of adding to it, so the last --only wins; a name
                    // given twice counts once.
                    if (ok) only = named!.ToHashSet();
                    break;
                default: ok = false; break;
            }
            if (!ok) return Plateful.Engine.CommandLine.Refuse(Console.Error, "table", line.Unknown(), Usage);
        }
        // Checked before any kitchen is built or process started, because the game run for its
        // antialiasing opens a window whatever groups are chosen.
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("No display: run the table under xvfb-run -a");
            return 1;
        }

        var paths = BenchPaths.Find();
        var rows = new List<Row>();
        var notes = new List<string>();
        void Say(string s) => Console.WriteLine(s);

        Say($"Plateful bench table: {Environment.ProcessorCount} processors, load average {WindowChildren.LoadAverage():F1} at the start");
        // Found by playing each kitchen in this process. The one scene chosen is then passed to
        // the groups that need a kitchen, so their figures speak of the same content.
        var (scene, items) = BenchKitchens.Busiest();
        Say($"Busiest kitchen: {scene} ({items} things drawn after {BenchKitchens.WarmFrames} frames)");
        // The random name keeps two calls on one machine from sharing warm caches or deleting each
        // other's folder.
        var work = Path.Combine(Path.GetTempPath(), "plateful-bench-" + Guid.NewGuid().ToString("N"));
        var runner = new Runner(paths, work);
        // "on" or "off", read from a one-frame run of the plain build. Pacing and the tour take it
        // over, so they draw with the antialiasing the game would pick here; Frame ignores it and
        // measures both.
        string gameMsaa = runner.GameAntialiasing();
        Say($"The game's antialiasing here: {gameMsaa}");
        try
        {
            if (only.Contains("frame")) Frame(paths, scene, rounds, rows, notes, Say);
            if (only.Contains("pacing")) Pacing(paths, scene, gameMsaa, pacingSeconds, load, rows, notes, Say);
            Runner? shipped = null;
            // Publishes on the first call and hands back the same runner afterwards, so a call
            // such as "--only frame" never pays for a publish and several groups share one.
            Runner Shipped()
            {
                if (shipped != null) return shipped;
                Say("Publishing the game, the bare window and the tour as ./release builds the Linux download...");
                var published = paths.Published(Path.Combine(work, "published"));
                // --game swaps only the game's own program; the bare window and the tour still
                // come from the publish. The runner gets the same work folder as the plain
                // build's, so both use the same warm data and picture cache.
                return shipped = new Runner(game == null ? published : published with { Game = game }, work);
            }
            if (only.Contains("startup")) Startup(Shipped(), runner, scene, runs, rows, notes, Say);
            if (only.Contains("memory")) Memory(Shipped(), scene, gameMsaa, runs, rows, notes, Say);
            if (only.Contains("screens")) Screens(Shipped(), runs, rows, notes, Say);
            if (only.Contains("write")) Write(rows, Say);
            if (only.Contains("logic")) Logic(scene, rows, Say);
            if (only.Contains("level")) Level(Shipped(), runner, scene, rows, notes, Say);
        }
        finally
        {
            // An exception leaving this block would replace the one a group threw, so a file still
            // held open, or a folder that was never created, is passed over.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        // Printed with the load at the start, so a reader can tell whether other work on the
        // machine may have disturbed the figures.
        notes.Add($"Load average {WindowChildren.LoadAverage():F1} at the end.");
        Print(rows, notes);
        return 0;
    }

    // ---------------------------------------------------------------- the groups

    static void Frame(BenchPaths paths, string scene, int rounds, List<Row> rows, List<string> notes, Action<string> say)
    {
        foreach (var msaa in new[] { "off", "on" })
        {
            say($"Drawn frame, antialiasing {msaa}...");
            // Each setting gets a child process of its own, which measures both the game and the
            // bare program and returns the ratios and spreads ready made.
            var d = Child<WindowChildren.DrawResult>(paths, "draw", "--scene", scene, "--msaa", msaa, "--rounds", rounds.ToString(Inv));
            string aa = msaa == "on" ? "4x MSAA" : "no AA";
            const string blocks = "alternating blocks of 40 frames without a frame cap in one 1280x720 window, the busiest kitchen once its first customers sit";
            rows.Add(new Row($"Kitchen frame, {aa}, wall: game / bare raylib", d.Ratio, "x", Ms(d.GameMs), Ms(d.BareMs), "<= 1.00x", d.RatioSpread,
                $"median frame from BeginDrawing to the return of EndDrawing (the swap); the game builds its draw list and draws it, the bare program draws a snapshot of the same list with raylib's DrawMesh; {blocks}"));
            // The CPU goal is set only without antialiasing; with it the goal column stays blank
            // and the row is for information.
            rows.Add(new Row($"Kitchen frame, {aa}, CPU on all threads: game / bare raylib", d.CpuRatio, "x", Ms(d.GameCpuMs), Ms(d.BareCpuMs),
                msaa == "on" ? "" : "<= 1.20x", d.CpuRatioSpread,
                $"CPU time of every thread of the process (the software rasteriser's included) per frame, from the start of a block to the end of its last frame's rasterising (glFinish); same blocks"));
            // Added on the first pass only, since both passes draw the same scene and the counts
            // would merely be repeated.
            if (msaa == "off") notes.Add($"Frame: {d.Meshes} meshes, {d.Texts} 3D texts and {d.Controls} controls; the bare program draws each mesh and baked text with one DrawMesh, blended.");
        }
    }

    static void Pacing(BenchPaths paths, string scene, string gameMsaa, double seconds, int load, List<Row> rows, List<string> notes, Action<string> say)
    {
        say($"Frame intervals at 50 fps ({seconds:F0} s each{(load > 0 ? $", {load} busy processes" : "")})...");
        // ToList starts the busy processes now. Left lazy, the sequence would first be walked in
        // the finally below, and the measurement would run without its load. A load of 0 gives an
        // empty list.
        var spinners = Enumerable.Range(0, load).Select(_ => Spinner.Start(paths)).ToList();
        WindowChildren.PacingResult p;
        // The finally stops the busy processes even when the child fails, so they do not go on to
        // disturb the groups after this one.
        try { p = Child<WindowChildren.PacingResult>(paths, "pacing", "--scene", scene, "--msaa", gameMsaa, "--seconds", seconds.ToString(Inv)); }
        finally { foreach (var s in spinners) s.Stop(); }
        const string what = "time from one frame's start to the next at raylib's 50 fps cap; the game runs its logic and draws, the bare program draws the same list; alternating blocks in one window";
        // The arrays hold p50, p95, p99 and max in that order, so index 2 is the 99th percentile.
        // At 50 fps a frame lasts 20 ms: 21 ms for the game against 20 ms bare gives 1.05x, over
        // the goal.
        rows.Add(new Row("Frame interval p99 at 50 fps: game / bare", p.Game[2] / p.Bare[2], "x", Ms(p.Game[2]), Ms(p.Bare[2]), "<= 1.00x", double.NaN, "99th percentile of the " + what));
        // The value column can hold one number, so it takes the median, and all four go as text
        // into the game column; the bare row below is laid out alike.
        rows.Add(new Row("Frame interval p50 / p95 / p99 / max, game", p.Game[0], "ms", string.Join(" / ", p.Game.Select(x => x.ToString("F1", Inv))), "", "", double.NaN, what));
        rows.Add(new Row("Frame interval p50 / p95 / p99 / max, bare", p.Bare[0], "ms", string.Join(" / ", p.Bare.Select(x => x.ToString("F1", Inv))), "", "", double.NaN, what));
        notes.Add($"Frame intervals: {p.GameFrames} game and {p.BareFrames} bare frames, load average {p.LoadAverage:F1} at their end.");
    }

    static void Startup(Runner shipped, Runner build, string scene, int runs, List<Row> rows, List<string> notes, Action<string> say)
    {
        say("Start-up, warm and cold...");
        const string picture = "from the spawn of the process to the first frame's pixels arriving at the X server (the X damage report of its window)";
        const string warm = "the picture cache and data folder filled by an earlier run";
        const string cold = "each game run with an empty picture cache and an empty data folder, as at a player's first launch";
        foreach (var s in new[] { "Startup", scene })
        {
            string name = s == "Startup" ? "start-up scene" : s;
            // These pairs feed two rows, the first picture and the first output line, so both
            // measures describe the same processes and can be compared.
            var w = Pairs(runs, () => shipped.Game(s, 1), () => shipped.Bare(1));
            rows.Add(StartRow($"First frame on screen, {name}, warm: game / bare window", w, p => p.PictureMs, "<= 1.30x", $"{picture}; published; {warm}"));
            rows.Add(StartRow($"First frame line, {name}, warm: game / bare window", w, p => p.FirstLineMs, "<= 1.50x",
                $"from the spawn to the line \"First frame shown\" on standard output (the old measure: it trails the swap by each program's first console write); published; {warm}"));
            // Each cold game run gets a new empty folder, so the pair that is not counted leaves
            // nothing in the caches of those that are. The bare window has no cold form.
            var c = Pairs(runs, () => shipped.Game(s, 1, cold: true), () => shipped.Bare(1));
            rows.Add(StartRow($"First frame on screen, {name}, cold: game / bare window", c, p => p.PictureMs, "<= 1.50x", $"{picture}; published; {cold}"));
            // Percentile at 0 is the smallest sample, so this prints the range from fastest to
            // slowest bare start.
            if (s != "Startup") notes.Add($"Start-up, {name}: bare window on screen after {Stats.Percentile(w.Select(p => p.Bare.PictureMs).ToList(), 0):F0}-{w.Max(p => p.Bare.PictureMs):F0} ms.");
        }
        // Half as many pairs as asked for, but at least three: 7 gives 3 and 20 gives 10.
        var plain = Pairs(Math.Max(3, runs / 2), () => build.Game(scene, 1), () => build.Bare(1));
        rows.Add(StartRow($"First frame on screen, {scene}, warm: game / bare window (build)", plain, p => p.PictureMs, "", $"{picture}; the plain build (dotnet build, compiled as it runs); {warm}"));

        var jit = shipped.CompiledMethods(scene);
        // Not a comparison: the game column holds the count for JSON and the baseline column the
        // count for LINQ, while the value is the count of all methods from a single run.
        rows.Add(new Row($"Methods compiled at run time, {scene}, cold (published)", jit.All, "", $"{jit.Json} of JSON", $"{jit.Linq} of LINQ", "0 of JSON", double.NaN,
            "methods the JIT compiled (not precompiled) from the spawn to the exit of a one-frame run with an empty cache, as the runtime lists them; JSON: System.Text.Json's and its instantiations"));
    }

    static void Memory(Runner shipped, string scene, string gameMsaa, int runs, List<Row> rows, List<string> notes, Action<string> say)
    {
        say("Peak memory, warm and cold...");
        const string peak = "the kernel's peak resident memory of the whole process (every thread, native and managed), from the spawn to the exit, less the bare window's over 300 frames";
        // At least three pairs, so the default of 7 and the 3 of --quick both give 3.
        int n = Math.Max(3, runs / 2);
        var warm = Pairs(n, () => shipped.Game(scene, 300), () => shipped.Bare(300));
        rows.Add(MemoryRow($"Peak memory, {scene} 300 frames, warm: game - bare window", warm, "<= +60 MiB", $"{peak}; published; caches filled by an earlier run"));
        var cold = Pairs(n, () => shipped.Game(scene, 300, cold: true), () => shipped.Bare(300));
        rows.Add(MemoryRow($"Peak memory, {scene} 300 frames, cold: game - bare window", cold, "<= +80 MiB", $"{peak}; published; empty picture cache and data folder"));

        say("A tour of every scene (the tour program)...");
        // The tour is long, so a third of the runs is enough: 7 gives 2 and 3 gives 1, each with
        // one more pair that is not counted. With a single counted pair the spread is NaN and its
        // column blank.
        var tours = Pairs(Math.Max(1, runs / 3), () => shipped.Tour(gameMsaa), () => shipped.Bare(300));
        rows.Add(MemoryRow("Peak memory, every scene visited by the tour program: game - bare window", tours, "<= +80 MiB",
            $"{peak}; the tour program (bench/Plateful.Tour): the game's loop and renderer loading each scene in turn, without sound, ads or menus' input"));
        // A tour's output is parsed only after Pairs has checked the exit codes, and the visits of
        // all counted tours are then pooled.
        var tourResults = tours.Select(t => Parse<TourResult>(t.Game)).ToList();
        var firstVisits = tourResults.SelectMany(t => t.Visits.Where(v => !v.Revisit)).ToList();
        var revisits = tourResults.SelectMany(t => t.Visits.Where(v => v.Revisit)).ToList();
        // Taken over first visits and revisits together, so the row may name either kind. The
        // tours must have reported at least one visit.
        var worst = firstVisits.Concat(revisits).MaxBy(v => v.LongestMs)!;
        rows.Add(new Row("Scene change, longest frame", worst.LongestMs, "ms", worst.Scene, "", "<= 50 ms", double.NaN,
            "the tour program: the longest of the frame in which a scene is built and first drawn and the 29 after it, over every scene"));
        rows.Add(new Row("Scene revisit, change frame (median)", Stats.Median(revisits.Select(v => v.ChangeMs).ToList()), "ms",
            $"max {revisits.Max(v => v.ChangeMs):F0} ms", "", "~20 ms", double.NaN, "the tour program: the frame in which a scene seen before is built again and drawn"));
        // Lists the first counted tour only, to keep the notes short; the worst frame and the
        // revisit median above are drawn from all of them.
        foreach (var v in tourResults[0].Visits)
            notes.Add($"  {(v.Revisit ? "again " : "")}{v.Scene}: change frame {v.ChangeMs:F0} ms, longest of 30 {v.LongestMs:F0} ms");
    }

    static void Screens(Runner shipped, int runs, List<Row> rows, List<string> notes, Action<string> say)
    {
        say("Every screen of the game, driven by input...");
        // Shared by the warm and cold walks and disposed when the method is left, also when a walk
        // fails.
        using var walk = new InputTour(shipped);
        const string what = "the kernel's peak resident memory of the published game from the spawn to the exit, clicked and keyed through every screen and kitchen by XTest as a player does, with sound (a silent ALSA device) and the promotion server on loopback, less the bare window's over 300 frames";
        int n = Math.Max(1, runs / 3);
        var warm = Pairs(n, () => walk.Run(cold: false), () => shipped.Bare(300));
        rows.Add(MemoryRow("Peak memory, every screen by input, warm: game - bare window", warm, "<= +60 MiB", what + "; caches filled by an earlier run"));
        var cold = Pairs(n, () => walk.Run(cold: true), () => shipped.Bare(300));
        rows.Add(MemoryRow("Peak memory, every screen by input, cold: game - bare window", cold, "<= +80 MiB", what + "; empty picture cache and data folder"));
        // Read after both sets of pairs have run, because the steps and screens are known from the
        // walks themselves; the length of a walk is the median of the warm ones.
        notes.Add($"Every screen by input: {walk.Steps} steps, {Stats.Median(warm.Select(p => p.Game.WallMs / 1000).ToList()):F0} s a walk; screens {string.Join(", ", walk.Screens)}.");
    }

    static void Write(List<Row> rows, Action<string> say)
    {
        say("Durable writes...");
        // Measured in this process and without a scene, so this group needs neither runner.
        var w = DurableWrite.Measure();
        rows.Add(new Row("Durable write: game store / raw SQLite upsert", w.Ratio, "x", Ms(w.GameMs), Ms(w.RawMs), "~1.00x", w.RatioSpread,
            "one synced write of one value, from the call to its return, in alternating blocks: the game's store against a prepared upsert on a WAL connection with a full sync"));
    }

    static void Logic(string scene, List<Row> rows, Action<string> say)
    {
        say("Logic per frame...");
        var logic = HeadlessFigures.Logic(scene);
        const string where = "the busiest kitchen headless in this process, after 30 s of play";
        rows.Add(new Row("Logic per frame, headless", logic.MicrosPerFrame, "us", "", "", "", logic.Spread,
            $"one frame of scripts, routines, controls and the draw list, median of blocks of 500 frames; {where}"));
        // The quiet share is a fraction shown as a percentage, so 0.98 reads "98 % frames none" or
        // "98% frames none", depending on the locale.
        rows.Add(new Row("Allocated per steady frame (clock stopped)", logic.SteadyBytesPerFrame, "B", $"{logic.SteadyQuietShare:P0} frames none", "", "0 B", double.NaN,
            $"bytes allocated by a frame while the level's clock stands (every script still runs); {where}"));
        rows.Add(new Row("Allocated per frame, customers coming and going", logic.BytesPerFrame, "B", "", "", "", double.NaN,
            $"bytes allocated per frame over the logic blocks; {where}"));
    }

    static void Level(Runner shipped, Runner build, string scene, List<Row> rows, List<string> notes, Action<string> say)
    {
        say("A 300 s career level headless...");
        // The first process of each kind is not counted (it settles the disk's caches of the program's files and fills
        // the pictures' cache, which the game keeps between runs).
        var whole = Enumerable.Range(0, 6).Select(_ => shipped.ChefLevel(scene)).Skip(1).ToList();
        var wholeBuild = Enumerable.Range(0, 4).Select(_ => build.ChefLevel(scene)).Skip(1).ToList();
        foreach (var (set, how) in new[] { (whole, "published"), (wholeBuild, "build") })
        {
            // Seconds of game per second of wall time: 300 game seconds in a process lasting 200
            // ms give 300 * 1000 / 200 = 1500x, just the goal. The process's own start counts
            // here, unlike in the rows without a player below.
            var speed = set.Select(r => r.Level.GameSeconds * 1000 / r.Run.WallMs).ToList();
            rows.Add(new Row($"300 s career level played by the chef, whole process ({how})", Stats.Median(speed), "x real time",
                $"process {Stats.Median(set.Select(r => r.Run.WallMs).ToList()):F0} ms", $"play {Stats.Median(set.Select(r => r.Level.PlayMs).ToList()):F0} ms",
                how == "published" ? ">= 1500x" : "", Stats.Spread(speed),
                $"game seconds over the wall time from the spawn to the exit of a fresh process that starts the runtime, reads the kitchen files, builds the kitchen with its first career level set to 300 s and a goal out of reach, and lets the chef that plays like a person (pointer only) play until the clock runs out; the pictures' cache filled by an earlier run, as the game keeps it; {(how == "published" ? "published" : "the plain build")}"));
        }
        var w = whole.Select(r => r.Level).ToList();
        // The times are medians, but customers served and game seconds are read from the first
        // result in the list.
        notes.Add($"Chef's level (published): runtime start {Stats.Median(w.Select(l => l.BeforeMainMs).ToList()):F0} ms, kitchen read and built {Stats.Median(w.Select(l => l.BuildMs).ToList()):F0} ms, " +
                  $"play {Stats.Median(w.Select(l => l.PlayMs).ToList()):F0} ms, {w[0].Served} customers served, {w[0].GameSeconds:F0} game seconds.");

        // The same folder ChefLevel names in Runner, so these levels find the pictures the chef's
        // runs left there. Renaming it in one place only would split the cache.
        var levelCache = Path.Combine(shipped.Work, "level-cache");
        // The plain build plays the level through the bench's own child command, the published one
        // through the tour program; both print the same kind of result, so one loop can make both
        // rows.
        var levels = Enumerable.Range(0, 6).Select(_ => Child<HeadlessLevel.LevelResult>(build.Paths, "level", "--scene", scene, "--seconds", "300", "--cache", levelCache)).Skip(1).ToList();
        var published = Enumerable.Range(0, 6).Select(_ => shipped.Level(scene, levelCache)).Skip(1).ToList();
        foreach (var (set, how) in new[] { (published, "published"), (levels, "build") })
        {
            // The child works out this speed itself, from the start of the kitchen's build to the
            // end of its clock, where the chef's rows divide by the whole process's wall time.
            var speed = set.Select(l => l.TimesRealTime).ToList();
            rows.Add(new Row($"300 s career level, nobody playing, build + play ({how})", Stats.Median(speed), "x real time",
                $"build {Stats.Median(set.Select(l => l.BuildMs).ToList()):F0} ms", $"play {Stats.Median(set.Select(l => l.PlayMs).ToList()):F0} ms", ">= 2000x", Stats.Spread(speed),
                "game seconds over the time from the start of the kitchen's build to the end of its clock, in a fresh process, nobody playing (customers come, wait and leave); the process's start and reading the kitchen files are not counted"));
        }
        // This time lies outside the speeds above, so it is told here instead of being lost.
        notes.Add($"Level, nobody playing: registering the scenes (kitchen files) takes {Stats.Median(levels.Select(l => l.RegisterMs).ToList()):F0} ms more per process (build), {Stats.Median(published.Select(l => l.RegisterMs).ToList()):F0} ms (published).");
    }

    // ---------------------------------------------------------------- processes

    internal sealed record Pair(Sample Game, Sample Bare);

    /// <summary>A child run with the moment its first picture reached the X server, in milliseconds after its spawn.</summary>
    internal sealed record Sample(ChildResult Result, double PictureMs)
    {
        /// <summary>
        /// Passed through from the result so the row builders can take either these or PictureMs as
        /// a plain selector. PictureMs is NaN for the tour program, whose window is not watched.
        /// </summary>
        public double FirstLineMs => Result.FirstLineMs;
        public double PeakMiB => Result.PeakMiB;
        public double WallMs => Result.WallMs;
        public IReadOnlyList<string> Output => Result.Output;
    }

    /// <summary>The two commands in turn, A B A B..., after one pair not counted.</summary>
    static List<Pair> Pairs(int runs, Func<Sample> game, Func<Sample> bare)
    {
        var list = new List<Pair>();
        // Counts from 0 up to and including runs, so 7 runs start 8 pairs.
        for (int i = 0; i <= runs; i++)
        {
            // Game and bare run one right after the other, so a slow change in the machine's speed
            // falls on both halves of a pair and mostly cancels in their ratio or difference.
            var g = game();
            var b = bare();
            // Applies to the uncounted pair too: one failed process ends the whole table rather
            // than leaving a figure built on fewer or broken runs.
            if (g.Result.ExitCode != 0 || b.Result.ExitCode != 0)
                throw new InvalidOperationException($"a run failed (game {g.Result.ExitCode}, bare {b.Result.ExitCode}): {string.Join(" | ", g.Output.TakeLast(3))}");
            if (i > 0) list.Add(new Pair(g, b));
        }
        return list;
    }

    /// <summary>
    /// Starts the bench again as "child" with these arguments and reads back its result, so each
    /// such measurement has a fresh process of its own.
    /// </summary>
    internal static T Child<T>(BenchPaths paths, params string[] args)
    {
        var r = ChildRun.Run(paths.Bench, paths.BenchArgs(new[] { "child" }.Concat(args).ToArray()), WindowChildren.ResultPrefix, 600);
        // Checked before parsing, so a crashed child is reported with its exit code and last lines
        // and not merely as one that printed no result.
        if (r.ExitCode != 0) throw new InvalidOperationException($"child {string.Join(' ', args)} failed ({r.ExitCode}): {string.Join(" | ", r.Output.TakeLast(5))}");
        return Parse<T>(r);
    }

    internal static T Parse<T>(ChildResult r) => Parse<T>(r.Output);

    internal static T Parse<T>(Sample r) => Parse<T>(r.Output);

    /// <summary>
    /// Other output may surround the result: the last line with the prefix counts, and what follows
    /// the prefix on that line must be the whole JSON.
    /// </summary>
    static T Parse<T>(IReadOnlyList<string> output)
    {
        var line = output.LastOrDefault(l => l.StartsWith(WindowChildren.ResultPrefix, StringComparison.Ordinal))
            ?? throw new InvalidOperationException("a child printed no result: " + string.Join(" | ", output.TakeLast(5)));
        return JsonSerializer.Deserialize<T>(line[WindowChildren.ResultPrefix.Length..])!;
    }

    /// <summary>
    /// Divides within each pair first and takes the median of those ratios. For games of 130, 150
    /// and 200 ms against 100, 100 and 160 ms the ratios are 1.30, 1.50 and 1.25, so the row says
    /// 1.30x, though its two quoted medians, 150 and 100 ms, would give 1.50x.
    /// </summary>
    static Row StartRow(string name, List<Pair> pairs, Func<Sample, double> time, string goal, string what)
    {
        var ratios = pairs.Select(p => time(p.Game) / time(p.Bare)).ToList();
        return new Row(name, Stats.Median(ratios), "x", Ms(Stats.Median(pairs.Select(p => time(p.Game)).ToList())),
            Ms(Stats.Median(pairs.Select(p => time(p.Bare)).ToList())), goal, Stats.Spread(ratios), what);
    }

    /// <summary>
    /// Subtracts within each pair, as a ratio would hide how many MiB the game adds. The spread is
    /// a share of the median difference, not of the whole memory: differences of 40, 50 and 60 MiB
    /// give (60 - 40) / 50 = 40%.
    /// </summary>
    static Row MemoryRow(string name, List<Pair> pairs, string goal, string what)
    {
        var extra = pairs.Select(p => p.Game.PeakMiB - p.Bare.PeakMiB).ToList();
        return new Row(name, Stats.Median(extra), "MiB", $"{Stats.Median(pairs.Select(p => p.Game.PeakMiB).ToList()):F0} MiB",
            $"{Stats.Median(pairs.Select(p => p.Bare.PeakMiB).ToList()):F0} MiB", goal, Stats.Spread(extra), what);
    }

    /// <summary>
    /// Two decimals below 10 ms and none above: 3.456 becomes "3.46 ms" and 16.7 becomes "17 ms".
    /// NaN, a time that was not measured, becomes "-".
    /// </summary>
    static string Ms(double ms) => double.IsNaN(ms) ? "-" : ms.ToString(ms < 10 ? "F2" : "F0", Inv) + " ms";

    // ---------------------------------------------------------------- the table

    sealed record Row(string Figure, double Value, string Unit, string Game, string Baseline, string Goal, double Spread, string What);

    static void Print(List<Row> rows, List<string> notes)
    {
        // The header is a row like the others, so its titles count towards the column widths and a
        // table without rows still prints.
        var header = new Row("figure", 0, "", "game", "baseline", "goal", 0, "");
        // Records compare by value, so this recognises the header by its contents; it puts a title
        // where the number 0 would stand.
        string V(Row r) => r == header ? "value" : Format(r.Value, r.Unit);
        // NaN marks a figure without repeated measurements, which gets an empty cell.
        string S(Row r) => r == header ? "spread" : double.IsNaN(r.Spread) ? "" : $"{r.Spread:P0}";
        var all = new[] { header }.Concat(rows).ToList();
        // Widths are taken from the formatted text, so V and S must give the same strings here and
        // in the lines printed below.
        int w0 = all.Max(r => r.Figure.Length), w1 = all.Max(r => V(r).Length), w2 = all.Max(r => r.Game.Length),
            w3 = all.Max(r => r.Baseline.Length), w4 = all.Max(r => r.Goal.Length), w5 = all.Max(r => S(r).Length);
        Console.WriteLine();
        foreach (var n in notes) Console.WriteLine(n);
        Console.WriteLine("Spread: (max - min) / median of the repeated measurements (pairs, rounds or blocks).");
        Console.WriteLine();
        foreach (var r in all)
        {
            Console.WriteLine($"| {r.Figure.PadRight(w0)} | {V(r).PadLeft(w1)} | {r.Game.PadLeft(w2)} | {r.Baseline.PadLeft(w3)} | {r.Goal.PadRight(w4)} | {S(r).PadLeft(w5)} |");
            // Two dashes more than the width, for the blank on each side of a cell.
            if (r == header) Console.WriteLine($"|{new string('-', w0 + 2)}|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|{new string('-', w3 + 2)}|{new string('-', w4 + 2)}|{new string('-', w5 + 2)}|");
        }
        Console.WriteLine();
        Console.WriteLine("What each row measures:");
        // Walks the rows and not all, as the header has nothing to explain.
        foreach (var r in rows) Console.WriteLine($"- {r.Figure}: {r.What}.");
    }

    /// <summary>
    /// The unit chooses the decimals as well as the suffix. MiB values are differences and carry
    /// their sign, so 62.4 reads "+62 MiB"; counts have an empty unit; milliseconds take the last
    /// case and follow the same limit of 10 as Ms.
    /// </summary>
    static string Format(double v, string unit) => unit switch
    {
        "x" => $"{v.ToString("F2", Inv)}x",
        "MiB" => $"{(v >= 0 ? "+" : "")}{v.ToString("F0", Inv)} MiB",
        "x real time" => $"{v.ToString("F0", Inv)}x",
        "B" => $"{v.ToString("F0", Inv)} B",
        "us" => $"{v.ToString("F1", Inv)} us",
        "" => v.ToString("F0", Inv),
        _ => $"{v.ToString(v < 10 ? "F2" : "F0", Inv)} {unit}",
    };
}

/// <summary>A busy process for the frame-interval figure under load: the bench itself, spinning until stopped.</summary>
internal sealed class Spinner
{
    readonly Thread thread;
    /// <summary>
    /// 0 until the child has been started. It is written on the spinner's thread and read in Stop
    /// on the caller's, hence the volatile access on both sides.
    /// </summary>
    int pid;

    Spinner(BenchPaths paths)
    {
        // The run occupies its thread for as long as the child spins, so it gets one of its own;
        // as a background thread it cannot keep the bench alive on exit.
        thread = new Thread(() => ChildRun.Run(paths.Bench, paths.BenchArgs("child", "spin"), onStart: p => Volatile.Write(ref pid, p), timeoutSeconds: 3600))
        { IsBackground = true };
        thread.Start();
    }

    /// <summary>
    /// Returns as soon as the thread is started, perhaps before the child process exists.
    /// </summary>
    public static Spinner Start(BenchPaths paths) => new(paths);

    public void Stop()
    {
        // Stop can come before the process id is known, for instance when the measurement fails at
        // once, so this waits for it for up to 5 seconds.
        SpinWait.SpinUntil(() => Volatile.Read(ref pid) != 0, 5000);
        ChildRun.Kill(Volatile.Read(ref pid));
        // Lets the thread see its child end before the caller goes on; the limit keeps a stuck one
        // from holding up the table.
        thread.Join(5000);
    }
}
