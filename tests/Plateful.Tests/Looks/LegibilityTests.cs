using System.Globalization;
using System.Numerics;
using Plateful.Chef;
using Plateful.Desktop;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Frontend;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes;
using Plateful.Tests.Desktop;
using Plateful.Tests.Frontend;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Looks;

/// <summary>
/// Every text every scene draws, measured as the window shows it at 1280 x 800 and 1280 x 720: the height of its
/// capital letters in pixels, after any shrinking to fit its width. Nothing under 9 px anywhere, and nothing under
/// 12 px of what a player reads while a level runs (everything in a kitchen but its panels and dialogs).
/// </summary>
public sealed class LegibilityTests
{
    /// <summary>The bundled font's capital height over the line height its size gives (raylib sizes a font by its
    /// ascent and descent): 1493 of 2384 font units.</summary>
    public const float CapShare = 1493f / 2384f;
    public const float Least = 9, LeastInPlay = 12;

    public static readonly Vector2[] Windows = { new(1280, 800), new(1280, 720) };

    public readonly record struct Drawn(string Where, string Name, string Text, float Cap, bool InPlay)
    {
        public float Needed => InPlay ? LeastInPlay : Least;
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{Where}: {Name} \"{Text}\" {Cap:0.0} px (needs {Needed})");
    }

    /// <summary>The texts drawn now that the window shows: 3D texts through the camera, screen controls by their size.</summary>
    public static List<Drawn> Texts(World w, string where, bool kitchen)
    {
        var found = new List<Drawn>();
        var list = w.BuildDrawList();
        var window = list.Window;
        if (list.Camera is { } cam)
            foreach (var item in list.Items)
            {
                if (item.Text is not { } t) continue;
                var at = item.Matrix.Translation;
                var p = cam.WorldToScreenPoint(at);
                if (!list.Picture.Contains(new Vector2(p.X, p.Y))) continue;
                var top = cam.WorldToScreenPoint(at + list.CameraUp * item.TextHeight);
                float line = MathF.Abs(top.Y - p.Y);
                found.Add(new Drawn(where, t.Object.Name, t.Text, line * CapShare, kitchen && item.Layer < 3));
            }
        foreach (var c in list.Controls)
        {
            if (c.Element is not UIText { Text.Length: > 0 } t || t.Color.A <= 0) continue;
            var v = c.Visible;
            if (v.IsEmpty || !window.Contains(v.Center)) continue;
            // As drawn: fitted into its box, smaller or over more lines.
            found.Add(new Drawn(where, t.Object.Name, t.Text, t.Laid().Size * c.Scale * CapShare, kitchen && !t.InWindowSpace));
        }
        return found;
    }

    /// <summary>Measures the world as it is at each window size (a frame run at each, for what fits itself to it).</summary>
    public static IEnumerable<Drawn> AtEverySize(HeadlessHost host, string where, bool kitchen)
    {
        var before = host.World.ScreenSize;
        var all = new List<Drawn>();
        foreach (var size in Windows)
        {
            host.World.ScreenSize = size;
            host.Step();
            all.AddRange(Texts(host.World, $"{where} at {size.X}x{size.Y}", kitchen));
        }
        host.World.ScreenSize = before;
        return all;
    }

    static void Check(IEnumerable<Drawn> texts)
    {
        var small = texts.Where(t => t.Cap < t.Needed - 0.05f).Distinct().ToList();
        Assert.True(small.Count == 0, "too small to read:\n" + string.Join("\n", small));
    }

    public static TheoryData<string> FrontScenes()
    {
        var data = new TheoryData<string>();
        using var s = new Screens();
        foreach (var name in s.World.Scenes.Names.Order(StringComparer.Ordinal))
            if (Plateful.Game.State.Kitchens.ByGameScene(name) == null) data.Add(name);
        return data;
    }

    [Theory, MemberData(nameof(FrontScenes))]
    public void Every_text_of_a_menu_screen_reads_at_both_window_sizes(string scene)
    {
        using var s = new Screens(scene, st => st.SetInt("PlayerMoney", 123456));
        s.Host.StepSeconds(2.5f);
        var texts = AtEverySize(s.Host, scene, kitchen: false).ToList();
        Assert.NotEmpty(texts);
        Check(texts);
    }

    public static TheoryData<string> KitchenScenes => LayoutTests.Kitchens;

    [Theory, MemberData(nameof(KitchenScenes))]
    public void Every_text_of_a_kitchen_reads_in_play_on_its_panels_and_under_its_dialogs(string scene)
    {
        var texts = new List<Drawn>();
        using (var chef = BusyKitchen.Open(scene))
        {
            BusyKitchen.Stage(chef);
            texts.AddRange(AtEverySize(chef.Host, scene + " busy", kitchen: true));
            // Played by keys and by pad: the caps, the cursor's prompt and the pad's help.
            chef.Host.PointerUp();
            chef.Host.PressKey(Plateful.Game.Kitchen.KeyboardPlay.Drinks[0]);
            texts.AddRange(AtEverySize(chef.Host, scene + " by keys", kitchen: true));
            chef.Host.PadPress(PadButton.Right);
            texts.AddRange(AtEverySize(chef.Host, scene + " by pad", kitchen: true));
        }
        using (var p = new KitchenPlayer(scene, s => Level.LevelFixture.Career(s, goal: 0, time: 90)))
        {
            p.Host.StepSeconds(2.5f);
            texts.AddRange(AtEverySize(p.Host, scene + " won", kitchen: true));
        }
        using (var p = new KitchenPlayer(scene, s => Level.LevelFixture.Career(s, goal: 5000, time: 3)))
        {
            p.Host.StepSeconds(6f);
            texts.AddRange(AtEverySize(p.Host, scene + " lost", kitchen: true));
        }
        Assert.Contains(texts, t => t.Name.EndsWith("Label", StringComparison.Ordinal));
        Check(texts);
    }

    /// <summary>The dialogs: the settings screen's three pages, the quit question, the pause panel, the key help.</summary>
    [Fact]
    public void Every_text_of_the_dialogs_reads_at_both_window_sizes()
    {
        using var dir = new TempDir();
        using var run = new DesktopRun(dir.File("settings.db"));
        var host = run.Host;
        var texts = new List<Drawn>();
        host.LoadScene("MainScene");
        host.Step(3);
        var screen = SettingsScreen.Open(run.World);
        for (int page = 0; page < SettingsScreen.PageNames.Length; page++)
        {
            screen.ShowPage(page);
            texts.AddRange(AtEverySize(host, "settings " + SettingsScreen.PageNames[page], kitchen: false));
        }
        screen.Close();
        host.PressKey(Key.Escape);
        texts.AddRange(AtEverySize(host, "quit question", kitchen: false));
        host.LoadScene("Game-vx");
        host.Step(3);
        host.PressKey(Key.P);
        texts.AddRange(AtEverySize(host, "pause panel", kitchen: true).Select(t => t with { InPlay = false }));
        host.PressKey(Key.F1);
        texts.AddRange(AtEverySize(host, "key help", kitchen: false));
        Assert.Contains(texts, t => t.Name == "HelpTitle");
        Check(texts);
    }
}
