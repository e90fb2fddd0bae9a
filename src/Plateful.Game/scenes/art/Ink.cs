using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Scenes.Art;

/// <summary>The house style: colour helpers and the shaded, softly outlined cartoon fill every picture is built from.</summary>
internal static class Ink
{
    /// <summary>Outline width on a 256-pixel canvas; about two screen pixels at 1280x720.</summary>
    public const float Line = 4.5f;

    static readonly Color OutlineBase = Hex("#3b2418");

    public static Color Hex(string hex) => Color.FromHex(hex);

    public static Color Lighter(this Color c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);
    public static Color Darker(this Color c, float k) => new(c.R * (1 - k), c.G * (1 - k), c.B * (1 - k), c.A);
    public static Color Mix(this Color a, Color b, float t) => a.Lerp(b, t);
    public static Color A(this Color c, float alpha) => c.WithAlpha(alpha);

    /// <summary>The soft dark outline that belongs to a fill colour: its own hue, deepened toward a warm brown.</summary>
    public static Color OutlineOf(Color c) => c.Darker(0.62f).Mix(OutlineBase, 0.45f).A(0.92f);

    /// <summary>Top-lit vertical gradient across the shape's height.</summary>
    public static Paint Shade(Shape s, Color c, float amount = 0.18f) =>
        Paint.Vertical(s.Bounds.Y0, c.Lighter(amount), s.Bounds.Y1, c.Darker(amount));

    /// <summary>The standard look: shaded fill plus outline in the fill's own dark tone.</summary>
    public static void Toon(this Painter p, Shape s, Color c, float line = Line, float shade = 0.18f, Color? outline = null)
    {
        p.Fill(s, Shade(s, c, shade));
        if (line > 0) p.Stroke(s, line, outline ?? OutlineOf(c));
    }

    /// <summary>Same as <see cref="Toon"/> with any paint for the inside.</summary>
    public static void Toon(this Painter p, Shape s, Paint fill, Color edge, float line = Line)
    {
        p.Fill(s, fill);
        if (line > 0) p.Stroke(s, line, edge);
    }

    /// <summary>A glossy white sheen.</summary>
    public static void Gloss(this Painter p, Shape s, float alpha = 0.55f) => p.Fill(s, Color.White.A(alpha));

    /// <summary>Soft contact shadow under an object.</summary>
    public static void Ground(this Painter p, float cx, float cy, float rx, float ry, float alpha = 0.22f) =>
        p.Fill(Shape.Ellipse(cx, cy, rx, ry), Paint.Radial(new Vector2(cx, cy), rx, ry, 0, (0f, Color.Black.A(alpha)), (1f, Color.Black.A(0))));

    /// <summary>Three curling grey wisps rising from a burnt item.</summary>
    public static void Smoke(this Painter p, float cx, float baseY, float spread, float height, int seed)
    {
        var rnd = new Random(seed);
        for (int k = 0; k < 3; k++)
        {
            float x = cx + (k - 1) * spread + (float)(rnd.NextDouble() - 0.5) * spread * 0.3f;
            var pts = new List<Vector2>();
            float phase = (float)rnd.NextDouble() * 6;
            for (int i = 0; i <= 16; i++)
            {
                float t = i / 16f;
                pts.Add(new Vector2(x + MathF.Sin(phase + t * 7f) * 9f * (0.4f + t), baseY - t * height * (0.8f + 0.2f * k % 2)));
            }
            float w = 9f;
            p.Polyline(pts, w + 4, Hex("#5e5a58").A(0.35f));
            p.Polyline(pts, w, Hex("#9b9794").A(0.75f));
        }
    }

    /// <summary>A wavy line (for crumbs, filling lines, sauce rims).</summary>
    public static Vector2[] Wave(float x0, float x1, float y, float amp, float waves, float phase = 0, int steps = 48)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            pts[i] = new Vector2(x0 + (x1 - x0) * t, y + MathF.Sin(phase + t * waves * MathF.Tau) * amp);
        }
        return pts;
    }

    /// <summary>An ellipse whose edge wobbles: blobs, sauce, melted cheese, cream.</summary>
    public static Shape Blob(float cx, float cy, float rx, float ry, float wobble, int lobes, float phase = 0, int seed = 0)
    {
        var rnd = new Random(seed);
        int n = Math.Max(48, lobes * 8);
        var offs = new float[lobes];
        for (int i = 0; i < lobes; i++) offs[i] = 0.6f + 0.8f * (float)rnd.NextDouble();
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float f = a / MathF.Tau * lobes;
            int l0 = (int)f % lobes; float tt = f - (int)f;
            float amp = offs[l0] + (offs[(l0 + 1) % lobes] - offs[l0]) * tt;
            float k = 1 + wobble * amp * MathF.Sin(phase + a * lobes);
            pts[i] = new Vector2(cx + MathF.Cos(a) * rx * k, cy + MathF.Sin(a) * ry * k);
        }
        return Shape.Polygon(pts);
    }

    /// <summary>Pushes the outline in and out along its normals with smooth seeded noise: lumpy meat, rough crusts.</summary>
    public static Shape Roughen(Shape s, float amp, int seed, float freq = 1f)
    {
        var rnd = new Random(seed);
        float p1 = (float)rnd.NextDouble() * 6, p2 = (float)rnd.NextDouble() * 6, p3 = (float)rnd.NextDouble() * 6;
        var outContours = new List<Vector2[]>();
        foreach (var c0 in s.Contours)
        {
            var c = Resample(c0, 3f);
            int n = c.Length;
            var res = new Vector2[n];
            float len = 0;
            for (int i = 0; i < n; i++)
            {
                var prev = c[(i - 1 + n) % n]; var next = c[(i + 1) % n];
                var tan = next - prev;
                var nrm = tan.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(tan.Y, -tan.X)) : Vector2.Zero;
                if (i > 0) len += Vector2.Distance(c[i], c[i - 1]);
                float t = len * 0.05f * freq;
                float noise = 0.55f * MathF.Sin(t + p1) + 0.3f * MathF.Sin(t * 2.3f + p2) + 0.15f * MathF.Sin(t * 5.1f + p3);
                res[i] = c[i] + nrm * noise * amp;
            }
            outContours.Add(res);
        }
        return new Shape(outContours, s.Rule);
    }

    /// <summary>Points spaced about <paramref name="step"/> apart along a closed outline.</summary>
    public static Vector2[] Resample(Vector2[] c, float step)
    {
        var res = new List<Vector2>();
        int n = c.Length;
        for (int i = 0; i < n; i++)
        {
            var a = c[i]; var b = c[(i + 1) % n];
            float d = Vector2.Distance(a, b);
            int k = Math.Max(1, (int)(d / step));
            for (int j = 0; j < k; j++) res.Add(Vector2.Lerp(a, b, j / (float)k));
        }
        return res.ToArray();
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
