/*
 * Paints the cake kitchen's pictures: four cakes raw, baked and burnt, creams and chocolates
 * shaped for each cake, two decorations, and the bags and bowls that hold the toppings. Register,
 * called from ArtLibrary's static constructor, hands the library an id, a canvas size and a
 * painting action per picture; the action runs later, possibly on a background thread, and reads
 * just the fixed tables kept here. The painters of cakes, tins and toppings take a Geometry and
 * derive their edges, clips and offsets from its Top, so changing one outline moves the cake, its
 * tin and its toppings together.
 */
using System.Numerics;
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;
using Doneness = Plateful.Game.Scenes.Art.BurgerArt.Doneness;

namespace Plateful.Game.Scenes.Art;

/// <summary>Whole small cakes in a 3/4 front-top view. Each of the four bases has one top outline that its creams and
/// chocolates are drawn on, so toppings line up exactly with the cake under them.</summary>
internal static class CakeArt
{
    /// <summary>
    /// Cakes and toppings share one canvas size and one set of coordinates, so a topping fits its
    /// cake when laid over it unshifted. The lowest foot is the fourth cake's, at 56 + 27 + 98 =
    /// 181, which leaves 23 rows for the ground shadow.
    /// </summary>
    const int W = 256, H = 204;

    /// <summary>Where a cake's top sits: the outline of the top face and how far the side drops below it.</summary>
    internal sealed record Geometry(Shape Top, float Depth, Color Side, Color TopColour, Color Batter, Color Filling, int Fillings);

    /// <summary>
    /// Static fields are set in the order they are written, so Build runs before the colour and
    /// mark tables below exist and must not read them.
    /// </summary>
    static readonly Geometry[] Cakes = Build();

    static Geometry[] Build()
    {
        var heart = HeartTop(128, 40, 184, 84);
        // A cake's place in this array is its number less one, in the ids (cake1 to cake4) and in
        // the "_on" suffix of the toppings. Reordering the entries would put other shapes behind
        // the same ids.
        return new[]
        {
            new Geometry(Shape.Ellipse(128, 74, 90, 30), 64, Hex("#f4c874"), Hex("#e3a446"), Hex("#fbe7a6"), Hex("#fff6e2"), 1),
            new Geometry(SquareTop(), 60, Hex("#7b4426"), Hex("#5f321b"), Hex("#8a5236"), Hex("#3b1d0e"), 1),
            new Geometry(heart, 52, Hex("#c9343e"), Hex("#a8242f"), Hex("#d9525a"), Hex("#fff4ea"), 1),
            new Geometry(Shape.Ellipse(128, 56, 84, 27), 98, Hex("#a3c765"), Hex("#86ad48"), Hex("#b9d98a"), Hex("#fff6e2"), 2),
        };
    }

    static Shape SquareTop()
    {
        // The back edge is 144 wide and the front one 184, which makes the square look tilted
        // toward the viewer.
        const float back = 54, front = 96;
        return RoundPolygon(new[] { V(56, back), V(200, back), V(220, front), V(36, front) }, 8);
    }

