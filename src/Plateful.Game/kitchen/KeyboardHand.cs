using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Kitchen;

/// <summary>
/// Keyboard play. A key makes the gesture a player's pointer would make: press on the station, carry to where the
/// item goes, rest there a moment, let go. The hand stands in for the pointer during those frames, so every
/// station answers through its own pointer rules (hand lock, cooldowns, payments, log lines) and nothing here
/// decides an outcome. Keys pressed while a gesture runs wait their turn; a key whose station is cooling down
/// waits for it, as a finger would. Drinks and candy go to a customer: their key chooses one, a seat key gives it.
/// </summary>
public partial class KeyboardHand : Script, IPointerStandIn
{
    public List<KeyBinding> bindings = new();
    /// <summary>Parent of the key caps, shown while the kitchen is played by keys.</summary>
    public SceneObject? caps;

    /// <summary>The player plays by keys: set by a play key, cleared when the mouse is pressed. Class-wide, so the
    /// caps stay up across a restart and into the next kitchen.</summary>
    public static bool keysInUse { get => ClassWide.keysInUse; set => ClassWide.keysInUse = value; }
    static Fields ClassWide => World.Current.Session<Fields>();
    sealed class Fields { public bool keysInUse, padInUse; }

    /// <summary>Frames of a gesture after its press: carrying, then resting on the target (customers and the bin
    /// notice an item only after it has been near them for a frame), then the release.</summary>
    public const int MoveFrames = 6, RestFrames = 1;
    const int QueueLimit = 8;
    /// <summary>A station that stays busy this long (a cooldown is far shorter) lets its key go.</summary>
    const int WaitLimitFrames = 150;

    static readonly Color ChosenTint = new(1f, 0.74f, 0.2f);

    readonly Queue<KeyBinding> queue = new();
    Gesture? gesture;
    KeyBinding? chosen;
    int waited;

    /// <summary>No gesture running and no key waiting.</summary>
    public bool Idle => gesture == null && queue.Count == 0;

    /// <summary>The drink, coffee or candy a seat key gives next, if any.</summary>
    public KeyBinding? Chosen => chosen;

    static SceneObject? Plate => FindWithTag("serverPlate");
    static SceneObject? Processor => FindWithTag("grill");
    static SceneObject? Bin => FindWithTag("trashbin");
    static SceneObject? CoffeeMaker => FindWithTag("coffeeMaker");

    protected override void Awake() => Object.World!.Input.AddStandIn(this);

    int shownRevision = -1;

    protected override void Update()
    {
        ShowPad();
        RefreshCaps();
        caps?.SetActive(keysInUse);
        if (!keysInUse) return;
        foreach (var b in bindings)
        {
            if (b.Cap == null) continue;
            // The chosen item's cap lights up, and with it the seats it can go to.
            bool lit = chosen != null && (b == chosen || b.Station == KeyStation.Seat);
            b.Cap.Material.Color = lit ? ChosenTint : Color.White;
        }
    }

    public bool StandIn(InputState input, Vector2 devicePointer, bool deviceHeld, out Vector2 pointer, out bool held)
    {
        pointer = devicePointer;
        held = deviceHeld;
        if (!Frontend.StandIns.Serves(this, input, out _)) return false;

        bool idle = gesture == null;
        // The mouse in use: the caps and the pad's cursor go, and keys wait until it has let go.
        if (idle && deviceHeld) keysInUse = padInUse = false;
        bool mouseBusy = idle && queue.Count == 0 && deviceHeld;
        TakeKeys(input, mouseBusy);
        TakePad(input, mouseBusy);
        gesture ??= Next();
        var cam = Camera.Main;
        if (gesture == null || cam == null) return false;
        if (gesture.Step(cam, out pointer, out held)) gesture = null;
        return true;
    }

