/*
 * Drives StateMachine directly with scripted states that write setup, entry and exit into one
 * journal, so that order can be asserted as a list of strings. Start and TransitionTo return
 * routines whose ownership and busy checks happen at the first step. A test either steps a routine
 * itself, where a refusal is thrown to it, or gives it to Host, which spreads the steps over
 * frames and puts a refusal in the error log. Where setup or start is not the subject, the journal
 * is cleared afterwards so that only the later entries are compared.
 */
using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.FSM;

namespace Morrowick.Orbelin.Common.Tests.Flow;

public sealed class FsmCoreTests : FrameworkTest
{
    private const string AlreadyTransitioning = "StateMachine: Cannot transition, this machine is already performing another transition!";
    private const string NotOwned = "StateMachine: Cannot transition, given state is not owned by this state machine.";

    private readonly List<string> _journal = new();

    /// <summary>
    /// The shared journal makes the order between two states visible. Frame counts above zero
    /// stretch an entry or exit, so that a transition can be observed midway.
    /// </summary>
    private ScriptedState State(string name, int enterFrames = 0, int exitFrames = 0) => new(name, _journal, enterFrames, exitFrames);

    private static void RunToEnd(IEnumerator routine) => RoutineSteps.RunToEnd(routine);

    [Fact]
    public void Construction_sets_up_every_state_in_order_and_leaves_the_placeholder_current()
    {
        var a = State("A"); var b = State("B");

        // The initial state is second in the list on purpose: setup must follow the list, and
        // construction must not enter B.
        var machine = new StateMachine(new IState[] { a, b }, b);

        Assert.Equal(new[] { "A.setup", "B.setup" }, _journal);
        Assert.Same(machine, a.StateMachine);
        Assert.Equal("NullState", machine.CurrentState.ToString());
        Assert.False(machine.IsCurrentlyTransitioning);
        Assert.Same(b, machine.InitialState);
    }

    [Fact]
    public void Start_passes_the_placeholder_exit_at_once_and_makes_the_initial_state_current_only_after_its_entry()
    {
        var a = State("A", enterFrames: 3);
        var machine = new StateMachine(new IState[] { a }, a);
        _journal.Clear();

        // StartRoutine takes the first step at once, so the assertions below see the machine
        // inside A's three-frame entry.
        var routine = Host.StartRoutine(machine.Start());

        Assert.Equal(new[] { "A.enter" }, _journal);
        Assert.True(machine.IsCurrentlyTransitioning);
        Assert.NotSame(a, machine.CurrentState);
        Assert.True(a.IsStateEnabled);

        Host.RunUntil(() => routine.IsDone, 20);

        Assert.Equal(new[] { "A.enter", "A.enter done" }, _journal);
        Assert.Same(a, machine.CurrentState);
        Assert.True(a.IsCurrentState);
        Assert.False(machine.IsCurrentlyTransitioning);
        // Both flags were captured by the state during its entry, when it is enabled but the
        // machine does not count it as current yet.
        Assert.False(a.WasCurrentDuringEntry);
        Assert.True(a.MachineTransitioningDuringEntry);
    }

    /// <summary>
    /// The machine reuses transition routines. The first one runs to its end and is handed out
    /// again, while the held one was never stepped and stays reserved for its caller. Code that
    /// keeps a finished routine may therefore find the same object carrying a later transition.
    /// </summary>
    [Fact]
    public void A_transition_that_ended_serves_the_next_and_one_still_held_is_never_handed_out_again()
    {
        var a = State("A"); var b = State("B", enterFrames: 2);
        var machine = new StateMachine(new IState[] { a, b }, a);
        RunToEnd(machine.Start());
        _journal.Clear();

        var first = machine.TransitionTo(b);
        var held = machine.TransitionTo(a); // taken, not run: the next one must be another
        var routine = Host.StartRoutine(first);
        Host.RunUntil(() => routine.IsDone, 20);
        Assert.Same(b, machine.CurrentState);
        // This must come before the next TransitionTo, which gives the same object new work; until
        // then a finished routine just answers false.
        Assert.False(first.MoveNext());

        var next = machine.TransitionTo(a);
        Assert.Same(first, next);
        Assert.NotSame(held, next);
        RunToEnd(next);
        Assert.Same(a, machine.CurrentState);

        // The routine handed out still checks at its first step.
        var running = Host.StartRoutine(machine.TransitionTo(b));
        Assert.Throws<OrbelinCommonException>(() => RunToEnd(machine.TransitionTo(a)));
        Host.RunUntil(() => running.IsDone, 20);
        Assert.Same(b, machine.CurrentState);
    }

