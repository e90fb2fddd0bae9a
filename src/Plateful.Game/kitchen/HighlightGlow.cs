using Plateful.Engine;

namespace Plateful.Game.Kitchen;

/// <summary>
/// A warm light behind a station or customer while it is highlighted (a carried item would go there if let go):
/// the highlight itself only tints, which can never brighten a picture, so the light says it clearly.
/// </summary>
public class HighlightGlow : Script
{
    /// <summary>The light, a child drawn just behind the object.</summary>
    public SceneObject? glow;

    protected override void LateUpdate()
    {
        var r = Object.GetComponent<Renderer>();
        glow?.SetActive(r != null && r.Enabled && r.Material.Color == KitchenInput.Highlight);
    }
}
