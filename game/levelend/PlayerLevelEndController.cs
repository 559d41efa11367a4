/*
 * Runs the level's ending as a state machine. StartLevelEndSequence stores the level's data and
 * aims the motor at the ramp, then OnUpdate polls the motor each frame and moves to the next state
 * once its targets are reached. Taps matter in two states: the first starts the run, later ones
 * raise the motor's wanted speed, which fixes the length of the jump. Changes of path go through
 * SwitchPlatform, so the motor starts each path at distance 0. A full jump ends with braking, the
 * chest and one finished event, while a shorter one hands the player to the fall path and goes
 * Inactive.
 */
using System.Collections;
using Morrowick.Common.Input;
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>
/// Takes over the player at the finish line: brings it to the foot of the ramp, turns taps into speed,
/// flies it along the jump path as far as that speed reaches, and either lands it on the final stage
/// (chest) or drops it onto the landmarks below.
/// </summary>
public sealed class PlayerLevelEndController : Component, ISingleDragInputListener
{
    /// <summary>
    /// A full jump passes through the states in numeric order and returns to Inactive when braking
    /// ends; a shorter one goes from Jumping straight to Inactive.
    /// </summary>
    public enum State
    {
        Inactive = 0,
        Positioning = 1,
        Positioned = 2,
        Running = 3,
        Jumping = 4,
        MovingToFinalStage = 5,
        SlowingDownAtFinalStage = 6,
    }

    /// <summary>The wanted speed the braking tween ends at.</summary>
    public const float FinalStageEndSpeed = 15f;

    public SinglePointerDragHandlerView? singlePointerDragHandlerView;
    public PlayerMotor? playerMotor;
    public SkateBoard? skateBoard;
    /// <summary>Speeds, shares and delays of the sequence; the level builder hands over the level's own.</summary>
    public LevelEndTuning tuning = new();
    /// <summary>
    /// Skating animation speeds at the foot and at the top of the ramp; Run blends between them by
    /// the share of the ramp covered.
    /// </summary>
    public float minSkatingAnimSpeed = 1f;
    public float maxSkatingAnimSpeed = 5f;
    public VirtualCamera? levelEndVirtualCam;
    public Canvas? tapEffectCanvas;
    public TapBar? tapBar;
    public DistanceIndicator? distanceIndicator;
    public LandMarkUI? landMarkUI;

    private LevelEndDataKeeper? _levelEndDataKeeper;
    private State _state = State.Inactive;
    /// <summary>
    /// The view actually subscribed to, kept apart from the public field so that OnDisable
    /// unsubscribes from the same one even if the field has changed since.
    /// </summary>
    private SinglePointerDragHandlerView? _listeningTo;
    private Tween? _slowDownTween;
    /// <summary>
    /// Keeps the finished event to one per sequence; StartLevelEndSequence clears it.
    /// </summary>
    private bool _finishedEmitted;

    public State CurrentState => _state;
    public LevelEndDataKeeper? LevelEndDataKeeper => _levelEndDataKeeper;

    /// <summary>The wanted speed one tap adds over a frame of <paramref name="frameTime"/> seconds.</summary>
    public float SpeedGainPerTap(float frameTime, int collectedSkaters) =>
        frameTime * tuning.SpeedUpPerSkater * (collectedSkaters + 1);

    /// <summary>The share of the jump path a run reaching <paramref name="wantedSpeed"/> flies.</summary>
    public float JumpShare(float wantedSpeed) => RampRun.JumpShare(tuning.MinSpeed, tuning.MaxSpeed, tuning.MinJump, wantedSpeed);

    public void StartLevelEndSequence(LevelEndDataKeeper levelEndDataKeeper)
    {
        // Stored before positioning, because the steps read it through Keeper, which throws while
        // it is null.
        _levelEndDataKeeper = levelEndDataKeeper ?? throw new ArgumentNullException(nameof(levelEndDataKeeper));
        _finishedEmitted = false;
        PositionToStartOfTheRamp();
        // From here the slope no longer alters the wanted speed, so climbing the ramp costs
        // nothing and ForwardSpeed alone decides it.
        Motor.AdjustSpeedAccordingToThePlatform = false;
    }

    // ---- input ----

