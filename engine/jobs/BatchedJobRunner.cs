/*
 * Splits a job's items into batches that several pool workers claim through the shared NextBatch
 * counter, so faster workers simply take more. Execute is one worker's loop and reports to State
 * once, with any exception it caught.
 */
namespace Morrowick.Engine;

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
            // Rounds up: 10 items in batches of 4 need 3 workers, capped at the processor count;
            // no items need none.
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
                // Each worker gets a distinct batch; with those numbers, batch 2 covers 8 up to
                // 10, exclusive.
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
