using System.Security.Cryptography;
using Plateful.Tests.Desktop;

namespace Plateful.Tests.Settings;

/// <summary>Two real games on one data folder: the second says so, shows why in a small window and leaves with exit
/// code 3, writing nothing there; once the first is killed, the next start plays as usual.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class SecondGameWindowTests(XServer x) : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    static string Hash(string path) => File.Exists(path) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) : "absent";

    [Fact]
    public void A_second_game_on_a_held_data_folder_leaves_it_alone_and_a_killed_first_never_blocks()
    {
        var data = dir.File("data");
        using (var first = new GameRun(x.Name, ["--data-dir", data]))
        {
            first.WaitForLine("First frame shown");
            string[] files = ["settings.db", "settings.db-wal"];
            var before = files.Select(f => Hash(Path.Combine(data, f))).ToList();

            var shot = dir.File("second.png");
            // In Japanese: the window draws its words with the game's fonts; the console line stays English.
            using (var second = new GameRun(x.Name, ["--data-dir", data, "--frames", "10", "--screenshot", shot, "--language", "ja"]))
            {
                Assert.Equal(3, second.WaitForExit());
                Assert.Contains($"Plateful: Another Plateful is using the data folder \"{data}\"; close it first", second.Output);
            }
            Assert.True(File.Exists(shot), "the second game showed no window");
            Assert.Equal(before, files.Select(f => Hash(Path.Combine(data, f))).ToList());
            // The first game's log goes on; not a line of the second's is in it.
            var logged = File.ReadAllText(Path.Combine(data, "plateful.log"));
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(logged, @" Window \d+x\d+"));
            Assert.DoesNotContain("Another Plateful", logged);

            // Killed: no handler runs, the lock goes with the process.
            Plateful.StoreTestKit.BadStores.RunTool("kill", "-KILL", first.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            first.WaitForExit();
        }
        var (exit, output) = GameRun.Run(x.Name, "--data-dir", data, "--frames", "5");
        Assert.True(exit == 0, output);
        Assert.DoesNotContain("in use by another", output);
    }
}
