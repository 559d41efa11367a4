using BenchmarkDotNet.Attributes;
using Morrowick.Engine;
using VantrySpline;

namespace LongboardRun.Benchmarks;

internal static class SplineFixtures
{
    /// <summary>A winding curve of n points; in Bezier mode n is padded to 3K + 1 by the caller.</summary>
    public static SplinePoint[] Winding(int n)
    {
        var pts = new SplinePoint[n];
        for (int i = 0; i < n; i++)
            pts[i] = new SplinePoint(new Vec3(MathF.Sin(i * 0.4f) * 4f, MathF.Cos(i * 0.25f), i * 1.5f), Quat.Euler(0, i * 7f, 0), Vec3.One);
        return pts;
    }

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
        spline.UpdateNative();
        return spline;
    }

    /// <summary>Where follower i starts: beside the curve, spread along its length.</summary>
    public static Vec3 FollowerStart(int i) => new(MathF.Sin(i) * 3f, 0f, i * 0.024f);
}

[Config(typeof(BenchConfig))]
public class SplineEvaluationBenchmarks
{
    private const int Samples = 1000;
    private NativeArray<SplinePoint> _points;

    [Params(SplineMode.Linear, SplineMode.Bezier, SplineMode.BSpline)]
    public SplineMode Mode;

    [GlobalSetup]
    public void Setup() => _points = new NativeArray<SplinePoint>(SplineFixtures.Winding(64), Allocator.Persistent);

    [GlobalCleanup]
    public void Cleanup() => _points.Dispose();

    [Benchmark(OperationsPerInvoke = Samples)]
    public Vec3 JobSafe_GetPoint()
    {
        Vec3 sum = default;
        for (int i = 0; i < Samples; i++)
            sum += Spline.JobSafe_GetPoint(_points, Mode, CoordinateSpace.World, Mat4.Identity, false, i / (float)Samples).position;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = 64)]
    public float WorldProjection()
    {
        float sum = 0f;
        for (int i = 0; i < 64; i++)
            sum += Spline.JobSafe_ProjectOnSpline_t(_points, Mode, CoordinateSpace.World, Mat4.Identity, false,
                new Vec3(MathF.Sin(i) * 5f, 0.5f, i * 1.5f));
        return sum;
    }
}

[Config(typeof(BenchConfig))]
public class SplineMeshBuildBenchmarks
{
    private EngineHost _host = null!;
    private SplineMeshBuilder _box = null!;
    private SplineMeshBuilder_Tube _tube = null!;
    private SplineMeshBuilder_RepeatingMesh _repeat = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = SplineFixtures.StartHost();
        var spline = new SceneObject("spline").AddComponent<Spline>();
        spline.SetSplineMode(SplineMode.BSpline);
        spline.Points = SplineFixtures.Winding(32);
        spline.UpdateNative();
        _box = Make<SplineMeshBuilder>(spline);
        _tube = Make<SplineMeshBuilder_Tube>(spline);
        _repeat = Make<SplineMeshBuilder_RepeatingMesh>(spline);
        _repeat.quality = 64;
        _repeat.RepeatableMesh = Cube();
        // Warm the pools and mesh buffers.
        Box(); Tube(); Repeating();
    }

    private static T Make<T>(Spline spline) where T : SplineMeshBuilder, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.AddComponent<MeshHolder>();
        var b = obj.AddComponent<T>();
        b.SplineReference = spline;
        return b;
    }

    private static Mesh Cube()
    {
        var m = new Mesh("cube");
        var v = new Vec3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vec3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        m.SetVertices(v);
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
    protected EngineHost _host = null!;
    protected Spline _spline = null!;

    [Params(SplineMode.Linear, SplineMode.BSpline)]
    public SplineMode Mode;

    protected void StartHostAndSpline()
    {
        _host = SplineFixtures.StartHost();
        _spline = SplineFixtures.FollowedSpline(Mode);
    }
}

[Config(typeof(BenchConfig))]
public class SplineFollowBenchmarks : FollowerBenchmarks
{
    private SceneObjectAccessArray _access = null!;

    [GlobalSetup]
    public void Setup()
    {
        StartHostAndSpline();
        var objects = new SceneObject[1000];
        for (int i = 0; i < objects.Length; i++)
            objects[i] = new SceneObject("o" + i) { LocalPosition = SplineFixtures.FollowerStart(i) };
        _access = new SceneObjectAccessArray(objects);
        Follow();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _access.Dispose();
        _host.Dispose();
    }

    /// <summary>One frame of the jobified follower over 1 000 objects: copy out, parallel job, write back.</summary>
    [Benchmark]
    public void Follow()
    {
        var job = new SceneObjectFollowSplineJobified.SceneObjectFollowSplineJob { FollowSpeed = 1f, FollowRotation = true, deltaTime = 1f / 60f };
        _spline.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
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
        _follower.UpdateNativeArray();
        var job = new BodyFollowSplineJobified.BodyFollowSpline
        {
            Bodies = _follower._bodyData,
            FollowPosition = true,
            FollowVelocity = true,
            FollowRotation = true,
        };
        _spline.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        job.Schedule(_follower.Bodies.Length, 32).Complete();
        _follower.ReadbackNativeArray();
    }
}
