using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Chef;

/// <summary>
/// A player who works a kitchen station by station without the pointer (by keys, by pad): it reads orders from the
/// customers, acts on a station or a seat, and waits for the hand's gesture. The ways to act are the subclass's;
/// how an order is built and served is the same for all of them.
/// </summary>
public abstract class StationPlayer : IDisposable
{
    protected StationPlayer(KitchenPlayer kitchen) { Kitchen = kitchen; }

    /// <summary>The kitchen's lookups (stations, customers); its pointer gestures are never used here.</summary>
    public KitchenPlayer Kitchen { get; }
    public HeadlessHost Host => Kitchen.Host;
    public World World => Kitchen.World;
    public KeyboardHand Hand => World.FindComponent<KeyboardHand>() ?? throw new InvalidOperationException("the scene has no keyboard hand");

    /// <summary>Does what the station's key does, and waits until the hand has made its gesture.</summary>
    public abstract void Act(SceneObject station);

    /// <summary>Gives the plate, or the chosen drink or candy, to the seat.</summary>
    public abstract void ActOnSeat(int seat);

    /// <summary>Puts one ingredient on the plate: its tray, and for a raw one the processor once cooked.</summary>
    public void AddIngredient(int id)
    {
        var tray = Kitchen.Dispenser(id);
        if (!tray.GetRequired<IngredientsController>().needsProcess)
        {
            Act(tray);
            return;
        }
        Host.StepUntil(() => Kitchen.Grill.isEmpty, 10);
        Act(tray);
        if (Kitchen.Grill.isEmpty) throw new InvalidOperationException($"ingredient {id} did not go onto the processor");
        Host.StepUntil(() => Kitchen.Grill.isWarm, 5);
        TakeOffProcessor();
    }

    /// <summary>One ingredient from its tray to where it goes.</summary>
    public void Take(int id) => Act(Kitchen.Dispenser(id));

    /// <summary>The processor's item: cooked onto the plate, burnt into the bin.</summary>
    public void TakeOffProcessor() => Act(Kitchen.Processor);

    public void ThrowPlateAway() => Act(Kitchen.Bin);

    public void DeliverPlate(CustomerController c) => ActOnSeat(c.mySeat);

    /// <summary>The customer's side request: a drink chosen then given to the seat; a coffee's cup goes on the maker
    /// first and, once it has brewed, the same station chooses it for the seat.</summary>
    public void DeliverSideRequest(CustomerController c)
    {
        if (c.customerSideReq < 0) return;
        var dispenser = Kitchen.SideDispenser(c.customerSideReq + 1);
        if (dispenser.GetRequired<SideRequestsController>().needsProcess)
        {
            var maker = Kitchen.CoffeeMaker.GetRequired<CoffeeMakerController>();
            Host.StepUntil(() => maker.isEmpty, 10);
            Act(dispenser);
            Host.StepUntil(() => maker is { isEmpty: false, isOn: false }, 7);
        }
        Act(dispenser);
        ActOnSeat(c.mySeat);
    }

    /// <summary>A candy to the customer: the candy station chooses one, the seat gets it.</summary>
    public void GiveCandy(CustomerController c)
    {
        Act(Host.Find("CandyStation"));
        ActOnSeat(c.mySeat);
    }

    /// <summary>Builds the customer's order on the plate, hands it over and brings the side request.</summary>
    public void Serve(CustomerController c)
    {
        foreach (var id in c.productIngredientsIDs) AddIngredient(id);
        DeliverPlate(c);
        DeliverSideRequest(c);
    }

    public virtual void Dispose() => Kitchen.Dispose();
}
