using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.Frontend;
using Plateful.Game.Scenes.Frontend;
using Plateful.Game.Build;
using Plateful.Game.State;
using Plateful.Game.Strings;

namespace Plateful.Game.Scenes.Ads;

/// <summary>
/// The ad and promotion pieces of the front-end scenes: the ad controller and the promotion banner canvas in the
/// first scene, and in the main menu the more-games panel, the loading screen's big ad panel, the exit ads and the
/// ad-choices button; plus the consent scene "GoogleUmpScene".
/// </summary>
public static class AdScenes
{
    public const string ConsentScene = "GoogleUmpScene";

    static readonly Color Cream = Color.FromHex("#fff4dc"), Board = new(0.23f, 0.14f, 0.08f, 0.85f);

    public static void Register(SceneManager scenes) => scenes.Register(ConsentScene, w => ConsentScreen(new ScreenBuilder(w)));

    public static void AddTo(FrontendScenes.AdPlaces places)
    {
        var s = places.Screen;
        switch (places.Scene)
        {
            case FrontendScenes.Startup:
                Controller(s.W);
                BannerCanvas(s);
                break;
            case "menu" or "MainScene":
                var handler = s.W.Create("PanelHandler").AddComponent<PanelHandler>();
                var moreGames = MoreGamesPanel(s);
                var bigAd = BigAdPanel(s, places.Loader);
                handler.moregamePanel = moreGames.Object;
                handler.bigAdPanel = bigAd.Object;
                s.W.Create("PanelControl").AddComponent<PanelControl>(c =>
                {
                    c.panelHndlr = handler; c.moregamePanel = moreGames.Object; c.bigAdPanel = bigAd.Object;
                });
                var moreButton = s.UiIconButton("MoreGamesButton", new Vector2(0, 1), new Vector2(230, -96), 84, "menu/round_more", Tr.T("More games"), () =>
                {
                    handler.ShowObj(moreGames.Object);
                    moreGames.InitMyScrollBar();
                });
                // Nothing to list yet (offline, no catalogue): no button that opens an empty panel.
                var caption = s.W.Objects.LastOrDefault(o => o.Name == "MoreGamesButtonCaption");
                s.W.Create("MoreGamesWatch").AddComponent<ShowWhenListed>(m =>
                {
                    m.control = moreGames;
                    m.shown.Add(moreButton);
                    if (caption != null) m.shown.Add(caption);
                });
                s.UiButton("AdChoices", new Vector2(1, 1), new Vector2(-250, -96), new Vector2(170, 58), "menu/pill_blue", Tr.T("Ad choices"),
                    () => GoogleAdMobController.Instance?.LoadUmpScene(), 26);
                ExitAds(s);
                break;
        }
    }

    /// <summary>The ad controller's object; it outlives the scene.</summary>
    public static GoogleAdMobController Controller(World w) => w.Create("GoogleAdMobController").AddComponent<GoogleAdMobController>();

    // ---------------------------------------------------------------- promotion banner canvas

