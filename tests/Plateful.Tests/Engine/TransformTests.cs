/*
 * Checks how an object's placement is worked out from its own values and those of its parents. The
 * tests build small hierarchies in a headless world, change one object, then compare world
 * positions or matrices with values worked out by hand or by a plain walk to the root. Near allows
 * for rounding in positions, while whole matrices are compared exactly. The active flag is checked
 * here too, since it also passes down from parent to child.
 */
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Tests.Engine;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // (euler x, y, z) applied to the unit x axis: z first, then x, then y
    [InlineData(0, 90, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 1, 0)]
    [InlineData(90, 0, 90, 0, 0, 1)]   // z turns x into y, then x turns y into z
    [InlineData(90, 180, 0, -1, 0, 0)]
    public void Euler_angles_apply_z_then_x_then_y(float ex, float ey, float ez, float rx, float ry, float rz)
    {
        var q = MathUtil.Euler(ex, ey, ez);
        Near(new Vector3(rx, ry, rz), Vector3.Transform(Vector3.UnitX, q));
        // and the angles read back give the same rotation
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Compares what the two rotations do to a vector, not the angles, since different angles
        // can describe one rotation. The vector lies on no axis, so a turn about any single axis
        // would move it.
        Near(Vector3.Transform(new Vector3(1, 2, 3), q), Vector3.Transform(new Vector3(1, 2, 3), back));
    }

    [Fact]
    public void Child_follows_parent_and_attach_keeps_or_resets_world_placement()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var parent = w.Create("parent");
        parent.Position = new Vector3(2, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.EulerAngles = new Vector3(0, 0, 90);

        var kept = w.Create("kept");
        kept.Position = new Vector3(3, 1, 0);
        kept.SetParent(parent);
        Near(new Vector3(3, 1, 0), kept.Position);
        // The parent's placement undone: (3, 1, 0) less (2, 0, 0) is (1, 1, 0), turned back 90
        // about z is (1, -1, 0), and halved for the scale of 2 is (0.5, -0.5, 0).
        Near(new Vector3(0.5f, -0.5f, 0), kept.LocalPosition);

        var plain = w.Create("plain");
        plain.Position = new Vector3(1, 0, 0);
        plain.SetParent(parent, keepWorldPlacement: false);
        Near(new Vector3(1, 0, 0), plain.LocalPosition);
        Near(new Vector3(2, 2, 0), plain.Position); // rotated 90 about z and scaled by 2

        parent.Position += new Vector3(0, 5, 0);
        Near(new Vector3(3, 6, 0), kept.Position);

        // Setting a world position on a child changes its local placement under the same parent;
        // it neither detaches the child nor reorders the children.
        kept.Position = new Vector3(0, 0, 0);
        Near(Vector3.Zero, kept.Position);
        Assert.Same(parent, kept.Parent);
        Assert.Equal(new[] { kept, plain }, parent.Children);
    }

    [Fact]
    public void Active_flag_is_own_and_effective_through_parents()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var a = w.Create("a");
        var b = w.Create("b", a);
        a.SetActive(false);
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
    }

    /// <summary>A world matrix is kept between changes: after any change anywhere on the way to the root (asked for
    /// first, so a kept one would be stale) it is the one worked out from the placements as they are now.</summary>
    [Theory]
    [InlineData("own position")]
    [InlineData("own rotation")]
    [InlineData("own scale")]
    [InlineData("own angles")]
    [InlineData("own world position")]
    [InlineData("parent's position")]
    [InlineData("grandparent's rotation")]
    [InlineData("grandparent's scale")]
    [InlineData("new parent")]
    [InlineData("new parent, local placement kept")]
    [InlineData("parent detached")]
    [InlineData("grandparent's world rotation")]
    public void A_kept_world_matrix_follows_every_change_on_the_way_to_the_root(string change)
    {
        using var host = Fixture.Host();
        var w = host.World;
        var grand = w.Create("grand");
        grand.Position = new Vector3(1, 2, 3);
        var parent = w.Create("parent", grand);
        parent.LocalPosition = new Vector3(0, 1, 0);
        var child = w.Create("child", parent);
        child.LocalPosition = new Vector3(2, 0, 0);
        var other = w.Create("other");
        other.Position = new Vector3(-5, 0, 0);
        other.EulerAngles = new Vector3(0, 90, 0);

        // Works the matrix out afresh on each call, so it cannot be stale. The object's own matrix
        // stands on the left because System.Numerics transforms row vectors: local placement
        // first, then the parent's.
        Matrix4x4 Expected(SceneObject o) => o.Parent == null ? o.LocalMatrix : o.LocalMatrix * Expected(o.Parent);
        // These reads make the engine work out its kept values before the change. Without them a
        // missed invalidation would go unnoticed, as the first read would come after the change.
        _ = child.WorldMatrix;
        _ = child.Position;
        switch (change)
        {
            case "own position": child.LocalPosition = new Vector3(0, 0, 4); break;
            case "own rotation": child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1); break;
            case "own scale": child.LocalScale = new Vector3(3, 1, 1); break;
            case "own angles": child.LocalEulerAngles = new Vector3(30, 0, 0); break;
            // The parent stands at (1, 3, 3) in the world, unrotated and unscaled, so the local
            // position becomes (6, 4, 4).
            case "own world position": child.Position = new Vector3(7, 7, 7); break;
            case "parent's position": parent.LocalPosition = new Vector3(0, -4, 0); break;
            case "grandparent's rotation": grand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2); break;
            case "grandparent's scale": grand.LocalScale = new Vector3(2, 2, 2); break;
            case "new parent": child.SetParent(other); break;
            // The local (2, 0, 0) now turns 90 about y with the new parent, to (0, 0, -2), which
            // puts the child at (-5, 0, -2).
            case "new parent, local placement kept": child.SetParent(other, keepWorldPlacement: false); break;
            case "parent detached": parent.SetParent(null, keepWorldPlacement: false); break;
            case "grandparent's world rotation": grand.EulerAngles = new Vector3(0, 0, 45); break;
        }
        Assert.Equal(Expected(child), child.WorldMatrix);
        Assert.Equal(Expected(parent), parent.WorldMatrix);
        Near(Vector3.Transform(Vector3.Zero, Expected(child)), child.Position);
        // The comparisons above start from the local placement, so they would hold even if the
        // setter had stored a wrong one; this checks the position asked for.
        if (change == "own world position") Near(new Vector3(7, 7, 7), child.Position);
    }
}
