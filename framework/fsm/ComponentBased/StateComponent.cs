using System.Collections;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.FSM.ComponentBased;

/// <summary>
/// A state hosted on a scene component. The component's enabled flag is the state's enabled flag, so its
/// per-frame hooks run only while the state is entered.
/// </summary>
public class StateComponent : Component, IState
{
    private IStateMachine? _stateMachine;

    /// <summary>The machine that set this state up; asking before that is a programming error.</summary>
    public virtual IStateMachine StateMachine =>
        _stateMachine ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has not been set up by a state machine.");

    IStateMachine? IState.StateMachine => _stateMachine;

    public virtual bool IsStateEnabled => Enabled;

    public virtual bool IsCurrentState => ReferenceEquals(StateMachine.CurrentState, this);

    public virtual void Setup(IStateMachine stateMachine)
    {
        _stateMachine = stateMachine;
        Enabled = false;
    }

    public virtual IEnumerator Enter()
    {
        Enabled = true;
        return OnEnter();
    }

    public virtual IEnumerator Exit()
    {
        Enabled = false;
        return OnExit();
    }

    /// <summary>The state's entry work; overrides yield this base routine first.</summary>
    protected virtual IEnumerator OnEnter() { yield break; }

    /// <summary>The state's exit work; overrides undo their work first, then yield this base routine.</summary>
    protected virtual IEnumerator OnExit() { yield break; }
}
