using System.Collections;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>A state of a <see cref="IStateMachine"/>; entering and leaving it are routines.</summary>
public interface IState
{
    /// <summary>The machine this state was set up by; none for the placeholder state.</summary>
    IStateMachine? StateMachine { get; }
    bool IsStateEnabled { get; }
    bool IsCurrentState { get; }
    void Setup(IStateMachine stateMachine);
    IEnumerator Enter();
    IEnumerator Exit();
}
