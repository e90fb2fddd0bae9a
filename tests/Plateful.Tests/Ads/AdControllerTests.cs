/*
 * Checks how the ad controller requests, shows, reloads and logs ads, with a scripted network in
 * place of a real one and a headless host whose frames the tests step by hand. Each test builds
 * its own AdScene, which loads the first scene and takes the controller from the static Instance.
 * The test then runs the start-up frames, through Started for inline delivery or Settle where the
 * network has its own thread, before it touches a loaded ad. Results are read from the host's log
 * lines, the network's list of calls and the controller's ad fields.
 */
using Plateful.Engine;
using Plateful.Game.Ads;

namespace Plateful.Tests.Ads;

/// <summary>A scene "First" holding the ad controller on a scripted network, and a scene "Second" holding another one.</summary>
sealed class AdScene : IDisposable
{
    public AdScene(AdDelivery delivery = AdDelivery.Inline, Action<ScriptedAdNetwork>? plan = null)
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        Host = new HeadlessHost();
        Net = new ScriptedAdNetwork(Host.World.MainThread) { Delivery = delivery };
        Second = new ScriptedAdNetwork(Host.World.MainThread);
        // The plan must run before LoadScene: start-up itself requests the banner and the
        // interstitial, and would otherwise meet the default outcomes.
        plan?.Invoke(Net);
        // localNow is a lambda over the property, not a copied time, so setting Now later moves
        // the controller's clock too.
        Host.World.Scenes.Register("First", w => w.Create("Ads").AddComponent<GoogleAdMobController>(c => { c.network = Net; c.localNow = () => Now; }));
        Host.World.Scenes.Register("Second", w => w.Create("Ads").AddComponent<GoogleAdMobController>(c => c.network = Second));
        Host.LoadScene("First");
        // Taken before the frame that starts the controller, so a test can still add listeners
        // that catch the results of the start-up requests.
        Controller = GoogleAdMobController.Instance!;
    }

    public HeadlessHost Host { get; }
    public ScriptedAdNetwork Net { get; }
    public ScriptedAdNetwork Second { get; }
    public GoogleAdMobController Controller { get; }
    public int MainThreadId { get; }
    public DateTime Now { get; set; } = new(2030, 5, 1, 12, 0, 0);

    /// <summary>Runs frames until the network's own thread is idle and what it posted has run.</summary>
    public void Settle(int frames = 2)
    {
        // The wait comes before the step: once the network's thread is idle, what it delivered is
        // already posted, and the frame then runs it. That frame may make new requests, whose
        // answers need another round.
        for (int i = 0; i < frames; i++)
        {
            // A network still busy after 5 s fails the test here instead of hanging it.
            Assert.True(Net.WaitIdle(TimeSpan.FromSeconds(5)));
            Host.Step();
        }
    }

    /// <summary>The frame that starts the controller, and the next, in which the posted requests run.</summary>
    public void Started() => Host.Step(2);

    /// <summary>
    /// Compares whole lines, so "Interstitial ad failed to load." does not count a line that goes
    /// on "with error: boom".
    /// </summary>
    public int Count(string line) => Host.LogLines.Count(l => l == line);

    /// <summary>
    /// Matches from the start of the call, so "load interstitial" does not count "load rewarded
    /// interstitial ...". It reads Net alone; calls on Second are not included.
    /// </summary>
    public int CountCalls(string prefix) => Net.Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}

