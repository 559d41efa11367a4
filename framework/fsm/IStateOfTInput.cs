namespace Morrowick.Orbelin.Common.FSM;

/// <summary>A state with a table from inputs to the states they lead to.</summary>
public interface IState<TInput> : IState where TInput : notnull
{
    new IStateMachine<TInput>? StateMachine { get; }
    IReadOnlyDictionary<TInput, IState<TInput>>? TransitionTable { get; }
    void Setup(IStateMachine<TInput> stateMachine);
}
