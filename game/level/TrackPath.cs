using Morrowick.Engine;

namespace Morrowick.Game.Level;

/// <summary>
/// A chain of cubic Bezier curves through a list of nodes, with smooth handles (each node's tangent is
/// half the span between its neighbours) and an arc-length table per curve. The scene builders place
/// everything along the track with it, and hand the same control points to the track spline.
/// </summary>
public sealed class TrackPath
{
    private const int TableSteps = 64;
    private readonly Vec3[] _controls; // 3 per curve + 1: p0 c1 c2 p1 c1 c2 p2 ...
    private readonly float[][] _tables;
    private readonly float[] _curveStarts;

    public TrackPath(IReadOnlyList<Vec3> nodes)
    {
        if (nodes.Count < 2) throw new ArgumentException("A path needs two nodes or more.", nameof(nodes));
        int curves = nodes.Count - 1;
        _controls = new Vec3[curves * 3 + 1];
        var tangents = new Vec3[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            Vec3 prev = i > 0 ? nodes[i - 1] : nodes[i];
            Vec3 next = i < nodes.Count - 1 ? nodes[i + 1] : nodes[i];
            tangents[i] = (next - prev) * (i > 0 && i < nodes.Count - 1 ? 0.5f : 1f);
        }
        for (int c = 0; c < curves; c++)
        {
            _controls[c * 3] = nodes[c];
            _controls[c * 3 + 1] = nodes[c] + tangents[c] / 3f;
            _controls[c * 3 + 2] = nodes[c + 1] - tangents[c + 1] / 3f;
        }
        _controls[curves * 3] = nodes[^1];

        (_tables, _curveStarts) = BuildTables(curves);
    }

    /// <summary>Builds a path straight from Bezier control points (anchor, handle, handle, anchor, ...).</summary>
    public static TrackPath FromControls(IReadOnlyList<Vec3> controls) => new(controls, fromControls: true);

    private TrackPath(IReadOnlyList<Vec3> controls, bool fromControls)
    {
        if (!fromControls || controls.Count < 4 || (controls.Count - 1) % 3 != 0)
            throw new ArgumentException("Bezier controls come as 3 per curve plus 1.", nameof(controls));
        _controls = controls.ToArray();
        int curves = (controls.Count - 1) / 3;
        (_tables, _curveStarts) = BuildTables(curves);
    }

    private (float[][] Tables, float[] Starts) BuildTables(int curves)
    {
        var tables = new float[curves][];
        var starts = new float[curves + 1];
        for (int c = 0; c < curves; c++)
        {
            var table = new float[TableSteps + 1];
            Vec3 last = Evaluate(c, 0f);
            for (int s = 1; s <= TableSteps; s++)
            {
                Vec3 p = Evaluate(c, s / (float)TableSteps);
                table[s] = table[s - 1] + Vec3.Distance(last, p);
                last = p;
            }
            tables[c] = table;
            starts[c + 1] = starts[c] + table[TableSteps];
        }
        return (tables, starts);
    }

    public int CurveCount => _tables.Length;
    public float Length => _curveStarts[^1];

    /// <summary>Anchor, handle, handle, anchor ... (3 per curve plus 1).</summary>
    public IReadOnlyList<Vec3> Controls => _controls;

    public Vec3 Evaluate(int curve, float t)
    {
        Vec3 a = _controls[curve * 3], b = _controls[curve * 3 + 1], c = _controls[curve * 3 + 2], d = _controls[curve * 3 + 3];
        float u = 1f - t;
        return a * (u * u * u) + b * (3f * u * u * t) + c * (3f * u * t * t) + d * (t * t * t);
    }

    public Vec3 Derivative(int curve, float t)
    {
        Vec3 a = _controls[curve * 3], b = _controls[curve * 3 + 1], c = _controls[curve * 3 + 2], d = _controls[curve * 3 + 3];
        float u = 1f - t;
        return (b - a) * (3f * u * u) + (c - b) * (6f * u * t) + (d - c) * (3f * t * t);
    }

    /// <summary>Curve index and curve time at an arc length (clamped to the path).</summary>
    public (int Curve, float T) Locate(float distance)
    {
        distance = Math.Clamp(distance, 0f, Length);
        int c = 0;
        while (c < _tables.Length - 1 && distance > _curveStarts[c + 1]) c++;
        float local = distance - _curveStarts[c];
        var table = _tables[c];
        int lo = 0, hi = TableSteps;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (table[mid] < local) lo = mid; else hi = mid;
        }
        float span = table[hi] - table[lo];
        float f = span > 1e-6f ? (local - table[lo]) / span : 0f;
        return (c, (lo + Math.Clamp(f, 0f, 1f)) / TableSteps);
    }

    public Vec3 PositionAt(float distance)
    {
        var (c, t) = Locate(distance);
        return Evaluate(c, t);
    }

    public Vec3 TangentAt(float distance)
    {
        var (c, t) = Locate(distance);
        Vec3 d = Derivative(c, t);
        return d.SqrMagnitude > 1e-10f ? d.Normalized : Vec3.Forward;
    }

    /// <summary>Position and rotation (forward along the path, up towards world up).</summary>
    public Pose PoseAt(float distance) => new(PositionAt(distance), Quat.LookRotation(TangentAt(distance), Vec3.Up));

    /// <summary>The world point at a distance along the path and a sideways/up offset in the path's frame.</summary>
    public Vec3 PointAt(float distance, float sideways, float up)
    {
        var pose = PoseAt(distance);
        return pose.Position + pose.Rotation * new Vec3(sideways, up, 0f);
    }
}
