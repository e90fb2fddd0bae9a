using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.Scenes.Art;
using Plateful.Game.Scenes.Frontend;
using Plateful.Game.Strings;

namespace Plateful.Game.Scenes.Ads;

/// <summary>
/// What the house ad network puts on the screen: the banner strip kept free at the top of the window, and the
/// full-window overlay of an interstitial. Both are window-space controls that outlive scene loads.
/// </summary>
public static class HouseAdViews
{
    /// <summary>The strip's height in reference pixels of the window.</summary>
    public const float BannerHeight = 60;
    /// <summary>Seconds between the strip's changes of game.</summary>
    public const float RefreshSeconds = 40;

    static readonly Color Wood = Ink.Hex("#3b2418"), Cream = Ink.Hex("#fff4dc"), Brown = Ink.Hex("#5a3212");

    public static float WindowScale(World w) => MathF.Min(w.ScreenSize.X / UIElement.ReferenceSize.X, w.ScreenSize.Y / UIElement.ReferenceSize.Y) * w.Ui.Scale;

    public static float BannerHeightPixels(World w) => BannerHeight * WindowScale(w);

    static HouseAdDriver? DriverOf(World w) => w.FindComponent<HouseAdDriver>();

    /// <summary>The network's object: watches the window's focus and keeps the strip and the reserved top in step with the window.</summary>
    public static void Driver(World w, Action<bool> focusChanged)
    {
        var d = DriverOf(w);
        if (d == null)
        {
            var o = w.Create("HouseAds");
            w.KeepAcrossLoads(o);
            d = o.AddComponent<HouseAdDriver>();
        }
        d.focusChanged = focusChanged;
    }

    public static void Banner(World w, HouseCreative c, Action onClick, Action refresh, bool visible)
    {
        var d = DriverOf(w) ?? throw new InvalidOperationException("the house ad network is not initialised");
        if (d.banner != null && !d.banner.IsRemoved) w.Remove(d.banner);
        var strip = w.Create("HouseAdBanner");
        w.KeepAcrossLoads(strip);
        strip.AddComponent<UIImage>(i =>
        {
            i.WindowSpace = true; i.Anchor = Vector2.Zero; i.Pivot = Vector2.Zero;
            i.Size = new Vector2(UIElement.ReferenceSize.X, BannerHeight); i.Tint = Wood;
        });
        Button(strip, onClick);
        Child<UIImage>(w, strip, "Picture", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(92, 52), x => { x.Sprite = c.Picture; });
        Child<UIText>(w, strip, "Name", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(116, -10), new Vector2(700, 30), x => { x.Text = c.Name; x.FontSize = TextFit.Fit(c.Name, 26, 700); x.Color = Color.White; x.Alignment = TextAnchor.MiddleLeft; });
        Child<UIText>(w, strip, "Tagline", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(116, 14), new Vector2(700, 20), x => { x.Text = Tr.T("A game by Plateful Games - tap to play free"); x.FontSize = 16; x.Color = Cream.WithAlpha(0.85f); x.Alignment = TextAnchor.MiddleLeft; });
        var play = Child<UIImage>(w, strip, "Play", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(150, 46), x => { x.Sprite = ArtLibrary.Get("ui/button"); });
        Label(w, play, "Label", x => { x.Text = Tr.T("PLAY FREE"); x.FontSize = 20; x.Color = Color.White; });
        Child<UIText>(w, strip, "AdTag", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 3), new Vector2(72, 16), x => { x.Text = Tr.T("Ad"); x.FontSize = 14; x.Color = Cream; x.Alignment = TextAnchor.UpperRight; });
        d.banner = strip;
        d.refresh = refresh;
        d.refreshAt = w.UnscaledTime + RefreshSeconds;
        strip.SetActive(visible);
        d.LateUpdateNow();
    }

    public static void SetBannerVisible(World w, bool visible)
    {
        var d = DriverOf(w);
        if (d?.banner == null || d.banner.IsRemoved) return;
        d.banner.SetActive(visible);
        d.LateUpdateNow();
    }

    public static void RemoveBanner(World w)
    {
        var d = DriverOf(w);
        if (d?.banner == null) return;
        if (!d.banner.IsRemoved) w.Remove(d.banner);
        d.banner = null;
        d.refresh = null;
        w.ReservedTop = 0;
    }

    /// <summary>Opens the full-window ad, or returns null while another one is open.</summary>
    public static SceneObject? FullScreen(World w, HouseCreative c, Action onClick, Action onClose)
    {
        if (w.FindComponent<FullScreenAdOverlay>() is { } open && !open.Object.IsRemoved) return null;
        var root = w.Create("HouseAdOverlay");
        w.KeepAcrossLoads(root);
        // The dim backdrop takes every press, so nothing of the game beneath is touched.
        root.AddComponent<UIImage>(i => { i.WindowSpace = true; i.Fill = true; i.Tint = Color.Black.WithAlpha(0.78f); i.ReactsToTouches = true; });
        var card = Child<UIImage>(w, root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 610), x => { x.Tint = Cream; x.CornerRadius = 30; });
        Child<UIText>(w, card, "Sponsor", Vector2.Zero, Vector2.Zero, new Vector2(30, 16), new Vector2(500, 32), x => { x.Text = Tr.T("Ad - from Plateful Games"); x.FontSize = 22; x.Color = Brown.WithAlpha(0.8f); x.Alignment = TextAnchor.MiddleLeft; });
        var picture = Child<UIImage>(w, card, "Picture", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(720, 405), x => { x.Sprite = c.Picture; });
        Button(picture, onClick);
        Child<UIText>(w, card, "Name", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 470), new Vector2(720, 46), x => { x.Text = c.Name; x.FontSize = TextFit.Fit(c.Name, 40, 720); x.Color = Brown; });
        var get = Child<UIImage>(w, card, "Get", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(260, 66), x => { x.Sprite = ArtLibrary.Get("ui/button"); });
        Button(get, onClick);
        Label(w, get, "Label", x => { x.Text = Tr.T("PLAY FREE"); x.FontSize = 28; x.Color = Color.White; });
        var overlay = root.AddComponent<FullScreenAdOverlay>(o => o.onClose = onClose);
        var close = Child<UIImage>(w, card, "Close", new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-14, 14), new Vector2(72, 72), x => { x.Sprite = ArtLibrary.Get("ui/cross"); });
        Button(close, overlay.Close);
        Child<UIText>(w, card, "Hint", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -14), new Vector2(220, 20), x => { x.Text = Tr.T("Esc or X closes"); x.FontSize = 16; x.Color = Brown.WithAlpha(0.6f); x.Alignment = TextAnchor.MiddleRight; });
        return root;
    }

    /// <summary>A child object with one control placed in its parent's rectangle.</summary>
    static SceneObject Child<T>(World w, SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Action<T> set)
        where T : UIElement, new()
    {
        var o = w.Create(name, parent);
        o.AddComponent<T>(c => { c.Anchor = anchor; c.Pivot = pivot; c.Offset = offset; c.Size = size; set(c); });
        return o;
    }

    /// <summary>Makes the object's picture pressable: a button over exactly the same rectangle.</summary>
    static void Button(SceneObject o, Action onClick)
    {
        var shape = o.GetRequired<UIElement>();
        o.AddComponent<UIButton>(b => { b.Anchor = shape.Anchor; b.Pivot = shape.Pivot; b.Offset = shape.Offset; b.Size = shape.Size; b.WindowSpace = shape.WindowSpace; b.OnClick = onClick; });
    }

    /// <summary>A text covering its parent (a button's label).</summary>
    static SceneObject Label(World w, SceneObject parent, string name, Action<UIText> set)
    {
        var o = w.Create(name, parent);
        o.AddComponent<UIText>(t => { t.Fill = true; set(t); });
        return o;
    }
}

