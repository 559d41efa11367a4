using Morrowick.Engine;

namespace VantrySpline;

public partial class Spline
{
    public static Vec3 VectorProject(Vec3 a, Vec3 b)
    {
        float bb = Vec3.Dot(b, b);
        if (bb < 0.0001f) return Vec3.Zero;
        return b * Vec3.Dot(a, b) / bb;
    }

    public static Vec3 ProjectLinear(SplinePoint a, SplinePoint b, Vec3 point) => ProjectLinear(a.position, b.position, point);

    private static Vec3 ProjectLinear(Vec3 a, Vec3 b, Vec3 point)
    {
        Vec3 d = b - a;
        if (Vec3.Dot(d, point - a) < 0f) return a;
        if (Vec3.Dot(point - b, d) > 0f) return b;
        return a + VectorProject(point - a, d.Normalized);
    }

    /// <summary>|point − a| / |b − a|, not clamped.</summary>
    public static float GetPercentageLinear(SplinePoint a, SplinePoint b, Vec3 point) =>
        GetPercentageLinear(a.position, b.position, point);

    private static float GetPercentageLinear(Vec3 a, Vec3 b, Vec3 point) => (point - a).Magnitude / (b - a).Magnitude;

    public static float QuadraticProject(Vec3 point0, Vec3 point1, Vec3 point2, Vec3 point3, Vec3 projectPoint) =>
        BracketSearch(point0, point1, point2, point3, projectPoint, bspline: false);

    public static float BSplineProject(Vec3 point0, Vec3 point1, Vec3 point2, Vec3 point3, Vec3 projectPoint) =>
        BracketSearch(point0, point1, point2, point3, projectPoint, bspline: true);

    private static Vec3 Curve(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t, bool bspline) =>
        bspline ? BSplineInterpolate(p0, p1, p2, p3, t) : QuadraticInterpolate(p0, p1, p2, p3, t);

    // The current t is never a candidate: each step moves to one of its two neighbours.
    private static float BracketSearch(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, Vec3 target, bool bspline)
    {
        float t = 0.5f, step = 1f;
        do
        {
            float lo = Mathf.Clamp01(t - step), hi = Mathf.Clamp01(t + step);
            double dlo = SqrDistance(Curve(p0, p1, p2, p3, lo, bspline), target);
            double dhi = SqrDistance(Curve(p0, p1, p2, p3, hi, bspline), target);
            step *= 0.6f;
            t = dlo < dhi ? lo : hi;
        }
        while (step >= 0.00001f);
        return Mathf.Clamp01(t);
    }

    // In double: far from the curve, single-precision squares lose the small differences the search needs.
    private static double SqrDistance(Vec3 a, Vec3 b)
    {
        double x = (double)a.X - b.X, y = (double)a.Y - b.Y, z = (double)a.Z - b.Z;
        return x * x + y * y + z * z;
    }

