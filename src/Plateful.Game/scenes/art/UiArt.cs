/*
 * Draws the interface pictures in code, from buttons and badges to the cooking gauge and the won
 * and lost scenes. Register gives ArtLibrary a name, a canvas size and a drawing method for each,
 * and the methods use coordinates fixed to that canvas, so the two must change together. Shapes
 * are painted back to front, which makes the order of calls part of the picture. RoundButton,
 * Candy, Coin and Star are shared pieces that larger pictures build on, and RoundButton also
 * serves SettingsArt.
 */
using System.Numerics;
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>Interface pictures: bubble, buttons, badges, panels, indicator lights and bars.</summary>
internal static class UiArt
{
    public static void Register()
    {
        ArtLibrary.Add("ui/bubble", 256, 300, Bubble);
        ArtLibrary.Add("ui/hand", 128, 128, Hand);
        ArtLibrary.Add("ui/candy", 128, 128, p => Candy(p, 64, 64, 0.9f));
        ArtLibrary.Add("ui/candy_icon", 128, 128, CandyIcon);
        ArtLibrary.Add("ui/buy_candy", 128, 128, BuyCandy);
        ArtLibrary.Add("ui/pause_button", 128, 128, PauseButton);
        ArtLibrary.Add("ui/panel", 512, 384, Panel);
        ArtLibrary.Add("ui/button", 256, 96, Button);
        ArtLibrary.Add("ui/won", 512, 256, Won);
        ArtLibrary.Add("ui/lost", 512, 256, Lost);
        ArtLibrary.Add("ui/coin", 128, 128, p => Coin(p, 64, 64, 54));
        // The earned and empty stars share centre and radius, so one can replace the other without
        // a jump.
        ArtLibrary.Add("ui/star", 64, 64, p => Star(p, 32, 33, 29));
        ArtLibrary.Add("ui/star_empty", 64, 64, p => EmptyStar(p, 32, 33, 29));
        // The four lights are one bulb with a different colour; only the idle one is drawn without
        // a glow.
        ArtLibrary.Add("ui/light_idle", 64, 64, p => Bulb(p, Hex("#c9ced6"), glow: false));
        ArtLibrary.Add("ui/light_ready", 64, 64, p => Bulb(p, Hex("#4fe36a"), glow: true));
        ArtLibrary.Add("ui/light_burnt", 64, 64, p => Bulb(p, Hex("#ff4a3a"), glow: true));
        ArtLibrary.Add("ui/light_brewing", 64, 64, p => Bulb(p, Hex("#ffb52e"), glow: true));
        ArtLibrary.Add("ui/bar_fg", 128, 16, BarFg);
        ArtLibrary.Add("ui/bar_bg", 128, 16, BarBg);
        ArtLibrary.Add("ui/check", 128, 128, Check);
        ArtLibrary.Add("ui/cross", 128, 128, Cross);
        ArtLibrary.Add("ui/lock", 128, 128, Lock);
        ArtLibrary.Add("ui/glow", 128, 128, Glow);
        ArtLibrary.Add("ui/glow_match", 128, 128, MatchGlow);
        ArtLibrary.Add("ui/ready", 128, 128, Ready);
        ArtLibrary.Add("ui/gauge_track", 256, 48, GaugeTrack);
        ArtLibrary.Add("ui/gauge_fill", 256, 48, GaugeFill);
    }

    /// <summary>A soft warm light, drawn behind whatever a carried item would go onto.</summary>
    /// <summary>The light under a plate whose load is a waiting customer's whole order: green, unlike the warm
    /// light of a drop target, with a bright rim so it reads as a ring round the plate.</summary>
    static void MatchGlow(Painter p)
    {
        // The colour stays strong out to 0.78 of the radius, about 49 pixels, then drops to
        // nothing at 63. That late, steep fall makes it read as a ring, and ending at zero just
        // inside the canvas avoids a hard edge.
        p.Fill(Shape.Circle(64, 64, 63), Paint.Radial(V(64, 64), 63, 63, 0,
            (0f, Hex("#eaffd8").A(0.9f)), (0.5f, Hex("#8ef07a").A(0.75f)), (0.78f, Hex("#4fd45a").A(0.6f)), (1f, Hex("#2fb84a").A(0))));
    }

