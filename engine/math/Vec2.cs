/*
 * Provides two-component float vectors whose operators and helpers return new values and leave
 * their operands alone. Magnitude, Normalized and Distance all build on SqrMagnitude, and both
 * Equals overloads end in the exact operator ==. Implicit conversions link the type to Vec3, so
 * either can be passed where the other is expected.
 */
namespace Morrowick.Engine;

public struct Vec2 : IEquatable<Vec2>
{
    public float X, Y;

    public Vec2(float x, float y) { X = x; Y = y; }

    public static Vec2 Zero => default;
    public static Vec2 One => new(1f, 1f);
    public static Vec2 Up => new(0f, 1f);
    public static Vec2 Right => new(1f, 0f);

    public readonly float SqrMagnitude => X * X + Y * Y;
    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);
    public readonly Vec2 Normalized
    {
        get
        {
            float m = Magnitude;
            // The cutoff avoids dividing by a length near zero: (3, 4) gives (0.6, 0.8), while a
            // length of 1e-5 or less gives zero.
            return m > 1e-5f ? new Vec2(X / m, Y / m) : Zero;
        }
    }

    public static float Dot(Vec2 a, Vec2 b) => a.X * b.X + a.Y * b.Y;
    public static float Distance(Vec2 a, Vec2 b) => (a - b).Magnitude;
    /// <summary>
    /// Clamping keeps the result between the ends: from (0, 0) to (10, 0), t = 1.5 gives (10, 0),
    /// where LerpUnclamped gives (15, 0).
    /// </summary>
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) { t = Mathf.Clamp01(t); return new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t); }
    public static Vec2 LerpUnclamped(Vec2 a, Vec2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
    public static Vec2 Min(Vec2 a, Vec2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
    public static Vec2 Max(Vec2 a, Vec2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    public static Vec2 Scale(Vec2 a, Vec2 b) => new(a.X * b.X, a.Y * b.Y);

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator -(Vec2 a) => new(-a.X, -a.Y);
    public static Vec2 operator *(Vec2 a, float d) => new(a.X * d, a.Y * d);
    public static Vec2 operator *(float d, Vec2 a) => new(a.X * d, a.Y * d);
    public static Vec2 operator /(Vec2 a, float d) => new(a.X / d, a.Y / d);
    public static bool operator ==(Vec2 a, Vec2 b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);
    /// <summary>
    /// Z is dropped without a cast to show it, so a Vec3 that passes through Vec2 comes back with Z
    /// = 0.
    /// </summary>
    public static implicit operator Vec2(Vec3 v) => new(v.X, v.Y);
    public static implicit operator Vec3(Vec2 v) => new(v.X, v.Y, 0f);

    public readonly bool Equals(Vec2 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vec2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    public override readonly string ToString() => FormattableString.Invariant($"({X:F2}, {Y:F2})");
}
