namespace Plateful.Engine;

/// <summary>
/// The wait before trying a failed fetch again: 1 s after the first failure, doubling with each one after it up to
/// 5 minutes, each wait moved by up to a quarter either way so that many failing parts do not knock in step; back to
/// the start after a success or when the network comes back (the machine was offline and is online again). The
/// jitter comes from a generator of its own, seeded by the owner, so a recorded run waits the same again.
/// </summary>
public sealed class Backoff
{
    public const double FirstSeconds = 1, LongestSeconds = 300, Jitter = 0.25;

    readonly Random jitter;
    bool wasReachable = true;

    public Backoff(int seed) { jitter = new Random(seed); }

    /// <summary>Failures since the last success or return of the network.</summary>
    public int Failures { get; private set; }

    /// <summary>Counts a failure and gives the seconds to wait before the next try.</summary>
    public double Failed()
    {
        double wait = Math.Min(LongestSeconds, FirstSeconds * Math.Pow(2, Math.Min(Failures, 30)));
        Failures++;
        return wait * (1 - Jitter + 2 * Jitter * jitter.NextDouble());
    }

    public void Succeeded() => Failures = 0;

    /// <summary>Looks at the network: true (and the waits start over) when it has come back since the last look.</summary>
    public bool CameBack(bool reachable)
    {
        bool back = reachable && !wasReachable;
        wasReachable = reachable;
        if (back) Failures = 0;
        return back;
    }
}
