/*
 * Registers a set of named kitchen pictures with ArtLibrary, each painted from shapes in code.
 * Register is the way in: it hands over a name, a canvas size and a drawing callback, and the
 * callback paints back to front in the coordinates of that canvas, with y growing downward. The
 * drawers keep no state between calls; they share only the steel colours, the oven cavity
 * rectangle and small helpers. Where a drawer clips to a shape, it resets the clip before it
 * outlines that shape. Pictures added with repeat: true must also match at the edges where copies
 * meet.
 */
using System.Numerics;
using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>Kitchen furniture and the room: plate, bin, processors, coffee maker, drink dispensers, counter, walls,
/// floor, trays, shop decorations and the window.</summary>
internal static class KitchenArt
{
    /// <summary>
    /// The sizes given here are the canvases the drawers were laid out for, with coordinates
    /// written as plain numbers. Changing a size therefore means reworking the numbers in its
    /// drawer as well.
    /// </summary>
    public static void Register()
    {
        ArtLibrary.Add("kitchen/plate", 256, 128, Plate);
        ArtLibrary.Add("kitchen/bin_closed", 160, 200, p => Bin(p, open: false));
        ArtLibrary.Add("kitchen/bin_open", 160, 200, p => Bin(p, open: true));
        ArtLibrary.Add("kitchen/grill", 320, 160, Grill);
        // Body and doors are separate pictures on the same 320 by 240 canvas, so a door laid over
        // the body at the same position lines up without an offset.
        ArtLibrary.Add("kitchen/oven_body", 320, 240, OvenBody);
        ArtLibrary.Add("kitchen/oven_door_closed", 320, 240, OvenDoorClosed);
        ArtLibrary.Add("kitchen/oven_door_open", 320, 240, OvenDoorOpen);
        // The combined picture paints the body first because the closed door covers the cavity. In
        // the other order the cavity would hide the door.
        ArtLibrary.Add("kitchen/oven_closed", 320, 240, p => { OvenBody(p); OvenDoorClosed(p); });
        ArtLibrary.Add("kitchen/oven_open", 320, 240, p => { OvenBody(p); OvenDoorOpen(p); });
        ArtLibrary.Add("kitchen/fryer", 320, 160, Fryer);
        ArtLibrary.Add("kitchen/fryer_lid", 320, 120, FryerBasket);
        ArtLibrary.Add("kitchen/coffee_maker", 200, 240, CoffeeMaker);
        ArtLibrary.Add("kitchen/coffee_pour", 32, 96, CoffeePour);
        ArtLibrary.Add("kitchen/drink_cola", 160, 200, ColaDispenser);
        ArtLibrary.Add("kitchen/drink_juice", 160, 200, JuiceDispenser);
        // The pictures from here to the floor, added with repeat: true, fill their whole canvas,
        // and their drawers take care that the left edge continues the right one.
        ArtLibrary.Add("kitchen/counter", 256, 128, Counter, repeat: true);
        ArtLibrary.Add("kitchen/wall_burger", 256, 256, WallTiles, repeat: true);
        ArtLibrary.Add("kitchen/wall_pizza", 256, 256, WallBrick, repeat: true);
        ArtLibrary.Add("kitchen/wall_grill", 256, 256, WallWood, repeat: true);
        ArtLibrary.Add("kitchen/wall_donut", 256, 256, WallStripes, repeat: true);
        ArtLibrary.Add("kitchen/wall_cake", 256, 256, WallPattern, repeat: true);
        ArtLibrary.Add("kitchen/floor", 256, 256, Floor, repeat: true);
        ArtLibrary.Add("kitchen/tray", 256, 128, Tray);
        ArtLibrary.Add("kitchen/upgrade_plant", 160, 200, Plant);
        ArtLibrary.Add("kitchen/upgrade_clock", 160, 200, Clock);
        ArtLibrary.Add("kitchen/upgrade_neon", 160, 200, Neon);
        ArtLibrary.Add("kitchen/upgrade_painting", 160, 200, Painting);
        ArtLibrary.Add("kitchen/upgrade_lamp", 160, 200, Lamp);
        ArtLibrary.Add("kitchen/window", 320, 240, Window);
        // The radii 62 and 30 around the centre (64, 32) leave a margin of 2 pixels inside the 128
        // by 64 canvas.
        ArtLibrary.Add("kitchen/shadow", 128, 64, p => p.Ground(64, 32, 62, 30, 0.35f));
    }

    static readonly Color Steel = Hex("#c3cad3"), SteelDark = Hex("#5d6673"), SteelLine = Hex("#4a525e");

    /// <summary>
    /// Gives a rounded metal look with a gradient that runs only sideways: dark rims, a bright band
    /// at 20% and the plain colour in the middle. Pass the left and right edges of the shape being
    /// filled. For the grill front, 14 to 306, the bright band falls at 14 + 0.2 * 292 = 72.4.
    /// </summary>
    static Paint Brushed(float x0, float x1, Color c) =>
        Paint.Linear(V(x0, 0), V(x1, 0), (0f, c.Darker(0.2f)), (0.2f, c.Lighter(0.35f)), (0.5f, c), (0.85f, c.Darker(0.08f)), (1f, c.Darker(0.25f)));

    static void Knob(Painter p, float x, float y, float r)
    {
        // The light centre sits 0.3 r up and to the left. The far rim is then about 1.42 r away,
        // so a gradient radius of 1.4 r spreads the shading over nearly the whole knob.
        p.Toon(Shape.Circle(x, y, r), Paint.Radial(V(x - r * 0.3f, y - r * 0.3f), r * 1.4f, Hex("#4a4f57"), Hex("#1e2126")), Hex("#101215"), 3f);
        // The pointer stops at 0.8 r so that it stays inside the rim; with r = 13 it is 10.4 long.
        p.Line(x, y, x, y - r * 0.8f, 3f, Hex("#e8ecf0"));
    }

    // ------------------------------------------------------------------ plate and bin

    static void Plate(Painter p)
    {
        p.Ground(128, 74, 124, 50, 0.25f);
        var rim = Shape.Ellipse(128, 62, 122, 52);
        p.Toon(rim, Paint.Radial(V(110, 46), 130, 56, 0, (0f, Color.White), (1f, Hex("#dfe6ee"))), Hex("#8391a3"), 4f);
        var well = Shape.Ellipse(128, 64, 86, 34);
        // The gradient runs from dark at the top to light at the bottom, the reverse of a raised
        // surface, which makes the middle of the plate look sunken.
        p.Fill(well, Paint.Vertical(30, Hex("#d9e1ea"), 98, Hex("#fbfcfd")));
        p.Stroke(well, 3f, Hex("#b9c4d1"));
        p.Stroke(Shape.Ellipse(128, 62, 112, 46), 2f, Hex("#9ec3e6").A(0.6f));
        // The arc is cut from a circle and then squashed to 45% height about the plate's centre. A
        // radius of 104 becomes 104 by 46.8, which follows the rim of 122 by 52. Scaling about
        // another point would also move the highlight.
        p.Gloss(Shape.Arc(128, 62, 104, 200, 250, 6).Transform(Matrix3x2.CreateScale(1, 0.45f, V(128, 62))), 0.8f);
    }

