using Morrowick.Engine;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM.MultiInstanceModuleBased;

/// <summary>
/// A machine hosted on a module: built in the first bootstrap pass and started in the second, on the
/// process-wide routine surrogate, so it runs across every scene change.
/// </summary>
public class StateMachineRunnerMultiInstanceModule : MultiInstanceModule<StateMachineRunnerMultiInstanceModule>, IStateMachineRunner
{
    public const string TypeName = "StateMachineRunnerMultiInstanceModule";

    private IState[] _allStates = Array.Empty<IState>();
    /// <summary>
    /// May still be null when Init runs: the machine accepts that, and the start is refused as a
    /// state it does not own only when the routine takes its first step.
    /// </summary>
    private IState? _initialState;

    /// <summary>Configuration: the states in transition order.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IState[] AllStates { get => _allStates; set => _allStates = value ?? Array.Empty<IState>(); }

    /// <summary>Configuration: the state entered at start.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IState? InitialState { get => _initialState; set => _initialState = value; }

    /// <summary>Configuration from an asset file: the states' resource paths are read as asset references.</summary>
    [System.Text.Json.Serialization.JsonPropertyName("allStates")]
    public Asset[]? AllStateAssets { get => null; init => _allStates = StateAssets.ToStates<IState>(value); }

    [System.Text.Json.Serialization.JsonPropertyName("initialState")]
    public Asset? InitialStateAsset { get => null; init => _initialState = StateAssets.ToState<IState>(value); }

    /// <summary>
    /// Null until Init has run.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IStateMachine StateMachine { get; private set; } = null!;

    /// <summary>
    /// The machine's constructor copies the array and calls Setup on each state, so assigning
    /// AllStates or InitialState afterwards does not change a machine already built.
    /// </summary>
    public override void Init() => StateMachine = new StateMachine(_allStates, _initialState);

    /// <summary>
    /// Start only creates the transition routine; the initial state's Enter is called once the
    /// surrogate steps it.
    /// </summary>
    public override void InitSecondPass() => StateMachine.Start().StartRoutineInGlobalSurrogate();
}
