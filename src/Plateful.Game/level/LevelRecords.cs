using Plateful.Engine;
using Plateful.Game.State;

namespace Plateful.Game.Level;

/// <summary>How a career level ended, as its end panel tells it.</summary>
/// <param name="TimeLeft">Seconds on the clock when the goal was met (0 on a loss).</param>
/// <param name="Stars">Stars this win earned (0 on a loss); <paramref name="BestStars"/> the level's best after it,
/// <paramref name="NewBest"/> whether this win raised it.</param>
/// <param name="Coins">Coins the win paid.</param>
/// <param name="Assists">The assists that were on at some moment of the level, as the end panel names them ("" for none).</param>
public sealed record LevelResult(bool Won, int Takings, int Goal, int TimeLeft, int Stars, int BestStars, bool NewBest, int Coins, string Assists = "");

/// <summary>
/// Each career level's best win, kept in the store under keys of its own beside the career keys (an old store
/// has none: its levels read as never won with stars): the most stars, the highest takings and the most time left.
/// </summary>
public static class LevelRecords
{
    /// <summary>A level's place: its level file and its 1-based number there.</summary>
    public readonly record struct Place(string Table, int Number);

    /// <summary>The level being played, as its set-up names it; null when the set-up names none (free play, or a
    /// set-up written before levels named their place).</summary>
    public static Place? Current()
    {
        string table = SettingsStore.GetString(Keys.CareerTable);
        int n = SettingsStore.GetInt(Keys.CareerNumber, 0);
        return table.Length > 0 && n > 0 ? new Place(table, n) : null;
    }

    /// <summary>The stars a win earns with this many seconds left, by the marks the level's set-up stored.</summary>
    public static int StarsFor(int timeLeft)
    {
        int two = SettingsStore.GetInt(Keys.CareerStarTwo, 0), three = SettingsStore.GetInt(Keys.CareerStarThree, 0);
        // Marks that make no sense (a hand-edited store) give the win its one star and no more.
        if (two < 1 || three <= two) return 1;
        return timeLeft >= three ? 3 : timeLeft >= two ? 2 : 1;
    }

    /// <summary>The level's best stars (0 when never won), takings and time left.</summary>
    public static (int Stars, int Takings, int TimeLeft) Best(string table, int number) =>
        (Math.Clamp(SettingsStore.GetInt(Keys.BestStars(table, number), 0), 0, 3),
         Math.Max(0, SettingsStore.GetInt(Keys.BestTakings(table, number), 0)),
         Math.Max(0, SettingsStore.GetInt(Keys.BestTimeLeft(table, number), 0)));

    /// <summary>Whether the level has been won since levels kept their results.</summary>
    public static bool Won(string table, int number) => Best(table, number).Stars > 0;

    /// <summary>Whether any level of the table has a result kept (a store from before has none).</summary>
    public static bool AnyKept(string table, int levels)
    {
        for (int n = 1; n <= levels; n++) if (Won(table, n)) return true;
        return false;
    }

    /// <summary>Keeps what this win betters; returns the level's best stars before it.</summary>
    public static int RecordWin(Place place, int stars, int takings, int timeLeft)
    {
        var (bestStars, bestTakings, bestLeft) = Best(place.Table, place.Number);
        if (stars > bestStars) LevelSaves.SetInt(Keys.BestStars(place.Table, place.Number), stars);
        if (takings > bestTakings) LevelSaves.SetInt(Keys.BestTakings(place.Table, place.Number), takings);
        if (timeLeft > bestLeft) LevelSaves.SetInt(Keys.BestTimeLeft(place.Table, place.Number), timeLeft);
        return bestStars;
    }
}
