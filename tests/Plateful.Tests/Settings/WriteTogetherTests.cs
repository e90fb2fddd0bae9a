/*
 * Checks SettingsFile.WriteTogether by comparing three views of the same keys: what the store
 * answers, what a separate connection finds in the file, and how far the store's Commits counter
 * has moved. The first tests drive a set directly through its three endings: it completes, its
 * action throws, or the file is locked. The last one plays steps of the game through Screens and
 * expects each to add exactly one commit. OnDisk supplies the outside view and opens a new
 * connection per call, so it sees only committed data.
 */
using Microsoft.Data.Sqlite;
using Plateful.Engine;
using Plateful.Tests.Frontend;

namespace Plateful.Tests.Settings;

/// <summary>
/// Writes that belong together reach the file in one transaction: another connection sees none of them until the
/// set is whole; a set that throws leaves nothing; a set the file refuses leaves nothing on disk and all of it in
/// memory. A win, a purchase and a coin pack each are one such set, played through the game's scenes on a real file.
/// </summary>
public sealed class WriteTogetherTests : IDisposable
{
    readonly TempDir dir = new();
    readonly GameLog log = new();

    public void Dispose() => dir.Dispose();

    string DbPath => dir.File("settings.db");

    SettingsFile Open()
    {
        var s = SettingsFile.Open(DbPath, log);
        Assert.True(s.CanSave);
        // Drops the lines logged by the open, so that later checks see only what the writes
        // caused.
        log.Clear();
        return s;
    }

