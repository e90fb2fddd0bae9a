using System.Numerics;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Ads;
using Plateful.Game.Level;
using Plateful.Game.Scenes.Ads;
using Plateful.Game.Build;
using Plateful.PromoServer;
using Plateful.Tests.Level;

namespace Plateful.Tests.Ads;

/// <summary>The default ad network against the promotion server, in the real kitchen scenes, paced as the build
/// values given say; on game time, so each rule is held to its frame.</summary>
public abstract class HouseAdFixture : IDisposable
{
    protected readonly PromotionServer server = PromotionServer.Start();
    private protected readonly PromoWorld p;

    protected HouseAdFixture(string spacing, string pauses)
    {
        p = new PromoWorld(server, w => w.Create("Ads").AddComponent<GoogleAdMobController>(),
            build: PromoWorld.BuildAt(server.CatalogueUrl, (HouseAdNetwork.SpacingKey, spacing), (HouseAdNetwork.PausesKey, pauses)),
            onGameTime: true);
        GameScenes.Register(p.World.Scenes);
    }

    public void Dispose()
    {
        p.Dispose();
        server.Dispose();
        GC.SuppressFinalize(this);
    }

    protected World W => p.World;
    protected FullScreenAdOverlay? Overlay => W.FindComponent<FullScreenAdOverlay>();
    protected int Count(string line) => p.Host.LogLines.Count(l => l == line);

    protected void Ready(int interstitials = 1) =>
        Assert.True(p.RunUntil(() => Count("Interstitial ad loaded.") >= interstitials && Count("Banner ad loaded.") >= 1));

    protected void Level(int goal, int time)
    {
        LevelFixture.Career(W.Store, goal, time);
        W.Store.SetInt("FoodType", 1);
        W.Scenes.Load("Game-vx");
        Assert.True(p.RunUntil(() => Overlay != null));
    }

    protected Vector2 CentreOf(string name) => p.Host.Find(name).GetComponent<UIElement>()!.ScreenRect().Center;
}

/// <summary>Each moment an ad may show, unpaced.</summary>
public class HouseAdTests : HouseAdFixture
{
    public HouseAdTests() : base(spacing: "0", pauses: "0") { }

    [Fact]
    public void The_banner_keeps_a_strip_at_the_top_across_scenes_and_opens_its_game()
    {
        Ready();
        Assert.Equal(60f, W.ReservedTop);
        var strip = p.Host.Find("HouseAdBanner");
        Assert.Equal(new PixelRect(0, 0, 1280, 60), strip.GetComponent<UIImage>()!.ScreenRect());
        Assert.NotNull(strip.Find("Picture")!.GetComponent<UIImage>()!.Sprite);

        // The strip scales with the window height: 1080 / 720 is 1.5, so 60 pixels become 90, and
        // the width follows to 1920.
        W.ScreenSize = new Vector2(1920, 1080);
        p.Host.Step();
        Assert.Equal(90f, W.ReservedTop);
        Assert.Equal(1920f, strip.GetComponent<UIImage>()!.ScreenRect().W, 1);

        // The strip found earlier has to survive the scene change. The tap at y 40 falls inside
        // its 90 pixels and must open the game's page without removing the strip.
        W.Scenes.Load("Startup");
        p.Host.Step();
        p.Host.Tap(new Vector2(300, 40));
        Assert.False(strip.IsRemoved);
        Assert.StartsWith(server.Url("/store/"), W.Services.OpenedUrls.Single());
        Assert.Equal(1, Count("Banner ad opening."));

        W.Input.SetFocus(false);
        // Two steps pass in each state, so a count of 1 shows that the change is logged and not
        // the state on each frame.
        p.Host.Step(2);
        W.Input.SetFocus(true);
        p.Host.Step(2);
        Assert.Equal(1, Count("App State is Background"));
        Assert.Equal(1, Count("App State is Foreground"));
    }

