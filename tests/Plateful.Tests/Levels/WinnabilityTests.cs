/*
 * Runs the winnability report from its command-line arguments, as a user would, and checks both
 * the verdict and the printed lines. Report parses the options, selects the levels to play, runs
 * them and returns the outcome with the text split into lines. Two tests play real levels, shipped
 * ones and a pair made to contrast, so they depend on how the simulated chef performs. The last
 * test stops before any play and looks only at the reason for a refusal.
 */
using Plateful.Game.Scenes;
using Plateful.Tests.Settings;
using Plateful.Tools;

namespace Plateful.Tests.Levels;

/// <summary>The winnability report: a chef that plays like a person plays career levels headless at several think
/// times, and each level gets its margin, time left and stars.</summary>
public sealed class WinnabilityTests
{
    /// <summary>
    /// Parse and Select return null on bad input and give the reason, which becomes the assertion's
    /// message. Lines are trimmed and blank ones dropped, so the platform's line ending makes no
    /// difference.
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
    public void A_person_wins_the_first_and_last_level_of_every_table_and_a_quick_one_earns_three_stars_on_the_first()
    {
        var (passed, lines) = Report("--levels", "first,last", "--seeds", "1", "--think", "0.75,1.5", "--jobs", "4");
        Assert.True(passed, string.Join("\n", lines));
        foreach (var table in LevelTables.All)
            foreach (var n in new[] { 1, table.Levels.Count })
            {
                // The name is padded to 11 places and the number to 3, so level 1 can't also match
                // level 10 or 11. Two think times and one seed give two lines per level.
                var runs = lines.Where(l => l.StartsWith($"{table.Name,-11}{n,3}  goal", StringComparison.Ordinal)).ToList();
                Assert.Equal(2, runs.Count);
                Assert.All(runs, line => Assert.Contains(" won ", line));
                // The first line is the run at 0.75 s, the first think time given; the slower run
                // only has to win.
                if (n == 1) Assert.Contains(" won   ***", runs[0]);
            }
        // Two levels from each of six tables make 12, judged at the slower think time.
        Assert.Contains("PASS: all 12 levels won at 1.5 s a gesture", lines[^1]);
    }

    [Fact]
    public void A_level_nobody_can_win_fails_the_report_also_when_played_side_by_side()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("burger.json"), """
            { "kitchen": 1, "levels": [
              { "goal": 40, "time": 60, "prize": 75, "products": [1] },
              { "goal": 5000, "time": 30, "prize": 75, "products": [5] } ] }
            """);
        // With two jobs the levels may run at once, yet each must still get its own result line.
        var (passed, lines) = Report("--data", dir.Path, "--seeds", "2", "--jobs", "2", "--think", "1.5");
        Assert.False(passed);
        Assert.Matches(@"^burger\s+1 .* won .*margin\s+\+\d+\s+time left\s+\d+s", Assert.Single(lines, l => l.StartsWith("burger       1", StringComparison.Ordinal)));
        Assert.Matches(@"^burger\s+2 .* LOST .*margin\s+-\d+\s+time left\s+0s", Assert.Single(lines, l => l.StartsWith("burger       2", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("burger: 2 levels, 1 won (", StringComparison.Ordinal));
        Assert.Contains("FAIL: burger 2 is lost at 1.5 s a gesture", lines);
        // Its goal per second is far above the level before it: a wall no player expects.
        Assert.Contains(lines, l => l.StartsWith("FAIL: burger 2 needs $166.67/s", StringComparison.Ordinal));
        // The two failed checks are the lost level and the steep rise, both on level 2.
        Assert.StartsWith("FAIL: 2 checks failed over 2 levels", lines[^1]);
    }

    [Theory]
    [InlineData("--seeds 0", "--seeds: unknown, or a missing or bad value")]
    [InlineData("--jobs many", "--jobs: unknown, or a missing or bad value")]
    [InlineData("--think", "--think: unknown, or a missing or bad value")]
    [InlineData("--think 1,x", "--think: unknown, or a missing or bad value")]
    [InlineData("--chef robot", "--chef: person or exact")]
    [InlineData("loudly", "unknown argument loudly")]
    [InlineData("--table nowhere", "no level table \"nowhere\"; there are: burger,")]
    [InlineData("--table burger --levels 0", "burger: level \"0\" is not within 1 to ")]
    [InlineData("--table burger --levels 3-2", "burger: level \"3-2\" is not within 1 to ")]
    [InlineData("--table burger --levels 1,99", "burger: level \"99\" is not within 1 to ")]
    public void Options_that_make_no_sense_are_refused_with_the_reason(string args, string reason)
    {
        var options = WinnabilityOptions.Parse(args.Split(' '), out var error);
        // Parse refuses arguments that are malformed in themselves; table names and level numbers
        // need the tables, so Select refuses those. It is skipped after a failed parse, which
        // keeps Parse's reason in error.
        if (options != null) Winnability.Select(options, out error);
        // Only the start is compared, since the rest of some reasons depends on which tables and
        // levels exist.
        Assert.StartsWith(reason, error);
    }
}
