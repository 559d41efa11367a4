using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Morrowick.Engine;

namespace VantrySpline;

/// <summary>
/// The rotation steps of spline evaluation, done with as few roots, divisions and library calls as the
/// sampling loops can get away with. They give what <see cref="Quat.Slerp"/> and
/// <see cref="Quat.LookRotation(Vec3, Vec3)"/> give, to float rounding.
/// </summary>
internal static class RotationKernels
{
    /// <summary>Spherical interpolation along the shorter arc, t clamped to [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat Slerp(in Quat a, in Quat b, float t)
    {
        var s = new SlerpSeries(t);
        Vector128<float> va = AsVector(a), vb = AsVector(b);
        float cos = Vector128.Dot(va, vb);
        return SlerpSeries.Covers(cos) ? AsQuat(Normalize(s.Blend(va, vb, cos))) : TrigonometricSlerp(a, b, s.T);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> AsVector(in Quat q) => Vector128.LoadUnsafe(ref Unsafe.As<Quat, float>(ref Unsafe.AsRef(in q)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat AsQuat(Vector128<float> v) => Unsafe.BitCast<Vector128<float>, Quat>(v);

    /// <summary>q / |q| (x, y, z, w as lanes); identity for a zero q.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Normalize(Vector128<float> q)
    {
        float m = MathF.Sqrt(Vector128.Dot(q, q));
        if (m < 1e-10f) return Vector128.Create(0f, 0f, 0f, 1f);
        return q * (1f / m);
    }

    /// <summary>
    /// The slerp weights sin((1 − t)θ) / sin θ and sin(tθ) / sin θ by one t, as series in d = cos θ − 1:
    /// no arccos, sine, root or division, and worked out once for every pair a de Casteljau step blends
    /// by that t. The series is b₀ = t, bᵢ = bᵢ₋₁ (t² − i²) / (i (2i + 1)); seven terms are within 1.2e-8
    /// of the weights for |cos θ| ≥ 0.8 (rotations up to 73° apart). Farther pairs take the trigonometric path.
    /// </summary>
    internal readonly struct SlerpSeries
    {
        private const float Near = 0.8f;
        // Unit rotations give |cos θ| ≤ 1 up to rounding; more means the inputs are not unit.
        private const float Above = 1.0001f;

        public readonly float T;
        // Lanes (weight of a by 1 − t, weight of b by t) for terms 2k and 2k + 1: four registers, not fourteen.
        private readonly Vector128<float> _c01, _c23, _c45, _c6;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public SlerpSeries(float t)
        {
            t = t < 0f ? 0f : t > 1f ? 1f : t;
            T = t;
            // Lanes 0 and 2 by 1 − t, lanes 1 and 3 by t.
            Vector128<float> s = Vector128.Create(1f - t, t, 1f - t, t), s2 = s * s;
            // fᵢ = (s² − i²) / (i (2i + 1)), the ratio of term i to term i − 1, in every lane.
            Vector128<float> f1 = (s2 - Vector128.Create(1f)) * Vector128.Create(1f / 3f);
            Vector128<float> f2 = (s2 - Vector128.Create(4f)) * Vector128.Create(1f / 10f);
            Vector128<float> f3 = (s2 - Vector128.Create(9f)) * Vector128.Create(1f / 21f);
            Vector128<float> f4 = (s2 - Vector128.Create(16f)) * Vector128.Create(1f / 36f);
            Vector128<float> f5 = (s2 - Vector128.Create(25f)) * Vector128.Create(1f / 55f);
            Vector128<float> f6 = (s2 - Vector128.Create(36f)) * Vector128.Create(1f / 78f);
            // Term 2k in the low lanes, 2k + 1 in the high ones: the high lanes take one more ratio.
            Vector128<float> c2 = s * (f1 * f2), c4 = c2 * (f3 * f4);
            _c01 = s * HighOnly(f1);
            _c23 = c2 * HighOnly(f3);
            _c45 = c4 * HighOnly(f5);
            _c6 = c4 * (f5 * f6) * Vector128.Create(1f, 1f, 0f, 0f);
        }

        /// <summary>(1, 1, f, f): the ratio f in the high lanes only.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector128<float> HighOnly(Vector128<float> f) =>
            f * Vector128.Create(0f, 0f, 1f, 1f) + Vector128.Create(1f, 1f, 0f, 0f);

        /// <summary>Whether rotations this close (cos θ their dot) are blended by the series.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool Covers(float cos)
        {
            float x = MathF.Abs(cos);
            return x >= Near && x <= Above;
        }

        /// <summary>slerp(a, b, T) along the shorter arc for a pair the series <see cref="Covers"/>, not
        /// normalised: unit to float rounding for unit inputs. <paramref name="cos"/> is their dot.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector128<float> Blend(Vector128<float> a, Vector128<float> b, float cos)
        {
            float d = MathF.Abs(cos) - 1f;
            Vector128<float> d2 = Vector128.Create(d * d), d4 = d2 * d2;
            // Even terms in lanes 0 and 1, odd ones (still to be multiplied by d) in lanes 2 and 3.
            Vector128<float> u = _c01 + d2 * _c23 + d4 * (_c45 + d2 * _c6);
            Vector128<float> w = u + Vector128.Shuffle(u, Vector128.Create(2, 3, 2, 3)) * Vector128.Create(d);
            // The shorter arc: b turned to the same side as a.
            float wa = w.GetElement(0), wb = MathF.CopySign(w.GetElement(1), cos);
            return a * wa + b * wb;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector128<float> Blend(Vector128<float> a, Vector128<float> b) => Blend(a, b, Vector128.Dot(a, b));
    }

    /// <summary>Slerp by an arccos and two sines, for rotations far apart; nearly equal (or not unit)
    /// rotations are blended and normalised, as the engine does.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static Quat TrigonometricSlerp(Quat a, Quat b, float t)
    {
        float cos = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        if (cos < 0f)
        {
            cos = -cos;
            b = new Quat(-b.X, -b.Y, -b.Z, -b.W);
        }
        float wa, wb;
        if (cos > 0.9995f)
        {
            wa = 1f - t;
            wb = t;
        }
        else
        {
            // The 1 / sin(theta) of the textbook weights cancels in the normalisation below.
            float theta = Acos(cos);
            wa = Sin((1f - t) * theta);
            wb = Sin(t * theta);
        }
        return Normalize(new Quat(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Quat Normalize(Quat q)
    {
        float m = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        if (m < 1e-10f) return Quat.Identity;
        float inv = 1f / m;
        return new Quat(q.X * inv, q.Y * inv, q.Z * inv, q.W * inv);
    }

    /// <summary>arccos on [0, 1] (Abramowitz and Stegun 4.4.46, within 2e-8 before float rounding),
    /// its polynomial taken in pairs so the multiplications do not wait on each other.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Acos(float x)
    {
        // Powers are kept above 1e-12 so they never become denormal, which stalls the arithmetic.
        float x2 = MathF.Max(x * x, 1e-12f), x4 = x2 * x2;
        float p01 = 1.5707963050f + x * -0.2145988016f, p23 = 0.0889789874f + x * -0.0501743046f;
        float p45 = 0.0308918810f + x * -0.0170881256f, p67 = 0.0066700901f + x * -0.0012624911f;
        return MathF.Sqrt(1f - x) * (p01 + x2 * p23 + x4 * (p45 + x2 * p67));
    }

    /// <summary>sine on [0, pi / 2] by its series to the 13th power (within 1e-9 before float rounding),
    /// taken in pairs like <see cref="Acos"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sin(float x)
    {
        // Below 1e-3 the series is x itself to float precision; keeping y above 1e-6 keeps y⁴ normal.
        float y = MathF.Max(x * x, 1e-6f), y2 = y * y, y4 = y2 * y2;
        float p01 = 1f + y * (-1f / 6f), p23 = 1f / 120f + y * (-1f / 5040f), p45 = 1f / 362880f + y * (-1f / 39916800f);
        const float P6 = 1f / 6227020800f;
        return x * (p01 + y2 * p23 + y4 * (p45 + y2 * P6));
    }

    /// <summary>The rotation that turns forward onto <paramref name="forward"/> with up as close to
    /// <paramref name="up"/> as possible; identity for a zero forward.</summary>
    // Kept out of line: inlined into the bigger evaluators it exhausts the JIT's inlining budget, and the
    // small vector helpers around it stop being inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        Vec3 f = Unit(forward);
        if (f.X == 0f && f.Y == 0f && f.Z == 0f) return Quat.Identity;
        Vec3 r = Unit(Vec3.Cross(up, f));
        if (r.X == 0f && r.Y == 0f && r.Z == 0f) r = Unit(Vec3.Cross(MathF.Abs(f.Y) < 0.9f ? Vec3.Up : Vec3.Right, f));
        Vec3 u = Vec3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vec3 Unit(Vec3 v)
    {
        float m = MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
        if (m <= 1e-5f) return default;
        float inv = 1f / m;
        return new Vec3(v.X * inv, v.Y * inv, v.Z * inv);
    }

    // Not Quat.FromBasis: it divides where this multiplies by 1 / s, so sharing it would move B-spline points and mesh rings in the last bit (about two bases in three) for no speed.
    private static Quat FromBasis(Vec3 right, Vec3 up, Vec3 forward)
    {
        float m00 = right.X, m01 = up.X, m02 = forward.X;
        float m10 = right.Y, m11 = up.Y, m12 = forward.Y;
        float m20 = right.Z, m21 = up.Z, m22 = forward.Z;
        float trace = m00 + m11 + m22;
        Quat q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f, inv = 1f / s;
            q = new Quat((m21 - m12) * inv, (m02 - m20) * inv, (m10 - m01) * inv, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f, inv = 1f / s;
            q = new Quat(0.25f * s, (m01 + m10) * inv, (m02 + m20) * inv, (m21 - m12) * inv);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f, inv = 1f / s;
            q = new Quat((m01 + m10) * inv, 0.25f * s, (m12 + m21) * inv, (m02 - m20) * inv);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f, inv = 1f / s;
            q = new Quat((m02 + m20) * inv, (m12 + m21) * inv, 0.25f * s, (m10 - m01) * inv);
        }
        return Normalize(q);
    }

    /// <summary>q applied to forward (0, 0, 1): the third column of its matrix.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 Forward(Quat q) => new(
        2f * (q.X * q.Z + q.W * q.Y), 2f * (q.Y * q.Z - q.W * q.X), 1f - 2f * (q.X * q.X + q.Y * q.Y));

    /// <summary>q applied to up (0, 1, 0): the second column of its matrix.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 Up(Quat q) => new(
        2f * (q.X * q.Y - q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z), 2f * (q.Y * q.Z + q.W * q.X));
}
