using System.Numerics;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Level;
using Plateful.Game.Strings;

namespace Plateful.Tests.Strings;

/// <summary>
/// Every scene opened in every language, and in the pseudo-language (each text accented, 40 % longer and in
/// brackets): each text on show must come from the tables, fit its box at a size still easy to read, stay whole
/// inside what clips it and the picture, and keep clear of the other texts. A kitchen is looked at as it opens,
/// under the pause panel and with its end panel up.
/// </summary>
public sealed class FitTests
{
    /// <summary>A text may be drawn this much smaller than designed to fit, and no smaller.</summary>
    const float SmallestShare = 0.55f;
    /// <summary>Pixels of slack for edges that touch by design.</summary>
    const float Slack = 1.5f;

    public static TheoryData<string, string> ScenesAndLanguages()
    {
        var data = new TheoryData<string, string>();
        using var host = new HeadlessHost(GameScenes.Register);
        foreach (var scene in host.World.Scenes.Names.Order(StringComparer.Ordinal))
            foreach (var language in Tr.Codes.Append(Tr.Pseudo))
                data.Add(scene, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndLanguages))]
    public void Every_text_of_every_scene_comes_from_the_tables_fits_its_box_and_is_not_clipped(string scene, string language)
    {
        var problems = new List<string>();
        void Look(string moment, HeadlessHost h)
        {
            problems.AddRange(Problems(h.World, language).Select(p => $"{moment}: {p}"));
            // A text looked up that English's table does not list has no translation anywhere.
            problems.AddRange(h.World.Log.Lines.Where(l => l.StartsWith("Strings: ", StringComparison.Ordinal)).Select(l => $"{moment}: {l}"));
        }
        using (var host = Open(scene, language))
        {
            Look("opened", host);
            // Each dialog the scene keeps hidden until it is asked for (the quit question, the loading panel, an ad's
            // panel), shown on its own.
            var hidden = host.World.Objects.SelectMany(o => o.SelfAndDescendants()).Distinct()
                .Where(o => !o.ActiveSelf && o.Parent?.ActiveInHierarchy != false && o.GetComponent<Plateful.Game.Frontend.DialogMark>() != null).ToList();
            foreach (var dialog in hidden)
            {
                dialog.SetActive(true);
                host.Step(2);
                Look("dialog " + dialog.Name, host);
                dialog.SetActive(false);
            }
        }
        if (Plateful.Game.State.Kitchens.ByGameScene(scene) != null)
        {
            using (var host = Open(scene, language))
            {
                host.PressKey(Key.P);
                host.Step(5);
                Look("paused", host);
            }
            // Played by keys (each station shows its key) and by the pad (its ring, the prompt of what A does, the help line).
            using (var host = Open(scene, language))
            {
                host.PressKey(Key.B);
                host.Step(3);
                Look("keys", host);
                host.PadPress(PadButton.Right);
                host.PadPress(PadButton.Right);
                host.Step(3);
                Assert.True(host.World.FindByName("PadHelp")?.ActiveSelf == true, "the pad's help line is not on show");
                Look("pad", host);
            }
            // With the colour-blind marks the cooking gauge names each phase of an item, up to burnt.
            using (var host = Open(scene, language, marks: true))
            {
                var p = new Plateful.Chef.KitchenPlayer(host);
                var raw = host.FindAllWithTag("ingredient").Select(o => o.GetComponent<Plateful.Game.Kitchen.IngredientsController>()).FirstOrDefault(d => d is { needsProcess: true });
                if (raw != null)
                {
                    p.Take(raw.factoryID);
                    var mark = host.World.FindAnyByName("CookingGaugeMark")!.GetRequired<TextMesh>();
                    var said = new HashSet<string>();
                    for (int i = 0; i < 900 && said.Count < 4; i++)
                    {
                        host.Step();
                        if (mark.Object.ActiveInHierarchy && said.Add(mark.Text)) Look("cooking, " + mark.Text, host);
                    }
                    Assert.True(said.Count == 4, $"the gauge named {said.Count} phases: {string.Join(", ", said)}");
                }
            }
            foreach (bool won in new[] { true, false })
                // A loss on a level won before shows its record beside the stars, the longest thing said there.
                using (var host = Open(scene, language, career: true, more: won ? null : s =>
                       {
                           s.SetString(Plateful.Game.State.Keys.CareerTable, "burger");
                           s.SetInt(Plateful.Game.State.Keys.CareerNumber, 1);
                           s.SetInt(Plateful.Game.State.Keys.BestStars("burger", 1), 2);
                       }))
                {
                    if (won) MainGameController.totalMoneyMade = 1000;
                    host.StepUntil(() => host.World.FindByName("EndPanel")?.ActiveSelf == true, 10);
                    host.Step(30);
                    Look(won ? "won" : "lost", host);
                }
        }
        if (scene is "menu" or "Game-vx")
            using (var host = Open(scene, language))
            {
                // The key help (F1) over it, and the house network's banner and full-window ad, as a catalogue brings them.
                Plateful.Desktop.HelpOverlay.Show(host.World, new Plateful.Desktop.PlayerSettings(host.World, new Desktop.FakeWindow()), () => { });
                host.Step(2);
                Look("key help", host);
                host.World.Remove(host.World.FindByName("HelpOverlay")!);
                var creative = new Plateful.Game.Ads.HouseCreative("Grill Masters", "https://example.com/game", new Texture(4, 4));
                Plateful.Game.Scenes.Ads.HouseAdViews.Driver(host.World, _ => { });
                Plateful.Game.Scenes.Ads.HouseAdViews.Banner(host.World, creative, () => { }, () => { }, visible: true);
                Plateful.Game.Scenes.Ads.HouseAdViews.FullScreen(host.World, creative, () => { }, () => { });
                host.Step(2);
                Look("house ads", host);
            }
        if (scene is "menu")
            using (var host = Open(scene, language))
            {
                var settings = Plateful.Game.Frontend.SettingsScreen.Open(host.World);
                for (int page = 0; page < Plateful.Game.Frontend.SettingsScreen.PageNames.Length; page++)
                {
                    settings.ShowPage(page);
                    host.Step(2);
                    Look($"settings, page {page + 1}", host);
                }
            }
        Assert.True(problems.Count == 0, $"{scene} in {language}:\n" + string.Join("\n", problems.Distinct()));
    }

    static HeadlessHost Open(string scene, string language, bool career = false, bool marks = false, Action<SettingsFile>? more = null)
    {
        var host = new HeadlessHost(GameScenes.Register);
        Tr.Use(language);
        if (marks) host.World.Store.SetInt(Plateful.Game.State.Keys.ColourMarks, 1);
        host.World.ScreenSize = new Vector2(1280, 720);
        if (career) Level.LevelFixture.Career(host.World.Store, goal: 100, time: 2);
        more?.Invoke(host.World.Store);
        host.LoadScene(scene);
        host.Step(10);
        return host;
    }

    /// <summary>Texts made of figures, money and marks alone say the same in every language.</summary>
    static bool Wordless(string text) => !text.Any(char.IsLetter) || System.Text.RegularExpressions.Regex.IsMatch(text, @"^x\d+$");

    /// <summary>Texts that are not the game's words: promoted games' names from the catalogue, and the keys as printed on them.</summary>
    static bool NotOurs(SceneObject o) =>
        o.Name.StartsWith("KeyCap-", StringComparison.Ordinal)
        || (o.Name == "Value" && o.Parent?.Name.StartsWith("SettingLine-Key-", StringComparison.Ordinal) == true)
        || (o.Name == "Name" && Ancestors(o).Any(a => a.Name is "HouseAdBanner" or "HouseAdOverlay" or "MoreGamesPanel"));

    static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent) yield return p;
    }

    static string PathOf(SceneObject o) => string.Join("/", Ancestors(o).Reverse().Select(a => a.Name).Append(o.Name));

    static List<string> Problems(World w, string language)
    {
        var problems = new List<string>();
        var list = w.BuildDrawList();
        // Texts are weighed against each other within what they belong to: a dialog, or the screen beneath it.
        var blocks = new List<(string Name, PixelRect Block, object? Group)>();
        var window = new PixelRect(0, 0, w.ScreenSize.X, w.ScreenSize.Y);
        foreach (var item in list.Controls)
        {
            if (item.Element is not UIText t || string.IsNullOrEmpty(t.Text) || t.Color.A <= 0.05f || item.Visible.W <= 0 || item.Visible.H <= 0) continue;
            var laid = t.Laid();
            string name = PathOf(t.Object);
            Check(problems, name, laid.Text, laid.Size, t.FontSize, language, t.Object);
            var (width, lines) = TextFonts.Measure(laid.Text);
            float bw = width * laid.Size * item.Scale, bh = lines * laid.Size * item.Scale;
            var (ax, ay) = Align(t.Alignment);
            var r = item.Rect;
            var block = new PixelRect(r.X + (r.W - bw) * ax, r.Y + (r.H - bh) * ay, bw, bh);
            // A list that scrolls shows its lines partly at its ends, by design: only what shows is weighed.
            bool scrolled = Ancestors(t.Object).Any(a => a.GetComponent<UIScrollView>() != null);
            if (!Inside(window, block) || (!scrolled && !Inside(item.Clip, block)))
                problems.Add($"\"{laid.Text}\" ({name}) is cut off: drawn at {block}, shown only in {item.Clip.Intersect(window)}");
            blocks.Add((name, scrolled ? block.Intersect(item.Clip) : block, Dialog(t.Object)));
        }
        var cam = list.Camera;
        foreach (var item in list.Items)
        {
            if (item.Text is not { } t || cam == null) continue;
            var text = item.Shown ?? t.Text;
            if (t.Object.GetComponent<TextMeshController>() != null) continue;
            string name = PathOf(t.Object);
            // A text kept to a width by a script is measured against the size it was designed at, not the one it was cut to.
            float designed = t.Object.GetComponent<Plateful.Game.Scenes.Frontend.TextWidthLimit>()?.BaseSize ?? t.Size;
            float asked = designed * (t.FollowsUiScale ? w.Ui.Scale : 1) * t.Object.LossyScale.Y;
            if (t.BoxWidth > 0 || t.BoxHeight > 0) Check(problems, name, text, item.TextHeight, asked, language, t.Object);
            else Check(problems, name, text, 1, 1, language, t.Object);
            var (width, lines) = TextFonts.Measure(text);
            var s = t.Object.LossyScale;
            float h = item.TextHeight, bw = width * h * (s.X / s.Y), bh = lines * h;
            var (ax, ay) = Align(t.Anchor);
            var p = t.Object.Position;
            var a = cam.WorldToScreenPoint(new Vector3(p.X - bw * ax, p.Y + bh * ay, p.Z));
            var b = cam.WorldToScreenPoint(new Vector3(p.X + bw * (1 - ax), p.Y - bh * (1 - ay), p.Z));
            var block = new PixelRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            // A page of the career map waiting beside the view is not on show.
            if (block.Intersect(list.Picture) is { W: <= 0 } or { H: <= 0 }) continue;
            if (!Inside(list.Picture, block)) problems.Add($"\"{text}\" ({name}) runs off the picture: drawn at {block}");
            // A panel's layer covers what lies under it.
            blocks.Add((name, block, t.Layer));
        }
        // A look that saw nothing would pass whatever the scene shows.
        if (blocks.Count == 0) problems.Add("no text on show at all");
        for (int i = 0; i < blocks.Count; i++)
            for (int j = i + 1; j < blocks.Count; j++)
            {
                if (!Equals(blocks[i].Group, blocks[j].Group)) continue;
                var x = blocks[i].Block.Intersect(blocks[j].Block);
                if (x.W > 2 * Slack && x.H > 2 * Slack) problems.Add($"{blocks[i].Name} and {blocks[j].Name} overlap");
            }
        return problems;
    }

    static SceneObject? Dialog(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Plateful.Game.Frontend.DialogMark>() != null || p.GetComponent<Plateful.Game.Scenes.Ads.FullScreenAdOverlay>() != null) return p;
        return null;
    }

    static void Check(List<string> problems, string name, string text, float drawn, float asked, string language, SceneObject o)
    {
        if (language == Tr.Pseudo && !Wordless(text) && !NotOurs(o) && !text.Contains('['))
            problems.Add($"\"{text}\" ({name}) does not come from the tables");
        if (asked > 0 && drawn < asked * SmallestShare)
            problems.Add($"\"{text}\" ({name}) is shrunk to {drawn / asked:P0} of its size to fit");
    }

    static bool Inside(PixelRect outer, PixelRect r) =>
        r.X >= outer.X - Slack && r.Y >= outer.Y - Slack && r.Right <= outer.Right + Slack && r.Bottom <= outer.Bottom + Slack;

    static (float, float) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 0), TextAnchor.UpperCenter => (0.5f, 0), TextAnchor.UpperRight => (1, 0),
        TextAnchor.MiddleLeft => (0, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 1), TextAnchor.LowerCenter => (0.5f, 1), TextAnchor.LowerRight => (1, 1),
        _ => (0.5f, 0.5f),
    };
}
