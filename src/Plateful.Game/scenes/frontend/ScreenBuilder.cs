using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Scenes.Art;
using Plateful.Game.Strings;

namespace Plateful.Game.Scenes.Frontend;

/// <summary>
/// Building blocks of the menu screens: the camera and tablecloth backdrop, titles, 3D buttons found by ray casts,
/// screen controls bound to operations, the coin display, the loading screen, the back key and the exit panel.
/// 3D content is laid out on a 20 x 11.25 world-unit view (the camera sees y from -5.625 to 5.625); screen controls
/// on the 1280 x 720 reference screen.
/// </summary>
public sealed class ScreenBuilder
{
    public const float ViewHalfHeight = 5.625f, ViewHalfWidth = 10f;
    /// <summary>Labels keep this share of their button free at the sides.</summary>
    const float LabelMargin = 0.14f;

    public static readonly Color Ink = Color.FromHex("#3b2418"), Paper = Color.FromHex("#fff8ec"), Gold = Color.FromHex("#ffd23f");
    static readonly Color Outline = new(0.23f, 0.12f, 0.06f, 0.95f);

    public ScreenBuilder(World world) { W = world; }

    public World W { get; }

    // ---------------------------------------------------------------- stage

    public SceneObject Camera()
    {
        var cam = W.Create("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = ViewHalfHeight; c.Background = MenuArt.Cream; });
        return cam;
    }

    /// <summary>The tablecloth, slowly drifting, behind everything.</summary>
    public SceneObject Backdrop()
    {
        var cloth = Picture("Backdrop", new Vector3(0, 0, 8), 26, 15, "menu/gingham");
        cloth.GetRequired<Renderer>().Material.MainTextureScale = new Vector2(6.5f, 3.75f);
        cloth.AddComponent<TextureScroller>(s => s.damper = 0.04f);
        return cloth;
    }

    // ---------------------------------------------------------------- 3D pieces

    public SceneObject Obj(string name, Vector3 at, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.Position = at;
        if (parent != null) o.SetParent(parent);
        else W.Add(o);
        return o;
    }

    /// <summary>A picture facing the camera, <paramref name="width"/> by <paramref name="height"/> world units.</summary>
    public SceneObject Picture(string name, Vector3 at, float width, float height, string? art, Color? tint = null, SceneObject? parent = null)
    {
        var o = Obj(name, at, parent);
        var r = o.AddComponent<Renderer>();
        r.Mesh = Mesh.QuadSized(width, height);
        r.Material = art == null ? new Material(tint ?? Color.White) : new Material(tint ?? Color.White, ArtLibrary.Get(art), art);
        return o;
    }

    /// <summary>A 3D text. It is printed on the screen's pictures (boards, cards, badges) and sized to them, so it
    /// keeps that size whatever the player's UI scale; the screen controls are what grow.</summary>
    public TextMesh Text(string name, Vector3 at, string text, float size, Color color, SceneObject? parent = null,
        TextAnchor anchor = TextAnchor.MiddleCenter, bool outline = true)
    {
        var o = Obj(name, at, parent);
        return o.AddComponent<TextMesh>(t =>
        {
            t.Text = text; t.Size = size; t.Color = color; t.Anchor = anchor; t.FollowsUiScale = false;
            if (outline) t.Outline = Outline;
        });
    }

    /// <summary>A text held to a box of the given width and height (world units): drawn smaller, or over two or three
    /// lines, when it does not fit at its size.</summary>
    public TextMesh FittedText(string name, Vector3 at, string text, float size, float width, float height, Color color,
        SceneObject? parent = null, bool outline = true)
    {
        var t = Text(name, at, text, size, color, parent, outline: outline);
        t.BoxWidth = width;
        t.BoxHeight = height;
        t.Wraps = true;
        return t;
    }

    /// <summary>The screen title: large cream letters with a dark outline, at the top.</summary>
    public TextMesh Title(string text, float y = 4.55f) => FittedText("Title", new Vector3(0, y, -1), text, 1.05f, 15f, 1.4f, Paper);

    /// <summary>
    /// A 3D button: a picture with a box collider, named so the screen's ray cast recognises it; its label and any
    /// pictures are children, so the press animation swells them all. Returns the button object.
    /// </summary>
    public SceneObject Button3D(string name, Vector3 at, float width, float height, string art, string? label = null,
        float labelSize = 0.55f, float labelY = 0, SceneObject? parent = null, Color? tint = null)
    {
        var b = Picture(name, at, width, height, art, tint, parent);
        b.AddComponent<BoxCollider>(c => c.Size = new Vector3(width, height, 0.2f));
        // The pad's and the arrows' focus reaches it as the pointer does.
        b.AddComponent<Focusable>();
        if (label != null)
            FittedText(name + "Label", at + new Vector3(0, labelY, -0.1f), label, labelSize, width * (1 - LabelMargin), height * 0.8f, Color.White, b);
        return b;
    }

    /// <summary>The coin balance: a coin and a 3D text that the money screens write into.</summary>
    public SceneObject CoinDisplay(Vector3 at)
    {
        Picture("CoinBoard", at + new Vector3(0.9f, 0, 0.2f), 5.6f, 1.1f, null, new Color(0.23f, 0.14f, 0.08f, 0.7f));
        // The coin inside the board's left end, the balance after it.
        Picture("CoinIcon", at + new Vector3(-1.3f, 0, 0), 0.9f, 0.9f, "ui/coin");
        var text = Text("PlayerMoney", at + new Vector3(-0.72f, 0, -0.05f), Tr.F("Coins: {0}", "0"), 0.55f, Gold, anchor: TextAnchor.MiddleLeft);
        text.Object.AddComponent<TextWidthLimit>(l => { l.BaseSize = 0.55f; l.MaxWidth = 4.2f; });
        return text.Object;
    }

    /// <summary>The round back arrow of the 3D screens, top left, named as the screens recognise it. With
    /// <paramref name="backTo"/> it carries its own <see cref="BackButton"/> (for a screen whose controller does not
    /// handle it), which also goes back on the back key.</summary>
    public SceneObject BackButton3D(string? backTo = null)
    {
        var b = Button3D("BackButton", new Vector3(-8.9f, 4.5f, -1), 1.3f, 1.3f, "menu/round_back");
        if (backTo == null) return b;
        b.AddComponent<SoundPlayer>();
        b.AddComponent<BackButton>(s => { s.backTo = backTo; s.menuClickSfx = Sfx.Click; });
        return b;
    }

    // ---------------------------------------------------------------- screen controls

    /// <summary>The centre of the parent control's rectangle (or of the screen): children are placed from it.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    static void Place(UIElement e, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        e.Anchor = anchor; e.Offset = offset; e.Size = size; e.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public UIImage UiImage(string name, Vector2 anchor, Vector2 offset, Vector2 size, string? art, Color? tint = null,
        SceneObject? parent = null, float corner = 0)
    {
        var o = new SceneObject(name);
        var img = o.AddComponent<UIImage>(i =>
        {
            Place(i, anchor, offset, size);
            if (art != null) i.Sprite = ArtLibrary.Get(art);
            i.Tint = tint ?? Color.White;
            i.CornerRadius = corner;
        });
        Attach(o, parent);
        return img;
    }

