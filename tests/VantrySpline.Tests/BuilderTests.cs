/*
 * Checks the meshes made by three spline mesh builders: a box section, a tube and a repeated
 * source mesh. A test gets a spline from MakeSpline and passes it to MakeBuilder, which applies
 * the options and forces an immediate build; MeshOf then reads the result from the MeshHolder on
 * the same scene object. Options changed after that need another ForceImmediateRebuild before the
 * mesh is read. Most expected values are vertex and triangle counts worked out from the number of
 * rings or copies.
 */
using Morrowick.Engine;
using VantrySpline;
using static VantrySpline.Tests.S;

namespace VantrySpline.Tests;

public class BuilderTests : HostTest
{
    private Spline MakeSpline(SplineMode mode, bool closed, params SplinePoint[] points)
    {
        var obj = new SceneObject("spline");
        var s = obj.AddComponent<Spline>();
        Configure(s, mode, closed, points);
        s.UpdateNative();
        return s;
    }

    private static SplinePoint[] AlongZ(params float[] zs) => zs.Select(z => P(0, 0, z)).ToArray();

    /// <summary>
    /// Runs configure before the forced build, so the options shape the first mesh. An unusable
    /// spline leaves the holder's Mesh null, and the null-forgiving operators in MeshOf would pass
    /// that null on unchecked.
    /// </summary>
    private T MakeBuilder<T>(Spline spline, Action<T>? configure = null) where T : SplineMeshBuilder, new()
    {
        var obj = new SceneObject("builder");
        obj.AddComponent<MeshHolder>();
        var b = obj.AddComponent<T>();
        b.SplineReference = spline;
        configure?.Invoke(b);
        b.ForceImmediateRebuild();
        return b;
    }

    private static Mesh MeshOf(SplineMeshBuilder b) => b.SceneObject.GetComponent<MeshHolder>()!.Mesh!;

