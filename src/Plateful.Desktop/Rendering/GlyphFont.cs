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
        /// <summary>0: the start-up atlas; n: page n - 1 of the glyphs made as texts show them.</summary>
        public readonly int Page;

        public Glyph(in GlyphAtlas.GlyphRecord r, float pad, float atlasW, float atlasH, float outlineRow, int page = 0)
        {
            Page = page;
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
    readonly GlyphPages pages;
    readonly Dictionary<char, Glyph> paged = new();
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
        texture = Upload(atlas, out bool twoChannels);
        pages = new GlyphPages(log, atlas.GlyphPadding, twoChannels);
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
    static unsafe uint Upload(GlyphAtlas atlas, out bool twoChannels)
    {
        uint id;
        fixed (byte* p = atlas.AlphaLevels) id = Rlgl.LoadTexture(p, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, atlas.LevelCount);
        twoChannels = false;
        if (!Gl.ReadRedAsAlpha(id))
        {
            twoChannels = true;
            Rlgl.UnloadTexture(id);
            var ga = atlas.GrayAlphaLevels();
            fixed (byte* p = ga) id = Rlgl.LoadTexture(p, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha, atlas.LevelCount);
        }
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return id;
    }

    /// <summary>The start-up atlas holds it (and the first font draws it: a character another font draws takes
    /// that font's shape from the pages).</summary>
    bool InAtlas(char c) => c < 256 ? hasAscii[c] : others.ContainsKey(c) && TextFonts.FontFor(c) == 0;

    Glyph Get(char c)
    {
        if (c < 256 && hasAscii[c]) return ascii[c];
        if (paged.TryGetValue(c, out var p)) return p;
        if (InAtlas(c)) return others[c];
        if (pages.TryGet(c, out var r, out int page))
        {
            var g = new Glyph(r, OutlineWidth, GlyphPages.PageSize, GlyphPages.PageSize, pages.OutlineRow, page + 1);
            paged[c] = g;
            return g;
        }
        return fallback;
    }

    /// <summary>Glyphs rasterised ahead for the first scene (see <see cref="GlyphPages.RasteriseAhead"/>).</summary>
    public void Adopt(Dictionary<char, GlyphPages.Bitmap>? ahead) => pages.Adopt(ahead);

    /// <summary>Where the lines of glyphs made later go.</summary>
    public void LogTo(GameLog log) => pages.LogTo(log);

    /// <summary>The texture of page <paramref name="page"/> as <see cref="Glyph.Page"/> numbers them.</summary>
    public uint TextureOf(int page) => page == 0 ? texture : pages.Texture(page - 1);

    /// <summary>Glyphs made as texts show them, and the pages they fill.</summary>
    public (int Glyphs, int Pages) Made => (pages.GlyphCount, pages.PageCount);

    int fontsVersion = -1;

    /// <summary>
    /// Makes the glyphs the text needs that no texture holds yet, and says which textures it is drawn from: bit n
    /// for <see cref="TextureOf"/>(n). A text of the start-up atlas's letters alone costs one pass over it.
    /// </summary>
    public ulong Prepare(string text)
    {
        if (fontsVersion != TextFonts.Version)
        {
            // Another language prefers other shapes: look each character up again.
            fontsVersion = TextFonts.Version;
            paged.Clear();
        }
        ulong used = 0;
        bool all = true;
        foreach (char c in text)
        {
            if (c < 256 && hasAscii[c]) { used |= 1; continue; }
            all = false;
            break;
        }
        if (all) return used == 0 ? 1 : used;
        pages.Ensure(text, InAtlas);
        used = 0;
        foreach (char c in text)
        {
            if (c is '\n' or '\r' or ' ') continue;
            int page = Get(c).Page;
            used |= 1UL << Math.Min(page, 63);
        }
        return used == 0 ? 1 : used;
    }

    /// <summary>Width of the widest line and the number of lines, in font pixels: as the engine measures it for
    /// laying texts out, so both agree.</summary>
    public (float Width, int Lines) Measure(string text)
    {
        var (w, lines) = TextFonts.Measure(text);
        return (w * LineHeight, lines);
    }

    float LineWidth(string text, int start)
    {
        int end = text.IndexOf('\n', start);
        return TextFonts.Measure(text.AsSpan(start, (end < 0 ? text.Length : end) - start)).Width * LineHeight;
    }

    /// <summary>
    /// Emits the glyph quads of a text block. <paramref name="topLeft"/> is the block's top-left corner;
    /// <paramref name="right"/> and <paramref name="down"/> are one font pixel along the line and down the lines,
    /// all in the output space (raylib's). Lines are placed within the block width by <paramref name="alignX"/>
    /// (0 left, 0.5 centre, 1 right). The caller has begun a quad batch with this font's texture.
    /// </summary>
    public void Emit(string text, Vector3 topLeft, Vector3 right, Vector3 down, float blockWidth, float alignX, bool flat, bool outline = false, int page = 0)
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
                if (c != ' ' && g.Width > 0 && g.Page == page)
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
                pen += TextFonts.Advance(c) * LineHeight;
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
        Rlgl.UnloadTexture(texture);
        pages.Dispose();
    }
}
