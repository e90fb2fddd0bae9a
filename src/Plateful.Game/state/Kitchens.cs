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

/// <summary>The five kitchens. Codes outside 1..5 match no kitchen.</summary>
public static class Kitchens
{
    public const int Burger = 1, Pizza = 2, Grill = 3, FryFood = 4, Cake = 5;

    public static readonly KitchenInfo[] All =
    {
        new(Burger, "burger", "selectionBurger", "Game-vx", "BurgerLevelNo", "levelWin", "isFirstTime", "BurgerIndi", "handBAni"),
        new(Pizza, "pizza", "selectionPizza", "Game-vxPizza", "PizzaLevelNo", "levelWinPizza", "isFirstTimePizza", "PizzaIndi", "handPAni"),
        new(Grill, "grill", "selectionGrill", "Game-vxGrill", "GrillLevelNo", "levelWinGrill", "isFirstTimeGrill", "SandwichIndi", "handSAni"),
        new(FryFood, "fry food", "selectionFryFood", "Game-vxFryFood", "DonutLevelNo", "levelWinFryFood", "isFirstTimeFryFood", "DonutIndi", "handDAni"),
        new(Cake, "cake", "selectionCake", "Game-vxCake", "CakeLevelNo", "levelWinCake", "isFirstTimeCake", "CakeIndi", "handCAni"),
    };

    /// <summary>The kitchen with that code, or null for any other value.</summary>
    public static KitchenInfo? ByCode(int foodType) => foodType is >= 1 and <= 5 ? All[foodType - 1] : null;

    public static KitchenInfo? ByGameScene(string scene) => Array.Find(All, k => k.GameScene == scene);

    /// <summary>The stored kitchen code, read with the default the caller's rule names (1 or 0).</summary>
    public static int StoredFoodType(int defaultValue) => Plateful.Engine.SettingsStore.GetInt(Keys.FoodType, defaultValue);
}
