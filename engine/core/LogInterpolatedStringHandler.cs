/*
 * Collects the pieces of an interpolated string in the LogText that belongs to the current thread.
 * The compiler turns the string into a constructor call, which empties that buffer, and then one
 * AppendLiteral or AppendFormatted call per piece, from left to right. The finished line is read
 * from Text and must be used before the same thread begins another, since both share the buffer.
 */
using System.Runtime.CompilerServices;

namespace Morrowick.Engine;

/// <summary>Builds a log line from an interpolated string in the thread's <see cref="LogText"/>.</summary>
[InterpolatedStringHandler]
public readonly ref struct LogInterpolatedStringHandler
{
    internal readonly LogText Text;

    /// <summary>
    /// The compiler passes these two size hints by convention; they go unused because the buffer
    /// grows by itself as text arrives.
    /// </summary>
    public LogInterpolatedStringHandler(int literalLength, int formattedCount)
    {
        _ = literalLength;
        _ = formattedCount;
        Text = LogText.Begin();
    }

    public void AppendLiteral(string s) => Text.Append(s);
    public void AppendFormatted(string? s) => Text.Append(s);
    public void AppendFormatted(ReadOnlySpan<char> s) => Text.Append(s);
    // Exact overloads for numbers: the compiler would otherwise bind the generic ones (which box).
    public void AppendFormatted(int value) => Text.Append(value);
    public void AppendFormatted(int value, string? format) => Text.Append(value, format);
    /// <summary>
    /// Text.Length is read before the inner Append runs, so PadFrom knows where the number starts:
    /// {7,4} at length 10 writes 7, shifts it behind three spaces and ends at length 14.
    /// </summary>
    public void AppendFormatted(int value, int alignment) => Text.PadFrom(Text.Length, alignment, Text.Append(value));
    public void AppendFormatted(int value, int alignment, string? format) => Text.PadFrom(Text.Length, alignment, Text.Append(value, format));
    public void AppendFormatted(long value) => Text.Append(value);
    public void AppendFormatted(long value, string? format) => Text.Append(value, format);
    public void AppendFormatted(long value, int alignment) => Text.PadFrom(Text.Length, alignment, Text.Append(value));
    public void AppendFormatted(long value, int alignment, string? format) => Text.PadFrom(Text.Length, alignment, Text.Append(value, format));
    public void AppendFormatted(float value) => Text.Append(value);
    public void AppendFormatted(float value, string? format) => Text.Append(value, format);
    public void AppendFormatted(float value, int alignment) => Text.PadFrom(Text.Length, alignment, Text.Append(value));
    public void AppendFormatted(float value, int alignment, string? format) => Text.PadFrom(Text.Length, alignment, Text.Append(value, format));
    public void AppendFormatted(double value) => Text.Append(value);
    public void AppendFormatted(double value, string? format) => Text.Append(value, format);
    public void AppendFormatted(double value, int alignment) => Text.PadFrom(Text.Length, alignment, Text.Append(value));
    public void AppendFormatted(double value, int alignment, string? format) => Text.PadFrom(Text.Length, alignment, Text.Append(value, format));
    public void AppendFormatted(bool value) => Text.Append(value);
    public void AppendFormatted<T>(T value) => Text.Append(value);
    public void AppendFormatted<T>(T value, string? format) => Text.Append(value, format);
    /// <summary>
    /// Strings with an alignment land here too: "ab" with -8 becomes ab followed by six spaces.
    /// </summary>
    public void AppendFormatted<T>(T value, int alignment) => Text.Append(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => Text.Append(value, alignment, format);
}
