using System.Numerics;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game.Scenes.Art;

namespace Plateful.Tests.Looks;

/// <summary>A rectangle of the picture plane (world x and y, y up), as the camera looking along +z shows it.</summary>
internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public float W => X1 - X0;
    public float H => Y1 - Y0;

    public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public Box Inset(float fx0, float fy0, float fx1, float fy1) =>
        new(X0 + W * fx0, Y0 + H * (1 - fy1), X0 + W * fx1, Y0 + H * (1 - fy0));

    public override string ToString() => FormattableString.Invariant($"[{X0:0.00},{Y0:0.00} .. {X1:0.00},{Y1:0.00}]");
}

/// <summary>What a player sees of a scene: where pictures and texts land on the picture plane, as the renderer draws them.</summary>
internal static class Seen
{
    /// <summary>Where a flat picture's painted pixels land: its quad, cut to what its texture paints.</summary>
    public static Box Painted(Renderer r)
    {
        var m = Matrix4x4.CreateScale(r.Mesh.Size) * Matrix4x4.CreateTranslation(r.Mesh.Center) * r.Object.WorldMatrix;
        var v = PrimitiveGeometry.For(r.Mesh.Kind).Vertices;
        var tex = r.Material.MainTexture;
        var (fx0, fy0, fx1, fy1) = tex == null ? (0f, 0f, 1f, 1f) : ArtLibrary.PaintedBox(tex);
        // Texture rows run down from the top; v runs up from the bottom.
        var corners = new[] { (fx0, 1 - fy1), (fx1, 1 - fy1), (fx1, 1 - fy0), (fx0, 1 - fy0) };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (u, t) in corners)
        {
            var p = Bilinear(v, u, t, m);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return new Box(x0, y0, x1, y1);
    }

    /// <summary>
    /// Points of the picture plane where a flat picture is clearly seen (its pixel there at least half opaque), on a
    /// grid of <paramref name="across"/> by <paramref name="down"/> over its quad: where a player would aim at it.
    /// </summary>
    public static List<Vector3> SeenPoints(Renderer r, int across = 12, int down = 12, float minAlpha = 0.5f)
    {
        var m = Matrix4x4.CreateScale(r.Mesh.Size) * Matrix4x4.CreateTranslation(r.Mesh.Center) * r.Object.WorldMatrix;
        var v = PrimitiveGeometry.For(r.Mesh.Kind).Vertices;
        var tex = r.Material.MainTexture;
        var points = new List<Vector3>();
        for (int j = 0; j < down; j++)
            for (int i = 0; i < across; i++)
            {
                float u = (i + 0.5f) / across, t = (j + 0.5f) / down;
                if (tex != null && tex.GetPixel(Math.Min((int)(u * tex.Width), tex.Width - 1), Math.Min((int)((1 - t) * tex.Height), tex.Height - 1)).A < minAlpha) continue;
                points.Add(Bilinear(v, u, t, m));
            }
        return points;
    }

    /// <summary>The point of a four-cornered face at texture coordinates (u, v).</summary>
    static Vector3 Bilinear(PrimVertex[] v, float u, float t, Matrix4x4 m)
    {
        Vector3 At(float wu, float wv)
        {
            // The face's corners carry the texture's corners in some order; find each by its own coordinates.
            var c = v.Take(4).First(x => MathF.Abs(x.Uv.X - wu) < 1e-4f && MathF.Abs(x.Uv.Y - wv) < 1e-4f);
            return Vector3.Transform(c.Position, m);
        }
        var bottom = Vector3.Lerp(At(0, 0), At(1, 0), u);
        var top = Vector3.Lerp(At(0, 1), At(1, 1), u);
        return Vector3.Lerp(bottom, top, t);
    }

    /// <summary>Average advance of the game's bold font, in text heights (measured off screenshots: about 0.56).</summary>
    const float Advance = 0.6f;

    /// <summary>Where a 3D text lands, estimated from its length, size and anchor.</summary>
    public static Box Of(TextMesh t)
    {
        var s = t.Object.LossyScale;
        float h = t.Size * s.Y, w = t.Text.Length * h * Advance * (s.X / s.Y);
        var p = t.Object.Position;
        var (ax, ay) = t.Anchor switch
        {
            TextAnchor.UpperLeft => (0f, 0f), TextAnchor.UpperCenter => (0.5f, 0f), TextAnchor.UpperRight => (1f, 0f),
            TextAnchor.MiddleLeft => (0f, 0.5f), TextAnchor.MiddleRight => (1f, 0.5f),
            TextAnchor.LowerLeft => (0f, 1f), TextAnchor.LowerCenter => (0.5f, 1f), TextAnchor.LowerRight => (1f, 1f),
            _ => (0.5f, 0.5f),
        };
        float left = p.X - w * ax, top = p.Y + h * ay;
        return new Box(left, top - h, left + w, top);
    }

    /// <summary>Where a text's letters land: its line without the room above the capitals and below the baseline.</summary>
    public static Box Ink(TextMesh t)
    {
        var b = Of(t);
        float trim = b.H * 0.125f;
        return b with { Y0 = b.Y0 + trim, Y1 = b.Y1 - trim };
    }

    /// <summary>The frame's draw order: position of each renderer or text in the list.</summary>
    public static Dictionary<object, int> DrawOrder(World w)
    {
        var list = w.BuildDrawList();
        var order = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var items = list.Items;
        for (int i = 0; i < items.Length; i++) order[(object?)items[i].Renderer ?? items[i].Text!] = i;
        return order;
    }

    /// <summary>A customer's face: the head of the picture (every person's head lies in this part of the canvas).</summary>
    public static Box Face(SceneObject customer) =>
        BodyBox(customer).Inset(CustomerArt.FaceBox.X0, CustomerArt.FaceBox.Y0, CustomerArt.FaceBox.X1, CustomerArt.FaceBox.Y1);

    static Box BodyBox(SceneObject customer)
    {
        var r = customer.GetRequired<Renderer>();
        var m = Matrix4x4.CreateScale(r.Mesh.Size) * Matrix4x4.CreateTranslation(r.Mesh.Center) * customer.WorldMatrix;
        var a = Vector3.Transform(new Vector3(-0.5f, -0.5f, 0), m);
        var b = Vector3.Transform(new Vector3(0.5f, 0.5f, 0), m);
        return new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