    /// <summary>The canvas that outlives scene loads with its two banner groups: group 0 for the main menu (top left),
    /// group 1 for kitchen selection (bottom left, clear of its buttons). Each banner is the "SmallAd" promotion
    /// picture, shown from the cache at once and refreshed from the catalogue.</summary>
    public static smartBannerCanvas BannerCanvas(ScreenBuilder s)
    {
        var w = s.W;
        var canvas = w.Create("smartBannerCanvas");
        GroupBanner(w, canvas, "BannerGroup0", new Vector2(0, 0), new Vector2(0, 0), new Vector2(16, 16));
        GroupBanner(w, canvas, "BannerGroup1", new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -16));
        var c = canvas.AddComponent<smartBannerCanvas>();
        // Parked until the first frame puts the right group in place.
        foreach (var g in canvas.Children) g.GetChild(0).LocalPosition = smartBannerCanvas.Parked;
        return c;
    }

    static void GroupBanner(World w, SceneObject canvas, string name, Vector2 anchor, Vector2 pivot, Vector2 offset)
    {
        var group = w.Create(name, canvas);
        var banner = w.Create("AdPanel", group);
        var board = banner.AddComponent<UIImage>(i => { i.Anchor = anchor; i.Pivot = pivot; i.Offset = offset; i.Size = new Vector2(368, 98); i.Tint = Board; i.CornerRadius = 14; });
        var picture = Promo(w, banner, "SmallAd", new Vector2(360, 90), Vector2.Zero);
        banner.AddComponent<smartBannerScript>(b => b.tempImage = picture);
        FrameAroundPicture.Add(board, picture);
    }

    /// <summary>A promotion picture of a role (the object's name), hidden until a picture exists, that opens the role's
    /// link when pressed; its <see cref="SmallAd"/> sits on the picture's parent.</summary>
    static UIImage Promo(World w, SceneObject parent, string role, Vector2 size, Vector2 offset, SceneObject? adText = null)
    {
        var o = w.Create(role, parent);
        var img = o.AddComponent<UIImage>(i => { i.Size = size; i.Offset = offset; i.Tint = Color.White; });
        SmallAd? ad = null;
        o.AddComponent<UIButton>(b => { b.Size = size; b.Offset = offset; b.OnClick = () => ad?.ShowAdGame(); });
        o.SetActive(false);
        ad = parent.AddComponent<SmallAd>(a => { a.url = BuildSettings.Current.CatalogueUrl; a.BigAdImage = img; a.adText = adText; });
        return img;
    }

    // ---------------------------------------------------------------- exit ads

    /// <summary>Three promoted games under the quit question of this scene's exit panel, each shown from the cache
    /// ("AdPanelpBigExit", "...2", "...3") and refreshed by its own promotion picture ("ExitAd", "ExitAd2", "ExitAd3").</summary>
    public static void ExitAds(ScreenBuilder s)
    {
        var w = s.W;
        var exit = w.Objects.Where(o => o.Name == "ExitPanel" && !o.KeepAcrossLoads && o.ChildCount > 0).LastOrDefault();
        if (exit == null) return;
        var dialog = exit.GetChild(0);
        // Below the question's board (which ends 200 below the centre), a label and a row of pictures that end
        // 8 pixels above the picture's bottom edge.
        var label = s.UiText("ExitAdsText", ScreenBuilder.Centre, new Vector2(0, 221), new Vector2(600, 34), Tr.T("More games from Plateful Games"), 26, ScreenBuilder.Paper, dialog).Object;
        label.SetActive(false);
        string[] panels = { "AdPanelpBigExit", "AdPanelpBigExit2", "AdPanelpBigExit3" };
        string[] roles = { "ExitAd", "ExitAd2", "ExitAd3" };
        for (int i = 0; i < 3; i++)
        {
            var frame = w.Create(panels[i], dialog);
            var board = frame.AddComponent<UIImage>(f => { f.Offset = new Vector2((i - 1) * 204, 296); f.Size = new Vector2(192, 112); f.Tint = Board; f.CornerRadius = 12; });
            var picture = Promo(w, frame, roles[i], new Vector2(180, 100), Vector2.Zero, i == 0 ? label : null);
            frame.AddComponent<smartBannerScript>(b => b.tempImage = picture);
            FrameAroundPicture.Add(board, picture);
        }
    }

    // ---------------------------------------------------------------- big ad panel

    /// <summary>The loading screen's big ad panel: attached to the loader, it waits (hidden) until a scene change
    /// shows the loading panel, then takes its place with the catalogue's big picture; closing it lets the change go on.</summary>
    public static AdPanelControl BigAdPanel(ScreenBuilder s, LoadSceneControl loader)
    {
        var w = s.W;
        var centre = ScreenBuilder.Centre;
        var panel = s.UiDialog("BigAdPanel", 0.7f);
        w.Add(panel);
        // Opaque: the menu behind would show through a see-through board as a muddle.
        var loadBG = s.UiImage("LoadBG", centre, Vector2.Zero, new Vector2(860, 500), null, Board.WithAlpha(1), panel, corner: 26).Object;
        var loadTxt = s.UiText("LoadTxt", centre, Vector2.Zero, new Vector2(600, 80), Tr.T("Loading..."), 56, ScreenBuilder.Paper, panel).Object;
        // Until a picture comes (never, offline) the way on is the close button.
        s.UiText("LoadHint", centre, new Vector2(0, 286), new Vector2(700, 40), Tr.T("X to go on"), 26, ScreenBuilder.Paper, loadBG);
        var adBG = s.UiImage("AdBG", centre, Vector2.Zero, new Vector2(860, 500), null, Cream, panel, corner: 26).Object;
        adBG.SetActive(false);
        var picture = s.UiImage("GameImage", centre, Vector2.Zero, new Vector2(800, 450), null, Color.White.WithAlpha(0), panel);
        AdPanelControl? control = null;
        picture.Object.AddComponent<UIButton>(b => { b.Size = picture.Size; b.OnClick = () => control?.ShowAdGame(); });
        s.UiIconButton("BigAdClose", centre, new Vector2(430, -250), 80, "ui/cross", null, () => control?.CloseAndLoadScene()).SetParent(panel, false);
        // Shown with the picture (its board's child): before it there is nothing to tap.
        s.UiText("BigAdHint", centre, new Vector2(0, 286), new Vector2(700, 40), Tr.T("Tap the picture to see the game, X to go on"), 26, ScreenBuilder.Paper, adBG);
        // On an object of its own, active from the scene's start: the picture is fetched before the player asks to
        // change scene, and the panel shows only once it is there.
        var loaderOfAd = w.Create("BigAdLoader").AddComponent<AdsXMLLoader>(l => l.urlXML = BuildSettings.Current.CatalogueUrl);
        control = panel.AddComponent<AdPanelControl>(a =>
        {
            a.adXmlLdr = loaderOfAd; a.loadCtrl = loader; a.loadBG = loadBG; a.loadTxt = loadTxt; a.adBG = adBG; a.gameImg = picture;
        });
        loaderOfAd.adPanelCtrl = control;
        panel.SetActive(false);
        loader.adPanelCtrl = control;
        w.Create("BigAdTrigger").AddComponent<LoadingPanelToBigAd>(t => { t.loader = loader; t.panel = control; });
        return control;
    }

    // ---------------------------------------------------------------- more-games panel

    public const int MoreGameSlots = 4;
    const float SlotW = 300, SlotH = 270, SlotGap = 24;

    /// <summary>The more-games panel: a scrolled row of picture slots (a spinner over each until its picture
    /// arrives), a play button per game, a scrollbar and page dots; it opens from its start pose with a grow-in.</summary>
    public static MoreGameControl MoreGamesPanel(ScreenBuilder s)
    {
        var w = s.W;
        var centre = ScreenBuilder.Centre;
        var panel = s.UiDialog("MoreGamesPanel", 0.6f);
        w.Add(panel);
        s.UiImage("MoreGamesBoard", centre, Vector2.Zero, new Vector2(1080, 560), null, Cream, panel, corner: 30);
        s.UiText("MoreGamesTitle", centre, new Vector2(0, -232), new Vector2(800, 56), Tr.T("More games from Plateful Games"), 44, ScreenBuilder.Ink, panel);

        var view = new SceneObject("Content");
        float viewW = 3 * SlotW + 2 * SlotGap;
        var scroll = view.AddComponent<UIScrollView>(v =>
        {
            v.Offset = new Vector2(0, -10); v.Size = new Vector2(viewW, SlotH);
            v.Horizontal = true; v.Vertical = false; v.ContentSize = new Vector2(MoreGameSlots * (SlotW + SlotGap) - SlotGap, SlotH);
        });
        view.SetParent(panel, false);
        var control = panel.AddComponent<MoreGameControl>(c => c.content = view);
        for (int i = 0; i < MoreGameSlots; i++)
        {
            int n = i;
            var slot = s.UiImage("Slot" + i, new Vector2(0, 0.5f), new Vector2(i * (SlotW + SlotGap) + SlotW / 2, 0), new Vector2(SlotW, SlotH), null, Color.FromHex("#f6c27a"), view, corner: 20);
            var pic = s.UiImage("Picture", new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(SlotW - 20, (SlotW - 20) * 9 / 16), null, Color.White, slot.Object);
            var spinner = s.UiImage("Loading", new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(70, 70), "menu/spinner", Color.White, slot.Object).Object;
            spinner.AddComponent<Spin>(r => r.DegreesPerSecond = -240);
            s.UiText("Name", new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(SlotW - 20, 36), "", MoreGamesLook.NameSize, ScreenBuilder.Ink, slot.Object);
            s.UiButton("Play", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(170, 56), "menu/pill_green", Tr.T("Play"), () => control.ShowMoreGame(n), 28, slot.Object);
            control.smallImgs.Add(pic);
            control.loadObjs.Add(spinner);
        }
        var bar = s.W.Create("Scrollbar", panel);
        var scrollbar = bar.AddComponent<UIScrollbar>(b =>
        {
            b.Offset = new Vector2(0, 150); b.Size = new Vector2(viewW, 14);
            b.Track = ScreenBuilder.Ink.WithAlpha(0.25f); b.Handle = Color.FromHex("#e8413a");
        });
        scroll.Scrollbar = scrollbar;
        control.myScrollBar = scrollbar;
        var dots = new List<UIImage>();
        for (int p = 0; p < 2; p++)
            dots.Add(s.UiImage("Dot" + p, centre, new Vector2((p - 0.5f) * 34, 186), new Vector2(22, 22), "menu/dot", Color.White, panel));
        control.dot = dots[0].Object;
        s.UiIconButton("Left", centre, new Vector2(-viewW / 2 - 48, -10), 64, "menu/arrow_prev", null, () => { control.ShowLeftGroup(); scroll.NormalizedPosition = new Vector2(0, 0); })
            .SetParent(panel, false);
        s.UiIconButton("Right", centre, new Vector2(viewW / 2 + 48, -10), 64, "menu/arrow_next", null, () => { control.ShowRightGroup(); scroll.NormalizedPosition = new Vector2(1, 0); })
            .SetParent(panel, false);
        PanelHandler? handler = null;
        s.UiIconButton("MoreGamesClose", centre, new Vector2(520, -262), 76, "ui/cross", null, () => (handler ??= w.FindComponent<PanelHandler>())?.HideMe(panel))
            .SetParent(panel, false);

        var loader = w.Create("MoreGamesLoader").AddComponent<XMLLoader>(l => l.moregameCtrl = control);
        control.xmlldr = loader;
        panel.AddComponent<MoreGamesLook>(m => { m.control = control; m.dots = dots; m.view = scroll; });
        panel.SetActive(false);
        return control;
    }

    // ---------------------------------------------------------------- consent

    static void ConsentScreen(ScreenBuilder s)
    {
        s.Camera();
        s.Backdrop();
        var centre = ScreenBuilder.Centre;
        s.UiImage("ConsentBoard", centre, Vector2.Zero, new Vector2(900, 520), null, Cream, corner: 30);
        s.UiText("ConsentTitle", centre, new Vector2(0, -190), new Vector2(800, 64), Tr.T("Your ad choices"), 52, ScreenBuilder.Ink);
        s.UiText("ConsentText", centre, new Vector2(0, -70), new Vector2(800, 150),
            Tr.T("Plateful shows ads for our own games.\nMay we pick them by what you like to play?"), 34, ScreenBuilder.Ink);
        var consent = s.W.Create("Consent").AddComponent<AdConsent>();
        s.UiText("ConsentNow", centre, new Vector2(0, 40), new Vector2(800, 40), consent.Describe(), 26, ScreenBuilder.Ink.WithAlpha(0.7f));
        s.UiButton("ConsentYes", centre, new Vector2(-170, 160), new Vector2(280, 90), "menu/pill_green", Tr.T("Yes"), () => consent.Choose(true), 44);
        s.UiButton("ConsentNo", centre, new Vector2(170, 160), new Vector2(280, 90), "menu/pill_red", Tr.T("No"), () => consent.Choose(false), 44);
        s.BackKey("menu");
    }
}

