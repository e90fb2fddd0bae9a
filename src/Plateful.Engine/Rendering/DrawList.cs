using System.Numerics;

namespace Plateful.Engine;

/// <summary>One mesh or 3D text of the frame, in the order it must be drawn.</summary>
public readonly struct DrawItem
{
    /// <summary>The renderer to draw, or null for a text.</summary>
    public readonly Renderer? Renderer;
    /// <summary>The text to draw, or null for a mesh.</summary>
    public readonly TextMesh? Text;
    /// <summary>A mesh: its unit shape to the world (the mesh's size and centre, then the object's world matrix).
    /// A text: only its world position (translation) and world scale (diagonal).</summary>
    public readonly Matrix4x4 Matrix;
    public readonly int Layer;
    /// <summary>Distance in front of the camera along its view direction.</summary>
    public readonly float Depth;
    /// <summary>A text's height of one line in world units: its size, its object's scale and the UI scale.</summary>
    public readonly float TextHeight;
    /// <summary>A text's words as drawn: fitted into its box, perhaps over more lines.</summary>
    public readonly string? Shown;
    internal readonly int SortOrder;
    internal readonly long Serial;
    // Where it was collected: meshes before texts, then registration order. Makes the order total.
    internal readonly int Sequence;

    internal DrawItem(Renderer? renderer, TextMesh? text, in Matrix4x4 matrix, int layer, float depth, float textHeight,
        int sortOrder, long serial, int sequence, string? shown = null)
    {
        Renderer = renderer; Text = text; Matrix = matrix; Layer = layer; Depth = depth; TextHeight = textHeight; Shown = shown;
        SortOrder = sortOrder; Serial = serial; Sequence = sequence;
    }
}

/// <summary>
/// What a frame shows, built by the engine and only drawn by a backend: the main camera and the game's picture
/// (<see cref="World.Picture"/>), the meshes and 3D texts in drawing order, then the screen controls.
/// Order of the 3D pass: layers ascending (a higher layer draws over everything below it whatever its depth, so
/// a backend keeps the layers' depths apart: a depth range of their own, or a depth clear between them); within a
/// layer the farthest first; at equal depth a lower
/// <see cref="Renderer.SortOrder"/> first (texts count as 0); then older objects first, a renderer before the text
/// of the same object. Disabled, inactive, removed, mesh-less, fully transparent and empty things are left out.
/// The list's storage is reused: building it does not allocate once it has grown to the scene.
/// </summary>
public sealed class DrawList
{
    // Items are collected in this order, then their small sort keys are sorted and the items put in key order:
    // sorting the keys moves a few words per swap, not whole items with their matrices.
    DrawItem[] collected = new DrawItem[256];
    DrawItem[] items = new DrawItem[256];
    SortKey[] keys = new SortKey[256];
    int count;

    readonly struct SortKey(int layer, float depth, int sortOrder, long serial, int sequence)
    {
        public readonly int Layer = layer;
        public readonly float Depth = depth;
        public readonly int SortOrder = sortOrder;
        public readonly long Serial = serial;
        public readonly int Sequence = sequence;
    }

