using Raylib_cs;
using EngineTexture = Plateful.Engine.Texture;

namespace Plateful.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when a texture's version changes.
/// Textures that have not been drawn for a while are released, so scene changes do not pile up video memory.
/// A texture that can make its pixels again cheaply lets them go once uploaded, so a picture is not held twice.
/// Past <see cref="BudgetBytes"/> the copies drawn longest ago go first (on a software renderer they are the game's
/// own memory); going back to a scene then reads its pictures from the disk cache again. A few frames after a burst
/// of uploads and releases the heaps are settled (<see cref="HeapSettle"/>).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Repeat, Smooth;
        /// <summary>Every pixel fully covers what is behind it: drawn without blending, it may hide farther things by depth.</summary>
        public bool Opaque;
        public long LastUsed;
        public long Bytes;
    }

    /// <summary>GPU bytes held before the copies not drawn in the last two frames start to go: about the pictures of
    /// one kitchen (some 5 MiB), so in practice those of the scene on screen. Going back to a scene reads its pictures
    /// from the disk cache in a few milliseconds, cheaper than holding every scene's on a software renderer.</summary>
    public const long BudgetBytes = 4L << 20;

    long resident;
    readonly HeapSettle settle = new();
    readonly List<(EngineTexture Texture, long LastUsed)> oldest = new();

    /// <summary>Frames a texture may go undrawn before it is released (it is uploaded again if drawn later).</summary>
    public const int ReleaseAfterFrames = 600;

    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture> stale = new();
    long frame;

    public int Count => entries.Count;
    public int Uploads { get; private set; }

    /// <summary>Call once per drawn frame; releases textures that went unused, and the oldest past the budget.</summary>
    public void NextFrame()
    {
        frame++;
        if (settle.NextFrame()) HeapSettle.Run();
        // Copies stop being drawn when the scene changes, which is when uploads happen: over the budget, the oldest
        // are looked for in the frames after one (not in every frame of a scene bigger than the budget).
        if (resident > BudgetBytes && settle.QuietFrames <= HeapSettle.AfterQuietFrames) ReleaseOldest();
        if (frame % ReleaseAfterFrames != 0) return;
        stale.Clear();
        foreach (var (tex, e) in entries)
            if (frame - e.LastUsed > ReleaseAfterFrames) stale.Add(tex);
        foreach (var tex in stale) Release(tex);
    }

    void ReleaseOldest()
    {
        oldest.Clear();
        foreach (var (tex, e) in entries) oldest.Add((tex, e.LastUsed));
        int n = Oldest(oldest, frame, resident, BudgetBytes, t => entries[t].Bytes);
        for (int i = 0; i < n; i++) Release(oldest[i].Texture);
    }

    /// <summary>
    /// Sorts the candidates oldest first and says how many of them to release so that at most
    /// <paramref name="budget"/> bytes stay: never one drawn in this frame or the one before.
    /// </summary>
    internal static int Oldest<T>(List<(T Texture, long LastUsed)> candidates, long frame, long resident, long budget, Func<T, long> bytes)
    {
        candidates.RemoveAll(c => c.LastUsed >= frame - 1);
        candidates.Sort((a, b) => a.LastUsed.CompareTo(b.LastUsed));
        int n = 0;
        for (; n < candidates.Count && resident > budget; n++) resident -= bytes(candidates[n].Texture);
        return n;
    }

    void Release(EngineTexture tex)
    {
        var e = entries[tex];
        Raylib.UnloadTexture(e.Gpu);
        resident -= e.Bytes;
        settle.Moved(e.Bytes);
        entries.Remove(tex);
    }

    /// <summary>Whether drawing the texture now needs no upload.</summary>
    public bool IsResident(EngineTexture texture) => entries.TryGetValue(texture, out var e) && e.Version == texture.Version;

    public Texture2D Get(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = texture.Version, Bytes = 4L * texture.Width * texture.Height };
            e.Gpu = Upload(texture, out e.Opaque);
            resident += e.Bytes;
            ApplySampling(e, texture);
            entries[texture] = e;
        }
        else
        {
            if (e.Version != texture.Version)
            {
                Refresh(e, texture);
                e.Version = texture.Version;
            }
            if (e.Repeat != texture.Repeat || e.Smooth != texture.Smooth) ApplySampling(e, texture);
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    void Refresh(Entry e, EngineTexture texture)
    {
        if (e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
        {
            e.Opaque = AllOpaque(texture.PixelBuffer);
            Raylib.UpdateTexture(e.Gpu, texture.PixelBuffer);
            Uploads++;
            texture.ReleasePixels();
            return;
        }
        Raylib.UnloadTexture(e.Gpu);
        settle.Moved(e.Bytes);
        e.Gpu = Upload(texture, out e.Opaque);
        resident += 4L * texture.Width * texture.Height - e.Bytes;
        e.Bytes = 4L * texture.Width * texture.Height;
        ApplySampling(e, texture);
    }

    /// <summary>Whether the texture, drawn now, covers everything behind it (its pixels are let go once uploaded,
    /// so this is learnt on the way up).</summary>
    public bool IsOpaque(EngineTexture texture) => entries.TryGetValue(texture, out var e) && e.Opaque;

    /// <summary>Every pixel's alpha is 255 (RGBA8 rows).</summary>
    internal static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Alpha is the fourth byte: the top byte of each little-endian word.
        uint all = 0xFF000000;
        foreach (var p in pixels) all &= p;
        return pixels.Length > 0 && all == 0xFF000000 && BitConverter.IsLittleEndian;
    }

    unsafe Texture2D Upload(EngineTexture texture, out bool opaque)
    {
        Uploads++;
        opaque = AllOpaque(texture.PixelBuffer);
        settle.Moved(4L * texture.Width * texture.Height);
        fixed (byte* p = texture.PixelBuffer)
        {
            // Rows top to bottom, RGBA8: the layout raylib expects. The upload copies the pixels.
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            texture.ReleasePixels();
            return gpu;
        }
    }

    static void ApplySampling(Entry e, EngineTexture texture)
    {
        e.Repeat = texture.Repeat;
        e.Smooth = texture.Smooth;
        Raylib.SetTextureWrap(e.Gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(e.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
        resident = 0;
    }
}
