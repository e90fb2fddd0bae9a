namespace Plateful.Game.Ads;

/// <summary>One ad request: the keywords it carries.</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords);

public enum ChildDirectedTreatment { Unspecified, ChildDirected, NotChildDirected }

/// <summary>What every request of the process carries besides its keywords.</summary>
public sealed record RequestConfiguration(ChildDirectedTreatment ChildDirected, IReadOnlyList<string> TestDeviceIds);

/// <summary>A failure reported by the network. <see cref="Message"/> is the short text; <see cref="ToString"/> the full one.</summary>
public sealed record AdError(int Code, string Message, string Domain = "plateful.ads")
{
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}

/// <summary>What an ad earned, as the network reports it.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

public readonly record struct Reward(string Type, double Amount);

/// <summary>The application's state as the network sees it: a desktop window with or without focus.</summary>
public enum AppState { Foreground, Background }

public enum AdPosition { Top, Bottom }

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>A banner's size in window pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>Asks for the whole width of the window.</summary>
    public const int FullWidth = -1;
}

/// <summary>The moment in play an interstitial is asked for: a network may pace its full-window ads by it.</summary>
public enum AdMoment { Other, Pause }

/// <summary>What initialisation reports; the controller only logs that it happened.</summary>
public sealed record InitializationStatus(string NetworkName);

/// <summary>
/// The advertising network the ad controller talks to: initialisation, banner views, full-screen formats,
/// app-state notifications, posting work to the main thread and an inspector. Completions and events may
/// arrive on a thread of the network's own choosing.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Whether the application should stand still while a full-screen ad is shown (a phone platform option; recorded).</summary>
    void SetPauseAppOnFullScreenAds(bool pause);

    void SetRequestConfiguration(RequestConfiguration configuration);

    void Initialize(Action<InitializationStatus> completed);

    /// <summary>The window gained or lost focus.</summary>
    event Action<AppState>? AppStateChanged;

    /// <summary>Runs the work on the main thread at the next frame update.</summary>
    void PostToMainThread(Action work);

    ScreenOrientation CurrentOrientation { get; }

    /// <summary>The banner size for that orientation and width (<see cref="AdSize.FullWidth"/> for the window's width).</summary>
    AdSize AdaptiveBannerSize(ScreenOrientation orientation, int width);

    IBannerView CreateBanner(string adUnit, AdSize size, AdPosition position);

    void LoadInterstitial(string adUnit, AdRequest request, Action<IInterstitialAd?, AdError?> completed);

    void LoadRewarded(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> completed);

    void LoadRewardedInterstitial(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> completed);

    void LoadAppOpen(string adUnit, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed);

    /// <summary>Opens the network's inspector; the completion gets an error or null.</summary>
    void OpenAdInspector(Action<AdError?> completed);

    /// <summary>An interstitial is about to be asked whether it can show, at this moment of play (a network that
    /// paces its ads answers "not ready" by it).</summary>
    void ShowAsked(AdMoment moment) { }
}

/// <summary>The events every loaded full-screen ad raises.</summary>
public interface IFullScreenAd
{
    event Action? Opened;
    event Action? Closed;
    event Action<AdError>? FailedToShow;
    event Action? Impression;
    event Action? Clicked;
    event Action<AdValue>? Paid;

    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    bool CanShow();
    void Show();
}

public interface IAppOpenAd : IFullScreenAd
{
    bool CanShow();
    void Show();
}

/// <summary>Rewarded and rewarded-interstitial ads: shown with a callback that receives the reward.</summary>
public interface IRewardedAd : IFullScreenAd
{
    void Show(Action<Reward> rewarded);
}

public interface IBannerView
{
    event Action? Loaded;
    event Action<AdError>? LoadFailed;
    event Action? Opened;
    event Action? Closed;
    event Action<AdValue>? Paid;

    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
