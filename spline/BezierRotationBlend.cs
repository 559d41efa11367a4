using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Morrowick.Engine;

namespace VantrySpline;

/// <summary>
/// De Casteljau on rotations with the steps of <see cref="RotationKernels.Slerp"/>, one level at a time
/// across vector lanes: lane k of a level blends rotations k and k + 1 of the level before, so the five
/// slerps of a cubic cost three. Every lane does the scalar kernel's operations in the scalar kernel's
/// order, so the result is the same to the bit.
/// </summary>
internal static class BezierRotationBlend
{
    public static Quat Blend(Quat p0, Quat p1, Quat p2, Quat p3, float t)
    {
        if (!Vector128.IsHardwareAccelerated) return Scalar(p0, p1, p2, p3, t);
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        var x = Vector128.Create(p0.X, p1.X, p2.X, p3.X);
        var y = Vector128.Create(p0.Y, p1.Y, p2.Y, p3.Y);
        var z = Vector128.Create(p0.Z, p1.Z, p2.Z, p3.Z);
        var w = Vector128.Create(p0.W, p1.W, p2.W, p3.W);
        Vector128<float> vt = Vector128.Create(t), vu = Vector128.Create(1f - t);
        Level(ref x, ref y, ref z, ref w, vt, vu);
        Level(ref x, ref y, ref z, ref w, vt, vu);
        Level(ref x, ref y, ref z, ref w, vt, vu);
        return new Quat(x.ToScalar(), y.ToScalar(), z.ToScalar(), w.ToScalar());
    }

    /// <summary>The five slerps one after another, for hardware without vector lanes.</summary>
    private static Quat Scalar(Quat p0, Quat p1, Quat p2, Quat p3, float t)
    {
        Quat q01 = RotationKernels.Slerp(p0, p1, t);
        Quat q12 = RotationKernels.Slerp(p1, p2, t);
        Quat q23 = RotationKernels.Slerp(p2, p3, t);
        return RotationKernels.Slerp(RotationKernels.Slerp(q01, q12, t), RotationKernels.Slerp(q12, q23, t), t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Next(Vector128<float> v) => Vector128.Shuffle(v, Vector128.Create(1, 2, 3, 3));

    /// <summary>Lane k becomes the slerp of lanes k and k + 1 by t (t already clamped, u = 1 - t).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Level(ref Vector128<float> ax, ref Vector128<float> ay, ref Vector128<float> az, ref Vector128<float> aw,
        Vector128<float> t, Vector128<float> u)
    {
        Vector128<float> bx = Next(ax), by = Next(ay), bz = Next(az), bw = Next(aw);
        Vector128<float> cos = ax * bx + ay * by + az * bz + aw * bw;
        // The shorter arc: where the dot is negative, b and the dot change sign (exact, by the sign bit).
        Vector128<float> sign = Vector128.LessThan(cos, Vector128<float>.Zero) & Vector128.Create(-0f);
        cos ^= sign; bx ^= sign; by ^= sign; bz ^= sign; bw ^= sign;
        Vector128<float> near = Vector128.GreaterThan(cos, Vector128.Create(0.9995f));
        Vector128<float> theta = Acos(cos);
        Vector128<float> wa = Vector128.ConditionalSelect(near, u, Sin(u * theta));
        Vector128<float> wb = Vector128.ConditionalSelect(near, t, Sin(t * theta));
        Vector128<float> qx = ax * wa + bx * wb, qy = ay * wa + by * wb, qz = az * wa + bz * wb, qw = aw * wa + bw * wb;
        Vector128<float> m = Vector128.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
        Vector128<float> zero = Vector128.LessThan(m, Vector128.Create(1e-10f));
        Vector128<float> inv = Vector128<float>.One / m;
        ax = Vector128.AndNot(qx * inv, zero);
        ay = Vector128.AndNot(qy * inv, zero);
        az = Vector128.AndNot(qz * inv, zero);
        aw = Vector128.ConditionalSelect(zero, Vector128<float>.One, qw * inv);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Acos(Vector128<float> x)
    {
        Vector128<float> x2 = Vector128.Max(x * x, Vector128.Create(1e-12f)), x4 = x2 * x2;
        Vector128<float> p01 = Vector128.Create(1.5707963050f) + x * Vector128.Create(-0.2145988016f);
        Vector128<float> p23 = Vector128.Create(0.0889789874f) + x * Vector128.Create(-0.0501743046f);
        Vector128<float> p45 = Vector128.Create(0.0308918810f) + x * Vector128.Create(-0.0170881256f);
        Vector128<float> p67 = Vector128.Create(0.0066700901f) + x * Vector128.Create(-0.0012624911f);
        return Vector128.Sqrt(Vector128<float>.One - x) * (p01 + x2 * p23 + x4 * (p45 + x2 * p67));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Sin(Vector128<float> x)
    {
        Vector128<float> y = Vector128.Max(x * x, Vector128.Create(1e-6f)), y2 = y * y, y4 = y2 * y2;
        Vector128<float> p01 = Vector128<float>.One + y * Vector128.Create(-1f / 6f);
        Vector128<float> p23 = Vector128.Create(1f / 120f) + y * Vector128.Create(-1f / 5040f);
        Vector128<float> p45 = Vector128.Create(1f / 362880f) + y * Vector128.Create(-1f / 39916800f);
        return x * (p01 + y2 * p23 + y4 * (p45 + y2 * Vector128.Create(1f / 6227020800f)));
    }
}
