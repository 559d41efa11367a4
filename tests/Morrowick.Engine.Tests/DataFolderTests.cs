/*
 * Runs hosts and log sinks against a fresh temporary folder and reads the files they leave behind.
 * NewHost() opens a session on the folder, and disposing that host ends it, which also frees the
 * folder for the next one. Tests of rotation therefore run hosts one after another, while the test
 * of the folder lock keeps one alive on purpose. Tests that add a sink to the static Log take it
 * off again in a finally block, so a failed check does not leave it behind for others.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>
/// The data folder under stress: a full disk, earlier sessions' logs, a session that logs without end, a
/// second copy on the same folder, an analytics record that grows across sessions.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lbr-data").FullName;

    public DataFolderTests() => Log.ConsoleEnabled = false;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Dispose a host before making another: two on this one folder at the same time are refused.
    /// </summary>
    private EngineHost NewHost() => new(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0), DataDirectory = _dir });

    private string LogFile => Path.Combine(_dir, EngineHost.LogFileName);

    [Fact]
    public void A_log_file_on_a_full_disk_never_throws_and_counts_what_it_missed()
    {
        // Linux's always-full device: every write fails with "No space left on device".
        var sink = new FileLogSink("/dev/full", keptSessions: 0, maxBytes: 1 << 20);
        Log.AddSink(sink);
        try
        {
            for (int i = 0; i < 20; i++) Log.Info($"line {i}");
            Log.Error("with a stack trace", new InvalidOperationException("boom"));
            // Written to the sink directly with a made-up time beyond the retry pause, so that the
            // disk is tried again without the test having to wait.
            sink.Write(LogLevel.Warning, "after a pause", FileLogSink.RetryAfter + 1, 1);
            // The 22 calls above must give 23 missed lines, so the count is not simply one per
            // call.
            Assert.Equal(23, sink.MissedLines);
        }
        finally
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }
        // Disposing a second time must do no harm.
        sink.Dispose();
    }

    /// <summary>A sink that fails as a file on a full disk did before it learnt to pause.</summary>
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_failing_sink_never_fails_the_code_that_logs()
    {
        var sink = new ThrowingSink();
        using var capture = Log.Capture();
        Log.AddSink(sink);
        try
        {
            Log.Info("one");
            Log.Warning($"two {2}");
            Log.Exception(new InvalidOperationException("three"));
        }
        finally { Log.RemoveSink(sink); }
        // The capture still receives the three entries, so a sink that throws costs neither the
        // caller nor the other listeners anything.
        Assert.Equal(3, capture.Entries.Count);
    }

    [Fact]
    public void The_log_keeps_the_earlier_sessions_a_few_back()
    {
        // Two sessions more than are kept. If 3 were kept, sessions 1 to 5 would run: 5 is in the
        // current file, 4, 3 and 2 are in the earlier ones, and 1 is gone. Each pass disposes its
        // host before the next begins.
        for (int session = 1; session <= FileLogSink.KeptSessions + 2; session++)
            using (NewHost()) Log.Info($"session {session}");

        int last = FileLogSink.KeptSessions + 2;
        Assert.Contains($"session {last}", File.ReadAllText(LogFile));
        for (int back = 1; back <= FileLogSink.KeptSessions; back++)
            Assert.Contains($"session {last - back}", File.ReadAllText(FileLogSink.EarlierSession(LogFile, back)));
        Assert.False(File.Exists(FileLogSink.EarlierSession(LogFile, FileLogSink.KeptSessions + 1)));
        Assert.Equal(Path.Combine(_dir, "longboardrun.1.log"), FileLogSink.EarlierSession(LogFile, 1));
    }

    [Fact]
    public void A_session_log_stops_at_its_cap_with_a_closing_note()
    {
        string path = Path.Combine(_dir, "capped.log");
        using (var sink = new FileLogSink(path, keptSessions: 1, maxBytes: 4096))
            for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Info, $"level {i} done, with a line long enough to count", i, i);

        var lines = File.ReadAllLines(path);
        // The 1000 lines come to more than 40,000 characters, far over the cap. The lower bound
        // catches a log that stops too early, and the extra 400 bytes leave room for the closing
        // note.
        Assert.InRange(new FileInfo(path).Length, 3000, 4096 + 400);
        Assert.Contains("reached its 4 kB limit", lines[^1], StringComparison.Ordinal);
        // Hundreds of writes follow the one that hits the cap, and they must not repeat the note.
        Assert.Single(lines, l => l.Contains("limit", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_naming_it_and_leaves_the_first_ones_log_alone()
    {
        using (var first = NewHost())
        {
            Log.Info("the first copy's line");
            var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir, out _));
            Assert.Contains(_dir, e.Message, StringComparison.Ordinal);
            Assert.Contains("in use", e.Message, StringComparison.Ordinal);
            Assert.Contains("the first copy's line", File.ReadAllText(LogFile));
            // Being refused must come before any log rotation, or the second copy would push the
            // running one's log aside.
            Assert.False(File.Exists(FileLogSink.EarlierSession(LogFile, 1)));
        }
        // Let go when the first copy ends.
        using var again = DataFolderLock.Acquire(_dir, out string? unwritable);
        Assert.NotNull(again);
        Assert.Null(unwritable);
    }

    [Fact]
    public void The_analytics_record_rotates_past_its_size()
    {
        string file = Path.Combine(_dir, Ventrix.FileName);
        // The repeated line is 28 bytes with its newline, so one more than the whole number that
        // fits is just over the limit. With a limit of 100 that would be 3 + 1 = 4 lines, or 112
        // bytes.
        string old = string.Concat(Enumerable.Repeat("{\"event\":\"GameplayStarted\"}\n", (int)(VentrixService.MaxFileBytes / 28) + 1));
        File.WriteAllText(file, old);
        using (NewHost())
        {
            Ventrix.LevelStarted("1");
            Ventrix.GameplayStarted();
        }
        // The full file is moved aside whole, and the new one holds only this session's two
        // events.
        Assert.Equal(old, File.ReadAllText(VentrixService.EarlierFile(file)));
        Assert.Equal(Path.Combine(_dir, "analytics.1.jsonl"), VentrixService.EarlierFile(file));
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.Contains("LevelStarted", lines[0], StringComparison.Ordinal);
    }
}
