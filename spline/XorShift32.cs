namespace VantrySpline;

/// <summary>The scatter jobs' 32-bit xorshift generator, seeded per item so every run draws the same numbers.</summary>
public struct XorShift32
{
    private uint _state;

    public XorShift32(int index) => _state = unchecked((uint)(index * 100000 + 1000000000));

    public uint State => _state;

    /// <summary>A value in [0, 1): the top 23 bits of the state as the mantissa of a float in [1, 2), minus 1.</summary>
    public float NextFloat()
    {
        uint s = _state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _state = s;
        return BitConverter.UInt32BitsToSingle(0x3F800000u | (s >> 9)) - 1f;
    }
}
