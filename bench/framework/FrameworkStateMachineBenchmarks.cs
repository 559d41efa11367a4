using System.Collections;
using BenchmarkDotNet.Attributes;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.FSM;

namespace LongboardRun.Benchmarks.Framework;

public enum BenchInput { Next, Back }

/// <summary>
/// State-machine transitions between three states whose entries and exits finish at once, so the figures
/// are the machine's own cost: the transition routine (an iterator per transition, by design), the
/// ownership check and, for the input machine, the table look-up. "Stepped" drives the routine directly;
/// "as routine" runs it on the engine's routine runner as game code does.
/// </summary>
[Config(typeof(BenchConfig))]
public class FrameworkStateMachineBenchmarks
{
    private EngineHost _host = null!;
    private StateMachine _plain = null!;
    private StateMachine<BenchInput> _typed = null!;
    private readonly Stack<IEnumerator> _stack = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0) });
        var states = new IState[] { new PlainState(), new PlainState(), new PlainState() };
        _plain = new StateMachine(states, states[0]);
        Drive(_plain.Start());

        var a = new InputState(); var b = new InputState(); var c = new InputState();
        a.Table[BenchInput.Next] = b; b.Table[BenchInput.Next] = c; c.Table[BenchInput.Next] = a;
        a.Table[BenchInput.Back] = c; b.Table[BenchInput.Back] = a; c.Table[BenchInput.Back] = b;
        _typed = new StateMachine<BenchInput>(new IState<BenchInput>[] { a, b, c }, a);
        Drive(_typed.Start());
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "TransitionToNextState, stepped")]
    public void NextStateStepped() => Drive(_plain.TransitionToNextState());

    [Benchmark(Description = "AcceptInput, stepped")]
    public void AcceptInputStepped() => Drive(_typed.AcceptInput(BenchInput.Next));

    [Benchmark(Description = "TransitionToNextState, as routine")]
    public Routine NextStateAsRoutine() => _host.StartRoutine(_plain.TransitionToNextState());

    /// <summary>Runs a routine and its nested routines to the end, as the routine runner would in one go.</summary>
    private void Drive(IEnumerator routine)
    {
        _stack.Push(routine);
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext()) { _stack.Pop(); continue; }
            if (top.Current is IEnumerator child) _stack.Push(child);
        }
    }

    /// <summary>An entry or exit with nothing to wait for; stateless, so one instance serves every call.</summary>
    private sealed class Instant : IEnumerator
    {
        public static readonly Instant Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    private class PlainState : IState
    {
        public IStateMachine? StateMachine { get; private set; }
        public bool IsStateEnabled => true;
        public bool IsCurrentState => StateMachine?.CurrentState == this;
        public void Setup(IStateMachine stateMachine) => StateMachine = stateMachine;
        public IEnumerator Enter() => Instant.Instance;
        public IEnumerator Exit() => Instant.Instance;
    }

    private sealed class InputState : IState<BenchInput>
    {
        public readonly Dictionary<BenchInput, IState<BenchInput>> Table = new();
        public IStateMachine<BenchInput>? StateMachine { get; private set; }
        IStateMachine? IState.StateMachine => StateMachine;
        public IReadOnlyDictionary<BenchInput, IState<BenchInput>>? TransitionTable => Table;
        public bool IsStateEnabled => true;
        public bool IsCurrentState => StateMachine?.CurrentState == this;
        public void Setup(IStateMachine<BenchInput> stateMachine) => StateMachine = stateMachine;
        public void Setup(IStateMachine stateMachine) => StateMachine = (IStateMachine<BenchInput>)stateMachine;
        public IEnumerator Enter() => Instant.Instance;
        public IEnumerator Exit() => Instant.Instance;
    }
}
