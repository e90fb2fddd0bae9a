using System.Numerics;
using Plateful.Engine;

namespace Plateful.WindowProbe;

/// <summary>Engine scenes that the window tests draw and then check pixel by pixel.</summary>
public static class ProbeScenes
{
    public static readonly Color Background = new(0.18f, 0.2f, 0.26f);

    /// <summary>Row colours: saturated and far apart, so a pixel tells which row (or none) drew it.</summary>
    public static readonly Color[] RowColors =
    {
        new(0.95f, 0.2f, 0.2f), new(0.2f, 0.85f, 0.25f), new(0.25f, 0.35f, 0.95f),
        new(0.95f, 0.85f, 0.15f), new(0.85f, 0.25f, 0.9f), new(0.2f, 0.85f, 0.9f),
    };

    /// <summary>Corner marks of the "frame" scene: 3D quads first, then screen controls, then the window's banner.</summary>
    public static readonly Color[] MarkColors =
    {
        new(0.95f, 0.2f, 0.2f), new(0.2f, 0.85f, 0.25f), new(0.25f, 0.35f, 0.95f), new(0.95f, 0.85f, 0.15f),
        new(0.85f, 0.25f, 0.9f), new(0.2f, 0.85f, 0.9f), new(1f, 0.55f, 0.1f), new(0.55f, 0.3f, 0.1f),
        new(1f, 1f, 1f),
    };

    public static void Register(SceneManager scenes)
    {
        scenes.Register("ui-clip", UiClip);
        scenes.Register("frame", Frame);
        scenes.Register("layers", Layers);
        scenes.Register("solids", Solids);
        // A change of scene in the first frame: "frame" then comes up out of the dark.
        scenes.Register("fade", w => w.Create("Changer").AddComponent<LoadOnStart>(l => l.Scene = "frame"));
    }

    sealed class LoadOnStart : Script
    {
        public string Scene = "";

        protected override void Start() => Plateful.Engine.Scene.Load(Scene);
    }

