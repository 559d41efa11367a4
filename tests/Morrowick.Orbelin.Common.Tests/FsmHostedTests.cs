/*
 * Runs state machines inside the engine in two hostings: as scene components under
 * StateMachineRunnerComponent, and as modules under a runner module whose routines run on
 * GlobalComponentSurrogate. A component runner builds its machine while the scene loads and starts
 * it in the first frame; a module runner does both during Bootstrap. JournalState and
 * ProbeStateModule record what happens in their entry and exit, and their waiting frames hold a
 * transition open for inspection. The typed variants take a Signal as input and find the next
 * state in tables filled by SetTransition.
 */
using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.FSM;
using Morrowick.Orbelin.Common.FSM.ComponentBased;
using Morrowick.Orbelin.Common.FSM.MultiInstanceModuleBased;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Flow;

/// <summary>A component state that notes what it saw during its entry and exit and counts its frames.</summary>
public class JournalState : StateComponent
{
    public readonly List<string> Journal = new();
    public int EnterFrames;
    public int Updates;
    public bool LeaveOnFirstUpdate;
    /// <summary>
    /// Null until the entry or exit has run, so both Assert.True and Assert.False fail if that step
    /// never happened.
    /// </summary>
    public bool? EnabledDuringEnter, EnabledDuringExit, CurrentDuringEnter;

    protected override IEnumerator OnEnter()
    {
        // Lets the base entry finish before the flags are sampled.
        yield return base.OnEnter();
        EnabledDuringEnter = Enabled;
        CurrentDuringEnter = IsCurrentState;
        Journal.Add(Name + ".enter");
        for (int i = 0; i < EnterFrames; i++) yield return null;
        Journal.Add(Name + ".entered");
    }

    /// <summary>
    /// Not an iterator: the flag and the journal entry are written when OnExit is called, before
    /// the returned routine takes a step.
    /// </summary>
    protected override IEnumerator OnExit()
    {
        EnabledDuringExit = Enabled;
        Journal.Add(Name + ".exit");
        return base.OnExit();
    }

    protected override void OnUpdate()
    {
        Updates++;
        // The count limits this to one request. The routine is started on the very component that
        // the transition then disables, which is the case under test.
        if (LeaveOnFirstUpdate && Updates == 1) StartRoutine(StateMachine.TransitionToNextState());
    }
}

/// <summary>
/// Closes the generic component over Signal. Its setup accepts only an IStateMachine&lt;Signal&gt;,
/// which the mismatch test relies on.
/// </summary>
public sealed class TypedJournalState : StateComponent<Signal> { }

public sealed class FsmHostedTests : FrameworkTest
{
    /// <summary>
    /// This array and the runner are filled by the scene callback in LoadLevel, so they are
    /// meaningful only after a load.
    /// </summary>
    private JournalState[] _states = Array.Empty<JournalState>();
    private StateMachineRunnerComponent _runner = null!;

    /// <summary>A scene as the editor would leave it: enabled state components and a runner listing them.</summary>
    private void LoadLevel(int stateCount, int initial = 0, Action<JournalState[]>? configure = null)
    {
        Host.Scenes.Register("Level", _ =>
        {
            var root = new SceneObject("Level");
            var journal = new List<string>();
            _states = new JournalState[stateCount];
            for (int i = 0; i < stateCount; i++)
            {
                var s = new SceneObject("S" + i, root).AddComponent<JournalState>();
                _states[i] = s;
            }
            for (int i = 0; i < stateCount; i++) _states[i].Journal.Clear();
            // Runs while the scene is still being built, so the values set here are in place
            // before the machine starts and a state is entered.
            configure?.Invoke(_states);
            // The runner reads its lists only after this callback has assigned them, so setting
            // them after AddComponent is early enough.
            _runner = root.AddComponent<StateMachineRunnerComponent>();
            _runner.AllStates = _states;
            // An empty level has no state to index, so the initial state is null and the machine
            // refuses to start.
            _runner.InitialState = stateCount > 0 ? _states[initial] : null;
        });
        Host.Scenes.LoadNow("Level");
    }

