using System.Collections.Concurrent;
using Plateful.Engine;

namespace Plateful.Game.Ads;

/// <summary>What a load of one format gives.</summary>
public enum AdOutcome { Fill, NoFill, LoadError }

/// <summary>Where the scripted network delivers its completions and events.</summary>
public enum AdDelivery
{
    /// <summary>At once, inside the call that caused them, on the caller's thread.</summary>
    Inline,
    /// <summary>On the network's own thread, after the latency.</summary>
    OwnThread,
    /// <summary>Held until <see cref="ScriptedAdNetwork.Release"/>, then run on the thread that calls it.</summary>
    Manual,
}

/// <summary>How the scripted network answers for one format.</summary>
public sealed class AdPlan
{
    public AdOutcome Outcome = AdOutcome.Fill;
    public string LoadErrorMessage = "No ad to show.";
    /// <summary>When set, showing the ad fails with this message.</summary>
    public string? ShowErrorMessage;
    /// <summary>How long the network takes to answer a load (own-thread delivery only).</summary>
    public TimeSpan Latency;
    public double RewardAmount = 10;
}

/// <summary>
/// An ad network whose every answer the caller chooses: fill, no fill, load error, show error, latency and the
/// delivering thread. It records what it was asked, so tests and demos can check the controller's side.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    readonly MainThreadQueue mainThread;
    readonly ConcurrentQueue<Action> held = new();
    readonly ConcurrentQueue<string> calls = new();
    readonly ConcurrentQueue<ScriptedAd> ads = new();
    readonly BlockingCollection<(DateTime due, Action work)> threadWork = new();
    Thread? thread;
    int nextId;

    public ScriptedAdNetwork(MainThreadQueue mainThread) { this.mainThread = mainThread; }

    public AdDelivery Delivery { get; set; } = AdDelivery.Inline;
    public TimeSpan InitializationLatency { get; set; }
    public AdPlan Banner { get; } = new();
    public AdPlan Interstitial { get; } = new();
    public AdPlan Rewarded { get; } = new();
    public AdPlan RewardedInterstitial { get; } = new();
    public AdPlan AppOpen { get; } = new();
    /// <summary>The inspector's answer; null opens it.</summary>
    public AdError? InspectorError { get; set; }
    public ScreenOrientation CurrentOrientation { get; set; } = ScreenOrientation.Landscape;
    public int WindowWidth { get; set; } = 1280;

    public bool? PauseAppOnFullScreenAds { get; private set; }
    public RequestConfiguration? Configuration { get; private set; }
    /// <summary>Every operation asked of the network, in order ("load interstitial unit", "show interstitial #2"...).</summary>
    public IReadOnlyList<string> Calls => calls.ToArray();
    /// <summary>Every ad and banner the network made, in order.</summary>
    public IReadOnlyList<ScriptedAd> Ads => ads.ToArray();
    /// <summary>The requests the loads carried, in order.</summary>
    public ConcurrentQueue<AdRequest> Requests { get; } = new();
    /// <summary>Thread of each load call, to check where the controller asked from.</summary>
    public ConcurrentQueue<int> CallingThreads { get; } = new();
    /// <summary>The network's own thread, once it has one.</summary>
    public int? OwnThreadId { get; private set; }

    public event Action<AppState>? AppStateChanged;

    public void SetPauseAppOnFullScreenAds(bool pause) { PauseAppOnFullScreenAds = pause; calls.Enqueue($"pause on full-screen ads {pause}"); }

    public void SetRequestConfiguration(RequestConfiguration configuration) { Configuration = configuration; calls.Enqueue("set request configuration"); }

    public void Initialize(Action<InitializationStatus> completed)
    {
        calls.Enqueue("initialize");
        Deliver(() => completed(new InitializationStatus("scripted")), InitializationLatency);
    }

    public void PostToMainThread(Action work) => mainThread.Post(work);

    public AdSize AdaptiveBannerSize(ScreenOrientation orientation, int width) =>
        new(width == AdSize.FullWidth ? WindowWidth : width, orientation == ScreenOrientation.Landscape ? 32 : 50);

    /// <summary>Tells the controller that the window lost or regained focus, on the delivering thread.</summary>
    public void RaiseAppState(AppState state) => Deliver(() => AppStateChanged?.Invoke(state), TimeSpan.Zero);

    public IBannerView CreateBanner(string adUnit, AdSize size, AdPosition position)
    {
        var b = new ScriptedAd(this, ++nextId, "banner", Banner) { Unit = adUnit, Size = size, Position = position };
        ads.Enqueue(b);
        calls.Enqueue($"create banner {adUnit} {size.Width}x{size.Height} {position}");
        return b;
    }

    public void LoadInterstitial(string adUnit, AdRequest request, Action<IInterstitialAd?, AdError?> completed) =>
        Load("interstitial", Interstitial, adUnit, request, (ad, e) => completed(ad, e));

    public void LoadRewarded(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> completed) =>
        Load("rewarded", Rewarded, adUnit, request, (ad, e) => completed(ad, e));

    public void LoadRewardedInterstitial(string adUnit, AdRequest request, Action<IRewardedAd?, AdError?> completed) =>
        Load("rewarded interstitial", RewardedInterstitial, adUnit, request, (ad, e) => completed(ad, e));

    public void LoadAppOpen(string adUnit, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed) =>
        Load($"app open {orientation}", AppOpen, adUnit, request, (ad, e) => completed(ad, e));

    void Load(string format, AdPlan plan, string unit, AdRequest request, Action<ScriptedAd?, AdError?> completed)
    {
        calls.Enqueue($"load {format} {unit}");
        Requests.Enqueue(request);
        CallingThreads.Enqueue(Environment.CurrentManagedThreadId);
        var outcome = plan.Outcome;
        ScriptedAd? ad = null;
        if (outcome == AdOutcome.Fill)
        {
            ad = new ScriptedAd(this, ++nextId, format, plan) { Unit = unit };
            ads.Enqueue(ad);
        }
        string message = plan.LoadErrorMessage;
        Deliver(() =>
        {
            switch (outcome)
            {
                case AdOutcome.Fill: completed(ad, null); break;
                case AdOutcome.NoFill: completed(null, null); break;
                default: completed(null, new AdError(3, message)); break;
            }
        }, plan.Latency);
    }

    public void OpenAdInspector(Action<AdError?> completed)
    {
        calls.Enqueue("open inspector");
        var e = InspectorError;
        Deliver(() => completed(e), TimeSpan.Zero);
    }

    internal void Record(string call) => calls.Enqueue(call);

    /// <summary>Runs the work where <see cref="Delivery"/> says.</summary>
    internal void Deliver(Action work, TimeSpan latency)
    {
        switch (Delivery)
        {
            case AdDelivery.Inline: work(); break;
            case AdDelivery.Manual: held.Enqueue(work); break;
            default:
                EnsureThread();
                Interlocked.Increment(ref pending);
                threadWork.Add((DateTime.UtcNow + latency, work));
                break;
        }
    }

    /// <summary>Runs every held completion and event, in order, on this thread; returns how many ran.</summary>
    public int Release()
    {
        int n = 0;
        while (held.TryDequeue(out var work)) { work(); n++; }
        return n;
    }

    /// <summary>Waits until the own thread has nothing left to deliver.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (Volatile.Read(ref pending) == 0) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    int pending;

    void EnsureThread()
    {
        if (thread != null) return;
        lock (threadWork)
        {
            if (thread != null) return;
            thread = new Thread(() =>
            {
                OwnThreadId = Environment.CurrentManagedThreadId;
                foreach (var (due, work) in threadWork.GetConsumingEnumerable())
                {
                    var wait = due - DateTime.UtcNow;
                    if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                    try { work(); }
                    catch (Exception e) { Log.Write($"Scripted ad network: {e.GetType().Name}: {e.Message}"); }
                    Interlocked.Decrement(ref pending);
                }
            }) { IsBackground = true, Name = "scripted ad network" };
            thread.Start();
        }
    }
}

