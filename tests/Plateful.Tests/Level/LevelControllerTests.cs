/*
 * Loads a small level scene and checks its clock, customer spawning and reset through on-screen
 * texts, tagged objects and the static fields of MainGameController. Those statics outlive a scene
 * load, which two tests use by planting values beforehand and looking at what the load leaves of
 * them. Settings go in through the callback to LevelFixture.Host, before the scene is loaded, and
 * a pace is applied after loading.
 */
using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.Level;

namespace Plateful.Tests.Level;

public class LevelControllerTests
{
    /// <summary>
    /// Each row holds the mode, the career time, the seconds played, the clock text and gameTime.
    /// Free play counts up and shows the started second, so 75.3 reads 01 : 16 while gameTime is
    /// 75. Career counts down and rounds up: 120 - 0.5 = 119.5 reads 02 : 00, and 10 - 9.6 = 0.4
    /// still shows one second.
    /// </summary>
    public static IEnumerable<object?[]> Clocks => FramePace.Cross(
        new object[] { "FREEPLAY", 0, 75.3f, "01 : 16", 75 },
        new object[] { "CAREER", 120, 0.5f, "02 : 00", 120 },
        new object[] { "CAREER", 10, 9.6f, "00 : 01", 1 },     // the seconds left are those the clock shows
        new object[] { "CAREER", 10, 10.02f, "00 : 00", 0 },
        new object[] { "CAREER", 100, 40f, "01 : 00", 60 });

    [Theory, MemberData(nameof(Clocks))]
    public void Clock_text_and_game_time(string mode, int available, float t, string text, int gameTime, string pace)
    {
        using var host = LevelFixture.Host(s =>
        {
            s.SetString("gameMode", mode);
            s.SetInt("careerAvailableTime", available);
            s.SetInt("careerGoalBallance", 1_000_000);
        });
        host.LoadScene(LevelFixture.Scene);
        FramePace.Apply(host, pace);
        host.StepSeconds(t);
        Assert.Equal(text, LevelFixture.TextOf(host, "Time"));
        Assert.Equal(gameTime, MainGameController.gameTime);
    }

    [Fact]
    public void Unknown_mode_never_runs_the_clock_or_ends_the_level()
    {
        using var host = LevelFixture.Host(s => s.SetString("gameMode", "ARCADE"));
        // 42 is a marker in a static field: finding it again after five seconds shows that neither
        // the load nor the clock wrote to it.
        MainGameController.gameTime = 42;
        host.LoadScene(LevelFixture.Scene);
        host.StepSeconds(5);
        Assert.Equal("", LevelFixture.TextOf(host, "Time"));
        Assert.Equal(42, MainGameController.gameTime);
        Assert.False(MainGameController.gameIsFinished);
        Assert.Equal("$0", LevelFixture.TextOf(host, "Money"));
    }

    public static IEnumerable<object?[]> Paces => FramePace.Cross();

    [Theory, MemberData(nameof(Paces))]
    public void Spawns_two_seconds_in_then_every_delay_into_free_seats_only(string pace)
    {
        using var host = LevelFixture.Host();
        host.LoadScene(LevelFixture.Scene);
        FramePace.Apply(host, pace);
        var gc = MainGameController.Instance!;
        int Visitors() => host.FindAllWithTag("customer").Count;
        // The spawn comes in the frame after the wait is over.
        double frames = 2 * host.LongestFrame + 1e-3;

        // Customers are counted by tag, and stepping stops in the frame that brings the first one,
        // so GameTime below is its arrival time.
        Assert.True(host.StepUntil(() => Visitors() == 1, 3));
        Assert.Equal(2, host.World.GameTime, frames);
        double first = host.World.GameTime;
        Assert.True(host.StepUntil(() => Visitors() == 2, 15));
        Assert.Equal(14, host.World.GameTime - first, frames);
        host.StepSeconds(40f);          // both seats are taken: nothing more, however long
        Assert.Equal(2, Visitors());

        gc.availableSeatForCustomers[1] = true;   // a customer walked off
        // One frame is enough, since the 14-second delay ran out during the 40 seconds without a
        // free seat.
        host.Step();
        Assert.Equal(3, Visitors());
        Assert.False(gc.availableSeatForCustomers[1]);
    }

    [Fact]
    public void Bought_upgrades_show_and_a_second_level_starts_clean()
    {
        // Covers three cases: item 1 is bought, item 2 is stored as 0 and item 3 has no entry. The
        // last two must both stay hidden.
        using var host = LevelFixture.Host(s => { s.SetInt("shopItem-1", 1); s.SetInt("shopItem-2", 0); });
        host.LoadScene(LevelFixture.Scene);
        Assert.Equal(new[] { true, false, false }, new[] { "Upgrade1", "Upgrade2", "Upgrade3" }.Select(n => host.Find(n).ActiveSelf));

        MainGameController.totalMoneyMade = 300;
        MainGameController.deliveryQueueItems = 4;
        MainGameController.deliveryQueueItemsContent.AddRange(new[] { 1, 2, 3, 4 });
        MainGameController.Instance!.availableSeatForCustomers[0] = false;
        // Keeps the list object itself, because the level must empty it in place; code holding the
        // old reference would otherwise go on reading a list that is no longer used.
        var list = MainGameController.deliveryQueueItemsContent;
        host.LoadScene(LevelFixture.Scene);
        Assert.Equal(0, MainGameController.totalMoneyMade);
        Assert.Equal(0, MainGameController.deliveryQueueItems);
        Assert.Empty(MainGameController.deliveryQueueItemsContent);
        Assert.Same(list, MainGameController.deliveryQueueItemsContent);
        // Instance is read again after the second load, so that the seats checked are those of the
        // new level.
        Assert.All(MainGameController.Instance!.availableSeatForCustomers, Assert.True);
        Assert.Equal(50, Time.TargetFrameRate);
    }
}
