/*
 * Walks the game's screens in one unbroken run on a single settings store, so later checks build
 * on earlier ones: the prize won in the level is the money spent in the shop, and the upgrade
 * bought there must raise what a customer pays. StepUntilScene bounds the wait wherever a scene
 * change takes time. One KitchenPlayer serves customers in both kitchen visits, and CloseAd clears
 * the ad before play goes on.
 */
using System.Globalization;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Level;
using Plateful.Game.Scenes.Frontend;

namespace Plateful.Tests.Frontend;

/// <summary>A new player's first session, from a fresh settings file, by the pointer alone: the menus, a first career
/// level won by the test chef, the next level opened, the prize spent in the shop, a coin pack, and the upgrade paying
/// in the kitchen.</summary>
public sealed class GraphWalkTest
{
    [Fact]
    public void From_start_up_through_a_won_level_and_the_shop_to_an_upgrade_that_pays()
    {
        using var s = new Screens();
        s.Open(FrontendScenes.Startup);
        Assert.True(s.StepUntilScene("menu", 3));
        s.Host.Step();

        s.Press("PlayButton");
        Assert.Equal("selection1", s.Scene);
        s.Press("Kitchen-selectionBurger");
        Assert.Equal("selectionBurger", s.Scene);
        s.Host.Step();
        Assert.True(s.Host.Logged("levelLock=1"));

        // Seeded before the level opens so that its random choices repeat from run to run.
        Rand.Seed(7);
        s.Press("0");
        Assert.True(s.StepUntilScene("Game-vx", 1));
        CloseAd(s);
        var chef = new KitchenPlayer(s.Host);
        // Two ways out: the level ends, or 400 s of game time pass. In the second case the log
        // check below fails instead of the loop running on.
        while (!MainGameController.gameIsFinished && s.World.GameTime < 400)
        {
            var c = chef.WaitForSeatedCustomer();
            Assert.NotNull(c);
            chef.Serve(c!);
            s.Host.Step(2);
        }
        Assert.True(s.Host.Logged("Wow, You beat the level! :)"));
        int prize = s.Store.GetInt("careerPrize");
        // A new player starts without money, so the balance is the prize alone. levelWin at 2
        // opens the second level, which is index 1 in the arrays below.
        Assert.Equal(prize, s.Store.GetInt("PlayerMoney"));
        Assert.Equal(2, s.Store.GetInt("levelWin"));
        CloseAd(s);

        s.Touch("End-Next");
        Assert.Equal("selectionBurger", s.Scene);
        s.Host.Step();
        var screen = s.Script<LevelSelectionScreen>();
        Assert.True(screen.Level[1].GetRequired<UIButton>().ReactsToTouches);
        Assert.True(screen.Level[1].GetRequired<HeartBeatAnimationEffect>().Enabled);
        Assert.False(screen.Level[0].GetRequired<HeartBeatAnimationEffect>().Enabled);
        Assert.False(screen.Lock[1].ActiveSelf);
        Assert.True(screen.Lock[2].ActiveSelf);
        s.Host.Step(30);
        Assert.True(screen.Level[1].LocalScale.X > 1.01f, "the newest level does not pulse");

        s.Press("BackArrow");
        Assert.Equal("selection1", s.Scene);
        s.Press("BackArrow");
        Assert.Equal("MainScene", s.Scene);
        s.Press("CareerShopButton");
        Assert.True(s.StepUntilScene("Menu-vx", 2f));   // no promotion picture to show (offline): straight on
        Assert.Equal("Coins: $" + prize.ToString(CultureInfo.InvariantCulture), s.Find("PlayerMoney").GetRequired<TextMesh>().Text);

        s.Touch("Button-03");
        Assert.True(s.StepUntilScene("Shop-vx", 1.5f));
        var upgrade = FrontendScenes.Upgrades[0];
        // A guard for the steps that follow: if the tables change so that the prize no longer
        // covers the price, this message says why the walk stops.
        Assert.True(prize >= upgrade.Price, "the first prize does not buy the first upgrade");
        s.Touch("shopItem-1");
        Assert.Equal(prize - upgrade.Price, s.Store.GetInt("PlayerMoney"));
        Assert.Equal(1, s.Store.GetInt("shopItem-1"));
        s.Host.StepSeconds(1.2f);
        Assert.True(s.Find("shopItem-1").Find("Owned")!.ActiveSelf);

        s.Touch("BackButton");
        Assert.True(s.StepUntilScene("Menu-vx", 1.5f));
        s.Touch("Button-04");
        Assert.True(s.StepUntilScene("BuyCoinPack-vx", 1.5f));
        s.Touch("coinPack-2");
        // The pack's 600 coins are stored at the touch; the text on the screen is read only after
        // another 1.7 s.
        Assert.Equal(prize - upgrade.Price + 600, s.Store.GetInt("PlayerMoney"));
        s.Host.StepSeconds(1.7f);
        Assert.Equal("Coins: " + (prize - upgrade.Price + 600).ToString(CultureInfo.InvariantCulture), s.Find("PlayerMoney").GetRequired<TextMesh>().Text);
        s.Touch("BackButton");
        Assert.True(s.StepUntilScene("Menu-vx", 1.5f));

        s.Touch("Button-01");
        Assert.True(s.StepUntilScene("Game-vx", 1.5f));
        CloseAd(s);
        Assert.True(s.Find("Upgrade1").ActiveSelf);
        Assert.False(s.Find("Upgrade2").ActiveSelf);
        Assert.Equal("FREEPLAY", MainGameController.gameMode);
        var customer = chef.WaitForSeatedCustomer();
        Assert.NotNull(customer);
        int price = customer!.availableProducts[customer.customerNeeds].GetRequired<ProductManager>().price;
        double? paidAt = null;
        // Subscribed before serving so that the payment line is not missed. Only the first such
        // line sets the time, which the patience sum below needs.
        s.Host.Log.LineWritten += line => { if (paidAt == null && line.StartsWith("FinalMoney: ", StringComparison.Ordinal)) paidAt = s.World.GameTime; };
        int before = MainGameController.totalMoneyMade;
        chef.Serve(customer);
        s.Host.Step(2);
        Assert.NotNull(paidAt);
        // The patience left when paying is the time bonus; the upgrade's bonus comes on top.
        int timeBonus = (int)Math.Round(customer.customerPatience - Math.Round(paidAt!.Value - customer.creationTime, 4), MidpointRounding.ToEven);
        // For example, patience 30 and payment 12.5 s after creation leave 17.5, rounded to the
        // even 18; 13.5 s leaves 16.5, rounded to 16. Comparing the gain leaves out money made
        // before.
        Assert.Equal(price + timeBonus + upgrade.Bonus, MainGameController.totalMoneyMade - before);
    }

    /// <summary>The ad over a game scene closed by its cross gives the time back.</summary>
    static void CloseAd(Screens s)
    {
        s.CloseAd();
        Assert.Equal(1f, s.World.TimeScale);
    }
}
