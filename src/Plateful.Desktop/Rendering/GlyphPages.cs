using Plateful.Engine;
using Raylib_cs;

namespace Plateful.Desktop.Rendering;

/// <summary>
/// The glyphs the start-up atlas does not hold (Cyrillic, Chinese, Japanese, rarer Latin letters), rasterised the
/// first time a text shows them and kept: pages of cells, each cell one glyph over its grown copy for the outline,
/// with every mipmap level written cell by cell. A page is made only when a glyph needs it, so a run that shows
/// none makes none, and one in Chinese holds only the characters its screens have shown. Its lines go to the log
/// file only: drawing is no part of the game's own lines, which a replay compares.
/// </summary>
internal sealed unsafe class GlyphPages : IDisposable
{
    public const int PageSize = 1024, CellWidth = 128, CellHeight = 256, GlyphRows = 128;
    const int Columns = PageSize / CellWidth, Rows = PageSize / CellHeight, CellsPerPage = Columns * Rows;

    GameLog log;
    readonly int padding, grow;
    readonly bool twoChannels;
    readonly List<uint> textures = new();
    readonly Dictionary<char, (GlyphAtlas.GlyphRecord Record, int Page)> glyphs = new();
    readonly HashSet<char> missing = new();
    readonly Dictionary<string, byte[]?> fonts = new();
    readonly List<int> wanted = new();
    int cells;
    bool saidUnwritable;
    Dictionary<char, Bitmap>? prepared;
    int version = TextFonts.Version;

    /// <summary>A glyph rasterised ahead, off the thread that draws: its coverage and where it sits on the line.</summary>
    public sealed record Bitmap(byte[] Pixels, int Width, int Height, int OffsetX, int OffsetY);

    /// <summary>Glyphs rasterised ahead (<see cref="RasteriseAhead"/>) for the first texts a run shows: the drawing
    /// thread then only writes them into their pages.</summary>
    public void Adopt(Dictionary<char, Bitmap>? ahead) => prepared = ahead;

