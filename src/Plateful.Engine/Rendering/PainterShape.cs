using System.Numerics;
using System.Runtime.CompilerServices;

namespace Plateful.Engine;

/// <summary>How overlapping contours of one shape decide what is inside.</summary>
public enum FillRule { NonZero, EvenOdd }

/// <summary>A filled outline for <see cref="Painter"/>: one or more closed contours of points in canvas pixels (y down).
/// Curves are flattened when the shape is made, so every drawing call works on plain polygons.</summary>
public sealed class Shape
{
    internal readonly Vector2[][] contours;

    public Shape(IEnumerable<Vector2[]> contours, FillRule rule = FillRule.NonZero)
    {
        // Non-finite points (a stray NaN from a caller's maths) would poison the scanlines; drop them.
        this.contours = contours
            .Select(c => c.All(p => float.IsFinite(p.X) && float.IsFinite(p.Y)) ? c : c.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y)).ToArray())
            .Where(c => c.Length >= 2).ToArray();
        Rule = rule;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in this.contours)
            foreach (var p in c)
            {
                if (p.X < x0) x0 = p.X; if (p.X > x1) x1 = p.X;
                if (p.Y < y0) y0 = p.Y; if (p.Y > y1) y1 = p.Y;
            }
        if (x0 > x1) { x0 = y0 = x1 = y1 = 0; }
        Bounds = (x0, y0, x1, y1);
    }

    public FillRule Rule { get; }
    public IReadOnlyList<Vector2[]> Contours => contours;
    public (float X0, float Y0, float X1, float Y1) Bounds { get; }
    public Vector2 Centre => new((Bounds.X0 + Bounds.X1) / 2, (Bounds.Y0 + Bounds.Y1) / 2);
    public float Width => Bounds.X1 - Bounds.X0;
    public float Height => Bounds.Y1 - Bounds.Y0;

    // ------------------------------------------------------------------ primitives

    /// <summary>Enough polygon sides that the flattening error stays below a tenth of a pixel.</summary>
    internal static int Segments(float radius, float sweepFraction = 1f)
    {
        int n = (int)MathF.Ceiling(MathF.PI * MathF.Sqrt(5f * MathF.Max(radius, 0.5f)) * sweepFraction);
        return Math.Clamp(n, 8, 256);
    }

    public static Shape Polygon(params Vector2[] points) => new(new[] { points });
    public static Shape Polygon(FillRule rule, params Vector2[][] contours) => new(contours, rule);

    public static Shape Rect(float x, float y, float w, float h) =>
        Polygon(new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h));

    public static Shape Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry, float rotationDeg = 0f) =>
        new(new[] { EllipsePoints(cx, cy, rx, ry, rotationDeg) });

    internal static Vector2[] EllipsePoints(float cx, float cy, float rx, float ry, float rotationDeg = 0f, bool clockwise = false)
    {
        int n = Segments(MathF.Max(rx, ry));
        var pts = new Vector2[n];
        float rot = rotationDeg * MathF.PI / 180f, cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        for (int i = 0; i < n; i++)
        {
            float a = (clockwise ? -1 : 1) * i * MathF.Tau / n;
            float x = MathF.Cos(a) * rx, y = MathF.Sin(a) * ry;
            pts[i] = new Vector2(cx + x * cr - y * sr, cy + x * sr + y * cr);
        }
        return pts;
    }

    /// <summary>An annulus; the hole uses the even-odd rule so it stays empty whatever else is added.</summary>
    public static Shape Ring(float cx, float cy, float rOuter, float rInner) => EllipseRing(cx, cy, rOuter, rOuter, rInner, rInner);

    public static Shape EllipseRing(float cx, float cy, float rxOuter, float ryOuter, float rxInner, float ryInner, float holeDx = 0, float holeDy = 0) =>
        new(new[] { EllipsePoints(cx, cy, rxOuter, ryOuter), EllipsePoints(cx + holeDx, cy + holeDy, rxInner, ryInner) }, FillRule.EvenOdd);

    public static Shape RoundRect(float x, float y, float w, float h, float r) => RoundRect(x, y, w, h, r, r, r, r);

    /// <summary>Rounded rectangle with its own radius per corner (top-left, top-right, bottom-right, bottom-left).</summary>
    public static Shape RoundRect(float x, float y, float w, float h, float tl, float tr, float br, float bl)
    {
        float lim = MathF.Min(w, h) / 2;
        tl = Math.Clamp(tl, 0, lim); tr = Math.Clamp(tr, 0, lim); br = Math.Clamp(br, 0, lim); bl = Math.Clamp(bl, 0, lim);
        var pts = new List<Vector2>();
        Corner(pts, x + w - tr, y + tr, tr, -90, 0);
        Corner(pts, x + w - br, y + h - br, br, 0, 90);
        Corner(pts, x + bl, y + h - bl, bl, 90, 180);
        Corner(pts, x + tl, y + tl, tl, 180, 270);
        return new Shape(new[] { pts.ToArray() });
    }

    static void Corner(List<Vector2> pts, float cx, float cy, float r, float a0, float a1)
    {
        if (r <= 0.01f) { pts.Add(new Vector2(cx, cy)); return; }
        int n = Math.Max(2, Segments(r, 0.25f));
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
    }

    /// <summary>A stadium around the segment a-b.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius)
    {
        var d = b - a;
        float ang = MathF.Atan2(d.Y, d.X);
        int n = Math.Max(4, Segments(radius, 0.5f));
        var pts = new List<Vector2>(2 * n + 2);
        for (int i = 0; i <= n; i++)
        {
            float t = ang - MathF.PI / 2 + MathF.PI * i / n;
            pts.Add(b + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius);
        }
        for (int i = 0; i <= n; i++)
        {
            float t = ang + MathF.PI / 2 + MathF.PI * i / n;
            pts.Add(a + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius);
        }
        return new Shape(new[] { pts.ToArray() });
    }

    /// <summary>A thick arc (ring sector) from startDeg to endDeg, clockwise on screen (y down), with flat ends.</summary>
    public static Shape Arc(float cx, float cy, float radius, float startDeg, float endDeg, float thickness)
    {
        float r0 = radius - thickness / 2, r1 = radius + thickness / 2;
        float sweep = endDeg - startDeg;
        int n = Math.Max(2, Segments(r1, MathF.Abs(sweep) / 360f));
        var pts = new Vector2[2 * (n + 1)];
        for (int i = 0; i <= n; i++)
        {
            float a = (startDeg + sweep * i / n) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r1, cy + MathF.Sin(a) * r1);
            pts[2 * n + 1 - i] = new Vector2(cx + MathF.Cos(a) * r0, cy + MathF.Sin(a) * r0);
        }
        return new Shape(new[] { pts });
    }

    /// <summary>A pie slice of an ellipse.</summary>
    public static Shape Pie(float cx, float cy, float rx, float ry, float startDeg, float endDeg)
    {
        float sweep = endDeg - startDeg;
        int n = Math.Max(2, Segments(MathF.Max(rx, ry), MathF.Abs(sweep) / 360f));
        var pts = new Vector2[n + 2];
        pts[0] = new Vector2(cx, cy);
        for (int i = 0; i <= n; i++)
        {
            float a = (startDeg + sweep * i / n) * MathF.PI / 180f;
            pts[i + 1] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return new Shape(new[] { pts });
    }

    /// <summary>A regular star with the first point straight up.</summary>
    public static Shape Star(float cx, float cy, float rOuter, float rInner, int points = 5, float rotationDeg = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (-90 + rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? rOuter : rInner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>A closed outline through the points with smooth (Catmull-Rom) curves between them.</summary>
    public static Shape Smooth(IReadOnlyList<Vector2> points, int perSegment = 8) => Polygon(SmoothPoints(points, perSegment, closed: true));

    public static Vector2[] SmoothPoints(IReadOnlyList<Vector2> p, int perSegment = 8, bool closed = true)
    {
        int n = p.Count;
        if (n < 3) return p.ToArray();
        var res = new List<Vector2>();
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            Vector2 p0 = p[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)], p1 = p[i], p2 = p[(i + 1) % n], p3 = p[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            for (int k = 0; k < perSegment; k++)
            {
                float t = k / (float)perSegment, t2 = t * t, t3 = t2 * t;
                res.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
            }
        }
        if (!closed) res.Add(p[n - 1]);
        return res.ToArray();
    }

    // ------------------------------------------------------------------ transforms

    public Shape Transform(Matrix3x2 m) => new(contours.Select(c => c.Select(p => Vector2.Transform(p, m)).ToArray()), Rule);
    public Shape Translate(float dx, float dy) => Transform(Matrix3x2.CreateTranslation(dx, dy));
    public Shape Scale(float sx, float sy, float cx, float cy) => Transform(Matrix3x2.CreateScale(sx, sy, new Vector2(cx, cy)));
    public Shape Scale(float s) => Scale(s, s, Centre.X, Centre.Y);
    public Shape Rotate(float deg, float cx, float cy) => Transform(Matrix3x2.CreateRotation(deg * MathF.PI / 180f, new Vector2(cx, cy)));
    public Shape MirrorX(float axisX) => Transform(Matrix3x2.CreateScale(-1, 1, new Vector2(axisX, 0)));

    /// <summary>This shape and another drawn as one (contours appended, this shape's fill rule).</summary>
    public Shape With(Shape other) => new(contours.Concat(other.contours), Rule);

    /// <summary>This shape with a hole cut out (even-odd).</summary>
    public Shape Minus(Shape hole) => new(contours.Concat(hole.contours), FillRule.EvenOdd);

    // ------------------------------------------------------------------ queries

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Contains(float x, float y)
    {
        int winding = 0, crossings = 0;
        foreach (var c in contours)
        {
            for (int i = 0, j = c.Length - 1; i < c.Length; j = i++)
            {
                var a = c[j]; var b = c[i];
                if ((a.Y <= y) == (b.Y <= y)) continue;
                float t = (y - a.Y) / (b.Y - a.Y);
                if (a.X + t * (b.X - a.X) > x) { crossings++; winding += b.Y > a.Y ? 1 : -1; }
            }
        }
        return Rule == FillRule.EvenOdd ? (crossings & 1) == 1 : winding != 0;
    }

    /// <summary>Top and bottom of the shape where the vertical line at x crosses it; false where it does not.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ColumnSpan(float x, out float top, out float bottom)
    {
        top = float.MaxValue; bottom = float.MinValue;
        foreach (var c in contours)
            for (int i = 0, j = c.Length - 1; i < c.Length; j = i++)
            {
                var a = c[j]; var b = c[i];
                if ((a.X <= x) == (b.X <= x)) continue;
                float t = (x - a.X) / (b.X - a.X);
                float y = a.Y + t * (b.Y - a.Y);
                if (y < top) top = y; if (y > bottom) bottom = y;
            }
        return top <= bottom;
    }

    /// <summary>The lower outline, left to right, sampled every <paramref name="step"/> pixels (for rims and front edges).</summary>
    public Vector2[] LowerEdge(float step = 2f, float dy = 0) => Edge(step, lower: true, dy);
    public Vector2[] UpperEdge(float step = 2f, float dy = 0) => Edge(step, lower: false, dy);

    Vector2[] Edge(float step, bool lower, float dy)
    {
        var pts = new List<Vector2>();
        float x0 = Bounds.X0, x1 = Bounds.X1;
        int n = Math.Max(2, (int)MathF.Ceiling((x1 - x0) / step));
        for (int i = 0; i <= n; i++)
        {
            // Denser toward the ends, where round outlines turn fastest.
            float x = x0 + (x1 - x0) * (1 - MathF.Cos(MathF.PI * i / n)) / 2;
            float xs = Math.Clamp(x, x0 + 0.01f, x1 - 0.01f);
            if (ColumnSpan(xs, out var t, out var b)) pts.Add(new Vector2(x, (lower ? b : t) + dy));
        }
        return pts.ToArray();
    }

    /// <summary>The region swept when this shape moves straight down by <paramref name="depth"/>: the body of a cake,
    /// a puck, a bin seen from slightly above. Assumes every vertical line crosses the shape in one piece.</summary>
    public Shape ExtrudeDown(float depth, float step = 2.5f)
    {
        var top = UpperEdge(step);
        var bottom = LowerEdge(step, depth);
        var pts = new Vector2[top.Length + bottom.Length];
        top.CopyTo(pts, 0);
        for (int i = 0; i < bottom.Length; i++) pts[top.Length + i] = bottom[bottom.Length - 1 - i];
        return Polygon(pts);
    }
}

/// <summary>Builds an outline from lines and Bézier curves, flattened to polygons.</summary>
public sealed class PathBuilder
{
    readonly List<Vector2[]> done = new();
    List<Vector2> current = new();
    Vector2 pen;

    public PathBuilder MoveTo(float x, float y) { Flush(); pen = new Vector2(x, y); current.Add(pen); return this; }
    public PathBuilder LineTo(float x, float y) { pen = new Vector2(x, y); current.Add(pen); return this; }

    public PathBuilder QuadTo(float cx, float cy, float x, float y)
    {
        Vector2 p0 = pen, c = new(cx, cy), p1 = new(x, y);
        int n = Steps(Vector2.Distance(p0, c) + Vector2.Distance(c, p1));
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            current.Add(u * u * p0 + 2 * u * t * c + t * t * p1);
        }
        pen = p1;
        return this;
    }

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        Vector2 p0 = pen, c1 = new(c1x, c1y), c2 = new(c2x, c2y), p1 = new(x, y);
        int n = Steps(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p1));
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            current.Add(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1);
        }
        pen = p1;
        return this;
    }

    static int Steps(float length) => Math.Clamp((int)(length / 4f), 4, 48);

    public PathBuilder Close() { Flush(); return this; }

    void Flush()
    {
        if (current.Count >= 2) done.Add(current.ToArray());
        current = new List<Vector2>();
    }

    public Shape Build(FillRule rule = FillRule.NonZero) { Flush(); return new Shape(done, rule); }

    /// <summary>The points drawn so far as an open line (for strokes).</summary>
    public Vector2[] Points() { Flush(); return done.SelectMany(c => c).ToArray(); }
}
