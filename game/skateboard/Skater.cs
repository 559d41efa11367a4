using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Attributes;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Game;

/// <summary>
/// A rider. It waits on the track with its own small board; when the board touches it, it hops on, takes a
/// colour, falls in step with the main rider's animation and rides one point of the board. Thrown off, it
/// becomes a physical body, turns grey and is gone four seconds later.
/// </summary>
public sealed class Skater : Component, ISkateBoardInteractable
{
    public SkateFollower skateFollower = null!;
    public PhysicalObjectManager physicalObjectManager = null!;
    /// <summary>The pickup collider the board touches.</summary>
    public Collider? collider;
    public Animator? animator;
    /// <summary>The skater's own small board, removed when it hops on.</summary>
    public SceneObject? skate;
    public SceneObject visualTr = null!;
    [AnimatorParameter(AnimatorParameterType.Bool, nameof(animator))] public int movingAnimParam = SkaterAnimation.MovingHash;
    [AnimatorParameter(AnimatorParameterType.Bool, nameof(animator))] public int onAirAnimParam = SkaterAnimation.OnAirHash;
    [AnimatorParameter(AnimatorParameterType.Float, nameof(animator))] public int cycleOffsetAnimParam = SkaterAnimation.CycleOffsetHash;
    [AnimatorParameter(AnimatorParameterType.Float, nameof(animator))] public int movingSpeedAnimParam = SkaterAnimation.MovingSpeedHash;
    [AnimatorParameter(AnimatorParameterType.Trigger, nameof(animator))] public int celebrateAnimParam = SkaterAnimation.CelebrateHash;
    public float jumpDuration = 0.5f;
    public float jumpPower = 5f;
    public MeshRenderer? skaterRenderer;
    public Material? deadMaterial;
    public ParticleSystem? plusOneFX;

    private bool _interacted;
    private bool _joinedBoard;

    public SceneObject VisualTr => visualTr;

    /// <summary>Whether the board has collected this skater.</summary>
    public bool Interacted => _interacted;

    protected override void OnCreate()
    {
        // The main rider may have been put on the board by a board created before it.
        if (!_joinedBoard) skateFollower.Enabled = false;
        _hopStep = HopStep; // made with the level, so the hop itself does not
        MakeHopTweens();
        _keptHop = MakeRoutine(KeptHop());
        _ = HopWait();
        if (plusOneFX is not null && SceneObject.Scene is { } scene) scene.ReserveRoots(1);
        animator?.SetFloat(cycleOffsetAnimParam, UniformRandom.Range(0f, 1f));
    }

    public void Interact(SkateBoard skateBoard, Vec3 point)
    {
        if (_interacted) return;
        _interacted = true;
        skateBoard.AddSkate(this);
    }

    public void HopOnSkateBoardImmediate(SkateBoardIdentifier identifier, Material? material)
    {
        _joinedBoard = true;
        if (collider is not null) collider.Enabled = false;
        skateFollower.UpdateIdentifier(identifier);
        skateFollower.Enabled = true;
        if (material is not null && skaterRenderer is not null) skaterRenderer.Material = material;
        if (EngineObject.IsAlive(skate))
        {
            EngineObject.Destroy(skate);
            skate = null;
        }
        if (plusOneFX is not null && !plusOneFX.IsDestroyed)
        {
            // Detached so the effect stays at the pickup place and outlives the skater.
            plusOneFX.SceneObject.SetParent(null, worldPositionStays: true);
            plusOneFX.Play();
        }
    }

    public void HopOnSkateBoard(AnimatorStateInfo stateInfo, SkateBoardIdentifier identifier, Material? material)
    {
        if (_keptHop is { HasStarted: false } kept)
        {
            _hopState = stateInfo;
            _hopIdentifier = identifier;
            _hopMaterial = material;
            _keptHop = null;
            StartRoutine(kept);
        }
        else StartRoutine(HopOnSkateBoardRoutine(stateInfo, identifier, material));
    }

    public IEnumerator HopOnSkateBoardRoutine(AnimatorStateInfo stateInfo, SkateBoardIdentifier identifier, Material? material)
    {
        BeginHop(stateInfo, identifier, material);
        yield return HopWait();
        skateFollower.Enabled = true;
    }

