namespace Morrowick.Engine;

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
