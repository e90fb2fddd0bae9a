/*
 * Brings customers into a simulated level and checks their order, walk, patience, delivery
 * detection and request bubble through their fields, their scene objects and the host's log. Tests
 * that empty Seats bring customers in with Spawn, SpawnWhere or Seated, while the others let the
 * level do it and use WaitForSpawn. Something being carried is imitated by setting static
 * controller flags or tagging an object, after which PointAt moves the pointer and runs a frame so
 * that the customer can react. Step counts frames, whereas StepSeconds and the limit of StepUntil
 * are in seconds, so the two must not be mixed up.
 */
using Plateful.Chef;
using System.Numerics;
using System.Text.RegularExpressions;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Tests.Kitchen;

namespace Plateful.Tests.Level;

/// <summary>Customers: what they order, the walk, patience and mood, noticing deliveries, the bubble, and scene data they cannot use.</summary>
public class CustomerTests
{
    /// <summary>
    /// Returns a callback that fills the settings before the level loads. The count goes under one
    /// key and each product under a numbered one, so CareerProducts(3) writes availableProducts = 1
    /// and careerProduct_0 = 3. Stored numbers start at 1 while customerNeeds starts at 0. The goal
    /// of 1,000,000 and the 600 seconds keep a level from being won or timed out during a test.
    /// </summary>
    static Action<SettingsFile> CareerProducts(params int[] products) => s =>
    {
        s.SetString("gameMode", "CAREER");
        s.SetInt("careerGoalBallance", 1_000_000);
        s.SetInt("careerAvailableTime", 600);
        s.SetInt("availableProducts", products.Length);
        for (int i = 0; i < products.Length; i++) s.SetInt("careerProduct_" + i, products[i]);
    };

    // ---------------------------------------------------------------- the order

    [Theory]
    [InlineData("FREEPLAY")]
    [InlineData("CAREER")]
    public void A_preset_order_holds_in_both_modes(string mode)
    {
        // The career list holds product 1, which would give customerNeeds 0. Seeing 2 therefore
        // shows that the preset beats the stored list, and in free play that it beats the random
        // choice.
        using var f = new CustomerFixture { Needs = 2, Seats = Array.Empty<float>() }
            .Load(mode == "CAREER" ? CareerProducts(1) : null);
        // One customer could match by luck when the choice is random, so twelve are checked.
        for (int i = 0; i < 12; i++)
        {
            var c = f.Spawn();
            Assert.Equal(2, c.customerNeeds);
            Assert.Equal(new[] { 2, 2, 4 }, c.productIngredientsIDs);
        }
        f.AssertNoEngineErrors();
    }

    [Fact]
    public void Career_customers_order_the_stored_product_number()
    {
        // Stored product 3 is index 2 in the scene's list, hence customerNeeds 2 and the picture
        // named Double below.
        using var f = new CustomerFixture { Seats = Array.Empty<float>() }.Load(CareerProducts(3));
        for (int i = 0; i < 12; i++)
        {
            var c = f.Spawn();
            Assert.Equal(2, c.customerNeeds);
            Assert.Equal("Double", c.productImage!.GetRequired<Renderer>().Material.Name);
        }
        // An exact count also catches an order that is logged twice for one customer.
        Assert.Equal(12, f.Host.LogLines.Count(l => l.Contains(" would like a Double and can wait for ")));
    }

    [Fact]
    public void Free_play_customers_choose_among_all_products()
    {
        using var f = new CustomerFixture { Seats = Array.Empty<float>() }.Load();
        // Sixty draws make a false failure very unlikely: with four equally likely products, the
        // chance of missing at least one is about 4 * 0.75^60, or one in eight million.
        var chosen = Enumerable.Range(0, 60).Select(_ => f.Spawn().customerNeeds).ToHashSet();
        // Comparing the whole sorted set also rules out an index outside 0 to 3.
        Assert.Equal(new[] { 0, 1, 2, 3 }, chosen.Order());
    }

