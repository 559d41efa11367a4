namespace Morrowick.Orbelin.Common.FSM;

/// <summary>Something that owns and starts a state machine.</summary>
public interface IStateMachineRunner
{
    IStateMachine StateMachine { get; }
}
