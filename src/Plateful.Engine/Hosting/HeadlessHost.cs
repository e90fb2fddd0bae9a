using System.Numerics;

namespace Plateful.Engine;

/// <summary>
/// Runs a world without a window: fixed frame time, scripted pointer and keys, captured log.
/// Pointer calls change what the next frames sample; the gesture helpers step frames themselves.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    Vector2 pointer;
    bool button;
    float wheel;
    readonly List<Key> keysNextFrame = new();
    readonly List<Touch> touches = new();
    readonly List<Touch> fingerTouch = new(1);
    // What the last frame sampled, for the finger's phase.
    Vector2 sampledPointer;
    bool sampledButton;
    PadSample pad;

    /// <param name="log">The log the world writes to; give the one the store was opened with, so its lines land there too.</param>
    public HeadlessHost(Action<SceneManager>? registerScenes = null, SettingsFile? store = null, float frameTime = 0.02f, GameLog? log = null)
    {
        FrameTime = frameTime;
        World = new World(store, log);
        registerScenes?.Invoke(World.Scenes);
    }

    public World World { get; }
    /// <summary>The length of every frame, unless <see cref="FramePattern"/> is set.</summary>
    public float FrameTime { get; set; }

    float[]? pattern;
    int patternAt;

    /// <summary>Frame lengths taken in turn, over and over, instead of <see cref="FrameTime"/>: the uneven frames of a
    /// window whose monitor, load or vsync vary. Null goes back to <see cref="FrameTime"/>.</summary>
    public float[]? FramePattern
    {
        get => pattern;
        set
        {
            if (value != null && (value.Length == 0 || value.Any(t => !(t > 0)))) throw new ArgumentException("frame lengths must be positive", nameof(value));
            pattern = value?.ToArray();
            patternAt = 0;
        }
    }

    /// <summary>The longest frame this host runs now.</summary>
    public float LongestFrame => pattern?.Max() ?? FrameTime;

    float NextFrameTime() => pattern == null ? FrameTime : pattern[patternAt++ % pattern.Length];
    public GameLog Log => World.Log;
    public IReadOnlyList<string> LogLines => World.Log.Lines;
    public Vector2 Pointer => pointer;

    public void LoadScene(string name)
    {
        bool loaded = recorder is { Active: true } ? recorder.LoadScene(name) : World.Scenes.LoadNow(name);
        if (!loaded) throw new InvalidOperationException($"scene '{name}' is not registered");
    }

    Recorder? recorder;

    /// <summary>Records this run into a replay file from here on: call it before the first frame, usually before the
    /// first scene load (the store is copied as it is now). <see cref="Dispose"/> finishes the file. A run whose world
    /// has the desktop's keys installed says so with <paramref name="host"/> "desktop", so its replay installs them too.</summary>
    public Recorder StartRecording(string path, int? seed = null, string host = "headless")
    {
        if (recorder != null) throw new InvalidOperationException("this run is already being recorded");
        return recorder = Recorder.Start(World, path, host, seed);
    }

    /// <summary>Completes the replay file with a summary of the run (what its replay must end with too).</summary>
    public void FinishRecording(string summary = "") => recorder?.Finish(summary);

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.MakeCurrent();
            World.Input.Sample(pointer, button, keys: keysNextFrame, touchList: Finger ? FingerTouch() : touches, scroll: wheel, padSample: pad);
            sampledPointer = pointer;
            sampledButton = button;
            keysNextFrame.Clear();
            wheel = 0;
            float dt = NextFrameTime();
            if (recorder is { Active: true }) recorder.Frame(dt);
            else World.Frame(dt);
        }
    }

    /// <summary>Runs frames for this much unscaled time (the first frames that reach it, with uneven frames).</summary>
    public void StepSeconds(float seconds)
    {
        if (pattern == null) { Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f)); return; }
        double end = World.UnscaledTime + seconds - 1e-6;
        while (World.UnscaledTime < end) Step();
    }

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        if (pattern != null)
        {
            double end = World.UnscaledTime + maxSeconds;
            while (World.UnscaledTime < end)
            {
                if (condition()) return true;
                Step();
            }
            return condition();
        }
        int limit = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---------------------------------------------------------------- pointer

    public void SetPointer(Vector2 screen) => pointer = screen;

    /// <summary>Moves the pointer there, presses the primary button, and runs the frame in which it goes down.</summary>
    public void PointerDown(Vector2 screen) { pointer = screen; button = true; Step(); }

    /// <summary>Moves the held pointer to the point over a number of frames.</summary>
    public void PointerMove(Vector2 screen, int frames = 5)
    {
        var from = pointer;
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++) { pointer = Vector2.Lerp(from, screen, i / (float)frames); Step(); }
    }

    /// <summary>Releases the primary button and runs the frame in which it goes up.</summary>
    public void PointerUp() { button = false; Step(); }

    public void Tap(Vector2 screen) { PointerDown(screen); PointerUp(); }

    /// <summary>Press at one point, drag to another, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 8)
    {
        PointerDown(from);
        PointerMove(to, frames);
        PointerUp();
    }

    public void Drag(SceneObject from, SceneObject to, int frames = 8) => Drag(ScreenPointOf(from), ScreenPointOf(to), frames);

    public void Tap(SceneObject target) => Tap(ScreenPointOf(target));

    /// <summary>Sets the touches the next frames report (a mouse reports none).</summary>
    public void SetTouches(params Touch[] list) { touches.Clear(); touches.AddRange(list); }

    /// <summary>While set, the pointer is a finger on a touch screen: besides the primary button (as a platform's
    /// mouse emulation reports it), every frame reports the first touch, begun in the frame the button goes down,
    /// moving or stationary while it is held, ended in the frame it is lifted and gone after. The touches set by
    /// <see cref="SetTouches"/> wait meanwhile.</summary>
    public bool Finger { get; set; }

    List<Touch> FingerTouch()
    {
        fingerTouch.Clear();
        var phase = button
            ? !sampledButton ? TouchPhase.Began : pointer != sampledPointer ? TouchPhase.Moved : TouchPhase.Stationary
            : sampledButton ? TouchPhase.Ended : (TouchPhase?)null;
        if (phase is { } p) fingerTouch.Add(new Touch(0, pointer, p));
        return fingerTouch;
    }

    public void PressKey(Key key) { keysNextFrame.Add(key); Step(); }

    // ---------------------------------------------------------------- game pad

    /// <summary>Whether a pad is plugged in; the first pad call plugs one in.</summary>
    public bool PadConnected
    {
        get => pad.Connected;
        set => pad = pad with { Connected = value, Buttons = value ? pad.Buttons : (ushort)0, Stick = value ? pad.Stick : Vector2.Zero };
    }

    /// <summary>Holds the pad button from the next frame on (or lets it go).</summary>
    public void HoldPad(PadButton b, bool down = true)
    {
        int bit = 1 << (int)b;
        pad = pad with { Connected = true, Buttons = (ushort)(down ? pad.Buttons | bit : pad.Buttons & ~bit) };
    }

    /// <summary>Presses the pad button for a frame and lets it go in the next, running both frames.</summary>
    public void PadPress(PadButton b)
    {
        HoldPad(b);
        Step();
        HoldPad(b, false);
        Step();
    }

    /// <summary>Leans the left stick (x right, y down, each -1..1) from the next frame on.</summary>
    public void SetStick(Vector2 lean) => pad = pad with { Connected = true, Stick = lean };

    /// <summary>Turns the mouse wheel (positive away from the player, as raylib reports it) in one frame.</summary>
    public void Wheel(float notches) { wheel = notches; Step(); }

    /// <summary>The screen point of the object's centre, through the main camera.</summary>
    public Vector2 ScreenPointOf(SceneObject o) => ScreenPointOf(o.Position);

    public Vector2 ScreenPointOf(Vector3 world)
    {
        World.MakeCurrent();
        var cam = Camera.Main ?? throw new InvalidOperationException("the scene has no main camera");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // ---------------------------------------------------------------- lookups

    public SceneObject Find(string name) =>
        World.FindAnyByName(name) ?? throw new InvalidOperationException($"no object named '{name}' in the scene");

    public IReadOnlyList<SceneObject> FindAllWithTag(string tag) => World.FindAllWithTag(tag);

    public bool Logged(string line) => LogLines.Contains(line);

    public void Dispose()
    {
        recorder?.Dispose();
        World.Store.Dispose();
    }
}
