/*
 * Presents a span through IPositionSource without copying it; Z is zeroed on each read, so (3, 4,
 * 5) yields (3, 4, 0).
 */
using Morrowick.Engine;

namespace VantrySpline;

/// <summary>Screen points with the depth dropped.</summary>
internal readonly ref struct FlatPositions(ReadOnlySpan<Vec3> points) : IPositionSource
{
    private readonly ReadOnlySpan<Vec3> _points = points;
    public int Count => _points.Length;
    public Vec3 this[int index] { get { Vec3 v = _points[index]; return new Vec3(v.X, v.Y, 0f); } }
}
