using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Chef;

/// <summary>
/// What must hold in a kitchen after every frame, however the pointer is used: nothing carried is left
/// stranded, the processor and the coffee maker are free or hold one visible item, the plate's count agrees
/// with what lies on it, the takings move only by payments (never negative), trash losses and candy bought,
/// and a release leaves the hand and the delivery flags free. Call <see cref="Check"/> after each frame; it
/// keeps little state, so a soak can run it for hours.
/// </summary>
public sealed class KitchenInvariants
{
    /// <summary>A delivered coffee stays drawn this long before it goes.</summary>
    const double DeliveredCupLinger = 0.1;
    /// <summary>Nothing resting on a station lies farther than this from it (the reach of every station).</summary>
    const float StationReach = 1.0f;

    readonly World world;
    readonly List<string> problems = new();
    readonly Dictionary<SceneObject, long> firstSeen = new();
    // Where each item was last frame, and which ones followed the pointer then.
    readonly Dictionary<SceneObject, Vector3> lastSeenAt = new();
    readonly HashSet<SceneObject> carried = new(), carriedNow = new();
    readonly Dictionary<SceneObject, double> lingering = new();
    readonly HashSet<SceneObject> countedTexts = new();
    readonly List<SceneObject> scratch = new();
    double sceneLoadedAt = double.NaN;
    int takings;

    public KitchenInvariants(World world) => this.world = world;

    /// <summary>Frames checked so far.</summary>
    public long FramesChecked { get; private set; }

    /// <summary>What broke in the frame just run; empty when everything holds.</summary>
    public IReadOnlyList<string> Check()
    {
        problems.Clear();
        world.MakeCurrent();
        FramesChecked++;
        if (world.SceneLoadTime != sceneLoadedAt) Restart();

        var plate = world.FindWithTag("serverPlate");
        var processor = world.FindWithTag("grill");
        var machine = world.FindWithTag("coffeeMaker");
        bool released = KitchenInput.PointerReleased;

        CheckItems(plate, processor, machine, released);
        CheckProcessor(processor);
        CheckCoffeeMaker(machine);
        CheckPlate(plate);
        CheckTakings();
        if (released) CheckHandFree();
        return problems;
    }

    void Restart()
    {
        sceneLoadedAt = world.SceneLoadTime;
        firstSeen.Clear();
        lastSeenAt.Clear();
        carried.Clear();
        lingering.Clear();
        countedTexts.Clear();
        // Texts already floating were paid for before this checker looked.
        foreach (var o in world.Objects)
            if (!o.IsRemoved && o.GetComponent<TextMeshController>() != null) countedTexts.Add(o);
        takings = MainGameController.totalMoneyMade;
    }

    void Problem(string what) =>
        problems.Add($"frame {world.FrameCount.ToString(CultureInfo.InvariantCulture)}, {world.GameTime.ToString("0.00", CultureInfo.InvariantCulture)} s: {what}");

    static string Describe(SceneObject o) =>
        $"'{o.Name}' ({o.Tag}) at ({o.Position.X.ToString("0.00", CultureInfo.InvariantCulture)}, {o.Position.Y.ToString("0.00", CultureInfo.InvariantCulture)})";

    // ---------------------------------------------------------------- items

    static bool IsItem(SceneObject o) =>
        o.GetComponent<ProductMover>() != null || o.GetComponent<SideRequestMover>() != null || o.GetComponent<CandyMover>() != null;

