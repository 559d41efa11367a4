/*
 * Links a job's work to its JobState, which calls Attach before queueing. Queue submits this same
 * instance count times, so Execute can run on several threads at once.
 */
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
