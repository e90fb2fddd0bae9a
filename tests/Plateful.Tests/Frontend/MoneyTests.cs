/*
 * Checks how the stored coin balance is shown, spent in the shop and raised by coin packs, along
 * with the buttons that lead between these screens. Purchases write the store at once, while the
 * screen shows the new balance only after it has loaded itself again about a second later. The
 * tests therefore read the store right after a touch, then step frames and look at the labels.
 * Prices come from the upgrade list, so the purchase tests follow a change of price.
 */
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Scenes.Frontend;

namespace Plateful.Tests.Frontend;

/// <summary>The coin balance on "Menu-vx", the shop's purchases and the coin packs.</summary>
public sealed class MoneyTests
{
    /// <summary>
    /// Reads the drawn label, not the store. The menu writes it with a dollar sign ("Coins: $42")
    /// and the shop and pack screens without ("Coins: 42").
    /// </summary>
    static string CoinText(Screens s) => s.Find("PlayerMoney").GetRequired<TextMesh>().Text;

    [Theory]
    [InlineData(null, "Coins: $0")]
    [InlineData(1234, "Coins: $1234")]
    [InlineData(-50, "Coins: $-50")]
    public void The_menu_shows_the_balance_and_sets_time_running(int? balance, string text)
    {
        // A null balance leaves the key out altogether, which must read as 0.
        using var s = new Screens(keys: st => { if (balance is { } b) st.SetInt("PlayerMoney", b); });
        // Time is stopped first, so the 1 found after opening can only come from the menu.
        s.World.TimeScale = 0;
        s.Open("Menu-vx");
        Assert.Equal(text, CoinText(s));
        Assert.Equal(1f, s.World.TimeScale);
        // Comparing null with 0 gives false, so the message is expected for -50 alone.
        Assert.Equal(balance < 0, s.Host.Logged("Coins: the stored balance is -50, below 0; shown and used as it is"));
    }

    [Fact]
    public void A_balance_stored_as_text_counts_as_zero_and_is_said()
    {
        using var s = new Screens("Shop-vx", st => st.SetString("PlayerMoney", "lots"));
        Assert.Equal("Coins: 0", CoinText(s));
        Assert.True(s.Host.Logged("Settings: \"PlayerMoney\" holds a text, not a number; reading it as 0"));
    }

    [Theory]
    [InlineData("Button-01", "Game-vx", "FREEPLAY")]
    [InlineData("Button-02", "LevelSelection-vx", "CAREER")]
    [InlineData("Button-03", "Shop-vx", null)]
    [InlineData("Button-04", "BuyCoinPack-vx", null)]
    public void Each_menu_button_clicks_and_opens_its_screen_a_second_later(string button, string scene, string? mode)
    {
        using var s = new Screens("Menu-vx", st => st.SetInt("FoodType", 4));
        s.Touch(button);
        Assert.Equal(new[] { "click" }, s.Played);
        Assert.Equal(mode ?? "", s.Store.GetString("gameMode"));
        // Free play from this menu is the burger kitchen, whatever kitchen was chosen last.
        Assert.Equal(button == "Button-01" ? 1 : 4, s.Store.GetInt("FoodType"));
        // Forty-five frames are less than the one-second wait, so the menu must still be there;
        // the new screen has to follow within 0.2 seconds.
        s.Host.Step(45);
        Assert.Equal("Menu-vx", s.Scene);
        Assert.True(s.StepUntilScene(scene, 0.2f));
    }

    /// <summary>
    /// The arrow gets a short wait before the scene changes, while the key must change it at once.
    /// </summary>
    [Fact]
    public void The_menu_goes_back_to_the_main_menu_by_its_arrow_and_by_the_back_key()
    {
        using var s = new Screens("Menu-vx");
        s.Touch("BackButton");
        Assert.True(s.StepUntilScene("menu", 0.3f));
        s.Open("Menu-vx");
        s.Host.PressKey(Key.Escape);
        Assert.Equal("menu", s.Scene);
    }

    /// <summary>
    /// Takes the number used in the item names, which starts at 1, while the list starts at 0:
    /// Upgrade(2) is All[1], the one sold as "shopItem-2".
    /// </summary>
    static Plateful.Game.State.Upgrade Upgrade(int n) => Plateful.Game.State.ShopUpgrades.All[n - 1];

