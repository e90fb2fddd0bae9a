/*
 * Wins career levels by serving the orders customers really place. Level writes the career
 * settings, a KitchenPlayer opens the scene with them, and WinByServing serves one customer after
 * another until the game reports the level finished. The sixth-kitchen test does the same in a
 * kitchen read from a changed copy of the cake file. The serving action is a parameter, so other
 * hands than the pointer can play the same level.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Kitchen;

/// <summary>Whole career levels played through the pointer only, serving the customers' real orders.</summary>
public class CareerLevelTests
{
    /// <summary>
    /// The prize of 120 and the 240 seconds are fixed here, and WinByServing relies on both.
    /// </summary>
    internal static Action<SettingsFile> Level(int food, int levelNo, int goal, params int[] products) => s =>
    {
        s.SetInt("FoodType", food);
        // The kitchen's table row must be known when this edit runs, as its level key comes from
        // there; an unknown code gives null and throws.
        s.SetInt(Plateful.Game.State.Kitchens.ByCode(food)!.LevelNumberKey, levelNo);
        s.SetString("gameMode", "CAREER");
        s.SetInt("careerLevelID", 1);
        s.SetInt("careerPrize", 120);
        s.SetInt("careerGoalBallance", goal);
        s.SetInt("careerAvailableTime", 240);
        s.SetInt("availableProducts", products.Length);
        // Products 2 and 4 become availableProducts = 2, careerProduct_0 = 2 and careerProduct_1 =
        // 4.
        for (int i = 0; i < products.Length; i++) s.SetInt("careerProduct_" + i, products[i]);
        s.SetInt("canUseCandy", 1);
    };

    /// <summary>Each kitchen's scene and code, with two of its products (one or both made with a cooked item).</summary>
    public static TheoryData<string, int, int, int> Kitchens => new()
    {
        { "Game-vx", 1, 2, 4 },
        { "Game-vxPizza", 2, 2, 4 },
        { "Game-vxGrill", 3, 2, 5 },
        { "Game-vxFryFood", 4, 1, 4 },
        { "Game-vxCake", 5, 2, 5 },
    };

    [Theory]
    [MemberData(nameof(Kitchens))]
    public void A_career_level_is_won_by_serving_real_orders(string scene, int food, int productA, int productB)
    {
        using var p = new KitchenPlayer(scene, Level(food, 1, 150, productA, productB));
        WinByServing(p, food, p.Serve);
    }

    [Fact]
    public void A_sixth_kitchen_made_of_a_data_file_alone_builds_and_is_won()
    {
        using var dir = new TempDir();
        KitchenFiles.CopyOf("cake.json", dir.Path, "patisserie.json", KitchenFiles.AsSixthKitchen);
        using var p = new KitchenPlayer("Game-vxPatisserie", Level(6, 1, 150, 2, 5), kitchenFolder: dir.Path);

        // A refused file would be named in the log under this prefix, so its absence shows the
        // copy was accepted.
        Assert.DoesNotContain(p.Host.LogLines, l => l.StartsWith("Kitchen data: ", StringComparison.Ordinal));
        Assert.Equal("Patisserie", p.Host.Find("KitchenTitle").GetRequired<TextMesh>().Text);
        Assert.True(p.Grill.ovenDoorClose!.ActiveSelf);   // a cake kitchen's oven, under another code
        WinByServing(p, 6, p.Serve);
        // This key is the tutorialKey of the copied file's own table, so progress is stored under
        // the new kitchen's name.
        Assert.Equal(1, p.World.Store.GetInt("PatisserieIndi"));
        Assert.Contains(p.Host.LogLines, l => l == "closeOvenDoor1");
    }

    /// <summary>Serves the customers' real orders (through the pointer, or however <paramref name="serve"/> does) until the level is won.</summary>
    internal static void WinByServing(KitchenPlayer p, int food, Action<CustomerController> serve)
    {
        int served = 0, sides = 0, cooked = 0;
        // Stops ten seconds before the level's 240 run out, so play that is too slow fails at the
        // assertion after the loop.
        while (!MainGameController.gameIsFinished && p.World.GameTime < 230)
        {
            var c = p.WaitForSeatedCustomer();
            Assert.NotNull(c);
            var ids = c!.productIngredientsIDs;
            // Each order must include a cooked item, so that no customer is served without using
            // the processor.
            Assert.Contains(ids, id => p.Dispenser(id).GetRequired<IngredientsController>().needsProcess);
            cooked += ids.Count(id => p.Dispenser(id).GetRequired<IngredientsController>().needsProcess);
            if (c.customerSideReq >= 0) sides++;
            // Payment is checked per customer, so a failure names the one who did not pay.
            int before = MainGameController.totalMoneyMade;
            serve(c);
            p.Host.Step(2);
            Assert.True(MainGameController.totalMoneyMade > before, $"{c.customerName} did not pay");
            served++;
        }
        Assert.True(MainGameController.gameIsFinished);
        Assert.Contains("Wow, You beat the level! :)", p.Host.LogLines);
        Assert.Equal(120, p.World.Store.GetInt("PlayerMoney"));
        // Level 1 was played, so the unlock key now holds 2.
        Assert.Equal(2, p.World.Store.GetInt(Plateful.Game.State.Kitchens.ByCode(food)!.UnlockKey));
        Assert.True(served >= 2);
        Assert.True(cooked >= 2);
        // Whether anyone wants a side request depends on the seeded customers; without one, that
        // path would go untested.
        Assert.True(sides >= 1, "no customer asked for a side request; pick another seed");
        Assert.Contains("Order is correct.", p.Host.LogLines);
        Assert.DoesNotContain("Order is not correct.", p.Host.LogLines);
    }
}
