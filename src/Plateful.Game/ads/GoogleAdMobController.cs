using System.Collections;
using System.Globalization;
using Plateful.Engine;
using Plateful.Game.Build;
using Plateful.Game.State;

namespace Plateful.Game.Ads;

/// <summary>A list of no-argument listeners that a scene attaches; firing it calls them in order.</summary>
public sealed class EventHook
{
    readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Write($"Error in an ad event listener: {e.GetType().Name}: {e.Message}"); }
        }
    }
}

/// <summary>
/// The one object that talks to the ad network. It lives from the first scene that holds it to the end of the
/// process; level code shows interstitials through <see cref="Instance"/> and skips the ad when it is unset.
/// Completions and events arrive on the network's thread: there the controller only logs and keeps the ad's
/// handle; the requests after initialisation and the event hooks run on the main thread, because the hooks'
/// listeners touch scene objects.
/// </summary>
public class GoogleAdMobController : Script
{
    public static GoogleAdMobController? Instance { get => Kept.Value; set => Kept.Value = value; }
    static InstanceOf<GoogleAdMobController> Kept => World.Current.Session<InstanceOf<GoogleAdMobController>>();

    public TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    public DateTime appOpenExpireTime;
    public IAppOpenAd? appOpenAd;
    public IBannerView? bannerView;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd;
    public IRewardedAd? rewardedInterstitialAd;

    public EventHook OnAdLoadedEvent = new();
    public EventHook OnAdFailedToLoadEvent = new();
    public EventHook OnAdOpeningEvent = new();
    public EventHook OnAdFailedToShowEvent = new();
    public EventHook OnUserEarnedRewardEvent = new();
    public EventHook OnAdClosedEvent = new();

    /// <summary>The network to talk to; set by the scene, or chosen from the build settings at start.</summary>
    public IAdNetwork? network;

    /// <summary>The local clock the app-open expiry is measured on.</summary>
    public Func<DateTime> localNow = () => DateTime.Now;

    /// <summary>How many times level code asked for an interstitial in this run (diagnostics).</summary>
    public int interstitialRequests;

    GameLog? log;

    static BuildSettings Build => BuildSettings.Current;

    protected override void Awake()
    {
        if (OnlyOne.Claim(this, ref Kept.Value)) log = Object.World!.Log;
    }

    protected override void Start()
    {
        network ??= AdNetworks.ForBuild(Object.World!);
        if (network == null) return;
        network.SetPauseAppOnFullScreenAds(true);
        var devices = new List<string> { "SIMULATOR" };
        foreach (var d in Build.AdTestDevices)
            if (!devices.Contains(d)) devices.Add(d);
        network.SetRequestConfiguration(new RequestConfiguration(ChildDirectedTreatment.Unspecified, devices));
        network.Initialize(HandleInitCompleteAction);
        network.AppStateChanged += OnAppStateChanged;
    }

    public void HandleInitCompleteAction(InitializationStatus status)
    {
        PrintStatus("Initialization complete.");
        network?.PostToMainThread(() =>
        {
            RequestBannerAd();
            RequestAndLoadInterstitialAd();
        });
    }

    public AdRequest CreateAdRequest() => new(new[] { Build.AdRequestKeyword });

    // ------------------------------------------------------------------ banner

    public void RequestBannerAd()
    {
        PrintStatus("Requesting Banner ad.");
        if (network == null) return;
        bannerView?.Destroy();
        var size = network.AdaptiveBannerSize(network.CurrentOrientation, AdSize.FullWidth);
        var banner = network.CreateBanner(Build.AdBannerUnit, size, AdPosition.Top);
        bannerView = banner;
        banner.Loaded += () => { PrintStatus("Banner ad loaded."); Fire(OnAdLoadedEvent); };
        banner.LoadFailed += e => { PrintStatus("Banner ad failed to load with error: " + e.Message); Fire(OnAdFailedToLoadEvent); };
        banner.Opened += () => { PrintStatus("Banner ad opening."); Fire(OnAdOpeningEvent); };
        banner.Closed += () => { PrintStatus("Banner ad closed."); Fire(OnAdClosedEvent); };
        banner.Paid += v => PrintStatus(Paid("Banner ad received a paid event.", v));
        banner.Load(CreateAdRequest());
    }

