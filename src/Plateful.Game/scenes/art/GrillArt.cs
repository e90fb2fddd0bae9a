/*
 * Draws the layers of a grilled sandwich and registers them with ArtLibrary under grill keys.
 * Lettuce and tomato come straight from BurgerArt, which also lends its canvas size, drips of
 * cheese and burnt cracks; the other layers are drawn here. Chicken and bacon take a Doneness that
 * picks colours and surface detail. The usual path through a drawing is to fill a shape, clip to
 * it, add stripes or speckles that may overshoot, then reset the clip before anything that must
 * cross the edge, such as smoke.
 */
using System.Numerics;
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;
using Doneness = Plateful.Game.Scenes.Art.BurgerArt.Doneness;

namespace Plateful.Game.Scenes.Art;

/// <summary>Sandwich grill slices: toasted bread, chicken, bacon, Swiss cheese, egg; same band layout as the burger.</summary>
internal static class GrillArt
{
    /// <summary>
    /// Taken from BurgerArt so these layers and the ones borrowed from it share one canvas size.
    /// </summary>
    const int W = BurgerArt.W, H = BurgerArt.H;

    public static void Register()
    {
        ArtLibrary.Add("grill/bread_bottom", W, H, p => Bread(p, top: false));
        ArtLibrary.Add("grill/bread_top", W, H, BreadTop);
        ArtLibrary.Add("grill/chicken_raw", W, H, p => Chicken(p, Doneness.Raw));
        ArtLibrary.Add("grill/chicken_cooked", W, H, p => Chicken(p, Doneness.Cooked));
        ArtLibrary.Add("grill/chicken_burnt", W, H, p => Chicken(p, Doneness.Burnt));
        ArtLibrary.Add("grill/bacon_raw", W, H, p => Bacon(p, Doneness.Raw));
        ArtLibrary.Add("grill/bacon_cooked", W, H, p => Bacon(p, Doneness.Cooked));
        ArtLibrary.Add("grill/bacon_burnt", W, H, p => Bacon(p, Doneness.Burnt));
        ArtLibrary.Add("grill/cheese", W, H, SwissCheese);
        ArtLibrary.Add("grill/lettuce", W, H, p => BurgerArt.Lettuce(p, 8));
        ArtLibrary.Add("grill/tomato", W, H, BurgerArt.Tomato);
        ArtLibrary.Add("grill/egg", W, H, Egg);
    }

    static readonly Color Crust = Hex("#c27830"), Toast = Hex("#ecbb68"), Crumb = Hex("#fae6bc");

    /// <summary>A slice lying flat: crust side below, the toasted face seen a little from above with grill stripes.</summary>
    static void Bread(Painter p, bool top)
    {
        // For the bottom slice the face spans y 74 to 94 and the side starts at 84, halfway down
        // the face. The face is drawn later and hides the side's upper edge, so no gap opens
        // between them.
        float y0 = top ? 66 : 74, y1 = top ? 140 : 132;
        float faceH = top ? 26 : 20;
        var side = top
            ? Shape.RoundRect(18, y0 + faceH / 2, 220, y1 - y0 - faceH / 2, 6, 6, 12, 12)
            : Shape.RoundRect(18, y0 + faceH / 2, 220, y1 - y0 - faceH / 2, 4, 4, 10, 10);
        p.Toon(side, Crust, shade: 0.14f);
        // A strip of pale crumb shows between the crusts.
        float midY = (y0 + faceH / 2 + y1) / 2;
        // The strip is centred between the side's top and bottom: for the bottom slice midY is (84
        // + 132) / 2 = 108, giving a strip from 101 to 115.
        p.Fill(Shape.RoundRect(24, midY - 7, 208, 14, 7), Paint.Vertical(midY - 7, Crumb, midY + 7, Crumb.Darker(0.08f)));
        p.Speckle(Shape.Rect(28, midY - 5, 200, 10), 26, top ? 5 : 6, 0.9f, 1.8f, Hex("#e7c790"));
        var face = top
            ? Shape.RoundRect(16, y0, 224, faceH, 12, 12, 8, 8)
            : Shape.RoundRect(16, y0, 224, faceH, 8);
        p.Toon(face, Paint.Radial(V(128, y0 + faceH / 2), 120, faceH * 2.2f, 0, (0f, Toast.Lighter(0.25f)), (0.8f, Toast), (1f, Crust)), OutlineOf(Crust));
        p.ClipTo(face);
        for (int i = 0; i < 7; i++)
        {
            float x = 30 + i * 32;
            // Runs 2 past the face at both ends so the clip cuts the stripes flush with the edge.
            p.Line(x, y0 + faceH + 2, x + 16, y0 - 2, 5.5f, Hex("#8b4a1a").A(0.75f));
        }
        p.ResetClip();
        if (top) p.Gloss(Shape.Ellipse(80, y0 + 7, 34, 3.5f), 0.4f);
    }

