using System.Buffers.Binary;

namespace Plateful.Engine;

/// <summary>
/// What laying out a text needs of a font file (TrueType or OpenType, CFF outlines too): which characters it has and
/// how far each one advances. Advances are in lines (the text's size is the height of one line), as the renderer
/// draws them: the font is rasterised at <see cref="LineHeightPixels"/> pixels from its ascender to its descender
/// and each advance cut to whole pixels there, so a text measured here is as wide as the one drawn.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The pixel height the renderer rasterises fonts at.</summary>
    public const int LineHeightPixels = 96;

    readonly Dictionary<int, ushort> glyphs;
    readonly ushort[] advances;
    readonly float scale;

    FontMetrics(string name, Dictionary<int, ushort> glyphs, ushort[] advances, int ascent, int descent)
    {
        Name = name;
        this.glyphs = glyphs;
        this.advances = advances;
        int height = ascent - descent;
        scale = height > 0 ? (float)LineHeightPixels / height : 0;
    }

    /// <summary>The file's name, for log lines.</summary>
    public string Name { get; }

    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    public int CharacterCount => glyphs.Count;

    /// <summary>How far the character moves the pen, in lines (0 for one the font lacks).</summary>
    public float Advance(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out var g)) return 0;
        int a = advances[Math.Min(g, advances.Length - 1)];
        return MathF.Floor(a * scale) / LineHeightPixels;
    }

    /// <summary>The metrics of a font file, or null when it cannot be read or is no font this reads. Only the three
    /// tables measuring needs are read: the file (megabytes of outlines) is never held whole.</summary>
    public static FontMetrics? Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            long size = file.Length;
            return FromTables(Path.GetFileName(path), (offset, length) =>
            {
                if (offset < 0 || length < 0 || offset + length > size) throw new FormatException("a table beyond the file's end");
                var bytes = new byte[length];
                file.Position = offset;
                file.ReadExactly(bytes);
                return bytes;
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static FontMetrics? FromBytes(string name, byte[] data) =>
        FromTables(name, (offset, length) => data.AsSpan(checked((int)offset), length).ToArray());

    static FontMetrics? FromTables(string name, Func<long, int, byte[]> read)
    {
        try { return Parse(name, read); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or FormatException or OverflowException or EndOfStreamException) { return null; }
    }

    static FontMetrics? Parse(string name, Func<long, int, byte[]> read)
    {
        var header = read(0, 12);
        uint version = U32(header, 0);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) return null;
        int tables = U16(header, 4);
        var directory = read(12, 16 * tables);
        byte[]? cmap = null, hhea = null, hmtx = null;
        for (int i = 0; i < tables; i++)
        {
            int rec = 16 * i;
            uint tag = U32(directory, rec);
            long offset = U32(directory, rec + 8);
            int length = checked((int)U32(directory, rec + 12));
            switch (tag)
            {
                case 0x636D6170: cmap = read(offset, length); break; // cmap
                case 0x68686561: hhea = read(offset, length); break; // hhea
                case 0x686D7478: hmtx = read(offset, length); break; // hmtx
            }
        }
        if (cmap == null || hhea == null || hmtx == null) return null;
        int ascent = (short)U16(hhea, 4), descent = (short)U16(hhea, 6);
        int metrics = U16(hhea, 34);
        if (metrics == 0) return null;
        var advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = U16(hmtx, 4 * i);
        var glyphs = ReadCmap(cmap, 0);
        return glyphs == null ? null : new FontMetrics(name, glyphs, advances, ascent, descent);
    }

    /// <summary>The Unicode mapping: a full-range subtable (format 12) where there is one, else the BMP one (format 4).</summary>
    static Dictionary<int, ushort>? ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int at = cmap + checked((int)U32(d, rec + 4));
            int format = U16(d, at);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || format is not (4 or 12)) continue;
            if (format > bestFormat) { best = at; bestFormat = format; }
        }
        if (best < 0) return null;
        var map = new Dictionary<int, ushort>();
        if (bestFormat == 12)
        {
            uint groups = U32(d, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int rec = best + 16 + (int)(12 * g);
                uint start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
                if (end < start || end - start > 0x10FFFF) throw new FormatException("a bad cmap group");
                for (uint c = start; c <= end; c++) map[(int)c] = (ushort)(glyph + (c - start));
            }
            return map;
        }
        int segments = U16(d, best + 6) / 2;
        int ends = best + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            short delta = (short)U16(d, deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(d, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(d, rangeAt + range + 2 * (c - start));
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
