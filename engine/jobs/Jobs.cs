using System.Linq.Expressions;
using System.Reflection;

namespace Morrowick.Engine;

/// <summary>A job that runs once on a worker thread.</summary>
public interface IJob
{
    void Execute();
}

/// <summary>A job that runs once per index, split into batches over the worker threads.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}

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

internal delegate void JobRefAction<T>(ref T job);

/// <summary>
/// Finds the native containers a job struct carries (once per job type) and checks them when the
/// job is scheduled: a released container fails the schedule, and a container cannot be released
/// while a job that carries it is in flight.
/// </summary>
internal static class JobSafety<T> where T : struct
{
    private static readonly JobRefAction<T>? AcquireAll;
    private static readonly JobRefAction<T>? CheckAll;
    private static readonly JobRefAction<T>? ReleaseAll;

    static JobSafety()
    {
        var param = Expression.Parameter(typeof(T).MakeByRefType(), "job");
        var acquire = new List<Expression>();
        var check = new List<Expression>();
        var release = new List<Expression>();
        Collect(param, typeof(T), "", 0, acquire, check, release);
        if (acquire.Count == 0) return;
        AcquireAll = Expression.Lambda<JobRefAction<T>>(Expression.Block(acquire), param).Compile();
        CheckAll = Expression.Lambda<JobRefAction<T>>(Expression.Block(check), param).Compile();
        ReleaseAll = Expression.Lambda<JobRefAction<T>>(Expression.Block(release), param).Compile();
    }

    private static void Collect(Expression owner, Type type, string path, int depth,
        List<Expression> acquire, List<Expression> check, List<Expression> release)
    {
        if (depth > 4) return;
        foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type ft = f.FieldType;
            if (!ft.IsValueType || ft.IsPrimitive || ft.IsEnum || ft.IsPointer) continue;
            string name = path.Length == 0 ? f.Name : path + "." + f.Name;
            Expression access = Expression.Field(owner, f);
            if (typeof(INativeContainer).IsAssignableFrom(ft))
            {
                FieldInfo? blockField = ft.GetField("_block", BindingFlags.Instance | BindingFlags.NonPublic);
                if (blockField == null) continue;
                Expression block = Expression.Field(access, blockField);
                var label = Expression.Constant(typeof(T).Name + "." + name);
                acquire.Add(Expression.Call(typeof(JobSafetyChecks).GetMethod(nameof(JobSafetyChecks.Acquire))!, block));
                check.Add(Expression.Call(typeof(JobSafetyChecks).GetMethod(nameof(JobSafetyChecks.Check))!, block, label));
                release.Add(Expression.Call(typeof(JobSafetyChecks).GetMethod(nameof(JobSafetyChecks.Release))!, block));
            }
            else if (!ft.IsGenericType || !ft.Name.StartsWith("Nullable", StringComparison.Ordinal))
            {
                Collect(access, ft, name, depth + 1, acquire, check, release);
            }
        }
    }

    public static void Acquire(ref T job)
    {
        if (AcquireAll == null) return;
        // Check everything first so a failed schedule leaves no container marked as in use.
        CheckAll!(ref job);
        AcquireAll(ref job);
    }

    public static void Check(ref T job) => CheckAll?.Invoke(ref job);

    public static void Release(ref T job) => ReleaseAll?.Invoke(ref job);
}

internal static class JobSafetyChecks
{
    public static void Check(NativeBlock? block, string field)
    {
        if (block != null && block.Released)
            throw new ObjectDisposedException(block.TypeName,
                $"Cannot run {field}: its {block.TypeName} has been released.");
    }

    public static void Acquire(NativeBlock? block) => block?.EnterJob();

    public static void Release(NativeBlock? block) => block?.LeaveJob();
}