    [Fact]
    public void An_interstitial_at_level_start_and_on_pause_holds_the_level_and_gives_it_back_exactly()
    {
        Ready();
        // A volume other than 1 tells restoring the earlier value apart from simply turning the
        // sound back to full.
        W.Audio.Volume = 0.7f;
        Level(goal: 100_000, time: 600);
        var overlay = Overlay!;
        Assert.Equal(0f, W.TimeScale);
        Assert.Equal(0f, W.Audio.Volume);
        double frozen = W.GameTime;
        p.Host.Tap(p.Host.ScreenPointOf(p.Host.Find("PauseBtn")));   // lands on the ad, not the level
        p.Host.Step(20);
        Assert.Equal(frozen, W.GameTime);
        Assert.Equal(Page.PLAY, W.FindComponent<PauseManager>()!.currentPage);
        Assert.NotNull(p.Host.Find("HouseAdOverlay").Find("Card/Picture")!.GetComponent<UIImage>()!.Sprite);

        p.Host.PressKey(Key.Escape);
        Assert.True(overlay.Object.IsRemoved);
        Assert.Equal(1f, W.TimeScale);
        Assert.Equal(0.7f, W.Audio.Volume);
        Assert.Equal(1, Count("Interstitial ad closed."));
        // Input capture is checked one step after closing, and the Resume tap further down waits a
        // step for the same reason.
        p.Host.Step();
        Assert.False(W.Input.Captured);

        p.RunFor(3.3);   // the next interstitial is asked for 3 s of game time after the show
        Assert.Equal(2, Count("Interstitial ad loaded."));
        p.Host.Tap(p.Host.ScreenPointOf(p.Host.Find("PauseBtn")));
        Assert.True(p.RunUntil(() => Overlay != null));
        Assert.Equal(0f, W.TimeScale);
        p.Host.Tap(CentreOf("Close"));
        Assert.Null(Overlay);
        var pause = W.FindComponent<PauseManager>()!;
        Assert.Equal(Page.PAUSE, pause.currentPage);   // the pause menu stays as it was under the ad
        // Closing gives back the state from before the ad, which here is the pause's own zero time
        // scale and silence. Always going back to 1 would set the level running behind the pause
        // menu.
        Assert.Equal(0f, W.TimeScale);
        Assert.Equal(0f, W.Audio.Volume);
        p.Host.Step();
        p.Host.Tap(p.Host.ScreenPointOf(p.Host.Find("Btn-Resume")));
        Assert.Equal(Page.PLAY, pause.currentPage);
        Assert.Equal(1f, W.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interstitial_follows_a_win_at_once_and_a_loss_2_s_later(bool win)
    {
        Ready();
        Level(goal: 100, time: 5);
        p.Host.PressKey(Key.Escape);
        // Loading the next interstitial uses up 3.3 s of the 5 s level, which leaves about 1.7 s
        // and explains the 4 s limit below.
        p.RunFor(3.3);
        Assert.Equal(2, Count("Interstitial ad loaded."));
        // 1000 is above the goal of 100, so the level is won. Without it the clock runs out and
        // the level is lost.
        if (win) MainGameController.totalMoneyMade = 1000;
        Assert.True(p.RunUntil(() => MainGameController.gameIsFinished, 4));
        double decided = W.GameTime;
        Assert.True(p.RunUntil(() => Overlay != null, 4));
        // Both moments are in game time, which moves in frames, so the delays of 0 and 2 s are
        // checked as narrow ranges.
        Assert.InRange(W.GameTime - decided, win ? 0 : 1.95, win ? 0.1 : 2.1);
        var shot = p.Host.Find("HouseAdOverlay");
        p.Host.Tap(shot.Find("Card/Get")!.GetComponent<UIElement>()!.ScreenRect().Center);
        Assert.Contains(W.Services.OpenedUrls, u => u.StartsWith(server.Url("/store/"), StringComparison.Ordinal));
        Assert.NotNull(Overlay);   // opening the game's page leaves the ad open
        p.Host.PressKey(Key.Escape);
        Assert.Equal(1f, W.TimeScale);
    }

    [Fact]
    public void Without_a_catalogue_there_is_no_fill_no_strip_and_no_overlay()
    {
        server.SetFault("*", Fault.Status(500));
        Assert.True(p.RunUntil(() => p.LoggedLike("Interstitial ad failed to load with error:") && p.LoggedLike("Banner ad failed to load with error:")));
        Assert.True(p.Logged("Banner ad failed to load with error: No fill: the catalogue cannot be fetched (HTTP 500 Internal Server Error)"));
        Assert.Equal(0f, W.ReservedTop);
        // Asking for an ad that never loaded may only write a log line. The check of Captured
        // makes sure that input is not held with no overlay to close.
        GoogleAdMobController.Instance!.ShowInterstitialAd();
        p.Host.Step(3);
        Assert.True(p.Logged("Interstitial ad is not ready yet."));
        Assert.Null(Overlay);
        Assert.False(W.Input.Captured);
    }
}

/// <summary>The house network's pacing as the build file sets it: here one full-window ad every 20 s of play at
/// most, and never on two pause presses in a row.</summary>
public class HouseAdPacingTests : HouseAdFixture
{
    public HouseAdPacingTests() : base(spacing: "20", pauses: "1") { }

    void PressPause() => p.Host.Tap(p.Host.ScreenPointOf(p.Host.Find("PauseBtn")));

    /// <summary>Play time passes: the level runs on, its clock far from its end.</summary>
    void Play(double seconds)
    {
        float frame = p.Host.FrameTime;
        p.Host.FrameTime = 0.25f;
        p.Host.Step((int)(seconds / 0.25));
        p.Host.FrameTime = frame;
    }

    /// <summary>A pause press, and whether an ad came of it (closed at once if it did, the pause menu left up).</summary>
    bool PauseShowsAnAd()
    {
        int before = Count("Interstitial ad is shown");
        PressPause();
        p.Host.Step(2);
        bool shown = Count("Interstitial ad is shown") > before;
        Assert.Equal(shown, Overlay != null);
        if (shown) p.Host.Tap(p.Host.Find("HouseAdOverlay").Find("Card/Close")!.GetRequired<UIElement>().ScreenRect().Center);
        p.Host.Step();
        p.Host.PressKey(Key.P);   // resumes
        p.RunFor(3.3);            // the next interstitial is asked for 3 s of game time after the show
        return shown;
    }

    [Fact]
    public void A_full_window_ad_comes_at_most_once_in_the_spacing_and_never_on_two_pause_presses_in_a_row()
    {
        Ready();
        Level(goal: 100_000, time: 6000);
        Assert.NotNull(Overlay);                 // the level's start: the first ad of the session
        p.Host.PressKey(Key.Escape);
        p.RunFor(3.3);

        Assert.False(PauseShowsAnAd());          // within 20 s of the last: "not ready"
        Assert.True(p.Logged("Interstitial ad is not ready yet."));
        Play(20);
        Assert.True(PauseShowsAnAd());           // the spacing has passed
        Play(20);
        Assert.False(PauseShowsAnAd());          // the spacing has passed, but the last pause press had an ad
        Assert.True(PauseShowsAnAd());           // and the press after one without an ad may have one again
        Assert.False(PauseShowsAnAd());          // ...within the spacing of that one: not
        Assert.Equal(Page.PLAY, W.FindComponent<PauseManager>()!.currentPage);
    }

    [Theory]
    [InlineData("20", 20.0)]
    [InlineData("soon", 180.0)]
    [InlineData("-5", 180.0)]
    [InlineData("", 180.0)]
    public void The_spacing_comes_from_the_build_file_and_a_bad_value_keeps_the_default(string value, double seconds)
    {
        var build = BuildSettings.Load("/no/such/file.json", _ => null).With(HouseAdNetwork.SpacingKey, value);
        Assert.Equal(seconds, HouseAdNetwork.ForBuild(W, build).FullScreenSpacingSeconds);
        Assert.Equal(value is "soon" or "-5", p.LoggedLike($"\"{HouseAdNetwork.SpacingKey}\" is \"{value}\", not a number"));
    }
}
