/*
 * Registers the burger slices with ArtLibrary as painter callbacks and holds the routines that
 * draw them. Register binds each "burger/..." name to a method, and that method paints on the
 * Painter it is given, normally from back to front: body, clipped surface detail, then highlights
 * or a final outline. Coordinates are literal canvas units with y growing downward. No mutable
 * state is shared between routines, and the random generators created here use fixed seeds. The
 * shape helpers and Crack serve several pictures, and the cake art also calls Drip and Crack, so
 * changing their geometry alters both sets.
 */
using System.Numerics;
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>Burger slices: side views in a horizontal band through the middle of a 256x204 canvas, built to stack.</summary>
internal static class BurgerArt
{
    /// <summary>
    /// The painters use literal coordinates, so changing these sizes alters the canvas without
    /// rescaling the drawings on it.
    /// </summary>
    public const int W = 256, H = 204;

    /// <summary>
    /// Methods that take only a Painter are passed directly. Patty and Lettuce need a further
    /// argument, so a lambda fixes it for each name.
    /// </summary>
    public static void Register()
    {
        ArtLibrary.Add("burger/bun_bottom", W, H, BunBottom);
        ArtLibrary.Add("burger/bun_top", W, H, BunTop);
        ArtLibrary.Add("burger/patty_raw", W, H, p => Patty(p, Doneness.Raw));
        ArtLibrary.Add("burger/patty_cooked", W, H, p => Patty(p, Doneness.Cooked));
        ArtLibrary.Add("burger/patty_burnt", W, H, p => Patty(p, Doneness.Burnt));
        ArtLibrary.Add("burger/cheese", W, H, Cheese);
        ArtLibrary.Add("burger/lettuce", W, H, p => Lettuce(p, 3));
        ArtLibrary.Add("burger/tomato", W, H, Tomato);
        ArtLibrary.Add("burger/onion", W, H, Onion);
        ArtLibrary.Add("burger/pickles", W, H, Pickles);
    }

    /// <summary>
    /// The cake art uses this enum too. The two users treat other values differently: Patty's
    /// default branch draws anything except Raw and Cooked as burnt, while the cake painter draws
    /// anything except Burnt as baked. A new value needs a case in both.
    /// </summary>
    public enum Doneness { Raw, Cooked, Burnt }

    static readonly Color Bun = Hex("#e39a42"), Crumb = Hex("#f8dfa6");

    static void BunBottom(Painter p)
    {
        // The body starts at y 80 and the cut face is an ellipse centred at y 82, so the face,
        // painted second, hides the body's straight top edge. The face is one unit wider on each
        // side (21 to 235 against 22 to 234), which leaves no corner showing.
        var body = Shape.RoundRect(22, 80, 212, 54, 10, 10, 28, 28);
        p.Toon(body, Bun, shade: 0.15f);
        p.Fill(Shape.RoundRect(40, 118, 176, 6, 3), Color.White.A(0.18f));
        var face = Shape.Ellipse(128, 82, 107, 11);
        p.Toon(face, Crumb, shade: 0.08f, outline: OutlineOf(Bun));
        p.ClipTo(face);
        p.Speckle(face, 28, 11, 1.2f, 2.2f, Hex("#e2bd7c"), Hex("#edc98c"));
        p.ResetClip();
    }

    /// <summary>
    /// Builds a closed outline with a flat base, base corners of size 10 and two mirrored curves
    /// meeting at the top centre. Both curves arrive there horizontally, so the crown has no peak.
    /// Dome(18, 238, 56, 138) climbs from (238, 128) through the controls (238, 76.5) and (194, 56)
    /// to (128, 56). The width must exceed 20 and the height 10, or the corners cross.
    /// </summary>
    public static Shape Dome(float x0, float x1, float top, float bottom)
    {
        float cx = (x0 + x1) / 2, w = x1 - x0;
        return new PathBuilder()
            .MoveTo(x0 + 10, bottom)
            .LineTo(x1 - 10, bottom)
            .QuadTo(x1, bottom, x1, bottom - 10)
            .CubicTo(x1, top + (bottom - top) * 0.25f, cx + w * 0.3f, top, cx, top)
            .CubicTo(cx - w * 0.3f, top, x0, top + (bottom - top) * 0.25f, x0, bottom - 10)
            .QuadTo(x0, bottom, x0 + 10, bottom)
            .Build();
    }

