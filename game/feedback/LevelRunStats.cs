using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>
/// What the current level's run came to, for the result screens: coins collected, riders on the board at the
/// finish line, the distance the jump reached, and why a failed run ended. One per level scene.
/// </summary>
public sealed class LevelRunStats : Component
{
    public const string CutReason = "Cut by a saw";
    public const string NoRidersReason = "No riders left to take the hit";
    public const string LostReason = "The board was lost";

    /// <summary>The meter whose last reading is the distance flown.</summary>
    public DistanceIndicator? distanceIndicator;

    private EventListener<GameplayStartEvent>? _onStart;
    private EventListener<GoldCountChange>? _onGold;
    private EventListener<SkaterCountChangedEvent>? _onRiders;
    private EventListener<PlayerReachedFinishLineEvent>? _onFinish;
    private EventListener<HazardHitEvent>? _onHazard;
    private EventListener<PlayerDiedEvent>? _onDied;
    private bool _finished;

    public int Coins { get; private set; }
    /// <summary>Collected riders now, or at the finish line once it was crossed.</summary>
    public int Riders { get; private set; }
    public bool Died { get; private set; }
    /// <summary>Why the run failed; null while it has not.</summary>
    public string? FailReason { get; private set; }
    /// <summary>The distance meter's last reading (0 before the jump).</summary>
    public int Distance => distanceIndicator is not null ? distanceIndicator.ShownDistance : 0;

    protected override void OnCreate()
    {
        Host.GetSystem<LevelSession>().Opened(this);
        _onStart = (_, _) => { Coins = 0; Riders = 0; Died = false; FailReason = null; _finished = false; };
        _onGold = (_, e) => Coins = e.Count;
        _onRiders = (_, e) => { if (!_finished) Riders = e.Count; };
        _onFinish = (_, _) => _finished = true;
        _onHazard = OnHazard;
        _onDied = (_, _) => { Died = true; FailReason ??= LostReason; };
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

    protected override void OnDestroy()
    {
        Host.GetSystem<LevelSession>().Closed(this);
        if (_onStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onStart);
        if (_onGold is not null) EventBus<GoldCountChange>.RemoveListener(_onGold);
        if (_onRiders is not null) EventBus<SkaterCountChangedEvent>.RemoveListener(_onRiders);
        if (_onFinish is not null) EventBus<PlayerReachedFinishLineEvent>.RemoveListener(_onFinish);
        if (_onHazard is not null) EventBus<HazardHitEvent>.RemoveListener(_onHazard);
        if (_onDied is not null) EventBus<PlayerDiedEvent>.RemoveListener(_onDied);
    }
}
