/*
 * Drives the pause manager through taps and keys and checks time scale, sound, page, ads and scene
 * changes. PauseScene adds the manager and nine buttons to the bare level, loads it and gives
 * tests a way to tap a button by name. A restart rebuilds the scene, so the manager and the
 * buttons are looked up afresh after each load, and comparing manager objects tells a reloaded
 * level from one that stayed. The last test uses the full kitchen instead, to see that customers
 * and clock stand still while paused.
 */
using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.Level;
using Plateful.Tests.Kitchen;

namespace Plateful.Tests.Level;

/// <summary>A bare level with the pause manager, a pause panel without a collider, and every button laid out apart.</summary>
sealed class PauseScene : IDisposable
{
    /// <summary>
    /// The last two are decoys: a lower-case twin of the pause button and a name without a role.
    /// Both must be ignored.
    /// </summary>
    public static readonly string[] Names =
        { "PauseBtn", "Btn-Resume", "Btn-Restart", "Btn-Menu", "End-Restart", "End-Menu", "End-Next", "pausebtn", "Other" };

    public PauseScene(Action<SettingsFile>? keys = null, bool withPlane = true, bool withAds = true)
    {
        Host = LevelFixture.Host(keys, extra: w =>
        {
            // Build runs again on a restart, so the dictionary is replaced and Tap aims at the
            // buttons of the current scene, not at those of the one before.
            Buttons = new Dictionary<string, SceneObject>();
            for (int i = 0; i < Names.Length; i++)
            {
                var b = w.Create(Names[i]);
                // Five buttons to a row, three units apart. PauseBtn (0) lies at (-6, 3),
                // End-Restart (4) at (6, 3), and End-Next (6) at (-3, -3) because 6 % 5 is 1.
                b.Position = new Vector3(-6f + 3f * (i % 5), i < 5 ? 3f : -3f, 0);
                b.AddComponent<BoxCollider>();
                Buttons[Names[i]] = b;
            }
            Plane = withPlane ? w.Create("PausePlane") : null;
            w.Create("PauseManager").AddComponent<PauseManager>(p => p.pausePlane = Plane);
        });
        // The menu buttons lead here, so it has to exist. The kitchens' level selections are not
        // registered, and tests rely on those loads being refused.
        Host.World.Scenes.Register("selection1", w => w.Create("KitchenSelection"));
        Host.LoadScene(LevelFixture.Scene);
        Ads = new SceneObject("Ads").AddComponent<GoogleAdMobController>();
        // Assigned after the load, so an ad requested at level start is not counted on this
        // controller and tests begin at 0. Null clears the static instance for the tests without
        // ads.
        GoogleAdMobController.Instance = withAds ? Ads : null;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Dictionary<string, SceneObject> Buttons { get; private set; } = new();
    public SceneObject? Plane { get; private set; }
    public GoogleAdMobController Ads { get; }
    /// <summary>
    /// Searched on each read, because a restart creates a new manager. In a scene without one, such
    /// as selection1, this yields null.
    /// </summary>
    public PauseManager Manager => World.FindComponent<PauseManager>()!;
    public string ActiveScene => World.Scenes.ActiveSceneName;

    public void Tap(string button) => Host.Tap(Host.ScreenPointOf(Buttons[button]));

    public int Count(string line) => Host.LogLines.Count(l => l == line);

    public void Dispose() => Host.Dispose();
}

/// <summary>Pausing and resuming, and the pause and end-of-level buttons.</summary>
public class PauseTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]     // no pause panel: time and sound stop all the same
    [InlineData(true, false)]     // no ad controller: no ad, the pause happens anyway
    public void The_pause_button_pauses_and_resumes_and_asks_for_an_ad_only_when_pausing(bool withPlane, bool withAds)
    {
        using var s = new PauseScene(withPlane: withPlane, withAds: withAds);
        // A scale other than 1 shows that resuming restores the value saved when pausing and does
        // not simply set 1.
        s.World.TimeScale = 0.5f;

        s.Tap("PauseBtn");
        Assert.Equal(Page.PAUSE, s.Manager.currentPage);
        Assert.Equal(0f, s.World.TimeScale);
        Assert.Equal(0f, s.World.Audio.Volume);
        if (withPlane) Assert.True(s.Plane!.ActiveSelf);
        Assert.Equal(1, s.Count("Game in Paused..."));
        Assert.Equal(withAds ? 1 : 0, s.Ads.interstitialRequests);
        // The pause is logged before the ad is asked for, so the order of the two lines shows that
        // pausing does not wait for the ad.
        if (withAds)
            Assert.True(s.Host.LogLines.ToList().IndexOf("Game in Paused...") < s.Host.LogLines.ToList().IndexOf("Interstitial ad is not ready yet."));

        s.Tap("PauseBtn");
        Assert.Equal(Page.PLAY, s.Manager.currentPage);
        Assert.Equal(0.5f, s.World.TimeScale);
        Assert.Equal(1f, s.World.Audio.Volume);
        if (withPlane) Assert.False(s.Plane!.ActiveSelf);
        Assert.Equal(1, s.Count("Unpause"));
        Assert.Equal(withAds ? 1 : 0, s.Ads.interstitialRequests);
    }

    [Fact]
    public void The_resume_button_and_the_P_key_toggle_without_an_ad()
    {
        using var s = new PauseScene();
        Assert.Equal(1f, s.World.TimeScale);
        Assert.False(s.Plane!.ActiveSelf);   // hidden when the level starts

        // The button is a toggle despite its name: the first tap pauses a running level, the
        // second resumes it.
        s.Tap("Btn-Resume");
        Assert.Equal(Page.PAUSE, s.Manager.currentPage);
        s.Tap("Btn-Resume");
        Assert.Equal(Page.PLAY, s.Manager.currentPage);

        s.Host.PressKey(Key.P);
        Assert.Equal(Page.PAUSE, s.Manager.currentPage);
        Assert.Equal(0f, s.World.TimeScale);
        s.Host.PressKey(Key.P);
        Assert.Equal(Page.PLAY, s.Manager.currentPage);
        Assert.Equal(1f, s.World.TimeScale);
        Assert.Equal(0, s.Ads.interstitialRequests);
        Assert.Equal(2, s.Count("Game in Paused..."));
        Assert.Equal(2, s.Count("Unpause"));
    }

    [Fact]
    public void R_restarts_the_level()
    {
        using var s = new PauseScene();
        var before = s.Manager;
        s.Host.StepSeconds(3);
        // The total is static and would carry over, so the restarted level has to set it back to
        // 0.
        MainGameController.totalMoneyMade = 70;
        s.Host.PressKey(Key.R);
        Assert.NotSame(before, s.Manager);
        Assert.Equal(LevelFixture.Scene, s.ActiveScene);
        Assert.Equal(0, MainGameController.totalMoneyMade);
        Assert.Equal(0f, Time.TimeSinceSceneLoad, 0.05f);
    }

    [Fact]
    public void Leaving_a_paused_level_by_key_or_end_button_brings_time_and_sound_back()
    {
        // A goal of 100 in one second is lost without any action, which brings up the end of the
        // level quickly.
        using var s = new PauseScene(k => LevelFixture.Career(k, goal: 100, time: 1));
        s.Host.PressKey(Key.P);
        // Keys are read although the time scale is 0. The level that loads starts with time and
        // sound running, not with the paused values.
        s.Host.PressKey(Key.R);
        Assert.Equal(LevelFixture.Scene, s.ActiveScene);
        Assert.Equal(1f, s.World.TimeScale);
        Assert.Equal(1f, s.World.Audio.Volume);

        // P still pauses after the level is over; the end panel's menu button then leaves for the kitchen selection.
        Assert.True(s.Host.StepUntil(() => MainGameController.gameIsFinished, 3));
        s.Host.PressKey(Key.P);
        Assert.Equal(Page.PAUSE, s.Manager.currentPage);
        s.Tap("End-Next");     // the burger level selection is not in this build: refused, still paused
        Assert.Equal(Page.PAUSE, s.Manager.currentPage);
        Assert.Equal(0f, s.World.TimeScale);
        s.Tap("End-Menu");
        Assert.Equal("selection1", s.ActiveScene);
        Assert.Equal(1f, s.World.TimeScale);
        Assert.Equal(1f, s.World.Audio.Volume);
    }

    [Theory]
    [InlineData("End-Restart", null, LevelFixture.Scene, null)]
    [InlineData("End-Menu", null, "selection1", null)]
    [InlineData("End-Next", 2, null, "selectionPizza")]
    [InlineData("End-Next", null, null, "selectionBurger")]
    [InlineData("End-Next", 4, null, "selectionFryFood")]
    [InlineData("End-Next", 9, null, null)]
    public void After_the_level_ends_the_pause_button_is_dead_and_the_end_buttons_work(string button, int? food, string? loads, string? asksFor)
    {
        using var s = new PauseScene(k =>
        {
            LevelFixture.Career(k, goal: 100, time: 1);
            if (food != null) k.SetInt("FoodType", food.Value);
        });
        Assert.True(s.Host.StepUntil(() => MainGameController.gameIsFinished, 3));
        Assert.Contains("Time is up! You have failed :(", s.Host.LogLines);

        // Taken as a baseline, because the level itself may already have asked for ads. Only a
        // request caused by the tap would change it.
        int ads = s.Ads.interstitialRequests;
        s.Tap("PauseBtn");
        Assert.Equal(Page.PLAY, s.Manager.currentPage);
        Assert.Equal(1f, s.World.TimeScale);
        Assert.Equal(0, s.Count("Game in Paused..."));
        Assert.Equal(ads, s.Ads.interstitialRequests);

        var manager = s.Manager;
        s.Tap(button);
        if (loads != null)
        {
            Assert.Equal(loads, s.ActiveScene);
            // After a restart the scene name is the same as before, so a new manager and a cleared
            // finished flag are the proof that it was loaded again.
            if (loads == LevelFixture.Scene)
            {
                Assert.NotSame(manager, s.Manager);
                Assert.False(MainGameController.gameIsFinished);
            }
            return;
        }
        // The kitchen's level selection is not part of this build yet: the load is refused and the level stays up.
        Assert.Equal(LevelFixture.Scene, s.ActiveScene);
        Assert.Same(manager, s.Manager);
        // The stored kitchen picks the scene: no key means burger, 2 pizza, 4 fry food. Code 9
        // belongs to none, so no load is even tried and no line starting with "Scene" appears.
        if (asksFor != null)
            Assert.Contains($"Scene \"{asksFor}\" does not exist; staying in \"{LevelFixture.Scene}\"", s.Host.LogLines);
        else
            Assert.DoesNotContain(s.Host.LogLines, l => l.StartsWith("Scene \"", StringComparison.Ordinal));
        // A refused load must leave the level alive: after ten more frames the P key still pauses
        // it.
        s.Host.Step(10);
        s.Host.PressKey(Key.P);
        Assert.Equal(Page.PAUSE, s.Manager.currentPage);
    }

    [Theory]
    [InlineData("Btn-Menu", "selection1")]
    [InlineData("Btn-Restart", LevelFixture.Scene)]
    public void The_pause_panel_buttons_resume_before_leaving(string button, string scene)
    {
        using var s = new PauseScene();
        s.Host.Step(5);
        // With 0.5 the two exits can be told apart: the menu button leaves the saved 0.5 in force,
        // while the restarted level runs at 1.
        s.World.TimeScale = 0.5f;
        s.Tap("PauseBtn");
        Assert.Equal(0f, s.World.Audio.Volume);

        s.Tap(button);
        Assert.Equal(scene, s.ActiveScene);
        // The Unpause line shows that the manager resumed first and that sound did not come back
        // merely through the scene change.
        Assert.Equal(1, s.Count("Unpause"));
        Assert.Equal(1f, s.World.Audio.Volume);
        // The kitchen selection has no pause manager: the restored time scale is the one saved when pausing.
        Assert.Equal(scene == "selection1" ? 0.5f : 1f, s.World.TimeScale);
    }

    [Fact]
    public void Other_names_empty_space_and_held_touches_are_ignored()
    {
        using var s = new PauseScene();
        s.Tap("Other");
        // Button names are matched with case, so the lower-case twin does nothing.
        s.Tap("pausebtn");
        s.Host.Tap(new Vector2(5, 5));
        // Five frames with the pointer held down must not pause; the page changes only when it is
        // let go.
        s.Host.PointerDown(s.Host.ScreenPointOf(s.Buttons["PauseBtn"]));
        s.Host.Step(5);
        Assert.Equal(Page.PLAY, s.Manager.currentPage);
        Assert.Equal(1f, s.World.TimeScale);
        s.Host.PointerUp();   // the release is what counts
        Assert.Equal(Page.PAUSE, s.Manager.currentPage);
    }

    /// <summary>A button takes a release only from a press that began on it: an ingredient dragged and let go over
    /// the pause button, or over the end panel that came up mid-drag, does nothing.</summary>
    [Theory]
    [InlineData("Other", "PauseBtn", false)]
    [InlineData(null, "PauseBtn", false)]
    [InlineData("Btn-Resume", "Btn-Restart", true)]
    [InlineData("Other", "Btn-Menu", true)]
    [InlineData("Other", "End-Menu", true)]
    public void A_release_over_a_button_counts_only_when_the_press_began_on_it(string? pressOn, string releaseOn, bool paused)
    {
        using var s = new PauseScene();
        s.Host.Step(5);
        // The panel and end buttons are tried on a paused level, the pause button on a running
        // one, where a wrongly taken release would be visible.
        if (paused) s.Tap("PauseBtn");
        var manager = s.Manager;
        var page = manager.currentPage;

        var from = pressOn == null ? new Vector2(5, 5) : s.Host.ScreenPointOf(s.Buttons[pressOn]);
        s.Host.PointerDown(from);
        s.Host.PointerMove(s.Host.ScreenPointOf(s.Buttons[releaseOn]));
        s.Host.PointerUp();
        s.Host.Step(2);

        // Each check rules out one effect: a new manager would mean a restart, another scene name
        // the menu, and another page a pause or resume.
        Assert.Same(manager, s.Manager);
        Assert.Equal(LevelFixture.Scene, s.ActiveScene);
        Assert.Equal(page, manager.currentPage);
    }

    [Fact]
    public void While_paused_the_kitchen_stands_still_but_touches_are_handled()
    {
        using var p = new KitchenPlayer("Game-vx");
        CustomerController? c = null;
        // The condition also stores the first customer it sees, so c is set once the wait
        // succeeds.
        Assert.True(p.Host.StepUntil(() => (c = p.Customers.FirstOrDefault()) != null, 5));
        p.Host.StepSeconds(1);
        p.Host.PressKey(Key.P);
        Assert.True(p.Host.Logged("Game in Paused..."));
        // One second after it was first seen the customer is still walking, so a position that
        // holds means that the pause stopped it. A seated customer would prove nothing.
        var at = c!.Object.Position;
        double gameTime = p.World.GameTime;
        string clock = p.Host.Find("TimeText").GetRequired<TextMesh>().Text;
        int customers = p.Customers.Count();

        p.Host.StepSeconds(20);
        Assert.Equal(at, c.Object.Position);
        Assert.Equal(gameTime, p.World.GameTime);
        Assert.Equal(clock, p.Host.Find("TimeText").GetRequired<TextMesh>().Text);
        Assert.Equal(customers, p.Customers.Count());
        // Patience is still full after twenty seconds of frames, so waiting does not run down
        // during a pause.
        Assert.Equal(c.customerPatience, c.currentCustomerPatience);

        p.Host.Tap(p.Host.Find("Btn-Resume"));
        Assert.True(p.Host.Logged("Unpause"));
        Assert.False(p.Host.Find("PausePanel").ActiveSelf);
        p.Host.StepSeconds(1);
        Assert.NotEqual(at.X, c.Object.Position.X);
        // One second of steps plus about one frame for the tap gives 1.02. The twenty paused
        // seconds add nothing.
        Assert.Equal(gameTime + 1.02, p.World.GameTime, 0.05);
    }
}