    void TakeKeys(InputState input, bool mouseBusy)
    {
        if (input.Captured) return;
        // A paused or finished level is covered by its panel: keys would only press on that.
        bool open = !MainGameController.gameIsFinished && Time.TimeScale > 0;
        if (!open) queue.Clear();
        foreach (var b in bindings)
        {
            if (!input.GetKeyDown(b.Key)) continue;
            keysInUse = true;
            padInUse = false;
            if (open && !mouseBusy && queue.Count < QueueLimit) queue.Enqueue(b);
        }
    }

    /// <summary>The caps print the keys as bound now; a change of bindings (from the settings over a paused level)
    /// shows at once.</summary>
    void RefreshCaps()
    {
        var world = Object.World!;
        int revision = State.PlayerOptions.Revision(world);
        if (revision == shownRevision) return;
        shownRevision = revision;
        foreach (var b in bindings)
        {
            if (b.Cap is not { } cap) continue;
            var text = cap.Object.Children.Select(c => c.GetComponent<TextMesh>()).FirstOrDefault(t => t != null);
            if (text == null) continue;
            text.Text = State.Bindings.KeyName(world, b.Key);
            // A name longer than a letter wants the wide cap, a letter the square one.
            bool wide = text.Text.Length > 1;
            if (wide == cap.Mesh.Size.X > Scenes.KitchenBuilder.CapSize) continue;
            string art = wide ? "ui/keycap_wide" : "ui/keycap";
            cap.Mesh = Mesh.QuadSized(wide ? Scenes.KitchenBuilder.WideCapWidth : Scenes.KitchenBuilder.CapSize, Scenes.KitchenBuilder.CapSize);
            cap.Material = new Material(cap.Material.Color, Scenes.Art.ArtLibrary.Get(art), art);
        }
    }

    enum Plan { Skip, Wait, Go }

    Gesture? Next()
    {
        while (queue.Count > 0)
        {
            var plan = PlanFor(queue.Peek(), out var next);
            if (plan == Plan.Wait && ++waited < WaitLimitFrames) return null;
            waited = 0;
            queue.Dequeue();
            if (plan == Plan.Go) return next;
        }
        return null;
    }

    /// <summary>What the key does now, as a player would choose looking at the kitchen.</summary>
    Plan PlanFor(KeyBinding b, out Gesture? g)
    {
        g = null;
        if (b.Target is { } t && !t.ActiveInHierarchy) return Plan.Skip;
        switch (b.Station)
        {
            case KeyStation.Tray:
            {
                var d = b.Target?.GetComponent<IngredientsController>();
                var to = d is { needsProcess: true } ? Processor : Plate;
                if (d == null || to == null) return Plan.Skip;
                if (!d.canCreate) return Plan.Wait;
                chosen = null;
                return Go(b.Target!, to, out g);
            }
            case KeyStation.Processor:
            {
                var item = ProcessorItem();
                var to = item is { isOverburned: true } ? Bin : Plate;
                if (item == null || to == null) return Plan.Skip;
                chosen = null;
                return Go(item.Object, to, out g);
            }
            case KeyStation.Bin:
            {
                var plate = Plate;
                var bin = Bin;
                if (plate == null || bin == null || MainGameController.deliveryQueueItems <= 0) return Plan.Skip;
                if (!PlateController.canDeliverOrder) return Plan.Wait;
                chosen = null;
                return Go(plate, bin, out g);
            }
            case KeyStation.Seat:
            {
                var customer = SeatedCustomer(b.Seat);
                return customer == null ? Plan.Skip : GiveTo(customer, out g);
            }
            case KeyStation.Drink:
                Choose(b);
                return Plan.Skip;
            case KeyStation.Coffee:
            {
                if (BrewedCup() != null)
                {
                    Choose(b);
                    return Plan.Skip;
                }
                var cups = b.Target?.GetComponent<SideRequestsController>();
                var maker = CoffeeMaker;
                if (cups == null || maker == null) return Plan.Skip;
                if (!cups.canCreate) return Plan.Wait;
                chosen = null;
                return Go(b.Target!, maker, out g);
            }
            case KeyStation.Candy:
            {
                var station = b.Target?.GetComponent<CandyController>();
                if (station == null) return Plan.Skip;
                if (CandyController.availableCandy >= 1)
                {
                    Choose(b);
                    return Plan.Skip;
                }
                if (station.buyMoreCandyBtn is not { ActiveInHierarchy: true } buy) return Plan.Skip;
                chosen = null;
                return Go(buy, buy, out g);
            }
        }
        return Plan.Skip;
    }

