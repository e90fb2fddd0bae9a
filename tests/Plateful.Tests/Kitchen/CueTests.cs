using System.Numerics;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.State;
using Plateful.Tests.Looks;

namespace Plateful.Tests.Kitchen;

/// <summary>What tells a busy player something is done: a tick and a ring when an item is ready to take, and a
/// green light round the plate when its load is a waiting customer's whole order.</summary>
public class CueTests
{
    static SceneObject MarkOf(SceneObject station) => station.GetRequired<ReadyMark>().mark!;

    [Theory]
    [InlineData("Game-vx", Kitchens.Burger, 2)]
    [InlineData("Game-vxPizza", Kitchens.Pizza, 2)]
    [InlineData("Game-vxGrill", Kitchens.Grill, 6)]
    [InlineData("Game-vxFryFood", Kitchens.FryFood, 1)]
    [InlineData("Game-vxCake", Kitchens.Cake, 3)]
    public void A_cooked_item_rings_and_shows_a_tick_over_it_until_it_is_taken(string scene, int food, int raw)
    {
        using var p = Stations.Open(scene, food);
        p.KeepCustomersOut();
        var mark = MarkOf(p.Processor);
        var item = p.PutOnProcessor(raw);
        p.Host.StepSeconds(1);
        Assert.False(mark.ActiveSelf);

        Assert.True(p.Host.StepUntil(() => item.GetRequired<ProductMover>().isProcessed, 3));
        p.Host.Step();
        Assert.True(mark.ActiveSelf);
        var sound = p.Processor.GetRequired<SoundPlayer>();
        Assert.Same(Sfx.Ding, sound.Clip);
        Assert.True(sound.IsPlaying);
        // Over the item as drawn, in front of the processor and its door, and no obstacle to a press.
        var itemBox = Seen.Painted(item.GetRequired<Renderer>());
        var markBox = Seen.Painted(mark.GetRequired<Renderer>());
        Assert.InRange((markBox.X0 + markBox.X1) / 2, itemBox.X0, itemBox.X1);
        Assert.True(markBox.Y0 > itemBox.Y1 - 0.3f * markBox.H, $"the tick {markBox} is not over the item {itemBox}");
        var order = Seen.DrawOrder(p.World);
        Assert.All(p.Processor.SelfAndDescendants().Where(o => o != mark && o.ActiveInHierarchy).Select(o => o.GetComponent<Renderer>()).OfType<Renderer>(),
            r => Assert.True(order[r] < order[mark.GetRequired<Renderer>()], $"{r.Object.Name} is drawn over the tick"));
        Assert.False(mark.GetRequired<Renderer>().Pickable);

        // It pops in a little larger, then settles.
        float first = mark.LocalScale.X;
        p.Host.StepSeconds(0.5f);
        Assert.True(mark.LocalScale.X > first);

        // Taken: gone, and gone from the item on its way.
        p.Press(item);
        p.Host.Step();
        Assert.False(mark.ActiveSelf);
        p.MoveTo(p.Plate);
        p.Host.Step();
        p.Release();
        p.Host.Step();
        Assert.Equal(new[] { raw }, MainGameController.deliveryQueueItemsContent);
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void A_burnt_item_shows_no_tick()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        p.Burn(2);
        Assert.False(MarkOf(p.Processor).ActiveSelf);
    }

    [Fact]
    public void A_brewed_coffee_rings_and_shows_a_tick()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var mark = MarkOf(p.CoffeeMaker);
        var cups = p.World.FindAllWithTag("sideRequest").First(o => o.GetComponent<SideRequestsController>() is { needsProcess: true });
        p.DragTo(cups, p.CoffeeMaker);
        var cup = p.World.FindAllWithTag("rawSideRequest").Single();
        p.Host.StepSeconds(2);
        Assert.False(mark.ActiveSelf);
        Assert.True(p.Host.StepUntil(() => cup.GetRequired<SideRequestMover>().isProcessed, 5));
        p.Host.Step();
        Assert.True(mark.ActiveSelf);
        var ring = mark.GetRequired<SoundPlayer>();
        Assert.Same(Sfx.Ding, ring.Clip);
        Assert.True(ring.IsPlaying);
    }

    [Fact]
    public void The_plate_glows_only_while_its_load_is_a_waiting_customers_whole_order()
    {
        using var p = Stations.Burger();
        var c = p.WaitForSeatedCustomer()!;
        p.StopArrivals();
        var others = p.Customers.Where(o => o != c).Select(o => o.productIngredientsIDs).ToList();
        var glow = p.Plate.GetRequired<PlateMatchGlow>().glow!;
        var order = c.productIngredientsIDs;
        Assert.False(glow.ActiveSelf);

        foreach (var id in order)
        {
            Assert.False(glow.ActiveSelf, "the plate glows before the order is whole");
            p.AddIngredient(id);
            p.Host.Step();
        }
        Assert.True(glow.ActiveSelf);
        Assert.False(glow.GetRequired<Renderer>().Pickable);

        // One more on top spoils it; thrown away, nothing glows.
        int extra = Enumerable.Range(1, 8).First(id => !p.DispenserOf(id).needsProcess
            && !others.Any(o => o.SequenceEqual(order.Append(id))));
        p.LandReady(extra);
        Assert.False(glow.ActiveSelf);
        p.ThrowPlateAway();
        p.Host.Step();
        Assert.False(glow.ActiveSelf);

        // Built again and handed over: the order is gone, and so is the light.
        foreach (var id in order) p.AddIngredient(id);
        p.Host.Step();
        Assert.True(glow.ActiveSelf);
        p.DeliverPlate(c);
        p.Host.Step();
        Assert.True(c.mainOrderIsFulfilled || c.isLeaving);
        Assert.False(glow.ActiveSelf);
    }
}
