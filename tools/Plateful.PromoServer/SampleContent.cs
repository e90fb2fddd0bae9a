/*
 * Builds what PromotionServer serves by default, and the catalogue and PNG bytes that HeavyContent
 * alters for its cases. Install registers everything by path: pictures as functions that Paint
 * them on the first request, pages and documents as finished text or bytes. Paint keeps its
 * results in a static cache behind one lock, so servers in the same process share them. The broken
 * PNGs all go through Png and Chunk, which keep the checksums right, so that only the intended
 * defect is wrong. Addresses contain the server's port, so the server must be listening before
 * Install runs.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text;
using Plateful.Engine;
using Plateful.Game.Scenes.Ads;

namespace Plateful.PromoServer;

/// <summary>
/// The sample catalogue: four made-up games of our own publisher, with pictures painted by the game's art code,
/// store pages of their own, and documents that misbehave on purpose under /faults/.
/// </summary>
public static class SampleContent
{
    /// <summary>
    /// HeavyContent puts its catalogues and its redirect at this same path, so a client's catalogue
    /// address stays the same in those cases.
    /// </summary>
    public const string CataloguePath = "/mobileGameAd2.xml";

    /// <summary>
    /// The slug goes unescaped into picture paths, store paths and the paint cache's key, so it
    /// must be unique and fit for a URL.
    /// </summary>
    public sealed record Game(string Slug, PromoLook Look, string Blurb);

    /// <summary>
    /// Order matters: Catalogue takes entries 2 and 3 by index, and the fault documents take entry
    /// 0. HeavyContent's long-name case searches for the literal title "Donut Dash", so renaming
    /// that game would leave its catalogue unchanged.
    /// </summary>
    public static readonly IReadOnlyList<Game> Games = new Game[]
    {
        new("donut-dash", new PromoLook("Donut Dash", "donut", new[] { "donut/ring_raw", "donut/glaze4", "donut/sprinkles11" }, "donut/cherry12", Color.FromHex("#ff8fc1"), Color.FromHex("#b5651d")),
            "Fry, glaze and sprinkle donuts for a town that never sleeps."),
        new("pizza-tower", new PromoLook("Pizza Tower", "pizza", new[] { "pizza/dough_raw", "pizza/sauce", "pizza/cheese", "pizza/pepperoni", "pizza/olives" }, "pizza/mushrooms", Color.FromHex("#ffb347"), Color.FromHex("#c0392b")),
            "Stack toppings floor by floor in the tallest pizzeria in the world."),
        new("grill-masters", new PromoLook("Grill Masters", "grill", new[] { "grill/bread_bottom", "grill/chicken_raw", "grill/cheese", "grill/lettuce", "grill/tomato", "grill/bread_top" }, "drinks/cola", Color.FromHex("#7fc8f8"), Color.FromHex("#5d4037")),
            "Sizzle sandwiches on a beach-side grill before the tide comes in."),
        new("coffee-corner", new PromoLook("Coffee Corner", null, new[] { "drinks/coffee_full" }, "cake/strawberries11", Color.FromHex("#b39ddb"), Color.FromHex("#6d4c41")),
            "Brew, pour and serve the morning rush at a tiny corner cafe."),
    };

    /// <summary>The pictures each game has: the more-games and house-ad poster, the promotion banner, the loading
    /// screen's big picture and the exit-ad picture.</summary>
    public static readonly (string Name, int Width, int Height, bool Png)[] Kinds =
    {
        ("poster", 640, 360, true), ("banner", 640, 160, false), ("big", 800, 450, false), ("exit", 480, 360, true),
    };

    static readonly object paintLock = new();
    /// <summary>
    /// Encoded pictures by "slug/kind", kept until the process ends. The arrays are handed out
    /// without copying, so nobody may write into them.
    /// </summary>
    static readonly Dictionary<string, byte[]> painted = new();

    /// <summary>
    /// The extension follows the kind's Png flag: "donut-dash" with "banner" gives
    /// "/pictures/donut-dash-banner.jpg". A kind missing from Kinds makes First throw.
    /// </summary>
    public static string PicturePath(Game g, string kind) =>
        $"/pictures/{g.Slug}-{kind}.{(Kinds.First(k => k.Name == kind).Png ? "png" : "jpg")}";

    public static void Install(PromotionServer s)
    {
        foreach (var g in Games)
        {
            // Each pass of a foreach has its own g and k, so every stored function paints its own
            // picture although it runs much later.
            foreach (var k in Kinds)
                s.Put(PicturePath(g, k.Name), () => Paint(g, k.Name, k.Width, k.Height, k.Png), k.Png ? "image/png" : "image/jpeg");
            s.PutText("/store/" + g.Slug, StorePage(g), "text/html; charset=utf-8");
        }
        s.PutText(CataloguePath, Catalogue(s.BaseUrl));

        // Breaks off inside an open link, so a parser meets the error only after a complete name
        // and picture.
        s.PutText("/faults/malformed.xml", "<data><game><name>Broken</name><img>" + s.Url(PicturePath(Games[0], "poster")) + "</img><link>");
        s.PutText("/faults/dtd.xml", EntityExpansion);
        // Well-formed but nested 60,000 deep, which tests recursive readers. At 6 and 7 characters
        // a tag it is 780,000 bytes, so it stays under 1 MiB.
        s.PutText("/faults/deep.xml", string.Concat(Enumerable.Repeat("<data>", 60_000)) + string.Concat(Enumerable.Repeat("</data>", 60_000)));
        s.PutText("/faults/bad-links.xml", BadLinks(s.BaseUrl));
        var huge = Oversized();
        s.Put("/faults/huge.png", huge, "image/png");
        // The same bytes without a Content-Length: the client can learn the size only by counting
        // what arrives until the connection closes.
        s.Put("/faults/huge-unsized.png", huge, "image/png", declareLength: false);
        // Decoded as RGBA this would need 30,000 x 30,000 x 4 = 3.6 GB, while the file itself is
        // 65 bytes.
        s.Put("/faults/bomb.png", DimensionBomb(30000, 30000), "image/png");
        s.PutText("/faults/not-an-image.png", "<html><body>This is a web page, not a picture.</body></html>", "text/html");
    }

    /// <summary>The catalogue with every address on this server.</summary>
    public static string Catalogue(string baseUrl)
    {
        string U(string path) => WebUtility.HtmlEncode(baseUrl + path);
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<data>\n");
        sb.Append("  <!-- More-games panel and house ads: name, picture, store link. -->\n");
        // Each game must stay on one line: HeavyContent's entries case splits this text at line
        // breaks and repeats the lines that begin with "<game". Titles go in unescaped, so they
        // must hold no markup characters.
        foreach (var g in Games)
            sb.Append($"  <game><name>{g.Look.Title}</name><img>{U(PicturePath(g, "poster"))}</img><link>{U("/store/" + g.Slug)}</link></game>\n");
        // The promotion banner and the big ad both store their link under one key, which the big ad's picture
        // opens: both promote the same game, so a tap on either opens the game it shows.
        var banner = Games[2];
        sb.Append("  <!-- Promotion banner (picture, link) and first exit ad (picture, -, link). -->\n");
        // The link stands twice because position counts: the banner's link is the second child,
        // the exit ad's the third.
        sb.Append($"  <game1><img>{U(PicturePath(banner, "banner"))}</img><link>{U("/store/" + banner.Slug)}</link><link>{U("/store/" + banner.Slug)}</link></game1>\n");
        var big = Games[2];
        sb.Append("  <!-- Loading screen's big ad (child 2) and second exit ad (child 1): picture, picture, link, shown. -->\n");
        sb.Append($"  <game2><img>{U(PicturePath(big, "big"))}</img><img>{U(PicturePath(big, "big"))}</img><link>{U("/store/" + big.Slug)}</link><show>1</show></game2>\n");
        var exit = Games[3];
        sb.Append("  <!-- Third exit ad: picture, name, link. -->\n");
        sb.Append($"  <game3><img>{U(PicturePath(exit, "exit"))}</img><name>{exit.Look.Title}</name><link>{U("/store/" + exit.Slug)}</link></game3>\n");
        sb.Append("</data>\n");
        return sb.ToString();
    }

    static byte[] Paint(Game g, string kind, int w, int h, bool png)
    {
        string key = $"{g.Slug}/{kind}";
        // The lock is held while painting too, so two servers asked for the same picture paint it
        // once. Requests for other unpainted pictures wait meanwhile.
        lock (paintLock)
        {
            if (painted.TryGetValue(key, out var done)) return done;
            var t = PromoArt.Picture(g.Look, w, h);
            byte[] bytes;
            if (png)
            {
                using var s = new MemoryStream();
                new StbImageWriteSharp.ImageWriter().WritePng(t.PixelBuffer, t.Width, t.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s);
                bytes = s.ToArray();
            }
            else bytes = Pictures.EncodeJpeg(t, 88);
            painted[key] = bytes;
            return bytes;
        }
    }

    static string StorePage(Game g) =>
        $"<!doctype html><html><head><meta charset=\"utf-8\"><title>{g.Look.Title}</title></head><body>" +
        $"<h1>{g.Look.Title}</h1><p>{g.Blurb}</p><p>A made-up game of Plateful Games, shown by the promotion server.</p></body></html>";

    /// <summary>
    /// Each entity from b to g repeats the one before ten times, so g holds a million copies of a's
    /// text, and the document uses g three times. The raw string drops the common indentation,
    /// which puts the XML declaration at the very first character, where XML requires it.
    /// </summary>
    const string EntityExpansion = """
        <?xml version="1.0"?>
        <!DOCTYPE data [
          <!ENTITY a "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa">
          <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">
          <!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
          <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;">
          <!ENTITY e "&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;">
          <!ENTITY f "&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;">
          <!ENTITY g "&f;&f;&f;&f;&f;&f;&f;&f;&f;&f;">
        ]>
        <data><game><name>&g;</name><img>&g;</img><link>&g;</link></game></data>
        """;

    static string BadLinks(string baseUrl)
    {
        // The third game has a working picture, so there only the link's scheme is at issue. The
        // game1 entry repeats bad addresses in the banner and exit-ad places.
        string pic = WebUtility.HtmlEncode(baseUrl + PicturePath(Games[0], "poster"));
        return "<data>\n" +
               $"  <game><name>File</name><img>file:///etc/passwd</img><link>file:///etc/passwd</link></game>\n" +
               $"  <game><name>Script</name><img>javascript:alert(1)</img><link>javascript:alert(document.cookie)</link></game>\n" +
               $"  <game><name>Custom</name><img>{pic}</img><link>plateful-cmd://run?x=1</link></game>\n" +
               "  <game1><img>file:///etc/passwd</img><link>javascript:alert(1)</link><link>file:///etc/passwd</link></game1>\n" +
               "</data>\n";
    }

    /// <summary>A real PNG header in front of more bytes than any picture is allowed.</summary>
    static byte[] Oversized()
    {
        var header = DimensionBomb(64, 64);
        // 9 MiB against the 8 MiB a picture may have. The header claims only 64x64, so the byte
        // count alone is excessive; everything after the small PNG stays zero.
        var big = new byte[9 << 20];
        header.CopyTo(big, 0);
        return big;
    }

    /// <summary>A PNG whose header claims a huge picture, with almost nothing behind it.</summary>
    public static byte[] DimensionBomb(int width, int height) =>
        Png(width, height, new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 });

    /// <summary>An 8-bit RGBA PNG of the stated size (any numbers) around this compressed pixel data, chunks checksummed.</summary>
    public static byte[] Png(int width, int height, byte[] idat)
    {
        using var s = new MemoryStream();
        s.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // IHDR must come first and keep this layout, because HeavyContent patches it by offset: 8
        // signature bytes, 4 of length and 4 of type put the data at 16, so the bit depth is byte
        // 24 and the checksum starts at 29.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // The last three bytes stay zero: the standard compression and filter methods, and no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(s, "IHDR", ihdr);
        Chunk(s, "IDAT", idat);
        Chunk(s, "IEND", Array.Empty<byte>());
        return s.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, without type or checksum, so the empty IEND chunk says
        // 0 yet takes 12 bytes.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // Type and data are joined because the checksum covers both, but not the length. The type
        // must be four ASCII letters.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, System.IO.Hashing.Crc32.HashToUInt32(typed));
        s.Write(crc);
    }
}
