/*
 * Builds small scenes and checks the list that World.BuildDrawList returns for them: order,
 * contents, and the values an item carries. An item stands for either a renderer or a text, and
 * Names reduces the list to strings so that a whole order can be compared at once. The fixture
 * runs the scene callback while its scene loads, and the list is then built without stepping a
 * frame.
 */
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Tests.Engine;

/// <summary>The engine's ordered list of what a frame draws (the camera is at z = -10 looking along +z).</summary>
public class DrawListTests
{
    /// <summary>
    /// Objects made here differ only in depth, layer, sort order and age, the four sort keys, since
    /// x and y stay 0.
    /// </summary>
    static Renderer Quad(World w, string name, float z, int layer = 0, int order = 0, SceneObject? parent = null)
    {
        var o = w.Create(name, parent);
        o.Position = new Vector3(0, 0, z);
        return o.AddComponent<Renderer>(r => { r.Mesh = Mesh.Quad; r.Layer = layer; r.SortOrder = order; });
    }

    static string[] Names(World w)
    {
        var list = w.BuildDrawList();
        var names = new string[list.Items.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var item = list.Items[i];
            // An item without a renderer must have a text; the prefix tells it from the renderer
            // on the same object.
            names[i] = item.Renderer != null ? item.Renderer.Object.Name : "text:" + item.Text!.Object.Name;
        }
        return names;
    }

    [Fact]
    public void Layers_then_farthest_first_then_sort_order_then_age_and_a_renderer_before_its_own_text()
    {
        using var host = Fixture.Host(w =>
        {
            Quad(w, "near", 1);
            Quad(w, "far", 5);
            Quad(w, "carried", 9, layer: 1);       // far away but on a higher layer: over everything
            Quad(w, "tie-high", 3, order: 2);
            Quad(w, "tie-low", 3, order: -1);
            Quad(w, "tie-old", 3, order: 0);
            var labelled = Quad(w, "tie-young", 3, order: 0).Object;
            labelled.AddComponent<TextMesh>(t => t.Text = "price");
        });
        // Depth from the camera is z + 10: "far" 15, the ties 13, "near" 11. Within the ties the
        // sort orders run -1, 0, 0, 2, and the older of the two zeros goes first. The text follows
        // its own renderer at once, ahead of "tie-high".
        Assert.Equal(new[] { "far", "tie-low", "tie-old", "tie-young", "text:tie-young", "tie-high", "near", "carried" }, Names(host.World));
    }

    [Fact]
    public void Only_what_shows_is_listed()
    {
        using var host = Fixture.Host(w =>
        {
            Quad(w, "shown", 1);
            Quad(w, "disabled", 1).Enabled = false;
            Quad(w, "clear", 1).Material.Color = Color.Clear;
            var hidden = w.Create("hidden");
            hidden.SetActive(false);
            // Active itself, but left out because its parent is not.
            Quad(w, "in-hidden", 1, parent: hidden);
            w.Create("empty-text").AddComponent<TextMesh>();
            w.Create("clear-text").AddComponent<TextMesh>(t => { t.Text = "x"; t.Color = Color.Clear; });
            Quad(w, "removed", 1);
        });
        // No frame runs between the removal and the list, so a removed object has to drop out
        // immediately.
        host.World.Remove(host.Find("removed"));
        Assert.Equal(new[] { "shown" }, Names(host.World));
    }

    [Fact]
    public void A_mesh_item_carries_its_sized_shape_and_a_text_its_height_with_the_ui_scale()
    {
        using var host = Fixture.Host(w =>
        {
            var o = w.Create("board");
            o.Position = new Vector3(2, 1, 4);
            o.LocalScale = new Vector3(2, 2, 1);
            // The mesh is 3 wide and 1 high, with its centre moved 0.5 to the right; the object's
            // scale of 2 applies to both size and offset.
            o.AddComponent<Renderer>().Mesh = Mesh.QuadSized(3, 1, centerX: 0.5f);
            var label = w.Create("label", o);
            label.AddComponent<TextMesh>(t => { t.Text = "Cheese"; t.Size = 0.5f; });
            var fixedLabel = w.Create("fixed", o);
            fixedLabel.AddComponent<TextMesh>(t => { t.Text = "$5"; t.Size = 0.5f; t.FollowsUiScale = false; });
        });
        host.World.Ui.Scale = 1.5f;
        var list = host.World.BuildDrawList();
        var board = list.Items[0];
        Assert.Equal(new Vector3(3, 1, 4), board.Matrix.Translation);   // the centre 0.5 to the right, scaled by 2
        // The board's z of 4 is 14 away from the camera at -10.
        Assert.Equal(14, board.Depth, 4);
        // One unit along the mesh's x axis becomes 3 * 2 = 6, so the matrix holds the quad's size
        // as well as the object's scale.
        Assert.Equal(6, Vector3.Transform(new Vector3(1, 0, 0), board.Matrix).X - board.Matrix.Translation.X, 4);
        var heights = list.Items.ToArray().Where(i => i.Text != null).ToDictionary(i => i.Text!.Object.Name, i => i.TextHeight);
        // Size 0.5 times the parent's scale of 2 gives 1, and the UI scale of 1.5 makes it 1.5.
        // The label that does not follow the UI scale stays at 1.
        Assert.Equal(1.5f, heights["label"], 4);
        Assert.Equal(1f, heights["fixed"], 4);
    }

    [Fact]
    public void Without_a_main_camera_only_the_controls_are_listed()
    {
        using var host = Fixture.Host(w => w.Create("button").AddComponent<UIButton>());
        // With its object inactive the camera no longer counts, yet the button is still listed
        // because controls do not depend on it.
        host.Find("Main Camera").SetActive(false);
        var list = host.World.BuildDrawList();
        Assert.Null(list.Camera);
        Assert.Equal(0, list.Items.Length);
        Assert.Equal(1, list.Controls.Length);
    }
}