    /// <summary>
    /// Quality 2 gives three rings, of 4 vertices with smooth normals or 8 with hard ones, and the
    /// two caps add 8. Triangles come to 2 gaps x 4 sides x 2 = 16, plus 2 for each cap.
    /// </summary>
    [Theory]
    [InlineData(SplineMeshBuilder.MeshBuilderNormals.Smooth, 12)]
    [InlineData(SplineMeshBuilder.MeshBuilderNormals.Hard, 24)]
    public void Straight_box_section(SplineMeshBuilder.MeshBuilderNormals normals, int ringVertices)
    {
        Spline spline = MakeSpline(SplineMode.Linear, false, AlongZ(0, 5, 10));
        var b = MakeBuilder<SplineMeshBuilder>(spline, x => { x.quality = 2; x.MeshNormalsMode = normals; });
        Mesh m = MeshOf(b);
        Assert.Same(b.GetMesh(), m);
        Assert.Equal(ringVertices + 8, m.VertexCount);
        Assert.Equal(20, m.IndexCount / 3);
        int vps = ringVertices / 3;
        // t is scaled by the point count, so the middle ring at t = 0.5 sits at 0.5 x 3 = 1.5,
        // halfway from the point at 5 to the one at 10.
        Assert.Equal(new[] { 0f, 7.5f, 10f }, new[] { m.Vertices[0].Z, m.Vertices[vps].Z, m.Vertices[2 * vps].Z });
        Assert.Equal(new Vec3(-0.5f, 0.5f, 0), m.Vertices[0]);
        Assert.Equal(new Vec3(0.5f, 0.5f, 0), m.Vertices[1]);
        Near(new Vec3(-0.5f, -0.5f, 0), m.Bounds.Min);
        Near(new Vec3(0.5f, 0.5f, 10), m.Bounds.Max);
        // Every triangle faces outward: its normal points away from the spline axis or along the caps.
        var v = m.Vertices;
        var tris = m.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vec3 a = v[tris[i]], bb = v[tris[i + 1]], c = v[tris[i + 2]];
            Vec3 face = Vec3.Cross(bb - a, c - a);
            if (face.SqrMagnitude < 1e-8f) continue;
            Vec3 centre = (a + bb + c) / 3f;
            // A side face is judged by the X and Y of its centre, since the axis runs along x = y
            // = 0. A cap's normal lies along Z, so there the Z term decides.
            Vec3 outward = new Vec3(centre.X, centre.Y, centre.Z <= 0.001f ? -1 : centre.Z >= 9.999f && face.Z != 0 ? 1 : 0);
            Assert.True(Vec3.Dot(face, outward) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Quality_rounds_down_to_even_and_default_counts()
    {
        // Quality 257 becomes 256 steps and so 257 rings of 4 vertices. Hard normals double a ring
        // to 8, which makes 257 x 8 = 2056 before the caps.
        Spline spline = MakeSpline(SplineMode.Linear, false, AlongZ(0, 5, 10));
        var b = MakeBuilder<SplineMeshBuilder>(spline, x => x.quality = 257);
        Assert.Equal(257 * 4 + 8, MeshOf(b).VertexCount);
        b.MeshNormalsMode = SplineMeshBuilder.MeshBuilderNormals.Hard;
        b.quality = 256;
        b.ForceImmediateRebuild();
        Assert.Equal(2056 + 8, MeshOf(b).VertexCount);
    }

    [Fact]
    public void Built_to_t_stops_with_a_repeated_last_sample()
    {
        Spline spline = MakeSpline(SplineMode.Linear, false, AlongZ(0, 5, 10));
        var b = MakeBuilder<SplineMeshBuilder>(spline, x => { x.quality = 4; x.built_to_t = 0.5f; });
        Mesh m = MeshOf(b);
        Assert.Equal(4 * 4 + 8, m.VertexCount);
        var uv1 = m.GetUVs(1);
        // UV 1's X holds the ring's t. Steps of 0.25 reach the limit at ring 2, and one more ring
        // repeats 0.5, so there are four rings where a full build has five.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.5f }, new[] { uv1[0].X, uv1[4].X, uv1[8].X, uv1[12].X });
    }

    [Fact]
    public void Tile_wraps_first_uv()
    {
        Spline spline = MakeSpline(SplineMode.Linear, false, AlongZ(0, 5, 10));
        var b = MakeBuilder<SplineMeshBuilder>(spline, x =>
        {
            x.quality = 10; x.UVsMode = SplineMeshBuilder.MeshBuilderUVs.Tile; x.uv_tile_scale = 3;
        });
        // Ring 6 of 10 steps has t = 0.6; times the tile scale 3 that is 1.8, which wraps to 0.8.
        Near(0.8f, MeshOf(b).GetUVs(0)[6 * 4].X, 1e-5f);
    }

    /// <summary>
    /// Three rings of 4 vertices make 12 and the caps add 8. A closed spline gets no caps even when
    /// they are asked for.
    /// </summary>
    [Theory]
    [InlineData(true, true, 12)]
    [InlineData(false, false, 12)]
    [InlineData(false, true, 20)]
    public void Caps_only_on_open_covered_splines(bool closed, bool cover, int vertices)
    {
        Spline spline = MakeSpline(SplineMode.Linear, closed, AlongZ(0, 5, 10, 0));
        var b = MakeBuilder<SplineMeshBuilder>(spline, x => { x.quality = 2; x.cover_ends_with_quads = cover; });
        Assert.Equal(vertices, MeshOf(b).VertexCount);
    }

    [Fact]
    public void Point_scale_and_rotation_offset()
    {
        var pts = AlongZ(0, 10);
        pts[0].scale = pts[1].scale = new Vec3(2, 3, 1);
        Spline spline = MakeSpline(SplineMode.Linear, false, pts);
        var b = MakeBuilder<SplineMeshBuilder>(spline, x => { x.quality = 2; x.use_splinepoint_scale = true; });
        Assert.Equal(new Vec3(-1f, 1.5f, 0), MeshOf(b).Vertices[0]);

        b.use_splinepoint_scale = false;
        // This offset is in degrees, whereas the repeating builder takes radians.
        b.rotationEulorOffset = new Vec3(0, 0, 90);
        b.ForceImmediateRebuild();
        Vec3 expectedUp = Quat.Euler(0, 0, 90) * Vec3.Up;
        Near(expectedUp, MeshOf(b).Normals[0]);
        Near(new Vec3(1, 0, 0).X, MathF.Abs(expectedUp.X));
    }

    [Fact]
    public void Stored_mesh_is_kept_and_never_rebuilt()
    {
        Spline spline = MakeSpline(SplineMode.Linear, false, AlongZ(0, 5, 10));
        var obj = new SceneObject("builder");
        obj.AddComponent<MeshHolder>();
        var stored = new Mesh("stored");
        stored.SetVertices(new[] { Vec3.Zero, Vec3.One, Vec3.Up });
        var b = obj.AddComponent<SplineMeshBuilder>();
        b.SplineReference = spline;
        b.ConfigureSerializedMesh(stored);
        b.Enabled = false;
        b.Enabled = true; // at run time a stored mesh disables the builder again
        Assert.False(b.Enabled);
        // The builder has a usable spline, so a build in these frames would show as a changed
        // vertex count.
        Host.RunFrames(2);
        Assert.Same(stored, b.GetMesh());
        Assert.Equal(3, stored.VertexCount);

        // Dropping the stored mesh starts a fresh one and leaves the stored one as it was.
        b.ResetMesh();
        Assert.NotSame(stored, b.GetMesh());
        Assert.Equal(3, stored.VertexCount);
    }

    [Fact]
    public void Async_rebuild_applies_in_late_step_and_matches_sync()
    {
        Spline spline = MakeSpline(SplineMode.BSpline, false, P(0), P(1, 0, 2), P(3, 1, 3), P(4, 0, 6));
        var sync = MakeBuilder<SplineMeshBuilder>(spline, x => x.quality = 64);
        var asyncB = MakeBuilder<SplineMeshBuilder>(spline, x => x.quality = 64);
        // MakeBuilder has already filled this mesh, so it is emptied first; otherwise the wait
        // below would end before any async build had run.
        MeshOf(asyncB).Clear();
        asyncB.AllowAsyncRebuild = true;
        asyncB.RebuildEveryFrame = true;
        // Headless frames take microseconds; give the worker thread real time between them.
        Assert.True(Host.RunUntil(() => MeshOf(asyncB).VertexCount > 0 || Pause(), 2000));
        Assert.Equal(MeshOf(sync).Vertices.ToArray(), MeshOf(asyncB).Vertices.ToArray());
        Assert.Equal(MeshOf(sync).Triangles.ToArray(), MeshOf(asyncB).Triangles.ToArray());
        asyncB.Enabled = false;
        Assert.False(asyncB._hasScheduledJob);
    }

    /// <summary>
    /// Returns false so that, behind the || in the wait, it adds a delay without meeting the
    /// condition. Short-circuiting skips the sleep once the mesh has vertices.
    /// </summary>
    private static bool Pause()
    {
        Thread.Sleep(1);
        return false;
    }

    [Fact]
    public void Nothing_is_built_without_a_usable_spline()
    {
        Spline spline = MakeSpline(SplineMode.Bezier, false, AlongZ(0, 1));
        var b = MakeBuilder<SplineMeshBuilder>(spline);
        Assert.False(b._hasScheduledJob);
        Assert.Null(b.SceneObject.GetComponent<MeshHolder>()!.Mesh);
        // With the native copy disposed and still only three points on a Bezier spline, a forced
        // rebuild must again leave the holder without a mesh.
        spline.DisposeNativePoints();
        spline.Points = AlongZ(0, 1, 2);
        b.ForceImmediateRebuild();
        Assert.Null(b.SceneObject.GetComponent<MeshHolder>()!.Mesh);
    }

    // ---- tube ----

    [Fact]
    public void Tube_thins_rings_on_straight_stretches()
    {
        Spline spline = MakeSpline(SplineMode.Linear, false, AlongZ(Enumerable.Range(0, 12).Select(i => i * 0.8f).ToArray()));
        var b = MakeBuilder<SplineMeshBuilder_Tube>(spline, x => { x.quality = 12; x.cover_ends_with_quads = false; });
        Mesh m = MeshOf(b);
        // Samples 3, 4, 6, 7 and 9 are dropped from the straight run, so seven of twelve rings
        // remain, at most three samples apart. A ring has 8 vertices for 7 sides, its last
        // repeating its first.
        Assert.Equal(7 * 8, m.VertexCount);
        float[] ringZ = Enumerable.Range(0, 7).Select(r => m.Vertices[r * 8].Z).ToArray();
        float[] expected = new[] { 0, 1, 2, 5, 8, 10, 11 }.Select(i => i * 0.8f).ToArray();
        for (int i = 0; i < 7; i++) Near(expected[i], ringZ[i], 1e-4f);
        Near(m.Vertices[0], m.Vertices[7]);
        Assert.Equal((56 - 8 - 1) * 2, m.IndexCount / 3);
    }

    [Fact]
    public void Closed_tube_gets_closing_ring_not_caps()
    {
        var pts = new[] { P(0), P(4), P(4, 0, 4), P(0, 0, 4), P(0) };
        Spline spline = MakeSpline(SplineMode.Linear, true, pts);
        var b = MakeBuilder<SplineMeshBuilder_Tube>(spline, x => { x.quality = 20; });
        Mesh m = MeshOf(b);
        int n = m.VertexCount;
        // Whole rings of 8 rule out caps: two caps would add 44 vertices, which is not a multiple
        // of 8.
        Assert.Equal(0, n % 8);
        for (int j = 0; j < 8; j++) Assert.Equal(m.Vertices[j], m.Vertices[n - 8 + j]);
        Assert.Equal((n - 8 - 1) * 2, m.IndexCount / 3);
    }

    [Fact]
    public void Tube_radius_follows_point_scale_and_caps_close_the_ends()
    {
        var pts = AlongZ(0, 10);
        pts[0].scale = pts[1].scale = new Vec3(0, 3, 4);
        Spline spline = MakeSpline(SplineMode.Linear, false, pts);
        var b = MakeBuilder<SplineMeshBuilder_Tube>(spline, x => { x.quality = 4; x.use_splinepoint_scale = true; x.scaleMult = new Vec3(0.5f, 9, 1); });
        Mesh m = MeshOf(b);
        // The scale (0, 3, 4) has length 5, and scaleMult.X halves it to 2.5. The 9 in Y would
        // show at once if it took part.
        Near(2.5f, (m.Vertices[0] - new Vec3(0, 0, 0)).Magnitude, 1e-4f);
        int rings = 4 * 8; // the first three and the last two samples always get rings
        // A cap has one vertex plus three for each of the seven sides, 22 in all. Cap vertices
        // follow the rings, so index 32 belongs to the start cap.
        int caps = 2 * (1 + 7 * 3);
        Assert.Equal(rings + caps, m.VertexCount);
        Near(new Vec3(0, 0, -1), m.Normals[rings]);
    }

    // ---- repeating mesh ----

    internal static Mesh Cube()
    {
        var m = new Mesh("cube");
        var v = new List<Vec3>();
        // Bits 0, 1 and 2 of the index choose the sign of X, Y and Z, so vertex 5 is (0.5, -0.5,
        // 0.5). Vertices 0 to 3 form the low-Z face and 4 to 7 the high-Z one, which the UV checks
        // below rely on.
        for (int i = 0; i < 8; i++) v.Add(new Vec3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        m.SetVertices(v.ToArray());
        m.SetTriangles(new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 });
        m.RecalculateBounds();
        return m;
    }

    [Fact]
    public void Repeating_copies_divide_the_spline()
    {
        Spline spline = MakeSpline(SplineMode.Linear, false, AlongZ(0, 4, 8));
        var b = MakeBuilder<SplineMeshBuilder_RepeatingMesh>(spline, x => { x.quality = 4; x.RepeatableMesh = Cube(); });
        Mesh m = MeshOf(b);
        Assert.Equal(32, m.VertexCount);
        Assert.Equal(48, m.IndexCount / 3);
        var uv0 = m.GetUVs(0);
        var uv1 = m.GetUVs(1);
        for (int k = 0; k < 4; k++)
        {
            // Copy k spans t from k/4 to (k + 1)/4, read here at one vertex of its low-Z face and
            // one of its high-Z face.
            Near(k / 4f, uv0[k * 8 + 0].X);
            Near((k + 1) / 4f, uv0[k * 8 + 4].X);
        }
        // Copy 3 sits in the UV 1 square at (0.5, 0.5), half the size.
        Near(0.5f + 0.75f * 0.5f, uv1[24].X);
        Near(0.5f + 0f, uv1[24].Y);
        Assert.Equal(0, m.Colors.Length); // the source has no colours
    }

    [Fact]
    public void Repeating_stops_after_the_first_copy_beyond_built_to_t()
    {
        Spline spline = MakeSpline(SplineMode.Linear, false, AlongZ(0, 4, 8));
        var b = MakeBuilder<SplineMeshBuilder_RepeatingMesh>(spline, x => { x.quality = 4; x.built_to_t = 0.5f; x.RepeatableMesh = Cube(); });
        // Copies 0 and 1 fill t up to 0.5, and copy 2, which starts there, is still built: 3 x 8 =
        // 24.
        Assert.Equal(24, MeshOf(b).VertexCount);
    }

    [Fact]
    public void Repeating_rotation_offset_is_radians_and_tile_does_not_wrap()
    {
        Spline spline = MakeSpline(SplineMode.Linear, false, AlongZ(0, 4, 8));
        var b = MakeBuilder<SplineMeshBuilder_RepeatingMesh>(spline, x =>
        {
            x.quality = 4; x.RepeatableMesh = Cube(); x.rotationEulorOffset = new Vec3(0, 0, 3.1415927f);
            x.UVsMode = SplineMeshBuilder.MeshBuilderUVs.Tile; x.uv_tile_scale = 2;
        });
        Mesh m = MeshOf(b);
        // Source vertex 0 is (-0.5, -0.5, -0.5); half a turn about z puts it at (0.5, 0.5).
        Near(new Vec3(0.5f, 0.5f, 0f), m.Vertices[0], 1e-4f);
        // The last copy ends at t = 1, so its U reaches the full tile scale of 2, where the box
        // builder would wrap.
        float maxU = 0f;
        foreach (var uv in m.GetUVs(0)) maxU = MathF.Max(maxU, uv.X);
        Near(2f, maxU, 1e-5f);
    }
}
