/*
 * Pins down how a spline maps a query point back to a parameter t, and how its editing calls
 * change the Points array. For N points t counts in steps of 1/N, so Linear segment i starts at
 * i/N and an open Linear spline ends at (N-1)/N rather than 1. The splines come from S.Make and
 * belong to no scene object. ProjectionScanTests repeats the curve search by brute force over the
 * same static kernels and demands the identical float, so a change to how t is computed must be
 * made in both places.
 */
using Morrowick.Engine;
using VantrySpline;
using static VantrySpline.Tests.S;

namespace VantrySpline.Tests;

public class ProjectionTests
{
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(3f, 1f, 2f)]
    public void Project_linear_clamps_to_segment(float x, float y, float expectedX)
    {
        Assert.Equal(new Vec3(expectedX, 0, 0), Spline.ProjectLinear(P(0), P(2), new Vec3(x, y, 0)));
    }

    [Fact]
    public void Percentage_and_vector_project()
    {
        Assert.Equal(0.5f, Spline.GetPercentageLinear(P(0), P(2), new Vec3(1, 0, 0)));
        // The percentage is not clamped, unlike ProjectLinear: x = 4 on a segment of length 2
        // gives 2.
        Assert.Equal(2f, Spline.GetPercentageLinear(P(0), P(2), new Vec3(4, 0, 0)));
        Assert.Equal(new Vec3(1, 0, 0), Spline.VectorProject(new Vec3(1, 1, 0), new Vec3(2, 0, 0)));
        // A vector this short counts as having no direction and yields zero, where plain
        // projection arithmetic would give (1, 0, 0).
        Assert.Equal(Vec3.Zero, Spline.VectorProject(new Vec3(1, 1, 0), new Vec3(0.005f, 0, 0)));
    }

    /// <summary>
    /// Expected values follow from t = (i + f * step) / N. Linear x = 1.5 on three points is 1.5/3
    /// = 0.5, and a query past the end stops at 2/3. The square's closing segment is number 3 of
    /// five points, so its middle is 3.5/5 = 0.7. The Bezier middle is 0.5 * 3/4 = 0.375. Three
    /// points hold no Bezier segment, which leaves the start index at -1 and gives -1/3.
    /// </summary>
    public static TheoryData<SplineMode, bool, SplinePoint[], Vec3, float, float> Cases => new()
    {
        { SplineMode.Linear, false, Xs(0, 1, 2), new Vec3(1.5f, 1, 0), 0.5f, 1e-6f },
        { SplineMode.Linear, false, Xs(0, 1, 2), new Vec3(5, 0, 0), 2f / 3f, 1e-6f },
        { SplineMode.Linear, false, Xs(0, 1, 2), new Vec3(-3, 0, 0), 0f, 0f },
        { SplineMode.Linear, true, new[] { P(0), P(1), P(1, 0, 1), P(0, 0, 1), P(0) }, new Vec3(0, 0, 0.5f), 0.7f, 1e-6f },
        { SplineMode.Bezier, false, Xs(0, 1, 2, 3), new Vec3(1.5f, 2, 0), 0.375f, 1e-5f },
        { SplineMode.Bezier, false, Xs(0, 1, 2), new Vec3(9, 9, 9), -1f / 3f, 1e-7f },
        { SplineMode.Linear, false, Xs(4), new Vec3(9, 9, 9), 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void World_projection(SplineMode mode, bool closed, SplinePoint[] points, Vec3 query, float expected, float tol)
    {
        Spline s = Make(mode, closed, points);
        Near(expected, s.ProjectOnSpline_t(query), tol);
        using var native = Native(points);
        // The instance method and the job-safe one must return the very same float, with no
        // tolerance.
        Assert.Equal(s.ProjectOnSpline_t(query),
            Spline.JobSafe_ProjectOnSpline_t(native, mode, CoordinateSpace.World, Mat4.Identity, closed, query));
    }

    [Fact]
    public void Closed_square_projection_lands_on_the_closing_segment()
    {
        Spline s = Make(SplineMode.Linear, true, P(0), P(1), P(1, 0, 1), P(0, 0, 1), P(0));
        Near(new Vec3(0, 0, 0.5f), s.ProjectOnSpline(new Vec3(0, 0, 0.5f)).position);
    }

    [Theory]
    [InlineData(SplineMode.Bezier, false)]
    [InlineData(SplineMode.BSpline, false)]
    [InlineData(SplineMode.BSpline, true)]
    public void Curve_projection_finds_its_own_samples(SplineMode mode, bool closed)
    {
        var pts = new[] { P(0), P(1, 0, 2), P(3, 0, 3), P(5, 0, 2), P(6, 0, 0), P(7, 0, -2), P(9, 0, -1) };
        Spline s = Make(mode, closed, pts);
        foreach (float t in new[] { 0.1f, 0.3f, 0.55f, 0.8f })
        {
            Vec3 onCurve = s.GetPoint(t).position;
            Vec3 projected = s.ProjectOnSpline(onCurve).position;
            // Positions are compared rather than t, so the tolerance is a distance in world units.
            Assert.True((projected - onCurve).Magnitude < 1e-3f, $"t={t}: {onCurve} vs {projected}");
        }
    }

    private sealed class TopDown : IWorldToScreen
    {
        // Looks down the y axis: screen x = world x * 100, screen y = world z * 100, depth = 10 - y.
        public Vec3 WorldToScreenPoint(Vec3 p) => new(p.X * 100f, p.Z * 100f, 10f - p.Y);
    }

    [Theory]
    [InlineData(SplineMode.Linear)]
    [InlineData(SplineMode.Bezier)]
    [InlineData(SplineMode.BSpline)]
    public void Screen_projection_matches_world_projection_seen_from_above(SplineMode mode)
    {
        Spline s = Make(mode, false, Xs(0, 1, 2, 3));
        float world = s.ProjectOnSpline_t(new Vec3(1.5f, 0, 0.2f));
        // Bezier compares full screen points, so give the query the curve's depth there.
        float screen = s.ProjectOnSpline_t(new TopDown(), new Vec3(150f, 20f, mode == SplineMode.Bezier ? 10f : 0f));
        Near(world, screen, 1e-4f);
        // A single point gives 0 in each of the three modes, Bezier included, unlike the -1/3 that
        // world projection gives for three Bezier points.
        Assert.Equal(0f, Make(mode, false, Xs(1)).ProjectOnSpline_t(new TopDown(), Vec3.Zero));
    }
}

public class EditingTests
{
    [Fact]
    public void Switching_to_bezier_pads_with_fallback_forward()
    {
        Spline s = Make(SplineMode.Linear, false, Xs(0, 1, 2));
        s.SetSplineMode(SplineMode.Bezier);
        Assert.Equal(4, s.Points.Length);
        // Bezier needs 3k + 1 points, so three are padded to four. The new point sits one unit
        // along +z from the last, not further along x, and switching back to Linear keeps it.
        Near(new Vec3(2, 0, 1), s.Points[3].position);
        s.SetSplineMode(SplineMode.Linear);
        Assert.Equal(4, s.Points.Length);
    }

    [Fact]
    public void Closing_and_opening_linear()
    {
        Spline s = Make(SplineMode.Linear, false, Xs(0, 1, 2));
        s.SetSplineClosed(true);
        // Closing twice must append the copy of the first point only once, or opening again would
        // leave four points.
        s.SetSplineClosed(true);
        Assert.Equal(4, s.Points.Length);
        Assert.Equal(Vec3.Zero, s.Points[3].position);
        s.SetSplineClosed(false);
        Assert.Equal(3, s.Points.Length);
    }

    [Fact]
    public void Closing_bezier_writes_mirrored_handles()
    {
        Spline s = Make(SplineMode.Bezier, false, Xs(0, 1, 2, 3));
        s.SetSplineClosed(true);
        // Closing appends three points: the handle at 2 mirrored about the end (3 + 1 = 4), the
        // handle at 1 mirrored about the start (0 - 1 = -1), and a copy of the first point.
        // Opening takes these three off again.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f, -1f, 0f }, s.Points.Select(p => p.position.X));
        s.SetSplineClosed(false);
        Assert.Equal(4, s.Points.Length);
        Assert.Throws<InvalidOperationException>(() => Make(SplineMode.Bezier, false, Xs(0)).SetSplineClosed(true));
    }

    [Fact]
    public void B_spline_closure_keeps_points()
    {
        // A closed B-spline wraps its indices round instead of storing a repeated point, so only
        // the flag changes.
        Spline s = Make(SplineMode.BSpline, false, Xs(0, 1, 2, 3));
        s.SetSplineClosed(true);
        Assert.Equal(4, s.Points.Length);
        Assert.True(s.GetSplineClosed());
    }

    /// <summary>
    /// The inserted point is the query projected onto the line, so y is dropped. Before the start
    /// nothing is inserted, and index -1 skips the position check; past the end a third point
    /// appears at the clamped x = 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 3, 1, 1f)]
    [InlineData(-1f, 0f, 2, -1, 0f)]
    [InlineData(3f, 0f, 3, 2, 2f)]
    public void Insert_on_linear(float x, float y, int count, int index, float insertedX)
    {
        Spline s = Make(SplineMode.Linear, false, Xs(0, 2));
        s.InsertPoint(P(x, y));
        Assert.Equal(count, s.Points.Length);
        if (index >= 0) Near(new Vec3(insertedX, 0, 0), s.Points[index].position);
    }

    [Fact]
    public void Insert_on_bezier_splits_the_segment_with_handles()
    {
        Spline s = Make(SplineMode.Bezier, false, Xs(0, 1, 2, 3));
        s.InsertPoint(P(1.5f, 1));
        Assert.Equal(7, s.Points.Length);
        // The result runs 0, 1, 1.125, 1.5, 1.875, 2, 3. The old handles at 1 and 2 stay put,
        // whereas a de Casteljau split at the middle would move them to 0.5 and 2.5.
        float[] xs = s.Points.Select(p => p.position.X).ToArray();
        Near(1.5f, xs[3], 1e-3f);
        Near(1.5f - 0.375f, xs[2], 1e-3f);
        Near(1.5f + 0.375f, xs[4], 1e-3f);
        Assert.Equal(new[] { 0f, 1f }, xs[..2]);
        Assert.Equal(new[] { 2f, 3f }, xs[5..]);
    }

    [Fact]
    public void Reverse_and_rotations_forward()
    {
        Spline s = Make(SplineMode.Linear, false, Xs(0, 1, 2, 3));
        s.ReversePoints();
        Assert.Equal(new[] { 3f, 2f, 1f, 0f }, s.Points.Select(p => p.position.X));
        Spline one = Make(SplineMode.Linear, false, Xs(5));
        one.ReversePoints();
        Assert.Equal(5f, one.Points[0].position.X);

        Spline r = Make(SplineMode.Linear, false, Xs(0, 1, 2));
        // This writes through Points into the spline's own array; the later scale check relies on
        // that.
        r.Points[1].scale = new Vec3(2, 3, 4);
        r.SetSplinePointsRotationForward();
        foreach (var p in r.Points)
        {
            // Heading along +x is a 90 degree yaw, so Y and W are both sin 45°. The last point has
            // no successor and must still get the same heading.
            Near(0.7071068f, p.rotation.Y, 1e-5f);
            Near(0.7071068f, p.rotation.W, 1e-5f);
        }
        Assert.Equal(new Vec3(2, 3, 4), r.Points[1].scale);
        Assert.Equal(new[] { 0f, 1f, 2f }, r.Points.Select(p => p.position.X));
    }
}

/// <summary>The curve-mode projection skips segments that cannot hold a nearer point; it must pick what
/// a scan of every segment in order picks.</summary>
public class ProjectionScanTests
{
    /// <summary>
    /// Reference search: projects the target onto each segment in turn and keeps the nearest
    /// result, skipping none.
    /// </summary>
    private static float Scan(SplinePoint[] p, SplineMode mode, bool closed, Vec3 target)
    {
        int n = p.Length;
        // With fewer than four Bezier points the loop never runs, and -1 makes the result -1/n.
        int bestI = mode == SplineMode.Bezier ? -1 : 0;
        float bestF = 0f, bestD = float.PositiveInfinity;
        int step = mode == SplineMode.Bezier ? 3 : 1;
        for (int i = 0; mode == SplineMode.Bezier ? i < n - 3 : i < n; i += step)
        {
            Vec3 a, b, c, d;
            if (mode == SplineMode.Bezier) { a = p[i].position; b = p[i + 1].position; c = p[i + 2].position; d = p[i + 3].position; }
            else
            {
                // Closed splines wrap, so k = -1 becomes n - 1; the extra + n is needed because %
                // keeps the minus sign. Open ones repeat their end points.
                int Idx(int k) => closed ? ((k % n) + n) % n : Math.Clamp(k, 0, n - 1);
                a = p[Idx(i - 1)].position; b = p[Idx(i)].position; c = p[Idx(i + 1)].position; d = p[Idx(i + 2)].position;
            }
            float f = mode == SplineMode.Bezier ? Spline.QuadraticProject(a, b, c, d, target) : Spline.BSplineProject(a, b, c, d, target);
            Vec3 q = mode == SplineMode.Bezier ? Spline.QuadraticInterpolate(a, b, c, d, f) : Spline.BSplineInterpolate(a, b, c, d, f);
            float dist = (q - target).Magnitude;
            // The strict comparison lets the earliest segment win a tie, which the skipping search
            // must match.
            if (dist < bestD) { bestD = dist; bestI = i; bestF = f; }
        }
        // For Bezier i = 3, f = 0.5 and n = 7 this gives 3/7 + 1.5/7, about 0.643. Regrouping the
        // terms could change the rounding and break the exact comparison.
        return (float)bestI / n + bestF * step / n;
    }

    [Theory]
    [InlineData(SplineMode.Bezier, false, 64)]
    [InlineData(SplineMode.Bezier, false, 7)]
    [InlineData(SplineMode.BSpline, false, 40)]
    [InlineData(SplineMode.BSpline, true, 40)]
    [InlineData(SplineMode.BSpline, false, 3)]
    public void Picks_what_a_full_scan_picks(SplineMode mode, bool closed, int n)
    {
        var rnd = new Random(n);
        // A winding curve that comes back near itself, so several segments compete, plus a repeated stretch for ties.
        var pts = Enumerable.Range(0, n).Select(i => new SplinePoint(
            new Vec3(MathF.Sin(i * 0.5f) * 6f, MathF.Cos(i * 0.3f), (i % 20) * 1.2f), Quat.Identity, Vec3.One)).ToArray();
        using var native = S.Native(pts);
        for (int k = 0; k < 400; k++)
        {
            Vec3 target = new(rnd.NextSingle() * 20f - 10f, rnd.NextSingle() * 4f - 2f, rnd.NextSingle() * 30f - 3f);
            if (k % 50 == 0) target *= 100f; // far away, where every box is almost equally near
            Assert.Equal(Scan(pts, mode, closed, target),
                Spline.JobSafe_ProjectOnSpline_t(native, mode, CoordinateSpace.World, Mat4.Identity, closed, target));
        }
    }
}