    // Every rider hops once: its hop routine is made with it and reads what the hop was given here.
    private Routine? _keptHop;
    private AnimatorStateInfo _hopState;
    private SkateBoardIdentifier _hopIdentifier;
    private Material? _hopMaterial;

    private IEnumerator KeptHop()
    {
        BeginHop(_hopState, _hopIdentifier, _hopMaterial);
        _hopMaterial = null;
        yield return HopWait();
        skateFollower.Enabled = true;
    }

    private void BeginHop(AnimatorStateInfo stateInfo, SkateBoardIdentifier identifier, Material? material)
    {
        HopOnSkateBoardImmediate(identifier, material);
        if (animator is not null && animator.HasState(0, stateInfo.ShortNameHash))
            animator.Play(stateInfo.ShortNameHash, 0, stateInfo.NormalizedTime);

        skateFollower.Enabled = false;
        _hopStartPosition = SceneObject.Position;
        _hopStartRotation = SceneObject.Rotation;
        PlayHopTweens();
    }

    private WaitForSeconds HopWait()
    {
        var wait = _hopWait;
        if (wait is null || wait.Seconds != jumpDuration) _hopWait = wait = new WaitForSeconds(jumpDuration);
        return wait;
    }

    // The hop's tween step is a method of the rider (no closure), and riders share the wait of a hop.
    private Vec3 _hopStartPosition;
    private Quat _hopStartRotation;
    private Action<float>? _hopStep;
    private static WaitForSeconds? _hopWait;

    // The hop's two tweens are made with the rider, stopped at once and played when it hops, so a hop
    // makes none; a rider whose jump changed since gets fresh ones.
    private FloatTweener? _hopTween;
    private LocalJumpTweener? _jumpTween;

    private void MakeHopTweens()
    {
        if (visualTr is null || _hopStep is null) return;
        _hopTween = Tween.Float(0f, 1f, jumpDuration, _hopStep).SetTarget(SceneObject);
        _hopTween.Kill();
        _jumpTween = visualTr.TweenLocalJump(visualTr.LocalPosition, jumpPower, 1, jumpDuration);
        _jumpTween.Kill();
    }

    private void PlayHopTweens()
    {
        var hop = _hopTween;
        var jump = _jumpTween;
        _hopTween = null;
        _jumpTween = null;
        if (hop is not null && hop.Duration == jumpDuration) hop.Restart();
        else Tween.Float(0f, 1f, jumpDuration, _hopStep ??= HopStep).SetTarget(SceneObject);
        Vec3 end = visualTr.LocalPosition;
        if (jump is not null && jump.Duration == jumpDuration && jump.JumpPower == jumpPower && jump.EndValue == end) jump.Restart();
        else visualTr.TweenLocalJump(end, jumpPower, 1, jumpDuration);
    }

    private void HopStep(float v)
    {
        // The follower's identifier, so a renumbering during the hop is honoured.
        if (!skateFollower.identifier.TryGetSplinePoint(out var point)) return;
        SceneObject.Position = Vec3.Lerp(_hopStartPosition, point.position, v);
        SceneObject.Rotation = Quat.Lerp(_hopStartRotation, point.rotation, v);
    }

    public AnimatorStateInfo GetStateInfo() => animator is not null ? animator.GetCurrentStateInfo(0) : default;

    public void GetThrownOutOfSkateboard(Vec3 force)
    {
        StopAllRoutines();
        skateFollower.Enabled = false;
        physicalObjectManager.EnablePhysic();
        physicalObjectManager.AddForce(force);
        EngineObject.Destroy(SceneObject, 4f);
        if (skaterRenderer is not null && deadMaterial is not null) skaterRenderer.Material = deadMaterial;
    }

    public void UpdateSkateBoardIdentifier(SkateBoardIdentifier identifier) => skateFollower.UpdateIdentifier(identifier);

    public void StartedMoving() => animator?.SetBool(movingAnimParam, true);
    public void StoppedMoving() => animator?.SetBool(movingAnimParam, false);
    public void OnAir() => animator?.SetBool(onAirAnimParam, true);
    public void OnGround() => animator?.SetBool(onAirAnimParam, false);
    public void Celebrate() => animator?.SetTrigger(celebrateAnimParam);
    public void SkatersSetMovingSpeed(float skateAnimSpeed) => animator?.SetFloat(movingSpeedAnimParam, skateAnimSpeed);
}