    public void ShowBannerAd()
    {
        try { (bannerView ?? throw new InvalidOperationException("No banner has been requested.")).Show(); }
        catch (Exception e) { PrintStatus(e.Message); }
    }

    public void RemoveBannerAd() => bannerView?.Hide();

    public void DestroyBannerAd() => bannerView?.Destroy();

    // ------------------------------------------------------------------ interstitial

    public void RequestAndLoadInterstitialAd()
    {
        PrintStatus("Requesting Interstitial ad.");
        if (network == null) return;
        interstitialAd?.Destroy();
        network.LoadInterstitial(Build.AdInterstitialUnit, CreateAdRequest(), (ad, error) =>
        {
            if (error != null) { PrintStatus("Interstitial ad failed to load with error: " + error.Message); return; }
            if (ad == null) { PrintStatus("Interstitial ad failed to load."); return; }
            PrintStatus("Interstitial ad loaded.");
            interstitialAd = ad;
            Attach(ad, Texts.Interstitial);
        });
    }

    public void ShowInterstitialAd() => ShowInterstitialAd(AdMoment.Other);

    /// <summary>Shows the interstitial if it is ready, telling the network the moment (a pause press, say) first.</summary>
    public virtual void ShowInterstitialAd(AdMoment moment)
    {
        interstitialRequests++;
        network?.ShowAsked(moment);
        var ad = interstitialAd;
        if (ad != null && ad.CanShow())
        {
            ad.Show();
            PrintStatus("Interstitial ad is shown");
        }
        else PrintStatus("Interstitial ad is not ready yet.");
        // A controller outside any scene (a bare template) has no game clock to wait on.
        if (Object.World != null && !Object.IsRemoved) StartRoutine(ReloadInterstitialLater());
    }

    /// <summary>The next interstitial is asked for 3 s of game time after every show attempt; a routine rather than
    /// a named delay so that it survives the scene load that often follows a level's end.</summary>
    IEnumerator ReloadInterstitialLater()
    {
        yield return new WaitSeconds(3f);
        RequestAndLoadInterstitialAd();
    }

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    // ------------------------------------------------------------------ rewarded formats

    public void RequestAndLoadRewardedAd()
    {
        PrintStatus("Requesting Rewarded ad.");
        network?.LoadRewarded(Build.AdRewardedUnit, CreateAdRequest(), (ad, error) =>
        {
            if (error != null) { PrintStatus("Rewarded ad failed to load with error: " + error.Message); return; }
            if (ad == null) { PrintStatus("Rewarded ad failed to load."); return; }
            PrintStatus("Rewarded ad loaded.");
            rewardedAd = ad;
            Attach(ad, Texts.Rewarded);
        });
    }

    public void ShowRewardedAd()
    {
        var ad = rewardedAd;
        if (ad == null) { PrintStatus("Rewarded ad is not ready yet."); return; }
        ad.Show(r => PrintStatus("Rewarded ad granted a reward: " + r.Amount.ToString(CultureInfo.InvariantCulture)));
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        PrintStatus("Requesting Rewarded Interstitial ad.");
        network?.LoadRewardedInterstitial(Build.AdRewardedInterstitialUnit, CreateAdRequest(), (ad, error) =>
        {
            if (error != null) { PrintStatus("Rewarded intersitial ad failed to load with error: " + error.Message); return; }
            if (ad == null) { PrintStatus("Rewarded intersitial ad failed to load."); return; }
            PrintStatus("Rewarded interstitial ad loaded.");
            rewardedInterstitialAd = ad;
            Attach(ad, Texts.RewardedInterstitial);
        });
    }

    public void ShowRewardedInterstitialAd()
    {
        var ad = rewardedInterstitialAd;
        if (ad == null) { PrintStatus("Rewarded Interstitial ad is not ready yet."); return; }
        ad.Show(r => PrintStatus("Rewarded interstitial granded a reward: " + r.Amount.ToString(CultureInfo.InvariantCulture)));
    }

    // ------------------------------------------------------------------ app open

    public bool IsAppOpenAdAvailable => appOpenAd != null && appOpenAd.CanShow() && localNow() < appOpenExpireTime;

