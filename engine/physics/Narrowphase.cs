using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morrowick.Engine;

/// <summary>Exact overlap tests between collider shapes.</summary>
internal static class Narrowphase
{
    /// <summary>
    /// Tests two colliders. <paramref name="refA"/> and <paramref name="refB"/> are where each shape's centre was
    /// before this step's move, so a body that crossed a mesh face in one step is pushed back to the side it came from.
    /// Shapes up to <paramref name="margin"/> apart count as touching (the depth is then negative).
    /// </summary>
    public static bool Collide(Collider a, Collider b, Vec3 refA, Vec3 refB, float margin, List<int> scratch, ref Manifold m)
    {
        m = default;
        switch (a)
        {
            case SphereCollider sa:
                switch (b)
                {
                    case SphereCollider sb: return SphereSphere(sa, sb, margin, ref m);
                    case BoxCollider bb: if (!BoxSphere(bb, sa, margin, ref m)) return false; m.Flip(); return true;
                    case MeshCollider mb: if (!MeshShape(mb, sa, refA, margin, scratch, ref m)) return false; m.Flip(); return true;
                }
                break;
            case BoxCollider ba:
                switch (b)
                {
                    case SphereCollider sb: return BoxSphere(ba, sb, margin, ref m);
                    case BoxCollider bb: return BoxBox(ba, bb, margin, ref m);
                    case MeshCollider mb: if (!MeshShape(mb, ba, refA, margin, scratch, ref m)) return false; m.Flip(); return true;
                }
                break;
            case MeshCollider ma:
                if (b is MeshCollider) return false; // mesh against mesh is not supported
                return MeshShape(ma, b, refB, margin, scratch, ref m);
        }
        return false;
    }

    public static bool SphereSphere(SphereCollider a, SphereCollider b, float margin, ref Manifold m)
    {
        Vec3 d = b.WorldCenter - a.WorldCenter;
        float r = a.WorldRadius + b.WorldRadius;
        float sq = d.SqrMagnitude;
        if (sq > (r + margin) * (r + margin)) return false;
        float dist = MathF.Sqrt(sq);
        m.Normal = dist > 1e-6f ? d / dist : Vec3.Up;
        m.Depth = r - dist;
        m.Add(a.WorldCenter + m.Normal * (a.WorldRadius - m.Depth * 0.5f), -m.Depth);
        return true;
    }

    /// <summary>Normal from the box towards the sphere.</summary>
    public static bool BoxSphere(BoxCollider box, SphereCollider s, float margin, ref Manifold m)
    {
        Vec3 p = box.ToLocal(s.WorldCenter);
        Vec3 h = box.Half;
        Vec3 q = new(Mathf.Clamp(p.X, -h.X, h.X), Mathf.Clamp(p.Y, -h.Y, h.Y), Mathf.Clamp(p.Z, -h.Z, h.Z));
        Vec3 d = p - q;
        float sq = d.SqrMagnitude;
        float r = s.WorldRadius;
        if (sq > (r + margin) * (r + margin)) return false;
        if (sq > 1e-12f)
        {
            float dist = MathF.Sqrt(sq);
            Vec3 ln = d / dist;
            m.Normal = box.Axis0 * ln.X + box.Axis1 * ln.Y + box.Axis2 * ln.Z;
            m.Depth = r - dist;
            m.Add(box.FromLocal(q), -m.Depth);
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        int axis = 0; float best = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float gap = h[i] - MathF.Abs(p[i]);
            if (gap < best) { best = gap; axis = i; }
        }
        float sign = p[axis] >= 0f ? 1f : -1f;
        m.Normal = box.Axis(axis) * sign;
        m.Depth = r + best;
        Vec3 onFace = p; onFace[axis] = h[axis] * sign;
        m.Add(box.FromLocal(onFace), -m.Depth);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float ProjectedRadius(BoxCollider b, Vec3 axis) =>
        b.Half.X * MathF.Abs(Vec3.Dot(b.Axis0, axis)) + b.Half.Y * MathF.Abs(Vec3.Dot(b.Axis1, axis)) + b.Half.Z * MathF.Abs(Vec3.Dot(b.Axis2, axis));

    /// <summary>Separating-axis test of two oriented boxes; normal from a towards b.</summary>
    public static bool BoxBox(BoxCollider a, BoxCollider b, float margin, ref Manifold m)
    {
        Vec3 t = b.WorldCenter - a.WorldCenter;
        float best = float.MaxValue;
        Vec3 bestAxis = Vec3.Up;
        for (int i = 0; i < 6; i++)
        {
            Vec3 axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            float overlap = ProjectedRadius(a, axis) + ProjectedRadius(b, axis) - MathF.Abs(Vec3.Dot(t, axis));
            if (overlap < -margin) return false;
            if (overlap < best) { best = overlap; bestAxis = axis; }
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vec3 axis = Vec3.Cross(a.Axis(i), b.Axis(j));
                float len = axis.Magnitude;
                if (len < 1e-5f) continue; // parallel edges: covered by the face axes
                axis /= len;
                float overlap = ProjectedRadius(a, axis) + ProjectedRadius(b, axis) - MathF.Abs(Vec3.Dot(t, axis));
                if (overlap < -margin) return false;
                // Prefer face axes unless an edge axis is clearly shallower; keeps resting boxes steady.
                if (overlap * 1.05f + 1e-3f < best) { best = overlap; bestAxis = axis; }
            }
        }
        if (Vec3.Dot(bestAxis, t) < 0f) bestAxis = -bestAxis;
        m.Normal = bestAxis;
        m.Depth = best;
        float tol = MathF.Max(1e-3f, margin);
        // Separation of a corner of b from a's far face along the normal, and of a corner of a from b's near face.
        float faceA = Vec3.Dot(a.WorldCenter, bestAxis) + ProjectedRadius(a, bestAxis);
        float faceB = Vec3.Dot(b.WorldCenter, bestAxis) - ProjectedRadius(b, bestAxis);
        for (int i = 0; i < 8; i++)
        {
            Vec3 c = b.Corner(i);
            if (Inside(a, c, tol)) m.Add(c, Vec3.Dot(c, bestAxis) - faceA);
        }
        for (int i = 0; i < 8; i++)
        {
            Vec3 c = a.Corner(i);
            if (Inside(b, c, tol)) m.Add(c, faceB - Vec3.Dot(c, bestAxis));
        }
        if (m.Count == 0) m.Add((Support(a, bestAxis) + Support(b, -bestAxis)) * 0.5f, -best);
        return true;
    }

