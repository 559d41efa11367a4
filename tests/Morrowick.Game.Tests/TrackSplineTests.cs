/*
 * Checks the track spline against paths whose answers can be worked out by hand: an L of straight
 * pieces, a quarter circle, a banked straight and smooth paths. A spline is filled through
 * SetControlPoints, SetNodes or SetSmoothPath and then asked in two directions, from a distance to
 * a sample and from a position to its projection. The L is also read through a platform sampler
 * and the sampling utilities, which add the object's placement and count distance and time over
 * the whole spline. The last test holds repeated sampling and projection to zero allocations.
 */
using Morrowick.Engine;
using static Morrowick.Game.Tests.TrackTestSupport;

namespace Morrowick.Game.Tests;

/// <summary>The track spline: lengths, sampling by distance, projection, rotations and placement.</summary>
public sealed class TrackSplineTests : FrameworkTest
{
    /// <summary>An L of four straight curves of lengths 10, 6, 8 and 4: along z, then x, then z again, then x.</summary>
    private static TrackSpline LShape() => StraightSpline("L",
        new Vec3(0, 0, 0), new Vec3(0, 0, 10), new Vec3(6, 0, 10), new Vec3(6, 0, 18), new Vec3(10, 0, 18));

    [Fact]
    public void Curves_are_chained_with_their_lengths_and_a_distance_finds_its_curve()
    {
        // Distance 13 uses up the first curve's 10 and goes 3 into the second, which is 6 long, so
        // its time there is 3 / 6 = 0.5.
        var spline = LShape();
        Assert.Equal(4, spline.Curves.Count);
        Assert.Equal(28f, spline.Length, 3);
        Assert.Equal(6f, spline.Curves[1].Length, 3);

        var s = spline.GetSample(13f);
        Assert.Same(spline.Curves[1], s.Curve);
        Assert.Equal(3f, s.DistanceInCurve, 3);
        Assert.Equal(0.5f, s.TimeInCurve, 3);
        Close(new Vec3(3, 0, 10), s.Location);
        Close(Vec3.Right, s.Tangent);
        Close(Vec3.Right, s.Rotation * Vec3.Forward);

        Close(Vec3.Zero, spline.GetSample(0f).Location);
        Close(new Vec3(10, 0, 18), spline.GetSample(spline.Length).Location);
    }

    /// <summary>
    /// NaN needs its own case because each ordered comparison with it is false, so a check written
    /// only as "below 0 or above the length" would let it pass.
    /// </summary>
    [Theory]
    [InlineData(-0.5f)]
    [InlineData(4.25f)]
    [InlineData(float.NaN)]
    public void A_distance_outside_the_spline_fails_naming_the_length_and_the_distance(float distance)
    {
        var spline = StraightSpline("Short", Vec3.Zero, new Vec3(0, 0, 4));
        // Compared without tolerance because the length is printed in the message below, where
        // anything but exactly 4 would change the text.
        Assert.Equal(4f, spline.Length); // straight pieces measure exactly

        // ThrowsAny also accepts types derived from ArgumentException. The whole message is
        // compared, so an exception built with a parameter name would fail, since .NET appends
        // that name to the text.
        var e = Assert.ThrowsAny<ArgumentException>(() => spline.GetSample(distance));
        Assert.Equal(FormattableString.Invariant($"Distance must be between 0 and spline length (4). Given distance was {distance}."), e.Message);
    }

    [Fact]
    public void Sampling_by_distance_is_uniform_along_a_curved_piece()
    {
        // A quarter circle of radius 10 from (0,0,0) heading +z, turning to +x.
        const float k = 0.5522847f * 10f;
        var spline = new SceneObject("Arc").AddComponent<TrackSpline>();
        // Four control points make one cubic curve, and handles of 0.5522847 times the radius
        // bring it very close to a circle. Its length is then a quarter of 2π · 10, or 5π, about
        // 15.7.
        spline.SetControlPoints(new[] { Vec3.Zero, new Vec3(0, 0, k), new Vec3(10 - k, 0, 10), new Vec3(10, 0, 10) });
        Assert.Equal(MathF.PI * 5f, spline.Length, 1);

        Vec3 last = spline.GetSample(0f).Location;
        // A step of 0.5 along the arc spans a chord of 2 · 10 · sin(0.025), about 0.49995, so
        // neighbouring samples must lie 0.5 apart at two decimals. Sampling by the curve's own
        // parameter would space them unevenly.
        for (float d = 0.5f; d <= spline.Length; d += 0.5f)
        {
            var s = spline.GetSample(d);
            Assert.Equal(0.5f, Vec3.Distance(last, s.Location), 2);
            Assert.Equal(10f, Vec3.Distance(s.Location, new Vec3(10, 0, 0)), 1);
            last = s.Location;
        }
        // Halfway along, the path heads diagonally.
        Close(new Vec3(1, 0, 1).Normalized, spline.GetSample(spline.Length / 2f).Tangent, 1e-2f);
    }

