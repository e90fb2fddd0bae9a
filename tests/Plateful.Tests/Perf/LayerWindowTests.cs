/*
 * Renders the probe scenes "layers" and "solids" in a real window and compares single pixels with
 * the colours ProbeScenes gives its quads. Each test maps scene units to pixels through its local
 * At, then asks UIWindowTests.Near whether the colour read there is close enough. The first test
 * covers layer order against depth, the second the mix of opaque and see-through quads.
 */
using System.Numerics;
using Plateful.Engine;
using Plateful.Tests.Desktop;
using Plateful.Tests.Engine;
using Plateful.WindowProbe;

namespace Plateful.Tests.Perf;

/// <summary>The real renderer's order in a real window: layers kept apart by depth ranges (a higher layer covers a lower one
/// whatever their depths), and opaque things drawn ahead of the rest still show as the list orders them.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class LayerWindowTests
{
    /// <summary>
    /// Supplied by xUnit from the real-window collection; each test passes it to its own
    /// UIWindowTests.
    /// </summary>
    readonly XServer x;

    public LayerWindowTests(XServer x) { this.x = x; }

    [Fact]
    public void Each_higher_layer_covers_the_layers_below_though_it_stands_behind_them()
    {
        using var windows = new UIWindowTests(x);
        var image = windows.Probe("layers", 1280, 720);
        // 72 pixels a unit: the view is 10 units over 720 rows, centred.
        Vector2 At(float ux, float uy) => new(640 + ux * 72, 360 - uy * 72);
        // Each point lies where the expected quad should win. At(2, -2), for example, is pixel
        // (784, 504), since y grows upward in units and downward in pixels.
        Assert.True(UIWindowTests.Near(ProbeScenes.Farthest2, UIWindowTests.PixelAt(image, At(0, 0))), "layer 2 under layer 1");
        Assert.True(UIWindowTests.Near(ProbeScenes.Far1, UIWindowTests.PixelAt(image, At(0.8f, 0.8f))), "layer 1 under layer 0");
        Assert.True(UIWindowTests.Near(ProbeScenes.Near0, UIWindowTests.PixelAt(image, At(2, -2))), "layer 0 missing");
        Assert.True(UIWindowTests.Near(ProbeScenes.Nearer0, UIWindowTests.PixelAt(image, At(-2.5f, 0))), "the nearer quad of layer 0 is hidden");
        Assert.True(UIWindowTests.Near(ProbeScenes.Background, UIWindowTests.PixelAt(image, At(4, 4))), "the background is not cleared");
    }

    [Fact]
    public void Opaque_things_drawn_first_show_as_the_list_orders_them()
    {
        using var windows = new UIWindowTests(x);
        var image = windows.Probe("solids", 1280, 720);
        Vector2 At(float ux, float uy) => new(640 + ux * 72, 360 - uy * 72);
        // Ordinary "over" blending: an upper colour with alpha 0.25 gives a quarter of itself plus
        // three quarters of what lies under it.
        static Color Mix(Color over, Color under) =>
            new(over.R * over.A + under.R * (1 - over.A), over.G * over.A + under.G * (1 - over.A), over.B * over.A + under.B * (1 - over.A));
        // Each text describes the failure, not the expectation, because it is printed when the
        // pixel differs. The pair at x -3.6 and -2.25 differs in list order: only a see-through
        // quad listed after the opaque one may tint it.
        var cases = new (string What, Vector2 At, Color Expected)[]
        {
            ("the gap between the bands is not cleared to the background", At(0, 0), ProbeScenes.Background),
            ("a band is missing", At(0, -3), ProbeScenes.Band),
            ("the see-through quad listed before the opaque one at its depth shows over it", At(-3.6f, 2), ProbeScenes.Cover),
            ("the see-through quad listed after the opaque one at its depth is not blended over it", At(-2.25f, 2), Mix(ProbeScenes.Over, ProbeScenes.Cover)),
            ("the nearer opaque quad is hidden by the farther one", At(1.25f, 2), ProbeScenes.Front),
            ("the nearest see-through quad is not blended over the opaque one", At(2.75f, 2), Mix(ProbeScenes.Glass, ProbeScenes.Back)),
            ("the farther opaque quad is hidden where nothing covers it", At(1.25f, 1.2f), ProbeScenes.Back),
        };
        // The colour actually read is added to the message, which tells a missing quad from a
        // wrong blend.
        foreach (var (what, at, expected) in cases)
            Assert.True(UIWindowTests.Near(expected, UIWindowTests.PixelAt(image, at)), $"{what}: {UIWindowTests.PixelAt(image, at)}");
    }
}
