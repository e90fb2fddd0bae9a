using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Level;

/// <summary>
/// On an ingredient icon of an order bubble: how the ingredient will lie on the plate. A base (a cake, a donut)
/// marks what the toppings after it sit on; a topping that takes the shape of the base beneath it (a glaze, a
/// cream) carries one look, and its size in the bubble, per base. The customer lays its icons out by it.
/// </summary>
public class BubbleIcon : Script
{
    /// <summary>The ingredient's id.</summary>
    public int id;
    /// <summary>A base: the toppings after it in an order take their look from it.</summary>
    public bool isBase;
    /// <summary>By base ingredient id: the look on that base, none where the topping keeps its own.</summary>
    public Material?[] looksOnBase = Array.Empty<Material?>();
    /// <summary>By base ingredient id: the icon's scale with that look.</summary>
    public Vector3[] scalesOnBase = Array.Empty<Vector3>();

    /// <summary>Gives each icon of an order the look it will have on the plate: a topping follows the latest base before it.</summary>
    public static void LayAsOnPlate(IReadOnlyList<SceneObject> icons)
    {
        int baseId = 0;
        foreach (var icon in icons)
        {
            if (icon.GetComponent<BubbleIcon>() is not { } b) continue;
            if (b.isBase)
            {
                baseId = b.id;
                continue;
            }
            if (baseId <= 0 || baseId >= b.looksOnBase.Length || b.looksOnBase[baseId] is not { } look) continue;
            var r = icon.GetComponent<Renderer>();
            if (r != null) r.Material = look;
            if (baseId < b.scalesOnBase.Length) icon.LocalScale = b.scalesOnBase[baseId];
        }
    }
}
