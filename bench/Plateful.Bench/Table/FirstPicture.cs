using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Plateful.Bench.Table;

/// <summary>
/// Watches the X server for the first picture a newly started program puts in one of its windows: every window
/// made on the display from now on gets a damage record, and the first report of damage after the window is mapped
/// (the first frame's pixels handed to the server by the swap; not the damage of the mapping itself) is time-stamped
/// as it arrives. The same for every program, whatever it prints
/// and when: a line on standard output trails the swap by as much as the program's first console write costs.
/// </summary>
internal sealed class FirstPicture : IDisposable
{
    const string X11 = "libX11.so.6", XDamage = "libXdamage.so.1";
    const long SubstructureNotifyMask = 1L << 19;
    const int CreateNotify = 16, MapNotify = 19, DamageNotify = 0, ReportNonEmpty = 3;
    const double MapDamageWithinMs = 6;

    readonly IntPtr display;
    readonly int damageEvent;
    readonly Thread thread;
    volatile bool stop;
    long stamp;

    FirstPicture(IntPtr display, int damageEvent)
    {
        this.display = display;
        this.damageEvent = damageEvent;
        XSelectInput(display, XDefaultRootWindow(display), SubstructureNotifyMask);
        XSync(display, 0);
        thread = new Thread(Loop) { IsBackground = true, Name = "first picture", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    /// <summary>Starts watching the display named by $DISPLAY; null when it cannot be opened or lacks the damage extension.</summary>
    public static FirstPicture? Start()
    {
        Prepare();
        var display = XOpenDisplay(null);
        // A server busy with the last program's goodbye may refuse a moment.
        for (int i = 0; i < 20 && display == IntPtr.Zero; i++)
        {
            Thread.Sleep(100);
            display = XOpenDisplay(null);
        }
        if (display == IntPtr.Zero) return null;
        if (XDamageQueryExtension(display, out int eventBase, out _) == 0)
        {
            XCloseDisplay(display);
            return null;
        }
        return new FirstPicture(display, eventBase + DamageNotify);
    }

    static int prepared;

    /// <summary>Xlib's default error handler ends the process; a window gone before its damage record is made (or
    /// one that cannot hold pictures) is nothing to stop the bench for.</summary>
    static unsafe void Prepare()
    {
        if (Interlocked.Exchange(ref prepared, 1) != 0) return;
        XInitThreads();
        XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>The <see cref="Stopwatch"/> time stamp at which the first picture arrived, null before it has.</summary>
    public long? Stamp => Interlocked.Read(ref stamp) is var s && s != 0 ? s : null;

    /// <summary>Waits a little for the report of a picture that is on its way (the program may exit right after its swap).</summary>
    public long? WaitForStamp(int milliseconds = 500)
    {
        SpinWait.SpinUntil(() => Stamp != null, milliseconds);
        return Stamp;
    }

    void Loop()
    {
        var e = new byte[192]; // the size of Xlib's XEvent union
        int fd = XConnectionNumber(display);
        var poll = new PollFd[] { new() { Fd = fd, Events = 1 /* POLLIN */ } };
        // Per window: when its map was heard, and whether the damage its mapping makes has come.
        var mapped = new Dictionary<long, (long At, bool MapDamageSeen)>();
        while (!stop)
        {
            if (XPending(display) == 0)
            {
                poll[0].Revents = 0;
                Poll(poll, 1, 20);
                continue;
            }
            XNextEvent(display, e);
            long now = Stopwatch.GetTimestamp();
            int type = BitConverter.ToInt32(e, 0) & 0x7f;
            if (type == CreateNotify)
            {
                // XCreateWindowEvent: type, serial, send_event, display, parent, window.
                XDamageCreate(display, (IntPtr)BitConverter.ToInt64(e, 40), ReportNonEmpty);
                XFlush(display);
            }
            else if (type == MapNotify) mapped[BitConverter.ToInt64(e, 40)] = (now, false);
            else if (type == damageEvent)
            {
                // XDamageNotifyEvent: type, serial, send_event, display, drawable, damage. Repaired at once, so
                // the next picture is reported too.
                long window = BitConverter.ToInt64(e, 32);
                XDamageSubtract(display, (IntPtr)BitConverter.ToInt64(e, 40), IntPtr.Zero, IntPtr.Zero);
                XFlush(display);
                // Mapping a window damages it as a whole, before the program has drawn anything: that report
                // follows the map at once, while a first frame takes a program many milliseconds after it.
                if (mapped.TryGetValue(window, out var m) && !m.MapDamageSeen)
                {
                    mapped[window] = (m.At, true);
                    if (Stopwatch.GetElapsedTime(m.At, now).TotalMilliseconds < MapDamageWithinMs) continue;
                }
                if (mapped.ContainsKey(window) && Interlocked.Read(ref stamp) == 0) Interlocked.Exchange(ref stamp, now);
            }
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(2000);
        XCloseDisplay(display);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int Fd;
        public short Events, Revents;
    }

    [DllImport("libc", EntryPoint = "poll")] static extern int Poll([In, Out] PollFd[] fds, ulong count, int timeout);
    [DllImport(X11)] static extern int XInitThreads();
    [DllImport(X11)] static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X11)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    [DllImport(X11)] static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte[] e);
    [DllImport(X11)] static extern int XConnectionNumber(IntPtr display);
    [DllImport(XDamage)] static extern int XDamageQueryExtension(IntPtr display, out int eventBase, out int errorBase);
    [DllImport(XDamage)] static extern void XDamageSubtract(IntPtr display, IntPtr damage, IntPtr repair, IntPtr parts);
    [DllImport(XDamage)] static extern IntPtr XDamageCreate(IntPtr display, IntPtr drawable, int level);
}
