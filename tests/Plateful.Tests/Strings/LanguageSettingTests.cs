using System.Numerics;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Frontend;
using Plateful.Game.Strings;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Strings;

/// <summary>The settings screen's language line, by the pointer, on a real settings file: the choice shows at once
/// and the next run starts in it.</summary>
public sealed class LanguageSettingTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    static string TextOf(World w, string name) => w.FindByName(name)!.GetRequired<UIText>().Text;

    static SceneObject Line(World w) => w.FindByName("SettingLine-Language")!;

    static string ShownLanguage(World w) => Line(w).Find("Value")!.GetRequired<UIText>().Text;

    /// <summary>Presses the line's right arrow a little off its middle, as a hand does.</summary>
    static void StepOn(HeadlessHost host)
    {
        var button = Line(host.World).Find("More")!.GetComponents<UIElement>().First(e => e is UIButton);
        host.Tap(button.ScreenRect().Center + new Vector2(5, -3));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("Game-vx")]
    public void Choosing_a_language_speaks_it_at_once_and_the_next_run_starts_in_it(string scene)
    {
        var path = dir.File("settings.db");
        using (var store = SettingsFile.Open(path, new GameLog()))
        using (var host = new HeadlessHost(GameScenes.Register, store))
        {
            host.World.ScreenSize = new Vector2(1280, 720);
            LanguageChoice.Apply(null, _ => null);
            host.LoadScene(scene);
            host.Step(5);
            SettingsScreen.Open(host.World);
            host.Step(2);
            Assert.Equal("English", ShownLanguage(host.World));
            // The line's right arrow steps to the next language: Spanish.
            StepOn(host);
            host.Step(3);
            Assert.Equal("es", Tr.Language);
            Assert.Equal("es", store.GetString(Plateful.Game.State.Keys.Language));
            Assert.Contains("Language: es (the player's choice)", host.LogLines);
            // The screen is there again, in Spanish, on the page it was on; a menu beneath it too.
            Assert.NotNull(host.World.FindByName(SettingsScreen.ObjectName));
            Assert.Equal("Ajustes", TextOf(host.World, "SettingsTitle"));
            Assert.Equal("Español", ShownLanguage(host.World));
            if (scene == "menu") Assert.Equal("Jugar", host.World.FindByName("PlayButtonLabel")!.GetRequired<UIText>().Text);
        }
        using (var store = SettingsFile.Open(path, new GameLog()))
        using (var host = new HeadlessHost(GameScenes.Register, store))
        {
            Assert.Equal(("es", "the player's choice"), LanguageChoice.Apply(null, n => n == "LANG" ? "de_DE.UTF-8" : null));
            host.LoadScene("menu");
            Assert.Equal("Jugar", host.World.FindByName("PlayButtonLabel")!.GetRequired<UIText>().Text);
        }
    }
}
