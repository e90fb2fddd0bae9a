using System.Numerics;
using Plateful.Engine;

namespace Plateful.Tests.Engine;

/// <summary>The player's UI scale applied as far as each screen has room for it.</summary>
public class UIFitTests
{
    /// <summary>A control as the screens make them: anchor, offset and pivot in the reference picture.</summary>
    public sealed record Box(string Name, float AnchorX, float AnchorY, float X, float Y, float W, float H, bool Window = false, bool Fill = false,
        string? Parent = null);

    static readonly Box Centre = new("Centre", 0.5f, 0.5f, 0, 0, 200, 100);

    public static TheoryData<string, Box[], float, float> Cases => new()
    {
        // wanted, what the picture's controls get
        { "room to grow", new[] { Centre }, 1.5f, 1.5f },
        { "a smaller size is not limited", new[] { Centre, new Box("Low", 0.5f, 0.5f, 0, 300, 100, 40) }, 0.75f, 0.75f },
        // bottom edge at 360 + 320 s meets 720 at s = 1.125
        { "stops at the picture's edge", new[] { Centre, new Box("Low", 0.5f, 0.5f, 0, 300, 100, 40) }, 1.5f, (360.5f) / 320 },
        // pinned to the right edge: its left edge 1280 - 500 s meets the centre's right edge 640 + 100 s at s = 16/15
        { "stops where two controls meet", new[] { Centre, new Box("Right", 1, 0.5f, -450, 0, 100, 100) }, 1.5f, 640.5f / 600 },
        { "a label over its board by design does not limit", new[] { Centre, new Box("Label", 0.5f, 0, 0, 360, 150, 60) }, 1.5f, 1.5f },
        { "controls on one anchor grow together", new[] { Centre, new Box("Below", 0.5f, 0.5f, 0, 100, 200, 90) }, 1.5f, 1.5f },
        { "a backdrop and a window control do not limit",
            new[] { Centre, new Box("Backdrop", 0.5f, 0.5f, 0, 0, 0, 0, Fill: true), new Box("Banner", 0, 0, 640, 30, 1280, 60, Window: true) }, 1.5f, 1.5f },
        // content of a backdrop counts as the picture's own: the low one stops the growth again
        { "the content of a backdrop", new[] { new Box("Backdrop", 0.5f, 0.5f, 0, 0, 0, 0, Fill: true), new Box("Low", 0.5f, 0.5f, 0, 300, 100, 40, Parent: "Backdrop") },
            1.5f, 360.5f / 320 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_picture_s_controls_grow_as_far_as_they_stay_inside_and_clear_of_each_other(string what, Box[] specs, float wanted, float expected)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.ScreenSize = new Vector2(1280, 720);
        Build(w, specs);
        w.Ui.Scale = wanted;

        Assert.True(Math.Abs(expected - w.Ui.PictureScale) < 1e-3, $"{what}: {w.Ui.PictureScale}");
        var centre = w.FindByName(specs[0].Name)!.GetComponent<UIImage>()!;
        if (!specs[0].Fill) Assert.Equal(specs[0].W * expected, centre.ScreenRect().W, 2);
    }

    [Fact]
    public void A_window_dialog_fits_its_content_to_the_window_and_the_rest_follow_the_full_scale()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.ScreenSize = new Vector2(1280, 720);
        Build(w, new[]
        {
            Centre,
            new Box("Dialog", 0.5f, 0.5f, 0, 0, 0, 0, Window: true, Fill: true),
            new Box("Board", 0.5f, 0.5f, 0, 0, 860, 500, Parent: "Dialog"),
            new Box("Close", 0.5f, 0.5f, 430, -250, 80, 80, Parent: "Dialog"),
            new Box("Card", 0.5f, 0.5f, 0, 0, 700, 300, Window: true),
        });
        w.Ui.Scale = 1.5f;
        var window = new PixelRect(0, 0, 1280, 720);

        // The close button's top edge, 360 - 290 s, is the first to reach the window's edge.
        var close = Rect(w, "Close");
        Assert.Equal(80 * 360.5f / 290, close.W, 2);
        Assert.True(close.Y >= -1 && window.Contains(close.Center), $"{close}");
        Assert.Equal(860 * 360.5f / 290, Rect(w, "Board").W, 2);
        Assert.Equal(700 * 1.5f, Rect(w, "Card").W, 2);
        Assert.Equal(200 * 1.5f, Rect(w, "Centre").W, 2);

        // Shown again after a pause, it is laid out as before, and the drawn layout and the pointer's agree.
        var dialog = w.FindByName("Dialog")!;
        dialog.SetActive(false);
        w.Ui.Layout();
        dialog.SetActive(true);
        w.Ui.Layout();
        var drawn = w.Ui.DrawList.ToArray().Single(i => i.Element.Object.Name == "Close");
        Assert.Equal(close, drawn.Rect);
    }

    static PixelRect Rect(World w, string name) => w.FindByName(name)!.GetComponent<UIImage>()!.ScreenRect();

    static void Build(World w, Box[] specs)
    {
        foreach (var s in specs)
        {
            var parent = s.Parent == null ? null : w.FindByName(s.Parent);
            w.Create(s.Name, parent).AddComponent<UIImage>(i =>
            {
                i.Anchor = new Vector2(s.AnchorX, s.AnchorY);
                i.Offset = new Vector2(s.X, s.Y);
                i.Size = new Vector2(s.W, s.H);
                i.WindowSpace = s.Window;
                i.Fill = s.Fill;
            });
        }
    }
}
