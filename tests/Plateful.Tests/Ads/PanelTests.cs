using System.Numerics;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Ads;
using Plateful.Game.Frontend;
using Plateful.Game.Scenes.Ads;
using Plateful.Game.Build;
using Plateful.PromoServer;

namespace Plateful.Tests.Ads;

/// <summary>The game's scenes from start-up on, with the build's catalogue address on a promotion server.</summary>
public abstract class FrontEndPromo : IDisposable
{
    protected readonly PromotionServer server = PromotionServer.Start();
    private protected readonly PromoWorld p;

    /// <param name="before">What the server does from the first request on (faults, say).</param>
    protected FrontEndPromo(Action<PromotionServer>? before = null)
    {
        before?.Invoke(server);
        p = new PromoWorld(server, _ => { });
        GameScenes.Register(p.World.Scenes);
        p.Host.LoadScene("Startup");
        p.Host.Step();
    }

    public void Dispose()
    {
        p.Dispose();
        server.Dispose();
        GC.SuppressFinalize(this);
    }

    protected World W => p.World;
}

/// <summary>The promotion panels as the front end's scenes hold them, against the promotion server.</summary>
public class PanelTests : FrontEndPromo
{
    public PanelTests()
    {
        p.Host.LoadScene("menu");
        p.Host.Step();
    }

    SceneObject Find(string name) => p.Host.Find(name);
    void Press(string name) => p.Host.Tap(Find(name).GetRequired<UIButton>().ScreenRect().Center);

