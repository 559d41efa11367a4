/*
 * Adds itself to the log's sinks when constructed and gathers entries in a list that is its own
 * lock, so lines may arrive from other threads while a reader looks.
 */
namespace Morrowick.Engine;

/// <summary>Keeps log entries in memory; dispose to stop capturing.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture() => Log.AddSink(this);

    /// <summary>
    /// An array copy, so later lines or Clear leave it unchanged.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Messages => Entries.Select(e => e.Message);
    public IEnumerable<string> OfLevel(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public void Clear() { lock (_entries) _entries.Clear(); }
    public void Dispose() => Log.RemoveSink(this);
}
