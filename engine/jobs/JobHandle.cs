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
        if (State == null) return;
        var profiler = JobScheduler.OnMainThread ? EngineHost.Current?.Profiler : null;
        if (profiler is null)
        {
            State.Complete(Version);
            return;
        }
        profiler.Begin(FrameProfiler.JobCompletion);
        try { State.Complete(Version); }
        finally { profiler.End(); }
    }

    public static void CompleteAll(ReadOnlySpan<JobHandle> handles)
    {
        for (int i = 0; i < handles.Length; i++) handles[i].Complete();
    }
}
