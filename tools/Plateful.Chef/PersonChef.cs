using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Chef;

/// <summary>
/// Plays a kitchen as a person does, by the pointer alone: it reads only what the screen shows (the orders in the
/// bubbles of seated customers, how far their patience bars have run down, what lies on the processor and whether its
/// light says ready), aims each press and drop at a random point of what is drawn of its target (not its centre, and
/// not right at its edge), moves the pointer there at a hand's speed, waits a reaction time before each gesture and a
/// think time after it, and now and then takes the wrong tray by mistake, notices, and throws the spoilt plate away.
/// Like a person it starts what cooks first and puts the rest on the plate meanwhile, starts a coffee before it builds
/// the plate, and gives a candy to a customer about to leave when the level allows it.
/// </summary>
public sealed class PersonChef
{
    readonly KitchenPlayer p;
    readonly Random rng;

    /// <summary>Seconds the player waits after each gesture, to look and decide.</summary>
    public float Think { get; init; } = 1.5f;
    /// <summary>Seconds from deciding to moving, on average (each time 0.6 to 1.4 times this).</summary>
    public float Reaction { get; init; } = 0.3f;
    /// <summary>Chance that a ready ingredient's gesture takes a neighbouring tray instead.</summary>
    public float Slips { get; init; } = 0.04f;

    /// <summary>Plates thrown away: spoilt by a slip, or left without a customer.</summary>
    public int Trashed { get; private set; }
    /// <summary>Wrong trays taken.</summary>
    public int Slipped { get; private set; }
    /// <summary>Presses and drops made.</summary>
    public int Gestures { get; private set; }

    /// <summary>Told each gesture as it is made ("press TARGET, drop on TARGET"), to follow a run.</summary>
    public Action<string>? Narrate { get; init; }

    public PersonChef(KitchenPlayer player, int seed)
    {
        p = player;
        rng = new Random(seed);
    }

    HeadlessHost Host => p.Host;
    static bool Finished => MainGameController.gameIsFinished;

    /// <summary>Plays until the level ends or the time is up.</summary>
    public void PlayToEnd(float maxSeconds)
    {
        double end = p.World.GameTime + maxSeconds;
        while (!Finished && p.World.GameTime < end)
        {
            ClearProcessorOfBurnt();
            HandOverOrBinWhatIsOnThePlate();
            GiveCandyIfSomeoneIsLeaving(null);
            var next = Choose();
            if (next == null) { Host.StepSeconds(0.2f); continue; }
            Serve(next);
        }
    }

    // ---------------------------------------------------------------- what the screen shows

    /// <summary>Seated customers whose bubble shows an order still to serve.</summary>
    IEnumerable<CustomerController> Waiting =>
        p.Customers.Where(c => c.isOnSeat && !c.isLeaving && !c.mainOrderIsFulfilled && c.requestBubble is { ActiveInHierarchy: true });

    /// <summary>What is left of a customer's patience bar, 0 to 1.</summary>
    static float Bar(CustomerController c) => c.patienceBarFG == null ? 1 : Math.Clamp(c.patienceBarFG.LocalScale.X, 0, 1);

    /// <summary>Seconds of patience left, as a player who has watched bars run down reads one.</summary>
    static float SecondsLeft(CustomerController c) => Bar(c) * c.customerPatience;

    bool Raw(int id) => p.Dispenser(id).GetRequired<IngredientsController>().needsProcess;

    bool Brews(CustomerController c) =>
        c.customerSideReq >= 0 && p.SideDispenser(c.customerSideReq + 1).GetRequired<SideRequestsController>().needsProcess;

    /// <summary>Seconds the player expects the whole order to take.</summary>
    float Estimate(CustomerController c)
    {
        int gestures = c.productIngredientsIDs.Length + c.productIngredientsIDs.Count(Raw) + 1 + (c.customerSideReq >= 0 ? 1 : 0) + (Brews(c) ? 1 : 0);
        float cooking = c.productIngredientsIDs.Count(Raw) * 3f;
        return cooking + gestures * (Think + Reaction + 0.5f);
    }

    /// <summary>The waiting customer with the least patience that the player can still serve in time.</summary>
    CustomerController? Choose() =>
        Waiting.Where(c => SecondsLeft(c) > Estimate(c) * 0.8f).OrderBy(SecondsLeft).FirstOrDefault()
        ?? Waiting.OrderByDescending(SecondsLeft).FirstOrDefault();

    /// <summary>The item on the processor, if any, with whether the light says it is ready.</summary>
    ProductMover? OnProcessor => p.Processor.Children.Select(o => o.GetComponent<ProductMover>())
        .FirstOrDefault(m => m is { Enabled: true } && !m.Object.IsRemoved && m.Object.Parent == p.Processor);

    SideRequestMover? CupOnMachine => p.World.FindWithTag("coffeeMaker") is { } maker
        ? maker.Children.Select(o => o.GetComponent<SideRequestMover>()).FirstOrDefault(m => m is { Enabled: true } && !m.Object.IsRemoved)
        : null;

