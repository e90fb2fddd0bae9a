using System.Diagnostics;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.Scenes;

namespace Plateful.Bench;

/// <summary>A whole career level headless, timed; shared by the bench and the published tour program.</summary>
public static class HeadlessLevel
{
    const float FrameTime = 0.02f;
    const int Seed = 7;

    /// <param name="RegisterMs">Reading the kitchen files and registering the scenes, apart from the build (0: counted in the build).</param>
    /// <param name="BeforeMainMs">From the process's start (as the kernel dates it) to the first line of this code: the runtime's own start.</param>
    public sealed record LevelResult(string Scene, double GameSeconds, double RegisterMs, double BuildMs, double PlayMs, double TimesRealTime, bool Ended,
        double BeforeMainMs = 0, int Served = 0)
    {
        /// <summary>The one line the parent reads, written by code made when the bench is built (a whole-process
        /// figure must not pay for reflection at its end).</summary>
        public string ResultLine() => "RESULT " + System.Text.Json.JsonSerializer.Serialize(this, LevelJson.Default.LevelResult);
    }

    /// <summary>
    /// A career level of <paramref name="seconds"/> game seconds in a fresh process, headless at the desktop's 50 fps
    /// step; nobody plays, so the customers come, wait and leave. The speed counts the scene build and the play;
    /// registering the scenes (reading the kitchen files) is timed apart, as a process does it once for every level.
    /// With <paramref name="cacheRoot"/> the pictures' disk cache is used, as the game uses it.
    /// </summary>
    public static LevelResult Run(string scene, int seconds, string? cacheRoot)
    {
        var level = Level(scene, seconds, out var kitchen);
        long t0 = Stopwatch.GetTimestamp();
        var log = new GameLog { Capture = false };
        if (cacheRoot != null) Plateful.Game.Scenes.Art.ArtLibrary.UseDiskCache(cacheRoot, log);
        var world = new World(log: log);
        world.Random.Seed(Seed);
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

    /// <summary>
    /// The kitchen's first career level stretched to <paramref name="seconds"/>, with a goal out of reach so that it
    /// runs its whole clock, played to its end by the chef that plays like a person (pointer only, reaction and think
    /// times, slips), as the level buttons set it up: what a whole process of it costs is the parent's to time, from
    /// the spawn to the exit. The parts are timed here too. With <paramref name="cacheRoot"/> the pictures' disk cache
    /// is used as the game uses it (picking by what is drawn and the bubbles' icons read pictures, which headless are
    /// otherwise painted).
    /// </summary>
    public static LevelResult Chef(string scene, int seconds, string? cacheRoot = null)
    {
        double beforeMain = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var level = Level(scene, seconds, out var kitchen) with { Goal = 1_000_000 };
        long t0 = Stopwatch.GetTimestamp();
        if (cacheRoot != null) Plateful.Game.Scenes.Art.ArtLibrary.UseDiskCache(cacheRoot, new GameLog { Capture = false });
        using var player = new KitchenPlayer(scene, store =>
        {
            store.SetInt(Plateful.Game.State.Keys.FoodType, kitchen.FoodType);
            store.SetInt(kitchen.LevelNumberKey, 1);
            level.WriteSetup();
        }, Seed);
        double setUp = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long t1 = Stopwatch.GetTimestamp();
        double start = player.World.GameTime;
        var chef = new PersonChef(player, Seed);
        chef.PlayToEnd(seconds + 10);
        double play = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        double game = player.World.GameTime - start;
        int served = player.Host.LogLines.Count(l => l.StartsWith("FinalMoney: ", StringComparison.Ordinal));
        return new LevelResult(scene, game, 0, setUp, play, game * 1000 / (setUp + play), MainGameController.gameIsFinished, beforeMain, served);
    }

    static CareerLevel Level(string scene, int seconds, out Plateful.Game.State.KitchenInfo kitchen)
    {
        kitchen = Plateful.Game.State.Kitchens.ByGameScene(scene) ?? throw new ArgumentException($"\"{scene}\" is not a kitchen");
        return LevelTables.ForKitchen(kitchen.FoodType)[0] with { Time = seconds };
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(HeadlessLevel.LevelResult))]
internal sealed partial class LevelJson : System.Text.Json.Serialization.JsonSerializerContext;
