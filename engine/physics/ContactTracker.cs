using System.Diagnostics.CodeAnalysis;

namespace Morrowick.Engine;

/// <summary>
/// The exact tests of the broad phase's candidates and the touching pairs they make. A pair begins when the
/// shapes overlap and holds within <see cref="Skin"/>; comparing with the last step raises trigger
/// enter/stay/exit and contact begin, and hands solid contacts of simulated bodies to the solver.
/// </summary>
internal sealed class ContactTracker
{
    // A pair begins touching when the shapes overlap and stays touching until they are further apart than
    // this, so bodies at rest on each other (which sit a hair apart after a push) do not begin again each step.
    public const float Skin = 0.005f;

    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<ContactPair> _staleScratch = new();
    private readonly List<int> _triangleScratch = new();
    private readonly PairTestCache _tests = new();
    private readonly PhysicsEvents _events;
    private readonly ContactSolver _solver;

    public ContactTracker(PhysicsEvents events, ContactSolver solver)
    {
        _events = events;
        _solver = solver;
    }

    public int Count => _pairs.Count;

    // Pair objects made so far, in use or pooled.
    private int _made;

    /// <summary>Room and pooled pair objects for this many touching pairs, made now rather than in play.</summary>
    public void Reserve(int pairs)
    {
        _pairs.EnsureCapacity(pairs);
        _pool.EnsureCapacity(pairs);
        _staleScratch.EnsureCapacity(pairs);
        _tests.Reserve(pairs);
        for (; _made < pairs; _made++) _pool.Push(new ContactPair());
    }

    public void Clear()
    {
        _pairs.Clear();
        _tests.Clear();
    }

    /// <summary>The one key of an unordered collider pair.</summary>
    public static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Where the shape's centre was before this step's move, so a shape that crossed a face is pushed back.</summary>
    private static Vec3 ReferenceCenter(Collider c)
    {
        var b = c.Body;
        if (b is null || b.IsKinematic) return c.WorldCenter;
        return c.WorldCenter - (b.StepPosition - b.PreviousPosition);
    }

    public void FindContacts(List<Collider> colliders, ReadOnlySpan<(int A, int B)> candidates, int step, float dt)
    {
        _solver.Begin();
        Manifold m = default;
        for (int k = 0; k < candidates.Length; k++)
        {
            var a = colliders[candidates[k].A];
            var b = colliders[candidates[k].B];
            bool trigger = a.IsTrigger || b.IsTrigger;
            long key = PairKey(a, b);
            _pairs.TryGetValue(key, out var pair);
            // Touching pairs hold on within the skin; new ones must really overlap.
            float margin = pair is not null && pair.Trigger == trigger ? Skin : 0f;
            if (margin == 0f && !a.WorldBounds.Intersects(b.WorldBounds)) continue;
            ref Manifold found = ref Test(a, b, key, margin, step, pair, ref m, out bool hit);
            if (!hit) continue;
            if (!PhysicsChecks.IsFinite(found.Normal) || !float.IsFinite(found.Depth)) continue;
            bool began = Touch(a, b, trigger, key, step, ref pair);
            if (!trigger)
            {
                bool simA = a.Body is { IsKinematic: false }, simB = b.Body is { IsKinematic: false };
                if (simA || simB) _solver.Add(a, b, ref found, pair, dt);
                if (began) QueueContactBegin(a, b, ref found);
            }
        }
    }

    /// <summary>
    /// The exact test into <paramref name="m"/>, or its kept answer when neither shape changed since; returns
    /// where the manifold of a hit is.
    /// </summary>
    private ref Manifold Test(Collider a, Collider b, long key, float margin, int step, ContactPair? pair, ref Manifold m, out bool hit)
    {
        if (!PairTestCache.Keeps(a, b))
        {
            hit = Collide(a, b, margin, ref m);
            return ref m;
        }
        if (pair is not null)
        {
            if (pair.Kept.Matches(a, b, margin))
            {
                hit = pair.Kept.Hit;
                return ref pair.Kept.Manifold;
            }
            hit = Collide(a, b, margin, ref m);
            pair.Kept.Keep(a, b, margin, hit, m);
            return ref m;
        }
        if (_tests.TryGet(key, a, b, margin, step, out hit)) return ref hit ? ref _tests.ManifoldOf(key) : ref m;
        hit = Collide(a, b, margin, ref m);
        _tests.Store(key, a, b, margin, hit, m, step);
        return ref m;
    }

