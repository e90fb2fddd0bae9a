using System.Runtime.InteropServices;


namespace Plateful.Bench.Table;

/// <summary>A person's hand on the bench's display: the pointer and keys of XTest, aimed at the game's window.</summary>
internal sealed class XInput : IDisposable
{
    public const ulong Escape = 0xFF1B, P = 0x70;
    const string X11 = "libX11.so.6", XTest = "libXtst.so.6";
    readonly IntPtr display;

    public XInput()
    {
        display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the display for XTest input");
    }

    /// <summary>The window that holds the keyboard focus (the game takes it when it opens), or zero for none yet.</summary>
    public IntPtr FocusedWindow()
    {
        XGetInputFocus(display, out var window, out _);
        // 0 is no window and 1 "wherever the pointer is".
        return window == IntPtr.Zero || window == 1 || window == XDefaultRootWindow(display) ? IntPtr.Zero : window;
    }

    /// <summary>Moves the pointer to the window's point, then presses and lets go of the primary button there.</summary>
    public void Click(IntPtr window, float x, float y)
    {
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), (int)MathF.Round(x), (int)MathF.Round(y), out int rx, out int ry, out _);
        XTestFakeMotionEvent(display, -1, rx, ry, 0);
        XSync(display, 0);
        Thread.Sleep(250);
        XTestFakeButtonEvent(display, 1, 1, 0);
        XSync(display, 0);
        Thread.Sleep(120);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, 0);
    }

    /// <summary>A key held long enough for a few frames to see it.</summary>
    public void Press(ulong keysym)
    {
        var code = XKeysymToKeycode(display, keysym);
        if (code == 0) throw new InvalidOperationException($"the display has no key for keysym 0x{keysym:X}");
        XTestFakeKeyEvent(display, code, 1, 0);
        XSync(display, 0);
        Thread.Sleep(120);
        XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Asks the window to close, as a window manager does for its close button.</summary>
    public void Close(IntPtr window)
    {
        var e = new byte[192];
        BitConverter.GetBytes(33 /* ClientMessage */).CopyTo(e, 0);
        BitConverter.GetBytes((long)window).CopyTo(e, 32);
        BitConverter.GetBytes((long)XInternAtom(display, "WM_PROTOCOLS", 0)).CopyTo(e, 40);
        BitConverter.GetBytes(32).CopyTo(e, 48);
        BitConverter.GetBytes((long)XInternAtom(display, "WM_DELETE_WINDOW", 0)).CopyTo(e, 56);
        XSendEvent(display, window, 0, 0, e);
        XSync(display, 0);
    }

    /// <summary>Saves what the screen shows as a PNG (for a walk that lost its way).</summary>
    public unsafe void Shot(string path)
    {
        var root = XDefaultRootWindow(display);
        XGetGeometry(display, root, out _, out _, out _, out uint w, out uint h, out _, out _);
        var image = XGetImage(display, root, 0, 0, w, h, ulong.MaxValue, 2 /* ZPixmap */);
        if (image == IntPtr.Zero) return;
        try
        {
            // XImage: width, height, xoffset, format, data, byte order, unit, bit order, pad, depth, bytes per line, bits per pixel.
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44), bpp = *(int*)(image + 48);
            if (bpp != 32) return;
            var rgba = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    byte* px = data + y * stride + x * 4;
                    long i = (y * w + x) * 4;
                    rgba[i] = px[2]; rgba[i + 1] = px[1]; rgba[i + 2] = px[0]; rgba[i + 3] = 255;
                }
            using var file = File.Create(path);
            new StbImageWriteSharp.ImageWriter().WritePng(rgba, (int)w, (int)h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        }
        finally { XDestroyImage(image); }
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport(X11)]
    static extern int XGetGeometry(IntPtr display, IntPtr d, out IntPtr root, out int x, out int y, out uint w, out uint h, out uint border, out uint depth);
    [DllImport(X11)] static extern IntPtr XGetImage(IntPtr display, IntPtr d, int x, int y, uint w, uint h, ulong planes, int format);
    [DllImport(X11)] static extern int XDestroyImage(IntPtr image);

    [DllImport(X11)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XGetInputFocus(IntPtr display, out IntPtr window, out int revertTo);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] static extern int XSendEvent(IntPtr display, IntPtr window, int propagate, long mask, byte[] e);
    [DllImport(X11)]
    static extern int XTranslateCoordinates(IntPtr display, IntPtr src, IntPtr dest, int x, int y, out int destX, out int destY, out IntPtr child);
    [DllImport(XTest)] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [DllImport(XTest)] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(XTest)] static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
