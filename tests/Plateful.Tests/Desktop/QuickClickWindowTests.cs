/*
 * Clicks in the real game window on a private X server, once as a tap and once as an ordinary
 * click, and follows the outcome in the game's log file and console lines. The places to click
 * come from a headless layout of the same scenes.
 */
using System.Numerics;
using Plateful.Engine;
using Plateful.Tests.Frontend;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Desktop;

/// <summary>A click whose press and release come inside one frame (a touchpad's tap) counts, in the real window, and
/// an ordinary click still counts once.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class QuickClickWindowTests(XServer x) : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    static Vector2 Aim(string scene, string control)
    {
        using var s = new Screens(scene);
        var (cx, cy, w, h) = s.Find(control).GetRequired<UIButton>().ScreenRect(s.World.ScreenSize);
        // A point off the button's middle; it only hits if the headless screen lays out like the
        // game's 1280x720 window.
        return new Vector2(cx + w * 0.4f, cy + h * 0.6f);
    }

    /// <summary>
    /// Read afresh at each use, and empty until the game has created the file.
    /// </summary>
    string Log => File.Exists(dir.File("plateful.log")) ? File.ReadAllText(dir.File("plateful.log")) : "";

    void WaitForLog(string text, GameRun game, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (Log.Contains(text, StringComparison.Ordinal)) return;
            Thread.Sleep(100);
        }
        Assert.Fail($"the log never said {text}:\n{Log}\n{game.Output}");
    }

    [Fact]
    public void A_tap_inside_one_frame_presses_a_button_and_an_ordinary_click_presses_once()
    {
        var play = Aim("menu", "PlayButton");
        var burger = Aim("selection1", "Kitchen-selectionBurger");
        using var game = new GameRun(x.Name, new[] { "--scene", "menu", "--data-dir", dir.Path });
        using var desk = new XClient(x.Name);
        game.WaitForLine("Window 1280x720");
        var window = desk.WaitForFocusedWindow();
        // The tap must not come before the game listens for raw pointer events.
        WaitForLog("Quick clicks: heard through the display's raw pointer events", game);
        Thread.Sleep(1000);

        desk.Click(window, (int)play.X, (int)play.Y, quick: true);
        WaitForLog("Scene \"selection1\"", game);

        desk.Click(window, (int)burger.X, (int)burger.Y);
        game.WaitForLine("levelLock=1", 20);
        // Leaves time for an unwanted second press to show before the lines are counted.
        Thread.Sleep(1500);
        Assert.Single(game.Lines, l => l == "levelLock=1");

        game.Interrupt();
        Assert.Equal(0, game.WaitForExit());
    }
}
