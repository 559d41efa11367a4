using System.Runtime.CompilerServices;
using Morrowick.Engine;

namespace VantrySpline;

public partial class SplineMeshBuilder
{
    /// <summary>Box-section geometry along the spline, written into the builder's native lists.</summary>
    public struct BuildMeshFromSpline : IJob
    {
        public int quality;
        public float width, height, uv_tile_scale, built_to_t;
        public bool cover_ends_with_quads, use_splinepoint_rotations, use_splinepoint_scale;
        public Vec3 vertexOffset, rotationEulorOffset;
        public MeshBuilderNormals normalsMode;
        public MeshBuilderUVs uvsMode;
        public NativeList<Vec3> verts, normals;
        public NativeList<Vec4> tangents, uvs0, uvs1;
        public NativeList<int> tris;
        public NativeList<Vec4> colors;
        public NativeArray<Bounds> bounds;
        public NativeArray<SplinePoint> Points;
        public SplineMode Mode;
        public CoordinateSpace SplineSpace;
        public Mat4 worldToLocalMatrix, localToWorldMatrix;
        public bool ClosedSpline;

        private readonly SplinePoint GP(float t) => Spline.JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
        private readonly Vec3 GF(float t) => Spline.JobSafe_GetForward(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
        private readonly Vec3 GPosition(float t) => Spline.JobSafe_GetPosition(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);

        /// <summary>How many samples the build takes: all q + 1, or up to the first one past <see cref="built_to_t"/>.</summary>
        private readonly int SampleCount(int q)
        {
            for (int i = 0; i <= q; i++)
                if ((float)i / q > built_to_t) return i + 1;
            return q + 1;
        }

        public void Execute()
        {
            tris.Clear(); colors.Clear();

            SplinePoint p0 = GP(0f), p1 = GP(1f);
            Quat r = Quat.Euler(rotationEulorOffset);
            Vec3 sf = r * (p0.rotation * Vec3.Forward), sr = r * (p0.rotation * Vec3.Right);
            Vec3 ef = r * (p1.rotation * Vec3.Forward), er = r * (p1.rotation * Vec3.Right);

            int q = quality - (quality & 1);
            int vps = normalsMode == MeshBuilderNormals.Hard ? 8 : 4;
            bool hard = vps == 8;
            const float Sixth = 1f / 6f, Third = 1f / 3f, Half = 0.5f, TwoThirds = 2f / 3f, FiveSixths = 5f / 6f;

            // Fewer than two intervals give no valid sampling; the mesh stays empty.
            if (q < 2)
            {
                verts.Clear(); normals.Clear(); tangents.Clear(); uvs0.Clear(); uvs1.Clear();
                bounds[0] = default;
                return;
            }

            // Every count is known before the first sample, so the lists are sized once and written in place.
            int samples = SampleCount(q);
            bool caps = !ClosedSpline && cover_ends_with_quads;
            int vertexCount = samples * vps + (caps ? 8 : 0);
            int indexCount = (samples - 1) * 24 + (caps ? 12 : 0);
            Span<Vec3> V = Sized(verts, vertexCount), N = Sized(normals, vertexCount);
            Span<Vec4> T = Sized(tangents, vertexCount), UV0 = Sized(uvs0, vertexCount), UV1 = Sized(uvs1, vertexCount);
            Span<int> I = Sized(tris, indexCount);
            bool needPoint = use_splinepoint_rotations || use_splinepoint_scale;
            Vec3 min = default, max = default;
            int vi = 0, ii = 0;

            for (int i = 0; i < samples; i++)
            {
                float iq = (float)i / q;
                float t = MathF.Min(built_to_t, iq);
                SplinePoint s = needPoint ? GP(t) : new SplinePoint(GPosition(t), default, default);
                Vec3 c = s.position + vertexOffset;
                Vec3 u, side;
                if (use_splinepoint_rotations)
                {
                    u = s.rotation * Vec3.Up;
                    side = Vec3.Cross(s.rotation * Vec3.Forward, u);
                }
                else
                {
                    u = Vec3.Up;
                    side = Vec3.Cross(GF(t), Vec3.Up);
                }
                Vec3 U = r * u, S = r * side;
                float hh = height * 0.5f, hw = width * 0.5f;
                if (use_splinepoint_scale)
                {
                    hh *= s.scale.Y;
                    hw *= s.scale.X;
                }
                Vec3 W = S * hw, Vv = U * hh;
                float a = uvsMode == MeshBuilderUVs.Tile ? (t * uv_tile_scale) % 1f : t;

                int first = vi;
                Vec3 v0 = c + W + Vv, v1 = c - W + Vv, v2 = c + W - Vv, v3 = c - W - Vv;
                Vec3 nU = -U, nS = -S;
                Vec4 tS = new(S, 0f), tNS = new(nS, 0f);
                Put(V, N, T, UV0, UV1, vi++, v0, U, tS, new Vec4(a, 0, 0, 0), new Vec4(t, 0, 0, 0));
                Put(V, N, T, UV0, UV1, vi++, v1, U, tS, new Vec4(a, 1, 0, 0), new Vec4(t, Sixth, 0, 0));
                Put(V, N, T, UV0, UV1, vi++, v2, nU, tNS, new Vec4(a, 1, 0, 0), new Vec4(t, Sixth, 0, 0));
                Put(V, N, T, UV0, UV1, vi++, v3, nU, tNS, new Vec4(a, 0, 0, 0), new Vec4(t, Third, 0, 0));
                if (hard)
                {
                    Vec4 tU = new(U, 0f), tNU = new(nU, 0f);
                    Put(V, N, T, UV0, UV1, vi++, v0, S, tU, new Vec4(a, 0, 0, 0), new Vec4(t, Third, 0, 0));
                    Put(V, N, T, UV0, UV1, vi++, v2, S, tU, new Vec4(a, 1, 0, 0), new Vec4(t, Half, 0, 0));
                    Put(V, N, T, UV0, UV1, vi++, v1, nS, tNU, new Vec4(a, 1, 0, 0), new Vec4(t, Half, 0, 0));
                    Put(V, N, T, UV0, UV1, vi++, v3, nS, tNU, new Vec4(a, 0, 0, 0), new Vec4(t, TwoThirds, 0, 0));
                }

                if (i > 0)
                {
                    int C = first, P = first - vps;
                    ii = Tri(I, ii, C + 1, P + 1, P); ii = Tri(I, ii, C, C + 1, P);
                    ii = Tri(I, ii, P + 2, P + 3, C + 3); ii = Tri(I, ii, P + 2, C + 3, C + 2);
                    if (hard)
                    {
                        ii = Tri(I, ii, P + 4, P + 5, C + 5); ii = Tri(I, ii, P + 4, C + 5, C + 4);
                        ii = Tri(I, ii, C + 7, P + 7, P + 6); ii = Tri(I, ii, C + 6, C + 7, P + 6);
                    }
                    else
                    {
                        ii = Tri(I, ii, P, P + 2, C + 2); ii = Tri(I, ii, P, C + 2, C);
                        ii = Tri(I, ii, C + 3, P + 3, P + 1); ii = Tri(I, ii, C + 1, C + 3, P + 1);
                    }
                }

                Grow(ref min, ref max, v0); Grow(ref min, ref max, v1); Grow(ref min, ref max, v2); Grow(ref min, ref max, v3);
            }
            bounds[0] = Bounds.FromMinMax(min, max);

            if (!caps) return;
            int L = vi;
            int E = L - vps;
            Vec4 uvA = new(0, 0, 0, 0), uvB = new(1, 0, 0, 0), uvC = new(0, 1, 0, 0), uvD = new(1, 1, 0, 0);
            Vec4 tsr = new(sr, 0f), ter = new(er, 0f);
            Vec3 nsf = -sf;
            Put(V, N, T, UV0, UV1, vi++, V[0], nsf, tsr, uvA, new Vec4(0, TwoThirds, 0, 0));
            Put(V, N, T, UV0, UV1, vi++, V[1], nsf, tsr, uvB, new Vec4(1, TwoThirds, 0, 0));
            Put(V, N, T, UV0, UV1, vi++, V[2], nsf, tsr, uvC, new Vec4(0, FiveSixths, 0, 0));
            Put(V, N, T, UV0, UV1, vi++, V[3], nsf, tsr, uvD, new Vec4(1, FiveSixths, 0, 0));
            ii = Tri(I, ii, L + 2, L + 1, L + 3); ii = Tri(I, ii, L + 2, L, L + 1);
            Put(V, N, T, UV0, UV1, vi++, V[E], ef, ter, uvA, new Vec4(0, FiveSixths, 0, 0));
            Put(V, N, T, UV0, UV1, vi++, V[E + 1], ef, ter, uvB, new Vec4(1, FiveSixths, 0, 0));
            Put(V, N, T, UV0, UV1, vi++, V[E + 2], ef, ter, uvC, new Vec4(0, 1, 0, 0));
            Put(V, N, T, UV0, UV1, vi++, V[E + 3], ef, ter, uvD, new Vec4(1, 1, 0, 0));
            Tri(I, ii, L + 7, L + 5, L + 6); Tri(I, ii + 3, L + 5, L + 4, L + 6);
        }
    }

