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
    public IEnumerator TransitionTo(IState targetState)
    {
        // One transition runs at a time: the routine of one that ended serves the next, so a transition
        // makes nothing once the machine has run one.
        var t = _ended ?? new Transition(this);
        _ended = null;
        t.Begin(targetState);
        return t;
    }

    private Transition? _ended;

    /// <summary>Transition to the state after the current one in list order, wrapping around; the target is chosen now.</summary>
    public IEnumerator TransitionToNextState()
    {
        int next = AllStates.GetNextIndexCircular(CurrentState);
        return TransitionTo(AllStates[next]);
    }

    /// <summary>The transition's steps: the checks, the current state's exit, the target's entry, then the switch.</summary>
    private sealed class Transition(StateMachine machine) : IEnumerator
    {
        private IState? _target;
        private int _step = -1;

        public object? Current { get; private set; }

        public void Begin(IState? target)
        {
            _target = target;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = -1; // a failed check ends the routine
                    if (machine.IsCurrentlyTransitioning) throw OrbelinCommonException.FromNotSupported(AlreadyTransitioningMessage);
                    if (!machine.AllStates.Contains(_target)) throw OrbelinCommonException.FromNotSupported(NotOwnedMessage);
                    machine.IsCurrentlyTransitioning = true;
                    Current = machine.CurrentState.Exit();
                    _step = 1;
                    return true;
                case 1:
                    _step = -1;
                    Current = _target!.Enter();
                    _step = 2;
                    return true;
                case 2:
                    machine.CurrentState = _target!;
                    machine.IsCurrentlyTransitioning = false;
                    _step = -1;
                    Current = null;
                    _target = null;
                    machine._ended ??= this;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }
}
