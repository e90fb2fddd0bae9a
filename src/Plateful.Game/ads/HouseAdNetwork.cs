using Plateful.Engine;
using Plateful.Game.Scenes.Ads;

namespace Plateful.Game.Ads;

/// <summary>One house ad: a game of the publisher's catalogue with its picture.</summary>
public sealed record HouseCreative(string Name, string Link, Texture Picture);

/// <summary>
/// The default ad network: its creatives are the publisher's own games from the promotion catalogue ("game"
/// entries: name, picture, store link), fetched over HTTP; when the catalogue or a picture cannot be fetched there is
/// no fill. The banner is a strip across the top of the window with the game's picture kept below it; full-screen
/// formats cover the window, pause the game beneath and take all input until closed. Loads complete on the main
/// thread (the creatives are screen controls), initialisation on a pool thread.
/// Full-window ads respect the player: at most one every <see cref="FullScreenSpacingSeconds"/> of play, and none on
/// a pause press that follows one that had an ad (<see cref="PausePressesBetween"/> presses without one between);
/// otherwise the ad answers "not ready". Both numbers come from the build settings.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    readonly World world;
    /// <summary>Pictures kept for later ads of the same game. A catalogue whose addresses change on every fetch (signed
    /// links, say) must not fill memory over a long session: past this many, or this many bytes, the oldest go.</summary>
    public const int KeptPictures = 8, KeptBytes = 12 << 20;
    /// <summary>The size house ads show a game's picture at, at most (the full-window ad's picture).</summary>
    public static readonly System.Numerics.Vector2 PictureSize = new(720, 405);
    public const string SpacingKey = "houseAdSpacingSeconds", PausesKey = "houseAdPausePressesBetween";

    readonly Dictionary<string, Texture> pictures = new(StringComparer.Ordinal);
    readonly Queue<string> pictureOrder = new();
    int rotation;
    AdMoment asked;
    double lastFullScreenAt = double.NegativeInfinity;
    int pausePressesSinceAd = int.MaxValue / 2;

    public HouseAdNetwork(World world, string catalogueUrl, double fullScreenSpacingSeconds = 180, int pausePressesBetween = 1)
    {
        this.world = world;
        CatalogueUrl = catalogueUrl;
        FullScreenSpacingSeconds = fullScreenSpacingSeconds;
        PausePressesBetween = pausePressesBetween;
    }

    /// <summary>The network as the build settings make it (pacing numbers read there; a bad one is logged and the
    /// default kept).</summary>
    public static HouseAdNetwork ForBuild(World world, Build.BuildSettings build)
    {
        double Number(string key, double fallback)
        {
            var text = build[key];
            if (text.Length == 0) return fallback;
            if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0 && v < 1e7) return v;
            world.Log.Write($"Build settings: \"{key}\" is \"{Printable.Of(text)}\", not a number of 0 or more; using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return fallback;
        }
        return new HouseAdNetwork(world, build.CatalogueUrl, Number(SpacingKey, 180), (int)Number(PausesKey, 1));
    }

    /// <summary>Seconds of play between two full-window ads, at least.</summary>
    public double FullScreenSpacingSeconds { get; }
    /// <summary>Pause presses without an ad after one that had an ad.</summary>
    public int PausePressesBetween { get; }

    public void ShowAsked(AdMoment moment)
    {
        asked = moment;
        if (moment == AdMoment.Pause && pausePressesSinceAd < int.MaxValue / 2) pausePressesSinceAd++;
    }

    /// <summary>Whether a full-window ad may show now, by the pacing.</summary>
    internal bool FullScreenAllowed() =>
        world.UnscaledTime - lastFullScreenAt >= FullScreenSpacingSeconds &&
        (asked != AdMoment.Pause || pausePressesSinceAd > PausePressesBetween);

    internal void FullScreenShown()
    {
        lastFullScreenAt = world.UnscaledTime;
        if (asked == AdMoment.Pause) pausePressesSinceAd = 0;
        asked = AdMoment.Other;
    }

    public string CatalogueUrl { get; }
    public bool PauseAppOnFullScreenAds { get; private set; }
    public RequestConfiguration? Configuration { get; private set; }
    internal World World => world;

    public event Action<AppState>? AppStateChanged;

    public void SetPauseAppOnFullScreenAds(bool pause) => PauseAppOnFullScreenAds = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<InitializationStatus> completed)
    {
        HouseAdViews.Driver(world, focused => AppStateChanged?.Invoke(focused ? AppState.Foreground : AppState.Background));
        // A recorded or replayed run cannot repeat a pool thread's timing: there the answer comes at once.
        if (world.Deterministic) completed(new InitializationStatus("house"));
        else Task.Run(() => completed(new InitializationStatus("house")));
    }

    public void PostToMainThread(Action work) => world.MainThread.Post(work);

    public ScreenOrientation CurrentOrientation =>
        world.ScreenSize.X >= world.ScreenSize.Y ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    public AdSize AdaptiveBannerSize(ScreenOrientation orientation, int width) =>
        new(width == AdSize.FullWidth ? (int)world.ScreenSize.X : width, (int)MathF.Round(HouseAdViews.BannerHeightPixels(world)));

    public IBannerView CreateBanner(string adUnit, AdSize size, AdPosition position) => new HouseBanner(this);

    public void LoadInterstitial(string adUnit, AdRequest request, Action<IInterstitialAd?, AdError?> completed) =>
        Fetch((c, e) => completed(c == null ? null : new HouseFullScreenAd(this, c, rewarded: false), e));

    public void LoadRewarded(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> completed) =>
        Fetch((c, e) => completed(c == null ? null : new HouseFullScreenAd(this, c, rewarded: true), e));

    public void LoadRewardedInterstitial(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> completed) =>
        Fetch((c, e) => completed(c == null ? null : new HouseFullScreenAd(this, c, rewarded: true), e));

    public void LoadAppOpen(string adUnit, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed) =>
        Fetch((c, e) => completed(c == null ? null : new HouseFullScreenAd(this, c, rewarded: false), e));

    public void OpenAdInspector(Action<AdError?> completed) => completed(new AdError(0, "The house network has no inspector."));

    /// <summary>The next game of the catalogue, in turn, with its picture (kept for later ads of the same game).</summary>
    internal void Fetch(Action<HouseCreative?, AdError?> done)
    {
        CatalogueFeed.Of(world).Fetch(CatalogueUrl, r =>
        {
            if (r.Error != null) { done(null, new AdError(2, $"No fill: the catalogue cannot be fetched ({r.Error})")); return; }
            var games = Catalogue.Entries(r, "game", 3);
            if (games.Count == 0) { done(null, new AdError(3, "No fill: the catalogue lists no games")); return; }
            var g = games[rotation++ % games.Count];
            string name = PromoText.Name(g[0]), img = g[1], link = g[2];
            if (pictures.TryGetValue(img, out var known)) { done(new HouseCreative(name, link, known), null); return; }
            var (w, h) = PromoPictures.Box(PictureSize);
            OnAnswer(WebRequest.GetPicture(img, fitWidth: w, fitHeight: h), p =>
            {
                if (p.Error != null || p.Texture == null) { done(null, new AdError(3, $"No fill: the picture of {name} cannot be fetched ({p.Error})")); return; }
                Keep(img, p.Texture);
                done(new HouseCreative(name, link, p.Texture), null);
            });
        });
    }

    void Keep(string img, Texture picture)
    {
        if (!pictures.TryAdd(img, picture)) return;
        pictureOrder.Enqueue(img);
        long bytes = pictures.Values.Sum(t => 4L * t.Width * t.Height);
        while (pictureOrder.Count > 1 && (pictureOrder.Count > KeptPictures || bytes > KeptBytes))
        {
            var old = pictureOrder.Dequeue();
            if (pictures.Remove(old, out var gone)) bytes -= 4L * gone.Width * gone.Height;
        }
    }

    /// <summary>Runs the handler on the main thread when the request is done (at once for a refused address).</summary>
    void OnAnswer(WebRequest r, Action<WebRequest> handler)
    {
        if (r.IsDone) { handler(r); return; }
        r.Completed += handler;
        r.Send(world.MainThread);
    }

    /// <summary>The player clicked a creative: its store link opens by the link rule.</summary>
    internal void Open(HouseCreative c) => world.Services.OpenUrl(c.Link);
}