    [Fact]
    public void The_order_is_logged_with_name_patience_and_side_request()
    {
        // The half second in 27.5 shows that the log line keeps the fraction and writes it with a
        // point.
        using var f = new CustomerFixture { Patience = 27.5f, Needs = 1, Seats = Array.Empty<float>() }.Load();
        // Whether a customer wants a side request is random, so both kinds are picked by a
        // condition and not by their order of arrival.
        var plain = f.SpawnWhere(c => c.customerSideReq == -1);
        var thirsty = f.SpawnWhere(c => c.customerSideReq != -1);

        // Three or four digits without a leading zero, so names run from Customer_100 to
        // Customer_9999.
        Assert.Matches(new Regex("^Customer_[1-9][0-9]{2,3}$"), plain.customerName);
        Assert.Equal(plain.customerName, plain.Object.Name);
        Assert.Contains(plain.customerName + " would like a Trio and can wait for 27.5 seconds", f.Host.LogLines);
        // The text after the name matters: with the bare name, Customer_123 would also match lines
        // of Customer_1234.
        Assert.DoesNotContain(f.Host.LogLines, l => l.StartsWith(plain.customerName + " also likes", StringComparison.Ordinal));

        var side = new[] { "Cola", "Juice", "Coffee" }[thirsty.customerSideReq];
        var lines = f.Host.LogLines.ToList();
        int wants = lines.IndexOf(thirsty.customerName + " would like a Trio and can wait for 27.5 seconds");
        // IndexOf gives -1 for a missing line, and wants + 1 would then quietly read the first log
        // line. This check has to come before that lookup.
        Assert.True(wants >= 0);
        Assert.Equal(thirsty.customerName + " also likes a " + side, lines[wants + 1]);
    }

    [Fact]
    public void About_seven_in_ten_customers_want_a_side_request()
    {
        using var f = new CustomerFixture { Seats = Array.Empty<float>() }.Load();
        var sides = Enumerable.Range(0, 300).Select(_ => f.Spawn().customerSideReq).ToList();
        // The expected count is 300 * 0.7 = 210 with a standard deviation of about 8, so a margin
        // of 30 lets random runs pass while a share such as one half (150) still fails.
        Assert.InRange(sides.Count(s => s != -1), 180, 240);
        // -1 stands for no side request, and 0 to 2 are indexes into the three drinks.
        Assert.Equal(new[] { -1, 0, 1, 2 }, sides.ToHashSet().Order());
    }

    // ---------------------------------------------------------------- walk, patience, mood, leaving

    public static IEnumerable<object?[]> Paces => FramePace.Cross();

    /// <summary>
    /// Runs once per pace. The tolerances are built from LongestFrame because an event can only
    /// show up at a frame boundary, so slower frames need a wider window.
    /// </summary>
    [Theory, MemberData(nameof(Paces))]
    public void Walks_to_its_seat_and_only_then_starts_its_patience(string pace)
    {
        using var f = new CustomerFixture().Load();
        FramePace.Apply(f.Host, pace);
        var c = f.WaitForSpawn();
        // It takes its first step in the frame it is created.
        Assert.Equal(CustomerFixture.SpawnPoint.X, c.Object.Position.X, 3 * f.Host.LongestFrame + 0.01f);
        // The seat is reserved when the customer is created, not on arrival; otherwise a second
        // one could be sent to the same seat during the walk.
        Assert.False(f.SeatsFree[0]);
        double created = f.World.GameTime;

        // The walk lasts 11 / 3, about 3.67 seconds, so at 3.5 the customer is still just short of
        // its seat.
        f.Host.StepSeconds(3.5f);
        Assert.False(c.isOnSeat);
        Assert.False(c.requestBubble.ActiveSelf);
        Assert.False(c.patienceBarFG.ActiveSelf);
        Assert.False(c.patienceBarBG.ActiveSelf);
        // Still the full 30: the time spent walking costs no patience.
        Assert.Equal(30f, c.currentCustomerPatience);
        Assert.InRange(c.Object.Position.Y, 0.8f - 0.25f - 0.126f, 0.8f - 0.25f + 0.126f);   // bobbing below the spawn height

        Assert.True(f.Host.StepUntil(() => c.isOnSeat, 1));
        // Measured from creation, with one frame either way: at 50 frames a second that is 3.647
        // to 3.687 seconds.
        Assert.InRange(f.World.GameTime - created, 11 / 3.0 - f.Host.LongestFrame, 11 / 3.0 + f.Host.LongestFrame);
        Assert.True(c.requestBubble.ActiveSelf);
        Assert.True(c.patienceBarFG.ActiveSelf);
        Assert.True(c.patienceBarBG.ActiveSelf);
        Assert.Equal(30f, c.currentCustomerPatience);
        float x = c.Object.Position.X;

        f.Host.StepSeconds(2);
        // Patience falls by one per second, so two seconds on the seat leave 30 - 2 = 28.
        Assert.Equal(28f, c.currentCustomerPatience, 0.05f);
        Assert.Equal(x, c.Object.Position.X);   // stays on its seat
    }

