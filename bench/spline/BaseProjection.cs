/*
 * Turns a world position into a normalized place along a spline by searching each curve segment
 * for its nearest point. Project picks the segment layout, both layouts share BracketSearch, and
 * the segment with the smallest remaining distance wins. Nothing is stored between calls.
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
/// Today's world projection in the curve modes, kept as it was built (commit a8f35d1) so the new one
/// is compared with it in the same run.
/// </summary>
internal static class BaseProjection
{
    /// <summary>
    /// Any mode other than Bezier takes the B-spline path, Linear included.
    /// </summary>
    public static float Project(ReadOnlySpan<SplinePoint> p, SplineMode mode, Vec3 position) =>
        mode == SplineMode.Bezier ? Bezier(p, position) : BSpline(p, position);

    private static float Bezier(ReadOnlySpan<SplinePoint> p, Vec3 position)
    {
        int n = p.Length;
        int bestI = -1;
        float bestF = 0f, bestD = float.PositiveInfinity;
        // Segments share end points, hence the step of 3; at least four points are needed for one
        // to be tried.
        for (int i = 0; i < n - 3; i += 3)
        {
            Vec3 p0 = p[i].position, p1 = p[i + 1].position, p2 = p[i + 2].position, p3 = p[i + 3].position;
            float f = BracketSearch(p0, p1, p2, p3, position, bspline: false);
            float d = (Spline.QuadraticInterpolate(p0, p1, p2, p3, f) - position).Magnitude;
            if (d < bestD) { bestD = d; bestI = i; bestF = f; }
        }
        // Scales by point count, not segment count: with 7 points, bestI 3 and bestF 0.5 give 3/7
        // + 1.5/7, about 0.643.
        return (float)bestI / n + bestF * 3f / n;
    }

    private static float BSpline(ReadOnlySpan<SplinePoint> p, Vec3 position)
    {
        int n = p.Length;
        int bestI = 0;
        float bestF = 0f, bestD = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            int c = Mathf.Clamp(i, 0, n);
            // Clamped indices repeat the end points, so the first and last points also get a full
            // set of four controls.
            Vec3 p0 = p[Mathf.Clamp(c - 1, 0, n - 1)].position, p1 = p[Mathf.Clamp(c, 0, n - 1)].position;
            Vec3 p2 = p[Mathf.Clamp(c + 1, 0, n - 1)].position, p3 = p[Mathf.Clamp(c + 2, 0, n - 1)].position;
            float f = BracketSearch(p0, p1, p2, p3, position, bspline: true);
            float d = (Spline.BSplineInterpolate(p0, p1, p2, p3, f) - position).Magnitude;
            if (d < bestD) { bestD = d; bestI = i; bestF = f; }
        }
        return (float)bestI / n + bestF / n;
    }

    private static Vec3 Curve(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t, bool bspline) =>
        bspline ? Spline.BSplineInterpolate(p0, p1, p2, p3, t) : Spline.QuadraticInterpolate(p0, p1, p2, p3, t);

    /// <summary>
    /// Each round jumps to the nearer of two probes, ties going to the higher, and never keeps the
    /// old t. The first round compares the ends 0 and 1; step then shrinks by 0.6 until below
    /// 0.00001, which takes 23 rounds.
    /// </summary>
    private static float BracketSearch(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, Vec3 target, bool bspline)
    {
        float t = 0.5f, step = 1f;
        do
        {
            float lo = Mathf.Clamp01(t - step), hi = Mathf.Clamp01(t + step);
            double dlo = SqrDistance(Curve(p0, p1, p2, p3, lo, bspline), target);
            double dhi = SqrDistance(Curve(p0, p1, p2, p3, hi, bspline), target);
            step *= 0.6f;
            t = dlo < dhi ? lo : hi;
        }
        while (step >= 0.00001f);
        return Mathf.Clamp01(t);
    }

    private static double SqrDistance(Vec3 a, Vec3 b)
    {
        // Widening before subtracting keeps float rounding out of the comparison between close
        // probes.
        double x = (double)a.X - b.X, y = (double)a.Y - b.Y, z = (double)a.Z - b.Z;
        return x * x + y * y + z * z;
    }
}
