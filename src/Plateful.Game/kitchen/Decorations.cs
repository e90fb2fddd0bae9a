using Plateful.Engine;

namespace Plateful.Game.Kitchen;

/// <summary>
/// Toppings in the kitchens that decorate on a base (a cooked item: a donut, a cake layer) take the look of the
/// base most recently put on the plate. Each kitchen remembers its bases for the whole session: a new level keeps
/// the previous one's until it cooks or lands another.
/// </summary>
public static class Decorations
{
    sealed class Bases
    {
        public readonly Dictionary<int, int> inProcessor = new(), onPlate = new();
    }

    static Bases Kept => World.Current.Session<Bases>();

    /// <summary>The base most recently put on the processor in that kitchen; 0 when none yet.</summary>
    public static int InProcessor(int kitchen) => Kept.inProcessor.TryGetValue(kitchen, out var id) ? id : 0;

    public static void SetInProcessor(int kitchen, int id) => Kept.inProcessor[kitchen] = id;

    /// <summary>The base most recently landed on the plate in that kitchen; 0 when none yet.</summary>
    public static int OnPlate(int kitchen) => Kept.onPlate.TryGetValue(kitchen, out var id) ? id : 0;

    public static void SetOnPlate(int kitchen, int id) => Kept.onPlate[kitchen] = id;

    /// <summary>The look a topping takes on the kitchen's current base: its look on that base, else its look on the
    /// base it falls back to, else none (it keeps its own).</summary>
    public static Material? LookFor(ProductMover topping, int kitchen)
    {
        var looks = topping.looksOnBase;
        int onBase = OnPlate(kitchen);
        if (onBase > 0 && onBase < looks.Length && looks[onBase] != null) return looks[onBase];
        int fallback = topping.lookWithoutBase;
        return fallback > 0 && fallback < looks.Length ? looks[fallback] : null;
    }
}
