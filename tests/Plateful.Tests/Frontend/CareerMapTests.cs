/*
 * Drives the career map by touch and checks that the page counter, the X position of the sliding
 * holder and the dimmed arrows agree. Progress is written to the settings store before the scene
 * opens, because it picks the opening page. After a page turn a test waits for canTap, which is
 * false while the page slides, before reading positions. Other tests follow the back object and a
 * level item into the next scene and read the settings handed on.
 */
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Scenes;

namespace Plateful.Tests.Frontend;

/// <summary>The career map: its opening page, the arrows, the back object and the level items.</summary>
public sealed class CareerMapTests
{
    /// <summary>
    /// Page n rests at -(n - 1) * transitionAmount; the values -20 and -40 below put the pages
    /// twenty units apart.
    /// </summary>
    static float HolderX(Screens s) => s.Find("MasterHolder").Position.X;

    /// <summary>An arrow that can page no further is shown dimmed.</summary>
    static bool Dim(Screens s, string arrow) => s.Find(arrow).GetRequired<Renderer>().Material.Color.A < 1;

    static void AssertArrowsFor(Screens s, int page)
    {
        // Equality checks both directions: an arrow that can still page must not be dimmed. The
        // fixed 1 and 3 assume a map of three pages.
        Assert.Equal(page == 1, Dim(s, "ArrowPrev"));
        Assert.Equal(page == 3, Dim(s, "ArrowNext"));
    }

    /// <summary>
    /// Progress and expected page, eight levels to a page: 7 is still page 1, 8 starts page 2 and
    /// 16 page 3. Values outside 0 to 23, and no stored value, open page 1. Ten rows at five paces
    /// make 50 cases.
    /// </summary>
    public static IEnumerable<object?[]> Openings => FramePace.Cross(
        new object?[] { null, 1 }, new object[] { 7, 1 }, new object[] { 8, 2 }, new object[] { 10, 2 }, new object[] { 15, 2 },
        new object[] { 16, 3 }, new object[] { 23, 3 }, new object[] { 24, 1 }, new object[] { 30, 1 }, new object[] { -5, 1 });

    [Theory, MemberData(nameof(Openings))]
    public void The_map_opens_on_the_page_of_the_career_progress(int? progress, int page, string pace)
    {
        // The constructor is given no scene to open, so the pace can be set before the opening
        // slide starts.
        using var s = new Screens(null, st => { if (progress is { } p) st.SetInt("userLevelAdvance", p); });
        FramePace.Apply(s.Host, pace);
        s.Open("LevelSelection-vx");
        var map = s.Script<CareerMapManager>();
        Assert.Equal(progress ?? 0, CareerMapManager.userLevelAdvance);
        Assert.Equal(page, map.currentHolderIndex);
        // The opening slide is fast: a tenth of a second.
        s.Host.StepSeconds(0.1f + s.Host.LongestFrame);
        Assert.Equal(-(page - 1) * map.transitionAmount, HolderX(s), 3);
        Assert.Equal(HolderX(s), map.masterHolderX, 3);
        Assert.True(map.canTap);
        AssertArrowsFor(s, page);
    }

    [Theory]
    [InlineData(10, "ArrowNext", 3)]
    [InlineData(10, "ArrowPrev", 1)]
    [InlineData(16, "ArrowPrev", 2)]
    public void An_arrow_pressed_during_the_opening_slide_leaves_the_counter_on_the_page_shown(int progress, string arrow, int reachable)
    {
        using var s = new Screens("LevelSelection-vx", st => st.SetInt("userLevelAdvance", progress));
        var map = s.Script<CareerMapManager>();
        int opening = map.currentHolderIndex;
        // Pressed at once and released a frame later, while the page still slides.
        s.Touch(arrow);
        // The press must be ignored as a whole: a counter that moved while the holder slid to the
        // opening page would no longer name the page shown.
        s.Host.Step(30);
        Assert.True(map.canTap);
        Assert.Equal(opening, map.currentHolderIndex);
        Assert.Equal(-(opening - 1) * map.transitionAmount, HolderX(s), 3);
        AssertArrowsFor(s, opening);

        // Every page stays reachable: the arrow taken after the slide pages as it should.
        s.Touch(arrow);
        Assert.True(s.Host.StepUntil(() => map.canTap, 1f));
        Assert.Equal(reachable, map.currentHolderIndex);
        Assert.Equal(-(reachable - 1) * map.transitionAmount, HolderX(s), 3);
        AssertArrowsFor(s, reachable);
    }

