using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Frontend;

namespace Plateful.Tests.Pad;

/// <summary>A player with a pad in the menus: looks where the focus ring is and where the control they want is,
/// presses the D-pad toward it, and A. Never the pointer, never a key. With <paramref name="keys"/>, the same
/// player on the keyboard: the arrows and Enter.</summary>
sealed class PadMenus(HeadlessHost host, bool keys = false)
{
    MenuFocus Focus => host.World.FindComponent<MenuFocus>() ?? throw new InvalidOperationException("the scene has no menu focus");

    public SceneObject? Focused => Focus.Focused;

    public void Press(PadButton b)
    {
        if (!keys) { host.PadPress(b); return; }
        host.PressKey(b switch
        {
            PadButton.Up => Key.Up, PadButton.Down => Key.Down, PadButton.Left => Key.Left, PadButton.Right => Key.Right,
            PadButton.A => Key.Enter, PadButton.B => Key.Escape, _ => throw new ArgumentException($"no key for {b}"),
        });
        host.Step();
    }

    /// <summary>Moves the focus onto the control of that name (the first press shows the ring where it is).</summary>
    public void FocusOn(string name)
    {
        if (Focused == null) Press(PadButton.Down);
        for (int steps = 0; steps < 30; steps++)
        {
            var at = Focused ?? throw new InvalidOperationException("no focus ring shows");
            if (at.Name == name) return;
            var target = MenuFocus.Targets(host.World).FirstOrDefault(t => t.Name == name)
                ?? throw new InvalidOperationException($"\"{name}\" cannot take the focus (focus is on {at.Name})");
            var d = MenuFocus.RectOf(target).Center - MenuFocus.RectOf(at).Center;
            Press(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? PadButton.Right : PadButton.Left) : (d.Y > 0 ? PadButton.Down : PadButton.Up));
        }
        throw new InvalidOperationException($"the focus did not reach \"{name}\"; it is on {Focused?.Name}");
    }

    /// <summary>Focuses the control and presses A.</summary>
    public void Choose(string name)
    {
        FocusOn(name);
        Press(PadButton.A);
        host.Step();
    }
}
