using System.Globalization;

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

    /// <summary>Empties the text (for a buffer owned by its user rather than taken with <see cref="Begin"/>).</summary>
    public LogText Clear()
    {
        _length = 0;
        return this;
    }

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

    // Numbers get overloads of their own: a generic is/cast on a value type boxes in code the JIT has not
    // optimised yet, and a line written once a minute never gets optimised.
    public LogText Append(int value, string? format = null) => AppendFormattable(value, format);
    public LogText Append(long value, string? format = null) => AppendFormattable(value, format);
    public LogText Append(float value, string? format = null) => AppendFormattable(value, format);
    public LogText Append(double value, string? format = null) => AppendFormattable(value, format);
    public LogText Append(bool value) => Append(value ? "True" : "False");

    /// <summary>Appends a value in the invariant culture, through a constrained call (never boxed).</summary>
    public LogText AppendFormattable<T>(T value, string? format = null) where T : ISpanFormattable
    {
        while (true)
        {
            if (value.TryFormat(_chars.AsSpan(_length), out int written, format, CultureInfo.InvariantCulture))
            {
                _length += written;
                return this;
            }
            Grow(Math.Max(16, _chars.Length));
        }
    }

    /// <summary>Appends any value in the invariant culture (other value types than numbers may be boxed).</summary>
    public LogText Append<T>(T value, string? format = null)
    {
        // An enum formats through System.Enum, which boxes it: its names are kept instead.
        if (typeof(T).IsEnum && format is null) return Append(EnumText<T>.Of(value));
        if (value is ISpanFormattable)
        {
            while (true)
            {
                if (((ISpanFormattable)value).TryFormat(_chars.AsSpan(_length), out int written, format, CultureInfo.InvariantCulture))
                {
                    _length += written;
                    return this;
                }
                Grow(Math.Max(16, _chars.Length));
            }
        }
        if (value is IFormattable f) return Append(f.ToString(format, CultureInfo.InvariantCulture));
        if (value is EngineObject o) return o.AppendTo(this);
        return Append(value?.ToString());
    }

    public LogText Append(int value, int alignment, string? format = null) => PadFrom(_length, alignment, Append(value, format));
    public LogText Append(double value, int alignment, string? format = null) => PadFrom(_length, alignment, Append(value, format));

    /// <summary>Appends a value padded to <paramref name="alignment"/> characters (negative: left-aligned).</summary>
    public LogText Append<T>(T value, int alignment, string? format = null)
    {
        int start = _length;
        Append(value, format);
        return PadFrom(start, alignment);
    }

    // Arguments are evaluated in order: the start is read before the value is appended.
    internal LogText PadFrom(int start, int alignment, LogText appended) => appended.PadFrom(start, alignment);

    /// <summary>Pads what was appended since <paramref name="start"/> to <paramref name="alignment"/>
    /// characters: spaces before it when positive, after it when negative.</summary>
    public LogText PadFrom(int start, int alignment)
    {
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