    [Theory, MemberData(nameof(Paces))]
    public void Unserved_it_grows_impatient_at_half_leaves_when_patience_is_gone_and_frees_its_seat_off_screen(string pace)
    {
        using var f = new CustomerFixture().Load();
        FramePace.Apply(f.Host, pace);
        double frame = f.Host.LongestFrame;
        var c = f.WaitForSpawn();
        Assert.True(f.Host.StepUntil(() => c.isOnSeat, 5));
        double seated = f.World.GameTime;
        var body = c.Object.GetRequired<Renderer>();
        // One more frame lets the customer put its mood on the body before the material is read.
        f.Host.Step();
        Assert.Equal("mood0", body.Material.Name);

        Assert.True(f.Host.StepUntil(() => c.moodIndex == 1, 20));
        // Half of the 30 points of patience are gone after 15 seconds. The two frames of slack
        // cover noticing both the sitting down and the change of mood at frame boundaries.
        Assert.Equal(15, f.World.GameTime - seated, 2 * frame + 0.01);
        // The mood reads the patience before the bar's routine takes the frame's share off it.
        Assert.InRange(c.currentCustomerPatience, 15f - 2 * (float)frame - 0.01f, 15f);
        Assert.Equal("mood1", body.Material.Name);
        Assert.False(c.isLeaving);

        Assert.True(f.Host.StepUntil(() => c.isLeaving, 20));
        Assert.Equal(30, f.World.GameTime - seated, 2 * frame + 0.01);
        // The two bars are hidden in different ways: the foreground by switching off its renderer,
        // the background by deactivating its object. Each has to be checked by its own property.
        Assert.False(c.patienceBarFG.GetRequired<Renderer>().Enabled);
        Assert.False(c.patienceBarBG.ActiveSelf);

        // It walks off to x = 10 and only then gives the seat back.
        Assert.True(f.Host.StepUntil(() => c.Object.Position.X > 5, 5));
        // Still reserved on the way out; giving the seat back here would let a newcomer arrive
        // while this customer is in view.
        Assert.False(f.SeatsFree[0]);
        Assert.False(c.requestBubble.ActiveSelf);
        // Walking off unserved leaves the impatient mood in place; mood 2 belongs to a customer
        // who got the right order.
        Assert.Equal(1, c.moodIndex);
        Assert.True(f.Host.StepUntil(() => c.Object.IsRemoved, 5));
        Assert.True(f.SeatsFree[0]);
        Assert.Equal(0, MainGameController.totalMoneyMade);
        Assert.DoesNotContain(f.Host.LogLines, l => l.StartsWith("FinalMoney", StringComparison.Ordinal));

        // The limit of one second is enough because the delay between spawns ran out long ago,
        // during the more than 30 seconds this customer stayed.
        var next = f.WaitForSpawn(1);   // the seat is taken again at once
        Assert.False(f.SeatsFree[0]);
        Assert.NotSame(c, next);
    }

