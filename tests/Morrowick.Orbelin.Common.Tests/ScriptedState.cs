using System.Collections;
using Morrowick.Orbelin.Common.FSM;

namespace Morrowick.Orbelin.Common.Tests.Flow;

public enum Signal { Go, Back, Unknown }

/// <summary>A plain state whose entry and exit take a given number of frames and write into a shared journal.</summary>
public class ScriptedState : IState
{
    private readonly List<string> _journal;

    public ScriptedState(string name, List<string> journal, int enterFrames = 0, int exitFrames = 0)
    {
        Label = name;
        _journal = journal;
        EnterFrames = enterFrames;
        ExitFrames = exitFrames;
    }

    public string Label { get; }
    public int EnterFrames { get; set; }
    public int ExitFrames { get; set; }
    public IStateMachine? StateMachine { get; private set; }
    public bool IsStateEnabled { get; private set; }
    public bool IsCurrentState => ReferenceEquals(StateMachine?.CurrentState, this);

    /// <summary>What the machine reported while this state's entry ran.</summary>
    public bool? WasCurrentDuringEntry, MachineTransitioningDuringEntry;

    public void Setup(IStateMachine stateMachine)
    {
        StateMachine = stateMachine;
        _journal.Add(Label + ".setup");
    }

    public IEnumerator Enter() { IsStateEnabled = true; return Run("enter", EnterFrames, entry: true); }
    public IEnumerator Exit() { IsStateEnabled = false; return Run("exit", ExitFrames, entry: false); }

    private IEnumerator Run(string what, int frames, bool entry)
    {
        _journal.Add(Label + "." + what);
        for (int i = 0; i < frames; i++)
        {
            if (entry)
            {
                WasCurrentDuringEntry = IsCurrentState;
                MachineTransitioningDuringEntry = StateMachine!.IsCurrentlyTransitioning;
            }
            yield return null;
        }
        _journal.Add(Label + "." + what + " done");
    }

    public override string ToString() => Label;
}

/// <summary>A scripted state of an input machine with its own transition table.</summary>
public sealed class ScriptedInputState : ScriptedState, IState<Signal>
{
    private readonly Dictionary<Signal, IState<Signal>> _table = new();

    public ScriptedInputState(string name, List<string> journal, int enterFrames = 0) : base(name, journal, enterFrames) { }

    public new IStateMachine<Signal>? StateMachine => base.StateMachine as IStateMachine<Signal>;
    public IReadOnlyDictionary<Signal, IState<Signal>> TransitionTable => _table;
    public ScriptedInputState On(Signal input, IState<Signal> target) { _table[input] = target; return this; }
    public void Setup(IStateMachine<Signal> stateMachine) => base.Setup(stateMachine);
}

/// <summary>Steps a routine and its nested routines to the end without a host, for logic that needs no frames.</summary>
public static class RoutineSteps
{
    public static void RunToEnd(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) { stack.Pop(); continue; }
            if (stack.Peek().Current is IEnumerator child) stack.Push(child);
        }
    }
}
