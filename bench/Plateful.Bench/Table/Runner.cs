namespace Plateful.Bench.Table;

/// <summary>
/// Runs the table's programs of one build (the plain one or the published one) as whole processes: the game with
/// its caches warm (a picture cache and data folder of the bench's own, kept from run to run) or cold (both empty,
/// as at a player's first launch), the bare window, the tour program and the headless levels.
/// </summary>
internal sealed class Runner
{
    const string FirstFrameMarker = "First frame shown";
    readonly string warmData, warmCache;
    int coldRuns;

    public Runner(BenchPaths paths, string work)
    {
        Paths = paths;
        Work = work;
        warmData = Path.Combine(work, "data");
        warmCache = Path.Combine(work, "cache");
    }

    public BenchPaths Paths { get; }
    public string Work { get; }

    /// <summary>The environment of a game run: its picture cache, and sound on a silent device when asked.</summary>
    public static Dictionary<string, string?> GameEnvironment(string cache) => new() { ["PLATEFUL_CACHE_DIR"] = cache };

    /// <summary>A fresh empty picture cache and data folder, removed by <paramref name="use"/>'s end.</summary>
    public T Cold<T>(Func<string, string, T> use)
    {
        var folder = Path.Combine(Work, "cold-" + Interlocked.Increment(ref coldRuns).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try { return use(Path.Combine(folder, "data"), Path.Combine(folder, "cache")); }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    public TableCommand.Sample Game(string scene, int frames, bool cold = false) => cold
        ? Cold((data, cache) => Game(scene, frames, data, cache))
        : Game(scene, frames, warmData, warmCache);

    TableCommand.Sample Game(string scene, int frames, string data, string cache) =>
        Watched(() => ChildRun.Run(Paths.Game, new[] { "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data },
            FirstFrameMarker, environment: GameEnvironment(cache)));

    public TableCommand.Sample Bare(int frames) =>
        Watched(() => ChildRun.Run(Paths.BareWindow, new[] { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) }, FirstFrameMarker));

    /// <summary>Runs a program that opens a window, timing its first picture at the X server.</summary>
    public static TableCommand.Sample Watched(Func<ChildResult> run)
    {
        using var watch = FirstPicture.Start() ?? throw new InvalidOperationException("cannot watch the display for pictures (no connection, or no damage extension)");
        var r = run();
        return new TableCommand.Sample(r, r.MsUntil(watch.WaitForStamp()));
    }

    public TableCommand.Sample Tour(string msaa) =>
        new(ChildRun.Run(Paths.Tour, new[] { "--msaa", msaa, "--cache", Path.Combine(Work, "tour-cache") }, WindowChildren.ResultPrefix, 300), double.NaN);

    public (ChildResult Run, HeadlessLevel.LevelResult Level) ChefLevel(string scene)
    {
        var r = ChildRun.Run(Paths.Tour, new[] { "--chef-level", scene, "--cache", Path.Combine(Work, "level-cache") }, WindowChildren.ResultPrefix, 300);
        if (r.ExitCode != 0) throw new InvalidOperationException($"the chef's level failed ({r.ExitCode}): {string.Join(" | ", r.Output.TakeLast(5))}");
        return (r, TableCommand.Parse<HeadlessLevel.LevelResult>(r));
    }

    public HeadlessLevel.LevelResult Level(string scene, string cache) =>
        TableCommand.Parse<HeadlessLevel.LevelResult>(ChildRun.Run(Paths.Tour, new[] { "--level", scene, "--cache", cache }, WindowChildren.ResultPrefix));

    /// <summary>The antialiasing the game itself picks for this machine's window, from its log line (a build from
    /// before that line always asked for 4x MSAA). The run also fills the warm caches.</summary>
    public string GameAntialiasing()
    {
        var run = Game("Startup", 1);
        var line = run.Output.FirstOrDefault(l => l.StartsWith("Antialiasing: ", StringComparison.Ordinal));
        return line == null || line.StartsWith("Antialiasing: 4x", StringComparison.Ordinal) ? "on" : "off";
    }

    public sealed record Compiled(int All, int Json, int Linq);

    /// <summary>The methods the JIT compiled in a cold one-frame run of the scene, as the runtime lists them.</summary>
    public Compiled CompiledMethods(string scene) => Cold((data, cache) =>
    {
        var list = Path.Combine(Work, "jit-" + Guid.NewGuid().ToString("N") + ".txt");
        var env = GameEnvironment(cache);
        env["DOTNET_JitStdOutFile"] = list;
        env["DOTNET_JitDisasmSummary"] = "1";
        var r = ChildRun.Run(Paths.Game, new[] { "--scene", scene, "--frames", "1", "--data-dir", data }, FirstFrameMarker, environment: env);
        if (r.ExitCode != 0 || !File.Exists(list)) throw new InvalidOperationException($"the listed run failed ({r.ExitCode})");
        var lines = File.ReadAllLines(list).Where(l => l.Contains("JIT compiled", StringComparison.Ordinal)).ToList();
        File.Delete(list);
        return new Compiled(lines.Count, lines.Count(l => l.Contains("System.Text.Json", StringComparison.Ordinal)),
            lines.Count(l => l.Contains("System.Linq", StringComparison.Ordinal)));
    });
}
