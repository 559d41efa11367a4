/*
 * Gives test classes a running engine whose log they can inspect, plus a component that turns its
 * callbacks into an ordered list of text lines.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>A headless host with a fake clock at 60 frames per second, disposed after the test.</summary>
public abstract class HostTest : IDisposable
{
    protected readonly EngineHost Host;
    protected readonly LogCapture Logs;

    protected HostTest()
    {
        Log.ConsoleEnabled = false;
        // Capture starts before the host is built and ends after it is disposed, so messages from
        // startup and shutdown are recorded too.
        Logs = Log.Capture();
        Host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0) });
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records lifecycle points into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Several recorders can be given the same list, which then shows their order relative to each
    /// other.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "";
    public int Updates;

    private void Note(string what) => Journal.Add($"{Tag}.{what}");
    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void OnStart() => Note("start");
    /// <summary>
    /// Only the first update is written down, to keep the journal short; Updates counts them all.
    /// </summary>
    protected override void OnUpdate() { Updates++; if (Updates == 1) Note("update"); }
    protected override void OnDestroy() => Note("destroy");
}
