/*
 * Has the release code write its icon files into a temporary folder and reads them back in the way
 * each format is laid out. AppIcon.At paints the reference: the PNG and ICO images must match it
 * byte for byte, while the ICNS is checked by its entry types and widths. The ICO and ICNS tests
 * walk the raw bytes themselves, so wrong offsets, lengths or byte order show up even where a
 * picture would still decode.
 */
using System.Buffers.Binary;
using Plateful.Game.Scenes.Art;
using Plateful.Release;
using Plateful.Tests.Settings;
using StbImageSharp;

namespace Plateful.Tests.Release;

/// <summary>The icon files the release build paints: each file as its platform reads it, every size the painted icon.</summary>
public sealed class IconFilesTests : IDisposable
{
    readonly TempDir dir = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each one reads freshly written files in a
    /// folder of its own.
    /// </summary>
    public IconFilesTests() => IconFiles.WriteAll(dir.Path);

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_icon_is_the_cloche_on_a_tile_with_clear_corners()
    {
        var icon = AppIcon.At(64);
        // Four bytes a pixel, red, green, blue, alpha, with the top row first.
        var px = icon.PixelBuffer;
        Assert.Equal(0, px[3]); // top-left corner, outside the rounded tile
        var colours = new HashSet<int>();
        // Only opaque pixels count, and each channel keeps its upper four bits, so nearly equal
        // shades count as one: 255, 128, 16 becomes 0xF81. Smooth edges alone can't push the count
        // up.
        for (int i = 0; i < px.Length; i += 4)
            if (px[i + 3] == 255) colours.Add(px[i] >> 4 << 8 | px[i + 1] >> 4 << 4 | px[i + 2] >> 4);
        Assert.True(colours.Count > 40, $"the icon shows only {colours.Count} colours");
        // The silver cloche in the middle, the warm tile around it.
        var centre = icon.GetPixel(32, 34);
        // Steel is grey, so red and blue must lie close together, and it must not be dark.
        Assert.True(Math.Abs(centre.R - centre.B) < 0.12f && centre.R > 0.45f, $"the middle is not the steel cloche: {centre}");
        var edge = icon.GetPixel(8, 32);
        Assert.True(edge.R > edge.B + 0.3f, $"the tile is not warm: {edge}");
    }

    [Fact]
    public void The_PNGs_are_at_the_icon_theme_sizes()
    {
        foreach (var size in IconFiles.PngSizes)
        {
            var png = ImageResult.FromMemory(File.ReadAllBytes(dir.File($"hicolor/{size}x{size}/apps/plateful.png")), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (png.Width, png.Height));
            // PNG loses nothing, so the decoded bytes must equal the painted ones exactly.
            Assert.Equal(AppIcon.At(size).PixelBuffer, png.Data);
        }
    }

    [Fact]
    public void The_ICO_holds_every_size_as_Windows_reads_it()
    {
        var ico = File.ReadAllBytes(dir.File("plateful.ico"));
        var s = ico.AsSpan();
        // The six-byte header, little-endian: a reserved 0, type 1 for an icon, and the number of
        // images.
        Assert.Equal((0, 1, IconFiles.IcoSizes.Length), (BinaryPrimitives.ReadUInt16LittleEndian(s), BinaryPrimitives.ReadUInt16LittleEndian(s[2..]), BinaryPrimitives.ReadUInt16LittleEndian(s[4..])));
        // The first image starts right after the header and the 16-byte directory entries; with
        // three images that is 6 + 48 = 54.
        int end = 6 + 16 * IconFiles.IcoSizes.Length;
        for (int i = 0; i < IconFiles.IcoSizes.Length; i++)
        {
            var e = s.Slice(6 + 16 * i, 16);
            // Width and height have one byte each, which can't hold 256, so the format writes that
            // size as 0.
            int size = IconFiles.IcoSizes[i], stated = e[0] == 0 ? 256 : e[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.Equal((size, size, 32), (stated, e[1] == 0 ? 256 : e[1], (int)BinaryPrimitives.ReadUInt16LittleEndian(e[6..])));
            Assert.Equal(end, offset); // images follow one another without gaps or overlaps
            end = offset + length;
            Assert.Equal(AppIcon.At(size).PixelBuffer, Decode(ico.AsSpan(offset, length).ToArray(), size));
        }
        // The last image ends the file, with no stray bytes after it.
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_ICNS_holds_every_entry_with_its_Retina_doubles()
    {
        var icns = File.ReadAllBytes(dir.File("plateful.icns"));
        var s = icns.AsSpan();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(s[..4]));
        // ICNS numbers are big-endian, and the stated length takes in the eight-byte header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(s[4..]));
        var found = new List<(string, int)>();
        for (int o = 8; o < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(s.Slice(o, 4));
            // An entry's length includes its own type and length fields, so the picture is eight
            // bytes shorter and the next entry starts at o + length.
            int length = BinaryPrimitives.ReadInt32BigEndian(s[(o + 4)..]);
            var png = ImageResult.FromMemory(s.Slice(o + 8, length - 8).ToArray(), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(png.Width, png.Height);
            found.Add((type, png.Width));
            o += length;
        }
        // Lists are compared in order, so types, widths and sequence must all agree.
        Assert.Equal(IconFiles.IcnsEntries, found);
    }

    /// <summary>An ICO image: a PNG, or a bitmap of twice the height, rows bottom first, blue-green-red-alpha.</summary>
    static byte[] Decode(byte[] image, int size)
    {
        // 0x89 is the first byte of a PNG; a bitmap starts with its header size, 40.
        if (image[0] == 0x89) return ImageResult.FromMemory(image, ColorComponents.RedGreenBlueAlpha).Data;
        var s = image.AsSpan();
        Assert.Equal((40, size, 2 * size, 32), (BinaryPrimitives.ReadInt32LittleEndian(s), BinaryPrimitives.ReadInt32LittleEndian(s[4..]),
            BinaryPrimitives.ReadInt32LittleEndian(s[8..]), (int)BinaryPrimitives.ReadInt16LittleEndian(s[14..])));
        // The mask has one bit a pixel, its rows padded to four bytes. For size 16 that is 40 +
        // 1024 + 64 = 1128.
        Assert.Equal(40 + size * size * 4 + (size + 31) / 32 * 4 * size, image.Length); // colour rows, then the mask
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Rows are turned over and blue and red change places: for size 16 the top-left
                // pixel is read from 40 + 15 * 16 * 4 = 1000.
                int from = 40 + ((size - 1 - y) * size + x) * 4, to = (y * size + x) * 4;
                (rgba[to], rgba[to + 1], rgba[to + 2], rgba[to + 3]) = (image[from + 2], image[from + 1], image[from], image[from + 3]);
            }
        return rgba;
    }
}
