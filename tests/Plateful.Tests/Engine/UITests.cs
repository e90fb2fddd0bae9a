/*
 * Checks UI layout, drawing order, hit testing and scrolling on a headless host, without a window.
 * The layout tests build nested controls and compare ScreenRect with the rectangle in the draw
 * list, so that what is drawn and what a pointer meets cannot drift apart. The scroll tests share
 * a rig around the probe's clip scene: they send pointer input through the host, then read the
 * scroll offset, the bar's value and the recorded row clicks.
 */
using System.Numerics;
using Plateful.Engine;
using Plateful.WindowProbe;

namespace Plateful.Tests.Engine;

public class UILayoutTests
{
    /// <summary>A panel in the top right corner; a child in the panel's bottom left corner; in the child a label
    /// that fills it and a dot in its middle.</summary>
    static (UIImage panel, UIImage child, UIText label, UIImage dot) Nest(World w)
    {
        // At 1280 x 720 the anchor is (1280,0) and the offset moves it to (1260,20). The pivot
        // puts the panel's top right corner there, so its left edge is 1260 - 400 = 860.
        var panel = w.Create("Panel").AddComponent<UIImage>(u =>
        {
            u.Anchor = new Vector2(1, 0); u.Pivot = new Vector2(1, 0); u.Offset = new Vector2(-20, 20); u.Size = new Vector2(400, 300);
        });
        // The anchor is the panel's bottom left, (860,320), and the offset gives (870,310). The
        // pivot is the child's own bottom left, so its top is 310 - 50 = 260.
        var child = w.Create("Child", panel.Object).AddComponent<UIImage>(u =>
        {
            u.Anchor = new Vector2(0, 1); u.Pivot = new Vector2(0, 1); u.Offset = new Vector2(10, -10); u.Size = new Vector2(100, 50);
        });
        var label = w.Create("Label", child.Object).AddComponent<UIText>(u => u.Fill = true);
        // Only the size is set, so the expected place rests on the default anchor and pivot being
        // the middle: the child's centre (920,285) less half of 20 gives (910,275).
        var dot = w.Create("Dot", child.Object).AddComponent<UIImage>(u => u.Size = new Vector2(20, 20));
        return (panel, child, label, dot);
    }

    [Theory]
    [InlineData(1280, 720, "Panel", 860, 20, 400, 300)]
    [InlineData(1280, 720, "Child", 870, 260, 100, 50)]
    [InlineData(1280, 720, "Label", 870, 260, 100, 50)]
    [InlineData(1280, 720, "Dot", 910, 275, 20, 20)]
    [InlineData(640, 360, "Panel", 430, 10, 200, 150)]
    [InlineData(640, 360, "Child", 435, 130, 50, 25)]
    [InlineData(640, 360, "Dot", 455, 137.5f, 10, 10)]
    public void A_control_is_laid_out_in_its_parents_rectangle(int width, int height, string name, float x, float y, float w, float h)
    {
        using var host = Fixture.Host(w => Nest(w));
        // The size is set after the controls exist, so the layout has to follow it. At 640 x 360
        // lengths halve, offsets included: the panel's right margin of 20 becomes 10.
        host.World.ScreenSize = new Vector2(width, height);
        Assert.Equal(new PixelRect(x, y, w, h), host.Find(name).GetRequired<UIElement>().ScreenRect());
        host.World.Ui.Layout();
        var drawn = host.World.Ui.DrawList.ToArray().Single(i => i.Element.Object.Name == name);
        Assert.Equal(new PixelRect(x, y, w, h), drawn.Rect);
    }

    [Fact]
    public void Controls_draw_parents_first_then_children_and_a_new_parent_moves_a_control_with_it()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var a = w.Create("A").AddComponent<UIButton>(u => { u.Anchor = Vector2.Zero; u.Pivot = Vector2.Zero; u.Size = new Vector2(200, 200); });
        var b = w.Create("B").AddComponent<UIButton>(u => { u.Anchor = Vector2.Zero; u.Pivot = Vector2.Zero; u.Offset = new Vector2(100, 100); u.Size = new Vector2(200, 200); });
        // Made after B but inside A: drawn with A, under B.
        var c = w.Create("C", a.Object).AddComponent<UIButton>(u => { u.Anchor = new Vector2(1, 1); u.Pivot = new Vector2(1, 1); u.Size = new Vector2(50, 50); });
        w.Ui.Layout();
        Assert.Equal(new[] { "A", "C", "B" }, w.Ui.DrawList.ToArray().Select(i => i.Element.Object.Name));
        // The point lies in all three controls: A covers 0..200, C 150..200 and B 100..300. B wins
        // because it is drawn last.
        Assert.Same(b, w.Ui.HitTest(new Vector2(175, 175)));

        // Without keeping its world placement, C holds on to its anchor and offset and applies
        // them to B: B's bottom right is (300,300), so C starts at 300 - 50 = 250.
        c.Object.SetParent(b.Object, false);
        Assert.Same(b, c.ParentControl);
        Assert.Equal(new PixelRect(250, 250, 50, 50), c.ScreenRect());
        Assert.Same(c, w.Ui.HitTest(new Vector2(275, 275)));
        Assert.Equal(new[] { "A", "B", "C" }, w.Ui.DrawList.ToArray().Select(i => i.Element.Object.Name));

        c.Object.SetActive(false);
        Assert.Same(b, w.Ui.HitTest(new Vector2(275, 275)));
    }
}

