namespace Morrowick.Engine;

/// <summary>Advances the enabled animators and clip players once per frame, after the tweens.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<IAnimated?> _items = new();
    private bool _walking, _holes;
    private FrameProfiler? _profiler;

    public int Count { get { int n = 0; foreach (var i in _items) if (i is not null) n++; return n; } }

    internal void Add(IAnimated item) => _items.Add(item);

    internal void Remove(IAnimated item)
    {
        int i = _items.IndexOf(item);
        if (i < 0) return;
        if (_walking) { _items[i] = null; _holes = true; }
        else _items.RemoveAt(i);
    }

    void IFrameSystem.OnAttached(EngineHost host) => _profiler = host.Profiler;

    void IFrameSystem.OnAnimate()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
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
            _items.RemoveAll(static x => x is null);
            _holes = false;
        }
    }

    void IFrameSystem.OnShutdown() => _items.Clear();
}
