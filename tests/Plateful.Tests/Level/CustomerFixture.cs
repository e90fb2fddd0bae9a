using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes;

namespace Plateful.Tests.Level;

/// <summary>
/// A small level around one customer template whose settings a test chooses: patience, preset order, speed,
/// products, side requests, icon places and seats. No art, no pointer-driven stations: the plate is a bare
/// object tagged "serverPlate", and tests hand deliveries to customers directly.
/// Children of the customer sit at local x = 0, so the half turn customers are spawned with does not move them.
/// </summary>
public sealed class CustomerFixture : IDisposable
{
    public const string Scene = "customer-fixture";
    public static readonly Vector3 SpawnPoint = new(-11f, 0.8f, 0.2f);
    /// <summary>Where the request bubble sits above the body.</summary>
    public static readonly Vector3 BubbleOffset = new(0, 2f, 0);

    public float Patience = 30f;
    public int Needs;
    public float Speed = 3f;
    /// <summary>How many of the side-request templates "Cola", "Juice", "Coffee" the customers know.</summary>
    public int SideRequests = 3;
    public int IconSlots = 6;
    /// <summary>Seat x positions the level controller spawns into; none means the test spawns customers itself.</summary>
    public float[] Seats = { 0f };
    /// <summary>Index 0 is never chosen by a preset (0 means "choose"), so the interesting products come later.</summary>
    public (string Name, int Price, int[] Ids)[] Products =
    {
        ("Plain", 20, new[] { 1, 2, 3 }),
        ("Trio", 20, new[] { 3, 5, 7 }),
        ("Double", 30, new[] { 2, 2, 4 }),
        ("Air", 10, Array.Empty<int>()),
    };
    public Vector3 PlateAt = new(0, -4f, 0);

    public HeadlessHost Host { get; private set; } = null!;
    public World World => Host.World;
    public SceneObject Template => MainGameController.Instance!.customers[0];
    public SceneObject Plate => World.FindWithTag("serverPlate")!;
    public SceneObject Hand => MainGameController.Instance!.handIndi;
    public IEnumerable<CustomerController> Customers => World.FindAllWithTag("customer").Select(c => c.GetRequired<CustomerController>());

    public CustomerFixture Load(Action<SettingsFile>? keys = null, int seed = 1)
    {
        // The kitchens are registered too: a stored kitchen code plays by its kitchen's rules (its tutorial's lines),
        // which are known once its file has been read, whichever test ran before.
        Host = new HeadlessHost(s =>
        {
            s.Register(Scene, Build);
            KitchenScenes.Register(s);
        });
        Host.World.Random.Seed(seed);
        keys?.Invoke(Host.World.Store);
        Host.LoadScene(Scene);
        // No plate script here says the plate may be delivered: the customers are to measure it from the start.
        PlateController.canDeliverOrder = true;
        return this;
    }

