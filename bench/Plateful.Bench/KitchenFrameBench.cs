using BenchmarkDotNet.Attributes;
using Plateful.Bench.Table;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Bench;

/// <summary>
/// A kitchen's logic per frame without a window, as the desktop runs it: the world's frame and its draw list.
/// <see cref="Frame"/> lets the kitchen go on (customers come and leave, so some frames create things);
/// <see cref="SteadyFrame"/> stops the clock, so every script still runs its per-frame work but nothing arrives or
/// leaves: such a frame must allocate nothing. <see cref="PausedFrame"/> is a frame under the pause panel and its
/// shift card, which a player may leave up for long: nothing to allocate either.
/// </summary>
[MemoryDiagnoser]
public class KitchenFrameBench
{
    [Params("Game-vx", "Game-vxCake")]
    public string Scene = "Game-vx";

    World world = null!;
    PauseManager? pause;

    [GlobalSetup]
    public void Setup() => world = BenchKitchens.Open(Scene);

    [GlobalCleanup]
    public void Cleanup() => world.Store.Dispose();

    [Benchmark]
    public int Frame()
    {
        world.TimeScale = 1;
        world.Frame(BenchKitchens.FrameTime);
        return world.BuildDrawList().Items.Length;
    }

    [Benchmark]
    public int SteadyFrame()
    {
        world.TimeScale = 0;
        world.Frame(BenchKitchens.FrameTime);
        return world.BuildDrawList().Items.Length;
    }

    [Benchmark]
    public int PausedFrame()
    {
        if (pause == null)
        {
            world.MakeCurrent();
            pause = world.FindComponent<PauseManager>()!;
            pause.PauseGame();
        }
        world.Frame(BenchKitchens.FrameTime);
        return world.BuildDrawList().Items.Length;
    }
}
