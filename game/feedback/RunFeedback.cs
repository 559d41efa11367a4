using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>
/// Answers what happens to the board during a run: a sound for every coin, rider and hazard, "+1" over the
/// head when a rider hops on, "−N" where a hazard takes riders, a red flash and a camera shake on a hit
/// (neither with reduced motion, <see cref="ComfortOptions"/>),
/// coins that fly into the counter, and, when the run fails, the board taken off the track in a puff rather
/// than left behind as a stub.
/// </summary>
public sealed class RunFeedback : Component
{
    public static readonly Color GainColor = new(1f, 0.92f, 0.3f);
    public static readonly Color LossColor = new(1f, 0.32f, 0.3f);
    public static readonly Color HitFlashColor = new(1f, 0.1f, 0.08f);

    public SkateBoard? board;
    public FloatingTexts? floatingTexts;
    public CoinFlyer? coinFlyer;
    public ScreenFlash? flash;
    public CameraBoardRig? cameraRig;
    /// <summary>Played where the board was when the run failed.</summary>
    public ObjectTemplate? boardLostEffect;

    public float hitFlashSeconds = 0.3f;
    public float hitShakeStrength = 0.35f;
    public float hitShakeSeconds = 0.35f;
    /// <summary>Height over the head at which "+1" appears.</summary>
    public float popHeight = 1.8f;

    private EventListener<GameplayStartEvent>? _onStart;
    private EventListener<GoldCountChange>? _onGold;
    private EventListener<SkaterCountChangedEvent>? _onRiders;
    private EventListener<HazardHitEvent>? _onHazard;
    private EventListener<PlayerDiedEvent>? _onDied;
    private int _riders;
    private bool _boardHidden;

    protected override void OnCreate()
    {
        // The clips' samples are made on first use: with the level, not at the first coin.
        _ = GameSounds.All;
        // The host's haptics (and its sound counts) are made on first use too.
        _ = Host.GetSystem<HapticsService>();
        _onStart = (_, _) => _riders = 0;
        _onGold = OnGold;
        _onRiders = OnRiders;
        _onHazard = OnHazard;
        _onDied = OnDied;
        EventBus<GameplayStartEvent>.AddListener(_onStart);
        EventBus<GoldCountChange>.AddListener(_onGold);
        EventBus<SkaterCountChangedEvent>.AddListener(_onRiders);
        EventBus<HazardHitEvent>.AddListener(_onHazard);
        EventBus<PlayerDiedEvent>.AddListener(_onDied);
    }

    protected override void OnDestroy()
    {
        if (_onStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onStart);
        if (_onGold is not null) EventBus<GoldCountChange>.RemoveListener(_onGold);
        if (_onRiders is not null) EventBus<SkaterCountChangedEvent>.RemoveListener(_onRiders);
        if (_onHazard is not null) EventBus<HazardHitEvent>.RemoveListener(_onHazard);
        if (_onDied is not null) EventBus<PlayerDiedEvent>.RemoveListener(_onDied);
    }

    private Vec3 Head => board is not null && IsAlive(board.followedObject) ? board.followedObject.Position : SceneObject.Position;

    private void OnGold(object? sender, GoldCountChange e)
    {
        Haptics.PlaySound(GameSounds.Coin);
        coinFlyer?.Launch(Head + new Vec3(0f, 0.6f, 0f));
    }

    private void OnRiders(object? sender, SkaterCountChangedEvent e)
    {
        if (e.Count > _riders)
        {
            Haptics.PlaySound(GameSounds.HopOn);
            floatingTexts?.Show(NumberText.PlusOne, board?.followedObject, new Vec3(0f, popHeight, 0f), GainColor);
        }
        _riders = e.Count;
    }

    private void OnHazard(object? sender, HazardHitEvent e)
    {
        bool hurt = e.RidersLost > 0 || e.Killed;
        if (!hurt) return;
        Haptics.PlaySound(e.Kind == HazardKind.Slicer ? GameSounds.Cut : GameSounds.Hit);
        // A barrier meets the head, so its loss rides with the head; a cut shows where the board was cut.
        if (e.RidersLost > 0)
        {
            if (e.Kind == HazardKind.Barrier) floatingTexts?.Show(NumberText.Loss(e.RidersLost), board?.followedObject, new Vec3(0f, popHeight, 0f), LossColor);
            else floatingTexts?.Show(NumberText.Loss(e.RidersLost), e.Point + new Vec3(0f, popHeight, 0f), LossColor);
        }
        if (Host.GetSystem<ComfortOptions>().ReducedMotion) return;
        flash?.Flash(HitFlashColor, hitFlashSeconds);
        cameraRig?.Shake(hitShakeStrength, hitShakeSeconds);
    }

    private void OnDied(object? sender, PlayerDiedEvent e)
    {
        if (_boardHidden || board is null || !IsAlive(board)) return;
        _boardHidden = true;
        if (boardLostEffect is not null) Instantiate(boardLostEffect, null, Head, Quat.Identity);
        if (board.meshRenderer is not null) board.meshRenderer.Enabled = false;
        board.headObject?.SetActive(false);
        board.tailObject?.SetActive(false);
    }
}
