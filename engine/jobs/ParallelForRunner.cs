/*
 * Adapts an index-based parallel job to the batched runner: Length and BatchSize answer the base
 * class's questions, and RunBatch calls Job.Execute for each index from start up to but excluding
 * end.
 */
namespace Morrowick.Engine;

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
