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

    Mesh(PrimitiveKind kind, Vector3 min, Vector3 max) { Kind = kind; BoundsMin = min; BoundsMax = max; }

    public PrimitiveKind Kind { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public override string ToString() => Kind.ToString();
}
