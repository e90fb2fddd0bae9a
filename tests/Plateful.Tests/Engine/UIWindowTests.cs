/*
 * Compares pixels of a real window with the places the engine's layout gives. Probe starts the
 * probe program on the test X server, waits for it to save a screenshot and loads that picture.
 * The layout tests build the same scene in a headless host, set the same window size, and list
 * points with the colour expected at each. PixelAt and Near then read and judge those points, so a
 * failure names the spot where drawing and layout part.
 */
using System.Numerics;
using Plateful.Engine;
using Plateful.Tests.Desktop;
using Plateful.Tests.Settings;
using Plateful.WindowProbe;
using StbImageSharp;

namespace Plateful.Tests.Engine;

/// <summary>Screen controls drawn by the real renderer in a real window, checked against the engine's layout.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class UIWindowTests(XServer x) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the screenshots of one case
    /// are not seen by another.
    /// </summary>
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>Runs a probe scene in a window of that size and returns the picture it saved.</summary>
    internal ImageResult Probe(string scene, int width, int height, params string[] more)
    {
        var shot = dir.File($"{scene}-{width}x{height}.png");
        var probe = typeof(ProbeScenes).Assembly.Location;
        // The caller's options come last, so "--frames 15" follows the default "--frames 3", and
        // the fade test relies on the later one counting.
        var args = new[] { "--scene", scene, "--size", $"{width}x{height}", "--frames", "3", "--screenshot", shot }.Concat(more);
        using var run = new GameRun(x.Name, args, program: probe);
        int exit = run.WaitForExit();
        Assert.True(exit == 0 && File.Exists(shot), $"the probe exited with {exit}:\n{run.Output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // Layout points are used directly as pixel positions, which holds only while the picture
        // has exactly the size asked for.
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    internal static Color PixelAt(ImageResult image, Vector2 p)
    {
        // Four bytes a pixel, row by row from the top: (640, 360) in a picture 1280 wide starts at
        // byte (360 * 1280 + 640) * 4 = 1845760. The point must lie inside the picture, as a
        // negative x would land in the row above. Alpha is left out.
        int i = ((int)p.Y * image.Width + (int)p.X) * 4;
        return Color.FromBytes(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    internal static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.06f && MathF.Abs(a.G - b.G) < 0.06f && MathF.Abs(a.B - b.B) < 0.06f;

    /// <summary>A scene that replaced another one comes up out of the dark in the real window, and within a fifth of
    /// a second is drawn as it is.</summary>
    [Fact]
    public void A_new_scene_fades_in_from_dark_and_then_shows_as_it_is()
    {
        var centre = new Vector2(640, 360);
        var early = PixelAt(Probe("fade", 1280, 720), centre);
        Assert.True(early.R < ProbeScenes.Background.R * 0.8f && early.B < ProbeScenes.Background.B * 0.8f, $"not darkened: {early}");
        var later = PixelAt(Probe("fade", 1280, 720, "--frames", "15"), centre);
        Assert.True(Near(later, ProbeScenes.Background), $"still dark after the fade: {later}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Scrolled_rows_are_drawn_only_inside_their_view(int width, int height)
    {
        // Where the engine lays the rows out in a window of that size.
        using var host = Fixture.Host(ProbeScenes.UiClip);
        host.World.ScreenSize = new Vector2(width, height);
        var view = host.Find("List").GetRequired<UIScrollView>().ScreenRect();
        PixelRect Row(int i) => host.Find("Row" + i).GetRequired<UIImage>().ScreenRect();
        var cutAtTop = Row(0);
        var cutAtBottom = Row(2);
        // Guards the test itself: if the rows did not stick out at the top, bottom and left, the
        // background checks outside the view would pass without any clipping.
        Assert.True(cutAtTop.Y < view.Y && cutAtBottom.Bottom > view.Bottom && cutAtTop.X < view.X, "the scene no longer cuts rows");

        var image = Probe("ui-clip", width, height);
        // The points keep a few pixels off the edges, so rounding at a border cannot decide the
        // result. Row 3 may lie below the window, so its y is capped at the last pixel row.
        var checks = new (string What, Vector2 At, Color Expected)[]
        {
            ("row 0 inside the view", new(view.X + 4, view.Y + 4), ProbeScenes.RowColors[0]),
            ("row 0 above the view", new(view.X + 4, view.Y - 4), ProbeScenes.Background),
            ("row 0 beside the view", new(view.X - 4, view.Y + 4), ProbeScenes.Background),
            ("row 0 on the other side", new(view.Right + 3, view.Y + 4), ProbeScenes.Background),
            ("row 1 inside the view", new(view.X + 4, Row(1).Y + 4), ProbeScenes.RowColors[1]),
            ("row 2 inside the view", new(view.X + 4, view.Bottom - 4), ProbeScenes.RowColors[2]),
            ("row 2 below the view", new(view.X + 4, view.Bottom + 4), ProbeScenes.Background),
            ("row 3, scrolled out of sight", new(view.X + 4, Math.Min(Row(3).Y + 10, height - 1)), ProbeScenes.Background),
        };
        foreach (var (what, at, expected) in checks)
        {
            var got = PixelAt(image, at);
            Assert.True(Near(got, expected), $"{what} at {at}: {got}, expected {expected}");
        }
    }

    [Theory]
    [MemberData(nameof(WindowShapeTests.Shapes), MemberType = typeof(WindowShapeTests))]
    public void The_picture_its_controls_and_the_window_banner_are_drawn_where_the_engine_puts_them(int width, int height, float reservedTop, float uiScale)
    {
        using var host = Fixture.Host(ProbeScenes.Frame);
        host.World.ScreenSize = new Vector2(width, height);
        host.World.ReservedTop = reservedTop;
        host.World.Ui.Scale = uiScale;
        var picture = host.World.Picture;
        var checks = new List<(string What, Vector2 At, Color Expected)>();
        for (int i = 0; i < 4; i++)
        {
            // The mark colours are shared out by index: 0 to 3 for the quads, 4 to 7 for the
            // corners, 8 for the banner.
            checks.Add(($"Quad{i}", host.ScreenPointOf(host.Find("Quad" + i)), ProbeScenes.MarkColors[i]));
            checks.Add(($"Corner{i}", host.Find("Corner" + i).GetRequired<UIElement>().ScreenRect().Center, ProbeScenes.MarkColors[4 + i]));
        }
        checks.Add(("the banner", host.Find("Banner").GetRequired<UIElement>().ScreenRect().Center, ProbeScenes.MarkColors[8]));
        checks.Add(("the picture's middle", picture.Center, ProbeScenes.Background));
        // A bar under 4 pixels is skipped, as its middle would be too near an edge to judge. In a
        // 1280x500 window the picture runs from about 195.6 to 1084.4, so the bars are read near x
        // = 97.8 and 1182.2.
        if (picture.X >= 4) checks.Add(("the left bar", new(picture.X / 2, picture.Center.Y), Color.Black));
        if (picture.X >= 4) checks.Add(("the right bar", new((picture.Right + width) / 2, picture.Center.Y), Color.Black));
        if (height - picture.Bottom >= 4) checks.Add(("the bottom bar", new(picture.Center.X, (picture.Bottom + height) / 2), Color.Black));

        // The invariant culture keeps 1.25 written with a point whatever the machine's locale.
        // Both values must match those given to the headless world, or the two layouts would
        // differ.
        var image = Probe("frame", width, height, "--reserved-top", reservedTop.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--ui-scale", uiScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (what, at, expected) in checks)
        {
            var got = PixelAt(image, at);
            Assert.True(Near(got, expected), $"{what} at {at} in {width}x{height}: {got}, expected {expected}");
        }
    }
}
