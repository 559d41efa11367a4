using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// One cubic Bezier curve of a track spline, with an arc-length table so that distances map to curve
/// times by binary search. Immutable once built; sampling and projection allocate nothing.
/// </summary>
public sealed class TrackCurve
{
    private const float TableSpacing = 0.2f;
    private const int MinSteps = 32;
    private const int MaxSteps = 2048;
    private const int ProjectionRefineIterations = 24;
    private const int ChordsPerBlock = 16;

    private readonly float[] _lengths; // arc length at t = i / steps
    private readonly Vec3[] _points;   // location at t = i / steps
    private readonly int _steps;
    private readonly Vec3[] _blockMin;  // box around the table points of each block of chords
    private readonly Vec3[] _blockMax;

    public TrackCurve(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3,
        Vec3 startUp, Vec3 endUp, float startRoll = 0f, float endRoll = 0f, Vec2 startScale = default, Vec2 endScale = default)
    {
        P0 = p0; P1 = p1; P2 = p2; P3 = p3;
        StartUp = startUp == Vec3.Zero ? Vec3.Up : startUp;
        EndUp = endUp == Vec3.Zero ? Vec3.Up : endUp;
        StartRoll = startRoll;
        EndRoll = endRoll;
        StartScale = startScale == Vec2.Zero ? Vec2.One : startScale;
        EndScale = endScale == Vec2.Zero ? Vec2.One : endScale;

        float polygon = Vec3.Distance(p0, p1) + Vec3.Distance(p1, p2) + Vec3.Distance(p2, p3);
        if (!float.IsFinite(polygon)) throw new ArgumentException("Track curve control points must be finite.");
        _steps = Math.Clamp((int)MathF.Ceiling(polygon / TableSpacing), MinSteps, MaxSteps);
        _lengths = new float[_steps + 1];
        _points = new Vec3[_steps + 1];
        _points[0] = p0;
        double run = 0;
        for (int i = 1; i <= _steps; i++)
        {
            _points[i] = Evaluate(i / (float)_steps);
            run += Vec3.Distance(_points[i - 1], _points[i]);
            _lengths[i] = (float)run;
        }
        Length = (float)run;

        // A chord lies inside the box of its two ends, so a block's box bounds all of its chords.
        int blocks = (_steps + ChordsPerBlock - 1) / ChordsPerBlock;
        _blockMin = new Vec3[blocks];
        _blockMax = new Vec3[blocks];
        for (int b = 0; b < blocks; b++)
        {
            int first = b * ChordsPerBlock, last = Math.Min(first + ChordsPerBlock, _steps);
            Vec3 min = _points[first], max = min;
            for (int i = first + 1; i <= last; i++)
            {
                min = Vec3.Min(min, _points[i]);
                max = Vec3.Max(max, _points[i]);
            }
            _blockMin[b] = min;
            _blockMax[b] = max;
        }
    }

    public Vec3 P0 { get; }
    public Vec3 P1 { get; }
    public Vec3 P2 { get; }
    public Vec3 P3 { get; }
    public Vec3 StartUp { get; }
    public Vec3 EndUp { get; }
    public float StartRoll { get; }
    public float EndRoll { get; }
    public Vec2 StartScale { get; }
    public Vec2 EndScale { get; }

    /// <summary>Arc length of the curve.</summary>
    public float Length { get; }

    public Vec3 Evaluate(float t)
    {
        float u = 1f - t;
        return P0 * (u * u * u) + P1 * (3f * u * u * t) + P2 * (3f * u * t * t) + P3 * (t * t * t);
    }

    public Vec3 Derivative(float t)
    {
        float u = 1f - t;
        return (P1 - P0) * (3f * u * u) + (P2 - P1) * (6f * u * t) + (P3 - P2) * (3f * t * t);
    }

    /// <summary>Unit tangent; where the velocity vanishes (a handle on its anchor) the direction of the nearby curve is used.</summary>
    public Vec3 GetTangent(float t)
    {
        Vec3 d = Derivative(t);
        if (d.SqrMagnitude > 1e-12f) return d.Normalized;
        // The second derivative points along the curve at a cusp-free end with a collapsed handle.
        float u = 1f - t;
        Vec3 dd = (P2 - 2f * P1 + P0) * (6f * u) + (P3 - 2f * P2 + P1) * (6f * t);
        if (dd.SqrMagnitude > 1e-12f) return t < 0.5f ? dd.Normalized : -dd.Normalized;
        Vec3 chord = P3 - P0;
        return chord.SqrMagnitude > 1e-12f ? chord.Normalized : Vec3.Forward;
    }

    /// <summary>Curve time at an arc length from the curve start (clamped to the curve).</summary>
    public float TimeAtDistance(float distance)
    {
        if (distance <= 0f) return 0f;
        if (distance >= Length) return 1f;
        int lo = 0, hi = _steps;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        return (lo + Mathf.Clamp01(f)) / _steps;
    }

    /// <summary>Arc length from the curve start at a curve time (clamped to [0, 1]).</summary>
    public float DistanceAtTime(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return Length;
        float x = t * _steps;
        int i = Math.Min((int)x, _steps - 1);
        return _lengths[i] + (_lengths[i + 1] - _lengths[i]) * (x - i);
    }

