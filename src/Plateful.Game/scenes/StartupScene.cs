/*
 * Builds the startup scene and holds the two scripts that run in it. Build is registered under
 * Name and creates the camera, shapes, texts and kitchen buttons in one pass. Shape gives its
 * objects a material of their own and a mesh collider, which is how ClickPainter can find one with
 * a screen ray and recolour it alone. Checker and Badge compute their textures pixel by pixel, so
 * those pictures need no image files. A kitchen button stores the kitchen and the mode before it
 * loads that kitchen's scene.
 */
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Scenes;

/// <summary>
/// A small first scene that shows the window works: solid shapes, pictures, a 3D title, a screen text,
/// and shapes that change colour with a click when pressed.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    static void Build(World w)
    {
        var cam = w.Create("Main Camera");
        // From z -10 a smaller z is nearer, so the board at 4 lies behind the shapes at 0 and the
        // glass at -1 in front of them. The view is orthographic, so depth decides only what
        // covers what, not how large it looks.
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 5; c.Background = new Color(0.16f, 0.2f, 0.28f); });

        // A checker floor board standing behind everything.
        var board = Shape(w, "Checkerboard", Mesh.Quad, new Vector3(0, -0.5f, 4), Color.White);
        board.LocalScale = new Vector3(16, 8, 1);
        var boardMat = board.GetRequired<Renderer>().Material;
        boardMat.MainTexture = Checker(64, 8, new Color(0.85f, 0.82f, 0.75f), new Color(0.7f, 0.66f, 0.58f));
        // Two repeats of 8 cells give 16 across and 8 down, the same ratio as the board's 16 by 8
        // scale, so the cells stay square. Change the two together.
        boardMat.MainTextureScale = new Vector2(2, 1);

        var box = Shape(w, "Box", Mesh.Box, new Vector3(-5.5f, 0.6f, 0), new Color(0.9f, 0.45f, 0.2f));
        box.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        box.LocalEulerAngles = new Vector3(-25, 35, 0);
        box.AddComponent<Spinner>(s => s.DegreesPerSecond = new Vector3(0, 30, 0));

        var crate = Shape(w, "Crate", Mesh.Box, new Vector3(-5.5f, -2.6f, 0), Color.White);
        crate.LocalScale = new Vector3(1.4f, 1.4f, 1.4f);
        crate.LocalEulerAngles = new Vector3(-20, 20, 0);
        crate.GetRequired<Renderer>().Material.MainTexture = Checker(32, 4, new Color(0.55f, 0.35f, 0.2f), new Color(0.75f, 0.5f, 0.3f));

        var cylinder = Shape(w, "Cylinder", Mesh.Cylinder, new Vector3(-2.4f, -0.4f, 0), new Color(0.3f, 0.7f, 0.4f));
        cylinder.LocalScale = new Vector3(1.3f, 1.1f, 1.3f);
        cylinder.LocalEulerAngles = new Vector3(-20, 0, 0);

        var sphere = Shape(w, "Sphere", Mesh.Sphere, new Vector3(0.4f, -0.4f, 0), new Color(0.35f, 0.55f, 0.95f));
        sphere.LocalScale = new Vector3(2f, 2f, 2f);

        // A picture on a plane stood up the way the game stands its ingredient pictures up.
        var picture = Shape(w, "Picture", Mesh.Plane, new Vector3(3.4f, -0.4f, 0), Color.White);
        picture.LocalRotation = MathUtil.Euler(90, 180, 0);
        picture.LocalScale = new Vector3(0.25f, 1, 0.25f);
        picture.GetRequired<Renderer>().Material.MainTexture = Badge(96);

        // A see-through pane in front of the sphere and the picture.
        var pane = Shape(w, "Glass", Mesh.Quad, new Vector3(1.8f, -1.7f, -1), new Color(1f, 1f, 1f, 0.5f));
        pane.LocalScale = new Vector3(3.5f, 1.2f, 1);

        var disc = Shape(w, "Disc", Mesh.Disc, new Vector3(6, -0.4f, 0), new Color(0.95f, 0.8f, 0.25f));
        disc.LocalScale = new Vector3(2, 2, 1);

        var title = w.Create("Title");
        title.Position = new Vector3(0, 3.1f, -1);
        title.AddComponent<TextMesh>(t =>
        {
            t.Text = "Plateful";
            t.Size = 1.6f;
            t.Color = new Color(1f, 0.85f, 0.3f);
            t.Outline = new Color(0.3f, 0.12f, 0.05f);
        });

        var caption = w.Create("Caption");
        caption.Position = new Vector3(3.4f, -2.05f, -0.5f);
        caption.AddComponent<TextMesh>(t => { t.Text = "picture\nstands up"; t.Size = 0.32f; t.Color = Color.White; t.Anchor = TextAnchor.UpperCenter; });

        // The panel and the hint text share anchor, pivot, offset and size, so the text lies
        // exactly over its dark backing. An anchor y of 1 is the bottom edge, and negative offsets
        // go up from it.
        var panel = w.Create("HintPanel");
        panel.AddComponent<UIImage>(i =>
        {
            i.Anchor = new Vector2(0.5f, 1); i.Pivot = new Vector2(0.5f, 1); i.Offset = new Vector2(0, -16);
            i.Size = new Vector2(640, 52); i.Tint = new Color(0, 0, 0, 0.45f); i.CornerRadius = 16;
        });
        var hint = w.Create("Hint");
        hint.AddComponent<UIText>(t =>
        {
            t.Anchor = new Vector2(0.5f, 1); t.Pivot = new Vector2(0.5f, 1); t.Offset = new Vector2(0, -16);
            t.Size = new Vector2(640, 52); t.Text = "Click a shape to paint it, or open a kitchen"; t.FontSize = 28; t.Color = Color.White;
        });

        // ClickPainter's Awake looks for the SoundPlayer on its own object, so both belong here
        // and the player is added first.
        var painter = w.Create("Painter");
        painter.AddComponent<SoundPlayer>();
        painter.AddComponent<ClickPainter>();

        KitchenButtons(w);
    }

    /// <summary>Until the menus exist, a row of buttons opens each kitchen in free play, recording the
    /// kitchen and the mode the way the menus will.</summary>
    static void KitchenButtons(World w)
    {
        // Each code must be one that Kitchens.ByCode knows, because the loop uses the result
        // without a null check. The labels are only button text.
        var kitchens = new (int food, string label)[] { (1, "Burger Bar"), (2, "Pizzeria"), (3, "Sandwich Grill"), (4, "Donut Shop"), (5, "Cake Bakery") };
        const float width = 220, gap = 16;
        for (int i = 0; i < kitchens.Length; i++)
        {
            var (food, label) = kitchens[i];
            var kitchen = State.Kitchens.ByCode(food)!;
            // Centres the row on x 0: with five buttons the step is 236, giving -472, -236, 0, 236
            // and 472.
            float x = (i - (kitchens.Length - 1) / 2f) * (width + gap);
            var o = w.Create("Open-" + kitchen.GameScene);
            // The image and the button both take this rectangle, so the area that reacts matches
            // the one drawn. The hint ends 68 above the bottom edge (16 + 52), so starting at 84
            // leaves a gap of 16.
            void Place(UIElement e)
            {
                e.Anchor = new Vector2(0.5f, 1); e.Pivot = new Vector2(0.5f, 1);
                e.Offset = new Vector2(x, -84); e.Size = new Vector2(width, 64);
            }
            o.AddComponent<UIImage>(img => { Place(img); img.Sprite = Art.ArtLibrary.Get("ui/button"); img.Tint = new Color(1f, 0.55f, 0.35f); });
            o.AddComponent<UIButton>(b =>
            {
                Place(b);
                // The kitchen variable is declared inside the loop, so each handler keeps its own.
                // The settings are written before the load so that the new scene can read them.
                b.OnClick = () =>
                {
                    SettingsStore.SetInt(State.Keys.FoodType, kitchen.FoodType);
                    SettingsStore.SetString(State.Keys.GameMode, State.Keys.FreePlay);
                    Scene.Load(kitchen.GameScene);
                };
            });
            var text = w.Create("Label", o);
            text.AddComponent<UIText>(t => { t.Fill = true; t.Text = label; t.FontSize = 26; t.Color = Color.White; });
        }
    }

    /// <summary>
    /// Makes an object that can be both drawn and clicked. The new Material per call matters: with
    /// a shared one, painting or texturing one shape would change the others.
    /// </summary>
    static SceneObject Shape(World w, string name, Mesh mesh, Vector3 at, Color color)
    {
        var o = w.Create(name);
        o.Position = at;
        var r = o.AddComponent<Renderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
        o.AddComponent<MeshCollider>();
        return o;
    }

    /// <summary>A checker pattern of <paramref name="cells"/> by <paramref name="cells"/> squares.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        // Repeat lets a texture scale above 1 tile the pattern, and Smooth is off to keep the cell
        // edges sharp.
        var t = new Texture(size, size, "checker") { Repeat = true, Smooth = false };
        // Whole-number division, at least 1 pixel: 64 / 8 gives 8. If the size is not a multiple,
        // more squares appear than asked for: size 10 with 4 cells gives 2-pixel cells, so 5 per
        // side.
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>A round badge on a transparent ground with an arrow pointing up and a mark in its top-left corner,
    /// so a picture that is upside down, mirrored or not cut out shows at a glance.</summary>
    public static Texture Badge(int size)
    {
        var t = new Texture(size, size, "badge");
        // For size 96 the disc has radius 40.32 around 48, which leaves a clear margin at the
        // sides.
        float r = size * 0.42f, c = size / 2f;
        var fill = new Color(0.85f, 0.2f, 0.25f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The half pixel measures from pixel centres, which keeps the disc and arrow
                // symmetric about the middle.
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                var px = Color.Clear;
                if (dx * dx + dy * dy <= r * r) px = fill;
                // Arrow: a triangle at the top and a shaft under it.
                float ty = (y - size * 0.18f) / (size * 0.3f);
                // ty runs from 0 at the tip to 1 at the base, and the half-width grows with it.
                // For size 96 that is rows 17.28 to 46.08, widening to 21.12 each side; the shaft
                // starts where this ends, at 0.48 of the size.
                if (ty >= 0 && ty <= 1 && MathF.Abs(dx) <= ty * size * 0.22f) px = Color.White;
                if (y > size * 0.48f && y < size * 0.8f && MathF.Abs(dx) < size * 0.07f) px = Color.White;
                // Tested last, so the mark wins over anything drawn before it.
                if (x < size * 0.2f && y < size * 0.2f) px = new Color(0.2f, 0.8f, 0.3f);
                t.SetPixel(x, y, px);
            }
        }
        return t;
    }
}

