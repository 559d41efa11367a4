using System.Runtime.CompilerServices;

namespace Morrowick.Engine;

/// <summary>A unit quaternion (x, y, z, w). q * v rotates v; q1 * q2 applies q2 first.</summary>
public struct Quat : IEquatable<Quat>
{
    /// <summary>
    /// A default value is all zeros, which is no rotation: multiplying a vector by it returns the
    /// vector unchanged, and Normalize turns it into Identity.
    /// </summary>
    public float X, Y, Z, W;

    public Quat(float x, float y, float z, float w) { X = x; Y = y; Z = z; W = w; }

    public static Quat Identity => new(0f, 0f, 0f, 1f);

    // Small and hot: inlined even where a large caller has used up the JIT's inlining budget.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat operator *(Quat a, Quat b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y + a.Y * b.W + a.Z * b.X - a.X * b.Z,
        a.W * b.Z + a.Z * b.W + a.X * b.Y - a.Y * b.X,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 operator *(Quat q, Vec3 v)
    {
        // v + 2w(u x v) + 2(u x (u x v)), u = vector part.
        float tx = 2f * (q.Y * v.Z - q.Z * v.Y);
        float ty = 2f * (q.Z * v.X - q.X * v.Z);
        float tz = 2f * (q.X * v.Y - q.Y * v.X);
        // With t = 2(u x v) this adds w * t and u x t. For 90 degrees about z, q = (0, 0, 0.7071,
        // 0.7071), and v = (1,0,0), t is (0, 1.414, 0) and the result is (0, 1, 0).
        return new Vec3(
            v.X + q.W * tx + (q.Y * tz - q.Z * ty),
            v.Y + q.W * ty + (q.Z * tx - q.X * tz),
            v.Z + q.W * tz + (q.X * ty - q.Y * tx));
    }

