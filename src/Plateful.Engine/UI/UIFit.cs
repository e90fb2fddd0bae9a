using System.Numerics;

namespace Plateful.Engine;

/// <summary>
/// How far the game's screens can follow the player's UI scale. Screens are designed to fill the 1280 x 720
/// picture, and each root control grows about its anchor point, so controls pinned to different points drift
/// towards each other and towards the edges. The largest scale up to the chosen one at which every root control
/// that was inside the picture stays inside, and no two that were clear of each other meet, keeps every screen as
/// it was designed, only bigger where there is room.
/// </summary>
internal static class UIFit
{
    /// <summary>Slack for rectangles that touch by design (reference pixels).</summary>
    const float Slack = 0.5f;

    /// <summary>A root control as designed at scale 1 in the reference picture, and the anchor point it grows about.</summary>
    internal readonly record struct Root(PixelRect Rect, Vector2 Pin);

    public static float Largest(IReadOnlyList<Root> roots, float wanted)
    {
        if (wanted <= 1) return wanted;
        var picture = new PixelRect(0, 0, UIElement.ReferenceSize.X, UIElement.ReferenceSize.Y);
        float best = wanted;
        for (int i = 0; i < roots.Count; i++)
        {
            var a = roots[i];
            if (Inside(picture, a.Rect)) best = MathF.Min(best, StaysInside(a, picture, best));
            for (int j = i + 1; j < roots.Count; j++)
            {
                var b = roots[j];
                if (!Overlap(a.Rect, b.Rect)) best = MathF.Min(best, StaysClear(a, b, best));
            }
        }
        return MathF.Max(1, best);
    }

    // At scale s an edge e of a root sits at pin + s * (e - pin): a line in s, written here as (value at 0, slope).

    static float StaysInside(Root r, PixelRect picture, float limit)
    {
        limit = Edge(r.Pin.X - picture.X, r.Rect.X - r.Pin.X, limit);
        limit = Edge(r.Pin.Y - picture.Y, r.Rect.Y - r.Pin.Y, limit);
        limit = Edge(picture.Right - r.Pin.X, r.Pin.X - r.Rect.Right, limit);
        return Edge(picture.Bottom - r.Pin.Y, r.Pin.Y - r.Rect.Bottom, limit);
    }

    /// <summary>The largest scale up to <paramref name="limit"/> at which room + s × slope stays at least -Slack.</summary>
    static float Edge(float room, float slope, float limit)
    {
        if (slope >= 0) return limit;
        return MathF.Min(limit, (room + Slack) / -slope);
    }

    /// <summary>
    /// The largest scale up to <paramref name="limit"/> at which the two stay clear. They are clear while one of
    /// the four gaps between them (left, right, above, below) is not negative; each gap is a line in s, so the
    /// sign pattern only changes where a gap crosses zero: the first stretch after scale 1 in which every gap
    /// is negative starts where they meet.
    /// </summary>
    static float StaysClear(Root a, Root b, float limit)
    {
        Span<(float At0, float Slope)> gaps = stackalloc (float, float)[4];
        gaps[0] = Gap(b.Pin.X, b.Rect.X, a.Pin.X, a.Rect.Right);      // b right of a
        gaps[1] = Gap(a.Pin.X, a.Rect.X, b.Pin.X, b.Rect.Right);      // a right of b
        gaps[2] = Gap(b.Pin.Y, b.Rect.Y, a.Pin.Y, a.Rect.Bottom);     // b below a
        gaps[3] = Gap(a.Pin.Y, a.Rect.Y, b.Pin.Y, b.Rect.Bottom);     // a below b

        Span<float> cuts = stackalloc float[6];
        int n = 0;
        cuts[n++] = 1;
        foreach (var (at0, slope) in gaps)
        {
            if (slope == 0) continue;
            float s = -(at0 + Slack) / slope;
            if (s > 1 && s < limit) cuts[n++] = s;
        }
        cuts[n++] = limit;
        cuts[..n].Sort();
        for (int k = 0; k + 1 < n; k++)
        {
            float mid = (cuts[k] + cuts[k + 1]) / 2;
            bool clear = false;
            foreach (var (at0, slope) in gaps) clear |= at0 + slope * mid >= -Slack;
            if (!clear) return cuts[k];
        }
        return limit;
    }

    /// <summary>The gap from edge <paramref name="near"/> (of the root pinned at <paramref name="nearPin"/>) to edge
    /// <paramref name="far"/> (pinned at <paramref name="farPin"/>) as a line in s: (farPin - nearPin) + s × ((far -
    /// farPin) - (near - nearPin)). Positive while the far edge lies beyond the near one.</summary>
    static (float, float) Gap(float farPin, float far, float nearPin, float near) =>
        (farPin - nearPin, (far - farPin) - (near - nearPin));

    static bool Inside(PixelRect outer, PixelRect r) =>
        r.X >= outer.X - Slack && r.Y >= outer.Y - Slack && r.Right <= outer.Right + Slack && r.Bottom <= outer.Bottom + Slack;

    static bool Overlap(PixelRect a, PixelRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Slack;
}
