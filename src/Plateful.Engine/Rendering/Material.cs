using System.Numerics;

namespace Plateful.Engine;

/// <summary>How a renderer looks: colour (with alpha), main texture with offset and scale.</summary>
public sealed class Material
{
    public const string MainTexName = "_MainTex";

    public Material(string name = "material") { Name = name; }

    public Material(Color color, Texture? texture = null, string name = "material") : this(name)
    {
        Color = color; MainTexture = texture;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Texture? MainTexture { get; set; }

    /// <summary>Sets a texture's offset by its property name; the main texture ("_MainTex") is the only one.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTexName) MainTextureOffset = offset;
    }

    public Material Copy()
    {
        var m = new Material(Name);
        m.CopyFrom(this);
        return m;
    }

    /// <summary>Takes every property of another material, keeping this object.</summary>
    public void CopyFrom(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        MainTextureOffset = other.MainTextureOffset;
        MainTextureScale = other.MainTextureScale;
        MainTexture = other.MainTexture;
    }
}
