/*
 * Checks when a mesh builder rebuilds, using the version counters of the spline and of the mesh as
 * evidence. A test makes a spline and a builder in the scene, runs host frames until the mesh
 * stands, notes the version, changes one input and looks at the version again. Point edits count
 * only once UpdateNative has carried them to the native mirror that jobs read. The Changes table
 * drives the main test, and Copy must know each builder setting that the table alters. The last
 * test compares the two ways of building with each other.
 */
using Morrowick.Engine;
using VantrySpline;
using static VantrySpline.Tests.S;

namespace VantrySpline.Tests;

/// <summary>A builder that rebuilds every frame does so only when something it builds from changed.</summary>
public class RebuildOnChangeTests : HostTest
{
    /// <summary>
    /// Four points are just enough for one Bezier segment. Rotations differ from point to point and
    /// two scales are not one, so switching on point rotations or point scales has something to act
    /// on.
    /// </summary>
    private static readonly SplinePoint[] Curve =
    {
        new(new Vec3(0, 0, 0), Quat.Euler(0, 10, 0), Vec3.One),
        new(new Vec3(1, 0.5f, 2), Quat.Euler(5, 20, 0), new Vec3(1, 1.2f, 1)),
        new(new Vec3(0, 1, 4), Quat.Euler(0, -10, 5), Vec3.One),
        new(new Vec3(-1, 0, 6), Quat.Euler(0, 0, 0), new Vec3(0.8f, 1, 1)),
    };

    /// <summary>
    /// The clone keeps edits made through PointSpan away from the shared Curve array, which later
    /// tests and the write-back of equal points rely on. UpdateNative fills the mirror before any
    /// builder reads it.
    /// </summary>
    private static Spline MakeSpline(bool local = false)
    {
        var s = new SceneObject("spline").AddComponent<Spline>();
        s.SetSplineSpace(local ? CoordinateSpace.Local : CoordinateSpace.World, false);
        s.Points = (SplinePoint[])Curve.Clone();
        s.UpdateNative();
        return s;
    }

    /// <summary>
    /// The builder starts with RebuildEveryFrame on, so a host frame is enough to trigger its check
    /// for changes. A repeating builder also needs a mesh to repeat, which is given here so that
    /// callers can treat all kinds alike.
    /// </summary>
    private static T Builder<T>(Spline spline) where T : SplineMeshBuilder, new()
    {
        var obj = new SceneObject("builder");
        obj.AddComponent<MeshHolder>();
        var b = obj.AddComponent<T>();
        b.SplineReference = spline;
        b.quality = 16;
        b.RebuildEveryFrame = true;
        if (b is SplineMeshBuilder_RepeatingMesh r) r.RepeatableMesh = BuilderTests.Cube();
        return b;
    }

    /// <summary>
    /// PointSpan hands out the points by reference, so the first line alone changes only the
    /// managed side; UpdateNative makes the move visible to jobs.
    /// </summary>
    private static void Move(Spline s, int k, Vec3 by)
    {
        s.PointSpan[k].position += by;
        s.UpdateNative();
    }