    [Fact]
    public void The_more_games_panel_grows_in_fills_its_slots_and_opens_each_game()
    {
        var panel = Find("MoreGamesPanel");
        var control = panel.GetRequired<MoreGameControl>();
        // The slots fill while the panel is still closed, as the ActiveSelf check below confirms,
        // so loading does not depend on the player opening it.
        Assert.True(p.RunUntil(() => control.smallImgs.All(i => i.Sprite != null)));
        Assert.All(control.loadObjs, o => Assert.False(o.ActiveSelf));
        Assert.False(panel.ActiveSelf);

        Press("MoreGamesButton");
        Assert.True(panel.ActiveSelf);
        // The scale is read right after the tap, before the growth has got far. After 0.4 s it
        // must have ended at exactly one.
        Assert.True(panel.LocalScale.X < 0.2f);   // the start pose: no size, turned
        p.Host.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal("Donut Dash", control.smallImgs[0].Object.Parent!.Find("Name")!.GetRequired<UIText>().Text);
        Assert.Equal(0f, control.myScrollBar!.Value);

        Press("Right");
        p.Host.Step();
        Assert.True(control.isRightGroupVisible);
        Assert.Equal(1f, control.myScrollBar.Value, 3);
        Assert.Equal(Color.FromHex("#e8413a"), Find("Dot1").GetRequired<UIImage>().Tint);
        // Slot 3 can be tapped only after the scroll to the right-hand group, because the tap goes
        // to a screen position.
        p.Host.Tap(control.smallImgs[3].Object.Parent!.Find("Play")!.GetRequired<UIButton>().ScreenRect().Center);
        Assert.Equal(server.Url("/store/coffee-corner"), W.Services.OpenedUrls.Single());

        Press("MoreGamesClose");
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_big_ad_panel_holds_the_scene_change_shows_the_big_picture_opens_its_own_game_and_lets_it_go_on_when_closed()
    {
        // The banner's game and the big ad's game differ: each opens its own, whichever wrote "linkAd" last.
        server.PutText(SampleContent.CataloguePath, SampleContent.Catalogue(server.BaseUrl)
            .Replace("/store/grill-masters</link><show>", "/store/pizza-tower</link><show>"));
        p.RunFor(CatalogueFeed.ShareSeconds + 0.1);   // the menu's first download is no longer shared
        p.Host.LoadScene("menu");
        Assert.True(p.RunUntil(() => Find("BigAdLoader").GetRequired<AdsXMLLoader>().picture != null));
        // The banner's attempts write "linkAd" after the big ad's loader did, as its retries do every little while.
        W.Store.SetString("linkAd", server.Url("/store/grill-masters"));
        Press("CareerShopButton");
        Assert.True(p.Logged("showing load Panel 1"));
        var panel = Find("BigAdPanel");
        Assert.True(p.RunUntil(() => panel.ActiveSelf, 2));
        Assert.Equal("menu", W.Scenes.ActiveSceneName);
        Assert.True(Find("AdBG").ActiveSelf);
        Assert.False(Find("LoadBG").ActiveSelf);

        p.Host.Tap(Find("GameImage").GetRequired<UIButton>().ScreenRect().Center);
        Assert.Equal(server.Url("/store/pizza-tower"), W.Services.OpenedUrls.Single());
        Press("BigAdClose");
        p.Host.Step(2);
        Assert.Equal("Menu-vx", W.Scenes.ActiveSceneName);
    }

    /// <summary>Escape closes the panel on top, as its cross does, and asks nothing behind it; the next one asks.</summary>
    [Fact]
    public void Escape_closes_a_promotion_panel_before_anything_else()
    {
        bool Asked() => ExitPanel.Instance!.Object.GetChild(0) is { ActiveSelf: true } d && d.LocalPosition == Vector3.Zero;
        var more = Find("MoreGamesPanel");
        Assert.True(p.RunUntil(() => Find("MoreGamesButton").ActiveSelf));
        Press("MoreGamesButton");
        p.Host.StepSeconds(0.4f);
        p.Host.PressKey(Key.Escape);
        Assert.True(p.RunUntil(() => !more.ActiveSelf, 1));
        Assert.False(Asked());
        p.Host.PressKey(Key.Escape);
        Assert.True(Asked());
        p.Host.PressKey(Key.Escape);
        Assert.False(Asked());

        Assert.True(p.RunUntil(() => p.Logged("AD has loaded")));
        Press("CareerShopButton");
        var big = Find("BigAdPanel");
        Assert.True(p.RunUntil(() => big.ActiveSelf, 2));
        p.Host.PressKey(Key.Escape);
        Assert.False(Asked());
        Assert.True(p.RunUntil(() => W.Scenes.ActiveSceneName == "Menu-vx", 1));
    }

    [Fact]
    public void Banner_groups_show_only_in_their_scenes_and_go_away_offline()
    {
        var canvas = smartBannerCanvas.Instance!;
        // Finds a banner by child order alone: group g must be child g of the canvas, with its
        // panel as first child. Reordering the canvas would make these checks look at the wrong
        // banner.
        SceneObject Banner(int g) => canvas.Object.GetChild(g).GetChild(0);
        Assert.True(p.RunUntil(() => Banner(0).Find("SmallAd")!.GetRequired<UIImage>().Sprite != null));
        Assert.Equal(smartBannerCanvas.Shown, Banner(0).LocalPosition);
        Assert.Equal(smartBannerCanvas.Parked, Banner(1).LocalPosition);
        Assert.True(Banner(0).GetRequired<UIImage>().ScreenRect().Y < 720);
        Assert.True(Banner(1).GetRequired<UIImage>().ScreenRect().Y > 720);   // parked below the window

        // The menu shows group 0 and selection1 shows group 1, so this change of scene swaps the
        // two positions.
        p.Host.LoadScene("selection1");
        p.Host.Step();
        Assert.Equal(smartBannerCanvas.Parked, Banner(0).LocalPosition);
        Assert.Equal(smartBannerCanvas.Shown, Banner(1).LocalPosition);

        W.Services.Reachable = () => false;
        int before = p.Host.LogLines.Count(l => l == "Error. Check internet connection!");
        // The message comes once per step while offline, so five steps add exactly five lines to
        // those already logged.
        p.Host.Step(5);
        Assert.Equal(before + 5, p.Host.LogLines.Count(l => l == "Error. Check internet connection!"));
        Assert.Equal(smartBannerCanvas.Parked, Banner(1).LocalPosition);

        // The network comes back first, so that the banners are parked because of the scene and
        // not because of the lost connection.
        W.Services.Reachable = () => true;
        p.Host.LoadScene("Menu-vx");
        p.Host.Step();
        Assert.Equal(smartBannerCanvas.Parked, Banner(0).LocalPosition);
        Assert.Equal(smartBannerCanvas.Parked, Banner(1).LocalPosition);
    }

    [Fact]
    public void Exit_ads_fill_the_quit_question_and_the_consent_scene_stores_the_choice()
    {
        p.Host.PressKey(Key.Escape);
        // There is one flag for each of the three exit ads. Waiting for all of them makes sure
        // that ExitAd3 has its link before it is tapped.
        Assert.True(p.RunUntil(() => W.Store.GetInt("First2Z") == 1 && W.Store.GetInt("First2Z2") == 1 && W.Store.GetInt("First2Z3") == 1));
        Assert.True(Find("ExitAdsText").ActiveSelf);
        p.Host.Tap(Find("ExitAd3").GetRequired<UIButton>().ScreenRect().Center);
        Assert.Equal(server.Url("/store/coffee-corner"), W.Services.OpenedUrls.Single());
        Press("ExitNo");

        Press("AdChoices");
        p.Host.Step();
        Assert.Equal(AdScenes.ConsentScene, W.Scenes.ActiveSceneName);
        Press("ConsentNo");
        p.Host.Step();
        Assert.Equal(0, W.Store.GetInt("PersonalisedAds"));
        // A value of 0 alone could also stand for a missing key. HasKey proves that the refusal
        // was really stored.
        Assert.True(W.Store.HasKey("PersonalisedAds"));
        Assert.Equal("menu", W.Scenes.ActiveSceneName);
    }
}

/// <summary>Promotion frames with no picture yet (no catalogue, or the server not running) stay off the screen.</summary>
public class PromotionFrameTests : FrontEndPromo
{
    /// <summary>
    /// The fault goes through the base constructor because Startup already runs a step there. Set
    /// in this constructor's body, it would come too late for the first requests.
    /// </summary>
    public PromotionFrameTests() : base(s => s.SetFault("*", Fault.Status(500))) { }

