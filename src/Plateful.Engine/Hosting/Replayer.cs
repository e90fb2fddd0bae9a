namespace Plateful.Engine;

/// <summary>How a replay went against its recording.</summary>
public sealed record ReplayResult(long Frames, long LinesMatched, string? Divergence, string RecordedSummary, string ReplayedSummary)
{
    public bool Matches => Divergence == null && RecordedSummary == ReplayedSummary;

    /// <summary>One line: the match, or the first difference.</summary>
    public string Verdict =>
        Divergence != null ? "The replay differs from the recording at " + Divergence
        : RecordedSummary != ReplayedSummary ? $"The replay logged the same lines but ended differently: recorded \"{RecordedSummary}\", replayed \"{ReplayedSummary}\""
        : $"The replay matches the recording: {Frames} frames, {LinesMatched} log lines, line for line";
}

/// <summary>
/// Plays a recording into a world that has run no frame yet (give it the recording's store, see
/// <see cref="Recording.CreateStore"/>): the same session seed, the same scene loads, and each frame the recorded
/// input and frame length. Every line the game logs is checked against the recorded one as it is written; the first
/// difference is kept and play goes on to the end, so a window still shows the whole run.
/// </summary>
public sealed class Replayer : IDisposable
{
    readonly World world;
    readonly IReadOnlyList<ReplayEntry> entries;
    readonly object gate = new();
    int next;
    bool inside;
    /// <summary>Where the replay is, for telling a difference: "frame 12", or a scene load between frames.</summary>
    string where = "the start";
    long linesMatched;
    bool reachable;

    public Replayer(World world, Recording recording)
    {
        if (world.FrameCount != 0) throw new InvalidOperationException("a replay starts before the world's first frame");
        this.world = world;
        Recording = recording;
        entries = recording.Entries;
        world.Random.Seed(recording.Seed);
        world.Deterministic = true;
        world.Log.LineWritten += OnLine;
        reachable = recording.ReachableAtStart;
        world.Services.Reachable = () => reachable;
    }

    public Recording Recording { get; }
    /// <summary>Frames played so far.</summary>
    public long Frame { get; private set; }
    /// <summary>Where the replay first differed ("frame 12: ..."), or null while it matches.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Runs the host's loads up to the next recorded frame and that frame; false when none is left.</summary>
    public bool Step()
    {
        while (true)
        {
            ReplayEntry e;
            lock (gate)
            {
                if (next >= entries.Count) return false;
                e = entries[next++];
                if (e.Kind == ReplayEntryKind.Line)
                {
                    Differ($"{where}: the recording logged \"{e.Text}\", the replay did not");
                    continue;
                }
            }
            world.MakeCurrent();
            inside = true;
            try
            {
                if (e.Kind == ReplayEntryKind.Load)
                {
                    where = $"the load of \"{e.Text}\" before frame {Frame + 1}";
                    world.Scenes.LoadNow(e.Text);
                    continue;
                }
                Frame++;
                where = $"frame {Frame}";
                e.Frame!.ApplyTo(world);
                reachable = e.Frame.Reachable;
                world.Frame(e.Frame.FrameTime);
                return true;
            }
            finally { inside = false; }
        }
    }

    /// <summary>Plays every frame left.</summary>
    public void PlayToEnd()
    {
        while (Step()) { }
    }

    void OnLine(string line)
    {
        if (!inside) return;
        lock (gate)
        {
            if (Divergence != null) return;
            if (next < entries.Count && entries[next] is { Kind: ReplayEntryKind.Line } e)
            {
                next++;
                if (e.Text == line) linesMatched++;
                else Differ($"{where}: the recording logged \"{e.Text}\", the replay \"{line}\"");
                return;
            }
            Differ($"{where}: the replay logged \"{line}\", which the recording does not have");
        }
    }

    void Differ(string what) => Divergence ??= what;

    /// <summary>Ends the replay with the host's summary of the run, told the same way the recording host told its own.</summary>
    public ReplayResult Finish(string summary = "")
    {
        world.Log.LineWritten -= OnLine;
        lock (gate)
        {
            long framesLeft = entries.Skip(next).Count(e => e.Kind == ReplayEntryKind.Frame);
            if (framesLeft > 0) Differ($"{where}: the replay stopped with {framesLeft} recorded frames left");
            for (; next < entries.Count; next++)
                if (entries[next].Kind == ReplayEntryKind.Line) Differ($"the end: the recording logged \"{entries[next].Text}\", the replay did not");
        }
        return new ReplayResult(Frame, linesMatched, Divergence, Recording.Summary, summary);
    }

    public void Dispose() => world.Log.LineWritten -= OnLine;
}