public class AdControllerTests
{
    [Fact]
    public void Start_up_configures_and_initialises_then_asks_for_one_banner_and_one_interstitial_from_the_main_thread()
    {
        using var s = new AdScene(AdDelivery.OwnThread);
        s.Settle(3);

        // The exact sequence is compared, so an extra, missing or reordered call fails the test, a
        // second banner or interstitial request included.
        Assert.Equal(new[]
        {
            "pause on full-screen ads True", "set request configuration", "initialize",
            "create banner plateful-house/banner-top 1280x32 Top", "load banner #1", "load interstitial plateful-house/interstitial",
        }, s.Net.Calls);
        Assert.Equal(ChildDirectedTreatment.Unspecified, s.Net.Configuration!.ChildDirected);
        Assert.Equal(new[] { "SIMULATOR", "plateful-test-device" }, s.Net.Configuration.TestDeviceIds);
        Assert.All(s.Net.Requests, r => Assert.Equal(new[] { "cooking-game" }, r.Keywords));
        Assert.All(s.Net.CallingThreads, t => Assert.Equal(s.MainThreadId, t));
        // Shows that the network really had a thread of its own; without that, the check of the
        // calling threads would prove little.
        Assert.NotEqual(s.MainThreadId, s.Net.OwnThreadId);
        foreach (var line in new[] { "Initialization complete.", "Requesting Banner ad.", "Requesting Interstitial ad.", "Banner ad loaded.", "Interstitial ad loaded." })
            Assert.Equal(1, s.Count(line));
        Assert.True(s.Host.World.FindAnyByName("Ads")!.KeepAcrossLoads);
    }

