using Plateful.Engine;

namespace Plateful.Game.Frontend;

/// <summary>Scrolls its object's texture vertically without end (a repeating background).</summary>
public class TextureScroller : Script
{
    public float offset;
    public float damper = 5f;

    protected override void LateUpdate()
    {
        // Reduced motion: the background stands still.
        if (!State.PlayerOptions.ReduceMotion) offset += damper * Time.DeltaTime;
        // Only the fraction matters to a repeating texture; keeping it small keeps float steps fine over long runs.
        offset -= MathF.Floor(offset);
        Object.GetComponent<Renderer>()?.Material.SetTextureOffset(Material.MainTexName, new System.Numerics.Vector2(0, offset));
    }
}
