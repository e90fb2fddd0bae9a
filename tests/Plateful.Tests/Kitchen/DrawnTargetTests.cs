using System.Numerics;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes;
using Plateful.Tests.Looks;

namespace Plateful.Tests.Kitchen;

/// <summary>
/// Drops and presses land wherever the player sees their target, judged at the pointer: any visible part of a seated
/// customer above the counter and of its bubble, the plate with its food, the processor, the bin and the trays with
/// what they hold; not beside them, and not where the counter stands in front of a customer. The points are read off
/// the pictures' own pixels, as the renderer lays them out.
/// </summary>
public class DrawnTargetTests
{
    public static TheoryData<string, int> Kitchens => new()
    {
        { "Game-vx", 1 }, { "Game-vxPizza", 2 }, { "Game-vxGrill", 3 }, { "Game-vxFryFood", 4 }, { "Game-vxCake", 5 },
    };

    static int FirstReady(KitchenPlayer p) =>
        p.World.FindAllWithTag("ingredient").Select(o => o.GetComponent<IngredientsController>()).OfType<IngredientsController>()
            .Where(d => !d.needsProcess).Min(d => d.factoryID);

    static int FirstRaw(KitchenPlayer p) =>
        p.World.FindAllWithTag("ingredient").Select(o => o.GetComponent<IngredientsController>()).OfType<IngredientsController>()
            .Where(d => d.needsProcess).Min(d => d.factoryID);

