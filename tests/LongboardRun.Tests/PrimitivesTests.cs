/*
 * Checks the geometry of the built-in meshes without a renderer: triangle winding, normals,
 * default sizes and recalculated normals. Make turns a name into a mesh, so one theory body covers
 * several shapes and its failure messages can say which shape broke.
 */
using Morrowick.Engine;

namespace LongboardRun.Tests;

public sealed class PrimitivesTests
{
    /// <summary>
    /// Each name here needs an arm in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Names => new() { "box", "sphere", "cylinder", "capsule", "plane", "dish" };

    private static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(),
        "sphere" => Primitives.Sphere(),
        "cylinder" => Primitives.Cylinder(),
        "capsule" => Primitives.Capsule(),
        "plane" => Primitives.Plane(),
        "dish" => Primitives.Dish(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>Every triangle winds clockwise seen from outside: its cross product agrees with its vertex normals.</summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Triangles_face_along_their_normals(string name)
    {
        var mesh = Make(name);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.GetUVs(0).Length);
        // At least two triangles are required, since an empty index list would pass the loop below
        // without checking anything.
        Assert.True(t.Length >= 6);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges is twice the triangle's area long, so a squared
            // length above 1e-12 means an area above 5e-7. Its sign against the sum of the three
            // corner normals gives the facing, which also works on curved surfaces where those
            // normals differ.
            Vec3 face = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.SqrMagnitude > 1e-12f, $"{name}: triangle {i / 3} is degenerate");
            Assert.True(Vec3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{name}: triangle {i / 3} faces inwards");
        }
        foreach (var normal in n) Assert.Equal(1f, normal.Magnitude, 3);
    }

    /// <summary>Normals point away from the centre, so lighting and culling agree with the outside.</summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Normals_point_outwards(string name)
    {
        var mesh = Make(name);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            // A closed shape is centred on the origin, so a vertex's own position serves as its
            // outward direction: a box corner at (0.5, 0.5, 0.5) with normal (0, 1, 0) gives 0.5.
            // The plane and the dish are open surfaces and are judged against up.
            Vec3 outward = name is "plane" or "dish" ? Vec3.Up : v[i];
            // A vertex within 0.0001 of the centre has no usable direction.
            if (outward.SqrMagnitude < 1e-8f) continue;
            Assert.True(Vec3.Dot(n[i], outward) > 0f, $"{name}: vertex {i} normal {n[i]} points inwards at {v[i]}");
        }
    }

    /// <summary>
    /// Extents are half sizes: the default cylinder is 1 wide and 2 tall, the plane 10 by 10 and
    /// flat.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f, 0.5f, 0.5f)]
    [InlineData("sphere", 0.5f, 0.5f, 0.5f)]
    [InlineData("cylinder", 0.5f, 1f, 0.5f)]
    [InlineData("capsule", 0.5f, 1f, 0.5f)]
    [InlineData("plane", 5f, 0f, 5f)]
    public void Default_sizes_are_centred_on_the_origin(string name, float ex, float ey, float ez)
    {
        var b = Make(name).Bounds;
        Assert.True(Vec3.Distance(Vec3.Zero, b.Center) < 1e-5f, $"{name}: centre {b.Center}");
        Assert.True(Vec3.Distance(new Vec3(ex, ey, ez), b.Extents) < 1e-5f, $"{name}: extents {b.Extents}");
    }

    [Fact]
    public void Recalculated_normals_match_the_built_ones_on_a_plane()
    {
        var mesh = Primitives.Plane(2f, 2f, 3, 3);
        mesh.RecalculateNormals();
        foreach (var normal in mesh.Normals) Assert.True(Vec3.Distance(Vec3.Up, normal) < 1e-5f, normal.ToString());
    }
}
