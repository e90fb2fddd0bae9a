using Plateful.Chef;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.State;

namespace Plateful.Stage;

/// <summary>
/// A kitchen's tutorial as a new player meets it, in the real window: a fresh store (the tutorial due), a first
/// customer who wants a coffee when a seed gives one (so every kind of hint shows), and the chef doing exactly
/// what the hand shows. Each hint is photographed twice: the hand on what to take, and the hand arriving where it
/// goes (SCENE-tutorial-N-take.png, SCENE-tutorial-N-drop.png).
/// </summary>
internal static class TutorialWalk
{
    public static List<string> Run(string scene, string outDir, int seed)
    {
        var problems = new List<string>();
        using var chef = Open(scene, seed);
        var hand = MainGameController.Instance!.handIndi;
        var anim = hand.GetRequired<AnimationPlayer>();
        var key = Kitchens.ByGameScene(scene)!.TutorialKey;
        using var renderer = new SceneRenderer(chef.World.Log);
        for (int n = 1; !chef.World.Store.HasKey(key); n++)
        {
            if (n > 20 || chef.WaitForHint() is not { } hint)
            {
                problems.Add($"{scene}: the hand stopped leading after {n - 1} hints");
                break;
            }
            Console.WriteLine($"{scene} hint {n}: {hint.From.Name} to {hint.To.Name} ({anim.Current?.Name})");
            // The clip pauses on what to take, then glides to where it goes and lingers there.
            chef.Host.StepSeconds(0.2f);
            Program.Shoot(chef.World, renderer, Path.Combine(outDir, $"{scene}-tutorial-{n}-take.png"));
            chef.Host.StepSeconds(1.3f);
            Program.Shoot(chef.World, renderer, Path.Combine(outDir, $"{scene}-tutorial-{n}-drop.png"));
            chef.FollowHint();
            chef.Host.Step();
        }
        chef.Host.StepSeconds(0.5f);
        Program.Shoot(chef.World, renderer, Path.Combine(outDir, $"{scene}-tutorial-served.png"));
        return problems;
    }

    /// <summary>The kitchen with its tutorial due, at the first seed from the one given whose first customer wants a coffee.</summary>
    static KitchenPlayer Open(string scene, int seed)
    {
        for (int s = seed; ; s++)
        {
            var chef = BusyKitchen.Open(scene, s, Program.Speak);
            var c = chef.WaitForSeatedCustomer();
            bool coffee = c is { customerSideReq: >= 0 } &&
                          chef.SideDispenser(c.customerSideReq + 1).GetRequired<SideRequestsController>().needsProcess;
            if (coffee || s >= seed + 50) return chef;
            chef.Dispose();
        }
    }
}