/// <summary>
/// A promotion picture's board shows only while its picture does: with no picture stored or fetched yet (offline,
/// no catalogue) the place stays empty instead of showing a dark box.
/// </summary>
public sealed class FrameAroundPicture : Script
{
    public UIImage? frame;
    public UIImage? picture;

    public static void Add(UIImage frame, UIImage picture)
    {
        frame.Enabled = false;
        frame.Object.AddComponent<FrameAroundPicture>(f => { f.frame = frame; f.picture = picture; });
    }

    protected override void LateUpdate()
    {
        if (frame == null || picture == null) return;
        frame.Enabled = picture.Enabled && picture.Sprite != null && picture.Object.ActiveSelf && !picture.Object.IsRemoved;
    }
}

/// <summary>The consent screen's choice: personalised ads yes or no, stored, then back to the menu.</summary>
public sealed class AdConsent : Script
{
    public string Describe() => SettingsStore.HasKey(Keys.PersonalisedAds)
        ? Tr.T(SettingsStore.GetInt(Keys.PersonalisedAds) == 1 ? "Now: ads picked for you" : "Now: the same ads for everyone")
        : Tr.T("You have not chosen yet");

    public void Choose(bool personalised)
    {
        SettingsStore.SetInt(Keys.PersonalisedAds, personalised ? 1 : 0);
        Log.Write(personalised ? "Ad choices: personalised ads" : "Ad choices: no personalised ads");
        Scene.Load("menu");
    }
}

