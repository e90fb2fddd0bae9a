using System.Buffers.Binary;
using Plateful.Engine;
using Raylib_cs;

namespace Plateful.Desktop.Rendering;

/// <summary>
/// The text atlas as bytes, with no window needed: the bundled TTF rasterised once at a large size, each glyph's
/// coverage (alpha) on top and, <see cref="OutlineRow"/> rows down, a copy grown by the outline width, followed by
/// every smaller mipmap level (texts are drawn far smaller than the atlas; the levels keep them smooth). Kept in
/// the picture cache, keyed by the font file and this code, so later runs read it instead of making it.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int LoadSize = 96;
    public const int Padding = 4;
    /// <summary>Rows between the glyphs and their grown copy, so smaller mipmap levels do not mix the two.</summary>
    const int Gap = 32;

    public readonly record struct GlyphRecord(int Codepoint, float Advance, float OffsetX, float OffsetY, float X, float Y, float W, float H);

    GlyphAtlas(int width, int height, int outlineRow, int baseSize, int padding, GlyphRecord[] glyphs, byte[] alphaLevels)
    {
        Width = width; Height = height; OutlineRow = outlineRow; BaseSize = baseSize; GlyphPadding = padding;
        Glyphs = glyphs; AlphaLevels = alphaLevels;
    }

    public int Width { get; }
    /// <summary>Rows of the whole atlas: glyphs, gap and grown glyphs.</summary>
    public int Height { get; }
    public int OutlineRow { get; }
    public int BaseSize { get; }
    public int GlyphPadding { get; }
    public GlyphRecord[] Glyphs { get; }
    /// <summary>Alpha of every mipmap level, largest first, one byte a pixel.</summary>
    public byte[] AlphaLevels { get; private set; }

    /// <summary>Lets the pixels go once the GPU has its copy (the glyph table stays).</summary>
    public void ReleasePixels()
    {
        AlphaLevels = Array.Empty<byte>();
        grayAlpha = null;
    }

    public int LevelCount => Levels(Width, Height).Count;

    byte[]? grayAlpha;

    /// <summary>Every level as grey and alpha, grey white: what the GPU gets where it cannot read one channel as alpha.</summary>
    public byte[] GrayAlphaLevels()
    {
        if (grayAlpha != null) return grayAlpha;
        var alpha = AlphaLevels;
        var ga = new byte[alpha.Length * 2];
        for (int i = 0; i < alpha.Length; i++)
        {
            ga[2 * i] = 255;
            ga[2 * i + 1] = alpha[i];
        }
        return grayAlpha = ga;
    }

    /// <summary>Sizes of the levels down to 1x1, as GL halves them.</summary>
    public static List<(int W, int H)> Levels(int w, int h)
    {
        var list = new List<(int, int)> { (w, h) };
        while (w > 1 || h > 1)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            list.Add((w, h));
        }
        return list;
    }

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605 });
        return list.ToArray();
    }

    /// <summary>The atlas of the TTF: from the cache when it holds this font's, else made and written there.
    /// Null when the font file cannot be read or rasterised (the caller falls back to raylib's built-in font).</summary>
    public static GlyphAtlas? Load(string fontPath, PixelCache? cache)
    {
        byte[] ttf;
        try { ttf = File.ReadAllBytes(fontPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        string name = $"font {Path.GetFileName(fontPath)} {LoadSize} {ttf.Length} {System.IO.Hashing.XxHash64.HashToUInt64(ttf):x16}";
        if (cache?.Read(name) is { } kept && FromBytes(kept) is { } read) return read;
        var made = Rasterise(ttf);
        if (made != null) cache?.Write(name, made.ToBytes());
        return made;
    }

    static unsafe GlyphAtlas? Rasterise(byte[] ttf)
    {
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, Padding, 0);
        try
        {
            if (image.Data == null || recs == null) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var records = new GlyphRecord[codepoints.Length];
            for (int i = 0; i < records.Length; i++)
            {
                var g = glyphs[i];
                var r = recs[i];
                records[i] = new GlyphRecord(g.Value, g.AdvanceX != 0 ? g.AdvanceX : r.Width, g.OffsetX, g.OffsetY, r.X, r.Y, r.Width, r.Height);
            }
            return FromRgba((byte*)image.Data, image.Width, image.Height, LoadSize, Padding, records);
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Each character's advance as raylib rasterises it at <see cref="LoadSize"/>, in pixels, or null
    /// when the font cannot be read.</summary>
    public static unsafe float[]? Advances(byte[] ttf, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        try { return Enumerable.Range(0, codepoints.Length).Select(i => (float)glyphs[i].AdvanceX).ToArray(); }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
    }

    /// <summary>The atlas of a font image already in memory (raylib's built-in font read back from its texture).</summary>
    public static unsafe GlyphAtlas FromRgba(byte* rgba, int w, int h, int baseSize, int padding, GlyphRecord[] glyphs)
    {
        // raylib's packer leaves the lower part of its square-ish image empty; only the rows in use are kept.
        int used = glyphs.Length == 0 ? h : (int)MathF.Ceiling(glyphs.Max(g => g.Y + g.H) + padding + 1);
        h = Math.Clamp(used, 1, h);
        var a = new byte[w * h];
        for (int i = 0; i < a.Length; i++) a[i] = rgba[i * 4 + 3];
        int grow = Math.Clamp(padding, 1, 8);
        var grown = Grow(a, w, h, grow);
        int outlineRow = h + Gap, height = 2 * h + Gap;
        var top = new byte[w * height];
        a.CopyTo(top, 0);
        grown.CopyTo(top, outlineRow * w);
        return new GlyphAtlas(w, height, outlineRow, baseSize, padding, glyphs, WithLevels(top, w, height));
    }

    /// <summary>Coverage grown by <paramref name="grow"/> pixels, alternating 4- and 8-neighbour steps (a rounded octagon).</summary>
    internal static byte[] Grow(byte[] src, int w, int h, int grow)
    {
        var a = (byte[])src.Clone();
        var b = new byte[a.Length];
        for (int step = 0; step < grow; step++)
        {
            bool diagonal = (step & 1) == 1;
            // Rows are independent within a step.
            Parallel.For(0, h, y =>
            {
                int row = y * w;
                for (int x = 0; x < w; x++)
                {
                    int i = row + x;
                    int m = a[i];
                    if (x > 0) m = Math.Max(m, a[i - 1]);
                    if (x < w - 1) m = Math.Max(m, a[i + 1]);
                    if (y > 0) m = Math.Max(m, a[i - w]);
                    if (y < h - 1) m = Math.Max(m, a[i + w]);
                    if (diagonal)
                    {
                        if (y > 0 && x > 0) m = Math.Max(m, a[i - w - 1]);
                        if (y > 0 && x < w - 1) m = Math.Max(m, a[i - w + 1]);
                        if (y < h - 1 && x > 0) m = Math.Max(m, a[i + w - 1]);
                        if (y < h - 1 && x < w - 1) m = Math.Max(m, a[i + w + 1]);
                    }
                    b[i] = (byte)m;
                }
            });
            (a, b) = (b, a);
        }
        return a;
    }

    /// <summary>The level and every smaller one, each a box filter of the one above.</summary>
    static byte[] WithLevels(byte[] top, int w, int h)
    {
        var levels = Levels(w, h);
        var all = new byte[levels.Sum(l => l.W * l.H)];
        top.CopyTo(all, 0);
        int from = 0, to = w * h;
        for (int n = 1; n < levels.Count; n++)
        {
            var (pw, ph) = levels[n - 1];
            var (lw, lh) = levels[n];
            for (int y = 0; y < lh; y++)
                for (int x = 0; x < lw; x++)
                {
                    int x0 = Math.Min(2 * x, pw - 1), x1 = Math.Min(2 * x + 1, pw - 1), y0 = Math.Min(2 * y, ph - 1), y1 = Math.Min(2 * y + 1, ph - 1);
                    int sum = all[from + y0 * pw + x0] + all[from + y0 * pw + x1] + all[from + y1 * pw + x0] + all[from + y1 * pw + x1];
                    all[to + y * lw + x] = (byte)((sum + 2) / 4);
                }
            from = to;
            to += lw * lh;
        }
        return all;
    }

    const int HeaderInts = 6, GlyphBytes = 4 + 7 * 4;

    byte[] ToBytes()
    {
        var bytes = new byte[HeaderInts * 4 + Glyphs.Length * GlyphBytes + AlphaLevels.Length];
        var s = bytes.AsSpan();
        int[] header = { Width, Height, OutlineRow, BaseSize, GlyphPadding, Glyphs.Length };
        for (int i = 0; i < header.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(s[(i * 4)..], header[i]);
        int o = HeaderInts * 4;
        foreach (var g in Glyphs)
        {
            BinaryPrimitives.WriteInt32LittleEndian(s[o..], g.Codepoint);
            float[] f = { g.Advance, g.OffsetX, g.OffsetY, g.X, g.Y, g.W, g.H };
            for (int i = 0; i < f.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(s[(o + 4 + i * 4)..], f[i]);
            o += GlyphBytes;
        }
        AlphaLevels.CopyTo(s[o..]);
        return bytes;
    }

    /// <summary>The atlas from its cache bytes, or null when they do not add up (the file's checksum guards the rest).</summary>
    static GlyphAtlas? FromBytes(byte[] bytes)
    {
        var s = bytes.AsSpan();
        if (s.Length < HeaderInts * 4) return null;
        int w = BinaryPrimitives.ReadInt32LittleEndian(s), h = BinaryPrimitives.ReadInt32LittleEndian(s[4..]);
        int outlineRow = BinaryPrimitives.ReadInt32LittleEndian(s[8..]), baseSize = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
        int padding = BinaryPrimitives.ReadInt32LittleEndian(s[16..]), count = BinaryPrimitives.ReadInt32LittleEndian(s[20..]);
        if (w is < 1 or > Texture.MaxSide || h is < 1 or > Texture.MaxSide || count is < 0 or > 4096) return null;
        long levels = Levels(w, h).Sum(l => (long)l.W * l.H);
        if (HeaderInts * 4 + (long)count * GlyphBytes + levels != s.Length) return null;
        var glyphs = new GlyphRecord[count];
        int o = HeaderInts * 4;
        for (int i = 0; i < count; i++, o += GlyphBytes)
        {
            var f = new float[7];
            for (int k = 0; k < f.Length; k++) f[k] = BinaryPrimitives.ReadSingleLittleEndian(s[(o + 4 + k * 4)..]);
            glyphs[i] = new GlyphRecord(BinaryPrimitives.ReadInt32LittleEndian(s[o..]), f[0], f[1], f[2], f[3], f[4], f[5], f[6]);
        }
        return new GlyphAtlas(w, h, outlineRow, baseSize, padding, glyphs, s[o..].ToArray());
    }
}
