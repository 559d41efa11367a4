using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>What every state of an input machine needs, whatever hosts it.</summary>
internal static class TypedStates<TInput> where TInput : notnull
{
    public static readonly string ExpectedStateMachineTypeName = Utils.GetFormattedName<IStateMachine<TInput>>();

    /// <summary>The same machine typed for this input, or the StateMachine-type-mismatch error prefixed with the state's type name.</summary>
    public static IStateMachine<TInput> CastMachine(IStateMachine stateMachine, string stateTypeName)
    {
        if (stateMachine is IStateMachine<TInput> typed) return typed;
        throw OrbelinCommonException.FromNotSupported(
            stateTypeName + ": StateMachine type mismatch!\nExpected: " + ExpectedStateMachineTypeName +
            " | Given: " + (stateMachine?.GetType().GetFormattedName() ?? "null"));
    }
}
