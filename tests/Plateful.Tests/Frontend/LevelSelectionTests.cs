/*
 * Checks how a kitchen's stored unlock value becomes open, locked and pulsing level buttons, and
 * what pressing a level stores before the game scene loads. A test builds its own Screens, seeding
 * settings keys up front where it needs them because the locks are already settled when the scene
 * has opened. It then drives the scene with presses and frame steps, and reads the result back
 * from the screen script, the store, the log and the played sounds. Button names count from zero
 * and level numbers from one, so button "1" is stored and shown as level 2.
 */
using System.Globalization;
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Scenes;
using Plateful.Game.Scenes.Frontend;
using Plateful.Game.State;

namespace Plateful.Tests.Frontend;

/// <summary>Each kitchen's level selection: which levels are open, which one pulses, and what an open level writes.</summary>
public sealed class LevelSelectionTests
{
    /// <summary>
    /// Copies the look of the screen into plain lists at the moment of the call, so a later step
    /// does not change them and a new call is needed to see its effect. Position j in the three
    /// lists is the same level, which lets a test compare them with sequences built from 0 to the
    /// button count.
    /// </summary>
    static (List<bool> open, List<bool> pulsing, List<bool> locked, SceneObject light) State(Screens s)
    {
        var screen = s.Script<LevelSelectionScreen>();
        return (screen.Level.Select(b => b.GetRequired<UIButton>().ReactsToTouches).ToList(),
            screen.Level.Select(b => b.GetRequired<HeartBeatAnimationEffect>().Enabled).ToList(),
            screen.Lock.Select(l => l.ActiveSelf).ToList(),
            screen.LevelLight!);
    }

    /// <summary>
    /// Crosses every kitchen with values inside the accepted range (1, 3), just below it (0),
    /// negative (-2), just above it (24) and far above it (99).
    /// </summary>
    public static TheoryData<int, int> LockCases()
    {
        var d = new TheoryData<int, int>();
        foreach (var k in Kitchens.All)
            foreach (int unlock in new[] { 1, 3, 0, -2, 24, 99 })
                d.Add(k.FoodType, unlock);
        // 23 is the last accepted value, so with the 24 above it these two kitchens are tried on
        // both sides of the upper limit.
        d.Add(1, 23);
        d.Add(4, 23);
        return d;
    }

    /// <summary>
    /// With an unlock value of 3 and enough buttons, indexes 0, 1 and 2 are open, index 2 pulses
    /// and the padlocks start at index 3. With 0, -2, 24 or 99 the expected count is 0, so no
    /// button is open and all the padlocks show.
    /// </summary>
    [Theory]
    [MemberData(nameof(LockCases))]
    public void Levels_one_to_the_unlock_value_are_open_and_only_the_newest_pulses(int food, int unlock)
    {
        var k = Kitchens.ByCode(food)!;
        using var s = new Screens(k.SelectionScene, st => st.SetInt(k.UnlockKey, unlock));
        var (open, pulsing, locked, light) = State(s);
        int buttons = FrontendScenes.ButtonCount(food);
        // With a single button, "the newest" and "the first" would be the same one and the pulse
        // check would prove little.
        Assert.True(buttons >= 2, "the level tables give this kitchen too few levels to test");
        bool burger = food == Kitchens.Burger;

        // Only 1..23 take effect; a value above the number of buttons opens every button there is.
        int expectOpen = unlock is >= 1 and <= 23 ? Math.Min(unlock, buttons) : 0;
        Assert.Equal(Enumerable.Range(0, buttons).Select(j => j < expectOpen), open);
        Assert.Equal(Enumerable.Range(0, buttons).Select(j => j >= expectOpen), locked);
        // When nothing is open this compares j with -1, which no index equals, so no pulse is
        // expected.
        Assert.Equal(Enumerable.Range(0, buttons).Select(j => j == expectOpen - 1), pulsing);
        Assert.Equal(expectOpen > 0, light.ActiveSelf);
        // The light is expected exactly on the newest open button. The guard is needed because
        // with nothing open the index would be -1.
        if (expectOpen > 0)
            Assert.Equal(s.CentreOf(s.Script<LevelSelectionScreen>().Level[expectOpen - 1].GetRequired<UIButton>()), s.CentreOf(light.GetRequired<UIImage>()));

        string line = "levelLock=" + unlock.ToString(CultureInfo.InvariantCulture);
        // The burger kitchen logs its value even when it is 0 or -2, as long as it is not above
        // 23; the other kitchens do not log this line at all.
        Assert.Equal(burger && unlock <= 23, s.Host.Logged(line));
        // && binds before ||, so a value above 23 is reported for any kitchen, but one below 1
        // only for kitchens other than burger. Burger with 0 therefore logs "levelLock=0" and no
        // range message, while burger with 99 logs the range message alone.
        Assert.Equal(unlock > 23 || unlock < 1 && !burger,
            s.Host.Logged($"Level selection: {k.UnlockKey} is {unlock.ToString(CultureInfo.InvariantCulture)}, outside 1..23; the level buttons stay as they are"));
    }

