using System.Globalization;
using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// A track path: cubic Bezier curves chained end to end, in the local space of this component's scene
/// object (its placement maps the path into the world). Distances are arc lengths from the start of the
/// first curve. Build it with <see cref="SetNodes"/>, <see cref="SetControlPoints"/>,
/// <see cref="SetSmoothPath"/> or <see cref="SetStraightPath"/>; sampling and projection allocate nothing.
/// </summary>
public sealed class TrackSpline : Component
{
    public const string DistanceOutOfRangeFormat = "Distance must be between 0 and spline length ({0}). Given distance was {1}.";

    private readonly List<TrackCurve> _curves = new();
    private float[] _curveStarts = { 0f }; // start distance of each curve, plus the total at the end
    private float[] _hullScratch = Array.Empty<float>();

    /// <summary>The curves in path order.</summary>
    public IReadOnlyList<TrackCurve> Curves => _curves;

    /// <summary>Sum of the curve lengths.</summary>
    public float Length => _curveStarts[^1];

    /// <summary>Bumps whenever the curves are replaced.</summary>
    public int Version { get; private set; }

    /// <summary>Distance from the spline start to the start of the curve at that index.</summary>
    public float GetCurveStart(int curveIndex) => _curveStarts[curveIndex];

    /// <summary>Position of the curve in <see cref="Curves"/>, or −1.</summary>
    public int IndexOf(TrackCurve curve)
    {
        for (int i = 0; i < _curves.Count; i++)
            if (ReferenceEquals(_curves[i], curve)) return i;
        return -1;
    }

    /// <summary>The local-space sample at an arc length from the start; fails outside [0, <see cref="Length"/>].</summary>
    public TrackCurveSample GetSample(float distance)
    {
        float length = Length;
        if (!(distance >= 0f && distance <= length))
            throw new ArgumentOutOfRangeException(null,
                string.Format(CultureInfo.InvariantCulture, DistanceOutOfRangeFormat, length, distance));
        RequireCurves();
        int c = CurveAt(distance);
        return _curves[c].GetSampleAtDistance(distance - _curveStarts[c]);
    }

    /// <summary>The point of the path nearest to a point given in this spline's local space.</summary>
    public TrackCurveSample GetProjectionSample(Vec3 localPoint)
    {
        RequireCurves();
        // Nearest table chord over all curves, nearest control box first, skipping curves whose box is
        // already farther than the best chord.
        int count = _curves.Count;
        if (_hullScratch.Length < count) _hullScratch = new float[count];
        for (int i = 0; i < count; i++) _hullScratch[i] = _curves[i].SqrDistanceToHull(localPoint);
        int bestCurve = 0, bestChord = 0;
        float bestSqr = float.PositiveInfinity;
        while (true)
        {
            int next = -1;
            float nextHull = bestSqr;
            for (int i = 0; i < count; i++)
                if (_hullScratch[i] < nextHull) { nextHull = _hullScratch[i]; next = i; }
            if (next < 0) break;
            _hullScratch[next] = float.PositiveInfinity;
            int chord = _curves[next].NearestChord(localPoint, bestSqr, out float sqr);
            if (chord >= 0) { bestSqr = sqr; bestCurve = next; bestChord = chord; }
        }
        return _curves[bestCurve].RefineProjection(localPoint, bestChord, out _);
    }

    /// <summary>Replaces the path with one curve between each pair of neighbouring nodes.</summary>
    public void SetNodes(IReadOnlyList<TrackSplineNode> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        if (nodes.Count < 2) throw new ArgumentException($"Track spline '{Name}' needs at least two nodes, got {nodes.Count}.", nameof(nodes));
        var curves = new List<TrackCurve>(nodes.Count - 1);
        for (int i = 0; i + 1 < nodes.Count; i++)
        {
            TrackSplineNode a = nodes[i], b = nodes[i + 1];
            curves.Add(new TrackCurve(a.Position, a.Position + a.Tangent, b.Position - b.Tangent, b.Position,
                a.UpOrDefault, b.UpOrDefault, a.Roll, b.Roll, a.ScaleOrDefault, b.ScaleOrDefault));
        }
        Replace(curves);
    }

    /// <summary>Replaces the path with Bezier control points given as anchor, handle, handle, anchor, handle, ... (3 per curve plus 1).</summary>
    public void SetControlPoints(IReadOnlyList<Vec3> controls, Vec3 up = default)
    {
        ArgumentNullException.ThrowIfNull(controls);
        if (controls.Count < 4 || (controls.Count - 1) % 3 != 0)
            throw new ArgumentException($"Track spline '{Name}' takes Bezier controls as 3 per curve plus 1, got {controls.Count}.", nameof(controls));
        var curves = new List<TrackCurve>((controls.Count - 1) / 3);
        for (int i = 0; i + 3 < controls.Count; i += 3)
            curves.Add(new TrackCurve(controls[i], controls[i + 1], controls[i + 2], controls[i + 3], up, up));
        Replace(curves);
    }

    /// <summary>
    /// Replaces the path with a smooth one through the points: each inner point's handles lie along the
    /// span between its neighbours (a sixth of it on each side), the end handles along the first and last span.
    /// </summary>
    public void SetSmoothPath(IReadOnlyList<Vec3> points, Vec3 up = default)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"Track spline '{Name}' needs at least two points, got {points.Count}.", nameof(points));
        var nodes = new TrackSplineNode[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            Vec3 prev = points[Math.Max(i - 1, 0)], next = points[Math.Min(i + 1, points.Count - 1)];
            float share = i > 0 && i < points.Count - 1 ? 1f / 6f : 1f / 3f;
            nodes[i] = new TrackSplineNode(points[i], (next - prev) * share, up);
        }
        SetNodes(nodes);
    }

    /// <summary>Replaces the path with straight pieces between the points (handles at a third of each piece).</summary>
    public void SetStraightPath(IReadOnlyList<Vec3> points, Vec3 up = default)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"Track spline '{Name}' needs at least two points, got {points.Count}.", nameof(points));
        var controls = new Vec3[(points.Count - 1) * 3 + 1];
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Vec3 a = points[i], b = points[i + 1];
            controls[i * 3] = a;
            controls[i * 3 + 1] = a + (b - a) / 3f;
            controls[i * 3 + 2] = a + (b - a) * (2f / 3f);
        }
        controls[^1] = points[^1];
        SetControlPoints(controls, up);
    }

    /// <summary>Replaces the path with the given curves.</summary>
    public void SetCurves(IReadOnlyList<TrackCurve> curves)
    {
        ArgumentNullException.ThrowIfNull(curves);
        var copy = new List<TrackCurve>(curves.Count);
        for (int i = 0; i < curves.Count; i++) copy.Add(curves[i] ?? throw new ArgumentException($"Track spline '{Name}': curve {i} is null.", nameof(curves)));
        Replace(copy);
    }

    private void Replace(List<TrackCurve> curves)
    {
        _curves.Clear();
        _curves.AddRange(curves);
        // Summed in single precision on purpose: a distance within the last curve plus its start then
        // never comes out above the total, so a projection can always be sampled again.
        var starts = new float[curves.Count + 1];
        for (int i = 0; i < curves.Count; i++) starts[i + 1] = starts[i] + curves[i].Length;
        _curveStarts = starts;
        Version++;
    }

    /// <summary>Last curve whose start is at or before the distance.</summary>
    private int CurveAt(float distance)
    {
        int lo = 0, hi = _curves.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_curveStarts[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private void RequireCurves()
    {
        if (_curves.Count == 0) throw new InvalidOperationException($"Track spline '{Name}' has no curves.");
    }
}
