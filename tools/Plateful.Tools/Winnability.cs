using System.Diagnostics;
using System.Globalization;
using Plateful.Game.Scenes;

namespace Plateful.Tools;

/// <summary>Which levels to play and how.</summary>
public sealed class WinnabilityOptions
{
    /// <summary>Table names (level file names without ".json"); empty = every table.</summary>
    public List<string> Tables { get; } = new();
    /// <summary>Level numbers to play, 1-based; "first" and "last" and ranges allowed; null = every level.</summary>
    public string? Levels { get; set; }
    /// <summary>Each level is played once per seed, 1 to this; the worst run counts.</summary>
    public int Seeds { get; set; } = 5;
    /// <summary>Threads that play levels side by side, each level in a world of its own; 1 plays them one by one.</summary>
    public int Jobs { get; set; } = Math.Clamp(Environment.ProcessorCount, 1, 8);
    /// <summary>The think times to play each level at, seconds after each gesture.</summary>
    public List<float> Thinks { get; } = new();
    /// <summary>The person-like chef (default) or the exact one.</summary>
    public bool Person { get; set; } = true;
    /// <summary>Another folder of level files to play, for trying out changes; null = the shipped tables.</summary>
    public string? Data { get; set; }

    IReadOnlyList<LevelTable>? tables;

    /// <summary>The tables played: the folder's, read once and shared by every level's world, or the shipped ones.</summary>
    public IReadOnlyList<LevelTable> Played => tables ??= Data != null ? LevelTables.Read(Data) : LevelTables.All;

    /// <summary>The think times a report plays by default: a quick player, the player levels are made for, a slow one.</summary>
    public static readonly float[] DefaultThinks = { 0.75f, 1.5f, 2f };
    /// <summary>Every level must be won at this think time and any quicker one played.</summary>
    public const float WonBy = 1.5f;
    /// <summary>At this think time the first half of every table earns three stars.</summary>
    public const float ThreeStarsBy = 0.75f;

    public const string Usage =
        "winnability [--table NAME[,NAME...]] [--levels first,last,3,5-7] [--seeds N] [--jobs N] [--think S[,S...]] [--chef person|exact] [--data FOLDER]\n" +
        "  Plays every career level headless, as a player who has bought nothing, and prints each level's margin\n" +
        "  (takings minus goal), time left and stars at each think time (seconds after each gesture; default 0.75,1.5,2),\n" +
        "  worst of the seeds. The person chef (default) aims at random points of what is drawn, reacts and thinks, and\n" +
        "  slips now and then; the exact chef drops at the centre of each target. Exit code 0 when every level is won\n" +
        "  at 1.5 s and quicker, the first half of every table earns 3 stars at 0.75 s, and no level's takings needed\n" +
        "  per second rise more than 15 % over the level before it.\n" +
        "  Tables: the level files' names (burger, pizza, grill, donut, cake, career-map).";

    /// <summary>Reads the options after the command name; null with a message when they make no sense.</summary>
    public static WinnabilityOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new WinnabilityOptions();
        error = null;
        var line = new Plateful.Engine.CommandLine(args);
        while (line.Next())
        {
            string a = line.Name;
            string? Value() => line.Value();
            switch (a)
            {
                case "--table":
                    var names = Value();
                    if (names == null) { error = "--table needs a name"; return null; }
                    o.Tables.AddRange(names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--levels":
                    o.Levels = Value();
                    if (o.Levels == null) { error = "--levels needs a list"; return null; }
                    break;
                case "--seeds" when line.Int(1, 1000) is { } s:
                    o.Seeds = s;
                    break;
                case "--jobs" when line.Int(1, 64) is { } j:
                    o.Jobs = j;
                    break;
                case "--data":
                    o.Data = Value();
                    if (o.Data == null || !Directory.Exists(o.Data)) { error = "--data needs a folder of level files"; return null; }
                    o.Data = Path.GetFullPath(o.Data);
                    break;
                case "--chef":
                    var chef = Value();
                    if (chef is not ("person" or "exact")) { error = "--chef: person or exact"; return null; }
                    o.Person = chef == "person";
                    break;
                case "--think":
                    var list = Value()?.Split(',', StringSplitOptions.TrimEntries);
                    if (list == null || list.Length == 0) { error = line.Unknown(); return null; }
                    foreach (var item in list)
                    {
                        if (!float.TryParse(item, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t is < 0 or > 5)
                        {
                            error = line.Unknown();
                            return null;
                        }
                        if (!o.Thinks.Contains(t)) o.Thinks.Add(t);
                    }
                    break;
                default:
                    error = line.Unknown();
                    return null;
            }
        }
        if (o.Thinks.Count == 0) o.Thinks.AddRange(DefaultThinks);
        o.Thinks.Sort();
        return o;
    }
}

/// <summary>One level to play with one seed at one think time.</summary>
public sealed record LevelJob(string Table, int Number, int Seed, float Think = 1.5f, bool Person = true);

/// <summary>
/// The winnability report: the chef plays the chosen career levels at each think time and each level gets one line
/// with its margin, time left and stars, then each table a summary and the report its checks. Each level is played
/// in a world of its own, so levels play side by side on threads of this process.
/// </summary>
public sealed class Winnability
{
    readonly WinnabilityOptions options;
    readonly TextWriter output;