    private static bool Inside(BoxCollider box, Vec3 p, float tol)
    {
        Vec3 l = box.ToLocal(p);
        return MathF.Abs(l.X) <= box.Half.X + tol && MathF.Abs(l.Y) <= box.Half.Y + tol && MathF.Abs(l.Z) <= box.Half.Z + tol;
    }

    private static Vec3 Support(BoxCollider b, Vec3 dir) =>
        b.WorldCenter
        + b.Axis0 * (Vec3.Dot(b.Axis0, dir) >= 0f ? b.Half.X : -b.Half.X)
        + b.Axis1 * (Vec3.Dot(b.Axis1, dir) >= 0f ? b.Half.Y : -b.Half.Y)
        + b.Axis2 * (Vec3.Dot(b.Axis2, dir) >= 0f ? b.Half.Z : -b.Half.Z);

    /// <summary>A box or sphere against the triangles of a mesh; normal from the mesh towards the shape.</summary>
    public static bool MeshShape(MeshCollider mesh, Collider shape, Vec3 shapeRef, float margin, List<int> scratch, ref Manifold m)
    {
        var tris = mesh.Triangles;
        Bounds sb = shape.WorldBounds;
        scratch.Clear();
        float grow = 1e-4f + margin;
        Vec3 min = sb.Min - new Vec3(grow, grow, grow), max = sb.Max + new Vec3(grow, grow, grow);
        if (shape.MeshQuery is { } kept) kept.Query(tris, min, max, scratch);
        else tris.Query(min, max, scratch);
        if (scratch.Count == 0) return false;
        Vec3 normalSum = Vec3.Zero;
        float maxDepth = float.NegativeInfinity;
        bool any = false;
        var near = CollectionsMarshal.AsSpan(scratch);
        Vec3[] ta = tris.A, tb = tris.B, tc = tris.C, tn = tris.N;
        // One loop per shape kind, so the kind is asked once per pair rather than once per triangle.
        if (shape is BoxCollider box)
        {
            Vec3 center = box.WorldCenter;
            for (int k = 0; k < near.Length; k++)
            {
                int t = near[k];
                Vec3 a = ta[t], b = tb[t], c = tc[t], fn = tn[t];
                // The face's own axis parts most boxes from most triangles: the first test of BoxTriangle, here
                // without the call, so a triangle it parts costs a few products.
                if (Separated(box, fn, a - center, b - center, c - center, margin)) continue;
                if (!BoxTriangle(box, shapeRef, a, b, c, fn, margin, ref m, out Vec3 n, out float depth)) continue;
                Accumulate(n, depth, ref normalSum, ref maxDepth, ref any);
            }
        }
        else if (shape is SphereCollider s)
        {
            for (int k = 0; k < near.Length; k++)
            {
                int t = near[k];
                if (!SphereTriangle(s, shapeRef, ta[t], tb[t], tc[t], tn[t], margin, ref m, out Vec3 n, out float depth)) continue;
                Accumulate(n, depth, ref normalSum, ref maxDepth, ref any);
            }
        }
        if (!any) return false;
        m.Normal = normalSum.Normalized;
        if (m.Normal == Vec3.Zero) m.Normal = Vec3.Up;
        m.Depth = maxDepth;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Accumulate(Vec3 n, float depth, ref Vec3 normalSum, ref float maxDepth, ref bool any)
    {
        any = true;
        normalSum += n * MathF.Max(depth, 1e-4f);
        if (depth > maxDepth) maxDepth = depth;
    }

    private static bool SphereTriangle(SphereCollider s, Vec3 refCenter, Vec3 a, Vec3 b, Vec3 c, Vec3 fn, float margin, ref Manifold m, out Vec3 n, out float depth)
    {
        Vec3 center = s.WorldCenter;
        float r = s.WorldRadius;
        Vec3 q = ClosestPointOnTriangle(center, a, b, c);
        Vec3 d = center - q;
        float sq = d.SqrMagnitude;
        n = default; depth = 0f;
        if (sq > (r + margin) * (r + margin)) return false;
        float side = Vec3.Dot(center - a, fn);
        float refSide = Vec3.Dot(refCenter - a, fn);
        if (side * refSide < 0f && MathF.Abs(refSide) > 1e-5f && ProjectsInside(center, side, fn, q))
        {
            // Crossed the face during this step: push back to where it came from.
            n = refSide > 0f ? fn : -fn;
            depth = r + MathF.Abs(side);
        }
        else if (sq > 1e-12f)
        {
            float dist = MathF.Sqrt(sq);
            n = d / dist;
            depth = r - dist;
        }
        else
        {
            n = (refSide != 0f ? refSide : side) >= 0f ? fn : -fn;
            depth = r;
        }
        m.Add(q, -depth);
        return true;
    }

    private static bool BoxTriangle(BoxCollider box, Vec3 refCenter, Vec3 a, Vec3 b, Vec3 c, Vec3 fn, float margin, ref Manifold m, out Vec3 n, out float depth)
    {
        n = default; depth = 0f;
        Vec3 center = box.WorldCenter;
        Vec3 va = a - center, vb = b - center, vc = c - center;
        if (Separated(box, fn, va, vb, vc, margin)) return false;
        for (int i = 0; i < 3; i++) if (Separated(box, box.Axis(i), va, vb, vc, margin)) return false;
        Vec3 e0 = b - a, e1 = c - b, e2 = a - c;
        for (int i = 0; i < 3; i++)
        {
            Vec3 ax = box.Axis(i);
            if (SeparatedEdge(box, Vec3.Cross(ax, e0), va, vb, vc, margin)) return false;
            if (SeparatedEdge(box, Vec3.Cross(ax, e1), va, vb, vc, margin)) return false;
            if (SeparatedEdge(box, Vec3.Cross(ax, e2), va, vb, vc, margin)) return false;
        }
        // Overlapping: push out along the face normal, towards the side the box came from.
        float refSide = Vec3.Dot(refCenter - a, fn);
        float side = Vec3.Dot(center - a, fn);
        float sign = side >= 0f ? 1f : -1f;
        if (side * refSide < 0f && MathF.Abs(refSide) > 1e-5f && ProjectsInside(center, side, fn, ClosestPointOnTriangle(center, a, b, c)))
            sign = -sign; // crossed the face during this step: push back to where it came from
        n = fn * sign;
        float r = ProjectedRadius(box, n);
        depth = r - side * sign;
        int before = m.Count;
        for (int i = 0; i < 8; i++)
        {
            Vec3 corner = box.Corner(i);
            float sep = Vec3.Dot(corner - a, n);
            if (sep < margin) m.Add(ClosestPointOnTriangle(corner, a, b, c), sep);
        }
        if (m.Count == before) m.Add(ClosestPointOnTriangle(center, a, b, c), -depth);
        return true;
    }

    /// <summary>True when p's foot on the triangle's plane lies on the triangle (q is p's nearest triangle point).</summary>
    private static bool ProjectsInside(Vec3 p, float side, Vec3 fn, Vec3 q) => ((p - fn * side) - q).SqrMagnitude < 1e-6f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Separated(BoxCollider box, Vec3 axis, Vec3 va, Vec3 vb, Vec3 vc, float margin)
    {
        float p0 = Vec3.Dot(va, axis), p1 = Vec3.Dot(vb, axis), p2 = Vec3.Dot(vc, axis);
        float r = ProjectedRadius(box, axis) + (margin > 0f ? margin * axis.Magnitude : 0f);
        return MathF.Min(p0, MathF.Min(p1, p2)) > r || MathF.Max(p0, MathF.Max(p1, p2)) < -r;
    }

    private static bool SeparatedEdge(BoxCollider box, Vec3 axis, Vec3 va, Vec3 vb, Vec3 vc, float margin)
    {
        if (axis.SqrMagnitude < 1e-12f) return false;
        return Separated(box, axis, va, vb, vc, margin);
    }

    /// <summary>Nearest point of triangle abc to p (by Voronoi regions).</summary>
    public static Vec3 ClosestPointOnTriangle(Vec3 p, Vec3 a, Vec3 b, Vec3 c)
    {
        Vec3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vec3.Dot(ab, ap), d2 = Vec3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vec3 bp = p - b;
        float d3 = Vec3.Dot(ab, bp), d4 = Vec3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vec3 cp = p - c;
        float d5 = Vec3.Dot(ab, cp), d6 = Vec3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