    // ---------------------------------------------------------------- serving

    void Serve(CustomerController c)
    {
        var ids = c.productIngredientsIDs.ToArray();
        if (Brews(c) && CupOnMachine == null) StartCoffee(c);
        // What cooks goes on first; the rest goes on the plate while it cooks.
        int firstRaw = Array.FindIndex(ids, Raw);
        if (firstRaw >= 0 && OnProcessor == null) Cook(ids[firstRaw]);

        for (int i = 0; i < ids.Length; i++)
        {
            if (Finished) return;
            if (!Raw(ids[i]))
            {
                if (rng.NextDouble() < Slips && SlipOn(ids[i]))
                {
                    // Noticed: the plate is spoilt; throw it away and look again at who to serve.
                    ThrowPlateAway();
                    return;
                }
                Gesture(p.Dispenser(ids[i]), p.Plate);
                continue;
            }
            var item = OnProcessor;
            if (item == null || item.factoryID != ids[i] || item.isOverburned)
            {
                // Something else is on it: it is taken off when it burns.
                Host.StepUntil(() => Finished || OnProcessor is null or { isOverburned: true }, 12);
                ClearProcessorOfBurnt();
                if (Finished || OnProcessor != null) return;
                Cook(ids[i]);
                item = OnProcessor;
            }
            if (item == null) return;
            // The light says when it is done.
            Host.StepUntil(() => Finished || item.isProcessed || item.Object.IsRemoved, 8);
            if (Finished || item.Object.IsRemoved) return;
            if (item.isOverburned) { ClearProcessorOfBurnt(); i--; continue; }
            Gesture(p.Processor, p.Plate);
            // The next thing that cooks goes on as soon as the processor is free.
            int nextRaw = Array.FindIndex(ids, i + 1, Raw);
            if (nextRaw >= 0 && OnProcessor == null) Cook(ids[nextRaw]);
        }
        if (Finished) return;

        var to = c.isLeaving || c.Object.IsRemoved || c.mainOrderIsFulfilled ? Matching(ids) : c;
        if (to == null) { ThrowPlateAway(); return; }
        Gesture(p.Plate, to.Object);
        // The customer may have left while the hand was on its way: the plate came back; someone else may take it.
        if (MainGameController.deliveryQueueItems > 0) { HandOverOrBinWhatIsOnThePlate(); return; }
        if (Finished || to.customerSideReq < 0 || to.isLeaving) return;
        GiveSide(to);
    }

    /// <summary>A waiting customer whose order is exactly these ingredients.</summary>
    CustomerController? Matching(IReadOnlyList<int> ids) => Waiting.FirstOrDefault(o => o.productIngredientsIDs.SequenceEqual(ids));

    /// <summary>A plate left loaded (its customer walked off) goes to someone who ordered just that, or in the bin.</summary>
    void HandOverOrBinWhatIsOnThePlate()
    {
        if (MainGameController.deliveryQueueItems <= 0 || Finished) return;
        var load = MainGameController.deliveryQueueItemsContent.ToArray();
        if (Matching(load) is { } taker)
        {
            Gesture(p.Plate, taker.Object);
            if (MainGameController.deliveryQueueItems == 0 && taker.customerSideReq >= 0 && !taker.isLeaving) GiveSide(taker);
            if (MainGameController.deliveryQueueItems == 0) return;
        }
        ThrowPlateAway();
    }

    void Cook(int id)
    {
        if (!Host.StepUntil(() => Finished || p.Dispenser(id).GetRequired<IngredientsController>().canCreate && !IngredientsController.itemIsInHand, 3)) return;
        Gesture(p.Dispenser(id), p.Processor);
    }

    void StartCoffee(CustomerController c)
    {
        var maker = p.CoffeeMaker.GetRequired<CoffeeMakerController>();
        if (!maker.isEmpty) return;
        var dispenser = p.SideDispenser(c.customerSideReq + 1);
        Host.StepUntil(() => dispenser.GetRequired<SideRequestsController>().canCreate, 2);
        Gesture(dispenser, p.CoffeeMaker);
    }

    void GiveSide(CustomerController c)
    {
        var dispenser = p.SideDispenser(c.customerSideReq + 1);
        if (!dispenser.GetRequired<SideRequestsController>().needsProcess)
        {
            Host.StepUntil(() => dispenser.GetRequired<SideRequestsController>().canCreate, 2);
            Gesture(dispenser, c.Object);
            return;
        }
        if (CupOnMachine == null) StartCoffee(c);
        var cup = CupOnMachine;
        if (cup == null) return;
        Host.StepUntil(() => Finished || c.isLeaving || cup.isProcessed, 7);
        if (Finished || c.isLeaving || !cup.isProcessed) return;
        Gesture(p.CoffeeMaker, c.Object);
    }

