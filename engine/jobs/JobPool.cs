using System.Collections.Concurrent;

namespace Morrowick.Engine;

/// <summary>
/// A free list shared by the threads: the main thread keeps its own stack (no lock, no interlock), the
/// others go through a lock-free queue the main thread also drains.
/// </summary>
internal sealed class JobPool<T> where T : class, new()
{
    private readonly Stack<T> _main = new();
    private readonly ConcurrentQueue<T> _shared = new();

    public T Rent()
    {
        if (JobScheduler.OnMainThread && _main.TryPop(out var own)) return own;
        return _shared.TryDequeue(out var item) ? item : new T();
    }

    public void Return(T item)
    {
        if (JobScheduler.OnMainThread) _main.Push(item);
        else _shared.Enqueue(item);
    }
}
