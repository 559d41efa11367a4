using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Core;

/// <summary>The framework's front to the engine log; the text goes through unchanged.</summary>
public static class DebugLogger
{
    public static void Info(string text) => Log.Info(text);
    public static void Warning(string text) => Log.Warning(text);
    public static void Error(string text) => Log.Error(text);

    /// <summary>A line built in the engine's reused log text (see <see cref="LogText"/>).</summary>
    public static void Info(LogText text) => Log.Write(LogLevel.Info, text.Span);
}
