using System.Globalization;
using System.Runtime.CompilerServices;

namespace Morrowick.Engine;

/// <summary>
/// The text of one log line put together in a reused buffer, so writing a line allocates nothing once
/// the buffer has grown to the longest line. One per thread; take it with <see cref="Begin"/>, append, and
/// hand <see cref="Span"/> to <see cref="Log.Write(LogLevel, ReadOnlySpan{char})"/> before the next Begin.
/// Values are formatted with the invariant culture, so a log reads the same on every machine.
/// </summary>
public sealed class LogText
{
    [ThreadStatic] private static LogText? _current;
    private char[] _chars = new char[256];
    private int _length;

    /// <summary>This thread's buffer, emptied.</summary>
    public static LogText Begin()
    {
        var t = _current ??= new LogText();
        t._length = 0;
        return t;
    }

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public int Length => _length;

    public override string ToString() => Span.ToString();

    public LogText Append(char c)
    {
        if (_length == _chars.Length) Grow(1);
        _chars[_length++] = c;
        return this;
    }

    public LogText Append(string? s) => Append(s.AsSpan());

    public LogText Append(ReadOnlySpan<char> s)
    {
        if (_length + s.Length > _chars.Length) Grow(s.Length);
        s.CopyTo(_chars.AsSpan(_length));
        _length += s.Length;
        return this;
    }

    /// <summary>Appends a value in the invariant culture; value types that format themselves into a span
    /// are not boxed.</summary>
    public LogText Append<T>(T value, string? format = null)
    {
        IFormatProvider provider = CultureInfo.InvariantCulture;
        if (value is ISpanFormattable)
        {
            while (true)
            {
                // The JIT drops the box for value types in this is/cast pair.
                if (((ISpanFormattable)value).TryFormat(_chars.AsSpan(_length), out int written, format, provider))
                {
                    _length += written;
                    return this;
                }
                Grow(Math.Max(16, _chars.Length));
            }
        }
        if (value is IFormattable f) return Append(f.ToString(format, provider));
        return Append(value?.ToString());
    }

    /// <summary>Appends a value padded to <paramref name="alignment"/> characters (negative: left-aligned).</summary>
    public LogText Append<T>(T value, int alignment, string? format = null)
    {
        int start = _length;
        Append(value, format);
        int width = Math.Abs(alignment), written = _length - start;
        if (written >= width) return this;
        int pad = width - written;
        if (_length + pad > _chars.Length) Grow(pad);
        if (alignment > 0)
        {
            _chars.AsSpan(start, written).CopyTo(_chars.AsSpan(start + pad));
            _chars.AsSpan(start, pad).Fill(' ');
        }
        else
        {
            _chars.AsSpan(_length, pad).Fill(' ');
        }
        _length += pad;
        return this;
    }

    private void Grow(int more)
    {
        int size = Math.Max(_chars.Length * 2, _length + more);
        Array.Resize(ref _chars, size);
    }
}

/// <summary>Builds a log line from an interpolated string in the thread's <see cref="LogText"/>.</summary>
[InterpolatedStringHandler]
public readonly ref struct LogInterpolatedStringHandler
{
    internal readonly LogText Text;

    public LogInterpolatedStringHandler(int literalLength, int formattedCount)
    {
        _ = literalLength;
        _ = formattedCount;
        Text = LogText.Begin();
    }

    public void AppendLiteral(string s) => Text.Append(s);
    public void AppendFormatted(string? s) => Text.Append(s);
    public void AppendFormatted(ReadOnlySpan<char> s) => Text.Append(s);
    public void AppendFormatted<T>(T value) => Text.Append(value);
    public void AppendFormatted<T>(T value, string? format) => Text.Append(value, format);
    public void AppendFormatted<T>(T value, int alignment) => Text.Append(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => Text.Append(value, alignment, format);
}
