using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.Utility;
using VantrySpline;

namespace Morrowick.Game;

/// <summary>
/// The long, bendy board: a chain of spline points from the tail (0) to the head (n - 1). The head copies
/// the head marker every fixed step and every other point replays the path of the point in front of it,
/// kept in one first-in-first-out queue per point. Collected skaters make it longer, barriers shorter and
/// slicers cut it; one box collider per segment gives it its physical body.
/// </summary>
public sealed partial class SkateBoard : Component
{
    public PlayerMotor playerMotor = null!;
    public Spline spline = null!;
    /// <summary>Template of one segment collider (a box collider on its root or below).</summary>
    public ObjectTemplate boxColliderTemplate = null!;
    public Skater mainSkater = null!;
    /// <summary>The head marker: its world position, world rotation and local scale become the head point.</summary>
    public SceneObject followedObject = null!;
    /// <summary>Kinematic body that all segment colliders hang under.</summary>
    public Rigidbody skateBoardBody = null!;
    public float stackLength = 0.4f;
    public float minimumDistanceBetweenSkateBoards = 0.2f;
    public float skaterThrowForce = 1000f;
    public MeshRenderer? meshRenderer;
    public SceneObject? tailObject;
    public SceneObject? headObject;
    public Vec3 punch = new(1.2f, 1.2f, 1.2f);

    public BaseTweenSettings punchScaleTweenSettings = new();

    private readonly List<Queue<SplinePoint>> _splinePointMemories = new();
    // Queues of points that left the board, reused by the next rider so a hop allocates no queue.
    private readonly Stack<Queue<SplinePoint>> _spareMemories = new();
    private readonly List<BoxCollider> _boxColliders = new();
    // Segments made ahead for riders still to come, inactive until a hop; a cut or shrink destroys its
    // segments, so every spare is one the board never had.
    private readonly Stack<BoxCollider> _spareColliders = new();
    private readonly List<Skater> _skaters = new();
    private float _moveAmountInAFrame;
    public int firstPointIndexAtNegativeSide;
    private FloatTweener? _wobblingTween;
    private bool _died;
    private int _skaterCollectCount;
    private float _length = 1f;

    private EventListener<GameplayStartEvent>? _onGameplayStart;
    private EventListener<PlayerDiedEvent>? _onPlayerDied;
    private Action<float>? _wobbleSetter;
    private bool _reportedNoTravel;

    /// <summary>Collected skaters in order of collection; the main skater is not among them.</summary>
    public IReadOnlyList<Skater> Skaters => _skaters;
    public float Length => _length;
    public bool Dead => _died;

    /// <summary>Segment colliders, tail first (collider k spans points k and k + 1).</summary>
    public IReadOnlyList<BoxCollider> BoxColliders => _boxColliders;

    /// <summary>Number of queued path entries per point (the head's queue is last).</summary>
    public int GetMemoryLength(int pointIndex) => _splinePointMemories[pointIndex].Count;

    public int MemoryCount => _splinePointMemories.Count;

