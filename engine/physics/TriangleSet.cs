namespace Morrowick.Engine;

/// <summary>World-space triangles of a mesh collider with a bounding-volume tree for area and ray queries.</summary>
internal sealed class TriangleSet
{
    /// <summary>
    /// A leaf's Start and Count give a range of _order, whose entries in turn index A, B, C and N.
    /// </summary>
    private struct Node
    {
        public Vec3 Min, Max;
        public int Start, Count; // Count 0: inner node, children at Start and Start + 1
    }

    public Vec3[] A = Array.Empty<Vec3>(), B = Array.Empty<Vec3>(), C = Array.Empty<Vec3>(), N = Array.Empty<Vec3>();
    // Each triangle's bounds, worked out once: the queries compare boxes with these.
    private Vec3[] _min = Array.Empty<Vec3>(), _max = Array.Empty<Vec3>();

    /// <summary>Changes with every build, so a kept query result knows when it no longer holds.</summary>
    public int Version { get; private set; }
    private Vec3[] _centroid = Array.Empty<Vec3>();
    private int[] _order = Array.Empty<int>();
    private Node[] _nodes = Array.Empty<Node>();
    private int _nodeCount;
    public int Count;
    public Bounds Bounds;

    private const int LeafSize = 4;

    public void Build(Mesh? mesh, in Mat4 m)
    {
        Count = 0;
        _nodeCount = 0;
        Version++;
        Bounds = new Bounds { Center = m.Position, Extents = Vec3.Zero };
        if (mesh is null) return;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        int n = tris.Length / 3;
        Ensure(ref A, n); Ensure(ref B, n); Ensure(ref C, n); Ensure(ref N, n); Ensure(ref _centroid, n); Ensure(ref _order, n); Ensure(ref _min, n); Ensure(ref _max, n);
        Vec3 min = new(float.MaxValue, float.MaxValue, float.MaxValue), max = -min;
        for (int t = 0; t < n; t++)
        {
            int i0 = tris[t * 3], i1 = tris[t * 3 + 1], i2 = tris[t * 3 + 2];
            if ((uint)i0 >= (uint)verts.Length || (uint)i1 >= (uint)verts.Length || (uint)i2 >= (uint)verts.Length) continue;
            Vec3 a = m.MultiplyPoint3x4(verts[i0]), b = m.MultiplyPoint3x4(verts[i1]), c = m.MultiplyPoint3x4(verts[i2]);
            Vec3 normal = Vec3.Cross(b - a, c - a);
            float len = normal.Magnitude;
            if (len < 1e-12f || !float.IsFinite(len)) continue; // degenerate triangles have no face to collide with
            int k = Count++;
            A[k] = a; B[k] = b; C[k] = c; N[k] = normal / len;
            _centroid[k] = (a + b + c) / 3f;
            _min[k] = new Vec3(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Min(a.Z, MathF.Min(b.Z, c.Z)));
            _max[k] = new Vec3(MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)), MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            _order[k] = k;
            min = Vec3.Min(min, Vec3.Min(a, Vec3.Min(b, c)));
            max = Vec3.Max(max, Vec3.Max(a, Vec3.Max(b, c)));
        }
        if (Count == 0) return;
        Bounds = Bounds.FromMinMax(min, max);
        if (_nodes.Length < 2 * Count) _nodes = new Node[2 * Count];
        _nodeCount = 1;
        BuildNode(0, 0, Count, 0);
    }

    private static void Ensure(ref Vec3[] a, int n) { if (a.Length < n) a = new Vec3[n]; }
    private static void Ensure(ref int[] a, int n) { if (a.Length < n) a = new int[n]; }

    private void BuildNode(int node, int start, int count, int depth)
    {
        Vec3 min = new(float.MaxValue, float.MaxValue, float.MaxValue), max = -min;
        Vec3 cmin = min, cmax = max;
        for (int i = start; i < start + count; i++)
        {
            int t = _order[i];
            min = Vec3.Min(min, Vec3.Min(A[t], Vec3.Min(B[t], C[t])));
            max = Vec3.Max(max, Vec3.Max(A[t], Vec3.Max(B[t], C[t])));
            cmin = Vec3.Min(cmin, _centroid[t]);
            cmax = Vec3.Max(cmax, _centroid[t]);
        }
        _nodes[node].Min = min;
        _nodes[node].Max = max;
        if (count <= LeafSize)
        {
            _nodes[node].Start = start;
            _nodes[node].Count = count;
            return;
        }
        Vec3 ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        // Splits halfway along the widest axis of the centroids: values 0, 1, 2, 9, 10 split at 5,
        // giving three and two.
        float split = (cmin[axis] + cmax[axis]) * 0.5f;
        int mid = start;
        for (int i = start; i < start + count; i++)
        {
            // Entries from start up to mid are those already found below the split.
            if (_centroid[_order[i]][axis] < split) { (_order[i], _order[mid]) = (_order[mid], _order[i]); mid++; }
        }
        // All centroids on one side, or a lopsided tree: halve by count so the depth stays bounded.
        if (mid == start || mid == start + count || depth > 24) mid = start + count / 2;
        // Both child slots are reserved before recursing, because the parent stores just the left
        // index and expects the right child next to it.
        int left = _nodeCount;
        _nodeCount += 2;
        _nodes[node].Start = left;
        _nodes[node].Count = 0;
        BuildNode(left, start, mid - start, depth + 1);
        BuildNode(left + 1, mid, start + count - mid, depth + 1);
    }

    public void BoundsOf(int t, out Vec3 min, out Vec3 max) { min = _min[t]; max = _max[t]; }

    /// <summary>Whether triangle <paramref name="t"/>'s bounds overlap the box (the test <see cref="Query"/> keeps a triangle by).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(int t, in Vec3 min, in Vec3 max)
    {
        Vec3 lo = _min[t], hi = _max[t];
        return !(lo.X > max.X || hi.X < min.X || lo.Y > max.Y || hi.Y < min.Y || lo.Z > max.Z || hi.Z < min.Z);
    }

    /// <summary>
    /// Appends the triangles whose bounds overlap the box, in the tree's order (the same for every box, so the
    /// answer for a box inside a larger one is the larger one's answer, filtered).
    /// </summary>
    public void Query(Vec3 min, Vec3 max, List<int> results)
    {
        if (_nodeCount == 0 || Apart(ref _nodes[0], min, max)) return;
        Span<int> stack = stackalloc int[64];
        var nodes = _nodes;
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref Node node = ref nodes[stack[--sp]];
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = _order[i];
                    if (Overlaps(t, min, max)) results.Add(t);
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                // Children are looked at before they are pushed, in the same order, so the answer's order holds.
                if (!Apart(ref nodes[node.Start], min, max)) stack[sp++] = node.Start;
                if (!Apart(ref nodes[node.Start + 1], min, max)) stack[sp++] = node.Start + 1;
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Apart(ref Node node, in Vec3 min, in Vec3 max) =>
        node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y || node.Min.Z > max.Z || node.Max.Z < min.Z;

    /// <summary>Nearest hit of the ray on either face; the normal faces the ray's origin.</summary>
    public bool Raycast(in Ray ray, float maxDistance, out float distance, out Vec3 normal)
    {
        distance = 0f; normal = default;
        if (_nodeCount == 0) return false;
        // Shrinks with each hit, so later boxes that begin beyond the nearest hit are skipped.
        float best = maxDistance;
        int bestTri = -1;
        Vec3 inv = new(1f / ray.Direction.X, 1f / ray.Direction.Y, 1f / ray.Direction.Z);
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref Node node = ref _nodes[stack[--sp]];
            if (!RayBox(ray.Origin, inv, node.Min, node.Max, best)) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int t = _order[i];
                    // A hit exactly at maxDistance counts.
                    if (RayTriangle(ray, A[t], B[t], C[t], out float d) && d <= best) { best = d; bestTri = t; }
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                stack[sp++] = node.Start;
                stack[sp++] = node.Start + 1;
            }
        }
        if (bestTri < 0) return false;
        distance = best;
        normal = Vec3.Dot(N[bestTri], ray.Direction) > 0f ? -N[bestTri] : N[bestTri];
        return true;
    }

    private static bool RayBox(Vec3 o, Vec3 inv, Vec3 min, Vec3 max, float maxT)
    {
        // Starting at 0 rejects boxes behind the origin, while an origin inside the box passes.
        float tmin = 0f, tmax = maxT;
        return Slab(o.X, inv.X, min.X, max.X, ref tmin, ref tmax)
            && Slab(o.Y, inv.Y, min.Y, max.Y, ref tmin, ref tmax)
            && Slab(o.Z, inv.Z, min.Z, max.Z, ref tmin, ref tmax);
    }

    // A ray parallel to a slab (infinite inverse) is inside it or not at all; this also covers a ray lying
    // exactly on a face, where 0 * infinity would give NaN and, through Min/Max, cull the node.
    private static bool Slab(float o, float inv, float min, float max, ref float tmin, ref float tmax)
    {
        if (float.IsInfinity(inv)) return o >= min && o <= max;
        // Origin 0, direction 2 and a slab from 4 to 6 give 2 and 3; a negative direction gives
        // them in reverse, hence the swap.
        float t1 = (min - o) * inv, t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    /// <summary>
    /// Möller–Trumbore test: u and v are the weights of b and c at the hit, and t counts lengths of
    /// ray.Direction. For corners (0,0,0), (1,0,0), (0,1,0), origin (0.25,0.25,-2) and direction
    /// (0,0,1), det is -1, u and v are 0.25 and t is 2. Use t only when the result is true.
    /// </summary>
    internal static bool RayTriangle(in Ray ray, Vec3 a, Vec3 b, Vec3 c, out float t)
    {
        t = 0f;
        Vec3 e1 = b - a, e2 = c - a;
        Vec3 p = Vec3.Cross(ray.Direction, e2);
        float det = Vec3.Dot(e1, p);
        // Taking the absolute value accepts both faces; a determinant near zero means the ray runs
        // parallel to the triangle's plane.
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        Vec3 s = ray.Origin - a;
        // A little slack on the edges: a ray along an edge shared by two triangles must hit one of them,
        // and rounding can push it just outside both.
        const float Slack = 1e-5f;
        float u = Vec3.Dot(s, p) * invDet;
        if (u < -Slack || u > 1f + Slack) return false;
        Vec3 q = Vec3.Cross(s, e1);
        float v = Vec3.Dot(ray.Direction, q) * invDet;
        if (v < -Slack || u + v > 1f + Slack) return false;
        t = Vec3.Dot(e2, q) * invDet;
        return t >= 0f;
    }
}
