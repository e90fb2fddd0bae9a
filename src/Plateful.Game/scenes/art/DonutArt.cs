/*
 * Draws the donut station's pictures in code and registers them with ArtLibrary under "donut/"
 * keys. Register is the entry point: it pairs each key with a canvas size and a callback that
 * paints the picture through the Painter it is given. The donut, glaze and topping painters share
 * the centre and hole constants and one canvas size, so their separate pictures line up when
 * stacked. Only the glaze bowl keeps its own coordinates. Within each painter the order of calls
 * is the layer order, and a clip holds until it is reset.
 */
using System.Numerics;
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;
using Doneness = Plateful.Game.Scenes.Art.BurgerArt.Doneness;

namespace Plateful.Game.Scenes.Art;

/// <summary>Donuts in a 3/4 top view. Glazes come in a ring and a round shape that sit exactly on the matching donut;
/// drizzles and decorations are centred and fit both.</summary>
internal static class DonutArt
{
    const int W = 256, H = 204;
    const float Cx = 128, Cy = 100;
    // The body is a little lower than the top face so the side shows.
    const float BodyRx = 90, BodyRy = 60, BodyCy = 104;
    /// <summary>
    /// Donut cuts this ellipse out of the dough and GlazeShapes cuts a slightly larger one, so both
    /// follow a change here. The ridge and sprinkle areas use literal radii and would have to be
    /// moved by hand.
    /// </summary>
    const float HoleRx = 33, HoleRy = 18, HoleCy = 94;

    /// <summary>
    /// Order matters: index i pairs with GlazeMarks[i] and becomes number i + 3 in the keys, so
    /// chocolate is glaze3 and mint glaze7. The drizzles carry on from 8, so a sixth glaze would
    /// share a number with the first of them.
    /// </summary>
    static readonly (string Name, Color Colour)[] Glazes =
    {
        ("chocolate", Hex("#6e3c22")), ("strawberry", Hex("#ff8fba")), ("vanilla", Hex("#fff6e8")),
        ("caramel", Hex("#dc8b2c")), ("mint", Hex("#8fe2c0")),
    };

    /// <summary>Chocolate, strawberry, vanilla, caramel, mint: each bowl's mark, for telling them apart without colour.</summary>
    static readonly Mark[] GlazeMarks = { Mark.Square, Mark.Heart, Mark.Flower, Mark.Triangle, Mark.Plus };

    public static void Register()
    {
        foreach (var shape in new[] { "ring", "round" })
        {
            bool ring = shape == "ring";
            ArtLibrary.Add($"donut/{shape}_raw", W, H, p => Donut(p, ring, Doneness.Raw));
            ArtLibrary.Add($"donut/{shape}_fried", W, H, p => Donut(p, ring, Doneness.Cooked));
            ArtLibrary.Add($"donut/{shape}_burnt", W, H, p => Donut(p, ring, Doneness.Burnt));
        }
        for (int i = 0; i < Glazes.Length; i++)
        {
            // Copied into a local because the lambdas capture variables, not values. Capturing i
            // itself would leave them all sharing one counter that ends at Glazes.Length, past the
            // last entry.
            var c = Glazes[i].Colour;
            ArtLibrary.Add($"donut/glaze{i + 3}_ring", W, H, p => Glaze(p, c, ring: true));
            ArtLibrary.Add($"donut/glaze{i + 3}_round", W, H, p => Glaze(p, c, ring: false));
            // The mark on the glaze in front of the hole, or in the middle of a round one.
            var mark = GlazeMarks[i];
            ArtLibrary.Add($"{ArtLibrary.MarkedPrefix}donut/glaze{i + 3}_ring", W, H, p => { Glaze(p, c, ring: true); Marks.Symbol(p, Cx, Cy + 33, 20, mark); });
            ArtLibrary.Add($"{ArtLibrary.MarkedPrefix}donut/glaze{i + 3}_round", W, H, p => { Glaze(p, c, ring: false); Marks.Symbol(p, Cx, Cy, 27, mark); });
        }
        ArtLibrary.Add("donut/drizzle8", W, H, p => Drizzle(p, Hex("#5a2e18")));
        ArtLibrary.Add("donut/drizzle9", W, H, p => Drizzle(p, Hex("#fffdf8")));
        ArtLibrary.Add("donut/drizzle10", W, H, p => Drizzle(p, Hex("#e89a34")));
        ArtLibrary.Add("donut/sprinkles11", W, H, Sprinkles);
        ArtLibrary.Add("donut/cherry12", W, H, Cherry);
        for (int i = 0; i < Glazes.Length; i++)
        {
            var c = Glazes[i].Colour;
            var mark = GlazeMarks[i];
            // Centred at 132 with a size of 24, the mark starts near y 108, just below the front
            // of the bowl's rim at 78 + 28 = 106.
            ArtLibrary.Add($"donut/glaze{i + 3}", W, H, p => { Bowl(p, c); Marks.Symbol(p, 128, 132, 24, mark); });
        }
    }

