using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Chef;

/// <summary>
/// Plays a kitchen scene by keys alone, as a player at the keyboard: it reads orders from the customers and the
/// keys from the caps printed on the stations, and presses keys. It never moves or presses the pointer.
/// </summary>
public sealed class KeyboardPlayer : IDisposable
{
    /// <summary>Opens the scene as the pointer chef does (same store, seed and kitchen files), for keys only.</summary>
    public KeyboardPlayer(string scene, Action<SettingsFile>? keys = null, int seed = 7, SettingsFile? store = null, string? kitchenFolder = null)
        : this(new KitchenPlayer(scene, keys, seed, store, kitchenFolder)) { }

    /// <summary>Plays the kitchen the pointer chef has open; only its lookups are used.</summary>
    public KeyboardPlayer(KitchenPlayer kitchen) { Kitchen = kitchen; }

    /// <summary>The kitchen's lookups (stations, customers); its pointer gestures are never used here.</summary>
    public KitchenPlayer Kitchen { get; }
    public HeadlessHost Host => Kitchen.Host;
    public World World => Kitchen.World;
    public KeyboardHand Hand => World.FindComponent<KeyboardHand>() ?? throw new InvalidOperationException("the scene has no keyboard hand");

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

    /// <summary>Puts one ingredient on the plate: its tray's key, and for a raw one the processor's key once cooked.</summary>
    public void AddIngredient(int id)
    {
        var tray = Kitchen.Dispenser(id);
        if (!tray.GetRequired<IngredientsController>().needsProcess)
        {
            Press(tray);
            return;
        }
        Host.StepUntil(() => Kitchen.Grill.isEmpty, 10);
        Press(tray);
        if (Kitchen.Grill.isEmpty) throw new InvalidOperationException($"ingredient {id} did not go onto the processor");
        Host.StepUntil(() => Kitchen.Grill.isWarm, 5);
        TakeOffProcessor();
    }

    /// <summary>One ingredient from its tray to where it goes (the tray's key).</summary>
    public void Take(int id) => Press(Kitchen.Dispenser(id));

    /// <summary>The processor's item: cooked onto the plate, burnt into the bin (the processor's key).</summary>
    public void TakeOffProcessor() => Press(Kitchen.Processor);

    public void ThrowPlateAway() => Press(Kitchen.Bin);

    public void DeliverPlate(CustomerController c) => Press(SeatKey(c.mySeat));

    /// <summary>The customer's side request: a drink's key then the seat's; a coffee's key puts a cup on the maker,
    /// and once it has brewed the same key chooses it for the seat key.</summary>
    public void DeliverSideRequest(CustomerController c)
    {
        if (c.customerSideReq < 0) return;
        var dispenser = Kitchen.SideDispenser(c.customerSideReq + 1);
        if (dispenser.GetRequired<SideRequestsController>().needsProcess)
        {
            var maker = Kitchen.CoffeeMaker.GetRequired<CoffeeMakerController>();
            Host.StepUntil(() => maker.isEmpty, 10);
            Press(dispenser);
            Host.StepUntil(() => maker is { isEmpty: false, isOn: false }, 7);
        }
        Press(dispenser);
        Press(SeatKey(c.mySeat));
    }

    /// <summary>A candy to the customer: the candy key chooses one, the seat key gives it.</summary>
    public void GiveCandy(CustomerController c)
    {
        Press(Host.Find("CandyStation"));
        Press(SeatKey(c.mySeat));
    }

    /// <summary>Builds the customer's order on the plate, hands it over and brings the side request.</summary>
    public void Serve(CustomerController c)
    {
        foreach (var id in c.productIngredientsIDs) AddIngredient(id);
        DeliverPlate(c);
        DeliverSideRequest(c);
    }

    public void Dispose() => Kitchen.Dispose();
}
