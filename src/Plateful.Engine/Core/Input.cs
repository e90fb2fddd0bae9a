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
}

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
    readonly List<Touch> touches = new();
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

    /// <summary>Moves the pointer in place of the device while it wants to (see <see cref="IPointerStandIn"/>).</summary>
    public IPointerStandIn? PointerStandIn { get; set; }

    /// <summary>True when the stand-in, not the device, gave this frame's pointer and primary button.</summary>
    public bool PointerStoodIn { get; private set; }

    /// <summary>Feeds one frame's sample: where the pointer is and which buttons are held now.</summary>
    public void Sample(Vector2 pointer, bool button0, bool button1 = false, bool button2 = false, IEnumerable<Key>? keys = null,
        IEnumerable<Touch>? touchList = null, float scroll = 0)
    {
        keysDown.Clear();
        if (keys != null) foreach (var k in keys) keysDown.Add(k);
        touches.Clear();
        if (touchList != null) touches.AddRange(touchList);
        ScrollDelta = scroll;
        FocusLost = HasFocus && !focusNext;
        HasFocus = focusNext;

        PointerStoodIn = false;
        if (PointerStandIn is { } standIn && standIn.StandIn(this, pointer, button0, out var p, out var held))
        {
            pointer = p;
            button0 = held;
            PointerStoodIn = true;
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
