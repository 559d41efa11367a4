namespace Morrowick.Engine;

/// <summary>A shape that takes part in physics, solid or trigger.</summary>
/// <remarks>
/// A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or its parents; without
/// one it is static. World-space shape data is cached and rebuilt when the placement or the shape changes.
/// </remarks>
public abstract class Collider : Component
{
    private float _bounciness;
    private float _friction = 0.6f;
    private int _cachedPlacement = int.MinValue;
    private int _cachedShape = -1;
    private int _shapeVersion;

    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal int Id;
    internal int BroadStamp;
    internal Rigidbody? Body;
    internal Bounds WorldBounds;
    /// <summary>World centre of the shape, for reference-side tests and speed limits.</summary>
    internal Vec3 WorldCenter;
    /// <summary>Smallest world half extent (used to keep fast bodies from passing through thin solids).</summary>
    internal float MinHalfExtent;
    /// <summary>Changes whenever the world shape is rebuilt, so results computed from it can be kept until then.</summary>
    internal int ShapeStamp;
    /// <summary>The shape was not rebuilt between the last two steps' refreshes (it is standing still).</summary>
    internal bool Settled;

    /// <summary>What this shape's last look into a mesh found nearby (boxes and spheres: made with them, so a
    /// segment made ahead for a rider costs nothing when it joins in play).</summary>
    internal MeshQueryCache? MeshQuery;
    private int _stampAtLastStep = -1;
    private PhysicsWorld? _bodyWorld;
    private int _bodySetVersion, _bodyChain;

    /// <summary>
    /// Finds <see cref="Body"/> in the world. The answer only changes when a body joins or leaves the world
    /// or when this object or one above it is moved in the hierarchy (not when it only moves in the world).
    /// </summary>
    internal void FindBodyIn(PhysicsWorld world)
    {
        int placement = SceneObject.ParentChainVersion;
        if (_bodyWorld == world && _bodySetVersion == world.BodySetVersion && _bodyChain == placement && Body is not { IsDestroyed: true }) return;
        var body = PhysicsWorld.FindBody(this, world);
        // A new owner changes which pairs count, so the shape is looked at again.
        if (body != Body) ForgetStepShape();
        Body = body;
        _bodyWorld = world;
        _bodySetVersion = world.BodySetVersion;
        _bodyChain = placement;
    }

    /// <summary>Called once per step after <see cref="Refresh"/>; updates <see cref="Settled"/>.</summary>
    internal void NoteStepShape()
    {
        Settled = ShapeStamp == _stampAtLastStep;
        _stampAtLastStep = ShapeStamp;
    }

    /// <summary>Looked at again at the next step, as if it had moved.</summary>
    internal void ForgetStepShape()
    {
        Settled = false;
        _stampAtLastStep = -1;
    }

    /// <summary>A trigger reports overlaps but never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        // A changed kind must be tested again, like a moved shape.
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    private bool _isTrigger;

    /// <summary>Share of the approaching speed kept after a bounce, 0 to 1; the larger of the two colliders' values is used.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = float.IsFinite(value) && value >= 0f && value <= 1f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Collider '{Name}': bounciness must be between 0 and 1.");
    }

    /// <summary>Friction coefficient, 0 or more; the two colliders' values are averaged.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = float.IsFinite(value) && value >= 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Collider '{Name}': friction must be 0 or more.");
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindBody(this);

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Bounds Bounds
    {
        get { Refresh(); return WorldBounds; }
    }

    /// <summary>Nearest point of the shape's bounds to <paramref name="position"/>.</summary>
    public Vec3 ClosestPointOnBounds(Vec3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        Refresh();
        if (RaycastWorld(ray, maxDistance, out float distance, out Vec3 normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>Call when a shape parameter changed so the world data is rebuilt.</summary>
    protected void ShapeChanged() => _shapeVersion++;

    /// <summary>Rebuilds the world shape when the placement or the shape changed.</summary>
    internal void Refresh()
    {
        int placement = SceneObject.PlacementVersion;
        int shape = ShapeVersionInternal;
        if (placement == _cachedPlacement && shape == _cachedShape) return;
        UpdateWorldShape(SceneObject.LocalToWorldMatrix);
        ShapeStamp++;
        _cachedPlacement = placement;
        _cachedShape = shape;
    }

    /// <summary>Version of the shape data, including data held outside the collider (a mesh).</summary>
    internal virtual int ShapeVersionInternal => _shapeVersion;

    internal abstract void UpdateWorldShape(in Mat4 localToWorld);

    /// <summary>Ray against the cached world shape; rays starting inside a solid convex shape report nothing.</summary>
    internal abstract bool RaycastWorld(in Ray ray, float maxDistance, out float distance, out Vec3 normal);

    protected internal override void OnEnable() => EngineHost.Require().GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable()
    {
        World?.Unregister(this);
    }
}
