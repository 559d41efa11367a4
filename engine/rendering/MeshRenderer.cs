namespace Morrowick.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshHolder"/> with a material.</summary>
public sealed class MeshRenderer : Component
{
    private RenderRegistry? _registry;

    public Material Material { get; set; } = new(Color.White);
    public bool CastShadows { get; set; } = true;

    /// <summary>Which of its mesh's simplified versions the window drew last (0: the mesh itself), so a switch back waits for a margin.</summary>
    public int LodLevel { get; set; }

    public Mesh? Mesh => SceneObject.GetComponent<MeshHolder>()?.Mesh;

    /// <summary>World bounds of the drawn mesh.</summary>
    public Bounds Bounds => Mesh is { } m ? m.Bounds.Transformed(SceneObject.LocalToWorldMatrix) : new Bounds(SceneObject.Position, Vec3.Zero);

    protected internal override void OnEnable() => _registry = RenderRegistry.Join(this);
    protected internal override void OnDisable() => _registry = RenderRegistry.Leave(_registry, this);
}
