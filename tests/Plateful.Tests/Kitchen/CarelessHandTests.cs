using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Tests.Kitchen;

/// <summary>A hurried player: presses in the very next frame, items put back, the plate held for long.</summary>
public class CarelessHandTests
{
    /// <summary>A drink nobody nearby wants is dropped here; the customers' seats are far above.</summary>
    static readonly Vector3 Elsewhere = new(-3.5f, -1f, -0.5f);

    /// <summary>An item left on its station, ready to be picked again: a cooked patty, a burnt one, a brewed coffee.</summary>
    static (SceneObject item, SceneObject station, Vector3 spot) Resting(KitchenPlayer p, string kind)
    {
        switch (kind)
        {
            case "cooked": return (p.Cook(2), p.Processor, p.Processor.Position + new Vector3(0, 0.75f, -0.1f));
            case "burnt": return (p.Burn(2), p.Processor, p.Processor.Position + new Vector3(0, 0.75f, -0.1f));
            default:
                p.DragTo(p.SideDispenser(3), p.CoffeeMaker);
                var cup = p.Live("rawSideRequest").Single();
                Assert.True(p.Host.StepUntil(() => cup.GetRequired<SideRequestMover>().isProcessed, 6));
                return (cup, p.CoffeeMaker, p.CoffeeMaker.Position + new Vector3(0.35f, -0.35f, -0.1f));
        }
    }

    [Theory]
    [InlineData("cooked")]
    [InlineData("burnt")]
    [InlineData("coffee")]
    public void A_press_in_the_frame_after_a_put_back_leaves_the_item_on_its_station(string kind)
    {
        using var p = Stations.Burger();
        p.HurryCustomers();
        // A customer present keeps a coffee let go away from everyone on the machine instead of gone.
        var colaLover = p.WaitForSeated(1, c => c.customerSideReq == 0)[0];
        p.StopArrivals();
        var (item, station, spot) = Resting(p, kind);
        string tag = item.Tag;

        p.DragTo(item, Elsewhere);          // out of reach: it goes back in this release frame
        p.Press(p.SideDispenser(1));        // and the very next frame takes a cola
        p.MoveTo(Elsewhere + new Vector3(0, -0.6f, 0));
        p.Release();
        p.Host.Step();

        Assert.False(item.IsRemoved);
        Assert.Same(station, item.Parent);
        Stations.AssertNear(spot, item.Position);
        Assert.Equal(tag, item.Tag);
        Assert.False(SideRequestsController.canDeliverSideRequest);
        Assert.False(IngredientsController.itemIsInHand);
        Assert.Equal(Color.White, Stations.MaterialOf(station).Color);
        p.AssertPlateAgrees();

        // The station is not held up: the item can be taken again, and a later drink reaches its customer.
        p.Host.StepSeconds(1.1f);
        p.DragTo(p.SideDispenser(1), colaLover.requestBubble);
        p.Host.Step();
        Assert.True(colaLover.sideRequestIsFulfilled);
        if (kind == "coffee")
        {
            p.DragTo(item, Elsewhere);
            p.Host.Step();
            Assert.Same(station, item.Parent);
        }
        else
        {
            p.DragTo(item, kind == "cooked" ? p.Plate : p.Bin);
            p.Host.Step();
            Assert.True(p.Grill.isEmpty);
        }
    }

    [Fact]
    public void Carrying_the_plate_does_not_stop_a_cooked_ingredient_from_burning()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        p.LandReady(1);
        var patty = p.PutOnProcessor(2);
        double placedAt = p.World.GameTime;
        Assert.True(p.Host.StepUntil(() => patty.GetRequired<ProductMover>().isProcessed, 4));

        p.Press(p.Plate);
        p.MoveTo(Stations.Away);
        Assert.True(p.Host.StepUntil(() => patty.GetRequired<ProductMover>().isOverburned, 7));
        Assert.InRange(p.World.GameTime - placedAt, 8.0 - 0.021, 8.0 + 0.021);
        // Still carried all that time, and the plate's load holds nothing cooked.
        Stations.AssertNear(Stations.Away, p.Plate.Position);
        p.Release();
        p.Host.Step();
        p.AssertPlateAgrees();
    }

    [Theory]
    [InlineData("ready")]
    [InlineData("raw")]
    [InlineData("candy")]
    [InlineData("drink")]
    public void A_press_in_the_frame_after_the_plate_is_let_go_takes_an_item(string kind)
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        p.LandReady(1);
        p.DragTo(p.Plate, Stations.Away);   // released in this frame: the hand is free again
        Assert.False(IngredientsController.itemIsInHand);

        int before = p.HandedOutItems();
        p.Press(DispenserTests.Station(p, kind));
        Assert.True(IngredientsController.itemIsInHand);
        Assert.Equal(before + 1, p.HandedOutItems());
        p.Release();
    }
}