/// <summary>The loading screen holds a scene change while its big ad panel is attached; a moment after its loading
/// panel shows, the big ad panel takes its place (the panel's close button then lets the change go on). With no
/// picture to show yet (offline, no catalogue, the picture still coming) the change goes on at once: a panel saying
/// "Loading..." that only its cross closes would stand in the player's way for nothing. A picture that arrives
/// later shows at the next scene change.</summary>
public sealed class LoadingPanelToBigAd : Script
{
    public const float Delay = 0.5f;
    public LoadSceneControl? loader;
    public AdPanelControl? panel;
    float shown;
    bool goingOn;

    protected override void Update()
    {
        var loading = loader?.loadPanel;
        if (loading == null || !loading.ActiveSelf) { shown = 0; goingOn = false; return; }
        if (panel != null && !panel.HasPicture)
        {
            if (!goingOn) loader!.LoadSceneAfterAd();
            goingOn = true;
            return;
        }
        shown += Time.UnscaledDeltaTime;
        if (shown < Delay) return;
        shown = 0;
        loader!.LoadSceneAfterAdMobAd();
    }
}

/// <summary>Shows the more-games button (and its caption) only while the catalogue lists games.</summary>
public sealed class ShowWhenListed : Script
{
    public MoreGameControl? control;
    public List<SceneObject> shown = new();

