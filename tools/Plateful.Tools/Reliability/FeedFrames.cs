using System.Diagnostics;
using System.Globalization;
using Plateful.Engine;

namespace Plateful.Tools.Reliability;

/// <summary>
/// Runs frames of a headless world and judges each one's length. Over budget, a frame either worked too long on the
/// main thread (its own processor time is over half the budget: a parse, a decode, a write that belongs elsewhere)
/// or waited; a wait longer than <see cref="WaitBudgetMs"/> is a frame held by the network or a lock, since no
/// answer of the feed cases is slower than that. Shorter waits, and frames that a full collection stopped (it stops
/// every thread, whichever allocated), are the machine's and are counted apart.
/// </summary>
public sealed class FrameJudge
{
    /// <summary>A frame that takes longer than this waited for something it should not have.</summary>
    public const double BudgetMs = 50;
    /// <summary>Longer than any slow answer of the cases (300 ms) would be waited for by a frame that blocks on one.</summary>
    public const double WaitBudgetMs = 250;

    /// <summary>The processor time of the calling thread, where the system tells it (Linux); else 0.</summary>
    static class ThreadCpu
    {
        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
        struct TimeSpec { public long Seconds, Nanoseconds; }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        static extern int ClockGetTime(int clock, out TimeSpec t);

        const int ThreadClock = 3;

        public static double Milliseconds()
        {
            if (!OperatingSystem.IsLinux()) return 0;
            return ClockGetTime(ThreadClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
        }
    }

    /// <summary>Frames run.</summary>
    public long Frames { get; private set; }
    /// <summary>Frames over budget that worked or waited too long.</summary>
    public long Over { get; private set; }
    /// <summary>Frames over budget that the machine or the collector slowed.</summary>
    public long Machine { get; private set; }
    /// <summary>The longest frame that counts (within budget, or over it by the game's fault).</summary>
    public double Slowest { get; private set; }
    /// <summary>The longest frame of all, the machine's too.</summary>
    public double Longest { get; private set; }
    /// <summary>The main thread's most processor time in one frame.</summary>
    public double MostWork { get; private set; }
    /// <summary>The last frame over budget, in words.</summary>
    public string LastOver { get; private set; } = "";

    /// <summary>Runs one frame; true when it was over budget by the game's fault.</summary>
    public bool Step(HeadlessHost host)
    {
        int collections = GC.CollectionCount(2);
        var t = Stopwatch.GetTimestamp();
        double cpu = ThreadCpu.Milliseconds();
        host.Step();
        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        cpu = ThreadCpu.Milliseconds() - cpu;
        Frames++;
        Longest = Math.Max(Longest, ms);
        MostWork = Math.Max(MostWork, cpu);
        if (ms <= BudgetMs) { Slowest = Math.Max(Slowest, ms); return false; }
        bool worked = cpu > BudgetMs / 2, held = ms > WaitBudgetMs;
        if (!worked && !held || GC.CollectionCount(2) != collections) { Machine++; return false; }
        Slowest = Math.Max(Slowest, ms);
        Over++;
        LastOver = $"{ms.ToString("0.0", CultureInfo.InvariantCulture)} ms, {cpu.ToString("0.0", CultureInfo.InvariantCulture)} ms of it working";
        return true;
    }
}