    /// <summary>What another program reading the file sees under the key, or null when it is absent.</summary>
    static object? OnDisk(string db, string key)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT coalesce(ival, sval) FROM settings WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        // Integers come back as long, so callers compare with values such as 100L. A missing row
        // gives null.
        return cmd.ExecuteScalar();
    }

    [Fact]
    public void A_set_reaches_the_file_whole_when_it_ends_and_reads_inside_see_it_at_once()
    {
        using var s = Open();
        s.SetInt("PlayerMoney", 100);
        // Counted after the first write, which is a commit of its own, so that only the set is
        // measured.
        int commits = s.Commits;
        s.WriteTogether(() =>
        {
            s.SetInt("userLevelAdvance", 4);
            s.SetInt("PlayerMoney", s.GetInt("PlayerMoney") + 75);
            Assert.Equal(175, s.GetInt("PlayerMoney"));
            // A set inside a set joins it.
            s.WriteTogether(() => s.SetString("gameMode", "CAREER"));
            Assert.Null(OnDisk(DbPath, "userLevelAdvance"));
            Assert.Equal(100L, OnDisk(DbPath, "PlayerMoney"));
        });
        // Four calls, one of them a nested set, add a single commit; had the inner set committed
        // by itself, the count would be higher and the outer keys would have been visible too
        // early.
        Assert.Equal(commits + 1, s.Commits);
        Assert.Equal(4L, OnDisk(DbPath, "userLevelAdvance"));
        Assert.Equal(175L, OnDisk(DbPath, "PlayerMoney"));
        Assert.Equal("CAREER", OnDisk(DbPath, "gameMode"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_set_that_throws_keeps_nothing_in_memory_or_on_disk()
    {
        using var s = Open();
        s.SetInt("PlayerMoney", 100);
        Assert.Throws<InvalidOperationException>(() => s.WriteTogether(() =>
        {
            s.SetInt("PlayerMoney", 175);
            s.SetInt("levelWin", 4);
            throw new InvalidOperationException("a bug half-way through a win");
        }));
        // The store must undo its memory as well as the file: 175 had already been set when the
        // action threw.
        Assert.Equal(100, s.GetInt("PlayerMoney"));
        Assert.False(s.HasKey("levelWin"));
        Assert.Equal(100L, OnDisk(DbPath, "PlayerMoney"));
        Assert.Null(OnDisk(DbPath, "levelWin"));
        // The failure was the caller's, not the file's, so the store goes on saving.
        Assert.True(s.CanSave);
    }

    [Fact]
    public void A_set_the_file_refuses_leaves_none_of_it_on_disk_all_of_it_in_memory_and_says_which_keys()
    {
        using var s = Open();
        s.SetInt("PlayerMoney", 100);
        // Another program holds the write lock for longer than a frame can wait.
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // Takes SQLite's write lock at once, without changing anything, so the store's own
            // write fails while reads still work.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        // No exception is expected here: a refused file is reported through CanSave and the log,
        // and the action itself has succeeded.
        s.WriteTogether(() =>
        {
            s.SetInt("PlayerMoney", 175);
            s.SetInt("levelWin", 4);
        });
        // Ends the open transaction and frees the lock. CanSave is read only after this, so it
        // must stay false even though the file could be written again.
        other.Close();
        Assert.False(s.CanSave);
        Assert.Equal(175, s.GetInt("PlayerMoney"));
        Assert.Equal(4, s.GetInt("levelWin"));
        Assert.Equal(100L, OnDisk(DbPath, "PlayerMoney"));
        Assert.Null(OnDisk(DbPath, "levelWin"));
        // One line for the whole set, naming the keys in the order they were written.
        Assert.Equal([$"Settings store \"{s.Path}\": could not save \"PlayerMoney\", \"levelWin\" together (database is locked); none of them reached the file, progress is kept in memory and will not be saved this session"],
            log.Lines);
    }

    // ---------------------------------------------------------------- the game's durable steps

    public static TheoryData<string> Steps() => new() { "kitchen win", "map win", "purchase", "coin pack" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_durable_step_of_the_game_is_one_transaction_holding_all_its_keys(string step)
    {
        // Seeds a state in which the steps can succeed: 1000 coins to spend, a goal of 0 and a
        // prize of 75. levelFrom differs only for the map win and decides which progress key the
        // win moves.
        using var s = new Screens(null, st =>
        {
            st.SetInt("PlayerMoney", 1000);
            st.SetInt("FoodType", 1);
            st.SetInt("BurgerLevelNo", 3);
            st.SetInt("levelWin", 3);
            st.SetInt("userLevelAdvance", 2);
            st.SetString("gameMode", "CAREER");
            st.SetInt("careerGoalBallance", 0);
            st.SetInt("careerAvailableTime", 60);
            st.SetInt("careerPrize", 75);
            st.SetInt("careerLevelID", 5);
            st.SetString("levelFrom", step == "map win" ? "LevelSelection-vx" : "selectionBurger");
        });
        // Read after the seeding, whose own writes must not count.
        int before = s.Store.Commits;
        var expected = new Dictionary<string, long>();
        switch (step)
        {
            case "kitchen win" or "map win":
                s.Open("Game-vx");
                Assert.True(s.Host.StepUntil(() => s.Host.Logged("Wow, You beat the level! :)"), 1));
                // 1000 coins plus the prize of 75. A map win raises userLevelAdvance from 2 to 3,
                // a kitchen win raises levelWin from 3 to 4, and the other key must keep its
                // seeded value.
                expected["PlayerMoney"] = 1075;
                if (step == "map win") { expected["userLevelAdvance"] = 3; expected["levelWin"] = 3; }
                else { expected["levelWin"] = 4; expected["userLevelAdvance"] = 2; }
                break;
            case "purchase":
                s.Open("Shop-vx");
                s.Touch("shopItem-1");
                // The price is read from the game's own table, so a change of price does not break
                // the test.
                expected["PlayerMoney"] = 1000 - Plateful.Game.State.ShopUpgrades.All[0].Price;
                expected["shopItem-1"] = 1;
                break;
            case "coin pack":
                s.Open("BuyCoinPack-vx");
                s.Touch("coinPack-2");
                expected["PlayerMoney"] = 1600;
                break;
        }
        // Covers opening the scene as well as the step itself, so a stray write from either would
        // push the count past one.
        Assert.Equal(before + 1, s.Store.Commits);
        foreach (var (key, value) in expected) Assert.Equal(value, OnDisk(s.StorePath, key));
    }
}