    /// <summary>
    /// Channels run from 0 to 1, so the sum tops out at 3. Vanilla gives about 2.87 and takes the
    /// fixed tan line; mint gives 2.2 and takes an outline derived from its own colour.
    /// </summary>
    static Color GlazeLine(Color c) => c.R + c.G + c.B > 2.6f ? Hex("#b9a48c") : OutlineOf(c);

    static void Donut(Painter p, bool ring, Doneness d)
    {
        var (dough, top, line) = d switch
        {
            Doneness.Raw => (Hex("#f1dcb4"), Hex("#fbf0d9"), OutlineOf(Hex("#c9a46a"))),
            Doneness.Cooked => (Hex("#cf8a3e"), Hex("#eab06a"), OutlineOf(Hex("#a2601e"))),
            _ => (Hex("#3e2417"), Hex("#5a3522"), Hex("#140b07")),
        };
        var outer = Shape.Ellipse(Cx, BodyCy, BodyRx, BodyRy);
        var hole = Shape.Ellipse(Cx, HoleCy, HoleRx, HoleRy);
        var body = ring ? outer.Minus(hole) : outer;
        p.Ground(Cx, BodyCy + BodyRy - 4, BodyRx * 0.9f, 12, 0.15f);
        p.Fill(body, Paint.Radial(V(Cx - 10, Cy - 16), BodyRx * 1.05f, BodyRy * 1.05f, 0, (0f, top.Lighter(0.2f)), (0.6f, top), (1f, dough.Darker(0.15f))));
        // Keeps the ridge, pale band, speckles and cracks inside the dough. For a ring this also
        // keeps them out of the hole.
        p.ClipTo(body);
        // The lighter ridge along the top of the ring, and the shade toward the front edge.
        if (ring)
            p.Shadow(Shape.EllipseRing(Cx, Cy - 4, 66, 38, 46, 25), 0, 0, 6, top.Lighter(0.35f).A(0.55f));
        else
            p.Shadow(Shape.Ellipse(Cx - 14, Cy - 18, 44, 22), 0, 0, 10, top.Lighter(0.4f).A(0.5f));
        if (d == Doneness.Cooked)
            p.Polyline(Shape.Ellipse(Cx, BodyCy - 2, BodyRx - 5, BodyRy - 8).LowerEdge(3), 7f, Hex("#f6dfae").A(0.85f));
        if (ring)
        {
            // The body clip excludes the hole, so it has to go before anything can be painted
            // there. Cutting out an ellipse 8 lower leaves a crescent at the top, from y 76 to 84
            // at the centre, which shows as the far inner wall. The body clip then returns for the
            // speckles.
            p.ResetClip();
            p.ClipTo(hole);
            p.ClipOut(Shape.Ellipse(Cx, HoleCy + 8, HoleRx + 2, HoleRy));
            p.Fill(hole, Paint.Vertical(HoleCy - HoleRy, dough.Darker(0.4f), HoleCy + 4, dough.Darker(0.15f)));
            p.ResetClip();
            p.ClipTo(body);
        }
        switch (d)
        {
            case Doneness.Raw:
                p.Speckle(body, 40, 2, 0.8f, 1.6f, Color.White.A(0.8f));
                break;
            case Doneness.Cooked:
                p.Speckle(body, 36, 3, 0.8f, 1.8f, Hex("#b06a28").A(0.7f), Hex("#f4c884").A(0.8f));
                break;
            default:
                p.Speckle(body, 12, 4, 6f, 13f, Hex("#1a0e08").A(0.85f), Hex("#24140c").A(0.8f));
                BurgerArt.Crack(p, 60, 118, 7); BurgerArt.Crack(p, 160, 128, 8);
                break;
        }
        p.ResetClip();
        p.Stroke(body, Line, line);
        // Drawn after the clip is reset, since the wisps rise beyond the dough.
        if (d == Doneness.Burnt) p.Smoke(Cx, 58, 46, 56, 12);
    }

