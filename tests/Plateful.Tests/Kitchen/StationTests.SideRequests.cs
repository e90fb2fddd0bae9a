/*
 * Checks side requests, where a cold drink goes from its dispenser straight to a customer and a
 * coffee cup must first brew for 5 s on the coffee maker. PlaceCup and BrewCup bring a cup to the
 * brewing and finished stages, and later drags decide whether it is delivered, returned or
 * removed. Dispenser ids start at 1 and customerSideReq at 0, so coffee is dispenser 3 and request
 * 2. The outcome is read from the customer's log line, the cup's tag and parent, and the machine's
 * flags.
 */
using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Tests.Kitchen;

/// <summary>Drinks carried straight to customers, and coffee cups brewed on the coffee maker first.</summary>
public class SideRequestTests
{
    /// <summary>
    /// Requests 0 and 1 are the drinks that need no brewing. Coffee is 2, and a negative value
    /// fails the pattern too.
    /// </summary>
    static bool WantsDrink(CustomerController c) => c.customerSideReq is 0 or 1;

    static CoffeeMakerController Machine(KitchenPlayer p) => p.CoffeeMaker.GetRequired<CoffeeMakerController>();

    /// <summary>
    /// The log uses the id counted from 0, so dispenser 3 appears as ID 2. For a request that is
    /// met, both numbers in the line are equal.
    /// </summary>
    static string ReceivedLine(CustomerController c, int id) =>
        $"{c.customerName} received a side-request, ID: {id - 1} - Original request ID was: {c.customerSideReq}";

    /// <summary>A cup dragged onto the free coffee maker; returns it brewing.</summary>
    static SceneObject PlaceCup(KitchenPlayer p)
    {
        p.DragTo(p.SideDispenser(3), p.CoffeeMaker);
        // Single also checks that no other raw cup is in play, so the cup returned is the one just
        // placed.
        var cup = p.Live("rawSideRequest").Single();
        Assert.True(cup.GetRequired<SideRequestMover>().isProcessing);
        return cup;
    }

    static SceneObject BrewCup(KitchenPlayer p)
    {
        var cup = PlaceCup(p);
        Assert.True(p.Host.StepUntil(() => cup.GetRequired<SideRequestMover>().isProcessed, 6));
        // One more step after the cup is done lets the machine react before a test touches the
        // cup.
        p.Host.Step();
        return cup;
    }

    [Fact]
    public void A_ready_drink_released_on_a_customer_who_wants_it_is_received_once_and_disappears()
    {
        using var p = Stations.Burger();
        p.HurryCustomers();
        var c = p.WaitForSeated(1, WantsDrink)[0];
        p.StopArrivals();
        // Turns the request into its dispenser id: request 0 is served from dispenser 1, and
        // request 1 from dispenser 2.
        int id = c.customerSideReq + 1;

        p.DragTo(p.SideDispenser(id), c.requestBubble);
        p.Host.Step();

        Assert.Equal(1, p.Count(ReceivedLine(c, id)));
        Assert.True(c.sideRequestIsFulfilled);
        Assert.Empty(p.Live("deliverySideRequest"));
        Assert.False(SideRequestsController.canDeliverSideRequest);
    }

    [Fact]
    public void Of_two_customers_close_enough_the_one_found_later_receives_the_drink()
    {
        using var p = Stations.Burger();
        p.HurryCustomers();
        var seated = p.WaitForSeated(2, c => c.customerSideReq >= 0);
        p.StopArrivals();
        CustomerController first = seated[0], later = seated[1];
        // With both customers on one spot, the drink aimed at the first can reach either, and the
        // log shows who got it.
        later.Object.Position = first.Object.Position;

        p.DragTo(p.SideDispenser(1), first.requestBubble);

        Assert.Equal(1, p.Count(ReceivedLine(later, 1)));
        Assert.DoesNotContain(p.Host.LogLines, l => l.StartsWith(first.customerName + " received", StringComparison.Ordinal));
    }

    public static IEnumerable<object?[]> Paces => FramePace.Cross();

