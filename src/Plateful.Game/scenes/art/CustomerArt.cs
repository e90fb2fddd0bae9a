/*
 * Registers the pictures of the customers and paints them, one picture for each pairing of a
 * person in the People table with a mood from 0 to 3. Register only stores a callback per picture
 * name, and each callback leads to Draw, which paints from back to front: Body, the hair behind
 * the head, the ears and head, Hairdo, then Face. Nothing is passed back between those steps, so
 * later paint simply covers earlier paint and their order matters. Positions hang on the head
 * centre and radii that Draw picks, with y growing downwards, so moving the head moves the
 * clothes, hair and features with it.
 */
using System.Numerics;
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>Customers from the front, head and shoulders on 256x320, in four moods. Everything except a sweat drop or an
/// anger mark is mirror-symmetric, so the game may flip them freely. The lower third goes behind the counter.
/// Ten people, told apart by hairdo, headwear, skin, shirt and its pattern, so no two at the counter look alike.</summary>
internal static class CustomerArt
{
    const int W = 256, H = 320;
    /// <summary>
    /// Half of W, and the axis Both mirrors around. Most shapes are written as offsets from it, so
    /// a change to W needs a matching change here to keep the figure centred.
    /// </summary>
    const float Cx = 128;

    /// <summary>
    /// Elder has no case of its own in Hairdo and is painted by the default branch, so a new style
    /// without a case would come out with Elder's side tufts and forehead lines.
    /// </summary>
    enum Hair { Bob, Short, Cap, Elder, Curly, Bun, Beanie, Bald, Pigtails, Long }

    /// <summary>What the shirt shows at the neck and front.</summary>
    enum Top { RoundCollar, Buttons, Star, Cardigan, Stripes, Hoodie, BowTie, Heart }

    /// <summary>
    /// Kid changes the proportions: a lower, rounder head and narrower shoulders. Beard takes
    /// effect only with Hair.Short, while Moustache works with any style. Accent colours whichever
    /// extra the style or top has: beanie wool, pigtail bows, headband, heart or shirt pocket. When
    /// it is null those extras fall back to a fixed colour, except the pocket, which is left out.
    /// </summary>
    sealed record Person(Color Skin, Color HairColour, Hair Style, Color Shirt, Top Top, bool Kid = false, bool Glasses = false,
        bool Beard = false, bool Moustache = false, Color? Accent = null);

    /// <summary>
    /// The position in this table decides the picture name: the first entry is p1, the tenth p10.
    /// Inserting or reordering entries therefore changes which person an existing name shows, while
    /// appending leaves the old names alone.
    /// </summary>
    static readonly Person[] People =
    {
        new(Hex("#f2c48f"), Hex("#6b3b22"), Hair.Bob, Hex("#27b3a4"), Top.RoundCollar),
        new(Hex("#8d5627"), Hex("#221a17"), Hair.Short, Hex("#f28a2a"), Top.Buttons, Beard: true),
        new(Hex("#ffdcb8"), Hex("#d8682c"), Hair.Cap, Hex("#ffd23f"), Top.Star, Kid: true),
        new(Hex("#f6d2bc"), Hex("#e9e6e2"), Hair.Elder, Hex("#7e5aa8"), Top.Cardigan, Glasses: true),
        new(Hex("#5e3a22"), Hex("#1c1412"), Hair.Curly, Hex("#3c8f4e"), Top.Stripes),
        new(Hex("#ffd9c0"), Hex("#e8c25a"), Hair.Bun, Hex("#e2547a"), Top.RoundCollar, Glasses: true),
        new(Hex("#c68a5a"), Hex("#3a2a20"), Hair.Beanie, Hex("#5b6b7d"), Top.Hoodie, Accent: Hex("#3f7fd8")),
        new(Hex("#eab48c"), Hex("#7a4a2a"), Hair.Bald, Hex("#c23b35"), Top.BowTie, Moustache: true),
        new(Hex("#f0c9a0"), Hex("#a0522d"), Hair.Pigtails, Hex("#56b8e8"), Top.Heart, Kid: true, Accent: Hex("#ff5fa2")),
        new(Hex("#a8703f"), Hex("#2b1a12"), Hair.Long, Hex("#f4efe6"), Top.Buttons, Accent: Hex("#f2b134")),
    };

