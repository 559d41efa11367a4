using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game;

/// <summary>
/// What the current level's run came to, for the result screens: coins collected, riders on the board at the
/// finish line, the distance the jump reached, and why a failed run ended. One per level scene. When the
/// level-end sequence finishes it banks the run: the coins times the multiplier where the board ended (the
/// landmark it came down on, or the chest at a full jump) go to the host's <see cref="RewardsBook"/>, the
/// level's records rise, and one "Level result:" line is logged; a failed try logs its "Level failed:" twin.
/// </summary>
public sealed class LevelRunStats : Component
{
    public const string CutReason = "Cut by a saw";
    public const string NoRidersReason = "No riders left to take the hit";
    public const string LostReason = "The board was lost";

    /// <summary>The meter whose last reading is the distance flown.</summary>
    public DistanceIndicator? distanceIndicator;
    /// <summary>The level as the player knows it, and the key its records are kept under.</summary>
    public string levelName = "";
    public string levelKey = "";
    /// <summary>Skaters the level puts on the track (the stars count riders kept against it).</summary>
    public int levelSkaters;
    /// <summary>The chest, whose multiplier a full jump earns.</summary>
    public ChestAnimation? chest;
    /// <summary>The player's motor and the stretch of track from the start to the finish line, for how far a run got.</summary>
    public PlayerMotor? motor;
    public PlatformSampler? track;
    public float trackStart, trackFinish;
    /// <summary>1 and up for a generated level ("Endless 3"); 0 for a shipped one.</summary>
    public int endlessNumber;
    /// <summary>The last shipped level: its success screen celebrates the whole game.</summary>
    public bool finale;
    public int shippedLevels;

    private EventListener<GameplayStartEvent>? _onStart;
    private EventListener<GoldCountChange>? _onGold;
    private EventListener<SkaterCountChangedEvent>? _onRiders;
    private EventListener<PlayerReachedFinishLineEvent>? _onFinish;
    private EventListener<HazardHitEvent>? _onHazard;
    private EventListener<PlayerDiedEvent>? _onDied;
    private EventListener<LevelEndSequenceFinishedEvent>? _onSequenceFinished;
    private EventListener<LevelEndEvent>? _onLevelEnd;
    private bool _finished, _failLogged;
    private float _lostAt;

    public int Coins { get; private set; }
    /// <summary>Collected riders now, or at the finish line once it was crossed.</summary>
    public int Riders { get; private set; }
    public bool Died { get; private set; }
    /// <summary>Why the run failed; null while it has not.</summary>
    public string? FailReason { get; private set; }
    /// <summary>The distance meter's last reading (0 before the jump).</summary>
    public int Distance => distanceIndicator is not null ? distanceIndicator.ShownDistance : 0;
    /// <summary>How far along the track the run got, 0 to 100 (100 once past the finish line).</summary>
    public int TrackPercent
    {
        get
        {
            if (_finished) return 100;
            if (motor is null || !IsAlive(motor) || !ReferenceEquals(motor.PlatformSampler, track) || !(trackFinish > trackStart)) return 0;
            return (int)MathF.Floor(100f * Mathf.InverseLerp(trackStart, trackFinish, motor.ForwardDistance));
        }
    }

    /// <summary>The banked result once the level-end sequence finished; null before.</summary>
    public LevelReward? Reward { get; private set; }
    /// <summary>The level's records before this run (read when the run started), for the failure screen's "best".</summary>
    public LevelRecord RecordBefore { get; private set; }

    /// <summary>Why the run failed, as the failure line names it.</summary>
    public LevelResultLog.Cause Cause => FailReason switch
    {
        CutReason => LevelResultLog.Cause.Saw,
        NoRidersReason => LevelResultLog.Cause.Barrier,
        _ => LevelResultLog.Cause.Fall,
    };

