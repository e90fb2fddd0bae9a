/*
 * Runs the winnability report as its command line would and checks the printed lines and the
 * verdict. Report passes the arguments through WinnabilityOptions.Parse, Winnability.Select and
 * Run in that order, since each step needs the result of the one before. Level tables are static
 * and the --data option puts others in their place, so Dispose reloads the shipped ones.
 */
using Plateful.Game.Scenes;
using Plateful.Tests.Settings;
using Plateful.Tools;

namespace Plateful.Tests.Levels;

/// <summary>The winnability report: the pointer-only chef plays career levels headless and each gets its margin.</summary>
public sealed class WinnabilityTests : IDisposable
{
    public void Dispose() => LevelTables.Reload();

    /// <summary>
    /// Parse and Select return null when they refuse and give the reason in error, which becomes
    /// the assertion's message. Blank lines are dropped and the rest trimmed, so the last element
    /// is the verdict.
    /// </summary>
    static (bool passed, string[] lines) Report(params string[] args)
    {
        var options = WinnabilityOptions.Parse(args, out var error);
        Assert.True(options != null, error);
        var jobs = Winnability.Select(options!, out error);
        Assert.True(jobs != null, error);
        var text = new StringWriter();
        bool passed = new Winnability(options!, text).Run(jobs!);
        return (passed, text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void The_chef_wins_the_first_and_last_level_of_every_kitchen_and_of_the_career_map()
    {
        var (passed, lines) = Report("--levels", "first,last", "--seeds", "1", "--jobs", "1");
        Assert.True(passed, string.Join("\n", lines));
        foreach (var table in LevelTables.All)
            foreach (var n in new[] { 1, table.Levels.Count })
            {
                // The name is padded to 11 characters and the number to 3, so burger's first level
                // starts with "burger", seven spaces and "1". Single also makes sure the level is
                // reported once.
                var line = Assert.Single(lines, l => l.StartsWith($"{table.Name,-11}{n,3}  goal", StringComparison.Ordinal));
                Assert.Contains(" won ", line);
                Assert.Contains("refused 0", line);
            }
        // Six tables with a first and a last level each make 12.
        Assert.Contains("PASS: all 12 levels won", lines[^1]);
    }

    [Fact]
    public void A_level_nobody_can_win_fails_the_report_also_when_played_in_worker_processes()
    {
        using var dir = new TempDir();
        // Level 1 asks for 40 in 60 seconds, which the chef can manage. Level 2 asks for 5000 in
        // 30 seconds, so it must end with a negative margin and no time left.
        File.WriteAllText(dir.File("burger.json"), """
            { "kitchen": 1, "levels": [
              { "goal": 40, "time": 60, "prize": 75, "products": [1] },
              { "goal": 5000, "time": 30, "prize": 75, "products": [5] } ] }
            """);
        var (passed, lines) = Report("--data", dir.Path, "--seeds", "2", "--jobs", "2");
        // One lost level is enough to fail the whole report, even though the other is won.
        Assert.False(passed);
        Assert.Matches(@"^burger\s+1 .* won .*margin\s+\+\d+\s+time left\s+\d+s", Assert.Single(lines, l => l.StartsWith("burger       1", StringComparison.Ordinal)));
        Assert.Matches(@"^burger\s+2 .* LOST .*margin\s+-\d+\s+time left\s+0s", Assert.Single(lines, l => l.StartsWith("burger       2", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("burger: 2 levels, 1 won;", StringComparison.Ordinal));
        Assert.StartsWith("FAIL: 1 of 2 levels not won", lines[^1]);
    }

    [Theory]
    [InlineData("--seeds 0", "--seeds: missing or bad value")]
    [InlineData("--jobs many", "--jobs: missing or bad value")]
    [InlineData("--think", "--think: missing or bad value")]
    [InlineData("loudly", "unknown argument loudly")]
    [InlineData("--table nowhere", "no level table \"nowhere\"; there are: burger,")]
    [InlineData("--table burger --levels 0", "burger: level \"0\" is not within 1 to ")]
    [InlineData("--table burger --levels 3-2", "burger: level \"3-2\" is not within 1 to ")]
    [InlineData("--table burger --levels 1,99", "burger: level \"99\" is not within 1 to ")]
    public void Options_that_make_no_sense_are_refused_with_the_reason(string args, string reason)
    {
        var options = WinnabilityOptions.Parse(args.Split(' '), out var error);
        // If Parse refused, its reason stays in error; otherwise Select overwrites it. Options
        // accepted by both leave no reason to match, and the test fails.
        if (options != null) Winnability.Select(options, out error);
        Assert.StartsWith(reason, error);
    }
}
