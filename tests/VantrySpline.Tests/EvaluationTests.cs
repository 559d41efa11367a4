/*
 * Checks how a spline is evaluated, how its point store grows and shrinks, and how it keeps a
 * native copy of its points. Many evaluation tests run the same case through the member methods
 * and through the static JobSafe_ ones, which take the native points, mode, space, matrix and
 * closed flag as arguments. The second class puts splines on scene objects to test local and world
 * space and the life of the native copy. That copy is brought up to date by UpdateNative, which
 * these tests call after changing points and before reading it.
 */
using Morrowick.Engine;
using VantrySpline;
using static VantrySpline.Tests.S;

namespace VantrySpline.Tests;

public class EvaluationTests
{
    /// <summary>
    /// t is multiplied by the point count, not by the number of segments: with three points 0.5
    /// gives 1.5, and from t = 2/3 on the curve rests on the last point. Values outside 0 to 1 are
    /// held at the ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f / 6f, 0.5f)]
    [InlineData(0.5f, 1.5f)]
    [InlineData(0.7f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.33332f, 0f)] // fraction 0.99996 is taken as 0
    [InlineData(0.333f, 0.999f)]
    public void OpenLinear(float t, float x)
    {
        Spline s = Make(SplineMode.Linear, false, Xs(0, 1, 2));
        Near(new Vec3(x, 0, 0), s.GetPoint(t).position);
        using var native = Native(s.Points);
        Near(new Vec3(x, 0, 0), Spline.JobSafe_GetPoint(native, SplineMode.Linear, CoordinateSpace.World, Mat4.Identity, false, t).position);
    }

    /// <summary>
    /// On a closed spline t wraps by whole turns in both directions, so 1.25 reads as 0.25 and
    /// -0.25 as 0.75.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    public void Closed_linear_wraps(float t, float same)
    {
        Spline s = Make(SplineMode.Linear, true, P(0), P(1), P(1, 0, 1), P(0, 0, 1), P(0));
        Near(s.GetPoint(same).position, s.GetPoint(t).position);
    }

    /// <summary>
    /// Evenly spaced handles make x run linearly, so x = 4t: 0.375 gives 1.5. The one segment is
    /// used up at t = 0.75, and later values stay on its end.
    /// </summary>
    [Theory]
    [InlineData(0.375f, 1.5f)]
    [InlineData(0.7f, 2.8f)]
    [InlineData(0.75f, 3f)]
    [InlineData(0.9f, 3f)]
    [InlineData(1f, 3f)]
    public void Bezier(float t, float x)
    {
        Spline s = Make(SplineMode.Bezier, false, Xs(0, 1, 2, 3));
        Near(new Vec3(x, 0, 0), s.GetPoint(t).position);
    }

    [Fact]
    public void Bezier_length_and_short_bezier_rests_on_last_point()
    {
        Near(3f, Make(SplineMode.Bezier, false, Xs(0, 1, 2, 3)).CalculateSplineLength(), 1e-3f);
        Spline shortOne = Make(SplineMode.Bezier, false, Xs(0, 1, 2));
        // Three points do not make a Bezier segment, so the result is the last point whatever t
        // is, even at t = 0.
        foreach (float t in new[] { 0f, 0.3f, 1f }) Near(new Vec3(2, 0, 0), shortOne.GetPoint(t).position);
    }

    /// <summary>
    /// At t = 0.375 the segment has its four control points in place and both paths agree. At the
    /// open start they differ: the member gives 1/6, which is what the weights 1/6, 4/6, 1/6 make
    /// of 0, 0, 1, while the job-safe path starts on the first point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.166666f, 0f)]
    [InlineData(0.375f, 1.499996f, 1.499996f)]
    public void Open_b_spline_member_and_job_safe_differ_only_at_the_ends(float t, float memberX, float jobX)
    {
        Spline s = Make(SplineMode.BSpline, false, Xs(0, 1, 2, 3));
        using var native = Native(s.Points);
        Near(memberX, s.GetPoint(t).position.X);
        Near(jobX, Spline.JobSafe_GetPoint(native, SplineMode.BSpline, CoordinateSpace.World, Mat4.Identity, false, t).position.X);
    }

