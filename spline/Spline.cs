using System.Runtime.InteropServices;
using Morrowick.Engine;

namespace VantrySpline;

/// <summary>
/// A curve kept as control points, evaluated in linear, Bezier or uniform B-spline mode. The main
/// thread edits <see cref="Points"/>; jobs read <see cref="NativePoints"/>, refreshed by <see cref="UpdateNative"/>.
/// Parameter t maps to array positions by the point count: point k sits at t = k / N.
/// </summary>
public partial class Spline
{
    private SplinePoint[] _points = Array.Empty<SplinePoint>();
    private int _pointCount;

    /// <summary>The control points, an array of exactly <see cref="PointCount"/>. Reading it drops the spare
    /// room <see cref="SetPointCount"/> keeps, so the array read is the live store and writes to it hold.</summary>
    public SplinePoint[] Points
    {
        get
        {
            if (_points.Length != _pointCount) Array.Resize(ref _points, _pointCount);
            return _points;
        }
        set
        {
            _points = value ?? Array.Empty<SplinePoint>();
            _pointCount = _points.Length;
        }
    }

    public int PointCount => _pointCount;

    /// <summary>The live control points without trimming the store; for code that edits every frame.</summary>
    public Span<SplinePoint> PointSpan => _points.AsSpan(0, _pointCount);

    public NativeArray<SplinePoint> NativePoints;

    /// <summary>Changes whenever what a job reads of this spline changes: the mirror's points (through
    /// <see cref="UpdateNative"/> or its release), the mode, the space or the closing. Writes straight
    /// into <see cref="NativePoints"/> are not seen.</summary>
    public int Version { get; private set; }
    public bool UpdateNativeArrayWhenEnabled = true;
    private SplineMode Mode = SplineMode.Linear;
    private CoordinateSpace SplineSpace = CoordinateSpace.World;
    private bool ClosedSpline;
    public bool EditorDrawThickness;
    public bool EditorAlwaysDraw;
    public bool EditorAlwaysFacePointsForwardAndUp;
    public float EditorGizmosScale = 1f;

    public SplineMode GetSplineMode() => Mode;
    public CoordinateSpace GetSplineSpace() => SplineSpace;
    public bool GetSplineClosed() => ClosedSpline;
    public bool GetHasHandles() => Mode == SplineMode.Bezier;

    public int GetPointCountIgnoreHandles() => Mode == SplineMode.Bezier ? _pointCount / 3 : _pointCount;
    public int GetPointIgnoreHandles(int index) => Mode == SplineMode.Bezier ? index * 3 : index;

    /// <summary>The sample at t, in world space.</summary>
    public SplinePoint GetPoint(float t)
    {
        if (_pointCount == 0) return default;
        Mat4 m = SplineSpace == CoordinateSpace.Local ? GetLocalToWorldMatrix() : Mat4.Identity;
        return Evaluate(PointSpan, Mode, SplineSpace, m, ClosedSpline, t, false);
    }

    /// <summary>Unit direction of travel at t, from samples a 256th either side.</summary>
    public Vec3 GetForward(float t)
    {
        Vec3 a = GetPoint(t - ForwardStep).position;
        Vec3 b = GetPoint(t + ForwardStep).position;
        return ForwardFrom(a, b);
    }

    /// <summary>Array index of the segment start at t; can be N at t = 1, so clamp before indexing.</summary>
    public int GetPointIndexFromTime(float t)
    {
        int n = _pointCount;
        if (n == 0) return -1;
        t = Mathf.Clamp01(t);
        return Mode switch
        {
            SplineMode.Linear or SplineMode.BSpline => Mathf.FloorToInt(t * n),
            SplineMode.Bezier => Mathf.FloorToInt(t * n) / 3 * 3,
            _ => -1,
        };
    }

    /// <summary>Chord-sum length in world units; costs 512 evaluations in the curve modes.</summary>
    public float CalculateSplineLength()
    {
        Mat4 m = SplineSpace == CoordinateSpace.Local ? GetLocalToWorldMatrix() : Mat4.Identity;
        return Length(PointSpan, Mode, SplineSpace, m, ClosedSpline, false);
    }

    public SplinePoint TransformSplinePoint(SplinePoint point) => JobSafe_TransformSplinePoint(point, GetLocalToWorldMatrix());

