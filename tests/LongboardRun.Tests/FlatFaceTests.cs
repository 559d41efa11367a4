using Morrowick.Engine;
using Morrowick.Engine.Raylib;

namespace LongboardRun.Tests;

/// <summary>Which meshes the window may light per vertex: those whose triangles each share one normal.
/// No window needed, so these run everywhere (a window fixture opens a window in its constructor).</summary>
public sealed class FlatFaceTests
{
    public static TheoryData<string, Mesh, bool> FlatFaceCases()
    {
        var noNormals = Primitives.Box();
        noNormals.SetNormals(ReadOnlySpan<Vec3>.Empty);
        return new()
        {
            { "box", Primitives.Box(), true },
            { "plane", Primitives.Plane(2f, 2f, 4, 4), true },
            { "one corner bent", BentCorner(Primitives.Plane(2f, 2f, 4, 4)), false },
            { "sphere", Primitives.Sphere(), false },
            { "no normals", noNormals, false },
        };
    }

    [Theory]
    [MemberData(nameof(FlatFaceCases))]
    public void Meshes_whose_triangles_share_one_normal_each_are_told_apart(string name, Mesh mesh, bool flat) =>
        Assert.True(GpuMeshCache.FlatFaces(mesh) == flat, name);

    internal static Mesh BentCorner(Mesh mesh)
    {
        var normals = mesh.Normals.ToArray();
        normals[0] = (normals[0] + Vec3.Right).Normalized;
        mesh.SetNormals(normals);
        return mesh;
    }
}
