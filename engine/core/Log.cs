namespace Morrowick.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One log line. <see cref="Detail"/> (a stack trace) goes to the log file, never to the console.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime, int Frame, string? Detail = null);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>A sink that takes a line's text as it was built, so no string is made for it. Lines with a
/// detail still come as entries.</summary>
public interface ILogTextSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> message, double realTime, int frame);
}

/// <summary>The engine log: info, warning and error lines to every sink.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();
    private static ILogSink[] _snapshot = Array.Empty<ILogSink>();

    static Log() => AddSink(ConsoleSink.Instance);

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) { if (!Sinks.Contains(sink)) Sinks.Add(sink); _snapshot = Sinks.ToArray(); }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) { Sinks.Remove(sink); _snapshot = Sinks.ToArray(); }
    }

    /// <summary>Turns the console sink on or off (tests keep the console quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => ConsoleSink.Instance.Enabled;
        set => ConsoleSink.Instance.Enabled = value;
    }

    /// <summary>The least severe level the console shows; every level still reaches the other sinks (the log file).</summary>
    public static LogLevel ConsoleMinimumLevel
    {
        get => ConsoleSink.Instance.MinimumLevel;
        set => ConsoleSink.Instance.MinimumLevel = value;
    }

    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    // Interpolated lines are built in a reused buffer: a line written in a steady frame allocates nothing.
    public static void Info(ref LogInterpolatedStringHandler message) => Write(LogLevel.Info, message.Text.Span);
    public static void Warning(ref LogInterpolatedStringHandler message) => Write(LogLevel.Warning, message.Text.Span);
    public static void Error(ref LogInterpolatedStringHandler message) => Write(LogLevel.Error, message.Text.Span);

    /// <summary>An error with the exception's full text (stack trace included) as detail for the log file.</summary>
    public static void Error(string message, Exception detail) => Write(LogLevel.Error, message, detail.ToString());

    /// <summary>One line naming the exception (and the object it came from); the stack trace is detail.</summary>
    public static void Exception(Exception e, EngineObject? context = null) =>
        Write(LogLevel.Error, context is null ? $"{e.GetType().Name}: {e.Message}" : $"{e.GetType().Name}: {e.Message} (in {context})", e.ToString());

    public static void Write(LogLevel level, string message, string? detail = null) => Write(level, message.AsSpan(), message, detail);

    public static void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message, null, null);

    private static void Write(LogLevel level, ReadOnlySpan<char> message, string? text, string? detail)
    {
        double realTime = Time.RealtimeSinceStartupAsDouble;
        int frame = Time.FrameCount;
        foreach (var sink in _snapshot)
        {
            if (detail is null && sink is ILogTextSink direct)
            {
                direct.Write(level, message, realTime, frame);
                continue;
            }
            // Sinks that keep entries (captures) get a string, made once per line.
            text ??= message.ToString();
            sink.Write(new LogEntry(level, text, realTime, frame, detail));
        }
    }

    /// <summary>"Type: message" on one line.</summary>
    public static string OneLine(Exception e) => $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";

    /// <summary>Collects log entries until disposed.</summary>
    public static LogCapture Capture() => new();
}

/// <summary>Keeps log entries in memory; dispose to stop capturing.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Messages => Entries.Select(e => e.Message);
    public IEnumerable<string> OfLevel(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public void Clear() { lock (_entries) _entries.Clear(); }
    public void Dispose() => Log.RemoveSink(this);
}

internal sealed class ConsoleSink : ILogTextSink
{
    public static readonly ConsoleSink Instance = new();
    public bool Enabled = true;
    public LogLevel MinimumLevel = LogLevel.Info;

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.RealTime, entry.Frame);

    public void Write(LogLevel level, ReadOnlySpan<char> message, double realTime, int frame)
    {
        if (!Enabled || level < MinimumLevel) return;
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        // The line is put together first and written in one call: the console flushes every write.
        lock (_line)
        {
            _line.Clear().Append(Prefix(level));
            // Warnings and errors are one line on the console; the full text stays in the log file.
            if (level == LogLevel.Info) _line.Append(message);
            else AppendOneLine(_line, message);
            _line.Append(Environment.NewLine);
            w.Write(_line.Span);
        }
    }

    private readonly LogText _line = new();

    /// <summary>The text with every line ending written as one space (as ReplaceLineEndings(" ") does).</summary>
    private static void AppendOneLine(LogText line, ReadOnlySpan<char> text)
    {
        while (true)
        {
            int i = text.IndexOfAny(LineEndings);
            if (i < 0)
            {
                line.Append(text);
                return;
            }
            line.Append(text[..i]).Append(' ');
            int skip = text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
            text = text[(i + skip)..];
        }
    }

    private static readonly System.Buffers.SearchValues<char> LineEndings = System.Buffers.SearchValues.Create("\r\n\f\u0085\u2028\u2029");

    /// <summary>What a line of this level starts with.</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "",
    };
}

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
