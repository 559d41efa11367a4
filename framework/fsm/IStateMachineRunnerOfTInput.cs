/*
 * Exposes the runner's machine as typed, so callers reach AcceptInput without a cast.
 */
namespace Morrowick.Orbelin.Common.FSM;

public interface IStateMachineRunner<TInput> : IStateMachineRunner where TInput : notnull
{
    new IStateMachine<TInput> StateMachine { get; }
}
