using System.Runtime.CompilerServices;
using Morrowick.Engine;

namespace VantrySpline;

// Interpolation kernels and the evaluation shared by the member and the job-safe forms.
public partial class Spline
{
    private const float ForwardStep = 0.00390625f;
    private const float JobForwardStep = 0.0001f;
    private const float BSplineSixth = 0.166666f;

    /// <summary>Cubic Bezier point (the curve is cubic; t is not clamped).</summary>
    public static Vec3 QuadraticInterpolate(Vec3 point0, Vec3 point1, Vec3 point2, Vec3 point3, float t)
    {
        float u = 1f - t;
        float uu = u * u, tt = t * t;
        return point0 * (uu * u) + point1 * (3f * uu * t) + point2 * (3f * u * tt) + point3 * (tt * t);
    }

    public static Vec3 QuadraticFirstDerivative(Vec3 point0, Vec3 point1, Vec3 point2, Vec3 point3, float t)
    {
        t = Mathf.Clamp01(t);
        float u = 1f - t;
        return (point1 - point0) * (3f * u * u) + (point2 - point1) * (6f * u * t) + (point3 - point2) * (3f * t * t);
    }

    /// <summary>De Casteljau on rotations, with slerp at every level.</summary>
    public static Quat QuadraticInterpolate(Quat point0, Quat point1, Quat point2, Quat point3, float t)
    {
        Quat q01 = RotationKernels.Slerp(point0, point1, t);
        Quat q12 = RotationKernels.Slerp(point1, point2, t);
        Quat q23 = RotationKernels.Slerp(point2, point3, t);
        return RotationKernels.Slerp(RotationKernels.Slerp(q01, q12, t), RotationKernels.Slerp(q12, q23, t), t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float BSpline1(float p0, float p1, float p2, float p3, float t) =>
        BSplineSixth * (p0 + 4f * p1 + p2)
        + t * (0.5f * (p2 - p0) + t * (0.5f * (p0 - 2f * p1 + p2) + t * BSplineSixth * (-p0 + 3f * p1 - 3f * p2 + p3)));

    public static Vec3 BSplineInterpolate(Vec3 point0, Vec3 point1, Vec3 point2, Vec3 point3, float t) => new(
        BSpline1(point0.X, point1.X, point2.X, point3.X, t),
        BSpline1(point0.Y, point1.Y, point2.Y, point3.Y, t),
        BSpline1(point0.Z, point1.Z, point2.Z, point3.Z, t));

    public static SplinePoint CalculateBezierPoint(SplinePoint point0, SplinePoint point1, SplinePoint point2, SplinePoint point3, float t) => new(
        QuadraticInterpolate(point0.position, point1.position, point2.position, point3.position, t),
        QuadraticInterpolate(point0.rotation, point1.rotation, point2.rotation, point3.rotation, t),
        QuadraticInterpolate(point0.scale, point1.scale, point2.scale, point3.scale, t));

    public static SplinePoint CalculateBSplinePoint(SplinePoint point0, SplinePoint point1, SplinePoint point2, SplinePoint point3, float t)
    {
        Vec3 position = BSplineInterpolate(point0.position, point1.position, point2.position, point3.position, t);
        return BSplineWithPosition(position, point0, point1, point2, point3, t);
    }

    private static SplinePoint BSplineWithPosition(Vec3 position, in SplinePoint point0, in SplinePoint point1, in SplinePoint point2, in SplinePoint point3, float t)
    {
        Vec3 scale = BSplineInterpolate(point0.scale, point1.scale, point2.scale, point3.scale, t);
        Vec3 f = BSplineInterpolate(RotationKernels.Forward(point0.rotation), RotationKernels.Forward(point1.rotation),
            RotationKernels.Forward(point2.rotation), RotationKernels.Forward(point3.rotation), t);
        Vec3 u = BSplineInterpolate(RotationKernels.Up(point0.rotation), RotationKernels.Up(point1.rotation),
            RotationKernels.Up(point2.rotation), RotationKernels.Up(point3.rotation), t);
        return new SplinePoint(position, RotationKernels.LookRotation(f, u), scale);
    }

    /// <summary>Lerp of the positions by clamp01(t); the mode plays no part.</summary>
    public static Vec3 InterpolatePosition(SplinePoint a, SplinePoint b, SplineMode mode, float t)
    {
        _ = mode;
        return Vec3.Lerp(a.position, b.position, t);
    }

    /// <summary>Slerp of the rotations by t; the mode plays no part.</summary>
    public static Quat InterpolateRotation(SplinePoint a, SplinePoint b, SplineMode mode, float t)
    {
        _ = mode;
        return Quat.Slerp(a.rotation, b.rotation, t);
    }

    public static SplinePoint JobSafe_TransformSplinePoint(SplinePoint point, in Mat4 localToWorldMatrix) => new(
        localToWorldMatrix.MultiplyPoint(point.position),
        localToWorldMatrix.Rotation * point.rotation,
        localToWorldMatrix.MultiplyVector(point.scale));

    public static SplinePoint JobSafe_InverseTransformSplinePoint(SplinePoint point, in Mat4 worldToLocalMatrix) =>
        JobSafe_TransformSplinePoint(point, worldToLocalMatrix);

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
            i0 = Mathf.Clamp(c - 1, 0, n - 1); i1 = Mathf.Clamp(c, 0, n - 1);
            i2 = Mathf.Clamp(c + 1, 0, n - 1); i3 = Mathf.Clamp(c + 2, 0, n - 1);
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

    private static Blend Locate(int n, SplineMode mode, bool closed, float t, bool extendOpenBSpline)
    {
        Blend b = default;
        float a = closed ? Mathf.Repeat(t, 1f) : Mathf.Clamp01(t);
        switch (mode)
        {
            case SplineMode.Linear:
            {
                float x = a * n, fx = MathF.Floor(x);
                float f = Fraction(x, fx);
                if (f > 0.9999f) f = 0f;
                int fl = (int)fx;
                int i = Mathf.Clamp(fl, 0, n - 1);
                b.I0 = i;
                if (i == n - 1) { b.Kind = BlendKind.Last; return b; }
                b.Kind = BlendKind.Linear;
                b.I1 = Mathf.Clamp(fl + 1, 0, n - 1);
                b.F = f;
                return b;
            }
            case SplineMode.Bezier:
            {
                float x = a * n;
                int c = Mathf.Clamp((int)MathF.Floor(x), 0, n - 1) / 3 * 3;
                if (c > n - 4) { b.Kind = BlendKind.Last; b.I0 = n - 1; return b; }
                float f = Mathf.Clamp01((x - c) / 3f);
                b.Kind = BlendKind.Bezier;
                b.I0 = c; b.I1 = c + 1; b.I2 = c + 2; b.I3 = c + 3;
                b.F = f;
                return b;
            }
            case SplineMode.BSpline:
            {
                float x = a * n, fx = MathF.Floor(x);
                float f = Fraction(x, fx);
                int c = Mathf.Clamp((int)fx, 0, n);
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

    private static Vec3 BlendPosition(ReadOnlySpan<SplinePoint> p, in Blend b)
    {
        switch (b.Kind)
        {
            case BlendKind.Last:
                return p[b.I0].position;
            case BlendKind.Linear:
                return Vec3.LerpUnclamped(p[b.I0].position, p[b.I1].position, Mathf.Clamp01(b.F));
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
        Blend b = Locate(p.Length, mode, closed, t, extendOpenBSpline);
        switch (b.Kind)
        {
            case BlendKind.Last:
                return p[b.I0];
            case BlendKind.Linear:
            {
                ref readonly SplinePoint pi = ref p[b.I0], pj = ref p[b.I1];
                float cf = Mathf.Clamp01(b.F);
                return new SplinePoint(
                    Vec3.LerpUnclamped(pi.position, pj.position, cf),
                    RotationKernels.Slerp(pi.rotation, pj.rotation, b.F),
                    Vec3.LerpUnclamped(pi.scale, pj.scale, cf));
            }
            case BlendKind.Bezier:
            {
                ref readonly SplinePoint p0 = ref p[b.I0], p1 = ref p[b.I1], p2 = ref p[b.I2], p3 = ref p[b.I3];
                return new SplinePoint(
                    QuadraticInterpolate(p0.position, p1.position, p2.position, p3.position, b.F),
                    QuadraticInterpolate(p0.rotation, p1.rotation, p2.rotation, p3.rotation, b.F),
                    QuadraticInterpolate(p0.scale, p1.scale, p2.scale, p3.scale, b.F));
            }
            case BlendKind.BSpline:
            {
                ref readonly SplinePoint s0 = ref p[b.I0], s1 = ref p[b.I1], s2 = ref p[b.I2], s3 = ref p[b.I3];
                return BSplineWithPosition(BlendPosition(p, b), s0, s1, s2, s3, b.F);
            }
            default:
                return default;
        }
    }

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
        SplinePoint s = EvaluateStored(p, mode, closed, t, extendOpenBSpline);
        return space == CoordinateSpace.Local ? JobSafe_TransformSplinePoint(s, localToWorldMatrix) : s;
    }

    private static Vec3 ForwardFrom(Vec3 a, Vec3 b)
    {
        Vec3 d = b - a;
        return d.SqrMagnitude > 0f ? d.Normalized : Vec3.Forward;
    }

    internal static float Length(ReadOnlySpan<SplinePoint> p, SplineMode mode, CoordinateSpace space,
        in Mat4 localToWorldMatrix, bool closed, bool extendOpenBSpline)
    {
        int n = p.Length;
        switch (mode)
        {
            case SplineMode.Linear:
            {
                if (n <= 1) return 0f;
                float sum = 0f;
                bool local = space == CoordinateSpace.Local;
                Vec3 prev = local ? localToWorldMatrix.MultiplyPoint(p[0].position) : p[0].position;
                for (int i = 1; i < n; i++)
                {
                    Vec3 cur = local ? localToWorldMatrix.MultiplyPoint(p[i].position) : p[i].position;
                    sum += Vec3.Distance(prev, cur);
                    prev = cur;
                }
                return sum;
            }
            case SplineMode.Bezier:
            case SplineMode.BSpline:
            {
                if (n == 0) return 0f;
                float sum = 0f;
                Vec3 prev = EvaluatePosition(p, mode, space, localToWorldMatrix, closed, -1f / 256f, extendOpenBSpline);
                for (int i = 0; i < 256; i++)
                {
                    Vec3 cur = EvaluatePosition(p, mode, space, localToWorldMatrix, closed, i / 256f, extendOpenBSpline);
                    sum += Vec3.Distance(prev, cur);
                    prev = cur;
                }
                return sum;
            }
            default:
                return 0f;
        }
    }

    public static SplinePoint JobSafe_GetPoint(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t) =>
        Evaluate(Points.AsReadOnlySpan(), Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t, true);

    /// <summary>The position of <see cref="JobSafe_GetPoint"/> alone, for loops that need no rotation or scale.</summary>
    public static Vec3 JobSafe_GetPosition(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t) =>
        EvaluatePosition(Points.AsReadOnlySpan(), Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t, true);

    public static Vec3 JobSafe_GetForward(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t)
    {
        ReadOnlySpan<SplinePoint> p = Points.AsReadOnlySpan();
        int n = p.Length;
        bool open = !ClosedSpline && n > 1;
        // The extended open B-spline's last segment is straight along the last stretch and slows to
        // almost nothing at its end, where sample differences are mostly rounding.
        if (open && Mode == SplineMode.BSpline && Mathf.FloorToInt(Mathf.Clamp01(t - JobForwardStep) * n) >= n - 1)
            return LastStretch(p, SplineSpace, localToWorldMatrix);
        Vec3 a = EvaluatePosition(p, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t - JobForwardStep, true);
        Vec3 b = EvaluatePosition(p, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t + JobForwardStep, true);
        Vec3 d = b - a;
        if (d.SqrMagnitude > 0f) return d.Normalized;
        // Past the last point of an open linear or Bezier spline both samples rest on that point.
        if (open && (Mode == SplineMode.Linear || Mode == SplineMode.Bezier) && b == WorldPosition(p[n - 1], SplineSpace, localToWorldMatrix))
            return LastStretch(p, SplineSpace, localToWorldMatrix);
        return Vec3.Forward;
    }

    private static Vec3 WorldPosition(in SplinePoint point, CoordinateSpace space, in Mat4 localToWorldMatrix) =>
        space == CoordinateSpace.Local ? localToWorldMatrix.MultiplyPoint(point.position) : point.position;

    /// <summary>The way an open spline arrives at its last point: from the last earlier point at another
    /// place; world forward when every point sits at the same place.</summary>
    private static Vec3 LastStretch(ReadOnlySpan<SplinePoint> p, CoordinateSpace space, in Mat4 localToWorldMatrix)
    {
        int n = p.Length;
        Vec3 end = WorldPosition(p[n - 1], space, localToWorldMatrix);
        for (int k = n - 2; k >= 0; k--)
        {
            Vec3 dir = (end - WorldPosition(p[k], space, localToWorldMatrix)).Normalized;
            if (dir != Vec3.Zero) return dir;
        }
        return Vec3.Forward;
    }

    public static Vec3 JobSafe_GetForward_FromRotation(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t) =>
        (JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t).rotation * Vec3.Forward).Normalized;

    public static Mat4 GetLocalToWorldAtT(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t)
    {
        SplinePoint p = JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
        Vec3 f = JobSafe_GetForward(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
        return Mat4.TRS(p.position, Quat.LookRotation(f, Vec3.Up), p.scale);
    }

    /// <summary>Note: returns the inverse of the sample's TRS matrix (that is, world to sample).</summary>
    public static Mat4 GetLocalToWorldAtT_FromRotation(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t)
    {
        SplinePoint p = JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
        return Mat4.TRS(p.position, p.rotation, p.scale).Inverse;
    }

    public static float JobSafe_CalculateSplineLength(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline) =>
        Length(Points.AsReadOnlySpan(), Mode, SplineSpace, localToWorldMatrix, ClosedSpline, true);
}