    /// <summary>Where every person's head lies on the canvas, as fractions from the top left: what must stay in view.</summary>
    public static readonly (float X0, float Y0, float X1, float Y1) FaceBox = ((Cx - 68) / W, 48f / H, (Cx + 68) / W, 198f / H);

    /// <summary>How many different people there are; each is "customer/pN_moodM" for N from 1.</summary>
    public static int Count => People.Length;

    public static void Register()
    {
        // Ten people times four moods gives 40 entries, from customer/p1_mood0 to
        // customer/p10_mood3.
        for (int i = 0; i < People.Length; i++)
            for (int m = 0; m < 4; m++)
            {
                // The callback captures these per-pass copies instead of i and m. A for loop
                // shares one variable across its passes, so a callback run after the loops would
                // otherwise see m as 4 and i past the end of People.
                var who = People[i]; int mood = m;
                ArtLibrary.Add($"customer/p{i + 1}_mood{m}", W, H, p => Draw(p, who, mood));
            }
    }

    static readonly Color Ink0 = Hex("#2b1d16");

    /// <summary>
    /// Takes a shape given for the left side, draws it, then draws its reflection about Cx, so x =
    /// 104 also appears at x = 152. The callback runs twice and should use only the shape it is
    /// handed for position, or both copies land on one side.
    /// </summary>
    static void Both(Shape s, Action<Shape> draw)
    {
        draw(s);
        draw(s.MirrorX(Cx));
    }

    /// <summary>
    /// Sets the head geometry and skin tone that the other steps build on. The body comes first so
    /// that the chin covers the neck and long back hair falls over the shoulders. Ears and back
    /// hair come before the head so that its edge hides where they join.
    /// </summary>
    static void Draw(Painter p, Person who, int mood)
    {
        // An adult head spans y 48 to 188 (118 ± 70) and a child's 66 to 198 (132 ± 66). FaceBox
        // covers both ranges, so changes to these numbers must be carried over to it.
        float hy = who.Kid ? 132 : 118;
        float hrx = who.Kid ? 66 : 62, hry = who.Kid ? 66 : 70;
        // Mood 3 flushes the skin 42% of the way to red. The outline below is taken from the
        // unflushed skin, so the line colour stays the same in every mood.
        var skin = mood == 3 ? who.Skin.Mix(Hex("#ff3b2f"), 0.42f) : who.Skin;
        var skinLine = OutlineOf(who.Skin.Darker(0.15f));

        // The collar line sits 8 above the chin, at y 180 for adults and 190 for children, so the
        // head painted later overlaps it and no gap shows at the neck.
        Body(p, who, hy + hry - 8);

        if (who.Style is Hair.Bob or Hair.Long)
        {
            // How far below the head centre the back hair ends: for an adult at y 236 for Long,
            // over the shoulders, and at 188 for Bob, level with the chin.
            float drop = who.Style == Hair.Long ? 118 : 70;
            var back = new PathBuilder().MoveTo(Cx - 74, hy + drop)
                .CubicTo(Cx - 92, hy - 10, Cx - 70, hy - 84, Cx, hy - 84)
                .CubicTo(Cx + 70, hy - 84, Cx + 92, hy - 10, Cx + 74, hy + drop)
                .QuadTo(Cx, hy + drop + 14, Cx - 74, hy + drop).Build();
            p.Toon(back, who.HairColour.Darker(0.1f), outline: OutlineOf(who.HairColour));
        }
        if (who.Style == Hair.Curly)
            p.Toon(Blob(Cx, hy - 14, hrx + 30, hry + 18, 0.06f, 14, 0, 4), who.HairColour, outline: OutlineOf(who.HairColour.Lighter(0.3f)));
        if (who.Style == Hair.Pigtails)
            Both(Shape.Ellipse(Cx - hrx - 14, hy + 8, 20, 30, -15), s => p.Toon(s, who.HairColour, outline: OutlineOf(who.HairColour)));

        // Ears, neck, head.
        Both(Shape.Ellipse(Cx - hrx + 2, hy + 8, 13, 17), s => p.Toon(s, skin, outline: skinLine));
        // The inner ear uses the flushed skin too, so it darkens along with the ear around it.
        Both(Shape.Ellipse(Cx - hrx + 3, hy + 8, 6, 9), s => p.Fill(s, skin.Darker(0.12f)));
        var head = Shape.Ellipse(Cx, hy, hrx, hry);
        // The light centre sits 20 above the middle of the head, which makes the forehead
        // brightest and shades the face towards the jaw.
        p.Fill(head, Paint.Radial(V(Cx, hy - 20), hrx * 1.3f, hry * 1.3f, 0, (0f, skin.Lighter(0.12f)), (1f, skin.Darker(0.1f))));
        p.Stroke(head, Line, skinLine);

        Hairdo(p, who, hy, hrx, hry);
        Face(p, who, mood, hy, skin);
    }

