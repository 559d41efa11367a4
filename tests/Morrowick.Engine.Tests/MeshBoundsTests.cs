/*
 * Checks that a mesh's bounds count as known only while they match its current vertices:
 * recalculating or assigning them sets the flag, writing vertices or clearing drops it.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public sealed class MeshBoundsTests
{
    [Fact]
    public void Bounds_are_known_only_when_set_after_the_vertices_were_last_written()
    {
        var mesh = new Mesh();
        Assert.False(mesh.BoundsKnown);
        mesh.SetVertices([Vec3.Zero, Vec3.One, Vec3.Up]);
        Assert.False(mesh.BoundsKnown);
        mesh.RecalculateBounds();
        Assert.True(mesh.BoundsKnown);
        // Normals do not move any vertex, so the bounds stay valid.
        mesh.SetNormals([Vec3.Up, Vec3.Up, Vec3.Up]);
        Assert.True(mesh.BoundsKnown);
        mesh.SetVertices([Vec3.Zero, Vec3.One * 5f, Vec3.Up]);
        Assert.False(mesh.BoundsKnown);
        mesh.Bounds = new Bounds(Vec3.Zero, Vec3.One * 10f);
        Assert.True(mesh.BoundsKnown);
        mesh.Clear();
        Assert.False(mesh.BoundsKnown);
    }
}