    [Theory]
    [InlineData(1, "handBAni")]
    [InlineData(2, "handPAni")]
    [InlineData(3, "handSAni")]
    [InlineData(4, "handDAni")]
    [InlineData(5, "handCAni")]
    public void During_the_tutorial_only_the_first_customer_to_sit_down_shows_the_first_step(int food, string prefix)
    {
        // FoodType selects the kitchen, and with it the prefix of the hand's animation: 1 leads to
        // the clip handBAni1, 4 to handDAni1.
        using var f = new CustomerFixture { Seats = Array.Empty<float>() }.Load(s => s.SetInt("FoodType", food));
        var gc = MainGameController.Instance!;
        var player = f.Hand.GetRequired<AnimationPlayer>();
        // Four customers sit down in turn. The counter has to stay at 1, as a second count would
        // move the tutorial on without the player having done anything.
        for (int i = 0; i < 4; i++)
        {
            var c = f.Spawn();
            Assert.True(f.Host.StepUntil(() => c.isOnSeat, 5));
            f.Host.Step();
            Assert.Equal(1, gc.handIndiCounter);
            Assert.True(f.Hand.ActiveSelf);
            Assert.Equal(prefix + "1", player.Current?.Name);
        }
        // Food 1 alone writes this line, and the count of 1 after four customers confirms that
        // only one of them triggered the step.
        Assert.Equal(food == 1 ? 1 : 0, f.Host.LogLines.Count(l => l.StartsWith("handIndiCounter3==", StringComparison.Ordinal)));

        // Once the kitchen's tutorial is done, nobody sitting down shows the hand.
        f.World.Store.SetInt(Game.State.Kitchens.ByCode(food)!.TutorialKey, 1);
        // The counter and the hand are set back by hand, since values left over from the loop
        // would hide whether the later customer touched them.
        gc.handIndiCounter = 0;
        f.Hand.SetActive(false);
        var later = f.Spawn();
        Assert.True(f.Host.StepUntil(() => later.isOnSeat, 5));
        Assert.Equal(0, gc.handIndiCounter);
        Assert.False(f.Hand.ActiveSelf);
    }

    // ---------------------------------------------------------------- noticing deliveries

    // The fixture's customer is drawn as a flat square body (1 x 1 about its seat), a bar above it and a square bubble
    // 2 units up: a carried item is noticed wherever the pointer is on one of them, and nowhere beside them.

    /// <summary>Puts the pointer over a world point, as a player's hand carrying something would be.</summary>
    static void PointAt(CustomerFixture f, Vector3 world)
    {
        // The pointer lives in screen coordinates, so the world point is projected first. The step
        // afterwards is needed because the customer compares positions while a frame runs.
        f.Host.SetPointer(f.Host.ScreenPointOf(world));
        f.Host.Step();
    }

    /// <summary>
    /// The offsets lie close to the edges on purpose. The body reaches 0.5 from its centre, so 0.45
    /// must hit and 0.56 must miss, which catches an area that is slightly too large or too small.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]        // the body
    [InlineData(0.45f, -0.45f, true)] // its corner
    [InlineData(0.3f, 2.4f, true)]    // the bubble
    [InlineData(0f, 1.2f, true)]      // the bar between them
    [InlineData(0.56f, 0f, false)]    // beside the body
    [InlineData(0.6f, 2.2f, false)]   // beside the bubble (its icons stand on the other side)
    [InlineData(0f, -0.6f, false)]    // below the body
    public void A_carried_plate_counts_as_over_a_customer_wherever_its_body_bubble_or_bar_is_drawn(float dx, float dy, bool close)
    {
        using var f = new CustomerFixture { Seats = Array.Empty<float>() }.Load();
        var c = f.Seated(_ => true);
        PlateController.isCarried = true;   // sets state: the plate is in hand
        PointAt(f, c.Object.Position + new Vector3(dx, dy, 0));
        Assert.Equal(close, c.isCloseEnoughToDelivery);
        var body = c.Object.GetRequired<Renderer>().Material;
        // The highlight colours the material the body already has. The name check below makes sure
        // that it does not swap the mood picture.
        Assert.Equal(close ? KitchenInput.Highlight : Color.White, body.Color);
        Assert.Equal("mood0", body.Name);

        // A pointer resting there without the plate in hand is no delivery.
        PlateController.isCarried = false;
        // Same point as before, so the changed answer can only come from the plate no longer being
        // carried.
        PointAt(f, c.Object.Position + new Vector3(dx, dy, 0));
        Assert.False(c.isCloseEnoughToDelivery);
    }

