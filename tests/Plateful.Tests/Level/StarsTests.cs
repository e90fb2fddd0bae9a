/*
 * Plays career levels headless and checks the stars, records and coins that the end of a level
 * gives. Level writes a set-up into the store; WinAfter loads the scene, lets game time pass and
 * raises the static takings, and the controller's result is read one frame later. The tests
 * compare that result with the raw store keys and with LevelRecords. The last two tests go through
 * KitchenPlayer with a level taken from the tables, to watch customers arrive and to read the end
 * panel. The set-up is in the store before the scene loads.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.Scenes;
using Plateful.Game.State;

namespace Plateful.Tests.Level;

/// <summary>Stars and each level's best: earned by the time left when the goal is met, kept in the store, told on
/// the end panel; the level's own pace (customers' arrival and patience).</summary>
public class StarsTests
{
    /// <summary>A 120 s career level of the burger table's level 4, with marks at 30 and 70 s left.</summary>
    static void Level(SettingsFile s, int goal = 100)
    {
        LevelFixture.Career(s, goal, 120, prize: 40, levelId: 0);
        s.SetInt(Keys.CareerStarTwo, 30);
        s.SetInt(Keys.CareerStarThree, 70);
        // Table and number together name the level's place and end up in its store keys, here
        // bestStars-burger-4.
        s.SetString(Keys.CareerTable, "burger");
        s.SetInt(Keys.CareerNumber, 4);
    }

    /// <summary>Plays the level and meets its goal after <paramref name="at"/> seconds.</summary>
    static LevelResult WinAfter(HeadlessHost host, float at, int takings = 100)
    {
        // Each call loads the scene anew while the store lives on in the host, so a second call
        // plays against the records of the first.
        host.LoadScene(LevelFixture.Scene);
        host.StepSeconds(at);
        MainGameController.totalMoneyMade = takings;   // sets state: the orders of the shift
        host.Step();
        Assert.True(MainGameController.gameIsFinished);
        return MainGameController.Instance!.result!;
    }

    /// <summary>
    /// Time left is told in whole seconds, rounded up, and a mark counts once it is reached. Ending
    /// at 50.5 s leaves 69.5 s, told as 70, which still earns three stars; ending at 51 s tells 69
    /// and earns two.
    /// </summary>
    [Theory]
    [InlineData(10f, 110, 3)]
    [InlineData(49.5f, 71, 3)]
    [InlineData(50.5f, 70, 3)]
    [InlineData(51f, 69, 2)]
    [InlineData(90.5f, 30, 2)]
    [InlineData(91f, 29, 1)]
    [InlineData(119.5f, 1, 1)]
    public void A_win_earns_stars_by_the_time_left_when_the_goal_is_met_and_keeps_them(float at, int left, int stars)
    {
        using var host = LevelFixture.Host(s => Level(s));
        var r = WinAfter(host, at);
        // The store starts without a best, so the stars earned are also the best and a new one.
        // The 40 coins are the level's whole prize, whatever the stars.
        Assert.Equal((true, left, stars, stars, true, 40), (r.Won, r.TimeLeft, r.Stars, r.BestStars, r.NewBest, r.Coins));
        var store = host.World.Store;
        // The keys are spelled out here, so a change in how they are built fails this test; a
        // check through LevelRecords alone would not notice it.
        Assert.Equal((stars, 100, left), (store.GetInt("bestStars-burger-4"), store.GetInt("bestTakings-burger-4"), store.GetInt("bestTimeLeft-burger-4")));
        Assert.Equal((stars, 100, left), LevelRecords.Best("burger", 4));
    }

    /// <summary>
    /// Stars, takings and time left are each kept by themselves. The second win leaves 20 s, below
    /// the mark of 30, so it raises only the takings, to 160, and more takings alone do not make a
    /// new best.
    /// </summary>
    [Fact]
    public void A_later_win_keeps_the_best_of_each_and_a_loss_changes_none()
    {
        using var host = LevelFixture.Host(s => Level(s));
        WinAfter(host, 60, takings: 100);                  // 2 stars, 60 s left
        var second = WinAfter(host, 100, takings: 160);    // 1 star, more takings
        Assert.Equal((1, 2, false), (second.Stars, second.BestStars, second.NewBest));
        Assert.Equal((2, 160, 60), LevelRecords.Best("burger", 4));

        // A goal out of reach makes the clock end the level: 125 s covers its 120 s with some to
        // spare.
        host.World.Store.SetInt(Keys.CareerGoalBallance, 1_000_000);
        host.LoadScene(LevelFixture.Scene);
        Assert.True(host.StepUntil(() => MainGameController.gameIsFinished, 125));
        var lost = MainGameController.Instance!.result!;
        Assert.Equal((false, 0, 2, 0), (lost.Won, lost.Stars, lost.BestStars, lost.Coins));
        Assert.Equal((2, 160, 60), LevelRecords.Best("burger", 4));
    }

    [Theory]
    [InlineData(99, 3)]      // a hand-edited store: more stars than there are
    [InlineData(-4, 0)]
    public void A_stored_best_outside_one_to_three_reads_within_it(int stored, int read)
    {
        using var host = LevelFixture.Host(s => { Level(s); s.SetInt("bestStars-burger-4", stored); });
        host.LoadScene(LevelFixture.Scene);
        Assert.Equal(read, LevelRecords.Best("burger", 4).Stars);
        // Winning goes with the stars read: 99 reads as 3 and counts as won, -4 reads as 0 and
        // does not.
        Assert.Equal(read > 0, LevelRecords.Won("burger", 4));
    }

    [Fact]
    public void Without_marks_or_a_place_a_win_earns_one_star_and_keeps_nothing()
    {
        // A set-up written before levels named their place and marks: the Part's keys only.
        using var host = LevelFixture.Host(s => LevelFixture.Career(s, 100, 120, prize: 40));
        // With 115 s left this would earn three stars under the marks of 30 and 70.
        var r = WinAfter(host, 5);
        Assert.Equal((true, 1, 40), (r.Won, r.Stars, r.Coins));
        Assert.DoesNotContain(host.World.Store.ReadAll(), v => v.Key.StartsWith("best", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_sets_the_pace_customers_arrive_at_and_their_patience()
    {
        // The goal of 100,000 keeps the shift from being won while customers are still being
        // counted.
        using var p = new KitchenPlayer("Game-vx", s =>
        {
            s.SetInt(Keys.FoodType, Kitchens.Burger);
            (LevelTables.ForKitchen(Kitchens.Burger)[0] with { Arrival = 5, Patience = 150, Goal = 100_000 }).WriteSetup();
        });
        Assert.True(p.Host.StepUntil(() => p.Customers.Count() >= 3, 14));
        var arrivals = p.Host.LogLines.Where(l => l.Contains(" would like a ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, arrivals.Count);
        // The first comes after 2 s, then one every 5 s: three within 12 s instead of one every 14 s.
        Assert.True(p.World.GameTime < 12.2, $"the third customer came after {p.World.GameTime:0.0} s");
        // Patience is a percentage: 150 turns 30, 35, 28 and 40 into the four values allowed here.
        Assert.All(p.Customers, c => Assert.Contains(c.customerPatience, new[] { 45f, 52.5f, 42f, 60f }));
    }

    [Fact]
    public void The_end_panel_tells_the_stars_takings_time_coins_and_best()
    {
        var level = LevelTables.ForKitchen(Kitchens.Burger)[0];
        string Words(KitchenPlayer p, string name) => p.Host.Find(name).GetRequired<TextMesh>().Text;
        string[] Stars(KitchenPlayer p) => Enumerable.Range(1, 3).Select(i => p.Host.Find("EndStar" + i).GetRequired<Renderer>().Material.MainTexture!.Name).ToArray();
        KitchenPlayer Play(CareerLevel l, Action<SettingsFile>? more = null)
        {
            // The extra settings come after WriteSetup, so they can add to the level's own. Nobody
            // is served, so takings stay at 0, and the caller disposes the player returned.
            var p = new KitchenPlayer("Game-vx", s => { s.SetInt(Keys.FoodType, Kitchens.Burger); l.WriteSetup(); more?.Invoke(s); });
            Assert.True(p.Host.StepUntil(() => MainGameController.gameIsFinished, l.Time + 2));
            p.Host.Step();
            return p;
        }

        // A goal of 0 is met at once with no takings, which leaves the full two minutes and so all
        // three stars.
        using (var won = Play(level with { Goal = 0 }))
        {
            Assert.Equal(new[] { "ui/star", "ui/star", "ui/star" }, Stars(won));
            Assert.Equal("Takings $0 of $0", Words(won, "EndTakings"));
            Assert.Equal("Goal met with 2:00 left", Words(won, "EndDetail"));
            Assert.Equal("New best!", Words(won, "EndBest"));
            Assert.True(won.Host.Find("EndCoins").ActiveInHierarchy);
            Assert.Equal("+" + level.Prize, Words(won, "EndCoinText"));
        }
        // Twelve seconds without a sale lose the level by the whole goal. The best of 2 stars is
        // stored beforehand, to show that the panel tells the kept best beside three empty stars.
        using (var lost = Play(level with { Goal = 5000, Time = 12 }, s => s.SetInt(Keys.BestStars(level.Table, level.Number), 2)))
        {
            Assert.Equal(new[] { "ui/star_empty", "ui/star_empty", "ui/star_empty" }, Stars(lost));
            Assert.Equal("Takings $0 of $5000", Words(lost, "EndTakings"));
            Assert.Equal("Time's up: $5000 short", Words(lost, "EndDetail"));
            Assert.Equal("Best: 2 stars", Words(lost, "EndBest"));
            Assert.False(lost.Host.Find("EndCoins").ActiveInHierarchy);
        }
    }
}
