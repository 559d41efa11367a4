/*
 * Evaluates a spline at t by mapping it to x = t * n over n points and blending the points around
 * x as the mode asks. Position and scale share the same weights, while rotations take their own
 * path: slerps in the linear and Bezier branches, blended forward and up axes in the B-spline one.
 * SplineEvaluationBenchmarks checks the result against Spline.JobSafe_GetPoint before timing it as
 * the baseline, so a change to the maths here must keep the two in agreement.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Morrowick.Engine;
using VantrySpline;

namespace LongboardRun.Benchmarks;

/// <summary>
/// The same full point (position, rotation, scale) of an open world-space spline, written the
/// straightforward way with the engine's Vec3/Quat helpers: the reference the kernels are measured against.
/// </summary>
internal static class PlainSpline
{
    /// <summary>
    /// The span must hold at least one point, because each branch falls back on index n - 1. A mode
    /// other than Linear or Bezier is evaluated as a B-spline.
    /// </summary>
    public static SplinePoint Point(ReadOnlySpan<SplinePoint> p, SplineMode mode, float t)
    {
        int n = p.Length;
        t = Math.Clamp(t, 0f, 1f);
        float x = t * n;
        switch (mode)
        {
            case SplineMode.Linear:
            {
                int i = (int)MathF.Floor(x);
                // Since x runs up to n rather than n - 1, the last 1/n of the range rests on the
                // final point: with n = 64, t from 63/64 upward returns p[63].
                if (i >= n - 1) return p[n - 1];
                float f = x - i;
                if (f > 0.9999f) f = 0f;
                SplinePoint a = p[i], b = p[i + 1];
                return new SplinePoint(Vec3.Lerp(a.position, b.position, f), Quat.Slerp(a.rotation, b.rotation, f), Vec3.Lerp(a.scale, b.scale, f));
            }
            case SplineMode.Bezier:
            {
                // Integer division rounds down to the segment's first point, a multiple of 3: x =
                // 10.5 gives c = 9 and f = 0.5, so points 9 to 12 are blended. Neighbouring
                // segments share an end point.
                int c = Math.Min((int)MathF.Floor(x), n - 1) / 3 * 3;
                if (c > n - 4) return p[n - 1];
                float f = (x - c) / 3f;
                SplinePoint a = p[c], b = p[c + 1], d = p[c + 2], e = p[c + 3];
                Quat q01 = Quat.Slerp(a.rotation, b.rotation, f);
                Quat q12 = Quat.Slerp(b.rotation, d.rotation, f);
                Quat q23 = Quat.Slerp(d.rotation, e.rotation, f);
                Quat r = Quat.Slerp(Quat.Slerp(q01, q12, f), Quat.Slerp(q12, q23, f), f);
                return new SplinePoint(Bezier(a.position, b.position, d.position, e.position, f), r,
                    Bezier(a.scale, b.scale, d.scale, e.scale, f));
            }
            default:
            {
                int c = Math.Min((int)MathF.Floor(x), n);
                float f = x - c;
                // At t = 1 the cell index reaches n, so it is moved back to the end of the last
                // cell.
                if (c == n) { c = n - 1; f = 1f; }
                SplinePoint s0 = p[Math.Clamp(c - 1, 0, n - 1)], s1 = p[Math.Clamp(c, 0, n - 1)];
                SplinePoint s2 = p[Math.Clamp(c + 1, 0, n - 1)], s3 = p[Math.Clamp(c + 2, 0, n - 1)];
                Vec3 q0 = s0.position, q1 = s1.position, q2 = s2.position, q3 = s3.position;
                // Clamping repeats p[0] at the start, so the missing neighbour is mirrored
                // instead. With q0 = 2 * p[0] - p[1] the weights 1, 4, 1 over 6 give p[0] at f =
                // 0, and the curve starts on its first point.
                if (c - 1 < 0) q0 = q1 + (q1 - q2);
                // Past the end the curve is continued by steps of 0.01. q2 has to be replaced
                // before q3, which takes its direction from q2 - q1; in the last cell the clamped
                // q1 and q2 are the same point and give no direction.
                if (c - 1 >= n - 2) q2 = q1 + (q1 - q0).Normalized * 0.01f;
                if (c - 1 >= n - 3) q3 = q2 + (q2 - q1).Normalized * 0.01f;
                Vec3 fw = BSpline(s0.rotation * Vec3.Forward, s1.rotation * Vec3.Forward, s2.rotation * Vec3.Forward, s3.rotation * Vec3.Forward, f);
                Vec3 up = BSpline(s0.rotation * Vec3.Up, s1.rotation * Vec3.Up, s2.rotation * Vec3.Up, s3.rotation * Vec3.Up, f);
                return new SplinePoint(BSpline(q0, q1, q2, q3, f), Quat.LookRotation(fw, up), BSpline(s0.scale, s1.scale, s2.scale, s3.scale, f));
            }
        }
    }

    private static Vec3 Bezier(Vec3 a, Vec3 b, Vec3 c, Vec3 d, float t)
    {
        float u = 1f - t;
        return a * (u * u * u) + b * (3f * u * u * t) + c * (3f * u * t * t) + d * (t * t * t);
    }

    /// <summary>
    /// The four weights add up to 6 for any t, hence the final factor. At t = 0 they are 1, 4, 1
    /// and 0, so the curve passes near b rather than through it.
    /// </summary>
    private static Vec3 BSpline(Vec3 a, Vec3 b, Vec3 c, Vec3 d, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (a * (1f - 3f * t + 3f * t2 - t3) + b * (4f - 6f * t2 + 3f * t3) + c * (1f + 3f * t + 3f * t2 - 3f * t3) + d * t3) * 0.166666f;
    }
}
