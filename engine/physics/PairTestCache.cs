using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morrowick.Engine;

/// <summary>
/// The last exact test of candidate pairs where neither side is a simulated body (scenery, parked hazards,
/// riders standing on the track). Such a test reads only the two world shapes and the margin, so while
/// neither shape was rebuilt and the margin is the same, its answer is the one it gave before. Touching
/// pairs keep theirs on the pair itself; this holds the rest, by pair key.
/// </summary>
internal sealed class PairTestCache
{
    private struct Entry
    {
        public KeptTest Test;
        public int LastStep;
    }

    // Entries are values in the map, so keeping a test allocates nothing once the map has grown.
    private readonly Dictionary<long, Entry> _entries = new();
    private readonly List<long> _staleScratch = new();
    private const int SweepInterval = 16;

    /// <summary>
    /// Whether the pair's test is worth keeping: both shapes stood still since the last step (a moving one
    /// would only churn the cache) and neither side is simulated (its reference centre moves with the step).
    /// </summary>
    public static bool Keeps(Collider a, Collider b) =>
        a.Settled && b.Settled && a.Body is not { IsKinematic: false } && b.Body is not { IsKinematic: false };

    /// <summary>The kept test of the pair, if it still answers for these shapes in this order and margin.</summary>
    public bool TryGet(long key, Collider a, Collider b, float margin, int step, out bool hit)
    {
        hit = false;
        ref Entry e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        if (Unsafe.IsNullRef(ref e)) return false;
        e.LastStep = step;
        if (!e.Test.Matches(a, b, margin)) return false;
        hit = e.Test.Hit;
        return true;
    }

    /// <summary>The manifold of the pair's kept hit, right after <see cref="TryGet"/> answered one (read it before the cache changes).</summary>
    public ref Manifold ManifoldOf(long key) => ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key).Test.Manifold;

    public void Store(long key, Collider a, Collider b, float margin, bool hit, in Manifold m, int step)
    {
        ref Entry e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out _);
        e.Test.Keep(a, b, margin, hit, m);
        e.LastStep = step;
    }

    /// <summary>Every so many steps, forgets the pairs that were not candidates in that step.</summary>
    /// <remarks>A kept test answers only for the shapes it read, so one kept a little longer is never wrong.</remarks>
    public void EndUnused(int step)
    {
        if (step % SweepInterval != 0) return;
        _staleScratch.Clear();
        foreach (var kv in _entries)
            if (kv.Value.LastStep != step) _staleScratch.Add(kv.Key);
        for (int i = 0; i < _staleScratch.Count; i++) _entries.Remove(_staleScratch[i]);
        _staleScratch.Clear();
    }

    public void Reserve(int pairs)
    {
        _entries.EnsureCapacity(pairs);
        _staleScratch.EnsureCapacity(pairs);
    }

    public void Clear() => _entries.Clear();
}