    public Winnability(WinnabilityOptions options, TextWriter output)
    {
        this.options = options;
        this.output = output;
    }

    /// <summary>The levels the options name, in report order; null with a message for a name or number that does not exist.</summary>
    public static List<LevelJob>? Select(WinnabilityOptions o, out string? error)
    {
        error = null;
        var tables = o.Played;
        var chosen = new List<LevelTable>();
        if (o.Tables.Count == 0) chosen.AddRange(tables);
        foreach (var name in o.Tables)
        {
            var t = tables.FirstOrDefault(x => x.Name == name);
            if (t == null) { error = $"no level table \"{name}\"; there are: {string.Join(", ", tables.Select(x => x.Name))}"; return null; }
            if (!chosen.Contains(t)) chosen.Add(t);
        }
        var jobs = new List<LevelJob>();
        foreach (var t in chosen)
        {
            var numbers = Numbers(o.Levels, t.Levels.Count, out error);
            if (numbers == null) { error = $"{t.Name}: {error}"; return null; }
            foreach (var n in numbers)
                foreach (var think in o.Thinks)
                    for (int s = 1; s <= o.Seeds; s++) jobs.Add(new LevelJob(t.Name, n, s, think, o.Person));
        }
        return jobs;
    }

    static List<int>? Numbers(string? chosen, int count, out string? error)
    {
        error = null;
        if (chosen == null) return Enumerable.Range(1, count).ToList();
        var list = new List<int>();
        int Parse(string s) => s == "first" ? 1 : s == "last" ? count
            : int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
        foreach (var item in chosen.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = item.Split('-', 2);
            int a = Parse(ends[0]), b = ends.Length == 2 ? Parse(ends[1]) : a;
            if (a < 1 || b < a || b > count) { error = $"level \"{item}\" is not within 1 to {count}"; return null; }
            for (int n = a; n <= b; n++) if (!list.Contains(n)) list.Add(n);
        }
        return list;
    }

