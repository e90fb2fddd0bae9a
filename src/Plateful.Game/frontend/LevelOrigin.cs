using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Frontend;

/// <summary>
/// Where the level being played was chosen ("levelFrom"): the career map, a kitchen's levels, free play on
/// "Menu-vx", or nowhere (a level opened from the command line). A map level's win moves the map's progress and no
/// kitchen's; a kitchen level's win opens that kitchen's next level and leaves the map alone. The end panel's Next
/// goes back to the list the level came from, Menu to the menu above it.
/// </summary>
public static class LevelOrigin
{
    public const string CareerMap = "LevelSelection-vx", MoneyMenu = "Menu-vx", KitchenSelection = "selection1";

    /// <summary>Called by the screen that starts a level, just before the game scene loads.</summary>
    public static void Record(string scene) => SettingsStore.SetString(Keys.LevelFrom, scene);

    /// <summary>The place recorded, or null when none is (a store from before the place was kept).</summary>
    public static string? Read() => SettingsStore.HoldsText(Keys.LevelFrom) ? SettingsStore.GetString(Keys.LevelFrom) : null;

    /// <summary>Whether a win of this level advances the career map: a map level, or a level of unknown origin.</summary>
    public static bool MovesMap(string? from) => from is null or CareerMap;

    /// <summary>Whether a win of this level opens the kitchen's next level: anything but a map level.</summary>
    public static bool MovesKitchen(string? from) => from != CareerMap;

    /// <summary>Where Next leads: the career map for its levels, else the stored kitchen's levels (null: none).</summary>
    public static string? NextScene() => Read() == CareerMap ? CareerMap : Kitchens.ByCode(Kitchens.StoredFoodType(1))?.SelectionScene;

    /// <summary>Where Menu leads: "Menu-vx" for the map and free play, which were chosen there; else kitchen selection.</summary>
    public static string MenuScene() => Read() is CareerMap or MoneyMenu ? MoneyMenu : KitchenSelection;
}
