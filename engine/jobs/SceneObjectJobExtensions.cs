namespace Morrowick.Engine;

public static class SceneObjectJobExtensions
{
    /// <summary>Runs the job once per object in parallel batches; placements are written back by Complete().</summary>
    public static JobHandle Schedule<T>(this T job, SceneObjectAccessArray objects, JobHandle dependency = default)
        where T : struct, IJobParallelForSceneObject
    {
        ArgumentNullException.ThrowIfNull(objects);
        JobSafety<T>.Check(ref job);
        objects.BeginJob();
        JobSafety<T>.Acquire(ref job);
        var runner = SceneObjectJobRunner<T>.Rent();
        runner.Job = job;
        runner.Objects = objects;
        runner.NextBatch = 0;
        return JobState.Schedule(runner, dependency, objects);
    }

    /// <summary>Runs the job over every object on the calling thread and writes the placements back at once.</summary>
    public static void Run<T>(this T job, SceneObjectAccessArray objects) where T : struct, IJobParallelForSceneObject
    {
        ArgumentNullException.ThrowIfNull(objects);
        JobSafety<T>.Check(ref job);
        objects.BeginJob();
        bool faulted = true;
        try
        {
            SceneObjectJobRunner<T>.RunRange(ref job, objects, 0, objects.Length);
            faulted = false;
        }
        finally
        {
            ((IJobMainThreadCompletion)objects).OnCompleted(faulted);
        }
    }
}
