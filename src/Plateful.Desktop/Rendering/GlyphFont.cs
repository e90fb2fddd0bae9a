using System.Numerics;
using Plateful.Engine;
using Raylib_cs;

namespace Plateful.Desktop.Rendering;

/// <summary>
/// The bundled TTF rasterised once at a large size; texts in the world and on the screen are drawn as
/// glyph quads from its atlas through rlgl, so they batch with everything else.
/// raylib's own copy of the atlas is only read once, to build ours.
/// </summary>
internal sealed class GlyphFont : IDisposable
{
    public const int LoadSize = 96;
    public const string RelativePath = "assets/fonts/DejaVuSans-Bold.ttf";

    readonly struct Glyph
    {
        public readonly float Advance, OffsetX, OffsetY, U0, V0, U1, V1, OutlineV0, OutlineV1, Width, Height;

        public Glyph(float advance, float offsetX, float offsetY, Rectangle rec, float pad, float atlasW, float atlasH, float outlineRow)
        {
            Advance = advance;
            OffsetX = offsetX - pad;
            OffsetY = offsetY - pad;
            Width = rec.Width + 2 * pad;
            Height = rec.Height + 2 * pad;
            U0 = (rec.X - pad) / atlasW; V0 = (rec.Y - pad) / atlasH;
            U1 = (rec.X + rec.Width + pad) / atlasW; V1 = (rec.Y + rec.Height + pad) / atlasH;
            OutlineV0 = (rec.Y - pad + outlineRow) / atlasH; OutlineV1 = (rec.Y + rec.Height + pad + outlineRow) / atlasH;
        }
    }

    Font font;
    readonly Texture2D atlas;
    readonly bool owned;
    readonly Glyph[] ascii = new Glyph[256];
    readonly bool[] hasAscii = new bool[256];
    readonly Dictionary<int, Glyph> others = new();
    readonly Glyph fallback;

    /// <summary>Height of a line in font pixels.</summary>
    public float LineHeight { get; }
    /// <summary>The glyphs, with a copy of each grown by the outline width below them: a text and its outline share one texture.</summary>
    public uint TextureId => atlas.Id;
    /// <summary>Outline thickness in font pixels: the atlas padding, so grown glyphs stay inside their own quads.</summary>
    public float OutlineWidth { get; }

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
        LineHeight = font.BaseSize;
        OutlineWidth = Math.Clamp(font.GlyphPadding, 1, 8);
        atlas = BuildAtlas(font.Texture, (int)OutlineWidth, out int outlineRow, out int height);
        ReadGlyphs(outlineRow, height, ref fallback);
    }

    /// <summary>Rows between the glyphs and their grown copy, so smaller mipmap levels do not mix the two.</summary>
    const int Gap = 32;

    /// <summary>
    /// The font atlas on top and, <paramref name="outlineRow"/> rows down, a copy whose coverage is grown by
    /// <paramref name="grow"/> pixels (alternating 4- and 8-neighbour steps, a rounded octagon). Drawing an
    /// outline from it takes one pass in the same texture as the text, instead of eight offset copies.
    /// </summary>
    static unsafe Texture2D BuildAtlas(Texture2D source, int grow, out int outlineRow, out int height)
    {
        var image = Raylib.LoadImageFromTexture(source);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var px = (byte*)image.Data;
        var a = new byte[w * h];
        var b = new byte[w * h];
        for (int i = 0; i < a.Length; i++) a[i] = px[i * 4 + 3];
        for (int step = 0; step < grow; step++)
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

        outlineRow = h + Gap;
        height = 2 * h + Gap;
        var combined = Raylib.GenImageColor(w, height, new Raylib_cs.Color(255, 255, 255, 0));
        var dst = (byte*)combined.Data;
        for (int i = 0; i < w * h; i++)
        {
            dst[i * 4 + 3] = px[i * 4 + 3];
            dst[(outlineRow * w + i) * 4 + 3] = a[i];
        }
        Raylib.UnloadImage(image);
        var tex = Raylib.LoadTextureFromImage(combined);
        Raylib.UnloadImage(combined);
        // Texts are drawn far smaller than the atlas; mipmaps keep them smooth instead of grainy.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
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

    unsafe void ReadGlyphs(int outlineRow, int atlasHeight, ref Glyph question)
    {
        float w = font.Texture.Width, h = atlasHeight, pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            float advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            var g = new Glyph(advance, info.OffsetX, info.OffsetY, rec, pad, w, h, outlineRow);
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
    public void Emit(string text, Vector3 topLeft, Vector3 right, Vector3 down, float blockWidth, float alignX, bool flat, bool outline = false)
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
                    float v0 = outline ? g.OutlineV0 : g.V0, v1 = outline ? g.OutlineV1 : g.V1;
                    Corner(p0, g.U0, v0, flat);
                    Corner(p0 + dy, g.U0, v1, flat);
                    Corner(p0 + dx + dy, g.U1, v1, flat);
                    Corner(p0 + dx, g.U1, v0, flat);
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
        Raylib.UnloadTexture(atlas);
    }
}
