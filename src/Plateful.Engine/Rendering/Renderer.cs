namespace Plateful.Engine;

/// <summary>Draws a mesh with a material. The material is the renderer's own: assigning one stores a copy,
/// so tinting this renderer never changes another object.</summary>
public sealed class Renderer : Component
{
    Material material = new();

    public Mesh Mesh { get; set; } = Mesh.Box;
    public bool Enabled { get; set; } = true;

    /// <summary>Draw order among objects at the same depth; higher draws later (on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>Higher layers draw over lower ones whatever their depth (carried items, panels).</summary>
    public int Layer { get; set; }

    public Material Material
    {
        get => material;
        set => material = (value ?? new Material()).Copy();
    }

    internal override void AfterClone(Cloner cloner) => material = material.Copy();
}
