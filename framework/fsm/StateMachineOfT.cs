using System.Collections;
using System.Collections.ObjectModel;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>
/// A state machine that also accepts inputs: each state maps input values to target states. Transitions
/// behave as in <see cref="StateMachine"/>; an input that the current state does not map is logged and ignored.
/// </summary>
public class StateMachine<TInput> : IStateMachine<TInput> where TInput : notnull
{
    public static readonly string FormattedTypeName = Utils.GetFormattedName<StateMachine<TInput>>();
    public static readonly string FormattedExpectedStateTypeName = Utils.GetFormattedName<IState<TInput>>();

    private static readonly string AlreadyTransitioningMessage = FormattedTypeName + StateMachine.AlreadyTransitioningText;
    private static readonly string NotOwnedMessage = FormattedTypeName + StateMachine.NotOwnedText;
    private static readonly string InputWhileTransitioningMessage = FormattedTypeName + ": Cannot accept inputs while in a transition!";

    private readonly IState<TInput> _nullState;

    public StateMachine(IReadOnlyList<IState<TInput>> allStates, IState<TInput>? initialState)
    {
        ArgumentNullException.ThrowIfNull(allStates);
        _nullState = new NullState<TInput>();
        AllStates = new ReadOnlyCollection<IState<TInput>>(allStates.ToArray());
        InitialState = initialState;
        CurrentState = _nullState;
        IsCurrentlyTransitioning = false;
        for (int i = 0; i < AllStates.Count; i++) AllStates[i].Setup((IStateMachine<TInput>)this);
    }

    public IReadOnlyList<IState<TInput>> AllStates { get; }
    public IState<TInput>? InitialState { get; }
    public IState<TInput> CurrentState { get; private set; }
    public bool IsCurrentlyTransitioning { get; private set; }

    IState IStateMachine.CurrentState => CurrentState;
    IReadOnlyList<IState> IStateMachine.AllStates => AllStates;
    IState? IStateMachine.InitialState => InitialState;

    public IEnumerator Start() => TransitionTo(InitialState!);

    public IEnumerator TransitionTo(IState<TInput> targetState) => TransitionRoutine(targetState);

    /// <summary>The untyped request; the target is converted now, so a state of the wrong kind fails at once.</summary>
    public IEnumerator TransitionTo(IState targetState) => TransitionTo(CastToGenericState(targetState));

    public IEnumerator TransitionToNextState()
    {
        int next = ((IReadOnlyList<IState>)AllStates).GetNextIndexCircular(CurrentState);
        return TransitionTo(AllStates[next]);
    }

    public IEnumerator AcceptInput(TInput input) => InputRoutine(input);

    /// <summary>The same object typed for this machine, or the state-type-mismatch error.</summary>
    public static IState<TInput> CastToGenericState(IState nonGenericState)
    {
        // An unset target stays unset and is refused as not owned when the transition steps.
        if (nonGenericState is null) return null!;
        if (nonGenericState is IState<TInput> typed) return typed;
        throw OrbelinCommonException.FromNotSupported(
            FormattedTypeName + ": State type mismatch!\nExpected: " + FormattedExpectedStateTypeName +
            " | Given: " + nonGenericState.GetType().GetFormattedName());
    }

    private IEnumerator TransitionRoutine(IState<TInput>? target)
    {
        if (IsCurrentlyTransitioning) throw OrbelinCommonException.FromNotSupported(AlreadyTransitioningMessage);
        if (!((IReadOnlyList<IState>)AllStates).Contains(target)) throw OrbelinCommonException.FromNotSupported(NotOwnedMessage);

        IsCurrentlyTransitioning = true;
        yield return CurrentState.Exit();
        yield return target!.Enter();
        CurrentState = target;
        IsCurrentlyTransitioning = false;
    }

    private IEnumerator InputRoutine(TInput input)
    {
        if (IsCurrentlyTransitioning) throw OrbelinCommonException.FromNotSupported(InputWhileTransitioningMessage);

        // The placeholder has no table; before the first transition every input is unknown.
        var table = CurrentState.TransitionTable;
        if (table is not null && table.TryGetValue(input, out var target))
        {
            yield return TransitionTo(target);
            yield break;
        }
        DebugLogger.Warning(string.Format("{0}: Could not handle input {1} while in state {2}. Ignoring.", FormattedTypeName, input, CurrentState));
    }
}
