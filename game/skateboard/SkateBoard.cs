using Morrowick.Engine;
using Morrowick.Game.Core;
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
public sealed class SkateBoard : Component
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
    private readonly List<BoxCollider> _boxColliders = new();
    private readonly List<Skater> _skaters = new();
    private float _moveAmountInAFrame;
    public int firstPointIndexAtNegativeSide;
    private Tween? _wobblingTween;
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
        var points = spline.Points;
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
        _splinePointMemories.Clear();
        var points = spline.Points;
        if (points.Length == 0) return;
        var tail = new Queue<SplinePoint>();
        tail.Enqueue(points[0]);
        _splinePointMemories.Add(tail);
        for (int i = 1; i < points.Length; i++)
        {
            var queue = new Queue<SplinePoint>();
            UpdateMemory(queue, points[i - 1], points[i]);
            _splinePointMemories.Add(queue);
        }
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
        int n = spline.Points.Length;
        for (int i = 0; i < n - 1; i++) _boxColliders.Add(CreateColliderAtIndex(i));
    }

    public BoxCollider CreateColliderAtIndex(int i)
    {
        var points = spline.Points;
        var root = EngineObject.Instantiate(boxColliderTemplate, skateBoardBody.SceneObject, points[i].position, points[i].rotation);
        var collider = root.GetComponentInChildren<BoxCollider>(includeInactive: true)
            ?? throw new InvalidOperationException($"SkateBoard '{Name}': the collider template '{boxColliderTemplate.Name}' has no box collider.");
        UpdateBoxCollider(collider, points[i], points[i + 1]);
        return collider;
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
        var points = spline.Points;
        for (int k = 0; k < _boxColliders.Count; k++)
            SplineExtension.PassToSceneObject(points[k], _boxColliders[k].SceneObject);
    }

    // ---- growth, shrink and cuts ----

    public void AddSkate(Skater skater)
    {
        if (_died) return;
        _length += stackLength;
        playerMotor.MoveByDistance(stackLength);

        Wobble();

        var head = SplineExtension.FromSceneObject(followedObject);
        SplineExtension.AppendPoint(spline, head);
        spline.UpdateNative();

        var points = spline.Points;
        int n = points.Length;
        _boxColliders.Add(CreateColliderAtIndex(n - 2));
        var memory = new Queue<SplinePoint>();
        UpdateMemory(memory, points[n - 2], points[n - 1]);
        _splinePointMemories.Add(memory);

        SplineExtension.PassToSceneObject(head, skater.SceneObject);
        _skaters.Add(skater);

        var identifier = new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.Index, n - 2);
        var material = NextSkaterMaterial();
        _skaterCollectCount++;

        skater.StartRoutine(skater.HopOnSkateBoardRoutine(mainSkater.GetStateInfo(), identifier, material));
        skater.StartedMoving();

        if ((_skaters.Count & 1) == 1)
        {
            var visual = skater.VisualTr;
            var s = visual.LocalScale;
            visual.LocalScale = new Vec3(-s.X, s.Y, s.Z);
        }

        EmitSkaterCount();
    }

    private Material? NextSkaterMaterial()
    {
        var shared = GameConfig.Instance.Shared;
        if (shared.CollectedSkaterMaterials is not { Length: > 0 })
        {
            Log.Error("GameConfig: CollectedSkaterMaterials is empty; collected skaters keep their own material.");
            return null;
        }
        return shared.GetCollectedSkaterMaterial(_skaterCollectCount);
    }

    private void Wobble()
    {
        if (_wobblingTween is { IsPlaying: true }) _wobblingTween.Kill(complete: true);
        _wobbleSetter ??= SetWobble;
        var settings = punchScaleTweenSettings;
        var tween = Tween.Float(0f, 1f, settings.Duration, _wobbleSetter).SetTarget(followedObject);
        settings.ApplySettings(tween);
        _wobblingTween = tween;
    }

    private void SetWobble(float v)
    {
        followedObject.LocalScale = v < 0.5f
            ? Vec3.Lerp(Vec3.One, punch, v / 0.5f)
            : Vec3.Lerp(punch, Vec3.One, (v - 0.5f) / 0.5f);
    }

    public void Shrink()
    {
        if (_died) return;
        _length -= stackLength;
        if (_skaters.Count == 0)
        {
            ThrowSkater(mainSkater);
            _died = true;
            EventBus<PlayerDiedEvent>.Emit(this, default);
        }
        else
        {
            int n = spline.Points.Length;
            spline.ResizePointArray(n - 1);
            spline.UpdateNative();
            if (n - 1 > 0) playerMotor.MoveToPositionImmediate(spline.Points[n - 2].position);
            if (_boxColliders.Count > 0)
            {
                var last = _boxColliders[^1];
                _boxColliders.RemoveAt(_boxColliders.Count - 1);
                EngineObject.Destroy(last.SceneObject);
            }
            if (_splinePointMemories.Count > 0) _splinePointMemories.RemoveAt(_splinePointMemories.Count - 1);
            ThrowNewestSkaters(keep: _skaters.Count - 1);
        }
        EmitSkaterCount();
    }

    public void ThrowSkater(Skater skater)
    {
        float s = MathUtility.Sign(skater.VisualTr.LocalScale.X);
        var motorObject = playerMotor.SceneObject;
        Vec3 r = motorObject.Right;
        Vec3 u = motorObject.Rotation * Vec3.Up;
        skater.GetThrownOutOfSkateboard(skaterThrowForce * (0.7f * s * r + 0.3f * u));
    }

    /// <summary>Cuts the board by the plane; the part on its positive side survives, and the head must be on it.</summary>
    public void Slice(Plane plane)
    {
        if (_died) return;
        var points = spline.Points;
        int n = points.Length;
        int i = n - 1;
        while (i >= 0 && plane.GetDistanceToPoint(points[i].position) > 0f) i--;
        firstPointIndexAtNegativeSide = i;

        if (n == 0 || i == n - 1)
        {
            ThrowNewestSkaters(keep: 0);
            ThrowSkater(mainSkater);
            _died = true;
            Haptics.Failure();
            EventBus<PlayerDiedEvent>.Emit(this, default);
            _length = 0f;
            EmitSkaterCount();
            return;
        }
        if (i < 0)
        {
            EmitSkaterCount();
            return;
        }

        float dneg = MathF.Abs(plane.GetDistanceToPoint(points[i].position));
        float dseg = Vec3.Distance(points[i].position, points[i + 1].position);
        int newLength = n - i;
        int e;
        // Dropping the short piece of the head's own segment would leave the head alone: a board with no
        // segment touches nothing, not even the finish line. The short piece is kept instead.
        if (dseg - dneg <= minimumDistanceBetweenSkateBoards && newLength > 2)
        {
            newLength -= 1;
            e = i + 1;
        }
        else
        {
            float t = dseg > 0f ? Mathf.Clamp01(dneg / dseg) : 0f;
            points[i] = SplineExtension.Lerp(points[i], points[i + 1], t);
            UpdateBoxCollider(_boxColliders[i], points[i], points[i + 1]);
            e = i;
        }

        for (int k = 0; k < newLength; k++)
        {
            points[k] = points[k + e];
            _splinePointMemories[k] = _splinePointMemories[k + e];
        }
        spline.ResizePointArray(newLength);
        spline.UpdateNative();
        _splinePointMemories.RemoveRange(newLength, _splinePointMemories.Count - newLength);
        points = spline.Points;

        var tailMemory = _splinePointMemories[0];
        tailMemory.Clear();
        tailMemory.Enqueue(points[0]);
        if (newLength > 1) UpdateMemory(_splinePointMemories[1], points[0], points[1]);

        int dropped = n - newLength;
        for (int k = 0; k < dropped; k++) EngineObject.Destroy(_boxColliders[k].SceneObject);
        for (int k = 0; k < newLength - 1; k++) _boxColliders[k] = _boxColliders[k + e];
        _boxColliders.RemoveRange(newLength - 1, _boxColliders.Count - (newLength - 1));

        ThrowNewestSkaters(keep: n - i - 2);
        UpdateSkatersPoints();
        _length = stackLength * (newLength - 1);
        EmitSkaterCount();
    }

    /// <summary>Throws everybody off and hides the board without a death (the end of the level-end flight).</summary>
    public void FakeSlice()
    {
        ThrowNewestSkaters(keep: 0);
        ThrowSkater(mainSkater);
        _died = true;
        Enabled = false;
        if (meshRenderer is not null) meshRenderer.Enabled = false;
        playerMotor.Enabled = false;
        headObject?.SetActive(false);
        tailObject?.SetActive(false);
    }

    /// <summary>Throws collected skaters off, newest first, until at most <paramref name="keep"/> are left.</summary>
    private void ThrowNewestSkaters(int keep)
    {
        while (_skaters.Count > keep)
        {
            var skater = _skaters[^1];
            _skaters.RemoveAt(_skaters.Count - 1);
            ThrowSkater(skater);
        }
    }

    public void UpdateSkatersPoints()
    {
        for (int j = 0; j < _skaters.Count; j++)
            _skaters[j].UpdateSkateBoardIdentifier(new SkateBoardIdentifier(spline, SkateBoardIdentifier.RetrieveType.Index, j));
    }

    private void EmitSkaterCount() => EventBus<SkaterCountChangedEvent>.Emit(this, new SkaterCountChangedEvent(_skaters.Count));

    // ---- rider animation ----

    public void NotifySkatersStartedMoving() => ForEachRider(static (s, _) => s.StartedMoving(), 0f);
    public void NotifySkatersStoppedMoving() => ForEachRider(static (s, _) => s.StoppedMoving(), 0f);
    public void NotifySkatersOnAir() => ForEachRider(static (s, _) => s.OnAir(), 0f);
    public void NotifySkatersCelebration() => ForEachRider(static (s, _) => s.Celebrate(), 0f);

    // Runs every frame of the ramp run: the lambda is static, so nothing is allocated.
    public void SkatersSetMovingSpeed(float skateAnimSpeed) =>
        ForEachRider(static (s, speed) => s.SkatersSetMovingSpeed(speed), skateAnimSpeed);

    /// <summary>The main rider first, then every collected one in order of collection.</summary>
    private void ForEachRider(Action<Skater, float> action, float arg)
    {
        action(mainSkater, arg);
        for (int j = 0; j < _skaters.Count; j++) action(_skaters[j], arg);
    }
}
