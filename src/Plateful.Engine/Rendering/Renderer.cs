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

    /// <summary>Whether the pointer can be on it (<see cref="Physics.PickDrawn"/>). Off for what is drawn only
    /// for show over the things a player takes and drops on (a glow, a pointing hand, a key cap): the pointer
    /// goes through it to what lies beneath.</summary>
    public bool Pickable { get; set; } = true;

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
