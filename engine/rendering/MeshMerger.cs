using System.Runtime.InteropServices;

namespace Morrowick.Engine;

/// <summary>
/// Merges placed meshes into one mesh in world space with their material colours baked into vertex colours,
/// to be drawn with one vertex-coloured material (static scenery: one draw instead of hundreds).
/// </summary>
public sealed class MeshMerger
{
    private readonly List<Vec3> _positions = new();
    private readonly List<Vec3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    /// <summary>Whether a mesh drawn with this material looks the same once merged: opaque and untextured.</summary>
    public static bool CanMerge(Material material) => !material.Transparent && material.TexturePath is null;

    public void Add(Mesh mesh, in Mat4 localToWorld, Material material)
    {
        if (!CanMerge(material)) throw new ArgumentException($"Material '{material.Name}' is transparent or textured and cannot be merged.", nameof(material));
        var baked = new BakedPlacement(mesh, localToWorld, material);
        int first = _positions.Count;
        for (int i = 0; i < baked.Count; i++)
        {
            _positions.Add(baked.Position(i));
            _normals.Add(baked.Normal(i));
            _colors.Add(baked.Color(i));
        }
        foreach (int t in mesh.Triangles) _indices.Add(first + t);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(CollectionsMarshal.AsSpan(_positions));
        mesh.SetNormals(CollectionsMarshal.AsSpan(_normals));
        mesh.SetColors(CollectionsMarshal.AsSpan(_colors));
        mesh.SetTriangles(CollectionsMarshal.AsSpan(_indices));
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The material merged meshes are drawn with.</summary>
    public static Material MergedMaterial(string name) => new(Color.White, name) { UseVertexColors = true };
}
