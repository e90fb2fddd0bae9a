/*
 * Opens real kitchen scenes with chosen saved settings, steps the game and checks what the screen
 * then tells the player: takings, goal, level number, tutorial badge and tutorial hand. Settings
 * go in through the KitchenPlayer constructor, and at least one step usually follows before texts
 * are read. Some texts are TextMesh objects in the scene and others UIText elements of the
 * interface, so they are read in two ways.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Tests.Looks;

/// <summary>The top bar, the tutorial's traces and the kitchen's title, as a player reads them.</summary>
public class HudTests
{
    /// <summary>
    /// The last case has no positive counterpart in int: negating int.MinValue in 32 bits gives
    /// int.MinValue again, so the amount must be formatted without relying on that.
    /// </summary>
    [Theory]
    [InlineData(0, "$0")]
    [InlineData(120, "$120")]
    [InlineData(-15, "-$15")]
    [InlineData(int.MinValue, "-$2147483648")]
    public void Money_reads_with_the_minus_before_the_dollar(int amount, string text) =>
        Assert.Equal(text, LevelController.Money(amount));

    /// <summary>
    /// Works only for TextMesh objects; the level label and number are UIText and are read directly
    /// in the tests.
    /// </summary>
    static string TextOf(KitchenPlayer p, string name) => p.Host.Find(name).GetRequired<TextMesh>().Text;

    [Fact]
    public void Free_play_says_so_instead_of_a_level_and_a_goal_and_shows_takings_below_zero()
    {
        // No settings are given, and the kitchen then opens in free play.
        using var p = new KitchenPlayer("Game-vx");
        p.Host.Step();
        // ActiveInHierarchy is also false when a parent is switched off, so hiding the whole group
        // would pass as well.
        Assert.False(p.Host.Find("GoalLabel").ActiveInHierarchy);
        Assert.False(p.Host.Find("GoalText").ActiveInHierarchy);
        Assert.Equal(HudMode.FreePlayLabel, p.Host.Find("LevelLabel").GetRequired<UIText>().Text);
        Assert.False(p.Host.Find("LevelNumber").ActiveInHierarchy);

        // A plate thrown away at once leaves the takings 15 below zero.
        p.AddIngredient(1);
        p.Drag(p.Plate, p.Bin);
        p.Host.StepSeconds(0.5f);
        Assert.Equal("-$15", TextOf(p, "MoneyText-HUD"));
    }

    [Fact]
    public void A_career_level_shows_its_number_and_goal()
    {
        // The keys are spelled out here, so renaming a stored key breaks this test. One available
        // product, with product 1 in slot 0, makes a level that offers a single dish.
        using var p = new KitchenPlayer("Game-vx", s =>
        {
            s.SetString("gameMode", "CAREER");
            s.SetInt("careerGoalBallance", 500);
            s.SetInt("careerAvailableTime", 120);
            s.SetInt("LevelNo", 3);
            s.SetInt("availableProducts", 1);
            s.SetInt("careerProduct_0", 1);
        });
        p.Host.Step();
        Assert.True(p.Host.Find("GoalText").ActiveInHierarchy);
        Assert.Equal("$500", TextOf(p, "GoalText"));
        Assert.Equal("Level", p.Host.Find("LevelLabel").GetRequired<UIText>().Text);
        Assert.Equal("3", p.Host.Find("LevelNumber").GetRequired<UIText>().Text);
    }

    [Theory]
    [InlineData(100, 0, 720)]
    [InlineData(150, 0, 720)]
    [InlineData(150, 90, 720)]   // below the ad strip of the house network
    [InlineData(100, 0, 800)]    // a 16:10 window, which shows more floor below
    [InlineData(150, 0, 800)]
    public void The_level_number_stays_on_the_top_bar_at_every_ui_size(int percent, float reservedTop, float height)
    {
        using var p = new KitchenPlayer("Game-vx", s => s.SetString("gameMode", "CAREER"));
        // The window, the reserved strip and the scale are all set before the step and the layout,
        // because the rectangles measured below depend on all three.
        p.World.ScreenSize = new System.Numerics.Vector2(1280, height);
        p.World.ReservedTop = reservedTop;
        Plateful.Game.State.UiScale.Set(p.World, percent);
        p.Host.Step();
        p.World.Ui.Layout();
        // The clock's text belongs to the scene, so its position is converted to screen pixels to
        // serve as the bar's height for the interface labels.
        float bar = p.Host.ScreenPointOf(p.Host.Find("TimeText")).Y;
        var label = p.Host.Find("LevelLabel").GetRequired<UIText>().ScreenRect();
        var number = p.Host.Find("LevelNumber").GetRequired<UIText>().ScreenRect();
        // Centres are compared, so the texts may differ in size; 4 pixels either way is the
        // tolerance.
        Assert.InRange(label.Center.Y - bar, -4, 4);
        Assert.InRange(number.Center.Y - bar, -4, 4);
        Assert.True(label.Right <= number.X, $"{label} runs into {number}");
    }

    [Fact]
    public void After_the_tutorial_the_badge_says_what_it_means()
    {
        // The tutorial flag for food type 1 is stored before the kitchen opens, so no tutorial has
        // to be played through.
        using var p = new KitchenPlayer("Game-vx", s => { s.SetInt("FoodType", 1); s.SetInt("BurgerIndi", 1); });
        Assert.True(p.Host.Find("ChefBadge").ActiveSelf);
        Assert.Equal("Tutorial done", TextOf(p, "ChefText"));
    }

    [Theory]
    [InlineData("Game-vxPizza", 2)]
    [InlineData("Game-vxFryFood", 4)]
    [InlineData("Game-vxCake", 5)]
    public void Every_bake_before_the_first_order_is_served_moves_the_hand_on_to_a_clip_that_exists(string scene, int food)
    {
        using var p = new KitchenPlayer(scene, s => s.SetInt("FoodType", food));
        p.WaitForSeatedCustomer(60);
        // Picks the lowest ingredient number from 1 to 14 whose tray needs processing, so that
        // each kitchen uses its own raw item; First throws if there is none.
        int raw = Enumerable.Range(1, 14).First(id => p.Host.World.FindAllWithTag("ingredient")
            .Any(o => o.GetComponent<Plateful.Game.Kitchen.IngredientsController>() is { needsProcess: true } d && d.factoryID == id));
        // Bake, put on the plate, throw the plate away: the tutorial is never finished, and every bake is a step.
        for (int bake = 0; bake < 7; bake++)
        {
            p.AddIngredient(raw);
            // Waits up to a second for the plate to become deliverable; binning it then leaves it
            // free for the next bake.
            p.Host.StepUntil(() => Plateful.Game.Kitchen.PlateController.canDeliverOrder, 1);
            p.Drag(p.Plate, p.Bin);
        }
        // Without this the next check could pass simply because the hand never moved on.
        Assert.True(MainGameController.Instance!.handIndiCounter >= 9);
        // A problem with a clip shows up only as a log line with this beginning, so its absence is
        // the proof.
        Assert.DoesNotContain(p.Host.LogLines, l => l.StartsWith("Animation '", StringComparison.Ordinal));
    }
}
