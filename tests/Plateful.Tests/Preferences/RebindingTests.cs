/*
 * Drives a desktop run without a real window and follows a key binding from the moment it is
 * chosen to its effect in the level. Bindings get in three ways: through clicks on the settings
 * screen, through a direct call to Bindings.Bind, and through a value written to the settings file
 * before the run opens it. The tests then read the result back from the store, the log, the
 * printed caps and the state of the level after a key press. Where a test loads a scene, it steps
 * a few frames before looking anything up in it.
 */
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.State;
using Plateful.Tests.Desktop;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Preferences;

/// <summary>Key rebinding: chosen on the settings screen, kept in the store, in force in play, and printed on the
/// stations' caps and the F1 card.</summary>
public sealed class RebindingTests : DesktopStore
{
    /// <summary>
    /// The text of a named object; a missing object or one without a UIText fails the test here
    /// rather than comparing as empty.
    /// </summary>
    static string Shown(World w, string name) => w.FindByName(name)!.GetRequired<UIText>().Text;

    [Fact]
    public void A_key_chosen_on_the_settings_screen_works_in_play_and_shows_on_the_caps_and_the_F1_card()
    {
        using var run = new DesktopRun(Store);
        var host = run.Host;
        host.LoadScene("MainScene");
        host.Step(3);
        var screen = SettingsScreen.Open(run.World);
        Click(host, "SettingsTab-Keys");
        // Down the list with the wheel until the line shows whole, as a player would.
        var line = host.Find("SettingLine-Key-Tray1").GetRequired<UIButton>();
        // The part of the list that can be seen, measured once because scrolling moves the lines
        // and not the view.
        var view = host.Find("KeysView").GetRequired<UIScrollView>().VisibleRect();
        // A line cut off by the view has a visible height smaller than its full one, so the loop
        // ends when the two agree. The bound of 20 turns keeps a list that never gets there from
        // hanging the test.
        for (int i = 0; i < 20 && line.VisibleRect().H < line.ScreenRect().H; i++)
        {
            host.SetPointer(view.Center);
            host.Wheel(-1);
        }
        Click(host, "SettingLine-Key-Tray1");
        Assert.Equal("Press a key for \"Tray 1 (top row)\" (Esc gives up)", screen.status!.Text);
        host.PressKey(Key.N);
        // The choice has to arrive in three places: the status line, the value beside the action,
        // and the store under "KeyBinding-" plus the action's id.
        Assert.Equal("Tray 1 (top row): N", screen.status.Text);
        Assert.Equal("N", screen.values["Key-Tray1"].Text);
        Assert.Equal("N", run.World.Store.GetString("KeyBinding-Tray1"));
        Click(host, "SettingsClose");

        host.LoadScene("Game-vx");
        host.Step(3);
        var kitchen = new Plateful.Chef.KitchenPlayer(host);
        var tray = kitchen.Dispenser(1);
        Assert.Equal("N", host.Find("KeyCap-" + tray.Name + "-Key").GetRequired<TextMesh>().Text);
        var hand = run.World.FindComponent<KeyboardHand>()!;
        host.PressKey(Key.D1);                  // the key it had does nothing now
        // The hand is let finish before the count is read, so that zero means nothing was queued
        // and not that a delivery is still on its way.
        host.StepUntil(() => hand.Idle, 3);
        Assert.Equal(0, MainGameController.deliveryQueueItems);
        host.PressKey(Key.N);
        host.StepUntil(() => hand.Idle, 3);
        host.Step();
        Assert.Equal(1, MainGameController.deliveryQueueItems);
        // One item, and it is tray 1's: the new key does the work of the old one and not of some
        // other tray.
        Assert.Equal(new[] { 1 }, MainGameController.deliveryQueueItemsContent);

        host.PressKey(Key.F1);
        // The row is found by the keys it lists as shipped, and its index is also the number in
        // the name of the text object. Only the first of the ten keys has changed, so "1 2 3 ..."
        // must read "N 2 3 ...".
        int row = Plateful.Desktop.HelpOverlay.Rows.FindIndex(r => r.Keys == "1 - 9, 0");
        Assert.Equal("N 2 3 4 5 6 7 8 9 0", Shown(run.World, "HelpKeys" + row));
    }

    [Fact]
    public void A_key_bound_over_a_paused_level_shows_on_its_cap_at_once_on_a_cap_as_wide_as_its_name()
    {
        using var run = new DesktopRun(Store);
        var host = run.Host;
        host.LoadScene("Game-vx");
        host.Step(3);
        var tray = new Plateful.Chef.KitchenPlayer(host).Dispenser(1);
        var cap = host.Find("KeyCap-" + tray.Name).GetRequired<Renderer>();
        var print = host.Find("KeyCap-" + tray.Name + "-Key").GetRequired<TextMesh>();
        host.PressKey(Key.P);
        SettingsScreen.Open(run.World);

        // Bound by a direct call while the level is paused with the settings screen over it; one
        // step must be enough for the cap to follow, without loading the scene again.
        Bindings.Bind(run.World, Bindings.ById("Tray1")!, Key.PageUp);
        host.Step();
        Assert.Equal("PgUp", print.Text);
        // A name of several letters needs the wide cap. The last argument is the number of
        // decimals compared.
        Assert.Equal(Plateful.Game.Scenes.KitchenBuilder.WideCapWidth, cap.Mesh.Size.X, 3);

        // Back to a name of one character, which proves that the cap shrinks again as well as
        // grows.
        Bindings.Bind(run.World, Bindings.ById("Tray1")!, Key.D1);
        host.Step();
        Assert.Equal("1", print.Text);
        Assert.Equal(Plateful.Game.Scenes.KitchenBuilder.CapSize, cap.Mesh.Size.X, 3);
    }

