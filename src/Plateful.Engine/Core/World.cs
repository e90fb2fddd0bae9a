using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Plateful.Engine;

/// <summary>
/// The running game: the objects of the loaded scene, the frame loop, time, input, routines and scene loading,
/// and every piece of state a session keeps (<see cref="Session{T}"/>). One world is current on each thread of
/// control (<see cref="Current"/>); the static helpers (Time, Input, Physics, the class-wide fields of the game's
/// scripts...) read it, so worlds on different threads, or one after another on the same one, never share state.
/// </summary>
public sealed partial class World
{
    /// <summary>Slack for comparing accumulated frame times, far below one frame.</summary>
    internal const double TimeEpsilon = 1e-5;

    // Flows with the code that made a world current, into the tasks and threads it starts, and no further: two
    // worlds running on two threads each see their own. The runtime tells every thread whose value changes (set
    // here, or a flow of another world's resumed on it), and the thread keeps its own copy, so the helpers, read
    // thousands of times a frame, read a thread field instead of looking the flow's value up.
    static readonly AsyncLocal<World?> current = new(static change => onThread = change.CurrentValue);

    [ThreadStatic] static World? onThread;

    /// <summary>The world the static helpers work on.</summary>
    public static World Current => onThread ?? NoWorld();

    public static bool HasCurrent => onThread != null;

    static World NoWorld() => throw new InvalidOperationException("no world is running");

    internal readonly List<SceneObject> objects = new();
    readonly Dictionary<string, List<SceneObject>> byTag = new();
    readonly List<Script> scripts = new();
    // Reused each frame: scripts added during a frame wait for the next one.
    readonly List<Script> frameScripts = new();
    readonly List<Routine> routines = new();
    readonly List<(Script target, string method, double due)> invokes = new();
    readonly List<(SceneObject obj, double due)> delayedRemovals = new();
    readonly List<SceneObject> pendingRemovals = new();
    // True while a scene load takes the old scene's objects away.
    bool loading;
    readonly List<Script> pendingAwake = new();
    int deferAwake;
    long nextEntry;

    internal readonly List<Renderer> renderers = new();
    internal readonly List<Collider> colliders = new();
    internal readonly List<TextMesh> texts = new();
    internal readonly List<UIElement> uiElements = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<SoundPlayer> soundPlayers = new();

    public World(SettingsFile? store = null, GameLog? log = null)
    {
        Log = log ?? new GameLog();
        Store = store ?? SettingsFile.OpenInMemory(Log);
        Input = new InputState();
        Scenes = new SceneManager(this);
        Audio = new AudioSystem(this);
        Ui = new UISystem(this);
        MakeCurrent();
    }

