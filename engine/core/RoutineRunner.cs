using System.Collections;

namespace Morrowick.Engine;

/// <summary>Resumes routines once per frame, after the every-frame points.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly EngineHost _host;

    public RoutineRunner(EngineHost host) => _host = host;

    // Routines made ahead and not started yet: the list keeps room for them, so starting one adds nothing.
    private int _waiting;

    public int Count => _routines.Count;

    public Routine Start(IEnumerator body, Component? host)
    {
        var r = new Routine(body, host, this);
        if (host is not null) (host.Routines ??= new List<Routine>()).Add(r);
        r.Step();
        if (r.IsRunning) _routines.Add(r);
        return r;
    }

    public Routine Make(IEnumerator body, Component host)
    {
        var r = new Routine(body, host, this, started: false);
        (host.Routines ??= new List<Routine>()).Add(r);
        _waiting++;
        _routines.EnsureCapacity(_routines.Count + _waiting);
        return r;
    }

    /// <summary>Starts a routine made ahead; it is already in its host's list.</summary>
    public void Start(Routine made)
    {
        _waiting--;
        made.Begin();
        made.Step();
        if (made.IsRunning) _routines.Add(made);
    }

    /// <summary>Forgets a made routine that will never start (its host is destroyed).</summary>
    public void Drop(Routine made)
    {
        _waiting--;
        made.Drop();
    }

    public void ResumeAll()
    {
        int frame = Time.FrameCount;
        int count = _routines.Count; // routines started during this pass wait for the next
        for (int i = 0; i < count && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.LastStepFrame != frame && r.IsReady()) r.Step();
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    public void StopAll()
    {
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }
}
