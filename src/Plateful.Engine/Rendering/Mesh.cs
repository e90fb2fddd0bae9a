using System.Numerics;

namespace Plateful.Engine;

public enum PrimitiveKind
{
    /// <summary>1 x 1 x 1 box centred on the origin.</summary>
    Box,
    /// <summary>10 x 10 square in the x-z plane facing +y (a floor tile).</summary>
    Plane,
    /// <summary>1 x 1 square in the x-y plane facing the camera (-z).</summary>
    Quad,
    /// <summary>Cylinder along y, height 2, diameter 1.</summary>
    Cylinder,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Disc of diameter 1 in the x-y plane facing the camera.</summary>
    Disc,
}

/// <summary>A shape to draw: one of the primitives, with its local bounds (used by mesh colliders).</summary>
public sealed class Mesh
{
    public static readonly Mesh Box = new(PrimitiveKind.Box, new Vector3(-0.5f), new Vector3(0.5f));
    public static readonly Mesh Plane = new(PrimitiveKind.Plane, new Vector3(-5, 0, -5), new Vector3(5, 0, 5));
    public static readonly Mesh Quad = new(PrimitiveKind.Quad, new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0));
    public static readonly Mesh Cylinder = new(PrimitiveKind.Cylinder, new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f));
    public static readonly Mesh Sphere = new(PrimitiveKind.Sphere, new Vector3(-0.5f), new Vector3(0.5f));
    public static readonly Mesh Disc = new(PrimitiveKind.Disc, new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0));

    Mesh(PrimitiveKind kind, Vector3 min, Vector3 max) : this(kind, min, max, Vector3.One, Vector3.Zero) { }

    Mesh(PrimitiveKind kind, Vector3 min, Vector3 max, Vector3 size, Vector3 center)
    {
        Kind = kind; BoundsMin = min; BoundsMax = max; Size = size; Center = center;
    }

    public PrimitiveKind Kind { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    /// <summary>Scale applied to the unit primitive before the object's own transform.</summary>
    public Vector3 Size { get; }
    /// <summary>Where the scaled primitive's centre sits in the object's local space.</summary>
    public Vector3 Center { get; }

    /// <summary>The primitive scaled and moved inside the object, so pictures keep their proportions
    /// while the object's own scale stays free for the game to animate.</summary>
    public static Mesh Sized(Mesh primitive, Vector3 size, Vector3 center = default)
    {
        var min = primitive.BoundsMin * size + center;
        var max = primitive.BoundsMax * size + center;
        return new Mesh(primitive.Kind, Vector3.Min(min, max), Vector3.Max(min, max), size, center);
    }

    /// <summary>A quad of the given width and height facing the camera.</summary>
    public static Mesh QuadSized(float width, float height, float centerX = 0, float centerY = 0) =>
        Sized(Quad, new Vector3(width, height, 1), new Vector3(centerX, centerY, 0));

    /// <summary>
    /// Where a point on a flat primitive's face (in the unit primitive's space) falls on its picture: u to the right,
    /// v up from the bottom row, both 0 to 1 across the face. False for a point off the face and for the solid kinds.
    /// Backends map their pictures by this, and picking reads pixels by it, so what is drawn is what is hit.
    /// </summary>
    public static bool FaceUv(PrimitiveKind kind, Vector3 unit, out Vector2 uv)
    {
        switch (kind)
        {
            case PrimitiveKind.Quad:
                uv = new Vector2(unit.X + 0.5f, unit.Y + 0.5f);
                return MathF.Abs(unit.X) <= 0.5f && MathF.Abs(unit.Y) <= 0.5f;
            case PrimitiveKind.Disc:
                uv = new Vector2(unit.X + 0.5f, unit.Y + 0.5f);
                return unit.X * unit.X + unit.Y * unit.Y <= 0.25f;
            case PrimitiveKind.Plane:
                // A floor tile stood up facing the camera with Euler (90, 180, 0): local -x runs to the right of the
                // screen and local -z to its top.
                uv = new Vector2((5f - unit.X) / 10f, (5f - unit.Z) / 10f);
                return MathF.Abs(unit.X) <= 5f && MathF.Abs(unit.Z) <= 5f;
            default:
                uv = default;
                return false;
        }
    }

    /// <summary>The flat kinds: a picture on one face, which <see cref="FaceUv"/> maps.</summary>
    public static bool IsFlat(PrimitiveKind kind) => kind is PrimitiveKind.Quad or PrimitiveKind.Disc or PrimitiveKind.Plane;

    public override string ToString() => Kind.ToString();
}
