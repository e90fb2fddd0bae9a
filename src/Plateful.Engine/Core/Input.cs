using System.Numerics;

namespace Plateful.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>The keys a game may read. New keys go at the end, so the values of the others never change.</summary>
public enum Key
{
    None, P, R, Escape, Space, Enter, F1, F2, M, F11, Minus, Equals, LeftBracket, RightBracket,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, N, O, Q, S, T, U, V, W, X, Y, Z,
    Up, Down, Left, Right, Tab, Backspace, Comma, Period, Slash, Semicolon, Apostrophe, Backslash, Grave,
    F3, F4, F5, F6, F7, F8, F9, F10, F12, Insert, Delete, Home, End, PageUp, PageDown,
}

/// <summary>The buttons of a game pad, as raylib's standard mapping names them (Xbox letters: A below, B right).</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Back, Start, Up, Down, Left, Right, LeftStick, RightStick,
}

/// <summary>One frame of a game pad: which buttons are held and where the left stick points (-1..1, y down).</summary>
public readonly record struct PadSample(bool Connected, ushort Buttons, Vector2 Stick)
{
    public static readonly PadSample None = default;

    public bool Held(PadButton b) => (Buttons & (1 << (int)b)) != 0;

    public static ushort Mask(params PadButton[] held)
    {
        int m = 0;
        foreach (var b in held) m |= 1 << (int)b;
        return (ushort)m;
    }
}

/// <summary>Which of the player's devices moved last: what the game shows prompts for.</summary>
public enum InputDevice { Pointer, Keys, Pad }

/// <summary>
/// Something that moves the pointer itself for a while in place of the device: keyboard play, which performs the
/// pointer's own gestures. Asked at every sample, once the frame's keys are known, so every script of the frame
/// sees one pointer whichever of the two moved it.
/// </summary>
public interface IPointerStandIn
{
    /// <summary>True, with the pointer's position and whether the primary button is held, to stand in for the
    /// device in this frame; false leaves the device's pointer (<paramref name="devicePointer"/>, <paramref name="deviceHeld"/>).</summary>
    bool StandIn(InputState input, Vector2 devicePointer, bool deviceHeld, out Vector2 pointer, out bool held);
}

/// <summary>Input sampled by the host at the start of every frame.</summary>
public sealed class InputState
{
    readonly bool[] held = new bool[3];
    readonly bool[] down = new bool[3];
    readonly bool[] up = new bool[3];
    readonly HashSet<Key> keysDown = new();
    readonly List<Key> rawKeys = new();
    readonly List<Touch> touches = new();
    readonly List<IPointerStandIn> standIns = new();
    PadSample pad;
    ushort padDown;
    bool focusNext = true;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the game's window has the keyboard focus (and is not minimised). Headless runs always have it.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>True in the one frame in which the window lost the focus.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>The host reports the window's focus; it takes effect with the next sample.</summary>
    public void SetFocus(bool focused) => focusNext = focused;

    /// <summary>While set, scripts reading <see cref="Input"/> see no buttons, keys, touches, wheel or focus change:
    /// something over the whole game (a full-screen ad) has them. This state itself, and so screen controls, still does.</summary>
    public bool Captured { get; set; }

    /// <summary>Asked by <see cref="Input"/> as <see cref="Captured"/> is: true while something the game puts over a
    /// scene (a dialog, a full-window panel) holds the input, so that nothing behind it acts. The dialog's own scripts
    /// read this state directly, as screen controls do.</summary>
    public Func<bool>? Held { get; set; }

    /// <summary>Takes a key that went down in this frame: whoever acted on it has it, and nothing later in the frame
    /// sees it (one Escape closes one dialog, or goes back one screen, not both).</summary>
    public void Consume(Key k) => keysDown.Remove(k);

    public float ScrollDelta { get; private set; }

    /// <summary>Moves the pointer in place of the device while it wants to (see <see cref="IPointerStandIn"/>). Setting
    /// it replaces every stand-in; <see cref="AddStandIn"/> puts one beside the others.</summary>
    public IPointerStandIn? PointerStandIn
    {
        get => standIns.Count > 0 ? standIns[0] : null;
        set
        {
            standIns.Clear();
            if (value != null) standIns.Add(value);
        }
    }

    /// <summary>Another stand-in, asked after those already there (the first that wants the pointer has it).</summary>
    public void AddStandIn(IPointerStandIn s)
    {
        if (!standIns.Contains(s)) standIns.Add(s);
    }

    public void RemoveStandIn(IPointerStandIn s) => standIns.Remove(s);

    /// <summary>True when the stand-in, not the device, gave this frame's pointer and primary button.</summary>
    public bool PointerStoodIn { get; private set; }

    /// <summary>The player's key bindings: the key the game reads for a key the device reports (a key missing from
    /// the map reads as itself; one mapped to <see cref="Key.None"/> reads as nothing). Null reads every key as itself.</summary>
    public IReadOnlyDictionary<Key, Key>? KeyMap { get; set; }

    /// <summary>What the pad's buttons press besides themselves: B goes back as Escape does, and so on.</summary>
    public Dictionary<PadButton, Key> PadKeys { get; } = new() { [PadButton.B] = Key.Escape, [PadButton.Start] = Key.P, [PadButton.Back] = Key.F1 };

    Action<Key>? keyCapture;

    /// <summary>Hands the next key pressed (as the device reports it, before the bindings; the pad's B as Escape) to
    /// <paramref name="onKey"/> instead of the game, for a player choosing a key to bind. Null stops waiting.</summary>
    public void CaptureNextKey(Action<Key>? onKey) => keyCapture = onKey;

