/*
 * Runs a job as one work item and passes any exception to State.ItemDone, which is called on
 * success too, with null.
 */
namespace Morrowick.Engine;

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
