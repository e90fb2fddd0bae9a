using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.State;

namespace Plateful.Game.Level;

/// <summary>One hint of the tutorial hand: drag this onto that, for this customer's order.</summary>
public readonly record struct TutorialGesture(SceneObject From, SceneObject To, CustomerController For)
{
    public bool Same(TutorialGesture? other) =>
        other is { } o && ReferenceEquals(From, o.From) && ReferenceEquals(To, o.To);
}

/// <summary>
/// Keeps the tutorial hand on the next useful gesture for the order being built: it looks at the kitchen as it
/// is every frame (the plate's load, the processor, the coffee maker, the customers) and, whenever the next
/// gesture changes, shows a new step. Steps are shown the way the tutorial always shows them (counter, clip
/// named after it); only what the clip points at comes from here. Lives beside the hand, which is hidden
/// between steps (and a hidden object's scripts do not run). Looking costs no allocation: the frame of a
/// kitchen at rest allocates nothing, tutorial or not.
/// </summary>
public class TutorialGuide : Script
{
    /// <summary>From the point the hand shows to where its picture is placed: the fingertip, not the picture's middle, is on the point.</summary>
    public Vector3 fingerOffset = new(0.35f, -0.45f, -2f);

    /// <summary>The gesture the hand shows now; none while it is hidden.</summary>
    public TutorialGesture? Shown { get; private set; }

    /// <summary>Where the hand presses and where it lets go for the gesture shown (world points on the picture plane).</summary>
    public (Vector3 From, Vector3 To) ShownPoints { get; private set; }

    SceneObject? plate, processor, bin, maker;
    GrillController? grill;
    CoffeeMakerController? coffee;
    readonly Dictionary<int, IngredientsController> trays = new();
    readonly Dictionary<int, SideRequestsController> drinks = new();
    readonly CustomerRoster roster = new();
    bool found;

    protected override void LateUpdate()
    {
        var gc = MainGameController.Instance;
        var hand = gc?.handIndi;
        if (gc == null || hand == null || hand.IsRemoved) return;
        int food = Kitchens.StoredFoodType(0);
        if (!Tutorial.KeyAbsent(food)) return;
        // While something is carried the player is doing the step: the hint holds still until it is let go.
        if (IngredientsController.itemIsInHand || PlateController.isCarried) return;

        var next = MainGameController.gameIsFinished ? null : Next();
        if (next is { } n && n.Same(Shown) && hand.ActiveSelf)
        {
            // The same gesture, perhaps for another customer now (the one before gave up): no new step.
            Shown = n;
            return;
        }
        if (next == null)
        {
            Shown = null;
            if (hand.ActiveSelf) Tutorial.Hide();
            return;
        }
        Tutorial.NextStep(food);
    }

    /// <summary>Puts the next gesture into the clip of that name; false when there is nothing useful to show now.</summary>
    public bool Prepare(AnimationPlayer anim, string clipName)
    {
        var next = Next();
        Shown = next;
        if (next is not { } g) return false;
        var press = Spot(g.From);
        var release = Spot(g.To);
        ShownPoints = (press, release);
        // Pause on the source, glide to the target, linger, then start again.
        var a = press with { Z = 0 } + fingerOffset;
        var b = release with { Z = 0 } + fingerOffset;
        var one = Vector3.One;
        anim.Clips.Clear();
        anim.Clips.Add(new AnimationClip(clipName, true,
            new Keyframe(0f, a, one * 1.1f), new Keyframe(0.35f, a, one * 0.9f),
            new Keyframe(1.35f, b, one * 0.9f), new Keyframe(1.7f, b, one * 1.1f), new Keyframe(2.0f, b, one * 1.1f)));
        return true;
    }

    /// <summary>The middle of what is drawn of an object (a tray, the plate, the item on the processor); for a
    /// customer, its bubble: what it asks for is shown there, and whatever it takes may be let go on it.</summary>
    static Vector3 Spot(SceneObject o)
    {
        if (o.GetComponent<CustomerController>() is { requestBubble: { ActiveInHierarchy: true } bubble }) o = bubble;
        var r = o.GetComponent<Renderer>();
        return r == null ? o.Position : Vector3.Transform(r.Mesh.Center, o.WorldMatrix);
    }

    // ---------------------------------------------------------------- the next useful gesture

