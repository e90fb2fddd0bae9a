using System.Numerics;
using Plateful.Engine;
using Plateful.Tests.Desktop;
using Plateful.Tests.Engine;
using Plateful.WindowProbe;

namespace Plateful.Tests.Perf;

/// <summary>Layers kept apart by depth ranges in the real renderer: a higher layer covers a lower one whatever their depths.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class LayerWindowTests
{
    readonly XServer x;

    public LayerWindowTests(XServer x) { this.x = x; }

    [Fact]
    public void Each_higher_layer_covers_the_layers_below_though_it_stands_behind_them()
    {
        using var windows = new UIWindowTests(x);
        var image = windows.Probe("layers", 1280, 720);
        // 72 pixels a unit: the view is 10 units over 720 rows, centred.
        Vector2 At(float ux, float uy) => new(640 + ux * 72, 360 - uy * 72);
        Assert.True(UIWindowTests.Near(ProbeScenes.Farthest2, UIWindowTests.PixelAt(image, At(0, 0))), "layer 2 under layer 1");
        Assert.True(UIWindowTests.Near(ProbeScenes.Far1, UIWindowTests.PixelAt(image, At(0.8f, 0.8f))), "layer 1 under layer 0");
        Assert.True(UIWindowTests.Near(ProbeScenes.Near0, UIWindowTests.PixelAt(image, At(2, -2))), "layer 0 missing");
        Assert.True(UIWindowTests.Near(ProbeScenes.Nearer0, UIWindowTests.PixelAt(image, At(-2.5f, 0))), "the nearer quad of layer 0 is hidden");
        Assert.True(UIWindowTests.Near(ProbeScenes.Background, UIWindowTests.PixelAt(image, At(4, 4))), "the background is not cleared");
    }
}
