namespace Morrowick.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime, int Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>A sink that takes a line's text as it was built, so no string is made for it.</summary>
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

    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    // Interpolated lines are built in a reused buffer: a line written in a steady frame allocates nothing.
    public static void Info(ref LogInterpolatedStringHandler message) => Write(LogLevel.Info, message.Text.Span);
    public static void Warning(ref LogInterpolatedStringHandler message) => Write(LogLevel.Warning, message.Text.Span);
    public static void Error(ref LogInterpolatedStringHandler message) => Write(LogLevel.Error, message.Text.Span);
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void Exception(Exception e, EngineObject? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : $"{e}\n(in {context})");

    public static void Write(LogLevel level, string message) => Write(level, message.AsSpan(), message);

    public static void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message, null);

    private static void Write(LogLevel level, ReadOnlySpan<char> message, string? text)
    {
        double realTime = Time.RealtimeSinceStartupAsDouble;
        int frame = Time.FrameCount;
        foreach (var sink in _snapshot)
        {
            if (sink is ILogTextSink direct)
            {
                direct.Write(level, message, realTime, frame);
                continue;
            }
            // Sinks that keep entries (captures) get a string, made once per line.
            text ??= message.ToString();
            sink.Write(new LogEntry(level, text, realTime, frame));
        }
    }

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

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.RealTime, entry.Frame);

    public void Write(LogLevel level, ReadOnlySpan<char> message, double realTime, int frame)
    {
        if (!Enabled) return;
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        // One lock per line, so lines from two threads do not interleave.
        lock (this)
        {
            w.Write(Prefix(level));
            w.Write(message);
            w.WriteLine();
        }
    }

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

    private readonly char[] _head = new char[64];

    public void Write(in LogEntry entry) => Write(entry.Level, entry.Message, entry.RealTime, entry.Frame);

    /// <summary>"   12.345 #720    [warning] text": real time, frame, then the line as the console shows it.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message, double realTime, int frame)
    {
        lock (_writer)
        {
            Span<char> head = _head;
            int n = Pad(head, realTime, 9, "F3");
            head[n++] = ' ';
            head[n++] = '#';
            int start = n;
            n += Pad(head[n..], frame, 0, null);
            while (n - start < 6) head[n++] = ' ';
            head[n++] = ' ';
            _writer.Write(head[..n]);
            _writer.Write(ConsoleSink.Prefix(level));
            _writer.Write(message);
            _writer.WriteLine();
        }
    }

    /// <summary>Writes the value (invariant culture) right-aligned in <paramref name="width"/> characters.</summary>
    private static int Pad<T>(Span<char> into, T value, int width, string? format) where T : ISpanFormattable
    {
        value.TryFormat(into, out int written, format, System.Globalization.CultureInfo.InvariantCulture);
        if (written >= width) return written;
        int pad = width - written;
        into[..written].CopyTo(into[pad..]);
        into[..pad].Fill(' ');
        return width;
    }

    public void Dispose() { lock (_writer) _writer.Dispose(); }
}
