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
