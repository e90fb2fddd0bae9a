/*
 * Checks what a customer does with a plate, a side request or candy, and how much a finished order
 * pays. The first tests use CustomerFixture and call the customer's receive methods directly,
 * which isolates the rules. The later ones go through KitchenPlayer, which drags ingredients and
 * drinks with the pointer in the burger kitchen. Results are read from the customer's flags and
 * mood, from the static totalMoneyMade and from log lines, where a line starting with "FinalMoney:
 * " marks a payment. An order with a side request is paid only when both parts have arrived, in
 * either order.
 */
using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Tests.Kitchen;

namespace Plateful.Tests.Level;

/// <summary>Receiving plates, side requests and candy, and paying for a complete order.</summary>
public class PaymentTests
{
    /// <summary>
    /// Looks through the whole log, so it stays true once any customer has paid. Tests that need
    /// exactly one payment count the lines instead.
    /// </summary>
    static bool Paid(HeadlessHost h) => h.LogLines.Any(l => l.StartsWith("FinalMoney: ", StringComparison.Ordinal));

    /// <summary>
    /// Product 1 is 3, 5, 7, product 2 is 2, 2, 4 and product 3 has no ingredients. The plate must
    /// match the list exactly: 2, 4, 2 holds the right items and still fails, as do a short plate
    /// and one with an extra item.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 3, 5, 7 }, true)]
    [InlineData(1, new[] { 5, 3, 7 }, false)]
    [InlineData(1, new[] { 3, 5 }, false)]
    [InlineData(1, new[] { 3, 5, 7, 7 }, false)]
    [InlineData(1, new int[0], false)]
    [InlineData(2, new[] { 2, 2, 4 }, true)]
    [InlineData(2, new[] { 2, 4, 2 }, false)]
    [InlineData(2, new[] { 2, 4, 4 }, false)]
    [InlineData(3, new int[0], true)]
    [InlineData(3, new[] { 1 }, false)]
    public void The_plate_must_hold_the_product_ids_in_order(int product, int[] plate, bool correct)
    {
        using var f = new CustomerFixture { Needs = product, Seats = Array.Empty<float>() }.Load();
        // A side request of -1 means none, so the plate alone settles the order.
        var c = f.Seated(x => x.customerSideReq == -1);
        // A copy is handed over, so that comparing it with the untouched array shows any change
        // made to the list.
        var delivered = plate.ToList();
        c.receiveOrder(delivered);

        Assert.Equal(plate, delivered);   // the sender's list is only read
        Assert.Contains(correct ? "Order is correct." : "Order is not correct.", f.Host.LogLines);
        Assert.True(c.isLeaving);
        Assert.Equal(correct ? 2 : 3, c.moodIndex);
        Assert.Equal(correct, Paid(f.Host));
        if (!correct) Assert.Equal(0, MainGameController.totalMoneyMade);
        // The mood index changes during the call, but the material follows only on the next frame.
        f.Host.Step();
        Assert.Equal(correct ? "mood2" : "mood3", c.Object.GetRequired<Renderer>().Material.Name);
    }

    /// <summary>
    /// The sum is 20 for the product, plus patience minus serving time, plus upgrades of 2, 5 and
    /// 8. The first row gives 20 + 18 + 10 = 48. Halves round to the even number: 17.5 to 18, 12.5
    /// to 12, 2.5 to 2 and -2.5 to -2. A shop value of 2 adds nothing, so the last row is 20 + 18 =
    /// 38.
    /// </summary>
    [Theory]
    [InlineData(30f, 12.5f, 1, 0, 1, 48)]    // b = 17.5 -> 18, u = 2 + 8
    [InlineData(25f, 12.5f, 1, 0, 1, 42)]    // b = 12.5 -> 12
    [InlineData(30f, 27.5f, 0, 1, 0, 27)]    // b = 2.5 -> 2, u = 5
    [InlineData(30f, 32.5f, 1, 1, 1, 33)]    // b = -2.5 -> -2, u = 15
    [InlineData(30f, 12.5f, 2, 0, 0, 38)]    // an upgrade counts only when its value is exactly 1
    public void Payment_is_price_time_bonus_and_upgrades(float patience, float servedAfter, int shop1, int shop2, int shop3, int expected)
    {
        using var f = new CustomerFixture { Patience = patience, Needs = 1, Seats = Array.Empty<float>() }.Load(s =>
        {
            s.SetInt("shopItem-1", shop1);
            s.SetInt("shopItem-2", shop2);
            s.SetInt("shopItem-3", shop3);
        });
        var c = f.SpawnWhere(x => x.customerSideReq == -1);
        // The seconds are turned into whole frames by rounding, so a small float error in the
        // division cannot lose a frame and shift the bonus.
        f.Host.Step((int)MathF.Round(servedAfter / f.Host.FrameTime));
        // In the fourth row 32.5 seconds have passed since the spawn against a patience of 30, and
        // the customer is still there. That is how the bonus can go below zero: 20 - 2 + 15 = 33.
        Assert.False(c.isLeaving);

        c.receiveOrder(new List<int> { 3, 5, 7 });
        // Without a side request the payment happens inside receiveOrder, so the total is checked
        // with no frame in between.
        Assert.Equal(expected, MainGameController.totalMoneyMade);
        Assert.Contains("FinalMoney: " + expected, f.Host.LogLines);

        var text = f.World.Objects.Single(o => o.GetComponent<TextMeshController>() != null);
        Assert.Equal("$" + expected, text.GetRequired<TextMeshController>().myText);
        Assert.Equal(c.Object.Position + new Vector3(0, 0, -0.8f), text.Position);
        Assert.Equal(Quaternion.Identity, text.Rotation);
        // The floating text gets its amount first and copies it to the text mesh on its next
        // frame.
        f.Host.Step();
        Assert.Equal("$" + expected, text.GetRequired<TextMesh>().Text);
    }

