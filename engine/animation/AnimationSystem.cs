namespace Morrowick.Engine;

/// <summary>Advances the enabled animators and clip players once per frame, after the tweens.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<IAnimated?> _items = new();
    private bool _walking, _holes;
    private FrameProfiler? _profiler;

    /// <summary>Poses of shared clips evaluated this frame.</summary>
    internal SharedPoses Shared { get; } = new();

    /// <summary>Culled animators nearer the camera than this write their pose every frame.</summary>
    public const float EveryFrameWithin = 30f;

    /// <summary>Between <see cref="EveryFrameWithin"/> and this, every second frame; farther, every fourth.</summary>
    public const float EverySecondFrameWithin = 60f;

    private EngineHost? _host;
    private int _frame, _viewFrame = -1, _staggers;
    private bool _hasView;
    private Frustum _view;
    private Vec3 _eye;

    void IFrameSystem.OnAttached(EngineHost host)
    {
        _host = host;
        _profiler = host.Profiler;
    }

    /// <summary>A number for each culled animator, so the far ones do not all write on the same frame.</summary>
    internal int NextStagger() => _staggers++;

    /// <summary>Whether a culled animator at <paramref name="position"/> leaves this frame's pose unwritten: its box
    /// (half-size <paramref name="radius"/>) is out of the main camera's view, or it is far and not its frame.
    /// Without a main camera everything is written.</summary>
    internal bool SkipsPose(Vec3 position, float radius, int stagger)
    {
        if (_viewFrame != _frame) TakeView();
        if (!_hasView) return false;
        if (!_view.Intersects(new Bounds(position, new Vec3(radius * 2f, radius * 2f, radius * 2f)))) return true;
        float d2 = (position - _eye).SqrMagnitude;
        int stride = d2 < EveryFrameWithin * EveryFrameWithin ? 1 : d2 < EverySecondFrameWithin * EverySecondFrameWithin ? 2 : 4;
        return ((_frame + stagger) & (stride - 1)) != 0;
    }

    // The camera as it was left by the last frame (it follows its target after the animators).
    private void TakeView()
    {
        _viewFrame = _frame;
        var camera = _host is null ? null : RenderRegistry.Of(_host).MainCamera;
        _hasView = EngineObject.IsAlive(camera) && camera.IsActiveAndEnabled;
        if (!_hasView) return;
        _view = Frustum.Of(camera!, camera!.Aspect);
        _eye = camera.SceneObject.Position;
    }

    public int Count { get { int n = 0; foreach (var i in _items) if (i is not null) n++; return n; } }

    // Taken with the system: a static lambda's delegate is made at its first call, which is in play.
    private readonly Predicate<IAnimated?> _isHole = static x => x is null;

    internal void Add(IAnimated item) => _items.Add(item);

    internal void Remove(IAnimated item)
    {
        int i = ListRemoval.IndexOfItem(_items, item);
        if (i < 0) return;
        if (_walking) { _items[i] = null; _holes = true; }
        else _items.RemoveAt(i);
    }

    void IFrameSystem.OnAnimate()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        Shared.NewFrame();
        _frame++;
        var profiler = _profiler;
        _walking = true;
        try
        {
            int count = _items.Count;
            long t = profiler is null ? 0 : FrameProfiler.Now();
            for (int i = 0; i < count; i++)
            {
                var item = _items[i];
                if (item is null) continue;
                profiler?.BeginCall(item, t);
                try { item.Animate(dt, udt); }
                catch (Exception e) { Log.Exception(e); }
                if (profiler is not null) t = profiler.EndCall();
            }
        }
        finally { _walking = false; }
        if (_holes)
        {
            _items.RemoveAll(_isHole);
            _holes = false;
        }
    }

    void IFrameSystem.OnShutdown()
    {
        _items.Clear();
        Shared.Clear();
    }
}
