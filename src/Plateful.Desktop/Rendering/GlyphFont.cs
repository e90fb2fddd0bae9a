using System.Numerics;
using Plateful.Engine;
using Raylib_cs;

namespace Plateful.Desktop.Rendering;

/// <summary>
/// The bundled TTF rasterised once at a large size; texts in the world and on the screen are drawn as
/// glyph quads from its atlas through rlgl, so they batch with everything else.
/// </summary>
internal sealed class GlyphFont : IDisposable
{
    public const int LoadSize = 96;
    public const string RelativePath = "assets/fonts/DejaVuSans-Bold.ttf";

    readonly struct Glyph
    {
        public readonly float Advance, OffsetX, OffsetY, U0, V0, U1, V1, Width, Height;

        public Glyph(float advance, float offsetX, float offsetY, Rectangle rec, float pad, float atlasW, float atlasH)
        {
            Advance = advance;
            OffsetX = offsetX - pad;
            OffsetY = offsetY - pad;
            Width = rec.Width + 2 * pad;
            Height = rec.Height + 2 * pad;
            U0 = (rec.X - pad) / atlasW; V0 = (rec.Y - pad) / atlasH;
            U1 = (rec.X + rec.Width + pad) / atlasW; V1 = (rec.Y + rec.Height + pad) / atlasH;
        }
    }

    Font font;
    Texture2D outline;
    readonly bool owned;
    readonly Glyph[] ascii = new Glyph[256];
    readonly bool[] hasAscii = new bool[256];
    readonly Dictionary<int, Glyph> others = new();
    readonly Glyph fallback;

    /// <summary>Height of a line in font pixels.</summary>
    public float LineHeight { get; }
    public uint TextureId => font.Texture.Id;
    /// <summary>The atlas with every glyph grown by <see cref="OutlineWidth"/>: one pass of it draws a text's outline.</summary>
    public uint OutlineTextureId => outline.Id;
    /// <summary>Outline thickness in font pixels; the atlas padding, so grown glyphs stay inside their own quads.</summary>
    public float OutlineWidth { get; private set; }

    public GlyphFont(GameLog log, string? baseDirectory = null)
    {
        var path = Path.Combine(baseDirectory ?? AppContext.BaseDirectory, RelativePath);
        var codepoints = Codepoints();
        if (File.Exists(path))
        {
            font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            owned = Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (!owned)
        {
            log.Write($"Font {path} could not be loaded; using raylib's built-in font");
            font = Raylib.GetFontDefault();
        }
        else
        {
            // Texts are drawn far smaller than the atlas; mipmaps keep them smooth instead of grainy.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        LineHeight = font.BaseSize;
        outline = BuildOutlineAtlas(font.Texture, font.GlyphPadding, out float width);
        OutlineWidth = width;
        ReadGlyphs(ref fallback);
    }

    /// <summary>
    /// A copy of the atlas whose coverage is grown by up to the glyph padding (alternating 4- and 8-neighbour
    /// steps, a rounded octagon). Drawing outlines from it costs one pass instead of eight offset copies.
    /// </summary>
    static unsafe Texture2D BuildOutlineAtlas(Texture2D atlas, int padding, out float width)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var px = (byte*)image.Data;
        var a = new byte[w * h];
        var b = new byte[w * h];
        for (int i = 0; i < a.Length; i++) a[i] = px[i * 4 + 3];
        int steps = Math.Clamp(padding, 1, 8);
        for (int step = 0; step < steps; step++)
        {
            bool diagonal = (step & 1) == 1;
            for (int y = 0; y < h; y++)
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
            }
            (a, b) = (b, a);
        }
        for (int i = 0; i < a.Length; i++)
        {
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
            px[i * 4 + 3] = a[i];
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        width = steps;
        return tex;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605 });
        return list.ToArray();
    }

    unsafe void ReadGlyphs(ref Glyph question)
    {
        float w = font.Texture.Width, h = font.Texture.Height, pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            float advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            var g = new Glyph(advance, info.OffsetX, info.OffsetY, rec, pad, w, h);
            if (info.Value >= 0 && info.Value < 256) { ascii[info.Value] = g; hasAscii[info.Value] = true; }
            else others[info.Value] = g;
        }
        question = hasAscii['?'] ? ascii['?'] : ascii[32];
    }

    Glyph Get(char c)
    {
        if (c < 256) return hasAscii[c] ? ascii[c] : fallback;
        return others.TryGetValue(c, out var g) ? g : fallback;
    }

    /// <summary>Width of the widest line and the number of lines, in font pixels.</summary>
    public (float Width, int Lines) Measure(string text)
    {
        float widest = 0, line = 0;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            if (c == '\r') continue;
            line += Get(c).Advance;
        }
        return (MathF.Max(widest, line), lines);
    }

    float LineWidth(string text, int start)
    {
        float w = 0;
        for (int i = start; i < text.Length && text[i] != '\n'; i++)
            if (text[i] != '\r') w += Get(text[i]).Advance;
        return w;
    }

    /// <summary>
    /// Emits the glyph quads of a text block. <paramref name="topLeft"/> is the block's top-left corner;
    /// <paramref name="right"/> and <paramref name="down"/> are one font pixel along the line and down the lines,
    /// all in the output space (raylib's). Lines are placed within the block width by <paramref name="alignX"/>
    /// (0 left, 0.5 centre, 1 right). The caller has begun a quad batch with this font's texture.
    /// </summary>
    public void Emit(string text, Vector3 topLeft, Vector3 right, Vector3 down, float blockWidth, float alignX, bool flat)
    {
        int lineIndex = 0;
        int i = 0;
        while (i <= text.Length)
        {
            float lw = LineWidth(text, i);
            var origin = topLeft + right * ((blockWidth - lw) * alignX) + down * (lineIndex * LineHeight);
            float pen = 0;
            for (; i < text.Length && text[i] != '\n'; i++)
            {
                char c = text[i];
                if (c == '\r') continue;
                var g = Get(c);
                if (c != ' ' && g.Width > 0)
                {
                    var p0 = origin + right * (pen + g.OffsetX) + down * g.OffsetY;
                    var dx = right * g.Width;
                    var dy = down * g.Height;
                    Corner(p0, g.U0, g.V0, flat);
                    Corner(p0 + dy, g.U0, g.V1, flat);
                    Corner(p0 + dx + dy, g.U1, g.V1, flat);
                    Corner(p0 + dx, g.U1, g.V0, flat);
                }
                pen += g.Advance;
            }
            i++;
            lineIndex++;
        }
    }

    static void Corner(Vector3 p, float u, float v, bool flat)
    {
        Rlgl.TexCoord2f(u, v);
        if (flat) Rlgl.Vertex2f(p.X, p.Y);
        else Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
        Raylib.UnloadTexture(outline);
    }
}
