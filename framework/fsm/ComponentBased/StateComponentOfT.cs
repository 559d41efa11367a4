/*
 * Makes a scene component act as one state of an input-driven machine, with the component's
 * Enabled flag doubling as the state's. Setup must come first: it stores the machine and disables
 * the component. Enter and Exit then flip the flag and hand back a routine to be run, while the
 * transition table says which state an input leads to.
 */
using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM.ComponentBased;

/// <summary>A component-hosted state of an input machine, with its table from inputs to target states.</summary>
public class StateComponent<TInput> : Component, IState<TInput> where TInput : notnull
{
    public static readonly string FormattedTypeName = Utils.GetFormattedName<StateComponent<TInput>>();
    public static readonly string FormattedExpectedStateMachineTypeName = Utils.GetFormattedName<IStateMachine<TInput>>();

    private readonly Dictionary<TInput, IState<TInput>> _transitionTable = new();
    private IStateMachine<TInput>? _stateMachine;

    public virtual IStateMachine<TInput> StateMachine =>
        _stateMachine ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has not been set up by a state machine.");

    /// <summary>
    /// Through the interfaces, a state not yet set up reports null, where the public property
    /// throws.
    /// </summary>
    IStateMachine<TInput>? IState<TInput>.StateMachine => _stateMachine;
    IStateMachine? IState.StateMachine => _stateMachine;

    public virtual IReadOnlyDictionary<TInput, IState<TInput>> TransitionTable => _transitionTable;

    public virtual bool IsStateEnabled => Enabled;

    /// <summary>
    /// Reads the throwing property, so asking before Setup fails instead of giving false.
    /// </summary>
    public virtual bool IsCurrentState => ReferenceEquals(StateMachine.CurrentState, this);

    /// <summary>Configuration: the input <paramref name="input"/> leads from this state to <paramref name="target"/>.</summary>
    public void SetTransition(TInput input, IState<TInput> target) => _transitionTable[input] = target;

    public virtual void Setup(IStateMachine stateMachine) => Setup(CastToGenericStateMachine(stateMachine));

    public virtual void Setup(IStateMachine<TInput> stateMachine)
    {
        _stateMachine = stateMachine;
        Enabled = false;
    }

    public virtual IEnumerator Enter()
    {
        // Enter is not an iterator, so the flag is set at the call itself, while the body of an
        // iterator OnEnter waits until the routine is stepped.
        Enabled = true;
        return OnEnter();
    }

    public virtual IEnumerator Exit()
    {
        // Cleared at the call, before the exit routine takes its first step.
        Enabled = false;
        return OnExit();
    }

    protected virtual IEnumerator OnEnter() { yield break; }

    protected virtual IEnumerator OnExit() { yield break; }

    /// <summary>The same machine typed for this input, or the StateMachine-type-mismatch error.</summary>
    public static IStateMachine<TInput> CastToGenericStateMachine(IStateMachine stateMachine)
    {
        // A null machine fails this pattern too and is reported as "Given: null".
        if (stateMachine is IStateMachine<TInput> typed) return typed;
        throw OrbelinCommonException.FromNotSupported(
            FormattedTypeName + ": StateMachine type mismatch!\nExpected: " + FormattedExpectedStateMachineTypeName +
            " | Given: " + (stateMachine?.GetType().GetFormattedName() ?? "null"));
    }
}
