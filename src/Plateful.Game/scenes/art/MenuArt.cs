/*
 * Paints the menu pictures and registers each with ArtLibrary under a "menu/" name. Register is
 * the entry point: it pairs a name and a canvas size with a paint callback, and the callback draws
 * back to front on the Painter it is given, so later calls cover earlier ones. Apart from Pill,
 * which reads the size from its Painter, the coordinates are fixed pixels, so a canvas size and
 * its painting method must change together. The painters keep no state between calls; they share
 * the colours declared here, Sparkle, and helpers from Ink and UiArt.
 */
using System.Numerics;
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>Pictures of the menus: the tablecloth backdrop, the title plate, buttons and icons, level tiles,
/// coin piles, price tags, the career map's badges and the loading ring.</summary>
internal static class MenuArt
{
    /// <summary>
    /// Painters derive lips, gradients and outlines from these with Lighter, Darker and Mix, so
    /// changing one hue restyles several pictures: Sun alone feeds the orange pill, the arrow and
    /// star buttons, the level tile, the patch on the locked tile, the spinner and the sparkle
    /// outlines.
    /// </summary>
    public static readonly Color Tomato = Hex("#e2512f"), Leaf = Hex("#48b04a"), Sun = Hex("#f5a524"), Sky = Hex("#3d8fd6"),
        Berry = Hex("#c2417a"), Cream = Hex("#fff4df"), Cocoa = Hex("#5a3320");

    /// <summary>
    /// The names are the keys under which ArtLibrary holds the pictures, so renaming one means
    /// changing whatever asks for it.
    /// </summary>
    public static void Register()
    {
        // Registered as repeating because Gingham's pattern has a period that divides the
        // 128-pixel tile exactly.
        ArtLibrary.Add("menu/gingham", 128, 128, Gingham, repeat: true);
        ArtLibrary.Add("menu/logo", 512, 320, Logo);
        ArtLibrary.Add("menu/pill_green", 384, 112, p => Pill(p, Leaf));
        ArtLibrary.Add("menu/pill_orange", 384, 112, p => Pill(p, Sun));
        ArtLibrary.Add("menu/pill_red", 384, 112, p => Pill(p, Tomato));
        ArtLibrary.Add("menu/pill_blue", 384, 112, p => Pill(p, Sky));
        // For the round buttons the face goes down first and the symbol second; the other way
        // round the face would hide the symbol.
        ArtLibrary.Add("menu/round_music_on", 128, 128, p => { UiArt.RoundButton(p, Berry); Note(p, slashed: false); });
        ArtLibrary.Add("menu/round_music_off", 128, 128, p => { UiArt.RoundButton(p, Hex("#8a8f99")); Note(p, slashed: true); });
        ArtLibrary.Add("menu/round_back", 128, 128, p => { UiArt.RoundButton(p, Sky); Arrow(p, -1); });
        ArtLibrary.Add("menu/arrow_next", 128, 128, p => { UiArt.RoundButton(p, Sun); Arrow(p, 1); });
        ArtLibrary.Add("menu/arrow_prev", 128, 128, p => { UiArt.RoundButton(p, Sun); Arrow(p, -1); });
        ArtLibrary.Add("menu/round_star", 128, 128, p => { UiArt.RoundButton(p, Sun); UiArt.Star(p, 64, 66, 36); });
        ArtLibrary.Add("menu/round_privacy", 128, 128, p => { UiArt.RoundButton(p, Leaf); Shield(p); });
        ArtLibrary.Add("menu/round_more", 128, 128, p => { UiArt.RoundButton(p, Berry); FourSquares(p); });
        ArtLibrary.Add("menu/card", 256, 320, Card);
        ArtLibrary.Add("menu/level_tile", 128, 128, LevelTile);
        ArtLibrary.Add("menu/level_light", 160, 160, LevelLight);
        ArtLibrary.Add("menu/level_locked", 128, 128, LevelLocked);
        ArtLibrary.Add("menu/coins_small", 256, 192, p => CoinPile(p, 3));
        ArtLibrary.Add("menu/coins_medium", 256, 192, p => CoinPile(p, 6));
        ArtLibrary.Add("menu/coins_large", 256, 192, p => CoinPile(p, 10));
        ArtLibrary.Add("menu/tag", 192, 80, Tag);
        ArtLibrary.Add("menu/map_node", 160, 160, MapNode);
        ArtLibrary.Add("menu/spinner", 128, 128, Spinner);
        ArtLibrary.Add("menu/dot", 32, 32, p => p.Toon(Shape.Circle(16, 16, 12), Tomato.Darker(0.1f), 3f));
        ArtLibrary.Add("menu/icon_freeplay", 160, 160, ChefHat);
        ArtLibrary.Add("menu/icon_map", 160, 160, MapIcon);
        ArtLibrary.Add("menu/icon_shop", 160, 160, ShopBag);
        ArtLibrary.Add("menu/icon_coins", 160, 160, p => { p.Ground(80, 140, 60, 12); UiArt.Coin(p, 62, 92, 40); UiArt.Coin(p, 98, 70, 44); });
    }

