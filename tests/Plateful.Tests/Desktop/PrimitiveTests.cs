using System.Numerics;
using Plateful.Desktop.Rendering;
using Plateful.Engine;

namespace Plateful.Tests.Desktop;

/// <summary>Pictures must read upright and unmirrored as the camera sees them (it looks along +z, +x right, +y up).</summary>
public sealed class PrimitiveTests
{
    public static TheoryData<string, Vector3> FacingCamera => new()
    {
        { "Quad", Vector3.Zero },
        // How scenes stand flat ingredient pictures up.
        { "Plane", new Vector3(90, 180, 0) },
        // The box's front face (the first quad) faces the camera unrotated.
        { "Box", Vector3.Zero },
        { "Disc", Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(FacingCamera))]
    public void TextureReadsUprightFromTheCamera(string kind, Vector3 euler)
    {
        var geo = PrimitiveGeometry.For(Enum.Parse<PrimitiveKind>(kind));
        var rot = MathUtil.Euler(euler);
        var normal = Vector3.Transform(geo.Normals[0], rot);
        Assert.True(normal.Z < -0.99f, $"{kind} faces {normal}, not the camera");

        // Along the quad's corners, u must grow to the right of the screen and v (counted up) towards its top.
        for (int a = 0; a < 4; a++)
        {
            for (int b = 0; b < 4; b++)
            {
                var va = geo.Vertices[a]; var vb = geo.Vertices[b];
                var pa = Vector3.Transform(va.Position, rot); var pb = Vector3.Transform(vb.Position, rot);
                if (vb.Uv.X > va.Uv.X + 1e-4f) Assert.True(pb.X > pa.X, $"{kind}: u grows to the left");
                if (vb.Uv.Y > va.Uv.Y + 1e-4f) Assert.True(pb.Y > pa.Y, $"{kind}: v grows downwards");
            }
        }
    }

    [Theory]
    [InlineData("Box", 6)]
    [InlineData("Cylinder", 3 * PrimitiveGeometry.CylinderSegments)]
    [InlineData("Sphere", PrimitiveGeometry.SphereSlices * PrimitiveGeometry.SphereStacks)]
    [InlineData("Disc", PrimitiveGeometry.DiscSegments)]
    public void SolidsStayInsideTheirEngineBounds(string kind, int quads)
    {
        var k = Enum.Parse<PrimitiveKind>(kind);
        var geo = PrimitiveGeometry.For(k);
        var mesh = k switch
        {
            PrimitiveKind.Box => Mesh.Box, PrimitiveKind.Cylinder => Mesh.Cylinder,
            PrimitiveKind.Sphere => Mesh.Sphere, _ => Mesh.Disc,
        };
        Assert.Equal(quads, geo.QuadCount);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in geo.Vertices) { min = Vector3.Min(min, v.Position); max = Vector3.Max(max, v.Position); }
        // What is drawn is what ray casts hit: the drawn shape fills the collider bounds.
        Assert.True(Vector3.Distance(min, mesh.BoundsMin) < 0.02f && Vector3.Distance(max, mesh.BoundsMax) < 0.02f,
            $"{kind} spans {min}..{max}, bounds are {mesh.BoundsMin}..{mesh.BoundsMax}");
    }
}
