/*
 * Checks kitchen layouts by geometry: it plays a scene headlessly and compares rectangles on the
 * picture plane instead of pixels. For the covering test, Stations and Labels turn the live world
 * into named boxes, and Look compares them at chosen moments, adding to a shared problem list that
 * is asserted once at the end. The tray name test reads the draw list instead, since it needs
 * sizes as drawn at each UI scale. The panel tests compare quads and positions of the end and
 * pause boards with those of their buttons. Game state is partly static, so each test opens its
 * own kitchen and disposes it.
 */
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes.Frontend;
using Plateful.Game.State;

namespace Plateful.Tests.Looks;

/// <summary>No picture covers a label or another station, whatever lies on the plate or floats up from the bin.</summary>
public class LayoutTests
{
    /// <summary>
    /// MemberData looks the name up in this class, so the list is passed on here; LegibilityTests
    /// takes its kitchens from this property too.
    /// </summary>
    public static TheoryData<string> Kitchens => CounterTests.Kitchens;

    /// <summary>The room itself, the top bar and the wall's decorations: behind or above the stations.</summary>
    static readonly HashSet<string> Backdrop = new(StringComparer.Ordinal)
    {
        "Wall", "Window", "Window2", "Worktop", "Counter", "CounterTop", "HudBar", "CoinIcon", "TimeText", "MoneyText-HUD",
        "GoalLabel", "GoalText", "ChefBadge", "Upgrade1", "Upgrade2", "Upgrade3", "PauseBtn", "PausePanel", "EndPanel",
        "TutorialHand", "TutorialGuide", "Main Camera", "GameController", "PauseManager", "LevelLabel", "LevelNumber",
    };

    /// <summary>Each station (a tray, the processor, the plate, ...) with the painted boxes of the pictures it shows now.</summary>
    static List<(string Station, string Picture, Box Box)> Stations(World w) =>
        w.Objects.Where(o => o.Parent == null && !o.IsRemoved && o.ActiveInHierarchy && !Backdrop.Contains(o.Name) && !o.CompareTag("customer")
                && o.GetComponent<TextMeshController>() == null)
            .SelectMany(root => root.SelfAndDescendants()
                .Where(o => o.ActiveInHierarchy && !o.Name.EndsWith("Glow", StringComparison.Ordinal))
                .Select(o => o.GetComponent<Renderer>())
                .OfType<Renderer>()
                // Whatever the finger carries is over everything for a moment; it is no station.
                .Where(r => r.Enabled && r.Layer == 0 && r.Material.Color.A > 0)
                .Select(r => (root.Name, r.Object.Name, Seen.Painted(r))))
            .ToList();

    static List<(string Name, Box Box)> Labels(World w) =>
        w.Objects.Where(o => o.Parent == null && !o.IsRemoved && !Backdrop.Contains(o.Name))
            .SelectMany(o => o.SelfAndDescendants())
            .Where(o => o.ActiveInHierarchy && (o.Name.EndsWith("Label", StringComparison.Ordinal) || o.Name == "KitchenTitle"))
            .Select(o => o.GetComponent<TextMesh>())
            .OfType<TextMesh>()
            .Select(t => (t.Text, Seen.Ink(t)))
            .ToList();

    /// <summary>
    /// Adds to the list instead of asserting, so one run reports clashes from several moments.
    /// Boxes that only touch at an edge do not overlap.
    /// </summary>
    static void Look(World w, string moment, List<string> problems)
    {
        var stations = Stations(w);
        foreach (var (label, box) in Labels(w))
            foreach (var s in stations.Where(s => s.Box.Overlaps(box)))
                problems.Add($"{moment}: {s.Picture} {s.Box} covers the label \"{label}\" {box}");
        // Starting j after i takes each pair once. Pictures are told apart by their root's name,
        // so the parts of one station may lie over each other.
        for (int i = 0; i < stations.Count; i++)
            for (int j = i + 1; j < stations.Count; j++)
                if (stations[i].Station != stations[j].Station && stations[i].Box.Overlaps(stations[j].Box))
                    problems.Add($"{moment}: {stations[i].Picture} {stations[i].Box} and {stations[j].Picture} {stations[j].Box} overlap");
    }