/// <summary>Turns its object steadily.</summary>
public sealed class Spinner : Script
{
    public Vector3 DegreesPerSecond;

    protected override void Update()
    {
        // The step is multiplied on the left, so it turns about the parent's axes and the box
        // keeps its tilt while spinning. Scaling by DeltaTime keeps the speed independent of frame
        // rate: 30 degrees a second is 0.5 in a frame of 1/60 second.
        Object.LocalRotation = MathUtil.Euler(DegreesPerSecond * Time.DeltaTime) * Object.LocalRotation;
    }
}

/// <summary>Paints the shape under a click a new colour and clicks.</summary>
public sealed class ClickPainter : Script
{
    static readonly Color[] palette =
    {
        new(0.95f, 0.3f, 0.3f), new(0.3f, 0.8f, 0.4f), new(0.3f, 0.5f, 0.95f),
        new(0.95f, 0.8f, 0.25f), new(0.75f, 0.4f, 0.9f), new(1f, 1f, 1f),
    };

    SoundPlayer? player;
    /// <summary>
    /// Counts painted shapes, not clicks: a click that hits nothing, or an object without a
    /// renderer, returns before it advances.
    /// </summary>
    int next;

    protected override void Awake() => player = Object.GetComponent<SoundPlayer>();

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        if (!Physics.RaycastFromScreen(Input.PointerPosition, out var hit, out _)) return;
        var r = hit.Object.GetComponent<Renderer>();
        if (r == null) return;
        var old = r.Material.Color;
        // The remainder wraps the count, so the seventh painted shape gets the first colour again.
        var c = palette[next++ % palette.Length];
        // Keeps the old alpha, so the glass pane stays half see-through whatever colour it gets.
        r.Material.Color = c.WithAlpha(old.A);
        if (player != null)
        {
            player.Clip = Sfx.Click;
            player.Play();
        }
    }
}
