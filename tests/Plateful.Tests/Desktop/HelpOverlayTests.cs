/*
 * Presses desktop keys in a headless run of the game and checks what the help card, the notice and
 * the level then show. A DesktopRun opens on a settings file in a temporary folder, so stored
 * choices start at their defaults; a test loads a scene, presses keys through the run and reads
 * the outcome from the world. Objects are found by name, and the card's rows by a prefix plus the
 * row's index in HelpOverlay.Rows. The helpers look objects up again at each use, so they follow
 * scene loads and the card's opening and closing.
 */
using System.Numerics;
using Plateful.Desktop;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Desktop;

/// <summary>The F1 key help and the short notices of the desktop keys, over real scenes.</summary>
public sealed class HelpOverlayTests : IDisposable
{
    readonly TempDir dir = new();
    readonly DesktopRun run;

    public HelpOverlayTests() => run = new DesktopRun(dir.File("settings.db"));

    public void Dispose()
    {
        // The run goes before the folder, because its settings file lies in that folder.
        run.Dispose();
        dir.Dispose();
    }

    World World => run.World;
    PauseManager Level => World.FindComponent<PauseManager>()!;
    SceneObject? Help => World.FindByName("HelpOverlay");
    string Shown(string name) => World.FindByName(name)!.GetRequired<UIText>().Text;
    /// <summary>
    /// An exact match on the row's key text, spaces included; -1 when no row has it, which the
    /// first test checks for the keys it names.
    /// </summary>
    int RowOf(string keys) => HelpOverlay.Rows.FindIndex(r => r.Keys == keys);

    void OpenLevel()
    {
        run.Host.LoadScene("Game-vx");
        run.Host.Step(3);
    }

    [Fact]
    public void F1_lists_every_key_with_its_setting_and_waits_the_level_until_it_closes()
    {
        OpenLevel();

        run.Press(Key.F1);
        Assert.NotNull(Help);
        for (int i = 0; i < HelpOverlay.Rows.Count; i++)
        {
            Assert.Equal(HelpOverlay.Rows[i].Keys, Shown("HelpKeys" + i));
            Assert.Equal(HelpOverlay.Rows[i].Does, Shown("HelpDoes" + i));
        }
        foreach (var keys in new[] { "P", "R", "Esc", "M", "F11, Alt+Enter", "F1" }) Assert.True(RowOf(keys) >= 0, keys);
        Assert.Equal("100 %", Shown("HelpNow" + RowOf("[   ]")));
        Assert.Equal(Page.PAUSE, Level.currentPage);

        // With the card up these keys still change their settings: one step down takes the music
        // from 100 to 90, and the rows show the new values at once. That is why no separate notice
        // is expected below.
        run.Press(Key.LeftBracket, Key.M, Key.F11);
        Assert.Equal("90 %", Shown("HelpNow" + RowOf("[   ]")));
        Assert.Equal("off", Shown("HelpNow" + RowOf("M")));
        Assert.Equal("fullscreen", Shown("HelpNow" + RowOf("F11, Alt+Enter")));
        Assert.Null(World.FindByName("DesktopNotice"));

        run.Press(Key.F1);
        Assert.Null(Help);
        Assert.Equal(Page.PLAY, Level.currentPage);
        Assert.Equal(1f, World.TimeScale);
    }

    [Theory]
    [InlineData(false, Page.PLAY)]   // paused by the help, resumed by the player: closing leaves it running
    [InlineData(true, Page.PAUSE)]   // paused by the player first: closing the help does not resume it
    public void Closing_the_help_resumes_only_a_pause_the_help_made_and_nobody_ended(bool pausedFirst, Page after)
    {
        OpenLevel();
        if (pausedFirst) run.Press(Key.P, Key.F1);
        else run.Press(Key.F1, Key.P);

        // While the card is up a P does not reach the level, so in the F1, P case it is this
        // closing F1 that brings PLAY back. In the P, F1 case the pause was there before the card
        // and has to survive it.
        run.Press(Key.F1);

        Assert.Equal(after, Level.currentPage);
    }

    /// <summary>The card covers the level: P, R, Escape and the pause button do nothing to it while it is up, the
    /// clock stands and nobody walks in; Escape closes the card itself, and then the keys work again.</summary>
    [Fact]
    public void With_the_help_up_nothing_behind_it_acts_and_Escape_closes_the_card_first()
    {
        OpenLevel();
        // Kept to compare by reference later: a restart by R would put another PauseManager in the
        // scene, and Level would find that one.
        var level = Level;
        run.Host.StepSeconds(1);
        run.Press(Key.F1);
        float clock = Time.TimeSinceSceneLoad;
        int customers = World.FindAllWithTag("customer").Count;

        run.Press(Key.R, Key.P);
        run.Host.Tap(World.FindByName("PauseBtn")!);
        run.Host.StepSeconds(5);
        Assert.Same(level, Level);
        Assert.Equal(Page.PAUSE, Level.currentPage);
        Assert.Equal(clock, Time.TimeSinceSceneLoad);
        Assert.Equal(customers, World.FindAllWithTag("customer").Count);
        // The page alone could hide a pair of toggles: if P resumed and the pause button paused
        // again, it would still read PAUSE. A second pause would write this line twice, so exactly
        // one means that only the help paused.
        Assert.Single(run.Host.LogLines, l => l == "Game in Paused...");

        run.Press(Key.Escape);
        run.Host.Step();
        Assert.Null(Help);
        Assert.Equal(Page.PLAY, Level.currentPage);
        Assert.Equal(1f, World.TimeScale);
        run.Press(Key.P);
        Assert.Equal(Page.PAUSE, Level.currentPage);
    }

