using System.Collections;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.FSM.ComponentBased;

/// <summary>
/// A state hosted on a scene component. The component's enabled flag is the state's enabled flag, so its
/// per-frame hooks run only while the state is entered.
/// </summary>
public class StateComponent : Component, IState
{
    /// <summary>The machine that set this state up; asking before that is a programming error.</summary>
    public virtual IStateMachine StateMachine =>
        SetUpMachine ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has not been set up by a state machine.");

    IStateMachine? IState.StateMachine => SetUpMachine;

    private protected IStateMachine? SetUpMachine { get; private set; }

    public virtual bool IsStateEnabled => Enabled;

    public virtual bool IsCurrentState => ReferenceEquals(StateMachine.CurrentState, this);

    public virtual void Setup(IStateMachine stateMachine)
    {
        SetUpMachine = stateMachine;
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
    protected virtual IEnumerator OnEnter() => NoWork.Instance;

    /// <summary>The state's exit work; overrides undo their work first, then yield this base routine.</summary>
    protected virtual IEnumerator OnExit() => NoWork.Instance;

    // The base entry and exit do nothing: one shared routine that ends at once, instead of one made per call.
    private sealed class NoWork : IEnumerator
    {
        public static readonly NoWork Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }
}
