/*
 * Checks the static spline evaluators against rotations built from the engine's own Quat calls,
 * then checks JobSafe_GetPoint for jumps around segment starts and for agreement with
 * JobSafe_GetPosition. The rotation tests share the list from Rotations and slide over
 * neighbouring entries, so the order of that list decides which rotations get blended together.
 * The segment tests copy their points into a NativeArray that they dispose themselves, and need no
 * Spline object.
 */
using Morrowick.Engine;
using VantrySpline;
using static VantrySpline.Tests.S;

namespace VantrySpline.Tests;

/// <summary>The evaluation's rotation steps give what the engine's slerp and look rotation give.</summary>
public class KernelAgreementTests
{
    private static void SameRotation(Quat expected, Quat actual, string what)
    {
        // q and -q are the same rotation.
        float d = MathF.Abs(Quat.Dot(expected, actual));
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // this bound lets through about 0.004 radians, or 0.23 degrees.
        Assert.True(d > 1f - 2e-6f, $"{what}: expected {expected}, got {actual}");
    }

    private static Quat[] Rotations()
    {
        // The fixed seed repeats the same rotations on each run, so an index in a failure message
        // can be looked up again.
        var rnd = new Random(7);
        // Neighbours are blended, so the order sets up the hard pairs: identity next to its own
        // negation (dot product -1), then a half turn whose dot product with that negation is
        // about 0.
        var list = new List<Quat>
        {
            Quat.Identity, new(0, 0, 0, -1), Quat.Euler(0, 180, 0), Quat.Euler(0, 0.01f, 0), Quat.Euler(89, 0, 0), Quat.Euler(-90, 0, 0),
            new(0.5f, 0.5f, 0.5f, 0.5f),
        };
        for (int i = 0; i < 60; i++) list.Add(Quat.Euler(rnd.NextSingle() * 360f, rnd.NextSingle() * 360f, rnd.NextSingle() * 360f));
        return list.ToArray();
    }

    [Fact]
    public void Linear_rotation_is_the_engine_slerp()
    {
        Quat[] qs = Rotations();
        foreach (float t in new[] { -0.5f, 0f, 0.1f, 0.5f, 0.77f, 1f })
            for (int i = 0; i + 1 < qs.Length; i++)
            {
                // The third point only makes N = 3, so that the first segment covers t from 0 to
                // 1/3.
                var pts = new[] { new SplinePoint(Vec3.Zero, qs[i], Vec3.One), new SplinePoint(Vec3.Right, qs[i + 1], Vec3.One), P(2) };
                using var native = Native(pts);
                // The factor 0.999 keeps t = 1 inside the first segment, because 1/3 already
                // belongs to the second. For t = 0.5 the call gets 0.1665, which is 0.4995 of the
                // way along the segment, the fraction the expected slerp uses.
                Quat got = Spline.JobSafe_GetPoint(native, SplineMode.Linear, CoordinateSpace.World, Mat4.Identity, false, Mathf.Clamp01(t) / 3f * 0.999f).rotation;
                SameRotation(Quat.Slerp(qs[i], qs[i + 1], Mathf.Clamp01(t) * 0.999f), got, $"linear {i} at {t}");
            }
    }

    [Fact]
    public void Bezier_rotation_is_de_casteljau_with_the_engine_slerp()
    {
        Quat[] qs = Rotations();
        // 1.4 goes unclamped to both sides, so the kernel must treat an overshoot as the engine's
        // Slerp does.
        foreach (float t in new[] { 0f, 0.2f, 0.5f, 0.9f, 1f, 1.4f })
            for (int i = 0; i + 3 < qs.Length; i++)
            {
                Quat a = qs[i], b = qs[i + 1], c = qs[i + 2], d = qs[i + 3];
                // Four rotations shrink to three, then two, then one. Despite its name,
                // QuadraticInterpolate takes four controls and is cubic.
                Quat q01 = Quat.Slerp(a, b, t), q12 = Quat.Slerp(b, c, t), q23 = Quat.Slerp(c, d, t);
                Quat expected = Quat.Slerp(Quat.Slerp(q01, q12, t), Quat.Slerp(q12, q23, t), t);
                SameRotation(expected, Spline.QuadraticInterpolate(a, b, c, d, t), $"bezier {i} at {t}");
            }
    }