/// <summary>An interstitial, rewarded or app-open house ad: a full-window overlay with the game's picture, name and a
/// close button (Escape closes it too).</summary>
sealed class HouseFullScreenAd : IInterstitialAd, IAppOpenAd, IRewardedAd
{
    readonly HouseAdNetwork network;
    readonly HouseCreative creative;
    readonly bool rewarded;
    bool shown, destroyed;
    Action<Reward>? onReward;

    public HouseFullScreenAd(HouseAdNetwork network, HouseCreative creative, bool rewarded)
    {
        this.network = network; this.creative = creative; this.rewarded = rewarded;
    }

    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;
    public event Action? Impression;
    public event Action? Clicked;
    /// <summary>House ads earn nothing, so they never report a payment.</summary>
    public event Action<AdValue>? Paid { add { } remove { } }

    public bool CanShow() => !shown && !destroyed && network.FullScreenAllowed();

    public void Show() => Present();

    public void Show(Action<Reward> rewardedCallback)
    {
        onReward = rewardedCallback;
        Present();
    }

    void Present()
    {
        if (shown || destroyed)
        {
            FailedToShow?.Invoke(new AdError(1, destroyed ? "The ad has been destroyed." : "The ad has been shown already."));
            return;
        }
        shown = true;
        network.FullScreenShown();
        // Opened at the next frame: a show asked for while a scene is being built (a level's start) must find the
        // scene's own start-up (which sets the time scale) already done before it pauses the game.
        network.PostToMainThread(() =>
        {
            if (HouseAdViews.FullScreen(network.World, creative, onClick: Click, onClose: Close) == null)
            {
                FailedToShow?.Invoke(new AdError(1, "Another ad is on the screen."));
                return;
            }
            Opened?.Invoke();
            Impression?.Invoke();
        });
    }

