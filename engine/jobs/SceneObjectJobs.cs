namespace Morrowick.Engine;

/// <summary>A job run once per scene object of a <see cref="SceneObjectAccessArray"/>, in parallel batches.</summary>
public interface IJobParallelForSceneObject
{
    void Execute(int index, SceneObjectAccess sceneObject);
}

/// <summary>
/// The placement of one scene object as a job sees it. Jobs never touch scene objects themselves:
/// the world placements are copied out on the main thread when the job is scheduled, and whatever
/// the job changed is written back on the main thread by <see cref="JobHandle.Complete"/>.
/// </summary>
public readonly unsafe struct SceneObjectAccess
{
    private readonly SceneObjectAccessArray.Placement* _p;

    internal SceneObjectAccess(SceneObjectAccessArray.Placement* p) => _p = p;

    /// <summary>False for an object that was destroyed before scheduling; its writes are dropped.</summary>
    public bool IsValid => (_p->Flags & SceneObjectAccessArray.Placement.Valid) != 0;

    public Vec3 Position
    {
        get => _p->Position;
        set { _p->Position = value; _p->Flags |= SceneObjectAccessArray.Placement.PositionChanged; }
    }

    public Quat Rotation
    {
        get => _p->Rotation;
        set { _p->Rotation = value; _p->Flags |= SceneObjectAccessArray.Placement.RotationChanged; }
    }

    public Vec3 LocalScale => _p->LocalScale;
}

/// <summary>
/// The list of scene objects a per-object job works on, with their placements mirrored in native
/// memory. Allocate, reuse every frame, and <see cref="Dispose"/> when done.
/// </summary>
public sealed unsafe class SceneObjectAccessArray : IDisposable, IJobMainThreadCompletion
{
    internal struct Placement
    {
        public const int Valid = 1, PositionChanged = 2, RotationChanged = 4;
        public Vec3 Position;
        public Quat Rotation;
        public Vec3 LocalScale;
        public int Flags;
    }

    private SceneObject?[] _objects;
    private NativeArray<Placement> _placements;
    private bool _inJob;
    private bool _disposed;

    /// <param name="objects">The objects, in job index order (entries may be null).</param>
    /// <param name="desiredJobCount">How many batches to split into; 0 or less means one per processor.</param>
    public SceneObjectAccessArray(SceneObject?[] objects, int desiredJobCount = 0)
    {
        ArgumentNullException.ThrowIfNull(objects);
        _objects = (SceneObject?[])objects.Clone();
        DesiredJobCount = desiredJobCount > 0 ? desiredJobCount : Environment.ProcessorCount;
        _placements = new NativeArray<Placement>(_objects.Length, Allocator.Persistent);
    }

    public int DesiredJobCount { get; }
    public bool IsCreated => !_disposed;

    public int Length
    {
        get { ThrowIfDisposed(); return _objects.Length; }
    }

    public SceneObject? this[int index]
    {
        get { ThrowIfDisposed(); return _objects[index]; }
    }

    public void Dispose()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(SceneObjectAccessArray), "This SceneObjectAccessArray has already been released.");
        if (_inJob)
            throw new InvalidOperationException("This SceneObjectAccessArray is used by a scheduled job and cannot be released; complete the job first.");
        _disposed = true;
        _placements.Dispose();
    }

    private void ThrowIfDisposed()
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(SceneObjectAccessArray), "This SceneObjectAccessArray has been released and can no longer be used.");
    }

    internal int BatchSize => Math.Max(1, (_objects.Length + DesiredJobCount - 1) / DesiredJobCount);

    internal Placement* Data => (Placement*)_placements.GetUnsafePtr();

    /// <summary>Copies the current world placements out (main thread).</summary>
    internal void BeginJob()
    {
        ThrowIfDisposed();
        if (_inJob) throw new InvalidOperationException("This SceneObjectAccessArray is already used by a scheduled job; complete it first.");
        Span<Placement> data = _placements.AsSpan();
        for (int i = 0; i < _objects.Length; i++)
        {
            SceneObject? o = _objects[i];
            if (EngineObject.IsAlive(o))
                data[i] = new Placement { Position = o.Position, Rotation = o.Rotation, LocalScale = o.LocalScale, Flags = Placement.Valid };
            else
                data[i] = default;
        }
        _inJob = true;
    }

    /// <summary>Writes back what the job changed (main thread, from Complete).</summary>
    void IJobMainThreadCompletion.OnCompleted(bool faulted)
    {
        _inJob = false;
        if (faulted || _disposed) return;
        ReadOnlySpan<Placement> data = _placements.AsReadOnlySpan();
        for (int i = 0; i < _objects.Length; i++)
        {
            Placement p = data[i];
            SceneObject? o = _objects[i];
            if ((p.Flags & Placement.Valid) == 0 || !EngineObject.IsAlive(o)) continue;
            bool pos = (p.Flags & Placement.PositionChanged) != 0, rot = (p.Flags & Placement.RotationChanged) != 0;
            if (pos && rot) o.SetPositionAndRotation(p.Position, p.Rotation);
            else if (pos) o.Position = p.Position;
            else if (rot) o.Rotation = p.Rotation;
        }
    }
}

public static class SceneObjectJobExtensions
{
    /// <summary>Runs the job once per object in parallel batches; placements are written back by Complete().</summary>
    public static JobHandle Schedule<T>(this T job, SceneObjectAccessArray objects, JobHandle dependency = default)
        where T : struct, IJobParallelForSceneObject
    {
        ArgumentNullException.ThrowIfNull(objects);
        JobSafety<T>.Check(ref job);
        objects.BeginJob();
        JobSafety<T>.Acquire(ref job);
        var runner = SceneObjectJobRunner<T>.Rent();
        runner.Job = job;
        runner.Objects = objects;
        runner.NextBatch = 0;
        return JobState.Schedule(runner, dependency, objects);
    }

    /// <summary>Runs the job over every object on the calling thread and writes the placements back at once.</summary>
    public static void Run<T>(this T job, SceneObjectAccessArray objects) where T : struct, IJobParallelForSceneObject
    {
        ArgumentNullException.ThrowIfNull(objects);
        JobSafety<T>.Check(ref job);
        objects.BeginJob();
        bool faulted = true;
        try
        {
            SceneObjectJobRunner<T>.RunRange(ref job, objects, 0, objects.Length);
            faulted = false;
        }
        finally
        {
            ((IJobMainThreadCompletion)objects).OnCompleted(faulted);
        }
    }
}

internal sealed unsafe class SceneObjectJobRunner<T> : BatchedJobRunner<SceneObjectJobRunner<T>, T>
    where T : struct, IJobParallelForSceneObject
{
    public SceneObjectAccessArray? Objects;

    protected override int ItemCount => Objects!.Length;
    protected override int ItemsPerBatch => Objects!.BatchSize;

    public static void RunRange(ref T job, SceneObjectAccessArray objects, int start, int end)
    {
        SceneObjectAccessArray.Placement* data = objects.Data;
        for (int i = start; i < end; i++)
        {
            if ((data[i].Flags & SceneObjectAccessArray.Placement.Valid) == 0) continue;
            job.Execute(i, new SceneObjectAccess(data + i));
        }
    }

    protected override void RunBatch(int start, int end) => RunRange(ref Job, Objects!, start, end);

    protected override void OnReturn() => Objects = null;
}
