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

        private readonly void AddVertex(Vec3 position, Vec3 normal, Vec3 tangent, Vec4 uv0, Vec4 uv1)
        {
            verts.Add(position);
            normals.Add(normal);
            tangents.Add(new Vec4(tangent, 0f));
            uvs0.Add(uv0);
            uvs1.Add(uv1);
        }

        private readonly void Tri(int a, int b, int c)
        {
            tris.Add(a);
            tris.Add(b);
            tris.Add(c);
        }

        public void Execute()
        {
            verts.Clear(); normals.Clear(); tangents.Clear(); uvs0.Clear(); uvs1.Clear(); tris.Clear(); colors.Clear();

            SplinePoint p0 = GP(0f), p1 = GP(1f);
            Quat r = Quat.Euler(rotationEulorOffset);
            Vec3 sf = r * (p0.rotation * Vec3.Forward), sr = r * (p0.rotation * Vec3.Right);
            Vec3 ef = r * (p1.rotation * Vec3.Forward), er = r * (p1.rotation * Vec3.Right);

            int q = quality - (quality & 1);
            int vps = normalsMode == MeshBuilderNormals.Hard ? 8 : 4;
            bool hard = vps == 8;
            Bounds box = default;
            const float Sixth = 1f / 6f, Third = 1f / 3f, Half = 0.5f, TwoThirds = 2f / 3f, FiveSixths = 5f / 6f;

            // Fewer than two intervals give no valid sampling; the mesh stays empty.
            if (q < 2)
            {
                bounds[0] = box;
                return;
            }

            for (int i = 0; i <= q; i++)
            {
                float iq = (float)i / q;
                float t = MathF.Min(built_to_t, iq);
                SplinePoint s = GP(t);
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
                Vec3 W = S * hw, V = U * hh;
                float a = uvsMode == MeshBuilderUVs.Tile ? (t * uv_tile_scale) % 1f : t;

                int first = verts.Length;
                Vec3 v0 = c + W + V, v1 = c - W + V, v2 = c + W - V, v3 = c - W - V;
                AddVertex(v0, U, S, new Vec4(a, 0, 0, 0), new Vec4(t, 0, 0, 0));
                AddVertex(v1, U, S, new Vec4(a, 1, 0, 0), new Vec4(t, Sixth, 0, 0));
                AddVertex(v2, -U, -S, new Vec4(a, 1, 0, 0), new Vec4(t, Sixth, 0, 0));
                AddVertex(v3, -U, -S, new Vec4(a, 0, 0, 0), new Vec4(t, Third, 0, 0));
                if (hard)
                {
                    AddVertex(v0, S, U, new Vec4(a, 0, 0, 0), new Vec4(t, Third, 0, 0));
                    AddVertex(v2, S, U, new Vec4(a, 1, 0, 0), new Vec4(t, Half, 0, 0));
                    AddVertex(v1, -S, -U, new Vec4(a, 1, 0, 0), new Vec4(t, Half, 0, 0));
                    AddVertex(v3, -S, -U, new Vec4(a, 0, 0, 0), new Vec4(t, TwoThirds, 0, 0));
                }

                if (i > 0)
                {
                    int C = first, P = first - vps;
                    Tri(C + 1, P + 1, P); Tri(C, C + 1, P);
                    Tri(P + 2, P + 3, C + 3); Tri(P + 2, C + 3, C + 2);
                    if (hard)
                    {
                        Tri(P + 4, P + 5, C + 5); Tri(P + 4, C + 5, C + 4);
                        Tri(C + 7, P + 7, P + 6); Tri(C + 6, C + 7, P + 6);
                    }
                    else
                    {
                        Tri(P, P + 2, C + 2); Tri(P, C + 2, C);
                        Tri(C + 3, P + 3, P + 1); Tri(C + 1, C + 3, P + 1);
                    }
                }

                box.Encapsulate(v0); box.Encapsulate(v1); box.Encapsulate(v2); box.Encapsulate(v3);
                if (iq > built_to_t) break;
            }
            bounds[0] = box;

            if (ClosedSpline || !cover_ends_with_quads) return;
            int L = verts.Length;
            int E = L - vps;
            Vec4 uvA = new(0, 0, 0, 0), uvB = new(1, 0, 0, 0), uvC = new(0, 1, 0, 0), uvD = new(1, 1, 0, 0);
            AddVertex(verts[0], -sf, sr, uvA, new Vec4(0, TwoThirds, 0, 0));
            AddVertex(verts[1], -sf, sr, uvB, new Vec4(1, TwoThirds, 0, 0));
            AddVertex(verts[2], -sf, sr, uvC, new Vec4(0, FiveSixths, 0, 0));
            AddVertex(verts[3], -sf, sr, uvD, new Vec4(1, FiveSixths, 0, 0));
            Tri(L + 2, L + 1, L + 3); Tri(L + 2, L, L + 1);
            AddVertex(verts[E], ef, er, uvA, new Vec4(0, FiveSixths, 0, 0));
            AddVertex(verts[E + 1], ef, er, uvB, new Vec4(1, FiveSixths, 0, 0));
            AddVertex(verts[E + 2], ef, er, uvC, new Vec4(0, 1, 0, 0));
            AddVertex(verts[E + 3], ef, er, uvD, new Vec4(1, 1, 0, 0));
            Tri(L + 7, L + 5, L + 6); Tri(L + 5, L + 4, L + 6);
        }
    }
}