    void Build(World w)
    {
        var cam = w.Create("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();

        var plate = w.Create("Plate");
        plate.Tag = "serverPlate";
        plate.Position = PlateAt;

        var hand = w.Create("Hand");
        hand.AddComponent<AnimationPlayer>().Clips.AddRange(new[] { "handBAni", "handPAni", "handSAni", "handDAni", "handCAni" }
            .SelectMany(prefix => Enumerable.Range(1, 4).Select(i => new AnimationClip(prefix + i, true, new Keyframe(0f, Vector3.Zero, Vector3.One)))));
        hand.SetActive(false);

        var gc = w.Create("GameController");
        gc.Tag = "GameController";
        gc.AddComponent<SoundPlayer>();
        var template = CustomerTemplate();
        gc.AddComponent<MainGameController>(c =>
        {
            c.customers = new[] { template };
            c.availableSeatForCustomers = new bool[Seats.Length];
            c.seatPositions = Seats.Select(x => new Vector3(x, 0.8f, 0.2f)).ToArray();
            c.handIndi = hand;
        });
    }

    SceneObject CustomerTemplate()
    {
        var root = new SceneObject("Guest") { Tag = "customer" };
        root.AddComponent<Renderer>().Mesh = Mesh.Quad;
        root.AddComponent<SoundPlayer>();
        SceneObject Part(string name, Vector3 local, SceneObject parent, bool drawn = false)
        {
            var o = new SceneObject(name);
            o.SetParent(parent, false);
            o.LocalPosition = local;
            if (drawn) o.AddComponent<Renderer>().Mesh = Mesh.Quad;
            return o;
        }
        var bubble = Part("Bubble", BubbleOffset, root, drawn: true);
        var dummy = Part("Dummy", new Vector3(0, 0, -0.05f), bubble);
        var slots = Enumerable.Range(0, IconSlots).Select(i => Part("Slot" + i, new Vector3(0.5f, 0.5f - 0.2f * i, -0.05f), bubble)).ToArray();
        var barBg = Part("BarBG", new Vector3(0, 1f, 0), root, drawn: true);
        var barFg = Part("BarFG", new Vector3(0, 1f, -0.01f), root, drawn: true);

        var products = Products.Select(p =>
        {
            var t = new SceneObject(p.Name);
            t.AddComponent<Renderer>().Material = new Material(p.Name);
            t.AddComponent<ProductManager>(m => { m.price = p.Price; m.totalIngredients = p.Ids.Length; m.ingredientsIDs = p.Ids; });
            return t;
        }).ToArray();
        var ingredients = Enumerable.Range(1, 8).Select(i =>
        {
            var t = new SceneObject("Ing" + i);
            t.AddComponent<Renderer>().Material = new Material("ing" + i);
            t.AddComponent<ProductMover>(m => m.factoryID = i);
            return t;
        }).ToArray();
        var sides = new[] { "Cola", "Juice", "Coffee" }.Take(SideRequests).Select((name, i) =>
        {
            var t = new SceneObject(name);
            t.AddComponent<Renderer>().Material = new Material(name + "-empty");
            t.AddComponent<SideRequestMover>(m =>
            {
                m.sideReqID = i + 1;
                m.beforeAfterMat = new[] { new Material(name + "-empty"), new Material(name + "-full") };
            });
            return t;
        }).ToArray();
        var money = new SceneObject("MoneyText");
        money.AddComponent<TextMesh>();
        money.AddComponent<TextMeshController>();

        root.AddComponent<CustomerController>(c =>
        {
            c.customerPatience = Patience;
            c.customerNeeds = Needs;
            c.speed = Speed;
            c.positionDummy = dummy;
            c.orderIsOkSfx = new SoundClip("ok", new float[441]);
            c.orderIsNotOkSfx = new SoundClip("notOk", new float[441]);
            c.receivedSomethingGoodSfx = new SoundClip("good", new float[441]);
            c.customerMoods = Enumerable.Range(0, 4).Select(m => new Material(Color.White, null, "mood" + m)).ToArray();
            c.availableProducts = products;
            c.availableIngredients = ingredients;
            c.helperIngredientDummies = slots;
            c.availableSideReqs = sides;
            c.patienceBarFG = barFg;
            c.patienceBarBG = barBg;
            c.requestBubble = bubble;
            c.money3dText = money;
        });
        return root;
    }

    /// <summary>Creates a customer the way the controller does, heading for a seat at x = 0 (seat index 0).</summary>
    public CustomerController Spawn()
    {
        World.MakeCurrent();
        var o = World.Clone(Template, SpawnPoint, MathUtil.Euler(0, 180, 0));
        var c = o.GetRequired<CustomerController>();
        c.destination = new Vector3(0, 0.8f, 0.2f);
        return c;
    }

    /// <summary>Spawns customers until one matches, removing the others at once.</summary>
    public CustomerController SpawnWhere(Func<CustomerController, bool> wanted)
    {
        for (int i = 0; i < 100; i++)
        {
            var c = Spawn();
            if (wanted(c)) return c;
            World.Remove(c.Object);
        }
        throw new InvalidOperationException("no such customer in 100 draws");
    }

    public CustomerController Seated(Func<CustomerController, bool> wanted)
    {
        var c = SpawnWhere(wanted);
        Assert.True(Host.StepUntil(() => c.isOnSeat, 5), "the customer did not reach its seat");
        return c;
    }

    /// <summary>Waits for the level controller's next customer.</summary>
    public CustomerController WaitForSpawn(float maxSeconds = 20)
    {
        var before = Customers.ToHashSet();
        CustomerController? found = null;
        Assert.True(Host.StepUntil(() => (found = Customers.FirstOrDefault(c => !before.Contains(c))) != null, maxSeconds), "no customer came");
        return found!;
    }

    public bool[] SeatsFree => MainGameController.Instance!.availableSeatForCustomers;

    /// <summary>Faults caught by the engine are logged as "Error in ..."; none may reach it.</summary>
    public void AssertNoEngineErrors()
    {
        var errors = Host.LogLines.Where(l => l.StartsWith("Error in", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    public void Dispose() => Host?.Dispose();
}
