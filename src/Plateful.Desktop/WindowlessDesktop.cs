using Plateful.Engine;

namespace Plateful.Desktop;

/// <summary>
/// The desktop's own part of a world without its window: the player's sound and window settings and the desktop's
/// keys (help, mute, volumes, fullscreen). A run recorded in the window then replays headless the same way, help
/// card and all.
/// </summary>
public static class WindowlessDesktop
{
    public static void Install(World world)
    {
        var settings = new PlayerSettings(world, new StandInWindow());
        settings.Apply();
        DesktopKeys.Install(world, settings);
    }

    /// <summary>Takes every switch, as the real window does when fullscreen is allowed.</summary>
    sealed class StandInWindow : IWindowMode
    {
        public bool Fullscreen { get; set; }
    }
}
