namespace Morrowick.Engine;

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