    /// <summary>Ready to take: a green badge with a white tick and a few sparkles round it.</summary>
    static void Ready(Painter p)
    {
        var green = Hex("#35c24e");
        var badge = Shape.Circle(64, 66, 38);
        p.Shadow(badge, 0, 3, 4, Color.Black.A(0.35f));
        p.Toon(badge, green, 4f, outline: OutlineOf(green));
        p.Stroke(Shape.Circle(64, 66, 33), 3f, Color.White.A(0.85f));
        var tick = new[] { V(44, 67), V(58, 81), V(85, 51) };
        // The same tick is drawn twice, wide and dark and then narrower and white, which leaves a
        // border of (16 - 9) / 2 = 3.5 pixels.
        p.Polyline(tick, 16f, OutlineOf(green));
        p.Polyline(tick, 9f, Color.White);
        foreach (var (x, y, r) in new[] { (16f, 22f, 12f), (110f, 18f, 10f), (114f, 104f, 8f), (14f, 106f, 7f) })
        {
            // Four points with an inner radius of 28% give a thin, sharp twinkle.
            var spark = Shape.Star(x, y, r, r * 0.28f, 4);
            p.Fill(spark, Hex("#fff4a8"));
            p.Stroke(spark, 1.5f, Hex("#e0a81c"));
        }
    }

    /// <summary>
    /// The warm light drawn for a drop target. It begins to fade at about half its radius, earlier
    /// than MatchGlow, so it looks like a soft pool and not a ring.
    /// </summary>
    static void Glow(Painter p) =>
        p.Fill(Shape.Circle(64, 64, 63), Paint.Radial(V(64, 64), 63, 63, 0,
            (0f, Hex("#fffbe0").A(0.95f)), (0.55f, Hex("#fff2a8").A(0.75f)), (1f, Hex("#ffe680").A(0))));

    /// <summary>Where the cooking gauge's fill sits: x from 10 to 230 of the 256-wide track and fill.</summary>
    public const float GaugeLeft = 10f / 256, GaugeRight = 230f / 256;

    /// <summary>
    /// The cooking gauge's track, read left to right: cooking (amber), ready (green, the long part), and at the
    /// end the flame where it burns. The fill runs over it; the marks let the player see what is left at a glance.
    /// </summary>
    static void GaugeTrack(Painter p)
    {
        // In pixels the track runs from 10 to 230, and cooking takes the first three eighths: 10 +
        // 220 * 3 / 8 = 92.5. Code that moves the fill has to use the same share for the divider
        // to be true.
        float x0 = GaugeLeft * 256, x1 = GaugeRight * 256, cookEnd = x0 + (x1 - x0) * 3 / 8f;
        // Six pixels wider than the channel at both ends and four taller above and below, which
        // forms the dark frame.
        var bar = Shape.RoundRect(x0 - 6, 10, x1 - x0 + 12, 28, 14);
        p.Shadow(bar, 0, 2, 3, Color.Black.A(0.35f));
        p.Toon(bar, Hex("#2b2622"), 3f, outline: Hex("#120e0b"));
        // The clip rounds the ends of the plain rectangles and trims the slanted stripes, which
        // run past the channel on purpose.
        p.ClipTo(Shape.RoundRect(x0, 14, x1 - x0, 20, 10));
        p.Fill(Shape.Rect(x0, 14, cookEnd - x0, 20), Hex("#7a4a12"));
        p.Fill(Shape.Rect(cookEnd, 14, x1 - cookEnd, 20), Hex("#24592c"));
        // Stripes over the last stretch: this is where it is about to burn.
        for (float x = x1 - 44; x < x1 + 20; x += 12) p.Line(x, 36, x + 12, 12, 4f, Hex("#8a2a1c"));
        // Must come before the divider and the flame, as both reach outside the channel.
        p.ResetClip();
        p.Line(cookEnd, 8, cookEnd, 40, 3f, Hex("#f4efe6"));
        // The flame at the end.
        float fx = 243, fy = 40;
        // Two tongues rise from a base point at (243, 40): the taller tip is at y 6, the shorter
        // at y 10. It is painted last so that it lies over the end of the track.
        var flame = new PathBuilder().MoveTo(fx, fy)
            .CubicTo(fx - 12, fy - 4, fx - 12, fy - 18, fx - 3, fy - 34)
            .CubicTo(fx - 1, fy - 24, fx + 4, fy - 22, fx + 6, fy - 30)
            .CubicTo(fx + 14, fy - 18, fx + 12, fy - 4, fx, fy).Build();
        p.Toon(flame, Paint.Vertical(fy - 34, Hex("#ffe66a"), fy, Hex("#ff5a1e")), Hex("#a8300e"), 2.5f);
    }

