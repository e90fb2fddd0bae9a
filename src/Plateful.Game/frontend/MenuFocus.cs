using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>
/// Marks a 3D button for the menus' focus (screen controls take part on their own), and says how the focus treats a
/// control: the one a screen opens on, one that is never focused, and a control whose left and right change its
/// value instead of moving the focus (a setting's row).
/// </summary>
public sealed class Focusable : Component
{
    public bool Default;
    public bool Skip;
    /// <summary>Left (-1) and right (+1) on the control, when it answers them.</summary>
    public Action<int>? Adjust;
}

/// <summary>
/// Menus by pad and keys: every screen has a focused control, shown by a ring, that the D-pad, the stick or the
/// arrow keys move; A (or Enter) presses it as the pointer would, with a press and a release on it, so every
/// screen answers through its own pointer rules. B goes back as Escape does (the input gives it that key).
/// The ring shows while the pad or keys are in use and goes when the mouse is pressed. Added to every scene.
/// </summary>
public sealed class MenuFocus : Script, IPointerStandIn
{
    public const string ObjectName = "MenuFocus";

    /// <summary>Seconds a held direction waits before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.14f;

    SceneObject? focused;
    FocusRing? ring;
    int pressFrames;
    Vector2 pressAt;
    Vector2 heldDirection;
    float heldSince, lastRepeat;

    /// <summary>The control the focus is on, if any.</summary>
    public SceneObject? Focused => focused is { IsRemoved: false } ? focused : null;

    /// <summary>Adds the focus to a scene that was just built.</summary>
    public static void AddTo(World world)
    {
        if (world.FindByName(ObjectName) != null) return;
        world.Create(ObjectName).AddComponent<MenuFocus>();
    }

    protected override void Awake()
    {
        Object.World!.Input.AddStandIn(this);
        ring = new FocusRing(Object);
    }

    /// <summary>Whether the focus answers the pad and keys now: not while a kitchen's cursor has them.</summary>
    static bool Active(World world) => !Kitchen.KeyboardHand.CursorActive(world);

    protected override void LateUpdate()
    {
        var world = Object.World!;
        if (world.Input.LastUsed == InputDevice.Pointer || !Active(world))
        {
            // The mouse is in use: nothing to show, and nothing to work out each frame.
            ring!.Show(null);
            return;
        }
        var targets = Targets(world);
        if (focused != null && !targets.Contains(focused)) focused = null;
        bool shown = Active(world) && world.Input.LastUsed != InputDevice.Pointer && targets.Count > 0;
        if (shown && focused == null) focused = DefaultOf(targets);
        ring!.Show(shown && focused != null ? RectOf(focused!) : null);
    }

    public bool StandIn(InputState input, Vector2 devicePointer, bool deviceHeld, out Vector2 pointer, out bool held)
    {
        pointer = devicePointer;
        held = deviceHeld;
        if (!StandIns.Serves(this, input, out var world)) return false;
        if (pressFrames > 0)
        {
            // The press, then its release, on the control.
            pointer = pressAt;
            held = pressFrames == 2;
            pressFrames--;
            return true;
        }
        if (!Active(world) || deviceHeld) return false;
        var move = Direction(input);
        bool press = input.GetPadButtonDown(PadButton.A) || input.GetKeyDown(Key.Enter);
        if (move == Vector2.Zero && !press) return false;
        var targets = Targets(world);
        if (targets.Count == 0) return false;
        bool wasShown = ring!.Shown;
        if (focused == null || !targets.Contains(focused)) focused = DefaultOf(targets);
        // The first step of a player who picks up the pad shows where the focus is, without moving it.
        if (move != Vector2.Zero && focused != null && wasShown)
        {
            if (move.Y == 0 && focused.GetComponent<Focusable>() is { Adjust: { } adjust }) adjust(move.X > 0 ? 1 : -1);
            else focused = Neighbour(targets, focused, move) ?? focused;
            ScrollIntoView(focused);
        }
        if (!press || focused == null) return false;
        input.Consume(Key.Enter);
        pressAt = RectOf(focused).Center;
        pointer = pressAt;
        held = true;
        pressFrames = 1;
        return true;
    }

