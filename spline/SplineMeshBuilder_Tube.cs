using Morrowick.Engine;

namespace VantrySpline;

/// <summary>Sweeps a circle along the spline, dropping rings on straight stretches, with fan caps.</summary>
public class SplineMeshBuilder_Tube : SplineMeshBuilder
{
    public int tube_quality = 8;
    public float minimum_distance_between_points = 0.25f;
    public float max_distance_between_points = 2f;
    public float minimum_dot_between_forwards = 0.99f;

    public override JobHandle ScheduleMeshingJob(JobHandle dependency = default)
    {
        var job = new BuildMeshFromSpline_Tube
        {
            quality = quality,
            tube_quality = tube_quality,
            width = scaleMult.X,
            height = scaleMult.Y,
            uv_tile_scale = uv_tile_scale,
            built_to_t = built_to_t,
            cover_ends_with_quads = cover_ends_with_quads,
            minimum_distance_between_points = minimum_distance_between_points,
            max_distance_between_points = max_distance_between_points,
            minimum_dot_between_forwards = minimum_dot_between_forwards,
            use_splinepoint_rotations = use_splinepoint_rotations,
            use_splinepoint_scale = use_splinepoint_scale,
            vertexOffset = vertexOffset,
            rotationEulorOffset = rotationEulorOffset,
            normalsMode = MeshNormalsMode,
            uvsMode = UVsMode,
        };
        GetJobOutputs(out job.verts, out job.normals, out job.tangents, out job.uvs0, out job.uvs1, out job.tris, out job.bounds);
        GetJobSplineInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        return job.Schedule(dependency);
    }

    public struct BuildMeshFromSpline_Tube : IJob
    {
        public int quality, tube_quality;
        public float width, height, uv_tile_scale, built_to_t;
        public bool cover_ends_with_quads;
        public float minimum_distance_between_points, max_distance_between_points, minimum_dot_between_forwards;
        public bool use_splinepoint_rotations, use_splinepoint_scale;
        public Vec3 vertexOffset, rotationEulorOffset;
        public MeshBuilderNormals normalsMode;
        public MeshBuilderUVs uvsMode;
        public NativeList<Vec3> verts, normals;
        public NativeList<Vec4> tangents, uvs0, uvs1;
        public NativeList<int> tris;
        public NativeArray<Bounds> bounds;
        public NativeArray<SplinePoint> Points;
        public SplineMode Mode;
        public CoordinateSpace SplineSpace;
        public Mat4 worldToLocalMatrix, localToWorldMatrix;
        public bool ClosedSpline;

        public static Vec3 UnitCirclePlane(Vec3 right, Vec3 up, float radians) =>
            (right * MathF.Sin(radians) + up * MathF.Cos(radians)).Normalized;

        private readonly SplinePoint GP(float t) => Spline.JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
        private readonly Vec3 GF(float t) => Spline.JobSafe_GetForward(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);

        private readonly int Add(Vec3 p, Vec3 n, Vec4 tangent, Vec4 uv0, Vec4 uv1)
        {
            verts.Add(p);
            normals.Add(n);
            tangents.Add(tangent);
            uvs0.Add(uv0);
            uvs1.Add(uv1);
            return verts.Length - 1;
        }

        private static Vec4 Normalize4(Vec4 v)
        {
            float m = v.Magnitude;
            return m > 1e-5f ? v / m : Vec4.Zero;
        }