    public TrackCurveSample GetSampleAtTime(float t) => GetSample(Mathf.Clamp01(t), DistanceAtTime(t));

    public TrackCurveSample GetSampleAtDistance(float distance)
    {
        distance = Mathf.Clamp(distance, 0f, Length);
        return GetSample(TimeAtDistance(distance), distance);
    }

    /// <summary>The point of the curve nearest to a point of the spline's local space.</summary>
    public TrackCurveSample GetProjectionSample(Vec3 point, out float sqrDistance)
    {
        int chord = NearestChord(point, float.PositiveInfinity, out _);
        return RefineProjection(point, chord, out sqrDistance);
    }

    /// <summary>
    /// Squared distance from the point to the box around the control points; the curve lies inside that
    /// box, so no point of it is nearer.
    /// </summary>
    internal float SqrDistanceToHull(Vec3 point)
    {
        Vec3 lo = Vec3.Min(Vec3.Min(P0, P1), Vec3.Min(P2, P3));
        Vec3 hi = Vec3.Max(Vec3.Max(P0, P1), Vec3.Max(P2, P3));
        return SqrDistanceToBox(point, lo, hi);
    }

    /// <summary>Index of the table chord nearest to the point, if one is nearer than <paramref name="limitSqr"/>; else −1.</summary>
    internal int NearestChord(Vec3 point, float limitSqr, out float sqrDistance)
    {
        int best = -1;
        float bestSqr = limitSqr;
        int blocks = _blockMin.Length;

        // The nearest block first gives a tight bound, then every block whose box is nearer than the best
        // chord so far is searched.
        int first = -1;
        float firstSqr = bestSqr;
        for (int b = 0; b < blocks; b++)
        {
            float d2 = SqrDistanceToBox(point, _blockMin[b], _blockMax[b]);
            if (d2 < firstSqr) { firstSqr = d2; first = b; }
        }
        if (first < 0) { sqrDistance = bestSqr; return -1; }
        ScanBlock(point, first, ref best, ref bestSqr);
        for (int b = 0; b < blocks; b++)
        {
            if (b == first || SqrDistanceToBox(point, _blockMin[b], _blockMax[b]) > bestSqr) continue;
            ScanBlock(point, b, ref best, ref bestSqr);
        }
        sqrDistance = bestSqr;
        return best;
    }

    private void ScanBlock(Vec3 point, int block, ref int best, ref float bestSqr)
    {
        int end = Math.Min((block + 1) * ChordsPerBlock, _steps);
        for (int i = block * ChordsPerBlock; i < end; i++)
        {
            Vec3 a = _points[i];
            Vec3 ab = _points[i + 1] - a;
            float len2 = ab.SqrMagnitude;
            float u = len2 > 0f ? Mathf.Clamp01(Vec3.Dot(point - a, ab) / len2) : 0f;
            float d2 = (a + ab * u - point).SqrMagnitude;
            // Ties go to the earlier chord, as a plain scan in path order would.
            if (d2 < bestSqr || (d2 == bestSqr && i < best)) { bestSqr = d2; best = i; }
        }
    }

    private static float SqrDistanceToBox(Vec3 point, Vec3 lo, Vec3 hi)
    {
        float dx = point.X < lo.X ? lo.X - point.X : point.X > hi.X ? point.X - hi.X : 0f;
        float dy = point.Y < lo.Y ? lo.Y - point.Y : point.Y > hi.Y ? point.Y - hi.Y : 0f;
        float dz = point.Z < lo.Z ? lo.Z - point.Z : point.Z > hi.Z ? point.Z - hi.Z : 0f;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>Refines a chord's nearest point on the true curve (ternary search around the chord).</summary>
    internal TrackCurveSample RefineProjection(Vec3 point, int chord, out float sqrDistance)
    {
        chord = Math.Clamp(chord, 0, _steps - 1);
        float lo = Math.Max(chord - 1, 0) / (float)_steps;
        float hi = Math.Min(chord + 2, _steps) / (float)_steps;
        for (int k = 0; k < ProjectionRefineIterations; k++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if ((Evaluate(m1) - point).SqrMagnitude <= (Evaluate(m2) - point).SqrMagnitude) hi = m2; else lo = m1;
        }
        float t = (lo + hi) * 0.5f;
        // The search never reaches the interval's ends; an end of the curve may be nearer still.
        if (chord == 0 && (P0 - point).SqrMagnitude <= (Evaluate(t) - point).SqrMagnitude) t = 0f;
        if (chord == _steps - 1 && (P3 - point).SqrMagnitude <= (Evaluate(t) - point).SqrMagnitude) t = 1f;
        sqrDistance = (Evaluate(t) - point).SqrMagnitude;
        return GetSample(t, DistanceAtTime(t));
    }

    private TrackCurveSample GetSample(float t, float distance)
    {
        Vec3 up = Vec3.LerpUnclamped(StartUp, EndUp, t).Normalized;
        if (up == Vec3.Zero) up = Vec3.Up;
        float roll = StartRoll + (EndRoll - StartRoll) * t;
        Vec2 scale = Vec2.LerpUnclamped(StartScale, EndScale, t);
        return new TrackCurveSample(Evaluate(t), GetTangent(t), up, scale, roll, distance, t, this);
    }
}