    [Fact]
    public void A_projection_finds_the_nearest_point_and_names_its_curve()
    {
        const float k = 0.5522847f * 10f;
        var spline = new SceneObject("Arc").AddComponent<TrackSpline>();
        spline.SetControlPoints(new[] { Vec3.Zero, new Vec3(0, 0, k), new Vec3(10 - k, 0, 10), new Vec3(10, 0, 10) });

        // A point outside the circle on its diagonal projects to the arc's middle.
        Vec3 p = new Vec3(10, 0, 0) + new Vec3(-1, 0, 1).Normalized * 12f;
        // The point is 12 from the circle's centre and the arc is at 10, so the projection moves
        // it 2 inwards along the diagonal. With a single curve, the distance in the curve is also
        // the distance along the spline.
        var s = spline.GetProjectionSample(p);
        Assert.Same(spline.Curves[0], s.Curve);
        Assert.Equal(spline.Length / 2f, s.DistanceInCurve, 2);
        Close(new Vec3(10, 0, 0) + new Vec3(-1, 0, 1).Normalized * 10f, s.Location, 1e-2f);
    }

    [Fact]
    public void Projections_onto_a_winding_path_are_as_near_as_any_point_of_it_and_can_be_sampled()
    {
        var spline = new SceneObject("Winding").AddComponent<TrackSpline>();
        // The platform is made while the spline has no path yet, so it must pick up the one set on
        // the next line.
        var platform = Platform(spline);
        spline.SetSmoothPath(new[] { Vec3.Zero, new Vec3(0, 0, 40), new Vec3(7, -1, 80), new Vec3(-6, -2, 95), new Vec3(3, -2, 120), new Vec3(0, 4, 150) });
        var dense = new Vec3[(int)(spline.Length / 0.02f) + 1];
        // A brute-force reference with a point every 0.02. The Min guards the last step, because
        // rounding beyond the length would make GetSample throw.
        for (int i = 0; i < dense.Length; i++) dense[i] = spline.GetSample(MathF.Min(i * 0.02f, spline.Length)).Location;

        // The fixed seed repeats the same 200 points on each run of a given runtime. Their z goes
        // from −20 to 170 while the path's points span 0 to 150, so projections beyond both ends
        // are covered too.
        var random = new Random(7);
        for (int n = 0; n < 200; n++)
        {
            var p = new Vec3(random.NextSingle() * 40f - 20f, random.NextSingle() * 20f - 10f, random.NextSingle() * 190f - 20f);
            float nearest = float.PositiveInfinity;
            foreach (var q in dense) nearest = MathF.Min(nearest, Vec3.Distance(p, q));
            var s = spline.GetProjectionSample(p);
            // The projection may come closer than the reference points, which have gaps, but it
            // may not be more than 0.001 farther away than the best of them.
            Assert.True(Vec3.Distance(p, s.Location) <= nearest + 1e-3f, $"{p}: projected {Vec3.Distance(p, s.Location)} away, but the path comes within {nearest}");
            // Project gives a distance and Sample turns it back into a place, so this round trip
            // must end at the projected location.
            Close(s.Location, platform.Sample(platform.Project(p)).Position, 1e-2f);
        }
    }

    [Fact]
    public void Nodes_carry_up_and_roll_into_the_sample_rotation()
    {
        var spline = new SceneObject("Banked").AddComponent<TrackSpline>();
        spline.SetNodes(new[]
        {
            new TrackSplineNode(Vec3.Zero, new Vec3(0, 0, 2)),
            new TrackSplineNode(new Vec3(0, 0, 6), new Vec3(0, 0, 2), roll: 90f),
        });
        Assert.Equal(6f, spline.Length, 3);

        // Halfway between the nodes the roll is half of 90°.
        var mid = spline.GetSample(3f);
        Assert.Equal(45f, mid.Roll, 2);
        Close(Vec3.Forward, mid.Rotation * Vec3.Forward);
        // Rolling by +45° about forward turns up towards −x in this left-handed frame.
        Close(Quat.AngleAxis(45f, Vec3.Forward) * Vec3.Up, mid.Rotation * Vec3.Up);
        // Up stays free of the roll, which shows only in Rotation; code that needs the banked
        // direction has to take it from there.
        Close(Vec3.Up, mid.Up);
    }

    [Fact]
    public void A_spline_without_curves_or_with_too_few_nodes_says_so()
    {
        var spline = new SceneObject("Empty").AddComponent<TrackSpline>();
        // The length of an empty spline reads as 0, but sampling it is an error even at distance
        // 0, since there is no curve to take a sample from.
        Assert.Equal(0f, spline.Length);
        Assert.Contains("has no curves", Assert.Throws<InvalidOperationException>(() => spline.GetSample(0f)).Message);
        Assert.Contains("two points", Assert.Throws<ArgumentException>(() => spline.SetSmoothPath(new[] { Vec3.Zero })).Message);
        // Curves share their end points, so valid counts are 4, 7, 10 and so on; 5 fits none of
        // them.
        Assert.Contains("3 per curve plus 1", Assert.Throws<ArgumentException>(() => spline.SetControlPoints(new Vec3[5])).Message);
    }

