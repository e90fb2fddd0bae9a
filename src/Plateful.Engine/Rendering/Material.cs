using System.Numerics;

namespace Plateful.Engine;

/// <summary>How a renderer looks: colour (with alpha), main texture with offset and scale, and named textures.</summary>
public sealed class Material
{
    public const string MainTexName = "_MainTex";
    readonly Dictionary<string, Texture?> textures = new();

    public Material(string name = "material") { Name = name; }

    public Material(Color color, Texture? texture = null, string name = "material") : this(name)
    {
        Color = color; MainTexture = texture;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Texture? MainTexture
    {
        get => textures.GetValueOrDefault(MainTexName);
        set => textures[MainTexName] = value;
    }

    public void SetTexture(string property, Texture? t) => textures[property] = t;

    public Texture? GetTexture(string property) => textures.GetValueOrDefault(property);

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTexName) MainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property) => property == MainTexName ? MainTextureOffset : Vector2.Zero;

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
        textures.Clear();
        foreach (var (k, v) in other.textures) textures[k] = v;
    }
}
