using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plateful.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not offer: the renderer's name, a clear of every buffer at once, depth
/// ranges and a texture's channel swizzle. They come from raylib's own GL loader when its library shows it (the same functions raylib calls),
/// else from the system's GL library. Usable only on the thread with the window's context, after the window opened;
/// when neither source has them, <see cref="Available"/> is false and callers keep raylib's own ways.
/// </summary>
internal static unsafe class Gl
{
    public const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
    const uint Renderer = 0x1F01;

    static delegate* unmanaged<uint, void> clear;
    static delegate* unmanaged<double, double, void> depthRange;
    static delegate* unmanaged<uint, byte*> getString;
    static delegate* unmanaged<uint, uint, void> bindTexture;
    static delegate* unmanaged<uint, uint, int, void> texParameteri;
    static bool loaded;

    public static bool Available
    {
        get
        {
            Load();
            return clear != null && depthRange != null && getString != null;
        }
    }

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib))
        {
            clear = (delegate* unmanaged<uint, void>)Pointer(raylib, "glad_glClear");
            depthRange = (delegate* unmanaged<double, double, void>)Pointer(raylib, "glad_glDepthRange");
            getString = (delegate* unmanaged<uint, byte*>)Pointer(raylib, "glad_glGetString");
            bindTexture = (delegate* unmanaged<uint, uint, void>)Pointer(raylib, "glad_glBindTexture");
            texParameteri = (delegate* unmanaged<uint, uint, int, void>)Pointer(raylib, "glad_glTexParameteri");
        }
        if (clear != null && depthRange != null && getString != null) return;
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(system, out var gl)) return;
        clear = NativeLibrary.TryGetExport(gl, "glClear", out var c) ? (delegate* unmanaged<uint, void>)c : null;
        depthRange = NativeLibrary.TryGetExport(gl, "glDepthRange", out var d) ? (delegate* unmanaged<double, double, void>)d : null;
        getString = NativeLibrary.TryGetExport(gl, "glGetString", out var g) ? (delegate* unmanaged<uint, byte*>)g : null;
        bindTexture = NativeLibrary.TryGetExport(gl, "glBindTexture", out var b) ? (delegate* unmanaged<uint, uint, void>)b : null;
        texParameteri = NativeLibrary.TryGetExport(gl, "glTexParameteri", out var t) ? (delegate* unmanaged<uint, uint, int, void>)t : null;
    }

    /// <summary>The value of one of raylib's loader variables (a function pointer it filled), or null.</summary>
    static void* Pointer(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var at) ? *(void**)at : null;

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a graphics card's), or null.</summary>
    public static string? RendererName()
    {
        if (!Available) return null;
        var s = getString(Renderer);
        return s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);
    }

    public static void Clear(uint mask) => clear(mask);

    /// <summary>Makes a one-channel texture read as white with that channel as its alpha (a coverage mask drawn
    /// by raylib's own shaders). False when the calls are not there; the texture is left as it was.</summary>
    public static bool ReadRedAsAlpha(uint texture)
    {
        Load();
        if (bindTexture == null || texParameteri == null) return false;
        const uint Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
        const int One = 1, Red = 0x1903;
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, SwizzleR, One);
        texParameteri(Texture2D, SwizzleG, One);
        texParameteri(Texture2D, SwizzleB, One);
        texParameteri(Texture2D, SwizzleA, Red);
        bindTexture(Texture2D, 0);
        return true;
    }

    public static void DepthRange(double near, double far) => depthRange(near, far);
}