    [Theory]
    [InlineData(SplineMode.Linear, false)]
    [InlineData(SplineMode.Linear, true)]
    [InlineData(SplineMode.Bezier, false)]
    [InlineData(SplineMode.BSpline, true)]
    public void Job_safe_agrees_with_member_where_no_end_extension_applies(SplineMode mode, bool closed)
    {
        var pts = new[] { P(0), P(1, 2, 0), P(3, 1, 2), P(4, 0, 5), P(2, 2, 6), P(0, 1, 4), P(0) };
        Spline s = Make(mode, closed, pts);
        using var native = Native(pts);
        // The range runs past both ends to cover clamping and wrapping as well. Positions and
        // scales are compared exactly, so both paths have to do the same arithmetic; a reordered
        // sum in one of them could fail this.
        for (float t = -0.2f; t <= 1.2f; t += 0.037f)
        {
            var a = s.GetPoint(t);
            var b = Spline.JobSafe_GetPoint(native, mode, CoordinateSpace.World, Mat4.Identity, closed, t);
            Assert.Equal(a.position, b.position);
            Assert.Equal(a.scale, b.scale);
        }
        Near(s.CalculateSplineLength(), Spline.JobSafe_CalculateSplineLength(native, mode, CoordinateSpace.World, Mat4.Identity, closed));
    }

    [Fact]
    public void Empty_and_unknown_mode_give_zeroes()
    {
        Spline s = Make(SplineMode.Linear, false);
        Assert.Equal(default(SplinePoint).position, s.GetPoint(0.5f).position);
        Assert.Equal(-1, s.GetPointIndexFromTime(0.5f));
        Assert.Equal(0f, s.CalculateSplineLength());
        using var native = Native(Xs(0, 1));
        // A mode outside the enum gives a zero result instead of throwing.
        Assert.Equal(Vec3.Zero, Spline.JobSafe_GetPoint(native, (SplineMode)7, CoordinateSpace.World, Mat4.Identity, false, 0.5f).position);
        Assert.Equal(0f, Spline.JobSafe_CalculateSplineLength(native, (SplineMode)7, CoordinateSpace.World, Mat4.Identity, false));
    }

    [Fact]
    public void Index_helpers()
    {
        Spline bez = Make(SplineMode.Bezier, false, Xs(0, 1, 2, 3, 4, 5, 6));
        Assert.Equal(6, bez.GetPointIgnoreHandles(2));
        Assert.Equal(2, bez.GetPointCountIgnoreHandles());
        // Time is scaled by the point count and cut to an integer: 0.5 x 7 = 3.5 gives 3. At t = 1
        // the result equals the count, as with 5 for the five linear points below, which is one
        // past the last index.
        Assert.Equal(3, bez.GetPointIndexFromTime(0.5f));
        Assert.True(bez.GetHasHandles());
        Spline lin = Make(SplineMode.Linear, false, Xs(0, 1, 2, 3, 4));
        Assert.Equal(2, lin.GetPointIgnoreHandles(2));
        Assert.Equal(5, lin.GetPointIndexFromTime(1f));
        Assert.True(SplinePoint.IsHandle(SplineMode.Bezier, 4));
        Assert.False(SplinePoint.IsHandle(SplineMode.Bezier, 3));
        Assert.False(SplinePoint.IsHandle(SplineMode.Linear, 4));
        // Handles 4 and 5 lie between anchors 3 and 6, and each belongs to the anchor next to it.
        Assert.Equal(3, SplinePoint.GetAnchorIndex(SplineMode.Bezier, 4));
        Assert.Equal(6, SplinePoint.GetAnchorIndex(SplineMode.Bezier, 5));
        SplinePoint.GetHandleIndexes(SplineMode.Bezier, true, 7, 0, out int h0, out int h1);
        Assert.Equal((6, 1), (h0, h1));
        SplinePoint.GetHandleIndexes(SplineMode.Bezier, true, 7, 6, out h0, out h1);
        Assert.Equal((5, 1), (h0, h1));
    }

