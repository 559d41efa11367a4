namespace Morrowick.Engine;

/// <summary>How a force given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) over the next fixed step; depends on mass.</summary>
    Force,
    /// <summary>A continuous acceleration over the next fixed step; ignores mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum; depends on mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity; ignores mass.</summary>
    VelocityChange,
}

/// <summary>World axes along which a simulated body may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A physical body. Simulated bodies are moved by the physics step; kinematic ones move only when
/// placed (by <see cref="MovePosition"/> or directly) and push simulated bodies without being pushed.
/// Colliders on the object and its children belong to it. The centre of mass is the object's origin
/// plus <see cref="CenterOfMass"/>; inertia is a single value taken from the size of its colliders.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 50f;
    private Vec3 _velocity, _angularVelocity, _centerOfMass;
    private bool _isKinematic;

    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal Vec3 ForceAccumulator, TorqueAccumulator;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vec3 MoveTargetPosition;
    internal Quat MoveTargetRotation = Quat.Identity;
    // Working state of the current step.
    internal Vec3 StepPosition, PreviousPosition, LastKinematicPosition;
    internal Quat StepRotation;
    internal bool HasLastKinematicPosition, NeedsWrite;
    internal int Depth;
    internal float InverseInertia;
    internal float MinExtent;
    /// <summary>Inertia per unit mass, from the colliders' shapes.</summary>
    internal float Radius;

    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody '{Name}': mass must be a finite number above 0.");
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) && value >= 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody '{Name}': drag must be 0 or more.");
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) && value >= 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody '{Name}': angular drag must be 0 or more.");
    }

    /// <summary>Largest spin in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsFinite(value) && value >= 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody '{Name}': the angular velocity limit must be 0 or more.");
    }

    public bool UseGravity { get; set; } = true;

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Kinematic bodies ignore forces and gravity and are not pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // A body let go starts at rest: a kinematic body's velocity is only an estimate from its placements.
            if (!value) _velocity = _angularVelocity = Vec3.Zero;
            ForceAccumulator = TorqueAccumulator = Vec3.Zero;
            HasMovePosition = HasMoveRotation = false;
            HasLastKinematicPosition = false;
        }
    }

    /// <summary>World velocity in units per second (for kinematic bodies: how fast they were moved in the last step).</summary>
    public Vec3 Velocity
    {
        get => _velocity;
        set { PhysicsChecks.Finite(value, nameof(Velocity), this); _velocity = value; }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vec3 AngularVelocity
    {
        get => _angularVelocity;
        set { PhysicsChecks.Finite(value, nameof(AngularVelocity), this); _angularVelocity = value; }
    }

    /// <summary>Centre of mass in the object's local space.</summary>
    public Vec3 CenterOfMass
    {
        get => _centerOfMass;
        set { PhysicsChecks.Finite(value, nameof(CenterOfMass), this); _centerOfMass = value; }
    }

    public Vec3 WorldCenterOfMass => SceneObject.TransformPoint(_centerOfMass);

    /// <summary>The object's world position; setting it teleports the body.</summary>
    public Vec3 Position
    {
        get => SceneObject.Position;
        set { PhysicsChecks.Finite(value, nameof(Position), this); SceneObject.Position = value; HasLastKinematicPosition = false; }
    }

    /// <summary>The object's world rotation; setting it teleports the body.</summary>
    public Quat Rotation
    {
        get => SceneObject.Rotation;
        set { CheckFinite(value, nameof(Rotation)); SceneObject.Rotation = Quat.Normalize(value); }
    }

    internal Vec3 VelocityInternal { get => _velocity; set => _velocity = value; }
    internal Vec3 AngularVelocityInternal { get => _angularVelocity; set => _angularVelocity = value; }
    internal Vec3 CenterOfMassInternal => _centerOfMass;

    /// <summary>World centre of mass at the step's working pose.</summary>
    internal Vec3 StepCenterOfMass => StepPosition + StepRotation * _centerOfMass;

    /// <summary>Velocity of the body at offset <paramref name="r"/> from its centre of mass.</summary>
    internal Vec3 VelocityAtOffset(Vec3 r) => _velocity + Vec3.Cross(_angularVelocity, r);

    /// <summary>Zeroes the frozen axes of a new velocity and spin.</summary>
    internal void Constrain(ref Vec3 v, ref Vec3 w)
    {
        var c = Constraints;
        if (c == RigidbodyConstraints.None) return;
        v = ConstrainMove(v);
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
    }

    /// <summary>A move with the frozen position axes taken out.</summary>
    internal Vec3 ConstrainMove(Vec3 d)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) d.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) d.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) d.Z = 0f;
        return d;
    }

    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(force, "force", this);
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: ForceAccumulator += force / _mass; break;
            case ForceMode.Acceleration: ForceAccumulator += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vec3(x, y, z), mode);

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(force, "force", this);
        AddForce(SceneObject.Rotation * force, mode);
    }

    /// <summary>Adds a torque (world axes); the turning effect uses the body's single inertia value.</summary>
    public void AddTorque(Vec3 torque, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(torque, "torque", this);
        if (_isKinematic) return;
        float invI = CurrentInverseInertia();
        switch (mode)
        {
            case ForceMode.Force: TorqueAccumulator += torque * invI; break;
            case ForceMode.Acceleration: TorqueAccumulator += torque; break;
            case ForceMode.Impulse: _angularVelocity += torque * invI; break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body around its centre of mass.</summary>
    public void AddForceAtPosition(Vec3 force, Vec3 position, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(force, "force", this);
        PhysicsChecks.Finite(position, "position", this);
        if (_isKinematic) return;
        AddForce(force, mode);
        Vec3 torque = Vec3.Cross(position - WorldCenterOfMass, force);
        AddTorque(mode is ForceMode.Acceleration or ForceMode.VelocityChange ? torque * _mass : torque,
                  mode is ForceMode.Acceleration ? ForceMode.Force : mode is ForceMode.VelocityChange ? ForceMode.Impulse : mode);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>: full strength at the centre, falling off
    /// linearly to nothing at <paramref name="explosionRadius"/>, none beyond it. A positive
    /// <paramref name="upwardsModifier"/> moves the apparent centre down by that much for the direction only,
    /// which lifts the body more. A radius that is not a finite number above 0 is refused with an
    /// <see cref="ArgumentOutOfRangeException"/>; a kinematic body ignores the call.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vec3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(explosionForce, "explosion force", this);
        PhysicsChecks.Finite(explosionPosition, "explosion position", this);
        PhysicsChecks.Finite(upwardsModifier, "upwards modifier", this);
        if (!float.IsFinite(explosionRadius) || explosionRadius <= 0f)
            throw new ArgumentOutOfRangeException(nameof(explosionRadius), explosionRadius, $"Rigidbody '{Name}': the explosion radius must be a finite number above 0.");
        if (_isKinematic) return;
        Vec3 center = WorldCenterOfMass;
        float distance = Vec3.Distance(center, explosionPosition);
        if (distance >= explosionRadius) return;
        float strength = explosionForce * (1f - distance / explosionRadius);
        Vec3 dir = center - (explosionPosition - new Vec3(0f, upwardsModifier, 0f));
        dir = dir.Normalized;
        if (dir == Vec3.Zero) dir = Vec3.Up;
        AddForce(dir * strength, mode);
    }

    /// <summary>Moves a kinematic body to the position during the next step, so touched bodies see its velocity. A simulated body is teleported there.</summary>
    public void MovePosition(Vec3 position)
    {
        PhysicsChecks.Finite(position, nameof(position), this);
        MoveTargetPosition = position;
        HasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to the rotation during the next step.</summary>
    public void MoveRotation(Quat rotation)
    {
        CheckFinite(rotation, nameof(rotation));
        MoveTargetRotation = Quat.Normalize(rotation);
        HasMoveRotation = true;
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vec3 GetPointVelocity(Vec3 worldPoint) => _velocity + Vec3.Cross(_angularVelocity, worldPoint - WorldCenterOfMass);

    private void CheckFinite(Quat q, string what)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            throw new ArgumentException($"Rigidbody '{Name}': {what} must be finite, got {q}.", what);
    }

    private float CurrentInverseInertia()
    {
        if (InverseInertia > 0f) return InverseInertia;
        // Not stepped yet: a unit-sized body.
        return 1f / (0.4f * _mass * 0.25f);
    }

    protected internal override void OnEnable() => EngineHost.Require().GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
