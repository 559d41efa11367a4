namespace Morrowick.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One log line. <see cref="Detail"/> (a stack trace) goes to the log file, never to the console.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime, int Frame, string? Detail = null);

public interface ILogSink
{
    void Write(in LogEntry entry);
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

    /// <summary>An error with the exception's full text (stack trace included) as detail for the log file.</summary>
    public static void Error(string message, Exception detail) => Write(LogLevel.Error, message, detail.ToString());

    /// <summary>One line naming the exception (and the object it came from); the stack trace is detail.</summary>
    public static void Exception(Exception e, EngineObject? context = null) =>
        Write(LogLevel.Error, context is null ? $"{e.GetType().Name}: {e.Message}" : $"{e.GetType().Name}: {e.Message} (in {context})", e.ToString());

    public static void Write(LogLevel level, string message, string? detail = null)
    {
        var entry = new LogEntry(level, message, Time.RealtimeSinceStartupAsDouble, Time.FrameCount, detail);
        foreach (var sink in _snapshot) sink.Write(entry);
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

internal sealed class ConsoleSink : ILogSink
{
    public static readonly ConsoleSink Instance = new();
    public bool Enabled = true;
    public LogLevel MinimumLevel = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (!Enabled || entry.Level < MinimumLevel) return;
        var w = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        // Warnings and errors are one line on the console; the full text stays in the log file.
        w.WriteLine(entry.Level == LogLevel.Info ? Format(entry) : Format(entry).ReplaceLineEndings(" "));
    }

    public static string Format(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "[warning] " + entry.Message,
        LogLevel.Error => "[error] " + entry.Message,
        _ => entry.Message,
    };
}

/// <summary>Appends log lines to a file, flushed per line so a crash keeps the log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(in LogEntry entry)
    {
        lock (_writer)
        {
            _writer.WriteLine(FormattableString.Invariant($"{entry.RealTime,9:F3} #{entry.Frame,-6} {ConsoleSink.Format(entry)}"));
            if (entry.Detail is not null) _writer.WriteLine(entry.Detail);
        }
    }

    public void Dispose() { lock (_writer) _writer.Dispose(); }
}
