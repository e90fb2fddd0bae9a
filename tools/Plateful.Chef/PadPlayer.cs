using Plateful.Engine;
using Plateful.Game.Kitchen;

namespace Plateful.Chef;

/// <summary>
/// Plays a kitchen scene by game pad alone, as a player on the sofa: it looks where the cursor is and where it
/// wants it, presses the shoulder buttons to change rows and the D-pad along a row, then A. It reads orders from
/// the customers, and never touches the pointer or a key.
/// </summary>
public sealed class PadPlayer : StationPlayer
{
    public PadPlayer(string scene, Action<SettingsFile>? keys = null, int seed = 7) : this(new KitchenPlayer(scene, keys, seed)) { }

    public PadPlayer(KitchenPlayer kitchen) : base(kitchen) { }

    /// <summary>Presses for a frame and lets go for one, as a thumb does.</summary>
    public void Press(PadButton b) => Host.PadPress(b);

    /// <summary>Moves the cursor onto the stop: the rows first with the shoulder buttons, then along the row.</summary>
    public void MoveTo(Func<KeyboardHand.Stop, bool> which, string what)
    {
        if (Hand.Cursor == null) Press(PadButton.Down);   // picking up the pad shows the cursor
        var target = Hand.Stops.FirstOrDefault(which) ?? throw new InvalidOperationException($"no stop for {what}");
        for (int steps = 0; steps < 40; steps++)
        {
            var at = Hand.Cursor ?? throw new InvalidOperationException("the pad shows no cursor");
            if (at == target) return;
            if (at.Row != target.Row)
            {
                int down = ((target.Row - at.Row) % 4 + 4) % 4;
                Press(down <= 2 ? PadButton.RightShoulder : PadButton.LeftShoulder);
            }
            else Press(target.At.X > at.At.X ? PadButton.Right : PadButton.Left);
        }
        throw new InvalidOperationException($"the cursor did not reach {what}; it is on {Hand.Cursor?.Name}");
    }

    /// <summary>A on the stop, then waits until the hand has made its gesture.</summary>
    public void Act(Func<KeyboardHand.Stop, bool> which, string what)
    {
        MoveTo(which, what);
        Press(PadButton.A);
        Host.StepUntil(() => Hand.Idle, 5);
        Host.Step();
    }

    public override void Act(SceneObject station) => Act(s => s.Target == station, station.Name);

    public override void ActOnSeat(int seat) => Act(s => s.Binding is { Station: KeyStation.Seat } b && b.Seat == seat, "seat " + (seat + 1));
}
