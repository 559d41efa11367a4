using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.FSM.ComponentBased;

namespace Morrowick.Game;

/// <summary>Shows the counters and waits for a death or the finish line; the first of the two decides the level.</summary>
public sealed class LevelPlayingState : StateComponent
{
    public const float LevelEndEventDelay = 1.5f;

    // Made with the state: a static one would be made at its first use, in play.
    private readonly WaitForSeconds _levelEndWait = new(LevelEndEventDelay);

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
        _onDied ??= OnCharacterHitObstacle;
        _onFinish ??= OnPlayerCrossedFinishLineEvent;
        EventBus<PlayerDiedEvent>.AddListener(_onDied);
        EventBus<PlayerReachedFinishLineEvent>.AddListener(_onFinish);
        if (_keptEndLevel is not { HasStarted: false }) _keptEndLevel = MakeRoutine(KeptEndLevel());
        LevelPlayingMenu.Instance!.Open();
    }

    // A level ends once: its end routine is made as play begins and reads the result from here.
    private Routine? _keptEndLevel;
    private bool _success;

    private void StartEndLevel(bool success)
    {
        if (_keptEndLevel is { HasStarted: false } kept)
        {
            _success = success;
            _keptEndLevel = null;
            StartRoutine(kept);
        }
        else StartRoutine(EndLevel(success));
    }

    // The transition runs inside this routine (its first step at once, as a routine of its own would), so
    // ending the level starts no routine.
    private IEnumerator KeptEndLevel()
    {
        yield return _levelEndWait;
        EventBus<LevelEndEvent>.Emit(this, new LevelEndEvent(_success));
        yield return StateMachine.TransitionToNextState();
    }

    public void OnCharacterHitObstacle(object? sender, PlayerDiedEvent e)
    {
        if (_levelEnd) return;
        _levelEnd = true;
        StartEndLevel(false);
    }

    public void OnPlayerCrossedFinishLineEvent(object? sender, PlayerReachedFinishLineEvent e)
    {
        if (_levelEnd) return;
        _levelEnd = true;
        StartEndLevel(true);
    }

    /// <summary>Waits in game time, announces the result and moves on to the end phase.</summary>
    public IEnumerator EndLevel(bool success)
    {
        yield return _levelEndWait;
        AnnounceEnd(success);
    }

    private void AnnounceEnd(bool success)
    {
        EventBus<LevelEndEvent>.Emit(this, new LevelEndEvent(success));
        StartRoutine(StateMachine.TransitionToNextState());
    }

    // Runs when the machine asks for the exit, as a routine's first step would; it waits for nothing.
    protected override IEnumerator OnExit()
    {
        RemoveListeners();
        LevelPlayingMenu.Instance!.Close();
        return base.OnExit();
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
