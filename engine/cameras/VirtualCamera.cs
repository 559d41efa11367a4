namespace Morrowick.Engine;

public enum OffsetSpace
{
    /// <summary>The offset is in world axes (a camera that never turns with its target).</summary>
    World,
    /// <summary>The offset turns with the target's rotation.</summary>
    TargetLocal,
}

/// <summary>
/// A camera placement that the main camera's <see cref="CameraBrain"/> can show. It moves its own
/// object: to the follow target plus an offset, turned towards the look-at target plus an offset,
/// each with optional damping. Without targets it stays where its object is placed (so other
/// components may move it). Activating its object makes it take over when its priority is the
/// highest; among equals the most recently activated wins.
/// </summary>
public sealed class VirtualCamera : Component
{
    private static long _activationCounter;
    private bool _snap = true;

    public int Priority { get; set; } = 10;

    public SceneObject? Follow { get; set; }
    public Vec3 FollowOffset { get; set; }
    public OffsetSpace FollowOffsetSpace { get; set; } = OffsetSpace.World;

    /// <summary>Roughly the seconds it takes to close 95% of the gap to the follow point; 0 sticks to it.</summary>
    public float FollowDamping { get; set; }

    public SceneObject? LookAt { get; set; }

    /// <summary>Added to the look-at target's position, in world axes.</summary>
    public Vec3 LookAtOffset { get; set; }

    /// <summary>Roughly the seconds it takes to turn 95% of the way to the target; 0 turns at once.</summary>
    public float LookAtDamping { get; set; }

    /// <summary>Vertical field of view in degrees shown while this camera is live.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The placement this camera shows (its object's, after the last update).</summary>
    public Vec3 StatePosition => SceneObject.Position;
    public Quat StateRotation => SceneObject.Rotation;

    /// <summary>Orders activations; larger is more recent.</summary>
    public long ActivationStamp { get; private set; }

    /// <summary>True while a brain shows this camera (alone or as the target of a blend).</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Where the follow rule puts the camera now (its own position without a follow target).</summary>
    public Vec3 DesiredPosition
    {
        get
        {
            if (!IsAlive(Follow)) return SceneObject.Position;
            Vec3 offset = FollowOffsetSpace == OffsetSpace.TargetLocal ? Follow.Rotation * FollowOffset : FollowOffset;
            return Follow.Position + offset;
        }
    }

    /// <summary>Jumps to the targets at the next update, ignoring damping once.</summary>
    public void SnapToTargets() => _snap = true;

    /// <summary>Moves the object towards its targets; the camera system calls this every frame after the late update.</summary>
    public void UpdateState(float deltaTime)
    {
        var obj = SceneObject;
        if (IsAlive(Follow))
        {
            Vec3 desired = DesiredPosition;
            obj.Position = _snap ? desired : Vec3.LerpUnclamped(obj.Position, desired, DampFraction(FollowDamping, deltaTime));
        }
        if (IsAlive(LookAt))
        {
            Vec3 dir = LookAt.Position + LookAtOffset - obj.Position;
            if (dir.SqrMagnitude > 1e-12f)
            {
                Quat desired = Quat.LookRotation(dir, Vec3.Up);
                obj.Rotation = _snap ? desired : Quat.Slerp(obj.Rotation, desired, DampFraction(LookAtDamping, deltaTime));
            }
        }
        _snap = false;
    }

    /// <summary>Exponential smoothing: the share of the gap closed over <paramref name="dt"/>, about 95% after <paramref name="damping"/> seconds.</summary>
    public static float DampFraction(float damping, float dt)
    {
        if (damping <= 0f) return 1f;
        if (dt <= 0f) return 0f;
        return 1f - MathF.Exp(-3f * dt / damping);
    }

    protected internal override void OnEnable()
    {
        ActivationStamp = ++_activationCounter;
        _snap = true;
        CameraSystem.Require().Register(this);
    }

    protected internal override void OnDisable()
    {
        IsLive = false;
        EngineHost.Current?.GetSystem<CameraSystem>().Unregister(this);
    }
}
