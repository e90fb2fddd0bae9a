using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Plateful.Engine;

namespace Plateful.Bench.Table;

/// <summary>
/// One durable write of the game's store (a synced commit of one value) against the plainest SQLite program that
/// gives the same promise: a connection in WAL mode with a full sync and a prepared upsert of one row. Both write
/// to files in the same folder, in alternating blocks.
/// </summary>
internal static class DurableWrite
{
    public sealed record Result(double GameMs, double RawMs, double Ratio, double RatioSpread);

    public static Result Measure(int blocks = 9, int writes = 40)
    {
        var folder = Path.Combine(Path.GetTempPath(), "plateful-bench-write-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var store = SettingsFile.Open(Path.Combine(folder, "settings.db"), new GameLog { Capture = false });
            using var raw = new SqliteConnection("Data Source=" + Path.Combine(folder, "raw.db"));
            raw.Open();
            Exec(raw, "PRAGMA journal_mode = WAL");
            Exec(raw, "PRAGMA synchronous = FULL");
            Exec(raw, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, ival INTEGER, sval TEXT)");
            using var upsert = raw.CreateCommand();
            upsert.CommandText = "INSERT INTO settings (key, ival, sval) VALUES ($k, $v, NULL) ON CONFLICT (key) DO UPDATE SET ival = excluded.ival";
            var k = upsert.Parameters.Add("$k", SqliteType.Text);
            var v = upsert.Parameters.Add("$v", SqliteType.Integer);
            k.Value = "PlayerMoney";
            upsert.Prepare();

            int value = 0;
            var game = new List<double>();
            var plain = new List<double>();
            var ratios = new List<double>();
            for (int b = 0; b <= blocks; b++)
            {
                double g = Time(writes, () => store.SetInt("PlayerMoney", ++value));
                double r = Time(writes, () => { v.Value = ++value; upsert.ExecuteNonQuery(); });
                if (b == 0) continue;
                game.Add(g);
                plain.Add(r);
                ratios.Add(g / r);
            }
            return new Result(Stats.Median(game), Stats.Median(plain), Stats.Median(ratios), Stats.Spread(ratios));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Milliseconds per call over a block of calls.</summary>
    static double Time(int count, Action write)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++) write();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / count;
    }
}
