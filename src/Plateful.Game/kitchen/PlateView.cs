using System.Numerics;
using Plateful.Engine;

namespace Plateful.Game.Kitchen;

/// <summary>
/// Draws what lies on the serving plate as the product the customers' bubbles show (a flat pizza, a topped donut,
/// a stacked burger), instead of each ingredient's own picture: the ingredients stay where the plate's rules put
/// them, only their pictures give way to the one composed from their looks.
/// </summary>
public class PlateView : Script
{
    /// <summary>The kitchen's picture family, as the bubbles compose it ("burger", "pizza", ...).</summary>
    public string kitchenArt = "";
    /// <summary>The picture of the plate's contents, a child of the plate.</summary>
    public SceneObject? food;
    /// <summary>Composes the product picture from the ingredients' looks, bottom first; given by the scene.</summary>
    public Func<string, IReadOnlyList<string>, (Texture Picture, float BaseY)>? compose;
    /// <summary>World units per pixel of the composed picture.</summary>
    public float worldPerPixel = 1f;
    /// <summary>How far in front of the plate the food is drawn.</summary>
    public float lift = 0.3f;

    readonly List<string> looks = new();
    string shown = "";

    protected override void LateUpdate()
    {
        if (food == null || compose == null) return;
        looks.Clear();
        var children = Object.Children;
        // By index: a foreach over the interface would make an enumerator every frame.
        for (int i = 0; i < children.Count; i++)
        {
            var item = children[i];
            if (item.IsRemoved || item.Tag != "deliveryQueueItem") continue;
            var r = item.GetComponent<Renderer>();
            if (r == null) continue;
            r.Enabled = false;
            looks.Add(r.Material.Name);
        }
        string key = string.Join("|", looks);
        if (key == shown) return;
        shown = key;
        food.SetActive(looks.Count > 0);
        if (looks.Count == 0) return;

        var (picture, baseY) = compose(kitchenArt, looks);
        var fr = food.GetRequired<Renderer>();
        fr.Material.MainTexture = picture;
        float w = picture.Width * worldPerPixel, h = picture.Height * worldPerPixel;
        // The first ingredient's middle sits on the middle of the plate, as the first ingredient itself does.
        fr.Mesh = Mesh.QuadSized(w, h, 0, baseY * worldPerPixel - h / 2);
        var p = Object.Position;
        food.Position = new Vector3(p.X, p.Y, p.Z - lift);
    }
}
