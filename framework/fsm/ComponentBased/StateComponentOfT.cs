using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM.ComponentBased;

/// <summary>A component-hosted state of an input machine, with its table from inputs to target states.</summary>
public class StateComponent<TInput> : StateComponent, IState<TInput> where TInput : notnull
{
    public static readonly string FormattedTypeName = Utils.GetFormattedName<StateComponent<TInput>>();
    public static readonly string FormattedExpectedStateMachineTypeName = TypedStates<TInput>.ExpectedStateMachineTypeName;

    private readonly Dictionary<TInput, IState<TInput>> _transitionTable = new();

    /// <summary>The machine that set this state up; asking before that is a programming error.</summary>
    public new virtual IStateMachine<TInput> StateMachine => (IStateMachine<TInput>)base.StateMachine;

    IStateMachine<TInput>? IState<TInput>.StateMachine => (IStateMachine<TInput>?)SetUpMachine;

    public virtual IReadOnlyDictionary<TInput, IState<TInput>> TransitionTable => _transitionTable;

    /// <summary>Configuration: the input <paramref name="input"/> leads from this state to <paramref name="target"/>.</summary>
    public void SetTransition(TInput input, IState<TInput> target) => _transitionTable[input] = target;

    public override void Setup(IStateMachine stateMachine) => Setup(CastToGenericStateMachine(stateMachine));

    public virtual void Setup(IStateMachine<TInput> stateMachine) => base.Setup(stateMachine);

    /// <summary>The same machine typed for this input, or the StateMachine-type-mismatch error.</summary>
    public static IStateMachine<TInput> CastToGenericStateMachine(IStateMachine stateMachine) =>
        TypedStates<TInput>.CastMachine(stateMachine, FormattedTypeName);
}
