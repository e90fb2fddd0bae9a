using System.Numerics;
using Plateful.Chef;
using Plateful.Desktop.Rendering;
using Plateful.Engine;
using Plateful.Game;
using Plateful.Game.Ads;
using Plateful.Game.Kitchen;
using Plateful.Game.Level;
using Plateful.Game.Scenes.Ads;

namespace Plateful.Stage;

/// <summary>
/// The house network's interstitial on a career win, as drawn in the real window: the game opens as a player
/// starts it (start-up, main menu, career map) with the build's catalogue server answering, the pointer-only chef
/// wins the map's first level, and the ad that follows the win is photographed; it is closed once by its X and
/// once by Escape, each time checking that the game beneath gets its time and input back and that the end panel
/// then works. Returns the problems found.
/// </summary>
internal sealed class CareerWinAd
{
    readonly HeadlessHost host = new(GameScenes.Register);
    readonly SceneRenderer renderer;
    readonly string outDir;
    readonly List<string> problems = new();

    CareerWinAd(string outDir)
    {
        this.outDir = outDir;
        Program.Speak();
        // Two wins a minute apart, an ad after each: the house network's pacing would hold the second one back.
        Plateful.Game.Build.BuildSettings.Current = Plateful.Game.Build.BuildSettings.Shipped.With(HouseAdNetwork.SpacingKey, "0").With(HouseAdNetwork.PausesKey, "0");
        renderer = new SceneRenderer(host.World.Log);
    }

    World W => host.World;
    static FullScreenAdOverlay? Overlay => World.Current.FindComponent<FullScreenAdOverlay>();

    public static List<string> Run(string outDir)
    {
        var stage = new CareerWinAd(outDir);
        try { stage.Play(); }
        finally
        {
            stage.renderer.Dispose();
            stage.host.Dispose();
        }
        return stage.problems;
    }

    void Play()
    {
        host.LoadScene("Startup");
        host.Step();
        host.LoadScene("menu");
        host.Step();
        if (!RunUntil(() => Ready, 15)) throw new InvalidOperationException(
            "no interstitial loaded: is the promotion server running? (dotnet run --project tools/Plateful.PromoServer)");

        // Two wins: the first ad closed by its X then Restart, the second by Escape then Next.
        foreach (var byEscape in new[] { false, true })
        {
            if (!byEscape)
            {
                host.LoadScene("LevelSelection-vx");
                host.Step();
                host.Tap(host.Find("Level-1"));
            }
            if (!host.StepUntil(() => W.Scenes.ActiveSceneName == "Game-vx" && W.FindComponent<MainGameController>() != null, 2))
                throw new InvalidOperationException("the career level did not start");
            string how = byEscape ? "escape" : "x";
            WinWithAnAdReady();
            var overlay = Overlay;
            if (overlay == null) { problems.Add($"{how}: no interstitial after the win"); continue; }
            var end = host.Find("EndPanel");
            Shoot($"career-win-ad-{how}.png");
            Console.WriteLine($"{how}: the win's interstitial is up; the end panel beneath it is {(end.ActiveSelf ? "up" : "not up yet")}");

            if (byEscape) host.PressKey(Key.Escape);
            else host.Tap(overlay.Object.Find("Card/Close")!.GetRequired<UIElement>().ScreenRect().Center);
            host.Step(2);
            Check(how, overlay.Object.IsRemoved, "the ad stays open");
            Check(how, W.TimeScale == 1, $"the time scale is {W.TimeScale}, not 1");
            Check(how, !W.Input.Captured, "input stays with the closed ad");
            Check(how, end.ActiveSelf, "the end panel is not up");
            Check(how, W.FindAnyByName("ExitDialog") is not { ActiveInHierarchy: true } dialog || dialog.LocalPosition != Vector3.Zero,
                "the Escape that closed the ad also opened the quit question");
            Shoot($"career-win-closed-by-{how}.png");

            // The end panel answers the pointer: Restart plays the level again, Next goes back to the career map.
            var button = host.Find(byEscape ? "End-Next" : "End-Restart");
            host.Tap(button);
            string want = byEscape ? "LevelSelection-vx" : "Game-vx";
            bool left = host.StepUntil(() => end.IsRemoved && W.Scenes.ActiveSceneName == want, 3);
            Check(how, left, $"{button.Name} did not lead to \"{want}\" (now \"{W.Scenes.ActiveSceneName}\")");
            Console.WriteLine($"{how}: closed; time and input given back; {button.Name} led to \"{W.Scenes.ActiveSceneName}\"");
            if (!byEscape || !left) continue;
            host.Step(3);
            Shoot("career-win-next.png");
        }
    }

    static bool Ready => GoogleAdMobController.Instance?.interstitialAd?.CanShow() == true;

    /// <summary>Closes the level's opening ad, waits until the next one has loaded, then serves customers until the level ends.</summary>
    void WinWithAnAdReady()
    {
        host.Step();
        if (Overlay != null) host.PressKey(Key.Escape);
        // The next ad is asked for 3 s of game time after a show; its answer comes over the network in real time.
        double opened = W.GameTime;
        RunUntil(() => W.GameTime - opened > 3.2 && Ready, 15);
        var chef = new KitchenPlayer(host);
        double giveUp = W.GameTime + 200;
        while (!MainGameController.gameIsFinished && W.GameTime < giveUp)
        {
            var c = chef.WaitForSeatedCustomer(5);
            if (c == null || MainGameController.gameIsFinished) continue;
            foreach (var id in c.productIngredientsIDs) chef.AddIngredient(id);
            if (c.Object.IsRemoved || c.isLeaving) { chef.ThrowPlateAway(); continue; }
            chef.DeliverPlate(c);
            if (!c.Object.IsRemoved && !c.isLeaving) chef.DeliverSideRequest(c);
        }
        if (!MainGameController.gameIsFinished || Overlay == null) host.StepUntil(() => Overlay != null, 1);
        Console.WriteLine($"the chef made ${MainGameController.totalMoneyMade} of ${MainGameController.requiredBalance}");
    }

    void Check(string how, bool ok, string problem)
    {
        if (!ok) problems.Add($"{how}: {problem}");
    }

    bool RunUntil(Func<bool> condition, double seconds) => RealTime.RunUntil(host, condition, seconds);

    void Shoot(string name) => Program.Shoot(W, renderer, Path.Combine(outDir, name));
}