/// <summary>The probe's scroll view: a 400 x 300 view in the middle of the screen at (440, 210), rows 480 wide
/// every 130 pixels from 20, scrolled 50, so row 0 shows 0..90 of the view and row 2 280..300.</summary>
public class UIScrollViewTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = Fixture.Host(ProbeScenes.UiClip);
        public readonly List<string> Clicks = new();
        /// <summary>
        /// The view and the bar are looked up by name at each use, and a missing one fails right
        /// there.
        /// </summary>
        public UIScrollView View => Host.Find("List").GetRequired<UIScrollView>();
        public UIScrollbar Bar => Host.Find("Bar").GetRequired<UIScrollbar>();

        public Rig()
        {
            // Gives each row button a handler that records its own name, so a test can tell which
            // row was clicked and in what order.
            foreach (var o in Host.World.Objects)
                if (o.Name.StartsWith("Row", StringComparison.Ordinal) && o.GetComponent<UIButton>() is { } b)
                    b.OnClick = () => Clicks.Add(o.Name);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(640, 250, "Row0")]   // the visible part of the row cut at the top
    [InlineData(640, 205, null)]     // the same row above the view
    [InlineData(445, 250, "Row0")]
    [InlineData(435, 250, null)]     // the row sticks out of the view's side
    [InlineData(640, 370, "Row1")]
    [InlineData(640, 505, "Row2")]   // the row cut at the bottom
    [InlineData(640, 530, null)]     // below the view, where row 2 goes on and row 3 lies
    [InlineData(640, 650, null)]
    public void A_press_reaches_a_row_only_where_the_view_shows_it(float x, float y, string? row)
    {
        using var rig = new Rig();
        // A hit on something other than a button, such as the view itself, counts as no row. The
        // tap that follows checks that a real press agrees with the bare hit test.
        Assert.Equal(row, rig.Host.World.Ui.HitTest(new Vector2(x, y)) is UIButton b ? b.Object.Name : null);
        rig.Host.Tap(new Vector2(x, y));
        Assert.Equal(row == null ? Array.Empty<string>() : new[] { row }, rig.Clicks);
    }

    [Fact]
    public void Dragging_scrolls_the_content_instead_of_clicking_and_a_small_slip_still_clicks()
    {
        using var rig = new Rig();
        // Dragging up by 400 - 270 = 130 pixels adds 130 to the starting scroll of 50, giving 180.
        // The bar shows that as a share of the largest scroll, 500.
        rig.Host.Drag(new Vector2(640, 400), new Vector2(640, 270));
        Assert.Equal(new Vector2(0, 180), rig.View.Scroll);
        Assert.Empty(rig.Clicks);
        Assert.Equal(180f / 500, rig.Bar.Value, 4);
        // Row 2 (content 280..400) now fills 100..220 of the view.
        rig.Host.Drag(new Vector2(640, 400), new Vector2(644, 404));
        Assert.Equal(new[] { "Row2" }, rig.Clicks);

        // The drag goes far beyond the content's end, so the scroll stops at 500. A tap at y = 480
        // then meets content 480 - 210 + 500 = 770, inside row 5, which covers 670..790.
        rig.Host.Drag(new Vector2(640, 300), new Vector2(640, -2000));
        Assert.Equal(new Vector2(0, 500), rig.View.Scroll);
        Assert.Equal(1f, rig.Bar.Value);
        rig.Host.Tap(new Vector2(640, 480));
        Assert.Equal("Row5", rig.Clicks[^1]);
    }

    [Fact]
    public void The_scrollbar_and_the_wheel_move_the_content()
    {
        using var rig = new Rig();
        var bar = rig.Bar.ScreenRect();
        // Takes the bar near its top and lets go 40 pixels below its end, so the value has to stop
        // at the maximum, and no row may be clicked on the way.
        rig.Host.Drag(new Vector2(bar.Center.X, bar.Y + 10), new Vector2(bar.Center.X, bar.Bottom + 40));
        Assert.Equal(new Vector2(0, 500), rig.View.Scroll);
        Assert.Empty(rig.Clicks);

        // The pointer is put over the view before the wheel turns. Positive steps move back
        // towards the start, hence the subtraction from 500.
        rig.Host.SetPointer(new Vector2(640, 300));
        rig.Host.Wheel(2);
        Assert.Equal(500 - 2 * rig.View.WheelStep, rig.View.Scroll.Y);
        Assert.Equal(rig.View.NormalizedPosition.Y, rig.Bar.Value, 4);

        // Setting the position from code has to move the bar as well. With no scroll, row 0 is at
        // its content place: 210 + 20 = 230.
        rig.View.NormalizedPosition = Vector2.Zero;
        Assert.Equal(0, rig.Bar.Value);
        Assert.Equal(new PixelRect(400, 230, 480, 120), rig.Host.Find("Row0").GetRequired<UIImage>().ScreenRect());
    }

    [Fact]
    public void Content_that_fits_does_not_scroll_and_leaves_presses_to_its_buttons()
    {
        using var rig = new Rig();
        // Content of 200 in a view of 300 leaves nothing to scroll, so the offset of 50 has to
        // fall back to zero at once.
        rig.View.ContentSize = new Vector2(400, 200);
        Assert.Equal(Vector2.Zero, rig.View.MaxScroll);
        Assert.Equal(Vector2.Zero, rig.View.Scroll);
        // Row 0 now covers 230..350, so this drag of 80 pixels starts and ends on it. With nothing
        // to scroll, it counts as a click, though a drag of that kind would otherwise scroll.
        rig.Host.Drag(new Vector2(640, 250), new Vector2(640, 330));
        Assert.Equal(new[] { "Row0" }, rig.Clicks);
        Assert.Equal(Vector2.Zero, rig.View.Scroll);
    }
}
