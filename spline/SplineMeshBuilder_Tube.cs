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
        private readonly Vec3 GPosition(float t) => Spline.JobSafe_GetPosition(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);

        private static Vec4 Normalize4(Vec4 v)
        {
            float m = v.Magnitude;
            return m > 1e-5f ? v / m : Vec4.Zero;
        }

        // The angles round a ring are the same for every ring; up to this many are worked out once per build.
        private const int CachedRingAngles = 256;

        public void Execute()
        {
            Bounds box = default;
            int tq = tube_quality;
            // No ring (quality below 1) or no angle step (fewer than 2 vertices per ring): an empty mesh.
            if (quality < 1 || tq < 2)
            {
                verts.Clear(); normals.Clear(); tangents.Clear(); uvs0.Clear(); uvs1.Clear(); tris.Clear();
                bounds[0] = box;
                return;
            }

            Vec3 sf = GF(0f);
            Vec3 start = GPosition(0f);
            Quat r = Quat.Euler(rotationEulorOffset);
            Vec3 startNormal = -(r * sf);
            Vec4 startTangent = new(r * Vec3.Up, 1f);
            Vec4 endTangent = new(r * Vec3.Right, 1f);
            bool full = ClosedSpline && built_to_t >= 1f;
            bool hard = normalsMode == MeshBuilderNormals.Hard;
            bool needPoint = use_splinepoint_rotations || use_splinepoint_scale;

            // Sized once for the most this build can write; trimmed to what it wrote at the end.
            int ringVerts = quality * tq + tq;
            int quads = Math.Max(0, ringVerts - tq - 1);
            int capVerts = 2 * (1 + 3 * (tq - 1));
            int maxVerts = ringVerts + (hard ? 4 * quads : 0) + capVerts;
            Span<Vec3> V = SplineMeshBuilder.Sized(verts, maxVerts), N = SplineMeshBuilder.Sized(normals, maxVerts);
            Span<Vec4> T = SplineMeshBuilder.Sized(tangents, maxVerts), UV0 = SplineMeshBuilder.Sized(uvs0, maxVerts), UV1 = SplineMeshBuilder.Sized(uvs1, maxVerts);
            Span<int> I = SplineMeshBuilder.Sized(tris, quads * 6 + 6 * (tq - 1));
            int nv = 0, ni = 0;

            Span<float> sines = stackalloc float[Math.Min(tq, CachedRingAngles)];
            Span<float> cosines = stackalloc float[sines.Length];
            for (int j = 0; j < sines.Length; j++)
            {
                float angle = (float)j / (tq - 1) * 6.2831855f;
                sines[j] = MathF.Sin(angle);
                cosines[j] = MathF.Cos(angle);
            }

            int emitted = 0, lastRing = 0;
            Vec3 prevC = default, prevF = default, endCentre = default, endNormal = default;
            Vec3 min = default, max = default;
            for (int i = 0; i < quality; i++)
            {
                float iq = (float)i / quality;
                float t = MathF.Min(iq, built_to_t);
                SplinePoint s = needPoint ? GP(t) : new SplinePoint(GPosition(t), default, default);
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
                lastRing = nv;
                for (int j = 0; j < tq; j++)
                {
                    float a = (float)j / (tq - 1);
                    Vec3 dir = j < sines.Length
                        ? (side * sines[j] + U * cosines[j]).Normalized
                        : UnitCirclePlane(side, U, a * 6.2831855f);
                    Vec3 v = c + dir * radius;
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, v, dir, new Vec4(Vec3.Cross(F, dir).Normalized, 1f),
                        new Vec4(u0, a * uv_tile_scale, 0, 0), new Vec4(t, a * 0.5f, 0, 0));
                    SplineMeshBuilder.Grow(ref min, ref max, v);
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
            box = Bounds.FromMinMax(min, max);

            if (cover_ends_with_quads && full)
            {
                for (int j = 0; j < tq; j++)
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[j], N[j], T[lastRing + j], UV0[lastRing + j], UV1[lastRing + j]);
            }

            int n = nv;
            for (int b = 0; b <= n - tq - 2; b++)
            {
                int i0 = b, i1 = b + 1, i2 = b + tq, i3 = b + tq + 1;
                if (hard)
                {
                    Vec3 avgN = (N[i0] + N[i1] + N[i2] + N[i3]).Normalized;
                    Vec4 avgT = Normalize4(T[i0] + T[i1] + T[i2] + T[i3]);
                    int first = nv;
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[i0], avgN, avgT, UV0[i0], UV1[i0]);
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[i1], avgN, avgT, UV0[i1], UV1[i1]);
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[i2], avgN, avgT, UV0[i2], UV1[i2]);
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[i3], avgN, avgT, UV0[i3], UV1[i3]);
                    i0 = first; i1 = first + 1; i2 = first + 2; i3 = first + 3;
                }
                ni = SplineMeshBuilder.Tri(I, ni, i0, i1, i2);
                ni = SplineMeshBuilder.Tri(I, ni, i2, i1, i3);
            }

            if (cover_ends_with_quads && !full)
            {
                int centre = nv;
                SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, start, startNormal, startTangent, Vec4.Zero, new Vec4(0, 0.75f, 0, 0));
                for (int j = 0; j < tq - 1; j++)
                {
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[centre], startNormal, startTangent, UV0[centre], UV1[centre]);
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[j], startNormal, startTangent, UV0[j], new Vec4(1, 0.5f + 0.5f * UV1[j].Y, 0, 0));
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[j + 1], startNormal, startTangent, UV0[j + 1], new Vec4(1, 0.5f + 0.5f * UV1[j + 1].Y, 0, 0));
                    int last = nv - 1;
                    ni = SplineMeshBuilder.Tri(I, ni, last, last - 1, last - 2);
                }
                centre = nv;
                SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, endCentre, endNormal, endTangent, Vec4.Zero, new Vec4(0, 1, 0, 0));
                for (int j = 0; j < tq - 1; j++)
                {
                    int rj = lastRing + j;
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[centre], endNormal, endTangent, UV0[centre], UV1[centre]);
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[rj], endNormal, endTangent, UV0[rj], new Vec4(1, 0.75f + 0.5f * UV1[rj].Y, 0, 0));
                    SplineMeshBuilder.Put(V, N, T, UV0, UV1, nv++, V[rj + 1], endNormal, endTangent, UV0[rj + 1], new Vec4(1, 0.75f + 0.5f * UV1[rj + 1].Y, 0, 0));
                    int last = nv - 1;
                    ni = SplineMeshBuilder.Tri(I, ni, last - 2, last - 1, last);
                }
            }
            verts.Resize(nv, NativeArrayOptions.UninitializedMemory);
            normals.Resize(nv, NativeArrayOptions.UninitializedMemory);
            tangents.Resize(nv, NativeArrayOptions.UninitializedMemory);
            uvs0.Resize(nv, NativeArrayOptions.UninitializedMemory);
            uvs1.Resize(nv, NativeArrayOptions.UninitializedMemory);
            tris.Resize(ni, NativeArrayOptions.UninitializedMemory);
            bounds[0] = box;
        }
    }
}
