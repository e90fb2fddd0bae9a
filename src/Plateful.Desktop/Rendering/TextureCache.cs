using Raylib_cs;
using EngineTexture = Plateful.Engine.Texture;

namespace Plateful.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when a texture's version changes.
/// Textures that have not been drawn for a while are released, so scene changes do not pile up video memory.
/// A texture that can make its pixels again cheaply lets them go once uploaded, so a picture is not held twice.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Repeat, Smooth;
        public long LastUsed;
    }

    /// <summary>Frames a texture may go undrawn before it is released (it is uploaded again if drawn later).</summary>
    public const int ReleaseAfterFrames = 600;

    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture> stale = new();
    long frame;

    public int Count => entries.Count;
    public int Uploads { get; private set; }

    /// <summary>Call once per drawn frame; releases textures that went unused.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % ReleaseAfterFrames != 0) return;
        stale.Clear();
        foreach (var (tex, e) in entries)
            if (frame - e.LastUsed > ReleaseAfterFrames) stale.Add(tex);
        foreach (var tex in stale)
        {
            Raylib.UnloadTexture(entries[tex].Gpu);
            entries.Remove(tex);
        }
    }

    /// <summary>Whether drawing the texture now needs no upload.</summary>
    public bool IsResident(EngineTexture texture) => entries.TryGetValue(texture, out var e) && e.Version == texture.Version;

    public Texture2D Get(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version };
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
            Raylib.UpdateTexture(e.Gpu, texture.PixelBuffer);
            Uploads++;
            texture.ReleasePixels();
            return;
        }
        Raylib.UnloadTexture(e.Gpu);
        e.Gpu = Upload(texture);
        ApplySampling(e, texture);
    }

    unsafe Texture2D Upload(EngineTexture texture)
    {
        Uploads++;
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
    }
}
