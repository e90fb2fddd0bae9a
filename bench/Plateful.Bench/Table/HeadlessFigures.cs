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
}