    public GameLog Log { get; }
    public SettingsFile Store { get; set; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public AudioSystem Audio { get; }
    public UISystem Ui { get; }
    public MainThreadQueue MainThread { get; } = new();
    public Services Services { get; set; } = new();

    /// <summary>True while the run is recorded or replayed: nothing may then change the game at times another run
    /// cannot repeat, so services that answer from other threads (ads, downloads) answer on the frame loop or stay off.</summary>
    public bool Deterministic { get => MainThread.Deterministic; set => MainThread.Deterministic = value; }

    /// <summary>Screen size in pixels; the desktop keeps it in step with the window.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Window pixels kept free at the top (for an ad banner); the game's picture fits below them.</summary>
    public float ReservedTop { get; set; }

    /// <summary>
    /// Where the game is drawn in the window: the room below <see cref="ReservedTop"/> itself when its shape lies
    /// between 16:10 and 16:9 (the reference screen's), else the largest rectangle of the nearer of the two shapes
    /// that fits, centred, with bars beside or above and below it. The camera's view fills it (a taller picture
    /// shows more above and below, the width staying the same) and screen controls are laid out in it, so every
    /// window shape shows the whole scene and a 16:10 screen has no bars.
    /// </summary>
    public PixelRect Picture => FitPicture(ScreenSize, ReservedTop);

    /// <summary>The tallest shape the picture takes, width over height: 16:10.</summary>
    public const float TallestShape = 1.6f;

    public static PixelRect FitPicture(Vector2 window, float reservedTop)
    {
        float w = MathF.Max(window.X, 1), h = MathF.Max(window.Y, 1);
        float top = Math.Clamp(float.IsFinite(reservedTop) ? reservedTop : 0, 0, h - 1);
        float room = h - top;
        var reference = UIElement.ReferenceSize;
        float widest = reference.X / reference.Y;
        // The side that limits the picture keeps the window's exact size, so a matching window has no bar at all.
        if (w > room * widest)
        {
            float pw = room * widest;
            return new PixelRect((w - pw) / 2, top, pw, room);
        }
        if (w < room * TallestShape)
        {
            float ph = w / TallestShape;
            return new PixelRect(0, top + (room - ph) / 2, w, ph);
        }
        return new PixelRect(0, top, w, room);
    }

    public void MakeCurrent()
    {
        if (onThread != this) current.Value = this;
    }

    // ---------------------------------------------------------------- time

    public long FrameCount { get; private set; }
    /// <summary>Scaled game time since start, in seconds.</summary>
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public double SceneLoadTime { get; internal set; }
    /// <summary>Frames per second the desktop aims for; headless runs ignore it and use their fixed step.</summary>
    public int TargetFrameRate { get; set; } = 60;

    // ---------------------------------------------------------------- objects

    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Puts a new object tree into the scene and runs its creation hooks.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.World == this) return root;
        if (root.World != null) throw new InvalidOperationException($"'{root.Name}' already belongs to another world");
        if (root.Parent != null && root.Parent.World != this)
            throw new InvalidOperationException($"'{root.Name}' has a parent outside this scene");
        deferAwake++;
        try { Register(root); }
        finally { EndDefer(); }
        return root;
    }

    /// <summary>Creates an empty object in the scene.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.SetParent(parent, false);
        if (o.World == null) Add(o);
        return o;
    }

    void Register(SceneObject o)
    {
        o.World = this;
        o.Serial = ++nextEntry;
        objects.Add(o);
        IndexTag(o, o.Tag);
        foreach (var c in o.components) RegisterComponent(c);
        foreach (var child in o.Children) Register(child);
    }

    void RegisterComponent(Component c)
    {
        switch (c)
        {
            case Script s:
                scripts.Add(s);
                if (deferAwake > 0) pendingAwake.Add(s);
                else TryAwake(s);
                break;
            case Renderer r: renderers.Add(r); break;
            case Collider col: colliders.Add(col); break;
            case TextMesh t: texts.Add(t); break;
            case Camera cam: cameras.Add(cam); break;
            case SoundPlayer sp: soundPlayers.Add(sp); break;
        }
        if (c is UIElement ui) { uiElements.Add(ui); Ui.MarkDirty(); }
    }

    internal void OnComponentAdded(Component c) => RegisterComponent(c);

    /// <summary>Holds back creation hooks until <see cref="EndDefer"/>, so a scene's objects all exist before any of them wakes.</summary>
    internal void BeginDefer() => deferAwake++;

    internal void EndDefer()
    {
        if (--deferAwake > 0) return;
        while (pendingAwake.Count > 0)
        {
            var batch = pendingAwake.ToArray();
            pendingAwake.Clear();
            foreach (var s in batch) TryAwake(s);
        }
    }

    void TryAwake(Script s)
    {
        if (s.awoken || s.Object.IsRemoved || !s.Object.ActiveInHierarchy) return;
        s.awoken = true;
        Guard(s, "creation hook", static x => x.RunAwake());
    }

    internal void OnActivated(SceneObject o)
    {
        foreach (var d in o.SelfAndDescendants())
        {
            if (!d.ActiveInHierarchy) continue;
            foreach (var c in d.components)
                if (c is Script s) TryAwake(s);
        }
    }

    internal void OnDeactivated(SceneObject o)
    {
        foreach (var d in o.SelfAndDescendants())
            foreach (var c in d.components)
                if (c is Script s) StopRoutines(s);
    }

    internal void OnTagChanged(SceneObject o, string oldTag)
    {
        if (o.IsRemoved) return;
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(o);
        IndexTag(o, o.Tag);
    }

    void IndexTag(SceneObject o, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<SceneObject>();
        // Keep creation order so "the last one found" rules are stable.
        int i = list.Count;
        while (i > 0 && list[i - 1].Serial > o.Serial) i--;
        list.Insert(i, o);
    }

    /// <summary>Active objects with the tag, in creation order.</summary>
    public IReadOnlyList<SceneObject> FindAllWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list) || list.Count == 0) return Array.Empty<SceneObject>();
        var result = new List<SceneObject>(list.Count);
        foreach (var o in list)
            if (!o.IsRemoved && o.ActiveInHierarchy) result.Add(o);
        return result;
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (!o.IsRemoved && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>First active object with that name, in creation order.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (!o.IsRemoved && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>First object with that name, active or not.</summary>
    public SceneObject? FindAnyByName(string name)
    {
        foreach (var o in objects)
            if (!o.IsRemoved && o.Name == name) return o;
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsRemoved) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of the type on the scene's objects (active or not), in creation order.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var o in objects)
            if (!o.IsRemoved)
                foreach (var c in o.GetComponents<T>()) found.Add(c);
        return found;
    }

    /// <summary>Removes the object and its children at the end of this frame; they get no further hooks from now on.</summary>
    public void Remove(SceneObject o)
    {
        if (o.IsRemoved) return;
        if (o.World != this) throw new InvalidOperationException($"'{o.Name}' is not part of the running scene");
        foreach (var d in o.SelfAndDescendants())
        {
            d.IsRemoved = true;
            foreach (var c in d.components)
                if (c is Script s) StopRoutines(s);
        }
        pendingRemovals.Add(o);
    }

    /// <summary>Removes the object after a delay in game seconds.</summary>
    public void Remove(SceneObject o, float delaySeconds)
    {
        if (delaySeconds <= 0) { Remove(o); return; }
        delayedRemovals.Add((o, GameTime + delaySeconds));
    }

    /// <summary>Keeps the object (a root) when another scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        if (o.Parent != null) o.SetParent(null);
        o.KeepAcrossLoads = true;
    }

    // ---------------------------------------------------------------- frame loop

    /// <summary>Runs one frame: input is already sampled by the host.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        UnscaledTime += unscaledDelta;
        GameTime += DeltaTime;

        MainThread.Drain(Log);
        Ui.ProcessPointer();
        Audio.Tick();

        var snapshot = RunStartHooks();
        foreach (var s in snapshot)
            if (s.started && CanRun(s)) Guard(s, "per-frame hook", static x => x.RunUpdate());

        ResumeRoutines();
        RunInvokes();

        foreach (var s in snapshot)
            if (s.started && CanRun(s)) Guard(s, "after-work hook", static x => x.RunLateUpdate());

        EndOfFrame();
    }

    static bool CanRun(Script s) => s.awoken && s.Enabled && !s.Object.IsRemoved && s.Object.ActiveInHierarchy;

    void EndOfFrame()
    {
        for (int i = delayedRemovals.Count - 1; i >= 0; i--)
        {
            var (o, due) = delayedRemovals[i];
            if (GameTime + TimeEpsilon < due) continue;
            delayedRemovals.RemoveAt(i);
            if (!o.IsRemoved && o.World == this) Remove(o);
        }
        FlushRemovals();
        // A scene loaded here is drawn before the next frame begins: its start hooks run now, so the first picture
        // of it is the one they set up (a level grid shown all locked for a frame, say, before its locks are read).
        if (Scenes.ApplyPendingLoad()) RunStartHooks();
    }

    List<Script> RunStartHooks()
    {
        frameScripts.Clear();
        frameScripts.AddRange(scripts);
        foreach (var s in frameScripts)
            if (!s.started && CanRun(s)) { s.started = true; Guard(s, "start hook", static x => x.RunStart()); }
        return frameScripts;
    }

    void FlushRemovals()
    {
        if (pendingRemovals.Count == 0) return;
        foreach (var root in pendingRemovals)
            if (root.Parent != null && !root.Parent.IsRemoved) root.SetParent(null, false);
        pendingRemovals.Clear();
        objects.RemoveAll(o => o.IsRemoved);
        foreach (var list in byTag.Values) list.RemoveAll(o => o.IsRemoved);
        scripts.RemoveAll(s => s.Object.IsRemoved);
        renderers.RemoveAll(c => c.Object.IsRemoved);
        colliders.RemoveAll(c => c.Object.IsRemoved);
        texts.RemoveAll(c => c.Object.IsRemoved);
        uiElements.RemoveAll(c => c.Object.IsRemoved);
        Ui.MarkDirty();
        cameras.RemoveAll(c => c.Object.IsRemoved);
        foreach (var sp in soundPlayers) if (sp.Object.IsRemoved) Audio.Removed(sp, loading);
        soundPlayers.RemoveAll(c => c.Object.IsRemoved);
        routines.RemoveAll(r => r.Done);
        invokes.RemoveAll(i => i.target.Object.IsRemoved);
        delayedRemovals.RemoveAll(d => d.obj.IsRemoved);
    }

    /// <summary>Removes every object not kept across loads, at once (used by scene loading).</summary>
    internal void RemoveAllForLoad()
    {
        foreach (var o in objects.ToArray())
            if (o.Parent == null && !o.KeepAcrossLoads && !o.IsRemoved) Remove(o);
        loading = true;
        try { FlushRemovals(); }
        finally { loading = false; }
        invokes.Clear();
        delayedRemovals.Clear();
    }

    // ---------------------------------------------------------------- faults

    internal void Guard(Script s, string hook, Action<Script> call)
    {
        try { call(s); }
        catch (Exception e) { ReportFault(s, hook, e); }
    }

    internal void ReportFault(Script s, string where, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        Log.Write($"Error in {s.GetType().Name} on '{s.Object.Name}' ({where}): {e.GetType().Name}: {e.Message}");
        Log.WriteFileOnly(e.ToString());
    }

    // ---------------------------------------------------------------- routines

    internal Routine StartRoutine(Script owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.Object.IsRemoved || !owner.Object.ActiveInHierarchy || owner.Object.World != this)
        {
            Log.Write($"Routine of {owner.GetType().Name} on '{owner.Object.Name}' not started: the object is inactive");
            owner.routineCount++;
            r.Stop();
            return r;
        }
        owner.routineCount++;
        routines.Add(r);
        r.Step(this);
        return r;
    }

    internal void StopRoutines(Script s)
    {
        if (s.routineCount == 0) return;
        foreach (var r in routines)
            if (r.Owner == s) r.Stop();
    }

    void ResumeRoutines()
    {
        int count = routines.Count; // routines started during this phase wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDue(this)) r.Step(this);
        }
        routines.RemoveAll(r => r.Done);
    }

    internal void Invoke(Script target, string method, float delay)
    {
        invokes.Add((target, method, GameTime + delay));
    }

    void RunInvokes()
    {
        if (invokes.Count == 0) return;
        var due = new List<(Script target, string method, double due)>();
        for (int i = invokes.Count - 1; i >= 0; i--)
            if (GameTime + TimeEpsilon >= invokes[i].due) { due.Insert(0, invokes[i]); invokes.RemoveAt(i); }
        foreach (var (target, method, _) in due)
        {
            if (target.Object.IsRemoved || !target.Object.ActiveInHierarchy) continue;
            var m = target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null) { Log.Write($"Invoke: {target.GetType().Name} has no operation '{method}'"); continue; }
            Guard(target, "invoke " + method, s => m.Invoke(s, null));
        }
    }

    internal void ResetSceneClock() => SceneLoadTime = GameTime;

    // ---------------------------------------------------------------- scene fade

    /// <summary>How long a new scene takes to come up out of the dark after a scene change.</summary>
    public const float SceneFadeSeconds = 0.2f;

    double fadeFrom = double.NegativeInfinity;

    /// <summary>Starts the fade-in of a scene that replaced another one (not the run's first scene, nor a scene
    /// loaded again to refresh itself). It only darkens the picture: input goes to the new scene at once.</summary>
    internal void StartSceneFade() => fadeFrom = UnscaledTime;

    /// <summary>How much of the dark still covers the picture, from 1 (the frame the scene came) to 0; eases out.
    /// Real time, so a paused scene still comes up.</summary>
    public float SceneFade
    {
        get
        {
            float t = (float)((UnscaledTime - fadeFrom) / SceneFadeSeconds);
            // Summed frame times land a hair short of the end; that is the end.
            if (t >= 1 - 1e-4f || float.IsNaN(t)) return 0;
            float left = 1 - Math.Max(t, 0);
            return left * left;
        }
    }
}
