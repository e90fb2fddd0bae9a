using Plateful.Engine;
using Plateful.Game;

namespace Plateful.Bench.Table;

/// <summary>Kitchen scenes set up the same way for every figure: a fixed seed, the kitchen recorded as chosen,
/// and a few seconds of play so the first customers sit with their bubbles and bars.</summary>
internal static class BenchKitchens
{
    public const int Seed = 7;
    public const int WarmFrames = 400;
    public const float FrameTime = 0.02f;

    public static World Open(string scene, int frames = WarmFrames, SettingsFile? store = null)
    {
        var world = new World(store, new GameLog { Capture = false });
        world.Random.Seed(Seed);
        GameScenes.Register(world.Scenes);
        world.MakeCurrent();
        GameScenes.PrepareDirectStart(scene);
        if (!world.Scenes.LoadNow(scene)) throw new InvalidOperationException($"no scene \"{scene}\"");
        for (int i = 0; i < frames; i++) world.Frame(FrameTime);
        return world;
    }

    /// <summary>The kitchen that draws the most (meshes, texts and controls) once its first customers sit.</summary>
    public static (string Scene, int Items) Busiest()
    {
        string best = "";
        int most = -1;
        foreach (var k in Plateful.Game.State.Kitchens.All)
        {
            var w = Open(k.GameScene);
            var list = w.BuildDrawList();
            int n = list.Items.Length + list.Controls.Length;
            if (n > most) (best, most) = (k.GameScene, n);
            w.Store.Dispose();
        }
        return (best, most);
    }
}
