using Plateful.Engine;

namespace Plateful.Game.State;

/// <summary>One row of the kitchen table: the code stored under "FoodType" and the kitchen's scenes and keys.</summary>
public sealed record KitchenInfo(
    int FoodType,
    string Name,
    string SelectionScene,
    string GameScene,
    string LevelNumberKey,
    string UnlockKey,
    string FirstVisitKey,
    string TutorialKey,
    string HandClipPrefix);

/// <summary>
/// The kitchen table: the five kitchens, whose keys are fixed, and any further kitchen a kitchen file adds
/// under a code of its own. A code that no row has matches no kitchen.
/// </summary>
public static class Kitchens
{
    public const int Burger = 1, Pizza = 2, Grill = 3, FryFood = 4, Cake = 5;

    /// <summary>The five kitchens, in the order of their codes.</summary>
    public static readonly KitchenInfo[] All =
    {
        new(Burger, "burger", "selectionBurger", "Game-vx", "BurgerLevelNo", "levelWin", "isFirstTime", "BurgerIndi", "handBAni"),
        new(Pizza, "pizza", "selectionPizza", "Game-vxPizza", "PizzaLevelNo", "levelWinPizza", "isFirstTimePizza", "PizzaIndi", "handPAni"),
        new(Grill, "grill", "selectionGrill", "Game-vxGrill", "GrillLevelNo", "levelWinGrill", "isFirstTimeGrill", "SandwichIndi", "handSAni"),
        new(FryFood, "fry food", "selectionFryFood", "Game-vxFryFood", "DonutLevelNo", "levelWinFryFood", "isFirstTimeFryFood", "DonutIndi", "handDAni"),
        new(Cake, "cake", "selectionCake", "Game-vxCake", "CakeLevelNo", "levelWinCake", "isFirstTimeCake", "CakeIndi", "handCAni"),
    };

    // The rows the kitchen files of a world's scenes add.
    sealed class Added { public readonly Dictionary<int, KitchenInfo> byCode = new(); }

    static readonly Dictionary<int, KitchenInfo> none = new();

    static IReadOnlyDictionary<int, KitchenInfo> added => World.HasCurrent ? World.Current.Session<Added>().byCode : none;

    /// <summary>Adds the row of a kitchen beyond the five to that world's table; false (and nothing changes) when
    /// the code is one of the five.</summary>
    public static bool Register(World world, KitchenInfo row)
    {
        if (IsBuiltIn(row.FoodType)) return false;
        world.Session<Added>().byCode[row.FoodType] = row;
        return true;
    }

    public static bool IsBuiltIn(int foodType) => foodType is >= Burger and <= Cake;

    /// <summary>Every kitchen of the table: the five, then those the kitchen files add, in the order of their codes.</summary>
    public static IReadOnlyList<KitchenInfo> Every => All.Concat(added.Values.OrderBy(k => k.FoodType)).ToList();

    /// <summary>The kitchen with that code, or null for any other value.</summary>
    public static KitchenInfo? ByCode(int foodType)
    {
        if (IsBuiltIn(foodType)) return All[foodType - 1];
        return added.TryGetValue(foodType, out var row) ? row : null;
    }

    public static KitchenInfo? ByGameScene(string scene)
    {
        var row = Array.Find(All, k => k.GameScene == scene);
        if (row != null) return row;
        return added.Values.FirstOrDefault(k => k.GameScene == scene);
    }

    // ---------------------------------------------------------------- the stored kitchen

    sealed class Stored
    {
        public long load = -1;
        public int? code;
    }

    /// <summary>
    /// The stored kitchen code, read with the default the caller's rule names (1 or 0). Only kitchen selection
    /// (another scene) and a direct start (before its scene loads) write "FoodType", so within a scene the value
    /// cannot change: it is read from the store once per scene and kept. That covers every reader in a game
    /// scene: the stations (the processor's display asks every frame), the customers, the tutorial, the outcome
    /// check and the pause buttons.
    /// </summary>
    public static int StoredFoodType(int defaultValue)
    {
        var w = World.Current;
        var kept = w.Session<Stored>();
        if (w.Scenes.Loads != kept.load) ReadStored();
        return kept.code ?? defaultValue;
    }

    /// <summary>Reads the stored code afresh (a level controller does this when its level is created): the stored
    /// int, or null when none is stored, in which case each reader takes its own default.</summary>
    public static int? ReadStored()
    {
        var w = World.Current;
        var kept = w.Session<Stored>();
        kept.load = w.Scenes.Loads;
        // Two defaults tell "no int stored" (absent, or not an int) from any stored value.
        int a = w.Store.GetInt(Keys.FoodType, 0), b = w.Store.GetInt(Keys.FoodType, 1);
        kept.code = a == b ? a : null;
        return kept.code;
    }
}
