namespace Morrowick.Engine;

/// <summary>A sink that takes a line's text as it was built, so no string is made for it. Lines with a
/// detail still come as entries.</summary>
public interface ILogTextSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> message, double realTime, int frame);
}
