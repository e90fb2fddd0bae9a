using Plateful.Engine;
using static Plateful.Game.Scenes.Art.Ink;

namespace Plateful.Game.Scenes.Art;

/// <summary>A symbol that tells apart ingredients drawn alike in different colours (creams, glazes).</summary>
internal enum Mark { Heart, Leaf, Square, Triangle, Star, Drop, Flower, Dots, Plus }

/// <summary>
/// Marks for players who cannot tell the colours apart: a bold white symbol outlined in dark, which reads in any
/// colour vision and in grey, drawn on what the tray and the bubble show.
/// </summary>
internal static class Marks
{
    static readonly Color InkColour = Hex("#3b2418");

    /// <summary>The mark in white with a dark outline, straight on the coloured part, so the colour stays in view around it.</summary>
    public static void Symbol(Painter p, float cx, float cy, float size, Mark mark)
    {
        var shape = Of(mark, cx, cy, size);
        p.Shadow(shape, 0, 2, 2, Color.Black.A(0.3f));
        p.Fill(shape, Color.White);
        p.Stroke(shape, 4.5f, InkColour);
        if (mark == Mark.Leaf) p.Line(cx - size * 0.5f, cy + size * 0.6f, cx + size * 0.4f, cy - size * 0.45f, 3.5f, InkColour);
    }

    static Shape Of(Mark mark, float cx, float cy, float s)
    {
        switch (mark)
        {
            case Mark.Heart:
                return new PathBuilder().MoveTo(cx, cy + s)
                    .CubicTo(cx - s * 1.5f, cy, cx - s * 0.9f, cy - s * 1.2f, cx, cy - s * 0.35f)
                    .CubicTo(cx + s * 0.9f, cy - s * 1.2f, cx + s * 1.5f, cy, cx, cy + s).Build();
            case Mark.Leaf:
                return Shape.Ellipse(cx, cy, s * 0.55f, s * 1.05f, 40);
            case Mark.Square:
                return Shape.RoundRect(cx - s * 0.8f, cy - s * 0.8f, s * 1.6f, s * 1.6f, s * 0.2f);
            case Mark.Triangle:
                return Shape.Polygon(V(cx, cy - s), V(cx + s * 0.95f, cy + s * 0.75f), V(cx - s * 0.95f, cy + s * 0.75f));
            case Mark.Star:
                return Shape.Star(cx, cy + s * 0.05f, s * 1.05f, s * 0.45f);
            case Mark.Drop:
                return new PathBuilder().MoveTo(cx, cy - s * 1.05f)
                    .CubicTo(cx + s * 0.3f, cy - s * 0.5f, cx + s * 0.8f, cy, cx + s * 0.8f, cy + s * 0.3f)
                    .CubicTo(cx + s * 0.8f, cy + s * 1.05f, cx - s * 0.8f, cy + s * 1.05f, cx - s * 0.8f, cy + s * 0.3f)
                    .CubicTo(cx - s * 0.8f, cy, cx - s * 0.3f, cy - s * 0.5f, cx, cy - s * 1.05f).Build();
            case Mark.Flower:
            {
                var petals = Shape.Circle(cx, cy, s * 0.3f);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5 - MathF.PI / 2;
                    petals = petals.With(Shape.Circle(cx + MathF.Cos(a) * s * 0.6f, cy + MathF.Sin(a) * s * 0.6f, s * 0.42f));
                }
                return petals;
            }
            case Mark.Plus:
                return Shape.Polygon(
                    V(cx - s * 0.3f, cy - s), V(cx + s * 0.3f, cy - s), V(cx + s * 0.3f, cy - s * 0.3f), V(cx + s, cy - s * 0.3f),
                    V(cx + s, cy + s * 0.3f), V(cx + s * 0.3f, cy + s * 0.3f), V(cx + s * 0.3f, cy + s), V(cx - s * 0.3f, cy + s),
                    V(cx - s * 0.3f, cy + s * 0.3f), V(cx - s, cy + s * 0.3f), V(cx - s, cy - s * 0.3f), V(cx - s * 0.3f, cy - s * 0.3f));
            default:
            {
                Shape? dots = null;
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.Tau / 3 - MathF.PI / 2;
                    var d = Shape.Circle(cx + MathF.Cos(a) * s * 0.55f, cy + MathF.Sin(a) * s * 0.55f, s * 0.42f);
                    dots = dots == null ? d : dots.With(d);
                }
                return dots!;
            }
        }
    }
}