    [Fact]
    public void The_runner_disables_every_listed_state_at_its_creation_and_enters_the_initial_state_at_its_first_frame()
    {
        LoadLevel(3, initial: 1);

        // No frame has run yet. Disabling the states during the load keeps them from receiving
        // updates before the machine enters them.
        Assert.All(_states, s => Assert.False(s.Enabled));
        Assert.Equal("NullState", _runner.StateMachine.CurrentState.ToString());

        // This frame starts the machine and, with no waiting frames, also completes the entry of
        // S1.
        Host.RunFrame();

        Assert.Same(_states[1], _runner.StateMachine.CurrentState);
        Assert.True(_states[1].Enabled);
        Assert.Equal(0, _states[0].Updates);
        Assert.Equal(0, _states[2].Updates);
        Host.RunFrames(3);
        Assert.Equal(0, _states[0].Updates + _states[2].Updates);
        Assert.True(_states[1].Updates > 0);
    }

    [Fact]
    public void A_state_is_enabled_during_its_entry_but_not_yet_current_and_disabled_during_its_exit()
    {
        // Two waiting frames keep the entry open past the first frame, so S0 can be seen before it
        // becomes current.
        LoadLevel(2, configure: s => s[0].EnterFrames = 2);

        Host.RunFrame();
        Assert.True(_runner.StateMachine.IsCurrentlyTransitioning);
        Assert.False(_states[0].IsCurrentState);
        Host.RunUntil(() => !_runner.StateMachine.IsCurrentlyTransitioning, 10);
        Assert.True(_states[0].IsCurrentState);
        Assert.True(_states[0].EnabledDuringEnter);
        Assert.False(_states[0].CurrentDuringEnter);

        var leave = _runner.StartRoutine(_runner.StateMachine.TransitionToNextState());
        Host.RunUntil(() => leave.IsDone, 10);

        Assert.False(_states[0].EnabledDuringExit);
        Assert.False(_states[0].Enabled);
        Assert.Same(_states[1], _runner.StateMachine.CurrentState);
    }

    [Fact]
    public void A_state_that_asks_for_the_next_state_on_itself_leaves_cleanly()
    {
        LoadLevel(2, configure: s => s[0].LeaveOnFirstUpdate = true);

        Host.RunUntil(() => ReferenceEquals(_runner.StateMachine.CurrentState, _states[1]), 10);

        Assert.Equal(new[] { "S0.enter", "S0.entered", "S0.exit" }, _states[0].Journal);
        Assert.False(_states[0].Enabled);
        Assert.True(_states[1].Enabled);
        // A single update shows that the state was disabled before its next one came round.
        Assert.Equal(1, _states[0].Updates);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void A_runner_with_no_states_creates_its_machine_and_reports_the_not_owned_error_when_it_starts()
    {
        LoadLevel(0);
        Assert.NotNull(_runner.StateMachine);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));

        // Building a machine from an empty list is accepted; the refusal comes with Start, in this
        // first frame.
        Host.RunFrame();

