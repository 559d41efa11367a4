namespace Morrowick.Engine;

internal enum PhysicsEventKind { TriggerEnter, TriggerStay, TriggerExit, ContactBegin }

/// <summary>
/// Trigger and contact events raised during a step, delivered after it to every component of each side's
/// receiving object (enabled or not), so handlers never see the world half-stepped.
/// </summary>
internal sealed class PhysicsEvents
{
    private struct Pending
    {
        public PhysicsEventKind Kind;
        public Collider A, B;
        public SceneObject? ReceiverA, ReceiverB;
        // A contact begin keeps its points here and makes its Contact objects only for a receiver that has
        // a component handling them, so contacts nobody listens to allocate nothing.
        public int FirstPoint, PointCount;
        public Vec3 Normal, VelocityA, VelocityB;
        public float Depth;
    }

    private readonly List<Pending> _queue = new();
    private readonly List<Vec3> _points = new();
    private readonly List<Component> _dispatchScratch = new();
    private readonly Contact _reused = new(new List<ContactPoint>(Manifold.MaxPoints));
    private bool _reusedInUse;

    public void Reserve(int pairs)
    {
        _queue.EnsureCapacity(pairs);
        _points.EnsureCapacity(pairs * 4);
    }

    /// <summary>The object whose components hear about the collider: its body's, or its own when static.</summary>
    public static SceneObject Receiver(Collider c) => c.Body?.SceneObject ?? c.SceneObject;

    public void Queue(PhysicsEventKind kind, Collider a, Collider b, SceneObject? ra, SceneObject? rb) =>
        _queue.Add(new Pending { Kind = kind, A = a, B = b, ReceiverA = ra, ReceiverB = rb });

    /// <summary>A contact that began: its points, the normal pointing from A towards B, the depth and
    /// each body's velocity at the contact.</summary>
    public void QueueContactBegin(Collider a, Collider b, ReadOnlySpan<Vec3> points, Vec3 normal, float depth, Vec3 velocityA, Vec3 velocityB)
    {
        int first = _points.Count;
        foreach (var p in points) _points.Add(p);
        _queue.Add(new Pending
        {
            Kind = PhysicsEventKind.ContactBegin, A = a, B = b, ReceiverA = Receiver(a), ReceiverB = Receiver(b),
            FirstPoint = first, PointCount = points.Length, Normal = normal, Depth = depth, VelocityA = velocityA, VelocityB = velocityB,
        });
    }

    public void Clear()
    {
        _queue.Clear();
        _points.Clear();
    }

    public void Dispatch()
    {
        if (_queue.Count == 0) return;
        // Handlers may destroy objects or add colliders; the queue is walked by index and cleared after.
        for (int i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            Deliver(e.ReceiverA, e.Kind, e.B, in e, forA: true);
            Deliver(e.ReceiverB, e.Kind, e.A, in e, forA: false);
        }
        _queue.Clear();
        _points.Clear();
    }

    /// <summary>The contact as one side sees it: normals point away from the other collider.</summary>
    private Contact MakeContact(in Pending e, bool forA, bool reuse)
    {
        if (reuse)
        {
            var list = _reused.ReusedPoints;
            list.Clear();
            Vec3 n = forA ? -e.Normal : e.Normal;
            for (int i = 0; i < e.PointCount; i++) list.Add(new ContactPoint(_points[e.FirstPoint + i], n, -e.Depth));
            if (forA) _reused.Refill(e.A, e.B, e.VelocityB - e.VelocityA);
            else _reused.Refill(e.B, e.A, e.VelocityA - e.VelocityB);
            return _reused;
        }
        var points = new ContactPoint[e.PointCount];
        Vec3 normal = forA ? -e.Normal : e.Normal;
        for (int i = 0; i < points.Length; i++) points[i] = new ContactPoint(_points[e.FirstPoint + i], normal, -e.Depth);
        return forA
            ? new Contact(e.A, e.B, points, e.VelocityB - e.VelocityA)
            : new Contact(e.B, e.A, points, e.VelocityA - e.VelocityB);
    }

    private void Deliver(SceneObject? receiver, PhysicsEventKind kind, Collider other, in Pending e, bool forA)
    {
        if (receiver is null || receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        if (kind != PhysicsEventKind.TriggerExit && other.IsDestroyed) return;
        int start = _dispatchScratch.Count;
        _dispatchScratch.AddRange(receiver.ComponentList);
        int end = _dispatchScratch.Count;
        // The reused contact only when no handler here may keep it (and none is being handled further up).
        bool reuse = false;
        if (kind == PhysicsEventKind.ContactBegin && !_reusedInUse)
        {
            reuse = true;
            for (int i = start; i < end; i++)
                if (_dispatchScratch[i].Traits is { ContactBegin: true, ContactNotKept: false }) { reuse = false; break; }
        }
        if (reuse) _reusedInUse = true;
        try
        {
            DeliverRange(start, end, kind, other, in e, forA, reuse);
        }
        finally
        {
            if (reuse) _reusedInUse = false;
            _dispatchScratch.RemoveRange(start, end - start);
        }
    }

    private void DeliverRange(int start, int end, PhysicsEventKind kind, Collider other, in Pending e, bool forA, bool reuse)
    {
        Contact? contact = null;
        for (int i = start; i < end; i++)
        {
            var c = _dispatchScratch[i];
            if (c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: c.OnTriggerStay(other); break;
                    case PhysicsEventKind.TriggerExit: c.OnTriggerExit(other); break;
                    case PhysicsEventKind.ContactBegin:
                        if (c.Traits.ContactBegin) c.OnContactBegin(contact ??= MakeContact(in e, forA, reuse));
                        break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }
}