    /// <summary>The glaze's outline: a wavy top with drips over the front edge; the ring shape keeps the hole open.</summary>
    static Shape[] GlazeShapes(bool ring)
    {
        float ry = ring ? 50 : 52;
        var top = Blob(Cx, Cy - 2, 81, ry, 0.018f, 7, 0.4f, ring ? 3 : 4);
        // Six wider and five taller than the dough's hole, so a rim of bare dough shows around it.
        if (ring) top = top.Minus(Blob(Cx, HoleCy, HoleRx + 6, HoleRy + 5, 0.03f, 5, 1, 5));
        var list = new List<Shape> { top };
        float[] xs = { 76, 112, 150, 184 };
        float[] len = { 9, 14, 8, 12 };
        for (int i = 0; i < xs.Length; i++)
        {
            float x = xs[i];
            // Solves the ellipse for the front edge at x: for the ring at x = 76, sqrt(1 -
            // (52/81)²) × 50 is about 38. Max guards the root against an x more than 81 from the
            // centre.
            float dy = MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((x - Cx) / 81, 2))) * ry;
            // Starts 3 above the computed edge and adds 3 to the length, so the drip overlaps the
            // top even where the blob's wobble, at most about 2.5%, pulls the edge in.
            list.Add(BurgerArt.Drip(x, Cy - 2 + dy - 3, 8, len[i] + 3));
        }
        return list.ToArray();
    }

    static void Glaze(Painter p, Color c, bool ring)
    {
        var shapes = GlazeShapes(ring);
        p.FillOutlinedUnion(Paint.Radial(V(Cx - 14, Cy - 20), 100, 66, 0, (0f, c.Lighter(0.25f)), (0.7f, c), (1f, c.Darker(0.12f))), GlazeLine(c), 4f, shapes);
        // The first shape is the top without its drips; GlazeShapes must keep it first. The clip
        // keeps the gloss out of the ring's hole.
        p.ClipTo(shapes[0]);
        // The arc is built around the origin, flattened, then moved. With the two matrices
        // swapped, the move would be flattened too and Cy would land at 62 instead of 100.
        p.Gloss(Shape.Arc(0, 0, 60, 200, 250, 7).Transform(Matrix3x2.CreateScale(1, 0.62f) * Matrix3x2.CreateTranslation(Cx, Cy)), 0.6f);
        p.Gloss(Shape.Ellipse(Cx + 46, Cy + 24, 9, 3.5f, -20), 0.45f);
        p.ResetClip();
    }

    static void Drizzle(Painter p, Color c)
    {
        var pts = new List<Vector2>();
        // Back and forth across the top, turning just inside the edge.
        for (int i = 0; i <= 6; i++)
        {
            float x = 58 + i * 23.3f;
            // Half the height available at this x: about 18 at the first point and 42 in the
            // middle. Even points go to the back and odd ones to the front, which makes the
            // zigzag.
            float reach = MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((x - Cx) / 78, 2))) * 42;
            pts.Add(V(x, Cy - 2 + (i % 2 == 0 ? -reach : reach)));
        }
        var smooth = Shape.SmoothPoints(pts, 10, closed: false);
        // Painted from the bottom up: shadow, a 10-wide outline, the 6-wide colour that leaves 2
        // of outline on each side, then the highlight. Nothing masks the hole, so the strands
        // cross it on a ring.
        p.Polyline(smooth.Select(v => v + V(0, 3)).ToArray(), 7f, Color.Black.A(0.12f));
        p.Polyline(smooth, 10f, GlazeLine(c));
        p.Polyline(smooth, 6f, c);
        p.Polyline(smooth.Select(v => v + V(-1.2f, -1.4f)).ToArray(), 1.8f, Color.White.A(0.55f));
    }

    static void Sprinkles(Painter p)
    {
        // A band around the middle even for round donuts, because one picture serves both shapes.
        var area = Shape.EllipseRing(Cx, Cy - 2, 72, 43, 38, 23, 0, -6);
        Color[] colours = { Hex("#ff5d8f"), Hex("#ffd23f"), Hex("#4fb4ff"), Hex("#ffffff"), Hex("#6ad16a"), Hex("#ff8a3d"), Hex("#b07cff") };
        p.Speckle(area, 48, 17, 9f, (q, at, r) =>
        {
            // Half a turn is enough, as a capsule looks the same when reversed. The 0.7 shortens
            // upright sprinkles to suit the tilted view.
            float a = (float)(r.NextDouble() * MathF.PI);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.7f) * 4.5f;
            var s = Shape.Capsule(at - d, at + d, 2.3f);
            q.Fill(s, colours[r.Next(colours.Length)]);
            q.Stroke(s, 1.2f, Hex("#3b2418").A(0.45f));
        });
    }

    static void Cherry(Painter p)
    {
        float cx = Cx, cy = 84, r = 22;
        p.Ground(cx, cy + r - 2, r, 5, 0.25f);
        p.Polyline(Shape.SmoothPoints(new[] { V(cx + 2, cy - r + 4), V(cx + 6, cy - r - 14), V(cx + 18, cy - r - 30) }, 8, closed: false), 7f, Hex("#3b5a1c"));
        p.Polyline(Shape.SmoothPoints(new[] { V(cx + 2, cy - r + 4), V(cx + 6, cy - r - 14), V(cx + 18, cy - r - 30) }, 8, closed: false), 3.5f, Hex("#6fa33a"));
        var leaf = Shape.Ellipse(cx + 30, cy - r - 28, 12, 5.5f, -25);
        p.Toon(leaf, Hex("#5fb33a"), line: 3);
        // The lower curve's control points sit at cy + r, but the curve covers only three quarters
        // of that way, so the berry ends near cy + 17. It is painted after the stem to overlap its
        // foot.
        var berry = new PathBuilder().MoveTo(cx, cy - r + 5)
            .CubicTo(cx + 8, cy - r - 1, cx + r, cy - r + 2, cx + r, cy + 1)
            .CubicTo(cx + r, cy + r, cx - r, cy + r, cx - r, cy + 1)
            .CubicTo(cx - r, cy - r + 2, cx - 8, cy - r - 1, cx, cy - r + 5).Build();
        p.Toon(berry, Paint.Radial(V(cx - 6, cy - 6), r * 1.4f, r * 1.4f, 0, (0f, Hex("#ff5a5a")), (1f, Hex("#b3121e"))), OutlineOf(Hex("#a3101a")));
        p.Gloss(Shape.Ellipse(cx - 7, cy - 5, 5, 3.5f, -30), 0.8f);
    }

    /// <summary>The dispenser: a bowl of glaze with a drip over the rim.</summary>
    internal static void Bowl(Painter p, Color c)
    {
        float cx = 128, rimY = 78, rx = 98, ry = 28;
        var bowlColour = Hex("#f4f1ec");
        var body = new PathBuilder().MoveTo(cx - rx, rimY)
            .CubicTo(cx - rx, rimY + 80, cx - 50, rimY + 102, cx, rimY + 102)
            .CubicTo(cx + 50, rimY + 102, cx + rx, rimY + 80, cx + rx, rimY).Close().Build();
        p.Ground(cx, rimY + 104, 70, 10, 0.2f);
        p.Toon(body, Paint.Horizontal(cx - rx, bowlColour.Darker(0.1f), cx + rx, bowlColour.Darker(0.2f)), Hex("#7f8aa0"));
        p.ClipTo(body);
        // Runs the full rim width although the bowl is narrower here; the clip trims the ends to
        // its sides.
        p.Line(cx - rx, rimY + 40, cx + rx, rimY + 40, 9, Hex("#6fa8dc"));
        p.ResetClip();
        var rim = Shape.Ellipse(cx, rimY, rx, ry);
        p.Toon(rim, bowlColour, outline: Hex("#7f8aa0"));
        var surface = Shape.Ellipse(cx, rimY + 2, rx - 9, ry - 7);
        p.Toon(surface, Paint.Radial(V(cx - 20, rimY - 4), rx, ry, 0, (0f, c.Lighter(0.25f)), (1f, c.Darker(0.1f))), GlazeLine(c), 3f);
        p.Gloss(Shape.Ellipse(cx - 30, rimY - 4, 24, 4, -6), 0.5f);
        // At this x the glaze surface ends near y 98 and the rim near 103. The small ellipse at 98
        // joins the drip to the glaze, and the drip, starting at 100, runs over the rim.
        var drip = BurgerArt.Drip(cx + 44, rimY + ry - 6, 10, 34);
        p.FillOutlinedUnion(c, GlazeLine(c), 3.5f, drip, Shape.Ellipse(cx + 44, rimY + ry - 8, 14, 5));
    }
}
