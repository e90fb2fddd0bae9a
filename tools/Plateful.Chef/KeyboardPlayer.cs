using Plateful.Engine;
using Plateful.Game.Kitchen;

namespace Plateful.Chef;

/// <summary>
/// Plays a kitchen scene by keys alone, as a player at the keyboard: it reads orders from the customers and the
/// keys from the caps printed on the stations, and presses keys. It never moves or presses the pointer.
/// </summary>
public sealed class KeyboardPlayer : StationPlayer
{
    /// <summary>Opens the scene as the pointer chef does (same store, seed and kitchen files), for keys only.</summary>
    public KeyboardPlayer(string scene, Action<SettingsFile>? keys = null, int seed = 7, SettingsFile? store = null, string? kitchenFolder = null)
        : this(new KitchenPlayer(scene, keys, seed, store, kitchenFolder)) { }

    /// <summary>Plays the kitchen the pointer chef has open; only its lookups are used.</summary>
    public KeyboardPlayer(KitchenPlayer kitchen) : base(kitchen) { }

    /// <summary>The key printed on the station's cap.</summary>
    public Key KeyOn(SceneObject station) => KeyOnCap("KeyCap-" + station.Name);

    public Key SeatKey(int seat) => KeyOnCap("KeyCap-Seat" + (seat + 1));

    Key KeyOnCap(string cap)
    {
        var text = Host.Find(cap + "-Key").GetRequired<TextMesh>().Text;
        var key = KeyboardPlay.Parse(text);
        if (key == Key.None) throw new InvalidOperationException($"cap {cap} prints \"{text}\", which is no key");
        return key;
    }

    /// <summary>Presses the key and waits until the hand has made its gesture.</summary>
    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.StepUntil(() => Hand.Idle, 5);
        Host.Step();
    }

    public void Press(SceneObject station) => Press(KeyOn(station));

    public override void Act(SceneObject station) => Press(station);

    public override void ActOnSeat(int seat) => Press(SeatKey(seat));
}
