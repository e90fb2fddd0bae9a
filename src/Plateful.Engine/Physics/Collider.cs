using System.Numerics;

namespace Plateful.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public struct RaycastHit
{
    public SceneObject Object;
    public Collider Collider;
    public Vector3 Point;
    public float Distance;
}

/// <summary>Something a ray can hit. Disabled colliders and inactive objects are skipped.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Local-space box that the ray is tested against.</summary>
    internal abstract bool LocalBounds(out Vector3 min, out Vector3 max);

    internal bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        if (!LocalBounds(out var min, out var max)) return false;
        var world = Object.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var far = Vector3.Transform(ray.Origin + ray.Direction, inv);
        var d = far - o; // local direction; t stays in world distance units because |ray.Direction| = 1
        // Flat shapes still need a little depth to be hit edge-on.
        const float pad = 1e-3f;
        min -= new Vector3(pad); max += new Vector3(pad);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        if (tmax < 0) return false;
        distance = MathF.Max(tmin, 0);
        return true;
    }
}

/// <summary>A box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool LocalBounds(out Vector3 min, out Vector3 max)
    {
        min = Center - Size * 0.5f; max = Center + Size * 0.5f;
        return true;
    }
}

/// <summary>Hit by the bounds of the object's renderer mesh.</summary>
public sealed class MeshCollider : Collider
{
    internal override bool LocalBounds(out Vector3 min, out Vector3 max)
    {
        var r = Object.GetComponent<Renderer>();
        var mesh = r?.Mesh ?? Mesh.Box;
        min = mesh.BoundsMin; max = mesh.BoundsMax;
        return true;
    }
}

public static partial class Physics
{
    /// <summary>The nearest hit among active objects with enabled colliders.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        var dir = Vector3.Normalize(ray.Direction);
        ray = ray with { Direction = dir };
        foreach (var c in World.Current.colliders)
        {
            if (!c.Enabled || c.Object.IsRemoved || !c.Object.ActiveInHierarchy) continue;
            if (!c.Raycast(ray, out var dist) || dist > best) continue;
            if (found && dist == best) continue; // first registered wins ties
            best = dist; found = true;
            hit = new RaycastHit { Object = c.Object, Collider = c, Distance = dist, Point = ray.GetPoint(dist) };
        }
        return found;
    }

    /// <summary>Casts from the main camera through a screen point. A point on the bars around the game's
    /// picture hits nothing: nothing is drawn there.</summary>
    public static bool RaycastFromScreen(System.Numerics.Vector2 screen, out RaycastHit hit, out Ray ray)
    {
        hit = default; ray = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        ray = cam.ScreenPointToRay(screen);
        if (!World.Current.Picture.Contains(screen)) return false;
        return Raycast(ray, out hit);
    }
}