    [Fact]
    public void The_tint_lasts_only_while_over_and_a_flag_keeps_its_value_while_nothing_is_out()
    {
        using var f = new CustomerFixture { Seats = Array.Empty<float>() }.Load();
        var c = f.Seated(_ => true);
        var body = c.Object.GetRequired<Renderer>();
        PlateController.isCarried = true;
        PointAt(f, c.Object.Position + new Vector3(0.3f, 0, 0));
        Assert.True(c.isCloseEnoughToDelivery);
        Assert.Equal(KitchenInput.Highlight, body.Material.Color);

        PointAt(f, f.PlateAt);
        Assert.False(c.isCloseEnoughToDelivery);
        Assert.Equal(Color.White, body.Material.Color);

        // The plate is locked for a moment after a release: the customer stops looking and keeps its last answer.
        PointAt(f, c.Object.Position);
        PlateController.canDeliverOrder = false;
        // The pointer goes back to the plate, where the same check gave false a moment ago. A flag
        // that is still true after three frames is therefore the kept answer and not a new one.
        f.Host.SetPointer(f.Host.ScreenPointOf(f.PlateAt));
        f.Host.Step(3);
        Assert.True(c.isCloseEnoughToDelivery);
    }

    [Fact]
    public void Only_a_customer_with_a_side_request_notices_a_carried_side_request()
    {
        using var f = new CustomerFixture { Seats = Array.Empty<float>() }.Load();
        var none = f.Seated(c => c.customerSideReq == -1);
        var cup = f.World.Create("Cup");
        // Customers find the carried object by this tag, so the bare object needs no component.
        // The static flag below must be set as well.
        cup.Tag = "deliverySideRequest";
        SideRequestsController.canDeliverSideRequest = true;
        // Body and bubble are tried separately, as either would count for a customer with a side
        // request.
        foreach (var at in new[] { none.Object.Position, none.requestBubble.Position })
        {
            PointAt(f, at);
            Assert.False(none.isCloseEnoughToSideRequest);
        }
        f.World.Remove(none.Object);
        f.Host.Step();

        var thirsty = f.Seated(c => c.customerSideReq != -1);
        // 0.4 below the centre is still on the body, which ends at 0.5; the 0.7 used further down
        // is past it.
        PointAt(f, thirsty.Object.Position + new Vector3(0, -0.4f, 0));
        Assert.True(thirsty.isCloseEnoughToSideRequest);
        // The plate is not in hand, but the side request is checked after it: its tint wins.
        Assert.Equal(KitchenInput.Highlight, thirsty.Object.GetRequired<Renderer>().Material.Color);

        PointAt(f, thirsty.requestBubble.Position + new Vector3(0.4f, 0, 0));
        Assert.True(thirsty.isCloseEnoughToSideRequest);

        PointAt(f, thirsty.Object.Position + new Vector3(0, -0.7f, 0));
        Assert.False(thirsty.isCloseEnoughToSideRequest);

        // A new cup is found again by its tag once the old one is gone.
        f.World.Remove(cup);
        f.Host.Step();
        var second = f.World.Create("Cup2");
        second.Tag = "deliverySideRequest";
        PointAt(f, thirsty.Object.Position);
        Assert.True(thirsty.isCloseEnoughToSideRequest);
        // The flag alone could come from a stale reference, so the object itself is compared too.
        Assert.Same(second, thirsty.deliverySideRequest);
        f.AssertNoEngineErrors();
    }

    [Fact]
    public void A_cup_put_back_on_the_coffee_maker_is_not_taken_for_the_drink_carried_now()
    {
        using var f = new CustomerFixture { Seats = Array.Empty<float>() }.Load();
        var c = f.Seated(x => x.customerSideReq != -1);
        SideRequestsController.canDeliverSideRequest = true;
        var cup = f.World.Create("Coffee-RAW");
        cup.Tag = "deliverySideRequest";
        // A point far from the customer: it already remembers the cup while nothing is close, and
        // that remembered reference is what the rest of the test is about.
        PointAt(f, new Vector3(3, -4, 0));
        Assert.False(c.isCloseEnoughToSideRequest);
        Assert.Same(cup, c.deliverySideRequest);

        // Let go away from everyone, the cup goes back onto the machine and is no longer being delivered.
        cup.Tag = "sideRequest";
        var drink = f.World.Create("Cola");
        drink.Tag = "deliverySideRequest";
        PointAt(f, c.requestBubble.Position);
        // The cup still exists and has merely lost its tag. Looking again only after a removal
        // would leave the customer holding the cup, so the tag has to be checked as well.
        Assert.True(c.isCloseEnoughToSideRequest);
        Assert.Same(drink, c.deliverySideRequest);
    }

