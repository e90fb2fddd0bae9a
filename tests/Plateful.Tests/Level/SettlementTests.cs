/*
 * Plays deliveries in the burger kitchen by pointer and checks which customer takes a plate or
 * candy and what is paid. Each test opens its own career kitchen through VeggieBar, waits for
 * customers, prepares a plate and lets go of it over one of them. The outcome is read from the
 * customer's flags, the host's log lines and the static fields of MainGameController. Those
 * statics hold the running level's takings and plate, so they are read while the player is still
 * open.
 */
using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Tests.Kitchen;

namespace Plateful.Tests.Level;

/// <summary>Who may receive a delivery, and how often a customer pays, played through the pointer in the burger kitchen.</summary>
public class SettlementTests
{
    /// <summary>Career customers order only the veggie burger, which needs nothing cooked: a plate is quick to build.</summary>
    static KitchenPlayer VeggieBar(int seed = 7) => Stations.Open("Game-vx", 1, keys: s =>
    {
        // The goal is far above what a few burgers bring in, so a sale cannot reach it in the
        // middle of a test.
        s.SetString("gameMode", "CAREER");
        s.SetInt("careerGoalBallance", 1_000_000);
        s.SetInt("careerAvailableTime", 600);
        // One product is on offer and entry 0 names it, so whichever customer arrives wants the
        // same burger and the Veggie plate is right for it.
        s.SetInt("availableProducts", 1);
        s.SetInt("careerProduct_0", 3);
        s.SetInt("canUseCandy", 1);
    }, seed: seed);

    /// <summary>
    /// The ingredients in stacking order. The tests compare this array with the plate's content, so
    /// order matters as well as membership.
    /// </summary>
    static readonly int[] Veggie = { 1, 4, 5, 6, 7 };

    /// <summary>
    /// Counts both verdicts, so the result is the number of plates that were judged, right or
    /// wrong.
    /// </summary>
    static int OrderLines(KitchenPlayer p) => p.Host.LogLines.Count(l => l is "Order is correct." or "Order is not correct.");