    [Fact]
    public void Starting_with_an_initial_state_outside_the_list_is_refused_and_changes_nothing()
    {
        var a = State("A"); var stranger = State("Stranger");
        var machine = new StateMachine(new IState[] { a }, stranger);
        var placeholder = machine.CurrentState;

        // Construction accepted the stranger; the refusal comes here, at the first step of Start.
        Host.StartRoutine(machine.Start());

        Assert.Contains(Logs.OfLevel(LogLevel.Error), m => m.Contains(NotOwned));
        Assert.Same(placeholder, machine.CurrentState);
        Assert.False(machine.IsCurrentlyTransitioning);
        Assert.DoesNotContain("Stranger.enter", _journal);
    }

    [Fact]
    public void Refusals_are_framework_exceptions_wrapping_a_not_supported_exception_with_the_same_message()
    {
        var a = State("A", enterFrames: 5);
        var machine = new StateMachine(new IState[] { a }, a);

        // TransitionTo alone does not throw; MoveNext makes the routine check that its target is
        // in the list.
        var notOwned = Assert.Throws<OrbelinCommonException>(() => machine.TransitionTo(State("X")).MoveNext());
        Assert.Equal(NotOwned, notOwned.Message);
        Assert.IsType<NotSupportedException>(notOwned.InnerException);
        Assert.Equal(NotOwned, notOwned.InnerException!.Message);

        var start = machine.Start();
        start.MoveNext(); // now transitioning
        // A is in the list, so ownership cannot be the reason for this refusal; its five-frame
        // entry keeps the machine busy.
        var busy = Assert.Throws<OrbelinCommonException>(() => machine.TransitionTo(a).MoveNext());
        Assert.Equal(AlreadyTransitioning, busy.Message);
        Assert.IsType<NotSupportedException>(busy.InnerException);
    }

    [Fact]
    public void A_transition_requested_during_another_is_refused_on_its_first_step_and_the_running_one_goes_on()
    {
        var a = State("A", enterFrames: 1, exitFrames: 2); var b = State("B", enterFrames: 2);
        var machine = new StateMachine(new IState[] { a, b }, a);
        RunToEnd(machine.Start());
        _journal.Clear();

        var toB = Host.StartRoutine(machine.TransitionTo(b));
        var createdLazily = machine.TransitionTo(a); // nothing is checked until it steps
        // The refused routine ends inside this call, while the first transition is still in A's
        // two-frame exit. Had it done any work, the journal below would hold a second A.exit.
        var second = Host.StartRoutine(createdLazily);

        Assert.True(second.IsDone);
        Assert.Contains(Logs.OfLevel(LogLevel.Error), m => m.Contains(AlreadyTransitioning));
        Host.RunUntil(() => toB.IsDone, 20);
        Assert.Same(b, machine.CurrentState);
        Assert.Equal(new[] { "A.exit", "A.exit done", "B.enter", "B.enter done" }, _journal);
    }

    [Fact]
    public void The_exit_of_the_old_state_always_finishes_before_the_new_state_is_entered()
    {
        // With an exit of three frames, an entry begun too early would put B.enter between A.exit
        // and A.exit done.
        var a = State("A", exitFrames: 3); var b = State("B", enterFrames: 1);
        var machine = new StateMachine(new IState[] { a, b }, a);
        RunToEnd(machine.Start());
        _journal.Clear();

        var r = Host.StartRoutine(machine.TransitionTo(b));
        Host.RunUntil(() => r.IsDone, 20);

        Assert.Equal(new[] { "A.exit", "A.exit done", "B.enter", "B.enter done" }, _journal);
    }

    /// <summary>
    /// The choice wraps by modulo: with three states, C at index 2 leads to (2 + 1) mod 3 = 0,
    /// which is A. While the placeholder is current, the choice is index 0 as well.
    /// </summary>
    [Fact]
    public void Next_state_goes_to_the_first_listed_state_before_the_first_transition_and_wraps_from_the_last()
    {
        var a = State("A"); var b = State("B"); var c = State("C");
        var machine = new StateMachine(new IState[] { a, b, c }, b);

        // Start was not called; this transition itself uses up the placeholder's single exit.
        RunToEnd(machine.TransitionToNextState());
        Assert.Same(a, machine.CurrentState); // not the initial state

        RunToEnd(machine.TransitionTo(c));
        RunToEnd(machine.TransitionToNextState());
        Assert.Same(a, machine.CurrentState);
    }

