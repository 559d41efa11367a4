using System.Runtime.CompilerServices;
using Morrowick.Engine;

namespace VantrySpline;

// Where a parameter falls among the stored points, and the sample there: shared by the member, the
// job-safe and the position-only evaluation so all of them see the same curve.
public partial class Spline
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Wrap(int index, int n)
    {
        int r = index % n;
        return r < 0 ? r + n : r;
    }

    /// <summary>The four control points c − 1 … c + 2 of a B-spline segment: wrapped when closed, clamped when open.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void BSplineIndices(int c, int n, bool closed, out int i0, out int i1, out int i2, out int i3)
    {
        if (closed)
        {
            i0 = Wrap(c - 1, n); i1 = Wrap(c, n); i2 = Wrap(c + 1, n); i3 = Wrap(c + 2, n);
        }
        else
        {
            i0 = Clamp(c - 1, 0, n - 1); i1 = Clamp(c, 0, n - 1);
            i2 = Clamp(c + 1, 0, n - 1); i3 = Clamp(c + 2, 0, n - 1);
        }
    }

    /// <summary>The place of a·N within its interval, frac(a·N): what repeat(a, 1/N)·N gives without
    /// rounding 1/N first, and always in step with floor(a·N).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fraction(float x, float floorX)
    {
        float f = x - floorX;
        return f < 0f ? 0f : f > 1f ? 1f : f;
    }

    // Mathf's, kept here so the evaluators inline it whatever their inlining budget has left.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    private enum BlendKind : byte { None, Last, Linear, Bezier, BSpline }

    /// <summary>Which stored points the sample at t blends and by how much: the full and the
    /// position-only evaluation share it, so both see the same curve.</summary>
    private struct Blend
    {
        public BlendKind Kind;
        public int I0, I1, I2, I3;
        public float F;
        // Open B-spline end extension: mirror the start, and move the third and fourth control positions past the end.
        public bool Extend, MirrorStart, ExtendThird, ExtendFourth;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Blend Locate(int n, SplineMode mode, bool closed, float t, bool extendOpenBSpline)
    {
        Blend b = default;
        float a = closed ? Clamp01(t - MathF.Floor(t)) : Clamp01(t);
        switch (mode)
        {
            case SplineMode.Linear:
            {
                float x = a * n, fx = MathF.Floor(x);
                float f = Fraction(x, fx);
                if (f > 0.9999f) f = 0f;
                int fl = (int)fx;
                int i = Clamp(fl, 0, n - 1);
                b.I0 = i;
                if (i == n - 1) { b.Kind = BlendKind.Last; return b; }
                b.Kind = BlendKind.Linear;
                b.I1 = Clamp(fl + 1, 0, n - 1);
                b.F = f;
                return b;
            }
            case SplineMode.Bezier:
            {
                float x = a * n;
                int c = Clamp((int)MathF.Floor(x), 0, n - 1) / 3 * 3;
                if (c > n - 4) { b.Kind = BlendKind.Last; b.I0 = n - 1; return b; }
                float f = Clamp01((x - c) / 3f);
                b.Kind = BlendKind.Bezier;
                b.I0 = c; b.I1 = c + 1; b.I2 = c + 2; b.I3 = c + 3;
                b.F = f;
                return b;
            }
            case SplineMode.BSpline:
            {
                float x = a * n, fx = MathF.Floor(x);
                float f = Fraction(x, fx);
                int c = Clamp((int)fx, 0, n);
                // The extended open curve ends where its last segment ends; one segment further all four
                // points would clamp onto the last one and the end would fall back behind the curve.
                bool extend = extendOpenBSpline && !closed;
                if (extend && c == n) { c = n - 1; f = 1f; }
                BSplineIndices(c, n, closed, out b.I0, out b.I1, out b.I2, out b.I3);
                b.Kind = BlendKind.BSpline;
                b.F = f;
                if (extend)
                {
                    int u = c - 1;
                    b.Extend = true;
                    b.MirrorStart = u < 0;
                    b.ExtendThird = u >= n - 2;
                    b.ExtendFourth = u >= n - 3;
                }
                return b;
            }
            default:
                return b;
        }
    }

    // Out of line, like the per-mode evaluators: inlined twice into a forward it uses up the JIT's
    // inlining budget, and the vector operators around it stop being inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vec3 BlendPosition(ReadOnlySpan<SplinePoint> p, in Blend b)
    {
        switch (b.Kind)
        {
            case BlendKind.Last:
                return p[b.I0].position;
            case BlendKind.Linear:
                return Vec3.LerpUnclamped(p[b.I0].position, p[b.I1].position, Clamp01(b.F));
            case BlendKind.Bezier:
                return QuadraticInterpolate(p[b.I0].position, p[b.I1].position, p[b.I2].position, p[b.I3].position, b.F);
            case BlendKind.BSpline:
            {
                Vec3 q0 = p[b.I0].position, q1 = p[b.I1].position, q2 = p[b.I2].position, q3 = p[b.I3].position;
                if (b.Extend)
                {
                    if (b.MirrorStart) q0 = q1 + (q1 - q2);
                    if (b.ExtendThird) q2 = q1 + (q1 - q0).Normalized * 0.01f;
                    if (b.ExtendFourth) q3 = q2 + (q2 - q1).Normalized * 0.01f;
                }
                return BSplineInterpolate(q0, q1, q2, q3, b.F);
            }
            default:
                return default;
        }
    }

    /// <summary>
    /// The sample at t in stored space (before any local-to-world mapping). <paramref name="extendOpenBSpline"/>
    /// turns on the end extension that makes an open B-spline start and end at its end points.
    /// </summary>
    internal static SplinePoint EvaluateStored(ReadOnlySpan<SplinePoint> p, SplineMode mode, bool closed, float t, bool extendOpenBSpline)
    {
        if (mode == SplineMode.Linear) return LinearAt(p, closed, t);
        Blend b = Locate(p.Length, mode, closed, t, extendOpenBSpline);
        // One small method per mode: a single body holding every mode's kernels is too big for the JIT
        // to keep its vectors in registers.
        return b.Kind switch
        {
            BlendKind.Last => p[b.I0],
            BlendKind.Bezier => BezierPoint(p[b.I0], p[b.I1], p[b.I2], p[b.I3], b.F),
            BlendKind.BSpline => BSplinePoint(p, b),
            _ => default,
        };
    }

    // The linear sample whole: locating t, both lerps and the slerp, with no call on the way (a call here
    // costs more under dynamic PGO than the inlined body does).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static SplinePoint LinearAt(ReadOnlySpan<SplinePoint> p, bool closed, float t)
    {
        Blend b = Locate(p.Length, SplineMode.Linear, closed, t, false);
        ref readonly SplinePoint pi = ref p[b.I0];
        if (b.Kind == BlendKind.Last) return pi;
        ref readonly SplinePoint pj = ref p[b.I1];
        float f = b.F, cf = Clamp01(f);
        Vec3 ap = pi.position, bp = pj.position, asc = pi.scale, bsc = pj.scale;
        return new SplinePoint(
            new Vec3(ap.X + (bp.X - ap.X) * cf, ap.Y + (bp.Y - ap.Y) * cf, ap.Z + (bp.Z - ap.Z) * cf),
            RotationKernels.Slerp(pi.rotation, pj.rotation, f),
            new Vec3(asc.X + (bsc.X - asc.X) * cf, asc.Y + (bsc.Y - asc.Y) * cf, asc.Z + (bsc.Z - asc.Z) * cf));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SplinePoint BSplinePoint(ReadOnlySpan<SplinePoint> p, in Blend b) =>
        BSplineWithPosition(BlendPosition(p, b), p[b.I0], p[b.I1], p[b.I2], p[b.I3], b.F);

    /// <summary>Only the position of <see cref="EvaluateStored"/>: the same value, without rotation and scale.</summary>
    internal static Vec3 EvaluateStoredPosition(ReadOnlySpan<SplinePoint> p, SplineMode mode, bool closed, float t, bool extendOpenBSpline) =>
        BlendPosition(p, Locate(p.Length, mode, closed, t, extendOpenBSpline));

    /// <summary>World position of the sample at t (see <see cref="Evaluate"/>).</summary>
    internal static Vec3 EvaluatePosition(ReadOnlySpan<SplinePoint> p, SplineMode mode, CoordinateSpace space,
        in Mat4 localToWorldMatrix, bool closed, float t, bool extendOpenBSpline)
    {
        if (p.Length == 0 || (uint)mode > (uint)SplineMode.BSpline) return default;
        Vec3 s = EvaluateStoredPosition(p, mode, closed, t, extendOpenBSpline);
        return space == CoordinateSpace.Local ? localToWorldMatrix.MultiplyPoint(s) : s;
    }

    internal static SplinePoint Evaluate(ReadOnlySpan<SplinePoint> p, SplineMode mode, CoordinateSpace space,
        in Mat4 localToWorldMatrix, bool closed, float t, bool extendOpenBSpline)
    {
        if (p.Length == 0) return default;
        if ((uint)mode > (uint)SplineMode.BSpline) return default;
        // Returned straight from the call, so the sample is written into the caller's result, not copied.
        if (space != CoordinateSpace.Local) return EvaluateStored(p, mode, closed, t, extendOpenBSpline);
        return JobSafe_TransformSplinePoint(EvaluateStored(p, mode, closed, t, extendOpenBSpline), localToWorldMatrix);
    }
}
