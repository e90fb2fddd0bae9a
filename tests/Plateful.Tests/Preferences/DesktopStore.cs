using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Preferences;

/// <summary>A settings file of the test's own for desktop runs.</summary>
public abstract class DesktopStore : IDisposable
{
    readonly TempDir dir = new();
    protected string Store => dir.File("settings.db");

    public void Dispose() => dir.Dispose();

    /// <summary>Presses the screen control a little off its middle, as a hand does.</summary>
    protected static void Click(HeadlessHost host, string name) =>
        host.Tap(host.Find(name).GetComponents<UIElement>().First(e => e is UIButton).ScreenRect().Center + new Vector2(7, -4));
}
