using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plateful.Engine;

namespace Plateful.Bench;

/// <summary>
/// The engine's own cost of one frame, without drawing: 500 active objects, each with a script that moves
/// its object in its per-frame hook and a routine that resumes every frame.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBench
{
    public const int ObjectCount = 500;

    World world = null!;

    sealed class Drifter : Script
    {
        public int Ticks;

        protected override void Start() => StartRoutine(Tick());

        protected override void Update() => Object.LocalPosition += new Vector3(0.001f, 0, 0);

        IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(log: new GameLog { Capture = false });
        world.Scenes.Register("bench", w =>
        {
            for (int i = 0; i < ObjectCount; i++)
            {
                var o = w.Create("drifter" + i);
                o.Position = new Vector3(i % 25, i / 25, 0);
                o.AddComponent<Drifter>();
            }
        });
        world.Scenes.LoadNow("bench");
        world.Frame(0.02f); // start hooks and routines
        var first = world.FindByName("drifter0")!.GetComponent<Drifter>()!;
        int before = first.Ticks;
        world.Frame(0.02f);
        if (first.Ticks != before + 1) throw new InvalidOperationException("the routines do not run every frame");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Store.Dispose();

    [Benchmark]
    public void Frame()
    {
        world.MakeCurrent();
        world.Frame(0.02f);
    }
}
