using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Game.Level;

namespace Plateful.Tests.Frontend;

/// <summary>What was won shows where levels are chosen: each open level button and each won map level carries its
/// best stars, read from the store; the map marks the levels won, not the first ones of its progress.</summary>
public sealed class StarsOnScreensTests
{
    static string[] Stars(SceneObject under) =>
        under.SelfAndDescendants().Where(o => o.Name is "Star1" or "Star2" or "Star3" && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<UIImage>()?.Sprite?.Name ?? o.GetRequired<Renderer>().Material.MainTexture!.Name).ToArray();

    [Fact]
    public void Open_level_buttons_show_their_best_stars_and_locked_ones_none()
    {
        using var s = new Screens("selectionBurger", st =>
        {
            st.SetInt("levelWin", 4);
            st.SetInt("bestStars-burger-1", 3);
            st.SetInt("bestStars-burger-2", 2);
            st.SetInt("bestStars-burger-3", 1);
            st.SetInt("bestStars-burger-9", 3);   // won once, then the store lost its unlock: still locked
        });
        string[] Of(int n) => Stars(s.Find((n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(new[] { "ui/star", "ui/star", "ui/star" }, Of(1));
        Assert.Equal(new[] { "ui/star", "ui/star", "ui/star_empty" }, Of(2));
        Assert.Equal(new[] { "ui/star", "ui/star_empty", "ui/star_empty" }, Of(3));
        Assert.Equal(new[] { "ui/star_empty", "ui/star_empty", "ui/star_empty" }, Of(4));
        Assert.Empty(Of(5));
        Assert.Empty(Of(9));
    }

    [Fact]
    public void Winning_map_level_five_first_marks_level_five_with_its_stars_and_level_one_with_nothing()
    {
        using var s = new Screens("Menu-vx");
        s.Touch("Button-02");
        Assert.True(s.StepUntilScene("LevelSelection-vx", 1.5f));
        s.Host.Step();
        Assert.DoesNotContain(s.World.Objects, o => o.Name == "Done" && !o.IsRemoved);
        s.Touch("Level-5");
        Assert.True(s.StepUntilScene("Game-vx", 1));
        s.Host.Step();
        s.CloseAd();
        // Sets state: the shift's orders, served in the first seconds.
        MainGameController.totalMoneyMade = MainGameController.requiredBalance;
        Assert.True(s.Host.StepUntil(() => MainGameController.gameIsFinished, 1));
        Assert.Equal(3, MainGameController.Instance!.result!.Stars);
        s.CloseAd();
        s.Touch("End-Next");
        Assert.True(s.StepUntilScene("LevelSelection-vx", 2));
        s.Host.Step();

        Assert.Equal(new[] { "ui/star", "ui/star", "ui/star" }, Stars(s.Find("Level-5")));
        Assert.Empty(Stars(s.Find("Level-1")));
        // The Part's progress still counts one step for the win.
        Assert.Equal(1, s.Store.GetInt("userLevelAdvance"));
    }

    [Fact]
    public void A_store_from_before_stars_marks_the_map_levels_its_progress_counts()
    {
        using var s = new Screens("LevelSelection-vx", st => st.SetInt("userLevelAdvance", 3));
        foreach (var n in new[] { 1, 2, 3 }) Assert.Equal(new[] { "ui/star" }, Stars(s.Find("Level-" + n)));
        Assert.Empty(Stars(s.Find("Level-4")));
    }
}