    [Fact]
    public void A_smooth_path_passes_through_its_points_with_a_continuous_heading()
    {
        var spline = new SceneObject("Smooth").AddComponent<TrackSpline>();
        var points = new[] { Vec3.Zero, new Vec3(0, 0, 40), new Vec3(7, -1, 80), new Vec3(3, -2, 120) };
        spline.SetSmoothPath(points);
        // Sums the lengths of the curves passed so far, which is the distance at which node i
        // lies.
        float start = 0f;
        for (int i = 0; i < spline.Curves.Count; i++)
        {
            Close(points[i], spline.GetSample(start).Location);
            // The first node has nothing before it: start − 0.01 would be negative there, and
            // GetSample rejects that.
            if (i > 0)
            {
                // Heading just before and just after a node agree.
                Vec3 before = spline.GetSample(start - 0.01f).Tangent, after = spline.GetSample(start + 0.01f).Tangent;
                Assert.True(Vec3.Angle(before, after) < 0.5f, $"kink of {Vec3.Angle(before, after)}° at node {i}");
            }
            start += spline.Curves[i].Length;
        }
        Close(points[^1], spline.GetSample(spline.Length).Location);
    }

    [Fact]
    public void Platform_samples_and_projections_follow_the_spline_objects_placement()
    {
        var spline = LShape();
        spline.SceneObject.Position = new Vec3(100, 5, 0);
        spline.SceneObject.Rotation = Quat.Euler(0, 90, 0); // local +z becomes world +x
        var platform = Platform(spline);

        // 5 along the first curve is local (0, 0, 5). The quarter turn makes it (5, 0, 0), and the
        // object's position moves it to (105, 5, 0).
        Pose pose = platform.Sample(5f);
        Close(new Vec3(105, 5, 0), pose.Position);
        Close(Vec3.Right, pose.Forward);
        Assert.Equal(28f, platform.GetSplineLength(), 3);

        // Beside the third curve (local z from 10 to 18 at x = 6): 4 into it, plus 10 and 6 before it.
        Vec3 beside = spline.SceneObject.TransformPoint(new Vec3(6.7f, 0.3f, 14f));
        Assert.Equal(20f, platform.Project(beside), 2);
        // Beyond the ends, the ends themselves are nearest.
        Assert.Equal(0f, platform.Project(spline.SceneObject.TransformPoint(new Vec3(0.5f, 0f, -3f))));
        // Even with a point off to the side of the end, the result stops at the full length of 28
        // and does not run on past it.
        Assert.Equal(28f, platform.Project(spline.SceneObject.TransformPoint(new Vec3(14f, 1f, 18.5f))), 3);

        var better = TrackSplineSamplingUtilities.BetterProject(spline, beside);
        Assert.Same(spline.Curves[2], better.CurveSample.Curve);
        Assert.Equal(20f, better.DistanceInSpline, 2);
        // The whole part counts the curves before this one and the fraction is the time within it:
        // two curves, then 4 of 8, gives 2.5.
        Assert.Equal(2.5f, better.TimeInSpline, 2);
        Close(spline.SceneObject.TransformPoint(new Vec3(6, 0, 14)), better.WorldLocation);

        var atDistance = TrackSplineSamplingUtilities.BetterSampleAtDistance(spline, 5f);
        Close(pose.Position, atDistance.WorldLocation);
        Close(pose.Forward, atDistance.WorldRotation * Vec3.Forward);
        Assert.Equal(0.5f, atDistance.TimeInSpline, 3);
    }

    [Fact]
    public void Curve_offsets_count_the_curves_before_and_their_lengths()
    {
        var spline = LShape();
        Assert.Equal((0f, 0f), TrackSplineSamplingUtilities.GetCurveOffsets(spline, spline.Curves[0]));

        // The curves before the fourth measure 10 + 6 + 8 = 24, and there are three of them.
        var (length, index) = TrackSplineSamplingUtilities.GetCurveOffsets(spline, spline.Curves[3]);
        Assert.Equal(24f, length, 3);
        Assert.Equal(3f, index);

        // A curve from another spline gives the same pair as the first curve, so the result alone
        // does not tell a caller whether the curve belongs to the spline.
        var stranger = StraightSpline("Other", Vec3.Zero, Vec3.Forward).Curves[0];
        Assert.Equal((0f, 0f), TrackSplineSamplingUtilities.GetCurveOffsets(spline, stranger));
    }

    [Fact]
    public void Sampling_and_projection_allocate_nothing_once_warm()
    {
        var platform = Platform(LShape());
        Vec3 probe = new(6.5f, 0f, 12f);
        float sink = 0f;
        // Warms up both calls, so that anything allocated only on first use is done before the
        // count is taken.
        for (int i = 0; i < 10; i++) sink += platform.Sample(i).Position.X + platform.Project(probe);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The remainder keeps distances between 0 and 27, inside the length of 28, so no exception
        // is thrown and counted as an allocation. Adding to sink keeps the results in use.
        for (int i = 0; i < 1000; i++) sink += platform.Sample(i % 28).Position.X + platform.Project(probe);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sink));
    }
}
