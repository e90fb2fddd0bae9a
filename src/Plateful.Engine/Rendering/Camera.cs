using System.Numerics;

namespace Plateful.Engine;

/// <summary>Looks along its object's forward axis (+z by default). Orthographic unless told otherwise.
/// Screen points are window pixels, origin at the top left, y down; the camera's view fills the world's
/// <see cref="World.Picture"/>, whatever the window's shape.</summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 100f;
    public Color Background { get; set; } = new(0.2f, 0.2f, 0.25f, 1f);
    public bool IsMain { get; set; } = true;

    /// <summary>What a picture taller than the reference screen's shape (a 16:10 window) shows more of: the view
    /// keeps its width and grows in height, about its middle, or (set) only downwards, its top edge staying where
    /// it is (a kitchen keeps its top bar at the top).</summary>
    public bool KeepsTop { get; set; }

    /// <summary>Half the height the view shows in this picture (orthographic): <see cref="OrthographicSize"/>, or
    /// more in a picture taller than the reference shape.</summary>
    public float ViewHalfHeight
    {
        get
        {
            if (!Orthographic) return OrthographicSize;
            float reference = UIElement.ReferenceSize.X / UIElement.ReferenceSize.Y;
            return OrthographicSize * MathF.Max(1f, reference / Aspect);
        }
    }

    /// <summary>The middle of what the view shows: the object's position, moved down when the view grows downwards.</summary>
    public Vector3 ViewCentre => KeepsTop && Orthographic
        ? Object.Position - Up * (ViewHalfHeight - OrthographicSize)
        : Object.Position;

    /// <summary>The first active camera marked main.</summary>
    public static Camera? Main => World.HasCurrent ? MainOf(World.Current) : null;

    internal static Camera? MainOf(World world)
    {
        foreach (var c in world.cameras)
            if (c.IsMain && !c.Object.IsRemoved && c.Object.ActiveInHierarchy) return c;
        return null;
    }

    PixelRect Picture => Object.World?.Picture ?? new PixelRect(0, 0, UIElement.ReferenceSize.X, UIElement.ReferenceSize.Y);
    Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Object.Rotation);
    Vector3 Up => Vector3.Transform(Vector3.UnitY, Object.Rotation);
    Vector3 Right => Vector3.Transform(Vector3.UnitX, Object.Rotation);

    /// <summary>Screen point to normalised device coordinates (-1..1 across the picture, y up).</summary>
    Vector2 ToNdc(Vector2 screen)
    {
        var p = Picture;
        return new Vector2((screen.X - p.X) / p.W * 2f - 1f, 1f - (screen.Y - p.Y) / p.H * 2f);
    }

    float Aspect
    {
        get { var p = Picture; return p.W / p.H; }
    }

    /// <summary>A ray from the camera through the screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndc = ToNdc(screen);
        var pos = ViewCentre;
        float half = ViewHalfHeight;
        if (Orthographic)
        {
            var origin = pos + Right * (ndc.X * half * Aspect) + Up * (ndc.Y * half) + Forward * Near;
            return new Ray(origin, Forward);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dir = Vector3.Normalize(Forward + Right * (ndc.X * tan * Aspect) + Up * (ndc.Y * tan));
        return new Ray(pos + dir * Near, dir);
    }

    /// <summary>Screen point (pixels) plus a distance in front of the camera, to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndc = ToNdc(new Vector2(screen.X, screen.Y));
        var pos = ViewCentre;
        float half = ViewHalfHeight;
        if (Orthographic)
            return pos + Right * (ndc.X * half * Aspect) + Up * (ndc.Y * half) + Forward * screen.Z;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return pos + Forward * screen.Z + Right * (ndc.X * tan * Aspect * screen.Z) + Up * (ndc.Y * tan * screen.Z);
    }

    /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rel = world - ViewCentre;
        float half = ViewHalfHeight;
        float x = Vector3.Dot(rel, Right), y = Vector3.Dot(rel, Up), z = Vector3.Dot(rel, Forward);
        float nx, ny;
        if (Orthographic) { nx = x / (half * Aspect); ny = y / half; }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float d = MathF.Max(z, 1e-4f);
            nx = x / (d * tan * Aspect); ny = y / (d * tan);
        }
        var p = Picture;
        return new Vector3(p.X + (nx + 1f) * 0.5f * p.W, p.Y + (1f - ny) * 0.5f * p.H, z);
    }
}