    private bool Collide(Collider a, Collider b, float margin, ref Manifold m) =>
        Narrowphase.Collide(a, b, ReferenceCenter(a), ReferenceCenter(b), margin, _triangleScratch, ref m);

    /// <summary>Marks the pair as touching in this step; true when it was not touching before.</summary>
    private bool Touch(Collider a, Collider b, bool trigger, long key, int step, [NotNull] ref ContactPair? pair)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        var ra = PhysicsEvents.Receiver(a);
        var rb = PhysicsEvents.Receiver(b);
        if (pair is not null)
        {
            pair.LastStep = step;
            pair.ReceiverA = ra; pair.ReceiverB = rb;
            if (pair.Trigger != trigger)
            {
                // Switched between solid and trigger while touching: end the old kind, start the new one.
                if (pair.Trigger) _events.Queue(PhysicsEventKind.TriggerExit, pair.A, pair.B, ra, rb);
                pair.Trigger = trigger;
                pair.WarmCount = 0;
                if (trigger) _events.Queue(PhysicsEventKind.TriggerEnter, a, b, ra, rb);
                return !trigger;
            }
            if (trigger) _events.Queue(PhysicsEventKind.TriggerStay, a, b, ra, rb);
            return false;
        }
        if (_pool.Count == 0) _made++;
        pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        pair.A = a; pair.B = b; pair.ReceiverA = ra; pair.ReceiverB = rb;
        pair.LastStep = step; pair.Trigger = trigger; pair.WarmCount = 0;
        pair.Kept.Forget();
        _pairs[key] = pair;
        if (trigger) _events.Queue(PhysicsEventKind.TriggerEnter, a, b, ra, rb);
        return true;
    }

    private void QueueContactBegin(Collider a, Collider b, ref Manifold m)
    {
        Vec3 p = m.Average();
        Span<Vec3> points = stackalloc Vec3[m.Count];
        for (int i = 0; i < m.Count; i++) points[i] = m.Points[i];
        _events.QueueContactBegin(a, b, points, m.Normal, m.Depth, VelocityAt(a.Body, p), VelocityAt(b.Body, p));
    }

    private static Vec3 VelocityAt(Rigidbody? b, Vec3 p) => b is null ? Vec3.Zero : b.VelocityAtOffset(p - b.StepCenterOfMass);

    /// <summary>Ends the pairs not touched in this step; a trigger pair raises its exit.</summary>
    public void EndUntouched(int step)
    {
        _tests.EndUnused(step);
        _staleScratch.Clear();
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            if (p.LastStep == step) continue;
            // The broad phase does not look at two resting solids again: they touch as they did.
            if (!p.Trigger && p.A.World is { } w && p.B.World == w && BroadPhase.Resting(p.A) && BroadPhase.Resting(p.B)
                && (p.A.Body is not null || p.B.Body is not null))
            {
                p.LastStep = step;
                continue;
            }
            _staleScratch.Add(p);
        }
        for (int i = 0; i < _staleScratch.Count; i++)
        {
            var p = _staleScratch[i];
            if (p.Trigger) _events.Queue(PhysicsEventKind.TriggerExit, p.A, p.B, p.ReceiverA, p.ReceiverB);
            _pairs.Remove(PairKey(p.A, p.B));
            p.A = null!; p.B = null!; p.ReceiverA = p.ReceiverB = null;
            p.Kept.Forget();
            _pool.Push(p);
        }
        _staleScratch.Clear();
    }
}
