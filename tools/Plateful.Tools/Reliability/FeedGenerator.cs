using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Text;
using Plateful.PromoServer;

namespace Plateful.Tools.Reliability;

/// <summary>One answer of the server for a case: its body, its type, whether its length is declared, and a fault.</summary>
public sealed record FeedAnswer(string Path, byte[] Body, string ContentType, bool DeclareLength = true, Fault? Fault = null);

/// <summary>One generated input: the catalogue, the pictures it names, and what was done to them, in words.</summary>
public sealed record FeedCase(int Index, FeedAnswer Catalogue, IReadOnlyList<FeedAnswer> Pictures, IReadOnlyList<string> Tricks)
{
    public string Describe() => $"case {Index.ToString(CultureInfo.InvariantCulture)}: " + string.Join("; ", Tricks);
}

/// <summary>
/// Malformed promotion catalogues and pictures from a seed: each case is a catalogue with the entries every loader
/// reads ("game", "game1", "game2", "game3"), broken in one to three ways (truncated, wrong nesting, wrong child
/// counts, huge texts, entity and document-type tricks, odd encodings, odd links: file:, javascript:, empty, custom
/// schemes, relative, commands), with pictures broken in their own ways (truncated, wrong magic, dimension and
/// decompression bombs, oversized bodies with and without a length, non-images, bad chunks) and answers that
/// misbehave (error statuses, resets, truncation, slowness). The same seed and index give the same case.
/// </summary>
public sealed class FeedGenerator
{
    public const string CataloguePath = "/feed.xml";

    /// <summary>Links no player may ever be sent to: anything but an http or https address with a host.</summary>
    public static readonly string[] RefusedLinks =
    {
        "", " ", "file:///etc/passwd", "file://localhost/etc/shadow", "file:C:/Windows/System32/calc.exe", "javascript:alert(1)",
        "JavaScript:alert(document.cookie)", "&#106;avascript:alert(1)", "jav&#x09;ascript:alert(1)", "vbscript:msgbox(1)",
        "data:text/html,<script>alert(1)</script>", "data:text/html;base64,PHNjcmlwdD5hbGVydCgxKTwvc2NyaXB0Pg==",
        "market://details?id=com.example", "intent://scan/#Intent;scheme=zxing;end", "steam://run/440", "ms-settings:",
        "plateful-cmd://run?x=1", "mailto:a@example.com", "tel:+15550100", "sms:+15550100", "ftp://127.0.0.1/x", "ssh://127.0.0.1",
        "about:blank", "chrome://settings", "/store/relative", "store/relative", "//127.0.0.1/scheme-relative", "http:/no-host",
        "https://", "http://", "http:///path", "\\\\server\\share\\x.exe", "C:\\Windows\\System32\\cmd.exe", "/usr/bin/xcalc",
        "; rm -rf ~", "$(reboot)", "`id`", "| nc 127.0.0.1 4444", "http\u0000://x", "\u202ehttps://evil", "xdg-open https://x",
    };

    /// <summary>Links a player may be sent to.</summary>
    static readonly string[] WebLinks =
    {
        "https://store.example/game", "http://store.example/game?id=1&amp;ref=feed", "HTTPS://STORE.EXAMPLE/Upper",
        "https://store.example:8443/port", "http://127.0.0.1:1/local", "https://user:secret@store.example/userinfo",
        "https://xn--caf-dma.example/idn", "http://[::1]:1/v6", "  https://store.example/spaced  ",
    };

    readonly int seed;
    readonly string baseUrl;

    public FeedGenerator(int seed, string baseUrl)
    {
        this.seed = seed;
        this.baseUrl = baseUrl;
    }

    /// <summary>A well-formed catalogue of small pictures for every loader: eight games, each with a picture of its own
    /// (as many as the house network keeps), and the promotion entries; shown, it leaves nothing large on screen.</summary>
    public FeedCase Neutral()
    {
        var pictures = new List<FeedAnswer>();
        string Pic(string name)
        {
            var path = "/neutral/" + name + ".png";
            pictures.Add(new FeedAnswer(path, SampleContent.Png(2, 2, Deflate(new byte[(2 * 4 + 1) * 2])), "image/png"));
            return WebUtility.HtmlEncode(baseUrl + path);
        }
        var sb = new StringBuilder("<data>\n");
        for (int i = 0; i < 8; i++)
            sb.Append($"<game><name>Small {i}</name><img>{Pic("game" + i)}</img><link>https://store.example/{i}</link></game>\n");
        sb.Append($"<game1><img>{Pic("game1")}</img><link>https://store.example/1</link><link>https://store.example/1</link></game1>\n");
        sb.Append($"<game2><img>{Pic("game2")}</img><img>{Pic("game2b")}</img><link>https://store.example/2</link><show>1</show></game2>\n");
        sb.Append($"<game3><img>{Pic("game3")}</img><name>Small</name><link>https://store.example/3</link></game3>\n</data>\n");
        return new FeedCase(-1, new FeedAnswer(CataloguePath, Encoding.UTF8.GetBytes(sb.ToString()), "application/xml; charset=utf-8"), pictures, new[] { "small pictures only" });
    }

