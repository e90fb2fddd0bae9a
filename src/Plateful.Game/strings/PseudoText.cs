using System.Text;

namespace Plateful.Game.Strings;

/// <summary>
/// The pseudo-language: each line of the English text with its letters accented, padded to 40 % more letters and the
/// whole in brackets, placeholders ({0}) left as they are. A text on screen without the brackets did not come from
/// the tables; one cut short or spilling out of its box shows where a longer language would not fit.
/// </summary>
public static class PseudoText
{
    const string Plain = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    const string Accented = "áƀçðéƒĝĥîĵķļɱñöþǫŕšŧüṽŵẋýžÅƁÇÐÉƑĜĤÎĴĶĻṀÑÖƤǪŔŠŦÜṼŴẊÝŽ";
    const string Padding = "ŵéļļ ďöñé ŧŕý ĥàřďéř ";

    public static string Of(string english)
    {
        var b = new StringBuilder(english.Length * 2 + 4);
        b.Append('[');
        var lines = english.Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            if (l > 0) b.Append('\n');
            var line = lines[l];
            int letters = 0;
            for (int i = 0; i < line.Length; i++)
            {
                char c = line[i];
                if (c == '{' && line.IndexOf('}', i) is int close and > 0)
                {
                    b.Append(line, i, close - i + 1);
                    i = close;
                    continue;
                }
                int k = Plain.IndexOf(c);
                b.Append(k >= 0 ? Accented[k] : c);
                if (!char.IsWhiteSpace(c)) letters++;
            }
            int extra = (int)MathF.Ceiling(letters * 0.4f);
            if (extra > 0) b.Append(' ');
            for (int i = 0; i < extra; i++) b.Append(Padding[i % Padding.Length]);
        }
        b.Append(']');
        return b.ToString();
    }
}
