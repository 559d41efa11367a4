/*
 * Adds a transition table to a module-hosted state, so an input machine can look up where an input
 * leads. Both Setup overloads end in the base class's, the untyped one after a checked cast. The
 * stored machine is therefore always typed, which the casts in the StateMachine properties rely
 * on.
 */
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM.MultiInstanceModuleBased;

/// <summary>A module-hosted state of an input machine.</summary>
public abstract class StateMultiInstanceModule<TDerived, TInput> : StateMultiInstanceModule<TDerived>, IState<TInput>
    where TDerived : StateMultiInstanceModule<TDerived, TInput>
    where TInput : notnull
{
    public static new readonly string FormattedTypeName = Utils.GetFormattedName<StateMultiInstanceModule<TDerived, TInput>>();
    public static readonly string FormattedExpectedStateMachineTypeName = TypedStates<TInput>.ExpectedStateMachineTypeName;

    /// <summary>
    /// Filled by indexer, so mapping the same input twice keeps the later target.
    /// </summary>
    private readonly Dictionary<TInput, IState<TInput>> _transitionTable = new();

    public new virtual IStateMachine<TInput> StateMachine => (IStateMachine<TInput>)base.StateMachine;

    IStateMachine<TInput>? IState<TInput>.StateMachine => (IStateMachine<TInput>?)SetUpMachine;

    /// <summary>
    /// Hands out the live dictionary, so a transition set while the machine runs counts for the
    /// next input.
    /// </summary>
    public virtual IReadOnlyDictionary<TInput, IState<TInput>> TransitionTable => _transitionTable;

    /// <summary>Configuration: the input <paramref name="input"/> leads from this state to <paramref name="target"/>.</summary>
    public void SetTransition(TInput input, IState<TInput> target) => _transitionTable[input] = target;

    public override void Setup(IStateMachine stateMachine) => Setup(CastToGenericStateMachine(stateMachine));

    /// <summary>
    /// Must go through base, because the untyped override above calls this method.
    /// </summary>
    public virtual void Setup(IStateMachine<TInput> stateMachine) => base.Setup(stateMachine);

    public static IStateMachine<TInput> CastToGenericStateMachine(IStateMachine stateMachine) =>
        TypedStates<TInput>.CastMachine(stateMachine, FormattedTypeName);
}