    [Fact]
    public void A_carried_candy_counts_on_the_body_and_the_bubble_alike()
    {
        using var f = new CustomerFixture { Seats = Array.Empty<float>() }.Load();
        // Any customer will do, since candy does not depend on what was ordered.
        var c = f.Seated(_ => true);
        var candy = f.World.Create("DeliveryCandy");
        candy.Tag = "deliveryCandy";
        CandyController.canDeliverCandy = true;
        PointAt(f, c.Object.Position + new Vector3(0.4f, 0.2f, 0));
        Assert.True(c.isCloseEnoughToCandy);
        PointAt(f, c.requestBubble.Position);
        Assert.True(c.isCloseEnoughToCandy);
        PointAt(f, c.Object.Position + new Vector3(1.2f, 0, 0));
        Assert.False(c.isCloseEnoughToCandy);
    }

    // ---------------------------------------------------------------- the request bubble (real burger kitchen)

    [Fact]
    public void The_bubble_shows_the_product_its_ingredients_and_the_filled_side_request()
    {
        using var p = new KitchenPlayer("Game-vx");
        CustomerController? c = null;
        // The condition stores its match in c as it searches, so c is set once the wait succeeds.
        // The wait is needed because some customers come without a side request.
        Assert.True(p.Host.StepUntil(() => (c = p.Customers.FirstOrDefault(x => x.customerSideReq != -1)) != null, 60), "no customer asked for a side request");
        var bubble = c!.requestBubble;
        var product = c.availableProducts[c.customerNeeds];

        Assert.Equal("customerNeeds", c.productImage!.Name);
        Assert.Same(bubble, c.productImage.Parent);
        Assert.Equal(product.GetRequired<Renderer>().Material.Name, c.productImage.GetRequired<Renderer>().Material.Name);
        // The product sits 0.4 above the dummy and the side request 0.65 below it, which keeps the
        // two pictures 1.05 apart.
        Assert.Equal(c.positionDummy.Position.Y + 0.4f, c.productImage.Position.Y, 0.001f);

        var icons = bubble.Children.Where(o => o.Tag == "ingIcon").ToList();
        Assert.Equal(c.productIngredients, icons.Count);
        // Compares order as well as content, because the loop below pairs each icon with the
        // ingredient at the same index.
        Assert.Equal(c.helperIngredients, icons);
        for (int i = 0; i < icons.Count; i++)
        {
            Assert.Equal("helperIngredient #" + i, icons[i].Name);
            // Ingredient numbers start at 1 and the array at 0, so ingredient 2 uses
            // availableIngredients[1].
            var template = c.availableIngredients[c.productIngredientsIDs[i] - 1];
            Assert.Equal(template.GetRequired<Renderer>().Material.Name, icons[i].GetRequired<Renderer>().Material.Name);
            // The icon carries the same mover as a real ingredient; left enabled, it could react
            // to the player.
            Assert.False(icons[i].GetRequired<ProductMover>().Enabled);
            Assert.Equal(0f, Vector3.Distance(c.helperIngredientDummies[i].Position, icons[i].Position), 0.001f);
        }

        var side = c.sideReq!;
        Assert.Same(bubble, side.Parent);
        var mover = side.GetRequired<SideRequestMover>();
        Assert.False(mover.Enabled);
        Assert.Equal(mover.beforeAfterMat[1].Name, side.GetRequired<Renderer>().Material.Name);
        Assert.Equal(c.positionDummy.Position.Y - 0.65f, side.Position.Y, 0.001f);
        // LossyScale includes the scale of the bubble, and the absolute value makes a mirrored
        // parent irrelevant. The picture is flattened to 0.001 in depth.
        Assert.Equal(0.7f, MathF.Abs(side.LossyScale.X), 0.001f);
        Assert.Equal(0.001f, MathF.Abs(side.LossyScale.Z), 0.0001f);

        // The pictures are only part of the bubble: nothing in it can be picked up while the customer waits.
        Assert.True(p.Host.StepUntil(() => c.isOnSeat, 10));
        // Counted before the tap, so that an unchanged number afterwards shows that no side
        // request for delivery was made from the picture.
        int sides = p.Host.FindAllWithTag("deliverySideRequest").Count;
        p.Host.Tap(side);
        p.Host.Step(3);
        Assert.Equal(sides, p.Host.FindAllWithTag("deliverySideRequest").Count);
        Assert.False(side.IsRemoved);
        Assert.Same(bubble, side.Parent);
    }