    public SplinePoint InverseTransformSplinePoint(SplinePoint point) =>
        JobSafe_InverseTransformSplinePoint(point, GetWorldToLocalMatrix());

    /// <summary>Replaces <see cref="Points"/> with a copy of the given length; new slots are all-zero points.</summary>
    public void ResizePointArray(int newLength)
    {
        if (newLength < 0) newLength = 0;
        var next = new SplinePoint[newLength];
        Array.Copy(Points, next, Math.Min(Points.Length, newLength));
        Points = next;
    }

    /// <summary>Sets the point count, keeping the store and its spare room: growing reuses that room (the new
    /// slots are all-zero points) and doubles it when full, shrinking keeps it. An array read from
    /// <see cref="Points"/> earlier stays the store until the count grows past it.</summary>
    public void SetPointCount(int count)
    {
        if (count < 0) count = 0;
        if (count > _points.Length)
            Array.Resize(ref _points, Math.Max(count, Math.Max(4, _points.Length * 2)));
        if (count > _pointCount) Array.Clear(_points, _pointCount, count - _pointCount);
        _pointCount = count;
    }

    /// <summary>Makes room for <paramref name="capacity"/> points without changing the count.</summary>
    public void ReservePoints(int capacity)
    {
        if (capacity > _points.Length) Array.Resize(ref _points, capacity);
    }

    /// <summary>Appends a world-space point; in Bezier mode also lays out the handles of the new segment.</summary>
    public void AppendPoint(Vec3 position, Quat rotation, Vec3 scale)
    {
        if ((uint)Mode > (uint)SplineMode.BSpline) return;
        if (SplineSpace == CoordinateSpace.Local)
        {
            Mat4 w = GetWorldToLocalMatrix();
            position = w.MultiplyPoint(position);
            rotation = w.Rotation * rotation;
            scale = w.MultiplyVector(scale);
        }
        int n = _pointCount;
        if (Mode != SplineMode.Bezier)
        {
            // Grows into spare room: the board appends a point for every rider that hops on.
            SetPointCount(n + 1);
            _points[n] = new SplinePoint(position, rotation, scale);
            return;
        }
        if (n == 0)
        {
            ResizePointArray(1);
            Points[0] = new SplinePoint(position, rotation, scale);
        }
        else if (n == 1)
        {
            ResizePointArray(4);
            Vec3 a = Points[0].position;
            Vec3 d = (position - a) * 0.25f;
            Points[1] = new SplinePoint(a + d, rotation, scale);
            Points[2] = new SplinePoint(position - d, rotation, scale);
            Points[3] = new SplinePoint(position, rotation, scale);
        }
        else
        {
            ResizePointArray(n + 3);
            Vec3 anchor = Points[n - 1].position;
            Vec3 d = (position - anchor) * 0.25f;
            Points[n - 2].position = anchor - d;
            Points[n] = new SplinePoint(anchor + d, rotation, scale);
            Points[n + 1] = new SplinePoint(position - d, rotation, scale);
            Points[n + 2] = new SplinePoint(position, rotation, scale);
        }
    }

    /// <summary>Copies <see cref="Points"/> into the mirror. The mirror's block has the store's room, so a
    /// count that changes within it keeps the block (every copy sees the new length); a count past it
    /// makes a new block. Must not run while a job reads the mirror.</summary>
    public void UpdateNative()
    {
        int n = _pointCount;
        if (!NativePoints.IsCreated || n > NativePoints.Capacity)
        {
            if (NativePoints.IsCreated) NativePoints.Dispose();
            NativePoints = new NativeArray<SplinePoint>(n, Math.Max(n, _points.Length), Allocator.Persistent);
            Version++;
        }
        else if (NativePoints.Length != n)
        {
            NativePoints.SetLength(n);
            Version++;
        }
        // Points that did not move leave the version, so whatever is built from them stays. Bytes, not
        // the points' own tolerant equality: the smallest move counts.
        else if (MemoryMarshal.AsBytes(NativePoints.AsReadOnlySpan()).SequenceEqual(MemoryMarshal.AsBytes((ReadOnlySpan<SplinePoint>)PointSpan))) return;
        else Version++;
        NativePoints.CopyFrom(PointSpan);
    }

    public void DisposeNativePoints()
    {
        if (NativePoints.IsCreated) NativePoints.Dispose();
        NativePoints = default;
        Version++;
    }
}
