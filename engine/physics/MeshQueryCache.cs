using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Morrowick.Engine;

/// <summary>
/// The triangles of one mesh near a moving shape: a query over a box grown by <see cref="Slack"/>, kept while
/// the shape's query box stays inside it and the mesh is not rebuilt. Each step's answer is the kept list
/// filtered by the step's box, in the same order a query of that box gives, so the tests see the same
/// triangles in the same order and the results are the same numbers.
/// </summary>
internal sealed class MeshQueryCache
{
    /// <summary>How far past the shape's box, all round, the kept query reaches.</summary>
    public const float Slack = 0.1f;

    /// <summary>How many steps of the shape's last move the kept query reaches ahead.</summary>
    public const float Ahead = 8f;

    private TriangleSet? _set;
    private int _version;
    private Vec3 _min, _max, _lastMin;
    // Room for what a segment or rider sized box meets on a track, so the lists do not grow in play.
    private readonly List<int> _near = new(64);
    // The kept triangles' bounds beside them, read in order by each step's filter: low corner, then the high
    // corner negated, so one comparison of eight lanes asks all six questions (negation is exact).
    private Vector256<float>[] _bounds = new Vector256<float>[64];

    public void Query(TriangleSet set, Vec3 min, Vec3 max, List<int> results)
    {
        if (_set != set || _version != set.Version || !(min.X >= _min.X && min.Y >= _min.Y && min.Z >= _min.Z && max.X <= _max.X && max.Y <= _max.Y && max.Z <= _max.Z))
            Refill(set, min, max);
        _lastMin = min;
        // The test TriangleSet.Overlaps makes, on the copied bounds: apart when any low bound is past the box's
        // high one or any high bound short of its low one (a NaN compares false either way, as there).
        var box = Vector256.Create(max.X, max.Y, max.Z, 0f, -min.X, -min.Y, -min.Z, 0f);
        var bounds = _bounds;
        var near = CollectionsMarshal.AsSpan(_near);
        for (int i = 0; i < near.Length; i++)
        {
            if (Vector256.GreaterThanAny(bounds[i], box)) continue;
            results.Add(near[i]);
        }
    }

    private void Refill(TriangleSet set, Vec3 min, Vec3 max)
    {
        _set = set;
        _version = set.Version;
        // Reach ahead along the way the shape went since the last step, and a little all round.
        Vec3 ahead = (min - _lastMin) * Ahead;
        if (!PhysicsChecks.IsFinite(ahead) || ahead.SqrMagnitude > 4f) ahead = Vec3.Zero;
        _min = Vec3.Min(min, min + ahead) - new Vec3(Slack, Slack, Slack);
        _max = Vec3.Max(max, max + ahead) + new Vec3(Slack, Slack, Slack);
        _near.Clear();
        set.Query(_min, _max, _near);
        if (_bounds.Length < _near.Count) _bounds = new Vector256<float>[_near.Capacity];
        for (int i = 0; i < _near.Count; i++)
        {
            set.BoundsOf(_near[i], out Vec3 lo, out Vec3 hi);
            _bounds[i] = Vector256.Create(lo.X, lo.Y, lo.Z, 0f, -hi.X, -hi.Y, -hi.Z, 0f);
        }
    }
}
