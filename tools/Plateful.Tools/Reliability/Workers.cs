using System.Diagnostics;

namespace Plateful.Tools.Reliability;

/// <summary>
/// Runs pieces of the reliability command in child processes of this tool, a few at a time: each child gets its
/// job as one argument and prints its result as one line after a prefix. A child that dies or hangs is a result too
/// (a crash), with what it printed last.
/// </summary>
static class Workers
{
    public const string SoakCommand = "reliability-soak";
    public const string FeedCommand = "reliability-feed";
    public const string SoakPrefix = "SOAK ", FeedPrefix = "FEED ";

    public sealed record Answer(string? Line, int Exit, string Tail, bool TimedOut);

    /// <summary>Runs every job in a child (at most <paramref name="parallel"/> at once) and returns the answers in job order.</summary>
    public static List<Answer> RunAll(string command, string prefix, IReadOnlyList<string> jobs, int parallel, TimeSpan timeout, Action<int, Answer>? done = null)
    {
        var answers = new Answer[jobs.Count];
        int next = -1;
        var threads = Enumerable.Range(0, Math.Clamp(parallel, 1, Math.Max(1, jobs.Count))).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                answers[i] = Run(command, prefix, jobs[i], timeout);
                done?.Invoke(i, answers[i]);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return answers.ToList();
    }

    /// <summary>The heap each child may use: its memory is bounded by a limit the runtime enforces, not by how much
    /// this machine happens to have free (a collector with room to spare lets garbage pile up).</summary>
    public const long HeapLimitBytes = 1L << 30;

    static Answer Run(string command, string prefix, string job, TimeSpan timeout)
    {
        var psi = ToolProcess.Command(command, job);
        psi.RedirectStandardError = true;
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x" + HeapLimitBytes.ToString("X", System.Globalization.CultureInfo.InvariantCulture);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("a worker process did not start");
        p.StandardInput.Close();
        string? line = null;
        var tail = new Queue<string>();
        void Keep(string s)
        {
            lock (tail)
            {
                tail.Enqueue(s);
                while (tail.Count > 20) tail.Dequeue();
            }
        }
        // Threads of their own: reads that block for the child's whole life must not hold the pool's.
        var stdout = Task.Factory.StartNew(() =>
        {
            string? l;
            while ((l = p.StandardOutput.ReadLine()) != null)
                if (l.StartsWith(prefix, StringComparison.Ordinal)) line = l[prefix.Length..];
                else Keep(l);
        }, TaskCreationOptions.LongRunning);
        var stderr = Task.Factory.StartNew(() =>
        {
            string? l;
            while ((l = p.StandardError.ReadLine()) != null) Keep(l);
        }, TaskCreationOptions.LongRunning);
        bool timedOut = !p.WaitForExit(timeout);
        if (timedOut) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        Task.WaitAll(new[] { stdout, stderr }, TimeSpan.FromSeconds(10));
        string text;
        lock (tail) text = string.Join("\n", tail);
        return new Answer(line, timedOut ? -1 : p.ExitCode, text, timedOut);
    }
}