    [Theory, MemberData(nameof(Kitchens))]
    public void No_picture_covers_a_label_or_another_station(string scene)
    {
        using var chef = BusyKitchen.Open(scene);
        var problems = new List<string>();
        var busy = BusyKitchen.Stage(chef);
        // Measured while the pointer still holds an ingredient; Stations leaves that one out by
        // its layer.
        Look(chef.World, "busy", problems);
        // Let the held ingredient go onto the plate and clear up: the plate into the bin, the item left cooking
        // burnt and thrown away.
        chef.Host.PointerUp();
        chef.Host.StepSeconds(0.3f);
        chef.Drag(chef.Plate, chef.Bin);
        if (busy.Cooking != null)
        {
            // The item must be burnt before it is dragged off, and a kitchen that left nothing
            // cooking skips this step.
            chef.Host.StepUntil(() => chef.Grill.isOverburned, 10);
            chef.Drag(busy.Cooking, chef.Bin);
        }

        // Every product of the kitchen on the plate, then thrown away: the money lost floats up from the bin.
        var data = Plateful.Game.Scenes.KitchenScenes.Loaded[scene];
        foreach (var product in data.Products)
        {
            // The last drag to the bin has to settle first: nothing in hand and the plate ready
            // again, or the next ingredients would meet a busy plate.
            chef.Host.StepUntil(() => !IngredientsController.itemIsInHand && PlateController.canDeliverOrder, 2);
            foreach (var id in product.Ingredients) chef.AddIngredient(id);
            Look(chef.World, product.Name + " on the plate", problems);
            chef.Drag(chef.Plate, chef.Bin);
            var lost = chef.World.Objects.Last(o => o.GetComponent<TextMeshController>() != null).GetRequired<TextMesh>();
            // The labels are read once, while the floating text's box is measured anew on every
            // frame of its rise until it is removed.
            var labels = Labels(chef.World);
            while (!lost.Object.IsRemoved)
            {
                foreach (var (label, box) in labels.Where(l => l.Box.Overlaps(Seen.Ink(lost))))
                    problems.Add($"\"{lost.Text}\" floating up from the bin {Seen.Ink(lost)} covers the label \"{label}\" {box}");
                chef.Host.Step();
            }
        }
        // A rising text can report the same label on many frames with slightly different boxes, so
        // Distinct alone would not keep the message short; Take caps it at 40 lines.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(40)));
    }

    /// <summary>The trays' names as drawn: text, centre, width and height (world units), by the game's font widths.</summary>
    static List<(string Text, float X, float Y, float W, float H)> TrayLabels(World w) =>
        w.BuildDrawList().Items.ToArray()
            .Where(i => i.Text?.Object.Parent is { } tray && tray.CompareTag("ingredient"))
            .Select(i => (i.Text!.Text, i.Matrix.M41, i.Matrix.M42, TextFit.Measure(i.Text.Text) * i.TextHeight, i.TextHeight))
            .ToList();

