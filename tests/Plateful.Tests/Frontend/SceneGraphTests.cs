/*
 * Opens the game's scenes on the headless engine and looks for faults in the log, text wider than
 * its button and a balance below 0. SceneNames joins the front end's names with every kitchen's
 * game scene, and the theory builds a new Screens for each. The other two tests open the front-end
 * scenes one after another in a single Screens, so store and log carry over between them.
 */
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Scenes.Frontend;

namespace Plateful.Tests.Frontend;

/// <summary>Every scene the front end names exists and builds cleanly.</summary>
public sealed class SceneGraphTests
{
    public static TheoryData<string> SceneNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in FrontendScenes.Names.Concat(Plateful.Game.State.Kitchens.All.Select(k => k.GameScene))) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void The_scene_opens_and_runs_without_a_fault(string scene)
    {
        using var s = new Screens(scene);
        s.Host.Step(30);
        // Faults are found by their wording in the log, so a reworded message would slip past this
        // check.
        Assert.DoesNotContain(s.Host.LogLines, l => l.Contains("does not exist") || l.StartsWith("Error in") || l.Contains("failed to build") || l.StartsWith("Art: unknown"));
    }

    [Fact]
    public void Every_label_fits_inside_its_button()
    {
        // int.MinValue prints as -2147483648, eleven characters, so the balance is measured at its
        // longest.
        using var s = new Screens(keys: st => st.SetInt("PlayerMoney", int.MinValue));
        foreach (var scene in FrontendScenes.Names)
        {
            s.Open(scene);
            foreach (var o in s.World.Objects)
            {
                // As drawn: fitted into its box, perhaps over more lines.
                if (o.GetComponent<UIText>() is { Text.Length: > 0 } ui && o.Parent?.GetComponent<UIButton>() is { } button)
                    Assert.True(TextFit.Measure(ui.Laid().Text) * ui.Laid().Size <= button.Size.X, $"\"{ui.Text}\" overflows its button in {scene}");
                if (o.GetComponent<TextMesh>() is { Text.Length: > 0 } text && Enclosing(o) is { } box)
                    Assert.True(TextFit.Measure(text.Laid(text.Size).Text) * text.Laid(text.Size).Size <= box.Size.X, $"\"{text.Text}\" overflows its button in {scene}");
            }
            var coins = s.World.FindByName("PlayerMoney")?.GetComponent<TextMesh>();
            // The sum takes Position.X as the text's left end.
            if (coins != null) Assert.True(coins.Object.Position.X + TextFit.Measure(coins.Text) * coins.Size <= ScreenBuilder.ViewHalfWidth, $"the balance runs off the screen in {scene}");
        }
    }

    static BoxCollider? Enclosing(SceneObject o)
    {
        // Starts at the parent, so a collider on the text itself doesn't count; the nearest one
        // above wins.
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<BoxCollider>() is { } box) return box;
        return null;
    }
}

public sealed class CarelessPlayerTests
{
    [Fact]
    public void Presses_one_frame_apart_on_everything_of_every_screen_never_fault_and_never_spend_what_is_not_there()
    {
        using var s = new Screens(keys: st => st.SetInt("PlayerMoney", 350));
        s.World.Services.UrlOpener = _ => { };
        foreach (var scene in FrontendScenes.Names)
        {
            s.Open(scene);
            // The points are listed before the first press, because a press can change the scene.
            var targets = s.World.Objects.Where(o => o.GetComponent<UIButton>() != null || o.GetComponent<BoxCollider>() != null)
                .Select(o => o.GetComponent<UIButton>() is { } b ? s.CentreOf(b) : s.Host.ScreenPointOf(o)).ToList();
            foreach (var point in targets)
            {
                // The points belong to this scene, so it is reopened when a press has led
                // elsewhere.
                if (s.Scene != scene) s.Open(scene);
                s.Host.PointerDown(point);
                s.Host.PointerUp();
            }
            // Lets loads and purchases still waiting finish before the balance is read.
            s.Host.StepSeconds(2);
            Assert.True(s.Store.GetInt("PlayerMoney") >= 0, $"the balance went below 0 in {scene}");
        }
        Assert.DoesNotContain(s.Host.LogLines, l => l.StartsWith("Error in", StringComparison.Ordinal) || l.Contains("does not exist"));
    }
}
