/*
 * Times one follow pass over 1000 rigid bodies, with the spline mode supplied by the base class.
 * Setup builds the host, curve, bodies and follower; Follow then drives the follower's job by
 * hand, and Cleanup disposes the host.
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

[Config(typeof(BenchConfig))]
public class BodyFollowBenchmarks : FollowerBenchmarks
{
    private BodyFollowSplineJobified _follower = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Comes first because it assigns _spline, which the follower needs below.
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
        // One untimed pass runs the whole path before measurement starts.
        Follow();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of the body follower over 1 000 bodies: copy in, parallel job in batches of 32, write back.</summary>
    [Benchmark]
    public void Follow()
    {
        // Must precede the job's creation, which picks up _bodyData.
        _follower.UpdateNativeArray();
        var job = new BodyFollowSplineJobified.BodyFollowSpline
        {
            Bodies = _follower._bodyData,
            FollowPosition = true,
            FollowVelocity = true,
            FollowRotation = true,
        };
        // Fills the remaining job fields, so it has to come before Schedule.
        _spline.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        // 1000 bodies make 31 full batches and one of 8; Complete waits for them all, so the
        // readback sees finished results.
        job.Schedule(_follower.Bodies.Length, 32).Complete();
        _follower.ReadbackNativeArray();
    }
}
