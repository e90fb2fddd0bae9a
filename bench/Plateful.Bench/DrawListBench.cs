using BenchmarkDotNet.Attributes;
using Plateful.Engine;
using Plateful.Game.Scenes;

namespace Plateful.Bench;

/// <summary>
/// The engine's side of a drawn frame, without a window: building the ordered draw list (3D items sorted, screen
/// controls laid out) for the burger kitchen once its first customers sit. A steady frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DrawListBench
{
    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(log: new GameLog { Capture = false });
        KitchenScenes.Register(world.Scenes);
        if (!world.Scenes.LoadNow("Game-vx")) throw new InvalidOperationException("the burger kitchen scene is not registered");
        for (int i = 0; i < 400; i++) world.Frame(0.02f);
        if (world.BuildDrawList().Items.Length < 50) throw new InvalidOperationException("the kitchen draws almost nothing");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Store.Dispose();

    [Benchmark]
    public int Build() => world.BuildDrawList().Items.Length;
}
