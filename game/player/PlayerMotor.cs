using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// Moves the player kinematically each fixed step: forward as an arc length along the platform path
/// (faster downhill, slower uphill) and sideways as an arc length along the track's cross-section profile.
/// </summary>
public class PlayerMotor : Component
{
    public PlatformSampler? platformSampler;

    /// <summary>Wanted cruising speed, units per second.</summary>
    public float forwardSpeed;

    public const float DefaultSlopMaxEffectSpeed = 8f;
    public const float DefaultSpeedDamp = 8f;

    /// <summary>Speed added on a straight-down slope (removed on a straight-up one).</summary>
    public float slopMaxEffectSpeed = DefaultSlopMaxEffectSpeed;

    /// <summary>How fast the actual speed approaches the wanted one, units per second squared.</summary>
    public float speedDamp = DefaultSpeedDamp;

    public CurvedMeshSampler? curvedMeshSampler;

    /// <summary>Carries the board; moved sideways on the profile.</summary>
    public SceneObject? horizontalMovementParent;

    /// <summary>Interpolation rate towards the sideways target, per second.</summary>
    public float horizontalSpeed;

    public bool AdjustSpeedAccordingToThePlatform = true;

    /// <summary>
    /// Most sideways travel per unit of forward travel in one step. The board replays the head's path, so a
    /// faster sideways whip would lay it across the track and fold it back over itself.
    /// </summary>
    public float maxSteerSlope = DefaultMaxSteerSlope;

    public const float DefaultMaxSteerSlope = 2.4f;

    private float _forwardSpeed;
    private float _forwardDistance;
    private float _horizontalDistance;

    public float HorizontalDistance => _horizontalDistance;
    public float ForwardDistance => _forwardDistance;

    /// <summary>The actual forward speed (the wanted one is <see cref="ForwardSpeed"/>).</summary>
    public float ActualSpeed => _forwardSpeed;

    public PlatformSampler? PlatformSampler => platformSampler;
    public SceneObject? HorizontalMovementParent => horizontalMovementParent;

    public float ForwardSpeed { get => forwardSpeed; set => forwardSpeed = value; }
    public float SpeedDamp { get => speedDamp; set => speedDamp = value; }
    public float TargetForwardDistance { get; set; }
    public float TargetHorizontalDistance { get; set; }

    public bool TargetPositionReached =>
        Mathf.Approximately(_forwardDistance, TargetForwardDistance) && Mathf.Approximately(_horizontalDistance, TargetHorizontalDistance);

    protected override void OnStart()
    {
        if (horizontalMovementParent is null || curvedMeshSampler is null) return;
        _horizontalDistance = curvedMeshSampler.GetDistance(horizontalMovementParent.LocalPosition.X);
        TargetHorizontalDistance = _horizontalDistance;
    }

    protected override void OnFixedStep()
    {
        float dt = Time.DeltaTime;
        var parent = horizontalMovementParent;
        Vec3 before = parent is not null ? parent.Position : default;

        float wanted = forwardSpeed;
        if (AdjustSpeedAccordingToThePlatform) wanted += slopMaxEffectSpeed * Vec3.Dot(SceneObject.Forward, Vec3.Down);
        _forwardSpeed = MathF.Max(Mathf.MoveTowards(_forwardSpeed, wanted, speedDamp * dt), 0f);
        float forwardBefore = _forwardDistance;
        _forwardDistance = Mathf.MoveTowards(_forwardDistance, TargetForwardDistance, _forwardSpeed * dt);
        MoveForwardImmediateToDistance(_forwardDistance);

        if (parent is null || curvedMeshSampler is null) return;
        float sideways = Mathf.Lerp(_horizontalDistance, TargetHorizontalDistance, horizontalSpeed * dt);
        // Only while the board rolls on: standing still (the ramp's positioning), it may finish its sideways move.
        float step = MathF.Abs(_forwardDistance - forwardBefore);
        if (step > 1e-6f) sideways = Mathf.MoveTowards(_horizontalDistance, sideways, maxSteerSlope * step);
        _horizontalDistance = sideways;
        MoveHorizontalImmediateToDistance(_horizontalDistance);

        // Face the actual direction of travel, sideways drift included, keeping the surface tilt. A step
        // too short to normalise (the tail of the sideways easing) keeps the tilt rotation instead of
        // snapping to the identity.
        Vec3 heading = (parent.Position - before).Normalized;
        if (heading != Vec3.Zero)
            parent.Rotation = Quat.LookRotation(heading, parent.Up);
    }

    /// <summary>Places the player root at the platform pose for that distance.</summary>
    public void MoveForwardImmediateToDistance(float distance)
    {
        _forwardDistance = distance;
        var pose = RequirePlatform().Sample(distance);
        SceneObject.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    /// <summary>Places the sideways parent on the profile point for that distance, tilted to its normal.</summary>
    public void MoveHorizontalImmediateToDistance(float distance)
    {
        _horizontalDistance = distance;
        var parent = RequireParent();
        var s = RequireProfile().GetSample(distance);
        parent.LocalPosition = new Vec3(s.Position.X, s.Position.Y, 0f);
        // The profile's normal is in the player's own frame, like its x and y.
        Quat root = SceneObject.Rotation;
        parent.Rotation = Quat.LookRotation(root * Vec3.Forward, root * s.Up);
    }

    public void MoveByDistance(float distance) => MoveForwardImmediateToDistance(_forwardDistance + distance);

    /// <summary>Sets the targets to the platform and profile distances of a world position.</summary>
    public void MoveToPosition(Vec3 position)
    {
        var platform = RequirePlatform();
        TargetForwardDistance = platform.Project(position);
        Vec3 p = platform.Sample(TargetForwardDistance).Position;
        TargetHorizontalDistance = RequireProfile().GetDistance(position - p, SceneObject.Right);
    }

    /// <summary>Moves the player onto a world position at once; the targets stay.</summary>
    public void MoveToPositionImmediate(Vec3 position)
    {
        MoveForwardImmediateToDistance(RequirePlatform().Project(position));
        MoveHorizontalImmediateToDistance(RequireProfile().GetDistance(position - SceneObject.Position, SceneObject.Right));
    }

    /// <summary>Stops the player where it is.</summary>
    public void ResetTargets()
    {
        TargetForwardDistance = _forwardDistance;
        TargetHorizontalDistance = _horizontalDistance;
    }

    /// <summary>Switches the path; the distances stay, so follow with an immediate move or new targets.</summary>
    public void ChangePlatform(PlatformSampler platformSampler) => this.platformSampler = platformSampler;

    private PlatformSampler RequirePlatform() => platformSampler
        ?? throw new InvalidOperationException($"PlayerMotor on '{SceneObject.HierarchyPath}' has no platform sampler.");

    private CurvedMeshSampler RequireProfile() => curvedMeshSampler
        ?? throw new InvalidOperationException($"PlayerMotor on '{SceneObject.HierarchyPath}' has no curved mesh sampler.");

    private SceneObject RequireParent() => horizontalMovementParent
        ?? throw new InvalidOperationException($"PlayerMotor on '{SceneObject.HierarchyPath}' has no horizontal movement parent.");
}
