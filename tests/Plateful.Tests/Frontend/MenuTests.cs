/*
 * Follows the way into the game: the start-up delay, the main menu's buttons, and kitchen
 * selection with the keys it stores. The tests seed a Screens with settings, press controls by
 * name and compare the scene, the store and the scripts afterwards. Links are caught by replacing
 * the world's URL opener with a list, so the addresses can be compared. A last class parses an
 * empty command line and opens the scene that gives, tying the program's default to the start-up
 * scene.
 */
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Build;

namespace Plateful.Tests.Frontend;

/// <summary>Start-up, the main menu and kitchen selection.</summary>
public sealed class MenuTests
{
    [Fact]
    public void The_start_up_scene_moves_on_to_the_menu_after_its_delay()
    {
        // The change must fall between 1.9 and about 2.2 seconds: still on the first scene here,
        // on the menu within the next 0.3.
        using var s = new Screens("Startup");
        s.Host.StepSeconds(1.9f);
        Assert.Equal("Startup", s.Scene);
        Assert.True(s.StepUntilScene("menu", 0.3f));
    }

    [Fact]
    public void Play_writes_come_from_main_and_opens_kitchen_selection()
    {
        // Starts from 5 so that the 0 read later must have been written by the press, and the -1
        // fallback rules out a missing key.
        using var s = new Screens("menu", st => st.SetInt("comeFrmMain", 5));
        s.Press("PlayButton");
        Assert.Equal("selection1", s.Scene);
        Assert.Equal(0, s.Store.GetInt("comeFrmMain", -1));
        Assert.Equal(0, s.Script<selection1>().isComeFromMain);
    }

    /// <summary>
    /// Three presses show that the switch goes both ways and can be stopped again after a restart.
    /// The picture is compared by reference with the controller's own two sprites, so an equal copy
    /// would not pass.
    /// </summary>
    [Fact]
    public void The_music_switch_stops_and_starts_the_music_and_swaps_its_picture()
    {
        using var s = new Screens("menu");
        var main = s.Script<MainController>();
        var image = s.Find("MusicSwitch").GetRequired<UIImage>();
        Assert.True(main.bgSound!.IsPlaying);
        Assert.True(main.bgSound.Loop);
        Assert.Equal(SoundCategory.Music, main.bgSound.Category);
        Assert.Same(main.SoundOn, image.Sprite);

        s.Press("MusicSwitch");
        Assert.False(main.bgSound.IsPlaying);
        Assert.Same(main.SoundOff, image.Sprite);
        s.Press("MusicSwitch");
        Assert.True(main.bgSound.IsPlaying);
        Assert.Same(main.SoundOn, image.Sprite);
        s.Press("MusicSwitch");
        Assert.False(main.bgSound.IsPlaying);
        Assert.Same(main.SoundOff, image.Sprite);
        // The shared instance must still be the controller of this scene after the switching.
        Assert.Same(main, MainController.Instance);
    }

    [Fact]
    public void Rate_privacy_and_more_games_open_the_build_addresses_in_the_system_opener()
    {
        var b = BuildSettings.Current;
        using var s = new Screens("menu");
        var opened = new List<string>();
        // Set before the first press, so that addresses land in the list in the order they are
        // opened.
        s.World.Services.UrlOpener = opened.Add;
        s.Press("RateButton");
        s.Press("PrivacyButton");
        s.Press("CareerShopButton"); // the second big button goes on to "Menu-vx" (offline, with no big ad before it), opening nothing
        Assert.True(s.Host.StepUntil(() => s.Scene == "Menu-vx", 2));
        s.Open("selection1");
        s.Press("MoreGames");
        // The whole list is compared, so the press on CareerShopButton is also shown to have
        // opened nothing.
        Assert.Equal(new[] { b.StoreDetailsUrl + "?id=" + b.PackageId, b.PrivacyPolicyUrl, b.DeveloperPageUrl }, opened);
    }