    /// <summary>Takes the tray next to the one meant, onto the plate; false when there is no neighbour to take.</summary>
    bool SlipOn(int id)
    {
        var meant = p.Dispenser(id);
        var neighbour = p.World.FindAllWithTag("ingredient")
            .Where(o => o.GetComponent<IngredientsController>() is { needsProcess: false } d && d.factoryID != id)
            .OrderBy(o => Vector3.Distance(o.Position, meant.Position)).FirstOrDefault();
        if (neighbour == null) return false;
        Slipped++;
        Narrate?.Invoke($"{p.World.GameTime:0.00} slips: takes {neighbour.Name} instead of {meant.Name}");
        Gesture(neighbour, p.Plate);
        return true;
    }

    void ThrowPlateAway()
    {
        // Until the plate is empty: a drop that misses (a hand is not exact) is made again.
        for (int tries = 0; tries < 3 && MainGameController.deliveryQueueItems > 0 && !Finished; tries++)
        {
            Host.StepUntil(() => PlateController.canDeliverOrder, 1);
            Gesture(p.Plate, p.Bin);
            if (MainGameController.deliveryQueueItems == 0) Trashed++;
        }
    }

    void ClearProcessorOfBurnt()
    {
        if (OnProcessor is { isOverburned: true } && !Finished) Gesture(p.Processor, p.Bin);
    }

    void GiveCandyIfSomeoneIsLeaving(CustomerController? serving)
    {
        if (!MainGameController.canUseCandy || CandyController.availableCandy < 1) return;
        var icon = p.World.FindByName("CandyIcon");
        if (icon is not { ActiveInHierarchy: true }) return;
        var low = Waiting.Where(c => c != serving && Bar(c) < 0.2f).OrderBy(Bar).FirstOrDefault();
        if (low != null) Gesture(icon, low.Object);
    }

    // ---------------------------------------------------------------- the hand

    /// <summary>One press on <paramref name="from"/> and drop on <paramref name="to"/>, as a hand makes it.</summary>
    void Gesture(SceneObject from, SceneObject to)
    {
        if (Finished) return;
        Host.StepSeconds(Reaction * (0.6f + 0.8f * (float)rng.NextDouble()));
        // Both points are chosen before the press: what is carried then covers the pointer but not the target.
        var press = Aim(from, pressing: true);
        var drop = Aim(to, pressing: false);
        Narrate?.Invoke($"{p.World.GameTime:0.00} press {from.Name} at {press.X:0},{press.Y:0}, drop on {to.Name} at {drop.X:0},{drop.Y:0}");
        Travel(press);
        Host.PointerDown(press);
        Travel(drop);
        Host.Step();
        Host.PointerUp();
        Gestures++;
        Host.StepSeconds(Think);
    }

    /// <summary>Moves the pointer to a point at a hand's speed: a little over a tenth of a second, more for longer ways.</summary>
    void Travel(Vector2 to)
    {
        float distance = Vector2.Distance(Host.Pointer, to);
        float seconds = 0.12f + distance / 1800f;
        Host.PointerMove(to, Math.Max(1, (int)MathF.Ceiling(seconds / Host.FrameTime)));
    }

    /// <summary>
    /// A random point of what is drawn of the target: a press there picks the target (or a drop lands within it), and
    /// so do points a few pixels around it, so the hand is not on the very edge. The target's centre when no such
    /// point is found.
    /// </summary>
    Vector2 Aim(SceneObject target, bool pressing)
    {
        var box = ScreenBox(target);
        if (box is { } b)
        {
            for (int tries = 0; tries < 80; tries++)
            {
                var at = new Vector2(b.X + (float)rng.NextDouble() * b.Z, b.Y + (float)rng.NextDouble() * b.W);
                if (On(at, target, pressing) && On(at + new Vector2(5, 0), target, pressing) && On(at - new Vector2(5, 0), target, pressing)
                    && On(at + new Vector2(0, 5), target, pressing) && On(at - new Vector2(0, 5), target, pressing))
                    return at;
            }
        }
        return Host.ScreenPointOf(target);
    }

    bool On(Vector2 at, SceneObject target, bool pressing)
    {
        p.World.MakeCurrent();
        if (!Physics.PickDrawn(at, out var hit)) return false;
        return pressing ? hit.Target == target : Physics.Within(hit.Object, target);
    }

    /// <summary>The screen rectangle (x, y, width, height) that the target's pictures cover.</summary>
    Vector4? ScreenBox(SceneObject target)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var o in target.SelfAndDescendants())
        {
            var r = o.GetComponent<Renderer>();
            if (r is not { Enabled: true, Pickable: true } || !o.ActiveInHierarchy || r.Mesh == null) continue;
            var (min, max) = (r.Mesh.BoundsMin, r.Mesh.BoundsMax);
            var m = o.WorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
        }
        return x1 > x0 && y1 > y0 ? new Vector4(x0, y0, x1 - x0, y1 - y0) : null;
    }
}
