using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Plateful.Bench.Table;

/// <summary>What one finished child process cost, as the kernel accounted it.</summary>
/// <param name="WallMs">Milliseconds from the spawn until the process was reaped: the whole process.</param>
/// <param name="CpuMs">CPU time of all its threads (user and system), from the kernel's accounting at the exit.</param>
/// <param name="FirstLineMs">Milliseconds from the spawn to the first output line that the marker matched (NaN when none did).</param>
/// <param name="SpawnedAt">The spawn's <see cref="Stopwatch"/> time stamp, for events timed elsewhere (the first picture).</param>
internal sealed record ChildResult(int ExitCode, double WallMs, double CpuMs, double PeakMiB, double FirstLineMs, IReadOnlyList<string> Output,
    long SpawnedAt = 0)
{
    /// <summary>Milliseconds from the spawn to a <see cref="Stopwatch"/> time stamp taken in this process (NaN for none).</summary>
    public double MsUntil(long? stamp) => stamp is { } s ? Stopwatch.GetElapsedTime(SpawnedAt, s).TotalMilliseconds : double.NaN;
}

/// <summary>
/// Starts a program with posix_spawn and reaps it with wait4, so its peak resident memory comes from the kernel's
/// own accounting of that one process (.NET's process class cannot give it after the exit). That figure starts from
/// this process's own peak (the spawn shares this process's memory until the program is loaded), so while this
/// process is the bigger one the child's peak is read from its /proc status as it runs instead. Standard output is
/// read through a pipe, line by line, with the time each line arrived; standard error goes to /dev/null.
/// <paramref name="environment"/> sets (or, with null, removes) variables of the child's environment;
/// <paramref name="onLine"/> hears each line as it arrives, on the reading thread.
/// </summary>
internal static class ChildRun
{
    public static ChildResult Run(string program, IReadOnlyList<string> args, string? marker = null, int timeoutSeconds = 120,
        Action<int>? onStart = null, IReadOnlyDictionary<string, string?>? environment = null, Action<string>? onLine = null)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("the whole-process figures use Linux's wait4");
        var fds = new int[2];
        if (pipe(fds) != 0) throw new IOException("pipe failed: " + Marshal.GetLastPInvokeError());
        int readFd = fds[0], writeFd = fds[1];