    [Fact]
    public void Forward_falls_back_when_samples_coincide()
    {
        // With a single point the sampled positions coincide and leave no direction to normalize,
        // so both paths return Vec3.Forward.
        Spline s = Make(SplineMode.Linear, false, P(1, 1, 1));
        Assert.Equal(Vec3.Forward, s.GetForward(0.5f));
        using var native = Native(s.Points);
        Assert.Equal(Vec3.Forward, Spline.JobSafe_GetForward(native, SplineMode.Linear, CoordinateSpace.World, Mat4.Identity, false, 0.5f));
        Near(Vec3.Right, Make(SplineMode.Linear, false, Xs(0, 1, 2)).GetForward(0.2f));
    }

    [Fact]
    public void Bezier_append_lays_out_handles()
    {
        Spline s = Make(SplineMode.Bezier, false);
        s.AppendPoint(Vec3.Zero, Quat.Identity, Vec3.One);
        Assert.Single(s.Points);
        s.AppendPoint(new Vec3(4, 0, 0), Quat.Identity, Vec3.One);
        // The first append adds a lone anchor; the second adds two handles and an anchor. Handles
        // sit a quarter of the distance from their anchors: for 0 to 4 that is 1, giving 1 and 3.
        Assert.Equal(new[] { 0f, 1f, 3f, 4f }, s.Points.Select(p => p.position.X));
        s.AppendPoint(new Vec3(4, 0, 8), Quat.Identity, Vec3.One);
        Assert.Equal(7, s.Points.Length);
        // The third append also moves an existing handle: index 2 goes from (3, 0, 0) to the
        // mirror image of the new handle (4, 0, 2) about the anchor (4, 0, 0), so the curve passes
        // through that anchor without a kink.
        Assert.Equal(new Vec3(4, 0, -2), s.Points[2].position);
        Assert.Equal(new Vec3(4, 0, 2), s.Points[4].position);
        Assert.Equal(new Vec3(4, 0, 6), s.Points[5].position);
        Assert.Equal(new Vec3(4, 0, 8), s.Points[6].position);
    }

    [Theory]
    [InlineData(SplineMode.Linear)]
    [InlineData(SplineMode.BSpline)]
    public void Append_adds_exactly_one_point(SplineMode mode)
    {
        Spline s = Make(mode, false, Xs(0));
        var q = Quat.Euler(0, 30, 0);
        s.AppendPoint(new Vec3(1, 2, 3), q, new Vec3(2, 2, 2));
        Assert.Equal(2, s.Points.Length);
        Assert.Equal(new SplinePoint(new Vec3(1, 2, 3), q, new Vec3(2, 2, 2)).position, s.Points[1].position);
        Assert.Equal(q, s.Points[1].rotation);
        // A negative size is treated as zero and empties the list.
        s.ResizePointArray(-3);
        Assert.Empty(s.Points);
    }

    [Fact]
    public void Point_count_grows_into_spare_room_and_reads_stay_exact()
    {
        Spline s = Make(SplineMode.Linear, false, Xs(0, 1, 2));
        s.ReservePoints(16);
        // Shrinking keeps the reserved room, so the append writes into slot 1, and growing to 3
        // must clear slot 2 instead of bringing back its old x of 2.
        s.SetPointCount(1);
        s.AppendPoint(new Vec3(7, 0, 0), Quat.Identity, Vec3.One);
        s.SetPointCount(3);
        // The slot left by the shrink comes back all-zero, as a resize would make it.
        Assert.Equal(3, s.PointCount);
        Assert.Equal(new[] { 0f, 7f, 0f }, s.Points.Select(p => p.position.X));
        Assert.Equal(new Quat(0, 0, 0, 0), s.Points[2].rotation);
        // t is 0.5, and 0.5 x 3 points = 1.5, halfway between x = 7 and the cleared point at 0.
        Assert.Equal(3.5f, s.GetPoint(1f / 3f + 1f / 6f).position.X, 4);

        // What is read is the live store: a write through it shows in the curve and its native copy.
        s.Points[2] = P(9);
        s.UpdateNative();
        Assert.Equal(9f, s.PointSpan[2].position.X);
        Assert.Equal(9f, s.NativePoints[2].position.X);
        s.DisposeNativePoints();
    }