    /// <summary>
    /// Paints neck, shirt and the details of who.Top, all measured down from top, the height of the
    /// collar points. The neck goes first so that the shirt covers its lower end.
    /// </summary>
    static void Body(Painter p, Person who, float top)
    {
        float half = who.Kid ? 80 : 100;
        var shirt = who.Shirt;
        var neck = Shape.RoundRect(Cx - 20, top - 30, 40, 52, 10);
        p.Toon(neck, who.Skin.Darker(0.08f), outline: OutlineOf(who.Skin.Darker(0.15f)));
        // The outline runs 10 below the canvas so its bottom edge is never seen. Between the
        // collar points at Cx ± 24 the curve dips to top + 10, half way to its control point, and
        // leaves the neck showing there.
        var body = new PathBuilder().MoveTo(Cx - half - 6, H + 10)
            .LineTo(Cx - half, top + 50)
            .CubicTo(Cx - half, top + 18, Cx - half * 0.6f, top + 6, Cx - 24, top)
            .QuadTo(Cx, top + 20, Cx + 24, top)
            .CubicTo(Cx + half * 0.6f, top + 6, Cx + half, top + 18, Cx + half, top + 50)
            .LineTo(Cx + half + 6, H + 10).Close().Build();
        p.Toon(body, Paint.Vertical(top, shirt.Lighter(0.1f), H, shirt.Darker(0.15f)), OutlineOf(shirt));
        // Arm creases.
        p.Polyline(new[] { V(Cx - half * 0.72f, top + 52), V(Cx - half * 0.74f, H) }, 3.5f, OutlineOf(shirt).A(0.5f));
        p.Polyline(new[] { V(Cx + half * 0.72f, top + 52), V(Cx + half * 0.74f, H) }, 3.5f, OutlineOf(shirt).A(0.5f));
        switch (who.Top)
        {
            case Top.RoundCollar:
                p.Stroke(Shape.Arc(Cx, top - 8, 30, 20, 160, 8), 3, OutlineOf(shirt));
                p.Fill(Shape.Arc(Cx, top - 8, 30, 20, 160, 8), shirt.Lighter(0.35f));
                break;
            case Top.Buttons:
                Both(Shape.Polygon(V(Cx - 26, top - 2), V(Cx - 2, top + 20), V(Cx - 30, top + 30)), s => p.Toon(s, shirt.Lighter(0.3f), 3.5f, outline: OutlineOf(shirt)));
                for (int i = 0; i < 3; i++) p.Fill(Shape.Circle(Cx, top + 40 + i * 24, 4), shirt.Darker(0.35f));
                // The pocket is drawn on one side only and only when an accent is set, so two
                // people can share this top and still differ.
                if (who.Accent is { } pen) p.Toon(Shape.RoundRect(Cx + half * 0.35f, top + 44, 22, 26, 4), pen, 3f);
                break;
            case Top.Star:
                p.Toon(Shape.Star(Cx, top + 62, 22, 10), Hex("#ff7a3d"), 3.5f);
                break;
            case Top.Stripes:
                // The stripes are rectangles across the full canvas width, and the clip cuts them
                // to the shirt. It must be lifted before the collar is stroked, or later drawing
                // would be cut to the shirt as well.
                p.ClipTo(body);
                for (int i = 0; i < 5; i++) p.Fill(Shape.Rect(0, top + 26 + i * 26, W, 11), shirt.Lighter(0.45f));
                p.ResetClip();
                p.Stroke(Shape.Arc(Cx, top - 8, 30, 20, 160, 8), 3, OutlineOf(shirt));
                break;
            case Top.Hoodie:
                {
                    var hood = Shape.Arc(Cx, top - 4, 44, 28, 152, 16);
                    p.Toon(hood, shirt.Darker(0.12f), 3.5f, outline: OutlineOf(shirt));
                    Both(Shape.Capsule(V(Cx - 12, top + 12), V(Cx - 14, top + 56), 2.5f), s => p.Fill(s, Hex("#f4f1ea")));
                    p.Toon(Shape.RoundRect(Cx - 34, top + 70, 68, 30, 10), shirt.Darker(0.2f), 3f, outline: OutlineOf(shirt));
                    break;
                }
            case Top.BowTie:
                {
                    // The white front narrows from 52 wide at the collar to 24 at the canvas
                    // bottom. It covers the middle of the shirt, so it has to come before the bow.
                    var front = Shape.Polygon(V(Cx - 26, top - 2), V(Cx + 26, top - 2), V(Cx + 12, H), V(Cx - 12, H));
                    p.Toon(front, Hex("#f6f3ee"), 3.5f, outline: Hex("#8a8078"));
                    var bow = Hex("#2b2d42");
                    Both(Shape.Polygon(V(Cx - 2, top + 8), V(Cx - 24, top - 2), V(Cx - 24, top + 20)), s => p.Toon(s, bow, 3f));
                    p.Toon(Shape.Circle(Cx, top + 9, 6), bow.Lighter(0.2f), 2.5f);
                    break;
                }
            case Top.Heart:
                {
                    var heart = new PathBuilder().MoveTo(Cx, top + 88)
                        .CubicTo(Cx - 40, top + 62, Cx - 26, top + 30, Cx, top + 48)
                        .CubicTo(Cx + 26, top + 30, Cx + 40, top + 62, Cx, top + 88).Build();
                    p.Toon(heart, who.Accent ?? Hex("#ff5fa2"), 3.5f);
                    break;
                }
            // Cardigan arrives here, as would any Top value that has no case above.
            default:
                // Cardigan over a white shirt.
                var shirtFront = Shape.Polygon(V(Cx - 30, top - 2), V(Cx + 30, top - 2), V(Cx + 14, H), V(Cx - 14, H));
                p.Toon(shirtFront, Hex("#f6f3ee"), 3.5f, outline: Hex("#8a8078"));
                Both(Shape.Polygon(V(Cx - 26, top - 4), V(Cx - 2, top + 16), V(Cx - 22, top + 24)), s => p.Toon(s, Hex("#ffffff"), 3f, outline: Hex("#8a8078")));
                for (int i = 0; i < 3; i++) p.Fill(Shape.Circle(Cx - 22, top + 50 + i * 22, 4), Hex("#e8d37a"));
                for (int i = 0; i < 3; i++) p.Fill(Shape.Circle(Cx + 22, top + 50 + i * 22, 4), Hex("#e8d37a"));
                break;
        }
    }

