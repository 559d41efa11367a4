namespace Morrowick.Engine;

public static class JobExtensions
{
    /// <summary>Queues the job on the thread pool after <paramref name="dependency"/>.</summary>
    public static JobHandle Schedule<T>(this T job, JobHandle dependency = default) where T : struct, IJob
    {
        JobSafety<T>.Acquire(ref job);
        var runner = SingleJobRunner<T>.Rent();
        runner.Job = job;
        return JobState.Schedule(runner, dependency);
    }

    /// <summary>Runs the job at once on the calling thread.</summary>
    public static void Run<T>(this T job) where T : struct, IJob
    {
        JobSafety<T>.Check(ref job);
        job.Execute();
    }

    /// <summary>Queues <paramref name="length"/> iterations in batches of <paramref name="batchSize"/>.</summary>
    public static JobHandle Schedule<T>(this T job, int length, int batchSize, JobHandle dependency = default)
        where T : struct, IJobParallelFor
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "Length must not be negative.");
        if (batchSize < 1) batchSize = 1;
        JobSafety<T>.Acquire(ref job);
        var runner = ParallelForRunner<T>.Rent();
        runner.Job = job;
        runner.Length = length;
        runner.BatchSize = batchSize;
        runner.NextBatch = 0;
        return JobState.Schedule(runner, dependency);
    }

    /// <summary>Runs every iteration in order on the calling thread.</summary>
    public static void Run<T>(this T job, int length) where T : struct, IJobParallelFor
    {
        JobSafety<T>.Check(ref job);
        for (int i = 0; i < length; i++) job.Execute(i);
    }
}
