namespace Plateful.Engine;

/// <summary>
/// An RGBA8 image held in memory; the desktop uploads it on first use and again whenever <see cref="Version"/> changes.
/// A texture made from a source has its size at once and its pixels only when first read (a picture nobody draws,
/// as in a headless run, is never painted); such a texture can also let its pixels go and read them again later.
/// </summary>
public sealed partial class Texture
{
    /// <summary>Largest side we accept; bigger images are refused rather than exhausting memory.</summary>
    public const int MaxSide = 4096;

    byte[]? pixels;
    readonly Func<byte[]>? source;
    readonly object? gate;
    int producedVersion;

    public Texture(int width, int height, string name = "texture")
    {
        CheckSize(width, height);
        Width = width; Height = height; Name = name;
        pixels = new byte[width * height * 4];
    }

    public Texture(int width, int height, byte[] rgba, string name = "texture")
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Width = width; Height = height; Name = name;
        pixels = rgba;
    }

    /// <summary>
    /// A texture whose pixels <paramref name="source"/> makes when they are first needed, on whichever thread asks
    /// first (others wait). The source must give exactly width x height x 4 bytes and may be called again after
    /// <see cref="ReleasePixels"/>, so it must give the same picture each time.
    /// </summary>
    public Texture(int width, int height, Func<byte[]> source, string name)
    {
        CheckSize(width, height);
        Width = width; Height = height; Name = name;
        this.source = source;
        gate = new object();
        // Its content exists from the start as far as backends can tell; they upload it when they first draw it.
        Version = producedVersion = 1;
    }

    /// <summary>A texture whose pixels are already made and that <paramref name="source"/> can make again (the
    /// same picture each time), so that once released they need not stay in memory.</summary>
    public Texture(int width, int height, byte[] rgba, Func<byte[]> source, string name) : this(width, height, source, name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        pixels = rgba;
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1..{MaxSide}");
    }

    /// <summary>The pixels, made now if the texture has a source and they are not there yet.</summary>
    byte[] Buffer => Volatile.Read(ref pixels) ?? Produce();

    byte[] Produce()
    {
        lock (gate!)
        {
            if (pixels != null) return pixels;
            var made = source!();
            if (made.Length != Width * Height * 4)
                throw new InvalidOperationException($"the source of '{Name}' gave {made.Length} bytes for {Width}x{Height}");
            Volatile.Write(ref pixels, made);
            return made;
        }
    }

    /// <summary>True when the pixels are in memory (always, for a texture without a source).</summary>
    public bool IsReady => Volatile.Read(ref pixels) != null;

    /// <summary>Makes the pixels now if they are not there (lets worker threads do it ahead of the first draw).</summary>
    public void Prepare() => _ = Buffer;

    /// <summary>
    /// Whether <see cref="ReleasePixels"/> may drop the pixels: set by the texture's owner when its source can give
    /// them again cheaply (from a file, say). A texture changed since its source made it never lets them go.
    /// </summary>
    public bool Releasable { get; set; }

    /// <summary>Drops the pixels of a releasable texture (a backend that keeps its own copy calls it after the
    /// upload); they are made again from the source when next read. Returns whether they went.</summary>
    public bool ReleasePixels()
    {
        if (source == null || !Releasable) return false;
        lock (gate!)
        {
            if (pixels == null || Version != producedVersion) return false;
            pixels = null;
            return true;
        }
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Bumped by every change so backends know to re-upload.</summary>
    public int Version { get; private set; }
    /// <summary>Repeat the image outside 0..1 (scrolling backgrounds) instead of clamping.</summary>
    public bool Repeat { get; set; }
    /// <summary>Smooth filtering when scaled; off gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Rows top to bottom, 4 bytes per pixel (R, G, B, A).</summary>
    public byte[] PixelBuffer => Buffer;

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var p = Buffer;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var pixels = Buffer;
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R); pixels[i + 1] = ToByte(c.G); pixels[i + 2] = ToByte(c.B); pixels[i + 3] = ToByte(c.A);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Texture Solid(Color c, string name = "solid")
    {
        var t = new Texture(4, 4, name);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        return t;
    }
}
