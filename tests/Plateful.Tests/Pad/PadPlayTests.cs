using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Frontend;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Tests.Frontend;
using Plateful.Tests.Kitchen;
using Plateful.Tests.Settings;
using Plateful.Tools;

namespace Plateful.Tests.Pad;

/// <summary>The game played with a pad alone: whole career levels in every kitchen, and the menus.</summary>
public sealed class PadPlayTests
{
    [Theory]
    [MemberData(nameof(CareerLevelTests.Kitchens), MemberType = typeof(CareerLevelTests))]
    public void A_career_level_is_won_by_pad_alone(string scene, int food, int productA, int productB)
    {
        using var p = new PadPlayer(scene, CareerLevelTests.Level(food, 1, 150, productA, productB));

        CareerLevelTests.WinByServing(p.Kitchen, food, p.Serve);

        // The pointer never moved nor pressed, and no key was used: every gesture was the pad's.
        Assert.Equal(default, p.Host.Pointer);
        Assert.False(KeyboardHand.keysInUse);
    }

    [Fact]
    public void Main_menu_to_the_shop_a_purchase_and_back_by_pad_alone()
    {
        using var s = new Screens("MainScene", st => st.SetInt("PlayerMoney", 5000));
        var pad = new PadMenus(s.Host);
        s.Host.Step(5);

        pad.FocusOn("PlayButton");       // the screen's own first choice
        // The loading screen's big ad, once its picture is there: B closes it as Escape does, and the scene change goes on.
        s.Find("BigAdLoader").GetRequired<Plateful.Game.Ads.AdsXMLLoader>().picture = new Plateful.Engine.Texture(2, 2);
        pad.Choose("CareerShopButton");
        Assert.True(s.Host.StepUntil(() => s.World.FindByName("BigAdPanel") is { ActiveInHierarchy: true }, 3));
        pad.Press(PadButton.B);
        Assert.True(s.StepUntilScene("Menu-vx", 3));

        pad.Choose("Button-03");
        Assert.True(s.StepUntilScene("Shop-vx", 3));
        int price = s.Find("shopItem-2").GetRequired<ShopItemProperties>().itemPrice;
        pad.Choose("shopItem-2");
        Assert.Equal(1, s.Store.GetInt("shopItem-2"));
        Assert.Equal(5000 - price, s.Store.GetInt("PlayerMoney"));
        s.Host.StepSeconds(1.5f);
        Assert.Equal("Shop-vx", s.Scene);

        pad.Press(PadButton.B);
        Assert.True(s.StepUntilScene("Menu-vx", 3));
        Assert.Equal(default, s.Host.Pointer);
    }

    [Fact]
    public void Pad_mouse_and_keys_mix_at_any_moment_in_a_kitchen()
    {
        using var p = new PadPlayer("Game-vxGrill", CareerLevelTests.Level(3, 1, 150, 2, 5));
        var k = new KeyboardPlayer(p.Kitchen);
        var c = p.Kitchen.WaitForSeatedCustomer()!;
        var ids = c.productIngredientsIDs;

        p.AddIngredient(ids[0]);                                  // the pad
        Assert.True(p.Hand.Cursor != null && KeyboardHand.padInUse);
        k.AddIngredient(ids[1]);                                  // a key: the caps show, the cursor goes
        Assert.False(KeyboardHand.padInUse);
        Assert.True(p.Host.Find("KeyCaps").ActiveSelf);
        if (ids.Length > 2) p.Kitchen.AddIngredient(ids[2]);       // the mouse: caps and cursor both go
        Assert.False(p.Host.Find("KeyCaps").ActiveSelf);
        foreach (var id in ids.Skip(3)) p.AddIngredient(id);
        p.DeliverPlate(c);
        p.Host.StepSeconds(1);
        Assert.Contains("Order is correct.", p.Host.LogLines);
    }

    /// <summary>The pad is part of a recording: a level played by pad plays back line for line.</summary>
    [Fact]
    public void A_level_played_by_pad_replays_line_for_line()
    {
        var (recorded, echoed, result) = Replay.LevelReplay.RecordAndPlay("Game-vx", CareerLevelTests.Level(1, 1, 150, 2, 4), 41, host =>
        {
            var p = new PadPlayer(new KitchenPlayer(host));
            var c = p.Kitchen.WaitForSeatedCustomer()!;
            foreach (var id in c.productIngredientsIDs) p.AddIngredient(id);
            p.DeliverPlate(c);
            host.StepSeconds(3);
            Assert.Contains("Order is correct.", host.LogLines);
        });
        Assert.True(result.Matches, result.Verdict);
        Assert.Equal(recorded, echoed);
    }
}
