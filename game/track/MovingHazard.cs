using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>
/// Moves a saw or a barrier on the track surface: sliding across the track, or swinging like a gate on a hinge
/// at its end nearer the edge. The clock starts with play, so a level's phases mean the same on every try;
/// the hazard moves in the fixed step, with the board, so contacts see both where they are.
/// </summary>
public sealed class MovingHazard : Component
{
    public HazardMotion motion = null!;
    public ProfileShape profile = null!;
    /// <summary>The track's pose at the hazard's distance, on the middle line.</summary>
    public Pose pathPose;
    public float offset;
    /// <summary>Length of a swinging gate, hinge to free end.</summary>
    public float width;
    /// <summary>A barrier that stops moving once it has burst (its bricks are then loose).</summary>
    public Barrier? barrier;

    private float _clock;
    private bool _running;
    private EventListener<GameplayStartEvent>? _onStart;

    public float Clock => _clock;

    protected override void OnCreate()
    {
        _onStart = (_, _) => _running = true;
        EventBus<GameplayStartEvent>.AddListener(_onStart);
    }

    protected override void OnDestroy()
    {
        if (_onStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onStart);
    }

    protected override void OnFixedStep()
    {
        if (!_running || barrier is { Interacted: true }) return;
        _clock += Time.DeltaTime;
        Place(_clock);
    }

    /// <summary>Puts the hazard where its motion has it at time t after the start of play.</summary>
    public void Place(float t)
    {
        float wave = motion.Wave(t);
        if (motion.Kind == HazardMotionKind.Slide)
        {
            var pose = profile.SurfacePose(pathPose, offset + motion.Amplitude * wave);
            SceneObject.SetPositionAndRotation(pose.Position, pose.Rotation);
            return;
        }
        var shut = profile.SurfacePose(pathPose, offset);
        float side = offset > 0f ? 1f : -1f;
        float open = motion.Amplitude * (wave + 1f) * 0.5f;
        // The free end swings forward, away from the oncoming board.
        var turn = Quat.AngleAxis(side > 0f ? open : -open, shut.Rotation * Vec3.Up);
        Vec3 hinge = shut.Position + shut.Rotation * new Vec3(side * width * 0.5f, 0f, 0f);
        var rotation = turn * shut.Rotation;
        SceneObject.SetPositionAndRotation(hinge + rotation * new Vec3(-side * width * 0.5f, 0f, 0f), rotation);
    }
}
