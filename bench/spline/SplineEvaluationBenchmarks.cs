/*
 * Times full-point evaluation of a 64-point curve in each spline mode, with PlainSpline.Point as
 * the baseline and Spline.JobSafe_GetPoint as the contender. Setup allocates the curve and throws
 * if the two disagree, so timings exist only for matching results. Both benchmarks then walk the
 * same t values and fold each point into a returned sum.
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

[Config(typeof(SplineBenchConfig))]
public class SplineEvaluationBenchmarks
{
    private const int Samples = 1000;
    private NativeArray<SplinePoint> _points;

    [Params(SplineMode.Linear, SplineMode.Bezier, SplineMode.BSpline)]
    public SplineMode Mode;

    [GlobalSetup]
    public void Setup()
    {
        // 64 is 3 * 21 + 1, so in Bezier mode the points form 21 whole segments with none left
        // over.
        _points = new NativeArray<SplinePoint>(SplineFixtures.Winding(64), Allocator.Persistent);
        // The reference must compute the same points, or the comparison means nothing.
        for (int i = 0; i <= Samples; i++)
        {
            // The check runs up to i = Samples and so covers t = 1, which the timed loops stop
            // short of.
            float t = i / (float)Samples;
            SplinePoint a = PlainSpline.Point(_points.AsReadOnlySpan(), Mode, t);
            SplinePoint b = Spline.JobSafe_GetPoint(_points, Mode, CoordinateSpace.World, Mat4.Identity, false, t);
            // The absolute value is needed because q and -q are the same rotation. A dot product
            // of 0.99999 allows about half a degree of difference.
            if ((a.position - b.position).Magnitude > 1e-3f || MathF.Abs(Quat.Dot(a.rotation, b.rotation)) < 0.99999f || (a.scale - b.scale).Magnitude > 1e-3f)
                throw new InvalidOperationException($"The {Mode} reference differs from JobSafe_GetPoint at t = {t}: {a} against {b}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _points.Dispose();

    /// <summary>
    /// Reads all ten components, so no part of the point can be dropped as unused work; both
    /// benchmarks pay the same cost for it.
    /// </summary>
    private static float Sum(in SplinePoint p) =>
        p.position.X + p.position.Y + p.position.Z + p.rotation.X + p.rotation.Y + p.rotation.Z + p.rotation.W + p.scale.X + p.scale.Y + p.scale.Z;

    /// <summary>Plain Vec3/Quat code for the same full point.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Samples)]
    public float Reference_GetPoint()
    {
        float sum = 0f;
        ReadOnlySpan<SplinePoint> p = _points.AsReadOnlySpan();
        for (int i = 0; i < Samples; i++) sum += Sum(PlainSpline.Point(p, Mode, i / (float)Samples));
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Samples)]
    public float JobSafe_GetPoint()
    {
        float sum = 0f;
        for (int i = 0; i < Samples; i++)
            sum += Sum(Spline.JobSafe_GetPoint(_points, Mode, CoordinateSpace.World, Mat4.Identity, false, i / (float)Samples));
        return sum;
    }
}
