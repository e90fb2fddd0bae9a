/*
 * Draws the cola, the juice and the coffee cup, empty or full, and registers them with ArtLibrary
 * as painting callbacks. Cup supplies the tapered outline that all three drinks start from, and
 * Steam adds the wisps over a full coffee. The drawings are built back to front: straws go down
 * before the cup or lid that hides their foot, surface details are clipped to the cup, and the
 * outline follows once the clip is reset so it keeps its full width.
 */
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>Side requests shared by every kitchen, on 128x160 canvases.</summary>
internal static class DrinkArt
{
    const int W = 128, H = 160;

    public static void Register()
    {
        ArtLibrary.Add("drinks/cola", W, H, Cola);
        ArtLibrary.Add("drinks/juice", W, H, Juice);
        ArtLibrary.Add("drinks/coffee_empty", W, H, p => Coffee(p, full: false));
        ArtLibrary.Add("drinks/coffee_full", W, H, p => Coffee(p, full: true));
    }

    /// <summary>
    /// The widths are halves measured from cx. Cup(42, 152, 42, 31) runs from x 22 to 106 at the
    /// top and from 33 to 95 at the bottom.
    /// </summary>
    static Shape Cup(float topY, float bottomY, float topHalf, float bottomHalf, float cx = 64) =>
        Shape.Polygon(V(cx - topHalf, topY), V(cx + topHalf, topY), V(cx + bottomHalf, bottomY), V(cx - bottomHalf, bottomY));

    static void Cola(Painter p)
    {
        var cup = Cup(42, 152, 42, 31);
        var red = Hex("#e5312b");
        p.Ground(64, 153, 36, 5, 0.25f);
        // Straw first so the lid sits over its foot.
        p.Line(70, 34, 92, 4, 9, Hex("#7a1e1a"));
        p.Line(70, 34, 92, 4, 6, Color.White);
        // The stripes are far longer than the straw is wide, so they are cut to a capsule of
        // radius 3, half the width of the white stroke.
        p.ClipTo(Shape.Capsule(V(70, 34), V(92, 4), 3));
        for (int i = 0; i < 6; i++) p.Line(60, 40 - i * 7, 100, 26 - i * 7, 2.5f, red);
        p.ResetClip();
        p.Fill(cup, Paint.Horizontal(22, red.Lighter(0.1f), 106, red.Darker(0.2f)));
        p.ClipTo(cup);
        var band = new PathBuilder().MoveTo(10, 84).CubicTo(40, 70, 80, 104, 120, 84).LineTo(120, 110).CubicTo(80, 130, 40, 96, 10, 110).Close().Build();
        p.Fill(band, Color.White);
        p.Fill(Shape.Polygon(V(30, 42), V(40, 42), V(44, 152), V(36, 152)), Color.White.A(0.3f));
        p.ResetClip();
        p.Stroke(cup, 4f, OutlineOf(red));
        // Spans y 32 to 46, which covers both the cup's top edge at 42 and the straw's foot at 34.
        var lid = Shape.RoundRect(16, 32, 96, 14, 7);
        p.Toon(lid, Hex("#f4f6f8"), 4f, outline: Hex("#6c7785"));
        p.Toon(Shape.Ellipse(64, 32, 30, 6), Hex("#ffffff"), 3f, outline: Hex("#6c7785"));
    }