    SceneObject Banner(int group) => p.Host.Find("BannerGroup" + group).Find("AdPanel")!;
    static readonly string[] ExitFrames = { "AdPanelpBigExit", "AdPanelpBigExit2", "AdPanelpBigExit3" };

    /// <summary>
    /// Layout runs first so that the draw list matches the current state. The pattern covers both
    /// UIImage and UIText, and the object comparison applies to either, so a frame does not count
    /// as drawn just because one of its children is.
    /// </summary>
    bool Drawn(SceneObject o)
    {
        W.Ui.Layout();
        foreach (var item in W.Ui.DrawList)
            if (item.Element.Object == o && item.Element is UIImage or UIText) return true;
        return false;
    }

    void Load(string scene)
    {
        p.Host.LoadScene(scene);
        p.Host.Step();
    }

    [Fact]
    public void A_frame_shows_only_around_its_picture_and_the_exit_ads_fit_in_the_window()
    {
        Load("menu");
        p.Host.PressKey(Key.Escape);
        p.RunFor(2.5);   // attempts fail and start again
        // Seeing the No button proves that the quit question is open, so the exit frames are
        // absent for want of pictures and not because their panel is closed.
        Assert.True(Drawn(p.Host.Find("ExitNo")));
        Assert.False(Drawn(Banner(0)));
        Assert.All(ExitFrames, f => Assert.False(Drawn(p.Host.Find(f))));
        Assert.False(Drawn(p.Host.Find("ExitAdsText")));
        p.Host.Tap(p.Host.Find("ExitNo").GetRequired<UIButton>().ScreenRect().Center);
        Load("selection1");
        Assert.False(Drawn(Banner(1)));

        server.ClearFaults();
        // The scene is not loaded again after the faults are lifted: the frame has to appear
        // through the banner's own retries.
        Assert.True(p.RunUntil(() => Drawn(Banner(1))));
        Load("MainScene");
        Assert.True(p.RunUntil(() => Drawn(Banner(0))));   // each banner's own attempts fetch its picture
        p.Host.PressKey(Key.Escape);
        Assert.True(p.RunUntil(() => ExitFrames.All(f => Drawn(p.Host.Find(f))) && Drawn(p.Host.Find("ExitAdsText"))));
        var window = new PixelRect(0, 0, 1280, 720);
        foreach (var f in ExitFrames.Append("ExitAdsText"))
        {
            var rect = p.Host.Find(f).GetRequired<UIElement>().ScreenRect();
            // Cutting a rectangle to the window leaves it unchanged only if it lies wholly inside.
            // One reaching from x 1200 to 1300 would be cut at 1280, compare unequal and fail.
            Assert.True(window.Intersect(rect) == rect, $"{f} at {rect} leaves the window");
        }
    }
}

/// <summary>With no catalogue yet, no promotion panel waits in front of the player; what arrives later shows then.</summary>
public class OfflinePromotionTests : FrontEndPromo
{
    public OfflinePromotionTests() : base(s => s.SetFault("*", Fault.Reset)) { }

    SceneObject Find(string name) => p.Host.Find(name);
    void Press(string name) => p.Host.Tap(Find(name).GetRequired<UIButton>().ScreenRect().Center);