    protected override void OnCreate()
    {
        RequireReferences();
        _onGameplayStart = OnGameplayStart;
        _onPlayerDied = OnPlayerDied;
        EventBus<GameplayStartEvent>.AddListener(_onGameplayStart);
        EventBus<PlayerDiedEvent>.AddListener(_onPlayerDied);
        Enabled = false;

        _moveAmountInAFrame = playerMotor.ForwardSpeed * Time.FixedDeltaTime;
        PrewarmWaypoints();
        MakeWobble();
        CreateColliders();
        mainSkater.HopOnSkateBoardImmediate(new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.Last, 0), null);
    }

    private void RequireReferences()
    {
        string? missing = playerMotor is null ? nameof(playerMotor)
            : spline is null ? nameof(spline)
            : boxColliderTemplate is null ? nameof(boxColliderTemplate)
            : mainSkater is null ? nameof(mainSkater)
            : followedObject is null ? nameof(followedObject)
            : skateBoardBody is null ? nameof(skateBoardBody)
            : punchScaleTweenSettings is null ? nameof(punchScaleTweenSettings)
            : null;
        if (missing is not null)
            throw new InvalidOperationException($"SkateBoard on '{SceneObject.HierarchyPath}': '{missing}' is not set.");
    }

    protected override void OnDestroy()
    {
        if (_onGameplayStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onGameplayStart);
        if (_onPlayerDied is not null) EventBus<PlayerDiedEvent>.RemoveListener(_onPlayerDied);
    }

    private void OnGameplayStart(object? sender, GameplayStartEvent e)
    {
        Enabled = true;
        mainSkater.StartedMoving();
    }

    private void OnPlayerDied(object? sender, PlayerDiedEvent e) => Enabled = false;

    protected override void OnFixedStep()
    {
        var points = spline.PointSpan;
        int a = points.Length - 1;
        if (a < 0) return;
        var head = SplineExtension.FromSceneObject(followedObject);
        points[a] = head;
        _splinePointMemories[a].Enqueue(head);
        for (int k = 0; k < a; k++)
        {
            // A queue can only run dry when two points were built less than half a step apart;
            // the point then waits one step instead of failing the whole board.
            if (_splinePointMemories[k + 1].TryDequeue(out var next)) points[k] = next;
            _splinePointMemories[k].Enqueue(points[k]);
        }
        _splinePointMemories[0].TryDequeue(out _);
        UpdateColliderPositions();
        spline.UpdateNative();
    }

    // ---- path memory and colliders ----

    public void PrewarmWaypoints()
    {
        foreach (var m in _splinePointMemories) ReturnMemory(m);
        _splinePointMemories.Clear();
        var points = spline.PointSpan;
        if (points.Length == 0) return;
        var tail = RentMemory();
        tail.Enqueue(points[0]);
        _splinePointMemories.Add(tail);
        for (int i = 1; i < points.Length; i++)
        {
            var queue = RentMemory();
            UpdateMemory(queue, points[i - 1], points[i]);
            _splinePointMemories.Add(queue);
        }
    }

    private Queue<SplinePoint> RentMemory() => _spareMemories.Count > 0 ? _spareMemories.Pop() : new Queue<SplinePoint>();

    private void ReturnMemory(Queue<SplinePoint> memory)
    {
        memory.Clear();
        _spareMemories.Push(memory);
    }

    /// <summary>Fills the queue with one evenly spaced point per fixed step of travel from prev to next.</summary>
    public void UpdateMemory(Queue<SplinePoint> memory, SplinePoint prevPoint, SplinePoint nextPoint)
    {
        memory.Clear();
        float d = Vec3.Distance(prevPoint.position, nextPoint.position);
        if (!(_moveAmountInAFrame > 0f) || !float.IsFinite(_moveAmountInAFrame))
        {
            // Without travel per step the path cannot be cut into steps; jump straight to the next point.
            if (!_reportedNoTravel)
            {
                Log.Error($"SkateBoard '{Name}': the player motor's forward speed at creation is {playerMotor.ForwardSpeed}, so the board has no travel per step; set a positive forward speed on the motor.");
                _reportedNoTravel = true;
            }
            memory.Enqueue(nextPoint);
            return;
        }
        int c = (int)Mathf.RoundToEven(d / _moveAmountInAFrame);
        for (int i = 1; i <= c; i++)
        {
            float t = Mathf.InverseLerp(0f, d, i * _moveAmountInAFrame);
            memory.Enqueue(SplineExtension.Lerp(prevPoint, nextPoint, t));
        }
    }

    public void CreateColliders()
    {
        int n = spline.PointCount;
        var points = spline.PointSpan;
        // The board's first segments are its own; the spares wait for riders.
        for (int i = 0; i < n - 1; i++)
        {
            var collider = MakeCollider(points[i].position, points[i].rotation);
            UpdateBoxCollider(collider, points[i], points[i + 1]);
            _boxColliders.Add(collider);
        }
    }

    public BoxCollider CreateColliderAtIndex(int i)
    {
        var points = spline.PointSpan;
        BoxCollider collider;
        if (_spareColliders.TryPop(out var spare) && IsAlive(spare))
        {
            collider = spare;
            var root = SpareRoot(collider);
            root.SetPositionAndRotation(points[i].position, points[i].rotation);
            root.SetActive(true);
        }
        else
        {
            collider = MakeCollider(points[i].position, points[i].rotation);
        }
        UpdateBoxCollider(collider, points[i], points[i + 1]);
        return collider;
    }

    private BoxCollider MakeCollider(Vec3 position, Quat rotation)
    {
        var root = EngineObject.Instantiate(boxColliderTemplate, skateBoardBody.SceneObject, position, rotation);
        return root.GetComponentInChildren<BoxCollider>(includeInactive: true)
            ?? throw new InvalidOperationException($"SkateBoard '{Name}': the collider template '{boxColliderTemplate.Name}' has no box collider.");
    }

    // The template's root: the object directly under the board's body that holds the collider.
    private SceneObject SpareRoot(BoxCollider collider)
    {
        var o = collider.SceneObject;
        while (o.Parent is { } p && p != skateBoardBody.SceneObject) o = p;
        return o;
    }

    /// <summary>Makes ready, while the level loads, what <paramref name="riders"/> hops need: room in the
    /// spline for their points and an inactive segment each, so a hop builds nothing.</summary>
    public void PrepareForRiders(int riders)
    {
        if (riders <= 0) return;
        spline.ReservePoints(spline.PointCount + riders);
        int total = spline.PointCount + riders;
        _boxColliders.EnsureCapacity(total);
        _splinePointMemories.EnsureCapacity(total);
        _skaters.EnsureCapacity(riders);
        // A rider's queue holds one entry per step of travel over a point spacing.
        float move = playerMotor.ForwardSpeed * Time.FixedDeltaTime;
        int steps = move > 0f && float.IsFinite(move) ? Math.Clamp((int)MathF.Ceiling(stackLength / move) + 2, 4, 256) : 4;
        // The board's own points may not have rented theirs yet; they take from the same spares.
        while (_spareMemories.Count + _splinePointMemories.Count < total) _spareMemories.Push(new Queue<SplinePoint>(steps));
        var at = skateBoardBody.SceneObject.Position;
        while (_spareColliders.Count < riders)
        {
            var collider = MakeCollider(at, Quat.Identity);
            SpareRoot(collider).SetActive(false);
            _spareColliders.Push(collider);
        }
        Host.GetSystem<PhysicsWorld>().ReserveColliders(riders);
    }

    /// <summary>Stretches the box from its own point forward to the next one.</summary>
    public void UpdateBoxCollider(BoxCollider collider, SplinePoint prevPoint, SplinePoint nextPoint)
    {
        float d = Vec3.Distance(prevPoint.position, nextPoint.position);
        var size = collider.Size;
        var center = collider.Center;
        collider.Size = new Vec3(size.X, size.Y, d);
        collider.Center = new Vec3(center.X, center.Y, d * 0.5f);
    }

    public void UpdateColliderPositions()
    {
        var points = spline.PointSpan;
        for (int k = 0; k < _boxColliders.Count; k++)
            SplineExtension.PassToSceneObject(points[k], _boxColliders[k].SceneObject);
    }
}