    /// <summary>
    /// Builds the hair or hat shape that hugs the upper head: an ellipse arc from the left end of
    /// the hairline over the crown to the right end, then back along the fringe. Here hy, rx and ry
    /// describe that ellipse, which callers make a little larger than the head so that it covers
    /// the head outline. A wave of 0 gives a straight lower edge, as the cap and beanie use.
    /// </summary>
    static Shape Cap(float hy, float rx, float ry, float hairline, float wave, int waves)
    {
        // The part of the head outline above the hairline, closed by a gently waving fringe.
        var pts = new List<Vector2>();
        // The angle at which the ellipse meets the hairline, negative when the hairline is above
        // the centre. Clamping keeps Asin from returning NaN when the hairline lies beyond the
        // ellipse.
        float a0 = MathF.Asin(Math.Clamp((hairline - hy) / ry, -1, 1));
        const int n = 40;
        for (int i = 0; i <= n; i++)
        {
            // For Bob the ratio is -26 / 78, so a0 is about -19.5 degrees. The arc then starts at
            // 199.5 on the left, passes 270 at the crown and ends at 340.5 on the right.
            float a = MathF.PI - a0 + (MathF.PI + 2 * a0) * i / n;
            pts.Add(V(Cx + MathF.Cos(a) * rx, hy + MathF.Sin(a) * ry));
        }
        float xr = pts[^1].X, xl = pts[0].X;
        // Starts at 1 and stops at 47 because both ends of the fringe are already in the list as
        // the last and first arc points.
        for (int i = 1; i < 48; i++)
        {
            float t = i / 48f;
            float x = xr + (xl - xr) * t;
            // The absolute sine makes every bump hang down from the hairline, so waves is the
            // number of scallops and wave their depth.
            pts.Add(V(x, hairline + wave * MathF.Abs(MathF.Sin(t * waves * MathF.PI))));
        }
        return Shape.Polygon(pts.ToArray());
    }

