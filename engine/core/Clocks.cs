using System.Diagnostics;

namespace Morrowick.Engine;

/// <summary>Where the host reads the time from.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }

    /// <summary>Called by the host at the start of every frame.</summary>
    void BeginFrame();
}

/// <summary>Wall-clock time.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
    public void BeginFrame() { }
}

/// <summary>Advances a fixed amount per frame, so runs are fast and repeatable.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(double secondsPerFrame = FrameTiming.FrameSeconds)
    {
        if (!(secondsPerFrame > 0)) throw new ArgumentOutOfRangeException(nameof(secondsPerFrame));
        SecondsPerFrame = secondsPerFrame;
    }

    public double SecondsPerFrame { get; set; }
    public double Now { get; private set; }
    public void BeginFrame() => Now += SecondsPerFrame;

    /// <summary>Moves the clock on, as if the machine stalled.</summary>
    public void Advance(double seconds) => Now += seconds;
}
