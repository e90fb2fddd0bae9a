using System.Runtime.InteropServices;

namespace Plateful.Engine;

/// <summary>The C heap, which keeps the room of freed blocks for itself: after large buffers die (a picture's
/// decode, a burst of GPU uploads on a software renderer) a trim gives it back to the system.</summary>
public static class NativeHeap
{
    static bool trimmable = OperatingSystem.IsLinux();

    /// <summary>Gives back what the C heap holds free, where it can (glibc); elsewhere nothing.</summary>
    public static void Trim()
    {
        if (!trimmable) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { trimmable = false; } // not glibc
    }

    static int fixedThreshold;

    /// <summary>
    /// From now on, blocks of 128 KB and more come straight from the system and go straight back to it. glibc raises
    /// that threshold each time such a block is freed, up to 32 MB, so after one large picture was decoded the next
    /// ones' buffers come from its heap and stay there when freed (a few of them held 120 MB that nothing used).
    /// Asked once, before the first large decode; the desktop game asks at start-up, since on a software renderer
    /// every picture's GPU copy is such a block (a first launch's cake kitchen peaked some megabytes lower).
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!trimmable || Interlocked.Exchange(ref fixedThreshold, 1) == 1) return;
        try { mallopt(MmapThreshold, 128 * 1024); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { trimmable = false; }
    }

    /// <summary>
    /// Keeps the C heap to two arenas. glibc gives a thread that allocates while another does an arena of its own
    /// (up to eight per core), and each keeps the room its thread freed: the rasteriser's threads, the picture
    /// decoders and the HTTP and sound threads held some ten megabytes so through a walk of the menus and kitchens.
    /// The game's allocating is mostly on its main thread, so the few threads that contend lose next to nothing.
    /// Asked at start-up, before the window makes the rasteriser's threads.
    /// </summary>
    public static void FewArenas()
    {
        if (!trimmable) return;
        try { mallopt(ArenaMax, 2); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { trimmable = false; }
    }

    const int MmapThreshold = -3, ArenaMax = -8;

    [DllImport("libc")]
    static extern int malloc_trim(nuint pad);

    [DllImport("libc")]
    static extern int mallopt(int param, int value);
}
