using System.Text;

namespace Morrowick.Engine;

/// <summary>
/// Appends log lines to a file, one write per line so a crash keeps whole lines. The log of earlier
/// sessions is kept as "name.1.log" (the last), "name.2.log" ...; a session's log stops at
/// <see cref="MaxSessionBytes"/> with a closing note. A write that fails (a full disk) never reaches the
/// caller: the file pauses with one note on the console, is tried again a few seconds later, and says how
/// many lines it missed when it takes lines again.
/// </summary>
public sealed class FileLogSink : ILogTextSink, IDisposable
{
    /// <summary>Earlier sessions' logs kept beside the current one.</summary>
    public const int KeptSessions = 3;

    /// <summary>Most bytes one session writes (about 450 levels' worth of lines).</summary>
    public const long MaxSessionBytes = 4L * 1024 * 1024;

    /// <summary>Real seconds a failed file waits before it is tried again.</summary>
    public const double RetryAfter = 5.0;

    private readonly Lock _gate = new();
    private readonly FileStream? _stream;
    private readonly long _maxBytes;
    private readonly LogText _line = new();
    private byte[] _bytes = new byte[512];
    private long _written;
    private bool _capped, _disposed;
    private double _retryAt = double.NegativeInfinity;
    private int _missed;

    /// <summary>Opens the session's log at <paramref name="path"/>, keeping the earlier sessions' logs.</summary>
    public FileLogSink(string path) : this(path, KeptSessions, MaxSessionBytes) { }

    /// <summary>As above, keeping <paramref name="keptSessions"/> earlier logs and writing at most <paramref name="maxBytes"/>.</summary>
    public FileLogSink(string path, int keptSessions, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keptSessions);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        FilePath = path;
        _maxBytes = maxBytes;
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        KeepEarlierSessions(full, keptSessions);
        // Unbuffered: a line either reaches the file or fails here, never later in a flush or a close.
        _stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    public string FilePath { get; }

    /// <summary>The name of the log kept from <paramref name="sessionsBack"/> sessions ago: "longboardrun.1.log".</summary>
    public static string EarlierSession(string path, int sessionsBack) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{sessionsBack}{Path.GetExtension(path)}");

    /// <summary>Lines that could not be written since the file last took one.</summary>
    public int MissedLines { get { lock (_gate) return _missed; } }

    private static void KeepEarlierSessions(string full, int kept)
    {
        if (!File.Exists(full)) return;
        try
        {
            if (kept == 0) return;
            File.Delete(EarlierSession(full, kept));
            for (int n = kept - 1; n >= 1; n--)
                if (File.Exists(EarlierSession(full, n))) File.Move(EarlierSession(full, n), EarlierSession(full, n + 1));
            File.Move(full, EarlierSession(full, 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keeping old logs is a courtesy; the new one is opened (and the failure noted) all the same.
            ConsoleSink.Instance.Write(LogLevel.Warning, $"Log {full}: the earlier sessions' logs could not be kept ({e.Message}).", 0, 0);
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            Write(entry.Level, entry.Message, entry.RealTime, entry.Frame);
            if (entry.Detail is not null) WriteText(entry.Detail.AsSpan(), entry.RealTime, newline: true);
        }
    }

    /// <summary>"   12.345 #720    [warning] text": real time, frame, then the line as the console starts it.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message, double realTime, int frame)
    {
        lock (_gate)
        {
            _line.Clear().Append(realTime, 9, "F3").Append(" #").Append(frame, -6).Append(' ')
                .Append(ConsoleSink.Prefix(level)).Append(message);
            WriteText(_line.Span, realTime, newline: true);
        }
    }

    private void WriteText(ReadOnlySpan<char> text, double realTime, bool newline)
    {
        if (_disposed || _stream is null || _capped) return;
        if (realTime < _retryAt) { _missed++; return; }
        if (_missed > 0)
        {
            // The first line after a pause says what is missing before it.
            string note = $"\n[warning] {_missed} log line(s) could not be written before this one.\n";
            if (!TryWrite(note, realTime)) { _missed++; return; }
            _missed = 0;
        }
        int max = Encoding.UTF8.GetMaxByteCount(text.Length + 1);
        if (_bytes.Length < max) _bytes = new byte[Math.Max(max, _bytes.Length * 2)];
        int count = Encoding.UTF8.GetBytes(text, _bytes);
        if (newline) _bytes[count++] = (byte)'\n';
        if (_written + count > _maxBytes)
        {
            _capped = true;
            TryWrite($"[warning] This session's log has reached its {_maxBytes / 1024} kB limit; later lines are left out (warnings and errors still show on the console).\n", realTime, ignoreCap: true);
            return;
        }
        if (!TryWrite(_bytes.AsSpan(0, count), realTime)) _missed++;
    }

    private bool TryWrite(string text, double realTime, bool ignoreCap = false)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (!ignoreCap && _written + bytes.Length > _maxBytes) return true;
        return TryWrite(bytes, realTime);
    }

    private bool TryWrite(ReadOnlySpan<byte> bytes, double realTime)
    {
        try
        {
            _stream!.Write(bytes);
            _written += bytes.Length;
            _retryAt = double.NegativeInfinity;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            bool first = _missed == 0;
            _retryAt = realTime + RetryAfter;
            // One note per run of failures, on the console: the file cannot take it.
            if (first)
                ConsoleSink.Instance.Write(LogLevel.Warning, $"Log {FilePath} cannot be written ({e.Message}); it pauses and is tried again every {RetryAfter:0} s, the game goes on.", realTime, 0);
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try { _stream?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