    void Click()
    {
        Clicked?.Invoke();
        network.Open(creative);
    }

    void Close()
    {
        if (rewarded) onReward?.Invoke(new Reward("coins", 1));
        Closed?.Invoke();
    }

    public void Destroy() => destroyed = true;
}

/// <summary>The strip across the top of the window.</summary>
sealed class HouseBanner : IBannerView
{
    readonly HouseAdNetwork network;
    HouseCreative? creative;
    bool hidden, destroyed;

    public HouseBanner(HouseAdNetwork network) { this.network = network; }

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action? Opened;
    public event Action? Closed;
    /// <summary>House ads earn nothing, so they never report a payment.</summary>
    public event Action<AdValue>? Paid { add { } remove { } }

    public void Load(AdRequest request)
    {
        network.Fetch((c, e) =>
        {
            if (destroyed) return;
            if (c == null) { LoadFailed?.Invoke(e!); return; }
            creative = c;
            HouseAdViews.Banner(network.World, c, Click, RefreshSoon, visible: !hidden);
            Loaded?.Invoke();
        });
    }

    /// <summary>The strip shows the next game now and then, as banners do.</summary>
    void RefreshSoon()
    {
        if (!destroyed) Load(new AdRequest(Array.Empty<string>()));
    }

    void Click()
    {
        if (creative == null) return;
        Opened?.Invoke();
        network.Open(creative);
        Closed?.Invoke();
    }

    public void Show()
    {
        hidden = false;
        HouseAdViews.SetBannerVisible(network.World, !destroyed && creative != null);
    }

    public void Hide()
    {
        hidden = true;
        HouseAdViews.SetBannerVisible(network.World, false);
    }

    public void Destroy()
    {
        destroyed = true;
        HouseAdViews.RemoveBanner(network.World);
    }
}
