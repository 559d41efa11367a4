/*
 * Measures the spline code: point evaluation, projection onto the curve, meshing and followers,
 * mostly against reference code kept here. SplineFixtures makes the repeatable curves and starts
 * the engine host. PlainSpline and BaseProjection compute the same results another way, and the
 * two benchmark classes that use them compare both sides in their setup, so a mismatch throws
 * before anything is timed. The meshing jobs are compared with MeshOutputs, which replays a job's
 * output with plain list writes. BenchmarkDotNet sets Mode, runs the global setup, times the
 * methods and then runs the cleanup, which must release the native memory and the host.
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
/// The shared short run, with more iterations and the median: the spline goals are ratios between
/// methods of one class, and the machines these run on are shared and noisy.
/// </summary>
public sealed class SplineBenchConfig : ManualConfig
{
    public SplineBenchConfig()
    {
        // The later calls override the warm-up and iteration counts that come with the short job.
        AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(5).WithIterationCount(21));
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumn(StatisticColumn.Median);
    }
}

/// <summary>
/// Inputs come from formulas over the index, with no random numbers, so each run and both sides of
/// a comparison see the same data.
/// </summary>
internal static class SplineFixtures
{
    /// <summary>A winding curve of n points; in Bezier mode n is padded to 3K + 1 by the caller.</summary>
    public static SplinePoint[] Winding(int n)
    {
        // A Bezier curve needs a count of 3K + 1, because neighbouring segments share an end
        // point: 64 = 3 * 21 + 1 and 16 = 3 * 5 + 1 both fit. Nothing here checks the count.
        var pts = new SplinePoint[n];
        for (int i = 0; i < n; i++)
            pts[i] = new SplinePoint(new Vec3(MathF.Sin(i * 0.4f) * 4f, MathF.Cos(i * 0.25f), i * 1.5f), Quat.Euler(0, i * 7f, 0), Vec3.One);
        return pts;
    }

    /// <summary>A board-like curve: a gentle weave of n points along +z, each turned along it and slightly scaled.</summary>
    public static SplinePoint[] Board(int n)
    {
        // Height, length and vertical scale grow with the index: of 24 points the last lies at y =
        // 2.3 and z = 5.75 with a vertical scale of 1.46.
        var pts = new SplinePoint[n];
        for (int i = 0; i < n; i++)
            pts[i] = new SplinePoint(new Vec3(MathF.Sin(i * 0.3f) * 0.8f, 0.1f * i, i * 0.25f), Quat.Euler(-5f, MathF.Cos(i * 0.3f) * 20f, 0), new Vec3(1f, 1f + 0.02f * i, 1f));
        return pts;
    }

    /// <summary>
    /// The caller owns the host and must dispose it. Console logging is a static setting and stays
    /// off afterwards, which keeps log lines out of the benchmark's own output.
    /// </summary>
    public static EngineHost StartHost()
    {
        Log.ConsoleEnabled = false;
        return new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0) });
    }

    /// <summary>The followers' curve: 16 winding points with a current mirror.</summary>
    public static Spline FollowedSpline(SplineMode mode)
    {
        var spline = new SceneObject("spline").AddComponent<Spline>();
        spline.SetSplineMode(mode);
        spline.Points = Winding(16);
        // Must follow the mode and point assignments, so that the native mirror holds this curve
        // when a job asks for its inputs.
        spline.UpdateNative();
        return spline;
    }

    /// <summary>Where follower i starts: beside the curve, spread along its length.</summary>
    public static Vec3 FollowerStart(int i) => new(MathF.Sin(i) * 3f, 0f, i * 0.024f);
}

/// <summary>
/// The same full point (position, rotation, scale) of an open world-space spline, written the
/// straightforward way with the engine's Vec3/Quat helpers: the reference the kernels are measured against.
/// </summary>
internal static class PlainSpline
{
    /// <summary>
    /// Turns t into a segment and a fraction within it, then blends the control points of that
    /// segment: two for Linear, four for Bezier and for the default case, the B-spline. The span
    /// must not be empty, since the end cases read p[n - 1].
    /// </summary>
    public static SplinePoint Point(ReadOnlySpan<SplinePoint> p, SplineMode mode, float t)
    {
        int n = p.Length;
        t = Math.Clamp(t, 0f, 1f);
        // The scale is n, not n - 1, so point i sits at t = i / n. With 64 points in Linear mode
        // the last point is reached at t = 63/64 and holds from there to 1.
        float x = t * n;
        switch (mode)
        {
            case SplineMode.Linear:
            {
                int i = (int)MathF.Floor(x);
                // From the last point on there is no i + 1 to blend with.
                if (i >= n - 1) return p[n - 1];
                float f = x - i;
                if (f > 0.9999f) f = 0f;
                SplinePoint a = p[i], b = p[i + 1];
                return new SplinePoint(Vec3.Lerp(a.position, b.position, f), Quat.Slerp(a.rotation, b.rotation, f), Vec3.Lerp(a.scale, b.scale, f));
            }
            case SplineMode.Bezier:
            {
                // Dividing and multiplying by 3 in whole numbers rounds down to the segment's
                // first control point. With n = 64 and t = 0.5, x is 32, c is 30 and f is 2/3.
                int c = Math.Min((int)MathF.Floor(x), n - 1) / 3 * 3;
                // A segment needs c + 3 to exist. With n = 64 the last one starts at 60, so c = 63
                // means the curve has ended.
                if (c > n - 4) return p[n - 1];
                float f = (x - c) / 3f;
                SplinePoint a = p[c], b = p[c + 1], d = p[c + 2], e = p[c + 3];
                // De Casteljau's scheme done with Slerp: four rotations become three, then two,
                // then one. Weighting the quaternions like positions would not keep them at unit
                // length.
                Quat q01 = Quat.Slerp(a.rotation, b.rotation, f);
                Quat q12 = Quat.Slerp(b.rotation, d.rotation, f);
                Quat q23 = Quat.Slerp(d.rotation, e.rotation, f);
                Quat r = Quat.Slerp(Quat.Slerp(q01, q12, f), Quat.Slerp(q12, q23, f), f);
                return new SplinePoint(Bezier(a.position, b.position, d.position, e.position, f), r,
                    Bezier(a.scale, b.scale, d.scale, e.scale, f));
            }
            default:
            {
                // c runs from 0 to n, and reaches n only when t is 1.
                int c = Math.Min((int)MathF.Floor(x), n);
                float f = x - c;
                // Treats t = 1 as the end of the last interval instead of the start of one past
                // it.
                if (c == n) { c = n - 1; f = 1f; }
                // Neighbours beyond either end repeat the end point. The scales and rotations use
                // them as they are; the positions are adjusted below.
                SplinePoint s0 = p[Math.Clamp(c - 1, 0, n - 1)], s1 = p[Math.Clamp(c, 0, n - 1)];
                SplinePoint s2 = p[Math.Clamp(c + 1, 0, n - 1)], s3 = p[Math.Clamp(c + 2, 0, n - 1)];
                Vec3 q0 = s0.position, q1 = s1.position, q2 = s2.position, q3 = s3.position;
                // Mirrors the second point through the first to stand in for the missing one. At f
                // = 0 the blend (q0 + 4 q1 + q2) / 6 then comes to q1, so the curve starts at its
                // first control point.
                if (c - 1 < 0) q0 = q1 + (q1 - q2);
                // In the last interval q2 is only a repeat of q1, so it is moved 0.01 further
                // along the direction of arrival. This must run before the next line, which builds
                // q3 from the new q2.
                if (c - 1 >= n - 2) q2 = q1 + (q1 - q0).Normalized * 0.01f;
                // Applies to the last two intervals: with n = 64, c = 62 replaces only q3, while c
                // = 63 replaces q2 and q3.
                if (c - 1 >= n - 3) q3 = q2 + (q2 - q1).Normalized * 0.01f;
                // Orientation is blended as forward and up directions with the same weights as the
                // positions, then turned back into a rotation. LookRotation copes with the blended
                // vectors no longer being of unit length.
                Vec3 fw = BSpline(s0.rotation * Vec3.Forward, s1.rotation * Vec3.Forward, s2.rotation * Vec3.Forward, s3.rotation * Vec3.Forward, f);
                Vec3 up = BSpline(s0.rotation * Vec3.Up, s1.rotation * Vec3.Up, s2.rotation * Vec3.Up, s3.rotation * Vec3.Up, f);
                return new SplinePoint(BSpline(q0, q1, q2, q3, f), Quat.LookRotation(fw, up), BSpline(s0.scale, s1.scale, s2.scale, s3.scale, f));
            }
        }
    }

    /// <summary>
    /// The Bernstein weights add up to 1, giving exactly a at t = 0 and d at t = 1.
    /// </summary>
    private static Vec3 Bezier(Vec3 a, Vec3 b, Vec3 c, Vec3 d, float t)
    {
        float u = 1f - t;
        return a * (u * u * u) + b * (3f * u * u * t) + c * (3f * u * t * t) + d * (t * t * t);
    }

    /// <summary>
    /// Uniform cubic B-spline weights: 1, 4, 1, 0 sixths at t = 0 and 0, 1, 4, 1 sixths at t = 1,
    /// so one interval joins the next smoothly without generally touching b or c. The rounded
    /// factor makes the weights add up to 0.999996, well within the tolerance Setup allows.
    /// </summary>
    private static Vec3 BSpline(Vec3 a, Vec3 b, Vec3 c, Vec3 d, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (a * (1f - 3f * t + 3f * t2 - t3) + b * (4f - 6f * t2 + 3f * t3) + c * (1f + 3f * t + 3f * t2 - 3f * t3) + d * t3) * 0.166666f;
    }
}

/// <summary>
/// Compares the library's point evaluation with PlainSpline over the same curve and the same values
/// of t, once per mode.
/// </summary>
[Config(typeof(SplineBenchConfig))]
public class SplineEvaluationBenchmarks
{
    /// <summary>
    /// Also given as OperationsPerInvoke, so the reported times are per point and not per loop.
    /// Loop and attribute must stay in step.
    /// </summary>
    private const int Samples = 1000;
    private NativeArray<SplinePoint> _points;

    /// <summary>
    /// Filled in before Setup runs, so each mode gets its own curve and its own check.
    /// </summary>
    [Params(SplineMode.Linear, SplineMode.Bezier, SplineMode.BSpline)]
    public SplineMode Mode;

    [GlobalSetup]
    public void Setup()
    {
        _points = new NativeArray<SplinePoint>(SplineFixtures.Winding(64), Allocator.Persistent);
        // The reference must compute the same points, or the comparison means nothing.
        for (int i = 0; i <= Samples; i++)
        {
            // The check includes t = 1, which the timed loops stop just short of, so the end cases
            // are compared too.
            float t = i / (float)Samples;
            SplinePoint a = PlainSpline.Point(_points.AsReadOnlySpan(), Mode, t);
            // World space, identity matrix and an open curve select the one case that PlainSpline
            // covers.
            SplinePoint b = Spline.JobSafe_GetPoint(_points, Mode, CoordinateSpace.World, Mat4.Identity, false, t);
            // The dot product is taken without its sign because q and -q are the same rotation. A
            // limit of 0.99999 allows about half a degree between the two.
            if ((a.position - b.position).Magnitude > 1e-3f || MathF.Abs(Quat.Dot(a.rotation, b.rotation)) < 0.99999f || (a.scale - b.scale).Magnitude > 1e-3f)
                throw new InvalidOperationException($"The {Mode} reference differs from JobSafe_GetPoint at t = {t}: {a} against {b}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _points.Dispose();

    /// <summary>
    /// Uses all ten components, so no part of an evaluation can be dropped as unused work. Both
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

    /// <summary>
    /// Reads the same t values as the baseline, so the ratio column compares like with like.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Samples)]
    public float JobSafe_GetPoint()
    {
        float sum = 0f;
        for (int i = 0; i < Samples; i++)
            sum += Sum(Spline.JobSafe_GetPoint(_points, Mode, CoordinateSpace.World, Mat4.Identity, false, i / (float)Samples));
        return sum;
    }
}

/// <summary>
/// Today's world projection in the curve modes, kept as it was built (commit a8f35d1) so the new one
/// is compared with it in the same run.
/// </summary>
internal static class BaseProjection
{
    /// <summary>
    /// Modes other than Bezier take the B-spline path, so a Linear curve must not be passed in.
    /// </summary>
    public static float Project(ReadOnlySpan<SplinePoint> p, SplineMode mode, Vec3 position) =>
        mode == SplineMode.Bezier ? Bezier(p, position) : BSpline(p, position);

    /// <summary>
    /// Searches each segment by itself and keeps the nearest hit; on a tie the earlier segment
    /// stays. Expects at least four points, as fewer leave no segment to search.
    /// </summary>
    private static float Bezier(ReadOnlySpan<SplinePoint> p, Vec3 position)
    {
        int n = p.Length;
        int bestI = -1;
        float bestF = 0f, bestD = float.PositiveInfinity;
        for (int i = 0; i < n - 3; i += 3)
        {
            Vec3 p0 = p[i].position, p1 = p[i + 1].position, p2 = p[i + 2].position, p3 = p[i + 3].position;
            float f = BracketSearch(p0, p1, p2, p3, position, bspline: false);
            float d = (Spline.QuadraticInterpolate(p0, p1, p2, p3, f) - position).Magnitude;
            if (d < bestD) { bestD = d; bestI = i; bestF = f; }
        }
        // Converts back to the curve's own t, where a segment spans 3 / n: with n = 64, segment
        // start 30 and fraction 0.5 give 31.5 / 64, about 0.492.
        return (float)bestI / n + bestF * 3f / n;
    }

    /// <summary>
    /// Searches n intervals, one per point, with neighbours clamped at the ends. Unlike
    /// PlainSpline.Point it does not adjust the end positions.
    /// </summary>
    private static float BSpline(ReadOnlySpan<SplinePoint> p, Vec3 position)
    {
        int n = p.Length;
        int bestI = 0;
        float bestF = 0f, bestD = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            int c = Mathf.Clamp(i, 0, n);
            Vec3 p0 = p[Mathf.Clamp(c - 1, 0, n - 1)].position, p1 = p[Mathf.Clamp(c, 0, n - 1)].position;
            Vec3 p2 = p[Mathf.Clamp(c + 1, 0, n - 1)].position, p3 = p[Mathf.Clamp(c + 2, 0, n - 1)].position;
            float f = BracketSearch(p0, p1, p2, p3, position, bspline: true);
            float d = (Spline.BSplineInterpolate(p0, p1, p2, p3, f) - position).Magnitude;
            if (d < bestD) { bestD = d; bestI = i; bestF = f; }
        }
        // An interval spans 1 / n here: with n = 64, interval 10 and fraction 0.5 give 10.5 / 64,
        // about 0.164.
        return (float)bestI / n + bestF / n;
    }

    private static Vec3 Curve(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t, bool bspline) =>
        bspline ? Spline.BSplineInterpolate(p0, p1, p2, p3, t) : Spline.QuadraticInterpolate(p0, p1, p2, p3, t);

    /// <summary>
    /// Looks one step to each side of t, moves to the nearer of the two and shrinks the step to 0.6
    /// of its size. The first pass therefore compares the segment's ends, 0 and 1; from 0 the next
    /// compares 0 and 0.6. The step falls below 0.00001 after 23 passes, which makes 46 curve
    /// evaluations per segment. A tie goes to the higher side.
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

    /// <summary>
    /// Widens to double before subtracting, so that close candidates late in the search are still
    /// told apart. Changing the precision can change which side wins, and with it the result.
    /// </summary>
    private static double SqrDistance(Vec3 a, Vec3 b)
    {
        double x = (double)a.X - b.X, y = (double)a.Y - b.Y, z = (double)a.Z - b.Z;
        return x * x + y * y + z * z;
    }
}

/// <summary>
/// Compares the library's projection with BaseProjection for the same targets.
/// </summary>
[Config(typeof(SplineBenchConfig))]
public class SplineProjectionBenchmarks
{
    private const int Queries = 64;
    private NativeArray<SplinePoint> _points;
    private readonly Vec3[] _targets = new Vec3[Queries];

    /// <summary>
    /// Linear is left out because BaseProjection handles only the curve modes.
    /// </summary>
    [Params(SplineMode.Bezier, SplineMode.BSpline)]
    public SplineMode Mode;

    [GlobalSetup]
    public void Setup()
    {
        _points = new NativeArray<SplinePoint>(SplineFixtures.Winding(64), Allocator.Persistent);
        // The targets advance 1.5 in z, the same step as the curve's points, so the nearest
        // segment differs along the whole curve.
        for (int i = 0; i < Queries; i++) _targets[i] = new Vec3(MathF.Sin(i) * 5f, 0.5f, i * 1.5f);
        foreach (Vec3 target in _targets)
        {
            float a = BaseProjection.Project(_points.AsReadOnlySpan(), Mode, target);
            float b = Spline.JobSafe_ProjectOnSpline_t(_points, Mode, CoordinateSpace.World, Mat4.Identity, false, target);
            // Exact on purpose, with no tolerance: both sides must arrive at the same float, so
            // even a reordered sum in either one can stop the run.
            if (a != b) throw new InvalidOperationException($"The {Mode} projection of {target} changed from {a} to {b}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _points.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public float Old_WorldProjection()
    {
        float sum = 0f;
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

/// <summary>Output lists a meshing job fills, and the plain copy of the same data a reference loop writes.</summary>
internal sealed class MeshOutputs : IDisposable
{
    /// <summary>
    /// Persistent, because the lists are reused over many invocations. This object owns them; the
    /// jobs only receive handles and write through them.
    /// </summary>
    public NativeList<Vec3> Verts = new(Allocator.Persistent), Normals = new(Allocator.Persistent);
    public NativeList<Vec4> Tangents = new(Allocator.Persistent), Uv0 = new(Allocator.Persistent), Uv1 = new(Allocator.Persistent);
    public NativeList<Vec4> Colors = new(Allocator.Persistent);
    public NativeList<int> Tris = new(Allocator.Persistent);
    /// <summary>
    /// A single element, so that a job, which is a struct, can hand its bounds back through shared
    /// native memory.
    /// </summary>
    public NativeArray<Bounds> Bounds = new(1, Allocator.Persistent);

    /// <summary>
    /// Managed snapshot of the job's output, the source that PlainWrite reads. The lists below are
    /// its target, kept apart from the job's own.
    /// </summary>
    private Vec3[] _v = [], _n = [];
    private Vec4[] _t = [], _u0 = [], _u1 = [];
    private int[] _i = [];
    private NativeList<Vec3> _pv = new(Allocator.Persistent), _pn = new(Allocator.Persistent);
    private NativeList<Vec4> _pt = new(Allocator.Persistent), _pu0 = new(Allocator.Persistent), _pu1 = new(Allocator.Persistent);
    private NativeList<int> _pi = new(Allocator.Persistent);

    /// <summary>Keeps what the job wrote, as the data the plain loop writes again.</summary>
    public void Capture()
    {
        // The job must have run first, or the snapshot is empty and the plain loop has nothing to
        // write. Colours and bounds are not captured.
        _v = Verts.ToArray(); _n = Normals.ToArray(); _t = Tangents.ToArray();
        _u0 = Uv0.ToArray(); _u1 = Uv1.ToArray(); _i = Tris.ToArray();
        PlainWrite();
    }

    /// <summary>A plain loop writing every vertex attribute and index into the same kind of lists, one element at a time.</summary>
    public int PlainWrite()
    {
        // Without clearing, each invocation would append to the one before and the work would keep
        // growing.
        _pv.Clear(); _pn.Clear(); _pt.Clear(); _pu0.Clear(); _pu1.Clear(); _pi.Clear();
        for (int k = 0; k < _v.Length; k++)
        {
            // Runs by the vertex count, so the job must have written at least as many normals,
            // tangents and both sets of UVs.
            _pv.Add(_v[k]); _pn.Add(_n[k]); _pt.Add(_t[k]); _pu0.Add(_u0[k]); _pu1.Add(_u1[k]);
        }
        for (int k = 0; k < _i.Length; k++) _pi.Add(_i[k]);
        return _pi.Length + _pv.Length;
    }

    /// <summary>
    /// Native memory is not garbage collected, so the owner has to call this in its cleanup.
    /// </summary>
    public void Dispose()
    {
        Verts.Dispose(); Normals.Dispose(); Tangents.Dispose(); Uv0.Dispose(); Uv1.Dispose();
        Colors.Dispose(); Tris.Dispose(); Bounds.Dispose();
        _pv.Dispose(); _pn.Dispose(); _pt.Dispose(); _pu0.Dispose(); _pu1.Dispose(); _pi.Dispose();
    }
}

/// <summary>
/// The meshing jobs run inline at quality 256 (the repeating one as 64 cubes), each against a plain
/// loop that writes the same vertex and index data; the board's own shape (linear, point rotations and
/// scales, quality 96) as well.
/// </summary>
[Config(typeof(SplineBenchConfig))]
public class SplineMeshJobBenchmarks
{
    private NativeArray<SplinePoint> _curve, _board;
    private readonly MeshOutputs _boxOut = new(), _boardOut = new(), _tubeOut = new(), _repeatOut = new();
    private NativeList<int> _cubeTris;
    private NativeList<Vec3> _cubeVerts, _cubeNormals;
    private NativeList<Vec4> _cubeTangents, _cubeUv0, _cubeColors;
    /// <summary>
    /// The jobs are prepared once in Setup and then run by calling Execute directly, so the timings
    /// contain no scheduling.
    /// </summary>
    private SplineMeshBuilder.BuildMeshFromSpline _boxJob, _boardJob;
    private SplineMeshBuilder_Tube.BuildMeshFromSpline_Tube _tubeJob;
    private SplineMeshBuilder_RepeatingMesh.BuildMeshFromSpline_RepeatingMesh _repeatJob;

    [GlobalSetup]
    public void Setup()
    {
        // 32 is not of the form 3K + 1, which is fine here because this curve is only used in
        // B-spline mode.
        _curve = new NativeArray<SplinePoint>(SplineFixtures.Winding(32), Allocator.Persistent);
        _board = new NativeArray<SplinePoint>(SplineFixtures.Board(24), Allocator.Persistent);
        _boxJob = BoxJob(_boxOut, _curve, SplineMode.BSpline, 256, false);
        _boardJob = BoxJob(_boardOut, _board, SplineMode.Linear, 96, true);
        // Replaces the 1 by 1 cross-section that BoxJob sets with a thin, board-like one.
        _boardJob.width = 0.6f; _boardJob.height = 0.08f;
        _tubeJob = new SplineMeshBuilder_Tube.BuildMeshFromSpline_Tube
        {
            quality = 256, tube_quality = 8, width = 1f, height = 1f, uv_tile_scale = 1f, built_to_t = 1f, cover_ends_with_quads = true,
            minimum_distance_between_points = 0.25f, max_distance_between_points = 2f, minimum_dot_between_forwards = 0.99f,
            verts = _tubeOut.Verts, normals = _tubeOut.Normals, tangents = _tubeOut.Tangents, uvs0 = _tubeOut.Uv0, uvs1 = _tubeOut.Uv1,
            tris = _tubeOut.Tris, bounds = _tubeOut.Bounds,
            Points = _curve, Mode = SplineMode.BSpline, SplineSpace = CoordinateSpace.World,
            worldToLocalMatrix = Mat4.Identity, localToWorldMatrix = Mat4.Identity,
        };
        Mesh cube = SplineMeshBuildBenchmarks.Cube();
        _cubeTris = new NativeList<int>(Allocator.Persistent); _cubeTris.AddRange(cube.Triangles);
        _cubeVerts = new NativeList<Vec3>(Allocator.Persistent); _cubeVerts.AddRange(cube.Vertices);
        _cubeNormals = new NativeList<Vec3>(Allocator.Persistent); _cubeNormals.AddRange(cube.Normals);
        _cubeTangents = new NativeList<Vec4>(Allocator.Persistent);
        _cubeUv0 = new NativeList<Vec4>(Allocator.Persistent);
        _cubeColors = new NativeList<Vec4>(Allocator.Persistent);
        // The cube brings no tangents or UVs, so each vertex gets a fixed one to keep these lists
        // as long as the vertex list. The colour list stays empty.
        for (int i = 0; i < cube.VertexCount; i++) { _cubeTangents.Add(new Vec4(1, 0, 0, 0)); _cubeUv0.Add(Vec4.Zero); }
        _repeatJob = new SplineMeshBuilder_RepeatingMesh.BuildMeshFromSpline_RepeatingMesh
        {
            quality = 64, built_to_t = 1f, uv_tile_scale = 1f,
            repeatingMesh_tris = _cubeTris, repeatingMesh_verts = _cubeVerts, repeatingMesh_normals = _cubeNormals,
            repeatingMesh_tangents = _cubeTangents, repeatingMesh_uv0 = _cubeUv0, repeatingMesh_colors = _cubeColors,
            repeatingMesh_bounds = cube.Bounds, scale = Vec3.One,
            verts = _repeatOut.Verts, normals = _repeatOut.Normals, tangents = _repeatOut.Tangents, uv0s = _repeatOut.Uv0, uv1s = _repeatOut.Uv1,
            tris = _repeatOut.Tris, colors = _repeatOut.Colors, bounds = _repeatOut.Bounds,
            Points = _curve, Mode = SplineMode.BSpline, SplineSpace = CoordinateSpace.World,
            worldToLocalMatrix = Mat4.Identity, localToWorldMatrix = Mat4.Identity,
        };
        // The jobs have to fill their outputs before Capture copies them on the next line.
        Box(); Board(); Tube(); Repeating();
        _boxOut.Capture(); _boardOut.Capture(); _tubeOut.Capture(); _repeatOut.Capture();
    }

    /// <summary>
    /// The board flag turns on the points' own rotations and scales; the plain box leaves both off.
    /// </summary>
    private static SplineMeshBuilder.BuildMeshFromSpline BoxJob(MeshOutputs o, NativeArray<SplinePoint> points, SplineMode mode, int quality, bool board) => new()
    {
        quality = quality, width = 1f, height = 1f, uv_tile_scale = 1f, built_to_t = 1f, cover_ends_with_quads = true,
        use_splinepoint_rotations = board, use_splinepoint_scale = board,
        verts = o.Verts, normals = o.Normals, tangents = o.Tangents, uvs0 = o.Uv0, uvs1 = o.Uv1, tris = o.Tris, colors = o.Colors, bounds = o.Bounds,
        Points = points, Mode = mode, SplineSpace = CoordinateSpace.World, worldToLocalMatrix = Mat4.Identity, localToWorldMatrix = Mat4.Identity,
    };

    [GlobalCleanup]
    public void Cleanup()
    {
        _boxOut.Dispose(); _boardOut.Dispose(); _tubeOut.Dispose(); _repeatOut.Dispose();
        _cubeTris.Dispose(); _cubeVerts.Dispose(); _cubeNormals.Dispose(); _cubeTangents.Dispose(); _cubeUv0.Dispose(); _cubeColors.Dispose();
        _curve.Dispose(); _board.Dispose();
    }

    /// <summary>
    /// Each job is paired with the Plain_ method that rewrites its output. None is marked as the
    /// baseline, so the ratio has to be worked out from the two rows.
    /// </summary>
    [Benchmark] public int Box() { _boxJob.Execute(); return _boxOut.Verts.Length; }
    [Benchmark] public int Plain_Box() => _boxOut.PlainWrite();
    [Benchmark] public int Board() { _boardJob.Execute(); return _boardOut.Verts.Length; }
    [Benchmark] public int Plain_Board() => _boardOut.PlainWrite();
    [Benchmark] public int Tube() { _tubeJob.Execute(); return _tubeOut.Verts.Length; }
    [Benchmark] public int Plain_Tube() => _tubeOut.PlainWrite();
    [Benchmark] public int Repeating() { _repeatJob.Execute(); return _repeatOut.Verts.Length; }
    [Benchmark] public int Plain_Repeating() => _repeatOut.PlainWrite();
}

/// <summary>Whole rebuilds through the builders: schedule, wait, and copy into the engine mesh.</summary>
[Config(typeof(SplineBenchConfig))]
public class SplineMeshBuildBenchmarks
{
    private EngineHost _host = null!;
    private SplineMeshBuilder _box = null!;
    private SplineMeshBuilder_Tube _tube = null!;
    private SplineMeshBuilder_RepeatingMesh _repeat = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The host comes first, before any scene object is made.
        _host = SplineFixtures.StartHost();
        var spline = new SceneObject("spline").AddComponent<Spline>();
        spline.SetSplineMode(SplineMode.BSpline);
        spline.Points = SplineFixtures.Winding(32);
        spline.UpdateNative();
        _box = Make<SplineMeshBuilder>(spline);
        _tube = Make<SplineMeshBuilder_Tube>(spline);
        _repeat = Make<SplineMeshBuilder_RepeatingMesh>(spline);
        // Matches the 64 repeats of the job benchmark, so the difference between the two shows
        // what the builder adds.
        _repeat.quality = 64;
        _repeat.RepeatableMesh = Cube();
        // Warm the pools and mesh buffers.
        Box(); Tube(); Repeating();
    }

    /// <summary>
    /// Gives each builder an object and a MeshHolder of its own, while the three share one spline.
    /// </summary>
    private static T Make<T>(Spline spline) where T : SplineMeshBuilder, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.AddComponent<MeshHolder>();
        var b = obj.AddComponent<T>();
        b.SplineReference = spline;
        return b;
    }

    internal static Mesh Cube()
    {
        var m = new Mesh("cube");
        var v = new Vec3[8];
        // The three bits of i choose the corner: i = 5 is binary 101, which gives (0.5, -0.5,
        // 0.5).
        for (int i = 0; i < 8; i++) v[i] = new Vec3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        m.SetVertices(v);
        // Six faces of two triangles each over the eight shared corners, 36 indices in all. The
        // order within a triangle decides which way it faces.
        m.SetTriangles(new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 });
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Default quality (256 intervals): schedule, wait and copy into the mesh.</summary>
    [Benchmark]
    public int Box()
    {
        // Forces the work each time, so an unchanged spline is still rebuilt.
        _box.ForceImmediateRebuild();
        return _box.GetMesh()!.VertexCount;
    }

    [Benchmark]
    public int Tube()
    {
        _tube.ForceImmediateRebuild();
        return _tube.GetMesh()!.VertexCount;
    }

    [Benchmark]
    public int Repeating()
    {
        _repeat.ForceImmediateRebuild();
        return _repeat.GetMesh()!.VertexCount;
    }
}

/// <summary>A host and the followed curve, in the two modes whose projection costs differ most.</summary>
public abstract class FollowerBenchmarks
{
    /// <summary>
    /// Both fields are empty until a derived class calls StartHostAndSpline from its global setup.
    /// </summary>
    protected EngineHost _host = null!;
    protected Spline _spline = null!;

    [Params(SplineMode.Linear, SplineMode.BSpline)]
    public SplineMode Mode;

    /// <summary>
    /// Reads Mode, so it must run after BenchmarkDotNet has set it, and starts the host before
    /// building the spline.
    /// </summary>
    protected void StartHostAndSpline()
    {
        _host = SplineFixtures.StartHost();
        _spline = SplineFixtures.FollowedSpline(Mode);
    }
}

/// <summary>
/// Uses the shorter shared configuration, as it has no reference method to form a ratio with.
/// </summary>
[Config(typeof(BenchConfig))]
public class SplineFollowBenchmarks : FollowerBenchmarks
{
    private SceneObjectAccessArray _access = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartHostAndSpline();
        var objects = new SceneObject[1000];
        // The starts run from z = 0 to 23.976, while the curve's points run from 0 to 22.5, so the
        // objects cover its whole length.
        for (int i = 0; i < objects.Length; i++)
            objects[i] = new SceneObject("o" + i) { LocalPosition = SplineFixtures.FollowerStart(i) };
        _access = new SceneObjectAccessArray(objects);
        Follow();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The access array refers to the host's objects, so it goes first.
        _access.Dispose();
        _host.Dispose();
    }

    /// <summary>One frame of the jobified follower over 1 000 objects: copy out, parallel job, write back.</summary>
    [Benchmark]
    public void Follow()
    {
        // The time step is fixed, so the machine's speed does not alter the motion. Objects are
        // not put back between invocations; each call carries on from where the last one left
        // them.
        var job = new SceneObjectFollowSplineJobified.SceneObjectFollowSplineJob { FollowSpeed = 1f, FollowRotation = true, deltaTime = 1f / 60f };
        // Fills the remaining job fields in place through out parameters.
        _spline.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        // Waiting here puts the whole job inside the measured time.
        job.Schedule(_access).Complete();
    }
}

[Config(typeof(BenchConfig))]
public class BodyFollowBenchmarks : FollowerBenchmarks
{
    private BodyFollowSplineJobified _follower = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartHostAndSpline();
        var bodies = new Rigidbody?[1000];
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = new SceneObject("b" + i) { LocalPosition = SplineFixtures.FollowerStart(i) }.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // A starting velocity gives the velocity-following part something to act on.
            rb.Velocity = new Vec3(1f, 0f, 2f);
            bodies[i] = rb;
        }
        _follower = new SceneObject("follower").AddComponent<BodyFollowSplineJobified>();
        _follower.FollowSpline = _spline;
        _follower.FollowPosition = _follower.FollowVelocity = _follower.FollowRotation = true;
        _follower.Bodies = bodies;
        Follow();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of the body follower over 1 000 bodies: copy in, parallel job in batches of 32, write back.</summary>
    [Benchmark]
    public void Follow()
    {
        // Copies the bodies in before the job below picks up _bodyData, so the job works on
        // current values.
        _follower.UpdateNativeArray();
        // Built by hand, so the job takes its three flags from here and not from the component;
        // keep them in line with Setup.
        var job = new BodyFollowSplineJobified.BodyFollowSpline
        {
            Bodies = _follower._bodyData,
            FollowPosition = true,
            FollowVelocity = true,
            FollowRotation = true,
        };
        _spline.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        // 1000 bodies in batches of 32 make 31 full batches and one of 8.
        job.Schedule(_follower.Bodies.Length, 32).Complete();
        // Only valid after Complete, since until then the job may still be writing the data read
        // here.
        _follower.ReadbackNativeArray();
    }
}
