using System.Numerics;
using Plateful.Game.Level;

namespace Plateful.Tests.Kitchen;

public class DeliveryTargetTests
{
    [Fact]
    public void A_press_in_the_frame_after_the_sixth_item_lands_gets_nothing()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        p.LandReady(1, 3, 3, 4, 5);
        p.WaitForDispenser(6);
        p.Press(p.Dispenser(6));
        p.MoveTo(p.Plate);
        p.Release();              // the sixth lands in this frame
        p.Press(p.Dispenser(8));  // and the very next frame asks for a seventh
        p.Release();
        Assert.Null(p.DispenserOf(8).prod);
        Assert.Equal(6, MainGameController.deliveryQueueItems);
        p.AssertPlateAgrees();
    }

    [Fact]
    public void A_hidden_bubble_takes_no_delivery()
    {
        using var p = Stations.Burger();
        p.HurryCustomers();
        var seated = p.WaitForSeated(2);
        p.StopArrivals();
        CustomerController target = seated[0], other = seated[1];
        // The later-found customer, away from the counter, but with its hidden bubble right where the player drops.
        other.requestBubble.SetActive(false);
        other.Object.Position = new Vector3(-9f, other.Object.Position.Y, other.Object.Position.Z);
        other.requestBubble.Position = target.requestBubble.Position + new Vector3(0, 0, 0.01f);
        p.LandReady(1);
        p.DragTo(p.Plate, target.requestBubble);
        Assert.False(other.isLeaving || other.mainOrderIsFulfilled);
        Assert.True(target.isLeaving || target.mainOrderIsFulfilled);
    }
}