    [Fact]
    public void Buying_an_upgrade_takes_its_price_marks_it_bought_and_reloads_the_shop_showing_it_green()
    {
        var u = Upgrade(2);
        // 200 coins more than the price, so exactly 200 must be left.
        using var s = new Screens("Shop-vx", st => st.SetInt("PlayerMoney", u.Price + 200));
        Assert.Equal("$" + u.Price, s.Find("shopItem-2").Find("Tag/PriceTag")!.GetRequired<TextMesh>().Text);
        s.Touch("shopItem-2");
        Assert.Equal(200, s.Store.GetInt("PlayerMoney"));
        Assert.Equal(1, s.Store.GetInt("shopItem-2"));
        Assert.Equal("shopItem-2", s.Script<ShopController>().saveName);
        Assert.Equal(new[] { "cash" }, s.Played);
        // The collider goes off with the purchase itself, not with the reload. Without that, a
        // second touch during the wait could charge the price again.
        Assert.False(s.Find("shopItem-2").GetRequired<BoxCollider>().Enabled);

        s.Touch("shopItem-2"); // within the wait: no longer reacts
        Assert.Equal(200, s.Store.GetInt("PlayerMoney"));

        // The label changing to 200 is the sign that the shop has loaded again, as the scene's
        // name stays the same.
        Assert.True(s.Host.StepUntil(() => s.Find("PlayerMoney").GetRequired<TextMesh>().Text == "Coins: 200", 1.2f));
        // Looked up anew because the reload has built the items again.
        var item = s.Find("shopItem-2");
        Assert.Equal(ShopController.BoughtColor, item.GetRequired<Renderer>().Material.Color);
        Assert.False(item.GetRequired<BoxCollider>().Enabled);
        Assert.True(item.Find("Owned")!.ActiveSelf);
        Assert.False(item.Find("Tag")!.ActiveSelf);   // the tick and "Owned" stand where the price was
        // The neighbour must stay on sale, so the bought look belongs to the one item.
        Assert.True(s.Find("shopItem-1").GetRequired<BoxCollider>().Enabled);
        Assert.False(s.Find("shopItem-1").Find("Owned")!.ActiveSelf);
    }

    /// <summary>
    /// A spare of -1 is one coin short and 0 is the exact price, so the two cases sit on either
    /// side of the limit.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void An_upgrade_is_bought_only_with_enough_coins(int spare, bool bought)
    {
        var u = Upgrade(1);
        using var s = new Screens("Shop-vx", st => st.SetInt("PlayerMoney", u.Price + spare));
        var item = s.Find("shopItem-1");
        // Taken before the touch, as the place the shaken card has to return to.
        var rest = item.Position;
        // A price the coins do not reach is printed in red from the start.
        Assert.Equal(!bought, s.Find("shopItem-1").Find("Tag/PriceTag")!.GetRequired<TextMesh>().Color == ShopController.TooDearPrice);
        s.Touch("shopItem-1");
        Assert.Equal(bought, !s.Script<ShopController>().canTap); // the press animation runs only for a purchase
        // Refused: the card shakes with a short sound and says why, then settles where it was.
        Assert.Equal(!bought, s.Played.Contains("denied"));
        Assert.Equal(!bought, item.Find("NotEnough")!.ActiveSelf);
        // Three frames in, a refused card must be away from its place, while a bought one must not
        // have moved.
        s.Host.Step(3);
        Assert.Equal(!bought, item.Position != rest);
        s.Host.Step(70);
        // Looked at for a refusal only: after a purchase the shop has loaded again by now, and
        // this item belongs to the scene before that.
        if (!bought)
        {
            Assert.Equal(rest, item.Position);
            Assert.False(item.Find("NotEnough")!.ActiveSelf);
        }
        Assert.Equal(bought ? 0 : u.Price + spare, s.Store.GetInt("PlayerMoney"));
        Assert.Equal(bought ? 1 : 0, s.Store.GetInt("shopItem-1"));
        Assert.Equal(bought, s.Played.Contains("cash"));
    }

