/*
 * Checks the direct-write path of a mesh: BeginWrite hands out room to fill, and EndWrite takes
 * the counts really used plus the bounds, and only then do triangles appear. The tests cover a
 * write smaller than its room, index checks that match those of SetTriangles, and calls made out
 * of order.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>Writing a mesh in place: the same checks as the setters, and no triangles until the write ends.</summary>
public sealed class MeshWriteInPlaceTests
{
    [Fact]
    public void A_write_in_place_keeps_what_was_written_and_its_bounds()
    {
        var mesh = new Mesh("strip");
        mesh.SetColors([Color.White]);
        // Room for 5 vertices and 9 indices, of which only 4 and 6 are used, so EndWrite has to
        // trim to its own counts.
        mesh.BeginWrite(5, 9, out var v, out var n, out var t, out var uv0, out var uv1, out var i);
        Assert.Equal(0, mesh.IndexCount);
        Assert.Equal(0, mesh.Colors.Length);
        for (int k = 0; k < 4; k++)
        {
            v[k] = new Vec3(k, 0, 0); n[k] = Vec3.Up; t[k] = new Vec4(1, 0, 0, 1);
            uv0[k] = new Vec4(k, 0, 0, 0); uv1[k] = new Vec4(0, k, 0, 0);
        }
        int[] tris = [0, 1, 2, 2, 1, 3];
        tris.CopyTo(i);
        // Read after BeginWrite, so the later difference can come only from EndWrite.
        int version = mesh.Version;
        var box = Bounds.FromMinMax(Vec3.Zero, new Vec3(3, 0, 0));
        mesh.EndWrite(4, 6, box);
        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(tris, mesh.Triangles.ToArray());
        Assert.Equal(new Vec3(3, 0, 0), mesh.Vertices[3]);
        Assert.Equal(new Vec4(0, 2, 0, 0), mesh.GetUVs(1)[2]);
        Assert.Equal(4, mesh.Normals.Length);
        Assert.True(mesh.BoundsKnown);
        Assert.Equal(box, mesh.Bounds);
    }

    /// <summary>
    /// Each row goes through both paths, which must refuse it with the same words after the mesh's
    /// name.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 4 }, 4, "index 4 is outside the 4 vertices")]
    [InlineData(new[] { 0, -1, 2 }, 4, "index -1 is outside the 4 vertices")]
    [InlineData(new[] { 0, 1, 2 }, 0, "index 0 is outside the 0 vertices")]
    [InlineData(new[] { 0, 1 }, 4, "2 indices is not a whole number of triangles")]
    public void Indices_are_checked_as_the_setter_checks_them(int[] indices, int vertices, string message)
    {
        var set = new Mesh("set");
        set.SetVertices(new Vec3[vertices]);
        var e1 = Assert.Throws<ArgumentException>(() => set.SetTriangles(indices));
        Assert.Contains("Mesh 'set': " + message, e1.Message);

        var written = new Mesh("written");
        written.BeginWrite(vertices, indices.Length, out _, out _, out _, out _, out _, out var room);
        indices.CopyTo(room);
        var e2 = Assert.Throws<ArgumentException>(() => written.EndWrite(vertices, indices.Length, default));
        Assert.Contains("Mesh 'written': " + message, e2.Message);
        // A refused write leaves no triangles naming missing vertices.
        Assert.Equal(0, written.IndexCount);
    }

    [Fact]
    public void More_than_was_begun_or_no_write_begun_is_refused()
    {
        var mesh = new Mesh("m");
        Assert.Throws<InvalidOperationException>(() => mesh.EndWrite(0, 0, default));
        mesh.BeginWrite(4, 3, out _, out _, out _, out _, out _, out _);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.EndWrite(5, 3, default));
        // Still an out-of-range error, not "no write begun": the refusal before it left the write
        // open.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.EndWrite(4, 6, default));
        // Clear drops the open write, so even an EndWrite of nothing is refused afterwards.
        mesh.Clear();
        Assert.Throws<InvalidOperationException>(() => mesh.EndWrite(0, 0, default));
    }
}
