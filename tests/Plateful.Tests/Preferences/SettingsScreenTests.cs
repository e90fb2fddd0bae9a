/*
 * Opens the settings screen over the main menu or a paused level, presses its lines and compares
 * the text shown, the number stored and the state of the running game. A line's name ties the
 * parts together: "SettingLine-" plus the name is what gets clicked, and the same name finds its
 * text in the screen's values. Persistence is checked by ending one run and starting another on
 * the same file. The remaining tests cover stepping a value, the reset, and a setting that acts in
 * a level without the screen.
 */
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Tests.Desktop;
using Plateful.Tests.Pad;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Preferences;

/// <summary>The settings screen over real scenes, on a real settings file: how it is reached, what each line changes
/// at once, what the next run finds, and the reset.</summary>
public sealed class SettingsScreenTests : DesktopStore
{
    /// <summary>
    /// Null when the screen is not in the world, which is how the tests tell closed from open.
    /// </summary>
    static SettingsScreen? Screen(World w) => w.FindByName(SettingsScreen.ObjectName)?.GetComponent<SettingsScreen>();

    /// <summary>
    /// Both places the screen can be opened from, each with all three ways of working it.
    /// </summary>
    public static TheoryData<string, string> Ways => new()
    {
        { "MainScene", "mouse" }, { "MainScene", "pad" }, { "MainScene", "keys" },
        { "Game-vx", "mouse" }, { "Game-vx", "pad" }, { "Game-vx", "keys" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_screen_opens_from_the_main_menu_and_the_pause_panel_by_mouse_pad_and_keys_and_closes_the_same_way(string scene, string by)
    {
        using var run = new DesktopRun(Store);
        var host = run.Host;
        host.LoadScene(scene);
        host.Step(5);
        // One helper serves pad and keys; the flag decides which of them carries out the same
        // choices and presses.
        var pad = new PadMenus(host, keys: by == "keys");
        string opener = scene == "MainScene" ? "SettingsButton" : "Btn-Settings";
        // In a level the opener sits on the pause panel, so the level is paused first.
        if (scene != "MainScene")
        {
            host.PressKey(Key.P);
            host.Step();
        }
        switch (by)
        {
            case "mouse":
                if (scene == "MainScene") Click(host, opener);
                else host.Tap(host.Find(opener));
                break;
            case "pad" or "keys":
                pad.Choose(opener);
                break;
        }
        host.Step(2);
        Assert.NotNull(Screen(host.World));
        // A level waits under it, paused.
        if (scene != "MainScene") Assert.Equal(Page.PAUSE, host.World.FindComponent<PauseManager>()!.currentPage);

        switch (by)
        {
            case "mouse": Click(host, "SettingsClose"); break;
            case "pad" or "keys": pad.Press(PadButton.B); break;
        }
        host.Step(2);
        Assert.Null(Screen(host.World));
        // Closing takes away one layer only: the level is still on its pause panel and has not
        // gone back to play.
        if (scene != "MainScene") Assert.Equal(Page.PAUSE, host.World.FindComponent<PauseManager>()!.currentPage);
    }

    /// <summary>Each line, pressed once: what the game does at once, what the store keeps, and what the next run shows.</summary>
    [Theory]
    [InlineData("Window", "Fullscreen", "Fullscreen", 1)]
    [InlineData("FrameLimit", "VSync", "FrameLimit", -1)]
    [InlineData("MasterVolume", "0 %", "MasterVolume", 0)]
    [InlineData("MusicVolume", "0 %", "MusicVolume", 0)]
    [InlineData("EffectsVolume", "0 %", "EffectsVolume", 0)]
    [InlineData("Sound", "Off", "SoundMuted", 1)]
    [InlineData("UiScale", "125 %", "UiScale", 125)]
    [InlineData("ColourMarks", "On", "ColourMarks", 1)]
    [InlineData("PauseOnFocusLoss", "Off", "PauseOnFocusLoss", 0)]
    [InlineData("AssistSlowClock", "On", "AssistSlowClock", 1)]
    [InlineData("AssistPatience", "On", "AssistPatience", 1)]
    [InlineData("AssistNoBurning", "On", "AssistNoBurning", 1)]
    [InlineData("ReduceMotion", "On", "ReduceMotion", 1)]
    public void A_line_changes_its_setting_at_once_and_the_next_run_has_it(string line, string shown, string key, int stored)
    {
        // The first run is disposed at the end of this block, before the next one opens the same
        // file.
        using (var run = new DesktopRun(Store))
        {
            run.Host.LoadScene("MainScene");
            run.Host.Step(3);
            var screen = SettingsScreen.Open(run.World);
            run.Host.Step();
            // These lines are on the Assists tab and can't be clicked until it is shown; the
            // others are on the tab the screen opens with.
            if (line.StartsWith("Assist", StringComparison.Ordinal) || line == "ReduceMotion") Click(run.Host, "SettingsTab-Assists");
            run.Host.Step();
            Click(run.Host, "SettingLine-" + line);
            run.Host.Step();
            Assert.Equal(shown, screen.values[line].Text);
            // The fallback is a number no line stores, so a missing key fails instead of passing
            // for 0, as it could for the volumes or PauseOnFocusLoss.
            Assert.Equal(stored, run.World.Store.GetInt(key, int.MinValue));
            // At once: the window, the sound and the size follow without a restart.
            switch (line)
            {
                case "Window": Assert.True(run.Window.Fullscreen); break;
                case "FrameLimit": Assert.Equal(Services.VSync, run.World.Services.FrameLimit); break;
                case "MasterVolume": Assert.Equal(0f, run.Audio.Master); break;
                case "MusicVolume": Assert.Equal(0f, run.World.Audio.MusicVolume); break;
                case "Sound": Assert.True(run.World.Audio.Muted); break;
                // The store keeps whole percents and the interface uses a factor: 125 becomes
                // 1.25.
                case "UiScale": Assert.Equal(1.25f, run.World.Ui.Scale); break;
            }
        }

        using var next = new DesktopRun(Store);
        next.Host.LoadScene("MainScene");
        next.Host.Step();
        var again = SettingsScreen.Open(next.World);
        // Nothing was pressed in this run, so the text can only match if the value came from the
        // file.
        Assert.Equal(shown, again.values[line].Text);
    }

    [Fact]
    public void Left_and_right_step_a_focused_line_both_ways_and_a_press_goes_round()
    {
        using var run = new DesktopRun(Store);
        run.Host.LoadScene("MainScene");
        run.Host.Step(3);
        var screen = SettingsScreen.Open(run.World);
        var pad = new PadMenus(run.Host);
        pad.FocusOn("SettingLine-MusicVolume");
        // Steps are 10 percent, so two to the left take 100 to 90 and then 80.
        pad.Press(PadButton.Left);
        pad.Press(PadButton.Left);
        Assert.Equal("80 %", screen.values["MusicVolume"].Text);
        pad.Press(PadButton.Right);
        // One to the right gives 90, stored as a whole number of percent.
        Assert.Equal(90, run.World.Store.GetInt("MusicVolume"));
        // A press steps up and wraps after the top, where Left and Right step one way each: 90
        // goes to 100, then to 0, and the third press gives 10.
        Click(run.Host, "SettingLine-MusicVolume");
        Click(run.Host, "SettingLine-MusicVolume");
        Assert.Equal("0 %", screen.values["MusicVolume"].Text);   // 100, then round to nothing
        Click(run.Host, "SettingLine-MusicVolume");
        Assert.Equal("10 %", screen.values["MusicVolume"].Text);
        // Mouse clicks on the line must not take the focus from it, or the pad would lose its
        // place.
        Assert.Equal("SettingLine-MusicVolume", pad.Focused?.Name);
    }

    [Fact]
    public void Reset_puts_every_setting_and_key_back_and_leaves_progress_alone()
    {
        using var run = new DesktopRun(Store);
        var w = run.World;
        // Progress lives in the same store as the settings, so a reset that emptied the whole
        // store would lose this.
        w.Store.SetInt("PlayerMoney", 777);
        run.Host.LoadScene("MainScene");
        run.Host.Step(3);
        var screen = SettingsScreen.Open(w);
        // One press moves each of these lines off its default, so that the reset has something to
        // undo.
        foreach (var line in new[] { "Window", "MusicVolume", "Sound", "UiScale", "ColourMarks", "PauseOnFocusLoss" }) Click(run.Host, "SettingLine-" + line);
        Click(run.Host, "SettingsTab-Assists");
        Click(run.Host, "SettingLine-AssistNoBurning");
        // A binding is changed too, since the reset covers keys as well as the lines.
        Plateful.Game.State.Bindings.Bind(w, Plateful.Game.State.Bindings.ById("Pause")!, Key.K);

        Click(run.Host, "SettingsReset");

        // The live window, sound and scale are checked besides the store: the reset must act at
        // once, not only in the next run.
        Assert.False(run.Window.Fullscreen);
        Assert.False(w.Audio.Muted);
        Assert.Equal(1f, w.Audio.MusicVolume);
        Assert.Equal(1f, w.Ui.Scale);
        Assert.Equal(0, w.Store.GetInt("ColourMarks"));
        // This setting is on by default, so it returns to 1 where the other two return to 0.
        Assert.Equal(1, w.Store.GetInt("PauseOnFocusLoss"));
        Assert.Equal(0, w.Store.GetInt("AssistNoBurning"));
        Assert.Equal(Key.P, Plateful.Game.State.Bindings.KeyFor(w, Key.P));
        Assert.Equal(777, w.Store.GetInt("PlayerMoney"));
        Assert.Equal("Every setting is back to its default", screen.status!.Text);
    }

    [Fact]
    public void With_the_focus_pause_off_a_level_plays_on_behind_other_windows()
    {
        using var run = new DesktopRun(Store);
        // Written straight to the store before the level loads, with no settings screen involved.
        run.World.Store.SetInt("PauseOnFocusLoss", 0);
        run.Host.LoadScene("Game-vx");
        run.Host.Step(3);
        run.World.Input.SetFocus(false);
        run.Host.Step(3);
        Assert.Equal(Page.PLAY, run.World.FindComponent<PauseManager>()!.currentPage);
        // Changed back while the level runs, so the new value must be picked up without loading
        // the scene again.
        run.World.Store.SetInt("PauseOnFocusLoss", 1);
        // Focus is given back and a frame stepped first; without that the second loss would be no
        // change from the first.
        run.World.Input.SetFocus(true);
        run.Host.Step();
        run.World.Input.SetFocus(false);
        run.Host.Step(2);
        Assert.Equal(Page.PAUSE, run.World.FindComponent<PauseManager>()!.currentPage);
    }
}
