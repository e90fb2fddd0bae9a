/*
 * Checks two pure decisions of the renderer without opening a window: whether a set of bands
 * leaves any row bare, and whether pixel bytes hold any transparency. Both are table-driven, and a
 * wrong "yes" is the costly answer, since it would leave uncleared rows or draw see-through pixels
 * as solid.
 */
using Plateful.Desktop.Rendering;

namespace Plateful.Tests.Perf;

/// <summary>The renderer leaves a picture's background uncleared only where opaque bands cover every row of it,
/// and draws a texture as opaque only when every pixel is.</summary>
public sealed class SolidCoverTests
{
    /// <summary>
    /// Heights run from -1 to 1. Touching edges count as joined, and a nested band adds nothing:
    /// (-1, 0.5) with (-0.5, 0.2) still ends at 0.5.
    /// </summary>
    public static TheoryData<string, (float Bottom, float Top)[], bool> Bands => new()
    {
        { "one band over everything", new[] { (-1.2f, 1.3f) }, true },
        { "two bands meeting", new[] { (0f, 1f), (-1f, 0f) }, true },
        { "two bands overlapping, out of order", new[] { (-0.2f, 1.5f), (-1.5f, 0.1f) }, true },
        { "a gap between two bands", new[] { (-1f, -0.1f), (0.1f, 1f) }, false },
        { "short of the top", new[] { (-1f, 0.99f) }, false },
        { "short of the bottom", new[] { (-0.99f, 1f) }, false },
        { "a band inside another, still a gap", new[] { (-1f, 0.5f), (-0.5f, 0.2f) }, false },
        { "no band", Array.Empty<(float, float)>(), false },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Bands_cover_the_picture_only_without_a_gap(string what, (float Bottom, float Top)[] bands, bool covers) =>
        Assert.True(SceneRenderer.Covers(bands.ToList()) == covers, what);

    /// <summary>
    /// Four bytes a pixel, alpha last: 254 already fails, and so does an empty array.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 10, 20, 30, 255, 0, 0, 0, 255 }, true)]
    [InlineData(new byte[] { 10, 20, 30, 255, 0, 0, 0, 254 }, false)]
    [InlineData(new byte[] { 255, 255, 255, 0 }, false)]
    [InlineData(new byte[0], false)]
    public void A_texture_is_opaque_only_when_every_pixel_is(byte[] rgba, bool opaque) =>
        Assert.Equal(opaque, TextureCache.AllOpaque(rgba));
}
