/*
 * Runs the chosen reliability checks one section after another and turns what each finds into
 * table rows, whose pass marks decide the exit code. The static entry point parses the arguments,
 * then either replays one recording or builds a command and runs its sections in a fixed order.
 * Store kills, the corpus and the feeds spread their work over threads that are all joined before
 * their results are summed, while soaks and feeds also run in worker processes that answer with a
 * line of JSON. Failures are printed during the run through one locked writer, and the table comes
 * last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Plateful.StoreTestKit;

namespace Plateful.Tools.Reliability;

/// <summary>One row of the table: what was checked, how much of it, whether it held, and its figures.</summary>
public sealed record ReliabilityRow(string Check, string Size, bool Passed, string Figures);

/// <summary>
/// The reliability command: store kills, the bad-store corpus, the scene soaks and the malformed feeds, each as far
/// as its form goes. Failures are printed as they come, with what reproduces them; one table at the end.
/// </summary>
public sealed class ReliabilityCommand
{
    readonly ReliabilityOptions options;
    readonly TextWriter output;
    /// <summary>
    /// Held while a message is written, since the sections' worker threads print to the same
    /// writer.
    /// </summary>
    readonly object gate = new();

    public ReliabilityCommand(ReliabilityOptions options, TextWriter output)
    {
        this.options = options;
        this.output = output;
    }

    /// <summary>
    /// Filled only on the thread that calls Run, after a section's workers have ended, so it needs
    /// no lock. The order of adding is the order of the table.
    /// </summary>
    public List<ReliabilityRow> Rows { get; } = new();

    /// <summary>
    /// Help is looked for before parsing, so it works even beside arguments that would be refused.
    /// A replay takes the place of all sections and supplies its own exit code; otherwise the code
    /// is 0 when every row passed and 1 when one failed.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Any(a => a is "--help" or "-h"))
        {
            output.WriteLine(ReliabilityOptions.Usage);
            return 0;
        }
        var options = ReliabilityOptions.Parse(args, out var why);
        if (options == null) return Plateful.Engine.CommandLine.Refuse(error, "reliability", why!, ReliabilityOptions.Usage);
        if (options.Replay != null) return SceneSoak.Replay(options.Replay, output);
        return new ReliabilityCommand(options, output).Run() ? 0 : 1;
    }

    /// <summary>Runs the chosen sections, prints the table and returns whether everything passed.</summary>
    public bool Run()
    {
        var clock = Stopwatch.StartNew();
        // Made before any section runs, because the game, desktop, soak and feed sections are
        // given subfolders of it.
        Directory.CreateDirectory(options.Out);
        Say($"Reliability, {options.Form} form: seed {N(options.Seed)}, {N(options.Jobs)} processes, failures kept in {options.Out}");
        if (options.Sections.Contains("kills")) Kills();
        if (options.Sections.Contains("game")) GameKilled();
        if (options.Sections.Contains("desktop")) DesktopKilled();
        if (options.Sections.Contains("corpus")) Corpus();
        if (options.Sections.Contains("soak")) Soak();
        if (options.Sections.Contains("feeds")) Feeds();
        PrintTable(clock.Elapsed);
        return Rows.All(r => r.Passed);
    }

    /// <summary>
    /// Takes a whole message, line breaks included, under one lock. A report of several lines must
    /// therefore be joined into one call, or lines from other threads could land in its middle.
    /// </summary>
    void Say(string line)
    {
        lock (gate) output.WriteLine(line);
    }

    /// <summary>
    /// Groups thousands with commas whatever the machine's culture: 10000 gives "10,000" and 0
    /// gives "0".
    /// </summary>
    static string N(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    static string F(double x, string format = "0.0") => x.ToString(format, CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- store kills

    void Kills()
    {
        // The whole plan is drawn here, before any thread starts, so a seed gives the same kill
        // points however the threads are scheduled, and Random is used by one thread only. Kills
        // 0, 4, 8 and so on come after 0 to 7 writes, the others after 8 to 499. The delay is in
        // Stopwatch ticks and stays below a 500th of a second. ToList matters: a lazy query would
        // draw new numbers at each enumeration.
        var rng = new Random(options.Seed);
        // Kill points from the first write to a few hundred in, and anywhere inside the next write.
        var plan = Enumerable.Range(0, options.Kills)
            .Select(i => (After: i % 4 == 0 ? rng.Next(0, 8) : rng.Next(8, 500), Delay: (long)(rng.NextDouble() * Stopwatch.Frequency / 500)))
            .ToList();
        // Each slot is written by the one thread that claimed its index and read only after the
        // joins, so the array needs no lock.
        var results = new KillResult[plan.Count];
        // Starts at -1 because Increment returns the new value: the first claim gets 0, and no two
        // threads get the same index.
        int next = -1;
        var threads = Enumerable.Range(0, Math.Min(Math.Max(1, options.Jobs / 2), plan.Count)).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < plan.Count)
            {
                // A folder of its own for each kill, since several run at once and all name their
                // store settings.db.
                var dir = Path.Combine(Path.GetTempPath(), "plateful-kill-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(dir);
                try
                {
                    results[i] = StoreKills.Run(Path.Combine(dir, "settings.db"), plan[i].After, plan[i].Delay);
                    if (!results[i].Passed) Say($"store kill {N(i + 1)} (after {N(plan[i].After)} writes): {results[i].Describe()}");
                }
                finally
                {
                    // A folder that can't be removed because of an IOException is left behind.
                    // Letting that exception out of the thread would end the whole process over a
                    // mere clean-up.
                    try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // Summed as long because Sum over int throws when the total overflows.
        long acked = results.Sum(r => (long)r.Acked), lost = results.Sum(r => (long)r.Lost);
        int intact = results.Count(r => r.Intact), failed = results.Count(r => !r.Passed);
        Rows.Add(new ReliabilityRow("store kills (SIGKILL mid-write)", $"{N(plan.Count)} kills", failed == 0,
            $"acked writes lost {N(lost)} of {N(acked)}; integrity ok {N(intact)}/{N(plan.Count)}; failed kills {N(failed)}; " +
            $"killed after 0-{N(plan.Max(p => p.After))} writes"));
    }

    // ---------------------------------------------------------------- the game killed at every durable write

    void GameKilled() =>
        KillRow("game kills (win, map win, purchase, pack)", GameKills.Steps.Length,
            GameKills.Run(Path.Combine(options.Out, "game-kills"), Math.Max(1, options.Kills / 2), options.Seed, Math.Max(1, options.Jobs / 2), Say));

    /// <summary>The desktop game in its window: each run takes a minute of real time, so a few random kills.</summary>
    void DesktopKilled() =>
        KillRow("desktop game kills (win, map win, purchase, pack)", DesktopKills.Steps.Length,
            DesktopKills.Run(Path.Combine(options.Out, "desktop-kills"), Math.Max(1, options.Kills / 20), options.Seed, Math.Max(1, options.Jobs / 2), Say));

    /// <summary>
    /// Builds the row for both the headless and the desktop kills. A Problem stands for the whole
    /// check: it fails the row and takes the place of the figures.
    /// </summary>
    void KillRow(string check, int steps, GameKills.Outcome o)
    {
        if (o.Problem != null)
        {
            Rows.Add(new ReliabilityRow(check, "-", false, o.Problem));
            return;
        }
        // The verdict rests on the kills that list failures; the other counts only explain it.
        int whole = o.Kills.Count(k => k.Whole), failed = o.Kills.Count(k => k.Failures.Count > 0);
        int torn = o.Kills.Count(k => k.State < 0);
        // A negative State counts as torn and is kept out of the lost steps. A store found at
        // state 2 with 3 steps acknowledged counts as lost, one at state 3 or beyond does not.
        int lost = o.Kills.Count(k => k.State >= 0 && k.State < k.Acked);
        // The random kills are what remains after two for each sync: 30 kills with 12 syncs leave
        // 6. The states run from 0, before any step, up to the number of steps, hence steps + 1
        // counts at the end.
        Rows.Add(new ReliabilityRow(check, $"{N(o.Kills.Count)} kills", failed == 0,
            $"kill points {N(o.Kills.Count)} ({N(o.Syncs)} syncs{(o.SyncsBy != null ? $" ({o.SyncsBy})" : "")}, before and after each, and {N(o.Kills.Count - 2 * o.Syncs)} random); " +
            $"stores whole {N(whole)}/{N(o.Kills.Count)}, torn {N(torn)}, acknowledged steps lost {N(lost)}; failed kills {N(failed)}; " +
            $"states reached {string.Join(" ", Enumerable.Range(0, steps + 1).Select(i => N(o.Kills.Count(k => k.State == i))))}"));
    }

    // ---------------------------------------------------------------- bad-store corpus

    void Corpus()
    {
        // Environments named by the user win over the form's own list, in both forms.
        var names = options.Environments ?? (options.Long ? BadStores.All.Select(s => s.Name).ToList() : ReliabilityOptions.ShortCorpus.ToList());
        var stores = names.Select(BadStores.Named).ToList();
        var skipped = new List<string>();
        var runnable = new List<BadStore>();
        foreach (var s in stores)
        {
            // An environment this machine can't run is set aside with its reason. It shows in the
            // figures but does not count as failed.
            if (BadStores.CanRun(s, out var why)) runnable.Add(s);
            else skipped.Add($"{s.Name} ({why})");
        }
        var results = new BadStoreResult[runnable.Count];
        int next = -1;
        // With nothing runnable there is still one thread, which finds no index to claim and ends
        // at once.
        var threads = Enumerable.Range(0, Math.Min(Math.Max(1, options.Jobs / 2), Math.Max(1, runnable.Count))).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < runnable.Count)
            {
                results[i] = BadStores.Run(runnable[i]);
                if (!results[i].Passed) Say("bad store " + results[i].Describe());
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        int failed = results.Count(r => !r.Passed);
        // Sessions without a report are left out. DefaultIfEmpty makes the figure 0 when none has
        // one, where Max alone would throw on an empty sequence.
        double slowest = results.Where(r => r.Report != null).Select(r => r.Report!.SlowestFrameMs).DefaultIfEmpty().Max();
        string figures = $"{N(results.Length - failed)} passed, {N(failed)} failed, {N(skipped.Count)} skipped; " +
                         $"each a game session (start-up, a level won, a coin pack, the pictures; its log file); slowest frame {F(slowest)} ms";
        if (failed > 0) figures += "; failed: " + string.Join(", ", results.Where(r => !r.Passed).Select(r => r.Store.Name));
        if (skipped.Count > 0) figures += "; skipped: " + string.Join(", ", skipped);
        // At least one environment must have run, so a corpus skipped from end to end does not
        // pass.
        Rows.Add(new ReliabilityRow("bad-store corpus", $"{N(runnable.Count)} of {N(stores.Count)} environments", failed == 0 && runnable.Count > 0, figures));
    }

    // ---------------------------------------------------------------- soak

    void Soak()
    {
        var scenes = options.Scenes.Count > 0 ? options.Scenes : SceneSoak.AllScenes.ToList();
        var folder = Path.Combine(options.Out, "soak");
        // Each scene gets its own seed: with seed 7 the third scene soaks with 7002, and the next
        // base seed starts at 8000. The parser's cap of int.MaxValue / 1024 on the seed keeps this
        // product within an int.
        var jobs = scenes.Select((scene, i) => new SoakJob(scene, options.Seed * 1000 + i, options.SoakSeconds, folder, options.Store)).ToList();
        // Headless play runs at a hundred times real time and more; a soak slower than a tenth of that is stuck.
        var timeout = TimeSpan.FromSeconds(120 + options.SoakSeconds / 10);
        // Answers are matched to jobs by index. The callback tells failures and slow frames during
        // the run, while the rows are added below in scene order. The timeout grows with the soak:
        // 30 seconds of game time allow 123 seconds, an hour allows 480.
        var answers = Workers.RunAll(Workers.SoakCommand, Workers.SoakPrefix, jobs.Select(j => JsonSerializer.Serialize(j)).ToList(), options.Jobs, timeout,
            (i, a) => ReportSoak(jobs[i], a));
        for (int i = 0; i < jobs.Count; i++)
        {
            // No line, or one that yields no outcome, means the process hung or ended early. The
            // row then fails and gives the scene's own seed, not the command's.
            var o = answers[i].Line == null ? null : SoakOutcome.FromJson(answers[i].Line!);
            Rows.Add(o == null
                ? new ReliabilityRow("soak " + jobs[i].Scene, "-", false, $"the soak's process {(answers[i].TimedOut ? "hung" : $"ended with {answers[i].Exit}")}, seed {N(jobs[i].Seed)}")
                : SoakRow(o));
        }
    }

    static ReliabilityRow SoakRow(SoakOutcome o)
    {
        // A kind of fault that was not recorded has no entry and reads as 0.
        long F_(SoakFault k) => o.Faults.GetValueOrDefault(k);
        // A crash is kept apart from the counted faults, so it is added here as one more
        // exception.
        string figures = $"exceptions {N(F_(SoakFault.Exception) + (o.Crash != null ? 1 : 0))}, plate {N(F_(SoakFault.Plate))}, kitchen {N(F_(SoakFault.Kitchen))}, " +
                         $"coins {N(F_(SoakFault.Coins))}, store types {N(F_(SoakFault.StoreType))}; objects max {N(o.MostObjects)} " +
                         $"(at arrival {N(o.ArrivalObjectsEarly)}->{N(o.ArrivalObjectsLate)}{(o.ObjectsGrew ? " GREW" : "")}, {N(o.Arrivals)} arrivals); " +
                         $"managed {F(o.ManagedMidMiB, "0")}->{F(o.ManagedEndMiB, "0")} MiB{(o.MemoryGrew ? " GREW" : "")}, peak RSS {F(o.PeakRssMiB, "0")} MiB; " +
                         $"{N(o.Gestures)} gestures, {F((o.HomeSeconds + o.AwaySeconds) / o.RealSeconds, "0")}x real time";
        if (F_(SoakFault.Objects) + F_(SoakFault.Stuck) > 0) figures += $"; {N(F_(SoakFault.Objects) + F_(SoakFault.Stuck))} other";
        figures += o.SlowFrames == 0 ? "; no frame over 50 ms" : $"; {N(o.SlowFrames)} frames over {F(SceneSoak.SlowFrameMs, "0")} ms (slowest {F(o.SlowestFrameMs)} ms)";
        // Only Problems decides the result; slow frames are shown in the figures but not looked at
        // here.
        return new ReliabilityRow("soak " + o.Scene, $"{Hours(o.HomeSeconds)} (+{Hours(o.AwaySeconds)} elsewhere)", o.Problems == 0, figures);
    }

    /// <summary>
    /// From 3600 seconds up the figure is in hours, below that in minutes: 3600 gives "1.00 h" and
    /// 90 gives "1.5 min".
    /// </summary>
    static string Hours(double seconds) => seconds >= 3600 ? F(seconds / 3600, "0.00") + " h" : F(seconds / 60, "0.0") + " min";

    void ReportSoak(SoakJob job, Workers.Answer answer)
    {
        var o = answer.Line == null ? null : SoakOutcome.FromJson(answer.Line);
        // Every slow frame is told, passing soak or not, with its cause when one is known.
        if (o is { SlowFrames: > 0, Slow: { } slow })
            Say($"soak of \"{job.Scene}\": {N(o.SlowFrames)} frames over {F(SceneSoak.SlowFrameMs, "0")} ms:\n  " + string.Join("\n  ", slow) +
                (o.SlowFrames > slow.Count ? $"\n  and {N(o.SlowFrames - slow.Count)} more" : ""));
        // A soak that passed has nothing more to tell, so only failures go on to the report below.
        if (o != null && o.Problems == 0) return;
        var lines = new List<string> { $"soak of \"{job.Scene}\" FAILED, seed {N(job.Seed)}:" };
        if (o == null) lines.Add($"  the process {(answer.TimedOut ? "hung" : $"ended with {answer.Exit}")}; its last lines:\n    " + answer.Tail.Replace("\n", "\n    "));
        else
        {
            lines.AddRange(o.First.Select(f => "  " + f));
            if (o.ObjectsGrew) lines.Add($"  objects alive at arrival grew from {N(o.ArrivalObjectsEarly)} to {N(o.ArrivalObjectsLate)}");
            if (o.MemoryGrew) lines.Add($"  managed memory grew from {F(o.ManagedMidMiB)} MiB half-way to {F(o.ManagedEndMiB)} MiB at the end");
            if (o.Crash != null) lines.Add("  " + o.Crash.Replace("\n", "\n  "));
            if (o.Replay != null) lines.Add($"  replay: {o.Replay} (dotnet run -c Release --project tools/Plateful.Tools -- reliability --replay {o.Replay})");
            if (o.Log != null) lines.Add($"  log: {o.Log}");
        }
        Say(string.Join("\n", lines));
    }

    // ---------------------------------------------------------------- feeds

    void Feeds()
    {
        var folder = Path.Combine(options.Out, "feeds");
        // One part for every 50 inputs, at least one and at most Jobs: 300 inputs with 8 jobs make
        // 6 parts.
        int parts = Math.Clamp(options.Inputs / 50, 1, options.Jobs);
        // Last is exclusive and equals the next part's First, so the parts cover every input once
        // even when the division leaves a remainder: 305 inputs in 6 parts end at 50, 101, 152,
        // 203, 254 and 305, counted from FirstInput.
        var ranges = Enumerable.Range(0, parts)
            .Select(p => (First: options.FirstInput + options.Inputs * p / parts, Last: options.FirstInput + options.Inputs * (p + 1) / parts))
            .Where(r => r.Last > r.First).ToList();
        var outcomes = new List<FeedOutcome>();
        var crashes = new List<string>();
        var threads = ranges.Select(r => new Thread(() =>
        {
            // A process that dies is a crash of the case it was on; the rest of its cases run in a new one.
            int from = r.First;
            while (from < r.Last)
            {
                var job = new FeedJob(options.Seed, from, r.Last - from, folder);
                // A single job in a single process, because the parallel work comes from the
                // threads around it. The time allowed shrinks with the cases left: 50 cases get
                // 210 seconds, 10 get 90.
                var a = Workers.RunAll(Workers.FeedCommand, Workers.FeedPrefix, new[] { JsonSerializer.Serialize(job) }, 1, TimeSpan.FromSeconds(60 + (r.Last - from) * 3))[0];
                if (a.Line != null && FeedOutcome.FromJson(a.Line) is { } o)
                {
                    lock (outcomes) outcomes.Add(o);
                    break;
                }
                // The worker's output names the case it was on. When no such line is in the tail,
                // the first case of this attempt is blamed.
                int at = LastCase(a.Tail) ?? from;
                // The generator rebuilds the case from the seed and its number, so it can be
                // described although the process that ran it is gone.
                var c = new FeedGenerator(options.Seed, "http://127.0.0.1").Case(at);
                string what = $"{c.Describe()}: the process {(a.TimedOut ? "hung" : $"ended with {a.Exit}")}; its last lines:\n    " + a.Tail.Replace("\n", "\n    ");
                lock (crashes) crashes.Add(what);
                Say($"malformed feed CRASH, seed {N(options.Seed)}, {what}\n  again: reliability --only feeds --seed {N(options.Seed)} --first-input {N(at)} --inputs 1");
                // Steps past the blamed case, or the new process would die on it again. In a range
                // of 50 to 99, a crash on 62 resumes at 63.
                from = at + 1;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        foreach (var o in outcomes.Where(o => o.Problems > 0))
            Say($"malformed feeds FAILED, seed {N(options.Seed)}, inputs {N(o.FirstCase)} to {N(o.FirstCase + o.Cases - 1)}:\n  " + string.Join("\n  ", o.First) +
                (o.MemoryGrew ? $"\n  managed memory at least {F(o.ManagedEarlyMiB)} MiB over the first half, {F(o.ManagedLateMiB)} MiB over the second (looks: {string.Join(", ", o.ManagedLooksMiB.Select(m => F(m, "0")))} MiB)" : "") +
                $"\n  again: reliability --only feeds --seed {N(options.Seed)} --first-input N --inputs 1 (N the case's number)");

        long cases = outcomes.Sum(o => (long)o.Cases) + crashes.Count;
        long Sum(Func<FeedOutcome, long> f) => outcomes.Sum(f);
        bool grew = outcomes.Any(o => o.MemoryGrew);
        // All is true for an empty list, so the count is checked too: a run that brought no
        // outcome must not pass.
        bool passed = crashes.Count == 0 && outcomes.All(o => o.Problems == 0) && outcomes.Count > 0;
        Rows.Add(new ReliabilityRow("malformed catalogues and pictures (loopback HTTP)", $"{N(cases)} inputs", passed,
            $"crashes {N(crashes.Count)}, exceptions {N(Sum(o => o.Exceptions))}; refused links opened {N(Sum(o => o.RefusedOpened))} " +
            $"(refusals logged {N(Sum(o => o.Refusals))}, web links opened {N(Sum(o => o.WebOpened))}); " +
            $"frames over {F(FeedRun.FrameBudgetMs, "0")} ms {N(Sum(o => o.FramesOver))} (slowest {F(outcomes.Select(o => o.SlowestFrameMs).DefaultIfEmpty().Max())} ms; " +
            $"{N(Sum(o => o.MachineFrames))} more slowed by the machine or the collector); " +
            $"managed floor {F(outcomes.Select(o => o.ManagedEarlyMiB).DefaultIfEmpty().Max(), "0")}->{F(outcomes.Select(o => o.ManagedLateMiB).DefaultIfEmpty().Max(), "0")} MiB{(grew ? " GREW" : "")}, " +
            $"peak RSS {F(outcomes.Select(o => o.PeakRssMiB).DefaultIfEmpty().Max(), "0")} MiB; {N(Sum(o => o.Pictures))} pictures served"));
        Rows.AddRange(FeedHeavy.RunAll(options, Say));
    }

    /// <summary>
    /// Finds the number on the last line that starts with the case prefix, or null when there is
    /// none. NumberStyles.None accepts digits alone, so a line with a sign, a space or other text
    /// after the prefix is passed over.
    /// </summary>
    static int? LastCase(string tail)
    {
        int? last = null;
        foreach (var line in tail.Split('\n'))
            if (line.StartsWith(FeedRun.CasePrefix, StringComparison.Ordinal) &&
                int.TryParse(line.AsSpan(FeedRun.CasePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) last = n;
        return last;
    }

    // ---------------------------------------------------------------- the table

    void PrintTable(TimeSpan took)
    {
        // Columns are as wide as their longest entry, but at least as wide as the headings "check"
        // (5) and "size" (4). Max throws on an empty list, so a section must have added a row
        // before this is called.
        int w0 = Math.Max(5, Rows.Max(r => r.Check.Length)), w1 = Math.Max(4, Rows.Max(r => r.Size.Length));
        var lines = new List<string>
        {
            "",
            $"Reliability, {options.Form} form, seed {N(options.Seed)}: {(Rows.All(r => r.Passed) ? "PASS" : "FAIL")} ({F(took.TotalMinutes, "0.0")} min)",
            $"{"check".PadRight(w0)}  {"size".PadRight(w1)}  result  figures",
        };
        // Both words are padded to the six letters of the "result" heading, which keeps the
        // figures aligned.
        foreach (var r in Rows) lines.Add($"{r.Check.PadRight(w0)}  {r.Size.PadRight(w1)}  {(r.Passed ? "pass  " : "FAIL  ")}  {r.Figures}");
        Say(string.Join("\n", lines));
    }
}
