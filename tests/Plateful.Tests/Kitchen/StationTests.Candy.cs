/*
 * Plays the candy station through the pointer and checks its count label, its buy button and the
 * money it takes. Tests that need the button first seat a customer and spend the five starting
 * candies with UseAllCandy, since the button is hidden while the label reads x5. The candy count,
 * the takings and the finished flag are static game state, which some tests set directly instead
 * of playing up to it. Labels are read after a Host.Step, so the game has had a frame to update
 * them.
 */
using Plateful.Chef;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.State;

namespace Plateful.Tests.Kitchen;

/// <summary>The candy station: the count, giving and dropping candies, buying more, and levels without candy.</summary>
public class CandyTests
{
    static SceneObject Icon(KitchenPlayer p) => p.Host.Find("CandyIcon");
    static SceneObject BuyButton(KitchenPlayer p) => p.Host.Find("BuyCandy");
    static string CountText(KitchenPlayer p) => p.Host.Find("CandyCount").GetRequired<TextMesh>().Text;

    static void GiveCandy(KitchenPlayer p, CustomerController c)
    {
        // The drag waits for canCreate, for at most one game second, so that back-to-back calls
        // each find a station ready to hand out. The closing step lets the drop be handled before
        // the caller looks at the result.
        var station = p.Host.Find("CandyStation").GetRequired<CandyController>();
        Assert.True(p.Host.StepUntil(() => station.canCreate, 1));
        p.DragTo(Icon(p), c.Object);
        p.Host.Step();
    }

    static CustomerController SeatedCustomer(KitchenPlayer p)
    {
        var c = p.WaitForSeatedCustomer()!;
        // Arrivals stop only once somebody is seated; stopping them earlier would leave the wait
        // above with nobody to find.
        p.StopArrivals();
        return c;
    }

    /// <summary>Uses up all five candies on one customer, through the pointer.</summary>
    static void UseAllCandy(KitchenPlayer p, CustomerController c)
    {
        for (int i = 0; i < 5; i++) GiveCandy(p, c);
        Assert.Equal(0, CandyController.availableCandy);
        p.Host.Step();
        Assert.True(BuyButton(p).ActiveSelf);
    }

    [Fact]
    public void The_count_reads_x5_at_level_start()
    {
        using var p = Stations.Burger();
        p.Host.Step();
        Assert.Equal("x5", CountText(p));
        Assert.False(BuyButton(p).ActiveSelf);
    }

    [Fact]
    public void A_candy_given_to_a_customer_is_counted_and_a_dropped_one_is_not()
    {
        using var p = Stations.Burger();
        var c = SeatedCustomer(p);
        p.Host.StepSeconds(3);
        // Patience is sampled just before the gift, so the later comparison passes only if the
        // candy lifts it above this level.
        float before = c.currentCustomerPatience;

        GiveCandy(p, c);
        Assert.Equal("x4", CountText(p));
        Assert.Equal(1, p.Count($"{c.customerName} received a candy!"));
        Assert.True(c.currentCustomerPatience > before);
        Assert.Empty(p.Live("deliveryCandy"));

        // This drag does not go through GiveCandy and its wait on canCreate, so it gives the
        // station a fixed pause instead.
        p.Host.StepSeconds(0.3f);
        p.DragTo(Icon(p), Stations.Away);
        p.Host.Step();
        Assert.Equal("x4", CountText(p));
        Assert.Equal(1, p.Count($"{c.customerName} received a candy!"));
        Assert.Empty(p.Live("deliveryCandy"));
        Assert.False(CandyController.canDeliverCandy);
    }

    /// <summary>
    /// The price is an inclusive limit: takings of 100 drop to 0 and the label returns to x5, while
    /// 99 stays 99 with x0 and the button still showing.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void With_no_candy_left_the_button_buys_five_for_100_of_the_takings(int takings, bool buys)
    {
        using var p = Stations.Burger();
        var c = SeatedCustomer(p);
        UseAllCandy(p, c);
        Assert.Equal(0.5f, Stations.MaterialOf(Icon(p)).Color.A);
        MainGameController.totalMoneyMade = takings; // the pointer would need several served orders

        p.Press(BuyButton(p));
        var station = p.Host.Find("CandyStation").Position;
        if (buys)
        {
            // Checked before the release, so the press alone has to make the purchase and show the
            // price, three units to the right of the station.
            var text = Assert.Single(p.MoneyTexts());
            Assert.Equal("-$100", text.myText);
            Stations.AssertNear(station + new Vector3(3, 0, 0), text.Object.Position);
        }
        else Assert.Empty(p.MoneyTexts());
        p.Release();
        p.Host.Step();

        Assert.Equal(buys ? 0 : takings, MainGameController.totalMoneyMade);
        Assert.Equal(buys ? "x5" : "x0", CountText(p));
        Assert.Equal(buys ? 1 : 0, p.Count("Bought 5 candy!"));
        Assert.Equal(!buys, BuyButton(p).ActiveSelf);
    }

    [Fact]
    public void A_finger_sliding_over_the_button_buys_once()
    {
        using var p = Stations.Burger();
        var c = SeatedCustomer(p);
        UseAllCandy(p, c);
        // Enough for three purchases, so buying again during the slide would show as 100 or 0
        // instead of 200.
        MainGameController.totalMoneyMade = 300;

        var button = BuyButton(p).Position;
        p.TouchDrag(button, button + new Vector3(0.2f, 0, 0), 6);
        p.LiftFinger();
        p.Host.Step();

        Assert.Equal(1, p.Count("Bought 5 candy!"));
        Assert.Equal(200, MainGameController.totalMoneyMade);
        Assert.Equal("x5", CountText(p));
    }

    [Fact]
    public void A_level_without_candy_never_shows_the_station()
    {
        using var p = Stations.Open("Game-vx", Kitchens.Burger, keys: s =>
        {
            s.SetString(Keys.GameMode, Keys.Career);
            s.SetInt(Keys.CareerGoalBallance, 500);
            s.SetInt(Keys.CareerAvailableTime, 120);
            s.SetInt(Keys.AvailableProducts, 1);
            s.SetInt(Keys.CareerProduct(0), 1);
            // This zero is the setting under test; the career values before it supply a goal, a
            // time limit and one product for the level.
            s.SetInt(Keys.CanUseCandy, 0);
        });
        p.Host.Step();
        var icon = Icon(p);
        Assert.False(icon.ActiveInHierarchy);

        // The icon is inactive but still has a position, so the press lands where a candy would
        // otherwise be picked up.
        p.Press(icon);
        p.MoveTo(Stations.Away);
        Assert.Empty(p.Live("deliveryCandy"));
        Assert.False(IngredientsController.itemIsInHand);
        p.Release();
    }

    [Fact]
    public void After_the_level_has_finished_no_candy_is_handed_out_but_the_button_still_buys()
    {
        using var p = Stations.Burger();
        var c = SeatedCustomer(p);
        UseAllCandy(p, c);
        MainGameController.gameIsFinished = true;
        MainGameController.totalMoneyMade = 150;

        p.Host.Tap(BuyButton(p));
        p.Host.Step();
        Assert.Equal(50, MainGameController.totalMoneyMade);
        Assert.Equal("x5", CountText(p));

        p.Press(Icon(p));
        p.MoveTo(c.Object);
        Assert.Empty(p.Live("deliveryCandy"));
        p.Release();
        // The purchase refilled the stock to five, so an unchanged count shows that the finished
        // level, not a lack of candy, stopped the hand-out.
        Assert.Equal(5, CandyController.availableCandy);
    }
}