    // ------------------------------------------------------------------ backdrop and title

    /// <summary>A red and cream tablecloth; repeats without a seam.</summary>
    static void Gingham(Painter p)
    {
        p.Clear(Cream);
        // Translucent on purpose of the weave: where a vertical and a horizontal band cross, the
        // tint is laid twice and covers about 62% (1 - 0.62 x 0.62) instead of 38%, which gives
        // the darker squares.
        var band = Tomato.A(0.38f);
        for (int i = 0; i < 2; i++)
        {
            // Bands 32 wide start at 0 and 64, so the pattern repeats every 64 pixels and two
            // periods fill the tile; another width or step must still divide 128 or a seam
            // appears.
            p.Fill(Shape.Rect(i * 64, 0, 32, 128), band);
            p.Fill(Shape.Rect(0, i * 64, 128, 32), band);
        }
        // Woven texture: faint diagonal threads.
        for (int i = -128; i < 128; i += 8) p.Line(i, 0, i + 128, 128, 1.2f, Color.White.A(0.12f));
    }

    /// <summary>A plate under a shining cloche, the lid lifted a little with steam escaping.</summary>
    static void Logo(Painter p)
    {
        float cx = 256;
        p.Ground(cx, 286, 220, 26, 0.3f);
        var plate = Shape.Ellipse(cx, 268, 214, 40);
        p.Toon(plate, Paint.Vertical(228, Color.White, 308, Hex("#dfe6ee")), Hex("#7c8794"), 6f);
        p.Stroke(Shape.Ellipse(cx, 264, 160, 26), 4f, Hex("#c5cfda"));
        // Steam curls from under the lid.
        foreach (var (x, ph) in new[] { (cx - 110f, 0f), (cx + 6f, 1.7f), (cx + 118f, 3.1f) })
        {
            var pts = new List<Vector2>();
            for (int i = 0; i <= 20; i++)
            {
                // t runs from 0 at the lid to 1 at the top, so y goes from 120 up to 10 while the
                // sideways swing grows from 6 to 18 pixels; ph shifts the wave so that the three
                // curls differ.
                float t = i / 20f;
                pts.Add(V(x + MathF.Sin(ph + t * 6.5f) * 12 * (0.5f + t), 120 - t * 110));
            }
            // A wide faint stroke under a narrow bright one gives each curl a soft edge. The steam
            // is painted before the dome, so the dome covers whatever part of it lies behind.
            p.Polyline(pts, 14, Color.White.A(0.35f));
            p.Polyline(pts, 7, Color.White.A(0.85f));
        }
        // Dome, gloss, rim and knob are built upright and then turned by the same -8 degrees
        // around the same point, the dome's lower right corner. Changing the angle or pivot for
        // one of them alone would pull the lid apart.
        var dome = new PathBuilder().MoveTo(cx - 190, 246).CubicTo(cx - 190, 120, cx - 100, 84, cx, 84)
            .CubicTo(cx + 100, 84, cx + 190, 120, cx + 190, 246).Close().Build().Rotate(-8, cx + 190, 246);
        var steel = Hex("#c9d2dc");
        p.Shadow(dome, 0, 8, 8, Color.Black.A(0.25f));
        p.Toon(dome, Paint.Linear(V(cx - 190, 0), V(cx + 190, 0), (0f, steel.Darker(0.25f)), (0.3f, steel.Lighter(0.7f)), (0.55f, steel), (1f, steel.Darker(0.35f))), SteelLine, 6f);
        p.Gloss(Shape.Ellipse(cx - 80, 150, 36, 70, 30).Rotate(-8, cx + 190, 246), 0.55f);
        var rim = Shape.RoundRect(cx - 200, 236, 400, 22, 11).Rotate(-8, cx + 190, 246);
        p.Toon(rim, Paint.Vertical(236, steel.Lighter(0.5f), 258, steel.Darker(0.2f)), SteelLine, 5f);
        var knob = Shape.Ellipse(cx - 14, 78, 26, 16).Rotate(-8, cx + 190, 246);
        p.Toon(knob, Paint.Vertical(60, steel.Lighter(0.6f), 96, steel.Darker(0.2f)), SteelLine, 5f);
        // Sparkles.
        foreach (var (x, y, r) in new[] { (70f, 90f, 16f), (450f, 70f, 20f), (420f, 170f, 11f) })
            Sparkle(p, x, y, r);
    }

