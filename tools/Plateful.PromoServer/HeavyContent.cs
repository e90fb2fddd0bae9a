using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Text;
using Plateful.Engine;

namespace Plateful.PromoServer;

/// <summary>
/// Catalogues and pictures within every size cap that are heavy for the game to take: a root with 90,000
/// attributes, 20,000 entries in 1 MiB, a 900,000-character name, a 4096x4096 picture for every promotion role (a
/// smooth PNG, a 16-bit PNG, a JPEG of noise; each within the 8 MiB a picture may be), a redirect loop, a server that
/// never answers. The reliability command's heavy feed cases play them; the server's --heavy serves one to the game.
/// </summary>
public static class HeavyContent
{
    public static readonly string[] Cases =
        { "attributes", "entries", "long-name", "pictures-png", "pictures-png16", "pictures-jpeg", "redirect-loop", "silent-server" };

    // ---------------------------------------------------------------- the pictures, made once before they are served

    public static string PicturePath(string folder, string kind) => Path.Combine(folder, kind + (kind == "jpeg" ? ".jpg" : ".png"));

    /// <summary>4096x4096 pictures within the 8 MiB cap, into the folder: a smooth PNG, a 16-bit PNG and a JPEG of
    /// noise (the JPEG needs 64 MB while it is made: made here, not in the process that is measured).</summary>
    public static void MakePictures(string folder)
    {
        const int side = Texture.MaxSide;
        // Stripes that repeat within a row, so the compressor finds them (a row is longer than its window).
        File.WriteAllBytes(PicturePath(folder, "png"), Png(side, 8, (x, y, c) => c switch { 0 => x % 256, 1 => y % 256, 2 => 128, _ => 255 }));
        File.WriteAllBytes(PicturePath(folder, "png16"), Png(side, 16, (x, y, c) => c switch { 0 => x % 256 * 257, 1 => y % 256 * 257, 2 => 0x8000, _ => 0xFFFF }));
        var noise = new byte[side * side * 4];
        new Random(5).NextBytes(noise);
        for (int i = 3; i < noise.Length; i += 4) noise[i] = 255;
        using var jpeg = File.Create(PicturePath(folder, "jpeg"));
        new StbImageWriteSharp.ImageWriter().WriteJpg(noise, side, side, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, jpeg, 50);
    }

    /// <summary>An RGBA PNG of that bit depth, its rows made and compressed one at a time.</summary>
    static byte[] Png(int side, int bits, Func<int, int, int, int> value)
    {
        int bytes = bits / 8;
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + side * 4 * bytes];
            for (int y = 0; y < side; y++)
            {
                for (int x = 0; x < side; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int v = value(x, y, c), at = 1 + (x * 4 + c) * bytes;
                        if (bytes == 2) BinaryPrimitives.WriteUInt16BigEndian(row.AsSpan(at), (ushort)v);
                        else row[at] = (byte)v;
                    }
                zs.Write(row);
            }
        }
        var png = SampleContent.Png(side, side, z.ToArray());
        png[24] = (byte)bits;   // the header's bit depth
        // The header's checksum covers the bit depth: write it again.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>The case's catalogue (and pictures, redirects or faults) on the server.</summary>
    public static void Install(PromotionServer server, string name, string folder)
    {
        string sample = SampleContent.Catalogue(server.BaseUrl);
        switch (name)
        {
            case "attributes":
            {
                // 90,000 attributes on the root, about 1 MB.
                var sb = new StringBuilder("<data");
                for (int i = 0; i < 90_000; i++) sb.Append(" a").Append(i.ToString(CultureInfo.InvariantCulture)).Append("=\"1\"");
                sb.Append('>');
                server.PutText(SampleContent.CataloguePath, sample.Replace("<data>", sb.ToString()));
                break;
            }
            case "entries":
            {
                // 20,000 entries in 1 MiB: as many of each kind, every one a real game of the sample.
                var entries = sample.Split('\n').Where(l => l.TrimStart().StartsWith("<game", StringComparison.Ordinal)).ToList();
                var sb = new StringBuilder("<data>\n");
                for (int i = 0; sb.Length < (1 << 20) - 4096 && i < 20_000; i++) sb.Append(entries[i % entries.Count]).Append('\n');
                sb.Append("</data>\n");
                server.PutText(SampleContent.CataloguePath, sb.ToString());
                break;
            }
            case "long-name":
                server.PutText(SampleContent.CataloguePath, sample.Replace("<name>Donut Dash</name>", "<name>" + new string('W', 900_000) + "</name>"));
                break;
            case "pictures-png" or "pictures-png16" or "pictures-jpeg":
            {
                string kind = name["pictures-".Length..];
                var bytes = File.ReadAllBytes(PicturePath(folder, kind));
                string path = "/huge/" + kind + (kind == "jpeg" ? ".jpg" : ".png");
                server.Put(path, bytes, kind == "jpeg" ? "image/jpeg" : "image/png");
                // Every picture address of every role: the more-games posters, the banners, the big ad, the exit ads.
                var text = System.Text.RegularExpressions.Regex.Replace(sample, "<img>[^<]*</img>", $"<img>{WebUtility.HtmlEncode(server.Url(path))}</img>");
                server.PutText(SampleContent.CataloguePath, text);
                break;
            }
            case "redirect-loop":
                server.Redirect(SampleContent.CataloguePath, "/loop/a");
                server.Redirect("/loop/a", "/loop/b");
                server.Redirect("/loop/b", "/loop/a");
                break;
            case "silent-server":
                server.SetFault("*", Fault.Hang);
                break;
            default:
                throw new ArgumentException($"no heavy feed case \"{name}\"");
        }
    }
}