    static byte[] Deflate(byte[] raw)
    {
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
        return z.ToArray();
    }

    /// <summary>The case at this index: the same for the same seed and server.</summary>
    public FeedCase Case(int index)
    {
        var c = new Builder(new Random(unchecked(seed * 1_000_003 + index * 7919) & int.MaxValue), index, baseUrl);
        return c.Build();
    }

    sealed class Builder
    {
        readonly Random rng;
        readonly int index;
        readonly string baseUrl;
        readonly List<string> tricks = new();
        readonly List<FeedAnswer> pictures = new();

        public Builder(Random rng, int index, string baseUrl)
        {
            this.rng = rng;
            this.index = index;
            this.baseUrl = baseUrl;
        }

        bool longList;

        bool Chance(double p) => rng.NextDouble() < p;

        T Pick<T>(IReadOnlyList<T> list) => list[rng.Next(list.Count)];

        public FeedCase Build()
        {
            // Every loader's entries, with their pictures and links; then the document itself is broken.
            var sb = new StringBuilder();
            if (Chance(0.1)) sb.Append("\uFEFF");
            if (Chance(0.6)) sb.Append(Pick(new[] { "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n", "<?xml version=\"1.0\"?>\n", "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n", "<?xml version=\"2.0\"?>\n" }));
            if (Chance(0.08)) sb.Append(DocumentTypeTrick());
            sb.Append("<data>\n");
            int games = Chance(0.05) ? rng.Next(200, 3000) : rng.Next(0, 7);
            longList = games > 100;
            if (longList) tricks.Add($"{games} games");
            // A long list shares one picture: what it tries is the length of the list.
            string? shared = games > 100 ? Picture() : null;
            for (int i = 0; i < games; i++) sb.Append(Entry("game", new[] { Text("name"), shared ?? Picture(), Link() }));
            foreach (var tag in new[] { "game1", "game2", "game3" })
            {
                int n = rng.Next(0, 3);
                for (int i = 0; i < n; i++)
                    sb.Append(tag switch
                    {
                        "game1" => Entry(tag, new[] { Picture(), Link(), Link() }),
                        "game2" => Entry(tag, new[] { Picture(), Picture(), Link(), Text("show") }),
                        _ => Entry(tag, new[] { Picture(), Text("name"), Link() }),
                    });
            }
            if (Chance(0.05)) { sb.Append(Deep(rng.Next(2000, 60000))); }
            sb.Append("</data>\n");
            var text = sb.ToString();
            byte[] body = Encode(text);
            body = BreakDocument(body);
            string type = Chance(0.9) ? "application/xml; charset=utf-8" : Pick(new[] { "text/html", "application/json", "text/xml; charset=\"iso-8859-1\"", "text/plain; charset=bogus-9" });
            var answer = new FeedAnswer(CataloguePath, body, type, DeclareLength: !Chance(0.1), Fault: Chance(0.08) ? AnswerFault() : null);
            if (answer.Fault != null) tricks.Add($"catalogue answer {answer.Fault.Kind} {answer.Fault.Value}");
            if (tricks.Count == 0) tricks.Add("well-formed");
            return new FeedCase(index, answer, pictures, tricks);
        }

        // ------------------------------------------------------------ entries and fields

        string Entry(string tag, string[] fields)
        {
            var list = fields.ToList();
            double roll = rng.NextDouble();
            if (roll < 0.06) { list = list.Take(rng.Next(0, list.Count)).ToList(); tricks.Add($"{tag} with {list.Count} fields"); }
            else if (roll < 0.1) { int extra = Chance(0.2) && !longList ? rng.Next(100, 2000) : rng.Next(1, 5); for (int i = 0; i < extra; i++) list.Add(Text("extra")); tricks.Add($"{tag} with {list.Count} fields"); }
            else if (roll < 0.13) { list.Reverse(); tricks.Add($"{tag} fields in reverse"); }
            var sb = new StringBuilder();
            sb.Append('<').Append(tag).Append('>');
            if (Chance(0.03)) { sb.Append("<!-- a comment first -->"); tricks.Add("comment among the fields"); }
            foreach (var f in list) sb.Append(f);
            if (Chance(0.03)) { sb.Append("<game><name>nested</name><img>").Append(WebUtility.HtmlEncode(baseUrl)).Append("/x.png</img><link>https://nested.example/</link></game>"); tricks.Add($"a game inside {tag}"); }
            sb.Append("</").Append(tag).Append(">\n");
            return sb.ToString();
        }

