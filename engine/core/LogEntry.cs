namespace Morrowick.Engine;

/// <summary>One log line. <see cref="Detail"/> (a stack trace) goes to the log file, never to the console.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime, int Frame, string? Detail = null);
