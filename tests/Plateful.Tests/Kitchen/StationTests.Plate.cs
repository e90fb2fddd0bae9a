/*
 * Checks the plate as something the player drags: with a load it can go to a customer, to the bin
 * or back to its start position, and when empty it stays put. Tests load it through LandReady or
 * AddIngredient, move it with the mouse or a finger, and compare the scene with the queue in
 * MainGameController and with the log. A release also locks the plate through
 * PlateController.canDeliverOrder for 0.25 s of game time, so a test that drags twice has to let
 * that time pass.
 */
using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Tests.Kitchen;

/// <summary>The serving plate: dragging, delivering, throwing away, springing back, and its short lock.</summary>
public class PlateTests
{
    /// <summary>
    /// The plate is half transparent, at 0.5, while carried and back at 1 when it rests, so alpha
    /// shows whether a pick took hold.
    /// </summary>
    static float Alpha(KitchenPlayer p) => Stations.MaterialOf(p.Plate).Color.A;

    [Fact]
    public void An_empty_plate_does_not_move_when_touched()
    {
        using var p = Stations.Burger();
        var home = p.Plate.Position;
        p.Press(p.Plate);
        p.MoveTo(Stations.Away);
        Assert.Equal(home, p.Plate.Position);
        Assert.Equal(1f, Alpha(p));
        Assert.False(IngredientsController.itemIsInHand);
        p.Release();
        Assert.Equal(home, p.Plate.Position);
        p.AssertPlateAgrees();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delivery_hands_over_the_ids_in_landing_order_once_and_empties_the_plate(bool byFinger)
    {
        using var p = Stations.Burger();
        var c = p.WaitForSeatedCustomer()!;
        p.StopArrivals();
        var ids = c.productIngredientsIDs;
        foreach (var id in ids) p.AddIngredient(id);
        p.AssertPlateAgrees();
        // The items are copied into a list before delivery, since they are removed by it and could
        // not be found through the plate afterwards.
        var items = p.Plate.Children.Where(o => o.Tag == "deliveryQueueItem").ToList();
        // Marks the end of the log so far, so that the checks below see only what the delivery
        // itself writes.
        int logFrom = p.Host.LogLines.Count;

        // A moving finger is a fresh pick on the plate in every frame, so many drags run side by side.
        if (byFinger)
        {
            p.TouchDrag(p.Plate.Position, c.requestBubble.Position);
            p.LiftFinger();
            p.Host.Step();
        }
        else p.DeliverPlate(c);

        var lines = p.Host.LogLines.Skip(logFrom).ToList();
        // Each line pairs a position from 0 with an id in landing order: ids 7 and 1 would give
        // "Delivery Items ID 0 = 7" and "Delivery Items ID 1 = 1".
        var expected = ids.Select((id, j) => $"Delivery Items ID {j} = {id}").ToList();
        Assert.Equal(expected, lines.Where(l => l.StartsWith("Delivery Items ID ", StringComparison.Ordinal)));
        // Exactly one verdict may appear. A second one would mean that the same load was handed
        // over twice.
        Assert.Single(lines, l => l is "Order is correct." or "Order is not correct.");
        Assert.Contains("Order is correct.", lines);
        Assert.All(items, o => Assert.True(o.IsRemoved));
        Assert.Empty(MainGameController.deliveryQueueItemsContent);
        Assert.Equal(0, MainGameController.deliveryQueueItems);
        Assert.Equal(p.Plate.GetRequired<PlateController>().initialPosition, p.Plate.Position);
        p.AssertPlateAgrees();
    }

    [Fact]
    public void Of_two_customers_close_enough_the_one_found_later_receives_the_order()
    {
        using var p = Stations.Burger();
        p.HurryCustomers();
        var seated = p.WaitForSeated(2);
        p.StopArrivals();
        CustomerController first = seated[0], later = seated[1];
        // Puts both customers on one spot, so both are within reach and only the order in which
        // they are found can decide.
        later.Object.Position = first.Object.Position;
        p.LandReady(7, 1);

        p.DeliverPlate(first);

        Assert.Equal(new[] { "Delivery Items ID 0 = 7", "Delivery Items ID 1 = 1" },
            p.Host.LogLines.Where(l => l.StartsWith("Delivery Items ID ", StringComparison.Ordinal)));
        // A single verdict, with just the later customer leaving, shows that the order went to one
        // of the two and not to both.
        Assert.Equal(1, p.Count("Order is not correct."));
        Assert.True(later.isLeaving);
        Assert.False(first.isLeaving);
        p.AssertPlateAgrees();
    }

    [Fact]
    public void Releasing_the_plate_on_the_bin_costs_the_trash_loss_and_empties_it()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        p.LandReady(1, 3, 4);
        var bin = p.Bin.Position;
        p.Press(p.Plate);
        // On the bin's left edge, as drawn.
        var drawn = Looks.Seen.Painted(p.Bin.GetRequired<Renderer>());
        p.MoveTo(new Vector3(drawn.X0 + 0.1f, bin.Y, KitchenInput.CarryDepth));
        // The step lets the bin notice the plate before the release; the closeness flag is checked
        // first because the release depends on it.
        p.Host.Step();
        Assert.True(p.Bin.GetRequired<TrashBinController>().isCloseEnoughToTrashbin);
        p.Release();

        // The loss shows up at once in the money total and in a text above the bin, while the
        // items are only checked as gone after a further step.
        Assert.Equal(-15, MainGameController.totalMoneyMade);
        var text = Assert.Single(p.MoneyTexts());
        Assert.Equal("- $15", text.myText);
        Stations.AssertNear(new Vector3(bin.X, bin.Y, bin.Z - 0.8f), text.Object.Position);
        Assert.Contains("Back to where we belong", p.Host.LogLines);
        p.Host.Step();
        Assert.Empty(p.Live("deliveryQueueItem"));
        Assert.Equal(p.Plate.GetRequired<PlateController>().initialPosition, p.Plate.Position);
        p.AssertPlateAgrees();
    }