    /// <summary>
    /// Marks at the corners of the game's picture: four 3D quads with colliders ("Quad0".."Quad3", 1 x 1, 2 units in
    /// from the corners of an orthographic view 10 units high), four screen controls anchored in the corners ("Corner0"..
    /// "Corner3", 60 reference pixels), and a window-space banner at the top of the window ("Banner").
    /// </summary>
    public static void Frame(World w)
    {
        var cam = w.Create("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.Background = Background);
        float halfW = 5f * UIElement.ReferenceSize.X / UIElement.ReferenceSize.Y;
        var corners = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) };
        for (int i = 0; i < 4; i++)
        {
            var c = corners[i];
            var quad = w.Create("Quad" + i);
            quad.Position = new Vector3((c.X * 2 - 1) * (halfW - 2f), (1 - c.Y * 2) * 3f, 0);
            var r = quad.AddComponent<Renderer>();
            r.Mesh = Mesh.Quad;
            r.Material = new Material(MarkColors[i]);
            quad.AddComponent<BoxCollider>();
            int n = i;
            w.Create("Corner" + i).AddComponent<UIImage>(u =>
            {
                u.Anchor = c; u.Pivot = c; u.Size = new Vector2(60, 60); u.Tint = MarkColors[4 + n]; u.ReactsToTouches = true;
            });
        }
        w.Create("Banner").AddComponent<UIImage>(u =>
        {
            u.WindowSpace = true; u.Anchor = new Vector2(0.5f, 0); u.Pivot = new Vector2(0.5f, 0);
            u.Size = new Vector2(640, 40); u.Tint = MarkColors[8];
        });
    }

    /// <summary>Colours of the "layers" scene's quads, by name.</summary>
    public static readonly Color Near0 = new(0.95f, 0.2f, 0.2f), Nearer0 = new(0.95f, 0.85f, 0.15f),
        Far1 = new(0.2f, 0.85f, 0.25f), Farthest2 = new(0.25f, 0.35f, 0.95f);

    /// <summary>
    /// Quads in three layers, each higher layer farther from the camera than the one below, so only the layers put
    /// them on top: "Near0" (layer 0, 6 x 6 at the centre, z 0) with "Nearer0" (layer 0, nearer, over its left part),
    /// "Far1" (layer 1, 2 x 2 at the centre, z 4) and "Farthest2" (layer 2, 1 x 1 at the centre, z 8). The camera
    /// looks along +z from z -10 with an orthographic view 10 units high.
    /// </summary>
    public static void Layers(World w)
    {
        var cam = w.Create("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.Background = Background);
        ColouredQuad(w, "Farthest2", new Vector3(0, 0, 8), 1, 1, Farthest2, 2);
        ColouredQuad(w, "Far1", new Vector3(0, 0, 4), 2, 2, Far1, 1);
        ColouredQuad(w, "Near0", Vector3.Zero, 6, 6, Near0);
        ColouredQuad(w, "Nearer0", new Vector3(-2.5f, 0, -1), 1, 1, Nearer0);
    }

    /// <summary>A quad of one colour facing the camera, <paramref name="width"/> x <paramref name="height"/> units.</summary>
    static void ColouredQuad(World w, string name, Vector3 at, float width, float height, Color color, int layer = 0)
    {
        var o = w.Create(name);
        o.Position = at;
        var r = o.AddComponent<Renderer>();
        r.Mesh = Mesh.QuadSized(width, height);
        r.Material = new Material(color);
        r.Layer = layer;
    }

    /// <summary>Colours of the "solids" scene, by name.</summary>
    public static readonly Color Band = new(0.85f, 0.8f, 0.7f), Cover = new(0.2f, 0.6f, 0.3f), Under = new(0.9f, 0.1f, 0.1f, 0.5f),
        Over = new(0.1f, 0.1f, 0.9f, 0.5f), Back = new(0.9f, 0.6f, 0.1f), Front = new(0.5f, 0.2f, 0.6f), Glass = new(1f, 1f, 1f, 0.5f);

    /// <summary>
    /// Opaque and see-through quads in one layer, which the renderer may draw in another order than the list's:
    /// two opaque "Band"s across the whole width leave a gap one unit high at the middle (the background shows
    /// there); on the upper band, at one depth (z 2), "Under" (half see-through, made first), "Cover" (opaque, 2 x 2
    /// at x -3) and "Over" (half see-through, made last, over Cover's right half); "Back" (opaque, z 1, at x 2) with
    /// "Front" (opaque, nearer, 1 x 1 over the middle of Back's left half) and "Glass" (half see-through white, nearest, over Back's right
    /// half). The camera looks along +z from z -10 with an orthographic view 10 units high.
    /// </summary>
    public static void Solids(World w)
    {
        var cam = w.Create("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.Background = Background);
        ColouredQuad(w, "Band", new Vector3(0, 3, 5), 40, 5, Band);
        ColouredQuad(w, "Band", new Vector3(0, -3, 5), 40, 5, Band);
        ColouredQuad(w, "Under", new Vector3(-3, 2, 2), 2, 2, Under);
        ColouredQuad(w, "Cover", new Vector3(-3, 2, 2), 2, 2, Cover);
        ColouredQuad(w, "Over", new Vector3(-2.5f, 2, 2), 1, 2, Over);
        ColouredQuad(w, "Back", new Vector3(2, 2, 1), 2, 2, Back);
        ColouredQuad(w, "Front", new Vector3(1.5f, 2, 0), 1, 1, Front);
        ColouredQuad(w, "Glass", new Vector3(2.5f, 2, -1), 1, 2, Glass);
    }

    /// <summary>
    /// A scroll view ("List", 400 x 300 reference pixels in the middle of the picture) on a dark panel, holding
    /// six coloured rows 480 wide, wider than the view, scrolled so that the first row is cut at the top and the
    /// third at the bottom. A linked scrollbar stands to its right.
    /// </summary>
    public static void UiClip(World w)
    {
        var cam = w.Create("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.Background = Background);

        var list = w.Create("List");
        list.AddComponent<UIImage>(i => { i.Size = new Vector2(400, 300); i.Tint = new Color(0.05f, 0.05f, 0.05f); });
        var view = list.AddComponent<UIScrollView>(v => { v.Size = new Vector2(400, 300); v.ContentSize = new Vector2(400, 800); });
        for (int i = 0; i < RowColors.Length; i++)
        {
            var row = w.Create("Row" + i, list);
            int n = i;
            row.AddComponent<UIImage>(img =>
            {
                img.Anchor = new Vector2(0.5f, 0); img.Pivot = new Vector2(0.5f, 0);
                img.Offset = new Vector2(0, 20 + 130 * n); img.Size = new Vector2(480, 120); img.Tint = RowColors[n];
            });
            row.AddComponent<UIButton>(b =>
            {
                b.Anchor = new Vector2(0.5f, 0); b.Pivot = new Vector2(0.5f, 0);
                b.Offset = new Vector2(0, 20 + 130 * n); b.Size = new Vector2(480, 120);
            });
            w.Create("Label", row).AddComponent<UIText>(t => { t.Fill = true; t.Text = "Row " + n; t.FontSize = 40; t.Color = Color.Black; });
        }
        var bar = w.Create("Bar").AddComponent<UIScrollbar>(b =>
        {
            b.Vertical = true; b.Offset = new Vector2(230, 0); b.Size = new Vector2(24, 300); b.Handle = new Color(0.9f, 0.9f, 0.9f);
        });
        view.Scrollbar = bar;
        view.Scroll = new Vector2(0, 50);
    }
}
