using System.Buffers.Binary;
using Plateful.Engine;
using Plateful.Game.Scenes.Art;
using StbImageWriteSharp;

namespace Plateful.Release;

/// <summary>
/// The game's icon as the platforms want it on disk: PNG files at the sizes Linux icon themes use, an ICO for the
/// Windows program (small sizes as bitmaps, which every part of Windows reads, 256 as PNG) and an ICNS for the
/// macOS app bundle (PNG entries, with the Retina doubles).
/// </summary>
internal static class IconFiles
{
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>ICNS entry types and the pixel size each holds.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    public const string Name = "plateful";

    /// <summary>Paints the icon and writes icons/hicolor/SxS/apps/plateful.png, plateful.ico and plateful.icns.</summary>
    public static void WriteAll(string folder)
    {
        var sizes = PngSizes.Concat(IcoSizes).Concat(IcnsEntries.Select(e => e.Size)).Distinct().Order().ToList();
        var icons = sizes.Zip(AppIcon.At(sizes)).ToDictionary(p => p.First, p => p.Second);
        foreach (var s in PngSizes)
        {
            var dir = Path.Combine(folder, "hicolor", $"{s}x{s}", "apps");
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, Name + ".png"), Png(icons[s]));
        }
        File.WriteAllBytes(Path.Combine(folder, Name + ".ico"), Ico(IcoSizes.Select(s => icons[s]).ToList()));
        File.WriteAllBytes(Path.Combine(folder, Name + ".icns"), Icns(IcnsEntries.Select(e => (e.Type, icons[e.Size])).ToList()));
    }

    public static byte[] Png(Texture t)
    {
        using var m = new MemoryStream();
        new ImageWriter().WritePng(t.PixelBuffer, t.Width, t.Height, ColorComponents.RedGreenBlueAlpha, m);
        return m.ToArray();
    }

    /// <summary>An ICO file: a directory of entries, then each image (a 32-bit bitmap with its mask, or a PNG at 256).</summary>
    public static byte[] Ico(IReadOnlyList<Texture> images)
    {
        var bodies = images.Select(t => t.Width >= 256 ? Png(t) : Dib(t)).ToList();
        using var m = new MemoryStream();
        var w = new BinaryWriter(m);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            var t = images[i];
            w.Write((byte)(t.Width >= 256 ? 0 : t.Width)); // 0 stands for 256
            w.Write((byte)(t.Height >= 256 ? 0 : t.Height));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(bodies[i].Length);
            w.Write(offset);
            offset += bodies[i].Length;
        }
        foreach (var b in bodies) w.Write(b);
        return m.ToArray();
    }

    /// <summary>A bitmap as ICO files hold it: the header gives twice the height (colour rows, then the 1-bit mask
    /// rows), rows bottom first, pixels blue-green-red-alpha; the mask is left clear, as the alpha says it all.</summary>
    static byte[] Dib(Texture t)
    {
        int w = t.Width, h = t.Height, maskRow = (w + 31) / 32 * 4;
        var px = t.PixelBuffer;
        var b = new byte[40 + w * h * 4 + maskRow * h];
        var s = b.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(s, 40);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], 2 * h);
        BinaryPrimitives.WriteInt16LittleEndian(s[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], w * h * 4 + maskRow * h);
        int o = 40;
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                b[o++] = px[i + 2];
                b[o++] = px[i + 1];
                b[o++] = px[i];
                b[o++] = px[i + 3];
            }
        return b;
    }

    /// <summary>An ICNS file: "icns" and the whole length, then each entry's type, its length with its 8-byte
    /// header, and a PNG; all numbers big-endian.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, Texture Image)> entries)
    {
        var bodies = entries.Select(e => (e.Type, Data: Png(e.Image))).ToList();
        int total = 8 + bodies.Sum(e => 8 + e.Data.Length);
        var b = new byte[total];
        var s = b.AsSpan();
        "icns"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32BigEndian(s[4..], total);
        int o = 8;
        foreach (var (type, data) in bodies)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(s[o..]);
            BinaryPrimitives.WriteInt32BigEndian(s[(o + 4)..], 8 + data.Length);
            data.CopyTo(s[(o + 8)..]);
            o += 8 + data.Length;
        }
        return b;
    }
}
