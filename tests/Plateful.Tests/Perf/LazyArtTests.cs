/*
 * Checks textures whose pixels come from a source function that runs only when they are first
 * needed. The first tests use Texture directly: one run of the source under parallel callers,
 * release and remaking of pixels, and a source of the wrong length. The rest go through
 * ArtLibrary, where a composed product stays unpainted until its buffer is read and a painter that
 * throws yields a checker picture and a log line.
 */
using Plateful.Engine;
using Plateful.Game.Scenes.Art;

namespace Plateful.Tests.Perf;

/// <summary>Pictures made only when their pixels are needed, once, on whichever thread needs them first.</summary>
public class LazyArtTests
{
    [Fact]
    public void A_texture_with_a_source_makes_its_pixels_once_whoever_asks_first()
    {
        int made = 0;
        // The sleep holds the source open long enough for the parallel callers to overlap, and the
        // interlocked count stays exact even if several of them got in.
        var t = new Texture(3, 2, () => { Interlocked.Increment(ref made); Thread.Sleep(20); return new byte[3 * 2 * 4]; }, "lazy");
        Assert.False(t.IsReady);
        Assert.Equal((3, 2, 1), (t.Width, t.Height, t.Version));
        Parallel.For(0, 8, _ => t.Prepare());
        Assert.Equal(1, made);
        Assert.True(t.IsReady);
    }

    [Fact]
    public void Pixels_go_only_from_a_releasable_unchanged_texture_and_come_back_from_the_source()
    {
        int made = 0;
        byte[] Make() { made++; var p = new byte[4]; p[0] = 200; return p; }
        var t = new Texture(1, 1, Make, "lazy");
        Assert.False(t.ReleasePixels());            // nothing made yet, and not releasable
        t.Prepare();
        Assert.False(t.ReleasePixels());            // not releasable
        t.Releasable = true;
        Assert.True(t.ReleasePixels());
        Assert.False(t.IsReady);
        // Reading a released texture runs Make again, hence the count of 2 below. Channels read as
        // 0 to 1, so the stored byte 200 comes back as 200/255 and is scaled up again.
        Assert.Equal(200, t.GetPixel(0, 0).R * 255, 0.5f);
        Assert.Equal(2, made);

        t.SetPixel(0, 0, Color.Black);
        t.MarkChanged();
        Assert.False(t.ReleasePixels());            // changed since made: the change must stay
        Assert.Equal(0, t.GetPixel(0, 0).R);
        Assert.False(new Texture(1, 1).ReleasePixels());
    }

    [Fact]
    public void A_source_that_gives_the_wrong_size_is_an_error_not_a_picture()
    {
        // A 2x2 picture needs 16 bytes at four a pixel; this source gives 4, and the error comes
        // when the pixels are read, not at construction.
        var t = new Texture(2, 2, () => new byte[4], "short");
        Assert.Throws<InvalidOperationException>(() => t.PixelBuffer);
    }

    [Fact]
    public void A_product_asked_for_is_not_painted_until_its_pixels_are_read()
    {
        using var host = new HeadlessHost();
        // A combination no kitchen serves, so no other test has painted it.
        var t = ArtLibrary.ComposeProduct("pizza", new[] { "pizza/olives", "burger/cheese", "pizza/olives" });
        Assert.Equal((256, 256), (t.Width, t.Height));
        Assert.False(t.IsReady);
        Assert.Same(t, ArtLibrary.ComposeProduct("pizza", new[] { "pizza/olives", "burger/cheese", "pizza/olives" }));
        // Every fourth byte is alpha, so this asks that at least one pixel was painted.
        Assert.Contains(t.PixelBuffer.Where((_, i) => i % 4 == 3), a => a > 0);
        Assert.True(t.IsReady);
    }

    [Fact]
    public void Art_that_cannot_be_painted_shows_the_checker_and_says_so()
    {
        using var host = new HeadlessHost();
        var t = ArtLibrary.Lazy("test/broken", 32, 32, () => throw new InvalidOperationException("no paint"));
        var px = t.PixelBuffer;
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, px[..4]);
        // Bytes 64 to 67 are pixel 16 of the top row, which falls in a black square while pixel 0
        // is magenta.
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, px[(16 * 4)..(17 * 4)]);
        Assert.Contains("Art: 'test/broken' could not be painted (InvalidOperationException: no paint); showing the checker", host.LogLines);
        Assert.Contains("test/broken", ArtLibrary.Failures);
    }
}
