/*
 * Checks a state machine that picks its transitions from Signal inputs, using two scripted states
 * where Go leads from Idle to Busy and Back leads the other way. Tests that need a machine get it
 * from TwoStates, and run Start first where an input is meant to be handled. Start and AcceptInput
 * hand back routines, so a test has to step them, to the end with RunToEnd, once with MoveNext, or
 * on the host when the machine must stay in mid-transition.
 */
using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.FSM;

namespace Morrowick.Orbelin.Common.Tests.Flow;

public sealed class FsmInputTests : FrameworkTest
{
    private readonly List<string> _journal = new();

    private static void RunToEnd(IEnumerator routine) => RoutineSteps.RunToEnd(routine);

    /// <summary>
    /// Both states are made before either is mapped, because each one's table refers to the other.
    /// Idle is passed as the state to begin in, and busyEnterFrames stretches only the entry into
    /// Busy, so a transition can be caught while it runs.
    /// </summary>
    private (StateMachine<Signal> machine, ScriptedInputState idle, ScriptedInputState busy) TwoStates(int busyEnterFrames = 0)
    {
        var idle = new ScriptedInputState("Idle", _journal);
        var busy = new ScriptedInputState("Busy", _journal, busyEnterFrames);
        idle.On(Signal.Go, busy);
        busy.On(Signal.Back, idle);
        return (new StateMachine<Signal>(new IState<Signal>[] { idle, busy }, idle), idle, busy);
    }

    [Fact]
    public void Formatted_names_carry_the_input_type()
    {
        Assert.Equal("StateMachine<Signal>", StateMachine<Signal>.FormattedTypeName);
        Assert.Equal("IState<Signal>", StateMachine<Signal>.FormattedExpectedStateTypeName);
    }

    [Fact]
    public void A_mapped_input_performs_the_transition_to_the_mapped_state()
    {
        var (machine, idle, busy) = TwoStates();
        RunToEnd(machine.Start());

        RunToEnd(machine.AcceptInput(Signal.Go));
        Assert.Same(busy, machine.CurrentState);

        RunToEnd(machine.AcceptInput(Signal.Back));
        Assert.Same(idle, machine.CurrentState);
        Assert.Same(machine.CurrentState, ((IStateMachine)machine).CurrentState);
    }

    [Fact]
    public void An_unmapped_input_is_logged_as_a_warning_and_changes_nothing()
    {
        var (machine, idle, _) = TwoStates();
        RunToEnd(machine.Start());

        // Neither state maps Unknown, so the lookup fails in a machine that is otherwise running
        // normally.
        RunToEnd(machine.AcceptInput(Signal.Unknown));

        Assert.Same(idle, machine.CurrentState);
        Assert.Contains("StateMachine<Signal>: Could not handle input Unknown while in state Idle. Ignoring.", Logs.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void Input_before_the_machine_started_is_ignored_with_the_warning()
    {
        var (machine, _, _) = TwoStates();
        // Taken before the input, so the later check can show that the machine still holds the
        // very same object and did not start itself.
        var placeholder = machine.CurrentState;

        RunToEnd(machine.AcceptInput(Signal.Go));

        Assert.Same(placeholder, machine.CurrentState);
        Assert.Contains(Logs.OfLevel(LogLevel.Warning), m => m.StartsWith("StateMachine<Signal>: Could not handle input Go while in state ", StringComparison.Ordinal));
    }

    [Fact]
    public void Input_and_transitions_during_a_transition_are_refused_with_the_typed_messages()
    {
        var (machine, idle, _) = TwoStates(busyEnterFrames: 5);
        RunToEnd(machine.Start());
        // Nothing runs a frame after this, so the five-frame entry is still under way when the
        // next two calls are made.
        Host.StartRoutine(machine.AcceptInput(Signal.Go)); // enters Busy over several frames

        // One MoveNext is enough, since the refusal comes on the routine's first step.
        var input = Assert.Throws<OrbelinCommonException>(() => machine.AcceptInput(Signal.Back).MoveNext());
        var transition = Assert.Throws<OrbelinCommonException>(() => machine.TransitionTo(idle).MoveNext());

        Assert.Equal("StateMachine<Signal>: Cannot accept inputs while in a transition!", input.Message);
        Assert.Equal("StateMachine<Signal>: Cannot transition, this machine is already performing another transition!", transition.Message);
        Assert.IsType<NotSupportedException>(input.InnerException);
    }

    [Fact]
    public void A_state_outside_the_list_is_refused_as_not_owned()
    {
        var (machine, _, _) = TwoStates();
        var stranger = new ScriptedInputState("Stranger", _journal);

        var e = Assert.Throws<OrbelinCommonException>(() => machine.TransitionTo(stranger).MoveNext());

        Assert.Equal("StateMachine<Signal>: Cannot transition, given state is not owned by this state machine.", e.Message);
    }

    [Fact]
    public void An_untyped_target_of_the_wrong_kind_fails_at_the_call_with_the_state_type_mismatch()
    {
        var (machine, idle, _) = TwoStates();

        // The cast to IState picks the untyped overload. MoveNext is not called, so the exception
        // must come from the call itself and not from stepping a routine.
        var e = Assert.Throws<OrbelinCommonException>(() => machine.TransitionTo((IState)new ScriptedState("Plain", _journal)));

        Assert.Equal("StateMachine<Signal>: State type mismatch!\nExpected: IState<Signal> | Given: ScriptedState", e.Message);
        Assert.Same(idle, StateMachine<Signal>.CastToGenericState(idle));
    }

    [Fact]
    public void The_typed_placeholder_has_no_table_and_its_messages_carry_its_formatted_name()
    {
        var (machine, _, _) = TwoStates();
        var placeholder = machine.CurrentState;

        Assert.Null(placeholder.TransitionTable);
        Assert.Equal("NullState<Signal>: Trying to enter, this is never supposed to happen!",
            Assert.Throws<OrbelinCommonException>(() => placeholder.Enter()).Message);
    }
}
