/*
 * Answers ray and sphere queries by walking the collider list linearly: filter, refresh the world
 * shape, reject by bounds, then run the exact shape test. The instance queries share this path and
 * two scratch lists, so one instance cannot serve overlapping calls. The body sweep is separate:
 * CollectSolids gathers a list, which the static CastAgainstSolids reads without refreshing
 * shapes, so both Body and the world shapes must be current beforehand.
 */
namespace Morrowick.Engine;

/// <summary>Ray and overlap queries over a world's colliders, honouring layer masks and the trigger switch.</summary>
internal sealed class ColliderQueries
{
    /// <summary>
    /// Held by reference, not copied, so colliders added to or removed from the caller's list show
    /// up in the next query.
    /// </summary>
    private readonly List<Collider> _colliders;
    private readonly List<int> _triangleScratch = new();
    private readonly List<RaycastHit> _hitScratch = new();

    public ColliderQueries(List<Collider> colliders) => _colliders = colliders;

    /// <summary>Nearest hit of the ray, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        CheckRay(ray, maxDistance);
        hit = default;
        // A ray without direction or with a negative length is a miss, not an error; positive
        // infinity is a valid length.
        if (ray.Direction == Vec3.Zero || maxDistance < 0f) return false;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            c.Refresh();
            // The limit shrinks with each hit: after one at 6, a collider whose bounds are entered
            // at 7 is skipped without an exact test.
            if (!c.WorldBounds.IntersectRay(ray, out float enter) || enter > best) continue;
            // The first hit may lie exactly at the maximum distance; later ones must be strictly
            // nearer, so on a tie the earlier collider in the list wins.
            if (c.RaycastWorld(ray, best, out float d, out Vec3 n) && (!found || d < best))
            {
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), n, d);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider the ray hits (one hit each), nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Checked before the list is cleared, so a call that throws leaves the caller's results
        // untouched.
        CheckRay(ray, maxDistance);
        results.Clear();
        if (ray.Direction == Vec3.Zero || maxDistance < 0f) return 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            c.Refresh();
            if (!c.WorldBounds.IntersectRay(ray, out float enter) || enter > maxDistance) continue;
            if (c.RaycastWorld(ray, maxDistance, out float d, out Vec3 n))
                results.Add(new RaycastHit(c, ray.GetPoint(d), n, d));
        }
        // List.Sort is not stable, so hits at equal distance come in no fixed order.
        results.Sort(HitOrder.Instance);
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, bool hitTriggers)
    {
        RaycastAll(ray, _hitScratch, maxDistance, layerMask, hitTriggers);
        var array = _hitScratch.ToArray();
        // Emptied after copying so the scratch list does not keep the hit colliders alive.
        _hitScratch.Clear();
        return array;
    }

    /// <summary>Colliders overlapping the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vec3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        PhysicsChecks.Finite(center, nameof(center));
        if (!float.IsFinite(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The overlap radius must be a finite number, 0 or more.");
        results.Clear();
        float r2 = radius * radius;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            c.Refresh();
            // Touching counts as overlapping, here and in the shape tests: radii 1 and 0.5 with
            // centres 1.5 apart give 2.25 <= 2.25, a hit.
            if (c.WorldBounds.SqrDistance(center) > r2) continue;
            bool hit = c switch
            {
                SphereCollider s => Vec3.SqrDistance(s.WorldCenter, center) <= (s.WorldRadius + radius) * (s.WorldRadius + radius),
                BoxCollider b => BoxPointDistanceSq(b, center) <= r2,
                MeshCollider m => MeshPointWithin(m, center, radius),
                _ => false,
            };
            if (hit) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The still and kinematic solids among the colliders, the only ones <see cref="CastAgainstSolids"/> meets.</summary>
    public void CollectSolids(List<Collider> into)
    {
        into.Clear();
        for (int i = 0; i < _colliders.Count; i++)
            if (IsSolid(_colliders[i])) into.Add(_colliders[i]);
    }

    /// <summary>
    /// The negated pattern also accepts a null Body, so static colliders pass along with kinematic
    /// ones; only simulated bodies and triggers drop out.
    /// </summary>
    private static bool IsSolid(Collider c) => !c.IsTrigger && c.Body is not { IsKinematic: false };

    /// <summary>
    /// Nearest hit of a body's sweep on solids that do not move with the step (static or kinematic),
    /// leaving out the body's own colliders and triggers; shapes are as last refreshed. The list is gathered
    /// once a step by <see cref="CollectSolids"/>, so many fast bodies do not each walk every collider.
    /// </summary>
    public static bool CastAgainstSolids(List<Collider> colliders, in Ray ray, float maxDistance, Rigidbody self, out float distance, out Vec3 normal)
    {
        // Without a hit, distance stays at maxDistance and normal at zero. On equal distances the
        // later collider wins, unlike in Raycast.
        distance = maxDistance; normal = default;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!IsSolid(c) || c.Body == self) continue;
            if (!c.WorldBounds.IntersectRay(ray, out float enter) || enter > distance) continue;
            if (c.RaycastWorld(ray, distance, out float d, out Vec3 n) && d <= distance)
            {
                distance = d; normal = n; found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Clamps the point to the box in its local frame; a point inside gives 0. With half extents of
    /// 1, local (3, 0, 0) clamps to (1, 0, 0), giving 4. Comparing that with a world radius relies
    /// on ToLocal preserving lengths.
    /// </summary>
    private static float BoxPointDistanceSq(BoxCollider b, Vec3 p)
    {
        Vec3 l = b.ToLocal(p);
        Vec3 h = b.Half;
        Vec3 q = new(Mathf.Clamp(l.X, -h.X, h.X), Mathf.Clamp(l.Y, -h.Y, h.Y), Mathf.Clamp(l.Z, -h.Z, h.Z));
        return (l - q).SqrMagnitude;
    }

    /// <summary>
    /// Tests the surface only: a point deep inside a closed mesh, with no triangle within the
    /// radius, is not a hit.
    /// </summary>
    private bool MeshPointWithin(MeshCollider m, Vec3 p, float radius)
    {
        var tris = m.Triangles;
        Vec3 e = new(radius, radius, radius);
        _triangleScratch.Clear();
        // The query box encloses the sphere but its corners reach about 1.73 radii out, so each
        // candidate still needs the exact distance below.
        tris.Query(p - e, p + e, _triangleScratch);
        for (int i = 0; i < _triangleScratch.Count; i++)
        {
            int t = _triangleScratch[i];
            if (Vec3.SqrDistance(Narrowphase.ClosestPointOnTriangle(p, tris.A[t], tris.B[t], tris.C[t]), p) <= radius * radius) return true;
        }
        return false;
    }

    /// <summary>
    /// The mask holds one bit per layer: layer 3 needs bit value 8.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.IsTrigger) && (layerMask & (1 << c.SceneObject.Layer)) != 0 && !c.IsDestroyed;

    private static void CheckRay(in Ray ray, float maxDistance)
    {
        PhysicsChecks.Finite(ray.Origin, "ray origin");
        PhysicsChecks.Finite(ray.Direction, "ray direction");
        // NaN must be stopped here because every ordered comparison with it is false, so the
        // distance cut-offs would never reject anything.
        if (float.IsNaN(maxDistance)) throw new ArgumentException("The ray's maximum distance is not a number.", nameof(maxDistance));
    }

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
