/*
 * Supplies four-component arithmetic in which W is treated like the other three: it takes part in
 * lengths, dot products, blending and equality. Operators return new values, and conversions to
 * and from the 3-vector add or drop W. Code that gives W a special meaning must therefore handle
 * it itself, before or after using these operations.
 */
namespace Morrowick.Engine;

/// <summary>A 4-vector; also carries tangents (handedness in W), 4-component UVs and colours.</summary>
public struct Vec4 : IEquatable<Vec4>
{
    public float X, Y, Z, W;

    public Vec4(float x, float y, float z, float w) { X = x; Y = y; Z = z; W = w; }
    public Vec4(Vec3 v, float w) { X = v.X; Y = v.Y; Z = v.Z; W = w; }

    public static Vec4 Zero => default;
    public static Vec4 One => new(1f, 1f, 1f, 1f);

    public readonly Vec3 Xyz => new(X, Y, Z);
    public readonly float SqrMagnitude => X * X + Y * Y + Z * Z + W * W;
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    public static float Dot(Vec4 a, Vec4 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
    public static Vec4 Lerp(Vec4 a, Vec4 b, float t)
    {
        // Clamped so the result never runs past either end; at t = 0.25, a W going from 0 to 1
        // becomes 0.25, like any other component.
        t = Mathf.Clamp01(t);
        return new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
    }

    public static Vec4 operator +(Vec4 a, Vec4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);
    public static Vec4 operator -(Vec4 a, Vec4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);
    public static Vec4 operator *(Vec4 a, float d) => new(a.X * d, a.Y * d, a.Z * d, a.W * d);
    public static Vec4 operator /(Vec4 a, float d) => new(a.X / d, a.Y / d, a.Z / d, a.W / d);
    public static bool operator ==(Vec4 a, Vec4 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    public static bool operator !=(Vec4 a, Vec4 b) => !(a == b);
    /// <summary>
    /// Widening sets W to 0; use the constructor taking a Vec3 and a w when another value is
    /// needed.
    /// </summary>
    public static implicit operator Vec4(Vec3 v) => new(v.X, v.Y, v.Z, 0f);
    /// <summary>
    /// Explicit because W is lost. It is simply dropped, not divided through, so (2, 4, 6, 2)
    /// becomes (2, 4, 6).
    /// </summary>
    public static explicit operator Vec3(Vec4 v) => new(v.X, v.Y, v.Z);

    public readonly bool Equals(Vec4 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);
    public override readonly string ToString() => FormattableString.Invariant($"({X:F2}, {Y:F2}, {Z:F2}, {W:F2})");
}
