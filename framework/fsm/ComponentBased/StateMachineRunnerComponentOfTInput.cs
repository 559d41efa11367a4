/*
 * Hosts an input-driven state machine on a component: OnCreate builds it from the configured
 * states and OnStart runs its start routine.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.FSM.ComponentBased;

/// <summary>The input-machine flavour of <see cref="StateMachineRunnerComponent"/>.</summary>
public class StateMachineRunnerComponent<TInput> : Component, IStateMachineRunner<TInput> where TInput : notnull
{
    private IState<TInput>[] _allStates = Array.Empty<IState<TInput>>();
    private IState<TInput>? _initialState;

    /// <summary>
    /// A null assignment becomes an empty array, since the machine's constructor rejects a null
    /// list.
    /// </summary>
    public IState<TInput>[] AllStates { get => _allStates; set => _allStates = value ?? Array.Empty<IState<TInput>>(); }

    public IState<TInput>? InitialState { get => _initialState; set => _initialState = value; }

    public IStateMachine<TInput> StateMachine { get; private set; } = null!;

    IStateMachine IStateMachineRunner.StateMachine => StateMachine;

    /// <summary>
    /// The machine copies the array here, so states assigned later do not reach it.
    /// </summary>
    protected override void OnCreate() => StateMachine = new StateMachine<TInput>(_allStates, _initialState);

    protected override void OnStart() => StartRoutine(StateMachine.Start());
}
