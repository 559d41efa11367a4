/*
 * Tests projecting a point onto a spline, from the single-segment helpers up to whole splines in
 * linear, Bezier and B-spline mode. World_projection runs a table of known t values through both
 * the spline's own method and the job-safe one. The later tests take their expected result from
 * the code itself, either from a sampled point or from a second projection through a fake camera.
 * Every spline comes from Make, so no scene or host is needed.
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

    /// <summary>
    /// The percentage is not clamped, unlike ProjectLinear: x = 4 on a segment of length 2 gives 2.
    /// An axis only 0.005 long counts as having no direction and gives zero, where plain arithmetic
    /// would give (1, 0, 0).
    /// </summary>
    [Fact]
    public void Percentage_and_vector_project()
    {
        Assert.Equal(0.5f, Spline.GetPercentageLinear(P(0), P(2), new Vec3(1, 0, 0)));
        Assert.Equal(2f, Spline.GetPercentageLinear(P(0), P(2), new Vec3(4, 0, 0)));
        Assert.Equal(new Vec3(1, 0, 0), Spline.VectorProject(new Vec3(1, 1, 0), new Vec3(2, 0, 0)));
        Assert.Equal(Vec3.Zero, Spline.VectorProject(new Vec3(1, 1, 0), new Vec3(0.005f, 0, 0)));
    }

    /// <summary>
    /// In linear mode t is (segment index + fraction) / point count, so halfway along segment 1 of
    /// three points is 1.5 / 3 = 0.5, and the far end is 2 / 3, not 1. A Bezier segment spans three
    /// steps: 0.5 * 3 / 4 = 0.375. Three points hold no Bezier segment, which leaves index -1 and
    /// gives -1 / 3.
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
        // Exact equality: the managed and job-safe paths must agree to the last bit, whatever the
        // tolerance above.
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
            // Positions are compared rather than t, so the tolerance is a distance along the
            // curve's own units.
            Vec3 projected = s.ProjectOnSpline(onCurve).position;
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
        // World z = 0.2 becomes screen y = 20 and x = 1.5 becomes 150, so both queries name the
        // same spot.
        float world = s.ProjectOnSpline_t(new Vec3(1.5f, 0, 0.2f));
        // Bezier compares full screen points, so give the query the curve's depth there.
        float screen = s.ProjectOnSpline_t(new TopDown(), new Vec3(150f, 20f, mode == SplineMode.Bezier ? 10f : 0f));
        Near(world, screen, 1e-4f);
        // A single point has no segment to project on, and t is 0 in all three modes.
        Assert.Equal(0f, Make(mode, false, Xs(1)).ProjectOnSpline_t(new TopDown(), Vec3.Zero));
    }
}
