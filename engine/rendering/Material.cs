namespace Morrowick.Engine;

/// <summary>How a surface is drawn: colour, optional texture, lit or unlit, vertex colours.</summary>
public sealed class Material
{
    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }
    public Color Color { get; set; }

    /// <summary>Path of a texture under the content folder, or null.</summary>
    public string? TexturePath { get; set; }
    public bool Lit { get; set; } = true;

    /// <summary>Multiplies the colour by the mesh's vertex colours.</summary>
    public bool UseVertexColors { get; set; }
    public bool Transparent => Color.A < 0.999f;

    public Material Clone() => new(Color, Name) { TexturePath = TexturePath, Lit = Lit, UseVertexColors = UseVertexColors };
}

/// <summary>Holds the mesh of its object.</summary>
public sealed class MeshHolder : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshHolder"/> with a material.</summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> ActiveList = new();

    public Material Material { get; set; } = new(Color.White);
    public bool CastShadows { get; set; } = true;

    /// <summary>The renderers that are enabled on active objects, in enable order.</summary>
    public static IReadOnlyList<MeshRenderer> Active => ActiveList;

    public Mesh? Mesh => SceneObject.GetComponent<MeshHolder>()?.Mesh;

    /// <summary>World bounds of the drawn mesh.</summary>
    public Bounds Bounds => Mesh is { } m ? m.Bounds.Transformed(SceneObject.LocalToWorldMatrix) : new Bounds(SceneObject.Position, Vec3.Zero);

    protected internal override void OnEnable() => ActiveList.Add(this);
    protected internal override void OnDisable() => ActiveList.Remove(this);
}
