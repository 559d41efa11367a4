using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game;

/// <summary>
/// What the current level's run came to, for the result screens: coins collected, riders on the board at the
/// finish line, the distance the jump reached, and why a failed run ended. One per level scene. It also logs
/// the one line a finished try comes to (<see cref="LevelLines"/>).
/// </summary>
public sealed class LevelRunStats : Component
{
    public const string CutReason = "Cut by a saw";
    public const string NoRidersReason = "No riders left to take the hit";
    public const string LostReason = "The board was lost";

    /// <summary>The meter whose last reading is the distance flown.</summary>
    public DistanceIndicator? distanceIndicator;
    /// <summary>Where the board is along the track when it is lost.</summary>
    public PlayerMotor? motor;
    public string levelName = "";
    public float finishDistance;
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
    private EventListener<LevelEndEvent>? _onLevelEnd;
    private EventListener<LevelEndSequenceFinishedEvent>? _onSequence;
    private bool _finished, _logged;
    private float _lostAt;

    public int Coins { get; private set; }
    /// <summary>Collected riders now, or at the finish line once it was crossed.</summary>
    public int Riders { get; private set; }
    public bool Died { get; private set; }
    /// <summary>Why the run failed; null while it has not.</summary>
    public string? FailReason { get; private set; }
    /// <summary>The distance meter's last reading (0 before the jump).</summary>
    public int Distance => distanceIndicator is not null ? distanceIndicator.ShownDistance : 0;

    /// <summary>"level 5" or "Endless 3", as the log lines name the level.</summary>
    public string Title
    {
        get
        {
            int number = LevelServiceLocator.HasInstance && LevelServiceLocator.Instance.ActiveLoader is { } loader ? loader.VirtualCurrentLevelIndex + 1 : 0;
            return LevelLines.Title(number, endlessNumber);
        }
    }

    /// <summary>Why the run failed, as the failure line names it.</summary>
    public LevelLines.Cause Cause => FailReason switch
    {
        CutReason => LevelLines.Cause.Saw,
        NoRidersReason => LevelLines.Cause.Barrier,
        _ => LevelLines.Cause.Fall,
    };

    protected override void OnCreate()
    {
        Host.GetSystem<LevelSession>().Opened(this);
        _onStart = (_, _) => { Coins = 0; Riders = 0; Died = false; FailReason = null; _finished = _logged = false; };
        _onGold = (_, e) => Coins = e.Count;
        _onRiders = (_, e) => { if (!_finished) Riders = e.Count; };
        _onFinish = (_, _) => _finished = true;
        _onHazard = OnHazard;
        _onDied = (_, _) => { Died = true; FailReason ??= LostReason; _lostAt = motor is not null ? motor.ForwardDistance : 0f; };
        // The cause is known only after the death (the hazard's record follows it), so the line waits for the result.
        _onLevelEnd = (_, e) => { if (!e.Success) LogOnce(LevelLines.Failed(Title, levelName, _lostAt, finishDistance, Cause)); };
        _onSequence = (_, _) =>
        {
            if (_logged) return;
            EngineHost.Current?.GetSystem<RunTotals>().Add(Coins, Riders, Distance);
            LogOnce(LevelLines.Result(Title, levelName, Riders, Distance, Coins));
        };
        EventBus<LevelEndEvent>.AddListener(_onLevelEnd);
        EventBus<LevelEndSequenceFinishedEvent>.AddListener(_onSequence);
        EventBus<GameplayStartEvent>.AddListener(_onStart);
        EventBus<GoldCountChange>.AddListener(_onGold);
        EventBus<SkaterCountChangedEvent>.AddListener(_onRiders);
        EventBus<PlayerReachedFinishLineEvent>.AddListener(_onFinish);
        EventBus<HazardHitEvent>.AddListener(_onHazard);
        EventBus<PlayerDiedEvent>.AddListener(_onDied);
    }

    private void OnHazard(object? sender, HazardHitEvent e)
    {
        if (!e.Killed) return;
        // The death itself was announced inside the hit, before this record; the hazard names the cause.
        Died = true;
        FailReason = e.Kind == HazardKind.Slicer ? CutReason : NoRidersReason;
    }

    private void LogOnce(string line)
    {
        if (_logged) return;
        _logged = true;
        Log.Info(line);
    }

    protected override void OnDestroy()
    {
        if (_onLevelEnd is not null) EventBus<LevelEndEvent>.RemoveListener(_onLevelEnd);
        if (_onSequence is not null) EventBus<LevelEndSequenceFinishedEvent>.RemoveListener(_onSequence);
        Host.GetSystem<LevelSession>().Closed(this);
        if (_onStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onStart);
        if (_onGold is not null) EventBus<GoldCountChange>.RemoveListener(_onGold);
        if (_onRiders is not null) EventBus<SkaterCountChangedEvent>.RemoveListener(_onRiders);
        if (_onFinish is not null) EventBus<PlayerReachedFinishLineEvent>.RemoveListener(_onFinish);
        if (_onHazard is not null) EventBus<HazardHitEvent>.RemoveListener(_onHazard);
        if (_onDied is not null) EventBus<PlayerDiedEvent>.RemoveListener(_onDied);
    }
}
