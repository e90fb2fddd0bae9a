using System.Text;

namespace Plateful.Engine;

/// <summary>A text as it is drawn in its box: its lines (joined by '\n') and the size of one line.</summary>
public readonly record struct LaidText(string Text, float Size, bool Wrapped);

/// <summary>
/// Fits a text into a box: the largest size up to the one asked for at which it fits, on one line or, where that
/// gives a larger size, broken onto more lines (between words, or between any two characters of Chinese and
/// Japanese, never before a closing mark nor after an opening one). Lines a text already breaks itself are kept.
/// Widths come from <see cref="TextFonts"/>, as the renderer draws them.
/// </summary>
public static class TextLayout
{
    /// <summary>Most lines a text is broken onto.</summary>
    public const int MaxLines = 3;
    /// <summary>A wrapped layout must be this much larger than one line fewer to be worth its extra line.</summary>
    const float WrapGain = 1.08f;

    public static LaidText Fit(string text, float size, float width, float height = float.PositiveInfinity, bool wrap = true)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new LaidText(text ?? "", size, false);
        var (w, lines) = TextFonts.Measure(text);
        float best = Fitting(size, w, lines, width, height);
        if (!wrap || best >= size || lines > 1 || !(width > 0) || float.IsPositiveInfinity(width)) return new LaidText(text, best, false);
        string bestText = text;
        bool wrapped = false;
        for (int n = 2; n <= MaxLines; n++)
        {
            var broken = Break(text, n);
            if (broken == null) break;
            var (bw, bl) = TextFonts.Measure(broken);
            float s = Fitting(size, bw, bl, width, height);
            if (s > best * WrapGain)
            {
                best = s;
                bestText = broken;
                wrapped = true;
            }
            if (best >= size) break;
        }
        return new LaidText(bestText, best, wrapped);
    }

    static float Fitting(float size, float widthInLines, int lines, float width, float height)
    {
        float s = size;
        if (widthInLines > 0 && width > 0) s = MathF.Min(s, width / widthInLines);
        if (height > 0) s = MathF.Min(s, height / lines);
        return s;
    }

    /// <summary>The text broken onto exactly <paramref name="lines"/> lines as evenly as the break points allow,
    /// or null when it has too few of them.</summary>
    public static string? Break(string text, int lines)
    {
        var breaks = BreakPoints(text);
        if (breaks.Count < lines - 1) return null;
        // The narrowest widest line that still needs no more than the lines asked for.
        float total = TextFonts.Measure(text).Width, lo = 0, hi = total;
        for (int i = 0; i < 24 && hi - lo > 1e-4f; i++)
        {
            float mid = (lo + hi) / 2;
            if (Greedy(text, breaks, mid, out _) <= lines) hi = mid;
            else lo = mid;
        }
        int used = Greedy(text, breaks, hi, out var cuts);
        if (used != lines) return null;
        var b = new StringBuilder(text.Length + lines);
        int from = 0;
        foreach (var (at, skip) in cuts)
        {
            b.Append(text, from, at - from).Append('\n');
            from = at + skip;
        }
        b.Append(text, from, text.Length - from);
        return b.ToString();
    }

    /// <summary>Lines needed when each is filled up to <paramref name="limit"/>; the cuts made (where, and how many
    /// characters the cut drops: a space).</summary>
    static int Greedy(string text, List<(int At, int Skip)> breaks, float limit, out List<(int At, int Skip)> cuts)
    {
        cuts = new List<(int, int)>();
        int lineStart = 0, lines = 1, candidate = -1, k = 0;
        while (true)
        {
            int end = k < breaks.Count ? breaks[k].At : text.Length;
            float w = TextFonts.Measure(text.AsSpan(lineStart, end - lineStart)).Width;
            if (w <= limit)
            {
                if (k == breaks.Count) break;
                candidate = k++;
                continue;
            }
            if (candidate >= 0)
            {
                // End the line at the last break that kept it short enough, and weigh the same piece again.
                cuts.Add(breaks[candidate]);
                lineStart = breaks[candidate].At + breaks[candidate].Skip;
                candidate = -1;
                lines++;
                continue;
            }
            // A piece wider than the limit with no break before it on its line: it has the line to itself.
            if (k == breaks.Count) break;
            cuts.Add(breaks[k]);
            lineStart = breaks[k].At + breaks[k].Skip;
            k++;
            lines++;
        }
        return lines;
    }

    /// <summary>Where a line may end: at a space (which goes), or between two characters of Chinese or Japanese.</summary>
    static List<(int At, int Skip)> BreakPoints(string text)
    {
        var list = new List<(int, int)>();
        for (int i = 1; i < text.Length; i++)
        {
            char c = text[i], before = text[i - 1];
            if (c == ' ' && before != ' ' && i + 1 < text.Length && text[i + 1] != ' ') list.Add((i, 1));
            else if (c != ' ' && before != ' ' && (Wide(c) || Wide(before)) && !Closing(c) && !Opening(before)) list.Add((i, 0));
        }
        return list;
    }

    static bool Wide(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    static bool Closing(char c) => "、。，．：；！？）」』】〉》ー…・%)!?,.:;々ゃゅょっぁぃぅぇぉャュョッァィゥェォ".IndexOf(c) >= 0;

    static bool Opening(char c) => "（「『【〈《(".IndexOf(c) >= 0;
}
