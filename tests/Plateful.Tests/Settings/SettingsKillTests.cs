using Microsoft.Data.Sqlite;
using Plateful.Engine;
using Plateful.StoreTestKit;

namespace Plateful.Tests.Settings;

/// <summary>
/// A game killed at any moment keeps every setting whose write had returned: a child process writes in a
/// loop, reporting each finished write, and is killed with SIGKILL part-way through.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData(150)]
    [InlineData(400)]
    public void EveryReportedWriteSurvivesKill(int killAfter)
    {
        var result = StoreKills.Run(dir.File("settings.db"), killAfter);
        Assert.True(result.Acked >= killAfter, result.Describe());
        Assert.True(result.Passed, result.Describe());
    }

    /// <summary>The check itself: a reported write that is not on disk, or a damaged file, is a failure.</summary>
    [Theory]
    [InlineData("lost", 1, true)]
    [InlineData("damaged", 0, false)]
    public void The_check_finds_a_lost_write_and_a_damaged_file(string fault, int lost, bool intact)
    {
        var db = dir.File("settings.db");
        using (var s = SettingsFile.Open(db, new GameLog()))
        {
            for (int i = 0; i < 300; i++)
                if (i % 2 == 0) s.SetInt("k" + i, i);
                else s.SetString("k" + i, "v" + i + (i % 10 == 1 ? new string('x', 4096) : ""));
            s.SetInt("last", 299);
        }
        if (fault == "lost") Sql(db, "DELETE FROM settings WHERE key = 'k120'");
        else
        {
            SqliteConnection.ClearAllPools();
            using var f = new FileStream(db, FileMode.Open, FileAccess.Write);
            f.Position = 4096 + 8; // inside the table's first page, past its header
            f.Write(Enumerable.Range(0, 3000).Select(i => (byte)(i * 37)).ToArray());
        }

        var result = StoreKills.Verify(db, Enumerable.Range(0, 300).ToList());
        Assert.False(result.Passed);
        Assert.Equal(intact, result.Intact);
        if (intact) Assert.Equal(lost, result.Lost);
    }

    static void Sql(string db, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
