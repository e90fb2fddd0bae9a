using System.Numerics;
using Plateful.Engine;
using Raylib_cs;

namespace Plateful.Desktop;

/// <summary>Reads the mouse and the game's keys from raylib once per frame.</summary>
internal sealed class DesktopInput
{
    static readonly (KeyboardKey Raylib, Key Game)[] keyMap =
    {
        (KeyboardKey.P, Key.P),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
    };

    readonly List<Key> pressed = new(keyMap.Length);

    public void Sample(InputState input)
    {
        pressed.Clear();
        foreach (var (rl, key) in keyMap)
            if (Raylib.IsKeyPressed(rl) && !pressed.Contains(key)) pressed.Add(key);

        Vector2 pointer = Raylib.GetMousePosition();
        input.Sample(pointer,
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle),
            pressed.Count > 0 ? pressed : null,
            null,
            Raylib.GetMouseWheelMove());
    }
}
