using System.Numerics;
using System.Text.RegularExpressions;
using Plateful.Chef;
using Plateful.Desktop;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;

namespace Plateful.Tests.Keyboard;

/// <summary>Keys act through the pointer's own rules: the same shift by pointer and by keys ends the same, the
/// hand lock and a paused or finished level hold keys as they hold the finger, and the caps show the keys.</summary>
public sealed partial class KeyboardRulesTests
{
    /// <summary>
    /// Returns an edit of the settings, applied when the player is built; the code must be the one
    /// belonging to the scene passed beside it.
    /// </summary>
    static Action<SettingsFile> Kitchen(int food) => s => s.SetInt("FoodType", food);

    public static TheoryData<string, int> AllKitchens => new()
    {
        { "Game-vx", 1 }, { "Game-vxPizza", 2 }, { "Game-vxGrill", 3 }, { "Game-vxFryFood", 4 }, { "Game-vxCake", 5 },
    };

    /// <summary>One chef's hands, by pointer or by keys.</summary>
    sealed record Chef(KitchenPlayer Kitchen, Action<int> Take, Action<int> Add, Action TakeOffProcessor, Action ThrowPlateAway,
        Action<CustomerController> Plate, Action<CustomerController> Side, Action<CustomerController> Candy);

    /// <summary>The pointer player takes as long over a drink or a candy as the key player takes to press its key
    /// before the seat's (two frames), so both serve in the same frames and their payments can be compared exactly.</summary>
    static Chef ByPointer(KitchenPlayer p) =>
        new(p, p.Take, p.AddIngredient, p.TakeOffProcessor, p.ThrowPlateAway, p.DeliverPlate,
            c => { p.Host.Step(2); p.DeliverSideRequest(c); }, c => { p.Host.Step(2); p.GiveCandy(c); });

    /// <summary>
    /// No extra frames are stepped here, because the pointer version already waits for the presses
    /// these methods make. The delegates are bound to k, so the Chef is usable only while k is
    /// alive.
    /// </summary>
    static Chef ByKeys(KeyboardPlayer k) =>
        new(k.Kitchen, k.Take, k.AddIngredient, k.TakeOffProcessor, k.ThrowPlateAway, k.DeliverPlate, k.DeliverSideRequest, k.GiveCandy);

    /// <summary>
    /// A record of whole numbers, so one Assert.Equal compares the entire tally by value.
    /// </summary>
    sealed record Figures(int Served, int Lost, int WrongOrders, int Missed, int Burnt, int Trashed, int TrashLoss, int AverageWait);

    /// <summary>
    /// Lines is a List, which compares by reference. Two equal shifts would therefore differ as
    /// records, and the test compares the three members one by one.
    /// </summary>
    sealed record Shift(List<string> Lines, int Takings, Figures Figures);

    /// <summary>A wrong plate, a burnt item thrown away, a plate thrown away, a candy and a served order with its
    /// side request, then a wait long enough for someone to run out of patience.</summary>
    static Shift PlayShift(Chef chef)
    {
        // k is used only to look at the kitchen and to step time. Each gesture goes through chef,
        // or the two runs would not differ in their hands.
        var k = chef.Kitchen;
        // Finds the first dispenser whose ingredient must be cooked. The pattern also passes over
        // tagged objects without the component, and First throws if the kitchen has no raw
        // ingredient.
        int Raw() => k.World.FindAllWithTag("ingredient").Select(o => o.GetComponent<IngredientsController>())
            .First(d => d is { needsProcess: true })!.factoryID;

        var first = k.WaitForSeatedCustomer()!;
        // One ready ingredient from the customer's own order is handed over alone, which gives the
        // "Order is not correct." line the test looks for.
        int ready = first.productIngredientsIDs.First(id => !k.Dispenser(id).GetRequired<IngredientsController>().needsProcess);
        chef.Take(ready);
        chef.Plate(first);

        // The raw item is left on the processor until it burns, and only then thrown away: the
        // first of the two trash losses. The ready item taken next makes the plate's load for the
        // second.
        chef.Take(Raw());
        Assert.True(k.Host.StepUntil(() => k.Grill.isOverburned, 10));
        chef.TakeOffProcessor();
        chef.Take(ready);
        chef.ThrowPlateAway();

        // This customer gets the full order, with the ingredients added in the order listed, so
        // that the run also has a payment.
        var second = k.WaitForSeatedCustomer()!;
        chef.Candy(second);
        foreach (var id in second.productIngredientsIDs) chef.Add(id);
        chef.Plate(second);
        chef.Side(second);
        k.Host.StepSeconds(60);

        // The time in a landing line is the one part of the log allowed to differ between the
        // hands. It becomes "t", while the line's presence and place in the log still have to
        // match.
        var lines = k.Host.LogLines.Select(l => LandedAt().Replace(l, "Landed on Plate in: t")).ToList();
        // The counters are static and the second run uses them too, so they are copied out before
        // this player is disposed. The average wait is rounded to a whole number.
        return new Shift(lines, MainGameController.totalMoneyMade, new Figures(ShiftTally.Served, ShiftTally.Lost, ShiftTally.WrongOrders,
            ShiftTally.MissedToWrongOrders, ShiftTally.Burnt, ShiftTally.Trashed, ShiftTally.TrashLoss, (int)Math.Round(ShiftTally.AverageWait)));
    }

