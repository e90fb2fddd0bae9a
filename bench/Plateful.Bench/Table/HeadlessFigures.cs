using System.Diagnostics;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.Scenes;

namespace Plateful.Bench.Table;

/// <summary>The figures without a window: the kitchen's logic per frame and a whole career level's speed.</summary>
internal static class HeadlessFigures
{
    public sealed record LogicResult(double MicrosPerFrame, double BytesPerFrame, double SteadyBytesPerFrame, double SteadyQuietShare, double Spread);

    /// <summary>The busiest kitchen's frame of logic (scripts, routines, controls, the draw list), in blocks of frames
    /// once it has settled: the median block's time per frame and the bytes allocated per frame as customers come and
    /// go; then with the clock stopped (every script still runs its per-frame work, nothing arrives or leaves), the
    /// bytes per such steady frame and the share of those frames that allocated nothing.</summary>
    public static LogicResult Logic(string scene)
    {
        var world = BenchKitchens.Open(scene, frames: 1500);
        const int blocks = 9, frames = 500;
        var perFrame = new List<double>();
        long allocated = 0;
        for (int b = 0; b < blocks; b++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                world.Frame(BenchKitchens.FrameTime);
                world.BuildDrawList();
            }
            perFrame.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / frames);
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        world.TimeScale = 0;
        for (int i = 0; i < 10; i++) world.Frame(BenchKitchens.FrameTime);
        long steady = 0;
        int quiet = 0;
        const int steadyFrames = 2000;
        for (int i = 0; i < steadyFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Frame(BenchKitchens.FrameTime);
            world.BuildDrawList();
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            steady += d;
            if (d == 0) quiet++;
        }
        world.Store.Dispose();
        return new LogicResult(Stats.Median(perFrame), allocated / (double)(blocks * frames), steady / (double)steadyFrames,
            quiet / (double)steadyFrames, Stats.Spread(perFrame));
    }

    public sealed record LevelResult(string Scene, double GameSeconds, double RegisterMs, double BuildMs, double PlayMs, double TimesRealTime, bool Ended);

    /// <summary>
    /// A career level of <paramref name="seconds"/> game seconds in a fresh process, headless at the desktop's 50 fps
    /// step; nobody plays, so the customers come, wait and leave. The speed counts the scene build and the play;
    /// registering the scenes (reading the kitchen files) is timed apart, as a process does it once for every level.
    /// With <paramref name="cacheRoot"/> the pictures' disk cache is used, as the game uses it.
    /// </summary>
    public static LevelResult Level(string scene, int seconds, string? cacheRoot)
    {
        var kitchen = Plateful.Game.State.Kitchens.ByGameScene(scene)!;
        var level = LevelTables.ForKitchen(kitchen.FoodType)[0] with { Time = seconds };
        long t0 = Stopwatch.GetTimestamp();
        var log = new GameLog { Capture = false };
        if (cacheRoot != null) Plateful.Game.Scenes.Art.ArtLibrary.UseDiskCache(cacheRoot, log);
        Rand.Seed(BenchKitchens.Seed);
        var world = new World(log: log);
        Plateful.Game.GameScenes.Register(world.Scenes);
        world.MakeCurrent();
        SettingsStore.SetInt(Plateful.Game.State.Keys.FoodType, kitchen.FoodType);
        level.WriteSetup();
        double register = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long t1 = Stopwatch.GetTimestamp();
        world.Scenes.LoadNow(scene);
        double build = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        long t2 = Stopwatch.GetTimestamp();
        int limit = (int)((seconds + 30) / BenchKitchens.FrameTime);
        int frame = 0;
        for (; frame < limit && !MainGameController.gameIsFinished; frame++) world.Frame(BenchKitchens.FrameTime);
        double play = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        world.Store.Dispose();
        double game = frame * BenchKitchens.FrameTime;
        return new LevelResult(scene, game, register, build, play, game * 1000 / (build + play), MainGameController.gameIsFinished);
    }
}
