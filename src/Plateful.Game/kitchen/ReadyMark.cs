using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Scenes.Art;

namespace Plateful.Game.Kitchen;

/// <summary>
/// A tick that pops up over an item the moment it is ready to take (cooked on the processor, brewed on the coffee
/// maker) and stays while it is: the station's light is small and its sound easy to miss in a busy kitchen. It
/// goes when the item is taken or burns. Lives on the station; the mark is a picture the pointer goes through.
/// </summary>
public class ReadyMark : Script
{
    /// <summary>The mark, a child of the station, hidden while nothing is ready.</summary>
    public SceneObject? mark;
    /// <summary>Played as the mark appears; none where the station rings its own.</summary>
    public SoundClip? readySfx;
    /// <summary>From the top of what is painted of the item to the mark's middle: the mark sits on the item's top edge.</summary>
    public float above = 0.2f;

    SceneObject? readyItem;
    Vector3 spot;
    float shownFor;
    Vector3 size = Vector3.One;

    protected override void Awake()
    {
        if (mark != null) size = mark.LocalScale;
        mark?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (mark == null) return;
        var item = Ready();
        if (item == null)
        {
            readyItem = null;
            mark.SetActive(false);
            return;
        }
        if (!ReferenceEquals(item, readyItem))
        {
            readyItem = item;
            shownFor = 0;
            // Worked out once per item: where its picture's painted part ends at the top.
            spot = TopOf(item) + new Vector3(0, above, 0);
            mark.SetActive(true);
            if (readySfx != null) KitchenInput.PlayOnce(mark, readySfx);
        }
        else shownFor += Time.DeltaTime;
        mark.Position = spot with { Z = mark.Position.Z };
        mark.LocalScale = State.PlayerOptions.ReduceMotion ? size : size * Pop(shownFor);
    }

    /// <summary>Bursts in a little too big, settles, then breathes so the eye finds it.</summary>
    internal static float Pop(float t) =>
        t < 0.12f ? 1.3f * t / 0.12f
        : t < 0.25f ? 1.3f - 0.3f * (t - 0.12f) / 0.13f
        : 1f + 0.06f * MathF.Sin((t - 0.25f) * 6f);

    /// <summary>The item waiting on the station, ready to take: cooked and not burnt, or brewed. Not one being carried off.</summary>
    SceneObject? Ready()
    {
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.IsRemoved || !c.ActiveSelf || ReferenceEquals(c, mark)) continue;
            if (c.GetComponent<Renderer>() is { Layer: KitchenInput.CarriedLayer }) continue;
            if (c.GetComponent<ProductMover>() is { Enabled: true, isProcessed: true, isOverburned: false }) return c;
            if (c.GetComponent<SideRequestMover>() is { Enabled: true, isProcessed: true }) return c;
        }
        return null;
    }

    /// <summary>The middle of the top edge of what is painted of the item (its picture's canvas has room round it).</summary>
    static Vector3 TopOf(SceneObject item)
    {
        var r = item.GetComponent<Renderer>();
        if (r == null) return item.Position;
        var m = item.WorldMatrix;
        var lo = r.Mesh.BoundsMin;
        var hi = r.Mesh.BoundsMax;
        float y0 = float.MaxValue, y1 = float.MinValue, x0 = float.MaxValue, x1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, m);
            y0 = MathF.Min(y0, p.Y);
            y1 = MathF.Max(y1, p.Y);
            x0 = MathF.Min(x0, p.X);
            x1 = MathF.Max(x1, p.X);
        }
        var (fx0, fy0, fx1, _) = r.Material.MainTexture is { } t ? ArtLibrary.PaintedBox(t) : (0f, 0f, 1f, 1f);
        return new Vector3(x0 + (x1 - x0) * (fx0 + fx1) / 2, y1 - (y1 - y0) * fy0, item.Position.Z);
    }
}