    /// <summary>The list resized to <paramref name="length"/> (contents to be overwritten) and a view of it.</summary>
    internal static Span<T> Sized<T>(NativeList<T> list, int length) where T : unmanaged
    {
        list.Resize(length, NativeArrayOptions.UninitializedMemory);
        return list.AsSpan();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Put(Span<Vec3> v, Span<Vec3> n, Span<Vec4> t, Span<Vec4> uv0, Span<Vec4> uv1, int i,
        Vec3 position, Vec3 normal, Vec4 tangent, Vec4 uvA, Vec4 uvB)
    {
        v[i] = position;
        n[i] = normal;
        t[i] = tangent;
        uv0[i] = uvA;
        uv1[i] = uvB;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Tri(Span<int> tris, int at, int a, int b, int c)
    {
        tris[at] = a;
        tris[at + 1] = b;
        tris[at + 2] = c;
        return at + 3;
    }

    /// <summary>Grows a box kept as its two corners (it starts as the zero box at the origin).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Grow(ref Vec3 min, ref Vec3 max, Vec3 p)
    {
        if (p.X < min.X) min.X = p.X; else if (p.X > max.X) max.X = p.X;
        if (p.Y < min.Y) min.Y = p.Y; else if (p.Y > max.Y) max.Y = p.Y;
        if (p.Z < min.Z) min.Z = p.Z; else if (p.Z > max.Z) max.Z = p.Z;
    }
}
