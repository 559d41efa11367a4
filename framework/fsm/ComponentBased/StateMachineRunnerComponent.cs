using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.FSM.ComponentBased;

/// <summary>
/// Owns a machine over the states listed in its configuration. The machine is built at the runner's
/// creation (which disables every listed state) and started at the runner's first frame.
/// </summary>
public class StateMachineRunnerComponent : Component, IStateMachineRunner
{
    private IState[] _allStates = Array.Empty<IState>();
    private IState? _initialState;

    /// <summary>Configuration: the states in transition order.</summary>
    public IState[] AllStates { get => _allStates; set => _allStates = value ?? Array.Empty<IState>(); }

    /// <summary>Configuration: the state entered at start.</summary>
    public IState? InitialState { get => _initialState; set => _initialState = value; }

    public IStateMachine StateMachine { get; private set; } = null!;

    protected override void OnCreate() => StateMachine = new StateMachine(_allStates, _initialState);

    protected override void OnStart() => StartRoutine(StateMachine.Start());
}
