using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes;

namespace Plateful.Chef;

/// <summary>
/// Plays a kitchen scene the way a person does: presses, drags and releases the pointer on screen points.
/// It reads orders from the customers (as a player reads their bubbles) but acts only through the pointer.
/// </summary>
public sealed class KitchenPlayer : IDisposable
{
    /// <param name="store">The settings store to play on (a real file, say); an in-memory one when not given.</param>
    /// <param name="kitchenFolder">A folder of further kitchen files, read after the game's own.</param>
    public KitchenPlayer(string scene, Action<SettingsFile>? keys = null, int seed = 7, SettingsFile? store = null, string? kitchenFolder = null)
    {
        Host = new HeadlessHost(s =>
        {
            KitchenScenes.Register(s);
            if (kitchenFolder != null) KitchenScenes.Register(s, kitchenFolder);
        }, store);
        Host.World.Random.Seed(seed);
        keys?.Invoke(Host.World.Store);
        Host.LoadScene(scene);
    }

    /// <summary>Plays the kitchen scene already open on <paramref name="host"/> (one reached through the menus, say).</summary>
    public KitchenPlayer(HeadlessHost host) { Host = host; }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public SceneObject Plate => Host.World.FindWithTag("serverPlate")!;
    public SceneObject Processor => Host.World.FindWithTag("grill")!;
    public SceneObject Bin => Host.World.FindWithTag("trashbin")!;
    public SceneObject CoffeeMaker => Host.World.FindWithTag("coffeeMaker")!;
    public GrillController Grill => Processor.GetRequired<GrillController>();

    public SceneObject Dispenser(int id) =>
        Host.World.FindAllWithTag("ingredient").First(o => o.GetComponent<IngredientsController>() is { } d && d.factoryID == id);

    public SceneObject SideDispenser(int id) =>
        Host.World.FindAllWithTag("sideRequest").First(o => o.GetComponent<SideRequestsController>() is { } d && d.sideReqID == id);

    public IEnumerable<CustomerController> Customers =>
        Host.World.FindAllWithTag("customer").Select(c => c.GetRequired<CustomerController>());

    /// <summary>Waits for a seated customer who has not been served yet.</summary>
    public CustomerController? WaitForSeatedCustomer(float maxSeconds = 30)
    {
        CustomerController? found = null;
        Host.StepUntil(() => (found = Customers.FirstOrDefault(c => c.isOnSeat && !c.isLeaving && !c.mainOrderIsFulfilled)) != null, maxSeconds);
        return found;
    }

    /// <summary>Press at one point, drag over a few frames, rest a frame on the target, release.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Host.PointerDown(from);
        Host.PointerMove(to, 6);
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    public void Drag(SceneObject from, SceneObject to) => Drag(Host.ScreenPointOf(from), Host.ScreenPointOf(to));

    /// <summary>Puts one ingredient on the plate, cooking it first if it is raw.</summary>
    public void AddIngredient(int id)
    {
        var dispenser = Dispenser(id);
        WaitForDispenser(dispenser.GetRequired<IngredientsController>());
        if (!dispenser.GetRequired<IngredientsController>().needsProcess)
        {
            Drag(dispenser, Plate);
            return;
        }
        Host.StepUntil(() => Grill.isEmpty, 10);
        Drag(dispenser, Processor);
        var cooking = Host.World.FindAllWithTag("rawIngredient").LastOrDefault()
            ?? throw new InvalidOperationException($"ingredient {id} did not go onto the processor");
        Host.StepUntil(() => Grill.isWarm, 5);
        Drag(Host.ScreenPointOf(cooking), Host.ScreenPointOf(Plate));
    }

    /// <summary>One ingredient from its tray to where it goes: the plate, or the processor when raw.</summary>
    public void Take(int id)
    {
        var dispenser = Dispenser(id);
        var d = dispenser.GetRequired<IngredientsController>();
        WaitForDispenser(d);
        Drag(dispenser, d.needsProcess ? Processor : Plate);
    }

    /// <summary>The item waiting on the processor: cooked onto the plate, burnt into the bin.</summary>
    public void TakeOffProcessor()
    {
        var item = Processor.Children.Select(o => o.GetComponent<ProductMover>()).FirstOrDefault(m => m is { Enabled: true, isProcessed: true })
            ?? throw new InvalidOperationException("nothing cooked or burnt waits on the processor");
        Drag(item.Object, item.isOverburned ? Bin : Plate);
    }

    public void ThrowPlateAway() => Drag(Plate, Bin);

    /// <summary>The kitchen's tutorial guide (present in every kitchen scene).</summary>
    public TutorialGuide Guide => Host.World.FindComponent<TutorialGuide>()!;

    /// <summary>Waits for the tutorial hand's next hint (it hides while a machine works) and returns it; none when
    /// no hint comes in time.</summary>
    public TutorialGesture? WaitForHint(float maxSeconds = 6)
    {
        var hand = MainGameController.Instance?.handIndi;
        if (hand == null || !Host.StepUntil(() => hand.ActiveSelf && Guide.Shown != null, maxSeconds)) return null;
        return Guide.Shown;
    }

    /// <summary>Does what the tutorial hand shows: presses where it presses and lets go where it lets go (off by
    /// the world offsets given, as a person's aim is).</summary>
    public void FollowHint(Vector3 pressOff = default, Vector3 releaseOff = default)
    {
        var (press, release) = Guide.ShownPoints;
        Drag(Host.ScreenPointOf(press + pressOff), Host.ScreenPointOf(release + releaseOff));
    }

    /// <summary>A candy from the station onto the customer.</summary>
    public void GiveCandy(CustomerController c) => Drag(Host.Find("CandyIcon"), c.Object);

    void WaitForDispenser(IngredientsController d) => Host.StepUntil(() => d.canCreate && !IngredientsController.itemIsInHand, 3);

    public void DeliverPlate(CustomerController c) => Drag(Plate, c.requestBubble);

    /// <summary>Carries the customer's side request: a drink straight over, a coffee via the coffee maker.</summary>
    public void DeliverSideRequest(CustomerController c)
    {
        if (c.customerSideReq < 0) return;
        int id = c.customerSideReq + 1;
        var dispenser = SideDispenser(id);
        var sd = dispenser.GetRequired<SideRequestsController>();
        Host.StepUntil(() => sd.canCreate, 3);
        if (!sd.needsProcess)
        {
            Drag(dispenser, c.requestBubble);
            return;
        }
        var maker = CoffeeMaker.GetRequired<CoffeeMakerController>();
        Host.StepUntil(() => maker.isEmpty, 10);
        Drag(dispenser, CoffeeMaker);
        var cup = Host.World.FindAllWithTag("rawSideRequest").LastOrDefault()
            ?? throw new InvalidOperationException("the cup did not go onto the coffee maker");
        Host.StepUntil(() => cup.GetRequired<SideRequestMover>().isProcessed, 7);
        Drag(Host.ScreenPointOf(cup), Host.ScreenPointOf(c.requestBubble));
    }

    /// <summary>Builds the customer's order on the plate, hands it over and brings the side request.</summary>
    public void Serve(CustomerController c)
    {
        foreach (var id in c.productIngredientsIDs) AddIngredient(id);
        DeliverPlate(c);
        DeliverSideRequest(c);
    }

    public void Dispose() => Host.Dispose();
}
