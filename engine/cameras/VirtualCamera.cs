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

    private static float DampFraction(float damping, float dt)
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

/// <summary>Updates the virtual cameras and the brains once per frame, after the late update.</summary>
public sealed class CameraSystem : IFrameSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();

    internal static CameraSystem Require() => EngineHost.Require().GetSystem<CameraSystem>();

    /// <summary>Enabled virtual cameras on active objects, in activation order.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    internal void Register(VirtualCamera cam)
    {
        _cameras.Remove(cam);
        _cameras.Add(cam);
    }

    internal void Unregister(VirtualCamera cam) => _cameras.Remove(cam);
    internal void Register(CameraBrain brain) { if (!_brains.Contains(brain)) _brains.Add(brain); }
    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The highest-priority enabled virtual camera; the most recently activated among equals.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c.Priority > best.Priority || c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)
                best = c;
        }
        return best;
    }

    void IFrameSystem.OnAfterLateUpdate()
    {
        float dt = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.UpdateState(dt); } catch (Exception e) { Log.Exception(e, c); }
        }
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.ManualUpdate(b.IgnoreTimeScale ? unscaled : dt); } catch (Exception e) { Log.Exception(e, b); }
        }
    }

    void IFrameSystem.OnShutdown()
    {
        _cameras.Clear();
        _brains.Clear();
    }
}
