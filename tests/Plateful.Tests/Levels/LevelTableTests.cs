/*
 * Checks how LevelTables turns a folder of JSON files into career levels, and what it logs about
 * entries it can't use. Most of the tests write small files into a temporary folder, call Reload
 * on it, then look at the tables and at the lines in this world's log. LevelTables holds its
 * tables statically, so each test reloads before it reads them. The shipped folder goes through
 * the same path and is also checked for a difficulty that climbs in small steps.
 */
using Plateful.Engine;
using Plateful.Game.Scenes;
using Plateful.Game.State;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Levels;

/// <summary>The level files: the shipped ones read whole, and broken ones are logged and left out, never a crash.</summary>
public sealed class LevelTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so files and log lines of one
    /// case never reach another.
    /// </summary>
    readonly TempDir dir = new();
    // The loader logs to the current world; this one captures the lines.
    readonly World world = new();

    /// <summary>
    /// The smallest level used here that reads without complaint: candy, arrival, patience, stars
    /// and id may all be absent. The broken entries below are mostly this one with a single field
    /// changed, so the message can only come from that field.
    /// </summary>
    const string Good = """{ "goal": 100, "time": 120, "prize": 50, "products": [1] }""";

    public void Dispose() => dir.Dispose();

    IReadOnlyList<string> Lines => world.Log.Lines;

    void Write(string name, string json) => File.WriteAllText(dir.File(name), json);

    [Fact]
    public void Shipped_tables_read_whole_and_rise_gently()
    {
        // Read here, so what the reading says lands in this world's log.
        LevelTables.Reload(LevelTables.ShippedFolder);
        // A file or level that can't be used logs a line with the prefix checked below, and the
        // count catches a table that is not there at all.
        Assert.Equal(6, LevelTables.All.Count);
        Assert.DoesNotContain(Lines, l => l.StartsWith("Level tables:", StringComparison.Ordinal));
        foreach (var k in Kitchens.All)
        {
            var levels = LevelTables.ForKitchen(k.FoodType);
            Assert.True(levels.Count >= 15, $"{k.Name} has {levels.Count} levels");
            Assert.All(levels, l => Assert.Equal(0, l.LevelId));
            RisesGently(levels);
        }
        var map = LevelTables.CareerMap;
        // A map level that is left out leaves a gap in the numbers, so an unbroken run from 1 to
        // 24 shows that all of them were read.
        Assert.Equal(Enumerable.Range(1, 24), map.Select(l => l.LevelId));
        RisesGently(map);
    }

    /// <summary>
    /// Compares each level with the one before it, so the list must be in playing order and hold at
    /// least one level.
    /// </summary>
    static void RisesGently(IReadOnlyList<CareerLevel> levels)
    {
        // The first level may list one entry only, so even the same product twice would fail. The
        // last level is counted by distinct products, since a list may repeat one.
        Assert.Single(levels[0].Products);
        Assert.True(levels[^1].Products.Distinct().Count() >= 2, "the last level mixes products");
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Prize > levels[i - 1].Prize, $"prize of level {i + 1} does not rise");
            // No wall: the takings needed per second rise at most 15 % from one level to the next, and customers
            // come no slower than before.
            double rate = (double)levels[i].Goal / levels[i].Time, before = (double)levels[i - 1].Goal / levels[i - 1].Time;
            // A level asking $100 in 120 s needs 0.83 $/s, so the next may need about 0.96, which
            // is $115 in the same time. The tiny addition keeps a step of exactly 15 % from
            // failing through floating-point rounding.
            Assert.True(rate <= before * 1.15 + 1e-9, $"level {i + 1} needs {rate:0.00} $/s after {before:0.00}");
            // Arrival is the number of seconds between customers, so a smaller value means a
            // busier level.
            Assert.True(levels[i].Arrival <= levels[i - 1].Arrival, $"customers come slower in level {i + 1}");
        }
        Assert.All(levels, l => Assert.True(l.Arrival > 0 && l.Stars.Two > 0, "every shipped level sets its pace and star marks"));
    }

    /// <summary>
    /// Each row gives a broken entry and the reason expected in the log. A wrong type, a missing
    /// field and a value out of range share one message per field; 1e12 is a valid JSON number but
    /// too large for an int. The star marks 30 and 120 fail because the second must stay below the
    /// level's 120 s.
    /// </summary>
    [Theory]
    [InlineData("null", "is not an object")]
    [InlineData("""{ "goal": "lots", "time": 120, "prize": 50, "products": [1] }""", "has no goal of 1 or more")]
    [InlineData("""{ "goal": 0, "time": 120, "prize": 50, "products": [1] }""", "has no goal of 1 or more")]
    [InlineData("""{ "goal": 1e12, "time": 120, "prize": 50, "products": [1] }""", "has no goal of 1 or more")]
    [InlineData("""{ "goal": 100, "time": 0, "prize": 50, "products": [1] }""", "has no time of 10 to 3600 seconds")]
    [InlineData("""{ "goal": 100, "time": 86400, "prize": 50, "products": [1] }""", "has no time of 10 to 3600 seconds")]
    [InlineData("""{ "goal": 100, "time": 120, "products": [1] }""", "has no prize of 0 to 1000000")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": -5, "products": [1] }""", "has no prize of 0 to 1000000")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "candy": "yes", "products": [1] }""", "has a candy value that is not true or false")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "products": [] }""", "has no list of product numbers")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "products": [1, "2"] }""", "has no list of product numbers")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "products": [0] }""", "names a product below 1")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "products": [2, 6] }""", "names a product above 5, the kitchen's last")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "prise": 500, "products": [1] }""", "has an unknown field \"prise\"")]
    [InlineData("""{ "id": -1, "goal": 100, "time": 120, "prize": 50, "products": [1] }""", "has an id below 0")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "products": [1], "arrival": 1 }""", "has an arrival that is not 3 to 60 seconds")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "products": [1], "arrival": "soon" }""", "has an arrival that is not 3 to 60 seconds")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "products": [1], "patience": 20 }""", "has a patience that is not 50 to 300 percent")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "products": [1], "stars": [60, 30] }""", "has stars that are not two marks of seconds left, the second above the first and below the time")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "products": [1], "stars": [30, 120] }""", "has stars that are not two marks of seconds left, the second above the first and below the time")]
    [InlineData("""{ "goal": 100, "time": 120, "prize": 50, "products": [1], "stars": [30] }""", "has stars that are not two marks of seconds left, the second above the first and below the time")]
    public void A_broken_level_is_logged_and_left_out_and_its_neighbours_stay(string entry, string problem)
    {
        // The broken entry stands between two good ones, so the log must call it level 2, counting
        // from 1, and two levels must remain. In this kind of string only double braces insert a
        // value; single ones are plain JSON.
        Write("burger.json", $$"""{ "kitchen": 1, "levels": [ {{Good}}, {{entry}}, {{Good}} ] }""");
        LevelTables.Reload(dir.Path);
        Assert.Equal(2, LevelTables.ForKitchen(Kitchens.Burger).Count);
        Assert.Contains($"Level tables: burger.json, level 2 {problem}; left out", Lines);
    }

    /// <summary>
    /// These faults concern the file as a whole, so it gives no table, not even an empty one. A
    /// career map is accepted for kitchen 1 only, which is why the last row fails with kitchen 2.
    /// </summary>
    [Theory]
    [InlineData("{ \"kitchen\": 1, \"levels\": [", "is unreadable")]
    [InlineData("[]", "is not an object with kitchen and levels")]
    [InlineData("{ \"kitchen\": 9, \"levels\": [] }", "names no kitchen of the kitchen table")]
    [InlineData("{ \"levels\": [] }", "names no kitchen of the kitchen table")]
    [InlineData("{ \"kitchen\": 1 }", "has no list of levels")]
    [InlineData("{ \"kitchen\": 1, \"level\": [] }", "has an unknown field \"level\"")]
    [InlineData("{ \"kitchen\": 1, \"careerMap\": 1, \"levels\": [] }", "has a careerMap that is not true or false")]
    [InlineData("{ \"kitchen\": 2, \"careerMap\": true, \"levels\": [] }", "is a career map outside the burger kitchen")]
    public void A_broken_file_is_logged_and_gives_no_levels_while_the_others_read(string content, string problem)
    {
        // This name sorts before pizza.json, so the broken file is read first and must not stop
        // the reading of the good one.
        Write("a-broken.json", content);
        Write("pizza.json", $$"""{ "kitchen": 2, "levels": [ {{Good}} ] }""");
        LevelTables.Reload(dir.Path);
        // A table takes its name from its file, without the extension.
        Assert.Equal(new[] { "pizza" }, LevelTables.All.Select(t => t.Name));
        // Only the start of the line is compared, as the loader may add details after the problem.
        Assert.Contains(Lines, l => l.StartsWith($"Level tables: a-broken.json {problem}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_table_for_the_same_kitchen_or_map_is_left_out()
    {
        // The hyphen sorts before the dot, so burger-old.json is read first and stays, though it
        // is written second here. The tables differ in length to tell which was kept: two levels
        // for the kitchen, one for the map. The map also names kitchen 1 but counts as a kind of
        // its own, so it does not clash with the kitchen's table.
        Write("burger.json", $$"""{ "kitchen": 1, "levels": [ {{Good}} ] }""");
        Write("burger-old.json", $$"""{ "kitchen": 1, "levels": [ {{Good}}, {{Good}} ] }""");
        Write("career-map.json", $$"""{ "kitchen": 1, "careerMap": true, "levels": [ {{Good}} ] }""");
        Write("map-copy.json", $$"""{ "kitchen": 1, "careerMap": true, "levels": [ {{Good}}, {{Good}} ] }""");
        LevelTables.Reload(dir.Path);
        // Files are read in name order; the first table of each kind stays.
        Assert.Equal(2, LevelTables.ForKitchen(Kitchens.Burger).Count);
        Assert.Single(LevelTables.CareerMap);
        Assert.Contains("Level tables: burger.json repeats the table of burger-old.json; left out", Lines);
        Assert.Contains("Level tables: map-copy.json repeats the table of career-map.json; left out", Lines);
    }

    [Fact]
    public void A_map_level_is_numbered_by_its_place_and_a_kitchen_level_carries_none()
    {
        // Has a goal but no time, prize or products, so the loader leaves it out.
        const string Broken = """{ "goal": 100 }""";
        Write("burger.json", $$"""{ "kitchen": 1, "levels": [ {{Good}}, { "id": 7, "goal": 100, "time": 120, "prize": 50, "candy": false, "products": [2, 2, 3] } ] }""");
        Write("career-map.json", $$"""{ "kitchen": 1, "careerMap": true, "levels": [ {{Good}}, {{Broken}}, {{Good}} ] }""");
        LevelTables.Reload(dir.Path);
        // A left-out map level keeps its place, so the levels after it keep theirs.
        Assert.Equal(new[] { 1, 3 }, LevelTables.CareerMap.Select(l => l.LevelId));
        var kitchen = LevelTables.ForKitchen(Kitchens.Burger);
        // Without an id a kitchen level has LevelId 0, and without a candy field candy is allowed.
        Assert.Equal((0, 50, 100, 120, true), (kitchen[0].LevelId, kitchen[0].Prize, kitchen[0].Goal, kitchen[0].Time, kitchen[0].CanUseCandy));
        Assert.Equal((7, false), (kitchen[1].LevelId, kitchen[1].CanUseCandy));
        // Repeats and order in the product list are kept as written.
        Assert.Equal(new[] { 2, 2, 3 }, kitchen[1].Products);
        // Where each level's best is kept: the map's by place, a kitchen's by button.
        Assert.Equal(new[] { ("career-map", 1), ("career-map", 3) }, LevelTables.CareerMap.Select(l => (l.Table, l.Number)));
        // The id of 7 does not alter the number: the second level of the kitchen still keeps its
        // best under 2.
        Assert.Equal(new[] { ("burger", 1), ("burger", 2) }, kitchen.Select(l => (l.Table, l.Number)));
    }

    [Fact]
    public void A_level_reads_its_pace_and_star_marks_and_without_them_keeps_the_kitchens_pace()
    {
        Write("burger.json", $$"""{ "kitchen": 1, "levels": [ {{Good}}, { "goal": 100, "time": 200, "prize": 50, "products": [1], "arrival": 9, "patience": 130, "stars": [40, 90] } ] }""");
        LevelTables.Reload(dir.Path);
        var (plain, paced) = (LevelTables.ForKitchen(Kitchens.Burger)[0], LevelTables.ForKitchen(Kitchens.Burger)[1]);
        // Without its own fields a level gets arrival 0, patience 100 percent and star marks at a
        // fifth and two fifths of its time: 24 and 48 of 120 s.
        Assert.Equal((0, 100, (24, 48)), (plain.Arrival, plain.Patience, plain.Stars));
        Assert.Equal((9, 130, (40, 90)), (paced.Arrival, paced.Patience, paced.Stars));
        // A mark counts from the very second it names: 39 s left gives one star and 40 gives two,
        // 89 still two and 90 three. No time left at all still gives one.
        Assert.Equal(new[] { 1, 1, 2, 2, 3 }, new[] { 0, 39, 40, 89, 90 }.Select(paced.StarsFor));
    }

    [Fact]
    public void A_missing_folder_gives_no_levels()
    {
        // The path lies inside the temporary folder but is never created, so Reload has to cope
        // with its absence without throwing.
        LevelTables.Reload(dir.File("nowhere"));
        Assert.Empty(LevelTables.All);
        Assert.Empty(LevelTables.CareerMap);
        Assert.Contains(Lines, l => l.StartsWith("Level tables: folder ", StringComparison.Ordinal) && l.EndsWith(" is missing; no career levels", StringComparison.Ordinal));
    }
}
