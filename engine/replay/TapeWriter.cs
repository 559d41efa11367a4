/*
 * Appends encoded values to an array that grows on demand, with _length marking the end of the
 * valid bytes. Each write reserves room through Ensure before storing, and the matching TapeReader
 * method decodes the result. Clear only resets _length, so one writer can be reused without a new
 * array.
 */
using System.Buffers.Binary;
using System.Text;

namespace Morrowick.Engine;

/// <summary>A growable byte buffer with the recordings' encodings: variable-length integers, raw floats, texts.</summary>
public sealed class TapeWriter
{
    private byte[] _bytes;
    private int _length;

    public TapeWriter(int capacity = 256) => _bytes = new byte[Math.Max(16, capacity)];

    public int Length => _length;
    /// <summary>
    /// A view of the live array: read it before the next write or Clear, which may overwrite it or
    /// move on to another array.
    /// </summary>
    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, _length);

    public void Clear() => _length = 0;

    public void Byte(byte b)
    {
        Ensure(1);
        _bytes[_length++] = b;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_bytes.AsSpan(_length));
        _length += bytes.Length;
    }

    /// <summary>Unsigned LEB128: seven bits a byte, small numbers in one byte.</summary>
    public void VarUInt(ulong v)
    {
        // Ten bytes is the longest case, 64 bits at seven a byte, so one check covers the loop.
        Ensure(10);
        while (v >= 0x80)
        {
            // The cast keeps the low eight bits and the top one marks that more follow: 200 is
            // stored as 0xC8 0x01.
            _bytes[_length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _bytes[_length++] = (byte)v;
    }

    /// <summary>Zigzag then LEB128: small numbers of either sign in one byte.</summary>
    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void Float(float f)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_bytes.AsSpan(_length), BitConverter.SingleToInt32Bits(f));
        _length += 4;
    }

    public void Double(double d)
    {
        Ensure(8);
        BinaryPrimitives.WriteInt64LittleEndian(_bytes.AsSpan(_length), BitConverter.DoubleToInt64Bits(d));
        _length += 8;
    }

    public void UInt32(uint v)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(_length), v);
        _length += 4;
    }

    /// <summary>A length-prefixed UTF-8 text.</summary>
    public void Text(string s)
    {
        // The prefix counts bytes, not characters, and TapeReader.Text refuses more than 4096
        // unless given a higher limit.
        int n = Encoding.UTF8.GetByteCount(s);
        VarUInt((ulong)n);
        Ensure(n);
        _length += Encoding.UTF8.GetBytes(s, _bytes.AsSpan(_length));
    }

    private void Ensure(int more)
    {
        if (_length + more <= _bytes.Length) return;
        // Doubling keeps reallocations rare; the second operand covers one write larger than that.
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + more));
    }
}
