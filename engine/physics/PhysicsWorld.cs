using System.Diagnostics.CodeAnalysis;

namespace Morrowick.Engine;

/// <summary>
/// The physics of one host: bodies, colliders, the fixed step and ray queries.
/// Each fixed step integrates simulated bodies, finds touching pairs (sweep and prune over world bounds,
/// then exact tests), pushes simulated bodies out of solids with bounce and friction, and raises trigger
/// enter/stay/exit and contact-begin points by comparing the touching pairs with the last step.
/// Events go to every component of the body's object, or of the collider's object when it has no body,
/// whether those components are enabled or not.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    public static readonly Vec3 DefaultGravity = new(0f, -9.81f, 0f);

    // Penetration left in place so resting contacts stay touching from step to step.
    private const float Slop = 0.005f;
    private const float CorrectionShare = 0.8f;
    private const float BounceThreshold = 1f;
    // A pair begins touching when the shapes overlap and stays touching until they are further apart than
    // this, so bodies at rest on each other (which sit a hair apart after a push) do not begin again each step.
    internal const float ContactSkin = 0.005f;
    // Warm-start data is carried to a point of the next step that lies this close (squared, m²).
    private const float WarmMatchSq = 0.02f * 0.02f;
    // Velocity passes stop once no point changed by more than this (m/s).
    private const float ConvergedSpeed = 1e-3f;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<long, PairState> _pairs = new();
    private readonly Stack<PairState> _pairPool = new();
    private readonly List<PairState> _staleScratch = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<Component> _dispatchScratch = new();
    private readonly List<int> _triangleScratch = new();
    private readonly List<RaycastHit> _hitScratch = new();
    private BroadEntry[] _broad = Array.Empty<BroadEntry>();
    private Collider?[] _sortedColliders = Array.Empty<Collider?>();
    private int _sortedCount, _sweepAxis;
    private (int A, int B)[] _candidates = Array.Empty<(int, int)>();
    private int _candidateCount;
    private SolverContact[] _contacts = Array.Empty<SolverContact>();
    private SolverPoint[] _points = Array.Empty<SolverPoint>();
    private int _contactCount, _pointCount;
    private int[] _writeOrder = Array.Empty<int>();
    private Vec3 _gravity = DefaultGravity;
    private int _nextId = 1;
    private int _step;
    private int _solverIterations = 8;
    private bool _stepping;

    public Vec3 Gravity
    {
        get => _gravity;
        set { CheckFinite(value, nameof(Gravity)); _gravity = value; }
    }

    /// <summary>Velocity passes per step over all contacts.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set => _solverIterations = value is >= 1 and <= 64 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Solver iterations are 1 to 64.");
    }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>Number of collider pairs touching after the last step.</summary>
    public int TouchingPairCount => _pairs.Count;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        c.WorldIndex = _colliders.Count;
        if (c.Id == 0) c.Id = _nextId++;
        _colliders.Add(c);
        c.Body = FindBody(c, this);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        int i = c.WorldIndex, last = _colliders.Count - 1;
        if (i != last) { _colliders[i] = _colliders[last]; _colliders[i].WorldIndex = i; }
        _colliders.RemoveAt(last);
        c.World = null;
        c.WorldIndex = -1;
        // Its pairs end at the next step: triggers get their exit there.
    }

    internal void Register(Rigidbody b)
    {
        if (b.World == this) return;
        b.World = this;
        b.WorldIndex = _bodies.Count;
        b.HasLastKinematicPosition = false;
        _bodies.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.World != this) return;
        int i = b.WorldIndex, last = _bodies.Count - 1;
        if (i != last) { _bodies[i] = _bodies[last]; _bodies[i].WorldIndex = i; }
        _bodies.RemoveAt(last);
        b.World = null;
        b.WorldIndex = -1;
    }

    /// <summary>The nearest enabled body on the collider's object or its parents.</summary>
    internal static Rigidbody? FindBody(Collider c) => FindBody(c, null);

    /// <summary>As above; with a world given, only bodies taking part in that world count.</summary>
    private static Rigidbody? FindBody(Collider c, PhysicsWorld? world)
    {
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Rigidbody rb || rb.IsDestroyed) continue;
                if (world is null ? rb.IsActiveAndEnabled : rb.World == world) return rb;
            }
        }
        return null;
    }

    void IFrameSystem.OnShutdown()
    {
        _colliders.Clear();
        _bodies.Clear();
        _pairs.Clear();
        _events.Clear();
    }

    // ---- the step ----

    void IFrameSystem.OnFixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>Runs one physics step (the host calls this once per fixed step).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "The physics step needs a finite time above 0.");
        if (_stepping) throw new InvalidOperationException("The physics step cannot run from inside its own callbacks.");
        _stepping = true;
        try
        {
            _step++;
            IntegrateBodies(dt);
            RefreshColliders();
            KeepFastBodiesFromTunnelling();
            BroadPhase();
            NarrowPhase(dt);
            Solve(dt);
            WritePoses();
            UpdatePairs();
        }
        finally { _stepping = false; }
        DispatchEvents();
    }

    private void IntegrateBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var so = b.SceneObject;
            int depth = 0;
            for (var p = so.Parent; p is not null; p = p.Parent) depth++;
            b.Depth = depth;
            b.StepPosition = so.Position;
            b.StepRotation = so.Rotation;
            b.PreviousPosition = b.StepPosition;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.NeedsWrite = false;
            if (b.IsKinematic)
            {
                Vec3 target = b.HasMovePosition ? b.MoveTargetPosition : b.StepPosition;
                Vec3 from = b.HasMovePosition || !b.HasLastKinematicPosition ? b.StepPosition : b.LastKinematicPosition;
                b.VelocityInternal = (target - from) / dt;
                if (b.HasMoveRotation)
                {
                    b.AngularVelocityInternal = AngularVelocityBetween(b.StepRotation, b.MoveTargetRotation, dt);
                    b.StepRotation = b.MoveTargetRotation;
                }
                else b.AngularVelocityInternal = Vec3.Zero;
                b.NeedsWrite = b.HasMovePosition || b.HasMoveRotation;
                b.StepPosition = target;
                b.LastKinematicPosition = target;
                b.HasLastKinematicPosition = true;
                b.HasMovePosition = b.HasMoveRotation = false;
                continue;
            }
            if (b.HasMovePosition) { b.StepPosition = b.MoveTargetPosition; b.PreviousPosition = b.StepPosition; b.HasMovePosition = false; }
            if (b.HasMoveRotation) { b.StepRotation = b.MoveTargetRotation; b.HasMoveRotation = false; }

            Vec3 v = b.VelocityInternal + b.ForceAccumulator * dt;
            if (b.UseGravity) v += _gravity * dt;
            if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
            Vec3 w = b.AngularVelocityInternal + b.TorqueAccumulator * dt;
            if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
            float wm = w.Magnitude;
            if (wm > b.MaxAngularVelocity) w *= b.MaxAngularVelocity / wm;
            b.ForceAccumulator = b.TorqueAccumulator = Vec3.Zero;
            ApplyConstraints(b, ref v, ref w);
            if (!IsFinite(v) || !IsFinite(w)) { v = Vec3.Zero; w = Vec3.Zero; }
            b.VelocityInternal = v;
            b.AngularVelocityInternal = w;

            Vec3 com = b.StepPosition + b.StepRotation * b.CenterOfMassInternal + v * dt;
            Quat q = b.StepRotation;
            if (w != Vec3.Zero)
            {
                Quat spin = new Quat(w.X, w.Y, w.Z, 0f) * q;
                float h = 0.5f * dt;
                q = Quat.Normalize(new Quat(q.X + spin.X * h, q.Y + spin.Y * h, q.Z + spin.Z * h, q.W + spin.W * h));
            }
            b.StepRotation = q;
            b.StepPosition = com - q * b.CenterOfMassInternal;
            b.NeedsWrite = true;
        }
        WritePoses();
    }

    private static Vec3 AngularVelocityBetween(Quat from, Quat to, float dt)
    {
        Quat d = Quat.Normalize(to * Quat.Inverse(from));
        if (d.W < 0f) d = new Quat(-d.X, -d.Y, -d.Z, -d.W);
        float angle = 2f * MathF.Acos(Mathf.Clamp(d.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vec3.Zero;
        return new Vec3(d.X / s, d.Y / s, d.Z / s) * (angle / dt);
    }

    private static void ApplyConstraints(Rigidbody b, ref Vec3 v, ref Vec3 w)
    {
        var c = b.Constraints;
        if (c == RigidbodyConstraints.None) return;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
    }

    private static Vec3 MaskPosition(Rigidbody b, Vec3 d)
    {
        var c = b.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) d.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) d.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) d.Z = 0f;
        return d;
    }

    /// <summary>Writes the poses of moved bodies, parents before children so a child's world pose is kept.</summary>
    private void WritePoses()
    {
        int n = 0;
        if (_writeOrder.Length < _bodies.Count) _writeOrder = new int[Math.Max(16, _bodies.Count * 2)];
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (!_bodies[i].NeedsWrite) continue;
            int j = n++;
            int depth = _bodies[i].Depth;
            while (j > 0 && _bodies[_writeOrder[j - 1]].Depth > depth) { _writeOrder[j] = _writeOrder[j - 1]; j--; }
            _writeOrder[j] = i;
        }
        for (int k = 0; k < n; k++)
        {
            var b = _bodies[_writeOrder[k]];
            var so = b.SceneObject;
            if (so.Position != b.StepPosition) so.Position = b.StepPosition;
            if (so.Rotation != b.StepRotation) so.Rotation = b.StepRotation;
            b.NeedsWrite = false;
        }
    }

    private void RefreshColliders()
    {
        for (int i = 0; i < _bodies.Count; i++) { _bodies[i].Radius = 0f; _bodies[i].MinExtent = float.PositiveInfinity; }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.Body = FindBody(c, this);
            c.Refresh();
            var b = c.Body;
            if (b is null || c is MeshCollider) continue;
            // Inertia per unit mass of the shape about the centre of mass (solid sphere or box, moved off-centre).
            float k = c is BoxCollider box ? box.Half.SqrMagnitude * (2f / 9f) : c is SphereCollider sph ? 0.4f * sph.WorldRadius * sph.WorldRadius : 0f;
            k += Vec3.SqrDistance(c.WorldCenter, b.StepPosition + b.StepRotation * b.CenterOfMassInternal);
            if (k > b.Radius) b.Radius = k;
            if (!c.IsTrigger && c.MinHalfExtent < b.MinExtent) b.MinExtent = c.MinHalfExtent;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.InverseInertia = 1f / (b.Mass * MathF.Max(b.Radius, 1e-4f));
        }
    }

    /// <summary>A simulated body that moved further than half its thickness is stopped at the first solid it would have passed.</summary>
    private void KeepFastBodiesFromTunnelling()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || !float.IsFinite(b.MinExtent) || b.MinExtent <= 0f) continue;
            Vec3 move = b.StepPosition - b.PreviousPosition;
            float dist = move.Magnitude;
            if (dist <= b.MinExtent * 0.5f) continue;
            Vec3 com = b.StepPosition + b.StepRotation * b.CenterOfMassInternal;
            Vec3 start = com - move;
            var ray = new Ray(start, move);
            if (!CastAgainstSolids(ray, dist, b, out float hitDistance, out Vec3 hitNormal)) continue;
            Vec3 hitPoint = ray.GetPoint(hitDistance);
            // Leave it slightly inside, so this step's overlap test sees the contact and resolves it.
            Vec3 newCom = hitPoint + hitNormal * (b.MinExtent * 0.9f);
            b.StepPosition = newCom - b.StepRotation * b.CenterOfMassInternal;
            b.NeedsWrite = true;
            WritePoses();
            for (int k = 0; k < _colliders.Count; k++)
                if (_colliders[k].Body == b) _colliders[k].Refresh();
        }
    }

    private bool CastAgainstSolids(in Ray ray, float maxDistance, Rigidbody self, out float distance, out Vec3 normal)
    {
        distance = maxDistance; normal = default;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger || c.Body == self || (c.Body is not null && !c.Body.IsKinematic)) continue;
            if (!c.WorldBounds.IntersectRay(ray, out float enter) || enter > distance) continue;
            if (c.RaycastWorld(ray, distance, out float d, out Vec3 n) && d <= distance)
            {
                distance = d; normal = n; found = true;
            }
        }
        return found;
    }

    // ---- pairs ----

    private struct BroadEntry
    {
        public float Min, Max;
        public int Index;
    }

    private void BroadPhase()
    {
        int n = _colliders.Count;
        _candidateCount = 0;
        if (n < 2) return;
        // Sweep along the axis where the colliders are spread the most (switching only for a clear gain,
        // since a new axis costs a full re-sort).
        Vec3 sum = Vec3.Zero, sumSq = Vec3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vec3 c = _colliders[i].WorldBounds.Center;
            sum += c;
            sumSq += Vec3.Scale(c, c);
        }
        Vec3 variance = sumSq / n - Vec3.Scale(sum / n, sum / n);
        int best = variance.X >= variance.Y && variance.X >= variance.Z ? 0 : variance.Y >= variance.Z ? 1 : 2;
        if (variance[best] > variance[_sweepAxis] * 1.5f) _sweepAxis = best;
        int axis = _sweepAxis;

        // Start from last step's order so the sort has little to do.
        if (_broad.Length < n) _broad = new BroadEntry[n * 2];
        if (_sortedColliders.Length < n) Array.Resize(ref _sortedColliders, n * 2);
        int count = 0;
        for (int i = 0; i < _sortedCount; i++)
        {
            var c = _sortedColliders[i];
            _sortedColliders[i] = null;
            if (c is null || c.World != this || c.BroadStamp == _step) continue;
            c.BroadStamp = _step;
            _broad[count++].Index = c.WorldIndex;
        }
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (c.BroadStamp == _step) continue;
            c.BroadStamp = _step;
            _broad[count++].Index = i;
        }
        for (int i = 0; i < n; i++)
        {
            ref BroadEntry e = ref _broad[i];
            Bounds bb = _colliders[e.Index].WorldBounds;
            e.Min = bb.Center[axis] - bb.Extents[axis];
            e.Max = bb.Center[axis] + bb.Extents[axis] + ContactSkin;
        }
        for (int i = 1; i < n; i++)
        {
            BroadEntry e = _broad[i];
            int j = i - 1;
            while (j >= 0 && _broad[j].Min > e.Min) { _broad[j + 1] = _broad[j]; j--; }
            _broad[j + 1] = e;
        }
        for (int i = 0; i < n; i++) _sortedColliders[i] = _colliders[_broad[i].Index];
        _sortedCount = n;

        for (int i = 0; i < n; i++)
        {
            ref BroadEntry ei = ref _broad[i];
            var a = _colliders[ei.Index];
            for (int j = i + 1; j < n && _broad[j].Min <= ei.Max; j++)
            {
                var b = _colliders[_broad[j].Index];
                if (a.Body is null && b.Body is null) continue;
                if (a.Body == b.Body) continue;
                if (a is MeshCollider && b is MeshCollider) continue;
                if (!Near(a.WorldBounds, b.WorldBounds, ContactSkin)) continue;
                if (a.Body is not null && b.Body is not null && Nested(a.Body, b.Body)) continue;
                if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, Math.Max(64, _candidates.Length * 2));
                _candidates[_candidateCount++] = (ei.Index, _broad[j].Index);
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

    private struct SolverContact
    {
        public Rigidbody? A, B;
        public PairState Pair;
        /// <summary>The contact's first collider is the pair's second (warm data is kept in pair order).</summary>
        public bool Flipped;
        public Vec3 Normal;
        public float Depth, Friction, Restitution;
        public float InvMassA, InvMassB, InvInertiaA, InvInertiaB;
        public int FirstPoint, PointCount;
    }

    private struct SolverPoint
    {
        public Vec3 Point, RA, RB;
        public float NormalMass;
        /// <summary>Normal speed to reach: the bounce when touching, or closing no more than the gap in one step.</summary>
        public float Target;
        public float NormalImpulse;
        public Vec3 TangentImpulse;
    }

    private sealed class PairState
    {
        public Collider A = null!, B = null!;
        public SceneObject? ReceiverA, ReceiverB;
        public int LastStep;
        public bool Trigger;
        // Last step's solved impulses, in the pair's order, to start the next step's solve from.
        public int WarmCount;
        public Vec3 WarmNormal;
        public ContactPointBuffer WarmPoints, WarmTangent;
        public SeparationBuffer WarmImpulse;
    }

    private enum EventKind { TriggerEnter, TriggerStay, TriggerExit, ContactBegin }

    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public SceneObject? ReceiverA, ReceiverB;
        public Contact? ForA, ForB;
    }

    private static SceneObject Receiver(Collider c) => c.Body?.SceneObject ?? c.SceneObject;

    private static Vec3 ReferenceCenter(Collider c)
    {
        var b = c.Body;
        if (b is null || b.IsKinematic) return c.WorldCenter;
        return c.WorldCenter - (b.StepPosition - b.PreviousPosition);
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void NarrowPhase(float dt)
    {
        _contactCount = 0;
        _pointCount = 0;
        Manifold m = default;
        for (int k = 0; k < _candidateCount; k++)
        {
            var a = _colliders[_candidates[k].A];
            var b = _colliders[_candidates[k].B];
            bool trigger = a.IsTrigger || b.IsTrigger;
            long key = PairKey(a, b);
            _pairs.TryGetValue(key, out var pair);
            // Touching pairs hold on within the skin; new ones must really overlap.
            float margin = pair is not null && pair.Trigger == trigger ? ContactSkin : 0f;
            if (margin == 0f && !a.WorldBounds.Intersects(b.WorldBounds)) continue;
            if (!Narrowphase.Collide(a, b, ReferenceCenter(a), ReferenceCenter(b), margin, _triangleScratch, ref m)) continue;
            if (!IsFinite(m.Normal) || !float.IsFinite(m.Depth)) continue;
            bool began = Touch(a, b, trigger, key, ref pair);
            if (!trigger)
            {
                bool simA = a.Body is { IsKinematic: false }, simB = b.Body is { IsKinematic: false };
                if (simA || simB) AddSolverContact(a, b, ref m, pair, dt);
                if (began) QueueContactBegin(a, b, ref m);
            }
        }
    }

    /// <summary>Marks the pair as touching in this step; true when it was not touching before.</summary>
    private bool Touch(Collider a, Collider b, bool trigger, long key, [NotNull] ref PairState? pair)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        var ra = Receiver(a);
        var rb = Receiver(b);
        if (pair is not null)
        {
            pair.LastStep = _step;
            pair.ReceiverA = ra; pair.ReceiverB = rb;
            if (pair.Trigger != trigger)
            {
                // Switched between solid and trigger while touching: end the old kind, start the new one.
                if (pair.Trigger) Queue(EventKind.TriggerExit, pair.A, pair.B, ra, rb);
                pair.Trigger = trigger;
                pair.WarmCount = 0;
                if (trigger) Queue(EventKind.TriggerEnter, a, b, ra, rb);
                return !trigger;
            }
            if (trigger) Queue(EventKind.TriggerStay, a, b, ra, rb);
            return false;
        }
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new PairState();
        pair.A = a; pair.B = b; pair.ReceiverA = ra; pair.ReceiverB = rb;
        pair.LastStep = _step; pair.Trigger = trigger; pair.WarmCount = 0;
        _pairs[key] = pair;
        if (trigger) Queue(EventKind.TriggerEnter, a, b, ra, rb);
        return true;
    }

    private void Queue(EventKind kind, Collider a, Collider b, SceneObject? ra, SceneObject? rb) =>
        _events.Add(new PendingEvent { Kind = kind, A = a, B = b, ReceiverA = ra, ReceiverB = rb });

    private void QueueContactBegin(Collider a, Collider b, ref Manifold m)
    {
        Vec3 p = m.Average();
        Vec3 va = VelocityAt(a.Body, p), vb = VelocityAt(b.Body, p);
        var forA = new ContactPoint[m.Count];
        var forB = new ContactPoint[m.Count];
        for (int i = 0; i < m.Count; i++)
        {
            forA[i] = new ContactPoint(m.Points[i], -m.Normal, -m.Depth);
            forB[i] = new ContactPoint(m.Points[i], m.Normal, -m.Depth);
        }
        _events.Add(new PendingEvent
        {
            Kind = EventKind.ContactBegin, A = a, B = b, ReceiverA = Receiver(a), ReceiverB = Receiver(b),
            ForA = new Contact(a, b, forA, vb - va),
            ForB = new Contact(b, a, forB, va - vb),
        });
    }

    private static Vec3 VelocityAt(Rigidbody? b, Vec3 p) => b is null ? Vec3.Zero : PointVelocity(b, p - Com(b));

    private void AddSolverContact(Collider a, Collider b, ref Manifold m, PairState pair, float dt)
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, Math.Max(32, _contacts.Length * 2));
        if (_pointCount + m.Count > _points.Length) Array.Resize(ref _points, Math.Max(128, (_pointCount + m.Count) * 2));
        ref SolverContact c = ref _contacts[_contactCount++];
        c.A = a.Body; c.B = b.Body;
        c.Pair = pair;
        c.Flipped = pair.A != a;
        c.Normal = m.Normal;
        c.Depth = m.Depth;
        c.Friction = (a.Friction + b.Friction) * 0.5f;
        c.Restitution = MathF.Max(a.Bounciness, b.Bounciness);
        c.InvMassA = InvMass(c.A); c.InvMassB = InvMass(c.B);
        c.InvInertiaA = InvInertia(c.A); c.InvInertiaB = InvInertia(c.B);
        c.FirstPoint = _pointCount;
        c.PointCount = m.Count;
        Vec3 comA = c.A is null ? Vec3.Zero : Com(c.A), comB = c.B is null ? Vec3.Zero : Com(c.B);
        Vec3 n = c.Normal;
        // Last step's impulses carry over only while the pair keeps roughly the same normal.
        float sign = c.Flipped ? -1f : 1f;
        bool warm = pair.WarmCount > 0 && Vec3.Dot(pair.WarmNormal * sign, n) > 0.95f;
        for (int i = 0; i < m.Count; i++)
        {
            ref SolverPoint sp = ref _points[_pointCount++];
            sp.Point = m.Points[i];
            sp.RA = c.A is null ? Vec3.Zero : sp.Point - comA;
            sp.RB = c.B is null ? Vec3.Zero : sp.Point - comB;
            float kN = c.InvMassA + c.InvMassB + c.InvInertiaA * Vec3.Cross(sp.RA, n).SqrMagnitude + c.InvInertiaB * Vec3.Cross(sp.RB, n).SqrMagnitude;
            sp.NormalMass = kN > 0f ? 1f / kN : 0f;
            float separation = m.Separations[i];
            if (separation > 0f) sp.Target = -separation / dt;
            else
            {
                float vn = Vec3.Dot(PointVelocity(c.B, sp.RB) - PointVelocity(c.A, sp.RA), n);
                sp.Target = vn < -BounceThreshold ? -vn * c.Restitution : 0f;
            }
            sp.NormalImpulse = 0f;
            sp.TangentImpulse = Vec3.Zero;
            if (!warm) continue;
            int best = -1; float bestSq = WarmMatchSq;
            for (int j = 0; j < pair.WarmCount; j++)
            {
                float sq = Vec3.SqrDistance(pair.WarmPoints[j], sp.Point);
                if (sq < bestSq) { bestSq = sq; best = j; }
            }
            if (best < 0) continue;
            sp.NormalImpulse = pair.WarmImpulse[best];
            Vec3 t = pair.WarmTangent[best] * sign;
            sp.TangentImpulse = t - n * Vec3.Dot(t, n);
        }
    }

    // ---- solver ----

    private static float InvMass(Rigidbody? b) => b is null || b.IsKinematic ? 0f : 1f / b.Mass;
    private static float InvInertia(Rigidbody? b) => b is null || b.IsKinematic ? 0f : b.InverseInertia;
    private static Vec3 Com(Rigidbody b) => b.StepPosition + b.StepRotation * b.CenterOfMassInternal;

    /// <summary>Velocity of the body at offset <paramref name="r"/> from its centre of mass.</summary>
    private static Vec3 PointVelocity(Rigidbody? b, Vec3 r) =>
        b is null ? Vec3.Zero : b.VelocityInternal + Vec3.Cross(b.AngularVelocityInternal, r);

    private static void ApplyImpulse(Rigidbody? b, Vec3 impulse, Vec3 r, float invMass, float invInertia)
    {
        if (b is null || invMass == 0f) return;
        Vec3 v = b.VelocityInternal + impulse * invMass;
        Vec3 w = b.AngularVelocityInternal + Vec3.Cross(r, impulse) * invInertia;
        ApplyConstraints(b, ref v, ref w);
        b.VelocityInternal = v;
        b.AngularVelocityInternal = w;
    }

    private void Solve(float dt)
    {
        if (_contactCount == 0) return;
        // Start from last step's impulses, so resting contacts begin close to their answer.
        for (int ci = 0; ci < _contactCount; ci++)
        {
            ref SolverContact c = ref _contacts[ci];
            for (int pi = c.FirstPoint; pi < c.FirstPoint + c.PointCount; pi++)
            {
                ref SolverPoint sp = ref _points[pi];
                if (sp.NormalImpulse == 0f && sp.TangentImpulse == Vec3.Zero) continue;
                Vec3 p = c.Normal * sp.NormalImpulse + sp.TangentImpulse;
                ApplyImpulse(c.A, -p, sp.RA, c.InvMassA, c.InvInertiaA);
                ApplyImpulse(c.B, p, sp.RB, c.InvMassB, c.InvInertiaB);
            }
        }
        for (int it = 0; it < _solverIterations; it++)
        {
            float largest = 0f;
            for (int ci = 0; ci < _contactCount; ci++)
            {
                ref SolverContact c = ref _contacts[ci];
                float imA = c.InvMassA, imB = c.InvMassB, iiA = c.InvInertiaA, iiB = c.InvInertiaB;
                Vec3 n = c.Normal;
                for (int pi = c.FirstPoint; pi < c.FirstPoint + c.PointCount; pi++)
                {
                    ref SolverPoint sp = ref _points[pi];
                    if (sp.NormalMass == 0f) continue;
                    Vec3 rA = sp.RA, rB = sp.RB;
                    Vec3 rel = PointVelocity(c.B, rB) - PointVelocity(c.A, rA);
                    float vn = Vec3.Dot(rel, n);
                    float dl = (sp.Target - vn) * sp.NormalMass;
                    float acc = MathF.Max(sp.NormalImpulse + dl, 0f);
                    dl = acc - sp.NormalImpulse;
                    sp.NormalImpulse = acc;
                    if (dl != 0f)
                    {
                        float change = MathF.Abs(dl) / sp.NormalMass;
                        if (change > largest) largest = change;
                        Vec3 pn = n * dl;
                        ApplyImpulse(c.A, -pn, rA, imA, iiA);
                        ApplyImpulse(c.B, pn, rB, imB, iiB);
                        rel = PointVelocity(c.B, rB) - PointVelocity(c.A, rA);
                    }

                    // Friction, limited by the normal push of this point.
                    Vec3 vt = rel - n * Vec3.Dot(rel, n);
                    float vtm = vt.Magnitude;
                    float limit = c.Friction * sp.NormalImpulse;
                    if (vtm < 1e-6f)
                    {
                        // No slip to remove; only keep the carried friction within its new limit.
                        float held = sp.TangentImpulse.Magnitude;
                        if (held <= limit) continue;
                        Vec3 clipped = sp.TangentImpulse * (limit / held);
                        Vec3 back = clipped - sp.TangentImpulse;
                        sp.TangentImpulse = clipped;
                        ApplyImpulse(c.A, -back, rA, imA, iiA);
                        ApplyImpulse(c.B, back, rB, imB, iiB);
                        continue;
                    }
                    Vec3 t = vt / vtm;
                    float kT = imA + imB + iiA * Vec3.Cross(rA, t).SqrMagnitude + iiB * Vec3.Cross(rB, t).SqrMagnitude;
                    if (kT <= 0f) continue;
                    Vec3 newAcc = sp.TangentImpulse - t * (vtm / kT);
                    float nm = newAcc.Magnitude;
                    if (nm > limit) newAcc *= nm > 0f ? limit / nm : 0f;
                    Vec3 pt = newAcc - sp.TangentImpulse;
                    sp.TangentImpulse = newAcc;
                    float slip = pt.Magnitude * kT;
                    if (slip > largest) largest = slip;
                    ApplyImpulse(c.A, -pt, rA, imA, iiA);
                    ApplyImpulse(c.B, pt, rB, imB, iiB);
                }
            }
            if (largest < ConvergedSpeed) break;
        }
        // Keep the impulses for the next step, and push out what is left of the overlap.
        for (int ci = 0; ci < _contactCount; ci++)
        {
            ref SolverContact c = ref _contacts[ci];
            var pair = c.Pair;
            float sign = c.Flipped ? -1f : 1f;
            pair.WarmNormal = c.Normal * sign;
            pair.WarmCount = c.PointCount;
            for (int i = 0; i < c.PointCount; i++)
            {
                ref SolverPoint sp = ref _points[c.FirstPoint + i];
                pair.WarmPoints[i] = sp.Point;
                pair.WarmImpulse[i] = sp.NormalImpulse;
                pair.WarmTangent[i] = sp.TangentImpulse * sign;
            }

            float imA = c.InvMassA, imB = c.InvMassB;
            float total = imA + imB;
            float push = MathF.Max(c.Depth - Slop, 0f) * CorrectionShare;
            if (push <= 0f || total <= 0f) continue;
            if (c.A is not null && imA > 0f) { c.A.StepPosition -= MaskPosition(c.A, c.Normal * (push * imA / total)); c.A.NeedsWrite = true; }
            if (c.B is not null && imB > 0f) { c.B.StepPosition += MaskPosition(c.B, c.Normal * (push * imB / total)); c.B.NeedsWrite = true; }
        }
    }

    private void UpdatePairs()
    {
        _staleScratch.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.LastStep != _step) _staleScratch.Add(kv.Value);
        for (int i = 0; i < _staleScratch.Count; i++)
        {
            var p = _staleScratch[i];
            if (p.Trigger) Queue(EventKind.TriggerExit, p.A, p.B, p.ReceiverA, p.ReceiverB);
            long key = ((long)p.A.Id << 32) | (uint)p.B.Id;
            _pairs.Remove(key);
            p.A = null!; p.B = null!; p.ReceiverA = p.ReceiverB = null;
            _pairPool.Push(p);
        }
        _staleScratch.Clear();
    }

    // ---- events ----

    private void DispatchEvents()
    {
        if (_events.Count == 0) return;
        // Handlers may destroy objects or add colliders; the queue is walked by index and cleared after.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.ContactBegin:
                    Deliver(e.ReceiverA, e.Kind, e.B, e.ForA);
                    Deliver(e.ReceiverB, e.Kind, e.A, e.ForB);
                    break;
                default:
                    Deliver(e.ReceiverA, e.Kind, e.B, null);
                    Deliver(e.ReceiverB, e.Kind, e.A, null);
                    break;
            }
        }
        _events.Clear();
    }

    private void Deliver(SceneObject? receiver, EventKind kind, Collider other, Contact? contact)
    {
        if (receiver is null || receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        if (kind != EventKind.TriggerExit && other.IsDestroyed) return;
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
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(other); break;
                    case EventKind.ContactBegin: c.OnContactBegin(contact!); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        _dispatchScratch.RemoveRange(start, end - start);
    }

    // ---- queries ----

    /// <summary>Nearest hit of the ray, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        CheckRay(ray, maxDistance);
        hit = default;
        if (ray.Direction == Vec3.Zero || maxDistance < 0f) return false;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            c.Refresh();
            if (!c.WorldBounds.IntersectRay(ray, out float enter) || enter > best) continue;
            if (c.RaycastWorld(ray, best, out float d, out Vec3 n) && (!found || d < best))
            {
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), n, d);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider the ray hits (one hit each), nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckRay(ray, maxDistance);
        results.Clear();
        if (ray.Direction == Vec3.Zero || maxDistance < 0f) return 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            c.Refresh();
            if (!c.WorldBounds.IntersectRay(ray, out float enter) || enter > maxDistance) continue;
            if (c.RaycastWorld(ray, maxDistance, out float d, out Vec3 n))
                results.Add(new RaycastHit(c, ray.GetPoint(d), n, d));
        }
        results.Sort(HitOrder.Instance);
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        RaycastAll(ray, _hitScratch, maxDistance, layerMask, hitTriggers);
        var array = _hitScratch.ToArray();
        _hitScratch.Clear();
        return array;
    }

    /// <summary>Colliders overlapping the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vec3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckFinite(center, nameof(center));
        if (!float.IsFinite(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The overlap radius must be a finite number, 0 or more.");
        results.Clear();
        float r2 = radius * radius;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            c.Refresh();
            if (c.WorldBounds.SqrDistance(center) > r2) continue;
            bool hit = c switch
            {
                SphereCollider s => Vec3.SqrDistance(s.WorldCenter, center) <= (s.WorldRadius + radius) * (s.WorldRadius + radius),
                BoxCollider b => BoxPointDistanceSq(b, center) <= r2,
                MeshCollider m => MeshPointWithin(m, center, radius),
                _ => false,
            };
            if (hit) results.Add(c);
        }
        return results.Count;
    }

    private static float BoxPointDistanceSq(BoxCollider b, Vec3 p)
    {
        Vec3 l = b.ToLocal(p);
        Vec3 h = b.Half;
        Vec3 q = new(Mathf.Clamp(l.X, -h.X, h.X), Mathf.Clamp(l.Y, -h.Y, h.Y), Mathf.Clamp(l.Z, -h.Z, h.Z));
        return (l - q).SqrMagnitude;
    }

    private bool MeshPointWithin(MeshCollider m, Vec3 p, float radius)
    {
        var tris = m.Triangles;
        Vec3 e = new(radius, radius, radius);
        _triangleScratch.Clear();
        tris.Query(p - e, p + e, _triangleScratch);
        for (int i = 0; i < _triangleScratch.Count; i++)
        {
            int t = _triangleScratch[i];
            if (Vec3.SqrDistance(Narrowphase.ClosestPointOnTriangle(p, tris.A[t], tris.B[t], tris.C[t]), p) <= radius * radius) return true;
        }
        return false;
    }

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.IsTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0 && !c.IsDestroyed;

    private static void CheckRay(in Ray ray, float maxDistance)
    {
        CheckFinite(ray.Origin, "ray origin");
        CheckFinite(ray.Direction, "ray direction");
        if (float.IsNaN(maxDistance)) throw new ArgumentException("The ray's maximum distance is not a number.", nameof(maxDistance));
    }

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void CheckFinite(Vec3 v, string what)
    {
        if (!IsFinite(v)) throw new ArgumentException($"Physics: {what} must be finite, got {v}.", what);
    }
}
