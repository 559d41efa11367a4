/*
 * An integer pair with component-wise arithmetic and value equality. The equality members all lead
 * back to the == operator, the hash uses the same two fields, and text is formatted with the
 * invariant culture so it does not vary by locale.
 */
namespace Morrowick.Engine;

public struct Int2 : IEquatable<Int2>
{
    public int X, Y;
    public Int2(int x, int y) { X = x; Y = y; }
    public static Int2 operator +(Int2 a, Int2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Int2 operator -(Int2 a, Int2 b) => new(a.X - b.X, a.Y - b.Y);
    public static bool operator ==(Int2 a, Int2 b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Int2 a, Int2 b) => !(a == b);
    public readonly bool Equals(Int2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Int2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    public override readonly string ToString() => FormattableString.Invariant($"({X}, {Y})");
}
