/*
 * Plays career levels in a real kitchen scene up to their loss or win, then checks the log, the
 * clock text and the stored values. Each test prepares the settings before the kitchen loads,
 * because the level takes its goal, time and products from them. The save-failure test also reads
 * the database file directly, since the store in memory and the file on disk are meant to differ
 * there.
 */
using Microsoft.Data.Sqlite;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Tests.Kitchen;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Level;

/// <summary>How a level in a real kitchen ends, what the clock shows then, and a store that refuses writes.</summary>
public class KitchenOutcomeTests
{
    /// <summary>
    /// Returns a settings action so that a test can pass it to the kitchen, run it on a store of
    /// its own, or apply it first and then override single keys.
    /// </summary>
    static Action<SettingsFile> Career(int goal, int time, int prize = 40) => s =>
    {
        s.SetInt("FoodType", 1);
        s.SetString("gameMode", "CAREER");
        s.SetInt("careerLevelID", 1);
        s.SetInt("careerPrize", prize);
        s.SetInt("careerGoalBallance", goal);
        s.SetInt("careerAvailableTime", time);
        s.SetInt("availableProducts", 1);
        s.SetInt("careerProduct_0", 3);
        s.SetInt("BurgerLevelNo", 1);
        s.SetInt("BurgerIndi", 1);
    };

    static string Clock(KitchenPlayer p) => p.Host.Find("TimeText").GetRequired<TextMesh>().Text;

    [Fact]
    public void A_level_is_lost_only_once_its_time_has_fully_run_out_with_the_clock_at_zero()
    {
        using var p = new KitchenPlayer("Game-vx", Career(1000, 5));
        string shownBefore = "";
        // The predicate notes the clock on each frame before the end, so shownBefore is left with
        // the text of the last frame still in play.
        Assert.True(p.Host.StepUntil(() => { if (!MainGameController.gameIsFinished) shownBefore = Clock(p); return MainGameController.gameIsFinished; }, 7));

        Assert.Contains("Time is up! You have failed :(", p.Host.LogLines);
        // The small allowance covers rounding in the summed frame times.
        Assert.True(Time.TimeSinceSceneLoad >= 5f - 1e-4f, $"lost at {Time.TimeSinceSceneLoad} s of 5");
        Assert.Equal("00 : 00", Clock(p));
        Assert.Equal(0, MainGameController.gameTime);
        // The clock rounds the remaining time up: any part of a last second reads 00 : 01, and 00
        // : 00 appears only when the level is over.
        Assert.Equal("00 : 01", shownBefore);
    }

    [Fact]
    public void A_goal_reached_in_the_last_second_wins()
    {
        using var p = new KitchenPlayer("Game-vx", Career(30, 20));
        var c = p.WaitForSeatedCustomer()!;
        // Keeps further customers away, so that the one already seated is the only one to serve.
        p.KeepCustomersOut();
        // The side request goes first, which leaves the plate as the last part of the order and
        // its release as the moment that decides the level.
        p.DeliverSideRequest(c);
        foreach (var id in c.productIngredientsIDs) p.AddIngredient(id);
        // How soon the customer comes depends on the random seed. This guard makes a slow run fail
        // with a clear message instead of as a lost level.
        Assert.True(Time.TimeSinceSceneLoad < 19f, "no time left to hold the plate out; pick another seed");

        p.Press(p.Plate);
        p.MoveTo(c.requestBubble);
        // The plate is held over the bubble until 19.6 of 20 seconds. With 0.4 seconds left the
        // clock reads 00 : 01, and the three steps after the release take only 0.06 seconds, so
        // the win still falls inside the time.
        Assert.True(p.Host.StepUntil(() => Time.TimeSinceSceneLoad > 19.6f, 20));
        Assert.Equal("00 : 01", Clock(p));
        Assert.False(MainGameController.gameIsFinished);
        p.Release();
        p.Host.Step(3);

        Assert.Contains("Wow, You beat the level! :)", p.Host.LogLines);
        Assert.DoesNotContain("Time is up! You have failed :(", p.Host.LogLines);
        Assert.Equal(40, p.World.Store.GetInt("PlayerMoney"));
    }

