namespace Plateful.Game.Scenes.Frontend;

/// <summary>
/// Text widths for laying out labels without the renderer: the advance widths of the game's font (DejaVu Sans
/// Bold), in ems, so a label's size can be chosen to fit its button before anything is drawn.
/// </summary>
public static class TextFit
{
    // Advance widths of the characters 32 (space) to 126 (~), in ems.
    static readonly float[] Ascii =
    {
        0.348f, 0.456f, 0.521f, 0.838f, 0.696f, 1.002f, 0.872f, 0.306f, 0.457f, 0.457f, 0.523f, 0.838f, 0.38f, 0.415f, 0.38f, 0.365f,
        0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.696f, 0.4f, 0.4f, 0.838f, 0.838f, 0.838f, 0.58f,
        1.0f, 0.774f, 0.762f, 0.734f, 0.83f, 0.683f, 0.683f, 0.821f, 0.837f, 0.372f, 0.372f, 0.775f, 0.637f, 0.995f, 0.837f, 0.85f,
        0.733f, 0.85f, 0.77f, 0.72f, 0.682f, 0.812f, 0.774f, 1.103f, 0.771f, 0.724f, 0.725f, 0.457f, 0.365f, 0.457f, 0.838f, 0.5f,
        0.5f, 0.675f, 0.716f, 0.593f, 0.716f, 0.678f, 0.435f, 0.716f, 0.712f, 0.343f, 0.343f, 0.665f, 0.343f, 1.042f, 0.712f, 0.687f,
        0.716f, 0.716f, 0.493f, 0.595f, 0.478f, 0.712f, 0.652f, 0.924f, 0.645f, 0.652f, 0.582f, 0.712f, 0.365f, 0.712f, 0.838f,
    };

    /// <summary>An em of the font in its line heights: the renderer sizes a text by its line (the font's ascent and
    /// descent, 2384 units), of which the em (2048 units, what the table counts in) is this share.</summary>
    public const float EmPerLine = 2048f / 2384f;

    /// <summary>Width of the widest line, in line heights (multiply by the font size or line height).</summary>
    public static float Measure(string text)
    {
        float widest = 0, line = 0;
        foreach (char c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0; continue; }
            // Anything outside the table is counted as wide as the widest letter, so it never overflows.
            line += c is >= ' ' and <= '~' ? Ascii[c - ' '] : 1.1f;
        }
        return MathF.Max(widest, line) * EmPerLine;
    }

    // Counted on the span: a text limited in a kitchen is fitted every frame, and a steady frame allocates nothing.
    public static int Lines(string text) => text.AsSpan().Count('\n') + 1;

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits the width and height.</summary>
    public static float Fit(string text, float size, float width, float height = float.PositiveInfinity)
    {
        float w = Measure(text);
        if (w > 0) size = MathF.Min(size, width / w);
        return MathF.Min(size, height / Lines(text));
    }
}

/// <summary>Keeps its object's 3D text within a width whatever a script writes into it (a balance can be long) and,
/// for a text that follows the player's UI size, whatever that size: it grows with it only until it fills the width.</summary>
public sealed class TextWidthLimit : Plateful.Engine.Script
{
    public float MaxWidth = 1;
    public float BaseSize = 0.5f;

    protected override void LateUpdate()
    {
        var t = GetComponent<Plateful.Engine.TextMesh>();
        if (t == null) return;
        float grows = t.FollowsUiScale ? Object.World!.Ui.Scale : 1;
        t.Size = TextFit.Fit(t.Text, BaseSize, MaxWidth / grows);
    }
}