    public void OnInputStart()
    {
        switch (_state)
        {
            // The tap that starts the run adds no speed; the run begins at MinSpeed.
            case State.Positioned:
                StartRunning();
                break;
            case State.Running:
                var motor = Motor;
                // Raises the wanted speed only; the motor's actual speed closes on it at its damp.
                // With 4 collected skaters, a speed-up of 30 and a 1/60 s frame, a tap adds 30 × 5
                // / 60 = 2.5. The extra one in the count lets a tap work with no skaters.
                motor.ForwardSpeed = MathF.Min(motor.ForwardSpeed + SpeedGainPerTap(Time.DeltaTime, CollectedSkaterCount), tuning.MaxSpeed);
                Haptics.SoftImpact();
                Haptics.PlaySound(GameSounds.RampTap);
                tapBar?.SetValue(Mathf.InverseLerp(tuning.MinSpeed, tuning.MaxSpeed, motor.ForwardSpeed));
                break;
        }
    }

    public void OnDrag(Vec2 cumulativeDrag) { }
    public void OnInputEnd() { }

    protected override void OnEnable()
    {
        // Subscribes once at most. With no view set, nothing is heard until the component is
        // enabled again with one.
        if (singlePointerDragHandlerView is null || _listeningTo is not null) return;
        singlePointerDragHandlerView.AddListener(this);
        _listeningTo = singlePointerDragHandlerView;
    }

    protected override void OnDisable()
    {
        if (_listeningTo is null) return;
        if (IsAlive(_listeningTo)) _listeningTo.RemoveListener(this);
        _listeningTo = null;
    }

    /// <summary>
    /// Stops the tween from writing to the motor after this component is gone.
    /// </summary>
    protected override void OnDestroy() => _slowDownTween?.Kill();

    // The braking tween and the chest's routine run once a level: made with the level (a tuning changed
    // since gets fresh ones), so the sequence makes neither in play.
    private Tween? _keptSlowDown;
    /// <summary>
    /// The slow-down speed the kept tween was built with; a different tuning value at braking time
    /// means a new tween.
    /// </summary>
    private float _keptSlowDownSpeed;
    private Routine? _keptChestOpening;
    private WaitForSeconds? _chestWait;
    private Func<float>? _motorSpeed;
    private Action<float>? _setMotorSpeed;

    protected override void OnCreate()
    {
        // Built ahead and killed at once so that it doesn't brake the player now;
        // SlowDownAtFinalStage restarts it.
        _keptSlowDown = MakeSlowDown();
        _keptSlowDown.Kill();
        _keptSlowDownSpeed = tuning.SlowDownSpeed;
        _chestWait = new WaitForSeconds(tuning.ChestOpenDelay);
        _keptChestOpening = MakeRoutine(KeptChestOpening());
    }

