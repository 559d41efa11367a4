using System.Collections;

namespace Morrowick.Engine;

/// <summary>A running multi-frame procedure and its handle.</summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private double _resumeAt;
    private bool _realtime;

    internal Routine(IEnumerator body, Component? host, RoutineRunner runner, bool started = true)
    {
        _stack.Push(body);
        Host = host;
        Runner = runner;
        Name = body.GetType().Name;
        IsRunning = started;
        HasStarted = started;
    }

    internal RoutineRunner Runner { get; }

    /// <summary>The component hosting the routine, or null for a host-level routine.</summary>
    public Component? Host { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; }

    /// <summary>False for a routine made ahead (<see cref="Component.MakeRoutine"/>) until it starts.</summary>
    public bool HasStarted { get; private set; }

    public bool IsDone => HasStarted && !IsRunning;

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Error { get; private set; }
    bool IWait.KeepWaiting => IsRunning;

    /// <summary>Raised once when the routine ends, by finishing, failing or being stopped.</summary>
    public event Action<Routine>? Ended;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Host?.Routines?.Remove(this);
        Ended?.Invoke(this);
    }

    /// <summary>A routine made ahead starts running.</summary>
    internal void Begin()
    {
        HasStarted = true;
        IsRunning = true;
    }

    /// <summary>A routine made ahead whose host went before it started: it never will.</summary>
    internal void Drop()
    {
        HasStarted = true;
        _stack.Clear();
    }

    internal bool IsReady()
    {
        switch (_waitingOn)
        {
            case null: return true;
            case TimeWait:
                return (_realtime ? Time.RealtimeSinceStartupAsDouble : Time.GameTimeAsDouble) >= _resumeAt;
            case IWait w: return !w.KeepWaiting;
            default: return true;
        }
    }

    /// <summary>Advances until the next wait. Child enumerators run their first step at once.</summary>
    internal int LastStepFrame = -1;

    internal void Step()
    {
        LastStepFrame = Time.FrameCount;
        _waitingOn = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Error = e;
                Log.Error($"Routine '{Name}' on {(Host is null ? "host" : Host.GetType().Name + " of '" + Host.Name + "'")} failed: {Log.OneLine(e)}", e);
                if (e is OutOfMemoryException) EngineHost.Current?.Fail($"out of memory in routine '{Name}': {e.Message}");
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                _stack.Pop();
                continue; // the parent resumes at once when its child ends
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                case WaitForNextFrame:
                    _waitingOn = TimeWait.Frame;
                    _realtime = false;
                    _resumeAt = double.NegativeInfinity;
                    return;
                case WaitForSeconds s:
                    _waitingOn = TimeWait.Seconds;
                    _realtime = false;
                    _resumeAt = Time.GameTimeAsDouble + s.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    _waitingOn = TimeWait.Seconds;
                    _realtime = true;
                    _resumeAt = Time.RealtimeSinceStartupAsDouble + r.Seconds;
                    return;
                case IEnumerator child:
                    _stack.Push(child);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    _waitingOn = other;
                    return;
                case IWait w:
                    if (!w.KeepWaiting) continue;
                    _waitingOn = w;
                    return;
                default:
                    _waitingOn = TimeWait.Frame;
                    _realtime = false;
                    _resumeAt = double.NegativeInfinity;
                    return;
            }
        }
        if (IsRunning) Stop();
    }

    private sealed class TimeWait
    {
        public static readonly TimeWait Frame = new(), Seconds = new();
    }
}