    [Fact]
    public void The_main_menu_more_games_button_opens_the_more_games_panel_and_no_link()
    {
        using var s = new Screens("menu");
        var opened = new List<string>();
        s.World.Services.UrlOpener = opened.Add;
        Assert.False(s.Find("MoreGamesPanel").ActiveSelf);
        // Offline the button waits for the catalogue to list a game.
        s.Host.Step();
        Assert.False(s.Find("MoreGamesButton").ActiveSelf);
        // Puts one game into the loader's list by hand, in place of a catalogue. The button only
        // turns active on a later frame, hence the step before the press.
        s.Find("MoreGamesLoader").GetRequired<Plateful.Game.Ads.XMLLoader>().moreGames1.Add(new Plateful.Game.Ads.MoreGameInfo1 { name = "A game", link = "https://store.example/a" });
        s.Host.Step();
        s.Press("MoreGamesButton");
        Assert.True(s.Find("MoreGamesPanel").ActiveSelf);
        Assert.Empty(opened);
    }

    [Theory]
    [InlineData("Kitchen-selectionBurger", 1, "isFirstTime", "levelWin", "selectionBurger")]
    [InlineData("Kitchen-selectionPizza", 2, "isFirstTimePizza", "levelWinPizza", "selectionPizza")]
    [InlineData("Kitchen-selectionGrill", 3, "isFirstTimeGrill", "levelWinGrill", "selectionGrill")]
    [InlineData("Kitchen-selectionFryFood", 4, "isFirstTimeFryFood", "levelWinFryFood", "selectionFryFood")]
    [InlineData("Kitchen-selectionCake", 5, "isFirstTimeCake", "levelWinCake", "selectionCake")]
    public void A_kitchen_opens_its_first_level_on_the_first_visit_only(string button, int food, string firstVisit, string unlock, string scene)
    {
        // The unlock value is 7 but the first-visit key is absent, so the visit counts as the
        // first and must bring the value down to 1.
        using var s = new Screens("selection1", st => st.SetInt(unlock, 7));
        s.Press(button);
        Assert.Equal(scene, s.Scene);
        Assert.Equal(2, s.Store.GetInt(firstVisit));
        Assert.Equal(1, s.Store.GetInt(unlock)); // a first visit opens level 1 whatever was there
        Assert.Equal(food, s.Store.GetInt("FoodType"));
        // Only the burger kitchen writes a game mode here; for the other four the key must not
        // even exist.
        Assert.Equal(food == 1, s.Store.HasKey("gameMode"));

        // Sets up the second visit, with the first-visit key now at 2. Each value differs from
        // what a first visit would store: the unlock value 4 must survive, FoodType 9 must be
        // replaced, and "FREEPLAY" must become "CAREER" for burger alone.
        s.Store.SetInt(unlock, 4);
        s.Store.SetInt("FoodType", 9);
        s.Store.SetString("gameMode", "FREEPLAY");
        s.Open("selection1");
        s.Press(button);
        Assert.Equal(scene, s.Scene);
        Assert.Equal(4, s.Store.GetInt(unlock));
        Assert.Equal(food, s.Store.GetInt("FoodType"));
        Assert.Equal(food == 1 ? "CAREER" : "FREEPLAY", s.Store.GetString("gameMode"));
    }

    [Fact]
    public void Back_from_kitchen_selection_goes_to_the_main_scene_by_button_and_by_key()
    {
        using var s = new Screens("selection1");
        s.Press("BackArrow");
        Assert.Equal("MainScene", s.Scene);
        Assert.Contains("click", s.Played);
        s.Open("selection1");
        s.Host.PressKey(Key.Escape);
        Assert.Equal("MainScene", s.Scene);
    }
}

/// <summary>
/// Checks that running with no arguments parses without an error and leads to a scene that holds
/// the start-up LoadControl.
/// </summary>
public sealed class FirstSceneTests
{
    [Fact]
    public void The_game_run_without_options_opens_the_start_up_scene()
    {
        var options = Plateful.Desktop.Options.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.Equal(Plateful.Game.Scenes.Frontend.FrontendScenes.Startup, options!.Scene);
        using var s = new Screens(options.Scene);
        Assert.NotNull(s.World.FindComponent<LoadControl>());
    }
}