    [Fact]
    public void B_spline_rotation_is_the_engine_look_rotation()
    {
        Quat[] qs = Rotations();
        foreach (float t in new[] { 0f, 0.3f, 0.5f, 1f })
            for (int i = 0; i + 3 < qs.Length; i++)
            {
                SplinePoint[] s = Enumerable.Range(0, 4).Select(k => new SplinePoint(new Vec3(k, 0, 0), qs[i + k], Vec3.One)).ToArray();
                // Forward and up are blended as separate vectors and only then turned into a
                // rotation; the quaternions themselves are not blended.
                Vec3 f = Spline.BSplineInterpolate(qs[i] * Vec3.Forward, qs[i + 1] * Vec3.Forward, qs[i + 2] * Vec3.Forward, qs[i + 3] * Vec3.Forward, t);
                Vec3 u = Spline.BSplineInterpolate(qs[i] * Vec3.Up, qs[i + 1] * Vec3.Up, qs[i + 2] * Vec3.Up, qs[i + 3] * Vec3.Up, t);
                SameRotation(Quat.LookRotation(f, u), Spline.CalculateBSplinePoint(s[0], s[1], s[2], s[3], t).rotation, $"b-spline {i} at {t}");
            }
        // All-zero rotations (freshly resized points) and a zero forward still give the engine's answers.
        SplinePoint z = default;
        // SameRotation cannot be used where a zero quaternion may come out, since its dot product
        // with anything is 0, so these two compare exactly.
        Assert.Equal(Quat.LookRotation(Vec3.Forward, Vec3.Forward), Spline.CalculateBSplinePoint(z, z, z, z, 0.5f).rotation);
        Assert.Equal(Quat.Slerp(default, default, 0.5f), Spline.QuadraticInterpolate(default(Quat), default, default, default, 0.5f));
    }
}

/// <summary>Samples at t = k / N, where one segment hands over to the next, lie on the curve between
/// their neighbours rather than one segment further on.</summary>
public class SegmentBoundaryTests
{
    [Theory]
    [InlineData(SplineMode.Linear, 30)]
    [InlineData(SplineMode.Bezier, 31)]
    [InlineData(SplineMode.BSpline, 30)]
    [InlineData(SplineMode.BSpline, 7)]
    [InlineData(SplineMode.Bezier, 64)]
    public void Samples_at_segment_starts_are_continuous(SplineMode mode, int n)
    {
        var pts = Enumerable.Range(0, n).Select(i => P(i, MathF.Sin(i), 0)).ToArray();
        using var native = Native(pts);
        for (int k = 1; k < n - 1; k++)
        {
            // The quotient is rounded, so multiplying it by n again can land just below or above
            // k. Segment index and fraction must then still agree, or the sample jumps by about a
            // whole segment.
            float t = (float)k / n;
            Vec3 at = Spline.JobSafe_GetPoint(native, mode, CoordinateSpace.World, Mat4.Identity, false, t).position;
            // A shift of 1e-5 is at most 0.00064 of a point interval for n = 64, far below the
            // 0.01 tolerance, while neighbouring points lie at least 1 apart.
            Vec3 before = Spline.JobSafe_GetPoint(native, mode, CoordinateSpace.World, Mat4.Identity, false, t - 1e-5f).position;
            Vec3 after = Spline.JobSafe_GetPoint(native, mode, CoordinateSpace.World, Mat4.Identity, false, t + 1e-5f).position;
            Assert.True((at - before).Magnitude < 0.01f && (at - after).Magnitude < 0.01f,
                $"t = {k}/{n}: {at.ToString("F4")} between {before.ToString("F4")} and {after.ToString("F4")}");
        }
    }

    [Theory]
    [InlineData(SplineMode.Linear, false)]
    [InlineData(SplineMode.Linear, true)]
    [InlineData(SplineMode.Bezier, false)]
    [InlineData(SplineMode.BSpline, false)]
    [InlineData(SplineMode.BSpline, true)]
    public void Position_alone_is_the_points_position(SplineMode mode, bool closed)
    {
        var pts = Enumerable.Range(0, 10).Select(i => P(i, MathF.Sin(i), i % 3)).ToArray();
        using var native = Native(pts);
        Mat4 m = Mat4.TRS(new Vec3(1, 2, 3), Quat.Euler(10, 20, 30), new Vec3(2, 1, 1));
        // The range runs past both ends, so out-of-range t is compared too. Equality is exact:
        // both calls must round alike.
        foreach (CoordinateSpace space in new[] { CoordinateSpace.World, CoordinateSpace.Local })
            for (float t = -0.1f; t <= 1.1f; t += 0.0137f)
                Assert.Equal(Spline.JobSafe_GetPoint(native, mode, space, m, closed, t).position, Spline.JobSafe_GetPosition(native, mode, space, m, closed, t));
    }
}
