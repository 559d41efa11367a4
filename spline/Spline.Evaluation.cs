using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Morrowick.Engine;

namespace VantrySpline;

// Interpolation kernels and the evaluation shared by the member and the job-safe forms.
public partial class Spline
{
    private const float ForwardStep = 0.00390625f;
    /// <summary>
    /// Half the width of the difference in JobSafe_GetForward, which samples at t − 0.0001 and t +
    /// 0.0001. It is measured in whole-spline t, so the stretch it covers within one segment grows
    /// with the number of points.
    /// </summary>
    private const float JobForwardStep = 0.0001f;
    /// <summary>
    /// A hair under 1/6, so the four B-spline weights sum to 0.999996 at any t and a coordinate of
    /// 1000 on all four points comes back as about 999.996. The margin in NearestSegment.Worth
    /// allows for this, so the two belong together.
    /// </summary>
    private const float BSplineSixth = 0.166666f;

    /// <summary>Cubic Bezier point (the curve is cubic; t is not clamped).</summary>
    public static Vec3 QuadraticInterpolate(Vec3 point0, Vec3 point1, Vec3 point2, Vec3 point3, float t)
    {
        float u = 1f - t;
        float uu = u * u, tt = t * t;
        // Bernstein weights, which sum to one: at t = 0.5 they are 0.125, 0.375, 0.375 and 0.125.
        // At t = 0 and t = 1 only an end point is left, so the curve meets its ends exactly.
        return point0 * (uu * u) + point1 * (3f * uu * t) + point2 * (3f * u * tt) + point3 * (tt * t);
    }

    /// <summary>
    /// Not normalised, and measured per unit of the segment's own t, not the whole spline's. Here t
    /// is clamped, unlike in the point kernel. At t = 0 the result is 3 · (point1 − point0), which
    /// is zero when those two points coincide.
    /// </summary>
    public static Vec3 QuadraticFirstDerivative(Vec3 point0, Vec3 point1, Vec3 point2, Vec3 point3, float t)
    {
        t = Mathf.Clamp01(t);
        float u = 1f - t;
        return (point1 - point0) * (3f * u * u) + (point2 - point1) * (6f * u * t) + (point3 - point2) * (3f * t * t);
    }

