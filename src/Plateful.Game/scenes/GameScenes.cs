using Plateful.Engine;

namespace Plateful.Game;

/// <summary>Every scene of the game, registered by name.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes) => Register(scenes, null);

    /// <param name="kitchenFolder">Where the kitchen files are read from (tests); the shipped folder when null.</param>
    public static void Register(SceneManager scenes, string? kitchenFolder)
    {
        // The kitchens first: a kitchen file may add a kitchen to the table, and the menus offer every kitchen in it.
        Scenes.KitchenScenes.Register(scenes, kitchenFolder);
        Scenes.Frontend.FrontendScenes.Register(scenes);
        Scenes.Ads.AdScenes.Register(scenes);
        // Every scene opens at the player's UI size; the options change it at once through UiScale.Set.
        scenes.Loaded += _ =>
        {
            State.UiScale.Apply(World.Current);
            // The player's keys, as stored (a replay's store brings its own).
            State.Bindings.Apply(World.Current);
            // Every screen answers the pad and the arrow keys.
            Frontend.MenuFocus.AddTo(World.Current);
            // A menu loaded anew for a language the player just chose opens its settings again.
            Frontend.SettingsScreen.ReopenAfterLanguage(World.Current);
        };
    }

    /// <summary>
    /// Opening a kitchen's game scene straight from the command line skips kitchen selection, which is what
    /// records the kitchen; record it here the same way so the stations follow that kitchen's rules. No menu chose
    /// a level, so it is a free-play shift: a career set-up left in the store by an earlier level (a map level's,
    /// say) is not played again in this kitchen, nor its prize paid, nor the map's progress moved.
    /// </summary>
    public static void PrepareDirectStart(string scene)
    {
        var kitchen = State.Kitchens.ByGameScene(scene);
        if (kitchen == null) return;
        if (SettingsStore.GetInt(State.Keys.FoodType, 0) != kitchen.FoodType)
        {
            SettingsStore.SetInt(State.Keys.FoodType, kitchen.FoodType);
            Log.Write($"Opening \"{scene}\" directly: kitchen {kitchen.FoodType} ({kitchen.Name}) recorded as chosen");
        }
        if (!SettingsStore.HasKey(State.Keys.GameMode) || SettingsStore.GetString(State.Keys.GameMode) != State.Keys.FreePlay)
            SettingsStore.SetString(State.Keys.GameMode, State.Keys.FreePlay);
        if (Frontend.LevelOrigin.Read() != "") Frontend.LevelOrigin.Record("");
    }
}