        Assert.Contains(Logs.OfLevel(LogLevel.Error), m => m.Contains("StateMachine: Cannot transition, given state is not owned by this state machine."));
    }

    [Fact]
    public void A_typed_state_in_a_plain_runner_fails_at_the_runner_creation_with_the_machine_type_mismatch()
    {
        Host.Scenes.Register("Mixed", _ =>
        {
            var root = new SceneObject("Level");
            var typed = new SceneObject("T", root).AddComponent<TypedJournalState>();
            var runner = root.AddComponent<StateMachineRunnerComponent>();
            runner.AllStates = new IState[] { typed };
            runner.InitialState = typed;
        });

        // Loading is enough to fail, with no frame run: the runner builds its machine, which sets
        // up each listed state, and the typed one rejects the plain machine. The array of IState
        // lets the mix compile, so the check happens at run time.
        Host.Scenes.LoadNow("Mixed");

        Assert.Contains(Logs.OfLevel(LogLevel.Error), m => m.Contains(
            "StateComponent<Signal>: StateMachine type mismatch!\nExpected: IStateMachine<Signal> | Given: StateMachine"));
    }

    [Fact]
    public void A_typed_runner_follows_the_transition_tables_of_its_component_states()
    {
        TypedJournalState a = null!, b = null!;
        StateMachineRunnerComponent<Signal> runner = null!;
        Host.Scenes.Register("Typed", _ =>
        {
            var root = new SceneObject("Level");
            a = new SceneObject("A", root).AddComponent<TypedJournalState>();
            b = new SceneObject("B", root).AddComponent<TypedJournalState>();
            a.SetTransition(Signal.Go, b);
            runner = root.AddComponent<StateMachineRunnerComponent<Signal>>();
            runner.AllStates = new IState<Signal>[] { a, b };
            runner.InitialState = a;
        });
        Host.Scenes.LoadNow("Typed");
        // A must be current before the input is sent, because the table of the current state
        // decides the target: A on Go leads to B.
        Host.RunFrame();

        // Neither state waits, so the exit and entry complete inside this call and the assertions
        // need no further frame.
        runner.StartRoutine(runner.StateMachine.AcceptInput(Signal.Go));

        Assert.Same(b, runner.StateMachine.CurrentState);
        Assert.True(b.Enabled);
        Assert.False(a.Enabled);
    }
}

/// <summary>
/// Module counterpart of JournalState; the registry test also names it as the $type of its state
/// assets.
/// </summary>
public sealed class ProbeStateModule : StateMultiInstanceModule<ProbeStateModule>
{
    public int EnterFrames;
    public readonly List<string> Journal = new();

    protected override IEnumerator OnEnter()
    {
        yield return base.OnEnter();
        Journal.Add(Name + ".enter");
        for (int i = 0; i < EnterFrames; i++) yield return null;
        Journal.Add(Name + ".entered");
    }

    /// <summary>
    /// As in JournalState, the entry is written at the call and not at the first step.
    /// </summary>
    protected override IEnumerator OnExit()
    {
        Journal.Add(Name + ".exit");
        return base.OnExit();
    }
}

public sealed class ProbeInputStateModule : StateMultiInstanceModule<ProbeInputStateModule, Signal> { }

/// <summary>
/// The typed runner base takes the concrete class as its own first argument, so a test needs this
/// subclass; the plain runner is created directly.
/// </summary>
public sealed class ProbeInputRunnerModule : StateMachineRunnerMultiInstanceModule<ProbeInputRunnerModule, Signal> { }

public sealed class FsmModuleTests : FrameworkTest
{
    [Fact]
    public void A_module_runner_builds_its_machine_in_the_first_pass_and_starts_it_on_the_global_surrogate_in_the_second()
    {
        // Three waiting frames keep the entry running while the scene is replaced.
        var first = new ProbeStateModule { Name = "First", EnterFrames = 3 };
        var second = new ProbeStateModule { Name = "Second" };
        var runner = new StateMachineRunnerMultiInstanceModule { AllStates = new IState[] { first, second }, InitialState = first };
        Host.Scenes.Register("A", _ => new SceneObject("a"));
        Host.Scenes.Register("B", _ => new SceneObject("b"));
        Host.Scenes.LoadNow("A");

        // Bootstrap runs both passes, so the machine is already inside the entry of First when it
        // returns.
        Bootstrap(runner);

        Assert.True(first.IsStateEnabled);
        Assert.False(second.IsStateEnabled);
        Assert.True(runner.StateMachine.IsCurrentlyTransitioning);
        Assert.True(GlobalComponentSurrogate.HasInstance);

        SceneManager.LoadSceneAsync("B"); // the machine's routine survives the scene change
        Host.RunUntil(() => !runner.StateMachine.IsCurrentlyTransitioning, 20);

        Assert.Same(first, runner.StateMachine.CurrentState);
        Assert.True(first.IsCurrentState);
        Assert.Equal(new[] { "First.enter", "First.entered" }, first.Journal);
    }