/// <summary>One ad of the scripted network (any format, banners included).</summary>
public sealed class ScriptedAd : IInterstitialAd, IRewardedAd, IAppOpenAd, IBannerView
{
    readonly ScriptedAdNetwork network;
    readonly AdPlan plan;

    internal ScriptedAd(ScriptedAdNetwork network, int id, string format, AdPlan plan)
    {
        this.network = network; Id = id; Format = format; this.plan = plan;
    }

    public int Id { get; }
    public string Format { get; }
    public string Unit { get; init; } = "";
    public AdSize Size { get; init; }
    public AdPosition Position { get; init; }
    public bool Shown { get; private set; }
    public bool Visible { get; private set; } = true;
    public bool Destroyed { get; private set; }

    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;
    public event Action? Impression;
    public event Action? Clicked;
    public event Action<AdValue>? Paid;
    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;

    public override string ToString() => $"{Format} #{Id}";

    public bool CanShow() => !Shown && !Destroyed;

    public void Show()
    {
        network.Record($"show {this}");
        if (Format == "banner") { Visible = true; return; }
        Present();
    }

    public void Show(Action<Reward> rewarded)
    {
        network.Record($"show {this}");
        if (Present()) network.Deliver(() => rewarded(new Reward("coins", plan.RewardAmount)), TimeSpan.Zero);
    }

    bool Present()
    {
        string? failure = plan.ShowErrorMessage;
        if (failure != null || Destroyed)
        {
            var e = new AdError(1, failure ?? "The ad has been destroyed.");
            network.Deliver(() => FailedToShow?.Invoke(e), TimeSpan.Zero);
            return false;
        }
        Shown = true;
        network.Deliver(() => { Opened?.Invoke(); Impression?.Invoke(); }, TimeSpan.Zero);
        return true;
    }

    /// <summary>The player closes the ad's full-screen content.</summary>
    public void Close() => network.Deliver(() => Closed?.Invoke(), TimeSpan.Zero);

    public void Click() => network.Deliver(() => Clicked?.Invoke(), TimeSpan.Zero);

    public void Pay(string currency, long value) => network.Deliver(() => Paid?.Invoke(new AdValue(currency, value)), TimeSpan.Zero);

    public void Hide() { network.Record($"hide {this}"); Visible = false; }

    public void Destroy() { network.Record($"destroy {this}"); Destroyed = true; }

    public void Load(AdRequest request)
    {
        network.Record($"load {this}");
        network.Requests.Enqueue(request);
        var outcome = plan.Outcome;
        string message = plan.LoadErrorMessage;
        network.Deliver(() =>
        {
            if (outcome == AdOutcome.Fill) Loaded?.Invoke();
            else LoadFailed?.Invoke(new AdError(3, message));
        }, plan.Latency);
    }
}
