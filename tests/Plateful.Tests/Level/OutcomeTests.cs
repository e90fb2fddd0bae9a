/*
 * Checks how a level is decided and what follows: prize, unlocked levels, end panel, sounds, log
 * lines and ad requests. The first class runs mostly the plain controller, the second the pizza
 * controller, which keeps its own static state and its own unlock rule. A typical test stores the
 * keys, loads the scene, steps frames until the outcome is due and then reads the store, the log
 * and the scene. The controllers' money, clock and finished flag are static, so tests set
 * totalMoneyMade only after the load, except where the value is meant to survive it.
 */
using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.Level;

namespace Plateful.Tests.Level;

public class OutcomeTests
{
    /// <param name="ads">The ad controller the level finds (one kept from an earlier scene), if any.</param>
    static HeadlessHost Career(int goal, int time, Action<SettingsFile>? more = null, bool pizza = false, GoogleAdMobController? ads = null)
    {
        // The prize is fixed at 50, and the extra keys are written last, so they win over the
        // career defaults.
        var host = LevelFixture.Host(s => { LevelFixture.Career(s, goal, time, prize: 50); more?.Invoke(s); });
        // The instance is static, so it is assigned even when null; otherwise a controller left by
        // an earlier test would be found. It must be in place before the load, because the level
        // asks for its first ad as it starts.
        GoogleAdMobController.Instance = ads;
        host.LoadScene(pizza ? LevelFixture.PizzaScene : LevelFixture.Scene);
        return host;
    }

    [Fact]
    public void Goal_of_zero_is_won_by_the_first_check_and_pays_the_prize_and_opens_the_next_level()
    {
        // The prize of 50 joins 30 to make 80, and winning burger level 3 stores 4 as the highest
        // open level.
        using var host = Career(0, 120, s => { s.SetInt("PlayerMoney", 30); s.SetInt("BurgerLevelNo", 3); });
        host.Step();
        Assert.True(MainGameController.gameIsFinished);
        Assert.Contains("Wow, You beat the level! :)", host.LogLines);
        Assert.Equal(80, host.World.Store.GetInt("PlayerMoney"));
        Assert.Equal(4, host.World.Store.GetInt("levelWin"));
        Assert.True(host.Find("EndPanel").ActiveSelf);
        Assert.True(host.Find("End-Next").ActiveSelf);
        Assert.Equal("won", host.Find("EndStatus").GetRequired<Renderer>().Material.MainTexture!.Name);
        Assert.Contains("win", host.World.Audio.RecentlyPlayed);
        // the clock and texts freeze once the level is decided
        var text = LevelFixture.TextOf(host, "Time");
        host.StepSeconds(3);
        Assert.Equal(text, LevelFixture.TextOf(host, "Time"));
        // Three more seconds have run since the win, so a single line shows that the outcome is
        // not decided again on later frames.
        Assert.Single(host.LogLines, l => l == "Wow, You beat the level! :)");
    }

    /// <summary>
    /// The sum is limited at both ends of the int range. 2147483627 + 50 would wrap to a negative
    /// number and must stay at int.MaxValue, with a log line. A negative balance is ordinary and
    /// gets no such line: -100 + 50 gives -50.
    /// </summary>
    [Theory]
    [InlineData(30, 50, 80, false)]
    [InlineData(int.MaxValue - 20, 50, int.MaxValue, true)]
    [InlineData(int.MaxValue, 50, int.MaxValue, true)]
    [InlineData(-100, 50, -50, false)]
    [InlineData(int.MinValue, -50, int.MinValue, true)]   // a damaged store: a negative prize on the lowest balance
    public void The_prize_joins_the_stored_balance_and_stops_at_the_storable_limit_instead_of_wrapping(int balance, int prize, int expected, bool stops)
    {
        using var host = LevelFixture.Host(s => { LevelFixture.Career(s, 0, 60, prize); s.SetInt("PlayerMoney", balance); });
        host.LoadScene(LevelFixture.Scene);
        host.Step();

        Assert.Contains("Wow, You beat the level! :)", host.LogLines);
        Assert.Equal(expected, host.World.Store.GetInt("PlayerMoney"));
        Assert.Equal(stops, host.LogLines.Contains($"Coins: the balance stops at {expected}"));
    }

    /// <summary>
    /// Progress rises by one while it is below the id of the level played: 2 with level 5 becomes
    /// 3, not 5. At 5 with level 5 it stays where it is.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3)]
    [InlineData(5, 5, 5)]
    [InlineData(0, 9, 1)]
    public void A_win_advances_career_progress_by_one_step_at_most(int advance, int levelId, int expected)
    {
        using var host = Career(0, 60, s => { s.SetInt("userLevelAdvance", advance); s.SetInt("careerLevelID", levelId); });
        host.Step();
        Assert.Equal(expected, host.World.Store.GetInt("userLevelAdvance"));
    }

