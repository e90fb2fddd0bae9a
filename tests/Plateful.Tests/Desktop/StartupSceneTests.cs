/*
 * Taps the shapes and kitchen buttons of the Startup scene in a headless host and reads the
 * outcome from colors, played sounds, the active scene and the store. Each test has its own host,
 * so the list of recent sounds holds only what its own tap caused.
 */
using Plateful.Engine;
using Plateful.Game;

namespace Plateful.Tests.Desktop;

public sealed class StartupSceneTests
{
    [Theory]
    [InlineData("Sphere")]
    [InlineData("Box")]
    [InlineData("Picture")]
    public void ClickingAShapePaintsItAndClicks(string name)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene("Startup");
        host.Step();
        var shape = host.Find(name);
        var before = shape.GetRequired<Renderer>().Material.Color;

        host.Tap(shape);

        Assert.NotEqual(before, shape.GetRequired<Renderer>().Material.Color);
        Assert.Equal(new[] { "click" }, host.World.Audio.RecentlyPlayed);
    }

    [Fact]
    public void ClickingEmptyBackgroundChangesNothing()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene("Startup");
        // A point close to the corner, where the tap must meet no shape.
        host.Tap(new System.Numerics.Vector2(5, 5));
        Assert.Empty(host.World.Audio.RecentlyPlayed);
    }
}

public sealed class KitchenButtonTests
{
    [Theory]
    [InlineData("Game-vxPizza", 2)]
    [InlineData("Game-vxCake", 5)]
    public void A_kitchen_button_records_the_kitchen_and_free_play_and_opens_it(string scene, int food)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.LoadScene("Startup");
        host.Step();
        var button = host.Find("Open-" + scene).GetRequired<UIButton>();
        // The rectangle gives a corner and a size, so half the size is added to tap the middle.
        var (x, y, w, h) = button.ScreenRect(host.World.ScreenSize);
        host.Tap(new System.Numerics.Vector2(x + w / 2, y + h / 2));
        // No step follows the tap: the new scene must already be active when Tap returns.
        Assert.Equal(scene, host.World.Scenes.ActiveSceneName);
        Assert.Equal(food, host.World.Store.GetInt("FoodType"));
        Assert.Equal("FREEPLAY", host.World.Store.GetString("gameMode"));
    }
}