    [Fact]
    public void Side_request_first_then_plate_pays_in_the_frame_both_have_arrived()
    {
        using var f = new CustomerFixture { Needs = 1, Seats = Array.Empty<float>() }.Load();
        var c = f.Seated(x => x.customerSideReq != -1);
        // Delivered items are numbered one higher than requests: request 0 is met by item 1.
        c.receiveSideRequest(c.customerSideReq + 1);
        Assert.True(c.sideRequestIsFulfilled);
        Assert.False(c.sideReq!.GetRequired<Renderer>().Enabled);
        // The picture of the main product stays visible, because the plate is still owed.
        Assert.True(c.productImage!.GetRequired<Renderer>().Enabled);
        f.Host.Step(5);
        Assert.False(Paid(f.Host));

        c.receiveOrder(new List<int> { 3, 5, 7 });
        Assert.False(Paid(f.Host));     // settled after the frame's work
        f.Host.Step();
        Assert.True(Paid(f.Host));
        Assert.Equal(2, c.moodIndex);
        Assert.True(c.isLeaving);
        f.Host.Step(5);
        // Five more frames after the payment show that a finished order is not paid again.
        Assert.Single(f.Host.LogLines, l => l.StartsWith("FinalMoney: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_leaving_customer_takes_no_further_delivery(bool wantsSideRequest)
    {
        using var f = new CustomerFixture { Needs = 1, Seats = Array.Empty<float>() }.Load();
        var c = f.Seated(x => (x.customerSideReq != -1) == wantsSideRequest);
        // A plate with only 7 is wrong and makes the customer leave, with or without a side
        // request.
        c.receiveOrder(new List<int> { 7 });
        Assert.True(c.isLeaving);
        float patience = c.currentCustomerPatience;
        f.Host.StepSeconds(0.5f);

        // Each of these would have been the right delivery a moment ago. None may change the
        // money, the mood or the fulfilled flags now.
        c.receiveOrder(new List<int> { 3, 5, 7 });
        c.receiveSideRequest(c.customerSideReq + 1);
        c.receiveCandy();
        f.Host.Step(10);

        Assert.Equal(0, MainGameController.totalMoneyMade);
        Assert.False(Paid(f.Host));
        Assert.Single(f.Host.LogLines, l => l == "Order is not correct.");
        Assert.False(c.mainOrderIsFulfilled || c.sideRequestIsFulfilled);
        // Patience keeps running down while the customer leaves, so the refused candy did not
        // refill it.
        Assert.True(c.currentCustomerPatience < patience);
        Assert.Equal(3, c.moodIndex);
        Assert.Contains(c.Object.Name + " is not waiting for a plate; not received", f.Host.LogLines);
        Assert.Contains(c.Object.Name + " is not waiting for a candy; not received", f.Host.LogLines);
    }

    [Fact]
    public void Candy_restores_full_patience_and_a_full_bar()
    {
        using var f = new CustomerFixture().Load();
        var c = f.WaitForSpawn();
        Assert.True(f.Host.StepUntil(() => c.isOnSeat, 5));
        var bar = c.patienceBarFG;
        // Scale and position are values, so these copies keep the full bar while the bar itself
        // shrinks.
        var fullScale = bar.LocalScale;
        var fullAt = bar.LocalPosition;
        Assert.Equal(1f, fullScale.X);

        Assert.True(f.Host.StepUntil(() => c.currentCustomerPatience <= 3f, 30));
        // The bar's width is the share of patience left: 3 of 30 seconds gives about 0.1.
        Assert.InRange(bar.LocalScale.X, 0.09f, 0.11f);
        // The bar moves as it shrinks, so candy has to restore its position as well as its scale.
        Assert.True(bar.Position.Y < c.Object.Position.Y + 1f - 0.009f);

        c.receiveCandy();
        Assert.Contains(c.Object.Name + " received a candy!", f.Host.LogLines);
        Assert.Equal(30f, c.currentCustomerPatience);
        Assert.Equal(new Vector3(1f, fullScale.Y, fullScale.Z), bar.LocalScale);
        Assert.Equal(fullAt, bar.LocalPosition);
        // Mood 1 lasts only until the next frame, which sets it back to 0.
        Assert.Equal(1, c.moodIndex);

        // The bar runs down again from full, and the customer waits its whole patience once more.
        f.Host.Step();
        Assert.Equal(0, c.moodIndex);
        Assert.True(bar.LocalScale.X is < 1f and > 0.99f);
        // At 3 seconds of patience the customer would be gone long before this. With the full 30
        // it is still there after 25 and leaves within the next 6.
        f.Host.StepSeconds(25);
        Assert.False(c.isLeaving);
        Assert.True(f.Host.StepUntil(() => c.isLeaving, 6));
    }

    [Theory]
    [InlineData(1, "BurgerIndi", "handBAni1")]
    [InlineData(2, "PizzaIndi", "handPAni1")]
    [InlineData(5, "CakeIndi", "handCAni1")]
    public void The_first_correct_plate_ends_the_kitchen_tutorial_once(int food, string key, string clip)
    {
        using var f = new CustomerFixture { Needs = 1 }.Load(s => s.SetInt("FoodType", food));
        var first = f.WaitForSpawn();
        Assert.True(f.Host.StepUntil(() => first.isOnSeat, 5));
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(1, MainGameController.Instance!.handIndiCounter);
        Assert.Equal(clip, f.Hand.GetRequired<AnimationPlayer>().Current?.Name);
        // The log line belongs to the burger kitchen only; the others show their hand clip without
        // it.
        Assert.Equal(food == 1, f.Host.Logged("handIndiCounter3==0"));

        first.receiveOrder(new List<int> { 3, 5, 7 });
        first.receiveSideRequest(first.customerSideReq + 1);
        Assert.False(f.Hand.ActiveSelf);
        Assert.Equal(1, f.World.Store.GetInt(key));
        // Filtering the five tutorial keys by HasKey must leave just the one of this kitchen, so
        // no other tutorial is marked as done.
        Assert.Equal(new[] { key }, new[] { "BurgerIndi", "PizzaIndi", "SandwichIndi", "DonutIndi", "CakeIndi" }.Where(f.World.Store.HasKey));

        // Later correct plates find the key and leave the hand alone.
        f.Hand.SetActive(true);
        var second = f.Seated(x => x.customerSideReq == -1);
        second.receiveOrder(new List<int> { 3, 5, 7 });
        Assert.True(f.Hand.ActiveSelf);
        Assert.Equal(1, f.World.Store.GetInt(key));
    }

    [Fact]
    public void Without_a_kitchen_no_tutorial_key_is_written()
    {
        // No FoodType is stored here, unlike in the test before, so no hand appears and there is
        // no key to write.
        using var f = new CustomerFixture { Needs = 1, Seats = Array.Empty<float>() }.Load();
        var c = f.Seated(x => x.customerSideReq == -1);
        Assert.False(f.Hand.ActiveSelf);
        c.receiveOrder(new List<int> { 3, 5, 7 });
        Assert.True(Paid(f.Host));
        Assert.DoesNotContain(new[] { "BurgerIndi", "PizzaIndi", "SandwichIndi", "DonutIndi", "CakeIndi" }, f.World.Store.HasKey);
    }

    // ---------------------------------------------------------------- through the pointer, in the burger kitchen

    static CustomerController ThirstyCustomer(KitchenPlayer p)
    {
        var c = p.WaitForSeatedCustomer();
        Assert.NotNull(c);
        // The first customer is fixed by the seed, so a change in the random sequence fails here
        // with a clear message and not later with a confusing one.
        Assert.True(c!.customerSideReq != -1, "the first customer wants no side request; pick another seed");
        return c;
    }

    /// <summary>Each delivery is heard with the line it logs: the customer's sound starts right after it (a line
    /// and its sound as "line > sound"; a line of the customer's starts with its name). The item that completes
    /// a two-part order is paid for at once, and the till is what rings.</summary>
    [Theory]
    [InlineData("plate, no drink wanted", "Order is correct. >", "FinalMoney: > cash")]
    [InlineData("plate, then the drink", "Order is correct. > happy", "* received a side-request, ID: >", "FinalMoney: > cash")]
    [InlineData("drink, then the plate", "* received a side-request, ID: > happy", "Order is correct. >", "FinalMoney: > cash")]
    [InlineData("candy", "* received a candy! > happy")]
    [InlineData("wrong plate", "Order is not correct. > wrong")]
    [InlineData("wrong drink", "* received a side-request, ID: >", "Order is not correct. > wrong")]
    public void A_delivery_is_heard_with_the_line_it_logs(string delivery, params string[] heardAfter)
    {
        // BurgerIndi is already stored, so the tutorial stays out of these deliveries.
        using var p = new KitchenPlayer("Game-vx", s => { s.SetInt("FoodType", 1); s.SetInt("BurgerIndi", 1); });
        // Created before anything is delivered, so that it hears the sounds from the start.
        var heard = new Soundtrack(p.World);
        Stations.HurryCustomers(p);
        bool thirsty = delivery is not ("plate, no drink wanted" or "candy" or "wrong plate");
        // Requests 0 and 1 can be taken straight from a dispenser, while 2 is coffee and needs
        // brewing. The cases with a drink therefore wait for one of the first two.
        var c = Stations.WaitForSeated(p, 1, x => thirsty ? x.customerSideReq is 0 or 1 : x.customerSideReq == -1)[0];
        // No new customers come after this, so lines and sounds of later arrivals do not mix with
        // those of the one under test.
        Stations.StopArrivals(p);
        // Ingredients are added in the product's own order, because the order counts when the
        // plate is checked.
        void Plate() { foreach (var id in c.productIngredientsIDs) p.AddIngredient(id); p.DeliverPlate(c); }
        switch (delivery)
        {
            case "plate, no drink wanted": Plate(); break;
            case "plate, then the drink": Plate(); p.Host.StepSeconds(1); p.DeliverSideRequest(c); break;
            case "drink, then the plate": p.DeliverSideRequest(c); p.Host.StepSeconds(1); Plate(); break;
            case "candy": p.Host.StepSeconds(2); p.GiveCandy(c); break;
            case "wrong plate": p.AddIngredient(c.productIngredientsIDs[^1]); p.DeliverPlate(c); break;
            // Dispenser n gives item n, which answers request n - 1. For request 0 the second
            // dispenser is wrong, for request 1 the first.
            case "wrong drink": p.Drag(p.SideDispenser(c.customerSideReq == 0 ? 2 : 1), c.requestBubble); break;
        }
        p.Host.Step();
        foreach (var pair in heardAfter)
        {
            var parts = pair.Split('>', 2);
            // Trim also removes the blank after "ID:", so it is put back. "* received a
            // side-request, ID: > happy" becomes the customer's name, the text up to "ID: " and
            // the sound happy. Nothing after the arrow means that no sound may follow from this
            // customer.
            string line = parts[0].Trim().Replace("*", c.customerName) + (parts[0].EndsWith(": ") ? " " : "");
            var sounds = parts[1].Trim().Length == 0 ? Array.Empty<string>() : new[] { parts[1].Trim() };
            var got = heard.SoundsAfter(l => l.StartsWith(line, StringComparison.Ordinal), c.Object);
            Assert.True(sounds.SequenceEqual(got), $"after \"{line}\" the customer sounds [{string.Join(", ", got)}], not [{string.Join(", ", sounds)}]");
        }
    }

    [Fact]
    public void Plate_first_keeps_the_customer_waiting_for_its_side_request_then_it_pays()
    {
        using var p = new KitchenPlayer("Game-vx", s => s.SetInt("FoodType", 1));
        var c = ThirstyCustomer(p);
        // BurgerIndi is not stored here, so the hand is up when the first customer sits down.
        Assert.True(p.World.FindAnyByName("TutorialHand")!.ActiveSelf);
        foreach (var id in c.productIngredientsIDs) p.AddIngredient(id);
        p.DeliverPlate(c);

        Assert.Contains("Order is correct.", p.Host.LogLines);
        Assert.True(c.mainOrderIsFulfilled);
        Assert.Equal(1, p.World.Store.GetInt("BurgerIndi"));
        Assert.False(p.World.FindAnyByName("TutorialHand")!.ActiveSelf);
        p.Host.StepSeconds(1);
        // A second after the correct plate the customer neither leaves nor pays, because its side
        // request is still open.
        Assert.False(c.isLeaving);
        Assert.Equal(0, MainGameController.totalMoneyMade);
        // Only the side request is still shown.
        Assert.False(c.productImage!.GetRequired<Renderer>().Enabled);
        Assert.All(c.helperIngredients, i => Assert.False(i.GetRequired<Renderer>().Enabled));
        Assert.True(c.sideReq!.GetRequired<Renderer>().Enabled);

        p.DeliverSideRequest(c);
        Assert.Contains($"{c.Object.Name} received a side-request, ID: {c.customerSideReq} - Original request ID was: {c.customerSideReq}", p.Host.LogLines);
        // The order is settled in the frame after the second part arrives.
        p.Host.Step();
        Assert.True(MainGameController.totalMoneyMade > 0);
        Assert.Contains("FinalMoney: " + MainGameController.totalMoneyMade, p.Host.LogLines);
        Assert.Equal(2, c.moodIndex);
        Assert.False(c.sideReq.GetRequired<Renderer>().Enabled);
        Assert.True(c.isLeaving);
    }

    [Fact]
    public void A_drink_is_received_after_a_coffee_was_carried_off_and_went_back_to_the_machine()
    {
        using var p = new KitchenPlayer("Game-vx", seed: 1);
        var c = ThirstyCustomer(p);
        Assert.True(c.customerSideReq != 2, "the first customer wants a coffee; pick another seed");

        p.Drag(p.SideDispenser(3), p.CoffeeMaker);
        var cup = p.Host.FindAllWithTag("rawSideRequest").Single();
        // The cup can be carried off only when brewed, so the test waits for the machine, for at
        // most seven seconds.
        Assert.True(p.Host.StepUntil(() => cup.GetRequired<SideRequestMover>().isProcessed, 7));
        // Let go where nothing takes it, the cup goes back under the machine. The drink delivered
        // next must not be blocked by that earlier drag.
        p.Drag(p.Host.ScreenPointOf(cup), p.Host.ScreenPointOf(new Vector3(6, 3, 0)));
        Assert.Same(p.CoffeeMaker, cup.Parent);

        p.DeliverSideRequest(c);
        Assert.Contains($"{c.Object.Name} received a side-request, ID: {c.customerSideReq} - Original request ID was: {c.customerSideReq}", p.Host.LogLines);
        Assert.True(c.sideRequestIsFulfilled);
    }

    [Fact]
    public void The_right_side_request_then_a_wrong_plate_leaves_unpaid()
    {
        using var p = new KitchenPlayer("Game-vx");
        var c = ThirstyCustomer(p);
        p.DeliverSideRequest(c);
        Assert.True(c.sideRequestIsFulfilled);
        Assert.False(c.isLeaving);

        // The last ingredient alone makes a wrong plate as long as the product has more than one.
        p.AddIngredient(c.productIngredientsIDs[^1]);
        p.DeliverPlate(c);
        Assert.Contains("Order is not correct.", p.Host.LogLines);
        p.Host.StepSeconds(1);
        Assert.True(c.isLeaving);
        Assert.Equal(3, c.moodIndex);
        // The side request that was served correctly earns nothing by itself.
        Assert.Equal(0, MainGameController.totalMoneyMade);
        Assert.Equal(0, MainGameController.deliveryQueueItems);   // the plate is emptied all the same
    }

    [Fact]
    public void A_wrong_side_request_sends_the_customer_away_unpaid()
    {
        using var p = new KitchenPlayer("Game-vx");
        var c = ThirstyCustomer(p);
        int wrong = c.customerSideReq == 0 ? 2 : 1;     // a drink that needs no brewing
        p.Drag(p.SideDispenser(wrong), c.requestBubble);

        // The log gives the delivered item as a request number, hence one less than the
        // dispenser's.
        Assert.Contains($"{c.Object.Name} received a side-request, ID: {wrong - 1} - Original request ID was: {c.customerSideReq}", p.Host.LogLines);
        Assert.Contains("Order is not correct.", p.Host.LogLines);
        Assert.True(c.isLeaving);
        Assert.Equal(3, c.moodIndex);
        Assert.False(c.sideRequestIsFulfilled);
        // Payment can come a frame later, so two seconds pass before the total is checked.
        p.Host.StepSeconds(2);
        Assert.Equal(0, MainGameController.totalMoneyMade);
    }
}