    [Fact]
    public void Career_and_shop_opens_at_once_and_more_games_shows_once_the_catalogue_comes()
    {
        p.Host.LoadScene("menu");
        p.RunFor(1.5);
        Assert.False(Find("MoreGamesButton").ActiveSelf);   // nothing to list: no button for an empty panel

        Press("CareerShopButton");
        Assert.True(p.RunUntil(() => W.Scenes.ActiveSceneName == "Menu-vx", 2));
        Assert.DoesNotContain(p.Host.LogLines, l => l == "AD has loaded");
        Assert.DoesNotContain(W.Objects, o => o.Name == "BigAdPanel" && o.ActiveInHierarchy && !o.IsRemoved);

        // Back on the menu, the network returns: the promotion pictures' next attempt brings the catalogue, and
        // the more-games button and panel show its games, each card with its name and a Play that opens it.
        p.Host.LoadScene("menu");
        server.ClearFaults();
        W.Services.Reachable = () => false;
        p.Host.Step();
        W.Services.Reachable = () => true;
        var control = Find("MoreGamesPanel").GetRequired<MoreGameControl>();
        Assert.True(p.RunUntil(() => Find("MoreGamesButton").ActiveSelf && control.smallImgs.All(i => i.Sprite != null), 10));
        Press("MoreGamesButton");
        p.Host.StepSeconds(0.4f);
        Assert.All(control.loadObjs, o => Assert.False(o.ActiveSelf));
        Assert.Equal("Pizza Tower", control.smallImgs[1].Object.Parent!.Find("Name")!.GetRequired<UIText>().Text);
        p.Host.Tap(control.smallImgs[0].Object.Parent!.Find("Play")!.GetRequired<UIButton>().ScreenRect().Center);
        Assert.Equal(server.Url("/store/donut-dash"), W.Services.OpenedUrls.Single());

        // The big ad's picture has come too: the next scene change shows it.
        Assert.True(p.RunUntil(() => p.Logged("AD has loaded"), 5));
        Press("MoreGamesClose");
        Press("CareerShopButton");
        Assert.True(p.RunUntil(() => Find("BigAdPanel").ActiveSelf, 2));
        Assert.Equal("menu", W.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Cards_show_only_for_listed_games_and_a_picture_that_fails_stops_its_spinner()
    {
        // The catalogue first: a retry of the start-up's loader may come the moment the faults are gone.
        server.PutText(SampleContent.CataloguePath, $"""
            <data>
              <game><name>One</name><img>{server.Url("/faults/not-an-image.png")}</img><link>https://store.example/one</link></game>
              <game><name>Two &amp; more</name><img>{server.Url(SampleContent.PicturePath(SampleContent.Games[1], "poster"))}</img><link>https://store.example/two</link></game>
            </data>
            """);
        server.ClearFaults();
        p.Host.LoadScene("menu");
        var control = Find("MoreGamesPanel").GetRequired<MoreGameControl>();
        Assert.True(p.RunUntil(() => control.smallImgs[1].Sprite != null && Find("MoreGamesButton").ActiveSelf));
        Press("MoreGamesButton");
        p.Host.StepSeconds(0.4f);
        var slots = control.smallImgs.Select(i => i.Object.Parent!).ToList();
        Assert.Equal(new[] { true, true, false, false }, slots.Select(o => o.ActiveSelf));
        Assert.False(control.loadObjs[0].ActiveSelf);   // the picture failed: a card with its name, no endless spinner
        Assert.Null(control.smallImgs[0].Sprite);
        Assert.Equal("Two & more", slots[1].Find("Name")!.GetRequired<UIText>().Text);
        // Kept at the size its place shows it at, not the 640x360 it was sent at.
        Assert.True(control.smallImgs[1].Sprite!.Width <= PromoPictures.Box(control.smallImgs[1]).Width);
    }
}

/// <summary>The panel switches' edge cases.</summary>
public class PanelHandlerTests
{
    [Fact]
    public void Panels_are_chosen_by_exact_name_open_once_in_their_start_pose_and_move_back_when_hidden()
    {
        using var host = new HeadlessHost(s => s.Register("x", w => { }));
        host.LoadScene("x");
        var w = host.World;
        var handler = w.Create("Handler").AddComponent<PanelHandler>();
        var panel = w.Create("Panel");
        w.Create("First", panel);
        panel.SetActive(false);
        handler.moregamePanel = panel;
        handler.learnMorePanel = panel;

        Assert.Same(panel, handler.ChoosePanel("Moregame"));
        Assert.Null(handler.ChoosePanel("moregame"));
        Assert.Same(panel, handler.ChoosePanel("Learn"));
        // PanelControl does not know the name Learn, although PanelHandler does. It is created
        // here without a world, so choosing a panel needs nothing from a scene.
        Assert.Null(new PanelControl { moregamePanel = panel }.ChoosePanel("Learn"));

        handler.ShowObj(panel);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        // Full size is set by hand in place of the growth, so that a second reset to zero would
        // show.
        panel.LocalScale = Vector3.One;
        handler.ShowObj(panel);                  // already open: no reset to zero size
        Assert.Equal(Vector3.One, panel.LocalScale);

        // An unknown name is ignored and leaves panelChild null, while a known one sets it to the
        // panel's first child.
        handler.HidePanel("Nothing");
        Assert.Null(handler.panelChild);
        handler.HidePanel("Moregame");
        Assert.Equal("First", handler.panelChild!.Name);

        // The panel is moved off the origin first, otherwise its return there could not be seen.
        panel.Position = new Vector3(3, 4, 0);
        handler.HideMeMove(panel);               // no position recorded: back to the origin
        Assert.Equal(Vector3.Zero, panel.Position);
        Assert.False(panel.ActiveSelf);
    }
}
