using System.Numerics;

namespace Plateful.Engine;

/// <summary>What the pointer is on, as the frame shows it.</summary>
public struct DrawnHit
{
    /// <summary>The picture drawn on top at the point.</summary>
    public Renderer Renderer;
    /// <summary>The nearest object, from the picture's own up through its parents, that carries an enabled collider:
    /// the thing the picture is part of (a tray for the food drawn on it). Null when the picture belongs to nothing
    /// that can be touched (a counter in front of a customer, the wall).</summary>
    public SceneObject? Target;

    public readonly SceneObject Object => Renderer.Object;
}

public static partial class Physics
{
    /// <summary>
    /// The picture drawn on top at a screen point, judged as the player sees it: among pickable renderers, those
    /// whose visible pixels (<see cref="Texture.Covers"/>; a flat colour or a solid shape everywhere on it) lie
    /// under the point, the one drawn last (<see cref="DrawList"/>'s order: layer, then nearest, sort order, newest).
    /// Whatever lies in <paramref name="passThrough"/>'s tree (the item being carried, say) is looked through.
    /// A point on the bars around the game's picture is on nothing.
    /// </summary>
    public static bool PickDrawn(Vector2 screen, out DrawnHit hit, SceneObject? passThrough = null)
    {
        hit = default;
        var world = World.Current;
        var cam = Camera.Main;
        if (cam == null || !world.Picture.Contains(screen)) return false;
        var ray = cam.ScreenPointToRay(screen);
        var camPos = cam.Object.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Object.Rotation);

        Renderer? best = null;
        int bestLayer = 0, bestSort = 0, bestIndex = 0;
        float bestDepth = 0;
        long bestSerial = 0;
        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var o = r.Object;
            if (!r.Enabled || !r.Pickable || o.IsRemoved || !o.ActiveInHierarchy || r.Mesh == null) continue;
            if (r.Material.Color.A <= 0.05f) continue;
            // A lower layer is drawn under the best so far whatever its depth: no need to place it.
            if (best != null && r.Layer < bestLayer) continue;
            var m = DrawList.SizedAndPlaced(r.Mesh.Size, r.Mesh.Center, o.WorldMatrix);
            float depth = Vector3.Dot(m.Translation - camPos, forward);
            if (best != null && !DrawsOver(r.Layer, depth, r.SortOrder, o.Serial, i, bestLayer, bestDepth, bestSort, bestSerial, bestIndex)) continue;
            if (passThrough != null && Within(o, passThrough)) continue;
            if (Misses(r.Mesh.Kind, m, ray) || !Shows(r, m, ray)) continue;
            best = r; bestLayer = r.Layer; bestDepth = depth; bestSort = r.SortOrder; bestSerial = o.Serial; bestIndex = i;
        }
        if (best == null) return false;
        hit.Renderer = best;
        for (var o = best.Object; o != null; o = o.Parent)
        {
            if (o.GetComponent<Collider>() is { Enabled: true })
            {
                hit.Target = o;
                break;
            }
        }
        return true;
    }

    /// <summary>Whether <paramref name="o"/> is <paramref name="root"/> or lies under it.</summary>
    public static bool Within(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>The draw list's order: is the first drawn after (over) the second?</summary>
    static bool DrawsOver(int layer, float depth, int sort, long serial, int index, int layer2, float depth2, int sort2, long serial2, int index2)
    {
        if (layer != layer2) return layer > layer2;
        if (depth != depth2) return depth < depth2;
        if (sort != sort2) return sort > sort2;
        if (serial != serial2) return serial > serial2;
        return index > index2;
    }

    /// <summary>
    /// Whether the ray's line passes outside a sphere round the whole shape: then it cannot meet it, and the matrix
    /// need not be inverted (a pick looks at every picture of the kitchen, and the chef and a carried item pick
    /// every frame). The sphere is generous: the sum of the shape's half sides as placed.
    /// </summary>
    static bool Misses(PrimitiveKind kind, in Matrix4x4 m, Ray ray)
    {
        var half = kind switch
        {
            PrimitiveKind.Plane => new Vector3(5f, 0f, 5f),
            PrimitiveKind.Cylinder => new Vector3(0.5f, 1f, 0.5f),
            _ => new Vector3(0.5f),
        };
        float radius = half.X * new Vector3(m.M11, m.M12, m.M13).Length() + half.Y * new Vector3(m.M21, m.M22, m.M23).Length()
            + half.Z * new Vector3(m.M31, m.M32, m.M33).Length();
        var toCentre = m.Translation - ray.Origin;
        float dd = ray.Direction.LengthSquared();
        if (!(dd > 0)) return false;
        float along = Vector3.Dot(toCentre, ray.Direction);
        float apart = toCentre.LengthSquared() - along * along / dd;
        // A little slack for rounding; NaN compares false and leaves the judgement to the exact test.
        float reach = radius * 1.001f + 1e-4f;
        return apart > reach * reach;
    }

    /// <summary>Whether the ray meets a visible part of the renderer drawn with matrix <paramref name="m"/>
    /// (its unit primitive to the world).</summary>
    static bool Shows(Renderer r, in Matrix4x4 m, Ray ray)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var kind = r.Mesh.Kind;
        if (!Mesh.IsFlat(kind)) return SolidHit(kind, o, d);

        // The flat face: z = 0 for quads and discs, y = 0 for the floor tile.
        float along = kind == PrimitiveKind.Plane ? d.Y : d.Z, from = kind == PrimitiveKind.Plane ? o.Y : o.Z;
        if (MathF.Abs(along) < 1e-12f) return false;
        float t = -from / along;
        if (t < 0) return false;
        if (!Mesh.FaceUv(kind, o + d * t, out var uv)) return false;
        var mat = r.Material;
        var tex = mat.MainTexture;
        if (tex == null) return true;
        // As the picture is drawn: texture scale and offset apply with v up from the bottom row.
        float u = uv.X * mat.MainTextureScale.X + mat.MainTextureOffset.X;
        float v = uv.Y * mat.MainTextureScale.Y + mat.MainTextureOffset.Y;
        return tex.Covers(u, 1f - v);
    }

    /// <summary>A solid shape is hit anywhere within its unit bounds.</summary>
    static bool SolidHit(PrimitiveKind kind, Vector3 o, Vector3 d)
    {
        var half = kind == PrimitiveKind.Cylinder ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = half[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        return tmax >= 0;
    }
}