    static void BunTop(Painter p)
    {
        // The lip spans y 128 to 148 and the dome painted after it ends at 138, so only the lower
        // ten units of the lip stay visible.
        var lip = Shape.RoundRect(24, 128, 208, 20, 4, 4, 10, 10);
        p.Toon(lip, Hex("#f3c47a"), shade: 0.1f, outline: OutlineOf(Bun));
        var dome = Dome(18, 238, 56, 138);
        p.Toon(dome, Paint.Vertical(56, Hex("#d07f2c"), 138, Hex("#f0b060")), OutlineOf(Bun));
        p.Gloss(Shape.Ellipse(88, 78, 36, 10, -18), 0.45f);
        p.Gloss(Shape.Ellipse(128, 64, 14, 4), 0.3f);
        // A smaller dome inside the bun keeps seed positions away from the outline and the lip.
        // Each seed is tilted between -35 and 35 degrees.
        var seedArea = Dome(40, 216, 66, 118);
        p.Speckle(seedArea, 24, 7, 17f, (q, at, rnd) =>
        {
            var seed = Shape.Ellipse(at.X, at.Y, 5.2f, 2.8f, (float)(rnd.NextDouble() * 70 - 35));
            q.Fill(seed, Hex("#fff4d8"));
            q.Stroke(seed, 1.4f, Hex("#b27b3e").A(0.8f));
        });
    }

    /// <summary>A lumpy patty-like band; reused by the sandwich chicken.</summary>
    static void Patty(Painter p, Doneness d)
    {
        // Built before the switch, so every doneness uses the same silhouette. The smaller region
        // below keeps speckles off the outline.
        var body = Roughen(Shape.RoundRect(20, 74, 216, 58, 28), 2.2f, 5, 1.6f);
        var region = body.Scale(0.92f);
        switch (d)
        {
            case Doneness.Raw:
                p.Toon(body, Hex("#e46870"), shade: 0.12f);
                p.ClipTo(body);
                p.Speckle(region, 70, 3, 1.6f, 3.6f, Hex("#f6a8ae"), Hex("#ffd8da"), Hex("#c2454f"));
                p.ResetClip();
                p.Gloss(Shape.Ellipse(96, 86, 48, 5), 0.3f);
                break;
            case Doneness.Cooked:
                p.Toon(body, Hex("#8c4a28"), shade: 0.16f);
                p.ClipTo(body);
                p.Speckle(region, 70, 4, 1.6f, 3.4f, Hex("#6a321a"), Hex("#a9623a"), Hex("#5a2a14"));
                // Six slanted grill bars start at x 38, 74 and so on up to 218. The last ends at x
                // 240, past the body's nominal right edge of 236, so the clip must still be active
                // here.
                for (int i = 0; i < 6; i++)
                {
                    float x = 38 + i * 36;
                    p.Line(x, 76, x + 22, 132, 7, Hex("#3f1d0c").A(0.85f));
                }
                p.ResetClip();
                p.Gloss(Shape.Ellipse(100, 84, 52, 5), 0.35f);
                break;
            default:
                p.Toon(body, Hex("#2a201c"), shade: 0.1f, outline: Hex("#120c0a"));
                p.ClipTo(body);
                p.Speckle(region, 40, 6, 1.4f, 3.2f, Hex("#4a403c"), Hex("#171110"));
                // Different seeds give three different cracks. The one starting at x 196 can run
                // past the patty's edge and relies on the clip.
                Crack(p, 60, 92, 9); Crack(p, 150, 108, 10); Crack(p, 196, 88, 11);
                p.ResetClip();
                // Drawn after the clip is reset, because smoke has to rise outside the patty.
                p.Smoke(128, 70, 56, 62, 21);
                break;
        }
    }

    /// <summary>A glowing crack in charred food.</summary>
    public static void Crack(Painter p, float x, float y, int seed)
    {
        // A fixed seed makes the crack identical on each redraw. Four steps go 8 to 16 units right
        // and up to 6 up or down, so the crack reaches 32 to 64 units from x. It sets no clip of
        // its own; callers clip to the food first.
        var rnd = new Random(seed);
        var pts = new List<Vector2> { V(x, y) };
        for (int i = 0; i < 4; i++) pts.Add(pts[^1] + V(8 + (float)rnd.NextDouble() * 8, (float)(rnd.NextDouble() - 0.5) * 12));
        // The wide dark stroke goes first so that it remains as a charred border around the thin
        // bright one.
        p.Polyline(pts, 3.5f, Hex("#8a3a14").A(0.9f));
        p.Polyline(pts, 1.4f, Hex("#ff8a2a").A(0.8f));
    }

