using System.Numerics;
using Plateful.Engine;

namespace Plateful.Desktop.Rendering;

/// <summary>A corner of a primitive: position in the unit primitive's space and texture coordinate (v up, origin bottom left).</summary>
internal readonly record struct PrimVertex(Vector3 Position, Vector2 Uv);

/// <summary>
/// A primitive as quads (four corners each; triangles repeat their last corner), with one normal per quad.
/// Everything is drawn as quads so the renderer never switches draw mode.
/// </summary>
internal sealed class PrimitiveGeometry
{
    public PrimitiveGeometry(PrimVertex[] vertices, Vector3[] normals, bool shaded)
    {
        if (vertices.Length != normals.Length * 4) throw new ArgumentException("four corners per quad");
        Vertices = vertices; Normals = normals; Shaded = shaded;
    }

    public PrimVertex[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int QuadCount => Normals.Length;
    /// <summary>Solid shapes get simple light and shade; flat pictures keep their colours.</summary>
    public bool Shaded { get; }

    public const int DiscSegments = 32, CylinderSegments = 16, SphereSlices = 12, SphereStacks = 8;

    public static readonly PrimitiveGeometry Quad = MakeQuad();
    public static readonly PrimitiveGeometry Plane = MakePlane();
    public static readonly PrimitiveGeometry Box = MakeBox();
    public static readonly PrimitiveGeometry Disc = MakeDisc();
    public static readonly PrimitiveGeometry Cylinder = MakeCylinder();
    public static readonly PrimitiveGeometry Sphere = MakeSphere();

    public static PrimitiveGeometry For(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Box => Box,
        PrimitiveKind.Plane => Plane,
        PrimitiveKind.Quad => Quad,
        PrimitiveKind.Cylinder => Cylinder,
        PrimitiveKind.Sphere => Sphere,
        PrimitiveKind.Disc => Disc,
        _ => Box,
    };

    static PrimVertex V(float x, float y, float z, float u, float v) => new(new Vector3(x, y, z), new Vector2(u, v));

    /// <summary>A corner of a flat primitive, its picture mapped as the engine maps it for picking.</summary>
    static PrimVertex Flat(PrimitiveKind kind, float x, float y, float z)
    {
        var p = new Vector3(x, y, z);
        Mesh.FaceUv(kind, p, out var uv);
        return new PrimVertex(p, uv);
    }

    // Facing the camera (-z): the picture reads upright with +x to the right.
    static PrimitiveGeometry MakeQuad() => new(new[]
    {
        Flat(PrimitiveKind.Quad, -0.5f, -0.5f, 0), Flat(PrimitiveKind.Quad, 0.5f, -0.5f, 0),
        Flat(PrimitiveKind.Quad, 0.5f, 0.5f, 0), Flat(PrimitiveKind.Quad, -0.5f, 0.5f, 0),
    }, new[] { -Vector3.UnitZ }, shaded: false);

    // A floor tile facing +y. Pictures stand it up facing the camera with Euler (90, 180, 0), which turns
    // local -x to the right of the screen and local -z to its top, so u runs along -x and v along -z.
    static PrimitiveGeometry MakePlane() => new(new[]
    {
        Flat(PrimitiveKind.Plane, 5, 0, 5), Flat(PrimitiveKind.Plane, -5, 0, 5),
        Flat(PrimitiveKind.Plane, -5, 0, -5), Flat(PrimitiveKind.Plane, 5, 0, -5),
    }, new[] { Vector3.UnitY }, shaded: false);

    // Each face reads upright when looked at from outside.
    static PrimitiveGeometry MakeBox()
    {
        const float h = 0.5f;
        var v = new[]
        {
            // front (-z)
            V(-h, -h, -h, 0, 0), V(h, -h, -h, 1, 0), V(h, h, -h, 1, 1), V(-h, h, -h, 0, 1),
            // back (+z)
            V(h, -h, h, 0, 0), V(-h, -h, h, 1, 0), V(-h, h, h, 1, 1), V(h, h, h, 0, 1),
            // right (+x)
            V(h, -h, -h, 0, 0), V(h, -h, h, 1, 0), V(h, h, h, 1, 1), V(h, h, -h, 0, 1),
            // left (-x)
            V(-h, -h, h, 0, 0), V(-h, -h, -h, 1, 0), V(-h, h, -h, 1, 1), V(-h, h, h, 0, 1),
            // top (+y)
            V(-h, h, -h, 0, 0), V(h, h, -h, 1, 0), V(h, h, h, 1, 1), V(-h, h, h, 0, 1),
            // bottom (-y)
            V(-h, -h, h, 0, 0), V(h, -h, h, 1, 0), V(h, -h, -h, 1, 1), V(-h, -h, -h, 0, 1),
        };
        var n = new[] { -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY };
        return new PrimitiveGeometry(v, n, shaded: true);
    }

    static PrimitiveGeometry MakeDisc()
    {
        var v = new List<PrimVertex>();
        var n = new List<Vector3>();
        for (int i = 0; i < DiscSegments; i++)
        {
            float a0 = i * MathF.Tau / DiscSegments, a1 = (i + 1) * MathF.Tau / DiscSegments;
            float x0 = 0.5f * MathF.Cos(a0), y0 = 0.5f * MathF.Sin(a0), x1 = 0.5f * MathF.Cos(a1), y1 = 0.5f * MathF.Sin(a1);
            v.Add(Flat(PrimitiveKind.Disc, 0, 0, 0));
            v.Add(Flat(PrimitiveKind.Disc, x0, y0, 0));
            v.Add(Flat(PrimitiveKind.Disc, x1, y1, 0));
            v.Add(Flat(PrimitiveKind.Disc, x1, y1, 0));
            n.Add(-Vector3.UnitZ);
        }
        return new PrimitiveGeometry(v.ToArray(), n.ToArray(), shaded: false);
    }

    static PrimitiveGeometry MakeCylinder()
    {
        var v = new List<PrimVertex>();
        var n = new List<Vector3>();
        const int s = CylinderSegments;
        for (int i = 0; i < s; i++)
        {
            float a0 = i * MathF.Tau / s, a1 = (i + 1) * MathF.Tau / s, am = (a0 + a1) / 2;
            float x0 = 0.5f * MathF.Cos(a0), z0 = 0.5f * MathF.Sin(a0), x1 = 0.5f * MathF.Cos(a1), z1 = 0.5f * MathF.Sin(a1);
            float u0 = i / (float)s, u1 = (i + 1) / (float)s;
            v.Add(V(x0, -1, z0, u0, 0)); v.Add(V(x1, -1, z1, u1, 0)); v.Add(V(x1, 1, z1, u1, 1)); v.Add(V(x0, 1, z0, u0, 1));
            n.Add(new Vector3(MathF.Cos(am), 0, MathF.Sin(am)));
        }
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? 1 : -1;
            for (int i = 0; i < s; i++)
            {
                float a0 = i * MathF.Tau / s, a1 = (i + 1) * MathF.Tau / s;
                float x0 = 0.5f * MathF.Cos(a0), z0 = 0.5f * MathF.Sin(a0), x1 = 0.5f * MathF.Cos(a1), z1 = 0.5f * MathF.Sin(a1);
                v.Add(V(0, y, 0, 0.5f, 0.5f));
                v.Add(V(x0, y, z0, x0 + 0.5f, z0 + 0.5f));
                v.Add(V(x1, y, z1, x1 + 0.5f, z1 + 0.5f));
                v.Add(V(x1, y, z1, x1 + 0.5f, z1 + 0.5f));
                n.Add(new Vector3(0, y, 0));
            }
        }
        return new PrimitiveGeometry(v.ToArray(), n.ToArray(), shaded: true);
    }

    static PrimitiveGeometry MakeSphere()
    {
        var v = new List<PrimVertex>();
        var n = new List<Vector3>();
        Vector3 P(int stack, int slice)
        {
            float theta = stack * MathF.PI / SphereStacks, phi = slice * MathF.Tau / SphereSlices;
            return 0.5f * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        }
        for (int j = 0; j < SphereStacks; j++)
        {
            for (int i = 0; i < SphereSlices; i++)
            {
                var a = P(j, i); var b = P(j, i + 1); var c = P(j + 1, i + 1); var d = P(j + 1, i);
                float u0 = i / (float)SphereSlices, u1 = (i + 1) / (float)SphereSlices;
                float v0 = 1 - j / (float)SphereStacks, v1 = 1 - (j + 1) / (float)SphereStacks;
                v.Add(new PrimVertex(a, new Vector2(u0, v0)));
                v.Add(new PrimVertex(b, new Vector2(u1, v0)));
                v.Add(new PrimVertex(c, new Vector2(u1, v1)));
                v.Add(new PrimVertex(d, new Vector2(u0, v1)));
                n.Add(Vector3.Normalize(a + b + c + d));
            }
        }
        return new PrimitiveGeometry(v.ToArray(), n.ToArray(), shaded: true);
    }
}
