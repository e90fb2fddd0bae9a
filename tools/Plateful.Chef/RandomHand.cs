using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Chef;

/// <summary>
/// A careless player for fuzzing: seeded random presses, drags and releases over a kitchen, some purposeful
/// (a dispenser to the plate, a cooked item to the plate, the plate to a customer), many not: releases
/// anywhere, presses one frame apart, long holds, long waits, now and then a finger instead of the mouse.
/// It steps one frame at a time and calls back after each, so a checker can look at every frame.
/// </summary>
public sealed class RandomHand
{
    readonly HeadlessHost host;
    readonly Random rng;
    readonly Action afterFrame;
    /// <summary>The customer whose order the purposeful gestures are building, until it leaves.</summary>
    CustomerController? servingNow;

    public RandomHand(HeadlessHost host, int seed, Action afterFrame)
    {
        this.host = host;
        rng = new Random(seed);
        this.afterFrame = afterFrame;
    }

    public long Gestures { get; private set; }

    /// <summary>Plays for this much game time (or a frame budget three times as long, should the game pause).</summary>
    public void Play(float seconds)
    {
        var w = host.World;
        double end = w.GameTime + seconds;
        long frameBudget = w.FrameCount + (long)(3 * seconds / host.FrameTime);
        while (w.GameTime < end && w.FrameCount < frameBudget) Gesture();
        Release();
        host.Finger = false;
    }

    void Frame()
    {
        host.Step();
        afterFrame();
    }

    void Gesture()
    {
        Gestures++;
        host.Finger = rng.NextDouble() < 0.1;
        var (from, to, serving) = Pick();
        int hold = rng.NextDouble() switch
        {
            < 0.15 when !serving => 0,         // a tap: released in the next frame
            < 0.92 => rng.Next(4, 16),
            < 0.98 => rng.Next(16, 80),
            _ => rng.Next(80, 300),            // a long hold
        };
        Press(from);
        for (int i = 1; i <= hold; i++) Move(Vector2.Lerp(from, to, i / (float)hold));
        Release();
        int gap = rng.NextDouble() switch
        {
            < 0.35 => 0,                       // the next press comes in the very next frame
            < 0.97 => rng.Next(1, 8),
            _ => rng.Next(30, 250),            // a long wait
        };
        for (int i = 0; i < gap; i++) Frame();
    }

    void Press(Vector2 at)
    {
        host.PointerDown(at);
        afterFrame();
    }

    void Move(Vector2 at)
    {
        host.SetPointer(at);
        Frame();
    }

    void Release()
    {
        host.PointerUp();
        afterFrame();
    }

    // ---------------------------------------------------------------- where to press and where to let go

    (Vector2 from, Vector2 to, bool serving) Pick()
    {
        var w = host.World;
        var plate = w.FindWithTag("serverPlate");
        var processor = w.FindWithTag("grill");
        var machine = w.FindWithTag("coffeeMaker");
        var bin = w.FindWithTag("trashbin");
        var customers = w.FindAllWithTag("customer");
        SceneObject? customer = customers.Count > 0 ? customers[rng.Next(customers.Count)] : null;
        Vector3? CustomerSpot() => customer == null ? null
            : rng.NextDouble() < 0.5 ? customer.Position : customer.GetComponent<CustomerController>()?.requestBubble?.Position;

        Vector3? from = null, to = null;
        switch (rng.Next(12))
        {
            case >= 6:
                (from, to) = NextStepOfAnOrder(plate, processor, bin, customers);
                if (from != null && to != null) return (Screen(from.Value), Screen(to.Value), true);
                break;
            case 0:
                var d = Any(w.FindAllWithTag("ingredient"), o => o.GetComponent<IngredientsController>() != null);
                from = d?.Position;
                to = d?.GetComponent<IngredientsController>() is { needsProcess: true } ? processor?.Position : plate?.Position;
                break;
            case 1:
                var item = processor == null ? null : Any(processor.Children, o => o.GetComponent<ProductMover>() != null);
                from = item?.Position;
                to = item?.Tag == "overburnedIngredient" ? bin?.Position : plate?.Position;
                break;
            case 2:
                var side = Any(w.FindAllWithTag("sideRequest"), o => o.GetComponent<SideRequestsController>() != null);
                from = side?.Position;
                to = side?.GetComponent<SideRequestsController>() is { needsProcess: true } ? machine?.Position : CustomerSpot();
                break;
            case 3:
                from = machine == null ? null : Any(machine.Children, o => o.GetComponent<SideRequestMover>() != null)?.Position;
                to = CustomerSpot();
                break;
            case 4:
                from = plate?.Position;
                to = rng.NextDouble() < 0.8 ? CustomerSpot() : bin?.Position;
                break;
            case 5:
                from = (w.FindWithTag("candy") ?? w.FindWithTag("buyMoreCandy"))?.Position;
                to = CustomerSpot();
                break;
        }
        // Anything left open is a careless spot on the kitchen's picture (below the top bar and its pause button).
        return (Screen(from ?? RandomSpot()), Screen(rng.NextDouble() < 0.15 ? RandomSpot() : to ?? RandomSpot()), false);
    }