    /// <summary>
    /// Paints the hair or headwear that lies over the head. It runs after the head and before Face,
    /// so brows and eyes stay on top of any fringe. Bob, Long, Curly and Pigtails also have a part
    /// behind the head, painted earlier in Draw.
    /// </summary>
    static void Hairdo(Painter p, Person who, float hy, float hrx, float hry)
    {
        var hc = who.HairColour;
        var line = OutlineOf(hc);
        switch (who.Style)
        {
            case Hair.Bob:
                {
                    var fringe = Cap(hy - 4, hrx + 6, hry + 8, hy - 30, 9, 5);
                    p.Toon(fringe, hc, outline: line);
                    p.Gloss(Shape.Arc(Cx, hy - 10, hrx - 6, 220, 260, 6), 0.35f);
                    p.Gloss(Shape.Arc(Cx, hy - 10, hrx - 6, 280, 320, 6), 0.35f);
                    break;
                }
            case Hair.Short:
                {
                    var top = Cap(hy - 4, hrx + 4, hry + 6, hy - 36, 5, 3);
                    p.Toon(top, hc, outline: line);
                    if (who.Beard)
                    {
                        // A chin-strap beard along the jaw, clear of the mouth so every mood reads.
                        var pts = new List<Vector2>();
                        for (int i = 0; i <= 32; i++)
                        {
                            float a = (8 + 164 * i / 32f) * MathF.PI / 180;
                            pts.Add(V(Cx + MathF.Cos(a) * (hrx + 1), hy + MathF.Sin(a) * (hry + 1)));
                        }
                        // The inner edge is walked backwards so that the polygon closes into a
                        // band without crossing itself. Under the chin the band runs from hy + 60
                        // to hy + 71, just below the open mouth of mood 2, which reaches about hy
                        // + 55.
                        for (int i = 32; i >= 0; i--)
                        {
                            float a = (8 + 164 * i / 32f) * MathF.PI / 180;
                            pts.Add(V(Cx + MathF.Cos(a) * (hrx - 11), hy + 12 + MathF.Sin(a) * (hry - 22)));
                        }
                        p.Toon(Shape.Polygon(pts.ToArray()), hc.Lighter(0.08f), outline: line);
                    }
                    break;
                }
            case Hair.Cap:
                {
                    Both(Shape.Ellipse(Cx - hrx + 12, hy - 18, 14, 20, 20), s => p.Toon(s, hc, outline: line));
                    var red = Hex("#e6463f");
                    // The dome ends in a straight edge at hy - 28, the same height as the centre
                    // of the brim, which is painted afterwards and hides that edge.
                    var dome = Cap(hy - 6, hrx + 4, hry + 8, hy - 28, 0, 1);
                    p.Toon(dome, Paint.Vertical(hy - hry, red.Lighter(0.15f), hy - 28, red.Darker(0.1f)), OutlineOf(red));
                    p.Fill(Shape.Arc(Cx, hy - 4, hry + 4, 250, 290, 5), red.Lighter(0.4f));
                    var brim = Shape.Ellipse(Cx, hy - 28, hrx + 10, 12);
                    p.Toon(brim, red.Darker(0.15f), outline: OutlineOf(red));
                    p.Toon(Shape.Circle(Cx, hy - hry - 10, 7), Hex("#ffffff"), 3f, outline: OutlineOf(red));
                    break;
                }
            case Hair.Curly:
                {
                    // A round afro: the back blob is drawn behind the head; curls over the forehead here.
                    for (int i = 0; i < 7; i++)
                    {
                        // Seven curls spaced 16 apart from Cx - 48 to Cx + 48. The outermost sit
                        // 12 lower than the middle one, so the row follows the forehead.
                        float x = Cx - 48 + i * 16;
                        p.Toon(Shape.Circle(x, hy - 46 + MathF.Abs(i - 3) * 4, 14), hc.Lighter(0.06f), 3f, outline: OutlineOf(hc.Lighter(0.3f)));
                    }
                    break;
                }
            case Hair.Bun:
                {
                    // The bun and its band come before the hair cap, which then covers their lower
                    // part and makes the bun seem to sit behind the crown.
                    p.Toon(Shape.Circle(Cx, hy - hry - 14, 26), hc, outline: line);
                    p.Toon(Shape.Ellipse(Cx, hy - hry + 6, 20, 6), hc.Darker(0.2f), 3f, outline: line);
                    var top = Cap(hy - 4, hrx + 4, hry + 6, hy - 32, 3, 2);
                    p.Toon(top, hc, outline: line);
                    p.Gloss(Shape.Arc(Cx, hy - 12, hrx - 8, 230, 270, 5), 0.4f);
                    break;
                }
            case Hair.Beanie:
                {
                    Both(Shape.Ellipse(Cx - hrx + 8, hy - 4, 10, 18, 10), s => p.Toon(s, hc, outline: line));
                    var wool = who.Accent ?? Hex("#3f7fd8");
                    var hat = Cap(hy - 8, hrx + 6, hry + 14, hy - 22, 0, 1);
                    p.Toon(hat, wool, outline: OutlineOf(wool));
                    // Keeps the knitted ribs inside the hat. The clip is lifted before the band
                    // and bobble because both reach outside the hat shape.
                    p.ClipTo(hat);
                    for (int i = 0; i < 5; i++) p.Line(Cx - 50 + i * 25, hy - 90, Cx - 50 + i * 25, hy - 30, 4f, wool.Darker(0.2f));
                    p.ResetClip();
                    p.Toon(Shape.RoundRect(Cx - hrx - 6, hy - 40, 2 * hrx + 12, 20, 9), wool.Darker(0.15f), outline: OutlineOf(wool));
                    p.Toon(Shape.Circle(Cx, hy - hry - 20, 14), Hex("#f4f1ea"), 3f, outline: OutlineOf(wool));
                    break;
                }
            case Hair.Bald:
                {
                    Both(Blob(Cx - hrx + 4, hy - 4, 11, 20, 0.1f, 4, 0, 5), s => p.Toon(s, hc, outline: line));
                    p.Gloss(Shape.Ellipse(Cx - 16, hy - 50, 18, 8, -20), 0.5f);
                    break;
                }
            case Hair.Pigtails:
                {
                    var fringe = Cap(hy - 4, hrx + 4, hry + 6, hy - 26, 7, 6);
                    p.Toon(fringe, hc, outline: line);
                    var bow = who.Accent ?? Hex("#ff5fa2");
                    // The bows are placed where the pigtails, painted behind the head in Draw,
                    // meet its sides.
                    Both(Shape.Circle(Cx - hrx - 2, hy - 18, 9), s => p.Toon(s, bow, 3f));
                    break;
                }
            case Hair.Long:
                {
                    var fringe = Cap(hy - 4, hrx + 6, hry + 8, hy - 34, 4, 2);
                    p.Toon(fringe, hc, outline: line);
                    var band = who.Accent ?? Hex("#f2b134");
                    p.Fill(Shape.Arc(Cx, hy + 2, hry + 2, 212, 328, 9), band);
                    p.Gloss(Shape.Arc(Cx, hy - 10, hrx - 6, 290, 320, 5), 0.35f);
                    break;
                }
            default:
                {
                    Both(Blob(Cx - hrx + 6, hy - 10, 16, 26, 0.12f, 5, 0, 3), s => p.Toon(s, hc, outline: Hex("#9a948e")));
                    p.Gloss(Shape.Ellipse(Cx - 18, hy - 48, 16, 7, -20), 0.55f);
                    p.Polyline(Wave(Cx - 22, Cx + 22, hy - 46, 1.5f, 1), 2.5f, who.Skin.Darker(0.25f));
                    p.Polyline(Wave(Cx - 16, Cx + 16, hy - 38, 1.5f, 1), 2.5f, who.Skin.Darker(0.25f));
                    break;
                }
        }
    }