    [Fact]
    public void Hooks_fire_on_the_main_thread_when_the_network_delivers_on_its_own()
    {
        using var s = new AdScene(AdDelivery.OwnThread);
        var fired = new List<(string hook, int thread)>();
        var c = s.Controller;
        // Listeners go on before Settle, since the loads that fire this hook finish during
        // start-up.
        c.OnAdLoadedEvent.AddListener(() => fired.Add(("loaded", Environment.CurrentManagedThreadId)));
        c.OnAdOpeningEvent.AddListener(() => fired.Add(("opening", Environment.CurrentManagedThreadId)));
        c.OnAdClosedEvent.AddListener(() => fired.Add(("closed", Environment.CurrentManagedThreadId)));
        c.OnAdFailedToShowEvent.AddListener(() => fired.Add(("failed to show", Environment.CurrentManagedThreadId)));
        s.Settle(3);

        c.ShowInterstitialAd();
        // Waits without stepping a frame. This holds the moment when the network has reported the
        // opening but the main thread has not yet run what was posted; a Settle here would fire
        // the hook and spoil the next two checks.
        Assert.True(s.Net.WaitIdle(TimeSpan.FromSeconds(5)));
        Assert.Contains("Interstitial ad opening.", s.Host.LogLines);   // logged on the network's thread...
        Assert.DoesNotContain(fired, f => f.hook == "opening");          // ...the hook waits for the next frame
        s.Settle();
        ((ScriptedAd)c.interstitialAd!).Close();
        s.Settle();

        // Banner and interstitial both load, yet "loaded" appears once. The exact list also proves
        // that "failed to show" did not fire.
        Assert.Equal(new[] { "loaded", "opening", "closed" }, fired.Select(f => f.hook));
        Assert.All(fired, f => Assert.Equal(s.MainThreadId, f.thread));
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_keeps_its_banner_and_interstitial()
    {
        using var s = new AdScene();
        s.Started();
        var first = s.Controller;
        var banner = first.bannerView;
        var ad = first.interstitialAd;
        Assert.NotNull(banner);
        Assert.NotNull(ad);

        s.Host.LoadScene("Second");
        // Two frames are enough for a controller to start and send its requests, so after three an
        // empty call list on Second means the newcomer did not start.
        s.Host.Step(3);

        Assert.Same(first, GoogleAdMobController.Instance);
        Assert.False(first.Object.IsRemoved);
        Assert.Single(s.Host.World.Objects, o => o.Name == "Ads");
        Assert.Same(banner, first.bannerView);
        Assert.Same(ad, first.interstitialAd);
        Assert.DoesNotContain(s.Net.Calls, c => c.StartsWith("destroy", StringComparison.Ordinal));
        Assert.Empty(s.Second.Calls);   // the newcomer never started
    }

    [Fact]
    public void A_show_with_nothing_loaded_still_asks_for_the_next_interstitial_3_s_of_game_time_later()
    {
        // NoFill leaves the interstitial field empty after start-up, which is how the show below
        // finds nothing to show.
        using var s = new AdScene(plan: n => n.Interstitial.Outcome = AdOutcome.NoFill);
        s.Started();
        Assert.Equal(1, s.Count("Interstitial ad failed to load."));

        s.Controller.ShowInterstitialAd();
        Assert.Equal(1, s.Count("Interstitial ad is not ready yet."));
        // The two steps bracket the 3 s delay: at 2.9 s there is still the one start-up request,
        // at 3.1 s the second has been made.
        s.Host.StepSeconds(2.9f);
        Assert.Equal(1, s.CountCalls("load interstitial"));
        s.Host.StepSeconds(0.2f);
        Assert.Equal(2, s.CountCalls("load interstitial"));
        s.Host.StepSeconds(10);
        Assert.Equal(2, s.CountCalls("load interstitial"));   // a failed load is not retried on its own
    }

    [Fact]
    public void While_time_stands_still_the_ad_shows_at_once_and_the_reload_waits_for_the_game_clock()
    {
        using var s = new AdScene();
        s.Started();
        var ad = (ScriptedAd)s.Controller.interstitialAd!;
        // With the scale at 0 frames still run but game time does not advance, so the 10 s stepped
        // below bring the reload no nearer.
        s.Host.World.TimeScale = 0;

        s.Controller.ShowInterstitialAd();
        Assert.True(ad.Shown);
        Assert.Equal(1, s.Count("Interstitial ad is shown"));
        s.Host.StepSeconds(10);
        Assert.Equal(1, s.CountCalls("load interstitial"));

        s.Host.World.TimeScale = 1;
        // The full 3 s are counted from here, as no game time passed during the standstill; the
        // extra 0.05 s carries the clock past the due moment.
        s.Host.StepSeconds(3.05f);
        Assert.Equal(2, s.CountCalls("load interstitial"));
        Assert.Contains($"destroy {ad}", s.Net.Calls);
    }

    [Fact]
    public void A_scene_load_does_not_lose_the_scheduled_reload()
    {
        using var s = new AdScene();
        s.Started();
        s.Controller.ShowInterstitialAd();
        s.Host.Step();
        s.Host.LoadScene("Second");
        // The reload was scheduled before the scene changed. Its request is counted on Net, so it
        // comes from the first controller and not from the one in the Second scene.
        s.Host.StepSeconds(3.1f);
        Assert.Equal(2, s.CountCalls("load interstitial"));
    }

    [Fact]
    public void Two_shows_within_3_s_schedule_two_requests_each_destroying_the_ad_the_field_holds_then()
    {
        // Timeline: shows at 0 s and 1 s make requests due at 3 s and 4 s. At 3.1 s the first has
        // replaced a with b, at 4.1 s the second has replaced b with c. With the start-up load
        // that makes three loads and two destroys.
        using var s = new AdScene();
        s.Started();
        var a = s.Controller.interstitialAd!;
        s.Controller.ShowInterstitialAd();
        s.Host.StepSeconds(1);
        s.Controller.ShowInterstitialAd();   // the ad was shown once already
        Assert.Equal(1, s.Count("Interstitial ad is shown"));
        Assert.Equal(1, s.Count("Interstitial ad is not ready yet."));

        s.Host.StepSeconds(2.1f);
        var b = s.Controller.interstitialAd!;
        Assert.NotSame(a, b);
        s.Host.StepSeconds(1);
        var c = s.Controller.interstitialAd!;
        Assert.NotSame(b, c);

        var destroys = s.Net.Calls.Where(x => x.StartsWith("destroy", StringComparison.Ordinal));
        Assert.Equal(new[] { $"destroy {a}", $"destroy {b}" }, destroys);
        Assert.Equal(3, s.CountCalls("load interstitial"));
    }

    /// <summary>
    /// The limit itself is excluded: 4 hours are 240 minutes, so 239 is still usable and 240 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(239, true)]
    [InlineData(240, false)]       // 4 hours after loading it is no longer shown...
    [InlineData(-60, true)]        // ...and a clock moved back moves the expiry with it
    public void An_app_open_ad_is_usable_for_4_hours_by_the_local_clock(int minutesLater, bool shown)
    {
        using var s = new AdScene();
        s.Started();
        s.Controller.RequestAndLoadAppOpenAd();
        var ad = (ScriptedAd)s.Controller.appOpenAd!;
        Assert.Equal(s.Now.AddHours(4), s.Controller.appOpenExpireTime);

        s.Now = s.Now.AddMinutes(minutesLater);
        Assert.Equal(shown, s.Controller.IsAppOpenAdAvailable);
        int logged = s.Host.LogLines.Count;
        s.Controller.ShowAppOpenAd();

        Assert.Equal(shown, ad.Shown);
        // A successful show requests the next ad at once, giving two loads with the one asked for
        // above; a refused show requests nothing.
        Assert.Equal(shown ? 2 : 1, s.CountCalls("load app open Portrait"));
        Assert.Equal(shown, ad.Destroyed);   // the new request destroys the one just shown
        // A refused show is silent: it adds no line to the log.
        if (!shown) Assert.Equal(logged, s.Host.LogLines.Count);
    }

    [Fact]
    public void Rewards_are_only_logged_and_nothing_is_requested_after_a_rewarded_show()
    {
        using var s = new AdScene(plan: n => n.RewardedInterstitial.RewardAmount = 2.5);
        s.Started();
        int rewardHook = 0;
        s.Controller.OnUserEarnedRewardEvent.AddListener(() => rewardHook++);

        // These first two shows come before any rewarded request and give the "not ready" lines;
        // the shows after the requests give the rewards.
        s.Controller.ShowRewardedAd();
        s.Controller.ShowRewardedInterstitialAd();
        s.Controller.RequestAndLoadRewardedAd();
        s.Controller.RequestAndLoadRewardedInterstitialAd();
        s.Controller.ShowRewardedAd();
        s.Controller.ShowRewardedInterstitialAd();
        s.Host.Step(2);

        Assert.Equal(1, s.Count("Rewarded ad is not ready yet."));
        Assert.Equal(1, s.Count("Rewarded Interstitial ad is not ready yet."));
        Assert.Equal(1, s.Count("Rewarded ad granted a reward: 10"));
        Assert.Equal(1, s.Count("Rewarded interstitial granded a reward: 2.5"));
        Assert.Equal(0, rewardHook);
        // The unit name's first word is part of the prefix, because "load rewarded" alone would
        // also count the rewarded interstitial.
        Assert.Equal(1, s.CountCalls("load rewarded plateful"));
        Assert.Equal(1, s.CountCalls("load rewarded interstitial"));
        Assert.False(s.Host.World.Store.HasKey("PlayerMoney"));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a format and the test maps it to its
    /// plan and field. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Format { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

    [Theory]
    [InlineData(Format.Banner, AdOutcome.LoadError, "Banner ad failed to load with error: boom")]
    [InlineData(Format.Interstitial, AdOutcome.LoadError, "Interstitial ad failed to load with error: boom")]
    [InlineData(Format.Interstitial, AdOutcome.NoFill, "Interstitial ad failed to load.")]
    [InlineData(Format.Rewarded, AdOutcome.LoadError, "Rewarded ad failed to load with error: boom")]
    [InlineData(Format.Rewarded, AdOutcome.NoFill, "Rewarded ad failed to load.")]
    [InlineData(Format.RewardedInterstitial, AdOutcome.LoadError, "Rewarded intersitial ad failed to load with error: boom")]
    [InlineData(Format.RewardedInterstitial, AdOutcome.NoFill, "Rewarded intersitial ad failed to load.")]
    [InlineData(Format.AppOpen, AdOutcome.LoadError, "App open ad failed to load with error: boom")]
    [InlineData(Format.AppOpen, AdOutcome.NoFill, "App open ad failed to load.")]
    public void A_failed_load_is_logged_leaves_the_format_empty_and_only_the_banner_fires_a_hook(Format format, AdOutcome outcome, string line)
    {
        using var s = new AdScene(plan: n =>
        {
            // Just the chosen format is made to fail; the other four keep their default outcome.
            var plan = format switch
            {
                Format.Banner => n.Banner, Format.Interstitial => n.Interstitial, Format.Rewarded => n.Rewarded,
                Format.RewardedInterstitial => n.RewardedInterstitial, _ => n.AppOpen,
            };
            plan.Outcome = outcome;
            plan.LoadErrorMessage = "boom";
        });
        int failedHook = 0;
        // Added before Started, as the banner's load fails during start-up and its hook would be
        // missed later.
        s.Controller.OnAdFailedToLoadEvent.AddListener(() => failedHook++);
        s.Started();
        s.Controller.RequestAndLoadRewardedAd();
        s.Controller.RequestAndLoadRewardedInterstitialAd();
        s.Controller.RequestAndLoadAppOpenAd();
        s.Host.Step(2);

        Assert.Equal(1, s.Count(line));
        Assert.Equal(format == Format.Banner ? 1 : 0, failedHook);
        var c = s.Controller;
        // The banner falls to the null default, so for that row the null check below says nothing
        // about bannerView.
        object? field = format switch
        {
            Format.Interstitial => c.interstitialAd, Format.Rewarded => c.rewardedAd,
            Format.RewardedInterstitial => c.rewardedInterstitialAd, Format.AppOpen => c.appOpenAd, _ => null,
        };
        Assert.Null(field);
        Assert.Equal(1, s.CountCalls("load interstitial"));   // nothing is retried on its own
    }

    [Fact]
    public void Show_failures_paid_events_clicks_app_states_and_the_inspector_are_logged_without_hooks()
    {
        using var s = new AdScene(plan: n => n.Interstitial.ShowErrorMessage = "no window");
        int hooks = 0;
        var c = s.Controller;
        // The loaded hook is left out because an ordinary start-up fires it.
        foreach (var h in new[] { c.OnAdOpeningEvent, c.OnAdClosedEvent, c.OnAdFailedToShowEvent, c.OnAdFailedToLoadEvent })
            h.AddListener(() => hooks++);
        s.Started();
        var ad = (ScriptedAd)c.interstitialAd!;

        c.ShowInterstitialAd();
        ad.Pay("EUR", 1234);
        ad.Click();
        s.Net.RaiseAppState(AppState.Background);
        s.Net.RaiseAppState(AppState.Foreground);
        c.OpenAdInspector();
        // Set between the two inspector calls, so the first succeeds and the second fails; both
        // log "Opening Ad inspector.", hence the count of 2.
        s.Net.InspectorError = new AdError(7, "not in a test build");
        c.OpenAdInspector();
        c.ShowBannerAd();
        s.Host.Step(2);

        foreach (var line in new[]
        {
            "Interstitial ad failed to show with error: no window",
            "Interstitial ad received a paid event. (currency: EUR, value: 1234",
            "Interstitial ad recorded a click.",
            "App State is Background", "App State is Foreground",
            "Ad inspector opened successfully.",
            "Ad inspector failed to open with error: Code: 7, Message: not in a test build, Domain: plateful.ads",
        })
            Assert.Equal(1, s.Count(line));
        Assert.Equal(2, s.Count("Opening Ad inspector."));
        Assert.Equal(0, hooks);
        // Coming back to the foreground is only logged; it does not request an app open ad.
        Assert.DoesNotContain(s.Net.Calls, x => x.StartsWith("load app open", StringComparison.Ordinal));
        Assert.Contains($"show {(ScriptedAd)c.bannerView!}", s.Net.Calls);
    }

    [Fact]
    public void A_new_banner_request_destroys_the_old_banner_first()
    {
        using var s = new AdScene();
        s.Started();
        var old = (ScriptedAd)s.Controller.bannerView!;
        s.Controller.RequestBannerAd();
        Assert.True(old.Destroyed);
        Assert.NotSame(old, s.Controller.bannerView);
        s.Controller.RemoveBannerAd();
        // Removing hides the banner: bannerView still holds a view afterwards, and it is no longer
        // visible.
        Assert.False(((ScriptedAd)s.Controller.bannerView!).Visible);
    }
}
