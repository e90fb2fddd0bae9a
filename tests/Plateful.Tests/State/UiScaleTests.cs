/*
 * Exercises the UI size a player can choose, 100, 125 or 150 percent, in scenes opened through
 * HeadlessHost. The choice lives in the settings store under Keys.UiScale, is picked up when a
 * scene loads, and is changed in a running world by UiScale.Set and UiScale.Next. Ui.Scale is the
 * size chosen, while Ui.PictureScale is how far the picture's controls really grow, which may be
 * less. The layout tests set the screen size before loading, then either compare control
 * rectangles taken before and after the change or tap buttons at their drawn positions.
 */
using System.Numerics;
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
        // "big" goes in as a string under a key that is read as a number, which makes that read
        // fail; 300 is a proper number outside the permitted set. The two are logged with
        // different lines.
        if (stored == "big") store.SetString(Keys.UiScale, stored);
        else if (stored != null) store.SetInt(Keys.UiScale, int.Parse(stored));
        using var host = new HeadlessHost(GameScenes.Register, store);
        host.LoadScene("menu");

        Assert.Equal(scale, host.World.Ui.Scale);
        var button = host.Find("PlayButton").GetRequired<UIButton>();
        // The menu grows only as far as it has room: more than as designed, never more than chosen.
        float grown = host.World.Ui.PictureScale;
        // At 125 the menu must land between 1.1 and 1.25, so a scale that had no effect fails as
        // surely as one that overshoots.
        if (scale > 1) Assert.InRange(grown, 1.1f, scale);
        else Assert.Equal(scale, grown);
        // The button is designed 110 high, so a growth of 1.2, for instance, must draw it 132
        // high.
        Assert.Equal(110 * grown, button.ScreenRect().H, 3);
        if (line == null) Assert.DoesNotContain(host.LogLines, l => l.Contains("UiScale"));
        else
        {
            Assert.Contains(line, host.LogLines);
            // The bad value has been replaced by 100 in the store. The second load therefore reads
            // a good value, and the complaint stays at a single line.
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
            // Nothing is stored in the new file, so the size starts at 100 and the first step goes
            // to 125.
            Assert.Equal(125, UiScale.Next(host.World));
            Assert.Equal(1.25f, host.World.Ui.Scale);
            // A refused size returns false and leaves the scale alone. The later Next giving 150
            // shows that stepping still counts from 125.
            Assert.False(UiScale.Set(host.World, 175));
            Assert.Equal(1.25f, host.World.Ui.Scale);
            Assert.Contains("UI scale 175 % is not one of 100, 125, 150; keeping 125 %", host.LogLines);
            Assert.Equal(150, UiScale.Next(host.World));
        }
        // The first host and store are disposed by now, so the 150 found here can only have come
        // from the file.
        using (var store = SettingsFile.Open(path, new GameLog()))
        using (var host = new HeadlessHost(GameScenes.Register, store))
        {
            host.LoadScene("Startup");
            Assert.Equal(1.5f, host.World.Ui.Scale);
            // Next wraps round: after 150, the largest size, comes 100.
            Assert.Equal(100, UiScale.Next(host.World));
        }
    }

    public static TheoryData<string, int> Screens()
    {
        // Eleven scenes at two sizes give 22 cases; 100 is left out because it is the size each
        // case starts from.
        var data = new TheoryData<string, int>();
        foreach (var scene in new[] { "MainScene", "selection1", "selectionBurger", "selectionCake", "Menu-vx", "LevelSelection-vx",
                     "Shop-vx", "BuyCoinPack-vx", "GoogleUmpScene", "Game-vx", "Game-vxPizza" })
            foreach (int percent in new[] { 125, 150 }) data.Add(scene, percent);
        return data;
    }

    /// <summary>
    /// A bigger size keeps each screen as designed: every root control that was inside the picture stays inside
    /// and none runs into another it was clear of, so every button can still be pressed; the 3D texts printed on
    /// the front end's pictures keep their size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void A_bigger_size_never_pushes_a_control_off_the_picture_or_onto_another(string scene, int percent)
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.World.ScreenSize = new Vector2(1280, 720);
        host.LoadScene(scene);
        host.Step();
        var before = Roots(host.World);
        var texts = TextHeights(host.World);

        UiScale.Set(host.World, percent);
        var after = Roots(host.World);
        var picture = host.World.Picture;

        // Both snapshots must hold the same controls: a vanished one would make the after[e]
        // lookup below throw, and a new one would go unchecked.
        Assert.True(before.Keys.ToHashSet().SetEquals(after.Keys));
        Assert.True(host.World.Ui.PictureScale >= 1);
        foreach (var (e, was) in before)
        {
            var now = after[e];
            Assert.True(now.W >= was.W - 0.01f, $"{e.Object.Name} shrank");
            if (Inside(picture, was)) Assert.True(Inside(picture, now), $"{e.Object.Name} leaves the picture: {now}");
            // Only pairs that were clear of each other at the start are tested, since some
            // controls overlap by design.
            foreach (var (other, otherWas) in before)
                if (other != e && !Overlap(was, otherWas))
                    Assert.False(Overlap(now, after[other]), $"{e.Object.Name} runs into {other.Object.Name}");
        }
        // The kitchens' own texts are theirs to size.
        if (!scene.StartsWith("Game-")) Assert.Equal(texts, TextHeights(host.World));
    }

    [Fact]
    public void At_the_largest_size_the_main_menu_still_leads_on_by_the_pointer()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.World.ScreenSize = new Vector2(1280, 720);
        // Stored before the scene loads, so the menu opens at 150 rather than being resized
        // afterwards.
        host.World.Store.SetInt(Keys.UiScale, 150);
        host.LoadScene("MainScene");
        host.Step();
        Assert.True(host.World.Ui.PictureScale > 1);

        // The big ad comes first when its picture is there; its close button is in reach too.
        host.Find("BigAdLoader").GetRequired<Plateful.Game.Ads.AdsXMLLoader>().picture = new Texture(2, 2);
        // With a picture in place this press brings up the ad panel first; the next scene is
        // reached only after the panel is closed.
        Press(host, "CareerShopButton");
        Assert.True(host.StepUntil(() => host.Find("BigAdPanel").ActiveSelf, 2));
        Press(host, "BigAdClose");
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneName == "Menu-vx", 5));
    }

    /// <summary>
    /// Taps the middle of the button's drawn rectangle instead of calling its handler, so a button
    /// laid out beyond the 1280 by 720 screen fails here by name.
    /// </summary>
    static void Press(HeadlessHost host, string control)
    {
        var r = host.Find(control).GetRequired<UIButton>().ScreenRect();
        var centre = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        Assert.True(new PixelRect(0, 0, 1280, 720).Contains(centre), $"{control} is out of reach at {r}");
        host.Tap(centre);
    }

    /// <summary>The visible screen controls laid out in the game's picture without a parent control.</summary>
    static Dictionary<UIElement, PixelRect> Roots(World world)
    {
        // Laid out afresh because callers may have just changed the scale without a step, and the
        // draw list would still hold the old rectangles.
        world.Ui.Layout();
        var roots = new Dictionary<UIElement, PixelRect>();
        foreach (var item in world.Ui.DrawList)
            if (item.Element.ParentControl == null && !item.Element.WindowSpace && !item.Element.Fill) roots[item.Element] = item.Rect;
        return roots;
    }

    /// <summary>The drawn heights of the 3D texts.</summary>
    static List<float> TextHeights(World world) =>
        world.BuildDrawList().Items.ToArray().Where(i => i.Text != null).Select(i => i.TextHeight).ToList();

    /// <summary>
    /// One pixel of slack absorbs rounding: with a picture ending at 1280, a control ending at 1281
    /// is inside and one ending at 1282 is not.
    /// </summary>
    static bool Inside(PixelRect outer, PixelRect r) =>
        r.X >= outer.X - 1 && r.Y >= outer.Y - 1 && r.Right <= outer.Right + 1 && r.Bottom <= outer.Bottom + 1;

    /// <summary>
    /// The shared span must exceed one pixel on both axes. Spans 0 to 100 and 90 to 190 share 10;
    /// spans that lie apart give a negative number, so they never count.
    /// </summary>
    static bool Overlap(PixelRect a, PixelRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 1 && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 1;
}