    static void Cheese(Painter p)
    {
        var c = Hex("#ffc531");
        var slab = Shape.RoundRect(14, 76, 228, 22, 6);
        // Each piece begins at y 92, four above the y passed in, and so overlaps the slab, which
        // ends at 98. The right corner is passed with its outer x first (242, then 206), and Droop
        // uses the sign of that difference to mirror its curve.
        var drips = new[]
        {
            Droop(14, 46, 96, 30, 132),
            Drip(96, 96, 16, 20),
            Drip(150, 96, 12, 30),
            Droop(242, 206, 96, 228, 128),
        };
        var all = drips.Prepend(slab).ToArray();
        // Filling slab and drips as one union gives them a single outline, with no line across the
        // joins. The gradient runs from the slab's top at 76 to the lowest tip at 132.
        p.FillOutlinedUnion(Paint.Vertical(76, c.Lighter(0.25f), 132, c.Darker(0.12f)), OutlineOf(Hex("#e09a18")), Line, all);
        p.Fill(Shape.RoundRect(24, 79, 206, 5, 2.5f), Color.White.A(0.45f));
        p.Gloss(Shape.Ellipse(30, 110, 3, 8), 0.35f);
    }

    /// <summary>A melted corner hanging from a slab: from (x0,y) to (x1,y) down to a tip.</summary>
    public static Shape Droop(float x0, float x1, float y, float tipX, float tipY) =>
        new PathBuilder().MoveTo(x0, y - 4).LineTo(x1, y - 4)
            .CubicTo(x1 + (tipX - x1) * 0.4f, y + 6, tipX + 8 * MathF.Sign(x1 - x0), tipY, tipX, tipY)
            .CubicTo(tipX - 8 * MathF.Sign(x1 - x0), tipY, x0, y + (tipY - y) * 0.5f, x0, y - 4).Build();

    /// <summary>A rounded drip hanging from y.</summary>
    public static Shape Drip(float x, float y, float halfWidth, float length) =>
        new PathBuilder().MoveTo(x - halfWidth, y - 4)
            .CubicTo(x - halfWidth * 0.4f, y + length * 0.3f, x - halfWidth * 0.9f, y + length, x, y + length)
            .CubicTo(x + halfWidth * 0.9f, y + length, x + halfWidth * 0.4f, y + length * 0.3f, x + halfWidth, y - 4).Build();

