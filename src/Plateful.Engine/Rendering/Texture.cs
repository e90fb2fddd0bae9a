namespace Plateful.Engine;

/// <summary>An RGBA8 image held in memory; the desktop uploads it on first use and again whenever <see cref="Version"/> changes.</summary>
public sealed class Texture
{
    /// <summary>Largest side we accept; bigger images are refused rather than exhausting memory.</summary>
    public const int MaxSide = 4096;

    byte[] pixels;

    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1..{MaxSide}");
        Width = width; Height = height; Name = name;
        pixels = new byte[width * height * 4];
    }

    public Texture(int width, int height, byte[] rgba, string name = "texture") : this(width, height, name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        pixels = rgba;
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
    public byte[] PixelBuffer => pixels;

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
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
