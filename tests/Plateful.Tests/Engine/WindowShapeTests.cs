using System.Numerics;
using Plateful.Chef;
using Plateful.Engine;
using Plateful.Game.Level;
using Plateful.WindowProbe;

namespace Plateful.Tests.Engine;

/// <summary>The whole picture in any window (16:9, or as tall as 16:10 where the window is): where it goes, and that
/// the pointer, ray casts and screen points all agree with it.</summary>
public class WindowShapeTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 0, 1920, 1080)]
    [InlineData(1280, 800, 0, 0, 0, 1280, 800)]               // 16:10 fills the window
    [InlineData(1280, 760, 0, 0, 0, 1280, 760)]               // and so does any shape between
    [InlineData(1280, 900, 0, 0, 50, 1280, 800)]              // taller: 16:10, letterboxed
    [InlineData(700, 720, 0, 0, 141.25f, 700, 437.5f)]        // letterbox
    [InlineData(1280, 500, 0, 195.5556f, 0, 888.8889f, 500)]  // pillarbox
    [InlineData(1280, 720, 90, 80, 90, 1120, 630)]            // below the banner's strip
    [InlineData(1280, 720, -5, 0, 0, 1280, 720)]
    [InlineData(1280, 720, float.NaN, 0, 0, 1280, 720)]
    [InlineData(1280, 720, 5000, 639.1111f, 719, 1.7777778f, 1)] // a strip taller than the window leaves a sliver
    public void The_picture_fills_the_room_below_the_strip_from_16_by_10_to_16_by_9_and_keeps_to_those_shapes_beyond(float w, float h, float top, float x, float y, float pw, float ph)
    {
        var p = World.FitPicture(new Vector2(w, h), top);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(pw, p.W, 3);
        Assert.Equal(ph, p.H, 3);
    }

    public static TheoryData<int, int, float, float> Shapes => new()
    {
        { 1280, 720, 0, 1 },
        { 700, 720, 0, 1 },
        { 1280, 800, 0, 1.25f },
        { 1280, 500, 0, 1.5f },
        { 1920, 1080, 90, 1.25f },
    };

    static HeadlessHost FrameScene(int width, int height, float reservedTop, float uiScale)
    {
        var host = Fixture.Host(ProbeScenes.Frame);
        // Size, strip and scale are set after the scene is built, so the tests also depend on the
        // layout following later changes.
        host.World.ScreenSize = new Vector2(width, height);
        host.World.ReservedTop = reservedTop;
        host.World.Ui.Scale = uiScale;
        return host;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Ray_casts_screen_points_and_controls_agree_with_the_picture(int width, int height, float reservedTop, float uiScale)
    {
        using var host = FrameScene(width, height, reservedTop, uiScale);
        var w = host.World;
        var picture = w.Picture;
        for (int i = 0; i < 4; i++)
        {
            var quad = host.Find("Quad" + i);
            var at = host.ScreenPointOf(quad);
            Assert.True(picture.Contains(at), $"Quad{i} at {at} is outside the picture {picture}");
            Assert.True(Physics.RaycastFromScreen(at, out var hit, out _) && hit.Object == quad, $"the ray through Quad{i}'s point missed it");

            var corner = host.Find("Corner" + i).GetRequired<UIElement>();
            var rect = corner.ScreenRect();
            // Laid out at the picture's width when it is taller than 16:9.
            Assert.Equal(60 * MathF.Min(picture.W / 1280, picture.H / 720) * uiScale, rect.W, 3);
            Assert.Same(corner, w.Ui.HitTest(rect.Center));
        }
        Assert.Equal(picture.Position, host.Find("Corner0").GetRequired<UIElement>().ScreenRect().Position);
        var far = host.Find("Corner3").GetRequired<UIElement>().ScreenRect();
        Assert.Equal(picture.Right, far.Right, 3);
        Assert.Equal(picture.Bottom, far.Bottom, 3);

        // The banner belongs to the window: at its top, over the game's controls, drawn last.
        var banner = host.Find("Banner").GetRequired<UIImage>();
        Assert.Equal(0, banner.ScreenRect().Y);
        Assert.Same(banner, w.Ui.DrawList[^1].Element);

        // The bars show nothing, so a press there reaches nothing.
        if (picture.X >= 2)
            Assert.False(Physics.RaycastFromScreen(new Vector2(picture.X / 2, picture.Center.Y), out _, out _));
    }

    [Fact]
    public void A_press_on_a_bar_does_not_hit_what_lies_beyond_the_picture()
    {
        using var host = FrameScene(1280, 500, 0, 1);
        var quad = host.Find("Quad0");
        // Widen the quad far past the picture's left edge: only its part inside the picture can be pressed.
        quad.LocalScale = new Vector3(12, 1, 1);
        // The two presses are 4 pixels apart on either side of the picture's left edge, at about
        // 197.6 and 193.6. The widened quad reaches behind both, so only the edge of the picture
        // can make the difference.
        var at = host.ScreenPointOf(quad);
        Assert.True(Physics.RaycastFromScreen(at with { X = host.World.Picture.X + 2 }, out var hit, out _) && hit.Object == quad);
        Assert.False(Physics.RaycastFromScreen(at with { X = host.World.Picture.X - 2 }, out _, out _));
    }

    [Theory]
    [InlineData(700, 720)]
    [InlineData(1280, 800)]
    [InlineData(1280, 500)]
    [InlineData(1920, 1080)]
    public void A_kitchen_is_whole_and_plays_through_the_pointer_in_any_window(int width, int height)
    {
        using var p = new KitchenPlayer("Game-vx");
        p.World.ScreenSize = new Vector2(width, height);
        var picture = p.World.Picture;
        foreach (var o in new[] { p.Host.Find("PauseBtn"), p.Host.Find("MoneyText-HUD"), p.Plate, p.Processor, p.Bin, p.CoffeeMaker })
            Assert.True(picture.Contains(p.Host.ScreenPointOf(o)), $"{o.Name} at {p.Host.ScreenPointOf(o)} is outside the picture {picture}");
        // The labels are checked by their whole rectangle, as text could be cut off while its
        // centre is still inside. The small allowance absorbs float rounding for a label that
        // touches the edge.
        foreach (var name in new[] { "LevelLabel", "LevelNumber" })
        {
            var r = p.Host.Find(name).GetRequired<UIElement>().ScreenRect();
            const float e = 0.01f;
            Assert.True(r.X >= picture.X - e && r.Y >= picture.Y - e && r.Right <= picture.Right + e && r.Bottom <= picture.Bottom + e,
                $"{name} {r} is not inside the picture {picture}");
        }

        // The order matters: an order can be served only once a customer sits, and the second
        // stepped afterwards gives the payment time to arrive. If nobody sits down, the test stops
        // here with a clear message.
        var customer = p.WaitForSeatedCustomer() ?? throw new InvalidOperationException("no customer sat down");
        p.Serve(customer);
        p.Host.StepSeconds(1);
        Assert.True(MainGameController.totalMoneyMade > 0, "the order served through the pointer was not paid");
        // Pausing comes last because it sets the time scale to 0, and the serving before it needs
        // running game time.
        p.Host.Tap(p.Host.Find("PauseBtn"));
        Assert.Equal(0f, Time.TimeScale);
    }
}
