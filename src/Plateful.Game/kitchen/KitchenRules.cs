using System.Numerics;
using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Kitchen;

/// <summary>
/// The kinds of cooking processor. What a kind does is code (its door, its lid, where an item sits on it,
/// its sound); which kind a kitchen has, and everything else about the kitchen, is data.
/// </summary>
public sealed class ProcessorKind
{
    public static readonly ProcessorKind Grill = new("grill", door: false, lid: false, inside: false);
    public static readonly ProcessorKind Oven = new("oven", door: true, lid: false, inside: true);
    public static readonly ProcessorKind Fryer = new("fryer", door: false, lid: true, inside: false);
    public static readonly IReadOnlyList<ProcessorKind> All = new[] { Grill, Oven, Fryer };

    ProcessorKind(string name, bool door, bool lid, bool inside)
    {
        Name = name;
        HasDoor = door;
        HasLid = lid;
        PutsInside = inside;
    }

    public string Name { get; }
    /// <summary>An oven door: open while a raw item is taken and while a baked one waits, closed when things go in or out.</summary>
    public bool HasDoor { get; }
    /// <summary>The fryer's upper part, shown while an item fries.</summary>
    public bool HasLid { get; }
    /// <summary>Items go inside (an oven) rather than on top.</summary>
    public bool PutsInside { get; }
    /// <summary>Height of an item on the processor above the processor's own position.</summary>
    public float ItemHeight => PutsInside ? -0.1f : 0.75f;
    /// <summary>What the placement is called in kitchen files.</summary>
    public string Placement => PutsInside ? "inside" : "on top";
    /// <summary>An oven bakes with the oven's sound; the others fry.</summary>
    public bool Bakes => PutsInside;

    public static ProcessorKind? Named(string? name) => All.FirstOrDefault(k => k.Name == name);
}

/// <summary>How high an item sits above the plate: a step per item already there, or one fixed height.</summary>
public readonly record struct StackRule(float Step, float? Height)
{
    public static readonly StackRule PerItem35 = new(0.35f, null);
    public float Above(int itemsBelow) => Height ?? Step * itemsBelow;
}

/// <summary>The kitchen's part in its tutorial: the line logged when the first customer sits down (the hand
/// itself follows the order being built, the same in every kitchen).</summary>
public sealed record TutorialRules(string? SeatedLog = null)
{
    public static readonly TutorialRules None = new();
}

/// <summary>The kitchen's own diagnostic lines at its events; "{id}" stands for the ingredient's id.</summary>
public sealed record KitchenLogLines(
    string? RawPlaced = null,
    string? ReadyLanded = null,
    string? CookedPutBack = null,
    string? BurntPutBack = null,
    string? DoorClosed = null,
    string? CookingStarted = null,
    string? CookedLanded = null)
{
    public static readonly KitchenLogLines None = new();
}

/// <summary>What is particular to one ingredient of a kitchen.</summary>
public sealed record IngredientRules(
    int Id,
    bool Raw,
    StackRule? Stack = null,
    Vector3? HandScale = null,
    string? LandedLog = null,
    string? CookedLog = null);

/// <summary>
/// Everything that makes one kitchen behave unlike another, built from its kitchen file: the processor kind,
/// how items stack on the plate, which ingredients are decorated on a base, the tutorial's reactions and the
/// kitchen's log lines. Stations look a kitchen up here by its code instead of switching on the code.
/// </summary>
public sealed class KitchenRules
{
    // The rules of the kitchens registered in a world (their files are read for each world's scenes).
    sealed class ByKitchen { public readonly Dictionary<int, KitchenRules> byCode = new(); }
    readonly IngredientRules?[] ingredients;

    public KitchenRules(int foodType, ProcessorKind? processor, StackRule readyStack, StackRule cookedStack,
        IEnumerable<IngredientRules> ingredientRules, bool decoratesOnBases = false, Vector3? cookedCarryScale = null,
        TutorialRules? tutorial = null, KitchenLogLines? logLines = null)
    {
        FoodType = foodType;
        Processor = processor;
        ReadyStack = readyStack;
        CookedStack = cookedStack;
        DecoratesOnBases = decoratesOnBases;
        CookedCarryScale = cookedCarryScale;
        Tutorial = tutorial ?? TutorialRules.None;
        LogLines = logLines ?? KitchenLogLines.None;
        var list = ingredientRules.ToList();
        ingredients = new IngredientRules?[list.Count == 0 ? 1 : list.Max(i => i.Id) + 1];
        foreach (var i in list) ingredients[i.Id] = i;
    }

    public int FoodType { get; }
    /// <summary>None for a code no kitchen has: a raw item released on the processor is then not put on it.</summary>
    public ProcessorKind? Processor { get; }
    public StackRule ReadyStack { get; }
    public StackRule CookedStack { get; }
    /// <summary>Toppings take the look of the base (a cooked item) last put on the plate.</summary>
    public bool DecoratesOnBases { get; }
    /// <summary>Scale of a cooked item picked up again, when the kitchen gives one.</summary>
    public Vector3? CookedCarryScale { get; }
    public TutorialRules Tutorial { get; }
    public KitchenLogLines LogLines { get; }

    public IngredientRules? Ingredient(int id) => id >= 0 && id < ingredients.Length ? ingredients[id] : null;

    public StackRule StackFor(int id, bool cooked) => cooked ? CookedStack : Ingredient(id)?.Stack ?? ReadyStack;

    /// <summary>The rules of a code that names no kitchen: items stack a step apart and nothing else happens.</summary>
    public static readonly KitchenRules None = new(0, null, StackRule.PerItem35, StackRule.PerItem35, Array.Empty<IngredientRules>());

    /// <summary>Makes these the rules of their kitchen code (a kitchen file read again replaces its rules).</summary>
    public static void Register(World world, KitchenRules rules) => world.Session<ByKitchen>().byCode[rules.FoodType] = rules;

    public static KitchenRules ByCode(int foodType) =>
        World.Current.Session<ByKitchen>().byCode.TryGetValue(foodType, out var r) ? r : None;

    /// <summary>The kitchen the stations play by: the stored "FoodType", read with default 1.</summary>
    public static KitchenRules Stations => ByCode(Kitchens.StoredFoodType(1));
}
