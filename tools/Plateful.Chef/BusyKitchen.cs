using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.State;

namespace Plateful.Chef;

/// <summary>
/// Plays a kitchen, by the pointer alone, into its busiest moment: every seat taken, one customer storming off
/// past the others after a wrong drink, a plate loaded with all but the last ingredient of an order, that last
/// ingredient held over the plate, and something cooking on the processor. The same seed gives the same moment,
/// so screenshots and layout checks look at the same picture every time.
/// </summary>
public sealed class BusyKitchen
{
    readonly KitchenPlayer chef;

    BusyKitchen(KitchenPlayer chef) { this.chef = chef; }

    /// <summary>The customer walking off past the seated ones.</summary>
    public CustomerController Walker { get; private set; } = null!;
    /// <summary>The customer whose order is on the plate.</summary>
    public CustomerController Served { get; private set; } = null!;
    /// <summary>The ingredient held over the plate.</summary>
    public SceneObject Held { get; private set; } = null!;
    /// <summary>The ingredient cooking on the processor, if the kitchen cooks anything.</summary>
    public SceneObject? Cooking { get; private set; }

    /// <summary>Opens a kitchen scene as the menus would: with its kitchen recorded as the one chosen.</summary>
    /// <param name="keys">More set-up of the store before the scene opens.</param>
    public static KitchenPlayer Open(string scene, int seed = 7, Action<SettingsFile>? keys = null) =>
        new(scene, s =>
        {
            s.SetInt(Keys.FoodType, Kitchens.ByGameScene(scene)?.FoodType ?? 1);
            keys?.Invoke(s);
        }, seed);

    /// <summary>Plays the open kitchen scene into the busy moment and leaves the pointer held there.</summary>
    public static BusyKitchen Stage(KitchenPlayer chef)
    {
        var b = new BusyKitchen(chef);
        b.Play();
        return b;
    }

    /// <summary>Plays the open kitchen scene until every seat is taken, with patience for a while longer.</summary>
    public static void FillTheCounter(KitchenPlayer chef) => new BusyKitchen(chef).Fill();

    IEnumerable<CustomerController> Seated => chef.Customers.Where(c => c.isOnSeat && !c.isLeaving);

    void Fill()
    {
        // Customers come every 14 s, so the first ones get candy to wait for the last.
        if (!KeepWaiting(() => Seated.Count() == 4, 120, lowWater: 5))
            throw new InvalidOperationException("four customers never sat down at once");
        KeepWaiting(() => true, 0, lowWater: 18);
    }

    void Play()
    {
        var host = chef.Host;
        Fill();

        var seated = Seated.OrderBy(c => c.Object.Position.X).ToList();
        Walker = seated.FirstOrDefault(c => c.customerSideReq >= 0 && WrongDrinkFor(c) != null && c != seated[^1])
            ?? throw new InvalidOperationException("no seated customer wants a drink to be refused");
        Served = seated.Where(c => c != Walker).OrderByDescending(c => c.productIngredientsIDs.Length).First();

        var order = Served.productIngredientsIDs;
        foreach (var id in order.Take(order.Length - 1)) chef.AddIngredient(id);
        if (chef.Host.World.FindAllWithTag("ingredient").FirstOrDefault(o => o.GetComponent<IngredientsController>() is { needsProcess: true }) is { } raw)
        {
            host.StepUntil(() => chef.Grill.isEmpty && !IngredientsController.itemIsInHand, 10);
            chef.Drag(raw, chef.Processor);
            Cooking = host.World.FindAllWithTag("rawIngredient").LastOrDefault();
        }

        // The wrong drink: the customer says so and walks off past its neighbours.
        var drink = WrongDrinkFor(Walker)!;
        host.StepUntil(() => drink.GetRequired<SideRequestsController>().canCreate && !IngredientsController.itemIsInHand, 3);
        chef.Drag(drink, Walker.requestBubble);

        // The last ingredient picked up and held over the plate, not let go.
        var last = chef.Dispenser(order[^1]);
        host.StepUntil(() => last.GetRequired<IngredientsController>().canCreate && !IngredientsController.itemIsInHand, 3);
        host.PointerDown(host.ScreenPointOf(last));
        host.PointerMove(host.ScreenPointOf(chef.Plate.Position + new Vector3(0.25f, 0.35f, 0)), 6);
        Held = host.World.FindAllWithTag("deliveryQueueItem").Last(o => o.Parent == null);

        // Caught in front of the next seat along, with its "Wrong order!" still floating.
        float seatX = Walker.destination.X;
        host.StepUntil(() => !SceneObject.Alive(Walker.Object) || Walker.Object.Position.X >= seatX + 2.9f, 6);
    }

    /// <summary>A ready drink this customer did not ask for.</summary>
    SceneObject? WrongDrinkFor(CustomerController c) =>
        chef.Host.World.FindAllWithTag("sideRequest")
            .Where(o => o.GetComponent<SideRequestsController>() is { needsProcess: false } d && d.sideReqID != c.customerSideReq + 1)
            .FirstOrDefault();

    /// <summary>Steps until the condition holds, giving a candy to every seated customer whose patience drops below the mark.</summary>
    bool KeepWaiting(Func<bool> done, float maxSeconds, float lowWater)
    {
        var host = chef.Host;
        int frames = (int)MathF.Ceiling(maxSeconds / host.FrameTime);
        for (int i = 0; ; i++)
        {
            foreach (var c in Seated.Where(c => c.currentCustomerPatience < lowWater).ToList())
            {
                if (CandyController.availableCandy < 1) break;
                host.StepUntil(() => !IngredientsController.itemIsInHand, 2);
                chef.Drag(host.Find("CandyIcon"), c.Object);
            }
            if (done()) return true;
            if (i >= frames) return false;
            host.Step();
        }
    }
}