        public void Execute()
        {
            verts.Clear(); normals.Clear(); tangents.Clear(); uvs0.Clear(); uvs1.Clear(); tris.Clear();
            Bounds box = default;
            int tq = tube_quality;
            // No ring (quality below 1) or no angle step (fewer than 2 vertices per ring): an empty mesh.
            if (quality < 1 || tq < 2)
            {
                bounds[0] = box;
                return;
            }

            Vec3 sf = GF(0f);
            SplinePoint start = GP(0f);
            Quat r = Quat.Euler(rotationEulorOffset);
            Vec3 startNormal = -(r * sf);
            Vec4 startTangent = new(r * Vec3.Up, 1f);
            Vec4 endTangent = new(r * Vec3.Right, 1f);
            bool full = ClosedSpline && built_to_t >= 1f;

            int emitted = 0, lastRing = 0;
            Vec3 prevC = default, prevF = default, endCentre = default, endNormal = default;
            for (int i = 0; i < quality; i++)
            {
                float iq = (float)i / quality;
                float t = MathF.Min(iq, built_to_t);
                SplinePoint s = GP(t);
                Vec3 c = s.position + vertexOffset;
                Vec3 u, f;
                if (use_splinepoint_rotations)
                {
                    u = s.rotation * Vec3.Up;
                    f = s.rotation * Vec3.Forward;
                }
                else
                {
                    u = Vec3.Up;
                    f = GF(t);
                }
                Vec3 U = r * u, F = r * f, side = Vec3.Cross(F, U);
                float d = Vec3.Distance(prevC, c);
                bool straight = d < max_distance_between_points && Vec3.Dot(prevF, F) > minimum_dot_between_forwards;
                bool emit = i < 3 || emitted == 0 || i >= quality - 2 || !(straight || d < minimum_distance_between_points);
                if (!emit) continue;

                float u0 = uvsMode == MeshBuilderUVs.Tile ? (t * uv_tile_scale) % 1f : t;
                float radius = width;
                if (use_splinepoint_scale) radius *= s.scale.Magnitude;
                lastRing = verts.Length;
                for (int j = 0; j < tq; j++)
                {
                    float a = (float)j / (tq - 1);
                    Vec3 dir = UnitCirclePlane(side, U, a * 6.2831855f);
                    Vec3 v = c + dir * radius;
                    Add(v, dir, new Vec4(Vec3.Cross(F, dir).Normalized, 1f), new Vec4(u0, a * uv_tile_scale, 0, 0), new Vec4(t, a * 0.5f, 0, 0));
                    box.Encapsulate(v);
                }
                emitted++;
                if (iq > built_to_t || i == quality - 1)
                {
                    endCentre = s.position;
                    endNormal = F;
                    break;
                }
                prevC = c;
                prevF = F;
            }

            if (cover_ends_with_quads && full)
            {
                for (int j = 0; j < tq; j++)
                    Add(verts[j], normals[j], tangents[lastRing + j], uvs0[lastRing + j], uvs1[lastRing + j]);
            }

            int n = verts.Length;
            bool hard = normalsMode == MeshBuilderNormals.Hard;
            for (int b = 0; b <= n - tq - 2; b++)
            {
                int i0 = b, i1 = b + 1, i2 = b + tq, i3 = b + tq + 1;
                if (hard)
                {
                    Vec3 avgN = (normals[i0] + normals[i1] + normals[i2] + normals[i3]).Normalized;
                    Vec4 avgT = Normalize4(tangents[i0] + tangents[i1] + tangents[i2] + tangents[i3]);
                    int n0 = Add(verts[i0], avgN, avgT, uvs0[i0], uvs1[i0]);
                    int n1 = Add(verts[i1], avgN, avgT, uvs0[i1], uvs1[i1]);
                    int n2 = Add(verts[i2], avgN, avgT, uvs0[i2], uvs1[i2]);
                    int n3 = Add(verts[i3], avgN, avgT, uvs0[i3], uvs1[i3]);
                    i0 = n0; i1 = n1; i2 = n2; i3 = n3;
                }
                tris.Add(i0); tris.Add(i1); tris.Add(i2);
                tris.Add(i2); tris.Add(i1); tris.Add(i3);
            }

            if (cover_ends_with_quads && !full)
            {
                int centre = Add(start.position, startNormal, startTangent, Vec4.Zero, new Vec4(0, 0.75f, 0, 0));
                for (int j = 0; j < tq - 1; j++)
                {
                    Add(verts[centre], startNormal, startTangent, uvs0[centre], uvs1[centre]);
                    Add(verts[j], startNormal, startTangent, uvs0[j], new Vec4(1, 0.5f + 0.5f * uvs1[j].Y, 0, 0));
                    int last = Add(verts[j + 1], startNormal, startTangent, uvs0[j + 1], new Vec4(1, 0.5f + 0.5f * uvs1[j + 1].Y, 0, 0));
                    tris.Add(last); tris.Add(last - 1); tris.Add(last - 2);
                }
                centre = Add(endCentre, endNormal, endTangent, Vec4.Zero, new Vec4(0, 1, 0, 0));
                for (int j = 0; j < tq - 1; j++)
                {
                    int rj = lastRing + j;
                    Add(verts[centre], endNormal, endTangent, uvs0[centre], uvs1[centre]);
                    Add(verts[rj], endNormal, endTangent, uvs0[rj], new Vec4(1, 0.75f + 0.5f * uvs1[rj].Y, 0, 0));
                    int last = Add(verts[rj + 1], endNormal, endTangent, uvs0[rj + 1], new Vec4(1, 0.75f + 0.5f * uvs1[rj + 1].Y, 0, 0));
                    tris.Add(last - 2); tris.Add(last - 1); tris.Add(last);
                }
            }
            bounds[0] = box;
        }
    }
}
