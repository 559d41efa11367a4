/*
 * Provides base classes for states that are modules, one for plain machines and one for machines
 * with typed inputs. A machine's constructor calls Setup, which stores the machine and clears the
 * enabled flag; each transition then calls Exit on the old state and Enter on the new one. Those
 * two flip the flag and hand back the routine from OnExit or OnEnter, which derived states
 * override with their own work.
 */
using System.Collections;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM.MultiInstanceModuleBased;

/// <summary>A state hosted on a module asset; it lives for the whole process and carries its own enabled flag.</summary>
public abstract class StateMultiInstanceModule<TDerived> : MultiInstanceModule<TDerived>, IState
    where TDerived : StateMultiInstanceModule<TDerived>
{
    private IStateMachine? _stateMachine;

    /// <summary>
    /// Throws before Setup, whereas the explicit interface property below returns null, so code
    /// holding an IState can test for a missing machine.
    /// </summary>
    public virtual IStateMachine StateMachine =>
        _stateMachine ?? throw new InvalidOperationException($"{GetType().Name} '{Name}' has not been set up by a state machine.");

    IStateMachine? IState.StateMachine => _stateMachine;

    public bool IsStateEnabled { get; private set; }

    /// <summary>
    /// Throws before Setup, since it reads the throwing property. It also differs from
    /// IsStateEnabled during a transition: the machine changes CurrentState only after the entry
    /// routine ends, so a state being entered is enabled but not yet current.
    /// </summary>
    public virtual bool IsCurrentState => ReferenceEquals(StateMachine.CurrentState, this);

    public virtual void Setup(IStateMachine stateMachine)
    {
        _stateMachine = stateMachine;
        IsStateEnabled = false;
    }

    public virtual IEnumerator Enter()
    {
        // Set when Enter is called, before the returned routine takes its first step, so OnEnter's
        // body already sees the state as enabled.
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
public abstract class StateMultiInstanceModule<TDerived, TInput> : MultiInstanceModule<TDerived>, IState<TInput>
    where TDerived : StateMultiInstanceModule<TDerived, TInput>
    where TInput : notnull
{
    public static new readonly string FormattedTypeName = Utils.GetFormattedName<StateMultiInstanceModule<TDerived, TInput>>();
    public static readonly string FormattedExpectedStateMachineTypeName = Utils.GetFormattedName<IStateMachine<TInput>>();

    /// <summary>
    /// Holds one target per input, so setting the same input again replaces the earlier target.
    /// Whether the machine owns the target is checked only when the transition runs.
    /// </summary>
    private readonly Dictionary<TInput, IState<TInput>> _transitionTable = new();
    private IStateMachine<TInput>? _stateMachine;

    public virtual IStateMachine<TInput> StateMachine =>
        _stateMachine ?? throw new InvalidOperationException($"{GetType().Name} '{Name}' has not been set up by a state machine.");

    IStateMachine<TInput>? IState<TInput>.StateMachine => _stateMachine;
    IStateMachine? IState.StateMachine => _stateMachine;

    public virtual IReadOnlyDictionary<TInput, IState<TInput>> TransitionTable => _transitionTable;

    public bool IsStateEnabled { get; private set; }

    public virtual bool IsCurrentState => ReferenceEquals(StateMachine.CurrentState, this);

    /// <summary>Configuration: the input <paramref name="input"/> leads from this state to <paramref name="target"/>.</summary>
    public void SetTransition(TInput input, IState<TInput> target) => _transitionTable[input] = target;

    /// <summary>
    /// Casts first and then forwards to the typed overload, so a machine of the wrong kind throws
    /// before any field changes.
    /// </summary>
    public virtual void Setup(IStateMachine stateMachine) => Setup(CastToGenericStateMachine(stateMachine));

    public virtual void Setup(IStateMachine<TInput> stateMachine)
    {
        _stateMachine = stateMachine;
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

    public static IStateMachine<TInput> CastToGenericStateMachine(IStateMachine stateMachine)
    {
        // A null machine fails this test too and is reported as "Given: null".
        if (stateMachine is IStateMachine<TInput> typed) return typed;
        throw OrbelinCommonException.FromNotSupported(
            FormattedTypeName + ": StateMachine type mismatch!\nExpected: " + FormattedExpectedStateMachineTypeName +
            " | Given: " + (stateMachine?.GetType().GetFormattedName() ?? "null"));
    }
}