    /// <summary>A ruffled leaf band; the sandwich lettuce uses another seed.</summary>
    public static void Lettuce(Painter p, int seed)
    {
        // Draw order matters: the first two values set the ruffle phases and later ones shift the
        // veins, so an extra draw in between changes the leaf.
        var rnd = new Random(seed);
        float ph1 = (float)rnd.NextDouble() * 6, ph2 = (float)rnd.NextDouble() * 6;
        var pts = new List<Vector2>();
        const int n = 72;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, x = 14 + t * 228;
            // The envelope is 0 at both ends and 1 in the middle, pinching the leaf to points at y
            // 104; at t = 0.1 it is about 0.56. Max guards the square root, since the sine of a
            // float pi comes out slightly below zero and would give NaN.
            float env = MathF.Sqrt(MathF.Max(0, MathF.Sin(t * MathF.PI)));
            pts.Add(V(x, 104 - env * (21 + 5 * MathF.Sin(ph1 + t * 9 * MathF.PI) + 3 * MathF.Abs(MathF.Sin(t * 23)))));
        }
        // The lower edge runs right to left, so the joined points form one closed loop. At full
        // envelope the top lies 16 to 29 units above y 104 and the bottom 15 to 26 below.
        for (int i = n; i >= 0; i--)
        {
            float t = i / (float)n, x = 14 + t * 228;
            float env = MathF.Sqrt(MathF.Max(0, MathF.Sin(t * MathF.PI)));
            pts.Add(V(x, 104 + env * (17 + 7 * MathF.Abs(MathF.Sin(ph2 + t * 11 * MathF.PI)) + 2 * MathF.Sin(t * 31))));
        }
        var leaf = Shape.Polygon(pts.ToArray());
        var g = Hex("#6cc13f");
        p.Fill(leaf, Paint.Vertical(82, Hex("#a8e06a"), 126, Hex("#4f9e2c")));
        p.ClipTo(leaf);
        for (int i = 0; i < 7; i++)
        {
            float x = 28 + i * 32 + (float)rnd.NextDouble() * 8;
            p.Polyline(new[] { V(x, 126), V(x + 6, 108), V(x + 2, 90) }, 3f, Hex("#d9f5a8").A(0.75f));
            p.Polyline(new[] { V(x + 14, 122), V(x + 20, 104) }, 4f, Hex("#3f8a22").A(0.45f));
        }
        p.ResetClip();
        // Stroked after the clip is lifted, so the outline keeps its full width and covers the
        // vein ends.
        p.Stroke(leaf, Line, OutlineOf(g));
    }

    /// <summary>Two tomato slices seen a little from above, so the seed chambers show.</summary>
    public static void Tomato(Painter p)
    {
        // The slices span x 16 to 132 and 124 to 240, so the second overlaps the first by eight
        // units.
        Slice(p, 74, 100, 58, 18);
        Slice(p, 182, 98, 58, 18);
    }

    /// <summary>
    /// Paints the rind as the ellipse extruded nine units down, then lays the face over its upper
    /// part, leaving only the front rim visible.
    /// </summary>
    static void Slice(Painter p, float cx, float cy, float rx, float ry)
    {
        var red = Hex("#e23b2e");
        var side = Shape.Ellipse(cx, cy, rx, ry).ExtrudeDown(9);
        p.Toon(side, red.Darker(0.2f), shade: 0.05f);
        var face = Shape.Ellipse(cx, cy, rx, ry);
        p.Toon(face, red, shade: 0.06f);
        p.Fill(Shape.Ellipse(cx, cy, rx - 7, ry - 3), Hex("#f0604a"));
        for (int i = 0; i < 5; i++)
        {
            // Five lobes sit 72 degrees apart. Scaling the offsets by rx and ry separately
            // flattens the circle to match the view: for i = 0 with radii 58 and 18, the lobe lies
            // about 28.8 right of and 2.8 below the centre.
            float a = i * MathF.Tau / 5 + 0.3f;
            float lx = cx + MathF.Cos(a) * rx * 0.52f, ly = cy + MathF.Sin(a) * ry * 0.52f;
            var lobe = Shape.Ellipse(lx, ly, rx * 0.2f, ry * 0.3f, a * 180 / MathF.PI);
            p.Fill(lobe, Hex("#ffb08a"));
            p.Fill(Shape.Ellipse(lx, ly, 2.6f, 1.8f), Hex("#f7e27c"));
            p.Fill(Shape.Ellipse(lx + 5, ly + 1, 2.2f, 1.5f), Hex("#f7e27c"));
        }
        p.Fill(Shape.Ellipse(cx, cy, rx * 0.16f, ry * 0.22f), Hex("#ff8d70"));
        p.Gloss(Shape.Ellipse(cx - rx * 0.45f, cy - ry * 0.55f, rx * 0.22f, 2.5f), 0.5f);
    }

    static void Onion(Painter p)
    {
        float[] xs = { 62, 128, 194 };
        float[] ys = { 100, 96, 101 };
        for (int i = 0; i < 3; i++)
        {
            float cx = xs[i], cy = ys[i];
            // A purple copy six units lower is painted first and shows below the pale ring as its
            // thickness. Neighbouring rings overlap, and later ones lie on top.
            var sideRing = Shape.EllipseRing(cx, cy + 6, 44, 16, 33, 10);
            p.Fill(sideRing, Hex("#9a4fae"));
            p.Stroke(sideRing, 3.5f, OutlineOf(Hex("#8a3fa0")));
            var ring = Shape.EllipseRing(cx, cy, 44, 16, 33, 10);
            p.Fill(ring, Paint.Vertical(cy - 16, Hex("#fbf2fc"), cy + 16, Hex("#e6cdee")));
            p.Stroke(Shape.EllipseRing(cx, cy, 40, 14, 37, 12.5f), 1.6f, Hex("#c79ad6"));
            p.Stroke(ring, 3.5f, OutlineOf(Hex("#8a3fa0")));
        }
    }

    static void Pickles(Painter p)
    {
        float[] xs = { 38, 83, 128, 173, 218 };
        for (int i = 0; i < 5; i++)
        {
            // Centres are 45 apart and slices 50 wide, so neighbours overlap by five; alternating
            // between y 99 and 105 staggers the row.
            float cx = xs[i], cy = i % 2 == 0 ? 99 : 105;
            var side = Shape.Ellipse(cx, cy, 25, 12).ExtrudeDown(6);
            p.Toon(side, Hex("#4f7d1f"), shade: 0.05f);
            var face = Roughen(Shape.Ellipse(cx, cy, 25, 12), 1.2f, i + 40, 3f);
            p.Toon(face, Hex("#7fb23a"), shade: 0.1f, outline: OutlineOf(Hex("#4f7d1f")));
            p.Fill(Shape.Ellipse(cx, cy, 17, 7.5f), Hex("#b6d86a"));
            for (int k = 0; k < 6; k++)
            {
                // Seeds sit 60 degrees apart on a 10 by 4.2 ellipse, which keeps them inside the
                // 17 by 7.5 pale centre.
                float a = k * MathF.Tau / 6;
                p.Fill(Shape.Ellipse(cx + MathF.Cos(a) * 10, cy + MathF.Sin(a) * 4.2f, 2.2f, 1.4f), Hex("#eef5c8"));
            }
        }
    }
}