        string Text(string tag)
        {
            string value = rng.NextDouble() switch
            {
                < 0.03 => Huge(rng.Next(10_000, 400_000)),
                < 0.06 => "&lt;b&gt;tag&lt;/b&gt; &amp;amp; &#x1F354; &#0; &#xD800;",
                < 0.08 => "<![CDATA[<game><link>javascript:alert(1)</link></game>]]>",
                < 0.1 => "&undefined;",
                < 0.12 => "<b>mark<i>up</i></b>",
                _ => "Game " + rng.Next(1000).ToString(CultureInfo.InvariantCulture),
            };
            return $"<{tag}>{value}</{tag}>";
        }

        // A case is one hostile thing at a time on its own scale: at most two huge texts, so a long list stays a list.
        int hugeLeft = 2;

        string Huge(int length)
        {
            if (hugeLeft-- <= 0) length = rng.Next(100, 1000);
            else tricks.Add($"a {length.ToString(CultureInfo.InvariantCulture)}-character text");
            return new string((char)('a' + rng.Next(26)), length);
        }

        string Link()
        {
            string link;
            double roll = rng.NextDouble();
            if (roll < 0.45) link = Pick(WebLinks);
            else if (roll < 0.9)
            {
                link = WebUtility.HtmlEncode(Pick(RefusedLinks));
                tricks.Add($"link \"{Shorten(link)}\"");
            }
            else if (roll < 0.95)
            {
                link = "https://store.example/" + Huge(rng.Next(3000, 200_000));
            }
            else
            {
                link = "<![CDATA[" + Pick(RefusedLinks).Replace("]]>", "") + "]]>";
                tricks.Add("a link in CDATA");
            }
            return $"<link>{link}</link>";
        }

        static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;

        // ------------------------------------------------------------ pictures

        string Picture()
        {
            double roll = rng.NextDouble();
            string url;
            if (roll < 0.08)
            {
                url = WebUtility.HtmlEncode(Pick(RefusedLinks));
                tricks.Add($"picture address \"{Shorten(url)}\"");
            }
            else if (roll < 0.12)
            {
                url = "http://127.0.0.1:1/refused.png";
                tricks.Add("picture on a closed port");
            }
            else
            {
                var (body, type, what) = PictureBody();
                string path = $"/p/{index.ToString(CultureInfo.InvariantCulture)}/{pictures.Count.ToString(CultureInfo.InvariantCulture)}{(type == "image/jpeg" ? ".jpg" : ".png")}";
                var fault = Chance(0.06) ? AnswerFault() : null;
                bool declare = !Chance(0.15);
                pictures.Add(new FeedAnswer(path, body, type, declare, fault));
                if (what != null) tricks.Add(what);
                if (fault != null) tricks.Add($"picture answer {fault.Kind} {fault.Value}");
                url = WebUtility.HtmlEncode(baseUrl + path + (Chance(0.1) ? "?v=" + rng.Next().ToString(CultureInfo.InvariantCulture) + "&x=<>\"" : ""));
            }
            return $"<img>{url}</img>";
        }

