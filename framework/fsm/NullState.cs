/*
 * Supplies the placeholder that a newly built machine holds as its current state, so its first
 * transition can call Exit without a special case. The machine never sets up or enters it, and
 * both calls throw at once. Exit is allowed for one routine only, which each class enforces with
 * its own counter.
 */
using System.Collections;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>Stands as the current state until a machine's first transition; only its first exit is legal.</summary>
internal sealed class NullState : IState
{
    public const string FormattedTypeName = "NullState";

    private int _exitCount;

    public IStateMachine? StateMachine => null;
    public bool IsStateEnabled => false;
    public bool IsCurrentState => false;

    public void Setup(IStateMachine stateMachine) =>
        throw OrbelinCommonException.FromNotSupported(FormattedTypeName + ": Trying to setup, this is never supposed to happen!");

    public IEnumerator Enter() =>
        throw OrbelinCommonException.FromNotSupported(FormattedTypeName + ": Trying to enter, this is never supposed to happen!");

    /// <summary>
    /// Calling this changes nothing yet: the iterator body, with its count and check, runs when the
    /// routine is first stepped.
    /// </summary>
    public IEnumerator Exit() => ExitRoutine();

    private IEnumerator ExitRoutine()
    {
        // The first routine stepped raises the count from 0 to 1 and passes; a second raises it to
        // 2 and throws.
        if (++_exitCount >= 2)
            throw OrbelinCommonException.FromNotSupported(FormattedTypeName + ": Trying to exit after initial transition, this is never supposed to happen!");
        yield break;
    }

    public override string ToString() => FormattedTypeName;
}

/// <summary>The input machine's placeholder: as <see cref="NullState"/>, with no transition table.</summary>
internal sealed class NullState<TInput> : IState<TInput> where TInput : notnull
{
    public static readonly string FormattedTypeName = Utils.GetFormattedName<NullState<TInput>>();

    private int _exitCount;

    public IStateMachine<TInput>? StateMachine => null;
    IStateMachine? IState.StateMachine => null;
    /// <summary>
    /// Null makes the machine treat an input before the first transition as unhandled: it logs a
    /// warning and stays where it is.
    /// </summary>
    public IReadOnlyDictionary<TInput, IState<TInput>>? TransitionTable => null;
    public bool IsStateEnabled => false;
    public bool IsCurrentState => false;

    public void Setup(IStateMachine<TInput> stateMachine) => throw SetupError();
    public void Setup(IStateMachine stateMachine) => throw SetupError();

    public IEnumerator Enter() =>
        throw OrbelinCommonException.FromNotSupported(FormattedTypeName + ": Trying to enter, this is never supposed to happen!");

    public IEnumerator Exit() => ExitRoutine();

    private IEnumerator ExitRoutine()
    {
        if (++_exitCount >= 2)
            throw OrbelinCommonException.FromNotSupported(FormattedTypeName + ": Trying to exit after initial transition, this is never supposed to happen!");
        yield break;
    }

    private static OrbelinCommonException SetupError() =>
        OrbelinCommonException.FromNotSupported(FormattedTypeName + ": Trying to setup, this is never supposed to happen!");

    /// <summary>
    /// Appears in that warning as the name of the current state.
    /// </summary>
    public override string ToString() => FormattedTypeName;
}