    /// <summary>
    /// Anchored at both ends, so a landing line is replaced whole and other lines pass through
    /// unchanged.
    /// </summary>
    [GeneratedRegex(@"^Landed on Plate in: .*$")]
    private static partial Regex LandedAt();

    [Theory]
    [MemberData(nameof(AllKitchens))]
    public void The_same_shift_by_pointer_and_by_keys_ends_alike(string scene, int food)
    {
        Shift byPointer, byKeys;
        // The pointer's player is disposed at the end of this statement, before the keyboard's
        // player starts on the same static game state.
        using (var p = new KitchenPlayer(scene, Kitchen(food))) byPointer = PlayShift(ByPointer(p));
        using (var k = new KeyboardPlayer(scene, Kitchen(food)))
        {
            byKeys = PlayShift(ByKeys(k));
            // The pointer still has its default value after the whole shift, so the keys did their
            // work without moving or pressing it.
            Assert.Equal(default, k.Host.Pointer);
        }

        Assert.Equal(byPointer.Lines, byKeys.Lines);
        Assert.Equal(byPointer.Takings, byKeys.Takings);
        Assert.Equal(byPointer.Figures, byKeys.Figures);
        // Every path was taken: a refusal, a payment, a candy, two trash losses, a burnt item, and a customer
        // who ran out of patience besides the refused one.
        Assert.Contains("Order is not correct.", byKeys.Lines);
        Assert.Contains("Order is correct.", byKeys.Lines);
        Assert.Contains(byKeys.Lines, l => l.EndsWith(" received a candy!", StringComparison.Ordinal));
        var f = byKeys.Figures;
        Assert.Equal((1, 1, 1, 2, 30), (f.Served, f.WrongOrders, f.Burnt, f.Trashed, f.TrashLoss));
        // Lost is a lower bound, not an exact count, because the number of customers who give up
        // in the last 60 seconds depends on who has arrived. The figures serve as the failure
        // message.
        Assert.True(f.Lost >= 2 && f.Missed > 0, f.ToString());
    }

    // ---------------------------------------------------------------- hands, panels and caps

    static KeyboardPlayer Burger() => new("Game-vx", Kitchen(1));

    static int OnPlate => MainGameController.deliveryQueueItems;

