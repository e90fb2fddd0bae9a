using System.Numerics;
using Plateful.Engine;
using Raylib_cs;

namespace Plateful.Desktop;

/// <summary>Reads the mouse and the game's keys from raylib once per frame (and, where the display lets a program
/// hear them, the clicks too quick for a frame: <see cref="QuickClicks"/>).</summary>
internal sealed class DesktopInput : IDisposable
{
    readonly QuickClicks? quick;

    public void Dispose() => quick?.Dispose();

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
        // Menus move their focus with the arrows; every other key may be bound to an action.
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Comma, Key.Comma),
        (KeyboardKey.Period, Key.Period), (KeyboardKey.KpDecimal, Key.Period), (KeyboardKey.Slash, Key.Slash),
        (KeyboardKey.KpDivide, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
        (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
        (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4), (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6),
        (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8), (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10),
        (KeyboardKey.F12, Key.F12), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
    };

    /// <summary>raylib's standard mapping (the SDL game controller layout) to the game's pad buttons.</summary>
    static readonly (GamepadButton Raylib, PadButton Game)[] padMap =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
    };

    /// <summary>The pad played with: the first one plugged in, checked again while none is.</summary>
    int pad = -1;
    string? padName;
    readonly GameLog log;

    /// <summary>Made once the window is open.</summary>
    public DesktopInput(GameLog log)
    {
        this.log = log;
        quick = QuickClicks.Open(out var why);
        // How clicks are read, in the log file only (a replay's lines do not depend on the display).
        log.WriteFileOnly(quick != null ? "Quick clicks: heard through the display's raw pointer events"
            : $"Quick clicks: not heard ({why}); a click shorter than a frame may be missed");
    }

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
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        input.SetFocus(focused);

        Vector2 pointer = Raylib.GetMousePosition();
        bool primary = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (quick != null)
            primary = quick.Primary(primary, focused, Raylib.GetWindowPosition(), new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Raylib.GetTime());
        input.Sample(pointer,
            primary,
            Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle),
            pressed.Count > 0 ? pressed : null,
            null,
            Raylib.GetMouseWheelMove(),
            SamplePad());
    }

    PadSample SamplePad()
    {
        if (pad < 0 || !Raylib.IsGamepadAvailable(pad))
        {
            if (pad >= 0) log.WriteFileOnly($"Game pad \"{padName}\" unplugged");
            pad = -1;
            for (int i = 0; i < 4; i++)
                if (Raylib.IsGamepadAvailable(i)) { pad = i; break; }
            if (pad < 0) return PadSample.None;
            padName = Raylib.GetGamepadName_(pad);
            log.WriteFileOnly($"Game pad \"{padName}\" plugged in");
        }
        int buttons = 0;
        foreach (var (rl, b) in padMap)
            if (Raylib.IsGamepadButtonDown(pad, rl)) buttons |= 1 << (int)b;
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        if (!float.IsFinite(stick.X + stick.Y)) stick = Vector2.Zero;
        return new PadSample(true, (ushort)buttons, stick);
    }

    /// <summary>Pads GLFW does not know yet: lines of the SDL game controller mapping database, from
    /// <c>SDL_GAMECONTROLLERCONFIG</c> or a <c>gamecontrollerdb.txt</c> in the data folder, are added to its own.</summary>
    public static void AddPadMappings(string dataDir, GameLog log)
    {
        var sources = new List<(string Where, string Text)>();
        if (Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG") is { Length: > 0 } env) sources.Add(("SDL_GAMECONTROLLERCONFIG", env));
        string file = Path.Combine(dataDir, "gamecontrollerdb.txt");
        try
        {
            var info = new FileInfo(file);
            // The whole published database is under 1 MiB.
            if (info.Exists && info.Length <= 4 << 20) sources.Add((file, File.ReadAllText(file)));
            else if (info.Exists) log.Write($"Game pads: \"{file}\" is too large to be a mapping database; not read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Game pads: cannot read \"{file}\" ({e.Message})");
        }
        foreach (var (where, text) in sources)
        {
            // Only lines shaped as mappings (GUID,name,entries...) go to GLFW; comments and blank lines are left out.
            var lines = text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#' && l.Count(c => c == ',') >= 2).ToList();
            if (lines.Count == 0) continue;
            int added = Raylib.SetGamepadMappings(string.Join("\n", lines));
            log.Write(added > 0 ? $"Game pads: {lines.Count} mappings added from {where}" : $"Game pads: the mappings in {where} were refused");
        }
    }
}
