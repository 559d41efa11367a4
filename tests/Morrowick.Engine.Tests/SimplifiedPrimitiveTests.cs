/*
 * Checks the chain of coarser meshes that round primitives carry in Simplified. The shared table
 * gives each mesh a name for failure messages and a tolerance, stated as a share of its extents.
 * One theory checks the first link, the next follows the chain to its end, and a last test covers
 * shapes that have no link at all.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public sealed class SimplifiedPrimitiveTests
{
    // Fewer segments pull the outline in a little; six segments reach only cos 30° of the radius across.
    public static TheoryData<string, Mesh, float> Round => new()
    {
        { "sphere", Primitives.Sphere(0.4f, 16, 10), 0.05f },
        { "capsule", Primitives.Capsule(0.17f, 0.56f, 14, 4), 0.05f },
        { "cylinder", Primitives.Cylinder(0.3f, 0.1f, 20), 0.05f },
        { "eye", Primitives.Sphere(0.025f, 8, 6), 0.14f },
    };

    [Theory]
    [MemberData(nameof(Round))]
    public void Round_primitives_carry_a_version_with_far_fewer_triangles_and_the_same_extent(string name, Mesh mesh, float extentTolerance)
    {
        var simple = mesh.Simplified;
        Assert.NotNull(simple);
        // At most half the triangles, with three to spare: a mesh of 300 indices allows (300 + 18)
        // / 2 = 159, or 53 triangles.
        Assert.True(simple.IndexCount * 2 <= mesh.IndexCount + 6 * 3, $"{name}: {simple.IndexCount} indices against {mesh.IndexCount}");
        // The chain may hold one more version after this one, but not two; the null-conditional
        // lets it end here as well.
        Assert.Null(simple.Simplified?.Simplified);
        Assert.True(Vec3.Distance(mesh.Bounds.Center, simple.Bounds.Center) < 1e-4f);
        Assert.True(Vec3.Distance(mesh.Bounds.Extents, simple.Bounds.Extents) < mesh.Bounds.Extents.Magnitude * extentTolerance, $"{name}: extents {simple.Bounds.Extents} against {mesh.Bounds.Extents}");
        Assert.Equal(simple.VertexCount, simple.Normals.Length);
    }

    [Theory]
    [MemberData(nameof(Round))]
    public void Spheres_and_capsules_chain_to_a_coarsest_version_that_keeps_the_extent(string name, Mesh mesh, float extentTolerance)
    {
        // Flat caps have few triangles already; the eye's simplified version is as coarse as it gets.
        if (name is "cylinder" or "eye") { Assert.Null(mesh.Simplified!.Simplified); return; }
        var simple = mesh.Simplified!;
        var coarsest = simple.Simplified;
        Assert.NotNull(coarsest);
        Assert.True(coarsest.IndexCount < simple.IndexCount, $"{name}: {coarsest.IndexCount} indices against {simple.IndexCount}");
        // Three indices make a triangle, so the limit is 144 indices.
        Assert.True(coarsest.IndexCount <= 48 * 3, $"{name}: {coarsest.IndexCount / 3} triangles");
        Assert.True(Vec3.Distance(mesh.Bounds.Center, coarsest.Bounds.Center) < 1e-4f);
        // Six segments lose 1 - cos 30°, about 0.134, which 0.14 just covers; the table's 0.05
        // would be too tight.
        float tolerance = MathF.Max(extentTolerance, 0.14f); // six segments, as for the eye
        Assert.True(Vec3.Distance(mesh.Bounds.Extents, coarsest.Bounds.Extents) < mesh.Bounds.Extents.Magnitude * tolerance, $"{name}: extents {coarsest.Bounds.Extents} against {mesh.Bounds.Extents}");
        Assert.Equal(coarsest.VertexCount, coarsest.Normals.Length);
    }

    [Fact]
    public void Coarse_primitives_and_boxes_have_no_simplified_version()
    {
        // Six segments round is already the coarsest outline, so nothing is left to simplify.
        Assert.Null(Primitives.Sphere(0.1f, 6, 4).Simplified);
        Assert.Null(Primitives.Cylinder(0.1f, 1f, 6).Simplified);
        Assert.Null(Primitives.Box().Simplified);
    }
}
