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

        /// <summary>How many samples the build takes: all q + 1, or up to the first one past <see cref="built_to_t"/>.</summary>
        private readonly int SampleCount(int q)
        {
            for (int i = 0; i <= q; i++)
                if ((float)i / q > built_to_t) return i + 1;
            return q + 1;
        }

        private const float Sixth = 1f / 6f, Third = 1f / 3f, Half = 0.5f, TwoThirds = 2f / 3f, FiveSixths = 5f / 6f;

        /// <summary>Written in place when set (main thread only); the lists and bounds array are then left alone.</summary>
        public Mesh? intoMesh;

        public void Execute()
        {
            colors.Clear();
            int q = quality - (quality & 1);
            // Fewer than two intervals give no valid sampling; the mesh stays empty.
            if (q < 2)
            {
                MeshWriter.Empty(intoMesh, verts, normals, tangents, uvs0, uvs1, tris, bounds);
                return;
            }
            int vps = normalsMode == MeshBuilderNormals.Hard ? 8 : 4;

            // Every count is known before the first sample, so the lists are sized once and written in place.
            int samples = SampleCount(q);
            bool caps = !ClosedSpline && cover_ends_with_quads;
            int vc = samples * vps + (caps ? 8 : 0), ic = (samples - 1) * 24 + (caps ? 12 : 0);
            var w = intoMesh != null ? new MeshWriter(intoMesh, vc, ic) : new MeshWriter(verts, normals, tangents, uvs0, uvs1, tris, vc, ic);
            Quat r = Quat.Euler(rotationEulorOffset);
            for (int i = 0; i < samples; i++) Sample(ref w, (float)i / q, r, i > 0, vps);
            // The caps copy ring corners, so the rings' box holds them.
            Bounds box = Bounds.FromMinMax(w.Min, w.Max);
            if (caps) Caps(ref w, r, vps);
            w.Finish(verts, normals, tangents, uvs0, uvs1, tris, bounds, box);
        }

        /// <summary>One cross-section at parameter min(built_to_t, iq), joined to the one before it.</summary>
        private readonly void Sample(ref MeshWriter w, float iq, Quat r, bool join, int vps)
        {
            float t = MathF.Min(built_to_t, iq);
            SplinePoint s = SectionSample(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t,
                use_splinepoint_rotations, use_splinepoint_scale, out Vec3 u, out Vec3 f);
            Vec3 c = s.position + vertexOffset;
            Vec3 side = Vec3.Cross(f, u);
            bool turn = rotationEulorOffset != Vec3.Zero;
            Vec3 U = Turn(r, turn, u), S = Turn(r, turn, side);
            float hh = height * 0.5f, hw = width * 0.5f;
            if (use_splinepoint_scale)
            {
                hh *= s.scale.Y;
                hw *= s.scale.X;
            }
            Vec3 W = S * hw, V = U * hh;
            float a = uvsMode == MeshBuilderUVs.Tile ? (t * uv_tile_scale) % 1f : t;

            int first = w.Vi;
            Vec3 v0 = c + W + V, v1 = c - W + V, v2 = c + W - V, v3 = c - W - V;
            Vec3 nU = -U, nS = -S;
            Vec4 tS = new(S, 0f), tNS = new(nS, 0f);
            w.Put(v0, U, tS, new Vec4(a, 0, 0, 0), new Vec4(t, 0, 0, 0));
            w.Put(v1, U, tS, new Vec4(a, 1, 0, 0), new Vec4(t, Sixth, 0, 0));
            w.Put(v2, nU, tNS, new Vec4(a, 1, 0, 0), new Vec4(t, Sixth, 0, 0));
            w.Put(v3, nU, tNS, new Vec4(a, 0, 0, 0), new Vec4(t, Third, 0, 0));
            bool hard = vps == 8;
            if (hard)
            {
                Vec4 tU = new(U, 0f), tNU = new(nU, 0f);
                w.Put(v0, S, tU, new Vec4(a, 0, 0, 0), new Vec4(t, Third, 0, 0));
                w.Put(v2, S, tU, new Vec4(a, 1, 0, 0), new Vec4(t, Half, 0, 0));
                w.Put(v1, nS, tNU, new Vec4(a, 1, 0, 0), new Vec4(t, Half, 0, 0));
                w.Put(v3, nS, tNU, new Vec4(a, 0, 0, 0), new Vec4(t, TwoThirds, 0, 0));
            }

            if (join)
            {
                int C = first, P = first - vps;
                w.Tri(C + 1, P + 1, P); w.Tri(C, C + 1, P);
                w.Tri(P + 2, P + 3, C + 3); w.Tri(P + 2, C + 3, C + 2);
                if (hard)
                {
                    w.Tri(P + 4, P + 5, C + 5); w.Tri(P + 4, C + 5, C + 4);
                    w.Tri(C + 7, P + 7, P + 6); w.Tri(C + 6, C + 7, P + 6);
                }
                else
                {
                    w.Tri(P, P + 2, C + 2); w.Tri(P, C + 2, C);
                    w.Tri(C + 3, P + 3, P + 1); w.Tri(C + 1, C + 3, P + 1);
                }
            }

            w.Grow(v0); w.Grow(v1); w.Grow(v2); w.Grow(v3);
        }

        /// <summary>End caps: copies of the first and last cross-sections facing back and forward.</summary>
        private readonly void Caps(ref MeshWriter w, Quat r, int vps)
        {
            SplinePoint p0 = GP(0f), p1 = GP(1f);
            Vec3 sf = r * (p0.rotation * Vec3.Forward), sr = r * (p0.rotation * Vec3.Right);
            Vec3 ef = r * (p1.rotation * Vec3.Forward), er = r * (p1.rotation * Vec3.Right);
            int L = w.Vi;
            int E = L - vps;
            Vec4 uvA = new(0, 0, 0, 0), uvB = new(1, 0, 0, 0), uvC = new(0, 1, 0, 0), uvD = new(1, 1, 0, 0);
            Vec4 tsr = new(sr, 0f), ter = new(er, 0f);
            Vec3 nsf = -sf;
            w.Put(w.V[0], nsf, tsr, uvA, new Vec4(0, TwoThirds, 0, 0));
            w.Put(w.V[1], nsf, tsr, uvB, new Vec4(1, TwoThirds, 0, 0));
            w.Put(w.V[2], nsf, tsr, uvC, new Vec4(0, FiveSixths, 0, 0));
            w.Put(w.V[3], nsf, tsr, uvD, new Vec4(1, FiveSixths, 0, 0));
            w.Tri(L + 2, L + 1, L + 3); w.Tri(L + 2, L, L + 1);
            w.Put(w.V[E], ef, ter, uvA, new Vec4(0, FiveSixths, 0, 0));
            w.Put(w.V[E + 1], ef, ter, uvB, new Vec4(1, FiveSixths, 0, 0));
            w.Put(w.V[E + 2], ef, ter, uvC, new Vec4(0, 1, 0, 0));
            w.Put(w.V[E + 3], ef, ter, uvD, new Vec4(1, 1, 0, 0));
            w.Tri(L + 7, L + 5, L + 6); w.Tri(L + 5, L + 4, L + 6);
        }
    }

    /// <summary>
    /// The sample a cross-section or ring is built around, and its up and forward axes: the point's own
    /// with <paramref name="useRotations"/>, otherwise world up and the direction of travel. Rotation and
    /// scale are only worked out when one of them is used.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static SplinePoint SectionSample(NativeArray<SplinePoint> points, SplineMode mode, CoordinateSpace space,
        in Mat4 localToWorldMatrix, bool closed, float t, bool useRotations, bool useScale, out Vec3 up, out Vec3 forward)
    {
        SplinePoint s = useRotations || useScale
            ? Spline.JobSafe_GetPoint(points, mode, space, localToWorldMatrix, closed, t)
            : new SplinePoint(Spline.JobSafe_GetPosition(points, mode, space, localToWorldMatrix, closed, t), default, default);
        if (useRotations)
        {
            up = RotationKernels.Up(s.rotation);
            forward = RotationKernels.Forward(s.rotation);
        }
        else
        {
            up = Vec3.Up;
            forward = Spline.JobSafe_GetForward(points, mode, space, localToWorldMatrix, closed, t);
        }
        return s;
    }

    // Mat4's own arithmetic in its order, so the same to the bit, but inlined: every vector register is
    // caller-saved on x64 Linux, so a call in a vertex loop spills all of them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vec3 InlinePoint(in Mat4 m, Vec3 p)
    {
        float x = m.M00 * p.X + m.M01 * p.Y + m.M02 * p.Z + m.M03;
        float y = m.M10 * p.X + m.M11 * p.Y + m.M12 * p.Z + m.M13;
        float z = m.M20 * p.X + m.M21 * p.Y + m.M22 * p.Z + m.M23;
        float w = m.M30 * p.X + m.M31 * p.Y + m.M32 * p.Z + m.M33;
        if (w != 1f && w != 0f) { float inv = 1f / w; x *= inv; y *= inv; z *= inv; }
        return new Vec3(x, y, z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vec3 InlineVector(in Mat4 m, Vec3 v) => new(
        m.M00 * v.X + m.M01 * v.Y + m.M02 * v.Z,
        m.M10 * v.X + m.M11 * v.Y + m.M12 * v.Z,
        m.M20 * v.X + m.M21 * v.Y + m.M22 * v.Z);

    /// <summary>The offset turn applied to an axis; without an offset it is the identity and leaves the axis exactly as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vec3 Turn(Quat r, bool turn, Vec3 v) => turn ? r * v : v;

    /// <summary>
    /// Writes a build's vertices and indices straight into its output lists, which it sizes once up
    /// front (to the exact count, or to a bound that <see cref="Trim"/> cuts back), and keeps the bounds
    /// as two corners (the zero box at the origin to start with, as the builds define it).
    /// </summary>
    internal ref struct MeshWriter
    {
        public Span<Vec3> V, N;
        public Span<Vec4> T, UV0, UV1;
        public Span<int> I;
        public int Vi, Ii;
        public Vec3 Min, Max;

        private readonly Mesh? _mesh;

        public MeshWriter(NativeList<Vec3> verts, NativeList<Vec3> normals, NativeList<Vec4> tangents,
            NativeList<Vec4> uvs0, NativeList<Vec4> uvs1, NativeList<int> tris, int vertexCount, int indexCount)
        {
            V = Sized(verts, vertexCount); N = Sized(normals, vertexCount);
            T = Sized(tangents, vertexCount); UV0 = Sized(uvs0, vertexCount); UV1 = Sized(uvs1, vertexCount);
            I = Sized(tris, indexCount);
        }

        /// <summary>Writes into the mesh's own buffers, with no lists and no copy in between.</summary>
        public MeshWriter(Mesh mesh, int vertexCount, int indexCount)
        {
            _mesh = mesh;
            mesh.BeginWrite(vertexCount, indexCount, out V, out N, out T, out UV0, out UV1, out I);
        }

        /// <summary>An empty result: the mesh cleared, or the lists emptied with the zero bounds.</summary>
        public static void Empty(Mesh? mesh, NativeList<Vec3> verts, NativeList<Vec3> normals, NativeList<Vec4> tangents,
            NativeList<Vec4> uvs0, NativeList<Vec4> uvs1, NativeList<int> tris, NativeArray<Bounds> bounds)
        {
            if (mesh != null)
            {
                mesh.Clear();
                return;
            }
            verts.Clear(); normals.Clear(); tangents.Clear(); uvs0.Clear(); uvs1.Clear(); tris.Clear();
            bounds[0] = default;
        }

        /// <summary>Keeps what was written, with its bounds: the mesh write ended, or the lists cut back.</summary>
        public readonly void Finish(NativeList<Vec3> verts, NativeList<Vec3> normals, NativeList<Vec4> tangents,
            NativeList<Vec4> uvs0, NativeList<Vec4> uvs1, NativeList<int> tris, NativeArray<Bounds> bounds, Bounds box)
        {
            if (_mesh != null)
            {
                _mesh.EndWrite(Vi, Ii, box);
                return;
            }
            if (Vi != V.Length || Ii != I.Length) Trim(verts, normals, tangents, uvs0, uvs1, tris);
            bounds[0] = box;
        }

        private static Span<T> Sized<T>(NativeList<T> list, int length) where T : unmanaged
        {
            list.Resize(length, NativeArrayOptions.UninitializedMemory);
            return list.AsSpan();
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Put(Vec3 position, Vec3 normal, Vec4 tangent, Vec4 uv0, Vec4 uv1)
        {
            int i = Vi++;
            V[i] = position;
            N[i] = normal;
            T[i] = tangent;
            UV0[i] = uv0;
            UV1[i] = uv1;
            return i;
        }

        /// <summary>A copy of vertex <paramref name="from"/> with its own normal and tangent.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Copy(int from, Vec3 normal, Vec4 tangent) => Put(V[from], normal, tangent, UV0[from], UV1[from]);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Tri(int a, int b, int c)
        {
            int at = Ii;
            I[at] = a;
            I[at + 1] = b;
            I[at + 2] = c;
            Ii = at + 3;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Grow(Vec3 p)
        {
            if (p.X < Min.X) Min.X = p.X; else if (p.X > Max.X) Max.X = p.X;
            if (p.Y < Min.Y) Min.Y = p.Y; else if (p.Y > Max.Y) Max.Y = p.Y;
            if (p.Z < Min.Z) Min.Z = p.Z; else if (p.Z > Max.Z) Max.Z = p.Z;
        }

        /// <summary>Cuts the lists back to what was written.</summary>
        public readonly void Trim(NativeList<Vec3> verts, NativeList<Vec3> normals, NativeList<Vec4> tangents,
            NativeList<Vec4> uvs0, NativeList<Vec4> uvs1, NativeList<int> tris)
        {
            verts.Resize(Vi, NativeArrayOptions.UninitializedMemory);
            normals.Resize(Vi, NativeArrayOptions.UninitializedMemory);
            tangents.Resize(Vi, NativeArrayOptions.UninitializedMemory);
            uvs0.Resize(Vi, NativeArrayOptions.UninitializedMemory);
            uvs1.Resize(Vi, NativeArrayOptions.UninitializedMemory);
            tris.Resize(Ii, NativeArrayOptions.UninitializedMemory);
        }
    }
}
