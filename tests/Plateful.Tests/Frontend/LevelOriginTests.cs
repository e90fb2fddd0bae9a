using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Level;

namespace Plateful.Tests.Frontend;

/// <summary>A level remembers where it was chosen: a win moves that place's progress only, and the end panel's Next
/// and Menu lead back there. Played from the menus by the pointer on a real settings file.</summary>
public sealed class LevelOriginTests
{
    /// <summary>A player who has tried burger level 3 and lost, and last chose the grill.</summary>
    static void Tried(SettingsFile st)
    {
        st.SetInt("isFirstTime", 2);
        st.SetInt("levelWin", 3);
        st.SetInt("BurgerLevelNo", 3);
        st.SetInt("isFirstTimeGrill", 2);
        st.SetInt("levelWinGrill", 2);
        st.SetInt("GrillLevelNo", 2);
        st.SetInt("FoodType", 3);
        st.SetInt("userLevelAdvance", 4);
    }

    /// <summary>Walks by the pointer from the screen before the level list to a level's game scene.</summary>
    static void ChooseLevel(Screens s, string path)
    {
        switch (path)
        {
            case "map":
                s.Open("Menu-vx");
                s.Touch("Button-02");
                Assert.True(s.StepUntilScene("LevelSelection-vx", 1.5f));
                s.Host.Step();
                s.Touch("ArrowNext");
                Assert.True(s.Host.StepUntil(() => s.Script<Plateful.Game.Frontend.CareerMapManager>().canTap, 1));
                s.Touch("Level-9");
                Assert.True(s.StepUntilScene("Game-vx", 1));
                break;
            case "grill":
                s.Open("selection1");
                s.Press("Kitchen-selectionGrill");
                s.Host.Step();
                s.Press("1");
                Assert.True(s.StepUntilScene("Game-vxGrill", 1));
                break;
        }
        s.Host.Step();
        CloseAd(s);
    }

    static void CloseAd(Screens s) => s.CloseAd();

    static void Win(Screens s)
    {
        MainGameController.totalMoneyMade = MainGameController.requiredBalance;
        s.Host.Step();
        Assert.True(s.Host.Logged("Wow, You beat the level! :)"));
        CloseAd(s);
    }

    [Theory]
    // A map level moves the map (4 to 5, level 9 is above it) and opens no kitchen level.
    [InlineData("map", "End-Next", "LevelSelection-vx", 5, 3, 2)]
    [InlineData("map", "End-Menu", "Menu-vx", 5, 3, 2)]
    // Grill level 2 opens grill level 3 and leaves the map and the burger kitchen alone.
    [InlineData("grill", "End-Next", "selectionGrill", 4, 3, 3)]
    [InlineData("grill", "End-Menu", "selection1", 4, 3, 3)]
    public void A_win_moves_the_progress_of_where_the_level_was_chosen_and_the_end_panel_leads_back_there(
        string path, string button, string leadsTo, int mapProgress, int burgerOpen, int grillOpen)
    {
        using var s = new Screens(keys: Tried);
        ChooseLevel(s, path);
        Win(s);
        Assert.Equal(mapProgress, s.Store.GetInt("userLevelAdvance"));
        Assert.Equal(burgerOpen, s.Store.GetInt("levelWin"));
        Assert.Equal(grillOpen, s.Store.GetInt("levelWinGrill"));
        s.Touch(button);
        Assert.Equal(leadsTo, s.Scene);
    }

    [Theory]
    [InlineData("map", "Menu-vx")]
    [InlineData("grill", "selection1")]
    [InlineData("freeplay", "Menu-vx")]
    public void The_pause_menu_leads_back_to_the_menu_the_level_was_chosen_from(string path, string leadsTo)
    {
        using var s = new Screens(keys: Tried);
        if (path == "freeplay")
        {
            s.Open("Menu-vx");
            s.Touch("Button-01");
            Assert.True(s.StepUntilScene("Game-vx", 1.5f));
            s.Host.Step();
            CloseAd(s);
        }
        else ChooseLevel(s, path);
        s.Touch("PauseBtn");
        CloseAd(s);
        Assert.Equal(Page.PAUSE, s.Script<PauseManager>().currentPage);
        s.Touch("Btn-Menu");
        Assert.Equal(leadsTo, s.Scene);
        Assert.Equal(1f, s.World.TimeScale);
    }

    [Fact]
    public void A_level_opened_straight_after_a_map_level_is_free_play_and_never_counts_as_a_map_level()
    {
        using var s = new Screens(keys: Tried);
        ChooseLevel(s, "map");
        s.World.MakeCurrent();
        GameScenes.PrepareDirectStart("Game-vxCake");
        s.Open("Game-vxCake");
        CloseAd(s);
        Assert.Equal("FREEPLAY", MainGameController.gameMode);
        MainGameController.totalMoneyMade = MainGameController.requiredBalance;
        s.Host.Step();
        Assert.False(MainGameController.gameIsFinished);
        Assert.Equal(0, s.Store.GetInt("PlayerMoney"));
        Assert.Equal(4, s.Store.GetInt("userLevelAdvance"));
        Assert.Equal(5, s.Store.GetInt("FoodType"));
    }
}

/// <summary>A change of screen fades in over a fifth of a second and never holds the player's input back.</summary>
public sealed class SceneFadeTests
{
    [Fact]
    public void A_new_screen_fades_in_while_taking_presses_at_once_and_a_screen_refreshing_itself_cuts()
    {
        using var s = new Screens("menu");
        Assert.Equal(0f, s.World.SceneFade);   // the first screen of the run just appears
        s.Press("PlayButton");
        Assert.Equal("selection1", s.Scene);
        Assert.True(s.World.SceneFade > 0.9f);
        Assert.True(s.World.BuildDrawList().Fade > 0.9f);
        // Pressed while it still fades in: taken at once.
        s.Press("Kitchen-selectionPizza");
        Assert.Equal("selectionPizza", s.Scene);
        s.Host.StepSeconds(Plateful.Engine.World.SceneFadeSeconds);
        Assert.Equal(0f, s.World.SceneFade);

        // The shop loads itself again after a purchase: no fade for that.
        s.Store.SetInt("PlayerMoney", 1000);
        s.Open("Shop-vx");
        s.Host.StepSeconds(0.3f);
        s.Touch("shopItem-1");
        s.Host.StepSeconds(1.05f);
        Assert.Equal(1, s.Store.GetInt("shopItem-1"));
        Assert.Equal(0f, s.World.SceneFade);
    }
}
