/*
 * Presents a span through IPositionSource unchanged and uncopied, so later writes to the
 * underlying memory show through.
 */
using Morrowick.Engine;

namespace VantrySpline;

internal readonly ref struct PlainPositions(ReadOnlySpan<Vec3> points) : IPositionSource
{
    private readonly ReadOnlySpan<Vec3> _points = points;
    public int Count => _points.Length;
    public Vec3 this[int index] => _points[index];
}