    /// <summary>Every way to change what a build reads, by name.</summary>
    private static readonly Dictionary<string, Action<SplineMeshBuilder, Spline>> Changes = new()
    {
        ["point moved through PointSpan"] = (_, s) => Move(s, 1, new Vec3(0, 0.25f, 0)),
        ["point moved by the smallest step"] = (_, s) => { s.PointSpan[2].position.X = MathF.BitIncrement(s.PointSpan[2].position.X); s.UpdateNative(); },
        ["point turned"] = (_, s) => { s.PointSpan[0].rotation = Quat.Euler(0, 30, 0); s.UpdateNative(); },
        ["point scaled"] = (_, s) => { s.PointSpan[3].scale = new Vec3(1, 2, 1); s.UpdateNative(); },
        ["points replaced"] = (_, s) => { s.Points = Curve.Select(p => new SplinePoint(p.position * 2f, p.rotation, p.scale)).ToArray(); s.UpdateNative(); },
        ["point appended"] = (_, s) => { s.AppendPoint(new Vec3(0, 0, 8), Quat.Identity, Vec3.One); s.UpdateNative(); },
        ["point count cut"] = (_, s) => { s.SetPointCount(3); s.UpdateNative(); },
        ["points reversed"] = (_, s) => { s.ReversePoints(); s.UpdateNative(); },
        ["mirror released and made again"] = (_, s) => { s.DisposeNativePoints(); s.UpdateNative(); },
        ["mode"] = (_, s) => s.SetSplineMode(SplineMode.BSpline),
        ["closed"] = (_, s) => s.SetSplineClosed(true),
        ["space"] = (_, s) => s.SetSplineSpace(CoordinateSpace.Local, false),
        ["other spline"] = (b, _) => b.SplineReference = MakeSpline(),
        ["quality"] = (b, _) => b.quality = 18,
        ["built to t"] = (b, _) => b.built_to_t = 0.5f,
        ["scale"] = (b, _) => b.scaleMult = new Vec3(2, 1, 1),
        ["vertex offset"] = (b, _) => b.vertexOffset = new Vec3(0, 1, 0),
        ["rotation offset"] = (b, _) => b.rotationEulorOffset = new Vec3(0, 0, 90),
        ["uv tile"] = (b, _) => { b.UVsMode = SplineMeshBuilder.MeshBuilderUVs.Tile; b.uv_tile_scale = 3f; },
        ["caps"] = (b, _) => b.cover_ends_with_quads = false,
        ["point rotations"] = (b, _) => b.use_splinepoint_rotations = true,
        ["point scales"] = (b, _) => b.use_splinepoint_scale = true,
        ["normals"] = (b, _) => b.MeshNormalsMode = SplineMeshBuilder.MeshBuilderNormals.Hard,
        ["mesh cleared by someone else"] = (b, _) => b.GetMesh()!.Clear(),
        ["mesh swapped on the holder"] = (b, _) => b.SceneObject.GetComponent<MeshHolder>()!.Mesh = new Mesh("other"),
        ["mesh reset"] = (b, _) => b.ResetMesh(),
        ["tube quality"] = (b, _) => ((SplineMeshBuilder_Tube)b).tube_quality = 6,
        ["tube spacing"] = (b, _) => ((SplineMeshBuilder_Tube)b).minimum_distance_between_points = 0.5f,
        ["repeated mesh edited"] = (b, _) => ((SplineMeshBuilder_RepeatingMesh)b).RepeatableMesh!.SetVertices(BuilderTests.Cube().Vertices),
        ["repeated mesh replaced"] = (b, _) => ((SplineMeshBuilder_RepeatingMesh)b).RepeatableMesh = BuilderTests.Cube(),
        ["repeated mesh uvs"] = (b, _) => ((SplineMeshBuilder_RepeatingMesh)b).UseRepeatingMeshUVs = true,
    };

    /// <summary>
    /// The start of a name picks the builder kind, because the "tube" and "repeated" entries cast
    /// the builder to that type and would throw on a plain box. The other 26 entries run on the
    /// box, and three of them on the tube and the repeating mesh too, which makes 26 + 6 + 2 + 3 =
    /// 37 rows.
    /// </summary>
    public static TheoryData<string, string> ChangeCases()
    {
        var data = new TheoryData<string, string>();
        foreach (string name in Changes.Keys)
        {
            if (name.StartsWith("tube", StringComparison.Ordinal)) data.Add("tube", name);
            else if (name.StartsWith("repeated", StringComparison.Ordinal)) data.Add("repeating", name);
            else
            {
                data.Add("box", name);
                // These strings must match the keys in Changes exactly; a renamed key would drop
                // its tube and repeating rows without any failure.
                if (name is "point moved through PointSpan" or "quality" or "mesh cleared by someone else") { data.Add("tube", name); data.Add("repeating", name); }
            }
        }
        return data;
    }

    /// <summary>
    /// Any kind other than "tube" or "repeating" falls through to the plain box builder, a misspelt
    /// one included.
    /// </summary>
    private static SplineMeshBuilder BuilderOf(string kind, Spline s) => kind switch
    {
        "tube" => Builder<SplineMeshBuilder_Tube>(s),
        "repeating" => Builder<SplineMeshBuilder_RepeatingMesh>(s),
        _ => Builder<SplineMeshBuilder>(s),
    };

