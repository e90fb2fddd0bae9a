using System.Collections.Concurrent;

namespace Plateful.Engine;

/// <summary>Work posted from other threads, run on the frame loop once per frame.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Set while the world is recorded or replayed (<see cref="World.Deterministic"/>): background work for
    /// this queue is then done by its caller before it returns, so its answer lands in the next frame, as in a replay.</summary>
    public bool Deterministic { get; set; }

    public void Post(Action work) => queue.Enqueue(work);

    internal void Drain(GameLog log)
    {
        int n = queue.Count; // work posted while draining waits for the next frame
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { log.Write($"Error in main-thread work: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
