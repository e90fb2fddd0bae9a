using System.Numerics;
using System.Runtime.InteropServices;

namespace Plateful.Desktop;

/// <summary>
/// Clicks that begin and end between two frames. raylib keeps only the mouse buttons' state at each frame, so a press
/// and release inside one frame (a touchpad's tap, a quick click on a slow frame) never shows as down, while keys have
/// a queue. On X11 a second connection to the display listens to the pointer's raw button events, which every client
/// may hear, and counts the primary button's releases; a click raylib never saw is then given to the game as one frame
/// down and the next up. Elsewhere (Windows, macOS, a Wayland session without X) raylib gives no such events to a
/// program that uses it, and clicks are as raylib reports them.
/// </summary>
internal sealed unsafe class QuickClicks : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    IntPtr display;
    readonly int opcode;

    /// <summary>Releases heard minus releases raylib showed; above zero, clicks it missed.</summary>
    int owed;
    /// <summary>A click being given: down in this frame, up in the next.</summary>
    bool giving;
    bool wasDown;
    double quietSince;

    QuickClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Listens on the display the window is on; null (with the reason) where that cannot be done.</summary>
    public static QuickClicks? Open(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display";
            return null;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { why = "the display did not open a second connection"; return null; }
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0)
            {
                XCloseDisplay(d);
                why = "the display has no XInput extension";
                return null;
            }
            // From 2.1 on, raw events come from master devices too, each once however many devices feed it.
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                why = "the display's XInput is older than 2.1";
                return null;
            }
            // Raw events are heard on the root window only, from every master device.
            byte* bits = stackalloc byte[4];
            bits[XI_RawButtonRelease / 8] |= (byte)(1 << (XI_RawButtonRelease % 8));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new QuickClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The primary button for this frame: raylib's <paramref name="down"/>, or down for one frame (and up the next)
    /// for a click that came and went since the last frame, when the pointer is in the window
    /// (<paramref name="windowAt"/>, <paramref name="windowSize"/> in screen pixels) and the window has the focus.
    /// </summary>
    public bool Primary(bool down, bool focused, Vector2 windowAt, Vector2 windowSize, double now)
    {
        int released = DrainReleases();
        // What raylib showed: a release it saw pays for one heard.
        if (wasDown && !down) owed--;
        owed += released;
        // Raylib and the raw events need not arrive in the same frame; a balance that drifts (a release raylib saw
        // that the raw stream did not, or the other way) settles when nothing happens for a moment.
        if (released > 0 || down) quietSince = now;
        else if (now - quietSince > 0.5) owed = 0;
        owed = Math.Clamp(owed, -2, 4);

        bool result;
        if (down) { giving = false; result = true; }
        else if (giving) { giving = false; result = false; }
        else if (owed > 0 && focused && PointerIn(windowAt, windowSize))
        {
            owed--;
            giving = true;
            result = true;
        }
        else result = false;
        wasDown = down;
        return result;
    }

    int DrainReleases()
    {
        int releases = 0;
        byte* ev = stackalloc byte[256];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != opcode || cookie->evtype != XI_RawButtonRelease) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            // The button is the raw event's detail; 1 is the primary one.
            if (((XIRawEvent*)cookie->data)->detail == 1) releases++;
            XFreeEventData(display, cookie);
        }
        return releases;
    }

    bool PointerIn(Vector2 at, Vector2 size)
    {
        if (XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out int x, out int y, out _, out _, out _) == 0) return false;
        return x >= at.X && y >= at.Y && x < at.X + size.X && y < at.Y + size.Y;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)]
    static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
