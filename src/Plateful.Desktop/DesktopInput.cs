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
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.Minus, Key.Minus),
        (KeyboardKey.KpSubtract, Key.Minus),
        (KeyboardKey.Equal, Key.Equals),
        (KeyboardKey.KpAdd, Key.Equals),
        (KeyboardKey.LeftBracket, Key.LeftBracket),
        (KeyboardKey.RightBracket, Key.RightBracket),
    };

    readonly List<Key> pressed = new(keyMap.Length);

    public void Sample(InputState input)
    {
        pressed.Clear();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (rl, raw) in keyMap)
        {
            if (!Raylib.IsKeyPressed(rl)) continue;
            // Alt+Enter is the other fullscreen key: the game sees it as F11, never as Enter.
            var key = alt && raw == Key.Enter ? Key.F11 : raw;
            if (!pressed.Contains(key)) pressed.Add(key);
        }

        // Minimised or behind another window: either way the player is not looking at the game.
        input.SetFocus(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());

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
