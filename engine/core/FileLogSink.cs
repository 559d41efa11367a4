namespace Morrowick.Engine;

/// <summary>Appends log lines to a file, flushed per line so a crash keeps the log.</summary>
public sealed class FileLogSink : ILogTextSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    private readonly LogText _line = new();

    public void Write(in LogEntry entry)
    {
        lock (_writer)
        {
            Write(entry.Level, entry.Message, entry.RealTime, entry.Frame);
            if (entry.Detail is not null) _writer.WriteLine(entry.Detail);
        }
    }

    /// <summary>"   12.345 #720    [warning] text": real time, frame, then the line as the console starts it.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message, double realTime, int frame)
    {
        lock (_writer)
        {
            // One write per line: the writer flushes every write, so a crash keeps whole lines.
            _line.Clear().Append(realTime, 9, "F3").Append(" #").Append(frame, -6).Append(' ')
                .Append(ConsoleSink.Prefix(level)).Append(message).Append(_writer.NewLine);
            _writer.Write(_line.Span);
        }
    }

    public void Dispose() { lock (_writer) _writer.Dispose(); }
}
