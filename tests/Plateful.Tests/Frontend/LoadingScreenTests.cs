/*
 * Tests LoadSceneControl in a small hand-built world, with or without a load panel and a promotion
 * panel. Without a promotion panel a request starts the delay at once; with one, the scene waits
 * until LoadSceneAfterAd is called. The log lines show which path was taken, and stepping the host
 * lets the delay run out.
 */
using Plateful.Engine;
using Plateful.Game.Frontend;
using Plateful.Tests.Engine;

namespace Plateful.Tests.Frontend;

/// <summary>The loading screen scene controls change scene through.</summary>
public sealed class LoadingScreenTests
{
    /// <summary>
    /// Builds the world and hands over the host, which the calling test must dispose. Both panels
    /// start switched off, so a test can see them being shown.
    /// </summary>
    static (HeadlessHost host, LoadSceneControl loader) Scene(bool promotion, bool panel)
    {
        var host = Fixture.Host(w =>
        {
            var o = w.Create("Loader");
            var load = panel ? w.Create("LoadPanel") : null;
            load?.SetActive(false);
            var promo = promotion ? w.Create("Promotion").AddComponent<RoutineHost>() : null;
            promo?.Object.SetActive(false);
            var text = w.Create("Counter").AddComponent<UIText>();
            o.AddComponent<LoadSceneControl>(l => { l.loadPanel = load; l.adPanelCtrl = promo; l.OPTxt = text; l.delayTime = 0.5f; });
        });
        host.World.Scenes.Register("Shop-vx", w => w.Create("Shop"));
        // One step lets the new objects come to life before the loader is used.
        host.Step();
        return (host, host.World.FindComponent<LoadSceneControl>()!);
    }

    [Fact]
    public void Without_a_promotion_panel_a_scene_loads_after_the_delay()
    {
        var (host, loader) = Scene(promotion: false, panel: true);
        using var _ = host;
        loader.LoadScene("Shop-vx");
        Assert.Contains("showing load Panel 2", host.LogLines);
        // The half-second delay must end after the 24th step and no later than the 26th.
        host.Step(24);
        Assert.Equal("empty", host.World.Scenes.ActiveSceneName);
        host.Step(2);
        Assert.Equal("Shop-vx", host.World.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_promotion_panel_the_scene_waits_until_the_panel_lets_it_go(bool panel)
    {
        var (host, loader) = Scene(promotion: true, panel);
        using var _ = host;
        loader.LoadScene("Shop-vx");
        Assert.Equal(new[] { "showing load Panel 1", "Init called", "showing load Panel" }, host.LogLines.TakeLast(3));
        Assert.Equal("Shop-vx", loader.toBeloadScene);
        Assert.Equal(panel, host.World.FindByName("LoadPanel") != null);
        // A hundred steps go far past the delay, which shows that time alone does not release the
        // scene.
        host.Step(100);
        Assert.Equal("empty", host.World.Scenes.ActiveSceneName);

        loader.LoadSceneAfterAdMobAd();
        // This call swaps the load panel for the promotion panel but loads nothing; the call to
        // LoadSceneAfterAd below starts the wait.
        Assert.Null(host.World.FindByName("LoadPanel"));
        Assert.NotNull(host.World.FindByName("Promotion"));
        loader.LoadSceneAfterAd();
        host.Step(26);
        Assert.Equal("Shop-vx", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Promotion_openings_are_counted_on_screen_and_a_delayed_load_switches_its_control_off_after_asking()
    {
        var (host, loader) = Scene(promotion: false, panel: false);
        using var _ = host;
        loader.AdOPened();
        loader.AdOPened();
        Assert.Equal("Ad Opened:2", loader.OPTxt!.Text);

        // A name that does not load leaves the scene in place, so the switch-off after the request can be seen.
        loader.LoadSceneWithAds("Nowhere");
        host.Step(24);
        // The control stays on through the delay, and goes off only once the scene has been asked
        // for.
        Assert.True(loader.Object.ActiveSelf);
        host.Step(2);
        Assert.Contains("Scene \"Nowhere\" does not exist; staying in \"empty\"", host.LogLines);
        Assert.False(loader.Object.ActiveSelf);
    }

    [Fact]
    public void Showing_a_promotion_panel_without_one_is_logged_not_a_fault()
    {
        var (host, loader) = Scene(promotion: false, panel: true);
        using var _ = host;
        loader.LoadSceneAfterAdMobAd();
        Assert.Contains("Loading screen: no promotion panel to show", host.LogLines);
        // A fault inside a component would leave a log line with this prefix, so its absence shows
        // that the missing panel was handled.
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Error in", StringComparison.Ordinal));
    }
}