    /// <summary>
    /// Reads the mesh from the holder, not from the builder, since the two can differ after a swap.
    /// </summary>
    private static Mesh Shown(SplineMeshBuilder b) => b.SceneObject.GetComponent<MeshHolder>()!.Mesh!;

    [Theory]
    [MemberData(nameof(ChangeCases))]
    public void A_change_rebuilds_and_nothing_else_does(string kind, string change)
    {
        Spline spline = MakeSpline();
        SplineMeshBuilder b = BuilderOf(kind, spline);
        // The first build has to be over before the version is noted, or it would pass for a
        // rebuild caused by the change.
        Host.RunFrames(2);
        Mesh mesh = Shown(b);
        int version = mesh.Version;
        Assert.True(mesh.VertexCount > 0);

        // Standing still, and writing back the very same points, builds nothing.
        spline.UpdateNative();
        // A new array with equal values: the builder has to go by the content of the points, not
        // by the array's identity or by the call to UpdateNative.
        spline.Points = (SplinePoint[])Curve.Clone();
        spline.UpdateNative();
        Host.RunFrames(3);
        Assert.Equal(version, mesh.Version);

        Changes[change](b, spline);
        Host.RunFrames(1);
        Mesh after = Shown(b);
        // Matters most for the swapped mesh: within one frame the holder must show the builder's
        // own mesh again.
        Assert.Same(b.GetMesh(), after);
        // A reset may put a different Mesh object on the holder, whose version cannot be compared
        // with the old one, so either a new object or a new version counts as a rebuild.
        Assert.True(!ReferenceEquals(mesh, after) || mesh.Version != version, $"{change} did not rebuild");

        // What the frame built is what a fresh build gives.
        SplineMeshBuilder fresh = BuilderOf(kind, b.SplineReference!);
        Copy(b, fresh);
        // Switched off so that the frames run below leave this reference builder alone; its one
        // build is the forced one.
        fresh.RebuildEveryFrame = false;
        fresh.ForceImmediateRebuild();
        Assert.Equal(Shown(fresh).Vertices.ToArray(), after.Vertices.ToArray());
        Assert.Equal(Shown(fresh).Triangles.ToArray(), after.Triangles.ToArray());

        // And it is not built again while nothing changes.
        int again = after.Version;
        Host.RunFrames(3);
        Assert.Equal(again, Shown(b).Version);
    }

    /// <summary>
    /// Carries over every builder setting that Changes can alter. A new entry that sets another
    /// field needs a line here, or the fresh build uses the default and the comparison fails. The
    /// repeated mesh is passed by reference, so edits to it are seen by both builders.
    /// </summary>
    private static void Copy(SplineMeshBuilder from, SplineMeshBuilder to)
    {
        to.quality = from.quality; to.built_to_t = from.built_to_t; to.scaleMult = from.scaleMult;
        to.vertexOffset = from.vertexOffset; to.rotationEulorOffset = from.rotationEulorOffset;
        to.uv_tile_scale = from.uv_tile_scale; to.UVsMode = from.UVsMode; to.cover_ends_with_quads = from.cover_ends_with_quads;
        to.use_splinepoint_rotations = from.use_splinepoint_rotations; to.use_splinepoint_scale = from.use_splinepoint_scale;
        to.MeshNormalsMode = from.MeshNormalsMode;
        if (from is SplineMeshBuilder_Tube ft && to is SplineMeshBuilder_Tube tt)
        {
            tt.tube_quality = ft.tube_quality; tt.minimum_distance_between_points = ft.minimum_distance_between_points;
        }
        if (from is SplineMeshBuilder_RepeatingMesh fr && to is SplineMeshBuilder_RepeatingMesh tr)
        {
            tr.RepeatableMesh = fr.RepeatableMesh; tr.UseRepeatingMeshUVs = fr.UseRepeatingMeshUVs;
        }
    }

