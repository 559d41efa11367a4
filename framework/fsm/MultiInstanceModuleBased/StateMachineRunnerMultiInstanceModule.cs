/*
 * Lets modules own a state machine, in a plain form and in one for machines that take typed
 * inputs. The states and the initial state arrive either from code or from asset references, which
 * StateAssets casts to the state interface; both routes fill the same two fields. Init must come
 * after that configuration, because it builds the machine from those fields, and InitSecondPass
 * must come after Init, because it starts the machine that Init stored.
 */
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

    [System.Text.Json.Serialization.JsonPropertyName("allStates")]
    public Asset[]? AllStateAssets { get => null; init => _allStates = StateAssets.ToStates<IState<TInput>>(value); }

    [System.Text.Json.Serialization.JsonPropertyName("initialState")]
    public Asset? InitialStateAsset { get => null; init => _initialState = StateAssets.ToState<IState<TInput>>(value); }

    [System.Text.Json.Serialization.JsonIgnore]
    public IStateMachine<TInput> StateMachine { get; private set; } = null!;

    /// <summary>
    /// Gives callers that know only the untyped runner the same machine object, not a second one.
    /// </summary>
    IStateMachine IStateMachineRunner.StateMachine => StateMachine;

    public override void Init()
    {
        base.Init();
        StateMachine = new StateMachine<TInput>(_allStates, _initialState);
    }

    public override void InitSecondPass()
    {
        base.InitSecondPass();
        StateMachine.Start().StartRoutineInGlobalSurrogate();
    }
}

/// <summary>Turns asset references read from a file into states.</summary>
internal static class StateAssets
{
    public static TState[] ToStates<TState>(Asset[]? assets) where TState : class
    {
        if (assets is null) return Array.Empty<TState>();
        var states = new TState[assets.Length];
        // Order and length are kept, and a null element stays null, which then fails in the
        // machine's constructor when it calls Setup on each entry.
        for (int i = 0; i < assets.Length; i++) states[i] = ToState<TState>(assets[i])!;
        return states;
    }

    public static TState? ToState<TState>(Asset? asset) where TState : class
    {
        if (asset is null) return null;
        // The asset object itself is the state, so this is a cast and not a conversion; an asset
        // of another type fails here, naming its resource path.
        return asset as TState ?? throw new InvalidOperationException(
            $"the asset '{asset.ResourcePath}' is a {asset.GetType().Name}, expected a {typeof(TState).GetFormattedName()}.");
    }
}