    private Tween MakeSlowDown()
    {
        _motorSpeed ??= () => Motor.ForwardSpeed;
        _setMotorSpeed ??= v => Motor.ForwardSpeed = v;
        // Speed-based, so the last argument is a rate and not a duration: from 35 down to 15 at a
        // rate of 10 takes 2 seconds.
        return Tween.To(_motorSpeed, _setMotorSpeed, FinalStageEndSpeed, tuning.SlowDownSpeed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(OnStoppedAtFinalStage);
    }

    // ---- every frame ----

    protected override void OnUpdate()
    {
        // Positioned is absent because it waits for a tap, and SlowingDownAtFinalStage because it
        // waits for the tween's completion callback.
        switch (_state)
        {
            case State.Positioning:
                // Needs the sideways target reached as well as the forward one, so the board is
                // also lined up with the ramp.
                if (Motor.TargetPositionReached) OnPositioned();
                break;
            case State.Running:
                Run();
                break;
            case State.Jumping:
                UpdateJump();
                break;
            case State.MovingToFinalStage:
                if (Motor.TargetPositionReached) SlowDownAtFinalStage();
                break;
        }
    }

    private void UpdateJump()
    {
        var motor = Motor;
        float length = motor.PlatformSampler!.GetSplineLength();
        // Share of the whole jump path, not of this flight's target, so a short flight stops below
        // 1. A path without length counts as fully flown.
        float x = length > 0f ? motor.ForwardDistance / length : 1f;
        distanceIndicator?.UpdateDistanceText(x);
        landMarkUI?.SetValue(x);
        if (!motor.TargetPositionReached) return;
        distanceIndicator?.NotifyNoMoreRising();
        // The target equals the path's length only when the jump share came out as 1, that is,
        // when the wanted speed had reached MaxSpeed.
        if (Mathf.Approximately(motor.TargetForwardDistance, length)) MoveToFinalStage();
        else FallDown();
    }

    // ---- steps ----

    public void PositionToStartOfTheRamp()
    {
        _state = State.Positioning;
        // The motor is still on the track's own path here: the ramp's first point is projected
        // onto that path and becomes the target. The switch to the ramp waits for OnPositioned.
        Motor.MoveToPosition(Sampler(Keeper.RampPlatformSampler, nameof(LevelEndDataKeeper.RampPlatformSampler)).Sample(0f).Position);
    }

    public void OnPositioned()
    {
        _state = State.Positioned;
        var board = Board;
        // Board and motor stay off until the first tap, so the player stands still at the foot of
        // the ramp.
        board.Enabled = false;
        Motor.Enabled = false;
        // Works with the motor disabled, since it places the player directly; it also sets the
        // ramp's end as the target for the coming run.
        SwitchPlatform(Sampler(Keeper.RampPlatformSampler, nameof(LevelEndDataKeeper.RampPlatformSampler)));
        board.NotifySkatersStoppedMoving();
        SetShown(tapEffectCanvas, true);
        Keeper.Buildings?.SetActive(true);
    }

    public void StartRunning()
    {
        _state = State.Running;
        var motor = Motor;
        var board = Board;
        // Sets only the wanted speed; the actual speed is still the one the player arrived with
        // and moves towards this.
        motor.ForwardSpeed = tuning.MinSpeed;
        board.Enabled = true;
        motor.Enabled = true;
        board.NotifySkatersStartedMoving();
    }

    public void Run()
    {
        var motor = Motor;
        if (motor.ForwardSpeed <= 0f) return;
        var ramp = Sampler(Keeper.RampPlatformSampler, nameof(LevelEndDataKeeper.RampPlatformSampler));
        float rampLength = ramp.GetSplineLength();
        // Share of the ramp covered, from 0 to 1, measured by projecting the player's position
        // onto the ramp.
        float f = Mathf.InverseLerp(0f, rampLength, ramp.Project(motor.SceneObject.Position));
        // The motor's own distance is exact; a projection may fall a hair short of the ramp's end.
        bool atEnd = Mathf.Approximately(f, 1f)
            || ReferenceEquals(motor.PlatformSampler, ramp) && Mathf.Approximately(motor.ForwardDistance, rampLength);
        if (atEnd) OnReachedEndOfTheRamp();
        else Board.SkatersSetMovingSpeed(Mathf.Lerp(minSkatingAnimSpeed, maxSkatingAnimSpeed, f));
        // Despite its name, the activation time is compared with a share of the ramp, not with
        // seconds. The share was taken before any switch to the jump path, so the camera can still
        // come on in the frame the ramp ends.
        if (f > tuning.JumpCameraActivationTime && levelEndVirtualCam is not null && !levelEndVirtualCam.SceneObject.ActiveSelf)
            levelEndVirtualCam.SceneObject.SetActive(true);
    }

    public void OnReachedEndOfTheRamp()
    {
        _state = State.Jumping;
        var motor = Motor;
        var jump = Sampler(Keeper.JumpProcjectionSampler, nameof(LevelEndDataKeeper.JumpProcjectionSampler));
        SwitchPlatform(jump);
        // Must follow SwitchPlatform, which sets the target to the full length. With speeds from
        // 10 to 30, a minimum jump of 0.2 and a wanted speed of 20, the share is 0.6, so a path of
        // 100 is flown to 60.
        motor.TargetForwardDistance = JumpShare(motor.ForwardSpeed) * jump.GetSplineLength();
        Haptics.PlaySound(GameSounds.Jump);
        Board.NotifySkatersOnAir();
        SetShown(tapEffectCanvas, false);
        if (distanceIndicator is not null)
        {
            distanceIndicator.SceneObject.SetActive(true);
            distanceIndicator.NotifyStartRising();
        }
        landMarkUI?.SceneObject.SetActive(true);
    }

    public void MoveToFinalStage()
    {
        _state = State.MovingToFinalStage;
        SwitchPlatform(Sampler(Keeper.FinalStagePathSampler, nameof(LevelEndDataKeeper.FinalStagePathSampler)));
    }

    public void FallDown()
    {
        // OnUpdate has nothing more to do, but the motor stays enabled and carries the player down
        // the fall path. No finished event is emitted on this route.
        _state = State.Inactive;
        var motor = Motor;
        var fall = Sampler(Keeper.FallProjectionSampler, nameof(LevelEndDataKeeper.FallProjectionSampler));
        // The path's object is brought to where the flight ended before the switch, because
        // switching puts the player at the path's start.
        fall.SceneObject.Position = motor.SceneObject.Position;
        SwitchPlatform(fall);
    }

    public void SlowDownAtFinalStage()
    {
        _state = State.SlowingDownAtFinalStage;
        var motor = Motor;
        SwitchPlatform(Sampler(Keeper.FinalStageSlowdownSampler, nameof(LevelEndDataKeeper.FinalStageSlowdownSampler)));
        // With no practical limit on acceleration the actual speed takes on the wanted one in a
        // single step, so the board follows the tween exactly instead of lagging behind it.
        motor.SpeedDamp = float.MaxValue;
        _slowDownTween?.Kill();
        if (_keptSlowDown is Tweener kept && _keptSlowDownSpeed == tuning.SlowDownSpeed)
        {
            kept.Restart();
            _slowDownTween = kept;
        }
        else _slowDownTween = MakeSlowDown();
        // The kept tween serves once; a later call builds its own.
        _keptSlowDown = null;
        Keeper.FinalStageCamera?.SceneObject.SetActive(true);
    }

    public void OnStoppedAtFinalStage()
    {
        _state = State.Inactive;
        _slowDownTween = null;
        var board = Board;
        Motor.Enabled = false;
        board.Enabled = false;
        board.NotifySkatersCelebration();
        // An iterator can't be run twice, so the kept routine is used only if it hasn't started
        // and its delay still matches the tuning. Otherwise a new one is made.
        if (_keptChestOpening is { HasStarted: false } kept && _chestWait?.Seconds == tuning.ChestOpenDelay)
        {
            _keptChestOpening = null;
            StartRoutine(kept);
        }
        else StartRoutine(PlayChestAnimWithDelay(tuning.ChestOpenDelay));
    }

    /// <summary>Puts the flight's meter, its slider and the landmarks' labels away (a result panel is showing).</summary>
    public void HideFlightHud()
    {
        if (distanceIndicator is not null) distanceIndicator.SceneObject.SetActive(false);
        if (landMarkUI is not null) landMarkUI.SceneObject.SetActive(false);
    }

    public IEnumerator PlayChestAnimWithDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        OpenChest();
    }

