namespace Morrowick.Engine;

/// <summary>A unit of scheduled work: started once its dependency finished, released when done.</summary>
internal interface IJobWork
{
    /// <summary>Number of work items the job splits into.</summary>
    int WorkItemCount { get; }
    /// <summary>True when the whole job is small enough to run on one thread.</summary>
    bool RunsWhole { get; }
    void Attach(JobState state);
    /// <summary>Queues <paramref name="count"/> items on the thread pool.</summary>
    void Queue(int count);
    /// <summary>Runs one item on the calling thread.</summary>
    void Execute();
    /// <summary>Called once after every item finished, before the handle reports completion.</summary>
    void Finish();
}
