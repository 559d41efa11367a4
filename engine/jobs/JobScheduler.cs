namespace Morrowick.Engine;

/// <summary>
/// Where scheduled jobs go. On the host's main thread a job whose dependency has finished is not handed
/// to the thread pool at once: it waits in a main-thread list, so a job completed soon after it was
/// scheduled runs on the completing thread with no pool round trip and no lock. The list goes to the
/// pool when someone asks whether a job is done, at every frame-phase boundary of the host, or by
/// <see cref="ScheduleBatchedJobs"/>. Other threads hand their jobs to the pool at once.
/// </summary>
public static class JobScheduler
{
    // Written when a host starts or stops; only that host's thread defers.
    private static volatile int _mainThreadId;
    // Kept-back jobs with the version they were kept at: a job taken by another thread meanwhile (and
    // perhaps recycled) is told apart by its version and skipped.
    private static readonly List<(JobState State, int Version)> Pending = new();

    /// <summary>A parallel job of at most this many iterations runs wholly on the completing thread:
    /// waking pool threads costs more than that much work.</summary>
    public const int SmallJobIterations = 256;

    internal static bool OnMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Makes the calling thread the one whose jobs wait for completion or a flush.</summary>
    internal static void SetMainThread()
    {
        ScheduleBatchedJobs();
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Stops deferring (the host is going away); waiting jobs go to the pool.</summary>
    internal static void ClearMainThread()
    {
        ScheduleBatchedJobs();
        if (OnMainThread) _mainThreadId = 0;
    }

    /// <summary>Hands every job this thread has kept back to the thread pool.</summary>
    public static void ScheduleBatchedJobs()
    {
        if (!OnMainThread || Pending.Count == 0) return;
        // Queueing may finish a job whose dependents then join the list; index loop on purpose.
        for (int i = 0; i < Pending.Count; i++) Pending[i].State.QueueDeferred(Pending[i].Version);
        Pending.Clear();
    }

    internal static void AddPending(JobState state, int version) => Pending.Add((state, version));

    internal static void RemovePending(JobState state)
    {
        for (int i = Pending.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(Pending[i].State, state)) continue;
            Pending.RemoveAt(i);
            return;
        }
    }
}
