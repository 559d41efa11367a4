namespace Morrowick.Engine;

/// <summary>
/// Candidate pairs for the exact tests: sweep and prune over the colliders' world bounds (grown by the
/// contact skin), leaving out pairs that can never push or report (two static colliders, two parts of one
/// body, two meshes, bodies nested in each other).
/// </summary>
internal sealed class BroadPhase
{
    private struct Entry
    {
        public float Min, Max;
        public int Index;
    }

    private Entry[] _entries = Array.Empty<Entry>();
    private Collider?[] _sorted = Array.Empty<Collider?>();
    private int _sortedCount, _sweepAxis;
    private (int A, int B)[] _candidates = Array.Empty<(int, int)>();
    private int _candidateCount;

    /// <summary>Pairs of indices into the world's collider list, found by the last <see cref="FindCandidates"/>.</summary>
    public ReadOnlySpan<(int A, int B)> Candidates => _candidates.AsSpan(0, _candidateCount);

    public void FindCandidates(List<Collider> colliders, PhysicsWorld world, int step)
    {
        int n = colliders.Count;
        _candidateCount = 0;
        if (n < 2) return;
        // Sweep along the axis where the colliders are spread the most (switching only for a clear gain,
        // since a new axis costs a full re-sort).
        Vec3 sum = Vec3.Zero, sumSq = Vec3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vec3 c = colliders[i].WorldBounds.Center;
            sum += c;
            sumSq += Vec3.Scale(c, c);
        }
        Vec3 variance = sumSq / n - Vec3.Scale(sum / n, sum / n);
        int best = variance.X >= variance.Y && variance.X >= variance.Z ? 0 : variance.Y >= variance.Z ? 1 : 2;
        if (variance[best] > variance[_sweepAxis] * 1.5f) _sweepAxis = best;
        int axis = _sweepAxis;

        // Start from last step's order so the sort has little to do.
        if (_entries.Length < n) _entries = new Entry[n * 2];
        if (_sorted.Length < n) Array.Resize(ref _sorted, n * 2);
        int count = 0;
        for (int i = 0; i < _sortedCount; i++)
        {
            var c = _sorted[i];
            _sorted[i] = null;
            if (c is null || c.World != world || c.BroadStamp == step) continue;
            c.BroadStamp = step;
            _entries[count++].Index = c.WorldIndex;
        }
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            if (c.BroadStamp == step) continue;
            c.BroadStamp = step;
            _entries[count++].Index = i;
        }
        for (int i = 0; i < n; i++)
        {
            ref Entry e = ref _entries[i];
            Bounds bb = colliders[e.Index].WorldBounds;
            e.Min = bb.Center[axis] - bb.Extents[axis];
            e.Max = bb.Center[axis] + bb.Extents[axis] + ContactTracker.Skin;
        }
        for (int i = 1; i < n; i++)
        {
            Entry e = _entries[i];
            int j = i - 1;
            while (j >= 0 && _entries[j].Min > e.Min) { _entries[j + 1] = _entries[j]; j--; }
            _entries[j + 1] = e;
        }
        for (int i = 0; i < n; i++) _sorted[i] = colliders[_entries[i].Index];
        _sortedCount = n;

        for (int i = 0; i < n; i++)
        {
            ref Entry ei = ref _entries[i];
            var a = colliders[ei.Index];
            for (int j = i + 1; j < n && _entries[j].Min <= ei.Max; j++)
            {
                var b = colliders[_entries[j].Index];
                if (a.Body is null && b.Body is null) continue;
                if (a.Body == b.Body) continue;
                if (a is MeshCollider && b is MeshCollider) continue;
                if (!Near(a.WorldBounds, b.WorldBounds, ContactTracker.Skin)) continue;
                if (a.Body is not null && b.Body is not null && Nested(a.Body, b.Body)) continue;
                if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, Math.Max(64, _candidates.Length * 2));
                _candidates[_candidateCount++] = (ei.Index, _entries[j].Index);
            }
        }
    }

    private static bool Near(in Bounds a, in Bounds b, float margin)
    {
        Vec3 d = a.Center - b.Center, e = a.Extents + b.Extents;
        return MathF.Abs(d.X) <= e.X + margin && MathF.Abs(d.Y) <= e.Y + margin && MathF.Abs(d.Z) <= e.Z + margin;
    }

    /// <summary>Bodies where one sits under the other (parts of one rag doll) do not collide.</summary>
    private static bool Nested(Rigidbody a, Rigidbody b)
    {
        SceneObject oa = a.SceneObject, ob = b.SceneObject;
        for (var p = oa.Parent; p is not null; p = p.Parent) if (p == ob) return true;
        for (var p = ob.Parent; p is not null; p = p.Parent) if (p == oa) return true;
        return false;
    }
}
