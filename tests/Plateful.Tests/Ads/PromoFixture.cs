using Plateful.Engine;
using Plateful.Game.Ads;
using Plateful.Game.Build;
using Plateful.PromoServer;

namespace Plateful.Tests.Ads;

/// <summary>
/// A headless world beside a promotion server on loopback. Answers come in real time while frames are instant,
/// so the helpers pace frames against the clock: <see cref="RunFor"/> keeps game time in step with real time.
/// A world on game time (the engine's deterministic mode) instead has every answer land in the frame after its
/// request, however busy the machine: the ad rules are tried that way, on frames alone.
/// </summary>
sealed class PromoWorld : IDisposable
{
    /// <param name="build">The build values in force: the server's catalogue address and the rest as shipped when
    /// not given (the more-games loader and the house network read the build's address).</param>
    public PromoWorld(PromotionServer server, Action<World> scene, SettingsFile? store = null, BuildSettings? build = null, bool onGameTime = false)
    {
        Server = server;
        Host = new HeadlessHost(s => s.Register("Promo", scene), store);
        Host.World.Deterministic = onGameTime;
        BuildSettings.Current = build ?? BuildAt(server.CatalogueUrl);
        Host.LoadScene("Promo");
    }

    public PromotionServer Server { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SettingsFile Store => Host.World.Store;

    /// <summary>Frames until the condition holds, game time kept in step with real time as a player's game keeps it
    /// (a slow answer then meets the attempts it would meet in play, however busy the machine); false after the
    /// real-time limit.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        if (World.Deterministic) return Host.StepUntil(condition, (float)seconds);
        return Paced(seconds, condition);
    }

    /// <summary>Runs frames for that many seconds of both game and real time.</summary>
    public void RunFor(double seconds)
    {
        if (World.Deterministic) { Host.StepSeconds((float)seconds); return; }
        Paced(seconds, null);
    }

    bool Paced(double seconds, Func<bool>? condition)
    {
        var start = DateTime.UtcNow;
        double run = 0;
        while (run < seconds - 1e-6)
        {
            if (condition?.Invoke() == true) return true;
            Host.Step();
            run += Host.FrameTime;
            var wait = start.AddSeconds(run) - DateTime.UtcNow;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return condition?.Invoke() == true;
    }

    /// <summary>The build values with the catalogue address at a server, and others as given
    /// ("houseAdSpacingSeconds", "0", say).</summary>
    public static BuildSettings BuildAt(string catalogueUrl, params (string Key, string Value)[] values)
    {
        var build = BuildSettings.Load("/no/such/file.json", k => k == "PLATEFUL_CATALOGUE_URL" ? catalogueUrl : null);
        foreach (var (key, value) in values) build = build.With(key, value);
        return build;
    }

    public bool Logged(string line) => Host.LogLines.Contains(line);

    public bool LoggedLike(string part) => Host.LogLines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
