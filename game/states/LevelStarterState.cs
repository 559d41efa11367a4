using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.FSM.ComponentBased;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game;

/// <summary>Shows the level number and waits for the player's first release to start the run.</summary>
public sealed class LevelStarterState : StateComponent
{
    private static readonly WaitWhile WhileLevelLoads = new(static () => LevelServiceLocator.Instance.ActiveLoader?.IsLoading == true);

    private bool _started;
    private bool _entered;

    protected override IEnumerator OnEnter()
    {
        yield return base.OnEnter();
        // A level scene starts one frame before its load routine ends and sets the level indices the
        // label shows; until then the starter neither shows its menu nor takes the tap.
        yield return WhileLevelLoads;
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
