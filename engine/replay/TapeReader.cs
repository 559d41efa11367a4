/*
 * Decodes a byte buffer front to back through one cursor, _pos, which the read methods share and
 * only move forward. Each read asks Need for its bytes first, so running out surfaces as an
 * exception marked truncated, while bytes that are present but unacceptable go through Corrupt.
 * The data carries no type tags, so callers must read values in the order and with the types they
 * were written.
 */
using System.Buffers.Binary;
using System.Text;

namespace Morrowick.Engine;

/// <summary>
/// Reads what <see cref="TapeWriter"/> wrote, from outside input: every read is bounds-checked and every
/// failure names the byte offset counted from the start of the file (<see cref="BaseOffset"/> + position).
/// </summary>
public sealed class TapeReader
{
    private readonly ReadOnlyMemory<byte> _bytes;
    private int _pos;

    public TapeReader(ReadOnlyMemory<byte> bytes, long baseOffset = 0)
    {
        _bytes = bytes;
        BaseOffset = baseOffset;
    }

    public long BaseOffset { get; }

    /// <summary>Offset of the next byte, from the start of the file.</summary>
    public long Offset => BaseOffset + _pos;

    public int Remaining => _bytes.Length - _pos;
    public bool AtEnd => _pos >= _bytes.Length;

    public byte Byte()
    {
        Need(1, "a byte");
        return _bytes.Span[_pos++];
    }

    /// <summary>
    /// Returns a view into the buffer, not a copy, so it shows later changes to the underlying
    /// memory.
    /// </summary>
    public ReadOnlyMemory<byte> Bytes(int count, string what)
    {
        Need(count, what);
        var slice = _bytes.Slice(_pos, count);
        _pos += count;
        return slice;
    }

    public ulong VarUInt()
    {
        long start = Offset;
        ulong v = 0;
        for (int shift = 0; ; shift += 7)
        {
            // A tenth byte uses shift 63. An eleventh would shift by 70, which C# masks to 6,
            // mixing its bits into the low end of the result.
            if (shift > 63) throw Corrupt(start, "a number longer than ten bytes");
            Need(1, "the rest of a number");
            byte b = _bytes.Span[_pos++];
            // Groups arrive lowest first: 0xAC 0x02 gives 44, then 2 << 7 = 256, together 300.
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
    }

    public long VarInt()
    {
        ulong u = VarUInt();
        // Undoes the zigzag: the low bit is the sign, and negating it gives a mask of all zeros or
        // all ones. So 4 becomes 2, and 3 becomes 1 ^ -1 = -2.
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A count or length, refused unless it lies in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public int Count(string what, int max, int min = 0)
    {
        long start = Offset;
        ulong v = VarUInt();
        // Compared as ulong before narrowing, so a value beyond int is refused instead of wrapping
        // into range. The error points at the number's first byte.
        if (v < (ulong)min || v > (ulong)max) throw Corrupt(start, $"{what} {v} is outside {min}..{max}");
        return (int)v;
    }

    public float Float()
    {
        Need(4, "a number");
        float f = BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(_bytes.Span[_pos..]));
        _pos += 4;
        return f;
    }

    public double Double()
    {
        Need(8, "a number");
        double d = BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64LittleEndian(_bytes.Span[_pos..]));
        _pos += 8;
        return d;
    }

    public uint UInt32()
    {
        Need(4, "a number");
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(_bytes.Span[_pos..]);
        _pos += 4;
        return v;
    }

    public string Text(string what, int maxBytes = 4096)
    {
        int n = Count($"the length of {what}", maxBytes);
        // Taken after the length prefix, so a decoding error points at the text itself.
        long start = Offset;
        var span = Bytes(n, what).Span;
        try { return PreferenceStore.StrictUtf8.GetString(span); }
        catch (DecoderFallbackException) { throw Corrupt(start, $"{what} is not UTF-8 text"); }
    }

    public TapeFormatException Corrupt(long offset, string problem) => new(offset, truncated: false, problem);
    public TapeFormatException Corrupt(string problem) => new(Offset, truncated: false, problem);

    private void Need(int count, string what)
    {
        // Reports the end of the data, where bytes are missing, rather than where the read began.
        if (count < 0 || count > Remaining) throw new TapeFormatException(BaseOffset + _bytes.Length, truncated: true, $"{what} needs {count} byte(s), {Remaining} left");
    }
}
