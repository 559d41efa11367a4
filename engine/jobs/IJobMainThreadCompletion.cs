namespace Morrowick.Engine;

/// <summary>Main-thread step run by <see cref="JobHandle.Complete"/> after the work finished.</summary>
internal interface IJobMainThreadCompletion
{
    void OnCompleted(bool faulted);
}