    /// <summary>
    /// Both states share the shadow, body and ribs, so the bin does not jump when one picture
    /// replaces the other. Only the part from the rim upward depends on open.
    /// </summary>
    static void Bin(Painter p, bool open)
    {
        float cx = 80, top = 74, bottom = 190;
        var green = Hex("#3aa66a");
        p.Ground(cx, bottom, 56, 8, 0.25f);
        var body = Shape.Polygon(V(cx - 56, top), V(cx + 56, top), V(cx + 46, bottom - 6), V(cx + 40, bottom), V(cx - 40, bottom), V(cx - 46, bottom - 6));
        p.Toon(body, Brushed(cx - 56, cx + 56, green), OutlineOf(green), 5f);
        p.ClipTo(body);
        // The ribs are 20 apart at the top and 17 apart at the bottom, so they lean inward with
        // the tapering sides. The outermost goes from 40 pixels off centre to 34. The clip keeps
        // them within the body.
        for (int i = -2; i <= 2; i++) p.Line(cx + i * 20, top + 16, cx + i * 17, bottom - 10, 5, green.Darker(0.22f).A(0.7f));
        p.ResetClip();
        // Recycling-style arrows so it reads as a bin at a glance.
        p.Toon(Shape.RoundRect(cx - 10, bottom - 14, 20, 10, 4), Hex("#2b2f36"), 3f);
        var rimShape = Shape.Ellipse(cx, top, 60, 13);
        if (open)
        {
            // The dark rim goes down first, and a darker, smaller ellipse 3 pixels lower leaves a
            // lip that seems thicker at the back.
            p.Toon(rimShape, Hex("#1d2a22"), 5f, outline: OutlineOf(green));
            p.Fill(Shape.Ellipse(cx, top + 3, 50, 9), Hex("#0f1612"));
            // Lid flipped up behind the opening, seen almost edge-on from the front.
            var lid = Shape.Ellipse(cx, top - 40, 58, 34);
            var hinge = Shape.RoundRect(cx - 60, top - 14, 120, 10, 5);
            p.Toon(hinge, green.Darker(0.2f), 4f);
            p.Toon(lid.Translate(0, -8), Paint.Radial(V(cx - 16, top - 62), 70, 40, 0, (0f, green.Lighter(0.3f)), (1f, green.Darker(0.2f))), OutlineOf(green), 5f);
            // The ring is centred at top - 48 because the lid, defined at top - 40, is painted 8
            // pixels higher. Move the two together.
            p.Stroke(Shape.Ellipse(cx, top - 48, 44, 24), 4f, green.Darker(0.3f).A(0.6f));
        }
        else
        {
            // The curve's control points are 34 above the rim, but the curve itself peaks at top -
            // 25. The handle, from top - 32 to top - 20, therefore straddles the highest point of
            // the lid. The front edge sags to top + 9.
            var lid = new PathBuilder().MoveTo(cx - 62, top + 2)
                .CubicTo(cx - 62, top - 34, cx + 62, top - 34, cx + 62, top + 2)
                .QuadTo(cx, top + 16, cx - 62, top + 2).Build();
            p.Toon(lid, Paint.Vertical(top - 30, green.Lighter(0.35f), top + 10, green.Darker(0.1f)), OutlineOf(green), 5f);
            var handle = Shape.RoundRect(cx - 18, top - 32, 36, 12, 6);
            p.Toon(handle, green.Darker(0.25f), 4f);
            p.Gloss(Shape.Ellipse(cx - 24, top - 14, 18, 5, -10), 0.4f);
        }
    }

    // ------------------------------------------------------------------ processors