    [Theory]
    [InlineData("userLevelAdvance")]
    [InlineData("PlayerMoney")]
    [InlineData("levelWin")]
    public void A_win_whose_save_fails_is_won_and_paid_once_and_the_failure_logged_once(string failingKey)
    {
        // Declared first and so disposed last, after the kitchen that uses the file in this
        // directory.
        using var dir = new TempDir();
        var path = dir.File("settings.db");
        var storeLog = new GameLog();
        var store = SettingsFile.Open(path, storeLog);
        // With a goal of 0 the level is won as soon as the balance is checked. The settings go in
        // before the triggers, which in turn need the table that opening the store provides.
        Career(0, 60, prize: 40)(store);
        RefuseWrites(path, failingKey);

        using var p = new KitchenPlayer("Game-vx", store: store);
        p.Host.StepSeconds(2);

        Assert.True(MainGameController.gameIsFinished);
        Assert.Single(p.Host.LogLines, l => l == "Wow, You beat the level! :)");
        // Searches both logs together, so the failure has to be named exactly once whichever of
        // them receives it.
        Assert.Single(storeLog.Lines.Concat(p.Host.LogLines), l => l.Contains("\"" + failingKey + "\"", StringComparison.Ordinal));
        Assert.DoesNotContain(p.Host.LogLines, l => l.StartsWith("Error in", StringComparison.Ordinal));
        Assert.True(p.Host.Find("End-Next").ActiveSelf);
        // The store keeps the session's writes in memory once one fails: the win shows in full this session,
        // and the refused value never reached the file.
        Assert.False(store.CanSave);
        Assert.Equal(40, store.GetInt("PlayerMoney"));
        Assert.Equal(1, store.GetInt("userLevelAdvance"));
        Assert.Equal(2, store.GetInt("levelWin"));
        Assert.Null(StoredOnDisk(path, failingKey));

        // The kitchen plays on, without a fault each frame and without a second win.
        p.Host.StepSeconds(4);
        Assert.Single(p.Host.LogLines, l => l == "Wow, You beat the level! :)");
        Assert.DoesNotContain(p.Host.LogLines, l => l.StartsWith("Error in", StringComparison.Ordinal));
        Assert.Equal(40, store.GetInt("PlayerMoney"));
    }

    /// <summary>
    /// Reads the value past the store, over a read-only connection of its own. The result is null
    /// both for a missing row and for an empty ival. Without pooling, the file handle is released
    /// on dispose and does not block deleting the directory.
    /// </summary>
    static long? StoredOnDisk(string path, string key)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT ival FROM settings WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() is long v ? v : null;
    }

    /// <summary>From now on the store file refuses every write of that key, as a failing disk would.</summary>
    static void RefuseWrites(string path, string key)
    {
        // Triggers make SQLite itself abort the statement, so the store meets a genuine database
        // error. Both insert and update are covered, as a save may use either, and the WHEN clause
        // leaves other keys writable. The key is written into the text because a trigger body
        // cannot hold bound parameters.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"""
            CREATE TRIGGER refuse_insert BEFORE INSERT ON settings WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'disk I/O error'); END;
            CREATE TRIGGER refuse_update BEFORE UPDATE ON settings WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'disk I/O error'); END;
            """;
        cmd.ExecuteNonQuery();
    }

    // ---------------------------------------------------------------- stored values no rule knows

    [Theory]
    [InlineData("gameMode", "ARCADE", "\"ARCADE\"")]
    [InlineData("FoodType", "9", "9")]
    public void An_unknown_stored_mode_or_kitchen_is_named_once_and_the_level_runs_as_before(string key, string value, string named)
    {
        using var p = new KitchenPlayer("Game-vx", s =>
        {
            if (key == "gameMode") s.SetString(key, value);
            else s.SetInt(key, int.Parse(value));
        });
        p.Host.StepSeconds(4);

        // The log line must name both the key and the value, and may appear only once although the
        // level runs for four seconds.
        var lines = p.Host.LogLines.Where(l => l.Contains("\"" + key + "\"", StringComparison.Ordinal) && l.Contains(named, StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.False(MainGameController.gameIsFinished);
        // An unknown mode leaves the clock at zero. With only the kitchen unknown, the clock
        // counts up and shows the four seconds played.
        Assert.Equal(key == "gameMode" ? "00 : 00" : "00 : 04", Clock(p));
        // Having walked in past x = -11 shows that customers still come and move.
        Assert.Contains(p.Customers, c => c.Object.Position.X > -11f);
    }

    [Fact]
    public void A_career_level_offering_no_products_skips_its_customers_instead_of_reading_an_old_product()
    {
        using var p = new KitchenPlayer("Game-vx", s =>
        {
            // The normal career settings go in first, so the lines after them override the product
            // count and the first product.
            Career(1000, 60)(s);
            s.SetInt("availableProducts", 0);
            s.SetInt("careerProduct_0", 2);   // left from an earlier level
        });
        p.Host.StepSeconds(3);

        Assert.DoesNotContain(p.Host.LogLines, l => l.Contains(" would like a ", StringComparison.Ordinal));
        // The message must give the count of 0 as the reason. Only one customer is due within
        // three seconds, so exactly one such line is expected.
        Assert.Single(p.Host.LogLines, l => l.StartsWith("Customer_", StringComparison.Ordinal) && l.Contains("\"availableProducts\" is 0", StringComparison.Ordinal));
        Assert.Empty(p.Customers);
        Assert.DoesNotContain(p.Host.LogLines, l => l.StartsWith("Error in", StringComparison.Ordinal));
    }
}
