using Plateful.Engine;
using Plateful.Tests.Desktop;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Frontend;

/// <summary>Quitting from the exit panel in the real game: the window closes, the settings file is closed cleanly
/// and the process ends with 0.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class QuitWindowTest(XServer x) : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Quit_on_the_exit_panel_closes_the_window_and_the_store_and_exits_with_zero()
    {
        using (var before = SettingsFile.Open(dir.File("settings.db"), new GameLog())) before.SetInt("PlayerMoney", 42);
        using (var game = new GameRun(x.Name, new[] { "--scene", "menu", "--data-dir", dir.Path }))
        using (var desk = new XClient(x.Name))
        {
            game.WaitForLine("Window 1280x720");
            var window = desk.WaitForFocusedWindow();
            // A machine under load may still be building the menu when the keys come; a later try finds it ready
            // (a click that missed the panel pressed Play, and the next back key returns to the menu with the panel).
            for (int attempt = 0; attempt < 4 && !game.Lines.Any(l => l.StartsWith("Exit: closing the game", StringComparison.Ordinal)); attempt++)
            {
                Thread.Sleep(1000);
                desk.Press(XClient.Escape);
                // The panel's Quit button, in the middle of a 1280x720 window: 135 left of and 85 below the centre.
                desk.Click(window, 640 - 135, 360 + 85);
                Thread.Sleep(1000);
            }
            game.WaitForLine("Exit: closing the game", 20);
            Assert.Equal(0, game.WaitForExit());
        }
        Assert.False(File.Exists(dir.File("settings.db-wal")), "the settings file was not closed (its journal is left)");
        var log = new GameLog();
        using var store = SettingsFile.Open(dir.File("settings.db"), log);
        Assert.Equal(42, store.GetInt("PlayerMoney"));
        Assert.Empty(log.Lines);
    }
}
