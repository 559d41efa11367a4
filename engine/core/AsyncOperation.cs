namespace Morrowick.Engine;

/// <summary>Progress of an asynchronous load or unload; routines can yield it.</summary>
public sealed class AsyncOperation : IWait
{
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public Scene? Scene { get; internal set; }
    bool IWait.KeepWaiting => !IsDone;

    public event Action<AsyncOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
