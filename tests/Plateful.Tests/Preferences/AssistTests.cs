/*
 * Opens real kitchens and menu screens with chosen option keys set to 1, then compares what
 * happens with and without them. Burger builds the career level that the kitchen tests share, and
 * AssistKitchen picks an ingredient that can burn. Most tests run as a pair, off and on, so the
 * same steps also prove that the plain game still behaves as before. Results are read from the
 * static MainGameController and PlayerOptions, so each test opens its own kitchen or screen before
 * looking at them.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.State;
using Plateful.Tests.Frontend;
using Plateful.Tests.Kitchen;

namespace Plateful.Tests.Preferences;

/// <summary>The assists (off until the player turns them on), reduced motion and the colour-blind marks, in real kitchens.</summary>
public sealed class AssistTests
{
    /// <summary>
    /// Opens level 1 of the burger career with a prize of 50, products 2 and 4, and every key in
    /// "on" switched on. The keys are written to the store handed to the callback.
    /// </summary>
    static KitchenPlayer Burger(int goal, int time, params string[] on) => Stations.Open("Game-vx", Kitchens.Burger, keys: s =>
    {
        Level.LevelFixture.Career(s, goal, time, prize: 50);
        s.SetString(Keys.CareerTable, "burger");
        s.SetInt(Keys.CareerNumber, 1);
        // The star limits are seconds left on the level's own time: 40 for two stars, 80 for
        // three.
        s.SetInt(Keys.CareerStarTwo, 40);
        s.SetInt(Keys.CareerStarThree, 80);
        s.SetInt(Keys.AvailableProducts, 2);
        s.SetInt(Keys.CareerProduct(0), 2);
        s.SetInt(Keys.CareerProduct(1), 4);
        foreach (var key in on) s.SetInt(key, 1);
    });

    [Fact]
    public void Every_assist_is_off_for_a_new_player()
    {
        using var p = Burger(100, 60);
        Assert.Equal(1f, PlayerOptions.ClockFactor);
        Assert.Equal(1f, PlayerOptions.PatienceFactor);
        Assert.False(PlayerOptions.NoBurning);
        Assert.False(PlayerOptions.ReduceMotion);
        p.Host.Step(3);
        Assert.Equal("01 : 00", p.Host.Find("TimeText").GetRequired<TextMesh>().Text);
    }

    /// <summary>The slower clock gives the level half its time again; the win counts (prize, next level), its panel
    /// says so, and its stars go by the level's own time.</summary>
    [Fact]
    public void A_level_won_on_the_slower_clock_counts_says_so_and_earns_stars_by_its_own_time()
    {
        using var p = Burger(100, 100, Keys.AssistSlowClock);
        p.Host.Step(3);
        // 100 s and half as much again is 150 s, shown as 02 : 30.
        Assert.Equal("02 : 30", p.Host.Find("TimeText").GetRequired<TextMesh>().Text);
        p.Host.StepSeconds(60);     // 90 s on the clock: 40 s of the level's own 100 left
        // Setting the takings to the goal wins the level without serving anyone; the steps after
        // it let the controller notice.
        MainGameController.totalMoneyMade = 100;
        p.Host.Step(2);

        var r = MainGameController.Instance!.result!;
        Assert.True(r.Won);
        // Time left is the level's 100 s less the 60 s played, not the clock's 90 s. The few extra
        // steps bring it to 40 or just under, right at the two-star limit, so the stars are worked
        // out from the value itself.
        Assert.InRange(r.TimeLeft, 39, 40);
        Assert.Equal(r.TimeLeft >= 40 ? 2 : 1, r.Stars);
        Assert.Equal("slower clock", r.Assists);
        Assert.Equal(50, p.World.Store.GetInt(Keys.PlayerMoney));
        Assert.Equal(r.Stars, p.World.Store.GetInt(Keys.BestStars("burger", 1)));
        p.Host.Step(2);
        Assert.Equal("Won with slower clock", p.Host.Find("EndAssists").GetRequired<TextMesh>().Text);
        Assert.Contains("Won with: slower clock", p.Host.LogLines);
    }

    [Fact]
    public void An_assist_turned_on_part_way_through_a_level_is_named_on_its_end_panel()
    {
        using var p = Burger(100, 30);
        p.Host.StepSeconds(5);
        // One second of use is enough: the assist is off again before the end and must still be
        // named.
        PlayerOptions.SetOn(p.World, Keys.AssistNoBurning, true);
        p.Host.StepSeconds(1);
        PlayerOptions.SetOn(p.World, Keys.AssistNoBurning, false);
        PlayerOptions.SetOn(p.World, Keys.AssistPatience, true);
        // Nothing is served, so the 30 s run out short of the goal and the panel says "Played
        // with", not "Won with".
        Assert.True(p.Host.StepUntil(() => MainGameController.gameIsFinished, 40));
        p.Host.Step(2);
        // Patience comes first though it was turned on last, so the names do not follow the order
        // of use.
        Assert.Equal("more patient customers, no burning", MainGameController.Instance!.result!.Assists);
        Assert.Equal("Played with more patient customers, no burning", p.Host.Find("EndAssists").GetRequired<TextMesh>().Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void More_patient_customers_wait_half_as_long_again(bool assisted)
    {
        // The goal of 5000 and the 200 s keep the level from ending before the customer gives up.
        using var p = Burger(5000, 200, assisted ? new[] { Keys.AssistPatience } : Array.Empty<string>());
        var c = p.WaitForSeatedCustomer()!;
        double seated = p.World.GameTime;
        Assert.True(p.Host.StepUntil(() => c.isLeaving, 200));
        double waited = p.World.GameTime - seated;
        // customerPatience stays the customer's own figure with the assist on, so the factor is
        // applied here: a patience of 30 would mean leaving after 44.5 to 45.5 s.
        float own = c.customerPatience;
        Assert.InRange(waited, own * (assisted ? 1.5f : 1f) - 0.5, own * (assisted ? 1.5f : 1f) + 0.5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_burning_a_cooked_item_stays_ready_on_the_processor(bool assisted)
    {
        using var p = Burger(5000, 200, assisted ? new[] { Keys.AssistNoBurning } : Array.Empty<string>());
        p.KeepCustomersOut();
        var raw = p.Kitchen_RawIngredient();
        var item = p.PutOnProcessor(raw);
        // Long enough for an unassisted item to burn, as the false case proves.
        p.Host.StepSeconds(20);
        Assert.Equal(!assisted, item.GetRequired<ProductMover>().isOverburned);
        // Without this, an item that never cooked would pass as one that did not burn.
        if (assisted) Assert.True(item.GetRequired<ProductMover>().isProcessed);
    }

    /// <summary>The gauge's phase in a word over its colour, with the marks on; nothing extra without.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colour_marks_name_the_gauges_phase_in_a_word(bool marks)
    {
        using var p = Burger(5000, 200, marks ? new[] { Keys.ColourMarks } : Array.Empty<string>());
        p.KeepCustomersOut();
        // Looked up in both cases, so the mark must exist even when the option is off; only its
        // being active differs.
        var mark = p.Host.World.FindAnyByName("CookingGaugeMark")!;
        var seen = new List<string>();
        var item = p.PutOnProcessor(p.Kitchen_RawIngredient());
        for (int i = 0; i < 600 && !item.IsRemoved; i++)
        {
            p.Host.Step();
            // A word is noted only when it differs from the last one noted, which turns many
            // frames into the sequence of phases.
            if (mark.ActiveInHierarchy && seen.LastOrDefault() != mark.GetRequired<TextMesh>().Text) seen.Add(mark.GetRequired<TextMesh>().Text);
            // Checked after the word is read, so the frame that reports the burn can still add
            // "Burnt".
            if (item.GetRequired<ProductMover>().isOverburned && i > 20) break;
        }
        Assert.Equal(marks ? new[] { "Cooking", "Ready", "Burning!", "Burnt" } : Array.Empty<string>(), seen);
    }

    /// <summary>Reduced motion: the newest level, the shop's refusal, the plate's light and the menus' tablecloth keep still.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_stops_pulsing_shaking_and_drifting(bool reduced)
    {
        // The block closes the first screen before the shop opens below.
        using (var s = new Screens("selectionBurger", st => { if (reduced) st.SetInt(Keys.ReduceMotion, 1); }))
        {
            var newest = s.Find("0");
            var rest = newest.LocalScale;
            var cloth = s.Find("Backdrop").GetRequired<Renderer>().Material;
            var before = cloth.MainTextureOffset;
            bool moved = false;
            // Every frame is compared, since a pulse may be back at its resting size on the last
            // one.
            for (int i = 0; i < 60; i++) { s.Host.Step(); moved |= newest.LocalScale != rest; }
            Assert.Equal(!reduced, moved);
            Assert.Equal(!reduced, cloth.MainTextureOffset != before);
        }
        using (var s = new Screens("Shop-vx", st => { if (reduced) st.SetInt(Keys.ReduceMotion, 1); }))
        {
            var card = s.Find("shopItem-3");
            var rest = card.Position;
            // The store holds no money, so touching the card is refused, which is what sets off
            // the shake.
            s.Touch(card);
            bool moved = false;
            for (int i = 0; i < 15; i++) { s.Host.Step(); moved |= card.Position != rest; }
            Assert.Equal(!reduced, moved);
            Assert.True(card.Find(ShopItemProperties.TooDearMark)!.ActiveSelf);   // the words still say why
        }
    }
}

/// <summary>
/// Extension helper for the cooking tests. It returns the factoryID that PutOnProcessor takes,
/// passes over tagged objects without an ingredient controller, and throws if nothing in the
/// kitchen needs processing.
/// </summary>
static class AssistKitchen
{
    /// <summary>The first ingredient of the kitchen that cooks on the processor.</summary>
    public static int Kitchen_RawIngredient(this KitchenPlayer p) =>
        p.Host.World.FindAllWithTag("ingredient").Select(o => o.GetComponent<IngredientsController>()).First(d => d is { needsProcess: true })!.factoryID;
}
