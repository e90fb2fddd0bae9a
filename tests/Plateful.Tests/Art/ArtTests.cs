using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Scenes.Art;

namespace Plateful.Tests.Art;

public class ArtTests
{
    [Fact]
    public void Every_picture_paints_something_at_its_size()
    {
        // Problems are gathered and asserted once at the end, so a single run names all the broken
        // pictures and not just the first.
        var problems = new List<string>();
        foreach (var id in ArtLibrary.Ids)
        {
            try
            {
                var t = ArtLibrary.Get(id);
                var px = t.PixelBuffer;
                bool any = false;
                // Looks at alpha only, from offset 3 in steps of 4, and stops at the first pixel
                // that is not fully transparent.
                for (int i = 3; i < px.Length && !any; i += 4) any = px[i] > 0;
                if (!any) problems.Add($"{id} is fully transparent");
                if (t.Version == 0) problems.Add($"{id} was never marked changed");
                if (!ReferenceEquals(t, ArtLibrary.Get(id))) problems.Add($"{id} is painted again on every request");
            }
            catch (Exception e)
            {
                problems.Add($"{id} threw {e.GetType().Name}: {e.Message}");
            }
        }
        // Guards the loop above, which would pass without checking anything if the list of ids
        // came back empty.
        Assert.True(ArtLibrary.Ids.Count > 150);
        // A picture that throws while painting shows the checker instead of failing its frame, and is listed.
        problems.AddRange(ArtLibrary.Failures.Where(f => ArtLibrary.Ids.Contains(f)).Select(f => f + " failed to paint"));
        Assert.Empty(problems);
    }

    [Fact]
    public void Tileable_backgrounds_repeat_and_others_clamp()
    {
        Assert.True(ArtLibrary.Get("kitchen/floor").Repeat);
        Assert.True(ArtLibrary.Get("kitchen/counter").Repeat);
        Assert.True(ArtLibrary.Get("kitchen/wall_pizza").Repeat);
        Assert.False(ArtLibrary.Get("kitchen/plate").Repeat);
    }

    [Fact]
    public void Unknown_picture_logs_and_gets_the_checker()
    {
        // The host is here for its log, where the library reports the unknown id. Get does not
        // throw for such an id, so callers still have something to draw.
        using var host = new HeadlessHost();
        Assert.False(ArtLibrary.Has("burger/unicorn"));
        var t = ArtLibrary.Get("burger/unicorn");
        Assert.Contains("Art: unknown picture 'burger/unicorn'", host.LogLines);
        // Magenta at x = 0 and black at x = 16 on the same row: the first square of the checker is
        // at most 16 pixels wide.
        Assert.Equal(new Color(1, 0, 1, 1), t.GetPixel(0, 0));
        Assert.Equal(Color.Black, t.GetPixel(16, 0));
    }

    [Fact]
    public void Icons_crop_a_picture_to_what_is_painted()
    {
        // The olives are scattered in the middle of a wide canvas; their icon fills its square edge to edge one way.
        Assert.True(ArtLibrary.Has("icon/pizza/olives"));
        Assert.False(ArtLibrary.Has("icon/pizza/pineapple"));
        var icon = ArtLibrary.Get("icon/pizza/olives");
        Assert.Equal((128, 128), (icon.Width, icon.Height));
        // Both start outside the ranges asserted below, so an icon with nothing painted fails.
        // Pixels with alpha of 0.1 or less are ignored, which keeps a faint soft edge from
        // counting as paint.
        int left = 128, right = -1;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                if (icon.GetPixel(x, y).A > 0.1f) { left = Math.Min(left, x); right = Math.Max(right, x); }
        Assert.InRange(left, 0, 8);
        Assert.InRange(right, 119, 127);
        // The icon can be fetched but is not listed, so the test that walks all the ids does not
        // cover it.
        Assert.DoesNotContain("icon/pizza/olives", ArtLibrary.Ids);
    }