/// <summary>The house ad network's per-frame work: the window's focus, the banner's size, its refresh.</summary>
public sealed class HouseAdDriver : Script
{
    public Action<bool>? focusChanged;
    public SceneObject? banner;
    public Action? refresh;
    public double refreshAt;
    bool focused = true;

    protected override void LateUpdate()
    {
        var w = Object.World!;
        // The window's own focus, not the game's view of it (which an open ad holds steady).
        if (w.Input.HasFocus != focused)
        {
            focused = w.Input.HasFocus;
            focusChanged?.Invoke(focused);
        }
        LateUpdateNow();
        if (refresh != null && banner != null && banner.ActiveSelf && w.UnscaledTime >= refreshAt)
        {
            refreshAt = w.UnscaledTime + HouseAdViews.RefreshSeconds;
            refresh();
        }
    }

    /// <summary>The strip spans the window and the game's picture fits below it while it shows.</summary>
    internal void LateUpdateNow()
    {
        var w = Object.World!;
        bool shows = banner != null && !banner.IsRemoved && banner.ActiveSelf;
        w.ReservedTop = shows ? HouseAdViews.BannerHeightPixels(w) : 0;
        if (!shows) return;
        float k = HouseAdViews.WindowScale(w);
        var size = new Vector2(w.ScreenSize.X / MathF.Max(k, 1e-3f), HouseAdViews.BannerHeight);
        foreach (var c in banner!.GetComponents<UIElement>()) c.Size = size;
    }
}

/// <summary>
/// A full-window ad: while it is open the game beneath stands still and silent and reads no input; closing it
/// (its button or Escape) puts the time scale and the volume back exactly as they were, a paused level included.
/// </summary>
public sealed class FullScreenAdOverlay : Script
{
    public Action? onClose;
    public float savedTimeScale, savedVolume;
    bool closed;

    protected override void Awake()
    {
        var w = Object.World!;
        savedTimeScale = w.TimeScale;
        savedVolume = w.Audio.Volume;
        w.TimeScale = 0;
        w.Audio.Volume = 0;
        w.Input.Captured = true;
    }

    protected override void Update()
    {
        if (Object.World!.Input.GetKeyDown(Key.Escape)) Close();
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        var w = Object.World!;
        w.TimeScale = savedTimeScale;
        w.Audio.Volume = savedVolume;
        w.Remove(Object);
        // The press or key that closed the ad belongs to it: the game gets input back from the next frame on.
        w.MainThread.Post(() => { if (w.FindComponent<FullScreenAdOverlay>() == null) w.Input.Captured = false; });
        onClose?.Invoke();
    }
}