    /// <summary>What a player serving a waiting customer would do next, given what lies on the plate.</summary>
    (Vector3? from, Vector3? to) NextStepOfAnOrder(SceneObject? plate, SceneObject? processor, SceneObject? bin, IReadOnlyList<SceneObject> customers)
    {
        if (servingNow is not { isOnSeat: true, isLeaving: false } || servingNow.Object.IsRemoved)
        {
            var waiting = customers.Select(o => o.GetComponent<CustomerController>())
                .Where(o => o is { isOnSeat: true, isLeaving: false }).ToList();
            servingNow = waiting.Count == 0 ? null : waiting[rng.Next(waiting.Count)];
        }
        var c = servingNow;
        if (plate == null || c == null) return (null, null);
        if (c.customerSideReq >= 0 && !c.sideRequestIsFulfilled && (c.mainOrderIsFulfilled || rng.NextDouble() < 0.3))
            return NextStepOfASideRequest(c);
        if (c.mainOrderIsFulfilled) return (null, null);
        var onPlate = MainGameController.deliveryQueueItemsContent;
        var order = c.productIngredientsIDs;
        if (onPlate.Count > order.Length || !onPlate.SequenceEqual(order.Take(onPlate.Count)))
            return (plate.Position, bin?.Position);
        if (onPlate.Count == order.Length) return (plate.Position, c.requestBubble.Position);
        int next = order[onPlate.Count];
        var cooking = processor == null ? null : Any(processor.Children, o => o.GetComponent<ProductMover>() != null);
        if (cooking?.GetComponent<ProductMover>() is { isProcessed: true } m)
            return (cooking.Position, m.isOverburned || m.factoryID != next ? bin?.Position : plate.Position);
        var dispenser = Any(host.World.FindAllWithTag("ingredient"), o => o.GetComponent<IngredientsController>()?.factoryID == next);
        if (dispenser == null) return (null, null);
        bool raw = dispenser.GetComponent<IngredientsController>()!.needsProcess;
        return (dispenser.Position, raw ? processor?.Position : plate.Position);
    }

    (Vector3? from, Vector3? to) NextStepOfASideRequest(CustomerController c)
    {
        var dispenser = Any(host.World.FindAllWithTag("sideRequest"), o => o.GetComponent<SideRequestsController>()?.sideReqID == c.customerSideReq + 1);
        if (dispenser == null) return (null, null);
        if (dispenser.GetComponent<SideRequestsController>() is not { needsProcess: true }) return (dispenser.Position, c.requestBubble.Position);
        var machine = host.World.FindWithTag("coffeeMaker");
        var cup = machine == null ? null : Any(machine.Children, o => o.GetComponent<SideRequestMover>() is { Enabled: true });
        if (cup == null) return (dispenser.Position, machine?.Position);
        return cup.GetComponent<SideRequestMover>()!.isProcessed ? (cup.Position, c.requestBubble.Position) : (null, null);
    }

    SceneObject? Any(IReadOnlyList<SceneObject> list, Func<SceneObject, bool> which)
    {
        var matching = list.Where(o => !o.IsRemoved && which(o)).ToList();
        return matching.Count == 0 ? null : matching[rng.Next(matching.Count)];
    }

    Vector3 RandomSpot() => new((float)(rng.NextDouble() * 19 - 9.5), (float)(rng.NextDouble() * 9.5 - 4.5), 0);

    Vector2 Screen(Vector3 world) => host.ScreenPointOf(world);
}