    [Fact]
    public void A_typed_module_runner_drives_module_states_by_input()
    {
        var a = new ProbeInputStateModule { Name = "A" };
        var b = new ProbeInputStateModule { Name = "B" };
        a.SetTransition(Signal.Go, b);
        var runner = new ProbeInputRunnerModule { AllStates = new IState<Signal>[] { a, b }, InitialState = a };

        Bootstrap(runner);
        // Bootstrap has already completed the entry of A, which has no waiting frames, so the
        // machine is idle when the input arrives.
        GlobalComponentSurrogate.Instance!.StartRoutine(runner.StateMachine.AcceptInput(Signal.Go));

        Assert.Same(b, runner.StateMachine.CurrentState);
        Assert.True(b.IsStateEnabled);
        Assert.False(a.IsStateEnabled);
        // The name is that of the generic base with its arguments, the same text that opens the
        // mismatch message in the next test.
        Assert.Equal("StateMultiInstanceModule<ProbeInputStateModule, Signal>", ProbeInputStateModule.FormattedTypeName);
    }

    [Fact]
    public void A_typed_module_state_in_a_plain_machine_fails_its_construction_with_the_machine_type_mismatch()
    {
        var typed = new ProbeInputStateModule { Name = "T" };

        // The machine is built here without a runner, so the failed setup reaches the test as an
        // exception instead of a log entry.
        var e = Assert.Throws<OrbelinCommonException>(() => new StateMachine(new IState[] { typed }, typed));

        Assert.Equal("StateMultiInstanceModule<ProbeInputStateModule, Signal>: StateMachine type mismatch!\nExpected: IStateMachine<Signal> | Given: StateMachine", e.Message);
        Assert.IsType<NotSupportedException>(e.InnerException);
    }

    /// <summary>
    /// Only Flow is in the registry; the two state modules are reached through the paths in its
    /// allStates and initialState.
    /// </summary>
    [Fact]
    public void A_module_runner_read_from_the_module_registry_refers_to_its_state_modules_by_path()
    {
        string content = CreateTempDirectory();
        string resources = Path.Combine(content, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "States"));
        File.WriteAllText(Path.Combine(resources, "States", "Intro.json"), "{ \"$type\": \"ProbeStateModule\" }");
        File.WriteAllText(Path.Combine(resources, "States", "Play.json"), "{ \"$type\": \"ProbeStateModule\" }");
        File.WriteAllText(Path.Combine(resources, "Flow.json"),
            "{ \"$type\": \"StateMachineRunnerMultiInstanceModule\", \"allStates\": [\"States/Intro\", \"States/Play\"], \"initialState\": \"States/Play\" }");
        File.WriteAllText(Path.Combine(resources, "ModuleRegistry.json"), "{ \"$type\": \"ModuleRegistry\", \"modules\": [\"Flow\"] }");
        // The files must be written before this call, since the host reads its content from that
        // directory.
        StartHost(content);

        // No modules are passed, so the runner comes from ModuleRegistry.json.
        Bootstrap();

        var runner = Resources.Load<StateMachineRunnerMultiInstanceModule>("Flow")!;
        Assert.Equal(2, runner.AllStates.Length);
        // Loading a path again yields the instance that Bootstrap used, which Assert.Same depends
        // on. Play is second in the list, so a fallback to the first state would be noticed.
        Assert.Same(Resources.Load<ProbeStateModule>("States/Play"), runner.StateMachine.CurrentState);
    }
}
