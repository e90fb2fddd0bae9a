using System.Diagnostics;
using System.Text.Json;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game;
using Raylib_cs;

namespace Plateful.Bench.Table;

/// <summary>
/// The figures that need a real window, each run in a child process of its own (antialiasing is chosen when the
/// window opens, and a fresh process keeps one figure's textures and heap out of the next one's).
/// Each prints one "RESULT {json}" line for the table.
/// </summary>
internal static class WindowChildren
{
    public const string ResultPrefix = "RESULT ";

    public static int Run(string mode, Dictionary<string, string> options)
    {
        bool msaa = options.GetValueOrDefault("msaa", "off") == "on";
        string scene = options.GetValueOrDefault("scene", "Game-vx");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "Plateful bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window: run the bench under xvfb-run");
            return 1;
        }
        try
        {
            object result = mode switch
            {
                "draw" => Draw(scene, int.Parse(options.GetValueOrDefault("rounds", "15"), System.Globalization.CultureInfo.InvariantCulture)),
                "pacing" => Pacing(scene, double.Parse(options.GetValueOrDefault("seconds", "8"), System.Globalization.CultureInfo.InvariantCulture)),
                _ => throw new ArgumentException("unknown child mode " + mode),
            };
            Console.WriteLine(ResultPrefix + JsonSerializer.Serialize(result, result.GetType()));
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }

    static string FontPath => Path.Combine(AppContext.BaseDirectory, GlyphFont.RelativePath);

    // ---------------------------------------------------------------- the drawn frame

    public sealed record DrawResult(string Scene, int Meshes, int Texts, int Controls, double GameMs, double BareMs, double Ratio, double RatioSpread,
        double GameCpuMs, double BareCpuMs, double CpuRatio, double CpuRatioSpread);

    /// <summary>The game's renderer (building the list included) and the bare program on the same kitchen state,
    /// in alternating blocks of frames without a frame cap; each frame timed from BeginDrawing to after EndDrawing,
    /// and each block's CPU time on every thread of the process (the software rasteriser's threads included) per frame.</summary>
    static DrawResult Draw(string scene, int rounds)
    {
        var world = BenchKitchens.Open(scene);
        var log = world.Log;
        using var renderer = new SceneRenderer(log, AppContext.BaseDirectory);
        using var bare = new BareDrawList(world.BuildDrawList(), FontPath);
        Raylib.SetTargetFPS(0);
        const int block = 40;
        var game = new List<double>();
        var plain = new List<double>();
        var ratios = new List<double>();
        var gameCpu = new List<double>();
        var bareCpu = new List<double>();
        var cpuRatios = new List<double>();
        for (int round = 0; round <= rounds; round++)
        {
            var g = TimeFrames(block, () => renderer.Draw(world), out double gc);
            var b = TimeFrames(block, bare.Draw, out double bc);
            if (round == 0) continue; // uploads, shader compiles and the first-frame work of both
            game.AddRange(g);
            plain.AddRange(b);
            ratios.Add(Stats.Median(g) / Stats.Median(b));
            gameCpu.Add(gc);
            bareCpu.Add(bc);
            cpuRatios.Add(gc / bc);
        }
        double gm = Stats.Median(game), bm = Stats.Median(plain), gcm = Stats.Median(gameCpu), bcm = Stats.Median(bareCpu);
        world.Store.Dispose();
        return new DrawResult(scene, bare.MeshCount, bare.TextCount, bare.ControlCount, gm, bm, gm / bm, Stats.Spread(ratios),
            gcm, bcm, gcm / bcm, Stats.Spread(cpuRatios));
    }

    /// <summary>Each frame's wall time, and the CPU time of the whole process per frame over the block. The block
    /// ends with a finish so that the rasteriser's work for its last frames is counted in it, not in the next.</summary>
    static List<double> TimeFrames(int count, Action draw, out double cpuPerFrame)
    {
        var times = new List<double>(count);
        Rlgl.DrawRenderBatchActive();
        Plateful.Desktop.Rendering.Gl.Finish();
        double cpu0 = ChildRun.OwnCpuMs();
        for (int i = 0; i < count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Plateful.Desktop.Rendering.Gl.Finish();
        cpuPerFrame = (ChildRun.OwnCpuMs() - cpu0) / count;
        return times;
    }

    // ---------------------------------------------------------------- frame pacing

    public sealed record PacingResult(string Scene, double LoadAverage, double[] Game, double[] Bare, int GameFrames, int BareFrames);

    /// <summary>The game's loop (logic, drawing, raylib's frame cap at 50 fps) against the bare program at the same
    /// cap, in alternating blocks; the intervals between frame starts, as percentiles 50, 95 and 99 and the longest.</summary>
    static PacingResult Pacing(string scene, double seconds)
    {
        var world = BenchKitchens.Open(scene);
        using var renderer = new SceneRenderer(world.Log, AppContext.BaseDirectory);
        using var bare = new BareDrawList(world.BuildDrawList(), FontPath);
        Raylib.SetTargetFPS(50);
        var game = new List<double>();
        var plain = new List<double>();
        const int blocks = 4;
        for (int b = 0; b < blocks; b++)
        {
            game.AddRange(Intervals(seconds / blocks, () =>
            {
                world.MakeCurrent();
                world.Frame(Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
                Raylib.BeginDrawing();
                renderer.Draw(world);
                Raylib.EndDrawing();
            }));
            plain.AddRange(Intervals(seconds / blocks, () =>
            {
                Raylib.BeginDrawing();
                bare.Draw();
                Raylib.EndDrawing();
            }));
        }
        world.Store.Dispose();
        double[] Summary(List<double> s) => new[] { Stats.Percentile(s, 0.5), Stats.Percentile(s, 0.95), Stats.Percentile(s, 0.99), s.Max() };
        return new PacingResult(scene, LoadAverage(), Summary(game), Summary(plain), game.Count, plain.Count);
    }

    static List<double> Intervals(double seconds, Action frame)
    {
        var list = new List<double>();
        frame(); // the first interval of a block starts after a switch, not a frame
        long last = Stopwatch.GetTimestamp(), end = last + (long)(seconds * Stopwatch.Frequency);
        while (last < end)
        {
            frame();
            long now = Stopwatch.GetTimestamp();
            list.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
        return list;
    }

    public static double LoadAverage()
    {
        try { return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return double.NaN; }
    }
}
