namespace Plateful.Engine;

/// <summary>The game's random draws. Integer draws exclude the upper bound; unit draws include both ends.
/// Tests seed it to make runs repeatable.</summary>
public static class Rand
{
    static System.Random rng = new();

    public static void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>An integer from a (included) to b (excluded); a when the range is empty.</summary>
    public static int Range(int a, int b) => b <= a ? a : rng.Next(a, b);

    /// <summary>A float from a to b, both included.</summary>
    public static float Range(float a, float b) => a + (b - a) * Value();

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public static float Value() => (float)(rng.Next(0, (1 << 24) + 1) / (double)(1 << 24));
}