    [Fact]
    public void An_unlock_key_holding_a_text_is_said_and_read_as_one_open_level()
    {
        using var s = new Screens("selectionGrill", st => st.SetString("levelWinGrill", "lots"));
        Assert.True(s.Host.Logged("Settings: \"levelWinGrill\" holds a text, not a number; reading it as 1"));
        var (open, _, _, _) = State(s);
        Assert.Equal(1, open.Count(o => o));
    }

    /// <summary>
    /// Button "1" is the second level, locked while the unlock value is 1. The 30 frames outlast
    /// the quarter-second wait of an open level, so a load that had been started would show up as a
    /// changed scene.
    /// </summary>
    [Fact]
    public void A_fresh_kitchen_opens_level_one_and_a_locked_button_cannot_be_pressed()
    {
        using var s = new Screens("selectionBurger");
        Assert.True(s.Host.Logged("levelLock=1"));
        s.Press("1");
        s.Host.Step(30);
        Assert.Equal("selectionBurger", s.Scene);
        Assert.False(s.Store.HasKey("BurgerLevelNo"));
        Assert.DoesNotContain("first step", s.Host.LogLines);
    }

    [Theory]
    [InlineData(1, "BurgerLevelNo")]
    [InlineData(3, "GrillLevelNo")]
    [InlineData(4, "DonutLevelNo")]
    public void An_open_level_records_its_number_writes_its_set_up_in_order_and_loads_the_game_a_quarter_second_later(int food, string levelNoKey)
    {
        var k = Kitchens.ByCode(food)!;
        // An unlock value of 5 makes the second button open; its table row is index 1 and the
        // number it stores is 2.
        using var s = new Screens(k.SelectionScene, st => st.SetInt(k.UnlockKey, 5));
        var level = LevelTables.ForKitchen(food)[1];
        s.Press("1");
        Assert.Equal(2, s.Store.GetInt(levelNoKey));
        Assert.Equal("CAREER", s.Store.GetString("gameMode"));
        Assert.Equal(level.LevelId, s.Store.GetInt("careerLevelID"));
        Assert.Equal(level.Prize, s.Store.GetInt("careerPrize"));
        Assert.Equal(level.Goal, s.Store.GetInt("careerGoalBallance"));
        Assert.Equal(level.Time, s.Store.GetInt("careerAvailableTime"));
        Assert.Equal(level.Products.Count, s.Store.GetInt("availableProducts"));
        for (int i = 0; i < level.Products.Count; i++) Assert.Equal(level.Products[i], s.Store.GetInt("careerProduct_" + i));
        // The fallback of -1 tells a stored 0 apart from a key that was not written at all.
        Assert.Equal(level.CanUseCandy ? 1 : 0, s.Store.GetInt("canUseCandy", -1));

        // Lists the keys in the exact order the press must write them, with one careerProduct_ key
        // per product of this level. Adding, dropping or moving a write in the level set-up fails
        // the comparison below, so this list has to change with it.
        var setup = new[] { "gameMode", "careerLevelID", "careerPrize", "careerGoalBallance", "careerAvailableTime", "availableProducts" }
            .Concat(Enumerable.Range(0, level.Products.Count).Select(i => "careerProduct_" + i)).Append("canUseCandy")
            // The level's pace, star marks and place, after the keys every level button writes.
            .Concat(new[] { "careerArrival", "careerPatience", "careerStarTwo", "careerStarThree", "careerTable", "careerNumber" });
        // After the set-up, the place the level was chosen on, for the win and the end panel.
        Assert.Equal(new[] { k.UnlockKey, levelNoKey }.Concat(setup).Append("levelFrom"), s.KeysInWriteOrder());
        Assert.Equal(k.SelectionScene, s.Store.GetString("levelFrom"));
        Assert.Equal(new[] { "first step", "products set" }, s.Host.LogLines.Where(l => l is "first step" or "products set"));
        Assert.Contains("click", s.Played);

        // Eleven frames fall short of the quarter second, so the selection must still be there;
        // the load then has to come within the next tenth of a second.
        s.Host.Step(11);
        Assert.Equal(k.SelectionScene, s.Scene);
        Assert.True(s.StepUntilScene(k.GameScene, 0.1f));
        s.Host.Step();
        Assert.Equal("2", s.Find("LevelNumber").GetRequired<UIText>().Text);
    }