    /// <summary>A step of the D-pad, the stick or the arrows in this frame: a press, or a held direction repeating.</summary>
    Vector2 Direction(InputState input)
    {
        Vector2 d = Vector2.Zero;
        if (input.GetPadButtonDown(PadButton.Up) || input.GetKeyDown(Key.Up)) d = new Vector2(0, -1);
        else if (input.GetPadButtonDown(PadButton.Down) || input.GetKeyDown(Key.Down)) d = new Vector2(0, 1);
        else if (input.GetPadButtonDown(PadButton.Left) || input.GetKeyDown(Key.Left)) d = new Vector2(-1, 0);
        else if (input.GetPadButtonDown(PadButton.Right) || input.GetKeyDown(Key.Right)) d = new Vector2(1, 0);
        float now = (float)Object.World!.UnscaledTime;
        if (d != Vector2.Zero)
        {
            heldDirection = d;
            heldSince = lastRepeat = now;
            return d;
        }
        var held = HeldDirection(input);
        if (held == Vector2.Zero || held != heldDirection)
        {
            // A stick leant from rest moves at once, as a press does.
            bool fresh = held != Vector2.Zero && heldDirection == Vector2.Zero;
            heldDirection = held;
            heldSince = lastRepeat = now;
            return fresh ? held : Vector2.Zero;
        }
        if (now - heldSince < RepeatDelay || now - lastRepeat < RepeatEvery) return Vector2.Zero;
        lastRepeat = now;
        return held;
    }

    /// <summary>The direction held on the D-pad or the stick, one axis at a time.</summary>
    public static Vector2 HeldDirection(InputState input)
    {
        if (input.GetPadButton(PadButton.Up)) return new Vector2(0, -1);
        if (input.GetPadButton(PadButton.Down)) return new Vector2(0, 1);
        if (input.GetPadButton(PadButton.Left)) return new Vector2(-1, 0);
        if (input.GetPadButton(PadButton.Right)) return new Vector2(1, 0);
        var s = input.Pad.Stick;
        if (s.Length() < InputState.StickDeadZone) return Vector2.Zero;
        return MathF.Abs(s.X) > MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, MathF.Sign(s.Y));
    }

    /// <summary>
    /// What can take the focus: the screen controls that take presses and the 3D buttons marked for it, on the screen
    /// and not covered. While a dialog is up only its own controls; while a full-window ad is up only the window's.
    /// </summary>
    public static List<SceneObject> Targets(World world)
    {
        var list = new List<SceneObject>();
        var dialog = Dialogs.Topmost(world)?.Object;
        bool captured = world.Input.Captured;
        var picture = world.Picture;
        var window = new PixelRect(0, 0, world.ScreenSize.X, world.ScreenSize.Y);
        world.Ui.Layout();
        foreach (var item in world.Ui.DrawList)
        {
            if (item.Element is not UIButton { Interactable: true, ReactsToTouches: true } b) continue;
            var o = b.Object;
            if (o.GetComponent<Focusable>() is { Skip: true }) continue;
            if (captured && !item.Element.InWindowSpace) continue;
            if (dialog != null && !Under(o, dialog)) continue;
            var r = item.Visible;
            // The window's own strips (an ad banner above the picture) are not the screen's controls.
            if (r.IsEmpty || !window.Contains(r.Center) || (dialog == null && !captured && !item.Element.InWindowSpace && !picture.Contains(r.Center))) continue;
            if (!list.Contains(o)) list.Add(o);
        }
        if (captured || dialog != null) return list;
        var cam = Camera.Main;
        if (cam == null) return list;
        foreach (var f in world.FindComponents<Focusable>())
        {
            var o = f.Object;
            if (f.Skip || o.IsRemoved || !o.ActiveInHierarchy || list.Contains(o)) continue;
            if (o.GetComponent<BoxCollider>() is { Enabled: false }) continue;
            var r = RectOf(o);
            if (r.IsEmpty || !picture.Contains(r.Center)) continue;
            // Something drawn over its middle (a panel) hides it from the pointer, and so from the focus.
            if (!Physics.RaycastFromScreen(r.Center, out var hit, out _) || !Within(hit.Object, o)) continue;
            list.Add(o);
        }
        return list;
    }

    static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    static bool Within(SceneObject hit, SceneObject target) => Under(hit, target);

    static SceneObject? DefaultOf(List<SceneObject> targets)
    {
        foreach (var t in targets)
            if (t.GetComponent<Focusable>() is { Default: true }) return t;
        // Else the first in reading order: top row first, then from the left.
        return targets.OrderBy(t => MathF.Round(RectOf(t).Center.Y / 24)).ThenBy(t => RectOf(t).Center.X).FirstOrDefault();
    }

    static SceneObject? Neighbour(List<SceneObject> targets, SceneObject from, Vector2 direction)
    {
        int i = Nearest(targets.Select(t => RectOf(t).Center).ToList(), targets.IndexOf(from), direction, 4);
        return i < 0 ? null : targets[i];
    }

    /// <summary>Of the points, the nearest one in the direction from point <paramref name="from"/> (screen directions,
    /// y down): along the direction counts, across it three times as much; one less than <paramref name="least"/>
    /// along is not in that direction. -1 when none is.</summary>
    public static int Nearest(IReadOnlyList<Vector2> points, int from, Vector2 direction, float least)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            if (i == from) continue;
            var d = points[i] - points[from];
            float along = Vector2.Dot(d, direction);
            if (along <= least) continue;
            float score = along + 3 * MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    /// <summary>Where a target is on the screen: a control's rectangle, or a 3D button's collider as the camera shows it.</summary>
    public static PixelRect RectOf(SceneObject o)
    {
        foreach (var e in o.GetComponents<UIElement>())
            if (e is UIButton) return e.VisibleRect();
        var cam = Camera.Main;
        if (cam == null) return PixelRect.Empty;
        Vector3 min, max;
        if (o.GetComponent<BoxCollider>() is { } box) { min = box.Center - box.Size / 2; max = box.Center + box.Size / 2; }
        else if (o.GetComponent<Renderer>() is { } r) { min = r.Mesh.BoundsMin; max = r.Mesh.BoundsMax; }
        else return PixelRect.Empty;
        return Project(cam, o, min, max);
    }

    /// <summary>The screen rectangle of an object's local box.</summary>
    public static PixelRect Project(Camera cam, SceneObject o, Vector3 min, Vector3 max)
    {
        var m = o.WorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in new[] { new Vector3(min.X, min.Y, 0), new Vector3(max.X, min.Y, 0), new Vector3(min.X, max.Y, 0), new Vector3(max.X, max.Y, 0) })
        {
            var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A control inside a scroll view is scrolled into its view when the focus reaches it.</summary>
    static void ScrollIntoView(SceneObject? o)
    {
        if (o == null) return;
        var e = o.GetComponents<UIElement>().FirstOrDefault();
        for (var c = e?.ParentControl; c != null; c = c.ParentControl)
        {
            if (c is not UIScrollView view) continue;
            var r = e!.ScreenRect();
            var v = view.ScreenRect();
            float k = v.H / MathF.Max(view.Size.Y, 1);
            if (k <= 0) return;
            if (r.Y < v.Y) view.Scroll -= new Vector2(0, (v.Y - r.Y) / k + 8);
            else if (r.Bottom > v.Bottom) view.Scroll += new Vector2(0, (r.Bottom - v.Bottom) / k + 8);
            return;
        }
    }
}

