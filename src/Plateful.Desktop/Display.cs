using System.Runtime.InteropServices;

namespace Plateful.Desktop;

/// <summary>
/// Looks at the display before the window is made: raylib's window layer on Linux speaks X11 only and, when it
/// cannot reach a display or the display cannot do OpenGL, carries on into a crash instead of failing, so the
/// game asks X11 first.
/// </summary>
internal static class Display
{
    const string X11Library = "libX11.so.6";

    /// <summary>Null when a window can be tried; otherwise the one line that says why not.</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return NoDisplay("DISPLAY is not set");
        if (!NativeLibrary.TryLoad(X11Library, out var x11)) return NoDisplay($"the X11 library {X11Library} is not installed");
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            // A null name makes X11 read DISPLAY itself, exactly as the window layer will.
            var connection = open(IntPtr.Zero);
            if (connection == IntPtr.Zero) return NoDisplay($"cannot connect to the display \"{name}\"");
            try
            {
                int opcode, firstEvent, firstError;
                fixed (byte* glx = "GLX\0"u8)
                    if (query(connection, glx, &opcode, &firstEvent, &firstError) == 0)
                        return $"Plateful: the display \"{name}\" offers no OpenGL (it lacks the GLX extension); the game needs it to draw its window";
            }
            finally { close(connection); }
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }

    static string NoDisplay(string why) => $"Plateful: no display found ({why}); the game needs a graphical desktop to open its window";
}
