namespace Morrowick.Engine;

/// <summary>
/// A mesh's vertices as they are drawn at one placement with one material, for merging meshes into one:
/// positions in world space, normals turned with the placement (zero for unlit materials, which the lit
/// shader then draws unlit) and the material colour multiplied into the vertex colours.
/// </summary>
public readonly ref struct BakedPlacement
{
    private readonly Mat4 _placement, _normals;
    private readonly ReadOnlySpan<Vec3> _vertices, _meshNormals;
    private readonly ReadOnlySpan<Color> _colors;
    private readonly Color _color;
    private readonly bool _lit, _tint;

    public BakedPlacement(Mesh mesh, in Mat4 localToWorld, Material material)
    {
        _placement = localToWorld;
        _vertices = mesh.Vertices;
        _meshNormals = mesh.Normals;
        _colors = mesh.Colors;
        _color = material.Color;
        _lit = material.Lit && _meshNormals.Length == _vertices.Length;
        _tint = material.UseVertexColors && _colors.Length == _vertices.Length;
        // Normals follow the inverse transpose, so non-uniform scale keeps them perpendicular to the surface.
        _normals = _lit ? localToWorld.Inverse.Transpose : default;
    }

    public int Count => _vertices.Length;

    public Vec3 Position(int i) => _placement.MultiplyPoint3x4(_vertices[i]);

    public Vec3 Normal(int i) => _lit ? _normals.MultiplyVector(_meshNormals[i]) : Vec3.Zero;

    public Color Color(int i) => _tint ? _colors[i] * _color : _color;
}