    private IEnumerator KeptChestOpening()
    {
        yield return _chestWait;
        OpenChest();
    }

    private void OpenChest()
    {
        // Without a chest the sound and the event still follow; without session stats the reward
        // is worked out from 0 coins.
        if (Keeper.ChestAnimation is { } chest)
            // The coins the reward is worked out from, so the burst shows what the bank is given.
            chest.Play(RewardRules.Earned(Host.GetSystem<LevelSession>().Stats?.Coins ?? 0, chest.multiplier));
        Haptics.PlaySound(GameSounds.Chest);
        // One sequence ends once, even if the last step is run again by hand.
        if (_finishedEmitted) return;
        // Set before emitting, so a listener that leads back here can't cause a second event.
        _finishedEmitted = true;
        EventBus<LevelEndSequenceFinishedEvent>.Emit(this, new LevelEndSequenceFinishedEvent());
    }

    // ---- helpers ----

    /// <summary>Puts the player at the start of <paramref name="sampler"/> and aims at its end.</summary>
    private void SwitchPlatform(PlatformSampler sampler)
    {
        var motor = Motor;
        motor.ChangePlatform(sampler);
        // ChangePlatform keeps the old distance, which would mean some other point on the new
        // path, so it is reset before the new target is set. The sideways distance and target stay
        // as they were.
        motor.MoveForwardImmediateToDistance(0f);
        motor.TargetForwardDistance = sampler.GetSplineLength();
    }

    private int CollectedSkaterCount => Board.Skaters.Count;

    private static void SetShown(Component? c, bool shown)
    {
        if (c is not null && c.SceneObject.ActiveSelf != shown) c.SceneObject.SetActive(shown);
    }

    private PlayerMotor Motor => playerMotor ?? throw Missing(nameof(playerMotor));
    private SkateBoard Board => skateBoard ?? throw Missing(nameof(skateBoard));
    private LevelEndDataKeeper Keeper => _levelEndDataKeeper ?? throw new InvalidOperationException(
        $"{nameof(PlayerLevelEndController)} on '{SceneObject.Name}': no level-end data; call {nameof(StartLevelEndSequence)} first.");

    private PlatformSampler Sampler(PlatformSampler? sampler, string field) => sampler ?? throw new InvalidOperationException(
        $"{nameof(PlayerLevelEndController)}: the level's {nameof(LevelEndDataKeeper)} on '{Keeper.SceneObject.Name}' has no {field}.");

    private InvalidOperationException Missing(string field) =>
        new($"{nameof(PlayerLevelEndController)} on '{SceneObject.Name}': {field} is not set.");
}
