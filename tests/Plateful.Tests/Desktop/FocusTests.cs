/*
 * Checks the pause on lost focus at two levels. The headless tests set the focus on the world's
 * input, step frames and read the pause page, time scale and volume directly. The real-window test
 * starts the game as a process on an X display, moves the focus from a second client, and can
 * judge only by the lines the game writes and its exit code. Both count "Game in Paused..." lines,
 * because a second pause would leave the state looking the same.
 */
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Level;

namespace Plateful.Tests.Desktop;

/// <summary>A level in a real kitchen scene pauses by itself when the window loses the focus, and only the player resumes it.</summary>
public sealed class FocusTests : IDisposable
{
    readonly HeadlessHost host = new(GameScenes.Register);

    World World => host.World;
    /// <summary>
    /// Looked up on each use because it belongs to the loaded scene; read it only after a level has
    /// been loaded.
    /// </summary>
    PauseManager Pause => World.FindComponent<PauseManager>()!;
    int Paused => host.LogLines.Count(l => l == "Game in Paused...");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Frames follow the change so that the level has had its chance to respond before anything is
    /// asserted.
    /// </summary>
    void Focus(bool focused, int frames = 1)
    {
        World.Input.SetFocus(focused);
        host.Step(frames);
    }

    [Fact]
    public void Losing_the_focus_pauses_the_level_and_getting_it_back_does_not_resume_it()
    {
        host.LoadScene("Game-vx");
        host.Step(20);

        Focus(false);
        Assert.Equal(Page.PAUSE, Pause.currentPage);
        Assert.Equal(0f, World.TimeScale);
        Assert.Equal(0f, World.Audio.Volume);
        Assert.True(host.Find("PausePanel").ActiveSelf);
        Assert.DoesNotContain("Interstitial ad requested", host.LogLines);

        // Being told again that the focus is gone must not pause a second time; the count of 1
        // below covers this and the return of the focus.
        Focus(false, 10);
        Focus(true, 50);
        // Frames go on while paused, but with a time scale of 0 game time must stand still.
        double frozen = World.GameTime;
        host.Step(50);
        Assert.Equal(frozen, World.GameTime);
        Assert.Equal(Page.PAUSE, Pause.currentPage);
        Assert.Equal(1, Paused);

        host.PressKey(Key.P);
        Assert.Equal(Page.PLAY, Pause.currentPage);
        Assert.Equal(1f, World.TimeScale);
        Assert.Equal(1f, World.Audio.Volume);
        host.Step(5);
        Assert.True(World.GameTime > frozen);
    }

    [Theory]
    [InlineData("paused")]    // already paused by the player: nothing more happens, no second pause
    [InlineData("finished")]  // the end panel is up: nothing to pause
    public void Losing_the_focus_leaves_a_level_that_is_not_running_as_it_is(string state)
    {
        host.LoadScene("Game-vx");
        host.Step(5);
        if (state == "paused") host.PressKey(Key.P);
        else MainGameController.gameIsFinished = true;
        // Taken after the state is set up, so the player's own pause is already counted: 1 for
        // "paused", 0 for "finished".
        var page = Pause.currentPage;
        int before = Paused;

        Focus(false, 5);

        Assert.Equal(page, Pause.currentPage);
        Assert.Equal(before, Paused);
        if (state == "paused")
        {
            Focus(true);
            // One press must be enough to resume, which shows that the lost focus neither toggled
            // the pause nor added another.
            host.PressKey(Key.P);
            Assert.Equal(Page.PLAY, Pause.currentPage);
        }
    }

    [Fact]
    public void A_level_that_opens_while_the_window_is_in_the_background_opens_paused()
    {
        // The focus goes before the level exists, so no change happens while it runs: it has to
        // look at the current state when it opens.
        World.Input.SetFocus(false);
        host.Step();
        host.LoadScene("Game-vx");
        host.Step(3);

        Assert.Equal(Page.PAUSE, Pause.currentPage);
        Assert.Equal(1, Paused);
    }

    [Fact]
    public void Menus_run_on_without_the_focus()
    {
        host.LoadScene("Startup");
        host.Step(3);
        Focus(false, 10);

        Assert.Equal(1f, World.TimeScale);
        Assert.Equal(0, Paused);
    }
}

/// <summary>The same in the real window: another program takes the keyboard focus away from the game.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class FocusInTheRealWindowTests(XServer x) : IDisposable
{
    /// <summary>
    /// A data directory of its own keeps the run away from other saved data.
    /// </summary>
    readonly Plateful.Tests.Settings.TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Another_window_taking_the_focus_pauses_the_level_until_the_player_resumes_it()
    {
        using var game = new GameRun(x.Name, new[] { "--scene", "Game-vx", "--data-dir", dir.Path });
        using var desk = new XClient(x.Name);
        game.WaitForLine("Opening \"Game-vx\" directly");
        var window = desk.WaitForFocusedWindow();

        desk.Focus(IntPtr.Zero);
        game.WaitForLine("Game in Paused...", 10);
        desk.Focus(window);
        // A wrong resume can only be noticed by its line, so it is given a second to appear.
        Thread.Sleep(1000);
        Assert.DoesNotContain("Unpause", game.Lines);

        desk.Press(XClient.P);
        game.WaitForLine("Unpause", 10);
        game.Interrupt();
        Assert.Equal(0, game.WaitForExit());
        // Counted after the exit, over the whole run.
        Assert.Single(game.Lines, l => l == "Game in Paused...");
    }
}