    [Theory, MemberData(nameof(Kitchens))]
    public void The_tray_names_grow_with_the_ui_size_and_keep_clear_of_each_other(string scene)
    {
        using var chef = BusyKitchen.Open(scene);
        // The baseline must be read before UiScale.Set changes anything. Later lists are matched
        // to it by index, so the trays have to keep their order in the draw list.
        var designed = TrayLabels(chef.World);
        Assert.NotEmpty(designed);
        foreach (int percent in UiScale.Percents)
        {
            UiScale.Set(chef.World, percent);
            chef.Host.Step();
            var labels = TrayLabels(chef.World);
            for (int i = 0; i < labels.Count; i++)
            {
                Assert.True(labels[i].H >= designed[i].H - 1e-4f, $"{percent} %: \"{labels[i].Text}\" is smaller than designed");
                foreach (var other in labels.Where(o => MathF.Abs(o.Y - labels[i].Y) < 0.01f && o.X > labels[i].X))
                {
                    // X is a centre, so half of each width comes off. Centres 1.0 and 2.0 with
                    // widths 0.8 and 0.7 leave 1.65 - 1.4 = 0.25, which passes; a negative gap
                    // would mean overlap.
                    float gap = other.X - other.W / 2 - (labels[i].X + labels[i].W / 2);
                    Assert.True(gap >= 0.15f, $"{percent} %: \"{labels[i].Text}\" and \"{other.Text}\" are {gap:0.00} apart");
                }
            }
            // Short names keep growing with the size.
            if (percent > 100) Assert.Contains(labels, l => l.H > designed[0].H * 1.2f);
        }
    }

    /// <summary>A flat picture's quad on the picture plane.</summary>
    static Box Quad(SceneObject o)
    {
        // Uses only scale and position, so it suits unrotated pictures, and it keeps transparent
        // margins that Seen.Painted would cut away.
        var r = o.GetRequired<Renderer>();
        var size = r.Mesh.Size * o.LossyScale;
        var c = o.Position + r.Mesh.Center;
        return new Box(c.X - size.X / 2, c.Y - size.Y / 2, c.X + size.X / 2, c.Y + size.Y / 2);
    }

    [Theory]
    [InlineData("EndBoard", "End-Restart", "End-Menu", "End-Next")]
    [InlineData("PauseBoard", "Btn-Resume", "Btn-Settings", "Btn-Restart", "Btn-Menu")]
    public void The_panels_buttons_stand_inside_their_boards_frame(string board, params string[] buttons)
    {
        using var chef = BusyKitchen.Open("Game-vx");
        // The frame scales with the board: one 5.12 wide loses 0.28 at each side. Multiplying by
        // the width before dividing keeps the sum in floats; 28 / 512 alone would be integer zero.
        var b = Quad(chef.Host.Find(board));
        // The board's picture paints its frame 28 of 512 by 384 pixels deep.
        var inner = new Box(b.X0 + b.W * 28 / 512, b.Y0 + b.H * 28 / 384, b.X1 - b.W * 28 / 512, b.Y1 - b.H * 28 / 384);
        var quads = buttons.Select(n => (n, Quad(chef.Host.Find(n)))).ToList();
        foreach (var (name, q) in quads)
            Assert.True(q.X0 >= inner.X0 && q.X1 <= inner.X1 && q.Y0 >= inner.Y0 && q.Y1 <= inner.Y1, $"{name} {q} leaves {board}'s inside {inner}");
        foreach (var (name, q) in quads)
            Assert.DoesNotContain(quads, o => o.n != name && o.Item2.Overlaps(q));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_panels_buttons_stand_centred_on_its_board_after_a_win_and_a_loss(bool win)
    {
        using var chef = new KitchenPlayer("Game-vx", s => Level.LevelFixture.Career(s, goal: 100, time: 2));
        chef.Host.Step();
        // Lifts the takings above the goal of 100 before the level's time of 2 runs out; without
        // it the level ends as a loss.
        if (win) MainGameController.totalMoneyMade = 1000;
        Assert.True(chef.Host.StepUntil(() => chef.Host.Find("EndPanel").ActiveSelf, 5));
        chef.Host.Step();
        var shown = new[] { "End-Restart", "End-Menu", "End-Next" }.Select(chef.Host.Find).Where(o => o.ActiveInHierarchy).ToList();
        Assert.Equal(win ? 3 : 2, shown.Count);
        // Only visible buttons count, so the row must close up when one is hidden. Buttons at -1,
        // 0 and 1 average 0, but the first two left in place would average -0.5 and miss the
        // board's centre.
        float middle = shown.Average(o => o.Position.X);
        Assert.Equal(chef.Host.Find("EndBoard").Position.X, middle, 3);
    }
}
