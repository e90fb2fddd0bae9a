using Plateful.Engine;
using Plateful.Tests.Desktop;
using Plateful.Tests.Settings;
using Plateful.Tools;

namespace Plateful.Tests.Replay;

/// <summary>A level recorded in the real window, with its varying frame times, a focus loss and the game's and the
/// desktop's own keys, replays the same headless and in the window; a damaged file stops the game at once.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class ReplayWindowTests(XServer x) : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_level_recorded_in_the_window_replays_the_same_headless_and_in_the_window()
    {
        string file = dir.File("window.replay"), played = dir.File("played");
        using (var game = new GameRun(x.Name, new[] { "--scene", "Game-vx", "--data-dir", dir.File("player"), "--record", file }))
        using (var desk = new XClient(x.Name))
        {
            game.WaitForLine("Level seed: ");
            var window = desk.WaitForFocusedWindow();
            game.WaitForLine("Customer_", 20);
            desk.Focus(IntPtr.Zero);
            game.WaitForLine("Game in Paused...", 10);
            desk.Focus(window);
            desk.Press(XClient.P);
            game.WaitForLine("Unpause", 10);
            desk.Press(XClient.M);
            game.WaitForLine("Sound off", 10);
            desk.Press(XClient.F1);
            game.WaitForLine("Game in Paused...", 10);
            desk.Press(XClient.F1);
            game.WaitForLine("Unpause", 10);
            Thread.Sleep(500);
            game.Interrupt();
            Assert.Equal(0, game.WaitForExit());
            game.WaitForLine("Recorded ");
        }

        var recording = Recording.Read(file);
        Assert.Equal("desktop", recording.Host);
        // A window's frames are not all alike.
        Assert.True(recording.Entries.Where(e => e.Kind == ReplayEntryKind.Frame).Select(e => e.Frame!.FrameTime).Distinct().Count() > 1);
        var headless = ReplayCommand.Play(recording);
        Assert.True(headless.Matches, headless.Verdict);
        Assert.Contains(recording.Entries, e => e.Text == "Sound off");

        var (exit, output) = GameRun.Run(x.Name, "--replay", file, "--data-dir", played);
        Assert.True(exit == 0, output);
        Assert.Contains("The replay matches the recording: ", output);
        // The replay played on a copy: the player's folder of the replay got no store.
        Assert.False(File.Exists(Path.Combine(played, "settings.db")));
    }

    [Fact]
    public void A_damaged_replay_file_is_one_line_and_a_failed_exit_before_any_window()
    {
        string file = dir.File("damaged.replay");
        File.WriteAllBytes(file, "PLATEFUL-REPLAY\n\u0001\u0000"u8.ToArray());
        var (exit, output) = GameRun.Run(x.Name, "--replay", file, "--data-dir", dir.File("d"));
        Assert.Equal(1, exit);
        Assert.Equal($"Plateful: Replay file \"{file}\" is truncated: it ends inside the header", output.Trim());
    }
}