    [Fact]
    public void Winning_an_earlier_level_never_closes_open_levels()
    {
        // Winning level 2 would open level 3, but 7 is already stored and the higher number is
        // kept.
        using var host = Career(0, 60, s => { s.SetInt("levelWin", 7); s.SetInt("BurgerLevelNo", 2); });
        host.Step();
        Assert.Equal(7, host.World.Store.GetInt("levelWin"));
    }

    [Theory]
    [InlineData(2, "levelWinPizza", "PizzaLevelNo")]
    [InlineData(5, "levelWinCake", "CakeLevelNo")]
    public void The_win_opens_the_level_after_the_one_played_in_the_stored_kitchen(int food, string unlock, string levelNo)
    {
        // Level 6 is won, so 7 is stored under the key of that kitchen, and the burger key
        // levelWin is not even created.
        using var host = Career(0, 60, s => { s.SetInt("FoodType", food); s.SetInt(levelNo, 6); });
        host.Step();
        Assert.Equal(7, host.World.Store.GetInt(unlock));
        Assert.False(host.World.Store.HasKey("levelWin"));
    }

    [Fact]
    public void An_unknown_kitchen_code_pays_the_prize_but_opens_no_level()
    {
        using var host = Career(0, 60, s => s.SetInt("FoodType", 9));
        host.Step();
        Assert.Equal(50, host.World.Store.GetInt("PlayerMoney"));
        // HasKey is checked instead of the value, since a missing key and a stored zero could look
        // alike through GetInt.
        foreach (var key in new[] { "levelWin", "levelWinPizza", "levelWinGrill", "levelWinFryFood", "levelWinCake" })
            Assert.False(host.World.Store.HasKey(key));
        Assert.True(host.Find("End-Next").ActiveSelf);
    }