    static void Grill(Painter p)
    {
        // The top is 240 wide at the back and 288 at the front, which gives the view from slightly
        // above. The bars below must follow the same slant.
        var topPlate = Shape.Polygon(V(40, 14), V(280, 14), V(304, 74), V(16, 74));
        var front = Shape.RoundRect(14, 72, 292, 62, 2, 2, 10, 10);
        p.Ground(160, 150, 150, 10, 0.3f);
        p.Toon(Shape.RoundRect(30, 130, 16, 26, 4), SteelDark, 3f);
        p.Toon(Shape.RoundRect(274, 130, 16, 26, 4), SteelDark, 3f);
        p.Toon(front, Brushed(14, 306, Steel), SteelLine, 4f);
        p.Fill(topPlate, Paint.Vertical(14, Hex("#3a3f47"), 74, Hex("#23272d")));
        p.ClipTo(topPlate);
        // The glow fades to zero alpha at the edge of its own ellipse, so no border shows. It is
        // painted before the bars, which then stand dark against it.
        p.Fill(Shape.Ellipse(160, 50, 130, 30), Paint.Radial(V(160, 50), 130, 30, 0, (0f, Hex("#ff7a2a").A(0.55f)), (1f, Hex("#ff7a2a").A(0))));
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f;
            // The bars fan out with the plate: i = 0 runs from x 44 to 22, i = 6 stays at 160, and
            // i = 12 runs from 276 to 298. The ends mirror each other about 160.
            var a = V(44 + t * 232, 16);
            var b = V(22 + t * 276, 72);
            p.Line(a, b, 5f, Hex("#16181c"));
            p.Line(a + V(1.5f, 0), b + V(1.5f, 0), 2f, Hex("#8a929e").A(0.7f));
        }
        p.ResetClip();
        // The outline comes after ResetClip because a stroke lies half outside its shape, and the
        // clip would cut that half away.
        p.Stroke(topPlate, 4f, SteelLine);
        // This light strip from y 74 to 80 widens from the plate's lower edge to the width of the
        // front panel and covers the joint between them.
        p.Fill(Shape.Polygon(V(16, 74), V(304, 74), V(306, 80), V(14, 80)), Steel.Lighter(0.3f));
        for (int i = 0; i < 3; i++) Knob(p, 100 + i * 60, 104, 13);
        p.Toon(Shape.Circle(264, 104, 6), Hex("#ff5a3a"), 2.5f);
    }

    /// <summary>
    /// The oven opening, shared by the body and both doors so that they fit together. The glows use
    /// a fixed centre of x = 160, which is CavX + CavW / 2 = 36 + 124; if CavX or CavW changes,
    /// those centres must change too.
    /// </summary>
    const float CavX = 36, CavY = 60, CavW = 248, CavH = 128;

    /// <summary>
    /// Paints the housing, the control panel and then the open cavity with its racks. The cavity is
    /// complete here so that the open-door picture has something to show; the closed door paints
    /// over it.
    /// </summary>
    static void OvenBody(Painter p)
    {
        var body = Shape.RoundRect(8, 4, 304, 222, 14);
        p.Ground(160, 232, 150, 8, 0.3f);
        p.Toon(Shape.RoundRect(24, 220, 20, 18, 4), SteelDark, 3f);
        p.Toon(Shape.RoundRect(276, 220, 20, 18, 4), SteelDark, 3f);
        p.Toon(body, Brushed(8, 312, Steel), SteelLine, 4.5f);
        var panel = Shape.RoundRect(20, 12, 280, 34, 8);
        p.Toon(panel, Paint.Vertical(12, Hex("#3a3f47"), 46, Hex("#202328")), Hex("#15181c"), 3f);
        for (int i = 0; i < 3; i++) Knob(p, 60 + i * 44, 29, 11);
        p.Toon(Shape.RoundRect(216, 20, 60, 18, 4), Hex("#0d1a14"), 2.5f, outline: Hex("#15181c"));
        p.Fill(Shape.RoundRect(222, 24, 48, 10, 3), Hex("#4fe36a").A(0.7f));
        // The inside: dark walls, a warm glow, racks and glowing elements.
        var cav = Shape.RoundRect(CavX, CavY, CavW, CavH, 8);
        p.Fill(cav, Paint.Vertical(CavY, Hex("#2a2220"), CavY + CavH, Hex("#4a2a1a")));
        p.ClipTo(cav);
        p.Fill(Shape.Ellipse(160, CavY + CavH, 150, 70), Paint.Radial(V(160, CavY + CavH), 150, 70, 0, (0f, Hex("#ff8a2a").A(0.6f)), (1f, Hex("#ff8a2a").A(0))));
        // Two dark slanted panels form the side walls. Their inner edges are 26 pixels in and 20
        // shorter at each end, which gives the cavity its depth. The line that follows joins their
        // upper inner corners as the top of the back wall.
        p.Fill(Shape.Polygon(V(CavX, CavY), V(CavX + 26, CavY + 20), V(CavX + 26, CavY + CavH - 20), V(CavX, CavY + CavH)), Color.Black.A(0.25f));
        p.Fill(Shape.Polygon(V(CavX + CavW, CavY), V(CavX + CavW - 26, CavY + 20), V(CavX + CavW - 26, CavY + CavH - 20), V(CavX + CavW, CavY + CavH)), Color.Black.A(0.25f));
        p.Line(CavX + 26, CavY + 20, CavX + CavW - 26, CavY + 20, 2f, Color.Black.A(0.3f));
        // Two heating elements, at y 82 and 90. Each is drawn as a wide orange stroke with a thin
        // pale one on top, so it seems to glow from its core.
        for (int i = 0; i < 2; i++)
        {
            float y = CavY + 22 + i * 8;
            p.Polyline(Wave(CavX + 30, CavX + CavW - 30, y, 0, 1), 4f, Hex("#ff6a2a").A(0.9f));
            p.Polyline(Wave(CavX + 30, CavX + CavW - 30, y, 0, 1), 1.5f, Hex("#ffd08a"));
        }
        p.Line(CavX + 10, CavY + CavH - 34, CavX + CavW - 10, CavY + CavH - 34, 4f, Hex("#9aa3ae"));
        for (int i = 0; i < 10; i++)
        {
            // The rack wires run from x 56 to 263, inside the front rail that spans 46 to 274.
            // Each leans 4 pixels to the left on its way down.
            float x = CavX + 20 + i * 23;
            p.Line(x, CavY + CavH - 34, x - 4, CavY + CavH - 10, 3f, Hex("#9aa3ae").A(0.8f));
        }
        p.ResetClip();
        p.Stroke(cav, 4f, SteelLine);
    }

    static void OvenDoorClosed(Painter p)
    {
        // The door overlaps the opening by 10 pixels at the left, right and bottom and by 8 at the
        // top, so no cavity edge shows around it.
        var door = Shape.RoundRect(CavX - 10, CavY - 8, CavW + 20, CavH + 18, 10);
        p.Toon(door, Brushed(CavX - 10, CavX + CavW + 10, Steel.Lighter(0.1f)), SteelLine, 4.5f);
        var glass = Shape.RoundRect(CavX + 24, CavY + 26, CavW - 48, CavH - 36, 8);
        // The glass is filled with solid colours, so the cavity behind does not show through. That
        // is why the door paints a warm glow of its own.
        p.Fill(glass, Paint.Vertical(CavY + 26, Hex("#2a2422"), CavY + CavH - 10, Hex("#6a3a1e")));
        p.ClipTo(glass);
        p.Fill(Shape.Ellipse(160, CavY + CavH - 6, 120, 46), Paint.Radial(V(160, CavY + CavH - 6), 120, 46, 0, (0f, Hex("#ff9a3a").A(0.65f)), (1f, Hex("#ff9a3a").A(0))));
        // The light streak is larger than the pane: it reaches x = 36 and y = 188, while the glass
        // starts at x = 60 and ends at y = 178. The clip trims it to the glass.
        p.Fill(Shape.Polygon(V(CavX + 40, CavY + 26), V(CavX + 70, CavY + 26), V(CavX + 30, CavY + CavH), V(CavX, CavY + CavH)), Color.White.A(0.16f));
        p.ResetClip();
        p.Stroke(glass, 4f, SteelLine);
        var handle = Shape.RoundRect(CavX + 30, CavY + 2, CavW - 60, 12, 6);
        p.Shadow(handle, 0, 4, 2, Color.Black.A(0.3f));
        p.Toon(handle, Paint.Vertical(CavY + 2, Hex("#f4f6f8"), CavY + 14, Hex("#9aa3ae")), SteelLine, 3.5f);
    }

    static void OvenDoorOpen(Painter p)
    {
        // Hinged at the bottom of the opening and folded down toward the viewer.
        float top = CavY + CavH + 4, bottom = 236;
        // The door starts at y = 192, 4 pixels below the cavity, and leaves the opening uncovered.
        // It widens from 260 at the hinge to 296 at the near edge, so it seems to come toward the
        // viewer.
        var door = Shape.Polygon(V(CavX - 6, top), V(CavX + CavW + 6, top), V(CavX + CavW + 24, bottom), V(CavX - 24, bottom));
        p.Toon(door, Paint.Vertical(top, Steel.Darker(0.25f), bottom, Steel.Lighter(0.2f)), SteelLine, 4.5f);
        var glass = Shape.Polygon(V(CavX + 30, top + 8), V(CavX + CavW - 30, top + 8), V(CavX + CavW - 16, bottom - 12), V(CavX + 16, bottom - 12));
        p.Toon(glass, Paint.Vertical(top, Hex("#3a3230"), bottom, Hex("#5a4a42")), SteelLine, 3f);
        p.Toon(Shape.RoundRect(CavX + 20, bottom - 10, CavW - 40, 9, 4), Paint.Vertical(bottom - 10, Hex("#f4f6f8"), bottom, Hex("#9aa3ae")), SteelLine, 3f);
    }

    /// <summary>
    /// Paints the housing, the steel rim and the oil surface in that order. FryerBasket is drawn as
    /// a separate overlay and repeats the oil colour used here, so the two amber values must stay
    /// equal.
    /// </summary>
    static void Fryer(Painter p)
    {
        var front = Shape.RoundRect(14, 62, 292, 80, 2, 2, 12, 12);
        var rim = Shape.Polygon(V(34, 10), V(286, 10), V(308, 66), V(12, 66));
        p.Ground(160, 150, 150, 10, 0.3f);
        p.Toon(front, Brushed(14, 306, Steel), SteelLine, 4f);
        p.Toon(rim, Paint.Vertical(10, Steel.Lighter(0.3f), 66, Steel.Darker(0.1f)), SteelLine, 4f);
        var oil = Shape.Polygon(V(50, 20), V(270, 20), V(286, 56), V(34, 56));
        var amber = Hex("#e9a62a");
        p.Fill(oil, Paint.Vertical(20, amber.Darker(0.25f), 56, amber.Lighter(0.15f)));
        p.ClipTo(oil);
        p.Speckle(oil, 26, 3, 9f, (q, at, r) =>
        {
            // NextDouble is below 1, so bubble radii range from 2 to just under 6. The height is
            // 0.6 of the width, to match the flattened view of the oil.
            float s = 2 + (float)r.NextDouble() * 4;
            q.Stroke(Shape.Ellipse(at.X, at.Y, s, s * 0.6f), 1.6f, Hex("#fff0b8").A(0.85f));
        });
        p.Fill(Shape.Polygon(V(80, 22), V(120, 22), V(90, 54), V(50, 54)), Color.White.A(0.18f));
        p.ResetClip();
        p.Stroke(oil, 3f, Hex("#8a5a14"));
        Knob(p, 70, 102, 14);
        var dial = Shape.Circle(250, 102, 20);
        p.Toon(dial, Color.White, 3.5f, outline: SteelLine);
        p.Fill(Shape.Pie(250, 102, 16, 16, 200, 340), Hex("#ffd7c8"));
        // The needle is about 15.6 long, just short of the dial sector's radius of 16.
        p.Line(250, 102, 262, 92, 3f, Hex("#e8453c"));
        p.Fill(Shape.RoundRect(120, 94, 80, 16, 6), Hex("#2b2f36"));
        p.Fill(Shape.RoundRect(126, 98, 68, 8, 4), Hex("#ff9a2e").A(0.8f));
    }

    /// <summary>Shown over the fryer while something fries: the basket down in the oil, handle up, oil bubbling.
    /// Its lower part overlaps the fryer's oil, so the basket seems to sit in it.</summary>
    static void FryerBasket(Painter p)
    {
        var amber = Hex("#e9a62a");
        // Handle, from the back of the basket up to a black grip.
        p.Line(160, 78, 160, 30, 9f, SteelLine);
        // The same line drawn again at half the width leaves a dark border of 2.25 pixels on both
        // sides. The rim of the basket uses the same method.
        p.Line(160, 78, 160, 30, 4.5f, Steel.Lighter(0.3f));
        p.Toon(Shape.RoundRect(146, 6, 28, 30, 10), Paint.Horizontal(146, Hex("#4a4f57"), 174, Hex("#15181c")), Hex("#0d0f12"), 3.5f);
        var basket = Shape.RoundRect(58, 70, 204, 46, 10);
        p.Fill(basket, Paint.Vertical(70, Hex("#4a3a1e").A(0.55f), 116, amber.Darker(0.2f)));
        p.ClipTo(basket);
        p.Speckle(Shape.Rect(64, 74, 192, 38), 18, 5, 12f, (q, at, r) =>
            q.Fill(Shape.Ellipse(at.X, at.Y, 9 + (float)r.NextDouble() * 5, 5), Hex("#f0b85a")));
        // Two sets of slanted lines, 24 pixels across from top to bottom in opposite directions,
        // cross to form the mesh. They start and end beyond the basket, which spans x 58 to 262,
        // so that no corner is left bare; the clip cuts off the rest.
        for (int i = 0; i < 34; i++) p.Line(40 + i * 8, 66, 16 + i * 8, 120, 1.6f, Hex("#dfe4ea").A(0.75f));
        for (int i = 0; i < 34; i++) p.Line(16 + i * 8, 66, 40 + i * 8, 120, 1.6f, Hex("#dfe4ea").A(0.75f));
        // The part below the oil line is tinted by the oil.
        p.Fill(Shape.Rect(50, 100, 220, 20), amber.A(0.55f));
        // The clip ends here, after the food, the mesh and the oil tint. The rim, the side posts
        // and the bubbles that follow reach past the basket's outline and would otherwise be cut.
        p.ResetClip();
        p.Stroke(Shape.RoundRect(56, 68, 208, 14, 7), 8f, SteelLine);
        p.Stroke(Shape.RoundRect(56, 68, 208, 14, 7), 4f, Steel.Lighter(0.35f));
        p.Line(62, 80, 62, 112, 5f, SteelLine);
        p.Line(258, 80, 258, 112, 5f, SteelLine);
        // These bubbles span x 30 to 290, wider than the basket, and come last so that they lie in
        // front of it.
        p.Speckle(Shape.Rect(30, 100, 260, 18), 18, 7, 11f, (q, at, r) =>
        {
            float s = 2.5f + (float)r.NextDouble() * 4;
            q.Fill(Shape.Ellipse(at.X, at.Y, s, s * 0.65f), Hex("#fff3c4").A(0.5f));
            q.Stroke(Shape.Ellipse(at.X, at.Y, s, s * 0.65f), 1.6f, Hex("#fff3c4").A(0.95f));
        });
        foreach (var x in new[] { 96f, 224f })
        {
            // Wave returns points along x, so swapping X and Y turns the curve upright around the
            // given x, running from y 60 up to 18. One array serves both strokes, which keeps the
            // bright core centred in the faint wide one.
            var pts = Wave(60, 18, x, 4, 1.2f, x).Select(v => V(v.Y, v.X)).ToArray();
            p.Polyline(pts, 8f, Color.White.A(0.25f));
            p.Polyline(pts, 4f, Color.White.A(0.6f));
        }
    }

    // ------------------------------------------------------------------ coffee and drinks

    static void CoffeeMaker(Painter p)
    {
        var red = Hex("#d9412f");
        p.Ground(100, 232, 92, 8, 0.3f);
        var body = Shape.RoundRect(18, 22, 164, 190, 16);
        p.Toon(body, Brushed(18, 182, red), OutlineOf(red), 4.5f);
        var top = Shape.RoundRect(12, 8, 176, 26, 10);
        p.Toon(top, Brushed(12, 188, Steel), SteelLine, 4f);
        // The recess where the cup stands.
        var recess = Shape.RoundRect(40, 92, 120, 114, 10);
        // The recess is filled before the head and nozzle, which hang into it, and before the
        // tray, which covers its last 2 pixels (204 to 206) and so hides the joint.
        p.Fill(recess, Paint.Vertical(92, Hex("#2a2a2e"), 206, Hex("#4a4a52")));
        p.Stroke(recess, 4f, OutlineOf(red));
        var head = Shape.RoundRect(72, 92, 56, 22, 6);
        p.Toon(head, Brushed(72, 128, Steel), SteelLine, 3.5f);
        p.Toon(Shape.Polygon(V(92, 114), V(108, 114), V(104, 124), V(96, 124)), Steel, 3f, outline: SteelLine);
        var gauge = Shape.Circle(100, 60, 20);
        p.Toon(gauge, Color.White, 4f, outline: SteelLine);
        p.Fill(Shape.Pie(100, 60, 16, 16, 200, 340), Hex("#c8f0d0"));
        p.Line(100, 60, 110, 48, 3f, Hex("#2b3340"));
        foreach (var x in new[] { 46f, 154f }) p.Toon(Shape.Circle(x, 60, 9), Hex("#ffe9a8"), 3f);
        var tray = Shape.RoundRect(34, 204, 132, 20, 6);
        p.Toon(tray, Brushed(34, 166, Steel), SteelLine, 4f);
        // The slots run from x 46 to 154, leaving 12 pixels free at both ends of the tray.
        for (int i = 0; i < 9; i++) p.Line(46 + i * 13.5f, 208, 46 + i * 13.5f, 220, 3f, SteelLine.A(0.7f));
    }

    static void CoffeePour(Painter p)
    {
        // The swapped wave makes an upright stream around x = 16, the middle of the 32-pixel
        // canvas, from y 2 to 94. The three strokes get narrower: outline, coffee, then a
        // highlight moved 1.5 to the left.
        var pts = Wave(2, 94, 16, 1.2f, 1.5f).Select(v => V(v.Y, v.X)).ToArray();
        p.Polyline(pts, 9f, Hex("#4a2612"));
        p.Polyline(pts, 6f, Paint.Horizontal(10, Hex("#a86a3a"), 22, Hex("#5a3016")));
        p.Polyline(pts.Select(v => v + V(-1.5f, 0)).ToArray(), 1.5f, Color.White.A(0.4f));
    }

    /// <summary>
    /// Paints the parts common to both drink machines and calls inner between the body and the
    /// tray, so the tray lies over whatever inner draws at the bottom. The callback must reset any
    /// clip it sets, or the tray would be cut too. Only the ground shadow uses cx; the rest is
    /// fixed around x = 80, the value both callers pass.
    /// </summary>
    static void DispenserBase(Painter p, float cx, Color c, Action inner)
    {
        p.Ground(cx, 194, 70, 6, 0.3f);
        var body = Shape.RoundRect(16, 8, 128, 164, 14);
        p.Toon(body, Brushed(16, 144, c), OutlineOf(c), 4.5f);
        inner();
        var tray = Shape.RoundRect(22, 172, 116, 20, 6);
        p.Toon(tray, Brushed(22, 138, Steel), SteelLine, 4f);
        for (int i = 0; i < 8; i++) p.Line(34 + i * 13, 176, 34 + i * 13, 188, 3f, SteelLine.A(0.7f));
    }

    static void ColaDispenser(Painter p)
    {
        var red = Hex("#e5312b");
        DispenserBase(p, 80, red, () =>
        {
            var panel = Shape.RoundRect(30, 20, 100, 84, 10);
            p.Toon(panel, Paint.Vertical(20, red.Lighter(0.25f), 104, red.Darker(0.1f)), OutlineOf(red), 3.5f);
            p.ClipTo(panel);
            // A closed ribbon: the upper edge runs left to right, the lower edge comes back. It
            // starts and ends 10 pixels outside the panel so that the clip gives it clean ends.
            var wave = new PathBuilder().MoveTo(20, 58).CubicTo(50, 40, 90, 80, 140, 52).LineTo(140, 70).CubicTo(90, 96, 50, 56, 20, 76).Close().Build();
            p.Fill(wave, Color.White);
            p.ResetClip();
            p.Gloss(Shape.Ellipse(56, 30, 20, 5, -8), 0.35f);
            // The recess ends at y = 172, exactly where the tray from DispenserBase begins. The
            // juice machine keeps to the same line with 116 + 56.
            p.Fill(Shape.RoundRect(40, 112, 80, 60, 8), Paint.Vertical(112, Hex("#2a2a2e"), 172, Hex("#45454c")));
            var nozzle = Shape.Polygon(V(68, 112), V(92, 112), V(88, 128), V(72, 128));
            p.Toon(nozzle, Brushed(68, 92, Steel), SteelLine, 3f);
            p.Toon(Shape.RoundRect(106, 116, 12, 22, 5), Hex("#ffd23f"), 3f);
        });
    }

    static void JuiceDispenser(Painter p)
    {
        var orange = Hex("#ff9a22");
        DispenserBase(p, 80, Hex("#f4f1ec"), () =>
        {
            var tank = Shape.RoundRect(28, 16, 104, 92, 14);
            p.Fill(tank, Hex("#e8f4fb").A(0.8f));
            p.ClipTo(tank);
            // The juice starts at y = 38 in a tank that starts at 16, so some empty glass remains
            // above it. The pale surface line uses the same 38; change both to move the level.
            p.Fill(Shape.Rect(20, 38, 120, 80), Paint.Vertical(38, orange.Lighter(0.2f), 110, orange.Darker(0.1f)));
            p.Polyline(Wave(20, 140, 38, 2, 2), 4, orange.Lighter(0.45f));
            foreach (var (x, y) in new[] { (56f, 62f), (98f, 80f) })
            {
                p.Toon(Shape.Circle(x, y, 13), Hex("#ffb02e"), 3f);
                p.Fill(Shape.Circle(x, y, 9), Hex("#ffd36e"));
                for (int i = 0; i < 4; i++)
                {
                    // Four lines through the centre, at 0, 45, 90 and 135 degrees, divide the
                    // fruit slice into eight segments. Their half length of 8 stays within the
                    // inner circle's radius of 9.
                    float a = i * MathF.PI / 4;
                    p.Line(x - MathF.Cos(a) * 8, y - MathF.Sin(a) * 8, x + MathF.Cos(a) * 8, y + MathF.Sin(a) * 8, 1.5f, Hex("#fff2c4"));
                }
            }
            p.Speckle(Shape.Rect(30, 44, 100, 60), 10, 4, 1.5f, 2.5f, Color.White.A(0.6f));
            p.Fill(Shape.Polygon(V(36, 16), V(48, 16), V(40, 108), V(32, 108)), Color.White.A(0.4f));
            p.ResetClip();
            p.Stroke(tank, 4f, Hex("#6c8fa6"));
            // The cap, recess and tap are painted after the clip is reset because they lie partly
            // or wholly outside the tank.
            p.Toon(Shape.RoundRect(24, 8, 112, 14, 6), orange, 3.5f);
            p.Fill(Shape.RoundRect(40, 116, 80, 56, 8), Paint.Vertical(116, Hex("#2a2a2e"), 172, Hex("#45454c")));
            var tap = Shape.RoundRect(70, 108, 20, 22, 5);
            p.Toon(tap, orange, 3f);
            p.Toon(Shape.RoundRect(62, 100, 36, 10, 5), orange.Darker(0.1f), 3f);
        });
    }

    // ------------------------------------------------------------------ room

    /// <summary>Draws something three times, one tile apart, so anything crossing the left or right edge wraps round.</summary>
    static void WrapX(float period, Action<float> draw)
    {
        // The copies outside the canvas supply what is missing at the opposite edge. With a period
        // of 256, a shape at x = 250 also appears at -6, so the part cut off at the right comes in
        // at the left. The callback must add the offset to its x values and draw the same thing in
        // all three calls.
        draw(-period); draw(0); draw(period);
    }

    /// <summary>
    /// Paints a strip that joins up from left to right. Its top and bottom differ, with a lit
    /// worktop edge above and a shaded foot below.
    /// </summary>
    static void Counter(Painter p)
    {
        var wood = Hex("#c98a4b");
        p.Fill(Shape.Rect(0, 0, 256, 128), wood);
        for (int k = 0; k < 4; k++)
        {
            float x = k * 64;
            var plank = Shape.Rect(x, 22, 64, 106);
            p.Fill(plank, Paint.Horizontal(x, wood.Lighter(k % 2 == 0 ? 0.08f : 0.02f), x + 64, wood.Darker(k % 2 == 0 ? 0.06f : 0.1f)));
            // A fixed seed per plank gives the same grain whenever the picture is drawn. The
            // values are taken in order for position, wave count and start, so adding another
            // NextDouble call changes the grain that follows.
            var rnd = new Random(k + 3);
            for (int g = 0; g < 3; g++)
            {
                // The offset lies between 12 and 54 pixels from the plank's left edge, which keeps
                // the grain off the seams of the 64-pixel planks.
                float gx = x + 12 + g * 18 + (float)rnd.NextDouble() * 6;
                var grain = Wave(30, 120, gx, 2.5f, 1 + (float)rnd.NextDouble(), (float)rnd.NextDouble() * 6).Select(v => V(v.Y, v.X)).ToArray();
                p.Polyline(grain, 2f, wood.Darker(0.22f).A(0.5f));
            }
        }
        WrapX(256, dx => { for (int k = 0; k <= 4; k++) p.Line(k * 64 + dx, 22, k * 64 + dx, 128, 4f, wood.Darker(0.45f)); });
        p.Fill(Shape.Rect(0, 112, 256, 16), Color.Black.A(0.18f));
        // The worktop edge is painted last so that it covers the upper ends of the planks and
        // seams. Its dark line and soft shadow below, down to y = 35, make it seem to stand out
        // over the front.
        p.Fill(Shape.Rect(0, 0, 256, 24), Paint.Vertical(0, Hex("#f0c07c"), 24, Hex("#b87838")));
        p.Fill(Shape.Rect(0, 3, 256, 4), Color.White.A(0.45f));
        p.Fill(Shape.Rect(0, 22, 256, 5), Hex("#6a3d1a"));
        p.Fill(Shape.Rect(0, 27, 256, 8), Color.Black.A(0.15f));
    }

    static void WallTiles(Painter p)
    {
        var grout = Hex("#d9cfc3");
        p.Fill(Shape.Rect(0, 0, 256, 256), grout);
        var tile = Hex("#fbf7f0");
        for (int row = 0; row < 8; row++)
            for (int col = -1; col <= 4; col++)
            {
                // Odd rows are shifted by half a tile, so one tile crosses the edge. In row 1,
                // column 3 starts at 226 and column -1 at -30, exactly 256 apart, so the two
                // halves meet when the picture repeats. That is why the columns start at -1. The
                // even row count keeps the pattern going vertically.
                float x = col * 64 + (row % 2) * 32 + 2, y = row * 32 + 2;
                var t = Shape.RoundRect(x, y, 60, 28, 5);
                p.Fill(t, Paint.Vertical(y, tile, y + 28, tile.Darker(0.06f)));
                p.Fill(Shape.RoundRect(x + 5, y + 3, 30, 4, 2), Color.White.A(0.8f));
            }
        // A red band every tile height keeps the diner look.
        p.Fill(Shape.Rect(0, 192, 256, 32), Hex("#d8412f").A(0.85f));
        // The band covers row 6, an even row whose cream tiles are not shifted. The red tiles
        // start at 34 instead of 2, half a tile along, and again cross the edge at -30 and 226.
        for (int col = -1; col <= 4; col++) p.Fill(Shape.RoundRect(col * 64 + 34, 194, 60, 28, 5), Hex("#e85a45"));
    }

    static void WallBrick(Painter p)
    {
        var mortar = Hex("#e4d3c0");
        p.Fill(Shape.Rect(0, 0, 256, 256), mortar);
        Color[] bricks = { Hex("#c0533a"), Hex("#b4472f"), Hex("#cc6244"), Hex("#a94530") };
        for (int row = 0; row < 8; row++)
            for (int col = -1; col <= 4; col++)
            {
                // In C# the remainder of -1 is -1, so adding 4 and taking it again gives 3. Column
                // -1 then has the same index as column 3, the brick it continues across the edge,
                // and the array index cannot be negative.
                int idx = ((col % 4) + 4) % 4;
                float x = col * 64 + (row % 2) * 32 + 3, y = row * 32 + 3;
                // Mixes row and column so that colours do not line up. For row 1, columns -1 and 3
                // both give (9 + 5) % 4 = 2, so the split brick has one colour.
                var c = bricks[(idx * 3 + row * 5) % bricks.Length];
                var b = Shape.RoundRect(x, y, 58, 26, 4);
                p.Fill(b, Paint.Vertical(y, c.Lighter(0.1f), y + 26, c.Darker(0.12f)));
                // Built from idx and not from col, the third argument is also equal for both
                // halves of a split brick: 3 * 31 + 1 = 94 in row 1.
                p.Speckle(Shape.Rect(x + 4, y + 4, 50, 18), 5, idx * 31 + row, 0.8f, 1.6f, c.Darker(0.25f));
            }
    }

    static void WallWood(Painter p)
    {
        var wood = Hex("#a8693a");
        for (int k = 0; k < 8; k++)
        {
            float x = k * 32;
            // Three shades in turn over eight boards. The last board, k = 7, gets the plain shade
            // and the first the lighter one, so neighbours still differ where the picture repeats.
            var c = k % 3 == 0 ? wood.Lighter(0.06f) : k % 3 == 1 ? wood : wood.Darker(0.07f);
            p.Fill(Shape.Rect(x, 0, 32, 256), Paint.Horizontal(x, c.Lighter(0.06f), x + 32, c.Darker(0.08f)));
            for (int g = 0; g < 2; g++)
            {
                // Whole waves over the tile height so the grain joins up vertically.
                float gx = x + 8 + g * 13;
                p.Polyline(Wave(0, 256, gx, 2f, 2, g * 2 + k).Select(v => V(v.Y, v.X)).ToArray(), 1.8f, c.Darker(0.25f).A(0.45f));
            }
            if (k % 3 == 1)
            {
                // The remainder is taken before 40 is added, so boards 1, 4 and 7 have knots at y
                // 63, 132 and 201. The result is at most 209, which keeps the outer ring, 11 high,
                // clear of the lower edge.
                float ky = 40 + k * 23 % 170;
                p.Fill(Shape.Ellipse(x + 16, ky, 4, 7), c.Darker(0.35f));
                p.Stroke(Shape.Ellipse(x + 16, ky, 7, 11), 1.5f, c.Darker(0.25f).A(0.6f));
            }
        }
        WrapX(256, dx => { for (int k = 0; k <= 8; k++) p.Line(k * 32 + dx, 0, k * 32 + dx, 256, 3f, wood.Darker(0.45f)); });
    }

    static void WallStripes(Painter p)
    {
        Color pink = Hex("#ffc6d9"), cream = Hex("#fff4e6");
        for (int k = 0; k < 8; k++) p.Fill(Shape.Rect(k * 32, 0, 32, 256), k % 2 == 0 ? pink : cream);
        // Dots go on the cream stripes only. They are centred 16 pixels from the top and bottom
        // edges, so the spacing of 32 continues into the next copy and nothing crosses an edge.
        for (int k = 1; k < 8; k += 2)
            for (int j = 0; j < 8; j++)
                p.Circle(k * 32 + 16, j * 32 + 16, 4, Hex("#ff9dbd").A(0.7f));
        // A 6-pixel line with 13 pixels on both sides, centred in the 32-pixel pink stripe.
        for (int k = 0; k < 8; k += 2) p.Fill(Shape.Rect(k * 32 + 13, 0, 6, 256), Color.White.A(0.35f));
    }

    static void WallPattern(Painter p)
    {
        var mint = Hex("#cdeee2");
        p.Fill(Shape.Rect(0, 0, 256, 256), mint);
        var heart = Hex("#ff9db5");
        for (int j = -1; j <= 4; j++)
            for (int i = -1; i <= 4; i++)
            {
                float x = i * 64 + 32, y = j * 64 + 32;
                p.Fill(HeartIcon(x, y, 9), heart.A(0.8f));
                // Stars sit half a step from the hearts, so some lie right on the picture's edge:
                // i = -1 puts one at x = 0 and i = 3 puts one at 256. Each shows half, and the
                // halves meet when repeated. Starting the loops at 0 would lose the left and top
                // halves.
                p.Fill(Shape.Star(x + 32, y + 32, 6, 2.8f), Hex("#ffffff").A(0.85f));
            }
    }

    /// <summary>
    /// Two mirrored curves run from the point at y + r up to the notch at y - 0.55 r and back. With
    /// y = 92 and r = 40 the point is at 132 and the notch at 70. The neon sign and the cake wall
    /// share it.
    /// </summary>
    static Shape HeartIcon(float x, float y, float r) =>
        new PathBuilder().MoveTo(x, y + r)
            .CubicTo(x - r * 1.6f, y - r * 0.2f, x - r * 0.9f, y - r * 1.5f, x, y - r * 0.55f)
            .CubicTo(x + r * 0.9f, y - r * 1.5f, x + r * 1.6f, y - r * 0.2f, x, y + r).Build();

    static void Floor(Painter p)
    {
        Color a = Hex("#f3ead8"), b = Hex("#8fb0b2");
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++)
            {
                // With four squares in a row, an even number, the last and first have different
                // colours, so the checks continue across the repeat in both directions.
                var c = (i + j) % 2 == 0 ? a : b;
                float x = i * 64, y = j * 64;
                p.Fill(Shape.Rect(x, y, 64, 64), Paint.Linear(V(x, y), V(x + 64, y + 64), (0f, c.Lighter(0.08f)), (1f, c.Darker(0.06f))));
                p.Fill(Shape.Rect(x + 2, y + 2, 60, 3), Color.White.A(0.25f));
            }
        WrapX(256, dx =>
        {
            for (int k = 0; k <= 4; k++) p.Line(k * 64 + dx, -2, k * 64 + dx, 258, 2f, Color.Black.A(0.12f));
        });
        // The lines run from -2 to 258, past both edges, so that their ends stay outside the
        // picture.
        for (int k = 0; k <= 4; k++) p.Line(-2, k * 64, 258, k * 64, 2f, Color.Black.A(0.12f));
    }

    static void Tray(Painter p)
    {
        p.Ground(128, 120, 124, 8, 0.3f);
        var front = Shape.RoundRect(8, 70, 240, 46, 4, 4, 12, 12);
        p.Toon(front, Brushed(8, 248, Steel), SteelLine, 4f);
        // The top overlaps the front panel by 6 pixels (y 70 to 76) and is painted later, so it
        // hides the panel's upper edge.
        var top = Shape.RoundRect(8, 12, 240, 64, 14);
        p.Toon(top, Paint.Vertical(12, Steel.Lighter(0.4f), 76, Steel), SteelLine, 4f);
        var well = Shape.RoundRect(22, 20, 212, 48, 9);
        p.Fill(well, Paint.Vertical(20, Steel.Darker(0.35f), 68, Steel.Darker(0.12f)));
        p.Stroke(well, 3f, SteelLine.A(0.8f));
        p.Toon(Shape.RoundRect(96, 86, 64, 14, 7), SteelDark, 3f);
    }

    // ------------------------------------------------------------------ shop decorations

    static void Plant(Painter p)
    {
        var green = Hex("#4fb34a");
        var rnd = new Random(5);
        for (int i = 0; i < 9; i++)
        {
            // Angles are in degrees, and with y growing downward a negative angle points up. The
            // nine leaves fan from about -150 to at most -22. The fixed seed keeps the plant the
            // same each time it is drawn.
            float a = -150 + i * 15 + (float)rnd.NextDouble() * 8;
            float len = 62 + (float)rnd.NextDouble() * 30;
            var tip = V(80 + MathF.Cos(a * MathF.PI / 180) * len, 116 + MathF.Sin(a * MathF.PI / 180) * len);
            var mid = (V(80, 116) + tip) / 2;
            // The ellipse is centred halfway to the tip with a half length of len / 2, so it
            // reaches exactly from the stem at (80, 116) to the tip. It takes the angle in
            // degrees, while Cos and Sin above need radians.
            var leaf = Shape.Ellipse(mid.X, mid.Y, len / 2, 11, a);
            var c = i % 2 == 0 ? green : green.Darker(0.15f);
            p.Toon(leaf, Paint.Linear(V(80, 116), tip, (0f, c.Darker(0.1f)), (1f, c.Lighter(0.2f))), OutlineOf(green), 3.5f);
            p.Line(V(80, 116), tip, 2f, c.Darker(0.3f).A(0.6f));
        }
        p.Ground(80, 192, 44, 6, 0.3f);
        var pot = Shape.Polygon(V(40, 118), V(120, 118), V(108, 192), V(52, 192));
        var terra = Hex("#d8703f");
        p.Toon(pot, Paint.Horizontal(40, terra.Lighter(0.15f), 120, terra.Darker(0.15f)), OutlineOf(terra), 4.5f);
        // The pot and its rim are painted after the leaves so that they hide the point at y = 116
        // where the leaves meet.
        p.Toon(Shape.RoundRect(34, 110, 92, 20, 6), terra.Lighter(0.05f), 4.5f);
    }

    static void Clock(Painter p)
    {
        float cx = 80, cy = 96, r = 64;
        var wood = Hex("#a8693a");
        p.Shadow(Shape.Circle(cx, cy, r), 3, 5, 4, Color.Black.A(0.25f));
        p.Toon(Shape.Circle(cx, cy, r), Paint.Radial(V(cx - 20, cy - 20), r * 1.4f, wood.Lighter(0.2f), wood.Darker(0.15f)), OutlineOf(wood), 4.5f);
        var face = Shape.Circle(cx, cy, r - 12);
        p.Toon(face, Paint.Radial(V(cx - 14, cy - 14), r, Color.White, Hex("#f1ece2")), Hex("#6a4a2a"), 3.5f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30 * MathF.PI / 180;
            // Every third mark is longer and thicker. With r = 64 those start at 38, the others at
            // 43, and all end at 48, inside the face of radius 52.
            float r0 = i % 3 == 0 ? r - 26 : r - 21;
            p.Line(cx + MathF.Cos(a) * r0, cy + MathF.Sin(a) * r0, cx + MathF.Cos(a) * (r - 16), cy + MathF.Sin(a) * (r - 16), i % 3 == 0 ? 4.5f : 2.5f, Hex("#3b2418"));
        }
        p.Line(cx, cy, cx + 22, cy - 16, 6f, Hex("#3b2418"));
        p.Line(cx, cy, cx - 8, cy - 38, 4f, Hex("#3b2418"));
        p.Line(cx, cy, cx - 30, cy + 18, 2f, Hex("#e8453c"));
        // The cap is painted after the three hands to cover the place where they meet.
        p.Circle(cx, cy, 5, Hex("#3b2418"));
        p.Gloss(Shape.Ellipse(cx - 22, cy - 26, 16, 7, -35), 0.45f);
    }

    static void Neon(Painter p)
    {
        var board = Shape.RoundRect(10, 24, 140, 150, 16);
        p.Line(40, 0, 40, 26, 3f, Hex("#4a4f57"));
        p.Line(120, 0, 120, 26, 3f, Hex("#4a4f57"));
        // The board is painted after the cords, which run 2 pixels past its top edge, so their
        // ends are hidden.
        p.Toon(board, Paint.Vertical(24, Hex("#2a2540"), 174, Hex("#171427")), Hex("#0c0a16"), 4.5f);
        var pink = Hex("#ff4fa3");
        var heart = HeartIcon(80, 92, 40);
        foreach (var c in heart.Contours)
        {
            // The outline is traced from wide and faint to narrow and bright, which builds the
            // glow up toward the tube. The order matters, since a wide stroke painted later would
            // dull the bright core. closed: true joins the last point to the first.
            p.Polyline(c, 22f, pink.A(0.18f), closed: true);
            p.Polyline(c, 13f, pink.A(0.35f), closed: true);
            p.Polyline(c, 7f, pink, closed: true);
            p.Polyline(c, 2.5f, Hex("#ffd6ea"), closed: true);
        }
        var cyan = Hex("#4fe8ff");
        var star = Shape.Star(80, 150, 14, 6);
        foreach (var c in star.Contours)
        {
            p.Polyline(c, 9f, cyan.A(0.35f), closed: true);
            p.Polyline(c, 4f, cyan, closed: true);
            p.Polyline(c, 1.5f, Color.White, closed: true);
        }
    }

    static void Painting(Painter p)
    {
        var gold = Hex("#e0a52a");
        var frame = Shape.RoundRect(12, 20, 136, 164, 6);
        p.Shadow(frame, 3, 5, 4, Color.Black.A(0.3f));
        p.Toon(frame, Paint.Linear(V(12, 20), V(148, 184), (0f, gold.Lighter(0.35f)), (0.5f, gold), (1f, gold.Darker(0.25f))), OutlineOf(gold), 4.5f);
        var canvas = Shape.Rect(28, 36, 104, 132);
        p.Fill(canvas, Paint.Vertical(36, Hex("#8fd3ff"), 130, Hex("#e6f6ff")));
        // The sun, clouds and hills are placed freely, and some hills are wider than the canvas;
        // the clip trims them to the area within the 16-pixel frame.
        p.ClipTo(canvas);
        p.Circle(104, 64, 14, Hex("#ffd23f"));
        p.Fill(Shape.Ellipse(56, 60, 16, 6), Color.White.A(0.9f));
        p.Fill(Shape.Ellipse(66, 56, 10, 6), Color.White.A(0.9f));
        p.Fill(Shape.Ellipse(50, 150, 70, 40), Hex("#6cc04a"));
        p.Fill(Shape.Ellipse(120, 156, 60, 34), Hex("#4fa23a"));
        p.Fill(Shape.Rect(20, 150, 130, 30), Hex("#3f8a2e"));
        p.Fill(Shape.Polygon(V(70, 168), V(84, 168), V(100, 130), V(96, 130)), Hex("#e8d8a8"));
        p.ResetClip();
        p.Stroke(canvas, 3f, gold.Darker(0.4f));
    }

    static void Lamp(Painter p)
    {
        var warm = Hex("#ffd77a");
        // The light cone is painted first so that the shade covers its upper end at y 96 to 100.
        // It fades to zero alpha at the bottom and leaves no hard edge there.
        p.Fill(Shape.Polygon(V(60, 96), V(100, 96), V(156, 200), V(4, 200)), Paint.Vertical(96, warm.A(0.45f), 200, warm.A(0)));
        p.Line(80, 0, 80, 44, 3f, Hex("#3b3f46"));
        p.Toon(Shape.RoundRect(72, 40, 16, 14, 4), Hex("#3b3f46"), 3f);
        var shade = new PathBuilder().MoveTo(80, 50)
            .CubicTo(104, 50, 128, 70, 132, 100)
            .LineTo(28, 100).CubicTo(32, 70, 56, 50, 80, 50).Build();
        var teal = Hex("#2fa89a");
        p.Toon(shade, Paint.Horizontal(28, teal.Lighter(0.2f), 132, teal.Darker(0.2f)), OutlineOf(teal), 4.5f);
        p.Fill(Shape.Ellipse(80, 100, 50, 8), warm.Lighter(0.4f));
        p.Stroke(Shape.Ellipse(80, 100, 52, 9), 3f, OutlineOf(teal));
        // The bulb is painted after the lit opening and its rim, since it hangs in front of them,
        // down to y = 116.
        p.Fill(Shape.Circle(80, 104, 12), Paint.Radial(V(80, 104), 12, Color.White, warm));
        p.Gloss(Shape.Ellipse(60, 68, 10, 4, -35), 0.4f);
    }

    static void Window(Painter p)
    {
        var frame = Hex("#f6f1e8");
        var glass = Shape.Rect(22, 40, 276, 170);
        p.Fill(glass, Paint.Vertical(40, Hex("#7ec8ff"), 180, Hex("#dff3ff")));
        p.ClipTo(glass);
        p.Fill(Shape.Ellipse(90, 70, 26, 10), Color.White.A(0.9f));
        p.Fill(Shape.Ellipse(108, 64, 18, 10), Color.White.A(0.9f));
        p.Fill(Shape.Ellipse(230, 86, 22, 8), Color.White.A(0.85f));
        Color[] houses = { Hex("#f7a072"), Hex("#9ad0c2"), Hex("#f2d06b"), Hex("#c7a3e0"), Hex("#ef8a8a") };
        float x = 16;
        // Houses are added until x reaches 300, past the glass edge at 298. They start at 16, 64,
        // 125, 179 and 246, and the next would start at 306, so five are drawn, each with its own
        // colour. The width is at least 44, so the loop must end.
        for (int i = 0; x < 300; i++)
        {
            float w = 44 + i * 13 % 20, h = 60 + i * 29 % 50;
            var c = houses[i % houses.Length];
            p.Toon(Shape.Rect(x, 190 - h, w, h + 20), c, 3f);
            // A row of windows is left out if it would start at y 176 or lower, too close to the
            // pavement. The first house, 60 high, has rows at 142 and 162 but not at 182. Both
            // window columns stay 8 pixels from the house's sides.
            for (int r = 0; r < 3; r++)
                for (int k = 0; k < 2; k++)
                    if (190 - h + 12 + r * 20 < 176)
                        p.Fill(Shape.Rect(x + 8 + k * (w - 26), 190 - h + 12 + r * 20, 10, 12), Hex("#fff7d6"));
            x += w + 4;
        }
        p.Fill(Shape.Circle(250, 150, 26), Hex("#5fb84a"));
        p.Fill(Shape.Circle(232, 160, 20), Hex("#4fa23a"));
        p.Fill(Shape.Rect(246, 160, 8, 30), Hex("#8a5a34"));
        // The road is painted after the houses and the tree to cover their lower ends, so the
        // different heights share one ground line.
        p.Fill(Shape.Rect(0, 186, 320, 30), Hex("#9aa3ae"));
        p.Fill(Shape.Rect(0, 184, 320, 4), Hex("#c3cad3"));
        p.Fill(Shape.Polygon(V(40, 40), V(80, 40), V(30, 210), V(-10, 210)), Color.White.A(0.18f));
        p.ResetClip();
        // Frame, mullions and sill.
        p.Stroke(glass, 14f, frame);
        p.Stroke(Shape.Rect(12, 33, 296, 184), 3f, Hex("#8a7f70"));
        // The two bars cross at (160, 125), the centre of the glass rectangle.
        p.Line(160, 40, 160, 210, 10f, frame);
        p.Line(22, 125, 298, 125, 10f, frame);
        p.Toon(Shape.RoundRect(6, 212, 308, 20, 5), frame, 3.5f, outline: Hex("#8a7f70"));
        // Striped awning with a scalloped edge.
        var awning = new PathBuilder().MoveTo(4, 4).LineTo(316, 4).LineTo(316, 34);
        // The path arrives at the lower right corner, so the scallops must run from right to left,
        // each starting where the last ended. For i = 7 the curve goes from 316 to 277 and dips to
        // y = 43, halfway to its control point. The last ends at x = 4, where Close completes the
        // left side.
        for (int i = 7; i >= 0; i--)
        {
            float x0 = 4 + i * 312f / 8, x1 = 4 + (i + 1) * 312f / 8;
            awning.QuadTo((x0 + x1) / 2, 52, x0, 34);
        }
        var aw = awning.Close().Build();
        p.Fill(aw, Color.White);
        p.ClipTo(aw);
        // Red covers every second scallop. The width of 39 is 312 / 8, the scallop width used
        // above, so both must change together. The stripes reach y = 60, and the clip gives them
        // the scalloped edge.
        for (int i = 0; i < 8; i += 2) p.Fill(Shape.Rect(4 + i * 39, 0, 39, 60), Hex("#e8453c"));
        p.ResetClip();
        p.Stroke(aw, 3.5f, Hex("#8a2a22"));
    }
}