    protected override void OnCreate()
    {
        Host.GetSystem<LevelSession>().Opened(this);
        _onStart = (_, _) => { Coins = 0; Riders = 0; Died = false; FailReason = null; _finished = _failLogged = false; Reward = null; RecordBefore = Book.RecordOf(levelKey); };
        _onGold = (_, e) => Coins = e.Count;
        _onRiders = (_, e) => { if (!_finished) Riders = e.Count; };
        _onFinish = (_, _) => _finished = true;
        _onHazard = OnHazard;
        _onDied = (_, _) =>
        {
            Died = true;
            FailReason ??= LostReason;
            _lostAt = motor is not null && IsAlive(motor) ? motor.ForwardDistance : 0f;
            Book.Attempt(levelKey, TrackPercent);
        };
        // The cause is known only after the death (the hazard's record follows it), so the line waits for the result.
        _onLevelEnd = (_, e) =>
        {
            if (e.Success || _failLogged) return;
            _failLogged = true;
            Log.Info(LevelResultLog.Failed(LevelNumber, levelName, _lostAt, trackFinish, Cause, endlessNumber));
        };
        EventBus<LevelEndEvent>.AddListener(_onLevelEnd);
        EventBus<GameplayStartEvent>.AddListener(_onStart);
        EventBus<GoldCountChange>.AddListener(_onGold);
        EventBus<SkaterCountChangedEvent>.AddListener(_onRiders);
        EventBus<PlayerReachedFinishLineEvent>.AddListener(_onFinish);
        EventBus<HazardHitEvent>.AddListener(_onHazard);
        EventBus<PlayerDiedEvent>.AddListener(_onDied);
        _onSequenceFinished = OnSequenceFinished;
        EventBus<LevelEndSequenceFinishedEvent>.AddListener(_onSequenceFinished);
    }

    private RewardsBook Book => Host.GetSystem<RewardsBook>();

    /// <summary>The level's number as the player sees it (the loader's virtual index + 1), 0 without a loader.</summary>
    public static int LevelNumber =>
        LevelServiceLocator.HasInstance && LevelServiceLocator.Instance.ActiveLoader is { } loader ? loader.VirtualCurrentLevelIndex + 1 : 0;

    private void OnSequenceFinished(object? sender, LevelEndSequenceFinishedEvent e)
    {
        if (Reward is not null || Died) return;
        var book = Book;
        // A landmark ends a short jump with its own multiplier; the controller announces the chest.
        int multiplier = sender is LandMark landmark ? landmark.multiplier : chest?.multiplier ?? 1;
        int stars = RewardRules.Stars(Riders, levelSkaters);
        Reward = book.Complete(levelKey, Riders, Distance, Coins, multiplier, stars);
        Host.GetSystem<RunTotals>().Add(Coins, Riders, Distance);
        Log.Info(LevelResultLog.Result(LevelNumber, levelName, Riders, Distance, Coins, Reward.Multiplier, Reward.Earned, Reward.Bank, endlessNumber));
    }

    private void OnHazard(object? sender, HazardHitEvent e)
    {
        if (!e.Killed) return;
        // The death itself was announced inside the hit, before this record; the hazard names the cause.
        Died = true;
        FailReason = e.Kind == HazardKind.Slicer ? CutReason : NoRidersReason;
    }

    protected override void OnDestroy()
    {
        Host.GetSystem<LevelSession>().Closed(this);
        if (_onStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onStart);
        if (_onGold is not null) EventBus<GoldCountChange>.RemoveListener(_onGold);
        if (_onRiders is not null) EventBus<SkaterCountChangedEvent>.RemoveListener(_onRiders);
        if (_onFinish is not null) EventBus<PlayerReachedFinishLineEvent>.RemoveListener(_onFinish);
        if (_onHazard is not null) EventBus<HazardHitEvent>.RemoveListener(_onHazard);
        if (_onDied is not null) EventBus<PlayerDiedEvent>.RemoveListener(_onDied);
        if (_onSequenceFinished is not null) EventBus<LevelEndSequenceFinishedEvent>.RemoveListener(_onSequenceFinished);
        if (_onLevelEnd is not null) EventBus<LevelEndEvent>.RemoveListener(_onLevelEnd);
    }
}
