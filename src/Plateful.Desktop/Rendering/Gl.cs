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
    static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage2D;
    static delegate* unmanaged<uint, int, void> pixelStorei;
    static delegate* unmanaged<void> finish;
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
            texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Pointer(raylib, "glad_glTexSubImage2D");
            pixelStorei = (delegate* unmanaged<uint, int, void>)Pointer(raylib, "glad_glPixelStorei");
            finish = (delegate* unmanaged<void>)Pointer(raylib, "glad_glFinish");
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
        texSubImage2D = NativeLibrary.TryGetExport(gl, "glTexSubImage2D", out var u) ? (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)u : null;
        pixelStorei = NativeLibrary.TryGetExport(gl, "glPixelStorei", out var p) ? (delegate* unmanaged<uint, int, void>)p : null;
        finish = NativeLibrary.TryGetExport(gl, "glFinish", out var f) ? (delegate* unmanaged<void>)f : null;
    }

    /// <summary>Whether <see cref="UpdateRegion"/> can write into a texture's mipmap levels.</summary>
    public static bool CanUpdateRegions
    {
        get
        {
            Load();
            return texSubImage2D != null && pixelStorei != null && bindTexture != null;
        }
    }

    /// <summary>Writes a rectangle of one mipmap level of a one-byte (<paramref name="twoChannels"/>: two-byte)
    /// texture, rows tightly packed.</summary>
    public static void UpdateRegion(uint texture, int level, int x, int y, int w, int h, bool twoChannels, byte* pixels)
    {
        const uint Texture2D = 0x0DE1, UnpackAlignment = 0x0CF5, Red = 0x1903, RG = 0x8227, UnsignedByte = 0x1401;
        bindTexture(Texture2D, texture);
        pixelStorei(UnpackAlignment, 1);
        texSubImage2D(Texture2D, level, x, y, w, h, twoChannels ? RG : Red, UnsignedByte, pixels);
        bindTexture(Texture2D, 0);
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

    /// <summary>Waits until every command given so far has been carried out (for timing whole frames); nothing without the call.</summary>
    public static void Finish()
    {
        Load();
        if (finish != null) finish();
    }
}
