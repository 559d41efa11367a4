using System.Collections;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>A state of a <see cref="IStateMachine"/>; entering and leaving it are routines.</summary>
public interface IState
{
    /// <summary>The machine this state was set up by; none for the placeholder state.</summary>
    IStateMachine? StateMachine { get; }
    bool IsStateEnabled { get; }
    bool IsCurrentState { get; }
    void Setup(IStateMachine stateMachine);
    IEnumerator Enter();
    IEnumerator Exit();
}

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

/// <summary>A state with a table from inputs to the states they lead to.</summary>
public interface IState<TInput> : IState where TInput : notnull
{
    new IStateMachine<TInput>? StateMachine { get; }
    IReadOnlyDictionary<TInput, IState<TInput>>? TransitionTable { get; }
    void Setup(IStateMachine<TInput> stateMachine);
}

/// <summary>A machine that also follows its current state's transition table on input.</summary>
public interface IStateMachine<TInput> : IStateMachine where TInput : notnull
{
    new IState<TInput> CurrentState { get; }
    new IReadOnlyList<IState<TInput>> AllStates { get; }
    new IState<TInput>? InitialState { get; }
    IEnumerator TransitionTo(IState<TInput> targetState);
    IEnumerator AcceptInput(TInput input);
}

/// <summary>Something that owns and starts a state machine.</summary>
public interface IStateMachineRunner
{
    IStateMachine StateMachine { get; }
}

public interface IStateMachineRunner<TInput> : IStateMachineRunner where TInput : notnull
{
    new IStateMachine<TInput> StateMachine { get; }
}