    /// <summary>
    /// Linear selection: the nearest point by <paramref name="near"/>, the choice between its two
    /// segments by <paramref name="compare"/>, and the final projection by <paramref name="final"/>.
    /// </summary>
    private static float ProjectLinearCore<TNear, TCompare, TFinal>(TNear near, TCompare compare, TFinal final, bool closed, Vec3 position)
        where TNear : IPositionSource, allows ref struct
        where TCompare : IPositionSource, allows ref struct
        where TFinal : IPositionSource, allows ref struct
    {
        int n = near.Count;
        int a = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            float d = (near[i] - position).Magnitude;
            if (d < best) { best = d; a = i; }
        }
        int s0, s1;
        if (a > 0 || closed)
        {
            int prev, next;
            bool decide = true;
            if (closed)
            {
                int m = n - 1;
                prev = Wrap(a - 1, m);
                next = Wrap(a + 1, m);
                a = Wrap(a, m);
            }
            else if (a == n - 1)
            {
                prev = next = 0;
                decide = false;
            }
            else
            {
                prev = a - 1;
                next = a + 1;
            }
            if (decide)
            {
                Vec3 qa = ProjectLinear(compare[prev], compare[a], position);
                Vec3 qb = ProjectLinear(compare[a], compare[next], position);
                if ((qa - position).Magnitude < (qb - position).Magnitude)
                {
                    s0 = prev; s1 = a; a = prev;
                }
                else
                {
                    s0 = a; s1 = next;
                }
            }
            else
            {
                s0 = n - 2; s1 = n - 1; a = n - 2;
            }
        }
        else
        {
            s0 = 0; s1 = 1;
        }
        Vec3 f0 = final[s0], f1 = final[s1];
        Vec3 q = ProjectLinear(f0, f1, position);
        return (float)a / n + GetPercentageLinear(f0, f1, q) / n;
    }

    private static float ProjectBezierCore<TSource>(TSource p, Vec3 position) where TSource : IPositionSource, allows ref struct
    {
        int n = p.Count;
        var search = new NearestSegment(position);
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < n - 3; i += 3)
            {
                Vec3 p0 = p[i], p1 = p[i + 1], p2 = p[i + 2], p3 = p[i + 3];
                if (!search.Worth(pass, i, p0, p1, p2, p3)) continue;
                float f = QuadraticProject(p0, p1, p2, p3, position);
                search.Offer(i, f, (QuadraticInterpolate(p0, p1, p2, p3, f) - position).Magnitude);
            }
        return search.BestI < 0 ? -1f / n : (float)search.BestI / n + search.BestF * 3f / n;
    }

    private static float ProjectBSplineCore<TSource>(TSource p, bool closed, Vec3 position) where TSource : IPositionSource, allows ref struct
    {
        int n = p.Count;
        var search = new NearestSegment(position);
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < n; i++)
            {
                BSplineIndices(Mathf.Clamp(i, 0, n), n, closed, out int i0, out int i1, out int i2, out int i3);
                Vec3 p0 = p[i0], p1 = p[i1], p2 = p[i2], p3 = p[i3];
                if (!search.Worth(pass, i, p0, p1, p2, p3)) continue;
                float f = BSplineProject(p0, p1, p2, p3, position);
                search.Offer(i, f, (BSplineInterpolate(p0, p1, p2, p3, f) - position).Magnitude);
            }
        return search.BestI < 0 ? 0f : (float)search.BestI / n + search.BestF / n;
    }

    /// <summary>
    /// The nearest of a run of curve segments, each searched only if it can beat the best so far. A
    /// segment lies inside the box of its four control points (the B-spline weights sum to a hair under
    /// one, which the margin covers), so a box farther away than the best distance cannot hold a nearer
    /// point. The first pass finds the segment whose box is nearest, the second searches it, the third the
    /// others in order; equal distances go to the earlier segment, as a plain scan in order would decide.
    /// </summary>
    private struct NearestSegment(Vec3 target)
    {
        public int BestI = -1;
        public float BestF;
        private float _bestD = float.PositiveInfinity;
        private float _nearestBox = float.PositiveInfinity;
        private int _nearestBoxI = -1;
        private readonly Vec3 _target = target;

        public bool Worth(int pass, int i, Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3)
        {
            Vec3 min = Vec3.Min(Vec3.Min(p0, p1), Vec3.Min(p2, p3)), max = Vec3.Max(Vec3.Max(p0, p1), Vec3.Max(p2, p3));
            Vec3 gap = Vec3.Max(Vec3.Max(min - _target, _target - max), Vec3.Zero);
            float box = gap.Magnitude;
            if (pass == 0)
            {
                if (box < _nearestBox) { _nearestBox = box; _nearestBoxI = i; }
                return false;
            }
            if (pass == 1 || _nearestBoxI < 0) return i == _nearestBoxI || _nearestBoxI < 0 && pass == 2;
            if (i == _nearestBoxI) return false;
            float reach = MathF.Max(MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y))),
                MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z)));
            float margin = 1e-4f * (1f + _bestD + reach + _target.Magnitude);
            return !(box > _bestD + margin);
        }

        public void Offer(int i, float f, float d)
        {
            if (d < _bestD || (d == _bestD && i < BestI))
            {
                _bestD = d; BestI = i; BestF = f;
            }
        }
    }

    /// <summary>Projection of a position given in the points' stored space.</summary>
    internal static float ProjectStored(ReadOnlySpan<SplinePoint> p, SplineMode mode, bool closed, Vec3 position)
    {
        if (p.Length < 2) return 0f;
        var src = new StoredPositions(p);
        return mode switch
        {
            SplineMode.Linear => ProjectLinearCore(src, src, src, closed, position),
            SplineMode.Bezier => ProjectBezierCore(src, position),
            SplineMode.BSpline => ProjectBSplineCore(src, closed, position),
            _ => 0f,
        };
    }

    /// <summary>Parameter of the curve point nearest to a world position.</summary>
    public float ProjectOnSpline_t(Vec3 position)
    {
        if (SplineSpace == CoordinateSpace.Local) position = GetWorldToLocalMatrix().MultiplyPoint(position);
        return ProjectStored(PointSpan, Mode, ClosedSpline, position);
    }

    public SplinePoint ProjectOnSpline(Vec3 position) => GetPoint(ProjectOnSpline_t(position));

    /// <summary>Job-safe projection of a world position; projects onto the clamped control points
    /// (no open B-spline end extension).</summary>
    public static float JobSafe_ProjectOnSpline_t(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 worldToLocalMatrix, bool ClosedSpline, Vec3 position)
    {
        if (SplineSpace == CoordinateSpace.Local) position = worldToLocalMatrix.MultiplyPoint(position);
        return ProjectStored(Points.AsReadOnlySpan(), Mode, ClosedSpline, position);
    }

    /// <summary>
    /// The followers' per-item step: projects a world position onto the spline (through
    /// <paramref name="worldToLocalMatrix"/>) and samples the point and its forward there (through
    /// <paramref name="localToWorldMatrix"/>).
    /// </summary>
    internal static SplinePoint JobSafe_SampleNearest(NativeArray<SplinePoint> Points, SplineMode Mode, CoordinateSpace SplineSpace,
        in Mat4 localToWorldMatrix, in Mat4 worldToLocalMatrix, bool ClosedSpline, Vec3 position, out Vec3 forward)
    {
        float t = JobSafe_ProjectOnSpline_t(Points, Mode, SplineSpace, worldToLocalMatrix, ClosedSpline, position);
        forward = JobSafe_GetForward(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
        return JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
    }

    private Vec3[] _screenBuffer = Array.Empty<Vec3>();

    /// <summary>Parameter of the curve point nearest on screen to a screen position (pixels, depth in z).</summary>
    public float ProjectOnSpline_t(IWorldToScreen camera, Vec3 screenPosition)
    {
        ReadOnlySpan<SplinePoint> points = PointSpan;
        int n = points.Length;
        if (n < 2 || (uint)Mode > (uint)SplineMode.BSpline) return 0f;
        if (_screenBuffer.Length < n) _screenBuffer = new Vec3[n];
        Span<Vec3> screen = _screenBuffer.AsSpan(0, n);
        Mat4 m = SplineSpace == CoordinateSpace.Local ? GetLocalToWorldMatrix() : Mat4.Identity;
        // Positions only: the full point transform would also work out the matrix's rotation for every point.
        for (int i = 0; i < n; i++) screen[i] = camera.WorldToScreenPoint(WorldPosition(points[i], SplineSpace, m));
        var full = new PlainPositions(screen);
        var flat = new FlatPositions(screen);
        return Mode switch
        {
            SplineMode.Linear => ProjectLinearCore(flat, full, flat, ClosedSpline, screenPosition),
            SplineMode.Bezier => ProjectBezierCore(full, screenPosition),
            _ => ProjectBSplineCore(flat, ClosedSpline, screenPosition),
        };
    }

    public SplinePoint ProjectOnSpline(IWorldToScreen camera, Vec3 screenPosition) =>
        GetPoint(ProjectOnSpline_t(camera, screenPosition));
}