    /// <summary>
    /// A running total, so callers take a count before the touch and compare the difference.
    /// </summary>
    static int Clicks(Screens s) => s.Played.Count(c => c == "click");

    /// <summary>Touches the object and watches it for a while: how far it grew at most, and whether it came back.</summary>
    static (float Widest, bool Back) Touched(Screens s, string name, int frames = 40)
    {
        var o = s.Find(name);
        // Read before the touch because growth is a ratio to it: 1 means no press animation, 1.1 a
        // tenth wider. The loop below stops if the object is removed, as a scene change can do.
        var rest = o.LocalScale;
        s.Touch(o);
        float widest = o.LocalScale.X / rest.X;
        for (int i = 0; i < frames && !o.IsRemoved; i++)
        {
            s.Host.Step();
            widest = MathF.Max(widest, o.LocalScale.X / rest.X);
        }
        return (widest, o.LocalScale == rest);
    }

    [Theory]
    [InlineData(1, "ArrowPrev", 1)]
    [InlineData(1, "ArrowNext", 2)]
    [InlineData(2, "ArrowPrev", 1)]
    [InlineData(2, "ArrowNext", 3)]
    [InlineData(3, "ArrowPrev", 2)]
    [InlineData(3, "ArrowNext", 3)]
    public void On_every_page_each_arrow_pages_with_a_click_and_a_press_or_at_the_end_does_nothing(int page, string arrow, int after)
    {
        // 0, 8 and 16 are the first progress values of pages 1, 2 and 3.
        using var s = new Screens("LevelSelection-vx", st => st.SetInt("userLevelAdvance", (page - 1) * 8));
        var map = s.Script<CareerMapManager>();
        Assert.True(s.Host.StepUntil(() => map.canTap && map.currentHolderIndex == page, 1f));
        s.Host.Step();
        int clicks = Clicks(s);

        var (widest, back) = Touched(s, arrow);
        // A row whose page stays the same is an arrow at its end: it must make no click and keep a
        // widest ratio of exactly 1, while a working arrow grows by more than 5 percent.
        bool pages = after != page;
        Assert.True(s.Host.StepUntil(() => map.canTap, 1f));
        Assert.Equal(after, map.currentHolderIndex);
        Assert.Equal(-(after - 1) * map.transitionAmount, HolderX(s), 3);
        Assert.Equal(pages ? 1 : 0, Clicks(s) - clicks);
        Assert.True(pages ? widest > 1.05f : widest == 1f, $"the arrow grew to {widest:0.000} of its size");
        Assert.True(back, "the arrow did not come back to its size");
        AssertArrowsFor(s, after);
    }

    [Theory]
    [InlineData("Level-3", "Game-vx")]
    [InlineData("BackButton", "Menu-vx")]
    public void A_level_item_and_the_back_object_answer_a_touch_with_a_click_and_a_press(string touched, string next)
    {
        using var s = new Screens("LevelSelection-vx");
        int clicks = Clicks(s);
        // Watches only 10 frames, since this touch leads to another scene; whether the size came
        // back is not checked here.
        var (widest, _) = Touched(s, touched, 10);
        Assert.Equal(1, Clicks(s) - clicks);
        Assert.True(widest > 1.05f, $"{touched} grew to {widest:0.000} of its size");
        Assert.True(s.StepUntilScene(next, 1.5f));
    }