    /// <summary>A polygon with its corners rounded by radius r.</summary>
    static Shape RoundPolygon(Vector2[] pts, float r)
    {
        var res = new List<Vector2>();
        int n = pts.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i - 1 + n) % n]; var cur = pts[i]; var next = pts[(i + 1) % n];
            // Each corner is cut r before and r after its point and bridged by a quadratic curve
            // that uses the point as its control. For the corner (200, 54) with r = 8 the curve
            // starts at (192, 54). Edges must be longer than 2r or neighbouring cuts cross, and
            // two equal points in a row would give NaN.
            var a = cur + Vector2.Normalize(prev - cur) * r;
            var b = cur + Vector2.Normalize(next - cur) * r;
            for (int k = 0; k <= 6; k++)
            {
                float t = k / 6f, u = 1 - t;
                res.Add(u * u * a + 2 * u * t * cur + t * t * b);
            }
        }
        return Shape.Polygon(res.ToArray());
    }

    /// <summary>A heart seen from above and in front: lobes at the back, point toward the viewer.</summary>
    static Shape HeartTop(float cx, float top, float width, float height)
    {
        var pts = new List<Vector2>();
        const int n = 96;
        for (int i = 0; i < n; i++)
        {
            // The curve's y grows upward and the canvas's downward, hence the sign flip below. At
            // t = 0, y is 5 (the notch between the lobes); at t = pi it is -17 (the point), which
            // lands on top + (17 + 12) * height / 29, the full height.
            float t = i * MathF.Tau / n;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts.Add(V(x, -y));
        }
        // The curve spans x in [-16, 16] and y in about [-12, 17].
        return Shape.Polygon(pts.Select(p => V(cx + p.X * width / 32, top + (p.Y + 12) * height / 29)).ToArray());
    }

    /// <summary>
    /// Kinds run from 1 to 4; anything else is outside the array and throws.
    /// </summary>
    public static Vector2 TopCentre(int kind) => Cakes[kind - 1].Top.Centre;

    public static void Register()
    {
        // The actions run long after the loop ends, so they capture locals declared inside the
        // loop body. A captured k would be 5 by then. New ids also join the library's order, which
        // PaintAhead follows.
        for (int k = 1; k <= 4; k++)
        {
            var g = Cakes[k - 1];
            ArtLibrary.Add($"cake/cake{k}_raw", W, H, p => Tin(p, g));
            ArtLibrary.Add($"cake/cake{k}_baked", W, H, p => Cake(p, g, Doneness.Cooked));
            ArtLibrary.Add($"cake/cake{k}_burnt", W, H, p => Cake(p, g, Doneness.Burnt));
        }
        // Cream numbers 5 to 10 map to entries 0 to 5 of Creams and CreamMarks, so both tables
        // need six entries in the same order.
        for (int c = 5; c <= 10; c++)
        {
            var colour = Creams[c - 5];
            for (int k = 1; k <= 4; k++)
            {
                var g = Cakes[k - 1];
                ArtLibrary.Add($"cake/cream{c}_on{k}", W, H, p => Cream(p, g, colour));
                var mark = CreamMarks[c - 5];
                // The marked version repeats the cream and puts its symbol on top, so the two
                // pictures differ by the symbol alone.
                ArtLibrary.Add($"{ArtLibrary.MarkedPrefix}cake/cream{c}_on{k}", W, H, p =>
                {
                    Cream(p, g, colour);
                    Marks.Symbol(p, g.Top.Centre.X, g.Top.Centre.Y, 27, mark);
                });
            }
        }
        for (int k = 1; k <= 4; k++)
        {
            var g = Cakes[k - 1];
            ArtLibrary.Add($"cake/choc26_on{k}", W, H, p => Ganache(p, g));
        }
        for (int k = 1; k <= 4; k++)
        {
            var g = Cakes[k - 1];
            ArtLibrary.Add($"cake/choc27_on{k}", W, H, p => Shavings(p, g, 13));
        }
        // Decorations have one picture for all four cakes, drawn to DecorationBase instead of to a
        // cake's outline.
        ArtLibrary.Add("cake/strawberries11", W, H, Strawberries);
        ArtLibrary.Add("cake/candle12", W, H, Candle);
        for (int c = 5; c <= 10; c++)
        {
            var colour = Creams[c - 5];
            var mark = CreamMarks[c - 5];
            ArtLibrary.Add($"cake/cream{c}", W, H, p => PipingBag(p, colour, mark));
        }
        ArtLibrary.Add("cake/choc26", W, H, p => DonutArt.Bowl(p, DarkChocolate));
        ArtLibrary.Add("cake/choc27", W, H, WhiteChocolateBowl);
    }

    /// <summary>Whipped, strawberry, chocolate, lemon, blueberry, mint: each bag's mark, for telling them apart without colour.</summary>
    static readonly Mark[] CreamMarks = { Mark.Star, Mark.Heart, Mark.Square, Mark.Triangle, Mark.Dots, Mark.Plus };

    static readonly Color[] Creams =
    {
        Hex("#fffaf1"), Hex("#ffb0c6"), Hex("#7d4b2c"), Hex("#ffe57a"), Hex("#8aa4f2"), Hex("#a6eac6"),
    };
    static readonly Color DarkChocolate = Hex("#4a2414"), WhiteChocolate = Hex("#fff1d8");

    /// <summary>
    /// A very pale cream gets a fixed tan line in place of one derived from its colour. With
    /// channels from 0 to 1, #fffaf1 sums to about 2.93 and takes the tan, while #ffe57a at about
    /// 2.38 does not.
    /// </summary>
    static Color CreamLine(Color c) => c.R + c.G + c.B > 2.7f ? Hex("#b8a48e") : OutlineOf(c);

    // ------------------------------------------------------------------ bases

    static void Body(Painter p, Shape top, float depth, Color side, Color topColour, Color line)
    {
        // The side is painted before the top face, so the face covers the upper part of the side
        // and its outline. The gradient is dark at both ends to make the side look curved.
        var body = top.ExtrudeDown(depth);
        float x0 = top.Bounds.X0, x1 = top.Bounds.X1;
        p.Fill(body, Paint.Linear(V(x0, 0), V(x1, 0), (0f, side.Darker(0.18f)), (0.3f, side.Lighter(0.08f)), (0.75f, side), (1f, side.Darker(0.22f))));
        p.Stroke(body, Line, line);
        p.Fill(top, Paint.Radial(top.Centre - V(20, 8), top.Width * 0.6f, top.Height * 0.9f, 0, (0f, topColour.Lighter(0.15f)), (1f, topColour.Darker(0.05f))));
        p.Stroke(top, Line, line);
    }

    static void Cake(Painter p, Geometry g, Doneness d)
    {
        var top = g.Top;
        var b = top.Bounds;
        p.Ground(top.Centre.X, b.Y1 + g.Depth - 4, top.Width * 0.52f, 12, 0.2f);
        // Any doneness other than Burnt is painted as the baked cake.
        bool burnt = d == Doneness.Burnt;
        var side = burnt ? Hex("#2e2019") : g.Side;
        var face = burnt ? Hex("#22170f") : g.TopColour;
        var line = burnt ? Hex("#100905") : OutlineOf(g.Side.Darker(0.2f));
        Body(p, top, g.Depth, side, face, line);
        var body = top.ExtrudeDown(g.Depth);
        // The two clips together leave the visible side, keeping fillings, crumbs and cracks off
        // the top face and the background.
        p.ClipTo(body);
        p.ClipOut(top);
        if (!burnt)
        {
            for (int i = 1; i <= g.Fillings; i++)
            {
                float dy = g.Depth * i / (g.Fillings + 1);
                p.Polyline(top.LowerEdge(3, dy), 7f, g.Filling);
                p.Polyline(top.LowerEdge(3, dy + 3.5f), 1.5f, g.Filling.Darker(0.25f).A(0.6f));
            }
            p.Speckle(body, 40, 5, 1f, 2f, g.Side.Darker(0.25f).A(0.6f), g.Side.Lighter(0.3f).A(0.6f));
        }
        else
        {
            p.Speckle(body, 24, 6, 1.5f, 4f, Hex("#4f3f38"), Hex("#120b08"));
            var e = top.LowerEdge(3, g.Depth * 0.4f);
            BurgerArt.Crack(p, e[e.Length / 5].X, e[e.Length / 5].Y, 3);
            BurgerArt.Crack(p, e[e.Length * 3 / 5].X, e[e.Length * 3 / 5].Y + 10, 4);
        }
        p.ResetClip();
        // The side's details have covered the inner half of the outlines that Body drew, so both
        // are stroked again, after the clip is lifted.
        p.Stroke(body, Line, line);
        p.Stroke(top, Line, line);
        if (burnt)
        {
            p.ClipTo(top);
            p.Speckle(top.Scale(0.9f), 12, 7, 3f, 7f, Hex("#0f0906"), Hex("#3a2a22"));
            p.ResetClip();
            // Smoke comes after the clip is reset because it rises beyond the top face.
            p.Smoke(top.Centre.X, top.Centre.Y, 44, 56, 9);
        }
        else
        {
            p.ClipTo(top);
            p.Speckle(top.Scale(0.9f), 20, 8, 1f, 2.2f, g.TopColour.Darker(0.2f).A(0.7f));
            p.Gloss(top.Scale(0.5f, 0.3f, top.Centre.X, top.Centre.Y).Translate(-top.Width * 0.16f, -top.Height * 0.2f), 0.25f);
            p.ResetClip();
        }
    }

    /// <summary>Raw: the batter's glossy surface inside a metal tin of the cake's shape.</summary>
    static void Tin(Painter p, Geometry g)
    {
        // The rim is a little larger than the cake's top about the same centre, so the tin
        // surrounds the shape that will be baked in it.
        var rim = g.Top.Scale(1.06f, 1.08f, g.Top.Centre.X, g.Top.Centre.Y);
        float depth = g.Depth * 0.85f;
        var steel = Hex("#c4cad3");
        p.Ground(rim.Centre.X, rim.Bounds.Y1 + depth - 4, rim.Width * 0.52f, 12, 0.22f);
        var body = rim.ExtrudeDown(depth);
        float x0 = rim.Bounds.X0, x1 = rim.Bounds.X1;
        p.Fill(body, Paint.Linear(V(x0, 0), V(x1, 0), (0f, steel.Darker(0.3f)), (0.25f, steel.Lighter(0.5f)), (0.45f, steel), (0.8f, steel.Darker(0.1f)), (1f, steel.Darker(0.35f))));
        p.ClipTo(body); p.ClipOut(rim);
        p.Polyline(rim.LowerEdge(3, depth * 0.3f), 3f, Color.White.A(0.35f));
        p.Polyline(rim.LowerEdge(3, depth * 0.75f), 3f, steel.Darker(0.3f).A(0.5f));
        p.ResetClip();
        p.Stroke(body, Line, Hex("#5d6673"));
        p.Fill(rim, steel.Darker(0.45f));
        // Shrunk and moved 5 down, the batter leaves the dark inner wall showing at the back. For
        // the first cake the rim spans y 41.6 to 106.4 and the batter 49.9 to 108.1; the clip to
        // the rim cuts off the excess in front.
        var batter = g.Top.Scale(0.99f, 0.97f, g.Top.Centre.X, g.Top.Centre.Y).Translate(0, 5);
        p.ClipTo(rim);
        p.Fill(batter, Paint.Radial(batter.Centre - V(18, 6), batter.Width * 0.6f, batter.Height, 0, (0f, g.Batter.Lighter(0.3f)), (1f, g.Batter.Darker(0.06f))));
        p.Stroke(batter, 2.5f, g.Batter.Darker(0.3f).A(0.7f));
        p.Gloss(batter.Scale(0.45f, 0.22f, batter.Centre.X, batter.Centre.Y).Translate(-batter.Width * 0.15f, -batter.Height * 0.18f), 0.5f);
        p.Polyline(Wave(batter.Centre.X + 10, batter.Centre.X + 50, batter.Centre.Y + 4, 2.5f, 1.5f), 3, g.Batter.Darker(0.15f).A(0.6f));
        p.ResetClip();
        // The narrow dark stroke runs down the middle of the wide light one, leaving a bright edge
        // on both sides.
        p.Stroke(rim, 5f, steel.Lighter(0.4f));
        p.Stroke(rim, 2f, Hex("#5d6673"));
    }

    // ------------------------------------------------------------------ toppings per cake

    /// <summary>A band hanging from the front edge of the top with a scalloped lower edge.</summary>
    static Shape Curtain(Shape top, float drop, float scallop, float waves, int seed)
    {
        // The band starts 3 above the front edge so that it overlaps the top and the union of both
        // has no gap. The edge must have at least two points, since its length less one is a
        // divisor below.
        var upper = top.LowerEdge(2.5f, -3);
        var rnd = new Random(seed);
        // The seed sets just the phase of the waves, so a picture painted again gets the same
        // scallops.
        float ph = (float)rnd.NextDouble() * 6;
        var lower = upper.Select((v, i) =>
        {
            float t = i / (float)(upper.Length - 1);
            // The hang fades to zero at both ends and is full from t = 1/8 to 7/8, so the band
            // meets the outline without a step. With Cream's drop of 9 and scallop of 4 it hangs 5
            // to 13 below the edge.
            float end = MathF.Min(1, MathF.Min(t, 1 - t) * 8);
            return v + V(0, 3 + (drop + scallop * MathF.Sin(ph + t * waves * MathF.Tau)) * end);
        }).Reverse();
        return Shape.Polygon(upper.Concat(lower).ToArray());
    }

    static void Cream(Painter p, Geometry g, Color c)
    {
        var top = g.Top.Scale(1.03f, 1.06f, g.Top.Centre.X, g.Top.Centre.Y);
        var curtain = Curtain(top, 9, 4, 6, 2);
        var line = CreamLine(c);
        // Top and curtain are outlined as one union, otherwise a line would cross the cream where
        // they overlap.
        p.FillOutlinedUnion(Paint.Vertical(top.Bounds.Y0, c.Lighter(0.3f), top.Bounds.Y1 + 12, c.Darker(0.06f)), line, 4f, top, curtain);
        p.ClipTo(top);
        p.Gloss(top.Scale(0.5f, 0.3f, top.Centre.X, top.Centre.Y).Translate(-top.Width * 0.12f, -top.Height * 0.1f), 0.35f);
        p.ResetClip();
        // Piped rosettes round the rim, the back row first.
        var back = top.UpperEdge(2f, 2);
        var front = top.LowerEdge(2f, -3);
        // The back row has fewer and smaller puffs than the front one, which adds depth.
        Rosettes(p, back, 6, 7.5f, c, line);
        Rosettes(p, front, 8, 9.5f, c, line);
    }

    static void Rosettes(Painter p, Vector2[] edge, int count, float r, Color c, Color line)
    {
        for (int i = 0; i < count; i++)
        {
            // The half step keeps puffs away from the ends of the edge, where the back and front
            // rows meet: six of them sit at 1/12, 3/12 and so on to 11/12.
            float t = (i + 0.5f) / count;
            var at = edge[(int)(t * (edge.Length - 1))];
            var puff = Blob(at.X, at.Y, r, r * 0.8f, 0.12f, 5, i, i);
            p.Toon(puff, Paint.Radial(at - V(r * 0.3f, r * 0.4f), r * 1.2f, r, 0, (0f, c.Lighter(0.45f)), (1f, c.Darker(0.05f))), line, 2.5f);
            p.Polyline(new[] { at + V(-r * 0.45f, 0), at + V(0, -r * 0.35f), at + V(r * 0.4f, r * 0.05f) }, 1.6f, line.A(0.6f));
        }
    }

    static void Ganache(Painter p, Geometry g)
    {
        var top = g.Top.Scale(1.02f, 1.04f, g.Top.Centre.X, g.Top.Centre.Y);
        var curtain = Curtain(top, 5, 2, 4, 3);
        var shapes = new List<Shape> { top, curtain };
        var edge = top.LowerEdge(2.5f, 2);
        var rnd = new Random(26);
        for (int i = 0; i < 7; i++)
        {
            float t = (i + 0.5f) / 7;
            var at = edge[(int)(t * (edge.Length - 1))];
            // The last argument grows with the cake's depth: from 12 up to about 30 on the heart
            // (52 deep) and about 46 on the tallest cake (98 deep). The fixed random seed gives a
            // drip the same share on every cake.
            shapes.Add(BurgerArt.Drip(at.X, at.Y, 6, 12 + (float)rnd.NextDouble() * g.Depth * 0.35f));
        }
        var c = DarkChocolate;
        p.FillOutlinedUnion(Paint.Vertical(top.Bounds.Y0, c.Lighter(0.2f), top.Bounds.Y1 + 30, c.Darker(0.1f)), OutlineOf(c).Darker(0.3f), 4f, shapes.ToArray());
        p.ClipTo(top);
        p.Gloss(top.Scale(0.55f, 0.25f, top.Centre.X, top.Centre.Y).Translate(-top.Width * 0.12f, -top.Height * 0.15f), 0.35f);
        p.ResetClip();
        // The first two shapes are the top and the curtain, so skipping them leaves the drips; the
        // list must keep that order.
        foreach (var s in shapes.Skip(2)) p.Gloss(Shape.Ellipse(s.Centre.X - 2, s.Centre.Y, 1.5f, s.Height * 0.25f), 0.45f);
    }

    static void Shavings(Painter p, Geometry g, int count)
    {
        // The smaller area holds the centres of the shavings back from the rim, as each one
        // spreads 12 to 16 around its centre.
        var area = g.Top.Scale(0.78f, 0.7f, g.Top.Centre.X, g.Top.Centre.Y);
        p.Speckle(area, count, 27, 17f, (q, at, r) => Roll(q, at, (float)(r.NextDouble() * 70 - 35), 12 + (float)r.NextDouble() * 4));
    }

    /// <summary>A fan-shaped shaving, the way a blade curls it off a bar.</summary>
    static void Roll(Painter p, Vector2 at, float angle, float size)
    {
        // Angles are in degrees and -90 points up the canvas, so the fan opens 120 degrees around
        // the upward direction before it is turned.
        float a0 = -90 - 60 + angle, a1 = -90 + 60 + angle;
        var fan = Shape.Pie(at.X, at.Y + size * 0.5f, size, size * 0.8f, a0, a1);
        p.Fill(fan, Paint.Radial(at, size * 1.2f, WhiteChocolate.Lighter(0.6f), WhiteChocolate.Darker(0.05f)));
        for (int k = 1; k < 4; k++)
        {
            float a = (a0 + (a1 - a0) * k / 4) * MathF.PI / 180;
            // The ridges end at nine tenths of the fan: its height is 0.8 of its width, hence 0.72
            // for y.
            p.Line(at.X, at.Y + size * 0.5f, at.X + MathF.Cos(a) * size * 0.9f, at.Y + size * 0.5f + MathF.Sin(a) * size * 0.72f, 1.2f, Hex("#d9c29e"));
        }
        p.Stroke(fan, 1.8f, Hex("#b49670"));
    }

    // ------------------------------------------------------------------ decorations (centred, base at y = DecorationBase)

    public const float DecorationBase = 106;

    static void Strawberries(Painter p)
    {
        // The side berries are smaller, stand 4 higher and come first, so the middle one overlaps
        // them as the nearest.
        Berry(p, 100, DecorationBase - 4, 20, -18);
        Berry(p, 156, DecorationBase - 4, 20, 18);
        Berry(p, 128, DecorationBase, 23, 0);
    }

    static void Berry(Painter p, float cx, float bottom, float r, float tilt)
    {
        // The berry is built with its tip at the origin, then turned, then moved. Moving it first
        // would swing it around the canvas corner.
        var berry = new PathBuilder().MoveTo(0, 0)
            .CubicTo(-r * 0.5f, -r * 0.1f, -r * 1.05f, -r * 0.9f, -r * 0.85f, -r * 1.45f)
            .CubicTo(-r * 0.65f, -r * 2.0f, r * 0.65f, -r * 2.0f, r * 0.85f, -r * 1.45f)
            .CubicTo(r * 1.05f, -r * 0.9f, r * 0.5f, -r * 0.1f, 0, 0).Build()
            .Transform(Matrix3x2.CreateRotation(tilt * MathF.PI / 180) * Matrix3x2.CreateTranslation(cx, bottom));
        p.Ground(cx, bottom, r * 0.8f, 4, 0.2f);
        p.Toon(berry, Paint.Radial(V(cx - r * 0.3f, bottom - r * 1.3f), r * 1.6f, r * 1.6f, 0, (0f, Hex("#ff5b5b")), (1f, Hex("#c4142a"))), OutlineOf(Hex("#a8101f")));
        p.Speckle(berry.Scale(0.8f), 12, (int)cx, 1.3f, 1.8f, Hex("#ffe58a"));
        p.Gloss(Shape.Ellipse(cx - r * 0.4f, bottom - r * 1.35f, r * 0.22f, r * 0.14f, -30), 0.6f);
        // The leaves' centre goes through the same turn as the berry, so they stay on its crown.
        // With r = 20 and a tilt of -18 it lies about 10.8 left of the tip and 33.3 above it.
        var top = Vector2.Transform(V(0, -r * 1.75f), Matrix3x2.CreateRotation(tilt * MathF.PI / 180)) + V(cx, bottom);
        var leaves = new List<Shape>();
        for (int i = 0; i < 5; i++)
        {
            float a = -90 + (i - 2) * 38 + tilt;
            leaves.Add(Shape.Ellipse(top.X + MathF.Cos(a * MathF.PI / 180) * r * 0.35f, top.Y + MathF.Sin(a * MathF.PI / 180) * r * 0.22f + 2, r * 0.38f, r * 0.14f, a));
        }
        p.FillOutlinedUnion(Hex("#4fae38"), OutlineOf(Hex("#3a8a28")), 2.5f, leaves.ToArray());
    }

    static void Candle(Painter p)
    {
        float cx = 128, bottom = DecorationBase, w = 16, h = 58;
        var body = Shape.RoundRect(cx - w / 2, bottom - h, w, h, 3);
        p.Ground(cx, bottom, 14, 4, 0.25f);
        p.Fill(body, Paint.Horizontal(cx - w / 2, Hex("#f7f2ff"), cx + w / 2, Hex("#d9d0ef")));
        p.ClipTo(body);
        // The slanted stripes start above the candle and run past its foot, so the clip leaves no
        // bare corner. Their left ends go from y 24 to 132, while the body spans 48 to 106.
        for (int i = -2; i < 8; i++) p.Line(cx - 12, bottom - h + i * 12, cx + 12, bottom - h + i * 12 + 14, 5, Hex("#ff6fa4"));
        p.ResetClip();
        p.Stroke(body, 3.5f, Hex("#8d5a86"));
        p.Line(cx, bottom - h, cx, bottom - h - 7, 2.5f, Hex("#3b2418"));
        // This gives 40: the flame reaches down to 42 and hides the wick's end at 41.
        float fy = bottom - h - 8;
        p.Fill(Shape.Circle(cx, fy - 8, 22), Paint.Radial(V(cx, fy - 8), 22, Hex("#ffd35a").A(0.55f), Hex("#ffd35a").A(0)));
        var flame = new PathBuilder().MoveTo(cx, fy + 2)
            .CubicTo(cx - 9, fy + 2, cx - 8, fy - 10, cx, fy - 22)
            .CubicTo(cx + 8, fy - 10, cx + 9, fy + 2, cx, fy + 2).Build();
        p.Toon(flame, Paint.Vertical(fy - 22, Hex("#ffe66a"), fy + 2, Hex("#ff8a1e")), Hex("#e0661a"), 2.5f);
        p.Fill(Shape.Ellipse(cx, fy - 4, 3, 5), Hex("#fffbe0"));
    }

    // ------------------------------------------------------------------ dispensers

    static void PipingBag(Painter p, Color c, Mark mark)
    {
        var bag = new PathBuilder().MoveTo(76, 34)
            .CubicTo(100, 26, 156, 26, 180, 34)
            .LineTo(140, 146).QuadTo(128, 152, 116, 146).Close().Build();
        var film = Hex("#eef3f7");
        p.Ground(128, 190, 56, 8, 0.2f);
        p.Fill(bag, film.A(0.9f));
        p.ClipTo(bag);
        // The cream is a plain rectangle wider than the bag; the clip gives it the bag's taper,
        // and the wave below hides its straight upper edge.
        p.Fill(Shape.Rect(60, 70, 140, 90), Paint.Horizontal(80, c.Lighter(0.2f), 176, c.Darker(0.12f)));
        p.Polyline(Wave(70, 190, 72, 3, 2.5f), 4, c.Lighter(0.3f));
        p.Fill(Shape.Polygon(V(86, 34), V(106, 34), V(126, 146), V(120, 146)), Color.White.A(0.45f));
        p.ResetClip();
        p.Stroke(bag, Line, Hex("#7f8aa0"));
        p.Toon(Shape.Ellipse(128, 34, 52, 8), film, 3, outline: Hex("#7f8aa0"));
        var tie = Shape.RoundRect(110, 22, 36, 12, 6);
        p.Toon(tie, Hex("#ff7a59"), 3);
        var nozzle = Shape.Polygon(V(116, 144), V(140, 144), V(134, 164), V(122, 164));
        p.Toon(nozzle, Paint.Horizontal(116, Hex("#f2f4f7"), 140, Hex("#9aa3ae")), Hex("#5d6673"), 3);
        for (int i = 0; i < 3; i++) p.Line(122 + i * 6, 146, 124 + i * 4, 162, 1.5f, Hex("#6c7581"));
        var swirl = new[]
        {
            Blob(128, 170, 14, 8, 0.1f, 5, 0, 1), Blob(128, 182, 20, 9, 0.1f, 6, 1, 2),
        };
        // The swirls are listed from the nozzle down and painted in reverse, so the upper one lies
        // over the lower one and covers the nozzle's tip.
        foreach (var s in swirl.Reverse()) p.Toon(s, Paint.Vertical(s.Bounds.Y0, c.Lighter(0.35f), s.Bounds.Y1, c.Darker(0.05f)), CreamLine(c), 3);
        Marks.Symbol(p, 128, 100, 24, mark);
    }

    static void WhiteChocolateBowl(Painter p)
    {
        // The bowl's contents are a shade darker than the shavings, so the rolls scattered over
        // them stand out.
        DonutArt.Bowl(p, Hex("#f6e6c8"));
        var area = Shape.Ellipse(128, 80, 70, 14);
        p.Speckle(area, 9, 4, 15f, (q, at, r) => Roll(q, at, (float)(r.NextDouble() * 40 - 20), 11));
    }
}
