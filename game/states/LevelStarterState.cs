using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.FSM.ComponentBased;

namespace Morrowick.Game;

/// <summary>Shows the level number and waits for the player's first release to start the run.</summary>
public sealed class LevelStarterState : StateComponent
{
    private bool _started;
    private bool _entered;

    protected override IEnumerator OnEnter()
    {
        yield return base.OnEnter();
        LevelStarterMenu.Instance!.Open();
        _entered = true;
    }

    protected override void OnUpdate()
    {
        if (_entered && Input.PrimaryPointerReleasedThisFrame) StartGameplay();
    }

    /// <summary>Starts the run once; later calls do nothing.</summary>
    public void StartGameplay()
    {
        if (_started) return;
        _started = true;
        EventBus<GameplayStartEvent>.Emit(this, default);
        StartRoutine(StateMachine.TransitionToNextState());
    }

    protected override IEnumerator OnExit()
    {
        LevelStarterMenu.Instance!.Close();
        return base.OnExit();
    }
}