    /// <summary>De Casteljau on rotations, with slerp at every level.</summary>
    public static Quat QuadraticInterpolate(Quat point0, Quat point1, Quat point2, Quat point3, float t) =>
        BezierRotation(point0, point1, point2, point3, t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quat BezierRotation(in Quat point0, in Quat point1, in Quat point2, in Quat point3, float t)
    {
        // Every level blends by the same t, so the slerp weights' series is worked out once. A later
        // level's pair is never farther apart than the farthest pair of the first (each lies on the arcs
        // between them), so checking the first level covers all five blends.
        var s = new RotationKernels.SlerpSeries(t);
        Vector128<float> r0 = RotationKernels.AsVector(point0), r1 = RotationKernels.AsVector(point1);
        Vector128<float> r2 = RotationKernels.AsVector(point2), r3 = RotationKernels.AsVector(point3);
        float c01 = Vector128.Dot(r0, r1), c12 = Vector128.Dot(r1, r2), c23 = Vector128.Dot(r2, r3);
        if (!RotationKernels.SlerpSeries.Covers(c01) || !RotationKernels.SlerpSeries.Covers(c12) || !RotationKernels.SlerpSeries.Covers(c23))
            return TrigonometricDeCasteljau(point0, point1, point2, point3, s.T);
        Vector128<float> q01 = s.Blend(r0, r1, c01), q12 = s.Blend(r1, r2, c12), q23 = s.Blend(r2, r3, c23);
        // The levels in between stay unit to rounding; only the result is normalised.
        return RotationKernels.AsQuat(RotationKernels.Normalize(s.Blend(s.Blend(q01, q12), s.Blend(q12, q23))));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Quat TrigonometricDeCasteljau(Quat point0, Quat point1, Quat point2, Quat point3, float t)
    {
        Quat q01 = RotationKernels.Slerp(point0, point1, t);
        Quat q12 = RotationKernels.Slerp(point1, point2, t);
        Quat q23 = RotationKernels.Slerp(point2, point3, t);
        return RotationKernels.Slerp(RotationKernels.Slerp(q01, q12, t), RotationKernels.Slerp(q12, q23, t), t);
    }

    /// <summary>
    /// One component in nested (Horner) form. At t = 0 it gives about (p0 + 4·p1 + p2) / 6 and at t
    /// = 1 about (p1 + 4·p2 + p3) / 6, so a segment ends where the next one, shifted by one point,
    /// begins. The curve in general passes near p1 and p2, not through them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float BSpline1(float p0, float p1, float p2, float p3, float t) =>
        BSplineSixth * (p0 + 4f * p1 + p2)
        + t * (0.5f * (p2 - p0) + t * (0.5f * (p0 - 2f * p1 + p2) + t * BSplineSixth * (-p0 + 3f * p1 - 3f * p2 + p3)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 BSplineInterpolate(Vec3 point0, Vec3 point1, Vec3 point2, Vec3 point3, float t) => new(
        BSpline1(point0.X, point1.X, point2.X, point3.X, t),
        BSpline1(point0.Y, point1.Y, point2.Y, point3.Y, t),
        BSpline1(point0.Z, point1.Z, point2.Z, point3.Z, t));

    public static SplinePoint CalculateBezierPoint(SplinePoint point0, SplinePoint point1, SplinePoint point2, SplinePoint point3, float t) =>
        BezierPoint(point0, point1, point2, point3, t);

    // Reads the four points where they are (the span's elements), with nothing copied on the way in.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SplinePoint BezierPoint(in SplinePoint point0, in SplinePoint point1, in SplinePoint point2, in SplinePoint point3, float t) => new(
        QuadraticInterpolate(point0.position, point1.position, point2.position, point3.position, t),
        BezierRotation(point0.rotation, point1.rotation, point2.rotation, point3.rotation, t),
        QuadraticInterpolate(point0.scale, point1.scale, point2.scale, point3.scale, t));

    /// <summary>
    /// Uses the four points as given. The open-end extension is applied only on the BSplinePoint
    /// route, which works out its own position and joins at BSplineWithPosition.
    /// </summary>
    public static SplinePoint CalculateBSplinePoint(SplinePoint point0, SplinePoint point1, SplinePoint point2, SplinePoint point3, float t)
    {
        Vec3 position = BSplineInterpolate(point0.position, point1.position, point2.position, point3.position, t);
        return BSplineWithPosition(position, point0, point1, point2, point3, t);
    }

    /// <summary>
    /// The position comes in ready-made because the end extension moves position controls only;
    /// scale and rotation still blend the stored points.
    /// </summary>
    private static SplinePoint BSplineWithPosition(Vec3 position, in SplinePoint point0, in SplinePoint point1, in SplinePoint point2, in SplinePoint point3, float t)
    {
        Vec3 scale = BSplineInterpolate(point0.scale, point1.scale, point2.scale, point3.scale, t);
        // The two axes only feed the look rotation, which normalises them: the same B-spline polynomial,
        // gathered into one weight per control point, serves all six of their components.
        float t2 = t * t, t3 = t2 * t;
        // These are the BSpline1 coefficients regrouped by control point, so a change to one must
        // be made in the other. At t = 0 they are about 1/6, 4/6, 1/6 and 0; at t = 0.5 about
        // 0.021, 0.479, 0.479 and 0.021.
        float w0 = BSplineSixth - 0.5f * t + 0.5f * t2 - BSplineSixth * t3;
        float w1 = 4f * BSplineSixth - t2 + 3f * BSplineSixth * t3;
        float w2 = BSplineSixth + 0.5f * t + 0.5f * t2 - 3f * BSplineSixth * t3;
        float w3 = BSplineSixth * t3;
        Vec3 f = Weighted(RotationKernels.Forward(point0.rotation), RotationKernels.Forward(point1.rotation),
            RotationKernels.Forward(point2.rotation), RotationKernels.Forward(point3.rotation), w0, w1, w2, w3);
        Vec3 u = Weighted(RotationKernels.Up(point0.rotation), RotationKernels.Up(point1.rotation),
            RotationKernels.Up(point2.rotation), RotationKernels.Up(point3.rotation), w0, w1, w2, w3);
        return new SplinePoint(position, RotationKernels.LookRotation(f, u), scale);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vec3 Weighted(Vec3 a, Vec3 b, Vec3 c, Vec3 d, float wa, float wb, float wc, float wd) => new(
        a.X * wa + b.X * wb + c.X * wc + d.X * wd,
        a.Y * wa + b.Y * wb + c.Y * wc + d.Y * wd,
        a.Z * wa + b.Z * wb + c.Z * wc + d.Z * wd);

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

    /// <summary>
    /// The inversion lies wholly in the matrix passed in; handing over the local-to-world matrix
    /// would apply that transform a second time.
    /// </summary>
    public static SplinePoint JobSafe_InverseTransformSplinePoint(SplinePoint point, in Mat4 worldToLocalMatrix) =>
        JobSafe_TransformSplinePoint(point, worldToLocalMatrix);

    /// <summary>
    /// Coincident points have no direction and give world forward. So do points so close that the
    /// squared distance underflows to zero.
    /// </summary>
    private static Vec3 ForwardFrom(Vec3 a, Vec3 b)
    {
        Vec3 d = b - a;
        return d.SqrMagnitude > 0f ? d.Normalized : Vec3.Forward;
    }

    /// <summary>
    /// Measures in world space: local points are mapped before distances are taken, so the matrix's
    /// scale counts. Linear sums the stored stretches, while the curve modes sum chords, which cut
    /// across bends. For linear the closed flag plays no part: no stretch from the last point back
    /// to the first is added, and evaluation has none either.
    /// </summary>
    internal static float Length(ReadOnlySpan<SplinePoint> p, SplineMode mode, CoordinateSpace space,
        in Mat4 localToWorldMatrix, bool closed, bool extendOpenBSpline)
    {
        int n = p.Length;
        switch (mode)
        {
            case SplineMode.Linear:
            {
                // A single point has no stretch, and an empty span must not reach p[0] below.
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
                // Starting one step before zero serves both cases. On a closed spline −1/256 wraps
                // to 255/256, so the first chord spans the seam; on an open one it clamps to 0 and
                // the first chord has no length.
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

    /// <summary>
    /// Takes all its inputs as arguments, as GetJobInputs supplies them, so it needs no component.
    /// The final true makes an open B-spline reach its end points. No points or an unknown mode
    /// gives a default point.
    /// </summary>
    public static SplinePoint JobSafe_GetPoint(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t) =>
        Evaluate(Points.AsReadOnlySpan(), Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t, true);

    /// <summary>The position of <see cref="JobSafe_GetPoint"/> alone, for loops that need no rotation or scale.</summary>
    public static Vec3 JobSafe_GetPosition(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t) =>
        EvaluatePosition(Points.AsReadOnlySpan(), Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t, true);

    /// <summary>
    /// Normalised world-space direction of travel, from a central difference that turns one-sided
    /// where an open spline clamps a sample. With four points, an open B-spline switches to
    /// LastStretch once t − 0.0001 reaches 0.75, that is, once the lower sample is in the last
    /// segment.
    /// </summary>
    public static Vec3 JobSafe_GetForward(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t)
    {
        ReadOnlySpan<SplinePoint> p = Points.AsReadOnlySpan();
        int n = p.Length;
        // LastStretch needs an earlier point to look back to, and this also keeps p[n - 1] from
        // being read on an empty span.
        bool open = !ClosedSpline && n > 1;
        // The extended open B-spline's last segment is straight along the last stretch and slows to
        // almost nothing at its end, where sample differences are mostly rounding.
        if (open && Mode == SplineMode.BSpline && Mathf.FloorToInt(Mathf.Clamp01(t - JobForwardStep) * n) >= n - 1)
            return LastStretch(p, SplineSpace, localToWorldMatrix);
        Vec3 a = EvaluatePosition(p, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t - JobForwardStep, true);
        Vec3 b = EvaluatePosition(p, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t + JobForwardStep, true);
        Vec3 d = b - a;
        // Linear segments each take 1/n of t, so with four points an open linear spline rests on
        // its last point from t = 0.75 on. Both samples then agree and the difference is zero.
        if (d.SqrMagnitude > 0f) return d.Normalized;
        // Past the last point of an open linear or Bezier spline both samples rest on that point.
        if (open && (Mode == SplineMode.Linear || Mode == SplineMode.Bezier) && b == WorldPosition(p[n - 1], SplineSpace, localToWorldMatrix))
            return LastStretch(p, SplineSpace, localToWorldMatrix);
        // Left for samples that coincide elsewhere, such as with a single point or an unknown
        // mode.
        return Vec3.Forward;
    }

    /// <summary>
    /// Maps a point just as EvaluatePosition does, which the equality test in JobSafe_GetForward
    /// relies on to recognise the last point.
    /// </summary>
    private static Vec3 WorldPosition(in SplinePoint point, CoordinateSpace space, in Mat4 localToWorldMatrix) =>
        space == CoordinateSpace.Local ? localToWorldMatrix.MultiplyPoint(point.position) : point.position;

    /// <summary>The way an open spline arrives at its last point: from the last earlier point at another
    /// place; world forward when every point sits at the same place.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vec3 LastStretch(ReadOnlySpan<SplinePoint> p, CoordinateSpace space, in Mat4 localToWorldMatrix)
    {
        // Needs at least one point; both calls in JobSafe_GetForward are guarded by open, which
        // means two or more.
        int n = p.Length;
        Vec3 end = WorldPosition(p[n - 1], space, localToWorldMatrix);
        // Walks backwards past duplicates: for points A, B, B the first step finds no direction
        // and the second returns the one from A to B.
        for (int k = n - 2; k >= 0; k--)
        {
            Vec3 dir = (end - WorldPosition(p[k], space, localToWorldMatrix)).Normalized;
            if (dir != Vec3.Zero) return dir;
        }
        return Vec3.Forward;
    }

    /// <summary>
    /// Follows the blended stored rotations, not the path, so it can differ from JobSafe_GetForward
    /// at the same t.
    /// </summary>
    public static Vec3 JobSafe_GetForward_FromRotation(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t) =>
        (JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t).rotation * Vec3.Forward).Normalized;

    public static Mat4 GetLocalToWorldAtT(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline, float t)
    {
        SplinePoint p = JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
        // The rotation is rebuilt from the direction of travel and world up, so any roll in the
        // stored rotations is dropped; only position and scale come from the sample.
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

    /// <summary>
    /// Nothing is cached: in the curve modes each call evaluates 257 positions.
    /// </summary>
    public static float JobSafe_CalculateSplineLength(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, bool ClosedSpline) =>
        Length(Points.AsReadOnlySpan(), Mode, SplineSpace, localToWorldMatrix, ClosedSpline, true);
}
