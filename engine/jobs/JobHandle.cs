using System.Runtime.ExceptionServices;

namespace Morrowick.Engine;

/// <summary>
/// Refers to one scheduled job. <see cref="Complete"/> waits for it (and for what it depends on)
/// and runs any main-thread step the job needs, such as writing scene-object placements back.
/// A default handle is always complete. Call <see cref="Complete"/> from the main thread.
/// </summary>
public readonly struct JobHandle
{
    internal readonly JobState? State;
    internal readonly int Version;

    internal JobHandle(JobState state, int version)
    {
        State = state;
        Version = version;
    }

    /// <summary>True once the job's work has finished (its main-thread step may still be pending).</summary>
    public bool IsCompleted => State == null || State.IsFinished(Version);

    public void Complete()
    {
        if (State != null) State.Complete(Version);
    }

    public static void CompleteAll(ReadOnlySpan<JobHandle> handles)
    {
        for (int i = 0; i < handles.Length; i++) handles[i].Complete();
    }
}

/// <summary>A unit of scheduled work: started once its dependency finished, released when done.</summary>
internal interface IJobWork
{
    /// <summary>Number of thread-pool items to queue.</summary>
    int WorkItemCount { get; }
    void Attach(JobState state);
    void Queue();
    /// <summary>Called once after every item finished, before the handle reports completion.</summary>
    void Finish();
}

/// <summary>Main-thread step run by <see cref="JobHandle.Complete"/> after the work finished.</summary>
internal interface IJobMainThreadCompletion
{
    void OnCompleted(bool faulted);
}

/// <summary>Pooled state behind a <see cref="JobHandle"/>; the version tells stale handles apart.</summary>
internal sealed class JobState
{
    private static readonly Stack<JobState> Pool = new();

    private int _version;
    private bool _finished;
    private int _pendingItems;
    private Exception? _fault;
    private IJobWork? _work;
    private IJobMainThreadCompletion? _mainThread;
    private JobHandle _dependency;
    private readonly List<JobState> _dependents = new(4);

    public static JobHandle Schedule(IJobWork work, JobHandle dependency, IJobMainThreadCompletion? mainThread = null)
    {
        JobState s;
        lock (Pool) s = Pool.Count > 0 ? Pool.Pop() : new JobState();
        int version;
        lock (s)
        {
            version = s._version;
            s._work = work;
            s._mainThread = mainThread;
            s._dependency = dependency;
            s._finished = false;
            s._fault = null;
        }
        work.Attach(s);
        var handle = new JobHandle(s, version);
        JobState? dep = dependency.State;
        if (dep == null) s.Start(null);
        else if (!dep.TryAddDependent(dependency.Version, s, out Exception? fault)) s.Start(fault);
        return handle;
    }

    /// <summary>Registers a job to start when this one finishes; false (with its failure, if any)
    /// when this one has already finished.</summary>
    private bool TryAddDependent(int version, JobState dependent, out Exception? fault)
    {
        lock (this)
        {
            fault = null;
            if (_version != version) return false;
            if (_finished)
            {
                fault = _fault;
                return false;
            }
            _dependents.Add(dependent);
            return true;
        }
    }

    private void Start(Exception? inheritedFault)
    {
        IJobWork work = _work!;
        int count = inheritedFault != null ? 0 : work.WorkItemCount;
        lock (this)
        {
            _pendingItems = count;
            if (inheritedFault != null) _fault = inheritedFault;
        }
        if (count == 0)
        {
            Finish();
            return;
        }
        work.Queue();
    }

    /// <summary>Called by a thread-pool item when it is done.</summary>
    public void ItemDone(Exception? error)
    {
        bool last;
        lock (this)
        {
            if (error != null && _fault == null) _fault = error;
            last = --_pendingItems == 0;
        }
        if (last) Finish();
    }

    private void Finish()
    {
        try { _work!.Finish(); }
        catch (Exception e) { lock (this) _fault ??= e; }

        Exception? fault;
        JobState[]? dependents = null;
        bool recycle;
        lock (this)
        {
            _finished = true;
            fault = _fault;
            if (_dependents.Count > 0)
            {
                dependents = _dependents.ToArray();
                _dependents.Clear();
            }
            // Kept (not pooled) while a failure or a main-thread step still has to reach Complete(),
            // which then recycles it; decided here, under the lock, so it happens exactly once.
            recycle = fault == null && _mainThread == null;
            Monitor.PulseAll(this);
        }
        if (dependents != null)
            for (int i = 0; i < dependents.Length; i++) dependents[i].Start(fault);
        if (recycle) Recycle();
    }

    private void Recycle()
    {
        lock (this)
        {
            _version++;
            _work = null;
            _mainThread = null;
            _dependency = default;
            _finished = false;
            _fault = null;
        }
        lock (Pool) Pool.Push(this);
    }

    public bool IsFinished(int version)
    {
        lock (this) return _version != version || _finished;
    }

    public void Complete(int version)
    {
        JobHandle dependency;
        Exception? fault;
        IJobMainThreadCompletion? mainThread;
        lock (this)
        {
            if (_version != version) return;
            while (!_finished && _version == version) Monitor.Wait(this);
            if (_version != version) return;
            dependency = _dependency;
            fault = _fault;
            mainThread = _mainThread;
        }
        // The dependency may carry its own main-thread step.
        dependency.Complete();
        if (mainThread != null)
        {
            try { mainThread.OnCompleted(fault != null); }
            finally { Recycle(); }
        }
        else if (fault != null)
        {
            Recycle();
        }
        if (fault != null) ExceptionDispatchInfo.Capture(fault).Throw();
    }

}