    protected override void LateUpdate()
    {
        bool listed = control?.xmlldr?.moreGames1.Count > 0;
        foreach (var o in shown)
            if (!o.IsRemoved && o.ActiveSelf != listed) o.SetActive(listed);
    }
}

/// <summary>The more-games panel's looks: it grows in from its start pose, names its games, and lights the dot of
/// the page the row is scrolled to.</summary>
public sealed class MoreGamesLook : Script
{
    public const float OpenSeconds = 0.3f;
    public const float NameSize = 28;
    public MoreGameControl? control;
    public List<UIImage> dots = new();
    public UIScrollView? view;

    protected override void Update()
    {
        // From no size and half a turn to full size and upright, in real time (menus may be paused).
        float k = MathF.Min(1, Object.LocalScale.X + Time.UnscaledDeltaTime / OpenSeconds);
        Object.LocalScale = new Vector3(k, k, 1);
        Object.LocalRotation = Quaternion.Slerp(Object.LocalRotation, Quaternion.Identity, k);
        if (control?.xmlldr is { } loader)
            for (int i = 0; i < control.smallImgs.Count; i++)
            {
                // A slot shows only with a game of the list; its spinner only while its picture is on the way.
                var slot = control.smallImgs[i].Object.Parent;
                bool listed = i < loader.moreGames1.Count;
                if (slot != null && slot.ActiveSelf != listed) slot.SetActive(listed);
                if (!listed) continue;
                if (slot?.Find("Name")?.GetComponent<UIText>() is { } name)
                {
                    name.Text = PromoText.Name(loader.moreGames1[i].name);
                    name.FontSize = TextFit.Fit(name.Text, NameSize, name.Size.X);
                }
                if (loader.picturesDone.Contains(i) && i < control.loadObjs.Count && control.loadObjs[i].ActiveSelf) control.loadObjs[i].SetActive(false);
            }
        if (view == null || dots.Count == 0) return;
        int page = (int)MathF.Round(view.NormalizedPosition.X * (dots.Count - 1));
        for (int i = 0; i < dots.Count; i++) dots[i].Tint = i == page ? Color.FromHex("#e8413a") : Color.White.WithAlpha(0.6f);
    }
}
