/*
 * Lets a module serve as a state. Setup stores the machine and clears the enabled flag; Enter and
 * Exit then flip the flag as soon as they are called and return the OnEnter or OnExit routine for
 * the caller to run.
 */
using System.Collections;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Orbelin.Common.FSM.MultiInstanceModuleBased;

/// <summary>A state hosted on a module asset; it lives for the whole process and carries its own enabled flag.</summary>
public abstract class StateMultiInstanceModule<TDerived> : MultiInstanceModule<TDerived>, IState
    where TDerived : StateMultiInstanceModule<TDerived>
{
    public virtual IStateMachine StateMachine =>
        SetUpMachine ?? throw new InvalidOperationException($"{GetType().Name} '{Name}' has not been set up by a state machine.");

    /// <summary>
    /// Gives null before Setup, where the public property throws.
    /// </summary>
    IStateMachine? IState.StateMachine => SetUpMachine;

    private protected IStateMachine? SetUpMachine { get; private set; }

    public bool IsStateEnabled { get; private set; }

    /// <summary>
    /// Still false during the entry routine, when IsStateEnabled is already true, because the
    /// machine switches CurrentState last.
    /// </summary>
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
