namespace Morrowick.Engine;

/// <summary>
/// Candidate pairs for the exact tests: sweep and prune over the colliders' world bounds (grown by the
/// contact skin), leaving out pairs that can never push or report (two static colliders, two parts of one
/// body, two meshes, bodies nested in each other).
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>A collider's interval on the sweep axis, with what rules most pairs out without its bounds.</summary>
    private struct Entry
    {
        public float Min, Max;
        public int Index;
        /// <summary>The body's index in the world, or -1 for a static collider.</summary>
        public int Body;
        public bool Mesh;
    }

    /// <summary>A collider's world bounds, copied once per step so the sweep walks small arrays.</summary>
    private struct Shape
    {
        public Vec3 Center, Extents;
    }

    private Entry[] _entries = Array.Empty<Entry>();
    private Shape[] _shapes = Array.Empty<Shape>();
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
        if (_shapes.Length < n) _shapes = new Shape[n * 2];
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            ref Shape s = ref _shapes[i];
            s.Center = c.WorldBounds.Center;
            s.Extents = c.WorldBounds.Extents;
        }

        // Sweep along the axis where the colliders are spread the most (switching only for a clear gain,
        // since a new axis costs a full re-sort).
        Vec3 sum = Vec3.Zero, sumSq = Vec3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vec3 c = _shapes[i].Center;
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
            ref Shape s = ref _shapes[e.Index];
            float center = s.Center[axis], extent = s.Extents[axis];
            e.Min = center - extent;
            e.Max = center + extent + ContactTracker.Skin;
            var c = colliders[e.Index];
            e.Body = c.Body is null ? -1 : c.Body.WorldIndex;
            e.Mesh = c is MeshCollider;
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
            ref Shape a = ref _shapes[ei.Index];
            for (int j = i + 1; j < n && _entries[j].Min <= ei.Max; j++)
            {
                ref Entry ej = ref _entries[j];
                if (ei.Body == ej.Body) continue; // two static colliders, or two parts of one body
                if (ei.Mesh && ej.Mesh) continue;
                if (!Near(a, _shapes[ej.Index], ContactTracker.Skin)) continue;
                if (ei.Body >= 0 && ej.Body >= 0 && Nested(colliders[ei.Index].Body!, colliders[ej.Index].Body!)) continue;
                if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, Math.Max(64, _candidates.Length * 2));
                _candidates[_candidateCount++] = (ei.Index, ej.Index);
            }
        }
    }

    private static bool Near(in Shape a, in Shape b, float margin)
    {
        Vec3 d = a.Center - b.Center, e = a.Extents + b.Extents;
        return MathF.Abs(d.X) <= e.X + margin && MathF.Abs(d.Y) <= e.Y + margin && MathF.Abs(d.Z) <= e.Z + margin;
    }

    /// <summary>Bodies where one sits under the other (parts of one rag doll) do not collide.</summary>
    /// <remarks>Only the deeper one can sit under the other; depths are this step's, from the integrator.</remarks>
    private static bool Nested(Rigidbody a, Rigidbody b)
    {
        if (a.Depth == b.Depth) return false;
        if (a.Depth < b.Depth) (a, b) = (b, a);
        SceneObject top = b.SceneObject;
        var p = a.SceneObject.Parent;
        for (int up = a.Depth - b.Depth; up > 1 && p is not null; up--) p = p.Parent;
        return p == top;
    }
}
