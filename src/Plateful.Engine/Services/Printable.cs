using System.Text;

namespace Plateful.Engine;

/// <summary>Text from outside (addresses, names, error texts) as it may go into one log line: control characters
/// written as escapes, so a newline in an address cannot add lines of its own, and cut to a readable length.</summary>
public static class Printable
{
    public const int DefaultLength = 200;

    public static string Of(string? text, int max = DefaultLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool plain = text.Length <= max;
        if (plain)
            foreach (char c in text)
                if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u202E' or '\u202D') { plain = false; break; }
        if (plain) return text;
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        foreach (char c in text)
        {
            if (sb.Length >= max)
            {
                sb.Append($"... ({text.Length} characters)");
                break;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case var x when char.IsControl(x) || x is '\u2028' or '\u2029' or '\u202E' or '\u202D':
                    sb.Append("\\u").Append(((int)x).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }
}
