using System.Globalization;
using Plateful.Engine;

namespace Plateful.Game.Level;

/// <summary>
/// How the levels of a run went, read from the lines they log: each level's seed, its outcome and its takings
/// (as they stood when the next level began, or now for the last one). Recordings end with this summary and
/// replays are held to it, so both hosts tell it the same way.
/// </summary>
public sealed class LevelReport : IDisposable
{
    const string SeedLine = "Level seed: ";

    readonly GameLog log;
    readonly List<string> ended = new();

    public LevelReport(GameLog log)
    {
        this.log = log;
        log.LineWritten += Seen;
    }

    /// <summary>The seed of the level being played, or null before the first one.</summary>
    public int? Seed { get; private set; }
    /// <summary>Of the level being played: "won", "lost", "goal reached" (free play) or "running".</summary>
    public string Outcome { get; private set; } = "running";

    /// <summary>"level seed 5: lost, takings $120; level seed 9: running, takings $0", or "no level".</summary>
    public string Summary => Seed == null ? "no level" : string.Join("; ", ended.Append(Current()));

    string Current() => string.Create(CultureInfo.InvariantCulture, $"level seed {Seed}: {Outcome}, takings ${MainGameController.totalMoneyMade}");

    void Seen(string line)
    {
        if (line.StartsWith(SeedLine, StringComparison.Ordinal)
            && int.TryParse(line.AsSpan(SeedLine.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
        {
            // Logged before the new level resets the takings: these are the last level's final ones.
            if (Seed != null) ended.Add(Current());
            Seed = seed;
            Outcome = "running";
        }
        else if (line == LevelController.WonLine) Outcome = "won";
        else if (line == LevelController.LostLine) Outcome = "lost";
        else if (line == LevelController.FreeplayGoalLine) Outcome = "goal reached";
    }

    public void Dispose() => log.LineWritten -= Seen;
}
