using System.Numerics;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.State;
using Plateful.Tests.Looks;

namespace Plateful.Tests.Kitchen;

/// <summary>
/// The tutorial hand as a new player follows it: every hint is the next gesture that brings the first customer's
/// order closer, pressed and let go where the hand shows it, and doing exactly what it shows serves the order.
/// </summary>
public class TutorialTests
{
    public enum Drink { None, Ready, Coffee }

    /// <summary>Every kitchen with each kind of drink; a quick player, and one who takes 1.5 s over each gesture
    /// and does not quite hit the points the hand shows.</summary>
    public static TheoryData<string, int, Drink, bool> Walks()
    {
        var data = new TheoryData<string, int, Drink, bool>();
        foreach (var (scene, food) in new[] { ("Game-vx", 1), ("Game-vxPizza", 2), ("Game-vxGrill", 3), ("Game-vxFryFood", 4), ("Game-vxCake", 5) })
            foreach (var d in Enum.GetValues<Drink>())
                foreach (var slow in new[] { false, true }) data.Add(scene, food, d, slow);
        return data;
    }

    /// <summary>A kitchen whose tutorial is due, played until its first customer sits down wanting that kind of
    /// drink (the seed that gives one is looked for, so the walk does not hang on one seed's draws).</summary>
    static (KitchenPlayer Chef, CustomerController First) FirstCustomerWanting(string scene, int food, Drink drink)
    {
        for (int seed = 1; seed < 60; seed++)
        {
            var p = Stations.Open(scene, food, tutorialDone: false, seed: seed);
            var c = p.WaitForSeatedCustomer();
            if (c != null && Wants(p, c) == drink)
            {
                p.StopArrivals();
                return (p, c);
            }
            p.Dispose();
        }
        throw new InvalidOperationException($"no seed below 60 seats a first customer wanting {drink} in {scene}");
    }

    static Drink Wants(KitchenPlayer p, CustomerController c) =>
        c.customerSideReq < 0 ? Drink.None : p.SideDispenser(c.customerSideReq + 1).GetRequired<SideRequestsController>().needsProcess ? Drink.Coffee : Drink.Ready;

    [Theory, MemberData(nameof(Walks))]
    public void Following_the_hand_serves_the_first_customer(string scene, int food, Drink drink, bool slow)
    {
        var (p, c) = FirstCustomerWanting(scene, food, drink);
        using var _ = p;
        var gc = MainGameController.Instance!;
        var hand = gc.handIndi;
        var guide = p.Guide;
        var key = Kitchens.ByCode(food)!.TutorialKey;
        var prefix = Kitchens.ByCode(food)!.HandClipPrefix;
        var order = c.productIngredientsIDs;
        var shown = new List<string>();
        var aim = new Random(food);

        while (!p.World.Store.HasKey(key))
        {
            Assert.True(shown.Count < 20, "the hand never led to the end: " + string.Join(", ", shown));
            // Hidden only while the processor or the coffee maker works; the next hint comes when it is done.
            var next = p.WaitForHint();
            // A slow player looks, thinks, then does what the hand shows by then.
            if (slow && next != null)
            {
                p.Host.StepSeconds(1.5f);
                next = p.WaitForHint();
            }
            Assert.True(next != null, $"no hint after {string.Join(", ", shown)}");
            var g = next!.Value;
            Assert.Equal(prefix + gc.handIndiCounter, hand.GetRequired<AnimationPlayer>().Current?.Name);
            string hint = Useful(p, c, g);
            shown.Add(hint);

            // The hand presses on what it names and lets go on what it names, as they are drawn.
            var (press, release) = guide.ShownPoints;
            AssertOn(g.From, press, hint);
            AssertOn(g.To, release, hint);
            var before = Progress(p, c);
            if (slow) p.FollowHint(Near(aim), Near(aim));
            else p.FollowHint();
            Assert.True(Progress(p, c) > before, $"doing \"{hint}\" as shown changed nothing");
            // The very next frame shows what comes next, or nothing while a machine works: never the step just done.
            p.Host.Step();
            Assert.False(g.Same(guide.Shown) && hand.ActiveSelf, $"the hand still shows \"{hint}\" once it is done");
        }

        // One hint per gesture the order needs, each ingredient in the order it goes on the plate, the drink
        // before the plate that ends the tutorial.
        var expected = new List<string>();
        foreach (var id in order)
            expected.AddRange(p.DispenserOf(id).needsProcess ? new[] { $"tray {id} to processor", $"processor {id} to plate" } : new[] { $"tray {id} to plate" });
        var drinks = drink switch
        {
            Drink.Ready => new[] { "drink to customer" },
            Drink.Coffee => new[] { "cups to coffee maker", "coffee to customer" },
            _ => Array.Empty<string>(),
        };
        Assert.Equal(expected, shown.Where(h => !drinks.Contains(h)).SkipLast(1));
        Assert.Equal("plate to customer", shown[^1]);
        Assert.Equal(drinks, shown.Where(drinks.Contains));
        Assert.True(c.mainOrderIsFulfilled || c.isLeaving);
        Assert.True(drink == Drink.None || c.sideRequestIsFulfilled);
        Assert.Contains("Order is correct.", p.Host.LogLines);
        Assert.False(hand.ActiveSelf);

        // Done for good: the next orders are built without it.
        int steps = gc.handIndiCounter;
        p.Host.StepSeconds(0.5f);
        p.LandReady(order.First(id => !p.DispenserOf(id).needsProcess));
        p.Host.StepSeconds(0.5f);
        Assert.False(hand.ActiveSelf);
        Assert.Equal(steps, gc.handIndiCounter);
    }