    /// <summary>Plays the jobs, prints the report and returns whether every check passed.</summary>
    public bool Run(IReadOnlyList<LevelJob> jobs)
    {
        var clock = Stopwatch.StartNew();
        var thinks = jobs.Select(j => j.Think).Distinct().Order().ToList();
        output.WriteLine($"Winnability: {Count(jobs.Select(j => (j.Table, j.Number)).Distinct().Count(), "level")}, " +
                         $"{Count(options.Seeds, "seed")} each, {(options.Person ? "person" : "exact")} chef, think " +
                         string.Join(", ", thinks.Select(t => t.ToString("0.##", CultureInfo.InvariantCulture) + " s")) + ", " +
                         $"{Count(Math.Min(options.Jobs, jobs.Count), "thread")}");
        var outcomes = PlayOnThreads(jobs);

        var failures = new List<string>();
        foreach (var table in jobs.Select(j => j.Table).Distinct())
        {
            var levels = options.Played.First(t => t.Name == table).Levels;
            foreach (var think in thinks)
            {
                var worst = outcomes.Where(o => o.Table == table && o.Think == think).GroupBy(o => o.Number).OrderBy(g => g.Key).Select(Worst).ToList();
                output.WriteLine($"-- {table}, think {think.ToString("0.##", CultureInfo.InvariantCulture)} s");
                foreach (var o in worst) output.WriteLine(Line(o));
                output.WriteLine(Summary(table, worst));
                foreach (var o in worst)
                {
                    if (o.Problem != null) failures.Add($"{table} {o.Number} at {think:0.##} s: {o.Problem}");
                    else if (think <= WinnabilityOptions.WonBy && !o.Won) failures.Add($"{table} {o.Number} is lost at {think:0.##} s a gesture");
                    else if (think <= WinnabilityOptions.ThreeStarsBy && o.Number <= (levels.Count + 1) / 2 && o.Stars < 3)
                        failures.Add($"{table} {o.Number} earns {o.Stars} stars at {think:0.##} s, not 3");
                }
            }
            // The takings a level needs per second never jump: a player meets no wall from one level to the next.
            for (int n = 2; n <= levels.Count; n++)
            {
                double before = Rate(levels[n - 2]), now = Rate(levels[n - 1]);
                if (now > before * 1.15 + 1e-9)
                    failures.Add(string.Create(CultureInfo.InvariantCulture, $"{table} {n} needs ${now:0.00}/s, {(now / before - 1) * 100:0} % more than level {n - 1} (${before:0.00}/s)"));
            }
        }
        foreach (var f in failures) output.WriteLine("FAIL: " + f);
        int levelsPlayed = outcomes.Select(o => (o.Table, o.Number)).Distinct().Count();
        output.WriteLine(failures.Count == 0
            ? $"PASS: all {Count(levelsPlayed, "level")} won at {WinnabilityOptions.WonBy:0.##} s a gesture ({clock.Elapsed.TotalSeconds:0.0} s)"
            : $"FAIL: {Count(failures.Count, "check")} failed over {Count(levelsPlayed, "level")} ({clock.Elapsed.TotalSeconds:0.0} s)");
        return failures.Count == 0;
    }

    /// <summary>The takings a level needs per second of its clock.</summary>
    public static double Rate(CareerLevel l) => (double)l.Goal / l.Time;

    /// <summary>A level's worst run over its seeds: a loss or a problem first, then the least time left.</summary>
    static LevelOutcome Worst(IEnumerable<LevelOutcome> runs) =>
        runs.OrderBy(o => o.Won && o.Problem == null).ThenBy(o => o.TimeLeft).ThenBy(o => o.Margin).First();

    LevelOutcome Play(LevelJob job) =>
        new CareerChef { Think = job.Think, Person = job.Person }.Play(options.Played.First(t => t.Name == job.Table), job.Number, job.Seed, options.Played);

    List<LevelOutcome> PlayOnThreads(IReadOnlyList<LevelJob> jobs)
    {
        // Longest levels first, so no thread is left with a long one at the end.
        var queue = new Queue<LevelJob>(jobs.OrderByDescending(j => options.Played.First(t => t.Name == j.Table).Levels[j.Number - 1].Time));
        var results = new List<LevelOutcome>();
        var threads = Enumerable.Range(0, Math.Clamp(options.Jobs, 1, Math.Max(1, jobs.Count))).Select(_ => new Thread(() =>
        {
            while (true)
            {
                LevelJob? job;
                lock (queue) job = queue.Count > 0 ? queue.Dequeue() : null;
                if (job == null) break;
                var outcome = Play(job);
                lock (results) results.Add(outcome);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return results;
    }

    static string Count(int n, string one, string? many = null) =>
        n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many ?? one + "s");

    public static string Line(LevelOutcome o)
    {
        var l = o.Level;
        string products = string.Join(",", l.Products);
        string result = o.Problem != null ? "FAULT" : o.Won ? "won " : "LOST";
        string stars = o.Won ? new string('*', o.Stars).PadRight(3, '.') : "---";
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{o.Table,-11}{o.Number,3}  goal {l.Goal,5}  time {l.Time,4}s  ${Rate(l),4:0.00}/s  every {(l.Arrival > 0 ? l.Arrival : 14),2}s  prize {l.Prize,4}  candy {(l.CanUseCandy ? "yes" : "no "),-3}  " +
            $"products {products,-12}  {result}  {stars}  takings {o.Takings,5}  margin {o.Margin,5:+0;-0;0}  time left {o.TimeLeft,4}s ({Percent(o.TimeLeft, l.Time),3}%)  " +
            $"paid {o.Paid,2}  missed {o.Missed}  refused {o.Refused}  trashed {o.Trashed}  seed {o.Seed}");
        return o.Problem == null ? line : line + "  " + o.Problem;
    }

    static int Percent(int part, int whole) => whole <= 0 ? 0 : (int)Math.Round(100.0 * part / whole);

    public static string Summary(string table, IReadOnlyList<LevelOutcome> levels)
    {
        int won = levels.Count(o => o.Won && o.Problem == null);
        var margins = levels.Select(o => o.Margin).Order().ToList();
        var left = levels.Select(o => o.TimeLeft).Order().ToList();
        var share = levels.Select(o => Percent(o.TimeLeft, o.Level.Time)).Order().ToList();
        string stars = string.Join(" ", Enumerable.Range(1, 3).Reverse().Select(n => $"{levels.Count(o => o.Won && o.Stars == n)}x{n}*"));
        return string.Create(CultureInfo.InvariantCulture,
            $"{table}: {Count(levels.Count, "level")}, {won} won ({stars}); margin min {margins[0]:+0;-0;0} median {Median(margins):+0;-0;0}; " +
            $"time left min {left[0]}s ({share[0]}%) median {Median(left)}s ({Median(share)}%)");
    }

    static int Median(List<int> sorted) => sorted.Count == 0 ? 0 : sorted[(sorted.Count - 1) / 2];
}