    /// <summary>Farthest first within a layer, as the class describes. One delegate for every build: sorting
    /// with a comparer object would wrap it in a new delegate each time.</summary>
    static readonly Comparison<SortKey> BackToFront = static (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = a.SortOrder.CompareTo(b.SortOrder);
        if (c != 0) return c;
        c = a.Serial.CompareTo(b.Serial);
        if (c != 0) return c;
        return a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>The main camera, or null when the scene has none (then nothing but controls is drawn).</summary>
    public Camera? Camera { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public Vector3 CameraForward { get; private set; }
    public Vector3 CameraUp { get; private set; }
    public Vector3 CameraRight { get; private set; }
    /// <summary>The whole window, in pixels from the top left.</summary>
    public PixelRect Window { get; private set; }
    /// <summary>Where the camera's view goes in the window; the rest is bars.</summary>
    public PixelRect Picture { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, count);

    /// <summary>The dark over the whole window while a new scene fades in, 0 to 1; drawn last.</summary>
    public float Fade { get; private set; }

    /// <summary>The screen controls in drawing order, after the 3D pass.</summary>
    public ReadOnlySpan<UIDrawItem> Controls => world == null ? default : world.Ui.DrawList;

    World? world;

    internal void Build(World w)
    {
        world = w;
        count = 0;
        Window = new PixelRect(0, 0, w.ScreenSize.X, w.ScreenSize.Y);
        Picture = w.Picture;
        Fade = w.SceneFade;
        w.Ui.Layout();
        var cam = Camera = Camera.MainOf(w);
        if (cam == null) return;
        var rot = cam.Object.Rotation;
        var camPos = CameraPosition = cam.ViewCentre;
        var forward = CameraForward = Vector3.Transform(Vector3.UnitZ, rot);
        CameraUp = Vector3.Transform(Vector3.UnitY, rot);
        CameraRight = Vector3.Transform(Vector3.UnitX, rot);

        var renderers = w.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var o = r.Object;
            if (!r.Enabled || o.IsRemoved || !o.ActiveInHierarchy) continue;
            var mesh = r.Mesh;
            if (mesh == null || r.Material.Color.A <= 0) continue;
            var m = SizedAndPlaced(mesh.Size, mesh.Center, o.WorldMatrix);
            Add(new DrawItem(r, null, m, r.Layer, Vector3.Dot(m.Translation - camPos, forward), 0, r.SortOrder, o.Serial, count));
        }
        float uiScale = w.Ui.Scale;
        var texts = w.texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            var o = t.Object;
            if (!t.Enabled || o.IsRemoved || !o.ActiveInHierarchy || string.IsNullOrEmpty(t.Text) || t.Color.A <= 0) continue;
            var pos = o.Position;
            var s = o.LossyScale;
            var m = new Matrix4x4 { M41 = pos.X, M42 = pos.Y, M43 = pos.Z, M11 = s.X, M22 = s.Y, M33 = s.Z, M44 = 1 };
            var laid = t.Laid(t.Size * (t.FollowsUiScale ? uiScale : 1));
            Add(new DrawItem(null, t, m, t.Layer, Vector3.Dot(pos - camPos, forward), laid.Size * s.Y, 0, o.Serial, count, laid.Text));
        }
        if (items.Length < count) items = new DrawItem[collected.Length];
        if (count > 1) keys.AsSpan(0, count).Sort(BackToFront);
        for (int i = 0; i < count; i++) items[i] = collected[keys[i].Sequence];
    }

    void Add(in DrawItem item)
    {
        if (count == collected.Length)
        {
            Array.Resize(ref collected, collected.Length * 2);
            Array.Resize(ref keys, keys.Length * 2);
        }
        collected[count] = item;
        keys[count] = new SortKey(item.Layer, item.Depth, item.SortOrder, item.Serial, item.Sequence);
        count++;
    }

    /// <summary>Scale by <paramref name="size"/>, move by <paramref name="center"/>, then <paramref name="world"/>:
    /// the product of the three matrices, with the first two worked out by hand.</summary>
    internal static Matrix4x4 SizedAndPlaced(Vector3 size, Vector3 center, in Matrix4x4 world)
    {
        var m = world;
        m.M41 = center.X * world.M11 + center.Y * world.M21 + center.Z * world.M31 + world.M41;
        m.M42 = center.X * world.M12 + center.Y * world.M22 + center.Z * world.M32 + world.M42;
        m.M43 = center.X * world.M13 + center.Y * world.M23 + center.Z * world.M33 + world.M43;
        m.M44 = center.X * world.M14 + center.Y * world.M24 + center.Z * world.M34 + world.M44;
        m.M11 *= size.X; m.M12 *= size.X; m.M13 *= size.X; m.M14 *= size.X;
        m.M21 *= size.Y; m.M22 *= size.Y; m.M23 *= size.Y; m.M24 *= size.Y;
        m.M31 *= size.Z; m.M32 *= size.Z; m.M33 *= size.Z; m.M34 *= size.Z;
        return m;
    }
}

public sealed partial class World
{
    readonly DrawList drawList = new();

    /// <summary>Builds what this frame shows, for a backend to draw; the same list object every time.</summary>
    public DrawList BuildDrawList()
    {
        MakeCurrent();
        drawList.Build(this);
        return drawList;
    }
}