    /// <summary>What the hint asks for, checked against the kitchen as it is: only a gesture the order needs now
    /// is useful (the next ingredient, the processor's item when it is that one, the drink still due, the plate
    /// when it holds the whole order).</summary>
    static string Useful(KitchenPlayer p, CustomerController c, TutorialGesture g)
    {
        var load = MainGameController.deliveryQueueItemsContent;
        var order = c.productIngredientsIDs;
        int? next = load.Count < order.Length ? order[load.Count] : null;
        var tray = g.From.GetComponent<IngredientsController>();
        var item = g.From.GetComponent<ProductMover>();
        var side = g.From.GetComponent<SideRequestsController>();
        string hint;
        if (tray != null && g.To == p.Plate)
        {
            hint = $"tray {tray.factoryID} to plate";
            Assert.True(!tray.needsProcess && tray.factoryID == next, $"\"{hint}\" while the order needs {next}");
        }
        else if (tray != null && g.To == p.Processor)
        {
            hint = $"tray {tray.factoryID} to processor";
            Assert.True(tray.needsProcess && tray.factoryID == next && p.Grill.isEmpty, $"\"{hint}\" while the order needs {next}");
        }
        else if (item != null && g.To == p.Plate)
        {
            hint = $"processor {item.factoryID} to plate";
            Assert.True(item.isProcessed && !item.isOverburned && item.factoryID == next, $"\"{hint}\" while the order needs {next}");
        }
        else if (side != null && g.To == c.Object)
        {
            hint = "drink to customer";
            Assert.True(!side.needsProcess && side.sideReqID == c.customerSideReq + 1 && !c.sideRequestIsFulfilled, hint);
        }
        else if (side != null && g.To == p.CoffeeMaker)
        {
            hint = "cups to coffee maker";
            Assert.True(side.sideReqID == c.customerSideReq + 1 && !c.sideRequestIsFulfilled, hint);
        }
        else if (g.From.GetComponent<SideRequestMover>() is { isProcessed: true } && g.To == c.Object)
        {
            hint = "coffee to customer";
            Assert.False(c.sideRequestIsFulfilled, hint);
        }
        else if (g.From == p.Plate && g.To == c.Object)
        {
            hint = "plate to customer";
            Assert.Equal(order, load);
        }
        else { Assert.Fail($"the hand shows {g.From.Name} to {g.To.Name}, which the order does not need"); hint = ""; }
        return hint;
    }

    /// <summary>A little off the point: a hand is no pointer.</summary>
    static Vector3 Near(Random r) => new((float)(r.NextDouble() - 0.5) * 0.5f, (float)(r.NextDouble() - 0.5) * 0.2f, 0);

    /// <summary>How far the order has come: ingredients on the plate, one being cooked, the drink under way or
    /// there, the plate handed over.</summary>
    static int Progress(KitchenPlayer p, CustomerController c)
    {
        int n = MainGameController.deliveryQueueItems * 10;
        if (!p.Grill.isEmpty) n += 5;
        if (p.World.FindWithTag("coffeeMaker")?.GetComponent<CoffeeMakerController>() is { isEmpty: false }) n += 1;
        if (c.sideRequestIsFulfilled) n += 2;
        if (c.mainOrderIsFulfilled || c.isLeaving) n += 1000;
        return n;
    }

    /// <summary>The point lies on what the player sees of the object (a customer: its bubble).</summary>
    static void AssertOn(SceneObject o, Vector3 point, string hint)
    {
        if (o.GetComponent<CustomerController>() is { } c) o = c.requestBubble;
        var box = Seen.Painted(o.GetRequired<Renderer>());
        Assert.True(point.X >= box.X0 && point.X <= box.X1 && point.Y >= box.Y0 && point.Y <= box.Y1,
            $"\"{hint}\": the hand points at {point.X:0.00},{point.Y:0.00}, off {o.Name} {box}");
    }

    [Fact]
    public void A_spoilt_plate_is_shown_to_the_bin_and_the_order_starts_again()
    {
        var (p, c) = FirstCustomerWanting("Game-vx", Kitchens.Burger, Drink.None);
        using var _ = p;
        var guide = p.Guide;
        int wrong = Enumerable.Range(1, 8).First(id => id != c.productIngredientsIDs[0] && !p.DispenserOf(id).needsProcess
            && p.Customers.All(o => o.productIngredientsIDs[0] != id));
        p.LandReady(wrong);
        Assert.True(guide.Shown!.Value.From == p.Plate && guide.Shown.Value.To == p.Bin);
        p.ThrowPlateAway();
        p.Host.Step();
        Assert.Same(p.Dispenser(c.productIngredientsIDs[0]), guide.Shown!.Value.From);
    }

    [Fact]
    public void When_the_first_customer_gives_up_the_hand_turns_to_the_next_one()
    {
        using var p = Stations.Open("Game-vx", Kitchens.Burger, tutorialDone: false, seed: 3);
        var hand = MainGameController.Instance!.handIndi;
        var guide = p.Guide;
        var first = p.WaitForSeatedCustomer()!;
        p.HurryCustomers();
        p.WaitForSeated(2);
        p.StopArrivals();
        var second = p.Customers.Where(o => o != first).MinBy(o => o.creationTime)!;
        p.LandReady(first.productIngredientsIDs[0]);
        p.ThrowPlateAway();

        Assert.True(p.Host.StepUntil(() => first.isLeaving, 40));
        p.Host.Step();
        Assert.True(hand.ActiveSelf);
        Assert.Same(second, guide.Shown!.Value.For);
        // The first thing for the new order: its first ingredient, or a coffee to brew meanwhile.
        var from = guide.Shown.Value.From;
        Assert.True(from == p.Dispenser(second.productIngredientsIDs[0]) || from.GetComponent<SideRequestsController>() is { needsProcess: true }, from.Name);
    }
}