        var argv = new List<string> { program };
        argv.AddRange(args);
        var env = new Dictionary<string, string>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables()) env[(string)e.Key] = (string?)e.Value ?? "";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) env.Remove(name); else env[name] = value;

        var actions = Marshal.AllocHGlobal(256);
        var argvPtr = ToCStrings(argv);
        var envPtr = ToCStrings(env.Select(kv => kv.Key + "=" + kv.Value).ToList());
        int pid;
        double ownPeak = OwnPeakMiB();
        long spawned = Stopwatch.GetTimestamp();
        var clock = Stopwatch.StartNew();
        try
        {
            Check(posix_spawn_file_actions_init(actions), "file actions");
            Check(posix_spawn_file_actions_adddup2(actions, writeFd, 1), "dup2");
            Check(posix_spawn_file_actions_addclose(actions, writeFd), "close");
            Check(posix_spawn_file_actions_addclose(actions, readFd), "close");
            Check(posix_spawn_file_actions_addopen(actions, 2, "/dev/null", 1 /* O_WRONLY */, 0), "open");
            int rc = posix_spawn(out pid, program, actions, IntPtr.Zero, argvPtr, envPtr);
            if (rc != 0) throw new IOException($"cannot start {program}: error {rc}");
        }
        finally
        {
            posix_spawn_file_actions_destroy(actions);
            Marshal.FreeHGlobal(actions);
            FreeCStrings(argvPtr, argv.Count);
            FreeCStrings(envPtr, env.Count);
            close(writeFd);
        }
        onStart?.Invoke(pid);
        double polledPeak = 0;
        bool exited = false;
        var poller = new Thread(() =>
        {
            var status = $"/proc/{pid}/status";
            while (!Volatile.Read(ref exited))
            {
                double hwm = StatusMiB(status, "VmHWM:");
                if (hwm > polledPeak) polledPeak = hwm;
                Thread.Sleep(5);
            }
        }) { IsBackground = true };
        poller.Start();

        var lines = new List<string>();
        double firstLine = double.NaN;
        var reader = new Thread(() =>
        {
            using var stream = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(readFd, ownsHandle: true), FileAccess.Read, 1);
            using var text = new StreamReader(stream, Encoding.UTF8);
            while (text.ReadLine() is { } line)
            {
                double at = clock.Elapsed.TotalMilliseconds;
                lock (lines)
                {
                    lines.Add(line);
                    if (marker != null && double.IsNaN(firstLine) && line.Contains(marker, StringComparison.Ordinal)) firstLine = at;
                }
                onLine?.Invoke(line);
            }
        }) { IsBackground = true };
        reader.Start();

        var usage = new byte[144];
        int status = 0;
        using var timer = new Timer(_ => kill(pid, 9), null, timeoutSeconds * 1000, Timeout.Infinite);
        while (true)
        {
            int r = wait4(pid, ref status, 0, usage);
            if (r == pid) break;
            if (r < 0 && Marshal.GetLastPInvokeError() != 4 /* EINTR */) throw new IOException("wait4 failed: " + Marshal.GetLastPInvokeError());
        }
        double wall = clock.Elapsed.TotalMilliseconds;
        Volatile.Write(ref exited, true);
        poller.Join();
        reader.Join(5000);
        // struct rusage: the user and system times as timevals, then ru_maxrss in kilobytes.
        double cpu = Timeval(usage, 0) + Timeval(usage, 16);
        double maxRss = BitConverter.ToInt64(usage, 32) / 1024.0;
        double peak = maxRss > ownPeak + 1 ? maxRss : polledPeak;
        int exit = (status & 0x7f) == 0 ? (status >> 8) & 0xff : 128 + (status & 0x7f);
        lock (lines) return new ChildResult(exit, wall, cpu, peak, firstLine, lines.ToArray(), spawned);
    }

    /// <summary>This process's peak resident memory so far.</summary>
    public static double OwnPeakMiB() => StatusMiB("/proc/self/status", "VmHWM:");

    /// <summary>A figure in kilobytes of a /proc status file, in MiB; 0 when the file or the line is gone.</summary>
    static double StatusMiB(string path, string field)
    {
        try
        {
            foreach (var line in File.ReadLines(path))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return double.Parse(line[field.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>A struct timeval at that offset, in milliseconds.</summary>
    static double Timeval(byte[] b, int at) => BitConverter.ToInt64(b, at) * 1000.0 + BitConverter.ToInt64(b, at + 8) / 1000.0;

    /// <summary>CPU time of every thread of this process so far (user and system), in milliseconds.</summary>
    public static double OwnCpuMs()
    {
        var usage = new byte[144];
        return getrusage(0 /* RUSAGE_SELF */, usage) == 0 ? Timeval(usage, 0) + Timeval(usage, 16) : double.NaN;
    }

    public static void Kill(int pid)
    {
        // For kill, 0 means the caller's own process group and negative numbers mean other groups
        // or all processes, so only a real pid is let through.
        if (pid > 0) kill(pid, 9);
    }

    /// <summary>
    /// These functions return their error number directly, so errno is not consulted.
    /// </summary>
    static void Check(int rc, string what)
    {
        if (rc != 0) throw new IOException($"posix_spawn {what}: error {rc}");
    }

    /// <summary>
    /// Builds the array of C strings that posix_spawn expects, with one extra slot for the closing
    /// null pointer. The caller owns it and frees it with FreeCStrings, passing the same item
    /// count.
    /// </summary>
    static IntPtr ToCStrings(IReadOnlyList<string> items)
    {
        var array = Marshal.AllocHGlobal(IntPtr.Size * (items.Count + 1));
        for (int i = 0; i < items.Count; i++) Marshal.WriteIntPtr(array, i * IntPtr.Size, Marshal.StringToCoTaskMemUTF8(items[i]));
        Marshal.WriteIntPtr(array, items.Count * IntPtr.Size, IntPtr.Zero);
        return array;
    }

    static void FreeCStrings(IntPtr array, int count)
    {
        for (int i = 0; i < count; i++) Marshal.FreeCoTaskMem(Marshal.ReadIntPtr(array, i * IntPtr.Size));
        Marshal.FreeHGlobal(array);
    }

    [DllImport("libc", SetLastError = true)] static extern int pipe(int[] fds);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);
    [DllImport("libc")] static extern int getrusage(int who, byte[] usage);
    [DllImport("libc", SetLastError = true)] static extern int wait4(int pid, ref int status, int options, byte[] usage);
    [DllImport("libc")] static extern int posix_spawn_file_actions_init(IntPtr actions);
    [DllImport("libc")] static extern int posix_spawn_file_actions_destroy(IntPtr actions);
    [DllImport("libc")] static extern int posix_spawn_file_actions_adddup2(IntPtr actions, int fd, int newFd);
    [DllImport("libc")] static extern int posix_spawn_file_actions_addclose(IntPtr actions, int fd);
    [DllImport("libc")] static extern int posix_spawn_file_actions_addopen(IntPtr actions, int fd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc")] static extern int posix_spawn(out int pid, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr actions, IntPtr attributes, IntPtr argv, IntPtr envp);
}
