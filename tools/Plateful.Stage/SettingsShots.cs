using System.Numerics;
using Plateful.Chef;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Frontend;
using Plateful.Game.Kitchen;

namespace Plateful.Stage;

/// <summary>
/// The settings screen over the main menu as the mouse opens it, the same with the pad's focus on a line, and a
/// kitchen played by pad with its cursor and prompt: settings-mouse.png, settings-pad.png, kitchen-pad.png.
/// </summary>
internal static class SettingsShots
{
    public static void Run(string outDir)
    {
        using (var host = new HeadlessHost(GameScenes.Register))
        {
            Program.Speak();
            host.LoadScene("MainScene");
            host.Step(15);
            var button = host.Find("SettingsButton").GetRequired<UIButton>().ScreenRect();
            // Where a person aims: inside the picture, a little off its middle.
            host.Tap(button.Center + new Vector2(-12, 9));
            host.Step(3);
            host.SetPointer(new Vector2(900, 300));
            host.Step(2);
            using var renderer = new SceneRenderer(host.World.Log);
            Program.Shoot(host.World, renderer, Path.Combine(outDir, "settings-mouse.png"));
            host.PadPress(PadButton.Down);
            host.PadPress(PadButton.Down);
            host.PadPress(PadButton.Down);
            host.Step(2);
            Program.Shoot(host.World, renderer, Path.Combine(outDir, "settings-pad.png"));
        }
        using (var chef = new KitchenPlayer("Game-vx", Program.Speak))
        {
            var host = chef.Host;
            chef.WaitForSeatedCustomer();
            host.StepSeconds(3);
            host.PadPress(PadButton.Right);
            host.PadPress(PadButton.Right);
            host.PadPress(PadButton.Right);
            host.Step(2);
            using var renderer = new SceneRenderer(chef.World.Log);
            Program.Shoot(chef.World, renderer, Path.Combine(outDir, "kitchen-pad.png"));
        }
    }
}
