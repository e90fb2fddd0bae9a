using Plateful.Engine;
using Raylib_cs;

namespace Plateful.Desktop;

/// <summary>
/// Fullscreen as a borderless window the size of its monitor: no change of video mode, so switching is quick,
/// other windows stay usable, and switching back restores the window's size and place.
/// </summary>
internal sealed class RaylibWindow : IWindowMode
{
    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set { if (value != Fullscreen) Raylib.ToggleBorderlessWindowed(); }
    }
}