    /// <summary>
    /// Covers a name that is no number, a negative one, int.MaxValue, which parses but has no room
    /// for the one added to make a level number, and a value too large for an int.
    /// </summary>
    [Theory]
    [InlineData("level")]
    [InlineData("-1")]
    [InlineData("2147483647")]
    [InlineData("99999999999")]
    public void A_pressed_button_whose_name_is_not_a_level_number_starts_nothing(string name)
    {
        using var s = new Screens("selectionPizza");
        var button = s.Script<LevelSelectionScreen>().Level[0];
        // The renamed button is the open first level, so its lock cannot be what stops the press;
        // the name alone decides. It is tapped at its centre on the screen.
        button.Name = name;
        s.Host.Tap(s.CentreOf(button.GetRequired<UIButton>()));
        s.Host.Step(20);
        Assert.Equal("selectionPizza", s.Scene);
        Assert.False(s.Store.HasKey("PizzaLevelNo"));
        Assert.False(s.Store.HasKey("gameMode"));
        Assert.DoesNotContain("click", s.Played);
        Assert.True(s.Host.Logged($"Level selection: the pressed control \"{name}\" names no level; nothing started"));
    }

    [Fact]
    public void A_level_with_no_products_writes_a_count_of_zero_and_no_product_key()
    {
        using var s = new Screens("selectionCake");
        var setup = s.Script<LevelSelectionScreen>().Level[0].GetRequired<CareerLevelSetup>();
        // Emptied before the press, because the press takes the products from this component on
        // the button.
        setup.availableProducts.Clear();
        s.Press("0");
        Assert.Equal(0, s.Store.GetInt("availableProducts", -1));
        Assert.DoesNotContain(s.KeysInWriteOrder(), key => key.StartsWith("careerProduct_", StringComparison.Ordinal));
    }

    [Fact]
    public void Back_from_level_selection_goes_to_kitchen_selection_by_button_and_by_key()
    {
        using var s = new Screens("selectionGrill");
        s.Press("BackArrow");
        Assert.Equal("selection1", s.Scene);
        s.Open("selectionCake");
        s.Host.PressKey(Key.Escape);
        Assert.Equal("selection1", s.Scene);
    }

    /// <summary>The padlock of a locked level lies over its goal: every pixel where the goal's digits are drawn is
    /// covered, in every kitchen, for the widest goal of the screen.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_locked_level_s_padlock_hides_its_goal_whole(int food)
    {
        var k = Kitchens.ByCode(food)!;
        using var s = new Screens(k.SelectionScene);
        var screen = s.Script<LevelSelectionScreen>();
        // Starts at index 1 because level one is open in a fresh kitchen and shows no padlock.
        // MaxBy gives back the index of the widest goal, which then picks both the goal and its
        // lock.
        int widest = Enumerable.Range(1, screen.Level.Count - 1)
            .MaxBy(j => TextFit.Measure(screen.Level[j].Find("Goal")!.GetRequired<UIText>().Text));
        Assert.True(screen.Lock[widest].ActiveSelf);
        var goal = screen.Level[widest].Find("Goal")!.GetRequired<UIText>();
        var cover = screen.Lock[widest].GetRequired<UIImage>();
        var g = goal.ScreenRect();
        var c = cover.ScreenRect();
        // The digits' ink: the text's advance across, the font's cap height (0.73 em) up and down its middle.
        float k2 = g.H / goal.Size.Y;
        // The font size is in the label's own units; the ratio of its height on the screen to its
        // set height turns both measures into screen pixels.
        float textW = TextFit.Measure(goal.Text) * goal.FontSize * k2, textH = 0.73f * goal.FontSize * k2;
        var art = cover.Sprite!;
        // Walks the digits' box in steps of one screen pixel, centred on the label, since the text
        // may be narrower than its rectangle.
        for (float x = g.Center.X - textW / 2; x <= g.Center.X + textW / 2; x += 1)
            for (float y = g.Center.Y - textH / 2; y <= g.Center.Y + textH / 2; y += 1)
            {
                // Turns the screen point into a pixel of the padlock's picture by its share of the
                // drawn rectangle: a quarter of the way across a picture 200 wide reads column 50.
                // This keeps the check right at whatever size the padlock is drawn.
                int u = (int)((x - c.X) / c.W * art.Width), v = (int)((y - c.Y) / c.H * art.Height);
                Assert.True(art.GetPixel(u, v).A > 0.99f, $"the goal \"{goal.Text}\" shows through at {u},{v} of the padlock");
            }
    }
}
