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
}
