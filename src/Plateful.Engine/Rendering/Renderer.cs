namespace Plateful.Engine;

/// <summary>Draws a mesh with a material. The material is the renderer's own: assigning one stores a copy,
/// so tinting this renderer never changes another object.</summary>
public sealed class Renderer : Component
{
    Material material = new();
    Material? assignedFrom;

    public Mesh Mesh { get; set; } = Mesh.Box;
    public bool Enabled { get; set; } = true;

    /// <summary>Draw order among objects at the same depth; higher draws later (on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>Higher layers draw over lower ones whatever their depth (carried items, panels).</summary>
    public int Layer { get; set; }

    public Material Material
    {
        get => material;
        set
        {
            value ??= new Material();
            // Scripts put the same look back every frame; refresh the own copy rather than making a new one.
            if (ReferenceEquals(value, assignedFrom)) material.CopyFrom(value);
            else material = value.Copy();
            assignedFrom = value;
        }
    }

    internal override void AfterClone(Cloner cloner) => material = material.Copy();
}
