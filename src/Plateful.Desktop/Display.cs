using System.Runtime.InteropServices;

namespace Plateful.Desktop;

/// <summary>
/// Looks for a display before the window is made: raylib's window layer on Linux speaks X11 only and, when it
/// cannot reach a display, carries on into a crash instead of failing, so the game asks X11 first.
/// </summary>
internal static class Display
{
    const string X11Library = "libX11.so.6";

    /// <summary>Null when a window can be tried; otherwise why no display is there, in a few words.</summary>
    public static unsafe string? WhyNone()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad(X11Library, out var x11)) return $"the X11 library {X11Library} is not installed";
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            // A null name makes X11 read DISPLAY itself, exactly as the window layer will.
            var connection = open(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"cannot connect to the display \"{name}\"";
            close(connection);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