    void Choose(KeyBinding b) => chosen = chosen == b ? null : b;

    /// <summary>A seat key: the chosen drink, coffee or candy to the customer, or else the plate.</summary>
    Plan GiveTo(CustomerController c, out Gesture? g)
    {
        g = null;
        var bubble = c.requestBubble ?? c.Object;
        switch (chosen?.Station)
        {
            case KeyStation.Drink:
            {
                var d = chosen.Target?.GetComponent<SideRequestsController>();
                if (d == null)
                {
                    chosen = null;
                    return Plan.Skip;
                }
                if (!d.canCreate) return Plan.Wait;
                chosen = null;
                return Go(d.Object, bubble, out g);
            }
            case KeyStation.Coffee:
            {
                chosen = null;
                var cup = BrewedCup();
                return cup == null ? Plan.Skip : Go(cup.Object, bubble, out g);
            }
            case KeyStation.Candy:
            {
                var station = chosen.Target?.GetComponent<CandyController>();
                if (station?.ingameCandyIcon == null || CandyController.availableCandy < 1)
                {
                    chosen = null;
                    return Plan.Skip;
                }
                if (!station.canCreate) return Plan.Wait;
                chosen = null;
                // A candy is noticed by the customer's body, not the bubble.
                return Go(station.ingameCandyIcon, c.Object, out g);
            }
        }
        var plate = Plate;
        if (plate == null || MainGameController.deliveryQueueItems <= 0) return Plan.Skip;
        if (!PlateController.canDeliverOrder) return Plan.Wait;
        return Go(plate, bubble, out g);
    }

    static Plan Go(SceneObject from, SceneObject to, out Gesture? g)
    {
        g = new Gesture(from, to);
        return Plan.Go;
    }

    /// <summary>The cooked or burnt item waiting on the processor.</summary>
    static ProductMover? ProcessorItem()
    {
        var p = Processor;
        if (p == null) return null;
        foreach (var child in p.Children)
            if (!child.IsRemoved && child.GetComponent<ProductMover>() is { Enabled: true, isProcessed: true } m) return m;
        return null;
    }

    /// <summary>A brewed cup waiting on the coffee maker.</summary>
    static SideRequestMover? BrewedCup()
    {
        var maker = CoffeeMaker;
        if (maker == null) return null;
        foreach (var child in maker.Children)
            if (!child.IsRemoved && child.GetComponent<SideRequestMover>() is { Enabled: true, isProcessed: true } cup) return cup;
        return null;
    }

    /// <summary>The customer waiting on the seat (the last one found, as deliveries choose).</summary>
    static CustomerController? SeatedCustomer(int seat)
    {
        CustomerController? found = null;
        foreach (var o in FindAllWithTag("customer"))
            if (o.GetComponent<CustomerController>() is { isOnSeat: true, isLeaving: false } c && c.mySeat == seat) found = c;
        return found;
    }

    /// <summary>One press, carry and release. The press point is taken once (what is pressed then follows the
    /// pointer); the target is followed, in case it moves.</summary>
    sealed class Gesture(SceneObject from, SceneObject to)
    {
        int frame;
        Vector3 start, target = to.Position;

        /// <summary>This frame's pointer; true once the release frame has been given.</summary>
        public bool Step(Camera cam, out Vector2 pointer, out bool held)
        {
            if (frame == 0) start = from.Position;
            if (SceneObject.Alive(to)) target = to.Position;
            var at = Vector3.Lerp(start, target, Math.Min(frame, MoveFrames) / (float)MoveFrames);
            var p = cam.WorldToScreenPoint(at);
            pointer = new Vector2(p.X, p.Y);
            held = frame <= MoveFrames + RestFrames;
            frame++;
            return !held;
        }
    }
}
