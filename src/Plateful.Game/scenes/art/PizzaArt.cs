/*
 * Draws every pizza picture in code: the raw dough, the baked and burnt bases, and the sauce,
 * cheese and topping layers. Register gives ArtLibrary a name, a canvas size and a drawing method
 * for each. The toppings go through Scatter, which spreads small pieces over one shared ellipse
 * with a fixed seed. Sizes here are tied to ProductComposer.Lay, which draws a base at its own
 * size and stretches the 256 x 204 layers over a 544 x 432 canvas, so a change to a radius or
 * canvas has to be checked against both.
 */
using System.Numerics;
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>Pizza: the base in a 3/4 top view on its own square canvas; sauce, cheese and toppings as layers
/// in a centred ellipse of the ingredient canvas, sized so they land inside the crust.</summary>
internal static class PizzaArt
{
    /// <summary>
    /// Lay enlarges this canvas about 2.12 times. Its centre (128, 102) then falls on (272, 216),
    /// the same point as the middle of a 256-pixel base drawn at (144, 88).
    /// </summary>
    const int W = 256, H = 204;
    // Topping layers are centred here; the base (0.8 units) lines up with the 1.7 x 1.35-unit layer canvas.
    const float Cx = 128, Cy = 102;
    /// <summary>
    /// After Lay's enlargement these become about 110 x 78, against a base face of 124 x 88, so a
    /// ring of crust stays visible.
    /// </summary>
    const float SauceRx = 52, SauceRy = 37;
    /// <summary>
    /// Limits where pieces are placed, not how far they reach: a pepperoni of radius 12 placed at
    /// 42 reaches 54, about 115 once enlarged and still under the face's 124.
    /// </summary>
    const float ToppingRx = 42, ToppingRy = 27;

    public static void Register()
    {
        ArtLibrary.Add("pizza/sauce", W, H, Sauce);
        ArtLibrary.Add("pizza/dough_raw", 256, 230, Dough);
        // The canvas must stay square: Lay tells a base from a topping layer by equal width and
        // height, and would stretch any other size over the whole pizza.
        ArtLibrary.Add("pizza/base_baked", 256, 256, p => Base(p, burnt: false));
        ArtLibrary.Add("pizza/base_burnt", 256, 256, p => Base(p, burnt: true));
        ArtLibrary.Add("pizza/cheese", W, H, Cheese);
        ArtLibrary.Add("pizza/pepperoni", W, H, Pepperoni);
        ArtLibrary.Add("pizza/mushrooms", W, H, Mushrooms);
        ArtLibrary.Add("pizza/olives", W, H, Olives);
        ArtLibrary.Add("pizza/peppers", W, H, Peppers);
        ArtLibrary.Add("pizza/onions", W, H, Onions);
    }

    static Shape Spread => Shape.Ellipse(Cx, Cy, ToppingRx, ToppingRy);

    static void Sauce(Painter p)
    {
        var sauce = Blob(Cx, Cy, SauceRx, SauceRy, 0.04f, 9, 0.3f, 2);
        var red = Hex("#d9331f");
        p.Fill(sauce, Paint.Radial(V(Cx - 8, Cy - 6), SauceRx, SauceRy, 0, (0f, red.Lighter(0.15f)), (1f, red.Darker(0.12f))));
        p.Speckle(sauce.Scale(0.9f), 22, 4, 1f, 2f, Hex("#a8200f"), Hex("#f0603c"));
        p.Speckle(sauce.Scale(0.85f), 10, 5, 0.8f, 1.3f, Hex("#3f8a2a"));
        // The outline comes after the fill and the specks so that they don't cover its inner half.
        p.Stroke(sauce, 3f, OutlineOf(red));
        p.Gloss(Shape.Ellipse(Cx - 20, Cy - 18, 14, 3.5f, -10), 0.35f);
    }

