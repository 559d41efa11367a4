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
        public int Class;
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

    /// <summary>Room for this many colliders and twice as many candidate pairs.</summary>
    public void Reserve(int colliders)
    {
        if (_shapes.Length < colliders) _shapes = new Shape[colliders];
        if (_entries.Length < colliders) _entries = new Entry[colliders];
        if (_sorted.Length < colliders) Array.Resize(ref _sorted, colliders);
        if (_candidates.Length < colliders * 2) Array.Resize(ref _candidates, colliders * 2);
    }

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

        // Each entry walks forward only over the entries it can pair with, through the next index of each
        // class, so a stack of objects that can never make a new pair among themselves costs nothing.
        if (_next.Length < (n + 1) * ClassCount) _next = new int[(n + 1) * ClassCount * 2];
        for (int k = 0; k < ClassCount; k++) _next[n * ClassCount + k] = n;
        for (int i = n - 1; i >= 0; i--)
        {
            int cls = ClassOf(colliders[_entries[i].Index], _entries[i].Body);
            _entries[i].Class = cls;
            for (int k = 0; k < ClassCount; k++) _next[i * ClassCount + k] = k == cls ? i : _next[(i + 1) * ClassCount + k];
        }

        Checks = 0;
        for (int i = 0; i < n; i++)
        {
            int partners = Partners[_entries[i].Class];
            for (int k = 0; k < ClassCount; k++)
                if ((partners & (1 << k)) != 0) Walk(colliders, i, k, n);
        }
    }

    /// <summary>Pairs entry <paramref name="i"/> with the later entries of class <paramref name="cls"/> that overlap it on the sweep axis.</summary>
    private void Walk(List<Collider> colliders, int i, int cls, int n)
    {
        ref Entry ei = ref _entries[i];
        ref Shape a = ref _shapes[ei.Index];
        int walked = 0;
        for (int j = _next[(i + 1) * ClassCount + cls]; j < n && _entries[j].Min <= ei.Max; j = _next[(j + 1) * ClassCount + cls])
        {
            // A crowd of moving colliders in one place (debris of walls built on top of each other) is tested
            // a bounded number of neighbours deep, so the step's work stays linear; they push apart and spread.
            if (cls == Awake && ei.Class == Awake && ++walked > MaxCrowd)
            {
                if (!_crowdWarned)
                {
                    _crowdWarned = true;
                    Log.Warning($"Physics: more than {MaxCrowd} moving colliders crowd around '{colliders[ei.Index].SceneObject.Name}'; each is tested against {MaxCrowd} of them until they spread out.");
                }
                break;
            }
            Checks++;
            ref Entry ej = ref _entries[j];
            if (ei.Body == ej.Body) continue; // two static colliders, or two parts of one body
            if (ei.Mesh && ej.Mesh) continue;
            if (!Near(a, _shapes[ej.Index], ContactTracker.Skin)) continue;
            if (ei.Body >= 0 && ej.Body >= 0 && Nested(colliders[ei.Index].Body!, colliders[ej.Index].Body!)) continue;
            if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, Math.Max(64, _candidates.Length * 2));
            _candidates[_candidateCount++] = (ei.Index, ej.Index);
        }
    }

    // Classes of entries: what each one has to be tested against.
    private const int ClassCount = 4;
    /// <summary>A simulated body, or a kinematic one that moved or is a trigger: pairs with anything.</summary>
    private const int Awake = 0;
    /// <summary>A static collider that moved this step, or a static trigger: pairs with anything on a body.</summary>
    private const int StaticActive = 1;
    /// <summary>A still solid of a kinematic body: pairs with what moves.</summary>
    private const int RestingBody = 2;
    /// <summary>A still static solid: pairs with what moves on a body.</summary>
    private const int RestingStatic = 3;

    private static readonly int[] Partners =
    [
        /* Awake */ (1 << Awake) | (1 << StaticActive) | (1 << RestingBody) | (1 << RestingStatic),
        /* StaticActive */ (1 << Awake) | (1 << RestingBody),
        /* RestingBody */ (1 << Awake) | (1 << StaticActive),
        /* RestingStatic */ 1 << Awake,
    ];

    /// <summary>
    /// Two resting solids (still, not simulated) cannot begin or end touching, push each other or raise
    /// anything; <see cref="ContactTracker"/> keeps their touching pairs as they were.
    /// </summary>
    internal static bool Resting(Collider c) => c.Settled && !c.IsTrigger && c.Body is not { IsKinematic: false };

    private static int ClassOf(Collider c, int body)
    {
        if (Resting(c)) return body < 0 ? RestingStatic : RestingBody;
        return body < 0 ? StaticActive : Awake;
    }

    private int[] _next = Array.Empty<int>();
    private bool _crowdWarned;

    /// <summary>Moving colliders one moving collider is compared with at most, in sweep order.</summary>
    public const int MaxCrowd = 48;

    /// <summary>Entries compared by the last <see cref="FindCandidates"/> (the broad phase's work).</summary>
    public int Checks { get; private set; }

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