    /// <summary>What binding an action to a key does: a key another action has is swapped, keys kept for their own
    /// work are refused, each with its word.</summary>
    [Theory]
    [InlineData("Tray1", Key.A, true, "Tray 1 (top row): A (swapped: \"Tray 1 (second row)\" is now 1)", "SecondTray1", Key.D1)]
    [InlineData("Pause", Key.M, true, "Pause or resume the level: M (swapped: \"Sound on or off\" is now P)", "Mute", Key.P)]
    [InlineData("Seat2", Key.F5, true, "Give to seat 2: F5", "Seat2", Key.F5)]
    [InlineData("Tray1", Key.Up, false, "Up moves and chooses in menus; choose another key", "Tray1", Key.D1)]
    [InlineData("Pause", Key.Escape, false, "Esc always goes back; choose another key", "Pause", Key.P)]
    [InlineData("Back", Key.P, false, "P is already \"Pause or resume the level\"; give that another key first", "Pause", Key.P)]
    [InlineData("Back", Key.F5, true, "Go back (Esc always does too): F5", "Back", Key.F5)]
    public void A_key_another_action_has_is_swapped_and_a_kept_key_is_refused(string action, Key key, bool done, string words, string after, Key afterKey)
    {
        using var run = new DesktopRun(Store);
        var w = run.World;
        // In the first case Tray1 takes A from SecondTray1, and SecondTray1 gets the 1 that Tray1
        // gives up. F5 belongs to no action, so nothing is swapped. Up and Escape are refused
        // outright, and Back is refused P where another action would have swapped for it.
        var result = Bindings.Bind(w, Bindings.ById(action)!, key);
        Assert.Equal(done, result.Done);
        Assert.Equal(words, result.Words);
        Assert.Contains("Key bindings: " + words, run.Host.LogLines);
        // For a swap this looks at the action that lost its key; for a refusal it looks at a
        // binding that must not have moved.
        Assert.Equal(afterKey, Bindings.KeyFor(w, Bindings.ById(after)!));
        // Every action still has a key of its own.
        var keys = Bindings.All.Select(a => Bindings.KeyFor(w, a)).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void Back_on_another_key_goes_back_and_Escape_still_does()
    {
        using var run = new DesktopRun(Store);
        Bindings.Bind(run.World, Bindings.ById("Back")!, Key.F5);
        run.Host.LoadScene("Game-vx");
        run.Host.Step(3);
        var level = run.World.FindComponent<PauseManager>()!;
        // F5 goes back from play, which pauses the level; Escape then goes back from the pause
        // panel, which resumes it. Each key is so tried once with Back bound to F5.
        run.Host.PressKey(Key.F5);
        Assert.Equal(Page.PAUSE, level.currentPage);
        run.Host.PressKey(Key.Escape);
        Assert.Equal(Page.PLAY, level.currentPage);
    }

    [Fact]
    public void Escape_while_a_key_is_awaited_gives_up_and_leaves_the_screen_open()
    {
        using var run = new DesktopRun(Store);
        run.Host.LoadScene("MainScene");
        run.Host.Step(3);
        var screen = SettingsScreen.Open(run.World);
        Click(run.Host, "SettingsTab-Keys");
        Click(run.Host, "SettingLine-Key-Mute");
        // Escape would close the screen at any other time; here it may only end the wait for a
        // key, so the screen must still be found and nothing may be stored.
        run.Host.PressKey(Key.Escape);
        Assert.Equal("No key changed", screen.status!.Text);
        Assert.False(run.World.Store.HasKey("KeyBinding-Mute"));
        Assert.NotNull(run.World.FindByName(SettingsScreen.ObjectName));
        // The M pressed for a binding is the binding's, not a mute as well.
        Click(run.Host, "SettingLine-Key-Pause");
        // Mute still has M, since the wait before was given up, so this one press could do both
        // jobs if it were not held back.
        run.Host.PressKey(Key.M);
        Assert.False(run.World.Audio.Muted);
    }

    [Theory]
    [InlineData("Banana", "\"KeyBinding-Pause\" holds \"Banana\", which is no key")]
    [InlineData("7", "\"KeyBinding-Pause\" holds \"7\", which is no key")]
    [InlineData("Up", "\"KeyBinding-Pause\" holds Up, a key kept for its own work")]
    [InlineData("R", "R is bound to both Pause and Restart")]
    public void A_damaged_binding_puts_the_keys_back_as_shipped_with_a_line(string stored, string why)
    {
        // The store is closed at the end of this statement, before the run opens the same file and
        // reads the bad value.
        using (var store = SettingsFile.Open(Store, new GameLog())) store.SetString("KeyBinding-Pause", stored);
        using var run = new DesktopRun(Store);
        run.Host.LoadScene("Game-vx");
        run.Host.Step(3);
        // Exactly one such line may be logged. "7" has to be turned down although .NET's enum
        // parsing accepts bare numbers, and R is a real key that fails only because Restart has
        // it.
        Assert.Single(run.Host.LogLines, "Key bindings: " + why + "; using the keys as shipped");
        // P pausing the level shows that the shipped key is in force again in play, not just
        // reported in the log.
        run.Host.PressKey(Key.P);
        Assert.Equal(Page.PAUSE, run.World.FindComponent<PauseManager>()!.currentPage);
    }
}
