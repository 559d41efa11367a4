namespace Morrowick.Engine;

/// <summary>
/// The host's clock while a tape is on: reads the real (or fake) clock once per frame and hands that one
/// reading to the host and the recording, or, playing, hands out the recorded readings.
/// </summary>
internal sealed class TapeClock : IClock
{
    private readonly InputTape _tape;
    private readonly IClock _inner;

    public TapeClock(InputTape tape, IClock inner)
    {
        _tape = tape;
        _inner = inner;
        Now = tape.Start(inner.Now);
    }

    public double Now { get; private set; }

    public void BeginFrame()
    {
        _inner.BeginFrame();
        Now = _tape.BeginFrame(_tape.IsPlaying ? 0 : _inner.Now);
    }
}