    [Fact]
    public void Resize_keeps_prefix_and_zero_fills()
    {
        Spline s = Make(SplineMode.Linear, false, Xs(5, 6));
        s.ResizePointArray(4);
        Assert.Equal(4, s.Points.Length);
        Assert.Equal(6f, s.Points[1].position.X);
        // Added points are all-zero, so their rotation is not the identity and their scale is zero
        // until someone sets them.
        Assert.Equal(new Quat(0, 0, 0, 0), s.Points[3].rotation);
    }

    [Fact]
    public void Equality_is_tolerant_and_strict_against_other_types()
    {
        SplinePoint a = P(0);
        // Positions 0.03 apart count as equal and 0.032 apart do not; the squared distances,
        // 0.0009 and 0.001024, lie on either side of 0.001.
        Assert.True(a.Equals(P(0.03f)));
        Assert.False(a.Equals(P(0.032f)));
        Assert.False(a.Equals(new SplinePoint(Vec3.Zero, Quat.Euler(0, 1, 0), Vec3.One)));
        Assert.False(a.Equals(new SplinePoint(Vec3.Zero, Quat.Identity, new Vec3(1.04f, 1, 1))));
        // Null and foreign types throw here, unlike the usual Equals(object), which returns false.
        Assert.Throws<ArgumentException>(() => a.Equals((object?)null));
        Assert.Throws<ArgumentException>(() => a.Equals("point"));
        // The hash is compared for identical points, not for points that are equal only within the
        // tolerance.
        Assert.Equal(a.GetHashCode(), P(0).GetHashCode());
    }
}

public class SpaceAndMirrorTests : HostTest
{
    private static Spline OnObject(Vec3 position, Vec3 scale, CoordinateSpace space, out SceneObject obj)
    {
        obj = new SceneObject("spline") { LocalPosition = position, LocalScale = scale };
        var s = obj.AddComponent<Spline>();
        // The space is set without converting, before a test adds points, so later points are
        // stored exactly as given.
        s.SetSplineSpace(space, false);
        return s;
    }

    [Fact]
    public void Local_space_maps_through_the_scene_object()
    {
        Spline s = OnObject(Vec3.Zero, new Vec3(2, 2, 2), CoordinateSpace.Local, out _);
        s.Points = new[] { P(0), P(3, 4, 0) };
        // (3, 4, 0) is 5 long and the object's scale of 2 doubles it. In world space the object
        // has no effect.
        Near(10f, s.CalculateSplineLength());
        s.SetSplineSpace(CoordinateSpace.World, false);
        Near(5f, s.CalculateSplineLength());
    }

    [Fact]
    public void Append_on_local_spline_stores_local_point()
    {
        Spline s = OnObject(new Vec3(10, 0, 0), Vec3.One, CoordinateSpace.Local, out _);
        s.AppendPoint(new Vec3(11, 0, 0), Quat.Identity, Vec3.One);
        // AppendPoint takes a world position: 11 on an object at 10 is stored as 1, and GetPoint
        // maps it back to 11.
        Near(new Vec3(1, 0, 0), s.Points[0].position);
        Near(new Vec3(11, 0, 0), s.GetPoint(0).position);
    }

