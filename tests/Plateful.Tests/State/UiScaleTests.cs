using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.State;
using Plateful.Tests.Settings;

namespace Plateful.Tests.State;

public class UiScaleTests
{
    [Theory]
    [InlineData(null, 1f, null)]
    [InlineData("125", 1.25f, null)]
    [InlineData("150", 1.5f, null)]
    [InlineData("300", 1f, "Settings: \"UiScale\" holds 300, not one of 100, 125, 150; using 100 %")]
    [InlineData("big", 1f, "Settings: \"UiScale\" does not hold a number; using 100 %")]
    public void A_scene_opens_at_the_stored_size_and_a_bad_value_is_logged_and_mended(string? stored, float scale, string? line)
    {
        using var dir = new TempDir();
        var log = new GameLog();
        using var store = SettingsFile.Open(dir.File("settings.db"), log);
        if (stored == "big") store.SetString(Keys.UiScale, stored);
        else if (stored != null) store.SetInt(Keys.UiScale, int.Parse(stored));
        using var host = new HeadlessHost(GameScenes.Register, store);
        host.LoadScene("menu");

        Assert.Equal(scale, host.World.Ui.Scale);
        var button = host.Find("PlayButton").GetRequired<UIButton>();
        Assert.Equal(110 * scale, button.ScreenRect().H, 3);
        if (line == null) Assert.DoesNotContain(host.LogLines, l => l.Contains("UiScale"));
        else
        {
            Assert.Contains(line, host.LogLines);
            Assert.Equal(100, store.GetInt(Keys.UiScale));
            host.LoadScene("menu");
            Assert.Single(host.LogLines, line);
        }
    }

    [Fact]
    public void Choosing_a_size_applies_at_once_and_is_remembered()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.db");
        using (var store = SettingsFile.Open(path, new GameLog()))
        using (var host = new HeadlessHost(GameScenes.Register, store))
        {
            host.LoadScene("Startup");
            Assert.Equal(125, UiScale.Next(host.World));
            Assert.Equal(1.25f, host.World.Ui.Scale);
            Assert.False(UiScale.Set(host.World, 175));
            Assert.Equal(1.25f, host.World.Ui.Scale);
            Assert.Contains("UI scale 175 % is not one of 100, 125, 150; keeping 125 %", host.LogLines);
            Assert.Equal(150, UiScale.Next(host.World));
        }
        using (var store = SettingsFile.Open(path, new GameLog()))
        using (var host = new HeadlessHost(GameScenes.Register, store))
        {
            host.LoadScene("Startup");
            Assert.Equal(1.5f, host.World.Ui.Scale);
            Assert.Equal(100, UiScale.Next(host.World));
        }
    }
}
