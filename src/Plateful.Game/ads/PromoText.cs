using System.Net;
using System.Text;
using Plateful.Engine;

namespace Plateful.Game.Ads;

/// <summary>A promoted game's name as it is shown: entities read, markup and control characters left out, only the
/// characters the game's fonts draw (Latin, Cyrillic, Chinese, Japanese; not emoji, which would show as "?"), no
/// right-to-left letters (the game lays text out left to right, unjoined, so Hebrew or Arabic would read backwards)
/// nor direction controls, spaces run together, and at most <see cref="MaxName"/> characters (a name hundreds of
/// thousands long would be drawn glyph by glyph every frame).</summary>
public static class PromoText
{
    public const int MaxName = 40;

    public static string Name(string? field)
    {
        if (string.IsNullOrEmpty(field)) return "";
        // The field is markup: a name written with tags shows its words, not the tags.
        var text = new StringBuilder();
        int depth = 0;
        foreach (char c in field.Length > 4 * MaxName + 64 ? field[..(4 * MaxName + 64)] : field)
        {
            if (c == '<') { depth++; continue; }
            if (c == '>' && depth > 0) { depth--; continue; }
            if (depth == 0) text.Append(c);
        }
        var decoded = WebUtility.HtmlDecode(text.ToString());
        var sb = new StringBuilder(Math.Min(decoded.Length, MaxName + 1));
        bool space = false;
        foreach (char c in decoded)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { space = sb.Length > 0; continue; }
            if (char.IsSurrogate(c) || RightToLeft(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format || TextFonts.FontFor(c) < 0) continue;
            if (space) { sb.Append(' '); space = false; }
            sb.Append(c);
            if (sb.Length > MaxName) break;
        }
        if (sb.Length <= MaxName) return sb.ToString();
        return sb.ToString(0, MaxName - 1).TrimEnd() + "\u2026";
    }

    static bool RightToLeft(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';
}