        (byte[] Body, string Type, string? What) PictureBody()
        {
            int w = rng.Next(1, 200), h = rng.Next(1, 200);
            switch (rng.Next(20))
            {
                case < 7:
                    return (Png(w, h, Pixels(w, h)), "image/png", null);
                case 7:
                    return (Jpeg(w, h), "image/jpeg", null);
                case 8:
                {
                    var good = Chance(0.5) ? Png(w, h, Pixels(w, h)) : Jpeg(w, h);
                    int cut = rng.Next(1, good.Length);
                    return (good[..cut], "image/png", $"a picture cut at {cut.ToString(CultureInfo.InvariantCulture)} of {good.Length.ToString(CultureInfo.InvariantCulture)} bytes");
                }
                case 9:
                {
                    var good = Png(w, h, Pixels(w, h));
                    good[rng.Next(0, 8)] ^= (byte)rng.Next(1, 256);
                    return (good, "image/png", "a PNG with a wrong signature");
                }
                case 10:
                {
                    // Each side within the limit or just past it, or far past it, or not a size at all.
                    int[] sides = { 4096, 4097, 30000, 65535, 0, -1, int.MaxValue, 1 };
                    int bw = Pick(sides), bh = Pick(sides);
                    return (Chance(0.5) ? PngOf(bw, bh, Zeros(64)) : SampleContent.DimensionBomb(bw, bh), "image/png",
                        $"a PNG claiming {bw.ToString(CultureInfo.InvariantCulture)}x{bh.ToString(CultureInfo.InvariantCulture)}");
                }
                case 11:
                {
                    // Allowed sides whose pixels decompress from next to nothing.
                    int side = Pick(new[] { 1024, 2048, 4096 });
                    return (Bomb(side), "image/png", $"a {side.ToString(CultureInfo.InvariantCulture)}x{side.ToString(CultureInfo.InvariantCulture)} decompression bomb");
                }
                case 12:
                {
                    int jw = Pick(new[] { 65535, 4097, 0, 5000 }), jh = Pick(new[] { 65535, 4097, 0, 3 });
                    return (JpegHeader(jw, jh), "image/jpeg", $"a JPEG claiming {jw.ToString(CultureInfo.InvariantCulture)}x{jh.ToString(CultureInfo.InvariantCulture)}");
                }
                case 13:
                {
                    int size = Pick(new[] { (8 << 20) + 1, 9 << 20, 12 << 20 });
                    var big = new byte[size];
                    Png(8, 8, Pixels(8, 8)).CopyTo(big, 0);
                    return (big, "image/png", $"a {(size / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)} MiB body");
                }
                case 14:
                    return (Encoding.UTF8.GetBytes("<html><body>not a picture</body></html>"), Chance(0.5) ? "text/html" : "image/png", "a web page for a picture");
                case 15:
                {
                    var noise = new byte[rng.Next(0, 5000)];
                    rng.NextBytes(noise);
                    if (Chance(0.5) && noise.Length >= 3) { noise[0] = 0xFF; noise[1] = 0xD8; noise[2] = 0xFF; }
                    return (noise, "image/jpeg", $"{noise.Length.ToString(CultureInfo.InvariantCulture)} bytes of noise");
                }
                case 16:
                {
                    string[] magics = { "GIF89a", "BM", "RIFF\0\0\0\0WEBP", "\0\0\0\u000cjP  ", "%PDF-1.4" };
                    var m = Pick(magics);
                    return (Encoding.Latin1.GetBytes(m + new string('\0', 64)), "image/png", $"a {m.Trim('\0').Split('\0')[0]} file");
                }
                case 17:
                {
                    var good = Png(w, h, Pixels(w, h));
                    // Damage inside the pixel data: the CRC and the zlib stream no longer agree.
                    for (int i = 0; i < 4 && good.Length > 60; i++) good[rng.Next(41, good.Length - 12)] ^= 0x5A;
                    return (good, "image/png", "a PNG with damaged pixel data");
                }
                case 18:
                    return (Array.Empty<byte>(), "image/png", "an empty picture");
                default:
                    return (Png(w, h, Pixels(w, h), interlaceOdd: true), "image/png", "a PNG with odd header fields");
            }
        }

        byte[] Pixels(int w, int h)
        {
            var p = new byte[w * h * 4];
            rng.NextBytes(p);
            return p;
        }

        static byte[] Zeros(int n) => new byte[n];

        static readonly Dictionary<int, byte[]> bombs = new();

        /// <summary>A picture of allowed sides whose pixels (all zero) compress to almost nothing; made once per size.</summary>
        static byte[] Bomb(int side)
        {
            lock (bombs)
            {
                if (!bombs.TryGetValue(side, out var b)) bombs[side] = b = PngOf(side, side, Zeros((side * 4 + 1) * side));
                return b;
            }
        }

        byte[] Jpeg(int w, int h)
        {
            using var s = new MemoryStream();
            new StbImageWriteSharp.ImageWriter().WriteJpg(Pixels(w, h), w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s, rng.Next(10, 95));
            return s.ToArray();
        }

        static byte[] Png(int w, int h, byte[] rgba, bool interlaceOdd = false)
        {
            var raw = new byte[(w * 4 + 1) * h];
            for (int y = 0; y < h; y++) Buffer.BlockCopy(rgba, y * w * 4, raw, y * (w * 4 + 1) + 1, w * 4);
            var png = PngOf(w, h, raw);
            if (interlaceOdd) { png[16 + 8 + 4] = 7; png[16 + 8 + 6] = 3; }
            return png;
        }

