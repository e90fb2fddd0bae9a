/*
 * Runs the menus on temporary copies of the kitchen and level data files, so a test can add or
 * replace a table without touching the deployed ones. The constructor fills both folders; a test
 * then writes its own JSON there, creates Screens and calls LevelTables.Reload, and Dispose
 * releases the folders at the end. One test follows an added kitchen from the main menu through a
 * won level, the other checks a table that is too long.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.Game.Scenes;
using Plateful.Game.Scenes.Frontend;
using Plateful.Tests.Kitchen;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Frontend;

/// <summary>The menus are built from the kitchen table and the level tables: a kitchen a data file adds is offered
/// with its own levels, and a table longer than the level screen holds says what it leaves out.</summary>
public sealed class KitchenTableScreensTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so one test's edits do not reach the other's
    /// folders.
    /// </summary>
    readonly TempDir kitchens = new(), levels = new();

    public KitchenTableScreensTests()
    {
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, KitchenScenes.DataFolder), "*.json"))
            File.Copy(f, Path.Combine(kitchens.Path, Path.GetFileName(f)));
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, LevelTables.DataFolder), "*.json"))
            File.Copy(f, Path.Combine(levels.Path, Path.GetFileName(f)));
    }

    public void Dispose()
    {
        kitchens.Dispose();
        levels.Dispose();
    }

    /// <summary>
    /// Builds a level file of identical levels. The goal is the value a test can recognise on the
    /// screen, such as 130 shown as $130.
    /// </summary>
    static string Levels(int kitchen, int count, int goal = 100) => new JsonObject
    {
        ["kitchen"] = kitchen,
        ["levels"] = new JsonArray(Enumerable.Range(0, count)
            .Select(_ => (JsonNode)new JsonObject { ["goal"] = goal, ["time"] = 120, ["prize"] = 90, ["products"] = new JsonArray(1, 2) }).ToArray()),
    }.ToJsonString();

    [Fact]
    public void A_sixth_kitchen_from_a_data_file_is_reached_from_the_main_menu_with_its_own_levels()
    {
        KitchenFiles.CopyOf("cake.json", kitchens.Path, "patisserie.json", KitchenFiles.AsSixthKitchen);
        File.WriteAllText(Path.Combine(levels.Path, "patisserie.json"), Levels(6, 4, goal: 130));
        using var s = new Screens(kitchenFolder: kitchens.Path);
        LevelTables.Reload(levels.Path, kitchens.Path);

        s.Open(FrontendScenes.Startup);
        Assert.True(s.StepUntilScene("menu", 3));
        s.Host.Step();
        s.Press("PlayButton");
        Assert.Equal("selection1", s.Scene);
        // Six kitchens: five on the first page, the patisserie on the second.
        Assert.Equal("1 / 2", s.Find("KitchenPageNumber").GetRequired<UIText>().Text);
        Assert.False(s.Find("Kitchen-selectionPatisserie").ActiveInHierarchy);
        s.Press("KitchensNext");
        Assert.Equal("2 / 2", s.Find("KitchenPageNumber").GetRequired<UIText>().Text);
        Assert.False(s.Find("Kitchen-selectionBurger").ActiveInHierarchy);
        Assert.Equal("Patisserie", s.Find("Kitchen-selectionPatisserie").Find("Name")!.GetRequired<UIText>().Text);
        s.Press("KitchensNext");   // the last page: stays
        Assert.Equal("2 / 2", s.Find("KitchenPageNumber").GetRequired<UIText>().Text);

        s.Press("Kitchen-selectionPatisserie");
        Assert.Equal("selectionPatisserie", s.Scene);
        Assert.Equal(6, s.Store.GetInt("FoodType"));
        Assert.Equal(2, s.Store.GetInt("isFirstTimePatisserie"));
        Assert.Equal(1, s.Store.GetInt("levelWinPatisserie"));
        s.Host.Step();
        Assert.Equal("$130", s.Find("0").Find("Goal")!.GetRequired<UIText>().Text);
        // Level objects are named from 0, so four levels end at "3" and a "4" would be a fifth.
        Assert.Null(s.World.FindAnyByName("4"));   // its own four levels, not another kitchen's

        s.Press("1");   // locked
        s.Host.Step(20);
        Assert.Equal("selectionPatisserie", s.Scene);
        s.Press("0");
        Assert.True(s.StepUntilScene("Game-vxPatisserie", 1));
        s.CloseAd();
        Assert.Equal(130, MainGameController.requiredBalance);
        // Reaching the goal exactly is enough to win, so setting the money replaces playing the
        // level; the next step lets the game notice it.
        MainGameController.totalMoneyMade = MainGameController.requiredBalance;
        s.Host.Step();
        s.CloseAd();
        Assert.Equal(2, s.Store.GetInt("levelWinPatisserie"));
        s.Touch("End-Next");
        Assert.Equal("selectionPatisserie", s.Scene);
        s.Host.PressKey(Key.Escape);
        Assert.Equal("selection1", s.Scene);
    }

    [Fact]
    public void A_level_table_longer_than_the_level_screen_says_what_it_leaves_out()
    {
        // Replaces the copied grill table. Thirty levels against 23 places leave out seven, 24 to
        // 30; object names count from 0, so "22" is the last level shown.
        File.WriteAllText(Path.Combine(levels.Path, "grill.json"), Levels(3, 30));
        using var s = new Screens();
        // Must follow the creation of Screens, because the message is looked for in this host's
        // log.
        LevelTables.Reload(levels.Path, kitchens.Path);
        Assert.Contains("Level tables: grill.json has 30 levels; the level selection shows the first 23, and levels 24 to 30 are left out", s.Host.LogLines);
        s.Open("selectionGrill");
        Assert.NotNull(s.World.FindAnyByName("22"));
        Assert.Null(s.World.FindAnyByName("23"));
    }
}