    [Fact]
    public void Running_out_of_time_below_the_goal_loses_with_the_time_up_sound_now_and_the_lose_sound_two_seconds_later()
    {
        using var host = Career(100, 3);
        host.StepUntil(() => MainGameController.gameIsFinished, 5);
        // decided once the time has fully run out, with the clock at zero
        Assert.Equal(0, MainGameController.gameTime);
        Assert.Equal("00 : 00", LevelFixture.TextOf(host, "Time"));
        // The loss may not come before three full seconds, and at most about one frame after them.
        Assert.InRange(Time.TimeSinceSceneLoad, 2.999f, 3.021f);
        Assert.Contains("Time is up! You have failed :(", host.LogLines);
        Assert.Equal("lost", host.Find("EndStatus").GetRequired<Renderer>().Material.MainTexture!.Name);
        Assert.False(host.Find("End-Next").ActiveSelf);
        Assert.Equal("timeEnd", host.World.Audio.RecentlyPlayed[^1]);
        // 1.9 and then 0.2 seconds put one check on each side of the two-second delay: the lose
        // line is absent at 1.9 and present at 2.1.
        host.StepSeconds(1.9f);
        Assert.DoesNotContain("Wow, You lose the level! :)", host.LogLines);
        host.StepSeconds(0.2f);
        Assert.Contains("Wow, You lose the level! :)", host.LogLines);
        Assert.Equal("lose", host.World.Audio.RecentlyPlayed[^1]);
        // The prize of 50 is not paid on a loss.
        Assert.Equal(0, host.World.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void Reaching_the_goal_in_the_frame_the_clock_runs_out_is_a_win()
    {
        using var host = Career(100, 3);
        // The time runs out within the next frame or the one after: pay just before.
        host.StepUntil(() => Time.TimeSinceSceneLoad >= 2.979f, 5);
        // The countdown rounds up: with about 0.02 seconds left of 3 it still shows 1, and it
        // reaches 0 only when the time has fully run out.
        Assert.Equal(1, MainGameController.gameTime);
        Assert.Equal("00 : 01", LevelFixture.TextOf(host, "Time"));
        // Set after the load and just before the last frames, so goal and time limit fall due
        // together and the win has to be checked first.
        MainGameController.totalMoneyMade = 100;
        host.Step(2);
        Assert.Equal(0, MainGameController.gameTime);
        Assert.True(MainGameController.gameIsFinished);
        Assert.Contains("Wow, You beat the level! :)", host.LogLines);
        Assert.DoesNotContain("Time is up! You have failed :(", host.LogLines);
    }

    [Fact]
    public void Free_play_past_its_goal_keeps_running_and_cheers_every_frame()
    {
        // No gameMode key is stored, which gives free play.
        using var host = LevelFixture.Host();
        host.LoadScene(LevelFixture.Scene);
        MainGameController.totalMoneyMade = 10_000;
        host.StepSeconds(3);
        Assert.False(MainGameController.gameIsFinished);
        // Three seconds of frames must give at least 140 cheers, so the line comes from the frame
        // loop and not once per goal. The bound leaves room for a few frames at the start.
        Assert.True(host.LogLines.Count(l => l == "Wow, You beat the goal in freeplay mode. But You can continue... :)") >= 140);
        // In free play the clock counts up: 3 after three seconds, where a career level counts
        // down to 0.
        Assert.Equal(3, MainGameController.gameTime);
        Assert.Single(host.FindAllWithTag("customer"));
    }

    [Fact]
    public void Ads_are_asked_for_at_level_start_on_a_win_and_after_a_loss_when_the_controller_exists()
    {
        // Made with new and not through a world, so the same controller can serve three hosts one
        // after another. Its counter therefore adds up and is reset between them.
        var ads = new SceneObject("Ads").AddComponent<GoogleAdMobController>();
        using (var host = Career(0, 60, ads: ads)) { host.Step(); Assert.Equal(2, ads.interstitialRequests); }
        ads.interstitialRequests = 0;
        // Two seconds of play and the two-second delay before the lose step end at about 4, so 4.5
        // seconds cover the request after the loss. The total of 2 is that one and the one at
        // level start.
        using (var host = Career(100, 2, ads: ads)) { host.StepSeconds(4.5f); Assert.Equal(2, ads.interstitialRequests); }
        ads.interstitialRequests = 0;
        // The same loss in the pizza level asks for no ad at all.
        using (var host = Career(100, 2, pizza: true, ads: ads)) { host.StepSeconds(4.5f); Assert.Equal(0, ads.interstitialRequests); }
    }
}

/// <summary>
/// The pizza controller differs from the plain one in its unlock rule, its separate static fields
/// and its shorter way of losing.
/// </summary>
public class PizzaControllerTests
{
    [Theory]
    [InlineData(4, 5)]
    [InlineData(null, 2)]
    public void A_win_raises_the_kitchen_unlock_key_by_one_whichever_level_was_played(int? stored, int expected)
    {
        // The new value comes from the unlock key alone: 4 becomes 5, and a missing key counts as
        // 1 and becomes 2. PizzaLevelNo is set to 9 to show that it has no influence; the plain
        // controller would store 10.
        using var host = LevelFixture.Host(s =>
        {
            LevelFixture.Career(s, 0, 60, prize: 20);
            s.SetInt("FoodType", 2);
            s.SetInt("PizzaLevelNo", 9);
            if (stored is int v) s.SetInt("levelWinPizza", v);
        });
        host.LoadScene(LevelFixture.PizzaScene);
        host.Step();
        Assert.Equal(expected, host.World.Store.GetInt("levelWinPizza"));
        Assert.Equal(20, host.World.Store.GetInt("PlayerMoney"));
        Assert.True(MainGameControllerPizza.gameIsFinished);
    }

    [Fact]
    public void Keeps_its_own_state_spawns_every_eleven_seconds_and_loses_quietly()
    {
        using var host = LevelFixture.Host(s => LevelFixture.Career(s, 100, 20));
        // A marker in the plain controller's static total. It must survive both the load and the
        // whole pizza level, which shows that the two controllers share no money field.
        MainGameController.totalMoneyMade = 77;
        host.LoadScene(LevelFixture.PizzaScene);
        Assert.Null(MainGameController.Instance);
        Assert.Equal(77, MainGameController.totalMoneyMade);
        Assert.Equal(100, MainGameControllerPizza.requiredBalance);
        // The running time is 2.04, then 12.94, then 13.14 seconds. One customer is there at the
        // first two points and two at the third, which places the second arrival eleven seconds
        // after one at about two.
        host.StepSeconds(2.04f);
        Assert.Single(host.FindAllWithTag("customer"));
        host.StepSeconds(10.9f);
        Assert.Single(host.FindAllWithTag("customer"));
        host.StepSeconds(0.2f);
        Assert.Equal(2, host.FindAllWithTag("customer").Count);

        // The time is now about 23 seconds against a limit of 20, well past the two-second delay
        // of the plain controller, so its lose line would have been logged by now. Here only the
        // sound is played.
        host.StepSeconds(10f);
        Assert.True(MainGameControllerPizza.gameIsFinished);
        Assert.Contains("Time is up! You have failed :(", host.LogLines);
        Assert.DoesNotContain("Wow, You lose the level! :)", host.LogLines);
        Assert.Equal("lose", host.World.Audio.RecentlyPlayed[^1]);
        Assert.Equal(77, MainGameController.totalMoneyMade);
    }
}