    static void Juice(Painter p)
    {
        var glass = Cup(28, 152, 40, 32);
        p.Ground(64, 153, 36, 5, 0.22f);
        p.Line(74, 60, 96, 4, 7, Hex("#2f8a3a"));
        p.Line(74, 60, 96, 4, 4, Hex("#7fd36a"));
        p.Fill(glass, Hex("#e8f4fb").A(0.55f));
        // Tapers with the glass but stays slightly inside it, by about 1 pixel at the top and 3 at
        // the bottom, and stops 6 above the base so clear glass shows around it. Its fill also
        // hides the foot of the straw.
        var juice = Cup(52, 146, 37.2f, 29.5f);
        var orange = Hex("#ffa21f");
        p.ClipTo(glass);
        p.Fill(juice, Paint.Vertical(52, orange.Lighter(0.2f), 146, orange.Darker(0.1f)));
        p.Fill(Shape.Ellipse(64, 52, 37, 5), orange.Lighter(0.35f));
        p.Speckle(Shape.Rect(34, 62, 60, 78), 10, 3, 1.2f, 2.2f, orange.Lighter(0.45f).A(0.8f));
        p.Fill(Shape.Polygon(V(30, 30), V(40, 30), V(44, 148), V(38, 148)), Color.White.A(0.55f));
        p.ResetClip();
        p.Stroke(glass, 4f, Hex("#6c8fa6"));
        p.Fill(Shape.Ellipse(64, 28, 40, 5), Hex("#ffffff").A(0.5f));
        p.Stroke(Shape.Ellipse(64, 28, 40, 5), 3f, Hex("#6c8fa6"));
        // Orange wheel on the rim.
        float ox = 28, oy = 30, r = 20;
        var wheel = Shape.Pie(ox, oy, r, r, 180, 360);
        p.Toon(wheel, Hex("#ffb02e"), 3f);
        p.Fill(Shape.Pie(ox, oy, r - 4, r - 4, 180, 360), Hex("#ffd36e"));
        for (int i = 1; i < 4; i++)
        {
            // Y grows downward, so angles from 180 to 360 degrees point up. The spokes fall at
            // 225, 270 and 315; the middle one runs from (28, 30) to (28, 15). The two ends are
            // left out because they lie along the flat cut.
            float a = (180 + i * 45) * MathF.PI / 180;
            p.Line(ox, oy, ox + MathF.Cos(a) * (r - 5), oy + MathF.Sin(a) * (r - 5), 2f, Hex("#fff2c4"));
        }
    }

    static void Coffee(Painter p, bool full)
    {
        var cup = Cup(54, 152, 40, 30);
        var paper = Hex("#fbfaf7");
        p.Ground(64, 153, 36, 5, 0.25f);
        p.Fill(cup, Paint.Horizontal(24, paper, 104, paper.Darker(0.12f)));
        p.ClipTo(cup);
        var sleeve = Shape.Rect(0, 82, 128, 40);
        p.Fill(sleeve, Paint.Horizontal(24, Hex("#c08a52"), 104, Hex("#9c6a38")));
        // Wider than the canvas so the rectangle's upright sides fall outside the cup, leaving
        // just the lines above and below the sleeve.
        p.Stroke(Shape.Rect(-4, 82, 136, 40), 2.5f, Hex("#7a4f28"));
        p.Fill(Shape.Circle(64, 102, 9), Hex("#f3e2c8"));
        p.Fill(Shape.Polygon(V(32, 54), V(40, 54), V(44, 152), V(38, 152)), Color.White.A(0.5f));
        p.ResetClip();
        p.Stroke(cup, 4f, Hex("#6f6660"));
        // Drawn after the cup's outline to cover its straight top edge; the smaller ellipse inside
        // then leaves a paper lip.
        var rim = Shape.Ellipse(64, 54, 42, 9);
        p.Toon(rim, paper, 4f, outline: Hex("#6f6660"));
        var inside = Shape.Ellipse(64, 55, 36, 6.5f);
        if (full)
        {
            p.Fill(inside, Paint.Radial(V(60, 54), 36, 7, 0, (0f, Hex("#8a5a34")), (0.7f, Hex("#5a341c")), (1f, Hex("#3a200f"))));
            p.Stroke(Shape.Ellipse(64, 55, 28, 4.5f), 2f, Hex("#c8925a").A(0.8f));
            Steam(p, 48, 44, 1);
            Steam(p, 66, 40, 2);
            Steam(p, 84, 44, 3);
        }
        else
        {
            p.Fill(inside, Paint.Vertical(48, Hex("#cfc8c0"), 62, Hex("#efe9e2")));
        }
    }

    static void Steam(Painter p, float x, float y, int seed)
    {
        // Wave runs sideways, so it is given the height range as its x range and each point is
        // then swapped to stand upright. Steam(p, 48, 44, 1) climbs from y 44 to 8 and sways 4
        // either side of x 48. The seed serves as the wave's phase, which keeps the three wisps
        // from matching.
        var pts = Wave(y, y - 36, x, 4, 1.2f, seed).Select(v => V(v.Y, v.X)).ToArray();
        // Grey-blue edge so the steam still shows on a white speech bubble.
        p.Polyline(pts, 7.5f, Hex("#9fb0c4").A(0.7f));
        p.Polyline(pts, 3.5f, Color.White);
    }
}
