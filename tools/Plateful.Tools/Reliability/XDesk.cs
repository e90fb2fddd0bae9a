using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Plateful.Tools.Reliability;

/// <summary>
/// A private X server (Xvfb) with a hand on it: the desktop game's real window opens there, and this presses its
/// keys and clicks its mouse through XTest, as a person at the machine would. Never the user's own desktop.
/// </summary>
public sealed class XDesk : IDisposable
{
    const string X11 = "libX11.so.6";
    readonly Process server;
    readonly IntPtr display;

    XDesk(Process server, string name, IntPtr display)
    {
        this.server = server;
        Name = name;
        this.display = display;
    }

    /// <summary>The DISPLAY value of the server.</summary>
    public string Name { get; }

    /// <summary>Starts a server on a free display and connects to it; null and why when this machine cannot.</summary>
    public static XDesk? Start(out string? why)
    {
        why = null;
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (!OperatingSystem.IsLinux() || xvfb == null) { why = "no Xvfb here (install the xvfb package)"; return null; }
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd picks a free display number and writes it once the server listens.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Stop(server);
            why = "Xvfb did not report a display";
            return null;
        }
        var name = ":" + number.Result.Trim();
        IntPtr display;
        try { display = XOpenDisplay(name); }
        catch (DllNotFoundException e) { display = IntPtr.Zero; why = "no X client libraries (libX11, libXtst): " + e.Message; }
        if (display == IntPtr.Zero)
        {
            Stop(server);
            why ??= "cannot connect to " + name;
            return null;
        }
        return new XDesk(server, name, display);
    }

    /// <summary>The window that holds the keyboard focus (the game's, the only one there), once one does.</summary>
    public IntPtr? FocusedWindow() => X11Input.FocusedWindow(display);

    public void Click(IntPtr window, int x, int y) => X11Input.Click(display, window, x, y);

    /// <summary>Presses a key (an X keysym) and lets it go, held long enough for a few frames to see it.</summary>
    public void Press(ulong keysym)
    {
        X11Input.Key(display, keysym, true);
        Thread.Sleep(120);
        X11Input.Key(display, keysym, false);
    }

    public void Close(IntPtr window) => X11Input.Close(display, window);

    public void Dispose()
    {
        XCloseDisplay(display);
        Stop(server);
    }

    static void Stop(Process p)
    {
        try { if (!p.HasExited) p.Kill(); p.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
}

/// <summary>What a person does to a window of an X display, through XTest: point and click, press keys, close it as
/// a window manager's close button does. The reliability command's hand and the window tests share it.</summary>
public static class X11Input
{
    const string X11 = "libX11.so.6", XTest = "libXtst.so.6";

    /// <summary>The window holding the keyboard focus; null while none does (0, or 1 "wherever the pointer is").</summary>
    public static IntPtr? FocusedWindow(IntPtr display)
    {
        XGetInputFocus(display, out var window, out _);
        return window != IntPtr.Zero && window != 1 && window != XDefaultRootWindow(display) ? window : null;
    }

    /// <summary>Moves the pointer to a point of the window, rests a moment and clicks the primary button there; a
    /// <paramref name="quick"/> click is a touchpad's tap: press and release reach the display together, inside one frame.</summary>
    public static void Click(IntPtr display, IntPtr window, int x, int y, bool quick = false)
    {
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), x, y, out int rx, out int ry, out _);
        XTestFakeMotionEvent(display, -1, rx, ry, 0);
        XSync(display, 0);
        Thread.Sleep(200);
        XTestFakeButtonEvent(display, 1, 1, 0);
        if (!quick)
        {
            XSync(display, 0);
            Thread.Sleep(150);
        }
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, 0);
        Thread.Sleep(150);
    }

    /// <summary>A key (an X keysym) down or up.</summary>
    public static void Key(IntPtr display, ulong keysym, bool down)
    {
        var code = XKeysymToKeycode(display, keysym);
        if (code == 0) throw new InvalidOperationException($"the display has no key for keysym 0x{keysym:X}");
        XTestFakeKeyEvent(display, code, down ? 1 : 0, 0);
        XSync(display, 0);
    }

    /// <summary>Asks the window to close, as a window manager does when its close button is clicked.</summary>
    public static void Close(IntPtr display, IntPtr window)
    {
        var message = new XClientMessageEvent
        {
            Type = 33, // ClientMessage
            Window = window,
            MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
            Format = 32,
            Data0 = XInternAtom(display, "WM_DELETE_WINDOW", 0),
        };
        XSendEvent(display, window, 0, 0, ref message);
        XSync(display, 0);
    }

    [StructLayout(LayoutKind.Sequential, Size = 192)] // the size of Xlib's XEvent union
    struct XClientMessageEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        public IntPtr Data0, Data1, Data2, Data3, Data4;
    }

    [DllImport(X11)] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XGetInputFocus(IntPtr display, out IntPtr window, out int revertTo);
    [DllImport(X11)]
    static extern int XTranslateCoordinates(IntPtr display, IntPtr src, IntPtr dest, int x, int y, out int destX, out int destY, out IntPtr child);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] static extern int XSendEvent(IntPtr display, IntPtr window, int propagate, long mask, ref XClientMessageEvent e);
    [DllImport(XTest)] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [DllImport(XTest)] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(XTest)] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
