/*
 * Entering subscribes to the death and finish-line events and opens the playing menu. Either
 * handler starts the delayed EndLevel routine, which emits LevelEndEvent and then starts the
 * transition that leads to OnExit. The subscriptions last through that delay, so both handlers
 * share one flag that fixes the outcome.
 */
using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.FSM.ComponentBased;

namespace Morrowick.Game;

/// <summary>Shows the counters and waits for a death or the finish line; the first of the two decides the level.</summary>
public sealed class LevelPlayingState : StateComponent
{
    public const float LevelEndEventDelay = 1.5f;

    private static readonly WaitForSeconds LevelEndWait = new(LevelEndEventDelay);

    /// <summary>
    /// Set by the first outcome and not reset on enter or exit; a death 0.5 s after the finish,
    /// within the 1.5 s delay, leaves the success standing.
    /// </summary>
    private bool _levelEnd;

    private EventListener<PlayerDiedEvent>? _onDied;
    private EventListener<PlayerReachedFinishLineEvent>? _onFinish;

    protected override IEnumerator OnEnter()
    {
        yield return base.OnEnter();
        // The delegates are kept in fields so that RemoveListeners hands the bus the same
        // instances that were added.
        _onDied ??= OnCharacterHitObstacle;
        _onFinish ??= OnPlayerCrossedFinishLineEvent;
        EventBus<PlayerDiedEvent>.AddListener(_onDied);
        EventBus<PlayerReachedFinishLineEvent>.AddListener(_onFinish);
        LevelPlayingMenu.Instance!.Open();
    }

    public void OnCharacterHitObstacle(object? sender, PlayerDiedEvent e)
    {
        if (_levelEnd) return;
        _levelEnd = true;
        StartRoutine(EndLevel(false));
    }

    public void OnPlayerCrossedFinishLineEvent(object? sender, PlayerReachedFinishLineEvent e)
    {
        if (_levelEnd) return;
        _levelEnd = true;
        StartRoutine(EndLevel(true));
    }

    /// <summary>Waits in game time, announces the result and moves on to the end phase.</summary>
    public IEnumerator EndLevel(bool success)
    {
        yield return LevelEndWait;
        EventBus<LevelEndEvent>.Emit(this, new LevelEndEvent(success));
        StartRoutine(StateMachine.TransitionToNextState());
    }

    protected override IEnumerator OnExit()
    {
        RemoveListeners();
        LevelPlayingMenu.Instance!.Close();
        yield return base.OnExit();
    }

    /// <summary>
    /// Covers a state destroyed without OnExit, which the bus would otherwise keep calling.
    /// </summary>
    protected override void OnDestroy() => RemoveListeners();

    private void RemoveListeners()
    {
        if (_onDied is not null) EventBus<PlayerDiedEvent>.RemoveListener(_onDied);
        if (_onFinish is not null) EventBus<PlayerReachedFinishLineEvent>.RemoveListener(_onFinish);
        // Clearing the fields makes a second call, exit followed by destruction, do nothing.
        _onDied = null;
        _onFinish = null;
    }
}