    /// <summary>
    /// Paints the features for one mood: 0 smiles, 1 is weary with a sweat drop, 2 laughs with
    /// closed eyes, and 3 is angry. Both mood switches treat any other value as angry. The skin
    /// argument must be the tone the head was painted with, because patches of it are used to cover
    /// parts of the eyes.
    /// </summary>
    static void Face(Painter p, Person who, int mood, float hy, Color skin)
    {
        float ex = 24, ey = hy + 4;
        // Brows normally follow the hair colour. Elder and Cap get fixed colours instead.
        var browColour = who.Style == Hair.Elder ? Hex("#b9b3ad") : who.HairColour.Darker(0.2f);
        if (who.Style == Hair.Cap) browColour = Hex("#b4552a");

        // Cheeks: blush when served, soft otherwise.
        float blush = mood == 2 ? 0.65f : mood == 3 ? 0f : 0.25f;
        if (blush > 0) Both(Shape.Ellipse(Cx - 38, hy + 28, 13, 8), s => p.Fill(s, Hex("#ff7f8e").A(blush)));
        if (who.Style == Hair.Cap)
            Both(Shape.Ellipse(Cx - 38, hy + 22, 10, 5), s => p.Speckle(s, 4, 5, 1.2f, 1.8f, Hex("#d08a5a")));

        switch (mood)
        {
            case 0:
                Both(Shape.Ellipse(Cx - ex, ey, 7, 10), s => Eye(p, s));
                Both(Shape.Arc(Cx - ex, ey - 14, 12, 215, 325, 4.5f), s => p.Fill(s, browColour));
                break;
            case 1:
                // The whole eye is painted first, then a skin-coloured rectangle hides everything
                // above ey - 2, and the lid line is drawn along that cut. Any other order would
                // bury the lid or leave the eye wide open.
                Both(Shape.Ellipse(Cx - ex, ey + 2, 7, 8), s => Eye(p, s));
                // Heavy lids and brows pulled together.
                Both(Shape.Rect(Cx - ex - 10, ey - 12, 20, 10), s => p.Fill(s, skin));
                Both(Shape.Capsule(V(Cx - ex - 9, ey - 2), V(Cx - ex + 9, ey - 2), 2f), s => p.Fill(s, Ink0));
                Both(Shape.Capsule(V(Cx - ex - 12, ey - 20), V(Cx - ex + 10, ey - 14), 3f), s => p.Fill(s, browColour));
                break;
            case 2:
                Both(Shape.Arc(Cx - ex, ey + 4, 9, 200, 340, 4.5f), s => p.Fill(s, Ink0));
                Both(Shape.Arc(Cx - ex, ey - 14, 12, 210, 330, 4.5f), s => p.Fill(s, browColour));
                break;
            default:
                Both(Shape.Ellipse(Cx - ex, ey + 2, 6.5f, 8), s => Eye(p, s));
                // A skin-coloured wedge cuts the upper inner corner off the eye, giving a glare
                // that slopes down to the nose. The brow follows the same slant, from ey - 20
                // outside to ey - 8 inside.
                Both(Shape.Polygon(V(Cx - ex - 11, ey - 10), V(Cx - ex + 11, ey - 2), V(Cx - ex + 11, ey - 10)), s => p.Fill(s, skin));
                Both(Shape.Capsule(V(Cx - ex - 13, ey - 20), V(Cx - ex + 11, ey - 8), 3.5f), s => p.Fill(s, browColour.Darker(0.2f)));
                break;
        }

        // Drawn after the eyes and their skin patches, which would otherwise paint over the
        // frames.
        if (who.Glasses)
        {
            Both(Shape.Ring(Cx - ex, ey + 1, 15, 12), s => p.Fill(s, Hex("#5a4a6a")));
            p.Line(Cx - ex + 13, ey - 1, Cx + ex - 13, ey - 1, 3.5f, Hex("#5a4a6a"));
            Both(Shape.Ellipse(Cx - ex - 5, ey - 4, 3, 2, -30), s => p.Fill(s, Color.White.A(0.6f)));
        }

        // Nose.
        p.Fill(Shape.Ellipse(Cx, hy + 20, 7, 5), skin.Darker(0.14f));
        p.Fill(Shape.Ellipse(Cx - 2, hy + 18, 2.5f, 1.6f), Color.White.A(0.35f));

        // Painted before the mouth so that the lips and teeth stay visible where the two come
        // close.
        if (who.Moustache)
        {
            var tache = new PathBuilder().MoveTo(Cx, hy + 26)
                .CubicTo(Cx + 14, hy + 20, Cx + 30, hy + 24, Cx + 34, hy + 34)
                .CubicTo(Cx + 22, hy + 34, Cx + 10, hy + 34, Cx, hy + 30)
                .CubicTo(Cx - 10, hy + 34, Cx - 22, hy + 34, Cx - 34, hy + 34)
                .CubicTo(Cx - 30, hy + 24, Cx - 14, hy + 20, Cx, hy + 26).Build();
            p.Toon(tache, who.HairColour, 3f);
        }

        float my = hy + 40;
        var lip = Hex("#8a2b2b");
        switch (mood)
        {
            case 0:
                // As y grows downwards, a middle point lower than the ends makes a smile. Mood 1
                // turns this round, with the middle 6 above the ends, for a frown.
                p.Polyline(Shape.SmoothPoints(new[] { V(Cx - 16, my - 3), V(Cx, my + 5), V(Cx + 16, my - 3) }, 8, closed: false), 4.5f, lip);
                break;
            case 1:
                p.Polyline(Shape.SmoothPoints(new[] { V(Cx - 14, my + 5), V(Cx, my - 1), V(Cx + 14, my + 5) }, 8, closed: false), 4.5f, lip);
                Drop(p, Cx + 52, hy - 26);
                break;
            case 2:
                {
                    var mouth = new PathBuilder().MoveTo(Cx - 24, my - 6).LineTo(Cx + 24, my - 6)
                        .CubicTo(Cx + 24, my + 22, Cx - 24, my + 22, Cx - 24, my - 6).Build();
                    p.Fill(mouth, Hex("#7a1f24"));
                    // Teeth and tongue are plain shapes larger than the opening and rely on the
                    // clip for their edges. The lip line is stroked after the clip is lifted,
                    // since the clip would cut off its outer half.
                    p.ClipTo(mouth);
                    p.Fill(Shape.Rect(Cx - 24, my - 8, 48, 8), Color.White);
                    p.Fill(Shape.Ellipse(Cx, my + 16, 14, 8), Hex("#ff7a8a"));
                    p.ResetClip();
                    p.Stroke(mouth, 3.5f, lip.Darker(0.3f));
                    break;
                }
            default:
                {
                    var mouth = new PathBuilder().MoveTo(Cx - 22, my + 10)
                        .CubicTo(Cx - 20, my - 6, Cx + 20, my - 6, Cx + 22, my + 10).Close().Build();
                    p.Fill(mouth, Color.White);
                    p.ClipTo(mouth);
                    // One line across and three down divide the white shape into clenched teeth.
                    // They overshoot the mouth and are trimmed by the clip.
                    p.Line(Cx - 24, my + 4, Cx + 24, my + 4, 2f, Hex("#9a8a86"));
                    for (int i = -1; i <= 1; i++) p.Line(Cx + i * 9, my - 6, Cx + i * 9, my + 12, 1.6f, Hex("#9a8a86"));
                    p.ResetClip();
                    p.Stroke(mouth, 3.5f, lip.Darker(0.3f));
                    AngerMark(p, Cx + 34, hy - 34);
                    break;
                }
        }
    }

