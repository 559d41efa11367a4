/*
 * Presents a span of spline points as an IPositionSource, reading positions in place without
 * copying.
 */
using Morrowick.Engine;

namespace VantrySpline;

internal readonly ref struct StoredPositions(ReadOnlySpan<SplinePoint> points) : IPositionSource
{
    private readonly ReadOnlySpan<SplinePoint> _points = points;
    public int Count => _points.Length;
    public Vec3 this[int index] => _points[index].position;
}
