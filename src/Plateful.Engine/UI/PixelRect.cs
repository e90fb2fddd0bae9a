using System.Numerics;

namespace Plateful.Engine;

/// <summary>A rectangle in window pixels: top left corner, width and height (y runs down).</summary>
public readonly record struct PixelRect(float X, float Y, float W, float H)
{
    /// <summary>Nothing at all: contains no point, and intersects to itself.</summary>
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(W, H);
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public bool IsEmpty => !(W > 0 && H > 0);

    /// <summary>Edges count as inside, so a control's border pixels answer the pointer.</summary>
    public bool Contains(Vector2 p) => !IsEmpty && p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// <summary>The common part of both; <see cref="Empty"/> when they do not overlap.</summary>
    public PixelRect Intersect(PixelRect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return r > x && b > y ? new PixelRect(x, y, r - x, b - y) : Empty;
    }
}