    /// <summary>The top slice shows its domed, toasted crust from the side, with the pale crumb along the bottom.</summary>
    static void BreadTop(Painter p)
    {
        var crown = new PathBuilder().MoveTo(22, 142).LineTo(234, 142).QuadTo(240, 142, 240, 134)
            .LineTo(240, 104).CubicTo(240, 80, 222, 68, 196, 68)
            .LineTo(60, 68).CubicTo(34, 68, 16, 80, 16, 104)
            .LineTo(16, 134).QuadTo(16, 142, 22, 142).Build();
        p.Toon(crown, Paint.Vertical(68, Hex("#a8621f"), 142, Toast), OutlineOf(Crust));
        p.Fill(Shape.RoundRect(24, 122, 208, 14, 7), Paint.Vertical(122, Crumb, 136, Crumb.Darker(0.08f)));
        p.Speckle(Shape.Rect(30, 124, 196, 10), 24, 7, 0.9f, 1.8f, Hex("#e7c790"));
        p.ClipTo(crown);
        for (int i = 0; i < 8; i++)
        {
            float x = 26 + i * 30;
            // Starts at 116 to stay clear of the crumb strip at 122 and ends above the crown's top
            // at 68. The last stripe leans past the right edge at 240, so the clip is needed there
            // too.
            p.Line(x, 116, x + 22, 66, 6f, Hex("#6e3510").A(0.75f));
        }
        p.ResetClip();
        p.Gloss(Shape.Ellipse(78, 80, 40, 5, -4), 0.4f);
    }

    static void Chicken(Painter p, Doneness d)
    {
        // The outline is built before the doneness is looked at and with a fixed seed, so the raw,
        // cooked and burnt pieces share one silhouette and can be swapped without a jump. Roughen
        // moves a point by at most 2.5, as its three sine weights add up to 1.
        var body = Roughen(new PathBuilder()
            .MoveTo(26, 104)
            .CubicTo(26, 78, 90, 70, 140, 74)
            .CubicTo(196, 78, 234, 86, 234, 104)
            .CubicTo(234, 124, 190, 134, 130, 134)
            .CubicTo(70, 134, 26, 128, 26, 104).Build(), 2.5f, 14, 1.2f);
        // A slightly smaller copy that keeps the cooked and burnt speckles away from the outline.
        var inner = body.Scale(0.9f);
        switch (d)
        {
            case Doneness.Raw:
                p.Toon(body, Hex("#f5b8ae"), shade: 0.12f);
                p.ClipTo(body);
                // Each line starts 8 further in and ends 6 sooner than the one above, following
                // the taper of the meat: the first runs from x 40 to 220, the last from 80 to 190.
                // The index also shifts the phase so the waves differ.
                for (int i = 0; i < 6; i++)
                    p.Polyline(Wave(40 + i * 8, 220 - i * 6, 86 + i * 8, 2.5f, 2.5f, i), 2.2f, Hex("#ffe4de").A(0.8f));
                p.ResetClip();
                p.Gloss(Shape.Ellipse(96, 84, 44, 5), 0.4f);
                break;
            case Doneness.Cooked:
                p.Toon(body, Paint.Vertical(72, Hex("#f0b35a"), 134, Hex("#c7782c")), OutlineOf(Hex("#a86322")));
                p.ClipTo(body);
                p.Speckle(inner, 30, 9, 1.2f, 2.6f, Hex("#b8692a"), Hex("#f6c878"));
                for (int i = 0; i < 6; i++)
                {
                    float x = 44 + i * 34;
                    p.Line(x, 70, x + 20, 136, 7, Hex("#5e2f0f").A(0.8f));
                }
                p.ResetClip();
                p.Gloss(Shape.Ellipse(98, 84, 46, 5), 0.45f);
                break;
            default:
                p.Toon(body, Hex("#2b211c"), shade: 0.1f, outline: Hex("#120c0a"));
                p.ClipTo(body);
                p.Speckle(inner, 30, 12, 1.4f, 3f, Hex("#4d423d"), Hex("#161010"));
                BurgerArt.Crack(p, 58, 100, 4); BurgerArt.Crack(p, 140, 116, 5); BurgerArt.Crack(p, 176, 90, 6);
                p.ResetClip();
                // Comes after the clip is reset, because the wisps rise above the meat.
                p.Smoke(130, 72, 56, 62, 31);
                break;
        }
    }

    /// <summary>Two wavy rashers, one slightly behind the other.</summary>
    static void Bacon(Painter p, Doneness d)
    {
        // The rear rasher goes first so the front one overlaps it. Their different phases keep the
        // waves from running parallel.
        Rasher(p, 92, 0.4f, d, 1);
        Rasher(p, 112, 2.1f, d, 2);
        if (d == Doneness.Burnt) p.Smoke(128, 86, 56, 64, 41);
    }

