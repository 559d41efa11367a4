/*
 * Checks the operations that change a spline's point list: switching mode, opening and closing,
 * inserting, reversing and aligning rotations. Each test makes a small spline, mostly with points
 * along X so that a position reads as one number, applies the edit and compares the resulting
 * points. Many cases pin the Bezier layout, in which anchors sit at indices 0, 3, 6 with two
 * handles between neighbours.
 */
using Morrowick.Engine;
using VantrySpline;
using static VantrySpline.Tests.S;

namespace VantrySpline.Tests;

public class EditingTests
{
    [Fact]
    public void Switching_to_bezier_pads_with_fallback_forward()
    {
        Spline s = Make(SplineMode.Linear, false, Xs(0, 1, 2));
        s.SetSplineMode(SplineMode.Bezier);
        Assert.Equal(4, s.Points.Length);
        // The padding point is the last point plus (0, 0, 1), not a continuation along X. Going
        // back to linear does not remove it.
        Near(new Vec3(2, 0, 1), s.Points[3].position);
        s.SetSplineMode(SplineMode.Linear);
        Assert.Equal(4, s.Points.Length);
    }

    [Fact]
    public void Closing_and_opening_linear()
    {
        Spline s = Make(SplineMode.Linear, false, Xs(0, 1, 2));
        s.SetSplineClosed(true);
        // A second close must not append another copy of the first point.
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
        // Closing adds three points: handle 2 mirrored about anchor 3 (2 x 3 - 2 = 4), handle 1
        // mirrored about anchor 0 (-1), and a copy of the first anchor.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f, -1f, 0f }, s.Points.Select(p => p.position.X));
        s.SetSplineClosed(false);
        Assert.Equal(4, s.Points.Length);
        Assert.Throws<InvalidOperationException>(() => Make(SplineMode.Bezier, false, Xs(0)).SetSplineClosed(true));
    }

    [Fact]
    public void B_spline_closure_keeps_points()
    {
        Spline s = Make(SplineMode.BSpline, false, Xs(0, 1, 2, 3));
        s.SetSplineClosed(true);
        Assert.Equal(4, s.Points.Length);
        Assert.True(s.GetSplineClosed());
    }

    /// <summary>
    /// The point is projected onto the line, so (1, 5) lands at (1, 0, 0). Beyond the start nothing
    /// is inserted, and index -1 skips the position check; beyond the end a second point is added
    /// at x = 2.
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
        float[] xs = s.Points.Select(p => p.position.X).ToArray();
        Near(1.5f, xs[3], 1e-3f);
        // The new handles lie 0.375 from the new anchor, a quarter of its distance of 1.5 to
        // either neighbour. The old handles at 1 and 2 keep their places.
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
        r.Points[1].scale = new Vec3(2, 3, 4);
        r.SetSplinePointsRotationForward();
        foreach (var p in r.Points)
        {
            // Y and W of sin 45 = cos 45 degrees make a quarter turn about Y, which takes forward
            // (0, 0, 1) onto the line's +X direction.
            Near(0.7071068f, p.rotation.Y, 1e-5f);
            Near(0.7071068f, p.rotation.W, 1e-5f);
        }
        Assert.Equal(new Vec3(2, 3, 4), r.Points[1].scale);
        Assert.Equal(new[] { 0f, 1f, 2f }, r.Points.Select(p => p.position.X));
    }
}
