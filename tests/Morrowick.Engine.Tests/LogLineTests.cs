/*
 * Checks the text that log calls produce on their way to a capture, a log file and the console.
 * Interpolated lines are formatted into a reusable text buffer, so the tests look at number
 * formatting, enum names, long lines and allocation. Culture, the console streams and the console
 * switch are shared state, so tests that replace them for a check put them back in a finally
 * block.
 */
using System.Globalization;
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>Lines built in the reused log text read exactly as the same lines built as strings.</summary>
public class LogLineTests
{
    [Fact]
    public void An_interpolated_line_reaches_a_capture_as_invariant_string_interpolation_formats_it()
    {
        using var capture = Log.Capture();
        Log.ConsoleEnabled = false;
        float x = -1.34f;
        int count = 3;
        var culture = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so a line that followed the current culture
        // would read -1,3 instead of -1.3.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // The widths 4 and -4 pad the number on the left and on the right, and the null string
            // must add nothing.
            Log.Info($"Autoplay: heading for x {x:F1}, {count} skater(s), [{count,4}] [{count,-4}] {null as string}end");
            Log.Warning($"w {x}");
            Log.Error($"e {count:D3}");
        }
        finally { CultureInfo.CurrentCulture = culture; }
        Assert.Equal(
            new[]
            {
                "Autoplay: heading for x -1.3, 3 skater(s), [   3] [3   ] end",
                "w -1.34",
                "e 003",
            },
            capture.Entries.Select(e => e.Message));
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, capture.Entries.Select(e => e.Level));
    }

    [Fact]
    public void Enum_values_read_as_their_names_and_a_repeated_line_allocates_nothing()
    {
        var text = LogText.Begin();
        // 42 names no day and is written as digits, while the D format gives Monday's number, 1.
        text.Append(DayOfWeek.Friday).Append(' ').Append((DayOfWeek)42).Append(' ').Append(FileAccess.ReadWrite).Append(' ').Append(DayOfWeek.Monday, "D");
        Assert.Equal("Friday 42 ReadWrite 1", text.ToString());

        // The name is formatted once before the counter is read, so any allocation made on first
        // use stays out of the measured loop.
        LogText.Begin().Append(DayOfWeek.Sunday);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) LogText.Begin().Append(DayOfWeek.Sunday).Append(" then ").Append((DayOfWeek)42);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_line_longer_than_the_buffer_is_kept_whole()
    {
        using var capture = Log.Capture();
        Log.ConsoleEnabled = false;
        string longPart = new('x', 5000);
        // The number sits between two long parts, so a formatted value also has to survive the
        // growth. The whole line is 10,010 characters.
        Log.Info($"{longPart}|{12345.678:F2}|{longPart}");
        Assert.Equal(longPart + "|12345.68|" + longPart, capture.Entries.Single().Message);
    }

    /// <summary>
    /// Time takes nine characters with three decimals, and the frame number is padded to six. A
    /// longer frame such as 1234567 widens its column instead of being cut, and Info lines carry no
    /// level label.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, 1.5, 7, "    1.500 #7      hello")]
    [InlineData(LogLevel.Warning, 12345.25, 1234567, "12345.250 #1234567 [warning] hello")]
    [InlineData(LogLevel.Error, 0.0, 0, "    0.000 #0      [error] hello")]
    public void The_log_file_line_holds_time_frame_level_and_text(LogLevel level, double time, int frame, string expected)
    {
        string path = Path.Combine(Path.GetTempPath(), "logline-" + Guid.NewGuid().ToString("N") + ".log");
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The file is written in the invariant culture whatever the machine's.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // The sink is disposed before the file is read, so that its lines are written out and
            // the file is closed.
            using (var sink = new FileLogSink(path))
            {
                sink.Write(level, "hello", time, frame);
                // Both overloads must give the same line, hence the expected text twice.
                sink.Write(new LogEntry(level, "hello", time, frame));
            }
            Assert.Equal(new[] { expected, expected }, File.ReadAllLines(path));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            File.Delete(path);
        }
    }

    /// <summary>
    /// Info keeps its line breaks. In warnings and errors each break becomes one space, and \r\n
    /// counts as a single break.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "two\nlines", "two\nlines\n")]
    [InlineData(LogLevel.Warning, "a\r\nb\nc", "[warning] a b c\n")]
    [InlineData(LogLevel.Error, "x", "[error] x\n")]
    public void The_console_shows_info_as_written_and_warnings_and_errors_on_one_line(LogLevel level, string message, string expected)
    {
        var output = new StringWriter { NewLine = "\n" };
        TextWriter oldOut = Console.Out, oldError = Console.Error;
        bool wasEnabled = Log.ConsoleEnabled;
        try
        {
            // Output and error go to the same writer, so the test checks the text but not which of
            // the two streams received it.
            Console.SetOut(output);
            Console.SetError(output);
            Log.ConsoleEnabled = true;
            Log.Write(level, message.AsSpan());
        }
        finally
        {
            Log.ConsoleEnabled = wasEnabled;
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
        Assert.Equal(expected.Replace("\n", Environment.NewLine), output.ToString());
    }
}