    /// <summary>
    /// The target is fixed at the call: A is current, so B is chosen, and the move to C in between
    /// does not change that. Choosing at the first step would have wrapped from C to A.
    /// </summary>
    [Fact]
    public void Next_state_is_chosen_when_asked_not_when_the_routine_first_steps()
    {
        var a = State("A"); var b = State("B"); var c = State("C");
        var machine = new StateMachine(new IState[] { a, b, c }, a);
        RunToEnd(machine.Start());

        var toNext = machine.TransitionToNextState(); // B, chosen now
        RunToEnd(machine.TransitionTo(c));
        RunToEnd(toNext);

        Assert.Same(b, machine.CurrentState);
    }

    /// <summary>
    /// A transition to the current state is not skipped, so it can serve to restart that state.
    /// </summary>
    [Fact]
    public void A_transition_to_the_current_state_exits_and_enters_it_again()
    {
        var a = State("A");
        var machine = new StateMachine(new IState[] { a }, a);
        RunToEnd(machine.Start());
        _journal.Clear();

        RunToEnd(machine.TransitionTo(a));

        Assert.Equal(new[] { "A.exit", "A.exit done", "A.enter", "A.enter done" }, _journal);
        Assert.Same(a, machine.CurrentState);
    }

    /// <summary>
    /// With no states the modulus is 0, so TransitionToNextState throws at the call, before there
    /// is a routine to step. Start does return a routine, which fails at its first step because the
    /// null initial state is not in the empty list.
    /// </summary>
    [Fact]
    public void An_empty_machine_fails_next_state_with_the_zero_modulus_error_and_start_as_not_owned()
    {
        var machine = new StateMachine(Array.Empty<IState>(), null);

        var modulo = Assert.Throws<OrbelinCommonException>(() => machine.TransitionToNextState());
        Assert.Equal("mod is out of range with a value of 0\nDetails: Right-hand side operand a modulo operation cannot be 0.", modulo.Message);

        var start = Assert.Throws<OrbelinCommonException>(() => machine.Start().MoveNext());
        Assert.Equal(NotOwned, start.Message);
    }

    /// <summary>
    /// The placeholder is current until the first transition completes and allows one exit. Since
    /// entering it throws, it cannot serve as a target later.
    /// </summary>
    [Fact]
    public void The_placeholder_refuses_setup_entry_and_a_second_exit()
    {
        var machine = new StateMachine(Array.Empty<IState>(), null);
        var placeholder = machine.CurrentState;

        Assert.Null(placeholder.StateMachine);
        Assert.False(placeholder.IsStateEnabled);
        Assert.False(placeholder.IsCurrentState);
        Assert.Equal("NullState: Trying to setup, this is never supposed to happen!",
            Assert.Throws<OrbelinCommonException>(() => placeholder.Setup(machine)).Message);
        Assert.Equal("NullState: Trying to enter, this is never supposed to happen!",
            Assert.Throws<OrbelinCommonException>(() => placeholder.Enter()).Message);

        Assert.False(placeholder.Exit().MoveNext()); // the first exit ends at once
        Assert.Equal("NullState: Trying to exit after initial transition, this is never supposed to happen!",
            Assert.Throws<OrbelinCommonException>(() => placeholder.Exit().MoveNext()).Message);
    }

    /// <summary>
    /// The exception from Enter leaves the transition unfinished, so IsCurrentlyTransitioning stays
    /// true and the request for A is refused although A is in the list.
    /// </summary>
    [Fact]
    public void A_transition_abandoned_by_a_failing_state_leaves_the_machine_refusing_further_transitions()
    {
        var broken = new FailingState();
        var a = State("A");
        var machine = new StateMachine(new IState[] { broken, a }, broken);

        Host.StartRoutine(machine.Start());
        Host.StartRoutine(machine.TransitionTo(a));

        Assert.True(machine.IsCurrentlyTransitioning);
        Assert.Contains(Logs.OfLevel(LogLevel.Error), m => m.Contains(AlreadyTransitioning));
    }

    private sealed class FailingState : IState
    {
        public IStateMachine? StateMachine { get; private set; }
        public bool IsStateEnabled => false;
        public bool IsCurrentState => false;
        public void Setup(IStateMachine stateMachine) => StateMachine = stateMachine;
        /// <summary>
        /// Not an iterator, so the exception comes from the call itself and not from a first
        /// MoveNext.
        /// </summary>
        public IEnumerator Enter() => throw new InvalidOperationException("entry failed");
        public IEnumerator Exit() { yield break; }
    }
}
