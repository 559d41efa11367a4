/*
 * Carries a scheduled job struct to the threads that run it. JobState attaches itself to a rented
 * runner, asks for its WorkItemCount and queues or runs that many items, and each Execute ends by
 * reporting to ItemDone. After the last report Finish lets go of the job's containers and returns
 * the runner to its pool, so the job's fields must be set before scheduling and left alone
 * afterwards.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Morrowick.Engine;

internal abstract class JobRunnerBase : IJobWork, IThreadPoolWorkItem
{
    protected JobState? State;

    public void Attach(JobState state) => State = state;

    public abstract int WorkItemCount { get; }

    public virtual bool RunsWhole => true;

    public void Queue(int count)
    {
        for (int i = 0; i < count; i++) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public abstract void Execute();
    public abstract void Finish();
}

/// <summary>A runner kept in a pool per job type, so scheduling allocates nothing once warm.</summary>
internal abstract class PooledJobRunner<TSelf, TJob> : JobRunnerBase
    where TSelf : PooledJobRunner<TSelf, TJob>, new()
    where TJob : struct
{
    private static readonly JobPool<TSelf> Pool = new();
    public TJob Job;

    public static TSelf Rent() => Pool.Rent();

    /// <summary>
    /// Also runs for a job skipped because its dependency failed, so its containers are let go
    /// either way. Returning to the pool comes last, since another thread may rent the runner at
    /// once and set a new State.
    /// </summary>
    public override void Finish()
    {
        JobSafety<TJob>.Release(ref Job);
        Job = default;
        OnReturn();
        State = null;
        Pool.Return((TSelf)this);
    }

    /// <summary>Drops what the runner holds besides the job before it goes back to the pool.</summary>
    protected virtual void OnReturn() { }
}

internal sealed class SingleJobRunner<T> : PooledJobRunner<SingleJobRunner<T>, T> where T : struct, IJob
{
    public override int WorkItemCount => 1;

    public override void Execute()
    {
        Exception? error = null;
        try { Job.Execute(); }
        catch (Exception e) { error = e; }
        State!.ItemDone(error);
    }
}

/// <summary>Runs a job's items in batches: each pool item takes the next free batch until none is left.</summary>
internal abstract class BatchedJobRunner<TSelf, TJob> : PooledJobRunner<TSelf, TJob>
    where TSelf : BatchedJobRunner<TSelf, TJob>, new()
    where TJob : struct
{
    public int NextBatch;

    protected abstract int ItemCount { get; }
    protected abstract int ItemsPerBatch { get; }
    protected abstract void RunBatch(int start, int end);

    public override int WorkItemCount
    {
        get
        {
            int per = ItemsPerBatch;
            // Rounds up in long so the sum cannot overflow: 1000 items in batches of 64 give 1063
            // / 64 = 16, capped at the processor count. Zero items give 0, and the job finishes
            // without running.
            return (int)Math.Min(((long)ItemCount + per - 1) / per, Environment.ProcessorCount);
        }
    }

    public override bool RunsWhole => ItemCount <= JobScheduler.SmallJobIterations;

    public override void Execute()
    {
        Exception? error = null;
        int length = ItemCount, per = ItemsPerBatch;
        try
        {
            while (true)
            {
                // The interlocked step hands each batch to one thread. With 100 items in batches
                // of 40, batch 2 covers 80 to 99 and batch 3 starts at 120, which ends the loop.
                int batch = Interlocked.Increment(ref NextBatch) - 1;
                long start = (long)batch * per;
                if (start >= length) break;
                RunBatch((int)start, (int)Math.Min(start + per, length));
            }
        }
        catch (Exception e)
        {
            error = e;
            // Stop the other workers from taking further batches.
            Volatile.Write(ref NextBatch, int.MaxValue / 2);
        }
        // Must be reached once per Execute, failed or not, or the pending count never falls to
        // zero. The last report recycles this runner, so nothing may touch it afterwards.
        State!.ItemDone(error);
    }
}

internal sealed class ParallelForRunner<T> : BatchedJobRunner<ParallelForRunner<T>, T> where T : struct, IJobParallelFor
{
    public int Length;
    public int BatchSize;

    protected override int ItemCount => Length;
    protected override int ItemsPerBatch => BatchSize;

    protected override void RunBatch(int start, int end)
    {
        for (int i = start; i < end; i++) Job.Execute(i);
    }
}
