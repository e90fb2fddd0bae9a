namespace Plateful.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text drawn in the world, facing the camera, at its object's position and scale.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of one line in world units, before the object's scale.</summary>
    public float Size { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Outline drawn around the glyphs for legibility over busy backgrounds; alpha 0 draws none.</summary>
    public Color Outline { get; set; } = Color.Clear;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool Enabled { get; set; } = true;
    /// <summary>Higher layers draw over lower ones whatever their depth.</summary>
    public int Layer { get; set; }
    /// <summary>Grows with the player's UI scale (<see cref="UISystem.Scale"/>) about its anchor, like screen
    /// texts; switch off for a text that must stay inside a picture it is printed on.</summary>
    public bool FollowsUiScale { get; set; } = true;
    /// <summary>The box the text must stay inside, in world units before its object's scale (0: no limit that
    /// way). A text too big for it is drawn smaller, or broken onto more lines where <see cref="Wraps"/> lets it
    /// be larger so; one that follows the UI scale grows with it only as far as the box.</summary>
    public float BoxWidth { get; set; }
    public float BoxHeight { get; set; }
    public bool Wraps { get; set; }

    (string Text, float Size, float W, float H, bool Wraps, int Fonts) laidFor;
    LaidText laid;

    /// <summary>The text as drawn at a line height of <paramref name="size"/> (world units before the object's
    /// scale): fitted into its box when it has one.</summary>
    public LaidText Laid(float size)
    {
        if (BoxWidth <= 0 && BoxHeight <= 0) return new LaidText(Text, size, false);
        var key = (Text ?? "", size, BoxWidth, BoxHeight, Wraps, TextFonts.Version);
        if (key != laidFor)
        {
            laidFor = key;
            laid = TextLayout.Fit(key.Item1, size, BoxWidth > 0 ? BoxWidth : float.PositiveInfinity,
                BoxHeight > 0 ? BoxHeight : float.PositiveInfinity, Wraps);
        }
        return laid;
    }
}
