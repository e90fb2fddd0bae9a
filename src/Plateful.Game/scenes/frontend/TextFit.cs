namespace Plateful.Game.Scenes.Frontend;

/// <summary>
/// Text widths for laying out labels without the renderer: the advance widths of the game's fonts (DejaVu Sans
/// Bold, then the CJK fonts), as the renderer draws them, so a label's size can be chosen to fit before anything
/// is drawn.
/// </summary>
public static class TextFit
{
    /// <summary>Width of the widest line, in lines (multiply by the font size or line height).</summary>
    public static float Measure(string text) => Plateful.Engine.TextFonts.Measure(text).Width;

    // Counted on the span: a text limited in a kitchen is fitted every frame, and a steady frame allocates nothing.
    public static int Lines(string text) => text.AsSpan().Count('\n') + 1;

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits the width and height.</summary>
    public static float Fit(string text, float size, float width, float height = float.PositiveInfinity) =>
        Fit(Measure(text), Lines(text), size, width, height);

    /// <summary>As <see cref="Fit(string, float, float, float)"/>, for a text already measured.</summary>
    public static float Fit(float measured, int lines, float size, float width, float height = float.PositiveInfinity)
    {
        if (measured > 0) size = MathF.Min(size, width / measured);
        return MathF.Min(size, height / lines);
    }
}

/// <summary>Keeps its object's 3D text within a width whatever a script writes into it (a balance can be long) and,
/// for a text that follows the player's UI size, whatever that size: it grows with it only until it fills the width.</summary>
public sealed class TextWidthLimit : Plateful.Engine.Script
{
    public float MaxWidth = 1;
    public float BaseSize = 0.5f;

    // The text as last measured (with the fonts' order it was measured in): it is fitted every frame and mostly
    // stays the same string.
    string? measured;
    int measuredOrder;
    float width;

    protected override void LateUpdate()
    {
        var t = GetComponent<Plateful.Engine.TextMesh>();
        if (t == null) return;
        float grows = t.FollowsUiScale ? Object.World!.Ui.Scale : 1;
        int order = Plateful.Engine.TextFonts.Version;
        if (!ReferenceEquals(t.Text, measured) || order != measuredOrder)
        {
            measured = t.Text;
            measuredOrder = order;
            width = TextFit.Measure(t.Text);
        }
        t.Size = TextFit.Fit(width, 1, BaseSize, MaxWidth / grows);
        // The box too, so the text is known to have one (and is held to it in the frame it changes).
        t.BoxWidth = MaxWidth;
    }
}

/// <summary>Keeps its object's screen controls on a line of the world as the main camera shows it (the kitchen's top
/// bar), whatever the window's shape: their anchor's height follows the line.</summary>
public sealed class OnWorldLine : Plateful.Engine.Script
{
    public float worldY;

    protected override void Awake() => Follow();

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        var cam = Plateful.Engine.Camera.Main;
        var world = Object.World;
        if (cam == null || world == null) return;
        var picture = world.Picture;
        if (picture.H <= 0) return;
        float y = (cam.WorldToScreenPoint(new System.Numerics.Vector3(0, worldY, 0)).Y - picture.Y) / picture.H;
        foreach (var e in Object.GetComponents<Plateful.Engine.UIElement>()) e.Anchor = e.Anchor with { Y = y };
    }
}