    /// <summary>The gauge's fill: white, tinted by phase in the game (amber cooking, green ready, red about to burn).</summary>
    static void GaugeFill(Painter p)
    {
        // Uses the same ends as the track on a canvas of the same size, so the two line up when
        // drawn at one position. The fill is 18 high inside a channel of 20, leaving a pixel of
        // track above and below.
        float x0 = GaugeLeft * 256, x1 = GaugeRight * 256;
        p.Fill(Shape.RoundRect(x0, 15, x1 - x0, 18, 9), Paint.Vertical(15, Color.White, 33, Hex("#d8d8d8")));
        p.Fill(Shape.RoundRect(x0 + 4, 17, x1 - x0 - 8, 4, 2), Color.White.A(0.8f));
    }

    /// <summary>
    /// The bubble's outline colour. Lost writes out the same grey for its shake lines, so changing
    /// it here does not change them.
    /// </summary>
    static readonly Color Soft = Hex("#8c9bb0");

    static void Bubble(Painter p)
    {
        var body = Shape.RoundRect(14, 10, 228, 232, 44);
        // The tail starts at y 226, inside the body that ends at 242; this overlap lets the two
        // join without a gap.
        var tail = new PathBuilder().MoveTo(46, 226).LineTo(96, 226)
            .QuadTo(70, 262, 20, 290).QuadTo(52, 256, 46, 226).Build();
        // One shadow for the joined shape, so the overlap isn't darkened twice.
        p.Shadow(body.With(tail), 0, 6, 6, Color.Black.A(0.18f));
        // Outlined as a union, so no line crosses the bubble where the tail meets it.
        p.FillOutlinedUnion(Paint.Vertical(10, Color.White, 290, Hex("#eef3f8")), Soft, 7f, body, tail);
        p.Fill(Shape.RoundRect(34, 20, 188, 12, 6), Color.White.A(0.7f));
    }

    static void Hand(Painter p)
    {
        // Drawn pointing straight up, then turned to point up and to the left.
        var m = Matrix3x2.CreateRotation(-38 * MathF.PI / 180, V(64, 70));
        // Parts are laid out upright and passed through this one turn about (64, 70), so they keep
        // their places relative to one another. The angle is negative because y runs down, which
        // makes it a turn to the left.
        Shape T(Shape s) => s.Transform(m);
        var skin = Hex("#ffd3ac");
        var line = Hex("#8a4b2a");
        var cuff = T(Shape.RoundRect(44, 104, 48, 22, 8));
        var finger = T(Shape.Capsule(V(56, 18), V(56, 64), 10.5f));
        var fist = T(Shape.RoundRect(44, 56, 50, 50, 17));
        var thumb = T(Shape.Capsule(V(46, 82), V(34, 66), 9.5f));
        p.Shadow(fist.With(finger), 3, 4, 3, Color.Black.A(0.2f));
        // Finger, fist and thumb are merged under one outline; the lines between the folded
        // fingers are then added by hand.
        p.FillOutlinedUnion(Paint.Vertical(10, skin.Lighter(0.2f), 110, skin.Darker(0.08f)), line, 5f, finger, fist, thumb);
        for (int i = 0; i < 3; i++)
        {
            // Line takes points and not a shape, so T can't be used and the ends are turned with
            // the matrix directly.
            var a = Vector2.Transform(V(70, 66 + i * 12), m);
            var b = Vector2.Transform(V(88, 66 + i * 12), m);
            p.Line(a, b, 3f, line.A(0.7f));
        }
        // Painted after the fist so that it covers the fist's lower edge: the cuff starts at y 104
        // and the fist ends at 106.
        p.Toon(cuff, Color.White, 5f, outline: line);
        var nail = T(Shape.Ellipse(56, 22, 5, 6));
        p.Fill(nail, Hex("#ffe9d8"));
    }

