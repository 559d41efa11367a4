using System.Collections;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>A machine that also follows its current state's transition table on input.</summary>
public interface IStateMachine<TInput> : IStateMachine where TInput : notnull
{
    new IState<TInput> CurrentState { get; }
    new IReadOnlyList<IState<TInput>> AllStates { get; }
    new IState<TInput>? InitialState { get; }
    IEnumerator TransitionTo(IState<TInput> targetState);
    IEnumerator AcceptInput(TInput input);
}
