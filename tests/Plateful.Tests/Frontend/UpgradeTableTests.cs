/*
 * Follows one upgrade from the shop through every kitchen to a paid order, with ShopUpgrades.All
 * as the yardstick at each stage. The purchase is kept in the store under "shopItem-" and its
 * number, and all scenes are opened in the same Screens, so the kitchens see what the shop sold.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.Scenes.Art;
using Plateful.Game.State;

namespace Plateful.Tests.Frontend;

/// <summary>The upgrades are one table: what the shop sells under a name and a bonus is what every kitchen shows and
/// what an order pays.</summary>
public sealed class UpgradeTableTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_upgrade_bought_in_the_shop_shows_as_itself_in_every_kitchen_and_pays_its_bonus(int n)
    {
        // Upgrades are numbered from 1, the table from 0.
        var u = ShopUpgrades.All[n - 1];
        // The balance is exactly the price, so having just enough must do.
        using var s = new Screens("Shop-vx", st => st.SetInt("PlayerMoney", u.Price));
        var card = s.Find("shopItem-" + n);
        Assert.Equal(u.Name, card.Find("Name")!.GetRequired<TextMesh>().Text);
        Assert.Equal($"+${u.Bonus} on every order", card.Find("Bonus")!.GetRequired<TextMesh>().Text);
        Assert.Same(ArtLibrary.Get(u.Picture), card.Find("Picture")!.GetRequired<Renderer>().Material.MainTexture);
        s.Touch(card);
        Assert.Equal(1, s.Store.GetInt("shopItem-" + n));

        foreach (var k in Kitchens.All)
        {
            s.Open(k.GameScene);
            for (int i = 1; i <= ShopUpgrades.All.Length; i++)
            {
                var shown = s.Find("Upgrade" + i);
                // Each kitchen holds an object for every upgrade, and only the bought one is
                // active.
                Assert.Equal(i == n, shown.ActiveSelf);
                Assert.Same(ArtLibrary.Get(ShopUpgrades.All[i - 1].Picture), shown.GetRequired<Renderer>().Material.MainTexture);
            }
        }

        // An order in free play pays its price, the time bonus and this upgrade's bonus.
        s.World.Store.SetString("gameMode", "FREEPLAY");
        s.World.Store.SetInt("FoodType", 1);
        s.Open("Game-vx");
        s.CloseAd();
        var chef = new KitchenPlayer(s.Host);
        var customer = chef.WaitForSeatedCustomer();
        Assert.NotNull(customer);
        // Read before serving, while the customer and the order are sure to be there.
        int price = customer!.availableProducts[customer.customerNeeds].GetRequired<ProductManager>().price;
        double? paidAt = null;
        // Must listen before the order is served; only the first payment's game time is kept.
        s.Host.Log.LineWritten += line => { if (paidAt == null && line.StartsWith("FinalMoney: ", StringComparison.Ordinal)) paidAt = s.World.GameTime; };
        chef.Serve(customer);
        s.Host.Step(2);
        Assert.NotNull(paidAt);
        // The bonus is the patience left, rounded: patience 30 and a wait of 12.3456 leave
        // 17.6544, so 18. Halves go to the even number, 16.5 to 16.
        int timeBonus = (int)Math.Round(customer.customerPatience - Math.Round(paidAt!.Value - customer.creationTime, 4), MidpointRounding.ToEven);
        Assert.Equal(price + timeBonus + u.Bonus, MainGameController.totalMoneyMade);
    }
}