    /// <summary>
    /// Fills the given shape as a dark eye and adds a glint. Moods 0, 1 and 3 use it, while mood 2
    /// draws a closed arc instead.
    /// </summary>
    static void Eye(Painter p, Shape s)
    {
        p.Fill(s, Ink0);
        var c = s.Centre;
        // The glint is offset from the shape's own centre, so it falls up and to the left in both
        // eyes.
        p.Fill(Shape.Circle(c.X - 2, c.Y - 3.5f, 2.6f), Color.White);
    }

    /// <summary>
    /// Draws a sweat drop around (x, y), with its tip 14 above and its sides 9 out. It is called
    /// directly and not through Both, so only one appears.
    /// </summary>
    static void Drop(Painter p, float x, float y)
    {
        var drop = new PathBuilder().MoveTo(x, y - 14)
            .CubicTo(x + 4, y - 6, x + 9, y - 1, x + 9, y + 5)
            .CubicTo(x + 9, y + 12, x - 9, y + 12, x - 9, y + 5)
            .CubicTo(x - 9, y - 1, x - 4, y - 6, x, y - 14).Build();
        p.Toon(drop, Paint.Vertical(y - 14, Hex("#bfe8ff"), y + 12, Hex("#4fb1f0")), Hex("#2b7fc0"), 3f);
        p.Fill(Shape.Ellipse(x - 3, y + 3, 2, 3.5f), Color.White.A(0.8f));
    }

    /// <summary>
    /// Draws four short red arcs set around (x, y) on the diagonals, bulging towards the middle.
    /// </summary>
    static void AngerMark(Painter p, float x, float y)
    {
        var red = Hex("#d8241e");
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90 + 45;
            // Each arc is centred 9 out from the middle and spans the half that faces it. For a =
            // 45 it runs from 135 to 315, whose midpoint, 225, points straight back at (x, y).
            var (cx, cy) = (x + MathF.Cos(a * MathF.PI / 180) * 9, y + MathF.Sin(a * MathF.PI / 180) * 9);
            p.Fill(Shape.Arc(cx, cy, 6, a + 90, a + 270, 3.5f), red);
        }
    }
}