    // A white disc of radius 9.5 centred on (32, 32.5): its edge runs through the middle of pixel column 41 on row 32.
    [Theory]
    [InlineData(32, 32, 255, 255)]   // centre
    [InlineData(36, 32, 255, 255)]   // well inside
    [InlineData(41, 32, 100, 155)]   // edge pixel, half covered
    [InlineData(22, 32, 100, 155)]   // the mirrored edge on the left
    [InlineData(43, 32, 0, 0)]       // outside
    [InlineData(32, 44, 0, 0)]       // outside below
    public void Circle_coverage_is_anti_aliased_at_the_edge(int x, int y, int minAlpha, int maxAlpha)
    {
        var p = new Painter(64, 64);
        p.Circle(32, 32.5f, 9.5f, Color.White);
        var t = p.Finish();
        // Pixel (41, 32) has its alpha at (32 * 64 + 41) * 4 + 3 = 8359. The disc ends at x = 32 +
        // 9.5 = 41.5, halfway through that pixel, so about 127 of 255 is expected and 100 to 155
        // leaves room for the sampling method.
        int a = t.PixelBuffer[(y * 64 + x) * 4 + 3];
        Assert.InRange(a, minAlpha, maxAlpha);
    }

    [Fact]
    public void Shapes_blend_source_over_and_respect_the_clip()
    {
        var p = new Painter(16, 16);
        p.Fill(Shape.Rect(0, 0, 16, 16), new Color(0, 0, 1, 1));
        p.ClipTo(Shape.Rect(0, 0, 8, 16));
        // Covers the whole canvas, but the clip lets only the left half change. Half-transparent
        // red over opaque blue gives 0.5 red, 0.5 blue and alpha 0.5 + 1 * 0.5 = 1.
        p.Fill(Shape.Rect(0, 0, 16, 16), new Color(1, 0, 0, 0.5f));
        p.ResetClip();
        var t = p.Finish();
        var blended = t.GetPixel(4, 8);
        // The margin is needed because 0.5 has no exact 8-bit value: 127 / 255 is 0.498 and 128 /
        // 255 is 0.502.
        Assert.InRange(blended.R, 0.48f, 0.52f);
        Assert.InRange(blended.B, 0.48f, 0.52f);
        Assert.Equal(1f, blended.A, 2);
        Assert.Equal(new Color(0, 0, 1, 1), t.GetPixel(12, 8)); // clipped away
        // Finish ends the painter's work: drawing on it afterwards throws, so a texture already
        // handed out cannot be altered this way.
        Assert.Throws<InvalidOperationException>(() => p.Circle(4, 4, 2, Color.White));
    }

    [Fact]
    public void Ring_keeps_its_hole_open_and_polylines_cover_their_width()
    {
        var p = new Painter(64, 64);
        p.Fill(Shape.Ring(32, 32, 20, 10), Color.White);
        p.Line(new Vector2(4, 60), new Vector2(60, 60), 4, Color.Black);
        var t = p.Finish();
        Assert.Equal(0, t.PixelBuffer[(32 * 64 + 32) * 4 + 3]);        // hole
        // Column 47 lies 15 pixels right of the centre, well clear of the ring's edges, so full
        // alpha is expected.
        Assert.Equal(255, t.PixelBuffer[(32 * 64 + 47) * 4 + 3]);      // ring body
        // A line of width 4 along y = 60 reaches from 58 to 62, so row 60 is fully covered and row
        // 56 is untouched.
        Assert.Equal(255, t.PixelBuffer[(60 * 64 + 30) * 4 + 3]);      // line core
        Assert.Equal(0, t.PixelBuffer[(56 * 64 + 30) * 4 + 3]);        // beyond the line's half width
    }

