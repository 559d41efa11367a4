namespace Morrowick.Engine;

/// <summary>
/// The last exact test of candidate pairs where neither side is a simulated body (scenery, parked hazards,
/// riders standing on the track). Such a test reads only the two world shapes and the margin, so while
/// neither shape was rebuilt and the margin is the same, its answer is the one it gave before.
/// </summary>
internal sealed class PairTestCache
{
    private sealed class Entry
    {
        public Collider A = null!, B = null!;
        public int StampA, StampB, LastStep;
        public float Margin;
        public bool Hit;
        public Manifold Manifold;
    }

    private readonly Dictionary<long, Entry> _entries = new();
    private readonly Stack<Entry> _pool = new();
    private readonly List<long> _staleScratch = new();

    public int Count => _entries.Count;

    /// <summary>
    /// Whether the pair's test is worth keeping: both shapes stood still since the last step (a moving one
    /// would only churn the cache) and neither side is simulated (its reference centre moves with the step).
    /// </summary>
    public static bool Keeps(Collider a, Collider b) =>
        a.Settled && b.Settled && a.Body is not { IsKinematic: false } && b.Body is not { IsKinematic: false };

    /// <summary>The kept answer for the pair in this order, if both shapes and the margin are unchanged.</summary>
    public bool TryGet(long key, Collider a, Collider b, float margin, int step, ref Manifold m, out bool hit)
    {
        hit = false;
        if (!_entries.TryGetValue(key, out var e)) return false;
        e.LastStep = step;
        if (e.A != a || e.B != b || e.StampA != a.ShapeStamp || e.StampB != b.ShapeStamp || e.Margin != margin) return false;
        hit = e.Hit;
        if (hit) m = e.Manifold;
        return true;
    }

    public void Store(long key, Collider a, Collider b, float margin, bool hit, in Manifold m, int step)
    {
        if (!_entries.TryGetValue(key, out var e))
        {
            e = _pool.Count > 0 ? _pool.Pop() : new Entry();
            _entries.Add(key, e);
        }
        e.A = a; e.B = b;
        e.StampA = a.ShapeStamp; e.StampB = b.ShapeStamp;
        e.Margin = margin;
        e.Hit = hit;
        e.Manifold = hit ? m : default;
        e.LastStep = step;
    }

    /// <summary>Forgets the pairs that were not candidates in this step.</summary>
    public void EndUnused(int step)
    {
        _staleScratch.Clear();
        foreach (var kv in _entries)
            if (kv.Value.LastStep != step) _staleScratch.Add(kv.Key);
        for (int i = 0; i < _staleScratch.Count; i++)
        {
            _entries.Remove(_staleScratch[i], out var e);
            e!.A = null!; e.B = null!;
            _pool.Push(e);
        }
        _staleScratch.Clear();
    }

    public void Clear() => _entries.Clear();
}