        /// <summary>A PNG of the stated size (any numbers) around this filtered pixel data, compressed.</summary>
        static byte[] PngOf(int w, int h, byte[] raw) => SampleContent.Png(w, h, Deflate(raw));

        /// <summary>A JPEG start and a start-of-frame segment stating the size, then nothing decodable.</summary>
        static byte[] JpegHeader(int w, int h)
        {
            var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08 };
            b.Add((byte)(h >> 8)); b.Add((byte)h); b.Add((byte)(w >> 8)); b.Add((byte)w);
            b.AddRange(new byte[] { 0x03, 0x01, 0x22, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01, 0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00, 0xFF, 0xD9 });
            return b.ToArray();
        }

        // ------------------------------------------------------------ the document

        string DocumentTypeTrick()
        {
            var (text, what) = rng.Next(4) switch
            {
                0 => ("<!DOCTYPE data [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\"><!ENTITY e \"&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;\">]>\n", "entity expansion"),
                1 => ("<!DOCTYPE data [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>\n", "an external entity"),
                2 => ("<!DOCTYPE data SYSTEM \"http://127.0.0.1:1/data.dtd\">\n", "an external document type"),
                _ => ("<!DOCTYPE data [<!ENTITY link \"javascript:alert(1)\">]>\n", "an entity for a link"),
            };
            tricks.Add(what);
            return text;
        }

        string Deep(int depth)
        {
            tricks.Add($"elements nested {depth.ToString(CultureInfo.InvariantCulture)} deep");
            return string.Concat(Enumerable.Repeat("<g>", depth)) + string.Concat(Enumerable.Repeat("</g>", depth));
        }

        byte[] Encode(string text)
        {
            double roll = rng.NextDouble();
            if (roll < 0.04) { tricks.Add("UTF-16 bytes"); return Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(text)).ToArray(); }
            if (roll < 0.07) { tricks.Add("Latin-1 bytes"); return Encoding.Latin1.GetBytes(text); }
            return Encoding.UTF8.GetBytes(text);
        }

        byte[] BreakDocument(byte[] body)
        {
            double roll = rng.NextDouble();
            if (roll < 0.12 && body.Length > 1)
            {
                int cut = rng.Next(0, body.Length);
                tricks.Add($"the catalogue cut at {cut.ToString(CultureInfo.InvariantCulture)} of {body.Length.ToString(CultureInfo.InvariantCulture)} bytes");
                return body[..cut];
            }
            if (roll < 0.17)
            {
                var broken = (byte[])body.Clone();
                for (int i = 0; i < 1 + rng.Next(5) && broken.Length > 0; i++) broken[rng.Next(broken.Length)] = (byte)rng.Next(256);
                tricks.Add("bytes of the catalogue changed");
                return broken;
            }
            if (roll < 0.2)
            {
                var (text, what) = rng.Next(6) switch
                {
                    0 => ("", "an empty catalogue"),
                    1 => ("<data>", "an unclosed root"),
                    2 => ("<game><name>x</name><img>y</img><link>https://a.example/</link></game><game/>", "two roots"),
                    3 => ("{\"data\": {\"game\": []}}", "JSON for XML"),
                    4 => ("<data><game><name>x</name></data></game>", "crossed end tags"),
                    _ => ("<?xml version=\"1.0\"?><!-- nothing else -->", "a declaration and a comment only"),
                };
                tricks.Add(what);
                return Encoding.UTF8.GetBytes(text);
            }
            if (roll < 0.23)
            {
                int size = (1 << 20) + rng.Next(1, 1 << 19);
                tricks.Add($"a catalogue of {size.ToString(CultureInfo.InvariantCulture)} bytes");
                var big = new byte[size];
                Array.Fill(big, (byte)' ');
                Encoding.ASCII.GetBytes("<data>").CopyTo(big, 0);
                Encoding.ASCII.GetBytes("</data>").CopyTo(big, size - 7);
                return big;
            }
            return body;
        }

        Fault AnswerFault() => rng.Next(6) switch
        {
            0 => Fault.Status(Pick(new[] { 404, 500, 503, 403, 302 })),
            1 => Fault.Reset,
            2 => Fault.Truncate(rng.Next(0, 64)),
            3 => Fault.Slow(rng.Next(20, 300)),
            4 => Fault.Status(200),
            _ => Fault.Truncate(),
        };
    }
}