    /// <summary>
    /// Draws the sweet centred on (cx, cy). It is designed for a 128-pixel canvas at k = 1, with
    /// wrapper tips reaching 54 pixels from the centre.
    /// </summary>
    internal static void Candy(Painter p, float cx, float cy, float k)
    {
        // Scale and turn both act about the design's centre (64, 64), and the last step carries
        // that centre to (cx, cy). The matrix changes shapes but not line widths, which is why
        // those are multiplied by k below.
        var m = Matrix3x2.CreateScale(k, V(64, 64)) * Matrix3x2.CreateRotation(-22 * MathF.PI / 180, V(64, 64)) * Matrix3x2.CreateTranslation(cx - 64, cy - 64);
        Shape T(Shape s) => s.Transform(m);
        var pink = Hex("#ff5f8f");
        var line = OutlineOf(pink);
        var left = T(Shape.Polygon(V(40, 64), V(10, 40), V(16, 64), V(10, 88)));
        var right = T(Shape.Polygon(V(88, 64), V(118, 40), V(112, 64), V(118, 88)));
        // The wrappers come before the ball, whose radius of 30 hides their inner points, 24
        // pixels from the centre.
        foreach (var w in new[] { left, right })
        {
            p.Toon(w, Hex("#ffd34d"), 4f * k);
        }
        foreach (var (a, b) in new[] { (V(36, 62), V(16, 48)), (V(36, 66), V(16, 80)), (V(92, 62), V(112, 48)), (V(92, 66), V(112, 80)) })
            p.Line(Vector2.Transform(a, m), Vector2.Transform(b, m), 2.5f * k, Hex("#d89a1a"));
        var ball = T(Shape.Circle(64, 64, 30));
        p.Fill(ball, pink);
        // The outermost swirl has radius 9 + 3 * 7 = 30, right on the ball's edge, so without the
        // clip it would spill over.
        p.ClipTo(ball);
        for (int i = 0; i < 4; i++)
        {
            var arc = T(Shape.Arc(64, 64, 9 + i * 7, i * 90, i * 90 + 150, 5));
            p.Fill(arc, Color.White.A(0.85f));
        }
        // Lifted before the outline, since half of that line lies outside the ball.
        p.ResetClip();
        p.Stroke(ball, 4.5f * k, line);
        p.Gloss(T(Shape.Ellipse(54, 50, 9, 5, -30)), 0.7f);
    }

    static void CandyIcon(Painter p)
    {
        var badge = Shape.Circle(64, 64, 58);
        p.Toon(badge, Paint.Radial(V(54, 46), 70, Hex("#fff3f7"), Hex("#ffc4d8")), Hex("#d86a92"), 5f);
        Candy(p, 64, 66, 0.85f);
    }

    /// <summary>
    /// The base for the round buttons. It expects a 128 x 128 canvas and is called first, because
    /// the symbol is painted on top of it. All its shades come from c; callers pass the same colour
    /// to OutlineOf for their symbols so the two match.
    /// </summary>
    internal static void RoundButton(Painter p, Color c)
    {
        p.Shadow(Shape.Circle(64, 64, 54), 0, 5, 4, Color.Black.A(0.25f));
        var ring = Shape.Circle(64, 64, 56);
        p.Toon(ring, Paint.Vertical(8, c.Lighter(0.3f), 120, c.Darker(0.2f)), OutlineOf(c), 5f);
        p.Stroke(Shape.Circle(64, 64, 46), 3f, Color.White.A(0.35f));
        p.Gloss(Shape.Ellipse(64, 34, 32, 14), 0.3f);
    }

