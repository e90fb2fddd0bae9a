using Plateful.Tests.Desktop;

namespace Plateful.Tests.Keyboard;

/// <summary>Keyboard play in the real game's window: keys typed by another program on the X server make the
/// gestures, through the desktop's own key reading.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class KeyboardWindowTests(XServer x) : IDisposable
{
    const ulong Two = 0x32, Space = 0x20, B = 0x62;
    readonly Plateful.Tests.Settings.TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_patty_goes_on_the_grill_onto_the_plate_and_into_the_bin_by_keys()
    {
        using var game = new GameRun(x.Name, new[] { "--scene", "Game-vx", "--data-dir", dir.Path });
        using var desk = new XClient(x.Name);
        game.WaitForLine("Opening \"Game-vx\" directly");
        desk.WaitForFocusedWindow();

        desk.Press(Two);              // the patty tray: raw, so onto the grill
        Thread.Sleep(3500);           // cooked after 3 s of game time
        desk.Press(Space);            // off the grill onto the plate
        game.WaitForLine("Landed on Plate in: ", 10);
        desk.Press(B);                // the plate's load into the bin
        game.WaitForLine("Back to where we belong", 10);

        game.Interrupt();
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("Error in ", StringComparison.Ordinal));
    }
}