    public UIText UiText(string name, Vector2 anchor, Vector2 offset, Vector2 size, string text, float fontSize, Color color,
        SceneObject? parent = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = new SceneObject(name);
        var t = o.AddComponent<UIText>(x =>
        {
            Place(x, anchor, offset, size);
            // Fitted to its rectangle as it is drawn, whatever is written into it later.
            x.Text = text;
            x.FontSize = fontSize;
            x.Color = color;
            x.Alignment = alignment;
        });
        Attach(o, parent);
        return t;
    }

    /// <summary>A pressable control with a picture and an optional label fitted inside it, bound to an operation.</summary>
    public SceneObject UiButton(string name, Vector2 anchor, Vector2 offset, Vector2 size, string art, string? label,
        Action onClick, float fontSize = 40, SceneObject? parent = null, float labelLift = 6)
    {
        var o = new SceneObject(name);
        o.AddComponent<UIImage>(i => { Place(i, anchor, offset, size); i.Sprite = ArtLibrary.Get(art); });
        o.AddComponent<UIButton>(b => { Place(b, anchor, offset, size); b.OnClick = onClick; });
        Attach(o, parent);
        if (label != null)
        {
            // Button faces sit above their lip, so the label rides a little high.
            var box = new Vector2(size.X * (1 - LabelMargin), size.Y * 0.62f);
            UiText(name + "Label", Centre, new Vector2(0, -labelLift), box, label, fontSize, Color.White, o);
        }
        return o;
    }

    void Attach(SceneObject o, SceneObject? parent)
    {
        if (parent != null) o.SetParent(parent, false);
        else W.Add(o);
    }