    [Theory, MemberData(nameof(Paces))]
    public void A_coffee_brews_five_seconds_then_shows_its_finished_look_while_the_machine_stays_occupied(string pace)
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        FramePace.Apply(p.Host, pace);
        double frame = p.Host.LongestFrame + 1e-4;
        var cup = PlaceCup(p);
        var m = Machine(p);
        var at = p.CoffeeMaker.Position;
        // This is the brewing position; a finished cup that is returned rests at a different
        // offset, checked in a later test.
        Stations.AssertNear(new Vector3(at.X + 0.15f, at.Y - 0.45f, at.Z - 0.1f), cup.Position);
        p.Host.Step();
        Assert.Equal(m.statusMat[1].Name, Stations.MaterialOf(m.lightGO).Name);
        Assert.True(m.pourGO!.ActiveSelf);

        // The cup went on in the release frame, the one before the frame just run.
        double placedAt = p.World.GameTime - p.World.DeltaTime;
        var mover = cup.GetRequired<SideRequestMover>();
        Assert.True(p.Host.StepUntil(() => mover.isProcessed, 6));
        Assert.InRange(p.World.GameTime - placedAt, 5.0 - frame, 5.0 + frame);
        Assert.Equal("drinks/coffee_full", Stations.MaterialOf(cup).Name);
        // Finishing changes the tag from "rawSideRequest" to "sideRequest" but leaves the name
        // alone, so the tag is what tells the two stages apart.
        Assert.Equal("sideRequest", cup.Tag);
        Assert.Equal("Coffee-RAW", cup.Name);
        p.Host.Step();
        Assert.Equal(m.statusMat[0].Name, Stations.MaterialOf(m.lightGO).Name);
        Assert.False(m.pourGO.ActiveSelf);
        // Off and empty are separate states: brewing has ended, but the finished cup still blocks
        // the machine until it is taken away.
        Assert.False(m.isOn);
        Assert.False(m.isEmpty);
    }

    [Fact]
    public void A_second_cup_released_on_the_busy_machine_disappears()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var first = PlaceCup(p);
        // After 1.1 s the first cup is still well inside its 5 s of brewing, so the machine is
        // busy when the second arrives.
        p.Host.StepSeconds(1.1f);
        p.DragTo(p.SideDispenser(3), p.CoffeeMaker);
        p.Host.Step();

        Assert.Same(first, p.Live("rawSideRequest").Single());
        Assert.Equal(Color.White, Stations.MaterialOf(p.CoffeeMaker).Color);
        Assert.True(first.GetRequired<SideRequestMover>().isProcessing);
    }

    [Fact]
    public void A_brewed_coffee_released_near_no_customer_goes_back_on_the_machine_and_can_be_delivered_later()
    {
        using var p = Stations.Burger();
        p.HurryCustomers();
        var cup = BrewCup(p);
        // The customer has to be seated before the cup is dropped, because with nobody present the
        // cup would vanish instead of going back.
        var c = p.WaitForSeated(1, x => x.customerSideReq == 2)[0];
        p.StopArrivals();

        p.DragTo(cup, Stations.Away);
        p.Host.Step();
        var at = p.CoffeeMaker.Position;
        Stations.AssertNear(new Vector3(at.X + 0.35f, at.Y - 0.35f, at.Z - 0.1f), cup.Position);
        Assert.Same(p.CoffeeMaker, cup.Parent);
        Assert.Equal("sideRequest", cup.Tag);
        Assert.False(SideRequestsController.canDeliverSideRequest);
        Assert.False(Machine(p).isEmpty);

        p.DragTo(cup, c.requestBubble);
        Assert.Equal(1, p.Count(ReceivedLine(c, 3)));
        // The machine is free as soon as the cup is received, while the cup's own removal is given
        // another 0.1 s.
        Assert.True(Machine(p).isEmpty);
        p.Host.StepSeconds(0.1f);
        Assert.True(cup.IsRemoved);
    }

    /// <summary>
    /// The counterpart of the test above: with no customer in the level a missed release discards
    /// the cup and frees the machine, and a new cup can be brewed at once.
    /// </summary>
    [Fact]
    public void A_brewed_coffee_released_with_no_customer_present_disappears_and_the_machine_brews_again()
    {
        using var p = Stations.Burger();
        p.KeepCustomersOut();
        var cup = BrewCup(p);
        p.DragTo(cup, Stations.Away);
        p.Host.Step();

        Assert.True(cup.IsRemoved);
        Assert.True(Machine(p).isEmpty);
        Assert.False(SideRequestsController.canDeliverSideRequest);
        var next = PlaceCup(p);
        Assert.True(Machine(p).isOn);
        Assert.NotSame(cup, next);
    }
}