    [Fact]
    public void In_a_menu_the_help_pauses_nothing()
    {
        run.Host.LoadScene("Startup");
        run.Press(Key.F1);

        Assert.NotNull(Help);
        // Outside a level the check goes by a pause's two traces, its log line and the time scale.
        Assert.DoesNotContain("Game in Paused...", run.Host.LogLines);
        Assert.Equal(1f, World.TimeScale);
    }

    [Fact]
    public void A_setting_key_shows_a_short_notice_that_goes_even_while_the_level_is_paused()
    {
        OpenLevel();
        run.Press(Key.P, Key.M);
        Assert.Equal("Sound off", Shown("NoticeText"));

        // The music is already at 100, so the press changes nothing but still replaces the
        // notice's text.
        run.Press(Key.RightBracket);
        Assert.Equal("Music 100 %", Shown("NoticeText"));
        // The level stays paused through these two seconds, so the notice's end must not depend on
        // the level's stopped clock.
        run.Host.StepSeconds(2f);
        Assert.Null(World.FindByName("DesktopNotice"));
    }

    [Fact]
    public void F2_steps_the_size_of_texts_and_buttons_at_once_and_every_scene_opens_at_it()
    {
        run.Host.LoadScene("Menu-vx");
        run.Press(Key.F2);
        Assert.Equal(1.25f, World.Ui.Scale);
        Assert.Equal("Texts and buttons 125 %", Shown("NoticeText"));
        // Stored as a whole percentage, while World.Ui.Scale holds the factor: 125 against 1.25.
        Assert.Equal(125, World.Store.GetInt("UiScale"));

        run.Press(Key.F1, Key.F2);
        Assert.Equal("150 %", Shown("HelpNow" + RowOf("F2")));
        Assert.Equal(1.5f, World.Ui.Scale);
        run.Press(Key.F1);

        OpenLevel();
        Assert.Equal(1.5f, World.Ui.Scale);
        // 150 is the last size, so the next press wraps round to 100.
        run.Press(Key.F2);
        Assert.Equal(1f, World.Ui.Scale);
        Assert.Equal(Page.PLAY, Level.currentPage);
    }

    [Theory]
    [InlineData(100, 1280, 720)]
    [InlineData(150, 1280, 720)]
    [InlineData(150, 700, 720)]
    [InlineData(150, 1280, 500)]
    [InlineData(125, 1920, 1080)]
    public void The_help_card_and_the_notice_belong_to_the_window_and_fit_in_it_at_every_size(int percent, int width, int height)
    {
        // Set before the scene loads, so everything opened afterwards is laid out for this window.
        World.ReservedTop = 50;
        World.ScreenSize = new Vector2(width, height);
        run.Host.LoadScene("Menu-vx");
        // Round to the size wanted, with at least one press so the notice shows.
        int presses = percent == 100 ? 3 : (percent - 100) / 25;
        // The sizes go 125, 150, 100: 150 takes (150 - 100) / 25 = 2 presses, and 100 takes the
        // full round of 3.
        for (int i = 0; i < presses; i++) run.Press(Key.F2);
        Assert.Equal(percent / 100f, World.Ui.Scale);
        var window = new PixelRect(0, 0, width, height);

        // The notice is measured before F1, while the last F2 still has it up.
        AssertLaidIn(window, "DesktopNotice", "NoticeCard");
        run.Press(Key.F1);
        var card = AssertLaidIn(window, "HelpOverlay", "HelpCard");
        foreach (var c in Help!.SelfAndDescendants().SelectMany(o => o.GetComponents<UIElement>()))
            Assert.True(Inside(card, c.ScreenRect()), $"{c.Object.Name} at {c.ScreenRect()} is outside the card {card}");
    }

    /// <summary>
    /// Checks that the backdrop lies inside the window and that each element under the root is laid
    /// out in window space; returns the backdrop's rectangle so the caller can test the contents
    /// against it.
    /// </summary>
    PixelRect AssertLaidIn(PixelRect window, string root, string backdrop)
    {
        var rect = World.FindByName(backdrop)!.GetRequired<UIImage>().ScreenRect();
        Assert.True(Inside(window, rect), $"{backdrop} at {rect} is outside the window {window}");
        foreach (var c in World.FindByName(root)!.SelfAndDescendants().SelectMany(o => o.GetComponents<UIElement>()))
        {
            // Window space is read from the outermost control, so a nested element is judged by
            // the top of its parent chain.
            var top = c;
            while (top.ParentControl is { } p) top = p;
            Assert.True(top.WindowSpace, $"{c.Object.Name} is laid out in the game's picture");
        }
        return rect;
    }

    /// <summary>
    /// Half a pixel of slack on each side keeps rounding in the layout from failing a card that
    /// fits exactly.
    /// </summary>
    static bool Inside(PixelRect outer, PixelRect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
}