    /// <summary>A round picture button with a caption under it (links, the music switch). The caption's box is
    /// <paramref name="captionWidth"/> wide (a little over twice the button's), and never reaches past the screen's
    /// edge: a longer word is drawn smaller or over two lines.</summary>
    public SceneObject UiIconButton(string name, Vector2 anchor, Vector2 offset, float size, string art, string? caption, Action onClick,
        float? captionWidth = null)
    {
        var b = UiButton(name, anchor, offset, new Vector2(size, size), art, null, onClick);
        if (caption != null)
        {
            float width = captionWidth ?? size * 2.2f;
            // A button pinned near a side edge has only twice its distance from that edge for a centred caption,
            // less a margin so a long word does not run into the window's edge.
            const float edgeMargin = 8;
            if (anchor.X == 0) width = MathF.Min(width, 2 * (offset.X - edgeMargin));
            else if (anchor.X == 1) width = MathF.Min(width, 2 * (-offset.X - edgeMargin));
            UiText(name + "Caption", anchor, offset + new Vector2(0, size * 0.5f + 24), new Vector2(width, 44), caption, 26, Ink);
        }
        return b;
    }

    /// <summary>A dialog's object: a dim layer over the whole window that takes every touch, drawn over every
    /// other control. The dialog's controls are its children, placed from the window's centre, and move with it.
    /// While it is up nothing behind it acts, and Escape closes it (see <see cref="DialogMark"/>).</summary>
    public SceneObject UiDialog(string name, float alpha = 0.55f)
    {
        var o = new SceneObject(name);
        o.AddComponent<DialogMark>();
        o.AddComponent<UIImage>(i =>
        {
            i.Fill = true;
            i.WindowSpace = true;
            i.Tint = new Color(0, 0, 0, alpha);
            i.ReactsToTouches = true;
        });
        return o;
    }

    // ---------------------------------------------------------------- scene machinery

    /// <summary>The loading screen scene controls change scene through, with its "Loading..." panel.</summary>
    public LoadSceneControl Loader(float delay = 0)
    {
        var o = W.Create("LoadSceneControl");
        var panel = UiDialog("LoadPanel", 0.6f);
        panel.SetParent(o, false);
        UiText("LoadText", Centre, Vector2.Zero, new Vector2(600, 90), Tr.T("Loading..."), 64, Paper, panel);
        panel.SetActive(false);
        return o.AddComponent<LoadSceneControl>(l => { l.loadPanel = panel; l.delayTime = delay; });
    }

    /// <summary>The back key of a screen whose 3D back object its controller handles: Escape goes to <paramref name="backTo"/>.</summary>
    public EscapeBack EscapeKey(string backTo) => W.Create("BackKey").AddComponent<EscapeBack>(e => e.backTo = backTo);

    /// <summary>The back key of a screen without a 3D back object: Escape goes to <paramref name="backTo"/>.</summary>
    public BackButton BackKey(string backTo)
    {
        var o = W.Create("BackKey");
        o.AddComponent<SoundPlayer>();
        return o.AddComponent<BackButton>(b => { b.backTo = backTo; b.menuClickSfx = Sfx.Click; });
    }

    /// <summary>
    /// The quit question: a root object whose first child is the dialog (hidden until the back key shows it).
    /// The first one built survives scene loads; later copies remove themselves.
    /// </summary>
    public ExitPanel ExitPanel()
    {
        var root = new SceneObject("ExitPanel");
        var dialog = UiDialog("ExitDialog");
        dialog.SetParent(root, false);
        var centre = Centre;
        UiImage("ExitBoard", centre, Vector2.Zero, new Vector2(620, 400), "ui/panel", parent: dialog);
        UiText("ExitQuestion", centre, new Vector2(0, -80), new Vector2(520, 80), Tr.T(Plateful.Game.Frontend.ExitPanel.Question), 50, Ink, dialog);
        UiText("ExitHint", centre, new Vector2(0, -22), new Vector2(520, 40), Tr.T(Plateful.Game.Frontend.ExitPanel.Hint), 28, Ink.Lighter(0.25f), dialog);
        ExitPanel? panel = null;
        UiButton("ExitYes", centre, new Vector2(-135, 85), new Vector2(230, 84), "menu/pill_red", Tr.T("Quit"), () => panel?.ExitApplication(), 40, dialog);
        UiButton("ExitNo", centre, new Vector2(135, 85), new Vector2(230, 84), "menu/pill_green", Tr.T("Stay"), () => panel?.No(), 40, dialog);
        dialog.SetActive(false);
        W.Add(root);
        panel = root.AddComponent<ExitPanel>();
        return panel;
    }
}
