using System.Runtime.InteropServices;
using Plateful.Engine;
using Plateful.Tests.Desktop;

namespace Plateful.Tests.Frontend;

/// <summary>Quitting from the exit panel in the real game: the window closes, the settings file is closed cleanly
/// and the process ends with 0.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class QuitWindowTest : IDisposable
{
    const ulong Escape = 0xFF1B;
    readonly string dir = Path.Combine(Path.GetTempPath(), "plateful-quit-" + Guid.NewGuid().ToString("N"));
    readonly XServer x;

    public QuitWindowTest(XServer x)
    {
        this.x = x;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Quit_on_the_exit_panel_closes_the_window_and_the_store_and_exits_with_zero()
    {
        using (var before = SettingsFile.Open(Path.Combine(dir, "settings.db"), new GameLog())) before.SetInt("PlayerMoney", 42);
        using (var game = new GameRun(x.Name, new[] { "--scene", "menu", "--data-dir", dir }))
        using (var desk = new XClient(x.Name))
        using (var mouse = new XMouse(x.Name))
        {
            game.WaitForLine("Window 1280x720");
            var window = desk.WaitForFocusedWindow();
            // A machine under load may still be building the menu when the keys come; a later try finds it ready
            // (a click that missed the panel pressed Play, and the next back key returns to the menu with the panel).
            for (int attempt = 0; attempt < 4 && !game.Lines.Any(l => l.StartsWith("Exit: closing the game", StringComparison.Ordinal)); attempt++)
            {
                Thread.Sleep(1000);
                desk.Press(Escape);
                // The panel's Quit button, in the middle of a 1280x720 window: 135 left of and 85 below the centre.
                mouse.Click(window, 640 - 135, 360 + 85);
                Thread.Sleep(1000);
            }
            game.WaitForLine("Exit: closing the game", 20);
            Assert.Equal(0, game.WaitForExit());
        }
        Assert.False(File.Exists(Path.Combine(dir, "settings.db-wal")), "the settings file was not closed (its journal is left)");
        var log = new GameLog();
        using var store = SettingsFile.Open(Path.Combine(dir, "settings.db"), log);
        Assert.Equal(42, store.GetInt("PlayerMoney"));
        Assert.Empty(log.Lines);
    }

    /// <summary>The pointer of the test display, moved and clicked as a person would (XTest).</summary>
    sealed class XMouse : IDisposable
    {
        readonly IntPtr display;

        public XMouse(string name)
        {
            display = XOpenDisplay(name);
            Assert.True(display != IntPtr.Zero, $"cannot connect to the test display {name}");
        }

        public void Click(IntPtr window, int x, int y)
        {
            XTranslateCoordinates(display, window, XDefaultRootWindow(display), x, y, out int rx, out int ry, out _);
            XTestFakeMotionEvent(display, -1, rx, ry, 0);
            XSync(display, 0);
            Thread.Sleep(200);
            XTestFakeButtonEvent(display, 1, 1, 0);
            XSync(display, 0);
            Thread.Sleep(150);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
            Thread.Sleep(150);
        }

        public void Dispose() => XCloseDisplay(display);

        [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, int discard);
        [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")]
        static extern int XTranslateCoordinates(IntPtr display, IntPtr src, IntPtr dest, int x, int y, out int destX, out int destY, out IntPtr child);
        [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    }
}