    /// <summary>Whether a key is being waited for.</summary>
    public bool CapturingKey => keyCapture != null;

    /// <summary>The keys the device reported this frame, before the bindings (what a recording keeps).</summary>
    public IReadOnlyList<Key> RawKeys => rawKeys;

    /// <summary>This frame's pad, as the device reported it.</summary>
    public PadSample Pad => pad;

    public bool PadConnected => pad.Connected;

    /// <summary>The pad button is held (read directly: the pad's own readers are screen controls and the kitchen cursor).</summary>
    public bool GetPadButton(PadButton b) => pad.Held(b);

    /// <summary>The pad button went down in this frame.</summary>
    public bool GetPadButtonDown(PadButton b) => (padDown & (1 << (int)b)) != 0;

    /// <summary>The device the player used last: a press of the mouse, a key, or the pad.</summary>
    public InputDevice LastUsed { get; private set; } = InputDevice.Pointer;

    /// <summary>How far the stick must lean to count as the player's (a resting stick drifts).</summary>
    public const float StickDeadZone = 0.5f;

    /// <summary>Feeds one frame's sample: where the pointer is and which buttons are held now.</summary>
    public void Sample(Vector2 pointer, bool button0, bool button1 = false, bool button2 = false, IEnumerable<Key>? keys = null,
        IEnumerable<Touch>? touchList = null, float scroll = 0, PadSample padSample = default)
    {
        keysDown.Clear();
        rawKeys.Clear();
        if (keys != null)
            foreach (var k in keys)
            {
                rawKeys.Add(k);
                var bound = KeyMap != null && KeyMap.TryGetValue(k, out var to) ? to : k;
                if (bound != Key.None) keysDown.Add(bound);
            }
        padDown = (ushort)(padSample.Buttons & ~pad.Buttons);
        pad = padSample;
        foreach (var (b, key) in PadKeys)
            if (GetPadButtonDown(b)) keysDown.Add(key);
        if (keyCapture is { } capture && (rawKeys.Count > 0 || GetPadButtonDown(PadButton.B)))
        {
            // The key goes to whoever asked for it, and to nobody else (an M bound must not also mute).
            keyCapture = null;
            var key = rawKeys.Count > 0 ? rawKeys[0] : Key.Escape;
            keysDown.Clear();
            padDown = 0;
            capture(key);
        }
        if (padDown != 0 || pad.Stick.Length() > StickDeadZone) LastUsed = InputDevice.Pad;
        else if (rawKeys.Count > 0) LastUsed = InputDevice.Keys;
        else if (button0 && !held[0] || button1 && !held[1] || button2 && !held[2]) LastUsed = InputDevice.Pointer;
        touches.Clear();
        if (touchList != null) touches.AddRange(touchList);
        ScrollDelta = scroll;
        FocusLost = HasFocus && !focusNext;
        HasFocus = focusNext;

        PointerStoodIn = false;
        for (int i = 0; i < standIns.Count; i++)
        {
            // A stand-in may take itself away while it is asked.
            var standIn = standIns[i];
            if (!standIn.StandIn(this, pointer, button0, out var p, out var stoodHeld))
            {
                if (!standIns.Contains(standIn)) i--;
                continue;
            }
            pointer = p;
            button0 = stoodHeld;
            PointerStoodIn = true;
            break;
        }
        PointerPosition = pointer;
        Set(0, button0); Set(1, button1); Set(2, button2);
    }

    void Set(int b, bool now)
    {
        down[b] = now && !held[b];
        up[b] = !now && held[b];
        held[b] = now;
    }

    public bool GetMouseButton(int b) => held[b];
    public bool GetMouseButtonDown(int b) => down[b];
    public bool GetMouseButtonUp(int b) => up[b];
    public bool GetKeyDown(Key k) => keysDown.Contains(k);
    public int TouchCount => touches.Count;
    public Touch GetTouch(int i) => touches[i];
}

/// <summary>The current world's input.</summary>
public static class Input
{
    static InputState S => World.Current.Input;
    static bool Free => !S.Captured && S.Held?.Invoke() != true;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool GetMouseButton(int b) => Free && S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => Free && S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => Free && S.GetMouseButtonUp(b);
    public static bool GetKeyDown(Key k) => Free && S.GetKeyDown(k);
    public static int TouchCount => Free ? S.TouchCount : 0;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static float ScrollDelta => Free ? S.ScrollDelta : 0;
    public static bool HasFocus => !Free || S.HasFocus;
    public static bool FocusLost => Free && S.FocusLost;
    /// <summary>The pad button went down in this frame, unless something over the scene holds the input.</summary>
    public static bool GetPadButtonDown(PadButton b) => Free && S.GetPadButtonDown(b);
    /// <summary>True while a dialog, panel or ad over the scene holds the input.</summary>
    public static bool HeldByOverlay => !Free;
}

/// <summary>The current world's clock.</summary>
public static class Time
{
    static World W => World.Current;
    /// <summary>Scaled seconds of this frame.</summary>
    public static float DeltaTime => W.DeltaTime;
    public static float UnscaledDeltaTime => W.UnscaledDeltaTime;
    /// <summary>Scaled game seconds since start.</summary>
    public static float GameTime => (float)W.GameTime;
    /// <summary>Scaled game seconds since the scene was loaded.</summary>
    public static float TimeSinceSceneLoad => (float)(W.GameTime - W.SceneLoadTime);
    public static float UnscaledTime => (float)W.UnscaledTime;
    public static float TimeScale { get => W.TimeScale; set => W.TimeScale = value; }
    public static int TargetFrameRate { get => W.TargetFrameRate; set => W.TargetFrameRate = value; }
    public static long FrameCount => W.FrameCount;
}