    public void RequestAndLoadAppOpenAd()
    {
        PrintStatus("Requesting App Open ad.");
        if (appOpenAd != null) DestroyAppOpenAd();
        network?.LoadAppOpen(Build.AdAppOpenUnit, ScreenOrientation.Portrait, CreateAdRequest(), (ad, error) =>
        {
            if (error != null) { PrintStatus("App open ad failed to load with error: " + error.Message); return; }
            if (ad == null) { PrintStatus("App open ad failed to load."); return; }
            PrintStatus("App Open ad loaded. Please background the app and return.");
            appOpenAd = ad;
            appOpenExpireTime = localNow() + APPOPEN_TIMEOUT;
            Attach(ad, Texts.AppOpen);
        });
    }

    public void ShowAppOpenAd()
    {
        if (!IsAppOpenAdAvailable) return;
        appOpenAd!.Show();
        RequestAndLoadAppOpenAd();
    }

    public void DestroyAppOpenAd()
    {
        if (appOpenAd == null) return;
        appOpenAd.Destroy();
        appOpenAd = null;
    }

    // ------------------------------------------------------------------ the rest

    public void OnAppStateChanged(AppState state) => Write("App State is " + state);

    public void OpenAdInspector()
    {
        PrintStatus("Opening Ad inspector.");
        network?.OpenAdInspector(error =>
        {
            if (error != null) PrintStatus("Ad inspector failed to open with error: " + error);
            else PrintStatus("Ad inspector opened successfully.");
        });
    }

    public void LoadUmpScene() => Scene.Load("GoogleUmpScene");

    public void setAdOpenBoolOn() => SettingsStore.SetInt(Keys.AppOpenAd, 0);

    public void PrintStatus(string message) => Write(message);

    /// <summary>The log is safe to write from the network's thread; the world's own log is used so a line never
    /// lands in another world's log.</summary>
    void Write(string line)
    {
        if (log != null) log.Write(line);
        else Log.Write(line);
    }

    /// <summary>Hooks run on the main thread: their listeners touch scene objects.</summary>
    void Fire(EventHook hook)
    {
        if (network != null) network.PostToMainThread(hook.Invoke);
        else hook.Invoke();
    }

    static string Paid(string text, AdValue v) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", text, v.CurrencyCode, v.Value);

    sealed record Texts(string Opening, string Closed, string Impression, string Click, string FailedToShow, string Paid)
    {
        public static readonly Texts Interstitial = new("Interstitial ad opening.", "Interstitial ad closed.",
            "Interstitial ad recorded an impression.", "Interstitial ad recorded a click.",
            "Interstitial ad failed to show with error: ", "Interstitial ad received a paid event.");
        public static readonly Texts Rewarded = new("Rewarded ad opening.", "Rewarded ad closed.",
            "Rewarded ad recorded an impression.", "Rewarded ad recorded a click.",
            "Rewarded ad failed to show with error: ", "Rewarded ad received a paid event.");
        public static readonly Texts RewardedInterstitial = new("Rewarded intersitial ad opening.", "Rewarded intersitial ad closed.",
            "Rewarded intersitial ad recorded an impression.", "Rewarded intersitial ad recorded a click.",
            "Rewarded intersitial ad failed to show with error: ", "Rewarded intersitial ad received a paid event.");
        public static readonly Texts AppOpen = new("App open ad opened.", "App open ad closed.",
            "App open ad recorded an impression.", "App open ad recorded a click.",
            "App open ad failed to show with error: ", "App open ad received a paid event.");
    }

    /// <summary>The six handlers of a loaded full-screen ad.</summary>
    void Attach(IFullScreenAd ad, Texts t)
    {
        ad.Opened += () => { PrintStatus(t.Opening); Fire(OnAdOpeningEvent); };
        ad.Closed += () => { PrintStatus(t.Closed); Fire(OnAdClosedEvent); };
        ad.Impression += () => PrintStatus(t.Impression);
        ad.Clicked += () => PrintStatus(t.Click);
        ad.FailedToShow += e => PrintStatus(t.FailedToShow + e.Message);
        ad.Paid += v => PrintStatus(Paid(t.Paid, v));
    }
}