    /// <summary>
    /// Exact and sign sensitive: q and -q are unequal here although Angle reports 0 between them.
    /// </summary>
    public static bool operator ==(Quat a, Quat b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    public static bool operator !=(Quat a, Quat b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Quat a, Quat b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat Inverse(Quat q)
    {
        // Dividing the conjugate by the squared length makes this a true inverse for non-unit
        // input too. The limit of 1e-20 matches the 1e-10 length limit in Normalize.
        float n = Dot(q, q);
        if (n < 1e-20f) return Identity;
        float inv = 1f / n;
        return new Quat(-q.X * inv, -q.Y * inv, -q.Z * inv, q.W * inv);
    }

    public static Quat Normalize(Quat q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        return m < 1e-10f ? Identity : new Quat(q.X / m, q.Y / m, q.Z / m, q.W / m);
    }

    public readonly Quat Normalized => Normalize(this);

    /// <summary>Rotation of angle degrees about axis.</summary>
    public static Quat AngleAxis(float angle, Vec3 axis)
    {
        Vec3 n = axis.Normalized;
        if (n == Vec3.Zero) return Identity;
        // A quaternion acts on a vector from both sides, so it carries half the angle: 90 degrees
        // about y gives (0, 0.7071, 0, 0.7071).
        float half = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quat(n.X * s, n.Y * s, n.Z * s, MathF.Cos(half));
    }

    /// <summary>Euler angles in degrees, applied about z, then x, then y.</summary>
    /// <remarks>The three axis turns multiplied out (y · x · z) with the products in the same order, so the
    /// result equals the composition of <see cref="AngleAxis"/> turns; an angle of 0 costs no sine or cosine.</remarks>
    public static Quat Euler(float x, float y, float z)
    {
        HalfTurn(x, out float sx, out float cx);
        HalfTurn(y, out float sy, out float cy);
        HalfTurn(z, out float sz, out float cz);
        float ax = cy * sx, ay = sy * cx, az = -(sy * sx), aw = cy * cx; // y · x
        return new Quat(ax * cz + ay * sz, ay * cz - ax * sz, aw * sz + az * cz, aw * cz - az * sz);
    }

    private static void HalfTurn(float degrees, out float sin, out float cos)
    {
        if (degrees == 0f) { sin = 0f; cos = 1f; return; }
        float half = degrees * Mathf.Deg2Rad * 0.5f;
        sin = MathF.Sin(half);
        cos = MathF.Cos(half);
    }

    public static Quat Euler(Vec3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>Euler angles in degrees in [0, 360), the inverse of <see cref="Euler(float, float, float)"/>.</summary>
    public readonly Vec3 EulerAngles
    {
        get
        {
            Quat q = Normalized;
            // The mRC values are elements of the matching rotation matrix. For the y * x * z order
            // of Euler, m12 is -sin(x), so x follows directly, and y and z come from ratios in
            // which cos(x) cancels. Since Asin stays within -90 to 90, Euler(100, 0, 0) reads back
            // as (80, 180, 180), the same rotation.
            float m12 = 2f * (q.Y * q.Z - q.W * q.X);
            float sx = -m12;
            float x, y, z;
            if (MathF.Abs(sx) < 0.99999f)
            {
                float m02 = 2f * (q.X * q.Z + q.W * q.Y);
                float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
                float m10 = 2f * (q.X * q.Y + q.W * q.Z);
                float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
                x = MathF.Asin(Mathf.Clamp(sx, -1f, 1f));
                y = MathF.Atan2(m02, m22);
                z = MathF.Atan2(m10, m11);
            }
            else
            {
                // Within about 0.26 degrees of straight up or down, cos(x) is near 0 and y and z
                // turn about the same line. All of that turn is given to y and z is set to 0:
                // Euler(90, 30, 10) reads back as (90, 20, 0).
                float m20 = 2f * (q.X * q.Z - q.W * q.Y);
                float m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
                x = MathF.CopySign(MathF.PI / 2f, sx);
                y = MathF.Atan2(-m20, m00);
                z = 0f;
            }
            return new Vec3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
        }
    }

    private static float Wrap(float degrees)
    {
        float r = Mathf.Repeat(degrees, 360f);
        // Rounding can lift a tiny negative angle to exactly 360, which would break the half-open
        // range.
        return r >= 360f ? 0f : r;
    }

    /// <summary>Turns forward onto the given direction, keeping up as close as possible to the hint.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        Vec3 f = forward.Normalized;
        if (f == Vec3.Zero) return Identity;
        Vec3 r = Vec3.Cross(up, f).Normalized;
        // Also reached when the up hint is zero. Choosing the fallback axis by f.Y ensures that it
        // is not itself parallel to forward.
        if (r == Vec3.Zero)
        {
            // Up is parallel to forward: any perpendicular right will do.
            r = Vec3.Cross(MathF.Abs(f.Y) < 0.9f ? Vec3.Up : Vec3.Right, f).Normalized;
        }
        // Rebuilt from f and r because the hint need not be perpendicular to forward; the cross of
        // two perpendicular unit vectors already has unit length.
        Vec3 u = Vec3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.Up);

    /// <summary>The rotation whose columns are the given orthonormal axes.</summary>
    // The spline kernels keep their own copy (RotationKernels): it multiplies by 1 / s where this divides, which rounds differently.
    public static Quat FromBasis(Vec3 right, Vec3 up, Vec3 forward)
    {
        float m00 = right.X, m01 = up.X, m02 = forward.X;
        float m10 = right.Y, m11 = up.Y, m12 = forward.Y;
        float m20 = right.Z, m21 = up.Z, m22 = forward.Z;
        // For a rotation the trace equals 4w² - 1. Each branch solves for a component that is
        // large enough first and divides by s, four times that component, so the divisor never
        // gets close to zero.
        float trace = m00 + m11 + m22;
        Quat q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            // Half turns land in these branches: 180 degrees about x has diagonal (1, -1, -1), so
            // s is 4, x is 1 and w is 0.
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        Vec3 a = from.Normalized, b = to.Normalized;
        if (a == Vec3.Zero || b == Vec3.Zero) return Identity;
        float d = Vec3.Dot(a, b);
        if (d >= 1f - 1e-6f) return Identity;
        if (d <= -1f + 1e-6f)
        {
            // Opposite directions leave the axis open, so any perpendicular one serves; the second
            // try covers a lying along Right, where the first cross product vanishes.
            Vec3 axis = Vec3.Cross(Vec3.Right, a);
            if (axis.SqrMagnitude < 1e-6f) axis = Vec3.Cross(Vec3.Up, a);
            return AngleAxis(180f, axis);
        }
        Vec3 c = Vec3.Cross(a, b);
        // The cross product has length sin(angle) and 1 + d is 1 + cos(angle), which is the
        // half-angle quaternion times 2cos(angle / 2); Normalize removes that factor. From x to y
        // gives (0,0,1,1), then (0, 0, 0.7071, 0.7071). Opposite vectors would give all zeros,
        // hence the earlier branch.
        return Normalize(new Quat(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        // Abs treats q and -q alike, and Min keeps rounding from pushing Acos above 1 into NaN.
        // Angles below about 0.16 degrees are reported as 0.
        float d = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return d > 1f - 1e-6f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Normalised linear interpolation; t clamped to [0, 1].</summary>
    public static Quat Lerp(Quat a, Quat b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quat LerpUnclamped(Quat a, Quat b, float t)
    {
        // Flipping b when the dot product is negative takes the shorter way round.
        float sign = Dot(a, b) < 0f ? -1f : 1f;
        float it = 1f - t;
        return Normalize(new Quat(
            a.X * it + b.X * t * sign, a.Y * it + b.Y * t * sign,
            a.Z * it + b.Z * t * sign, a.W * it + b.W * t * sign));
    }

    /// <summary>Spherical interpolation along the shorter arc; t clamped to [0, 1].</summary>
    public static Quat Slerp(Quat a, Quat b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quat SlerpUnclamped(Quat a, Quat b, float t)
    {
        float cos = Dot(a, b);
        if (cos < 0f) { cos = -cos; b = new Quat(-b.X, -b.Y, -b.Z, -b.W); }
        // Nearly equal rotations make sin(theta) almost 0, and rounding may put cos above 1; the
        // linear blend avoids both and hardly differs at this distance.
        if (cos > 0.9995f) return LerpUnclamped(a, b, t);
        float theta = MathF.Acos(cos);
        float sin = MathF.Sin(theta);
        // The weights keep the turning speed constant. For rotations 90 degrees apart theta is 45
        // degrees, and at t = 0.5 both weights are about 0.541.
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Normalize(new Quat(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    public static Quat RotateTowards(Quat from, Quat to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // With 90 degrees to go and a step of 30, t is 1/3; Min prevents overshooting. A negative
        // step turns away from the target. An angle of 0 returns the target itself, which also
        // ends the approach exactly.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public readonly void ToAngleAxis(out float angle, out Vec3 axis)
    {
        Quat q = Normalized;
        // Making w non-negative keeps the angle within 0 to 180: 270 degrees about y comes out as
        // 90 about -y.
        if (q.W < 0f) q = new Quat(-q.X, -q.Y, -q.Z, -q.W);
        angle = 2f * MathF.Acos(Mathf.Clamp(q.W, -1f, 1f)) * Mathf.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        // s is the sine of the half angle; near 0 there is no rotation to define an axis, so Right
        // stands in to avoid dividing by almost nothing.
        axis = s < 1e-5f ? Vec3.Right : new Vec3(q.X / s, q.Y / s, q.Z / s);
    }

    public readonly bool Equals(Quat other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Quat q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);
    public override readonly string ToString() => FormattableString.Invariant($"({X:F5}, {Y:F5}, {Z:F5}, {W:F5})");
}
