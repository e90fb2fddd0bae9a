/*
 * Compares shortcuts in start-up work with the plain way of doing the same. Kitchen files are
 * registered with and without reading ahead, and the two logs must match line for line. Painted
 * boxes must stay equal for a library picture but be measured afresh for a texture made elsewhere.
 */
using Plateful.Engine;
using Plateful.Game.Scenes;
using Plateful.Game.Scenes.Art;
using Plateful.Tests.Kitchen;
using Plateful.Tests.Settings;

namespace Plateful.Tests.Perf;

/// <summary>Work moved off the window's thread or kept between scene builds gives what the plain way gives.</summary>
public class StartupWorkTests
{
    [Fact]
    public void Kitchen_files_read_ahead_register_the_same_scenes_and_say_the_same_problems()
    {
        using var dir = new TempDir();
        KitchenFiles.CopyOf("burger.json", dir.Path, "wok.json", k => k["processor"]!["kind"] = "wok");
        KitchenFiles.CopyOf("pizza.json", dir.Path, "pizza.json", _ => { });

        // Each run gets a fresh host, so scenes and log lines of one cannot leak into the other;
        // only the read ahead differs.
        List<string> Register(bool ahead)
        {
            using var host = new HeadlessHost();
            if (ahead) KitchenScenes.ReadAhead(dir.Path);
            KitchenScenes.Register(host.World.Scenes, dir.Path);
            Assert.True(host.World.Scenes.IsRegistered("Game-vxPizza"));
            return host.LogLines.ToList();
        }
        var plain = Register(ahead: false);
        // The altered kitchen must really cause a complaint, or the comparison below would not
        // show that problems are reported alike.
        Assert.Contains(plain, l => l.StartsWith("Kitchen data: wok.json: ", StringComparison.Ordinal));
        Assert.Equal(plain, Register(ahead: true));
    }

    [Fact]
    public void The_painted_box_is_kept_only_for_the_library_s_own_pictures()
    {
        var icon = ArtLibrary.Get("icon/burger/cheese");
        var box = ArtLibrary.PaintedBox(icon);
        Assert.True(box.X1 > box.X0 && box.Y1 > box.Y0);
        Assert.Equal(box, ArtLibrary.PaintedBox(icon));

        // Someone else's texture may change between two calls; each call measures it.
        var t = new Texture(10, 10);
        t.SetPixel(2, 3, Color.White);
        // Edges are fractions of the size: pixel (2, 3) of 10 by 10 spans 0.2 to 0.3 across and
        // 0.3 to 0.4 down. Painting (8, 8) then moves only the far edges, to 9/10.
        Assert.Equal((0.2f, 0.3f, 0.3f, 0.4f), ArtLibrary.PaintedBox(t));
        t.SetPixel(8, 8, Color.White);
        Assert.Equal((0.2f, 0.3f, 0.9f, 0.9f), ArtLibrary.PaintedBox(t));
    }
}