    static void Dough(Painter p)
    {
        float cx = 128, cy = 112, rx = 103, ry = 74;
        var top = Blob(cx, cy, rx, ry, 0.02f, 6, 0, 9);
        var dough = Hex("#f6e4bf");
        p.Ground(cx, cy + ry + 6, rx, 16, 0.18f);
        // The thick side goes first; the top face painted next covers all of it but the 14-pixel
        // edge below.
        p.Toon(top.ExtrudeDown(14), dough.Darker(0.12f), shade: 0.05f, outline: OutlineOf(Hex("#caa46a")));
        p.Fill(top, Paint.Radial(V(cx - 20, cy - 18), rx * 1.1f, ry * 1.1f, 0, (0f, dough.Lighter(0.5f)), (1f, dough)));
        p.Stroke(top, Line, OutlineOf(Hex("#caa46a")));
        p.Stroke(Shape.Ellipse(cx, cy, rx - 14, ry - 11), 3f, Hex("#e6cf9f").A(0.8f));
        p.Speckle(top.Scale(0.85f), 40, 3, 0.8f, 1.8f, Color.White.A(0.9f));
        p.Speckle(top.Scale(0.7f), 6, 4, 12f, (q, at, r) =>
        {
            var bubble = Shape.Ellipse(at.X, at.Y, 5 + (float)r.NextDouble() * 4, 3 + (float)r.NextDouble() * 2);
            q.Fill(bubble, Hex("#fff6e2"));
            q.Stroke(bubble, 1.5f, Hex("#dcc392"));
        });
    }

    /// <summary>
    /// Both looks build the face and bed from the same blobs with the same numbers, so a base that
    /// burns keeps its shape and place; only colours, specks and finish differ.
    /// </summary>
    static void Base(Painter p, bool burnt)
    {
        float cx = 128, cy = 126, rx = 124, ry = 88;
        var face = Blob(cx, cy, rx, ry, 0.012f, 11, 0, 5);
        Color rim = burnt ? Hex("#3a2a22") : Hex("#e2a047");
        Color bed = burnt ? Hex("#4b3426") : Hex("#f4cf7f");
        var line = burnt ? Hex("#140d0a") : OutlineOf(Hex("#b8742a"));
        p.Toon(face.ExtrudeDown(10), rim.Darker(0.2f), shade: 0.05f, outline: line);
        p.Fill(face, Paint.Radial(V(cx, cy - 10), rx, ry, 0, (0f, rim.Lighter(0.15f)), (0.85f, rim), (1f, rim.Darker(0.15f))));
        var inner = Blob(cx, cy, rx - 15, ry - 12, 0.015f, 9, 1, 6);
        p.Fill(inner, Paint.Radial(V(cx - 15, cy - 12), rx, ry, 0, (0f, bed.Lighter(0.15f)), (1f, bed.Darker(0.05f))));
        p.Stroke(inner, 3f, rim.Darker(0.25f).A(0.6f));
        // The crust alone, with the bed cut out, so that rim specks don't land where the toppings
        // go.
        var rimBand = face.Minus(inner);
        if (burnt)
        {
            p.Speckle(inner.Scale(0.9f), 14, 8, 4f, 11f, Hex("#1c1310"), Hex("#2a1c16"));
            p.Speckle(rimBand, 30, 9, 2f, 5f, Hex("#120c09"), Hex("#5a463c"));
            p.Stroke(face, Line, line);
            p.Smoke(cx, cy - 20, 60, 90, 3);
        }
        else
        {
            p.Speckle(rimBand, 34, 9, 2f, 4.5f, Hex("#b86a24"), Hex("#f4c378"));
            p.Speckle(inner.Scale(0.9f), 18, 10, 1.5f, 3f, Hex("#e4b060"));
            p.Stroke(face, Line, line);
            p.Gloss(Shape.Ellipse(cx - 60, cy - 62, 30, 5, -12), 0.45f);
        }
    }

