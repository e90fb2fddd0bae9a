/*
 * Turns a canvas point into a premultiplied colour for the painter. The public factories reduce a
 * gradient to an origin, a scaled axis and sorted stops; At then maps the point to a position t
 * and looks that up in a table. The first gradient lookup builds the table together with its
 * offset and scale, and later ones reuse it. Solid paints skip all of this and return one stored
 * colour.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Plateful.Engine;

/// <summary>What a <see cref="Painter"/> fills with: a solid colour, a linear gradient or a radial (optionally elliptical) gradient.
/// Gradient stops are blended premultiplied so fades to transparent do not darken.</summary>
public sealed class Paint
{
    enum Kind { Solid, Linear, Radial }

    readonly Kind kind;
    readonly Vector4 solid;           // premultiplied
    readonly float[] stopT = Array.Empty<float>();
    readonly Vector4[] stopC = Array.Empty<Vector4>();
    readonly Vector2 origin, axis;    // linear: origin and axis/|axis|^2; radial: centre and 1/radii
    readonly float cosR, sinR;
    // Gradients are looked up in a table: exact enough for 8-bit output and far cheaper than walking stops per pixel.
    const int LutSize = 256;
    /// <summary>
    /// Stays null until the first gradient lookup; lutT0 and lutScale mean nothing before then.
    /// </summary>
    Vector4[]? lut;
    float lutT0, lutScale;

    Paint(Color c) { kind = Kind.Solid; solid = Premul(c); }

    Paint(Kind k, Vector2 origin, Vector2 axis, (float T, Color C)[] stops, float rotationDeg = 0)
    {
        kind = k; this.origin = origin; this.axis = axis;
        // The sort is stable, so stops sharing a T keep the caller's order, which decides the
        // colour on each side of a hard edge. BuildLut relies on ascending T.
        var sorted = stops.OrderBy(s => s.T).ToArray();
        stopT = sorted.Select(s => s.T).ToArray();
        stopC = sorted.Select(s => Premul(s.C)).ToArray();
        // The angle is negated because Param turns the point back into the ellipse's own frame.
        cosR = MathF.Cos(-rotationDeg * MathF.PI / 180f); sinR = MathF.Sin(-rotationDeg * MathF.PI / 180f);
    }

    static Vector4 Premul(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    public bool IsSolid => kind == Kind.Solid;
    internal Vector4 SolidPremul => solid;

    public static Paint Solid(Color c) => new(c);
    public static implicit operator Paint(Color c) => new(c);

    public static Paint Linear(Vector2 from, Color a, Vector2 to, Color b) => Linear(from, to, (0f, a), (1f, b));

    public static Paint Linear(Vector2 from, Vector2 to, params (float T, Color C)[] stops)
    {
        var d = to - from;
        // The floor avoids dividing by zero when both ends coincide. From (0,0) to (0,10) the axis
        // becomes (0,0.1), so y = 5 gives t = 0.5.
        float l2 = MathF.Max(d.LengthSquared(), 1e-6f);
        return new Paint(Kind.Linear, from, d / l2, stops);
    }

    /// <summary>Top-to-bottom gradient between two heights.</summary>
    public static Paint Vertical(float y0, Color top, float y1, Color bottom) => Linear(new Vector2(0, y0), top, new Vector2(0, y1), bottom);
    public static Paint Horizontal(float x0, Color left, float x1, Color right) => Linear(new Vector2(x0, 0), left, new Vector2(x1, 0), right);

    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) => Radial(centre, radius, radius, 0, (0f, inner), (1f, outer));

    public static Paint Radial(Vector2 centre, float rx, float ry, float rotationDeg, params (float T, Color C)[] stops) =>
        new(Kind.Radial, centre, new Vector2(1f / MathF.Max(rx, 1e-3f), 1f / MathF.Max(ry, 1e-3f)), stops, rotationDeg);

    /// <summary>Premultiplied colour at a canvas point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Vector4 At(float x, float y)
    {
        if (kind == Kind.Solid) return solid;
        // Must come before lutT0 and lutScale are read, as BuildLut sets them.
        var table = lut ?? BuildLut();
        float t = Param(x, y);
        int i = (int)((t - lutT0) * lutScale);
        // Points beyond the end stops take the first or last entry.
        return table[i < 0 ? 0 : i >= LutSize ? LutSize - 1 : i];
    }

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    Vector4[] BuildLut()
    {
        lutT0 = stopT[0];
        float span = MathF.Max(stopT[^1] - stopT[0], 1e-6f);
        lutScale = (LutSize - 1) / span;
        var table = new Vector4[LutSize];
        // Blending pairs seg with seg - 1, so a gradient needs at least two stops.
        int seg = 1;
        for (int i = 0; i < LutSize; i++)
        {
            // Samples mid-entry: for stops 0 to 1 the scale is 255, so t = 0.5 reads entry 127,
            // computed at 127.5 / 255 = 0.5.
            float t = lutT0 + (i + 0.5f) / lutScale;
            while (seg < stopT.Length - 1 && stopT[seg] < t) seg++;
            float span0 = stopT[seg] - stopT[seg - 1];
            // Coincident stops would divide by zero; the later colour wins.
            float f = span0 <= 0 ? 1 : Math.Clamp((t - stopT[seg - 1]) / span0, 0f, 1f);
            table[i] = Vector4.Lerp(stopC[seg - 1], stopC[seg], f);
        }
        // Assigned last, once offset, scale and entries are complete.
        return lut = table;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    float Param(float x, float y)
    {
        if (kind == Kind.Linear) return (x - origin.X) * axis.X + (y - origin.Y) * axis.Y;
        float dx = x - origin.X, dy = y - origin.Y;
        // Dividing by the radii makes t exactly 1 on the ellipse's rim.
        float rx = (dx * cosR - dy * sinR) * axis.X, ry = (dx * sinR + dy * cosR) * axis.Y;
        return MathF.Sqrt(rx * rx + ry * ry);
    }
}
