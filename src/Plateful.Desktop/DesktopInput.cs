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
        // Keyboard play: the number row (and the keypad's digits), and the letters the kitchens use.
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3),
        (KeyboardKey.Four, Key.D4), (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7),
        (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.Kp0, Key.D0), (KeyboardKey.Kp1, Key.D1), (KeyboardKey.Kp2, Key.D2), (KeyboardKey.Kp3, Key.D3),
        (KeyboardKey.Kp4, Key.D4), (KeyboardKey.Kp5, Key.D5), (KeyboardKey.Kp6, Key.D6), (KeyboardKey.Kp7, Key.D7),
        (KeyboardKey.Kp8, Key.D8), (KeyboardKey.Kp9, Key.D9),
        (KeyboardKey.A, Key.A), (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.D, Key.D), (KeyboardKey.E, Key.E),
        (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G), (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J),
        (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.Q, Key.Q),
        (KeyboardKey.S, Key.S), (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.W, Key.W),
        (KeyboardKey.X, Key.X), (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z),
    };

    readonly List<Key> pressed = new(keyMap.Length);
    readonly HashSet<KeyboardKey> queued = new();

    public void Sample(InputState input)
    {
        pressed.Clear();
        // A key pressed and let go between two frames (a quick tap, or keys typed during a long frame) is down in
        // neither; raylib's queue of presses still has it.
        queued.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) queued.Add((KeyboardKey)k);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (rl, raw) in keyMap)
        {
            if (!Raylib.IsKeyPressed(rl) && !queued.Contains(rl)) continue;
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
