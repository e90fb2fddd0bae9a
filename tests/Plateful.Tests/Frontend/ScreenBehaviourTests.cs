/*
 * Drives the shared screen behaviours frame by frame and checks scale, position, scene name,
 * sounds and log after each step. Tests of one component build a tiny world through Fixture.Host
 * or BackScene; those about dialogs, Escape and levels run the real scenes through Screens. The
 * exit panel outlives scene loads, so tests that need it open "menu" first and then move on to the
 * scene they are about. A frame lasts 0.02 s, which the frame counts below rely on.
 */
using System.Numerics;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Level;
using Plateful.Tests.Engine;

namespace Plateful.Tests.Frontend;

/// <summary>The behaviours every screen shares: the press animation and its input gate, the back button and key,
/// the exit panel, the pulse, the scrolling texture and the sound player.</summary>
public sealed class ScreenBehaviourTests
{
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 3f, -1f)]
    public void The_press_animation_swells_x_and_y_by_a_tenth_and_returns_to_rest(float x, float y, float z)
    {
        using var host = Fixture.Host();
        var b = Fixture.Box(host.World, "B", Vector3.Zero);
        b.LocalScale = new Vector3(x, y, z);
        var runner = host.World.Create("Runner").AddComponent<RoutineHost>();
        bool? gate = null;
        var r = runner.Run(ScreenInput.PressAnimation(b, 9f, on => gate = on));
        // The gate is shut as soon as the routine is run, before any frame has passed.
        Assert.False(gate);
        float peak = 0;
        int frames = 0;
        // Dividing by x turns the peak into a ratio, 2.2 / 2 = 1.1 in the second row. The limit of
        // 100 frames makes a routine that doesn't end fail the test instead of hanging it.
        while (!r.Done && frames < 100) { host.Step(); frames++; peak = MathF.Max(peak, b.LocalScale.X / x); }
        Assert.True(gate);
        Assert.Equal(1.1f, peak, 4);
        Assert.Equal(new Vector3(x, y, z), b.LocalScale);
        // Each half advances 9 x 0.02 a frame: six frames up, six down.
        Assert.InRange(frames, 11, 13);
    }

    [Fact]
    public void A_screen_ignores_touches_while_its_press_animation_runs_and_takes_them_again_before_its_wait_ends()
    {
        using var s = new Screens("Menu-vx");
        var menu = s.Script<MenuController>();
        s.Touch("Button-03");
        Assert.False(menu.canTap);
        Assert.Single(s.Played, "click");

        // The gate is shut, so this touch adds no second click.
        s.Touch("Button-04");
        Assert.Single(s.Played, "click");

        Assert.True(s.Host.StepUntil(() => menu.canTap, 0.5f));
        Assert.Equal(1f, s.Find("Button-03").LocalScale.X, 4);
        // The gate is open again but the scene hasn't changed: the first touch's load is still
        // waiting, which lets a second touch in.
        Assert.Equal("Menu-vx", s.Scene);
        s.Touch("Button-04");
        Assert.False(menu.canTap);
        Assert.Equal(2, s.Played.Count(p => p == "click"));

        // The first touch's wait ends first and its scene wins.
        Assert.True(s.StepUntilScene("Shop-vx", 1.5f));
    }

    /// <summary>
    /// A bare scene with a back button on the left, another box on the right and the script on an
    /// object of its own. Until the script goes back, the active scene is called "empty".
    /// </summary>
    sealed class BackScene : IDisposable
    {
        public BackScene()
        {
            Host = Fixture.Host(w =>
            {
                Fixture.Box(w, "BackButton", new Vector3(-3, 0, 0));
                Fixture.Box(w, "Other", new Vector3(3, 0, 0));
                var o = w.Create("Back");
                o.AddComponent<SoundPlayer>();
                o.AddComponent<BackButton>(b => { b.backTo = "previous"; b.menuClickSfx = new SoundClip("tick", new float[200]); });
            });
            // The target must be registered under the name in backTo, or going back would have
            // nothing to load.
            Host.World.Scenes.Register("previous", w => w.Create("Previous"));
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public string Scene => Host.World.Scenes.ActiveSceneName;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_back_button_goes_back_a_little_after_the_finger_goes_down_on_it()
    {
        using var s = new BackScene();
        var back = s.Host.Find("BackButton");
        s.Host.PointerDown(s.Host.ScreenPointOf(back));
        // The button grows and its sound plays on the press itself. The finger is not lifted in
        // this test, so going back doesn't depend on the release.
        Assert.Equal(new Vector3(1.25f, 1, 1.25f), back.LocalScale);
        Assert.Equal(new[] { "tick" }, s.Host.World.Audio.RecentlyPlayed);
        // Pins the delay between two frame counts: still here after six steps, gone after eight.
        s.Host.Step(6);
        Assert.Equal("empty", s.Scene);
        s.Host.Step(2);
        Assert.Equal("previous", s.Scene);
    }

    [Fact]
    public void The_back_button_ignores_other_objects_and_goes_back_on_the_back_key()
    {
        using var s = new BackScene();
        s.Host.Tap(s.Host.Find("Other"));
        // Twenty frames are well beyond the eight in which a press on the real button goes back.
        s.Host.Step(20);
        Assert.Equal("empty", s.Scene);
        Assert.Empty(s.Host.World.Audio.RecentlyPlayed);

        // The key has no such delay: the scene has changed by the time PressKey returns.
        s.Host.PressKey(Key.Escape);
        Assert.Equal("previous", s.Scene);
    }

    /// <summary>
    /// The quarter is added away from zero, so a mirrored z of -1 becomes -1.25 and stays mirrored.
    /// A z of 0 counts as positive and becomes 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, -1f, 1.25f, 1f, -1.25f)]
    [InlineData(2f, 3f, 0f, 2.25f, 3f, 0.25f)]
    public void Making_the_back_button_bigger_widens_x_and_deepens_z_away_from_zero(float x, float y, float z, float ex, float ey, float ez)
    {
        var o = new SceneObject("BackButton") { LocalScale = new Vector3(x, y, z) };
        BackButton.makeButtonBigger(o);
        Assert.Equal(new Vector3(ex, ey, ez), o.LocalScale);
    }

    [Fact]
    public void The_quit_question_is_asked_on_the_main_menu_only_survives_loads_and_later_copies_remove_themselves()
    {
        using var s = new Screens("menu");
        var panel = ExitPanel.Instance!;
        // The panel object itself stays; its first child is the part that is shown and moved.
        var dialog = panel.Object.GetChild(0);
        Assert.False(dialog.ActiveSelf);
        s.Host.PressKey(Key.Escape);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(Vector3.Zero, dialog.LocalPosition);
        // Its words say what Quit does.
        Assert.Equal("Quit Plateful?", s.Find("ExitQuestion").GetRequired<UIText>().Text);
        Assert.Equal("Quit", s.Find("ExitYesLabel").GetRequired<UIText>().Text);
        // The second Escape closes the question, as Stay does.
        s.Host.PressKey(Key.Escape);
        // Once shown, the dialog stays active and is only moved to Away. From here on its
        // position, not ActiveSelf, tells whether it is open.
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(ExitPanel.Away, dialog.LocalPosition);
        Assert.Equal("menu", s.Scene);

        // Stay takes the press over the Play button under it.
        s.Host.PressKey(Key.Escape);
        var stay = s.CentreOf(s.Find("ExitNo").GetRequired<UIButton>());
        // Makes sure the two buttons really overlap; otherwise the press on Stay would prove
        // nothing about Play.
        Assert.True(s.Find("PlayButton").GetRequired<UIButton>().Contains(stay));
        s.Press("ExitNo");
        Assert.Equal("menu", s.Scene);
        Assert.Equal(ExitPanel.Away, dialog.LocalPosition);
        // The left edge lies beyond the screen's right edge, so no part of the board is visible.
        Assert.True(s.Find("ExitBoard").GetRequired<UIImage>().ScreenRect().X > s.World.ScreenSize.X, "the dismissed panel is still in view");

        s.Press("PlayButton");
        Assert.Equal("selection1", s.Scene);
        s.Press("Kitchen-selectionPizza");
        Assert.Equal("selectionPizza", s.Scene);
        // Two scene loads later it is still the same panel, not a new one.
        Assert.Same(panel, ExitPanel.Instance);
        Assert.False(panel.Object.IsRemoved);

        // Elsewhere one Escape goes back one screen and asks nothing.
        s.Host.PressKey(Key.Escape);
        Assert.Equal("selection1", s.Scene);
        Assert.Equal(ExitPanel.Away, dialog.LocalPosition);
        s.Host.PressKey(Key.Escape);
        Assert.Equal("MainScene", s.Scene);
        Assert.Equal(ExitPanel.Away, dialog.LocalPosition);
        // Gives a second panel made by the main menu a frame to remove itself. The count below
        // skips objects already marked as removed, which may still be listed.
        s.Host.Step();
        Assert.Same(panel, ExitPanel.Instance);
        Assert.Single(s.World.Objects, o => o.Name == "ExitPanel" && !o.IsRemoved);
        // The surviving panel must still answer Escape on the reloaded menu.
        s.Host.PressKey(Key.Escape);
        Assert.Equal(Vector3.Zero, dialog.LocalPosition);
    }

    /// <summary>The release that presses Stay moves the panel out of view before the 3D screen looks at it: the
    /// screen must still not take that release for a touch of whatever lies behind the button.</summary>
    [Theory]
    [InlineData("Shop-vx")]
    [InlineData("BuyCoinPack-vx")]
    [InlineData("LevelSelection-vx")]
    public void Closing_a_dialog_touches_nothing_of_the_3d_screen_behind_its_button(string scene)
    {
        // The menu creates the exit panel, so it comes first. The 1000 coins make a stray purchase
        // possible, and it would show in the balance.
        using var s = new Screens("menu", st => st.SetInt("PlayerMoney", 1000));
        s.Open(scene);
        // Something of the screen lies behind the button, so a touch through it would do something.
        ExitPanel.Instance!.Ask();
        var stay = s.CentreOf(s.Find("ExitNo").GetRequired<UIButton>());
        var behind = Camera.Main!.ScreenPointToRay(stay);
        Assert.True(Physics.Raycast(behind, out var hit), $"nothing of {scene} behind the button");

        s.Press("ExitNo");
        // Two seconds let a load or purchase set off by a stray touch come through before the
        // checks.
        s.Host.StepSeconds(2);

        Assert.Equal(scene, s.Scene);
        Assert.Equal(1000, s.Store.GetInt("PlayerMoney"));
        // Looks for a whole log line equal to the object's name, not for the name within a line.
        Assert.DoesNotContain(hit.Object.Name, s.Host.LogLines);
        Assert.DoesNotContain(s.Played, c => c == "click" || c == "cash");
    }

    /// <summary>Escape closes what is on top, else goes back one screen; only the main menu asks to quit. In a
    /// level the pause panel is what it opens and closes; once the level is over it goes back to the level's list.</summary>
    [Theory]
    [InlineData("selection1", "MainScene")]
    [InlineData("selectionGrill", "selection1")]
    [InlineData("Menu-vx", "menu")]
    [InlineData("Shop-vx", "Menu-vx")]
    [InlineData("BuyCoinPack-vx", "Menu-vx")]
    [InlineData("LevelSelection-vx", "Menu-vx")]
    public void Escape_goes_back_one_screen_without_asking_to_quit(string scene, string back)
    {
        // Going through the menu first puts the exit panel in place, so a wrongly asked quit
        // question would be seen.
        using var s = new Screens("menu");
        s.Open(scene);
        s.Host.PressKey(Key.Escape);
        Assert.Equal(back, s.Scene);
        s.Host.Step();
        Assert.False(Dialogs.Up(s.World));
    }

    [Fact]
    public void Escape_in_a_level_opens_and_closes_the_pause_panel_and_after_the_end_goes_back_to_the_levels()
    {
        using var s = new Screens("menu", st =>
        {
            // These keys must be stored before the level opens. A time of 2 ends it within the 4
            // seconds waited below, and levelFrom names the list that Escape returns to.
            st.SetString("gameMode", "CAREER");
            st.SetInt("careerGoalBallance", 100);
            st.SetInt("careerAvailableTime", 2);
            st.SetInt("FoodType", 2);
            st.SetString("levelFrom", "selectionPizza");
        });
        s.Open("Game-vxPizza");
        var level = s.Script<PauseManager>();
        s.Host.PressKey(Key.Escape);
        Assert.Equal(Page.PAUSE, level.currentPage);
        // Pausing stops the world's time; closing the panel must set it back to 1.
        Assert.Equal(0f, s.World.TimeScale);
        Assert.True(s.Find("PausePanel").ActiveSelf);
        s.Host.PressKey(Key.Escape);
        Assert.Equal(Page.PLAY, level.currentPage);
        Assert.Equal(1f, s.World.TimeScale);
        Assert.False(Dialogs.Up(s.World));

        Assert.True(s.Host.StepUntil(() => MainGameController.gameIsFinished, 4));
        s.Host.StepSeconds(3);
        s.Host.PressKey(Key.Escape);
        Assert.Equal("selectionPizza", s.Scene);
    }

    /// <summary>A dialog up over a level holds it: the pause button, P, R and a drag from a tray do nothing until
    /// it is closed.</summary>
    [Fact]
    public void While_a_dialog_is_up_over_a_level_nothing_behind_it_acts()
    {
        using var s = new Screens("menu");
        s.Open("Game-vx");
        var level = s.Script<PauseManager>();
        var p = new KitchenPlayer(s.Host);
        ExitPanel.Instance!.Ask();
        // Counts the live objects, because an item taken from a tray adds one.
        int things = s.World.Objects.Count(o => !o.IsRemoved);

        s.Host.PressKey(Key.P);
        s.Host.PressKey(Key.R);
        s.Touch("PauseBtn");
        p.Drag(p.Dispenser(1), p.Plate);
        // A restarted level would have a new PauseManager, so finding the same instance shows that
        // R did nothing.
        Assert.Same(level, s.Script<PauseManager>());
        Assert.Equal(Page.PLAY, level.currentPage);
        Assert.DoesNotContain("Game in Paused...", s.Host.LogLines);
        Assert.Equal(things, s.World.Objects.Count(o => !o.IsRemoved));

        s.Press("ExitNo");
        // The same drag now adds exactly one object, which proves that the dialog was what stopped
        // it before.
        p.Drag(p.Dispenser(1), p.Plate);
        Assert.Equal(things + 1, s.World.Objects.Count(o => !o.IsRemoved));
        s.Host.PressKey(Key.P);
        Assert.Equal(Page.PAUSE, level.currentPage);
    }

    [Fact]
    public void A_pulsing_level_button_swells_on_screen_with_its_number()
    {
        using var s = new Screens("selectionBurger");
        var button = s.Find("0").GetRequired<UIButton>();
        var number = s.Find("0").Find("Number")!.GetRequired<UIText>();
        // The rectangle at rest is the yardstick: the widest one must be 1.1 times as wide, around
        // the same centre.
        var rest = button.ScreenRect();
        float widest = 0, biggestText = 0;
        // Forty frames are 0.8 s, enough for the swell to reach its peak.
        for (int i = 0; i < 40; i++)
        {
            s.Host.Step();
            widest = MathF.Max(widest, button.ScreenRect().W);
            biggestText = MathF.Max(biggestText, number.ScreenRect().W);
        }
        Assert.Equal(rest.W * 1.1f, widest, 1);
        Assert.Equal(number.Size.X * 1.1f, biggestText, 1);
        Assert.Equal(rest.Center.X, button.ScreenRect().Center.X, 2);
    }

    [Fact]
    public void Quitting_from_the_exit_panel_asks_the_platform_to_quit()
    {
        using var s = new Screens("menu");
        int quits = 0;
        // The counter replaces the platform's quit action and must be in place before the press.
        s.World.Services.Quit = () => quits++;
        s.Host.PressKey(Key.Escape);
        s.Press("ExitYes");
        Assert.Equal(1, quits);
        Assert.Contains("Exit: closing the game", s.Host.LogLines);
    }

    [Fact]
    public void The_pulse_swings_between_rest_and_intensity_and_stops_starting_new_pulses_when_disabled()
    {
        using var host = Fixture.Host(w =>
        {
            var o = w.Create("Pulsing");
            o.LocalScale = new Vector3(2, 2, 1);
            o.AddComponent<HeartBeatAnimationEffect>();
        });
        var o = host.Find("Pulsing");
        float min = float.MaxValue, max = 0;
        // Two seconds of frames catch both ends of the swing: rest at 2 and the peak at 2 x 1.1 =
        // 2.2. Depth is left alone.
        for (int i = 0; i < 100; i++) { host.Step(); min = MathF.Min(min, o.LocalScale.X); max = MathF.Max(max, o.LocalScale.X); }
        Assert.Equal(2f, min, 4);
        Assert.Equal(2.2f, max, 4);
        Assert.Equal(1f, o.LocalScale.Z);

        // Disabling doesn't cut a pulse short. The first 60 frames let it run out, and the next 60
        // show that no other begins.
        o.GetRequired<HeartBeatAnimationEffect>().Enabled = false;
        host.Step(60); // a pulse under way finishes
        Assert.Equal(2f, o.LocalScale.X, 4);
        host.Step(60);
        Assert.Equal(2f, o.LocalScale.X, 4);
    }

    [Fact]
    public void The_texture_scroller_moves_the_texture_up_by_damper_times_frame_time()
    {
        using var host = Fixture.Host(w =>
        {
            var o = w.Create("Cloth");
            o.AddComponent<Renderer>();
            o.AddComponent<TextureScroller>(t => t.damper = 0.5f);
        });
        host.Step(10);
        var m = host.Find("Cloth").GetRequired<Renderer>().Material;
        Assert.Equal(0f, m.MainTextureOffset.X);
        // 10 frames x 0.02 s x 0.5 = 0.1.
        Assert.Equal(0.1f, m.MainTextureOffset.Y, 4);
        host.Step(100); // 1.1 in all: a repeating texture only needs the fraction
        Assert.Equal(0.1f, m.MainTextureOffset.Y, 3);
    }

    [Fact]
    public void The_sound_player_plays_its_clip_by_index_unless_already_playing_and_refuses_other_indexes()
    {
        using var host = Fixture.Host(w =>
        {
            var o = w.Create("Sounds");
            o.AddComponent<SoundPlayer>();
            // No frame passes between the calls below, so the long clip "a" is still playing when
            // "b" is asked for.
            o.AddComponent<SfxPlayer>(p => p.Sfx = new() { new SoundClip("a", new float[22050]), new SoundClip("b", new float[100]) });
        });
        var p = host.Find("Sounds").GetRequired<SfxPlayer>();
        p.playSfx(0);
        p.playSfx(1);
        p.playSfx(2);
        Assert.Equal(new[] { "a" }, host.World.Audio.RecentlyPlayed);
        // The second call set the clip without playing it, and the refused index 2 left that clip
        // in place.
        Assert.Equal("b", host.Find("Sounds").GetRequired<SoundPlayer>().Clip!.Name);
        Assert.Contains("Sound player on 'Sounds': no clip 2 among 2", host.LogLines);
    }
}
