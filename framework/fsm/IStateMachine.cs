using System.Collections;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>A machine whose transitions run the old state's exit and the new state's entry to their ends.</summary>
public interface IStateMachine
{
    IState CurrentState { get; }
    IReadOnlyList<IState> AllStates { get; }
    /// <summary>The state <see cref="Start"/> goes to; may be unset, which fails when the machine starts.</summary>
    IState? InitialState { get; }
    bool IsCurrentlyTransitioning { get; }
    IEnumerator TransitionTo(IState targetState);
    IEnumerator Start();
    IEnumerator TransitionToNextState();
}
