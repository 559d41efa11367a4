using System.Collections;
using System.Collections.ObjectModel;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.FSM;

/// <summary>
/// A state machine driven by explicit requests. A transition is a routine: the current state's exit runs
/// to its end, then the target's entry, and only then does the target become current. A second request
/// while one runs is refused, never queued.
/// </summary>
public class StateMachine : IStateMachine
{
    public const string TypeName = "StateMachine";

    internal const string AlreadyTransitioningText = ": Cannot transition, this machine is already performing another transition!";
    internal const string NotOwnedText = ": Cannot transition, given state is not owned by this state machine.";

    private const string AlreadyTransitioningMessage = TypeName + AlreadyTransitioningText;
    private const string NotOwnedMessage = TypeName + NotOwnedText;

    private readonly IState _nullState;

    public StateMachine(IReadOnlyList<IState> allStates, IState? initialState)
    {
        ArgumentNullException.ThrowIfNull(allStates);
        _nullState = new NullState();
        AllStates = new ReadOnlyCollection<IState>(allStates.ToArray());
        InitialState = initialState;
        CurrentState = _nullState;
        IsCurrentlyTransitioning = false;
        for (int i = 0; i < AllStates.Count; i++) AllStates[i].Setup(this);
    }

    public IReadOnlyList<IState> AllStates { get; }
    public IState? InitialState { get; }
    public IState CurrentState { get; private set; }
    public bool IsCurrentlyTransitioning { get; private set; }

    public IEnumerator Start() => TransitionTo(InitialState!);

    /// <summary>A routine that performs the transition; its checks run at its first step.</summary>
    public IEnumerator TransitionTo(IState targetState) => TransitionRoutine(targetState);

    /// <summary>Transition to the state after the current one in list order, wrapping around; the target is chosen now.</summary>
    public IEnumerator TransitionToNextState()
    {
        int next = AllStates.GetNextIndexCircular(CurrentState);
        return TransitionTo(AllStates[next]);
    }

    private IEnumerator TransitionRoutine(IState? target)
    {
        if (IsCurrentlyTransitioning) throw OrbelinCommonException.FromNotSupported(AlreadyTransitioningMessage);
        if (!AllStates.Contains(target)) throw OrbelinCommonException.FromNotSupported(NotOwnedMessage);

        IsCurrentlyTransitioning = true;
        yield return CurrentState.Exit();
        yield return target!.Enter();
        CurrentState = target;
        IsCurrentlyTransitioning = false;
    }
}
