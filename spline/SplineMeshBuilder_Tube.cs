/*
 * Builds a tube mesh around a spline, either as a scheduled job or directly into a given mesh.
 * TubeJob copies the settings and spline inputs into the job struct; Execute then walks the
 * samples, and Ring appends a circle of vertices wherever the path has moved or bent enough.
 * Surface stitches the stored rings into triangles, and Caps closes an open tube with two fans.
 * The order matters: Surface treats every vertex written so far as part of a ring, and Caps reads
 * the first and last rings back from the writer.
 */
using System.Runtime.CompilerServices;
using Morrowick.Engine;

namespace VantrySpline;

/// <summary>Sweeps a circle along the spline, dropping rings on straight stretches, with fan caps.</summary>
public class SplineMeshBuilder_Tube : SplineMeshBuilder
{
    /// <summary>
    /// Vertices per ring, the last one repeating the first position with its own UV: 8 gives 7
    /// sides.
    /// </summary>
    public int tube_quality = 8;
    public float minimum_distance_between_points = 0.25f;
    public float max_distance_between_points = 2f;
    public float minimum_dot_between_forwards = 0.99f;

    public override JobHandle ScheduleMeshingJob(JobHandle dependency = default) => TubeJob().Schedule(dependency);

    protected override void BuildInPlace(Mesh mesh)
    {
        BuildMeshFromSpline_Tube job = TubeJob();
        job.intoMesh = mesh;
        job.Run();
    }

    protected override void ReadExtraInputs(ref BuildInputs inputs)
    {
        inputs.Extra = new Vec4(minimum_distance_between_points, max_distance_between_points, minimum_dot_between_forwards, 0f);
        inputs.SourceVersion = tube_quality;
    }

    private BuildMeshFromSpline_Tube TubeJob()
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
        return job;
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
        /// <summary>Written in place when set (main thread only); the lists and bounds array are then left alone.</summary>
        public Mesh? intoMesh;

        public static Vec3 UnitCirclePlane(Vec3 right, Vec3 up, float radians) =>
            (right * MathF.Sin(radians) + up * MathF.Cos(radians)).Normalized;

