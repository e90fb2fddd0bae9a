namespace Plateful.Engine;

/// <summary>The game's random draws, from the current world's <see cref="RandomDraws"/>. Integer draws exclude
/// the upper bound; unit draws include both ends.</summary>
public static class Rand
{
    static RandomDraws Draws => World.Current.Random;

    /// <summary>Fixes the whole session: the draws from now on and the seeds of the levels that follow.</summary>
    public static void Seed(int seed) => Draws.Seed(seed);

    /// <summary>Starts a new generator for a level and returns its seed.</summary>
    public static int StartLevel() => Draws.StartLevel();

    /// <summary>An integer from a (included) to b (excluded); a when the range is empty.</summary>
    public static int Range(int a, int b) => Draws.Range(a, b);

    /// <summary>A float from a to b, both included.</summary>
    public static float Range(float a, float b) => Draws.Range(a, b);

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public static float Value() => Draws.Value();
}

/// <summary>
/// One session's random draws. Each level draws from a generator of its own, started by <see cref="StartLevel"/>
/// with a fresh seed. The seeds come from a source that <see cref="Seed"/> fixes: a seeded session (a test, a
/// recording, a replay) plays its first level with that very seed and the following ones with seeds drawn from
/// it, so it draws the same again, while an unseeded one differs every run.
/// </summary>
public sealed class RandomDraws
{
    System.Random seeds = new();
    System.Random rng = new();
    int? nextSeed;

    public void Seed(int seed)
    {
        seeds = new System.Random(seed);
        rng = new System.Random(seed);
        nextSeed = seed;
    }

    public int StartLevel()
    {
        int seed = nextSeed ?? seeds.Next();
        nextSeed = null;
        rng = new System.Random(seed);
        return seed;
    }

    public int Range(int a, int b) => b <= a ? a : rng.Next(a, b);

    public float Range(float a, float b) => a + (b - a) * Value();

    public float Value() => (float)(rng.Next(0, (1 << 24) + 1) / (double)(1 << 24));
}