    // ---------------------------------------------------------------- scene data it cannot use

    [Fact]
    public void Without_side_requests_in_the_scene_customers_still_order_their_product()
    {
        using var f = new CustomerFixture { SideRequests = 0, Needs = 1, Seats = Array.Empty<float>() }.Load();
        var customers = Enumerable.Range(0, 10).Select(_ => f.Spawn()).ToList();
        Assert.All(customers, c => Assert.Equal(-1, c.customerSideReq));
        Assert.All(customers, c => Assert.Null(c.sideReq));
        Assert.Contains(f.Host.LogLines, l => l.StartsWith("Customer_", StringComparison.Ordinal) && l.Contains("side request"));
        f.AssertNoEngineErrors();

        var c = customers[0];
        f.Host.StepUntil(() => c.isOnSeat, 5);
        // 3, 5, 7 are the ingredients of product 1, the Trio. The right order makes the customer
        // leave at once in mood 2 and pay, even without a side request.
        c.receiveOrder(new List<int> { 3, 5, 7 });
        Assert.True(c.isLeaving);
        Assert.Equal(2, c.moodIndex);
        Assert.True(MainGameController.totalMoneyMade > 0);
    }

    /// <summary>
    /// Both values fall just outside the four products: stored 0 would be index -1, and stored 5
    /// would be index 4 where the last one is 3.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_stored_career_product_the_scene_lacks_skips_the_customer(int stored)
    {
        using var f = new CustomerFixture().Load(CareerProducts(stored));
        // The customer is still created and named before its order fails, so the test can get hold
        // of it here and watch it being removed.
        var c = f.WaitForSpawn();
        string name = c.customerName;
        Assert.Contains(f.Host.LogLines, l => l.Contains(name) && l.Contains("career product " + stored));
        Assert.DoesNotContain(f.Host.LogLines, l => l.StartsWith(name + " would like", StringComparison.Ordinal));

        // Two frames, not seconds; the removal and the freed seat must show by then.
        f.Host.Step(2);
        Assert.True(c.Object.IsRemoved);
        Assert.True(f.SeatsFree[0]);
        Assert.Empty(f.Customers);

        // The level goes on: the next customer comes after the usual spawn delay.
        double first = f.World.GameTime;
        var next = f.WaitForSpawn(16);
        // The usual delay is 14 seconds. The two frames stepped before first was read shorten the
        // measured time slightly, to about 13.96 at 50 frames a second.
        Assert.InRange(f.World.GameTime - first, 13.9, 14.1);
        Assert.NotEqual(name, next.customerName);
        Assert.False(MainGameController.gameIsFinished);
        f.AssertNoEngineErrors();
    }

    [Fact]
    public void A_product_longer_than_the_icon_places_shows_the_icons_that_fit()
    {
        // Product 1 has three ingredients and the bubble only two places, so one icon has to be
        // left out.
        using var f = new CustomerFixture { IconSlots = 2, Needs = 1, Seats = Array.Empty<float>() }.Load();
        var c = f.SpawnWhere(x => x.customerSideReq == -1);
        Assert.Equal(2, c.helperIngredients.Count);
        Assert.Equal(new[] { "helperIngredient #0", "helperIngredient #1" }, c.helperIngredients.Select(i => i.Name));
        // The order keeps its three ingredients; cutting it down to the icons would make the
        // correct delivery below count as wrong.
        Assert.Equal(new[] { 3, 5, 7 }, c.productIngredientsIDs);
        Assert.Contains(f.Host.LogLines, l => l.StartsWith(c.customerName, StringComparison.Ordinal) && l.Contains("icon places"));
        f.AssertNoEngineErrors();

        // The whole product is still what it wants.
        f.Host.StepUntil(() => c.isOnSeat, 5);
        c.receiveOrder(new List<int> { 3, 5, 7 });
        Assert.Contains("Order is correct.", f.Host.LogLines);
        Assert.Equal(2, c.moodIndex);
    }
}
