using System.Collections;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM.MultiInstanceModuleBased;

/// <summary>A state hosted on a module asset; it lives for the whole process and carries its own enabled flag.</summary>
public abstract class StateMultiInstanceModule<TDerived> : MultiInstanceModule<TDerived>, IState
    where TDerived : StateMultiInstanceModule<TDerived>
{
    public virtual IStateMachine StateMachine =>
        SetUpMachine ?? throw new InvalidOperationException($"{GetType().Name} '{Name}' has not been set up by a state machine.");

    IStateMachine? IState.StateMachine => SetUpMachine;

    private protected IStateMachine? SetUpMachine { get; private set; }

    public bool IsStateEnabled { get; private set; }

    public virtual bool IsCurrentState => ReferenceEquals(StateMachine.CurrentState, this);

    public virtual void Setup(IStateMachine stateMachine)
    {
        SetUpMachine = stateMachine;
        IsStateEnabled = false;
    }

    public virtual IEnumerator Enter()
    {
        IsStateEnabled = true;
        return OnEnter();
    }

    public virtual IEnumerator Exit()
    {
        IsStateEnabled = false;
        return OnExit();
    }

    protected virtual IEnumerator OnEnter() { yield break; }

    protected virtual IEnumerator OnExit() { yield break; }
}

/// <summary>A module-hosted state of an input machine.</summary>
public abstract class StateMultiInstanceModule<TDerived, TInput> : StateMultiInstanceModule<TDerived>, IState<TInput>
    where TDerived : StateMultiInstanceModule<TDerived, TInput>
    where TInput : notnull
{
    public static new readonly string FormattedTypeName = Utils.GetFormattedName<StateMultiInstanceModule<TDerived, TInput>>();
    public static readonly string FormattedExpectedStateMachineTypeName = TypedStates<TInput>.ExpectedStateMachineTypeName;

    private readonly Dictionary<TInput, IState<TInput>> _transitionTable = new();

    public new virtual IStateMachine<TInput> StateMachine => (IStateMachine<TInput>)base.StateMachine;

    IStateMachine<TInput>? IState<TInput>.StateMachine => (IStateMachine<TInput>?)SetUpMachine;

    public virtual IReadOnlyDictionary<TInput, IState<TInput>> TransitionTable => _transitionTable;

    /// <summary>Configuration: the input <paramref name="input"/> leads from this state to <paramref name="target"/>.</summary>
    public void SetTransition(TInput input, IState<TInput> target) => _transitionTable[input] = target;

    public override void Setup(IStateMachine stateMachine) => Setup(CastToGenericStateMachine(stateMachine));

    public virtual void Setup(IStateMachine<TInput> stateMachine) => base.Setup(stateMachine);

    public static IStateMachine<TInput> CastToGenericStateMachine(IStateMachine stateMachine) =>
        TypedStates<TInput>.CastMachine(stateMachine, FormattedTypeName);
}
