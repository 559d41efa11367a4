using System.Runtime.ExceptionServices;

namespace Morrowick.Engine;

/// <summary>
/// Pooled state behind a <see cref="JobHandle"/>; the version tells stale handles apart. Scheduling,
/// running and completing take no lock; only waiting for a job still running elsewhere and attaching a
/// dependent to a running job do.
/// </summary>
internal sealed class JobState
{
    private static readonly JobPool<JobState> Pool = new();

    private int _version;
    private int _finished;
    // Set before the dependents start, so none joins late; _finished follows once they have started.
    private int _closed;
    private int _pendingItems;
    private int _waiters;
    private int _dependentCount;
    private Exception? _fault;
    private IJobWork? _work;
    private IJobMainThreadCompletion? _mainThread;
    private JobHandle _dependency;
    // 1 while kept back (see JobScheduler); whoever turns it to 0 runs or queues the job, exactly once.
    private int _deferred;
    private readonly List<JobState> _dependents = new(4);

    public static JobHandle Schedule(IJobWork work, JobHandle dependency, IJobMainThreadCompletion? mainThread = null)
    {
        JobState s = Pool.Rent();
        int version = Volatile.Read(ref s._version);
        s._work = work;
        s._mainThread = mainThread;
        s._dependency = dependency;
        s._fault = null;
        Volatile.Write(ref s._finished, 0);
        Volatile.Write(ref s._closed, 0);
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
        lock (_dependents)
        {
            fault = null;
            if (Volatile.Read(ref _version) != version) return false;
            Interlocked.Increment(ref _dependentCount);
            if (Volatile.Read(ref _closed) != 0)
            {
                Interlocked.Decrement(ref _dependentCount);
                fault = Volatile.Read(ref _fault);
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
        if (inheritedFault != null) _fault = inheritedFault;
        Volatile.Write(ref _pendingItems, count);
        if (count == 0)
        {
            Finish();
            return;
        }
        if (JobScheduler.OnMainThread)
        {
            Volatile.Write(ref _deferred, 1);
            JobScheduler.AddPending(this, Volatile.Read(ref _version));
            return;
        }
        work.Queue(count);
    }

    /// <summary>Hands a kept-back job to the thread pool (main thread, from the scheduler's flush).</summary>
    private bool TakeDeferred() => Interlocked.CompareExchange(ref _deferred, 0, 1) == 1;

    /// <summary>Hands a kept-back job to the thread pool, unless someone took it meanwhile.</summary>
    internal void QueueDeferred(int version)
    {
        if (Volatile.Read(ref _version) != version || !TakeDeferred()) return;
        _work!.Queue(Volatile.Read(ref _pendingItems));
    }

    /// <summary>Runs a kept-back job here: whole when small, else one item here and the rest on the pool.</summary>
    private void RunDeferred()
    {
        if (!TakeDeferred()) return;
        JobScheduler.RemovePending(this);
        IJobWork work = _work!;
        int items = Volatile.Read(ref _pendingItems);
        if (work.RunsWhole)
        {
            // One thread takes every batch in turn; the other items then find nothing left.
            for (int i = 0; i < items; i++) work.Execute();
            return;
        }
        if (items > 1) work.Queue(items - 1);
        work.Execute();
    }

    /// <summary>Called by a work item when it is done.</summary>
    public void ItemDone(Exception? error)
    {
        if (error != null) Interlocked.CompareExchange(ref _fault, error, null);
        if (Interlocked.Decrement(ref _pendingItems) == 0) Finish();
    }

    private void Finish()
    {
        try { _work!.Finish(); }
        catch (Exception e) { Interlocked.CompareExchange(ref _fault, e, null); }

        Exception? fault = Volatile.Read(ref _fault);
        // Kept (not pooled) while a failure, a main-thread step or a dependency (which may carry its own
        // main-thread step) still has to reach Complete(), which then recycles it.
        bool recycle = fault == null && _mainThread == null && _dependency.State == null;
        Interlocked.Exchange(ref _closed, 1);
        if (Volatile.Read(ref _dependentCount) != 0)
        {
            // No dependent joins once closed; one still inside the lock is waited for here.
            lock (_dependents)
            {
                for (int i = 0; i < _dependents.Count; i++) _dependents[i].Start(fault);
                Interlocked.Add(ref _dependentCount, -_dependents.Count);
                _dependents.Clear();
            }
        }
        // Once finished shows, Complete may recycle a kept state for another job: from here on only the
        // waiters are woken (a stray wake-up of the next job's waiters is harmless, they check again).
        Interlocked.Exchange(ref _finished, 1);
        if (Volatile.Read(ref _waiters) != 0)
            lock (this) Monitor.PulseAll(this);
        if (recycle) Recycle();
    }

    private void Recycle()
    {
        _work = null;
        _mainThread = null;
        _dependency = default;
        _fault = null;
        Volatile.Write(ref _deferred, 0);
        Interlocked.Increment(ref _version);
        Pool.Return(this);
    }

    public bool IsFinished(int version)
    {
        if (Volatile.Read(ref _version) != version || Volatile.Read(ref _finished) != 0) return true;
        // Asking means someone waits for it elsewhere: let the pool start on what was kept back.
        if (JobScheduler.OnMainThread) JobScheduler.ScheduleBatchedJobs();
        else Expedite(version);
        return false;
    }

    /// <summary>Runs kept-back work of this job and of what it depends on, dependencies first.</summary>
    private void Expedite(int version)
    {
        if (Volatile.Read(ref _version) != version || Volatile.Read(ref _finished) != 0) return;
        JobHandle dependency = _dependency;
        dependency.State?.Expedite(dependency.Version);
        if (Volatile.Read(ref _deferred) == 0) return;
        if (JobScheduler.OnMainThread) RunDeferred();
        // Another thread waits for a job the main thread kept back: the pool runs it.
        else if (TakeDeferred()) _work!.Queue(Volatile.Read(ref _pendingItems));
    }

    public void Complete(int version)
    {
        if (Volatile.Read(ref _version) != version) return;
        Expedite(version);
        if (Volatile.Read(ref _finished) == 0) WaitUntilFinished(version);
        JobHandle dependency = _dependency;
        Exception? fault = Volatile.Read(ref _fault);
        IJobMainThreadCompletion? mainThread = _mainThread;
        // Recycled by its worker meanwhile: nothing was left for Complete to do.
        if (Volatile.Read(ref _version) != version) return;
        bool kept = fault != null || mainThread != null || dependency.State != null;
        if (!kept) return;
        try
        {
            // The dependency may carry its own main-thread step.
            dependency.Complete();
        }
        finally
        {
            try { mainThread?.OnCompleted(fault != null); }
            finally { Recycle(); }
        }
        if (fault != null) ExceptionDispatchInfo.Capture(fault).Throw();
    }

    private void WaitUntilFinished(int version)
    {
        Interlocked.Increment(ref _waiters);
        try
        {
            lock (this)
                while (Volatile.Read(ref _finished) == 0 && Volatile.Read(ref _version) == version) Monitor.Wait(this);
        }
        finally { Interlocked.Decrement(ref _waiters); }
    }
}
