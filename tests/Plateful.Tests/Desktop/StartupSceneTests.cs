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
        host.Tap(new System.Numerics.Vector2(5, 5));
        Assert.Empty(host.World.Audio.RecentlyPlayed);
    }
}
