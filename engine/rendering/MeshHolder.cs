namespace Morrowick.Engine;

/// <summary>Holds the mesh of its object.</summary>
public sealed class MeshHolder : Component
{
    public Mesh? Mesh { get; set; }
}
