using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using StbImageSharp;
using StbImageWriteSharp;

namespace Plateful.Engine;

public enum PictureFormat { None, Png, Jpeg }

/// <summary>
/// Pictures from outside (downloads, stored copies): only PNG and JPEG, told apart by their first bytes, and at most
/// <see cref="Texture.MaxSide"/> on each side by their header, checked before a single pixel is decoded.
/// JPEG encoding and Base64 text are the form pictures are cached in.
/// </summary>
public static class Pictures
{
    /// <summary>The quality pictures are cached at.</summary>
    public const int JpegQuality = 75;

    static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    // Encodings made in the background, so showing and storing a fetched picture costs the main thread nothing.
    static readonly ConditionalWeakTable<Texture, string> jpegs = new();

    public static PictureFormat Sniff(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= PngSignature.Length && bytes[..PngSignature.Length].SequenceEqual(PngSignature)) return PictureFormat.Png;
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF) return PictureFormat.Jpeg;
        return PictureFormat.None;
    }

    /// <summary>Decodes a PNG or JPEG into RGBA; false with a reason for anything else, too large or broken. With a
    /// box (<paramref name="fitWidth"/> x <paramref name="fitHeight"/>, 0 for none) a larger picture is scaled down
    /// to fit it, keeping its shape.</summary>
    public static bool TryDecode(byte[] bytes, string name, out Texture? texture, out string error, int fitWidth = 0, int fitHeight = 0)
    {
        texture = null;
        error = "";
        var format = Sniff(bytes);
        if (format == PictureFormat.None)
        {
            error = $"{name} is not a PNG or JPEG picture";
            return false;
        }
        try
        {
            if (!HeaderSize(bytes, format, out int w, out int h)) { error = $"{name}: the {format} header cannot be read"; return false; }
            if (w <= 0 || h <= 0 || w > Texture.MaxSide || h > Texture.MaxSide)
            {
                error = $"{name} is {w}x{h}; pictures of at most {Texture.MaxSide}x{Texture.MaxSide} are shown";
                return false;
            }
            long needs = DecodeBytes(bytes, format, w, h);
            if (needs > MaxDecodeBytes)
            {
                error = $"{name} ({w}x{h}) needs about {needs >> 20} MB to decode; pictures that need at most {MaxDecodeBytes >> 20} MB are shown";
                return false;
            }
            texture = Remakeable(Decode(bytes, name, fitWidth, fitHeight), bytes, w, h, name, fitWidth, fitHeight);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string why = string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message;
            error = $"{name}: the {format} picture is broken ({Printable.Of(why)})";
            return false;
        }
    }

    /// <summary>
    /// A fetched or stored picture, once drawn, lives in the renderer's copy; its pixels here can then go and be
    /// decoded again from its file when they are next needed (a promotion's picture is shown again after a level).
    /// Only for a small picture whose file is much smaller than its pixels: decoding it again costs a few
    /// milliseconds, and holding the file saves most of the room. A large one keeps its (fitted) pixels.
    /// </summary>
    static Texture Remakeable(Texture decoded, byte[] file, int width, int height, string name, int fitWidth, int fitHeight)
    {
        long kept = 4L * decoded.Width * decoded.Height;
        if ((long)width * height > WebRequest.LargePicturePixels || file.Length * 4L > kept) return decoded;
        return new Texture(decoded.Width, decoded.Height, decoded.PixelBuffer, () => Decode(file, name, fitWidth, fitHeight).PixelBuffer, name) { Releasable = true };
    }

    /// <summary>The size a picture of <paramref name="width"/> x <paramref name="height"/> is kept at in a box
    /// (0 for no limit on that side): scaled down to fit, its shape kept, never scaled up.</summary>
    public static (int Width, int Height) FittedSize(int width, int height, int fitWidth, int fitHeight)
    {
        double k = 1;
        if (fitWidth > 0 && width > fitWidth) k = Math.Min(k, (double)fitWidth / width);
        if (fitHeight > 0 && height > fitHeight) k = Math.Min(k, (double)fitHeight / height);
        if (k >= 1) return (width, height);
        return (Math.Max(1, (int)Math.Round(width * k)), Math.Max(1, (int)Math.Round(height * k)));
    }

    /// <summary>
    /// Decodes to RGBA in the decoder's own (unmanaged) buffer and keeps only the fitted copy: a 4096 x 4096 picture
    /// shown at a few hundred pixels costs its 64 MB once, for the moment of decoding, not again as a managed copy
    /// that waits for the collector.
    /// </summary>
    static unsafe Texture Decode(byte[] bytes, string name, int fitWidth, int fitHeight)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        var context = new StbImage.stbi__context(stream);
        int w, h, comp;
        byte* rgba = StbImage.stbi__load_and_postprocess_8bit(context, &w, &h, &comp, 4);
        if (rgba == null) throw new InvalidOperationException(StbImage.stbi__g_failure_reason);
        try
        {
            if (w <= 0 || h <= 0 || w > Texture.MaxSide || h > Texture.MaxSide) throw new InvalidOperationException($"it decodes to {w}x{h}");
            return Fit(w, h, new ReadOnlySpan<byte>(rgba, checked(w * h * 4)), name, fitWidth, fitHeight);
        }
        finally { System.Runtime.InteropServices.Marshal.FreeHGlobal((IntPtr)rgba); }
    }

    /// <summary>RGBA pixels as a texture that fits the box: each kept pixel the average of the pixels it covers
    /// (weighted by their alpha, so transparent edges do not darken).</summary>
    public static Texture Fit(int width, int height, ReadOnlySpan<byte> rgba, string name, int fitWidth, int fitHeight)
    {
        var (w, h) = FittedSize(width, height, fitWidth, fitHeight);
        if (w == width && h == height) return new Texture(width, height, rgba.ToArray(), name);
        var kept = new byte[w * h * 4];
        var sums = new long[w * 4];
        var counts = new int[w];
        for (int ty = 0; ty < h; ty++)
        {
            int y0 = (int)((long)ty * height / h), y1 = Math.Max(y0 + 1, (int)((long)(ty + 1) * height / h));
            Array.Clear(sums);
            Array.Clear(counts);
            for (int y = y0; y < y1; y++)
            {
                int row = y * width * 4;
                for (int tx = 0; tx < w; tx++)
                {
                    int x0 = (int)((long)tx * width / w), x1 = Math.Max(x0 + 1, (int)((long)(tx + 1) * width / w));
                    long r = 0, g = 0, b = 0, a = 0;
                    for (int x = x0; x < x1; x++)
                    {
                        int i = row + x * 4;
                        int alpha = rgba[i + 3];
                        r += rgba[i] * alpha; g += rgba[i + 1] * alpha; b += rgba[i + 2] * alpha; a += alpha;
                    }
                    sums[tx * 4] += r; sums[tx * 4 + 1] += g; sums[tx * 4 + 2] += b; sums[tx * 4 + 3] += a;
                    counts[tx] += x1 - x0;
                }
            }
            for (int tx = 0; tx < w; tx++)
            {
                int o = (ty * w + tx) * 4;
                long a = sums[tx * 4 + 3];
                if (a > 0)
                {
                    kept[o] = (byte)((sums[tx * 4] + a / 2) / a);
                    kept[o + 1] = (byte)((sums[tx * 4 + 1] + a / 2) / a);
                    kept[o + 2] = (byte)((sums[tx * 4 + 2] + a / 2) / a);
                }
                kept[o + 3] = (byte)((a + counts[tx] / 2) / Math.Max(1, counts[tx]));
            }
        }
        return new Texture(w, h, kept, name);
    }

    /// <summary>Most memory one picture may need while it is decoded (its pixels at their own depth, and the decoder's
    /// working copies), whatever size it is kept at: an 8-bit 4096 x 4096 PNG or JPEG fits, a 16-bit one does not.</summary>
    public const long MaxDecodeBytes = 200L << 20;

    /// <summary>What the decoder holds at once for a picture of this header: a PNG's inflated rows and its pixels
    /// at their depth (and again in 8 bits when they were 16); a JPEG's component planes and its pixels.</summary>
    static long DecodeBytes(ReadOnlySpan<byte> b, PictureFormat format, int w, int h)
    {
        long pixels = (long)w * h;
        if (format != PictureFormat.Png || b.Length < 26) return pixels * (3 + 4);
        int depth = b[24], channels = b[25] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        long perChannel = depth == 16 ? 2 : 1;
        return pixels * channels * perChannel + pixels * 4 * perChannel + (depth == 16 ? pixels * 4 : 0);
    }

    /// <summary>The size a picture's header declares: PNG's first chunk, or JPEG's start-of-frame segment. The
    /// decoder's own header reader (StbImageSharp's ImageInfo) refuses the very pictures this is for (a PNG of
    /// 30000x30000, a frame header with nothing after it) without saying their size, so the log could not name it.</summary>
    public static bool HeaderSize(ReadOnlySpan<byte> b, PictureFormat format, out int width, out int height)
    {
        width = height = 0;
        if (format == PictureFormat.Png)
        {
            if (b.Length < 24 || !b.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            width = BinaryPrimitives.ReadInt32BigEndian(b.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(b.Slice(20, 4));
            return true;
        }
        if (format != PictureFormat.Jpeg) return false;
        int i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return false;
            byte m = b[i + 1];
            if (m == 0xFF) { i++; continue; }
            if (m == 0xD8 || m == 0x01 || (m >= 0xD0 && m <= 0xD7)) { i += 2; continue; }
            if (m == 0xD9 || m == 0xDA) return false;
            int len = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 2, 2));
            bool frame = m >= 0xC0 && m <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC;
            if (frame)
            {
                if (i + 9 > b.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 7, 2));
                return true;
            }
            i += 2 + len;
        }
        return false;
    }

    public static byte[] EncodeJpeg(Texture t, int quality = JpegQuality)
    {
        using var s = new MemoryStream();
        new ImageWriter().WriteJpg(t.PixelBuffer, t.Width, t.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s, quality);
        return s.ToArray();
    }

    internal static void RememberJpeg(Texture t, string base64) => jpegs.AddOrUpdate(t, base64);

    /// <summary>The picture as Base64 JPEG text: the copy made in the background when it was fetched, else encoded now.</summary>
    public static string ToBase64Jpeg(Texture t)
    {
        if (jpegs.TryGetValue(t, out var s)) return s;
        s = Convert.ToBase64String(EncodeJpeg(t));
        jpegs.AddOrUpdate(t, s);
        return s;
    }

    /// <summary>Held while a large picture is decoded, so that only one at a time needs its full-size buffers.</summary>
    static readonly SemaphoreSlim largeDecodes = new(1);

    /// <summary>Waits for the turn to decode a large picture (its full-size buffers given back to the system after).</summary>
    internal static Task LargeDecodeAsync(CancellationToken token)
    {
        NativeHeap.KeepLargeBlocksApart();
        return largeDecodes.WaitAsync(token);
    }

    internal static void LargeDecode()
    {
        NativeHeap.KeepLargeBlocksApart();
        largeDecodes.Wait();
    }

    /// <summary>Ends a large decode. Its full-size buffers (tens of megabytes, kept only until the picture was
    /// scaled) are free now, but the C heap would keep their room and the managed one its downloaded body: the C
    /// heap is trimmed and a background collection started (which stops no frame) before the next one is decoded,
    /// so that decodes one after another never pile up.</summary>
    internal static void LargeDecodeDone()
    {
        NativeHeap.Trim();
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        largeDecodes.Release();
    }

    /// <summary>Decodes a stored Base64 picture on a pool thread (large ones one at a time), scaled down to the box
    /// when one is given; the result (a texture, or null and a reason) arrives on the main thread.</summary>
    public static void DecodeStoredAsync(string base64, string name, MainThreadQueue main, Action<Texture?, string> done, int fitWidth = 0, int fitHeight = 0)
    {
        // A recorded run decodes at once, so the picture lands in the next frame however long decoding took.
        if (main.Deterministic) Decode();
        else Task.Run(Decode);

        void Decode()
        {
            Texture? t = null;
            string error;
            try
            {
                var bytes = Convert.FromBase64String(base64);
                bool large = HeaderSize(bytes, Sniff(bytes), out int w, out int h) && (long)w * h > WebRequest.LargePicturePixels;
                if (large) LargeDecode();
                try
                {
                    // Only a copy kept at its own size may stand for the stored text when it is stored again.
                    if (TryDecode(bytes, name, out t, out error, fitWidth, fitHeight) && t!.Width == w && t.Height == h) RememberJpeg(t, base64);
                }
                finally { if (large) LargeDecodeDone(); }
            }
            catch (FormatException e) { error = $"{name} is not Base64 text ({e.Message})"; }
            main.Post(() => done(t, error));
        }
    }
}
