/*
 * Mirrors the world placements of a fixed list of scene objects in native memory, so a job can
 * read and change them through pointers. BeginJob fills the mirror and marks the array busy, the
 * job's writes set change flags in each Placement, and OnCompleted clears the mark and copies only
 * flagged values back to objects that are still alive. One job at a time may hold the array, and
 * Dispose refuses while one does.
 */
namespace Morrowick.Engine;

/// <summary>
/// The list of scene objects a per-object job works on, with their placements mirrored in native
/// memory. Allocate, reuse every frame, and <see cref="Dispose"/> when done.
/// </summary>
public sealed unsafe class SceneObjectAccessArray : IDisposable, IJobMainThreadCompletion
{
    internal struct Placement
    {
        /// <summary>
        /// Bits combined in Flags: 3 means valid with a new position, 7 means valid with both
        /// position and rotation changed.
        /// </summary>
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
        // Cloned so that later edits to the caller's array cannot put the indices out of step with
        // the mirror.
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

    /// <summary>
    /// Rounds up so the batches cover every object: 10 objects with 4 jobs give (10 + 3) / 4 = 3
    /// per batch. An empty list would give 0, which Max raises to 1.
    /// </summary>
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
            // Null or destroyed entries are zeroed, which also wipes flags left by an earlier job,
            // so they count as invalid.
            if (EngineObject.IsAlive(o))
                data[i] = new Placement { Position = o.Position, Rotation = o.Rotation, LocalScale = o.LocalScale, Flags = Placement.Valid };
            else
                data[i] = default;
        }
        // Set last, so an exception while copying leaves the array free for another try.
        _inJob = true;
    }

    /// <summary>Writes back what the job changed (main thread, from Complete).</summary>
    void IJobMainThreadCompletion.OnCompleted(bool faulted)
    {
        // Cleared before the early return, so a faulted job also releases the array; its changes
        // are discarded.
        _inJob = false;
        if (faulted || _disposed) return;
        ReadOnlySpan<Placement> data = _placements.AsReadOnlySpan();
        for (int i = 0; i < _objects.Length; i++)
        {
            Placement p = data[i];
            SceneObject? o = _objects[i];
            // Liveness is tested again because an object may have been destroyed after its
            // placement was copied out.
            if ((p.Flags & Placement.Valid) == 0 || !EngineObject.IsAlive(o)) continue;
            bool pos = (p.Flags & Placement.PositionChanged) != 0, rot = (p.Flags & Placement.RotationChanged) != 0;
            if (pos && rot) o.SetPositionAndRotation(p.Position, p.Rotation);
            else if (pos) o.Position = p.Position;
            else if (rot) o.Rotation = p.Rotation;
        }
    }
}
