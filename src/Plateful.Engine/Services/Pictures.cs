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

    /// <summary>Decodes a PNG or JPEG into RGBA; false with a reason for anything else, too large or broken.</summary>
    public static bool TryDecode(byte[] bytes, string name, out Texture? texture, out string error)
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
            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            texture = new Texture(image.Width, image.Height, image.Data, name);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"{name}: the {format} picture is broken ({e.Message})";
            return false;
        }
    }

    /// <summary>The size a picture's header declares: PNG's first chunk, or JPEG's start-of-frame segment.</summary>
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

    /// <summary>Decodes a stored Base64 picture on a pool thread; the result (a texture, or null and a reason)
    /// arrives on the main thread.</summary>
    public static void DecodeStoredAsync(string base64, string name, MainThreadQueue main, Action<Texture?, string> done)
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
                if (TryDecode(bytes, name, out t, out error)) RememberJpeg(t!, base64);
            }
            catch (FormatException e) { error = $"{name} is not Base64 text ({e.Message})"; }
            main.Post(() => done(t, error));
        }
    }
}