    static void BuyCandy(Painter p)
    {
        RoundButton(p, Hex("#3fbf4a"));
        var plus = new[] { Shape.RoundRect(54, 30, 20, 68, 7), Shape.RoundRect(30, 54, 68, 20, 7) };
        // The crossed bars are merged into one shape, so the outline runs round the plus and not
        // through its middle.
        p.FillOutlinedUnion(Color.White, OutlineOf(Hex("#3fbf4a")), 5f, plus);
    }

    static void PauseButton(Painter p)
    {
        RoundButton(p, Hex("#ff9a2e"));
        // Left edges of two bars 16 wide: 42 to 58 and 70 to 86, which puts the pair evenly about
        // the centre at 64.
        foreach (var x in new[] { 42f, 70f })
            p.Toon(Shape.RoundRect(x, 36, 16, 56, 6), Color.White, 4.5f, outline: OutlineOf(Hex("#ff9a2e")));
    }

    static void Panel(Painter p)
    {
        var outer = Shape.RoundRect(8, 8, 496, 368, 40);
        p.Shadow(outer, 0, 6, 6, Color.Black.A(0.25f));
        p.Toon(outer, Paint.Vertical(8, Hex("#ffe3b3"), 376, Hex("#f6c27a")), Hex("#8a5426"), 7f);
        // Inset by 20 on all sides, which leaves the wooden frame. Content placed on the panel has
        // the area from 28 to 484 across and 28 to 356 down.
        var inner = Shape.RoundRect(28, 28, 456, 328, 26);
        p.Fill(inner, Paint.Vertical(28, Hex("#fffaf0"), 356, Hex("#fff1d6")));
        p.Stroke(inner, 4f, Hex("#e2ad6a"));
        p.Fill(Shape.RoundRect(46, 36, 420, 10, 5), Color.White.A(0.8f));
    }

    static void Button(Painter p)
    {
        var g = Hex("#4cc34a");
        var lip = Shape.RoundRect(6, 14, 244, 76, 36);
        p.Fill(lip, g.Darker(0.45f));
        // The same shape as the lip but 8 pixels higher, so the lip shows below as the button's
        // thickness.
        var face = Shape.RoundRect(6, 6, 244, 76, 36);
        p.Toon(face, Paint.Vertical(6, g.Lighter(0.3f), 82, g.Darker(0.08f)), g.Darker(0.55f), 5f);
        p.Stroke(lip, 5f, g.Darker(0.55f));
        p.Gloss(Shape.RoundRect(26, 14, 204, 20, 10), 0.35f);
    }

    static void Won(Painter p)
    {
        float cx = 256, cy = 150;
        // Confetti is thrown first so that the ribbon, medal and stars cover it. The fixed seed
        // keeps the arrangement the same on every run.
        p.Speckle(Shape.Rect(20, 10, 472, 236), 40, 5, 18f, (q, at, r) =>
        {
            Color[] cs = { Hex("#ff5d8f"), Hex("#ffd23f"), Hex("#4fb4ff"), Hex("#6ad16a"), Hex("#b07cff") };
            float a = (float)(r.NextDouble() * MathF.PI);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 5;
            q.Fill(Shape.Capsule(at - d, at + d, 3), cs[r.Next(cs.Length)]);
        });
        // Ribbon tails and banner behind the medal.
        var red = Hex("#e8413a");
        foreach (var s in new[] { -1f, 1f })
        {
            // Multiplying by s mirrors one set of points to both sides. The point at 180 between
            // the two at 200 cuts the notch, and the inner edge at 120 is hidden by the banner,
            // which reaches 150.
            var tail = Shape.Polygon(V(cx + s * 120, cy + 10), V(cx + s * 200, cy + 10), V(cx + s * 180, cy + 40), V(cx + s * 200, cy + 70), V(cx + s * 120, cy + 70));
            p.Toon(tail, red.Darker(0.15f), 5f);
        }
        // Both long edges sag alike, so the height stays 56. A curve passes only halfway to its
        // control point: the top dips from cy - 4 to cy + 10 in the middle, not to cy + 24.
        var banner = new PathBuilder().MoveTo(cx - 150, cy - 4).QuadTo(cx, cy + 24, cx + 150, cy - 4)
            .LineTo(cx + 150, cy + 52).QuadTo(cx, cy + 80, cx - 150, cy + 52).Close().Build();
        p.Toon(banner, Paint.Vertical(cy - 4, red.Lighter(0.2f), cy + 80, red.Darker(0.1f)), OutlineOf(red), 5f);
        Coin(p, cx, cy - 10, 66);
        // Covers the smaller star that Coin draws itself: 36 against 66 * 0.42, about 28.
        Star(p, cx, cy - 10, 36);
        Star(p, cx - 110, 56, 30);
        Star(p, cx + 110, 56, 30);
    }