    /// <summary>
    /// Raw parts turn into their cooked form, and toppings take the shape of the base: glaze3_round
    /// on a ring becomes glaze3_ring, and cream5_on1 on cake3 becomes cream5_on3. A topping without
    /// a suffix can gain one, as glaze5 does, while sprinkles11 and cherry12 stay as they are. The
    /// order of the stack is kept.
    /// </summary>
    [Theory]
    [InlineData("donut/ring_raw,donut/glaze3_round,donut/sprinkles11", "donut/ring_fried,donut/glaze3_ring,donut/sprinkles11")]
    [InlineData("donut/round_raw,donut/glaze4_ring,donut/cherry12", "donut/round_fried,donut/glaze4_round,donut/cherry12")]
    [InlineData("donut/round_fried,donut/glaze5", "donut/round_fried,donut/glaze5_round")]
    [InlineData("cake/cake3_raw,cake/cream5_on1,cake/choc26", "cake/cake3_baked,cake/cream5_on3,cake/choc26_on3")]
    [InlineData("pizza/dough_raw,pizza/sauce", "pizza/base_baked,pizza/sauce")]
    [InlineData("burger/bun_bottom,burger/patty_raw,burger/bun_top", "burger/bun_bottom,burger/patty_cooked,burger/bun_top")]
    public void Products_show_cooked_bases_and_toppings_shaped_to_them(string given, string shown)
    {
        Assert.Equal(shown.Split(','), ProductComposer.Resolve(given.Split(',')));
    }

    [Fact]
    public void Composed_products_are_square_cached_and_stack_burgers_upward()
    {
        var ids = new[] { "burger/bun_bottom", "burger/patty_cooked", "burger/cheese", "burger/bun_top" };
        var burger = ArtLibrary.ComposeProduct("burger", ids);
        Assert.Equal((256, 256), (burger.Width, burger.Height));
        Assert.Same(burger, ArtLibrary.ComposeProduct("burger", ids));
        // A four-slice stack is taller than wide, so it fills the canvas from top to bottom but not side to side.
        Assert.True(burger.GetPixel(128, 10).A > 0.5f);
        Assert.True(burger.GetPixel(128, 246).A > 0.5f);
        Assert.Equal(0f, burger.GetPixel(4, 128).A);
        // Leaving out the top bun must give another picture: what is kept is looked up by the
        // whole stack, not by the product's kind alone.
        Assert.NotSame(burger, ArtLibrary.ComposeProduct("burger", ids.Take(3).ToArray()));
    }

    [Fact]
    public void Plate_pictures_are_kept_for_the_latest_stacks_only()
    {
        // Every stack a careless player builds is a picture of its own; a long session must not keep them all.
        // Stacks no kitchen test builds (cheese with nothing under it): tests running alongside must neither keep the
        // first among the latest nor have built some of the later ones already.
        string[] Stack(int n) => new[] { "pizza/cheese" }.Concat(Enumerable.Repeat("pizza/pepperoni", n % 7)).Concat(Enumerable.Repeat("pizza/cheese", n / 7)).ToArray();
        var odd = Stack(0);
        var first = ArtLibrary.ComposeOnPlate("pizza", odd).Picture;
        Assert.Same(first, ArtLibrary.ComposeOnPlate("pizza", odd).Picture);
        for (int n = 1; n <= ArtLibrary.KeptPlatePictures; n++) ArtLibrary.ComposeOnPlate("pizza", Stack(n));
        var latest = ArtLibrary.ComposeOnPlate("pizza", Stack(ArtLibrary.KeptPlatePictures)).Picture;
        Assert.Same(latest, ArtLibrary.ComposeOnPlate("pizza", Stack(ArtLibrary.KeptPlatePictures)).Picture);
        Assert.NotSame(first, ArtLibrary.ComposeOnPlate("pizza", odd).Picture);
    }

    [Fact]
    public void A_plate_picture_lets_its_pixels_go_and_lays_the_same_again()
    {
        // Once the renderer holds its copy the pixels go; drawn again after that copy went, the same stack is laid.
        var plate = ArtLibrary.ComposeOnPlate("burger", new[] { "burger/bun_bottom", "burger/patty_raw", "burger/cheese" }).Picture;
        var first = plate.PixelBuffer.ToArray();
        Assert.True(plate.ReleasePixels());
        Assert.False(plate.IsReady);
        Assert.Equal(first, plate.PixelBuffer);
    }
}
