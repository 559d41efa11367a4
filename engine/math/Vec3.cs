/*
 * Supplies the vector arithmetic that the rotation, plane, ray and particle code builds on.
 * Methods return new values; a vector changes in place only through its fields or the indexer's
 * setter. Normalize turns near-zero lengths into zero, so callers such as Quat.LookRotation can
 * test for Vec3.Zero instead of meeting NaN. Angles are in degrees, and SignedAngle adds a
 * direction to the result of Angle.
 */
using System.Runtime.CompilerServices;

namespace Morrowick.Engine;

/// <summary>A single-precision 3-vector in left-handed space: x right, y up, z forward.</summary>
public struct Vec3 : IEquatable<Vec3>
{
    public float X, Y, Z;

    public Vec3(float x, float y, float z) { X = x; Y = y; Z = z; }
    public Vec3(float x, float y) { X = x; Y = y; Z = 0f; }

    public static Vec3 Zero => default;
    public static Vec3 One => new(1f, 1f, 1f);
    public static Vec3 Up => new(0f, 1f, 0f);
    public static Vec3 Down => new(0f, -1f, 0f);
    public static Vec3 Right => new(1f, 0f, 0f);
    public static Vec3 Left => new(-1f, 0f, 0f);
    public static Vec3 Forward => new(0f, 0f, 1f);
    public static Vec3 Back => new(0f, 0f, -1f);

    public float this[int i]
    {
        readonly get => i switch { 0 => X, 1 => Y, 2 => Z, _ => throw new IndexOutOfRangeException() };
        set
        {
            switch (i)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z;
    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y + Z * Z);

    /// <summary>Unit vector in the same direction; zero when the length is at most 1e-5.</summary>
    public readonly Vec3 Normalized => Normalize(this);

    public static Vec3 Normalize(Vec3 v)
    {
        float m = v.Magnitude;
        // A NaN length also fails this comparison and gives zero.
        return m > 1e-5f ? new Vec3(v.X / m, v.Y / m, v.Z / m) : Zero;
    }

    // Small and hot: inlined even where a large caller has used up the JIT's inlining budget.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vec3 a, Vec3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    /// <summary>
    /// Swapping the inputs flips the sign: Right with Up gives Forward, Up with Right gives Back.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 Cross(Vec3 a, Vec3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    public static float Distance(Vec3 a, Vec3 b) => (a - b).Magnitude;
    public static float SqrDistance(Vec3 a, Vec3 b) => (a - b).SqrMagnitude;

    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// Values of t outside [0, 1] extrapolate. Rounding in b - a means t = 1 may miss b by a tiny
    /// amount.
    /// </summary>
    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDistanceDelta)
    {
        Vec3 d = target - current;
        float sq = d.SqrMagnitude;
        // Returning the target itself prevents overshoot, and the zero test keeps the division
        // below from producing NaN. The sign check is needed because squaring would make a
        // negative step look like a positive one.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta))
            return target;
        // Unit direction times step: from zero towards (10, 0, 0), a step of 3 gives (3, 0, 0) and
        // -3 moves away to (-3, 0, 0).
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    public static Vec3 Project(Vec3 v, Vec3 onNormal)
    {
        float sq = Dot(onNormal, onNormal);
        // Dividing by the squared length lets onNormal have any length: (3, 4, 0) onto (2, 0, 0)
        // is (2, 0, 0) * 6 / 4 = (3, 0, 0). float.Epsilon is the smallest positive float, so only
        // a squared length of exactly zero is caught.
        return sq < float.Epsilon ? Zero : onNormal * (Dot(v, onNormal) / sq);
    }

    /// <summary>
    /// A zero normal removes nothing and returns v unchanged.
    /// </summary>
    public static Vec3 ProjectOnPlane(Vec3 v, Vec3 planeNormal) => v - Project(v, planeNormal);
    /// <summary>
    /// Needs a unit normal, as nothing here divides by its length: (1, -1, 0) off Up gives (1, 1,
    /// 0).
    /// </summary>
    public static Vec3 Reflect(Vec3 direction, Vec3 normal) => direction - 2f * Dot(direction, normal) * normal;

    /// <summary>Unsigned angle in degrees.</summary>
    public static float Angle(Vec3 from, Vec3 to)
    {
        float denom = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        if (denom < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1 or -1, where Acos returns NaN, hence the
        // clamp.
        return MathF.Acos(Mathf.Clamp(Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis)
    {
        float angle = Angle(from, to);
        // Only the sign of the dot product matters, so axis can have any nonzero length. About Up,
        // Forward to Right is +90 and Right to Forward is -90.
        return Dot(axis, Cross(from, to)) < 0f ? -angle : angle;
    }

    public static Vec3 ClampMagnitude(Vec3 v, float maxLength)
    {
        float sq = v.SqrMagnitude;
        // Comparing squares saves the root for vectors that need shortening: (6, 8, 0) limited to
        // 5 becomes (3, 4, 0).
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    public static bool Approximately(Vec3 a, Vec3 b) =>
        Mathf.Approximately(a.X, b.X) && Mathf.Approximately(a.Y, b.Y) && Mathf.Approximately(a.Z, b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator -(Vec3 a) => new(-a.X, -a.Y, -a.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(Vec3 a, float d) => new(a.X * d, a.Y * d, a.Z * d);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(float d, Vec3 a) => new(a.X * d, a.Y * d, a.Z * d);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator /(Vec3 a, float d) => new(a.X / d, a.Y / d, a.Z / d);
    /// <summary>
    /// Exact, and shared by Equals: a vector with a NaN component does not equal even itself.
    /// </summary>
    public static bool operator ==(Vec3 a, Vec3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    public static bool operator !=(Vec3 a, Vec3 b) => !(a == b);

    public readonly bool Equals(Vec3 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override readonly string ToString() => FormattableString.Invariant($"({X:F2}, {Y:F2}, {Z:F2})");
    /// <summary>
    /// The invariant culture keeps decimal commas from mixing with the commas between components.
    /// </summary>
    public readonly string ToString(string format) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0}, {1}, {2})",
            X.ToString(format, System.Globalization.CultureInfo.InvariantCulture),
            Y.ToString(format, System.Globalization.CultureInfo.InvariantCulture),
            Z.ToString(format, System.Globalization.CultureInfo.InvariantCulture));
}
