/*
 * Runs an input-driven state machine from a module instead of a scene component. The states come
 * from code or, through the two asset properties, from JSON, and both ways fill the same fields.
 * Init builds the machine from those fields and InitSecondPass starts it, so they must be filled
 * before Init.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM.MultiInstanceModuleBased;

/// <summary>The input-machine flavour of <see cref="StateMachineRunnerMultiInstanceModule"/>.</summary>
public abstract class StateMachineRunnerMultiInstanceModule<TDerived, TInput> : MultiInstanceModule<TDerived>, IStateMachineRunner<TInput>
    where TDerived : StateMachineRunnerMultiInstanceModule<TDerived, TInput>
    where TInput : notnull
{
    private IState<TInput>[] _allStates = Array.Empty<IState<TInput>>();
    private IState<TInput>? _initialState;

    [System.Text.Json.Serialization.JsonIgnore]
    public IState<TInput>[] AllStates { get => _allStates; set => _allStates = value ?? Array.Empty<IState<TInput>>(); }

    [System.Text.Json.Serialization.JsonIgnore]
    public IState<TInput>? InitialState { get => _initialState; set => _initialState = value; }

    /// <summary>
    /// Serves reading only: the getter gives null, while init converts the assets and throws if one
    /// is not an IState&lt;TInput&gt;.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("allStates")]
    public Asset[]? AllStateAssets { get => null; init => _allStates = StateAssets.ToStates<IState<TInput>>(value); }

    [System.Text.Json.Serialization.JsonPropertyName("initialState")]
    public Asset? InitialStateAsset { get => null; init => _initialState = StateAssets.ToState<IState<TInput>>(value); }

    [System.Text.Json.Serialization.JsonIgnore]
    public IStateMachine<TInput> StateMachine { get; private set; } = null!;

    IStateMachine IStateMachineRunner.StateMachine => StateMachine;

    public override void Init()
    {
        base.Init();
        StateMachine = new StateMachine<TInput>(_allStates, _initialState);
    }

    public override void InitSecondPass()
    {
        base.InitSecondPass();
        // Start only creates the routine; its checks, such as refusing an unset initial state, run
        // when the surrogate first steps it.
        StateMachine.Start().StartRoutineInGlobalSurrogate();
    }
}