        private readonly Vec3 GF(float t) => Spline.JobSafe_GetForward(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
        private readonly Vec3 GPosition(float t) => Spline.JobSafe_GetPosition(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);

        private static Vec4 Normalize4(Vec4 v)
        {
            float m = v.Magnitude;
            // The threshold avoids a division by zero when the summed tangents cancel out.
            return m > 1e-5f ? v / m : Vec4.Zero;
        }

        // The angles round a ring are the same for every ring; up to this many are worked out once per build.
        private const int CachedRingAngles = 256;

        /// <summary>The ring loop's state: the last emitted ring, where the end cap goes.</summary>
        private struct Rings
        {
            public Quat R;
            /// <summary>
            /// LastRing is the index of the newest ring's first vertex, which the closing ring and
            /// the end cap read from.
            /// </summary>
            public int Emitted, LastRing;
            /// <summary>
            /// PrevC and PrevF describe the last emitted ring, not the last sample, so small moves
            /// and bends add up until a ring is due.
            /// </summary>
            public Vec3 PrevC, PrevF, EndCentre, EndNormal;
        }

        public void Execute()
        {
            int tq = tube_quality;
            // No ring (quality below 1) or no angle step (fewer than 2 vertices per ring): an empty mesh.
            if (quality < 1 || tq < 2)
            {
                MeshWriter.Empty(intoMesh, verts, normals, tangents, uvs0, uvs1, tris, bounds);
                return;
            }

            // A closed spline built to its end is joined by a closing ring instead of caps.
            bool full = ClosedSpline && built_to_t >= 1f;
            bool hard = normalsMode == MeshBuilderNormals.Hard;
            // Sized once for the most this build can write; trimmed to what it wrote at the end.
            int ringVerts = quality * tq + tq;
            // Must match the loop count in Surface. With quality 10 and 8 vertices per ring,
            // ringVerts is 88 (closing ring included) and quads is 79; the two caps need 44
            // vertices and 42 indices, so soft normals reserve 132 vertices and 516 indices, and
            // hard normals 448 vertices.
            int quads = Math.Max(0, ringVerts - tq - 1);
            int vc = ringVerts + (hard ? 4 * quads : 0) + 2 * (1 + 3 * (tq - 1)), ic = quads * 6 + 6 * (tq - 1);
            var w = intoMesh != null ? new MeshWriter(intoMesh, vc, ic) : new MeshWriter(verts, normals, tangents, uvs0, uvs1, tris, vc, ic);

            Span<float> sines = stackalloc float[Math.Min(tq, CachedRingAngles)];
            Span<float> cosines = stackalloc float[sines.Length];
            for (int j = 0; j < sines.Length; j++)
            {
                // The early return guarantees tq - 1 is at least 1. The last angle is a full turn,
                // which puts the last vertex back on the first.
                float angle = (float)j / (tq - 1) * 6.2831855f;
                sines[j] = MathF.Sin(angle);
                cosines[j] = MathF.Cos(angle);
            }
            var rings = new Rings { R = Quat.Euler(rotationEulorOffset) };
            bool byPosition = !use_splinepoint_rotations && !use_splinepoint_scale;
            for (int i = 0; i < quality; i++)
            {
                Vec3 position = default;
                if (byPosition)
                {
                    // A sample still closer than the minimum distance to the last ring is dropped whatever
                    // its forward, so its position alone decides, and the forward's two extra samples are spared.
                    position = GPosition(MathF.Min((float)i / quality, built_to_t));
                    // Keep this the same as the test in Ring, or the two would disagree on which
                    // samples may be dropped. With quality 100, samples 0, 1, 2, 98 and 99 are
                    // forced.
                    bool forced = i < 3 || rings.Emitted == 0 || i >= quality - 2;
                    if (!forced && Vec3.Distance(rings.PrevC, position + vertexOffset) < minimum_distance_between_points) continue;
                }
                if (Ring(ref w, ref rings, sines, cosines, i, position)) break;
            }
            Bounds box = Bounds.FromMinMax(w.Min, w.Max);

            if (cover_ends_with_quads && full)
            {
                // Positions and normals come from the first ring, at index 0, so the tube meets
                // itself; tangents and UVs come from the last ring, so the texture does not run
                // backwards across the joining strip.
                for (int j = 0; j < tq; j++)
                    w.Put(w.V[j], w.N[j], w.T[rings.LastRing + j], w.UV0[rings.LastRing + j], w.UV1[rings.LastRing + j]);
            }

            // Has to run before Caps, because it takes the writer's vertex count as the end of the
            // rings.
            Surface(ref w, hard);
            if (cover_ends_with_quads && !full) Caps(ref w, rings);
            w.Finish(verts, normals, tangents, uvs0, uvs1, tris, bounds, box);
        }

        /// <summary>Sample i: emits its ring unless the tube runs straight enough there; true once the last ring is out.</summary>
        private readonly bool Ring(ref MeshWriter w, ref Rings rings, scoped ReadOnlySpan<float> sines, scoped ReadOnlySpan<float> cosines, int i, Vec3 position)
        {
            int tq = tube_quality;
            float iq = (float)i / quality;
            // Samples past built_to_t are clamped onto it, so the final ring sits exactly at the
            // cut-off rather than at the next sample.
            float t = MathF.Min(iq, built_to_t);
            bool forced = i < 3 || rings.Emitted == 0 || i >= quality - 2;
            SplinePoint s;
            Vec3 u, f, c;
            if (!use_splinepoint_rotations && !use_splinepoint_scale)
            {
                // Rotation and scale can stay default, since neither is read when both splinepoint
                // options are off.
                s = new SplinePoint(position, default, default);
                c = s.position + vertexOffset;
                u = Vec3.Up;
                f = GF(t);
            }
            else
            {
                s = SectionSample(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t,
                    use_splinepoint_rotations, use_splinepoint_scale, out u, out f);
                c = s.position + vertexOffset;
            }
            bool turn = rotationEulorOffset != Vec3.Zero;
            Vec3 U = Turn(rings.R, turn, u), F = Turn(rings.R, turn, f), side = Vec3.Cross(F, U);
            float d = Vec3.Distance(rings.PrevC, c);
            // With the default limits, a sample 0.1 from the last ring is dropped, and so is one
            // at 1.0 with a forward dot of 0.995. At 1.0 with a dot of 0.98 it is emitted for the
            // bend, and at 2.5 for the distance alone.
            bool straight = d < max_distance_between_points && Vec3.Dot(rings.PrevF, F) > minimum_dot_between_forwards;
            bool emit = forced || !(straight || d < minimum_distance_between_points);
            if (!emit) return false;

            // Tiling keeps only the fraction: t 0.3 with a scale of 5 gives 1.5, stored as 0.5.
            float u0 = uvsMode == MeshBuilderUVs.Tile ? (t * uv_tile_scale) % 1f : t;
            float radius = width;
            if (use_splinepoint_scale) radius *= s.scale.Magnitude;
            rings.LastRing = w.Vi;
            for (int j = 0; j < tq; j++)
            {
                float a = (float)j / (tq - 1);
                Vec3 dir = j < sines.Length
                    ? (side * sines[j] + U * cosines[j]).Normalized
                    : UnitCirclePlane(side, U, a * 6.2831855f);
                Vec3 v = c + dir * radius;
                // The second UV set keeps the side wall in the lower half, Y from 0 to 0.5,
                // leaving the upper half to the caps.
                w.Put(v, dir, new Vec4(Vec3.Cross(F, dir).Normalized, 1f), new Vec4(u0, a * uv_tile_scale, 0, 0), new Vec4(t, a * 0.5f, 0, 0));
                w.Grow(v);
            }
            rings.Emitted++;
            // Ends the tube at the first emitted ring past built_to_t, or at the last sample,
            // which is forced, so the end cap's centre and normal are set by the time the loop
            // finishes.
            if (iq > built_to_t || i == quality - 1)
            {
                rings.EndCentre = s.position;
                rings.EndNormal = F;
                return true;
            }
            rings.PrevC = c;
            rings.PrevF = F;
            return false;
        }

        /// <summary>The quads between neighbouring rings, with their own averaged vertices in hard mode.</summary>
        private readonly void Surface(ref MeshWriter w, bool hard)
        {
            int tq = tube_quality;
            // Fixed before the loop, because hard mode appends vertices while it runs.
            int n = w.Vi;
            for (int b = 0; b <= n - tq - 2; b++)
            {
                // The rings are walked as one continuous strip, so b also lands on a ring's last
                // vertex. There i1 and i2 are the two ends of the next ring, which share a
                // position, and both triangles have practically no area.
                int i0 = b, i1 = b + 1, i2 = b + tq, i3 = b + tq + 1;
                if (hard)
                {
                    // One shared normal per quad gives the flat look, so each quad needs four
                    // vertices of its own; the ring vertices stay untouched for neighbouring quads
                    // and the caps.
                    Vec3 avgN = (w.N[i0] + w.N[i1] + w.N[i2] + w.N[i3]).Normalized;
                    Vec4 avgT = Normalize4(w.T[i0] + w.T[i1] + w.T[i2] + w.T[i3]);
                    int first = w.Copy(i0, avgN, avgT);
                    w.Copy(i1, avgN, avgT); w.Copy(i2, avgN, avgT); w.Copy(i3, avgN, avgT);
                    i0 = first; i1 = first + 1; i2 = first + 2; i3 = first + 3;
                }
                w.Tri(i0, i1, i2);
                w.Tri(i2, i1, i3);
            }
        }

        /// <summary>Triangle fans closing both ends.</summary>
        private readonly void Caps(ref MeshWriter w, in Rings rings)
        {
            int tq = tube_quality;
            Quat r = rings.R;
            Vec3 startNormal = -(r * GF(0f));
            Vec4 startTangent = new(r * Vec3.Up, 1f);
            Vec4 endTangent = new(r * Vec3.Right, 1f);
            // This vertex is only the source for the copies below; each fan triangle gets its own
            // centre, hence 1 + 3 * (tq - 1) vertices per cap.
            int centre = w.Put(GPosition(0f), startNormal, startTangent, Vec4.Zero, new Vec4(0, 0.75f, 0, 0));
            for (int j = 0; j < tq - 1; j++)
            {
                w.Copy(centre, startNormal, startTangent);
                // Wall Y values of 0 to 0.5 map to 0.5 to 0.75 here and to 0.75 to 1 in the end
                // cap, so the caps do not overlap in the second UV set.
                w.Put(w.V[j], startNormal, startTangent, w.UV0[j], new Vec4(1, 0.5f + 0.5f * w.UV1[j].Y, 0, 0));
                int last = w.Put(w.V[j + 1], startNormal, startTangent, w.UV0[j + 1], new Vec4(1, 0.5f + 0.5f * w.UV1[j + 1].Y, 0, 0));
                // Wound opposite to the end cap, because the two caps face opposite ways along the
                // tube.
                w.Tri(last, last - 1, last - 2);
            }
            centre = w.Put(rings.EndCentre, rings.EndNormal, endTangent, Vec4.Zero, new Vec4(0, 1, 0, 0));
            for (int j = 0; j < tq - 1; j++)
            {
                int rj = rings.LastRing + j;
                w.Copy(centre, rings.EndNormal, endTangent);
                w.Put(w.V[rj], rings.EndNormal, endTangent, w.UV0[rj], new Vec4(1, 0.75f + 0.5f * w.UV1[rj].Y, 0, 0));
                int last = w.Put(w.V[rj + 1], rings.EndNormal, endTangent, w.UV0[rj + 1], new Vec4(1, 0.75f + 0.5f * w.UV1[rj + 1].Y, 0, 0));
                w.Tri(last - 2, last - 1, last);
            }
        }
    }
}
