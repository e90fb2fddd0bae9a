/*
 * Checks how World.Clone turns a detached object tree into live scene objects. Templates are made
 * with the SceneObject constructor instead of World.Create, which keeps them outside the world
 * until they are cloned. The tests compare clone and template afterwards: references, hooks,
 * visibility to searches and rays, and materials. Recorder.Events is a static list, so it is
 * cleared just before the step whose hooks are to be checked.
 */
using System.Numerics;
using Plateful.Engine;

namespace Plateful.Tests.Engine;

public class CloneTests
{
    [Fact]
    public void Clone_copies_the_tree_and_remaps_references_into_it()
    {
        using var host = Fixture.Host();
        var w = host.World;
        // Lives in the world and not under the template, so references to it must survive cloning
        // unchanged.
        var outsider = w.Create("outsider");

        var template = new SceneObject("Customer") { Tag = "customer" };
        var bubble = new SceneObject("bubble");
        bubble.SetParent(template, false);
        bubble.LocalPosition = new Vector3(0, 2, 0);
        var rec = template.AddComponent<Recorder>();
        rec.label = "clone";
        rec.number = 7;
        rec.child = bubble;
        rec.outside = outsider;
        // Mixes an object inside the tree with one outside it: the clone's array must have the
        // first replaced by its copy and the second kept.
        rec.group = new[] { bubble, outsider };
        var bubbleRec = bubble.AddComponent<Recorder>();
        bubbleRec.label = "bubble";
        rec.peers = new List<Recorder> { bubbleRec };

        Recorder.Events.Clear();
        var copy = w.Clone(template, new Vector3(-11, 0.8f, 0.2f), MathUtil.Euler(0, 180, 0));
        // creation hooks ran inside the clone call, parent first
        Assert.Equal(new[] { "clone:awake", "bubble:awake" }, Recorder.Events);

        var c = copy.GetRequired<Recorder>();
        var copiedBubble = copy.Find("bubble")!;
        Assert.NotSame(bubble, copiedBubble);
        Assert.Equal(7, c.number);
        Assert.Same(copiedBubble, c.child);
        Assert.Same(outsider, c.outside);
        Assert.Equal(new[] { copiedBubble, outsider }, c.group);
        Assert.NotSame(rec.group, c.group);
        // References to components are redirected too, and inside a list as well as in a plain
        // field.
        Assert.Same(copiedBubble.GetComponent<Recorder>(), c.peers[0]);
        Assert.Equal(new Vector3(-11, 0.8f, 0.2f), copy.Position);
        // The half turn about the y axis leaves the bubble's offset (0, 2, 0) as it is, so its
        // height is 0.8 + 2 = 2.8. The tolerance absorbs float rounding.
        Assert.True(Vector3.Distance(new Vector3(-11, 2.8f, 0.2f), copiedBubble.Position) < 1e-4f);
        Assert.Equal("Customer(Clone)", copy.Name);
        // the template itself is untouched and is not part of the scene
        Assert.Same(bubble, rec.child);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void Templates_are_never_updated_found_or_hit()
    {
        using var host = Fixture.Host();
        var template = new SceneObject("t") { Tag = "thing" };
        template.AddComponent<Recorder>(r => r.label = "t");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Renderer>();
        Recorder.Events.Clear();
        host.Step(3);
        Assert.Empty(Recorder.Events);
        Assert.Empty(host.World.FindAllWithTag("thing"));
        // The same screen point is used again after cloning and then hits the clone at the origin,
        // so the miss here is due to the template and not to the aim.
        Assert.False(Physics.RaycastFromScreen(new Vector2(640, 360), out _, out _));

        host.World.Clone(template, Vector3.Zero, Quaternion.Identity);
        Assert.Single(host.World.FindAllWithTag("thing"));
        Assert.True(Physics.RaycastFromScreen(new Vector2(640, 360), out var hit, out _));
        Assert.Equal("t(Clone)", hit.Object.Name);
    }

    [Fact]
    public void Each_renderer_owns_its_material()
    {
        using var host = Fixture.Host();
        var shared = new Material(Color.White, name: "mood");
        var template = new SceneObject("t");
        template.AddComponent<Renderer>().Material = shared;

        var a = host.World.Clone(template).GetRequired<Renderer>();
        var b = host.World.Clone(template).GetRequired<Renderer>();
        // Tinting one clone must leave both its sibling and the template white, although all three
        // began with the same material.
        a.Material.Color = Color.Grey;
        Assert.Equal(Color.White, b.Material.Color);
        Assert.Equal(Color.White, template.GetRequired<Renderer>().Material.Color);

        b.Material = shared;   // assigning the shared look, then tinting, changes only b
        b.Material.Color = Color.Black;
        // Assigning a material must not tie the renderer to that instance, or the black tint would
        // show up in the shared one.
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.Grey, a.Material.Color);
    }
}
