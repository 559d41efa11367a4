/*
 * Measures one follower job over 1000 scene objects that move along a spline. The host and the
 * spline come from the base class, so StartHostAndSpline runs before the objects are made. The
 * objects are never put back between calls, so each Follow carries on from where the last one left
 * them.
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
        // One untimed pass, so that first-use work stays out of the measurement.
        Follow();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The access array refers to scene objects, so it goes before the host.
        _access.Dispose();
        _host.Dispose();
    }

    /// <summary>One frame of the jobified follower over 1 000 objects: copy out, parallel job, write back.</summary>
    [Benchmark]
    public void Follow()
    {
        var job = new SceneObjectFollowSplineJobified.SceneObjectFollowSplineJob { FollowSpeed = 1f, FollowRotation = true, deltaTime = 1f / 60f };
        // Fills the job's own fields through out parameters on each call, so fetching the spline's
        // inputs is part of the measured time, as is the wait in Complete.
        _spline.GetJobInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        job.Schedule(_access).Complete();
    }
}
