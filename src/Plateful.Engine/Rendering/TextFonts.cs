namespace Plateful.Engine;

/// <summary>
/// The fonts every text is drawn and measured with, in the order they are asked for a character: the Latin and
/// Cyrillic font first, then the two CJK fonts (Chinese first, Japanese first when the game speaks Japanese, so a
/// character both have takes the shape its readers expect). A character none has is drawn as "?". The renderer
/// rasterises from the same files in the same order, so what is measured here is what is drawn.
/// </summary>
public static class TextFonts
{
    public const string Folder = "assets/fonts";
    public const string Latin = "DejaVuSans-Bold.ttf";
    public const string Chinese = "NotoSansCJKSC-Bold-subset.otf";
    public const string Japanese = "NotoSansCJKJP-Bold-subset.otf";

    static readonly object gate = new();
    static readonly Dictionary<string, FontMetrics?> loaded = new();
    static readonly string[] ChineseFirst = { Latin, Chinese, Japanese }, JapaneseFirst = { Latin, Japanese, Chinese };

    // Which CJK font a world asks first: the one of the language it speaks.
    sealed class Preference { public bool japanese; }

    static bool PrefersJapanese => World.HasCurrent && World.Current.Session<Preference>().japanese;
    static string[] order => PrefersJapanese ? JapaneseFirst : ChineseFirst;
    // The Latin font's advances of the first 256 characters: nearly every text is made of them alone.
    static float[]? latin1;
    static bool[]? latin1Has;

    /// <summary>Where the font files are: the program's own <see cref="Folder"/>.</summary>
    public static string Directory => Path.Combine(AppContext.BaseDirectory, Folder);

    /// <summary>Changes when the current world's order changes, so a renderer knows to look its glyphs
    /// up again.</summary>
    public static int Version => PrefersJapanese ? 1 : 0;

    /// <summary>The font files, in the order a character is looked for.</summary>
    public static IReadOnlyList<string> Order => order;

    public static string PathOf(string file) => Path.Combine(Directory, file);

    /// <summary>Japanese shapes before Chinese ones for the characters both fonts have, or the other way, in the
    /// current world.</summary>
    public static void PreferJapanese(bool japanese) => World.Current.Session<Preference>().japanese = japanese;

    /// <summary>A font's metrics, read once; null when its file is missing or unreadable.</summary>
    public static FontMetrics? Metrics(string file)
    {
        lock (gate)
        {
            if (!loaded.TryGetValue(file, out var m)) loaded[file] = m = FontMetrics.Read(PathOf(file));
            return m;
        }
    }

    /// <summary>Which font of <see cref="Order"/> draws the character (its index), or -1 when none has it.</summary>
    public static int FontFor(char c)
    {
        if (c < 256 && Latin1Has(c)) return 0;
        var fonts = order;
        for (int i = 0; i < fonts.Length; i++)
            if (Metrics(fonts[i]) is { } m && m.Has(c)) return i;
        return -1;
    }

    /// <summary>How far the character moves the pen, in lines. One no font has advances as "?".</summary>
    public static float Advance(char c)
    {
        if (c < 256 && Latin1Has(c)) return latin1![c];
        int f = FontFor(c);
        if (f >= 0) return Metrics(order[f])!.Advance(c);
        return Latin1Has('?') ? latin1!['?'] : Unknown;
    }

    /// <summary>The width counted for every character when no font can be read: as wide as the widest letters,
    /// so a text never overflows for want of a font.</summary>
    const float Unknown = 0.95f;

    static bool Latin1Has(char c)
    {
        var has = latin1Has;
        if (has == null)
        {
            lock (gate)
            {
                var m = Metrics(Latin);
                var adv = new float[256];
                has = new bool[256];
                for (int i = 0; i < 256; i++)
                {
                    has[i] = m?.Has(i) ?? (i >= 32);
                    adv[i] = m?.Advance(i) ?? Unknown;
                }
                latin1 = adv;
                latin1Has = has;
            }
        }
        return has[c];
    }

    /// <summary>Width of the widest line, in lines (multiply by the size), and the number of lines.</summary>
    public static (float Width, int Lines) Measure(ReadOnlySpan<char> text)
    {
        float widest = 0, line = 0;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            if (c == '\r') continue;
            line += Advance(c);
        }
        return (MathF.Max(widest, line), lines);
    }
}