    /// <summary>Icons and pictures in a customer's bubble are copies of items, not items.</summary>
    static bool InBubble(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<CustomerController>() != null) return true;
        return false;
    }

    static bool UnderPointer(SceneObject o, Vector3 pointer) =>
        MathF.Abs(o.Position.X - pointer.X) < 1e-3f && MathF.Abs(o.Position.Y - pointer.Y) < 1e-3f;

    void CheckItems(SceneObject? plate, SceneObject? processor, SceneObject? machine, bool released)
    {
        var pointer = KitchenInput.PointerWorldPosition;
        int inHand = 0;
        bool plateInHand = plate != null && !released && UnderPointer(plate, pointer) && PlateController.isCarried;
        foreach (var o in world.Objects)
        {
            if (o.IsRemoved || !o.ActiveInHierarchy || !IsItem(o) || InBubble(o)) continue;
            if (!firstSeen.ContainsKey(o)) firstSeen[o] = world.FrameCount;
            var parent = o.Parent;
            if (parent != null && parent == plate)
            {
                if (o.Tag != "deliveryQueueItem") Problem($"{Describe(o)} lies on the plate without being part of its load");
                continue;
            }
            bool stillAt = lastSeenAt.TryGetValue(o, out var before) && before == o.Position;
            lastSeenAt[o] = o.Position;
            // An item resting on its station where the pointer happens to be (the pointer dropped something else
            // right there) does not follow it.
            bool resting = (parent == processor || parent == machine) && stillAt && !carried.Contains(o);
            if (!released && UnderPointer(o, pointer) && !resting) { inHand++; carriedNow.Add(o); continue; }
            // Handed out in this very frame: it starts to follow the finger in the next one.
            if (firstSeen[o] == world.FrameCount) continue;
            var cup = o.GetComponent<SideRequestMover>();
            if (cup != null && !cup.Enabled)
            {
                // Delivered: drawn a moment longer, then gone.
                if (!lingering.TryGetValue(o, out var since)) lingering[o] = since = world.GameTime;
                if (world.GameTime - since > DeliveredCupLinger) Problem($"delivered {Describe(o)} is still there");
                continue;
            }
            if (parent != null && (parent == processor || parent == machine))
            {
                if (KitchenInput.Distance(o, parent) > StationReach) Problem($"{Describe(o)} belongs to '{parent.Name}' but lies away from it");
                continue;
            }
            Problem($"stranded: {Describe(o)} is neither carried nor on a station (pointer {(released ? "released" : "held")})");
        }
        if (inHand + (plateInHand ? 1 : 0) > 1) Problem($"{inHand + (plateInHand ? 1 : 0)} things follow the pointer at once");
        carried.Clear();
        carried.UnionWith(carriedNow);
        carriedNow.Clear();
        Prune(firstSeen);
        Prune(lastSeenAt);
        Prune(lingering);
    }

    void Prune<T>(Dictionary<SceneObject, T> seen)
    {
        scratch.Clear();
        foreach (var o in seen.Keys) if (o.IsRemoved) scratch.Add(o);
        foreach (var o in scratch) seen.Remove(o);
    }

    // ---------------------------------------------------------------- stations

    /// <summary>The items a station holds (a delivered cup on its way out no longer counts).</summary>
    static List<SceneObject> Held(SceneObject station)
    {
        var list = new List<SceneObject>();
        foreach (var c in station.Children)
        {
            if (c.IsRemoved || !IsItem(c)) continue;
            var cup = c.GetComponent<SideRequestMover>();
            if (cup != null && !cup.Enabled) continue;
            list.Add(c);
        }
        return list;
    }

    static bool Visible(SceneObject o) => o.ActiveInHierarchy && o.GetComponent<Renderer>() is { Enabled: true };

    void CheckProcessor(SceneObject? processor)
    {
        var g = processor?.GetComponent<GrillController>();
        if (g == null) return;
        var held = Held(processor!);
        if (g.isEmpty)
        {
            if (held.Count > 0) Problem($"the processor is free but holds {Describe(held[0])}");
            if (g.isWarm || g.isOverburned) Problem("the processor is free but shows a cooked or burnt item");
            return;
        }
        if (held.Count != 1)
        {
            Problem($"the processor is taken but holds {held.Count} items");
            return;
        }
        var item = held[0];
        var m = item.GetComponent<ProductMover>();
        if (!Visible(item)) Problem($"the processor holds {Describe(item)}, which cannot be seen");
        if (m == null) return;
        if (g.isWarm && (!m.isProcessed || m.isOverburned)) Problem($"the processor shows ready, but {Describe(item)} is not cooked");
        if (g.isOverburned && !m.isOverburned) Problem($"the processor shows burnt, but {Describe(item)} is not");
    }

    void CheckCoffeeMaker(SceneObject? machine)
    {
        var c = machine?.GetComponent<CoffeeMakerController>();
        if (c == null) return;
        var held = Held(machine!);
        if (c.isEmpty)
        {
            if (held.Count > 0) Problem($"the coffee maker is free but holds {Describe(held[0])}");
            if (c.isOn) Problem("the coffee maker brews with no cup");
            return;
        }
        if (held.Count != 1)
        {
            Problem($"the coffee maker is taken but holds {held.Count} cups");
            return;
        }
        if (!Visible(held[0])) Problem($"the coffee maker holds {Describe(held[0])}, which cannot be seen");
        if (c.isOn && held[0].GetComponent<SideRequestMover>() is { isProcessing: false }) Problem("the coffee maker brews a cup that is not brewing");
    }

    void CheckPlate(SceneObject? plate)
    {
        if (plate == null) return;
        var content = MainGameController.deliveryQueueItemsContent;
        int lying = 0;
        bool same = true;
        foreach (var c in plate.Children)
        {
            if (c.IsRemoved || c.Tag != "deliveryQueueItem") continue;
            int id = c.GetComponent<ProductMover>()?.factoryID ?? -1;
            if (lying >= content.Count || content[lying] != id) same = false;
            lying++;
        }
        if (!same || lying != content.Count || MainGameController.deliveryQueueItems != content.Count)
            Problem($"the plate counts {MainGameController.deliveryQueueItems} and lists [{string.Join(", ", content)}] but holds {lying} items");
    }

    // ---------------------------------------------------------------- money and hand

    void CheckTakings()
    {
        int explained = 0;
        foreach (var o in world.Objects)
        {
            if (o.IsRemoved || !countedTexts.Add(o)) continue;
            var text = o.GetComponent<TextMeshController>();
            if (text == null) { countedTexts.Remove(o); continue; }
            // A refusal floats its word, not an amount.
            if (text.myText == CustomerController.WrongOrderMessage) continue;
            if (!TryAmount(text.myText, out int amount)) { Problem($"a money text reads \"{text.myText}\""); continue; }
            if (text.myText.StartsWith('$') && amount < 0) Problem($"a customer paid {amount}");
            explained += amount;
        }
        countedTexts.RemoveWhere(o => o.IsRemoved);
        int now = MainGameController.totalMoneyMade;
        if (now - takings != explained)
            Problem($"the takings went from {takings} to {now}, but payments and losses came to {explained}");
        takings = now;
    }

    /// <summary>"$48" is a payment of 48; "- $15" and "-$100" are losses.</summary>
    static bool TryAmount(string text, out int amount)
    {
        int sign = 1;
        var rest = text.AsSpan();
        if (rest.StartsWith("- $")) { sign = -1; rest = rest[3..]; }
        else if (rest.StartsWith("-$")) { sign = -1; rest = rest[2..]; }
        else if (rest.StartsWith("$")) rest = rest[1..];
        else { amount = 0; return false; }
        bool ok = int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amount);
        amount *= sign;
        return ok;
    }

    void CheckHandFree()
    {
        if (IngredientsController.itemIsInHand) Problem("the hand is still taken after a release");
        if (PlateController.isCarried) Problem("the plate is still carried after a release");
        if (SideRequestsController.canDeliverSideRequest) Problem("a side request is still out for delivery after a release");
        if (CandyController.canDeliverCandy) Problem("a candy is still out for delivery after a release");
    }
}