    /// <summary>Where the player sees a customer: the figure above the counter and below the top bar, outside the
    /// bubbles of the others (drawn over it), and the bubble.</summary>
    static List<Vector3> SeenOf(KitchenPlayer p, CustomerController c, IReadOnlyList<CustomerController> all)
    {
        float counterTop = Seen.Painted(p.Host.Find("CounterTop").GetRequired<Renderer>()).Y1;
        float barBottom = Seen.Painted(p.Host.Find("HudBar").GetRequired<Renderer>()).Y0;
        var otherBubbles = all.Where(o => o != c).Select(o => Seen.Painted(o.requestBubble.GetRequired<Renderer>())).ToList();
        bool Clear(Vector3 q) => q.Y < barBottom - 0.05f && !otherBubbles.Any(b => b.Overlaps(new Box(q.X - 0.05f, q.Y - 0.05f, q.X + 0.05f, q.Y + 0.05f)));
        var figure = Seen.SeenPoints(c.Object.GetRequired<Renderer>(), 10, 14).Where(q => q.Y > counterTop + 0.05f && Clear(q));
        var bubble = Seen.SeenPoints(c.requestBubble.GetRequired<Renderer>(), 8, 8).Where(Clear);
        return figure.Concat(bubble).ToList();
    }

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void A_plate_let_go_anywhere_on_a_seated_customer_or_its_bubble_is_taken(string scene, int food)
    {
        using var p = Stations.Open(scene, food);
        p.HurryCustomers();
        var seated = p.WaitForSeated(4);
        p.StopArrivals();
        p.LandReady(FirstReady(p));

        // Carried over every seen point of every customer: that one, and only that one, would take it.
        p.Press(p.Plate);
        foreach (var c in seated)
        {
            var points = SeenOf(p, c, seated);
            Assert.True(points.Count > 30, $"{c.Object.Name}: only {points.Count} seen points");
            foreach (var at in points)
            {
                p.MoveTo(at with { Z = KitchenInput.CarryDepth }, 1);
                p.Host.Step();
                Assert.True(c.isCloseEnoughToDelivery, $"{scene}: {c.Object.Name} (seat {c.mySeat + 1}) does not take a plate at {at}");
                Assert.Equal(KitchenInput.Highlight, c.Object.GetRequired<Renderer>().Material.Color);
                Assert.All(seated.Where(o => o != c), o => Assert.False(o.isCloseEnoughToDelivery));
            }
            // Beside the figure, at chest height, and on the counter in front of its legs: nobody.
            var body = Seen.Painted(c.Object.GetRequired<Renderer>());
            float counterMiddle = Seen.Painted(p.Host.Find("Counter").GetRequired<Renderer>()).Y0 + 0.3f;
            foreach (var off in new[] { new Vector3(body.X0 - 0.25f, body.Y0 + body.H * 0.45f, 0), new Vector3((body.X0 + body.X1) / 2, counterMiddle, 0) })
            {
                p.MoveTo(off with { Z = KitchenInput.CarryDepth }, 1);
                p.Host.Step();
                Assert.False(c.isCloseEnoughToDelivery, $"{scene}: {c.Object.Name} takes a plate at {off}, where it is not drawn");
            }
        }
        p.MoveTo(Stations.Away, 2);
        p.Release();
        p.Host.Step(20);

        // Let go at the far edges of what is seen (the top of the head, the bubble's corners): each is served.
        foreach (var c in seated)
        {
            var points = SeenOf(p, c, seated);
            var at = new[] { points.MaxBy(q => q.Y), points.MinBy(q => q.X), points.MaxBy(q => q.X) }[c.mySeat % 3];
            Assert.True(p.Host.StepUntil(() => PlateController.canDeliverOrder && !IngredientsController.itemIsInHand, 2));
            p.LandReady(FirstReady(p));
            // Sets state: the plate holds this customer's order.
            MainGameController.deliveryQueueItemsContent.Clear();
            MainGameController.deliveryQueueItemsContent.AddRange(c.productIngredientsIDs);
            MainGameController.deliveryQueueItems = c.productIngredientsIDs.Length;
            p.DragTo(p.Plate, at with { Z = KitchenInput.CarryDepth });
            p.Host.Step();
            Assert.True(c.mainOrderIsFulfilled || c.isLeaving, $"{scene}: {c.Object.Name} was not served at {at}");
            Assert.Contains(p.Host.LogLines, l => l == "Order is correct.");
        }
    }

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void Every_station_takes_a_press_or_drop_anywhere_on_its_picture(string scene, int food)
    {
        using var p = Stations.Open(scene, food);
        p.KeepCustomersOut();

        // Trays: a press anywhere on the tray or on the food drawn on it hands out an item.
        foreach (var tray in p.World.FindAllWithTag("ingredient").Where(o => o.GetComponent<IngredientsController>() != null).ToList())
        {
            var d = tray.GetRequired<IngredientsController>();
            var look = tray.Children.First(o => o.Name.EndsWith("Look", StringComparison.Ordinal));
            var points = Seen.SeenPoints(tray.GetRequired<Renderer>(), 4, 3).Concat(Seen.SeenPoints(look.GetRequired<Renderer>(), 3, 3)).ToList();
            foreach (var at in points.Where((_, i) => i % 2 == 0))
            {
                p.WaitForDispenser(d.factoryID);
                p.Press(at);
                Assert.True(IngredientsController.itemIsInHand, $"{scene}: a press at {at} on {tray.Name} took nothing");
                p.MoveTo(Stations.Away, 2);
                p.Release();
                p.Host.Step();
            }
        }

        // The processor: highlighted wherever a raw item is carried over it, and takes it at its edge.
        int raw = FirstRaw(p);
        p.WaitForDispenser(raw);
        p.Press(p.Dispenser(raw));
        var processorPoints = Seen.SeenPoints(p.Processor.GetRequired<Renderer>(), 8, 6);
        foreach (var at in processorPoints)
        {
            p.MoveTo(at with { Z = KitchenInput.CarryDepth }, 1);
            p.Host.Step();
            Assert.Equal(KitchenInput.Highlight, p.Processor.GetRequired<Renderer>().Material.Color);
        }
        p.MoveTo(processorPoints.MinBy(q => q.X) with { Z = KitchenInput.CarryDepth }, 1);
        p.Host.Step();
        p.Release();
        Assert.False(p.Grill.isEmpty, $"{scene}: a raw item let go on the processor's edge did not go on");

        // The plate takes a ready item at its rim; the bin's lid opens wherever the loaded plate is over it, and the
        // plate let go on the bin's edge is thrown away.
        int ready = FirstReady(p);
        p.WaitForDispenser(ready);
        var rim = Seen.SeenPoints(p.Plate.GetRequired<Renderer>(), 10, 4).MaxBy(q => q.X);
        p.DragTo(p.Dispenser(ready), rim with { Z = KitchenInput.CarryDepth });
        Assert.Equal(1, MainGameController.deliveryQueueItems);
        p.Host.Step(20);

        var bin = p.Bin.GetRequired<TrashBinController>();
        p.Press(p.Plate);
        var binPoints = Seen.SeenPoints(p.Bin.GetRequired<Renderer>(), 6, 8);
        foreach (var at in binPoints)
        {
            p.MoveTo(at with { Z = KitchenInput.CarryDepth }, 1);
            p.Host.Step();
            Assert.True(bin.isCloseEnoughToTrashbin, $"{scene}: the bin does not take the plate at {at}");
            Assert.Same(bin.state[1], p.Bin.GetRequired<Renderer>().Material.MainTexture);
        }
        int before = MainGameController.totalMoneyMade;
        p.MoveTo(binPoints.MaxBy(q => q.Y) with { Z = KitchenInput.CarryDepth }, 1);
        p.Host.Step();
        p.Release();
        Assert.Equal(before - MainGameController.globalTrashLoss, MainGameController.totalMoneyMade);
        Assert.Equal(0, MainGameController.deliveryQueueItems);
    }
}
