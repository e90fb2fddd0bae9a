using System.Numerics;
using Plateful.Engine;
using Plateful.Tests.Desktop;
using Plateful.Tests.Frontend;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Preferences;

/// <summary>The settings screen in the real game's window: opened by a click on the main menu's gear, worked by the
/// arrow keys and Enter as the desktop reads them, and what it changed is there in the next run.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class SettingsWindowTests(XServer x) : IDisposable
{
    const ulong Down = 0xFF54;
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_gear_opens_the_settings_the_arrows_and_Enter_switch_to_fullscreen_and_the_next_run_opens_fullscreen()
    {
        Vector2 gear;
        using (var s = new Screens("MainScene"))
        {
            var (gx, gy, w, h) = s.Find("SettingsButton").GetRequired<UIButton>().ScreenRect(s.World.ScreenSize);
            gear = new Vector2(gx + w * 0.35f, gy + h * 0.6f);
        }
        using (var game = new GameRun(x.Name, new[] { "--scene", "MainScene", "--data-dir", dir.Path }))
        {
            using var desk = new XClient(x.Name);
            game.WaitForLine("Window 1280x720");
            var window = desk.WaitForFocusedWindow();
            Thread.Sleep(1000);

            desk.Click(window, (int)gear.X, (int)gear.Y);
            game.WaitForLine("Settings opened", 20);
            desk.Press(Down);               // the ring shows on the screen's first line, the window
            desk.Press(XClient.Return);
            game.WaitForLine("Settings: Window Fullscreen", 20);
            desk.Press(XClient.Escape);
            game.WaitForLine("Settings closed", 20);

            game.Interrupt();
            Assert.Equal(0, game.WaitForExit());
        }
        using (var again = new GameRun(x.Name, new[] { "--scene", "MainScene", "--data-dir", dir.Path, "--frames", "30" }))
        {
            again.WaitForLine("Window ", 60);
            Assert.Contains(again.Lines, l => l.StartsWith("Window ", StringComparison.Ordinal) && l.EndsWith(", fullscreen", StringComparison.Ordinal));
            Assert.Equal(0, again.WaitForExit());
        }
    }
}
