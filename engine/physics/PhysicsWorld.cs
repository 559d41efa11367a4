namespace Morrowick.Engine;

/// <summary>
/// The physics of one host: bodies, colliders, the fixed step and ray queries.
/// Each fixed step integrates simulated bodies, finds touching pairs (sweep and prune over world bounds,
/// then exact tests), pushes simulated bodies out of solids with bounce and friction, and raises trigger
/// enter/stay/exit and contact-begin points by comparing the touching pairs with the last step.
/// Events go to every component of the body's object, or of the collider's object when it has no body,
/// whether those components are enabled or not.
/// </summary>
/// <remarks>
/// The phases live in their own types, in step order: <see cref="BodyIntegrator"/> (moves bodies, refreshes
/// shapes, stops fast bodies at solids), <see cref="BroadPhase"/> (candidate pairs), <see cref="ContactTracker"/>
/// (exact tests, touching pairs and which events they raise), <see cref="ContactSolver"/> (pushes),
/// <see cref="PhysicsEvents"/> (delivery after the step) and <see cref="ColliderQueries"/> (rays, overlaps).
/// </remarks>
public sealed class PhysicsWorld : IFrameSystem
{
    public static readonly Vec3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly BodyIntegrator _integrator = new();
    private readonly BroadPhase _broadPhase = new();
    private readonly PhysicsEvents _events = new();
    private readonly ContactSolver _solver = new();
    private readonly ContactTracker _tracker;
    private readonly ColliderQueries _queries;
    private Vec3 _gravity = DefaultGravity;
    private int _nextId = 1;
    private int _step;
    private int _solverIterations = 8;
    private bool _stepping;
    // What the step's lists have room for: grown (doubling) as colliders and bodies register, mostly while
    // a level loads, so a step in play makes nothing when more of them touch.
    private int _colliderRoom, _pairRoom, _spareColliders;
    private FrameProfiler? _profiler;

    public PhysicsWorld()
    {
        _tracker = new ContactTracker(_events, _solver);
        _queries = new ColliderQueries(_colliders);
    }

    public Vec3 Gravity
    {
        get => _gravity;
        set { PhysicsChecks.Finite(value, nameof(Gravity)); _gravity = value; }
    }

    /// <summary>Velocity passes per step over all contacts.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set => _solverIterations = value is >= 1 and <= 64 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Solver iterations are 1 to 64.");
    }

    /// <summary>Changes whenever a body joins or leaves, so a collider's body need only be looked for again then.</summary>
    internal int BodySetVersion { get; private set; }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>Number of collider pairs touching after the last step.</summary>
    public int TouchingPairCount => _tracker.Count;

    /// <summary>How many moving colliders one moving collider is compared with at most in one step.</summary>
    public const int MaxCrowd = BroadPhase.MaxCrowd;

    /// <summary>Collider pairs the broad phase compared in the last step: the work that grows with crowding.</summary>
    public int BroadPhaseChecks => _broadPhase.Checks;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        c.WorldIndex = _colliders.Count;
        if (c.Id == 0) c.Id = _nextId++;
        _colliders.Add(c);
        EnsureColliderRoom();
        c.ForgetStepShape();
        c.FindBodyIn(this);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        RemoveAt(_colliders, c.WorldIndex, SetColliderIndex);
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
        // A body mostly touches one other collider at a time.
        if (_bodies.Count > _pairRoom)
        {
            _pairRoom = Room(_bodies.Count, _pairRoom);
            _tracker.Reserve(_pairRoom);
            _solver.Reserve(_pairRoom);
            _events.Reserve(_pairRoom);
        }
        BodySetVersion++;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.World != this) return;
        RemoveAt(_bodies, b.WorldIndex, SetBodyIndex);
        b.World = null;
        b.WorldIndex = -1;
        BodySetVersion++;
    }

    /// <summary>Keeps room in the step for <paramref name="more"/> colliders beyond those taking part (spares
    /// a level enables in play), so their joining makes nothing; it holds until the next call.</summary>
    public void ReserveColliders(int more)
    {
        _spareColliders = Math.Max(0, more);
        EnsureColliderRoom();
    }

    private void EnsureColliderRoom()
    {
        int need = _colliders.Count + _bodies.Count + _spareColliders;
        if (need <= _colliderRoom) return;
        _colliderRoom = Room(need, _colliderRoom);
        _broadPhase.Reserve(_colliderRoom);
    }

    private static int Room(int need, int room)
    {
        room = Math.Max(room, 16);
        while (room < need) room *= 2;
        return room;
    }

    // Made with the type: a lambda's cached delegate is made at its first call, in play.
    private static readonly Action<Collider, int> SetColliderIndex = static (moved, i) => moved.WorldIndex = i;
    private static readonly Action<Rigidbody, int> SetBodyIndex = static (moved, i) => moved.WorldIndex = i;

    /// <summary>Removes item <paramref name="i"/> by moving the last one into its place, and tells the moved one its index.</summary>
    private static void RemoveAt<T>(List<T> list, int i, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (i != last) { list[i] = list[last]; setIndex(list[i], i); }
        list.RemoveAt(last);
    }

    /// <summary>The nearest enabled body on the collider's object or its parents.</summary>
    internal static Rigidbody? FindBody(Collider c) => FindBody(c, null);

    /// <summary>As above; with a world given, only bodies taking part in that world count.</summary>
    internal static Rigidbody? FindBody(Collider c, PhysicsWorld? world)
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

    void IFrameSystem.OnAttached(EngineHost host) => _profiler = host.Profiler;

    void IFrameSystem.OnShutdown()
    {
        _colliders.Clear();
        _bodies.Clear();
        _tracker.Clear();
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
        var p = _profiler;
        p?.Begin(FrameProfiler.PhysicsStep);
        try
        {
            _step++;
            p?.Begin("integrate");
            _integrator.Integrate(_bodies, _gravity, dt);
            p?.End(); p?.Begin("refresh shapes");
            _integrator.RefreshShapes(_colliders, _bodies, this);
            p?.End(); p?.Begin("tunnelling casts");
            _integrator.KeepFastBodiesFromTunnelling(_bodies, _colliders, _queries);
            p?.End(); p?.Begin("broad phase");
            _broadPhase.FindCandidates(_colliders, this, _step);
            p?.End(); p?.Begin("exact tests");
            _tracker.FindContacts(_colliders, _broadPhase.Candidates, _step, dt);
            p?.End(); p?.Begin("solve");
            _solver.Solve(dt, _solverIterations);
            p?.End(); p?.Begin("write poses");
            _integrator.WritePoses(_bodies);
            p?.End(); p?.Begin("end untouched");
            _tracker.EndUntouched(_step);
            p?.End();
        }
        finally
        {
            _stepping = false;
            p?.End();
        }
        p?.Begin(FrameProfiler.ContactEvents);
        _events.Dispatch();
        p?.End();
    }

    // ---- queries ----

    /// <summary>Nearest hit of the ray, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true) =>
        _queries.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider the ray hits (one hit each), nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true) =>
        _queries.RaycastAll(ray, results, maxDistance, layerMask, hitTriggers);

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true) =>
        _queries.RaycastAll(ray, maxDistance, layerMask, hitTriggers);

    /// <summary>Colliders overlapping the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vec3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, bool hitTriggers = true) =>
        _queries.OverlapSphere(center, radius, results, layerMask, hitTriggers);
}
