/*
 * Fills an input machine's current-state slot before its first transition, inheriting the exit
 * count and refusals.
 */
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>The input machine's placeholder: as <see cref="NullState"/>, with no transition table.</summary>
internal sealed class NullState<TInput> : NullState, IState<TInput> where TInput : notnull
{
    public static new readonly string FormattedTypeName = Utils.GetFormattedName<NullState<TInput>>();

    /// <summary>
    /// Must stay below FormattedTypeName, as static fields initialise in textual order.
    /// </summary>
    private static readonly Messages OwnMessages = new(FormattedTypeName);

    public NullState() : base(OwnMessages) { }

    public new IStateMachine<TInput>? StateMachine => null;
    /// <summary>
    /// Null makes the machine log and ignore an input that arrives before the first transition.
    /// </summary>
    public IReadOnlyDictionary<TInput, IState<TInput>>? TransitionTable => null;

    public void Setup(IStateMachine<TInput> stateMachine) => throw SetupError();
}
