using Plateful.Engine;

namespace Plateful.Game;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        Scenes.Frontend.FrontendScenes.Register(scenes);
        Scenes.KitchenScenes.Register(scenes);
        Scenes.Ads.AdScenes.Register(scenes);
        // Every scene opens at the player's UI size; the options change it at once through UiScale.Set.
        scenes.Loaded += _ => State.UiScale.Apply(World.Current);
    }

    /// <summary>
    /// Opening a kitchen's game scene straight from the command line skips kitchen selection, which is what
    /// records the kitchen; record it here the same way so the stations follow that kitchen's rules.
    /// </summary>
    public static void PrepareDirectStart(string scene)
    {
        var kitchen = State.Kitchens.ByGameScene(scene);
        if (kitchen == null || SettingsStore.GetInt(State.Keys.FoodType, 0) == kitchen.FoodType) return;
        SettingsStore.SetInt(State.Keys.FoodType, kitchen.FoodType);
        Log.Write($"Opening \"{scene}\" directly: kitchen {kitchen.FoodType} ({kitchen.Name}) recorded as chosen");
    }
}