    /// <summary>The next gesture that brings the order being built closer to the customer, or none (nobody
    /// waiting, or only a wait for the processor or the coffee maker).</summary>
    public TutorialGesture? Next()
    {
        LookAround();
        var customer = OrderBeingBuilt();
        if (plate == null || customer == null) return null;
        var load = MainGameController.deliveryQueueItemsContent;
        var order = customer.productIngredientsIDs;
        if (!StartsWith(order, load)) return bin != null ? new(plate, bin, customer) : null;

        var side = SideGesture(customer, out bool brewing);
        // A coffee takes a while to brew: with nothing to cook it would be waited for at the end, so its cup goes
        // on first and the order is built meanwhile (else it goes on while the processor works).
        if (side is { } cup && ReferenceEquals(cup.To, maker) && !NeedsCooking(order, load.Count)) return side;
        // The drink goes over before the plate, whose arrival ends the tutorial; a coffee still brewing is waited for.
        if (load.Count == order.Length) return side ?? (brewing ? null : new(plate, customer.Object, customer));

        int id = order[load.Count];
        if (!trays.TryGetValue(id, out var tray)) return side;
        if (!tray.needsProcess) return new(tray.Object, plate, customer);

        if (processor == null) return side;
        if (Waiting(processor) is { } item)
        {
            if (item.isOverburned) return bin != null ? new(item.Object, bin, customer) : side;
            if (item.factoryID == id) return new(item.Object, plate, customer);
            // Something else keeps the processor busy until it burns: the drink meanwhile.
            return side;
        }
        // Cooking: the drink is the useful thing to do while it does.
        if (grill is { isEmpty: false }) return side;
        return new(tray.Object, processor, customer);
    }

    /// <summary>The stations, once: they stay for the whole level.</summary>
    void LookAround()
    {
        if (found) return;
        found = true;
        plate = FindWithTag("serverPlate");
        processor = FindWithTag("grill");
        grill = processor?.GetComponent<GrillController>();
        bin = FindWithTag("trashbin");
        maker = FindWithTag("coffeeMaker");
        coffee = maker?.GetComponent<CoffeeMakerController>();
        foreach (var o in FindAllWithTag("ingredient"))
            if (o.GetComponent<IngredientsController>() is { } d) trays[d.factoryID] = d;
        foreach (var o in FindAllWithTag("sideRequest"))
            if (o.GetComponent<SideRequestsController>() is { } d) drinks[d.sideReqID] = d;
    }

    /// <summary>Whether an ingredient still to go on from <paramref name="from"/> on is cooked first.</summary>
    bool NeedsCooking(int[] order, int from)
    {
        for (int i = from; i < order.Length; i++)
            if (trays.TryGetValue(order[i], out var t) && t.needsProcess) return true;
        return false;
    }

    /// <summary>The waiting customer whose order the plate's load begins, the longest waiting first; with none,
    /// the customer who has waited longest.</summary>
    CustomerController? OrderBeingBuilt()
    {
        var load = MainGameController.deliveryQueueItemsContent;
        CustomerController? first = null, matching = null;
        var customers = roster.Now();
        for (int i = 0; i < customers.Count; i++)
        {
            var c = customers[i];
            if (!CustomerRoster.WaitsForPlate(c)) continue;
            if (first == null || c.creationTime < first.creationTime) first = c;
            if (load.Count > 0 && StartsWith(c.productIngredientsIDs, load) && (matching == null || c.creationTime < matching.creationTime))
                matching = c;
        }
        return matching ?? first;
    }

    static bool StartsWith(int[] order, List<int> load)
    {
        if (load.Count > order.Length) return false;
        for (int i = 0; i < load.Count; i++)
            if (order[i] != load[i]) return false;
        return true;
    }

    /// <summary>The customer's drink, when it is still due and can be done now: a ready drink over, a cup onto
    /// the coffee maker, a brewed cup over. None while the coffee brews (<paramref name="brewing"/>).</summary>
    TutorialGesture? SideGesture(CustomerController c, out bool brewing)
    {
        brewing = false;
        if (c.customerSideReq < 0 || c.sideRequestIsFulfilled || !drinks.TryGetValue(c.customerSideReq + 1, out var dispenser)) return null;
        if (!dispenser.needsProcess) return new(dispenser.Object, c.Object, c);
        if (maker == null) return null;
        if (Brewed(maker) is { } cup) return new(cup.Object, c.Object, c);
        brewing = coffee is { isEmpty: false };
        return brewing ? null : new(dispenser.Object, maker, c);
    }

    /// <summary>The cooked or burnt item waiting on the processor.</summary>
    static ProductMover? Waiting(SceneObject processor)
    {
        var children = processor.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].IsRemoved && children[i].GetComponent<ProductMover>() is { Enabled: true, isProcessed: true } m) return m;
        return null;
    }

    /// <summary>A brewed cup waiting on the coffee maker.</summary>
    static SideRequestMover? Brewed(SceneObject maker)
    {
        var children = maker.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].IsRemoved && children[i].GetComponent<SideRequestMover>() is { Enabled: true, isProcessed: true } cup) return cup;
        return null;
    }
}
