using Morrowick.Engine;
using VantrySpline;
using static VantrySpline.Tests.S;

namespace VantrySpline.Tests;

/// <summary>The curve-mode projection skips segments that cannot hold a nearer point; it must pick what
/// a scan of every segment in order picks.</summary>
public class ProjectionScanTests
{
    private static float Scan(SplinePoint[] p, SplineMode mode, bool closed, Vec3 target)
    {
        int n = p.Length;
        int bestI = mode == SplineMode.Bezier ? -1 : 0;
        float bestF = 0f, bestD = float.PositiveInfinity;
        int step = mode == SplineMode.Bezier ? 3 : 1;
        for (int i = 0; mode == SplineMode.Bezier ? i < n - 3 : i < n; i += step)
        {
            Vec3 a, b, c, d;
            if (mode == SplineMode.Bezier) { a = p[i].position; b = p[i + 1].position; c = p[i + 2].position; d = p[i + 3].position; }
            else
            {
                int Idx(int k) => closed ? ((k % n) + n) % n : Math.Clamp(k, 0, n - 1);
                a = p[Idx(i - 1)].position; b = p[Idx(i)].position; c = p[Idx(i + 1)].position; d = p[Idx(i + 2)].position;
            }
            float f = mode == SplineMode.Bezier ? Spline.QuadraticProject(a, b, c, d, target) : Spline.BSplineProject(a, b, c, d, target);
            Vec3 q = mode == SplineMode.Bezier ? Spline.QuadraticInterpolate(a, b, c, d, f) : Spline.BSplineInterpolate(a, b, c, d, f);
            float dist = (q - target).Magnitude;
            if (dist < bestD) { bestD = dist; bestI = i; bestF = f; }
        }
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