    /// <summary>
    /// With conversion the stored 11 becomes 1 and the curve stays at 11 in the world. Without it
    /// the stored 11 is reread as local, so the curve moves to 10 + 11 = 21.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 11f)]
    [InlineData(false, 11f, 21f)]
    public void Set_spline_space_optionally_converts_points(bool update, float stored, float evaluated)
    {
        Spline s = OnObject(new Vec3(10, 0, 0), Vec3.One, CoordinateSpace.World, out _);
        s.Points = new[] { P(11) };
        s.SetSplineSpace(CoordinateSpace.Local, update);
        Near(stored, s.Points[0].position.X);
        Near(evaluated, s.GetPoint(0).position.X);
    }

    [Fact]
    public void Job_safe_local_matches_member()
    {
        Spline s = OnObject(new Vec3(1, 2, 3), new Vec3(1, 2, 1), CoordinateSpace.Local, out SceneObject obj);
        // Rotation, uneven scale and offset together make a wrong or transposed matrix show up in
        // the positions.
        obj.LocalRotation = Quat.Euler(10, 40, 0);
        s.Points = new[] { P(0), P(1, 0, 2), P(3, 1, 2), P(4, 0, 0) };
        s.UpdateNative();
        Mat4 m = obj.LocalToWorldMatrix;
        foreach (float t in new[] { 0f, 0.2f, 0.5f, 0.8f, 1f })
            Near(s.GetPoint(t).position, Spline.JobSafe_GetPoint(s.NativePoints, SplineMode.Linear, CoordinateSpace.Local, m, false, t).position);
    }

    [Fact]
    public void Mirror_follows_lifecycle_and_count()
    {
        Spline s = OnObject(Vec3.Zero, Vec3.One, CoordinateSpace.World, out _);
        Assert.True(s.NativePoints.IsCreated);
        Assert.Equal(0, s.NativePoints.Length);
        s.Points = Xs(0, 1, 2);
        s.UpdateNative();
        // This copy of the handle shows what happens to the memory behind it: an update with the
        // same count writes in place, so the new x of 7 appears through it, while the resize to 5
        // frees it and allocates another block.
        NativeArray<SplinePoint> first = s.NativePoints;
        s.Points[1] = P(7);
        s.UpdateNative();
        Assert.True(first.IsCreated);
        Assert.Equal(7f, first[1].position.X);
        s.ResizePointArray(5);
        s.UpdateNative();
        Assert.False(first.IsCreated);
        Assert.Equal(5, s.NativePoints.Length);
        s.Enabled = false;
        Assert.False(s.NativePoints.IsCreated);
        // Disabling freed the native copy; enabling makes a new one from the five managed points
        // without a call to UpdateNative.
        s.Enabled = true;
        Assert.Equal(5, s.NativePoints.Length);
    }

    [Fact]
    public void Mirror_keeps_its_block_while_the_count_changes_within_the_stores_room()
    {
        Spline s = OnObject(Vec3.Zero, Vec3.One, CoordinateSpace.World, out _);
        s.ReservePoints(8);
        s.SetPointCount(3);
        s.UpdateNative();
        NativeArray<SplinePoint> first = s.NativePoints;
        foreach (int count in new[] { 6, 8, 2 })
        {
            s.SetPointCount(count);
            s.PointSpan[count - 1] = P(count);
            s.UpdateNative();
            Assert.True(first.IsCreated);
            // The handle is not fetched again inside the loop, so its Length following the count
            // shows that the block is shared and resized in place.
            Assert.Equal(count, first.Length);
            Assert.Equal((float)count, first[count - 1].position.X);
        }
        // Nine points exceed the reserved eight, so the old block is freed and a larger one takes
        // its place. Handles taken earlier are then invalid and must be read again from
        // NativePoints.
        s.SetPointCount(9);
        s.UpdateNative();
        Assert.False(first.IsCreated);
        Assert.Equal(9, s.NativePoints.Length);
        s.DisposeNativePoints();
    }
}
