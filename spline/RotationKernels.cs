using System.Runtime.CompilerServices;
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
    public static Quat Slerp(Quat a, Quat b, float t)
    {
        var s = new SlerpSeries(t);
        float cos = Dot(a, b);
        return SlerpSeries.Covers(cos) ? Normalize(s.Blend(a, b, cos)) : TrigonometricSlerp(a, b, s.T);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Quat a, Quat b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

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
        private readonly float _a0, _a1, _a2, _a3, _a4, _a5, _a6;
        private readonly float _b0, _b1, _b2, _b3, _b4, _b5, _b6;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public SlerpSeries(float t)
        {
            t = t < 0f ? 0f : t > 1f ? 1f : t;
            T = t;
            Coefficients(1f - t, out _a0, out _a1, out _a2, out _a3, out _a4, out _a5, out _a6);
            Coefficients(t, out _b0, out _b1, out _b2, out _b3, out _b4, out _b5, out _b6);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Coefficients(float s, out float c0, out float c1, out float c2, out float c3,
            out float c4, out float c5, out float c6)
        {
            float s2 = s * s;
            // (s² − i²) / (i (2i + 1)); the products are paired so they do not wait on each other.
            float f1 = (s2 - 1f) * (1f / 3f), f2 = (s2 - 4f) * (1f / 10f), f3 = (s2 - 9f) * (1f / 21f);
            float f4 = (s2 - 16f) * (1f / 36f), f5 = (s2 - 25f) * (1f / 55f), f6 = (s2 - 36f) * (1f / 78f);
            float f12 = f1 * f2, f34 = f3 * f4;
            c0 = s;
            c1 = s * f1;
            c2 = s * f12;
            c3 = c2 * f3;
            c4 = c2 * f34;
            c5 = c4 * f5;
            c6 = c4 * (f5 * f6);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static float Series(float d, float d2, float d4, float c0, float c1, float c2, float c3, float c4, float c5, float c6) =>
            (c0 + c1 * d) + d2 * (c2 + c3 * d) + d4 * ((c4 + c5 * d) + d2 * c6);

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
        public Quat Blend(Quat a, Quat b, float cos)
        {
            float d = MathF.Abs(cos) - 1f, d2 = d * d, d4 = d2 * d2;
            float wa = Series(d, d2, d4, _a0, _a1, _a2, _a3, _a4, _a5, _a6);
            // The shorter arc: b turned to the same side as a.
            float wb = MathF.CopySign(Series(d, d2, d4, _b0, _b1, _b2, _b3, _b4, _b5, _b6), cos);
            return new Quat(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Quat Blend(Quat a, Quat b) => Blend(a, b, Dot(a, b));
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