    [Fact]
    public void A_local_spline_rebuilds_when_its_object_moves_and_a_world_one_does_not()
    {
        Spline local = MakeSpline(local: true), world = MakeSpline();
        SplineMeshBuilder bl = Builder<SplineMeshBuilder>(local), bw = Builder<SplineMeshBuilder>(world);
        Host.RunFrames(2);
        int vl = Shown(bl).Version, vw = Shown(bw).Version;
        local.SceneObject.Position = new Vec3(0, 3, 0);
        world.SceneObject.Position = new Vec3(0, 3, 0);
        // UpdateNative is not called after the move, so the builder has to notice the changed
        // transform by itself.
        Host.RunFrames(1);
        Assert.NotEqual(vl, Shown(bl).Version);
        // The first curve point is at y = 0 and the first vertex sits 0.5 above it; the object's
        // move adds 3.
        Near(3.5f, Shown(bl).Vertices[0].Y, 1e-4f);
        Assert.Equal(vw, Shown(bw).Version);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_spline_version_follows_what_jobs_read(bool bezier)
    {
        Spline s = MakeSpline();
        if (bezier)
        {
            s.SetSplineMode(SplineMode.Bezier);
            s.UpdateNative();
        }
        int v = s.Version;
        s.UpdateNative();
        Assert.Equal(v, s.Version);
        // An edit reaches jobs through the mirror, and the version moves with it.
        s.PointSpan[0].position.Y += 1f;
        // Writing through PointSpan does not move the version; only the UpdateNative that follows
        // does.
        Assert.Equal(v, s.Version);
        s.UpdateNative();
        Assert.NotEqual(v, s.Version);
        v = s.Version;
        s.InsertPoint(s.GetPoint(0.4f));
        s.UpdateNative();
        Assert.NotEqual(v, s.Version);
        // Mode, space and closing are read by jobs straight from the spline.
        foreach (Action change in new Action[]
        {
            () => s.SetSplineSpace(CoordinateSpace.Local, false),
            () => s.SetSplineClosed(true),
            () => s.SetSplineMode(bezier ? SplineMode.Linear : SplineMode.Bezier),
        })
        {
            // Taken afresh on each pass, so each of the three setters must move the version alone,
            // without UpdateNative. The mode entry picks the mode the spline is not in, since
            // setting the same one would be no change.
            v = s.Version;
            change();
            Assert.NotEqual(v, s.Version);
        }
    }

    /// <summary>
    /// AllowAsyncRebuild selects the path through the job lists, and the forced rebuild finishes it
    /// within the call, so no frames are run.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("tube")]
    [InlineData("repeating")]
    public void A_build_in_place_equals_one_through_the_job_lists(string kind)
    {
        Spline spline = MakeSpline();
        SplineMeshBuilder inPlace = BuilderOf(kind, spline), listed = BuilderOf(kind, spline);
        foreach (var b in new[] { inPlace, listed })
        {
            b.RebuildEveryFrame = false;
            b.use_splinepoint_scale = true;
            b.MeshNormalsMode = SplineMeshBuilder.MeshBuilderNormals.Hard;
        }
        inPlace.ForceImmediateRebuild();
        listed.AllowAsyncRebuild = true;
        listed.ForceImmediateRebuild();
        Mesh a = Shown(inPlace), b2 = Shown(listed);
        // Two empty meshes would pass every comparison below.
        Assert.True(a.VertexCount > 0);
        // No tolerance is given: both paths must do the same float arithmetic in the same order of
        // vertices and triangles.
        Assert.Equal(a.Vertices.ToArray(), b2.Vertices.ToArray());
        Assert.Equal(a.Normals.ToArray(), b2.Normals.ToArray());
        Assert.Equal(a.Tangents.ToArray(), b2.Tangents.ToArray());
        Assert.Equal(a.GetUVs(0).ToArray(), b2.GetUVs(0).ToArray());
        Assert.Equal(a.GetUVs(1).ToArray(), b2.GetUVs(1).ToArray());
        Assert.Equal(a.Colors.ToArray(), b2.Colors.ToArray());
        Assert.Equal(a.Triangles.ToArray(), b2.Triangles.ToArray());
        Assert.Equal(a.Bounds, b2.Bounds);
    }
}