    /// <summary>
    /// Runs with and without a customer, because a release that reaches nobody must end the same
    /// way in both cases: same place, same load, no cost.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Released_away_from_customers_and_bin_the_plate_springs_back_with_its_load(bool customersPresent)
    {
        using var p = Stations.Burger();
        if (customersPresent) p.WaitForSeatedCustomer();
        else p.KeepCustomersOut();
        p.LandReady(1, 3);
        var items = p.Plate.Children.ToList();
        // Local positions are stored, so the comparison shows that the stack did not shift on the
        // plate during the trip.
        var offsets = items.Select(o => o.LocalPosition).ToList();
        var home = p.Plate.Position;

        p.Press(p.Plate);
        p.MoveTo(Stations.Away);
        Assert.Equal(0.5f, Alpha(p));
        Stations.AssertNear(Stations.Away, p.Plate.Position);
        p.Release();
        p.Host.Step();

        Assert.Equal(home, p.Plate.Position);
        Assert.Equal(1f, Alpha(p));
        Assert.Equal(new[] { 1, 3 }, MainGameController.deliveryQueueItemsContent);
        Assert.Equal(offsets, items.Select(o => o.LocalPosition));
        Assert.All(items, o => Assert.False(o.IsRemoved));
        Assert.Equal(0, MainGameController.totalMoneyMade);
        p.AssertPlateAgrees();
    }

    [Fact]
    public void Right_after_a_release_the_plate_cannot_be_picked_for_a_quarter_second()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        p.LandReady(3);
        var home = p.Plate.Position;
        p.DragTo(p.Plate, Stations.Away);
        Assert.False(PlateController.canDeliverOrder);

        // Nine steps and the frame of the press make 10 × 0.02 = 0.2 s, still inside the 0.25 s
        // lock.
        p.Host.Step(9);
        p.Press(p.Plate); // 0.2 s after the release
        // The lock runs out during these 10 frames, yet the plate stays home: the lock counts at
        // the moment of the press, and holding on does not turn a refused press into a pick.
        p.MoveTo(Stations.Away, 10);
        Assert.Equal(home, p.Plate.Position);
        p.Release();

        Assert.True(PlateController.canDeliverOrder);
        p.Press(p.Plate);
        p.MoveTo(Stations.Away);
        Stations.AssertNear(Stations.Away, p.Plate.Position);
        p.Release();
        p.AssertPlateAgrees();
    }

    public static IEnumerable<object?[]> Paces => FramePace.Cross();

    [Theory, MemberData(nameof(Paces))]
    public void The_lock_lasts_a_quarter_second_of_game_time(string pace)
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        FramePace.Apply(p.Host, pace);
        p.LandReady(3);
        p.DragTo(p.Plate, Stations.Away);
        double releasedAt = p.World.GameTime;
        Assert.True(p.Host.StepUntil(() => PlateController.canDeliverOrder, 1));
        // The lock may not end early, apart from rounding, and may end at most one frame late
        // because it is only noticed on a frame.
        Assert.InRange(p.World.GameTime - releasedAt, 0.25 - 1e-4, 0.25 + p.Host.LongestFrame + 1e-4);
    }

    [Fact]
    public void A_loaded_plate_still_delivers_after_the_level_has_finished()
    {
        using var p = Stations.Burger();
        var c = p.WaitForSeatedCustomer()!;
        foreach (var id in c.productIngredientsIDs) p.AddIngredient(id);
        // The flag is set only after the plate is loaded, so the test covers an order already
        // prepared when the level ends.
        MainGameController.gameIsFinished = true;

        p.DeliverPlate(c);

        Assert.Contains("Order is correct.", p.Host.LogLines);
        Assert.Empty(MainGameController.deliveryQueueItemsContent);
        p.AssertPlateAgrees();
    }
}
