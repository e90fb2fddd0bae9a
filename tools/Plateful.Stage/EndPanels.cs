using Plateful.Chef;
using Plateful.Desktop.Rendering;
using Plateful.Game.Level;
using Plateful.Game.Scenes;
using Plateful.Game.State;

namespace Plateful.Stage;

/// <summary>The end panel after a win and after a loss of the burger bar's first level, as the player sees it.</summary>
internal static class EndPanels
{
    public static void Run(string outDir)
    {
        var level = LevelTables.ForKitchen(Kitchens.Burger)[0];
        // A win the moment the level opens (a goal of nothing), with most of the clock left.
        Shoot(outDir, "end-won", level with { Goal = 0 }, s => { });
        // A loss: the clock runs out on a goal nobody could meet, on a level won before with two stars.
        Shoot(outDir, "end-lost", level with { Goal = 5000, Time = 12 }, s => s.SetInt(Keys.BestStars(level.Table, level.Number), 2));
    }

    static void Shoot(string outDir, string name, CareerLevel level, Action<Plateful.Engine.SettingsFile> more)
    {
        using var chef = new KitchenPlayer("Game-vx", s =>
        {
            Program.Speak(s);
            s.SetInt(Keys.FoodType, Kitchens.Burger);
            s.SetInt(Kitchens.ByCode(Kitchens.Burger)!.LevelNumberKey, level.Number);
            level.WriteSetup();
            more(s);
        });
        chef.Host.StepUntil(() => MainGameController.gameIsFinished, level.Time + 5);
        chef.Host.StepSeconds(2.5f);
        using var renderer = new SceneRenderer(chef.World.Log);
        Program.Shoot(chef.World, renderer, Path.Combine(outDir, name + ".png"));
    }
}