/// <summary>What a script that stands in for the pointer checks first: a removed one leaves the input, and one
/// stands in only for the world it belongs to while that world runs its frame.</summary>
public static class StandIns
{
    public static bool Serves<T>(T standIn, InputState input, out World world) where T : Script, IPointerStandIn
    {
        world = standIn.Object.World!;
        if (standIn.Object.IsRemoved || standIn.Object.World == null)
        {
            input.RemoveStandIn(standIn);
            return false;
        }
        return World.HasCurrent && World.Current == world;
    }
}

/// <summary>A ring of four gold bars with a dark edge around a rectangle of the window, drawn over everything and
/// letting every press through.</summary>
public sealed class FocusRing
{
    public const float Thickness = 5, Gap = 4;
    static readonly Color Gold = new(1f, 0.82f, 0.2f), Edge = new(0.12f, 0.07f, 0.03f, 0.9f);
    readonly UIImage[] bars = new UIImage[8];

    public FocusRing(SceneObject parent)
    {
        for (int i = 0; i < bars.Length; i++)
        {
            var o = parent.World!.Create("FocusRing" + i, parent);
            bars[i] = o.AddComponent<UIImage>(b =>
            {
                b.WindowSpace = true;
                b.Overlay = true;
                b.ReactsToTouches = false;
                b.Tint = i < 4 ? Edge : Gold;
                b.Enabled = false;
            });
        }
    }

    /// <summary>Around the rectangle, or hidden for null.</summary>
    public void Show(PixelRect? around)
    {
        foreach (var b in bars) b.Enabled = around != null;
        if (around is not { } r) return;
        float g = Gap, t = Thickness;
        var outer = new PixelRect(r.X - g - t, r.Y - g - t, r.W + 2 * (g + t), r.H + 2 * (g + t));
        Frame(0, outer, t + 2, -1);
        Frame(4, outer, t, 0);
    }

    /// <summary>Four bars of the thickness inside the rectangle (grown by <paramref name="grow"/>).</summary>
    void Frame(int first, PixelRect r, float t, float grow)
    {
        r = new PixelRect(r.X + grow, r.Y + grow, r.W - 2 * grow, r.H - 2 * grow);
        bars[first].Pixels = new PixelRect(r.X, r.Y, r.W, t);
        bars[first + 1].Pixels = new PixelRect(r.X, r.Bottom - t, r.W, t);
        bars[first + 2].Pixels = new PixelRect(r.X, r.Y, t, r.H);
        bars[first + 3].Pixels = new PixelRect(r.Right - t, r.Y, t, r.H);
    }

    /// <summary>Whether the ring is up, and where its inner edge is.</summary>
    public bool Shown => bars[0].Enabled;
}
