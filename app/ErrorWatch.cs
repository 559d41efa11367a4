using Morrowick.Engine;

namespace LongboardRun;

/// <summary>Counts the errors logged while it is on, so a run with a fault keeps its recording.</summary>
public sealed class ErrorWatch : ILogTextSink, IDisposable
{
    public ErrorWatch() => Log.AddSink(this);

    public int Count { get; private set; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) Count++;
    }

    // Lines without a detail come as text, so counting them builds no string.
    public void Write(LogLevel level, ReadOnlySpan<char> message, double realTime, int frame)
    {
        if (level == LogLevel.Error) Count++;
    }

    public void Dispose() => Log.RemoveSink(this);
}