    [Fact]
    public void Keys_wait_while_the_mouse_carries_an_item_and_then_work_again()
    {
        using var k = Burger();
        var bun = k.Kitchen.Dispenser(1);
        k.Host.PointerDown(k.Host.ScreenPointOf(bun));
        k.Host.PointerMove(k.Host.ScreenPointOf(k.Kitchen.Plate), 4);

        k.Press(k.KeyOn(k.Kitchen.Dispenser(3)));   // the hand is full: nothing else is taken
        // The single queue item is the bun in the mouse's hand; the key has created no second one.
        Assert.Single(k.World.FindAllWithTag("deliveryQueueItem"));
        k.Host.PointerUp();
        Assert.Equal(new[] { 1 }, MainGameController.deliveryQueueItemsContent);

        // The same key as before, now with the hand empty, so only the carried item can have held
        // it back.
        k.Press(k.KeyOn(k.Kitchen.Dispenser(3)));
        Assert.Equal(new[] { 1, 3 }, MainGameController.deliveryQueueItemsContent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paused_or_finished_level_takes_no_keys(bool finished)
    {
        using var k = Burger();
        // A finished level is set by its flag, a paused one by the P key, so both ways of stopping
        // play are covered.
        if (finished) MainGameController.gameIsFinished = true;
        else k.Host.PressKey(Key.P);

        k.Press(k.KeyOn(k.Kitchen.Dispenser(1)));
        k.Press(KeyboardPlay.Processor);

        Assert.Equal(0, OnPlate);
        Assert.Empty(k.World.FindAllWithTag("deliveryQueueItem"));
        // An idle hand has no press left waiting, which could otherwise be played once the level
        // went on.
        Assert.True(k.Hand.Idle);
    }

    [Fact]
    public void Keys_typed_ahead_play_in_order_and_wait_for_a_tray_cooling_down()
    {
        using var k = Burger();
        // Two from the same tray within its one-second cooldown: the second waits for it, as a finger would.
        foreach (var id in new[] { 1, 3, 3, 7 }) k.Host.PressKey(k.KeyOn(k.Kitchen.Dispenser(id)));
        // The limit of 5 leaves room for the second 3 to wait out its tray's cooldown.
        Assert.True(k.Host.StepUntil(() => k.Hand.Idle, 5));
        k.Host.Step();

        Assert.Equal(new[] { 1, 3, 3, 7 }, MainGameController.deliveryQueueItemsContent);
    }

    [Fact]
    public void A_raw_key_onto_a_busy_processor_loses_the_item_as_a_drop_there_does()
    {
        using var k = Burger();
        var patty = k.Kitchen.Dispenser(2);
        k.Press(patty);
        var first = Assert.Single(k.World.FindAllWithTag("rawIngredient"));
        // Longer than the tray's one-second cooldown, so the second press is stopped by the
        // occupied processor and not by the tray.
        k.Host.StepSeconds(1.1f);
        k.Press(patty);

        // Comparing the object, not just the count, shows that the first patty stayed and the
        // second one went.
        Assert.Same(first, Assert.Single(k.World.FindAllWithTag("rawIngredient")));
        Assert.False(k.Kitchen.Grill.isEmpty);
        Assert.Equal(0, OnPlate);
    }

    [Fact]
    public void A_seat_key_gives_only_to_a_waiting_customer_and_keeps_the_choice_until_then()
    {
        using var k = Burger();
        var cola = k.Kitchen.SideDispenser(1);
        k.Press(cola);
        Assert.Equal(cola, k.Hand.Chosen?.Target);

        k.Press(KeyboardPlay.Seats[0]);   // nobody sits there yet
        Assert.Equal(cola, k.Hand.Chosen?.Target);
        Assert.Empty(k.World.FindAllWithTag("deliverySideRequest"));

        var c = k.Kitchen.WaitForSeatedCustomer()!;
        // A customer without a side request has -1 here, and the seat key would then have nothing
        // to fulfil.
        Assert.NotEqual(-1, c.customerSideReq);
        k.Press(k.SeatKey(c.mySeat));
        Assert.Null(k.Hand.Chosen);
        // The log line gives both the delivered ID and the wanted one, so this holds whichever
        // drink the customer asked for. The cola from side dispenser 1 has ID 0.
        Assert.Contains(c.customerName + " received a side-request, ID: 0 - Original request ID was: " + c.customerSideReq, k.Host.LogLines);
    }

    [Fact]
    public void The_candy_key_chooses_a_candy_and_buys_five_more_once_none_is_left()
    {
        using var k = Burger();
        var c = k.Kitchen.WaitForSeatedCustomer()!;
        // A level starts with five candies, so five gifts to the same customer use up the stock.
        for (int i = 0; i < 5; i++) k.GiveCandy(c);
        Assert.Equal(0, CandyController.availableCandy);
        Assert.Equal(5, k.Host.LogLines.Count(l => l == c.customerName + " received a candy!"));

        // Exactly the price of a refill: the purse must end at 0 and the stock at 5.
        MainGameController.totalMoneyMade = 100;
        k.Host.Step();                          // the buy button shows a frame after the last candy
        k.Press(k.Host.Find("CandyStation"));

        Assert.Contains("Bought 5 candy!", k.Host.LogLines);
        Assert.Equal(5, CandyController.availableCandy);
        Assert.Equal(0, MainGameController.totalMoneyMade);
    }

    [Fact]
    public void Caps_show_from_the_first_key_until_the_mouse_is_pressed_and_light_up_with_a_choice()
    {
        using var k = Burger();
        var caps = k.Host.Find("KeyCaps");
        Assert.False(caps.ActiveSelf);

        k.Press(KeyboardPlay.Drinks[0]);
        Assert.True(caps.ActiveSelf);
        // Looks the cap up afresh at each call; white is the colour of a cap that is not lit.
        Color Tint(string cap) => k.Host.Find(cap).GetRequired<Renderer>().Material.Color;
        // With the cola chosen, its own tap and the seats it can go to light up, while the other
        // drink's cap stays white.
        Assert.NotEqual(Color.White, Tint("KeyCap-ColaTap"));
        Assert.NotEqual(Color.White, Tint("KeyCap-Seat1"));
        Assert.Equal(Color.White, Tint("KeyCap-JuiceTap"));

        k.Host.Tap(new Vector2(640, 300));
        Assert.False(caps.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(AllKitchens))]
    public void Every_station_shows_its_own_key_without_covering_a_label_or_another_key(string scene, int food)
    {
        // The caps are up from the start: the player came from another kitchen played by keys.
        using var k = new KeyboardPlayer(scene, s => { Kitchen(food)(s); KeyboardHand.keysInUse = true; });
        k.Host.Step();

        var stations = k.World.FindAllWithTag("ingredient").Concat(k.World.FindAllWithTag("sideRequest"))
            .Append(k.Kitchen.Processor).Append(k.Kitchen.Bin).Append(k.Host.Find("CandyStation")).ToList();
        var keys = stations.Select(k.KeyOn).Concat(Enumerable.Range(0, 4).Select(k.SeatKey)).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.DoesNotContain(keys, key => key is Key.P or Key.R or Key.M or Key.Escape);
        Assert.Equal(keys.ToHashSet(), k.Hand.bindings.Select(b => b.Key).ToHashSet());

        var caps = k.Hand.bindings.Select(b => b.Cap!.Object).ToList();
        var labels = k.World.Objects.Where(o => o.GetComponent<TextMesh>() is { Enabled: true } && o.ActiveInHierarchy
            && o.Name.EndsWith("Label", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(labels);
        for (int i = 0; i < caps.Count; i++)
        {
            var cap = Rect(caps[i]);
            for (int j = i + 1; j < caps.Count; j++) Assert.False(cap.Overlaps(Rect(caps[j])), $"{caps[i].Name} covers {caps[j].Name}");
            foreach (var label in labels) Assert.False(cap.Overlaps(TextRect(label)), $"{caps[i].Name} covers {label.Name}");
        }
    }

    readonly record struct Area(float Left, float Bottom, float Right, float Top)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only touch do not overlap: with one ending at
        /// x = 1 and the next starting there, 1 &lt; 1 is false.
        /// </summary>
        public bool Overlaps(Area o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;
    }

    /// <summary>
    /// Moves the mesh's own bounds to the object's position; scale and rotation do not enter into
    /// it.
    /// </summary>
    static Area Rect(SceneObject o)
    {
        var m = o.GetRequired<Renderer>().Mesh;
        var p = o.Position;
        return new Area(p.X + m.BoundsMin.X, p.Y + m.BoundsMin.Y, p.X + m.BoundsMax.X, p.Y + m.BoundsMax.Y);
    }

    /// <summary>A centred text's box, its glyphs taken at their widest (a little over half a line high).</summary>
    static Area TextRect(SceneObject o)
    {
        var t = o.GetRequired<TextMesh>();
        // Five characters at size 0.2 give a box 0.6 wide and 0.2 high, reaching 0.3 to each side
        // of the position.
        float w = t.Text.Length * t.Size * 0.6f, h = t.Size;
        var p = o.Position;
        return new Area(p.X - w / 2, p.Y - h / 2, p.X + w / 2, p.Y + h / 2);
    }

    [Fact]
    public void The_key_help_lists_the_keys_of_keyboard_play()
    {
        // Key text and description must both match a row of the overlay, which may have further
        // rows of its own.
        foreach (var (keys, does) in KeyboardPlay.Help)
            Assert.Contains(HelpOverlay.Rows, r => r.Keys == keys && r.Does == does);
        // The keys the help names are the ones the kitchens bind.
        Assert.Contains(KeyboardPlay.Help, h => h.Keys == KeyboardPlay.Name(KeyboardPlay.Processor));
        Assert.Contains(KeyboardPlay.Help, h => h.Keys == KeyboardPlay.Name(KeyboardPlay.Candy));
        Assert.Contains(KeyboardPlay.Help, h => h.Keys == KeyboardPlay.Name(KeyboardPlay.Bin));
        // The seats share one help row, their key names joined by exactly two spaces.
        Assert.Contains(KeyboardPlay.Help, h => h.Keys == string.Join("  ", KeyboardPlay.Seats.Select(KeyboardPlay.Name)));
    }
}