    [Fact]
    public void The_arrows_page_one_page_at_a_time_and_do_nothing_past_the_ends()
    {
        using var s = new Screens("LevelSelection-vx");
        var map = s.Script<CareerMapManager>();
        Assert.Equal(3, map.totalButtonHolders);
        // The title stands in the middle: this screen has no coin balance beside it.
        Assert.Equal(640, s.Host.ScreenPointOf(s.Find("TitleBoard")).X, 0);
        Assert.Equal(640, s.Host.ScreenPointOf(s.Find("Title")).X, 0);
        AssertArrowsFor(s, 1);

        s.Touch("ArrowPrev");
        s.Host.Step(30);
        Assert.Equal(1, map.currentHolderIndex);
        Assert.Empty(s.Played);
        Assert.Equal(0, HolderX(s), 3);

        s.Touch("ArrowNext");
        Assert.False(map.canTap);
        Assert.Equal(2, map.currentHolderIndex);
        s.Touch("ArrowNext"); // ignored while the page slides
        Assert.Equal(2, map.currentHolderIndex);
        Assert.True(s.Host.StepUntil(() => map.canTap, 1f));
        Assert.Equal(-20, HolderX(s), 3);
        AssertArrowsFor(s, 2);

        s.Touch("ArrowNext");
        Assert.True(s.Host.StepUntil(() => map.canTap, 1f));
        Assert.Equal(3, map.currentHolderIndex);
        Assert.Equal(-40, HolderX(s), 3);
        int clicks = s.Played.Count;
        s.Touch("ArrowNext");
        s.Host.Step(30);
        Assert.Equal(3, map.currentHolderIndex);
        Assert.Equal(clicks, s.Played.Count);
        Assert.Equal(-40, HolderX(s), 3);
        AssertArrowsFor(s, 3);

        s.Touch("ArrowPrev");
        Assert.True(s.Host.StepUntil(() => map.canTap, 1f));
        Assert.Equal(2, map.currentHolderIndex);
        Assert.Equal(-20, HolderX(s), 3);
    }

    [Fact]
    public void A_level_item_on_any_page_starts_its_level_in_the_burger_kitchen_whatever_the_progress()
    {
        // Both settings are chosen to be in the way: progress 0 must not bar level 10, and the
        // stored food type 3 must be replaced by 1.
        using var s = new Screens("LevelSelection-vx", st => { st.SetInt("userLevelAdvance", 0); st.SetInt("FoodType", 3); });
        var map = s.Script<CareerMapManager>();
        s.Touch("ArrowNext");
        Assert.True(s.Host.StepUntil(() => map.canTap, 1f));
        // The table counts from 0, so index 9 is level 10, which stands on page 2.
        var level = LevelTables.CareerMap[9];
        s.Touch("Level-10");
        Assert.False(map.canTap);
        Assert.Contains("Level-10", s.Host.LogLines);
        Assert.Equal("CAREER", s.Store.GetString("gameMode"));
        Assert.Equal(level.LevelId, s.Store.GetInt("careerLevelID"));
        Assert.Equal(level.Goal, s.Store.GetInt("careerGoalBallance"));
        Assert.Equal(level.Products.Count, s.Store.GetInt("availableProducts"));
        Assert.Equal(level.Products[0], s.Store.GetInt("careerProduct_0"));
        Assert.Equal(1, s.Store.GetInt("FoodType"));
        // The touch locks input and saves the level at once, but the scene changes later: after 11
        // frames the map is still open, and 0.1 s more must be enough.
        s.Host.Step(11);
        Assert.Equal("LevelSelection-vx", s.Scene);
        Assert.True(s.StepUntilScene("Game-vx", 0.1f));
        s.Host.Step();
        Assert.Equal("10", s.Find("LevelNumber").GetRequired<UIText>().Text);
    }

    [Fact]
    public void The_back_object_returns_to_the_menu_a_second_later_without_locking_input()
    {
        using var s = new Screens("LevelSelection-vx");
        var map = s.Script<CareerMapManager>();
        s.Touch("BackButton");
        // A level item, by contrast, clears canTap at once.
        Assert.True(map.canTap);
        Assert.Contains("click", s.Played);
        // At 50 frames a second 45 frames are 0.9 s, just short of the second; the 0.2 s after
        // that covers it.
        s.Host.Step(45);
        Assert.Equal("LevelSelection-vx", s.Scene);
        Assert.True(s.StepUntilScene("Menu-vx", 0.2f));
    }
}
