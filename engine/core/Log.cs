namespace Morrowick.Engine;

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
            // Writing a line never fails the code that logs it (a closed console, a full disk).
            try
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
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>"Type: message" on one line.</summary>
    public static string OneLine(Exception e) => $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";

    /// <summary>Collects log entries until disposed.</summary>
    public static LogCapture Capture() => new();
}
