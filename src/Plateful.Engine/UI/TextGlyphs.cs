namespace Plateful.Engine;

/// <summary>The characters the game's text can draw: the bundled font's atlas holds these and no others, so text
/// from outside (a promoted game's name) keeps only these rather than showing a row of question marks.</summary>
public static class TextGlyphs
{
    static readonly int[] extra = { 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605 };

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(extra);
        return list.ToArray();
    }

    public static bool Drawn(char c) => (c >= 32 && c < 127) || (c >= 160 && c < 256) || Array.IndexOf(extra, (int)c) >= 0;
}