    /// <summary>Shredded mozzarella: a loose heap of short strands, so its outline tells it from the smooth
    /// sauce and the round base at any size, not only by its colour.</summary>
    static void Cheese(Painter p)
    {
        var heap = Shape.Ellipse(Cx, Cy, SauceRx - 6, SauceRy - 5);
        var line = OutlineOf(Hex("#e0b84a"));
        p.Speckle(heap, 34, 26, 7f, (q, at, r) =>
        {
            // Half a turn is enough, as a strand looks the same from either end.
            float a = (float)(r.NextDouble() * MathF.PI);
            float len = 9 + (float)r.NextDouble() * 7;
            // The 0.8 flattens strands vertically to suit the tilted view. This is half a strand,
            // drawn both ways from its middle, so a level one is 18 to 32 long.
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.8f) * len;
            // A wide dark line under a narrower light one leaves a border of (7.5 - 4.5) / 2 =
            // 1.5. Doing both per strand keeps borders visible where strands cross.
            q.Line(at - d, at + d, 7.5f, line);
            q.Line(at - d, at + d, 4.5f, r.Next(3) == 0 ? Hex("#ffe9a0") : Hex("#fff8dc"));
        });
    }

    /// <summary>
    /// The fixed seed gives the same layout on every run. The toppings use different seeds, 21 to
    /// 25, so their layouts differ when stacked.
    /// </summary>
    static void Scatter(Painter p, int count, int seed, float spacing, Action<Painter, Vector2, Random> piece) =>
        p.Speckle(Spread, count, seed, spacing, piece);

    static void Pepperoni(Painter p) => Scatter(p, 7, 21, 24, (q, at, r) =>
    {
        var side = Shape.Ellipse(at.X, at.Y + 2, 12, 8.5f);
        q.Fill(side, Hex("#8a1e16"));
        var disc = Shape.Ellipse(at.X, at.Y, 12, 8.5f);
        q.Toon(disc, Hex("#cf3a2c"), line: 2.5f, shade: 0.1f);
        // The nested specks take their seed from r, so slices differ from one another yet repeat
        // from run to run.
        q.Speckle(Shape.Ellipse(at.X, at.Y, 8, 5), 5, r.Next(), 0.9f, 1.6f, Hex("#f07a5e"), Hex("#9c2418"));
    });

    static void Mushrooms(Painter p) => Scatter(p, 6, 22, 24, (q, at, r) =>
    {
        float rot = (float)(r.NextDouble() * 60 - 30);
        // The outline is built around the origin, so the turn and scale act on the slice itself;
        // the move to its place has to come last.
        var slice = new PathBuilder()
            .MoveTo(-10, 1).CubicTo(-10, -9, 10, -9, 10, 1)
            .LineTo(4, 1).LineTo(4, 9).QuadTo(0, 11, -4, 9).LineTo(-4, 1).Close().Build()
            .Transform(Matrix3x2.CreateRotation(rot * MathF.PI / 180) * Matrix3x2.CreateScale(1.3f, 1.05f) * Matrix3x2.CreateTranslation(at));
        q.Toon(slice, Hex("#ead6b4"), line: 2.8f, outline: Hex("#7d5634"));
        q.Polyline(new[] { at + V(-8, -1), at + V(0, -4.5f), at + V(8, -1) }, 1.8f, Hex("#b08a60"));
    });

    static void Olives(Painter p) => Scatter(p, 8, 23, 18, (q, at, r) =>
    {
        var ring = Shape.EllipseRing(at.X, at.Y, 8.2f, 6.3f, 3.2f, 2.4f);
        q.Fill(ring, Hex("#2b2b2e"));
        q.Stroke(ring, 1.6f, Hex("#0e0e10"));
        q.Fill(Shape.Ellipse(at.X - 3, at.Y - 2.5f, 2.2f, 1.2f, -30), Color.White.A(0.55f));
    });

    static void Peppers(Painter p) => Scatter(p, 7, 24, 19, (q, at, r) =>
    {
        float a0 = (float)(r.NextDouble() * 360);
        // Squashed while still at the origin, then moved. In the other order the 0.75 would also
        // shrink the piece's height on the canvas and shift it upwards.
        var arc = Shape.Arc(0, 0, 10, a0, a0 + 150, 6f).Transform(Matrix3x2.CreateScale(1, 0.75f) * Matrix3x2.CreateTranslation(at));
        // About one strip in four is red, despite the variable's name; the outline below follows
        // whichever colour was picked.
        var green = r.Next(4) == 0 ? Hex("#e8462e") : Hex("#45ad3a");
        q.Fill(arc, green);
        q.Stroke(arc, 2.2f, OutlineOf(green));
    });

    static void Onions(Painter p) => Scatter(p, 7, 25, 19, (q, at, r) =>
    {
        float a0 = (float)(r.NextDouble() * 360);
        var arc = Shape.Arc(0, 0, 11, a0, a0 + 170, 4.5f).Transform(Matrix3x2.CreateScale(1, 0.75f) * Matrix3x2.CreateTranslation(at));
        q.Fill(arc, Hex("#f4e2f6"));
        q.Stroke(arc, 2f, Hex("#9a52ae"));
    });
}
