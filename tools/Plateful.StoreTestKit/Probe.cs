using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Plateful.Engine;

namespace Plateful.StoreTestKit;

/// <summary>The player's values a session is judged on: ints read with default -1, so a default is told from a stored 0.</summary>
public sealed record Values(int Money, string Mode, int Level, int ImageLength)
{
    public const int Absent = -1;
    public static readonly Values Seeded = new(1234, "CAREER", 2, 0);
    public static readonly Values Fresh = new(Absent, "", Absent, 0);

    public static Values Read(SettingsFile s) =>
        new(s.GetInt("PlayerMoney", Absent), s.GetString("gameMode"), s.GetInt("levelWin", Absent), s.GetString("LoadedImage").Length);
}

/// <summary>The other programs of the corpus: a second game holding the data folder, another program holding a lock.</summary>
public static class Probe
{
    /// <summary>Holds the data folder's lock as a running game does, until standard input closes.</summary>
    public static int HoldFolder(string folder)
    {
        using var held = DataFolderLock.Take(folder);
        if (!held.Held) return 1;
        Console.Out.WriteLine("held");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;
    }

    /// <summary>
    /// Holds a write transaction on <paramref name="db"/> until standard input closes, as another program
    /// (a second copy of the game, a backup tool) would. "exclusive" also keeps readers out unless the file is in WAL mode.
    /// </summary>
    public static int Hold(string db, string mode)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = (mode == "exclusive" ? "BEGIN EXCLUSIVE;" : "BEGIN IMMEDIATE;") +
                              "INSERT OR REPLACE INTO settings (key, ival) VALUES ('holder', 1);";
            cmd.ExecuteNonQuery();
        }
        Console.Out.WriteLine("held");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0; // closing rolls the transaction back
    }
}