    [Fact]
    public void Touches_on_an_item_too_dear_one_frame_apart_leave_the_card_where_it_was()
    {
        using var s = new Screens("Shop-vx", st => st.SetInt("PlayerMoney", 10));
        var item = s.Find("shopItem-3");
        var rest = item.Position;
        // Each touch can arrive while the card is still shaking from the one before. A shake that
        // took the card's momentary position as its resting place would leave it shifted, which
        // the exact comparison below would catch.
        for (int i = 0; i < 6; i++) s.Touch("shopItem-3");
        Assert.True(s.Script<ShopController>().canTap);
        s.Host.StepSeconds(1.5f);
        Assert.Equal(rest, item.Position);
        Assert.False(item.Find("NotEnough")!.ActiveSelf);
        Assert.Equal(10, s.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void Another_item_bought_within_the_wait_counts_too()
    {
        using var s = new Screens("Shop-vx", st => st.SetInt("PlayerMoney", 5000));
        s.Touch("shopItem-1");
        // Waits just until the shop takes touches again, at most half a second, so the second
        // purchase falls before the reload.
        Assert.True(s.Host.StepUntil(() => s.Script<ShopController>().canTap, 0.5f));
        s.Touch("shopItem-3");
        // Both prices must be gone, so the second purchase has to start from the balance the first
        // one left.
        Assert.Equal(5000 - Upgrade(1).Price - Upgrade(3).Price, s.Store.GetInt("PlayerMoney"));
        Assert.Equal(1, s.Store.GetInt("shopItem-1"));
        Assert.Equal(1, s.Store.GetInt("shopItem-3"));
    }

    [Fact]
    public void The_shop_and_the_packs_go_back_to_the_menu_a_second_after_their_arrow()
    {
        foreach (var scene in new[] { "Shop-vx", "BuyCoinPack-vx" })
        {
            // Declared inside the loop, so one scene's Screens is disposed before the next is
            // built.
            using var s = new Screens(scene);
            s.Touch("BackButton");
            Assert.Contains("click", s.Played);
            s.Host.Step(45);
            Assert.Equal(scene, s.Scene);
            Assert.True(s.StepUntilScene("Menu-vx", 0.2f));
        }
    }

    /// <summary>
    /// The pack's coins are added to what is there: 100 and 600 make 700. In the last case
    /// 2147483637 plus 1500 does not fit an int, so the balance must stop at 2147483647 instead of
    /// turning negative.
    /// </summary>
    [Theory]
    [InlineData("coinPack-1", 0, 250)]
    [InlineData("coinPack-2", 100, 700)]
    [InlineData("coinPack-3", 0, 1500)]
    [InlineData("coinPack-3", int.MaxValue - 10, int.MaxValue)]
    public void A_coin_pack_adds_its_coins_at_once_and_the_reloaded_screen_shows_them(string pack, int before, int after)
    {
        using var s = new Screens("BuyCoinPack-vx", st => st.SetInt("PlayerMoney", before));
        s.Touch(pack);
        Assert.Equal(after, s.Store.GetInt("PlayerMoney"));
        Assert.Contains(pack, s.Host.LogLines);
        Assert.Equal(new[] { "cash" }, s.Played);
        // The message about the limit is expected in the last case alone.
        Assert.Equal(after == int.MaxValue, s.Host.Logged("Coins: the balance stops at 2147483647"));
        // Seventy frames outlast the wait. The scene's name is the same before and after the
        // reload, so the label is what proves the new balance is shown.
        s.Host.Step(70);
        Assert.Equal("BuyCoinPack-vx", s.Scene);
        Assert.True(s.Host.StepUntil(() => CoinText(s) == "Coins: " + after, 0.2f));
    }

    [Fact]
    public void The_packs_show_their_labels()
    {
        using var s = new Screens("BuyCoinPack-vx");
        var labels = new[] { "coinPack-1", "coinPack-2", "coinPack-3" }
            .Select(p => (s.Find(p).Find("PackName")!.GetRequired<TextMesh>().Text, s.Find(p).Find("PackPrice")!.GetRequired<TextMesh>().Text));
        Assert.Equal(new[] { ("250 Coins", "Buy for $0"), ("600 Coins", "Buy for $0"), ("1500 Coins", "Buy for $0") }, labels);
    }
}
