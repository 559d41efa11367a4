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
        public Contact? ForA, ForB;
    }

    private readonly List<Pending> _queue = new();
    private readonly List<Component> _dispatchScratch = new();

    /// <summary>The object whose components hear about the collider: its body's, or its own when static.</summary>
    public static SceneObject Receiver(Collider c) => c.Body?.SceneObject ?? c.SceneObject;

    public void Queue(PhysicsEventKind kind, Collider a, Collider b, SceneObject? ra, SceneObject? rb) =>
        _queue.Add(new Pending { Kind = kind, A = a, B = b, ReceiverA = ra, ReceiverB = rb });

    public void QueueContactBegin(Collider a, Collider b, Contact forA, Contact forB) =>
        _queue.Add(new Pending
        {
            Kind = PhysicsEventKind.ContactBegin, A = a, B = b, ReceiverA = Receiver(a), ReceiverB = Receiver(b),
            ForA = forA, ForB = forB,
        });

    public void Clear() => _queue.Clear();

    public void Dispatch()
    {
        if (_queue.Count == 0) return;
        // Handlers may destroy objects or add colliders; the queue is walked by index and cleared after.
        for (int i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.ContactBegin:
                    Deliver(e.ReceiverA, e.Kind, e.B, e.ForA);
                    Deliver(e.ReceiverB, e.Kind, e.A, e.ForB);
                    break;
                default:
                    Deliver(e.ReceiverA, e.Kind, e.B, null);
                    Deliver(e.ReceiverB, e.Kind, e.A, null);
                    break;
            }
        }
        _queue.Clear();
    }

    private void Deliver(SceneObject? receiver, PhysicsEventKind kind, Collider other, Contact? contact)
    {
        if (receiver is null || receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        if (kind != PhysicsEventKind.TriggerExit && other.IsDestroyed) return;
        int start = _dispatchScratch.Count;
        _dispatchScratch.AddRange(receiver.ComponentList);
        int end = _dispatchScratch.Count;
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
                    case PhysicsEventKind.ContactBegin: c.OnContactBegin(contact!); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        _dispatchScratch.RemoveRange(start, end - start);
    }
}
