/*
 * Tests the data behind rendering without drawing anything: frustum culling, frame statistics,
 * mesh merging, the registry of enabled renderers and cameras, simplified primitives and mesh
 * bounds. Expected values come from hand-worked numbers or from a second route through the engine,
 * such as the camera's viewport mapping or an object's own transform. The merger and registry
 * tests take their host from HostTest, while the frustum test that needs a camera builds and
 * disposes its own. The remaining classes work on plain objects without a host.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public sealed class FrustumTests
{
    // A camera at (0, 2, -5) looking along +z with a 60° vertical field of view, aspect 0.5, clip 0.3..100.
    private static readonly Frustum View = new(new Vec3(0f, 2f, -5f), Quat.Identity, 60f, 0.5f, 0.3f, 100f);

    /// <summary>
    /// Depth is z + 5, so the rows at z 5 lie 10 m ahead, where the view reaches about 2.9 to each
    /// side and 5.8 up and down from y 2. A box at x 4 with half size 0.5 begins at 3.5 and is out;
    /// at x 3.2 it begins at 2.7 and is in. Below, the edge is near y -3.8: the box at y -4 reaches
    /// up to -3.5 and is kept, the one at y -5 ends at -4.5 and is rejected.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 5f, 0.1f, true)]     // straight ahead
    [InlineData(0f, 2f, -10f, 1f, false)]    // behind the camera
    [InlineData(0f, 2f, 120f, 1f, false)]    // past the far plane
    [InlineData(0f, 2f, 94.5f, 1f, true)]    // straddles the far plane at z 95
    [InlineData(4f, 2f, 5f, 0.5f, false)]    // right of the view: half width at 10 m is 10·tan30°·0.5 ≈ 2.9
    [InlineData(3.2f, 2f, 5f, 0.5f, true)]   // a box that reaches into the right edge
    [InlineData(-4f, 2f, 5f, 0.5f, false)]   // left
    [InlineData(0f, 9f, 5f, 0.5f, false)]    // above: half height at 10 m ≈ 5.8
    [InlineData(0f, -5f, 5f, 0.5f, false)]   // below
    [InlineData(0f, -4f, 5f, 0.5f, true)]    // touches the bottom edge
    [InlineData(0f, 2f, -5f, 0.5f, true)]    // the eye inside the box
    public void Boxes_outside_the_view_are_rejected_and_boxes_touching_it_are_kept(float x, float y, float z, float half, bool seen)
    {
        // Bounds takes the full edge lengths, so the half size is doubled.
        var box = new Bounds(new Vec3(x, y, z), Vec3.One * (2f * half));
        Assert.Equal(seen, View.Intersects(box));
    }

    [Fact]
    public void The_volume_turns_with_the_camera_and_agrees_with_its_viewport_mapping()
    {
        // This class has no HostTest base, so the host is disposed in the finally block even when
        // an assertion fails.
        var host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0) });
        try
        {
            var o = new SceneObject("Camera") { Position = new Vec3(3f, 1f, 2f), Rotation = Quat.Euler(10f, 70f, 0f) };
            var camera = o.AddComponent<Camera>();
            camera.FarClip = 50f;
            // The frustum is built with the camera's own aspect; another value would move the side
            // planes away from the viewport mapping they are compared with.
            float aspect = camera.Aspect;
            var frustum = Frustum.Of(camera, aspect);
            // A fixed seed repeats the same 2000 points in each run, so a failure can be
            // reproduced.
            var rng = new Random(7);
            for (int i = 0; i < 2000; i++)
            {
                var p = new Vec3((float)rng.NextDouble() * 80f - 40f, (float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 80f - 40f);
                Vec3 v = camera.WorldToViewportPoint(p);
                // Viewport x and y run from 0 to 1 across the view and z is the depth in front of
                // the camera, which is why z is compared with the clip distances.
                bool inside = v.Z > camera.NearClip && v.Z < camera.FarClip && v.X is > 0f and < 1f && v.Y is > 0f and < 1f;
                // The margins leave a band in which neither assertion applies. The tested box has
                // a size, so it can touch a plane although its centre lies just outside. A depth
                // between 0 and the near clip is also left open unless another limit is exceeded.
                bool clearlyOutside = v.Z < 0f || v.X < -0.05f || v.X > 1.05f || v.Y < -0.05f || v.Y > 1.05f || v.Z > camera.FarClip + 0.5f;
                bool kept = frustum.Intersects(new Bounds(p, Vec3.One * 0.01f));
                if (inside) Assert.True(kept, $"{p} is in view (viewport {v}) but was rejected");
                if (clearlyOutside) Assert.False(kept, $"{p} is out of view (viewport {v}) but was kept");
            }
        }
        finally { host.Dispose(); }
    }
}

public sealed class FrameStatsTests
{
    /// <summary>
    /// Nearest rank takes the value at position ceil(p · n) of the sorted times. With twenty values
    /// p95 is the 19th, still 4, and p99 is the 20th, the single 40. With 0, -1, NaN and 2 the
    /// sorted list is 0, 0, 0, 2, so p50 is the 2nd value, 0, and p95 the 4th, 2.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 10 }, 10, 10, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 5, 10, 10)]
    [InlineData(new double[] { 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 40 }, 4, 4, 40)]
    [InlineData(new double[] { 0, -1, double.NaN, 2 }, 0, 2, 2)]  // nonsense times count as 0
    [InlineData(new double[] { 5000, 1 }, 1, 2000, 2000)]          // longer than the histogram: its last bucket
    public void Percentiles_are_nearest_rank_at_a_hundredth_of_a_millisecond(double[] times, double p50, double p95, double p99)
    {
        var stats = new FrameStats();
        foreach (double t in times) stats.Record(t, 0, 0);
        Assert.Equal(times.Length, stats.Frames);
        Assert.Equal(p50, stats.Percentile(0.50), 6);
        Assert.Equal(p95, stats.Percentile(0.95), 6);
        Assert.Equal(p99, stats.Percentile(0.99), 6);
    }

    [Fact]
    public void The_summary_line_has_the_fixed_form_with_the_most_draws_and_triangles_of_any_frame()
    {
        var stats = new FrameStats();
        // No frames must give zeros and not an error, since there is no rank to look up.
        Assert.Equal("frames 0, frame ms p50 0.00 p95 0.00 p99 0.00, draws 0, triangles 0", stats.Summary());
        stats.Record(16.666, 40, 70_000);
        stats.Record(8.004, 95, 12_000);
        stats.Record(12.5, 10, 79_999);
        // Sorted and rounded, the times are 8.00, 12.50 and 16.67; p50 is the 2nd, p95 and p99 the
        // 3rd. The two maxima are kept separately: 95 draws come from the second frame, 79999
        // triangles from the third.
        Assert.Equal("frames 3, frame ms p50 12.50 p95 16.67 p99 16.67, draws 95, triangles 79999", stats.Summary());
        // Clearing must reset the maxima along with the times, or the line would still show 95
        // draws.
        stats.Clear();
        Assert.Equal("frames 0, frame ms p50 0.00 p95 0.00 p99 0.00, draws 0, triangles 0", stats.Summary());
    }
}

public sealed class MeshMergerTests : HostTest
{
    [Fact]
    public void Merged_meshes_sit_in_world_space_with_turned_normals_and_baked_colours()
    {
        // The parent's shift and quarter turn combine with the child's offset and uneven scale, so
        // a merger that ignored any part of the matrix would put the vertices in the wrong place.
        var parent = new SceneObject("Parent") { Position = new Vec3(10f, 0f, 0f), Rotation = Quat.Euler(0f, 90f, 0f) };
        var child = new SceneObject("Child", parent) { LocalPosition = new Vec3(0f, 1f, 2f), LocalScale = new Vec3(4f, 1f, 1f) };
        var box = Primitives.Box();
        var tinted = new Mesh("Tinted");
        // No normals are set on this mesh; its material is unlit, and the merged normals are
        // expected to be zero.
        tinted.SetVertices([Vec3.Zero, Vec3.Right, Vec3.Up]);
        tinted.SetColors([new Color(0.5f, 1f, 1f), Color.White, Color.White]);
        tinted.SetTriangles([0, 1, 2]);

        var merger = new MeshMerger();
        // The box goes in first, so its vertices keep their indices in the merged mesh and the
        // tinted triangle starts at box.VertexCount.
        merger.Add(box, child.LocalToWorldMatrix, new Material(new Color(1f, 0f, 0f)));
        merger.Add(tinted, Mat4.Identity, new Material(new Color(0.5f, 0.5f, 0.5f)) { UseVertexColors = true, Lit = false });
        var merged = merger.Build("Merged");

        Assert.Equal(box.VertexCount + 3, merged.VertexCount);
        Assert.Equal(box.IndexCount + 3, merged.IndexCount);
        // Build has to set the bounds after writing the vertices, otherwise they would count as
        // unknown.
        Assert.True(merged.BoundsKnown);
        for (int i = 0; i < box.VertexCount; i++)
        {
            // TransformPoint gives the world position by way of the object, as a check on the
            // matrix that was passed to Add.
            Assert.True(Vec3.Distance(child.TransformPoint(box.Vertices[i]), merged.Vertices[i]) < 1e-4f);
            Assert.Equal(new Color(1f, 0f, 0f), merged.Colors[i]);
        }
        // The box's +x face is stretched four times; its normal must still stand square on the face.
        int px = FirstWithNormal(box, Vec3.Right);
        // Normalised first, so the checks cover the direction and don't demand unit length from
        // the merger.
        Vec3 n = merged.Normals[px].Normalized;
        // Runs between two corners of the +x face that differ in y alone, so it lies in the face
        // and must be at right angles to the normal.
        Vec3 faceAxis = (child.TransformPoint(new Vec3(0.5f, 0.5f, 0.5f)) - child.TransformPoint(new Vec3(0.5f, -0.5f, 0.5f))).Normalized;
        Assert.True(MathF.Abs(Vec3.Dot(n, faceAxis)) < 1e-4f);
        // Needed besides the check above: a normal left pointing along world x would also be
        // square to the vertical face axis, and this one catches it.
        Assert.True(Vec3.Dot(n, child.TransformDirection(Vec3.Right)) > 0.999f);
        // Unlit: zero normals; vertex colours times the material colour; triangles offset past the box.
        Assert.Equal(Vec3.Zero, merged.Normals[box.VertexCount]);
        // Vertex colour (0.5, 1, 1) times material colour (0.5, 0.5, 0.5) gives (0.25, 0.5, 0.5).
        Assert.Equal(new Color(0.25f, 0.5f, 0.5f, 1f), merged.Colors[box.VertexCount]);
        // The last index of the tinted triangle is 2, moved up by the box's vertex count.
        Assert.Equal(box.VertexCount + 2, merged.Triangles[^1]);
    }

    [Fact]
    public void Transparent_or_textured_materials_are_refused()
    {
        // Each material breaks one rule: the first is untextured with alpha 0.5, the second is
        // opaque white with a texture path. The exception must come from Add, before Build is
        // called.
        var merger = new MeshMerger();
        Assert.Throws<ArgumentException>(() => merger.Add(Primitives.Box(), Mat4.Identity, new Material(new Color(1f, 1f, 1f, 0.5f))));
        Assert.Throws<ArgumentException>(() => merger.Add(Primitives.Box(), Mat4.Identity, new Material(Color.White) { TexturePath = "a.png" }));
    }

    /// <summary>
    /// Finds a vertex by its normal within a small tolerance, so the test doesn't rely on the box's
    /// vertex order. A miss throws, as an index of -1 would fail later with a less clear message.
    /// </summary>
    private static int FirstWithNormal(Mesh m, Vec3 n)
    {
        for (int i = 0; i < m.VertexCount; i++) if (Vec3.Distance(m.Normals[i], n) < 1e-4f) return i;
        throw new InvalidOperationException("no such normal");
    }
}

public sealed class RenderRegistryTests : HostTest
{
    [Fact]
    public void Renderers_and_particle_systems_are_listed_while_enabled_on_active_objects_in_enable_order()
    {
        // Fetched once and asked again after each change, so the test also shows that the registry
        // follows changes made after it was obtained.
        var registry = RenderRegistry.Of(Host);
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        var fx = new SceneObject("Fx").AddComponent<ParticleSystem>();
        Assert.Equal([a, b], registry.Renderers);
        Assert.Equal([fx], registry.ParticleSystems);

        // Two ways to leave the lists: switching off the component itself, and deactivating the
        // object that holds it.
        a.Enabled = false;
        fx.SceneObject.SetActive(false);
        Assert.Equal([b], registry.Renderers);
        Assert.Empty(registry.ParticleSystems);

        a.Enabled = true;
        fx.SceneObject.SetActive(true);
        // Enabling again appends to the end, so a now comes after b although it was created first.
        Assert.Equal([b, a], registry.Renderers);
        Assert.Equal([fx], registry.ParticleSystems);

        // DestroyImmediate acts at once, while Destroy is deferred; the frame that follows carries
        // it out before the lists are checked.
        EngineObject.DestroyImmediate(b.SceneObject);
        EngineObject.Destroy(fx.SceneObject);
        Host.RunFrame();
        Assert.Equal([a], registry.Renderers);
        Assert.Empty(registry.ParticleSystems);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        var registry = RenderRegistry.Of(Host);
        Assert.Null(Camera.Main);
        var side = new SceneObject("Side").AddComponent<Camera>();
        Assert.Same(side, Camera.Main);
        // The tag is set in the initialiser, before AddComponent, so the camera already carries it
        // when it is enabled.
        var main = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        Assert.Equal([side, main], registry.Cameras);
        // With the tagged camera disabled the choice falls back to the first enabled one, which
        // shows that the tag alone isn't enough.
        main.Enabled = false;
        Assert.Same(side, registry.MainCamera);
        Assert.Equal([side], Camera.AllEnabled);
    }

    [Fact]
    public void Each_host_has_its_own_registry_and_shutting_down_empties_it()
    {
        var registry = RenderRegistry.Of(Host);
        new SceneObject("A").AddComponent<MeshRenderer>();
        new SceneObject("Camera").AddComponent<Camera>();
        // Disposed within the test so that the old registry can be inspected afterwards; it must
        // no longer hold the renderer and camera of the closed host.
        Host.Dispose();
        Assert.Empty(registry.Renderers);
        Assert.Empty(registry.Cameras);
        Assert.Null(Camera.Main);

        using var next = new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0) });
        Assert.NotSame(registry, RenderRegistry.Of(next));
        Assert.Empty(RenderRegistry.Of(next).Renderers);
        // Camera.Main follows the current host, and the new one has no camera yet.
        Assert.Null(Camera.Main);
    }
}

/// <summary>
/// Follows the Simplified links from a primitive to its coarser versions and checks that triangles
/// drop while the size stays close. The Round table feeds both theories; its third value is the
/// allowed extent error as a share of the mesh's own extent.
/// </summary>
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
        // At most half the indices, with a small allowance: 180 indices permit (180 + 18) / 2 =
        // 99, that is 33 triangles in place of 60.
        Assert.True(simple.IndexCount * 2 <= mesh.IndexCount + 6 * 3, $"{name}: {simple.IndexCount} indices against {mesh.IndexCount}");
        // The chain holds at most two coarser versions; code that walks it can count on a null by
        // the third step.
        Assert.Null(simple.Simplified?.Simplified);
        Assert.True(Vec3.Distance(mesh.Bounds.Center, simple.Bounds.Center) < 1e-4f);
        // The error is relative to the extent, so one tolerance suits large and tiny shapes. With
        // six segments cos 30° ≈ 0.866 loses about 0.134 of the radius, just inside the eye's
        // 0.14.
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
        // An upper limit of 48 triangles, at three indices each, whatever the source shape.
        Assert.True(coarsest.IndexCount <= 48 * 3, $"{name}: {coarsest.IndexCount / 3} triangles");
        Assert.True(Vec3.Distance(mesh.Bounds.Center, coarsest.Bounds.Center) < 1e-4f);
        float tolerance = MathF.Max(extentTolerance, 0.14f); // six segments, as for the eye
        Assert.True(Vec3.Distance(mesh.Bounds.Extents, coarsest.Bounds.Extents) < mesh.Bounds.Extents.Magnitude * tolerance, $"{name}: extents {coarsest.Bounds.Extents} against {mesh.Bounds.Extents}");
        Assert.Equal(coarsest.VertexCount, coarsest.Normals.Length);
    }

    [Fact]
    public void Coarse_primitives_and_boxes_have_no_simplified_version()
    {
        // Six segments is already the coarsest outline, so there is nothing left to reduce, and a
        // box has no round outline at all.
        Assert.Null(Primitives.Sphere(0.1f, 6, 4).Simplified);
        Assert.Null(Primitives.Cylinder(0.1f, 1f, 6).Simplified);
        Assert.Null(Primitives.Box().Simplified);
    }
}

/// <summary>
/// Walks one mesh through its writes in order, each assertion depending on the calls before it.
/// Writing vertices makes the bounds unknown, while recalculating or assigning them makes them
/// known.
/// </summary>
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
        // Normals don't move any vertex, so the known bounds stay valid.
        mesh.SetNormals([Vec3.Up, Vec3.Up, Vec3.Up]);
        Assert.True(mesh.BoundsKnown);
        mesh.SetVertices([Vec3.Zero, Vec3.One * 5f, Vec3.Up]);
        Assert.False(mesh.BoundsKnown);
        // Bounds given by the caller count as known even though they weren't computed from the
        // vertices.
        mesh.Bounds = new Bounds(Vec3.Zero, Vec3.One * 10f);
        Assert.True(mesh.BoundsKnown);
        mesh.Clear();
        Assert.False(mesh.BoundsKnown);
    }
}
