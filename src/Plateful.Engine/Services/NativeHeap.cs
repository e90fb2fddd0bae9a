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
    /// Asked once, before the first large decode; a process that never decodes one keeps glibc's own rule.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!trimmable || Interlocked.Exchange(ref fixedThreshold, 1) == 1) return;
        try { mallopt(MmapThreshold, 128 * 1024); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { trimmable = false; }
    }

    const int MmapThreshold = -3;

    [DllImport("libc")]
    static extern int malloc_trim(nuint pad);

    [DllImport("libc")]
    static extern int mallopt(int param, int value);
}