    /// <summary>
    /// Rasterises, on any thread, the characters of <paramref name="texts"/> that the start-up atlas does not hold:
    /// the first scene's texts while the window opens, so its first frame does not wait for them. Null when there
    /// are none (an English scene).
    /// </summary>
    public static Dictionary<char, Bitmap>? RasteriseAhead(IEnumerable<string> texts)
    {
        var byFont = new Dictionary<int, List<int>>();
        var atlas = new HashSet<int>(GlyphAtlas.Codepoints());
        foreach (var text in texts)
            foreach (char c in text)
            {
                if (c < 32 || (atlas.Contains(c) && TextFonts.FontFor(c) == 0)) continue;
                int font = TextFonts.FontFor(c);
                if (font < 0) continue;
                if (!byFont.TryGetValue(font, out var list)) byFont[font] = list = new List<int>();
                if (!list.Contains(c)) list.Add(c);
            }
        if (byFont.Count == 0) return null;
        var made = new Dictionary<char, Bitmap>();
        foreach (var (font, list) in byFont)
        {
            byte[] ttf;
            try { ttf = File.ReadAllBytes(TextFonts.PathOf(TextFonts.Order[font])); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            Load(ttf, list.ToArray(), (c, g) => made[c] = Copy(g));
        }
        return made;
    }

    static Bitmap Copy(in GlyphInfo g)
    {
        var pixels = new byte[Math.Max(0, g.Image.Width * g.Image.Height)];
        if (g.Image.Data != null && pixels.Length > 0)
            fixed (byte* to = pixels) Buffer.MemoryCopy(g.Image.Data, to, pixels.Length, pixels.Length);
        return new Bitmap(pixels, g.Image.Width, g.Image.Height, g.OffsetX, g.OffsetY);
    }

    /// <summary>raylib's rasterising of the characters, each handed over before the data goes; false when the font
    /// cannot be rasterised.</summary>
    static bool Load(byte[] ttf, int[] cps, Action<char, GlyphInfo> each)
    {
        GlyphInfo* info;
        fixed (byte* data = ttf)
        fixed (int* p = cps)
            info = Raylib.LoadFontData(data, ttf.Length, GlyphAtlas.LoadSize, p, cps.Length, FontType.Default);
        if (info == null) return false;
        try
        {
            for (int i = 0; i < cps.Length; i++) each((char)cps[i], info[i]);
        }
        finally { Raylib.UnloadFontData(info, cps.Length); }
        return true;
    }

    public GlyphPages(GameLog log, int padding, bool twoChannels)
    {
        this.log = log;
        this.padding = padding;
        grow = Math.Clamp(padding, 1, 8);
        this.twoChannels = twoChannels;
    }

    /// <summary>Where its lines go from now on (the renderer is made before the game's log takes its lines).</summary>
    public void LogTo(GameLog to) => log = to;

    public int PageCount => textures.Count;
    public int GlyphCount => glyphs.Count;
    public uint Texture(int page) => textures[page];
    public float OutlineRow => GlyphRows;

    public bool TryGet(char c, out GlyphAtlas.GlyphRecord record, out int page)
    {
        if (glyphs.TryGetValue(c, out var g)) { record = g.Record; page = g.Page; return true; }
        record = default;
        page = -1;
        return false;
    }

    /// <summary>Whether the character was asked for and no font could give it (it is drawn as the fallback).</summary>
    public bool Lacks(char c) => missing.Contains(c);

    /// <summary>Rasterises the characters of <paramref name="text"/> that <paramref name="held"/> says no atlas
    /// holds yet, font by font, each once.</summary>
    public void Ensure(string text, Func<char, bool> held)
    {
        if (version != TextFonts.Version)
        {
            // Another language prefers other shapes for the characters both CJK fonts have: make them again.
            version = TextFonts.Version;
            glyphs.Clear();
            missing.Clear();
            if (cells > 0) prepared = null;
        }
        Dictionary<int, List<int>>? byFont = null;
        foreach (char c in text)
        {
            if (c < 32 || held(c) || glyphs.ContainsKey(c) || missing.Contains(c)) continue;
            int font = TextFonts.FontFor(c);
            if (font < 0)
            {
                missing.Add(c);
                continue;
            }
            byFont ??= new Dictionary<int, List<int>>();
            if (!byFont.TryGetValue(font, out var list)) byFont[font] = list = new List<int>();
            if (!list.Contains(c)) list.Add(c);
        }
        if (byFont == null) return;
        foreach (var (font, list) in byFont) Rasterise(TextFonts.Order[font], list);
    }

    void Rasterise(string file, List<int> codepoints)
    {
        if (prepared != null)
        {
            codepoints.RemoveAll(c => prepared.TryGetValue((char)c, out var ahead) && Placed((char)c, ahead));
            if (codepoints.Count == 0) return;
        }
        if (!Gl.CanUpdateRegions)
        {
            if (!saidUnwritable) log.WriteFileOnly("Text: this GL cannot write into a texture's levels; letters beyond the start-up atlas are drawn as \"?\"");
            saidUnwritable = true;
            foreach (var c in codepoints) missing.Add((char)c);
            return;
        }
        if (!fonts.TryGetValue(file, out var ttf))
        {
            try { ttf = File.ReadAllBytes(TextFonts.PathOf(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.WriteFileOnly($"Text: the font {file} cannot be read ({e.Message}); its letters are drawn as \"?\"");
                ttf = null;
            }
            fonts[file] = ttf;
        }
        if (ttf == null)
        {
            foreach (var c in codepoints) missing.Add((char)c);
            return;
        }
        var cps = codepoints.ToArray();
        if (!Load(ttf, cps, (c, g) => Place(c, Copy(g))))
            foreach (var c in cps) missing.Add((char)c);
    }

    bool Placed(char c, Bitmap b)
    {
        if (!Gl.CanUpdateRegions) return false;
        Place(c, b);
        return true;
    }

    void Place(char c, Bitmap g)
    {
        int page = cells / CellsPerPage, cell = cells % CellsPerPage;
        if (page == textures.Count)
        {
            textures.Add(NewPage());
            // In the file only: what the renderer does is no line of the game's, which replays compare.
            log.WriteFileOnly($"Text: glyph page {page + 1} made for letters beyond the start-up atlas ({cells} drawn so far)");
        }
        cells++;
        int cx = cell % Columns * CellWidth, cy = cell / Columns * CellHeight;
        int room = GlyphRows - 2 * padding;
        int w = Math.Min(g.Width, CellWidth - 2 * padding), h = Math.Min(g.Height, room);
        var top = new byte[CellWidth * GlyphRows];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                top[(y + padding) * CellWidth + x + padding] = g.Pixels[y * g.Width + x];
        var grown = GlyphAtlas.Grow(top, CellWidth, GlyphRows, grow);
        var level = new byte[CellWidth * CellHeight];
        top.CopyTo(level, 0);
        grown.CopyTo(level, CellWidth * GlyphRows);
        Upload(textures[page], cx, cy, level);
        glyphs[c] = (new GlyphAtlas.GlyphRecord(c, 0, g.OffsetX, g.OffsetY, cx + padding, cy + padding, w, h), page);
    }

    /// <summary>The cell at every level: each a box filter of the one above, as the start-up atlas's levels are.</summary>
    void Upload(uint texture, int x, int y, byte[] level)
    {
        int w = CellWidth, h = CellHeight;
        for (int n = 0; ; n++)
        {
            Write(texture, n, x, y, w, h, level);
            if (w == 1 && h == 1) break;
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = new byte[nw * nh];
            for (int j = 0; j < nh; j++)
                for (int i = 0; i < nw; i++)
                {
                    int x0 = Math.Min(2 * i, w - 1), x1 = Math.Min(2 * i + 1, w - 1), y0 = Math.Min(2 * j, h - 1), y1 = Math.Min(2 * j + 1, h - 1);
                    next[j * nw + i] = (byte)((level[y0 * w + x0] + level[y0 * w + x1] + level[y1 * w + x0] + level[y1 * w + x1] + 2) / 4);
                }
            level = next;
            w = nw; h = nh;
            x /= 2; y /= 2;
        }
    }

    void Write(uint texture, int level, int x, int y, int w, int h, byte[] alpha)
    {
        if (!twoChannels)
        {
            fixed (byte* p = alpha) Gl.UpdateRegion(texture, level, x, y, w, h, false, p);
            return;
        }
        var ga = new byte[alpha.Length * 2];
        for (int i = 0; i < alpha.Length; i++) { ga[2 * i] = 255; ga[2 * i + 1] = alpha[i]; }
        fixed (byte* p = ga) Gl.UpdateRegion(texture, level, x, y, w, h, true, p);
    }

    /// <summary>An empty page with every level, cleared so nothing but its glyphs is ever sampled.</summary>
    uint NewPage()
    {
        int levels = GlyphAtlas.Levels(PageSize, PageSize).Count;
        long bytes = GlyphAtlas.Levels(PageSize, PageSize).Sum(l => (long)l.W * l.H) * (twoChannels ? 2 : 1);
        var zero = new byte[bytes];
        if (twoChannels) for (int i = 0; i < zero.Length; i += 2) zero[i] = 255;
        uint id;
        fixed (byte* p = zero)
            id = Rlgl.LoadTexture(p, PageSize, PageSize, twoChannels ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedGrayscale, levels);
        if (!twoChannels) Gl.ReadRedAsAlpha(id);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        return id;
    }

    public void Dispose()
    {
        foreach (var t in textures) Rlgl.UnloadTexture(t);
        textures.Clear();
    }
}