    static void Rasher(Painter p, float cy, float phase, Doneness d, int seed)
    {
        const int n = 60;
        var top = new Vector2[n + 1];
        var bot = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, x = 16 + t * 224;
            // Makes two and a quarter waves across the strip, shallower when raw so the bacon
            // seems to curl as it cooks. At the left end of the cooked rear rasher, sin(0.4) * 7
            // is about 2.7, so the centre is near y 94.7 and the edges 10 above and below.
            float y = cy + MathF.Sin(phase + t * 4.5f * MathF.PI) * (d == Doneness.Raw ? 5 : 7);
            top[i] = V(x, y - 10); bot[i] = V(x + 1, y + 10);
        }
        // The lower edge is reversed so the points go once around the strip; joined in its own
        // order, the outline would cross itself.
        var shape = Shape.Polygon(top.Concat(bot.Reverse()).ToArray());
        var (meat, fat, line) = d switch
        {
            Doneness.Raw => (Hex("#ef8080"), Hex("#fff1ea"), OutlineOf(Hex("#c24a4a"))),
            Doneness.Cooked => (Hex("#a93c22"), Hex("#e9a15e"), OutlineOf(Hex("#7a2812"))),
            _ => (Hex("#2c1e19"), Hex("#4e403a"), Hex("#100a08")),
        };
        p.Fill(shape, Paint.Vertical(cy - 16, meat.Lighter(0.12f), cy + 16, meat.Darker(0.1f)));
        p.ClipTo(shape);
        // Both fat lines are copies of the top edge moved down by 6 and 14, so they follow the
        // wave and stay within the strip's height of 20.
        var fatLine = top.Select(v => v + V(0, 6)).ToArray();
        var fatLine2 = top.Select(v => v + V(0, 14)).ToArray();
        p.Polyline(fatLine, 4.5f, fat);
        p.Polyline(fatLine2, 3f, fat.A(0.85f));
        if (d == Doneness.Cooked)
        {
            p.Speckle(shape, 24, seed, 1.2f, 2.4f, Hex("#6e1f0c"), Hex("#d9783e"));
            p.Polyline(top.Select(v => v + V(0, 1.5f)).ToArray(), 3f, Hex("#5a1a0a").A(0.6f));
        }
        if (d == Doneness.Burnt) p.Speckle(shape, 20, seed, 1.2f, 2.6f, Hex("#5e5350"), Hex("#0e0908"));
        p.ResetClip();
        // Stroked after the reset, since the clip would cut away the outer half of the outline.
        p.Stroke(shape, 4f, line);
    }

    static void SwissCheese(Painter p)
    {
        var c = Hex("#ffe066");
        var face = new PathBuilder().MoveTo(30, 82).LineTo(226, 82).LineTo(240, 102).LineTo(16, 102).Close().Build();
        // Starts 2 above the front edge of the face, which is painted over it later, so the two
        // meet without a gap. The droops join the side in one union and hang below it.
        var side = Shape.Rect(16, 100, 224, 14);
        var droopL = BurgerArt.Droop(16, 50, 112, 26, 136);
        var droopR = BurgerArt.Droop(240, 200, 112, 232, 132);
        p.FillOutlinedUnion(Paint.Vertical(100, c.Darker(0.05f), 136, c.Darker(0.16f)), OutlineOf(Hex("#d8a520")), Line, side, droopL, droopR);
        p.Toon(face, Paint.Vertical(82, c.Lighter(0.35f), 102, c), OutlineOf(Hex("#d8a520")));
        var hole = Hex("#e0b637");
        foreach (var (x, y, r) in new[] { (64f, 91f, 8f), (112f, 94f, 5f), (150f, 89f, 7f), (196f, 93f, 6f), (88f, 88f, 3.5f) })
            p.Fill(Shape.Ellipse(x, y, r, r * 0.45f), hole);
        foreach (var (x, r) in new[] { (74f, 5f), (138f, 6f), (186f, 4f) })
            p.Fill(Shape.Ellipse(x, 107, r, r * 0.8f), hole);
    }

    static void Egg(Painter p)
    {
        var white = Blob(128, 102, 106, 24, 0.07f, 7, 0.5f, 3);
        // Painted first as the thickness of the egg white; the white drawn over it leaves the
        // lower 6 pixels showing at the front.
        var sideWhite = white.ExtrudeDown(6);
        p.Toon(sideWhite, Hex("#ece6dc"), shade: 0.05f, outline: Hex("#b3a58f").A(0.9f));
        p.Fill(white, Paint.Radial(V(128, 102), 110, 26, 0, (0f, Hex("#ffffff")), (0.8f, Hex("#fbf7ef")), (1f, Hex("#f1d79a"))));
        p.Stroke(white, 3.5f, Hex("#c8a66a").A(0.9f));
        // Set 10 above the centre of the white, so its top at y 72 rises past the white's back
        // edge near 78 and the yolk looks domed.
        var yolk = Shape.Ellipse(118, 92, 30, 20);
        p.Toon(yolk, Paint.Radial(V(110, 86), 34, 24, 0, (0f, Hex("#ffd54a")), (1f, Hex("#f59a1a"))), OutlineOf(Hex("#e08a10")));
        p.Gloss(Shape.Ellipse(106, 84, 10, 5, -20), 0.75f);
    }
}
