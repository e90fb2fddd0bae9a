using System.Numerics;
using Plateful.Engine;
using Raylib_cs;

namespace Plateful.Desktop.Rendering;

/// <summary>
/// The text atlas on the GPU (<see cref="GlyphAtlas"/>: the bundled TTF rasterised once at a large size, with its
/// outline copy and mipmaps); texts in the world and on the screen are drawn as glyph quads from it through rlgl,
/// so they batch with everything else. Only coverage is kept: one byte a pixel, drawn as white with that alpha.
/// </summary>
internal sealed class GlyphFont : IDisposable
{
    public const int LoadSize = GlyphAtlas.LoadSize;
    public const string RelativePath = "assets/fonts/DejaVuSans-Bold.ttf";

    readonly struct Glyph
    {
        public readonly float Advance, OffsetX, OffsetY, U0, V0, U1, V1, OutlineV0, OutlineV1, Width, Height;

        public Glyph(in GlyphAtlas.GlyphRecord r, float pad, float atlasW, float atlasH, float outlineRow)
        {
            Advance = r.Advance;
            OffsetX = r.OffsetX - pad;
            OffsetY = r.OffsetY - pad;
            Width = r.W + 2 * pad;
            Height = r.H + 2 * pad;
            U0 = (r.X - pad) / atlasW; V0 = (r.Y - pad) / atlasH;
            U1 = (r.X + r.W + pad) / atlasW; V1 = (r.Y + r.H + pad) / atlasH;
            OutlineV0 = (r.Y - pad + outlineRow) / atlasH; OutlineV1 = (r.Y + r.H + pad + outlineRow) / atlasH;
        }
    }

    readonly uint texture;
    readonly Glyph[] ascii = new Glyph[256];
    readonly bool[] hasAscii = new bool[256];
    readonly Dictionary<int, Glyph> others = new();
    readonly Glyph fallback;

    /// <summary>Height of a line in font pixels.</summary>
    public float LineHeight { get; }
    /// <summary>The glyphs, with a copy of each grown by the outline width below them: a text and its outline share one texture.</summary>
    public uint TextureId => texture;
    /// <summary>Outline thickness in font pixels: the atlas padding, so grown glyphs stay inside their own quads.</summary>
    public float OutlineWidth { get; }

    public static string PathIn(string? baseDirectory) => Path.Combine(baseDirectory ?? AppContext.BaseDirectory, RelativePath);

    /// <param name="atlas">The bundled font's atlas, made or read beforehand (off the main thread); null falls back to
    /// raylib's built-in font.</param>
    public GlyphFont(GameLog log, GlyphAtlas? atlas, string? baseDirectory = null)
    {
        if (atlas == null)
        {
            log.Write($"Font {PathIn(baseDirectory)} could not be loaded; using raylib's built-in font");
            atlas = BuiltIn();
        }
        LineHeight = atlas.BaseSize;
        OutlineWidth = Math.Clamp(atlas.GlyphPadding, 1, 8);
        texture = Upload(atlas);
        atlas.ReleasePixels();
        float pad = atlas.GlyphPadding;
        foreach (var r in atlas.Glyphs)
        {
            var g = new Glyph(r, pad, atlas.Width, atlas.Height, atlas.OutlineRow);
            if (r.Codepoint >= 0 && r.Codepoint < 256) { ascii[r.Codepoint] = g; hasAscii[r.Codepoint] = true; }
            else others[r.Codepoint] = g;
        }
        fallback = hasAscii['?'] ? ascii['?'] : ascii[32];
    }

    /// <summary>Reads the bundled font the slow way, on the calling thread (for tools and benchmarks).</summary>
    public GlyphFont(GameLog log, string? baseDirectory = null) : this(log, GlyphAtlas.Load(PathIn(baseDirectory), null), baseDirectory) { }

    /// <summary>raylib's built-in font, read back from its texture.</summary>
    static unsafe GlyphAtlas BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var glyphs = new GlyphAtlas.GlyphRecord[font.GlyphCount];
            for (int i = 0; i < glyphs.Length; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                glyphs[i] = new GlyphAtlas.GlyphRecord(g.Value, g.AdvanceX != 0 ? g.AdvanceX : r.Width, g.OffsetX, g.OffsetY, r.X, r.Y, r.Width, r.Height);
            }
            return GlyphAtlas.FromRgba((byte*)image.Data, image.Width, image.Height, font.BaseSize, font.GlyphPadding, glyphs);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Every level uploaded as it is (no mipmaps made on the GPU): one byte a pixel, read as white with that byte as
    /// alpha; where the GL calls for that are missing, as grey and alpha, twice the size.
    /// </summary>
    static unsafe uint Upload(GlyphAtlas atlas)
    {
        uint id;
        fixed (byte* p = atlas.AlphaLevels) id = Rlgl.LoadTexture(p, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, atlas.LevelCount);
        if (!Gl.ReadRedAsAlpha(id))
        {
            Rlgl.UnloadTexture(id);
            var ga = atlas.GrayAlphaLevels();
            fixed (byte* p = ga) id = Rlgl.LoadTexture(p, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha, atlas.LevelCount);
        }
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return id;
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

    public void Dispose() => Rlgl.UnloadTexture(texture);
}
