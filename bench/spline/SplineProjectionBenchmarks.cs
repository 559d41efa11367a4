/*
 * Compares two ways of finding the t at which a curve comes closest to a target:
 * BaseProjection.Project as the baseline and Spline.JobSafe_ProjectOnSpline_t beside it. Setup
 * builds the curve and 64 targets and throws on any difference, so both benchmarks do the same
 * work with the same answers.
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
public class SplineProjectionBenchmarks
{
    private const int Queries = 64;
    private NativeArray<SplinePoint> _points;
    private readonly Vec3[] _targets = new Vec3[Queries];

    [Params(SplineMode.Bezier, SplineMode.BSpline)]
    public SplineMode Mode;

    [GlobalSetup]
    public void Setup()
    {
        _points = new NativeArray<SplinePoint>(SplineFixtures.Winding(64), Allocator.Persistent);
        // The curve's point i also has z = i * 1.5, so the targets keep pace with it along its
        // length, up to z = 94.5, and swing up to 5 units to either side.
        for (int i = 0; i < Queries; i++) _targets[i] = new Vec3(MathF.Sin(i) * 5f, 0.5f, i * 1.5f);
        foreach (Vec3 target in _targets)
        {
            float a = BaseProjection.Project(_points.AsReadOnlySpan(), Mode, target);
            float b = Spline.JobSafe_ProjectOnSpline_t(_points, Mode, CoordinateSpace.World, Mat4.Identity, false, target);
            // The match must be exact, with no tolerance, so even a change in rounding stops the
            // run. A NaN fails as well, since it is unequal to itself.
            if (a != b) throw new InvalidOperationException($"The {Mode} projection of {target} changed from {a} to {b}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _points.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public float Old_WorldProjection()
    {
        float sum = 0f;
        // Summing the results keeps each projection in use; OperationsPerInvoke then turns the
        // loop's time into time per target.
        foreach (Vec3 target in _targets) sum += BaseProjection.Project(_points.AsReadOnlySpan(), Mode, target);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float WorldProjection()
    {
        float sum = 0f;
        foreach (Vec3 target in _targets)
            sum += Spline.JobSafe_ProjectOnSpline_t(_points, Mode, CoordinateSpace.World, Mat4.Identity, false, target);
        return sum;
    }
}
