using Morrowick.Engine;

namespace LongboardRun.TestSupport;

/// <summary>
/// A bare headless host with a fake clock (60 frames per second unless given) and the engine's default
/// physics step, which is the shipped one (<see cref="FrameTiming"/>), with its log captured; disposed after the test.
/// </summary>
public abstract class HostTest : IDisposable
{
    protected readonly EngineHost Host;
    protected readonly LogCapture Logs;

    protected HostTest(double secondsPerFrame = FrameTiming.FrameSeconds)
    {
        Log.ConsoleEnabled = false;
        Logs = Log.Capture();
        Host = TestHost.Create(clock: new FakeClock(secondsPerFrame));
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }
}
