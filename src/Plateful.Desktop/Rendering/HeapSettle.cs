namespace Plateful.Desktop.Rendering;

/// <summary>
/// Gives back the memory a burst of picture uploads leaves behind. A scene change reads its pictures into large
/// managed buffers that die once uploaded, and on a software renderer the GPU copies it drops are the C heap's;
/// left alone, both heaps keep that room and the process grows by every scene visited. Once the uploads have
/// stopped for a few frames, one full collection (about 2 ms here) and a trim of the C heap hand it back.
/// </summary>
internal sealed class HeapSettle
{
    /// <summary>Bytes uploaded or released since the last settle before one is worth its frame.</summary>
    public const long AfterBytes = 1L << 20;

    /// <summary>Frames without an upload or release after the burst: the scene's first frames are left alone.</summary>
    public const int AfterQuietFrames = 3;

    // Bytes uploaded or released since the last settle, and frames since the last such change.
    long churn;
    int quiet;

    /// <summary>Frames since pictures were last uploaded or released, counted up to just past <see cref="AfterQuietFrames"/>.</summary>
    public int QuietFrames => quiet;

    /// <summary>Pictures of so many bytes were uploaded or released in this frame.</summary>
    public void Moved(long bytes)
    {
        churn += bytes;
        quiet = 0;
    }

    /// <summary>Counts a frame; true when the heaps are to be settled now: once per burst, never while pictures keep
    /// arriving, never for a trickle until it adds up.</summary>
    public bool NextFrame()
    {
        quiet = Math.Min(quiet + 1, AfterQuietFrames + 1);
        if (churn < AfterBytes || quiet != AfterQuietFrames) return false;
        churn = 0;
        return true;
    }

    public static void Run()
    {
        Plateful.Engine.Painter.DropSpares();
        // Compacting, the large-object heap too: pictures' pixel buffers of every size die there at different
        // times, and the holes they leave between live ones are kept otherwise. The live heap is small here.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Plateful.Engine.NativeHeap.Trim();
    }
}
