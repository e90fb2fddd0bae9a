using System.Diagnostics;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.Scenes;

namespace Plateful.Bench;

/// <summary>A whole career level headless, timed; shared by the bench and the published tour program.</summary>
public static class HeadlessLevel
{
    const float FrameTime = 0.02f;
    const int Seed = 7;

    public sealed record LevelResult(string Scene, double GameSeconds, double RegisterMs, double BuildMs, double PlayMs, double TimesRealTime, bool Ended);

    /// <summary>
    /// A career level of <paramref name="seconds"/> game seconds in a fresh process, headless at the desktop's 50 fps
    /// step; nobody plays, so the customers come, wait and leave. The speed counts the scene build and the play;
    /// registering the scenes (reading the kitchen files) is timed apart, as a process does it once for every level.
    /// With <paramref name="cacheRoot"/> the pictures' disk cache is used, as the game uses it.
    /// </summary>
    public static LevelResult Run(string scene, int seconds, string? cacheRoot)
    {
        var kitchen = Plateful.Game.State.Kitchens.ByGameScene(scene)!;
        var level = LevelTables.ForKitchen(kitchen.FoodType)[0] with { Time = seconds };
        long t0 = Stopwatch.GetTimestamp();
        var log = new GameLog { Capture = false };
        if (cacheRoot != null) Plateful.Game.Scenes.Art.ArtLibrary.UseDiskCache(cacheRoot, log);
        Rand.Seed(Seed);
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
        int limit = (int)((seconds + 30) / FrameTime);
        int frame = 0;
        for (; frame < limit && !MainGameController.gameIsFinished; frame++) world.Frame(FrameTime);
        double play = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        world.Store.Dispose();
        double game = frame * FrameTime;
        return new LevelResult(scene, game, register, build, play, game * 1000 / (build + play), MainGameController.gameIsFinished);
    }
}