    static readonly Color SteelLine = Hex("#4a525e");

    static void Sparkle(Painter p, float x, float y, float r)
    {
        // Four points with an inner radius of a quarter of the outer one make a thin glint rather
        // than a full star.
        var s = Shape.Star(x, y, r, r * 0.25f, 4);
        p.Fill(s, Color.White);
        p.Stroke(s, 2.5f, Sun.A(0.8f));
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>A rounded button face on a darker lip, glossy on top; labels are drawn over it.</summary>
    static void Pill(Painter p, Color c)
    {
        float w = p.Width, h = p.Height;
        // Lip and face are the same shape, the lip 10 pixels lower. At a height of 112 both are 90
        // tall with a corner radius of 45, so the ends are half circles, and the strip from 96 to
        // 106 stays visible as the button's thickness.
        var lip = Shape.RoundRect(6, 16, w - 12, h - 22, (h - 22) / 2);
        p.Shadow(lip, 0, 4, 5, Color.Black.A(0.3f));
        p.Fill(lip, c.Darker(0.42f));
        var face = Shape.RoundRect(6, 6, w - 12, h - 22, (h - 22) / 2);
        p.Toon(face, Paint.Vertical(6, c.Lighter(0.32f), h - 16, c.Darker(0.06f)), c.Darker(0.55f), 5f);
        p.Stroke(lip, 5f, c.Darker(0.55f));
        // The gloss scales with the face: 0.28 of its height, with half of that as radius, so it
        // stays a pill too. For a 90-pixel face that is about 25 pixels tall.
        p.Gloss(Shape.RoundRect(30, 14, w - 60, (h - 22) * 0.28f, (h - 22) * 0.14f), 0.38f);
    }

    /// <summary>
    /// Draws the music symbol on a round button; slashed adds the red bar of the "off" picture.
    /// </summary>
    static void Note(Painter p, bool slashed)
    {
        var line = Hex("#3b2418").A(0.7f);
        var heads = new[] { Shape.Ellipse(46, 84, 14, 10, -20), Shape.Ellipse(84, 76, 14, 10, -20) };
        var stems = new[] { Shape.Rect(55, 38, 7, 46), Shape.Rect(93, 30, 7, 46) };
        var beam = Shape.Polygon(V(55, 38), V(100, 30), V(100, 44), V(55, 52));
        // The five pieces overlap and are outlined as one union, so no dark lines show where stems
        // meet heads and beam.
        p.FillOutlinedUnion(Color.White, line, 5f, heads[0], heads[1], stems[0], stems[1], beam);
        if (slashed)
        {
            // The dark line is 16 wide and the light one 9, which leaves a 3.5-pixel dark edge on
            // both sides of the bar.
            p.Line(28, 28, 100, 100, 16, Hex("#e8453c").Darker(0.4f));
            p.Line(28, 28, 100, 100, 9, Hex("#ff6a5a"));
        }
    }

    /// <summary>
    /// The points describe an arrow to the left; a positive dir mirrors it, and zero or a negative
    /// dir leaves it as it is.
    /// </summary>
    static void Arrow(Painter p, int dir)
    {
        var pts = new[] { V(40, 64), V(70, 34), V(70, 52), V(92, 52), V(92, 76), V(70, 76), V(70, 94) };
        var arrow = Shape.Polygon(pts);
        // 66 is the middle of the arrow's span from 40 to 92, so the mirrored arrow fills the same
        // span with its tip at 92.
        if (dir > 0) arrow = arrow.MirrorX(66);
        p.Toon(arrow, Color.White, 5f, outline: Hex("#3b2418").A(0.6f));
    }

    static void Shield(Painter p)
    {
        // The outline is symmetric about x = 64, the middle of the canvas; a change to one side
        // needs its mirror on the other.
        var s = new PathBuilder().MoveTo(64, 26).LineTo(96, 38).CubicTo(96, 70, 84, 92, 64, 104)
            .CubicTo(44, 92, 32, 70, 32, 38).Close().Build();
        p.Toon(s, Color.White, 5f, outline: Hex("#3b2418").A(0.6f));
        p.Polyline(new[] { V(48, 64), V(60, 76), V(82, 50) }, 9f, Leaf.Darker(0.2f));
    }

    static void FourSquares(Painter p)
    {
        var line = Hex("#3b2418").A(0.6f);
        // Squares of 24 at 36 and 68 leave a gap of 8 and span 36 to 92, centred on the 128-pixel
        // button.
        foreach (var (x, y) in new[] { (36f, 36f), (68f, 36f), (36f, 68f), (68f, 68f) })
            p.Toon(Shape.RoundRect(x, y, 24, 24, 6), Color.White, 4f, outline: line);
    }

    // ------------------------------------------------------------------ cards, tiles, tags

    /// <summary>A light card; screens tint it (a bought shop item turns green).</summary>
    static void Card(Painter p)
    {
        var outer = Shape.RoundRect(8, 8, 240, 304, 30);
        p.Shadow(outer, 0, 7, 7, Color.Black.A(0.3f));
        p.Toon(outer, Paint.Vertical(8, Color.White, 312, Hex("#f1ece4")), Hex("#8a6a4a"), 6f);
        var inner = Shape.RoundRect(22, 22, 212, 276, 20);
        p.Stroke(inner, 3f, Hex("#e2cfb4"));
        p.Fill(Shape.RoundRect(38, 28, 180, 10, 5), Color.White.A(0.9f));
    }

    static void LevelTile(Painter p)
    {
        // LevelLocked hides part of this face with a patch in the same colour, Sun darkened by
        // 0.05, so a change of colour or shape here has to be repeated there.
        var c = Sun;
        var lip = Shape.RoundRect(8, 14, 112, 106, 26);
        p.Shadow(lip, 0, 4, 4, Color.Black.A(0.3f));
        p.Fill(lip, c.Darker(0.45f));
        // The face ends at 112 and the lip at 120, so 8 pixels of lip show beneath it.
        var face = Shape.RoundRect(8, 8, 112, 104, 26);
        p.Toon(face, Paint.Vertical(8, c.Lighter(0.4f), 112, c.Darker(0.05f)), c.Darker(0.55f), 5f);
        p.Stroke(lip, 5f, c.Darker(0.55f));
        p.Gloss(Shape.RoundRect(22, 16, 84, 22, 11), 0.35f);
    }

    /// <summary>What covers a locked level tile: a dark veil over its face and a padlock.</summary>
    static void LevelLocked(Painter p)
    {
        // The goal is wider than the padlock: a patch of the tile's own face covers it, so no digit peeks out.
        p.Fill(Shape.RoundRect(12, 82, 104, 30, 8), Sun.Darker(0.05f));
        // Covers 8 to 120 both ways, which is face and lip together. It comes after the patch, so
        // the patch darkens along with the face, and before the padlock, which keeps its full
        // colour.
        p.Fill(Shape.RoundRect(8, 8, 112, 112, 26), Hex("#3a2a20").A(0.42f));
        // The padlock is the "ui/lock" picture, painted on a canvas of its own and finished into
        // an image, because only then can it be drawn scaled to 48%, about 61 pixels.
        var lockPainter = new Painter(128, 128);
        ArtLibrary.PaintInto(lockPainter, "ui/lock");
        var icon = lockPainter.Finish();
        // Low on the tile, over the goal, so the level's number still reads.
        p.DrawImage(icon, 64 - 128 * 0.24f, 88 - 128 * 0.3f, 128 * 0.48f, 128 * 0.48f);
    }

    /// <summary>
    /// The glow reaches zero alpha at radius 80, exactly the edge of the 160-pixel canvas, so it
    /// fades out without a visible rim.
    /// </summary>
    static void LevelLight(Painter p) =>
        p.Fill(Shape.Circle(80, 80, 80), Paint.Radial(V(80, 80), 80, 80, 0, (0f, Hex("#fff6b0").A(0.95f)), (0.55f, Hex("#ffd23f").A(0.7f)), (1f, Hex("#ffb000").A(0))));

    /// <summary>
    /// The coins value chooses the number of stacks, their height, the jitter and the sparkles; it
    /// is not the number of coins drawn.
    /// </summary>
    static void CoinPile(Painter p, int coins)
    {
        p.Ground(128, 172, 110, 16, 0.3f);
        // A fixed seed makes the jitter repeat, so the same pile looks the same each time it is
        // painted.
        var rnd = new Random(coins);
        // Stacks of coins seen from the side, the top coin face-up.
        int stacks = Math.Min(3, (coins + 2) / 3);
        for (int s = 0; s < stacks; s++)
        {
            // Centres stacks around x = 128 in steps of 62: one stands at 128, two at 97 and 159,
            // three at 66, 128 and 190. Coins are 68 wide, so neighbours overlap by 6.
            float x = 128 + (s - (stacks - 1) / 2f) * 62;
            // Whole-number division, with 2 extra for the middle stack (the right one of two) and
            // at least 2 coins. So 3 gives one stack of 5, 6 gives 3 and 5, and 10 gives 3, 5 and
            // 3.
            int height = Math.Max(2, coins / stacks + (s == stacks / 2 ? 2 : 0));
            for (int i = 0; i < height; i++)
            {
                // Coins go from the bottom up, 13 apart but 16 tall, so each covers the top of the
                // one below; the jitter lifts a coin by 0 to 2 pixels.
                float y = 160 - i * 13 - rnd.Next(3);
                var side = Shape.RoundRect(x - 34, y - 8, 68, 16, 8);
                p.Toon(side, Paint.Vertical(y - 8, Hex("#ffd65a"), y + 8, Hex("#c98510")), OutlineOf(Hex("#d08a10")), 3f);
            }
            float top = 160 - height * 13;
            var face = Shape.Ellipse(x, top, 34, 12);
            p.Toon(face, Paint.Radial(V(x - 10, top - 4), 40, Hex("#fff0a8"), Hex("#f2b521")), OutlineOf(Hex("#d08a10")), 3f);
        }
        UiArt.Coin(p, 128 + (stacks > 1 ? 70 : 54), 150, 30);
        if (coins >= 6) Sparkle(p, 60, 40, 14);
        if (coins >= 10) Sparkle(p, 205, 30, 18);
    }

    static void Tag(Painter p)
    {
        var body = Shape.Polygon(V(30, 8), V(184, 8), V(184, 72), V(30, 72), V(6, 40));
        p.Shadow(body, 0, 4, 3, Color.Black.A(0.25f));
        p.Toon(body, Paint.Vertical(8, Hex("#fff3c4"), 72, Hex("#ffd56b")), Hex("#a8741c"), 5f);
        // A dark disc with a lighter, smaller one on it reads as a punched hole with a 3-pixel
        // ring.
        p.Circle(28, 40, 7, Hex("#a8741c"));
        p.Circle(28, 40, 4, Hex("#fff3c4"));
    }

    static void MapNode(Painter p)
    {
        p.Ground(80, 146, 56, 10, 0.3f);
        var c = Tomato;
        var badge = Shape.Circle(80, 76, 64);
        p.Toon(badge, Paint.Radial(V(62, 54), 80, c.Lighter(0.35f), c.Darker(0.15f)), OutlineOf(c), 6f);
        // The inner disc has radius 48 against the badge's 64, which leaves a 16-pixel coloured
        // ring around a blank centre.
        p.Fill(Shape.Circle(80, 76, 48), Paint.Vertical(28, Color.White, 124, Hex("#ffe9d6")));
        p.Stroke(Shape.Circle(80, 76, 48), 4f, c.Darker(0.2f));
        p.Gloss(Shape.Ellipse(62, 44, 22, 10, -25), 0.5f);
    }

    static void Spinner(Painter p)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10 - MathF.PI / 2;
            // Dividing by 9, the last index, takes the tenth dot to exactly full strength. From
            // the top clockwise the dots go from alpha 0.2 to 1, from radius 7 to 11.5 and from
            // Sun to Tomato.
            float alpha = 0.2f + 0.8f * i / 9f;
            p.Circle(64 + MathF.Cos(a) * 44, 64 + MathF.Sin(a) * 44, 7 + i * 0.5f, Sun.Mix(Tomato, i / 9f).A(alpha));
        }
    }

    // ------------------------------------------------------------------ icons of the second menu

    static void ChefHat(Painter p)
    {
        p.Ground(80, 146, 52, 10);
        var puffs = new[] { Shape.Circle(52, 62, 30), Shape.Circle(80, 46, 34), Shape.Circle(108, 62, 30) };
        var band = Shape.RoundRect(44, 76, 72, 56, 10);
        // One outline around the union keeps the seams between puffs and band from showing.
        p.FillOutlinedUnion(Paint.Vertical(14, Color.White, 132, Hex("#e6e9ef")), Hex("#6c7785"), 6f, puffs[0], puffs[1], puffs[2], band);
        for (int i = 0; i < 3; i++) p.Line(58 + i * 22, 98, 58 + i * 22, 126, 4, Hex("#c9ced6"));
    }

    static void MapIcon(Painter p)
    {
        p.Ground(80, 146, 60, 10);
        var sheet = Shape.Polygon(V(18, 40), V(58, 26), V(102, 40), V(142, 26), V(142, 124), V(102, 138), V(58, 124), V(18, 138));
        p.Toon(sheet, Paint.Vertical(26, Hex("#fff2cf"), 138, Hex("#f0d6a0")), Hex("#8a6a4a"), 5f);
        // The two lines run along the sheet's corners at x = 58 and 102, so they read as folds;
        // they must move with those corners.
        p.Line(58, 26, 58, 124, 3, Hex("#d9bc86"));
        p.Line(102, 40, 102, 138, 3, Hex("#d9bc86"));
        var trail = new[] { V(34, 116), V(58, 96), V(78, 108), V(100, 80), V(122, 62) };
        for (int i = 0; i + 1 < trail.Length; i++)
            for (int k = 0; k < 3; k++)
            {
                // k / 3 gives 0, 1/3 and 2/3 of each segment. The end is left to the next segment,
                // so joints get one dot, and the last point gets none because the flagpole stands
                // there.
                var a = Vector2.Lerp(trail[i], trail[i + 1], k / 3f);
                p.Circle(a.X, a.Y, 3.5f, Tomato.Darker(0.1f));
            }
        // A flag at the end of the trail.
        p.Line(122, 62, 122, 30, 5, Cocoa);
        p.Toon(Shape.Polygon(V(124, 30), V(146, 38), V(124, 46)), Tomato, 3f);
    }

    static void ShopBag(Painter p)
    {
        p.Ground(80, 146, 54, 10);
        var c = Berry;
        // The stroke comes before the fill, so the fill covers its inner half. The handle's ends
        // at y = 56 then disappear behind the bag, whose top is at 52.
        p.Stroke(Shape.Arc(80, 56, 24, 180, 360, 9), 4f, c.Darker(0.5f));
        p.Fill(Shape.Arc(80, 56, 24, 180, 360, 9), c.Darker(0.2f));
        var bag = Shape.RoundRect(34, 52, 92, 86, 14);
        p.Toon(bag, Paint.Vertical(52, c.Lighter(0.3f), 138, c.Darker(0.1f)), OutlineOf(c), 6f);
        UiArt.Star(p, 80, 96, 22);
    }
}