    /// <summary>Press on the plate, carry it to the customer's body as it moves, let go there.</summary>
    static void PlateOnto(KitchenPlayer p, CustomerController c)
    {
        p.Press(p.Plate);
        // The customer may be walking, so the pointer is aimed afresh before each of the eight
        // frames. One aim at the start would leave the plate behind the body by the time it is let
        // go.
        for (int i = 0; i < 8; i++) { p.Host.SetPointer(p.Screen(c.Object.Position)); p.Host.Step(); }
        p.Release();
        p.Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_customer_that_has_paid_or_refused_receives_no_further_plate(bool firstPlateRight)
    {
        using var p = VeggieBar();
        var c = p.WaitForSeated(1)[0];
        p.StopArrivals();
        // The side request is met first, so the plate alone settles the order and the customer is
        // already leaving when the next lines look.
        p.DeliverSideRequest(c);
        if (firstPlateRight) p.LandReady(Veggie);
        else p.LandReady(7);
        p.DeliverPlate(c);
        Assert.True(c.isLeaving);
        int takings = MainGameController.totalMoneyMade;
        Assert.Equal(firstPlateRight, takings > 0);

        // A second, correct plate reaches it on its way out.
        p.LandReady(Veggie);
        PlateOnto(p, c);

        // The one verdict belongs to the first plate. A second would mean the leaving customer had
        // been served again.
        Assert.Equal(1, OrderLines(p));
        Assert.Equal(takings, MainGameController.totalMoneyMade);
        Assert.Equal(firstPlateRight ? 1 : 0, p.Host.LogLines.Count(l => l.StartsWith("FinalMoney: ", StringComparison.Ordinal)));
        Assert.Equal(Veggie, MainGameController.deliveryQueueItemsContent);   // not received: back home, still loaded
        p.AssertPlateAgrees();
    }

    [Fact]
    public void A_customer_still_walking_in_receives_no_plate_and_takes_its_seat_as_usual()
    {
        using var p = VeggieBar();
        p.LandReady(Veggie);
        CustomerController? walker = null;
        // The condition stores the customer it finds, so walker is set once StepUntil returns
        // true. The next assertion makes sure it was caught before reaching its seat.
        Assert.True(p.Host.StepUntil(() => (walker = p.Customers.FirstOrDefault(c => c.Object.Position.X > -9f)) != null, 5));
        Assert.False(walker!.isOnSeat);

        PlateOnto(p, walker);

        Assert.Equal(0, OrderLines(p));
        Assert.Equal(0, MainGameController.totalMoneyMade);
        Assert.Equal(Veggie, MainGameController.deliveryQueueItemsContent);
        // The plate held out on the way must not disturb the arrival: the customer still sits
        // down, stays and shows its request.
        Assert.True(p.Host.StepUntil(() => walker.isOnSeat, 6));
        Assert.False(walker.isLeaving);
        Assert.True(walker.requestBubble.ActiveSelf);
        p.AssertPlateAgrees();
    }

    [Theory]
    [InlineData("plate")]
    [InlineData("candy")]
    public void A_customer_walking_past_does_not_take_what_is_held_out_to_a_seated_one(string item)
    {
        using var p = VeggieBar();
        p.HurryCustomers();
        Assert.True(p.Host.StepUntil(() => p.Customers.Any(), 4));
        p.KeepCustomersOut();
        var seated = p.WaitForSeated(1)[0];
        var seats = MainGameController.Instance!.availableSeatForCustomers;
        // The walker heads for the last seat, so it crosses the seated customer only if that one
        // sits in an earlier seat.
        Assert.True(seated.mySeat < seats.Length - 1, "the first customer took the last seat; pick another seed");
        seats[^1] = true;   // the next one walks past it to the far seat
        CustomerController? walker = null;
        Assert.True(p.Host.StepUntil(() => (walker = p.Customers.FirstOrDefault(c => c != seated)) != null, 2));

        // A plate with ingredient 7 alone is wrong for the veggie order. Whoever receives it
        // refuses and leaves, which shows who took it.
        if (item == "plate") { p.LandReady(7); p.Press(p.Plate); }
        else p.Press(p.Host.Find("CandyIcon"));
        p.MoveTo(seated.Object);
        // Letting go waits until the two stand within 0.15 of each other horizontally, so both are
        // candidates for the same drop.
        Assert.True(p.Host.StepUntil(() => MathF.Abs(walker!.Object.Position.X - seated.Object.Position.X) < 0.15f, 6));
        p.Release();
        p.Host.Step();

        if (item == "plate") Assert.True(seated.isLeaving);   // the wrong plate was the seated one's to refuse
        else Assert.Equal(1, p.Count(seated.customerName + " received a candy!"));
        Assert.False(walker!.isLeaving);
        Assert.DoesNotContain(p.Host.LogLines, l => l.StartsWith(walker.customerName + " received", StringComparison.Ordinal));
        Assert.True(p.Host.StepUntil(() => walker.isOnSeat, 6));
        Assert.False(walker.isLeaving);
    }

    [Fact]
    public void After_a_long_wait_kept_up_with_candy_a_correct_order_pays_nothing_rather_than_costs()
    {
        using var p = VeggieBar();
        var c = p.WaitForSeated(1)[0];
        p.StopArrivals();
        var station = p.Host.Find("CandyStation").GetRequired<CandyController>();
        // Kept waiting far longer than its patience and the burger's price together.
        while (p.World.GameTime - c.creationTime < c.customerPatience + 60 + 20)
        {
            // Candy is given each time patience falls below 5, which keeps the customer seated
            // until the loop's time is up.
            if (c.currentCustomerPatience < 5)
            {
                // The station may not be ready for another candy yet, so the drag waits for
                // canCreate, up to one second.
                Assert.True(p.Host.StepUntil(() => station.canCreate, 1));
                p.DragTo(p.Host.Find("CandyIcon"), c.Object);
            }
            p.Host.Step();
        }
        Assert.False(c.isLeaving);

        p.LandReady(Veggie);
        p.DeliverPlate(c);
        p.DeliverSideRequest(c);
        p.Host.Step();

        Assert.Contains("Order is correct.", p.Host.LogLines);
        // The wait outweighs the burger's price, yet the payment stops at zero: the order counts
        // as correct, the takings stay at 0 and a single "$0" text still appears.
        Assert.Contains("FinalMoney: 0", p.Host.LogLines);
        Assert.Equal(0, MainGameController.totalMoneyMade);
        Assert.Equal("$0", Assert.Single(p.MoneyTexts()).myText);
        Assert.Equal(2, c.moodIndex);
    }
}