    static void Lost(Painter p)
    {
        float cx = 256, cy = 136;
        var red = Hex("#e8453c");
        // Shake lines.
        foreach (var s in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            {
                // Three marks on either side, 18 pixels apart and starting beyond the clock's
                // radius of 88. Each step outwards moves the upper and lower marks 8 pixels closer
                // together.
                float x = cx + s * (104 + i * 18);
                p.Line(x, cy - 30 + i * 8, x + s * 8, cy - 46 + i * 8, 6, Hex("#8c9bb0"));
                p.Line(x, cy + 30 - i * 8, x + s * 8, cy + 46 - i * 8, 6, Hex("#8c9bb0"));
            }
        foreach (var s in new[] { -1f, 1f })
        {
            // The legs start about 86 pixels from the centre, just inside the body of radius 88,
            // so the body painted later hides their ends.
            p.Line(cx + s * 50, cy + 70, cx + s * 68, cy + 104, 12, OutlineOf(red));
            p.Line(cx + s * 50, cy + 70, cx + s * 68, cy + 104, 6, red.Darker(0.2f));
            // The upper half of an ellipse, tilted 35 degrees outwards; s mirrors both the
            // position and the tilt.
            var bell = Shape.Pie(cx + s * 58, cy - 76, 34, 30, 180, 360).Rotate(s * 35, cx + s * 58, cy - 76);
            p.Toon(bell, Paint.Vertical(cy - 110, Hex("#ffd75a"), cy - 70, Hex("#e0a020")), OutlineOf(Hex("#d09a10")), 5f);
        }
        p.Toon(Shape.RoundRect(cx - 8, cy - 112, 16, 24, 5), Hex("#9aa3ae"), 4f);
        var body = Shape.Circle(cx, cy, 88);
        p.Shadow(body, 0, 6, 6, Color.Black.A(0.2f));
        p.Toon(body, Paint.Radial(V(cx - 30, cy - 30), 110, red.Lighter(0.25f), red.Darker(0.15f)), OutlineOf(red), 6f);
        var face = Shape.Circle(cx, cy, 68);
        p.Toon(face, Paint.Radial(V(cx - 20, cy - 20), 80, Color.White, Hex("#e9eef5")), Hex("#6c7785"), 4f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30 * MathF.PI / 180;
            // Every third mark is longer and thicker. Angles start at three o'clock, so i = 0, 3,
            // 6 and 9 fall on 3, 6, 9 and 12.
            float r0 = i % 3 == 0 ? 50 : 56;
            p.Line(cx + MathF.Cos(a) * r0, cy + MathF.Sin(a) * r0, cx + MathF.Cos(a) * 62, cy + MathF.Sin(a) * 62, i % 3 == 0 ? 6 : 3.5f, Hex("#3b4452"));
        }
        p.Line(cx, cy, cx, cy - 46, 9, Hex("#2b3340"));
        p.Line(cx, cy, cx + 2, cy - 58, 4, Hex("#e8453c"));
        // Painted after both hands to cover the place where they meet.
        p.Circle(cx, cy, 8, Hex("#2b3340"));
        p.Gloss(Shape.Ellipse(cx - 36, cy - 50, 22, 9, -35), 0.5f);
    }

    /// <summary>
    /// All measures are shares of r, so the coin looks alike as the 54-pixel icon and the 66-pixel
    /// medal. Callers need room beyond r for the outline and the shadow below.
    /// </summary>
    internal static void Coin(Painter p, float cx, float cy, float r)
    {
        var gold = Hex("#ffc62e");
        p.Shadow(Shape.Circle(cx, cy, r), 0, r * 0.08f, r * 0.06f, Color.Black.A(0.2f));
        // The outline is 8% of r but at least 3, a floor that applies below r = 37.5; at 54 it is
        // about 4.3.
        p.Toon(Shape.Circle(cx, cy, r), Paint.Radial(V(cx - r * 0.3f, cy - r * 0.4f), r * 1.5f, gold.Lighter(0.45f), gold.Darker(0.15f)), OutlineOf(Hex("#d08a10")), MathF.Max(3, r * 0.08f));
        var inner = Shape.Circle(cx, cy, r * 0.74f);
        p.Fill(inner, Paint.Radial(V(cx + r * 0.2f, cy + r * 0.3f), r, gold.Lighter(0.2f), gold.Darker(0.05f)));
        p.Stroke(inner, MathF.Max(2, r * 0.05f), Hex("#d89a1a"));
        var star = Shape.Star(cx, cy + r * 0.03f, r * 0.42f, r * 0.19f);
        // A dark copy slightly lower, painted first, makes the star look raised.
        p.Fill(star.Translate(0, r * 0.04f), Hex("#c98510"));
        p.Fill(star, gold.Lighter(0.35f));
        p.Gloss(Shape.Ellipse(cx - r * 0.35f, cy - r * 0.45f, r * 0.3f, r * 0.14f, -35), 0.6f);
    }

    internal static void Star(Painter p, float cx, float cy, float r)
    {
        var star = Shape.Star(cx, cy, r, r * 0.48f);
        var gold = Hex("#ffd23a");
        var line = OutlineOf(Hex("#e09a10"));
        // A fat outline with round joins softens the points.
        p.Stroke(star, r * 0.3f, line);
        p.Fill(star, Paint.Vertical(cy - r, gold.Lighter(0.4f), cy + r, gold.Darker(0.12f)));
        // Widens the gold beyond the star's edge over the dark stroke. Half of 0.3 less half of
        // 0.14 leaves a dark rim of 0.08 * r, or 2.4 pixels at r = 30. The gradient matches the
        // fill's, so no seam shows.
        p.Stroke(star, r * 0.14f, Paint.Vertical(cy - r, gold.Lighter(0.4f), cy + r, gold.Darker(0.12f)));
        p.Gloss(Shape.Ellipse(cx - r * 0.2f, cy - r * 0.25f, r * 0.2f, r * 0.12f, -30), 0.6f);
    }

    /// <summary>A star not earned: its place, hollow and grey, so a player sees how many there are to win.</summary>
    internal static void EmptyStar(Painter p, float cx, float cy, float r)
    {
        // The same proportions as Star, so the empty place has the earned star's shape. Here the
        // fill goes over the stroke, leaving mainly its outer half as the rim.
        var star = Shape.Star(cx, cy, r, r * 0.48f);
        p.Stroke(star, r * 0.3f, Hex("#6b5a4a").A(0.85f));
        p.Fill(star, Hex("#d9cfc2").A(0.9f));
    }

    static void Bulb(Painter p, Color c, bool glow)
    {
        // The halo is painted first, behind the glass, and fades to nothing at radius 31, within
        // the 64-pixel canvas.
        if (glow) p.Fill(Shape.Circle(32, 27, 31), Paint.Radial(V(32, 27), 31, c.A(0.55f), c.A(0)));
        var glass = new PathBuilder().MoveTo(24, 44)
            .CubicTo(24, 38, 12, 34, 12, 24)
            .CubicTo(12, 12, 22, 5, 32, 5)
            .CubicTo(42, 5, 52, 12, 52, 24)
            .CubicTo(52, 34, 40, 38, 40, 44).Close().Build();
        // A lit bulb runs from a pale centre to the full colour, while an unlit one darkens
        // towards its edge and so looks dull.
        var fill = glow ? Paint.Radial(V(29, 22), 24, c.Lighter(0.65f), c) : Paint.Radial(V(29, 22), 24, c.Lighter(0.4f), c.Darker(0.15f));
        p.Toon(glass, fill, glow ? OutlineOf(c) : Hex("#6c7785"), 3.5f);
        p.Polyline(new[] { V(27, 42), V(27, 30), V(32, 26), V(37, 30), V(37, 42) }, 2f, glow ? Color.White.A(0.9f) : Hex("#8a929e"));
        // Starts at y 43, one pixel above the bottom of the glass at 44, so it covers that edge
        // and the ends of the filament's base.
        var screw = Shape.RoundRect(23, 43, 18, 14, 3);
        p.Toon(screw, Paint.Horizontal(23, Hex("#dfe3e8"), 41, Hex("#8a929e")), Hex("#5d6673"), 2.5f);
        p.Line(24, 48, 40, 48, 1.6f, Hex("#5d6673"));
        p.Line(24, 52, 40, 52, 1.6f, Hex("#5d6673"));
        p.Toon(Shape.RoundRect(28, 56, 8, 5, 2), Hex("#3b4452"), 2f);
        p.Gloss(Shape.Ellipse(23, 17, 5, 3.5f, -35), 0.75f);
    }

    static void BarFg(Painter p)
    {
        // The same rectangle as in BarBg, so the filled bar lies exactly over the empty one.
        var bar = Shape.RoundRect(1, 1, 126, 14, 7);
        p.Toon(bar, Paint.Vertical(1, Hex("#9df27a"), 15, Hex("#2fa83a")), Hex("#1f6a26"), 2f);
        p.Fill(Shape.RoundRect(6, 3, 116, 3.5f, 1.75f), Color.White.A(0.55f));
    }

    static void BarBg(Painter p)
    {
        var bar = Shape.RoundRect(1, 1, 126, 14, 7);
        p.Toon(bar, Paint.Vertical(1, Hex("#23272f"), 15, Hex("#444b57")), Hex("#15181d"), 2f);
    }

    static void Check(Painter p)
    {
        RoundButton(p, Hex("#3fbf4a"));
        var tick = new[] { V(36, 66), V(56, 86), V(94, 44) };
        // Wide and dark first, then white on top, which leaves a border of (22 - 13) / 2 = 4.5
        // pixels.
        p.Polyline(tick, 22f, OutlineOf(Hex("#3fbf4a")));
        p.Polyline(tick, 13f, Color.White);
    }

    static void Cross(Painter p)
    {
        RoundButton(p, Hex("#e8453c"));
        // Both dark strokes are drawn before either white one; finishing one arm at a time would
        // put a dark band across the first arm.
        foreach (var (a, b) in new[] { (V(42, 42), V(86, 86)), (V(86, 42), V(42, 86)) }) p.Line(a, b, 22f, OutlineOf(Hex("#e8453c")));
        foreach (var (a, b) in new[] { (V(42, 42), V(86, 86)), (V(86, 42), V(42, 86)) }) p.Line(a, b, 13f, Color.White);
    }

    static void Lock(Painter p)
    {
        var steel = Hex("#aab3bf");
        // The shackle is half a ring of radius 26 with straight legs below its ends, at 64 - 26 =
        // 38 and 64 + 26 = 90. Changing the radius means moving the legs too.
        p.Fill(Shape.Arc(64, 54, 26, 180, 360, 14), Hex("#5d6673"));
        p.Fill(Shape.Arc(64, 54, 26, 180, 360, 7), steel.Lighter(0.3f));
        p.Line(38, 54, 38, 62, 14, Hex("#5d6673")); p.Line(90, 54, 90, 62, 14, Hex("#5d6673"));
        p.Line(38, 54, 38, 62, 7, steel.Lighter(0.3f)); p.Line(90, 54, 90, 62, 7, steel.Lighter(0.3f));
        // Starts at y 58 and is painted after the shackle, so it hides the legs' lower ends at 62.
        var body = Shape.RoundRect(24, 58, 80, 60, 12);
        p.Toon(body, Paint.Vertical(58, Hex("#ffd75a"), 118, Hex("#e0a020")), OutlineOf(Hex("#d09a10")), 5f);
        p.Circle(64, 82, 8, Hex("#7a4a12"));
        // The slot starts at y 84, inside the circle that reaches 90, and has the same colour, so
        // the two read as one keyhole.
        p.Fill(Shape.Polygon(V(60, 84), V(68, 84), V(70, 102), V(58, 102)), Hex("#7a4a12"));
    }
}
