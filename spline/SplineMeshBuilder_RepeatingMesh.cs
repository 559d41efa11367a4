/*
 * Repeats a source mesh end to end along a spline, bending each copy by placing every vertex at
 * the curve parameter its own z maps to. The base class decides when to rebuild and calls in
 * through ScheduleMeshingJob or BuildInPlace; both get their job from RepeatingJob, which copies
 * the source into native lists, and the job then writes either the base's output lists or a mesh
 * directly. The source lists are shared between the component and a scheduled job, so they must
 * exist before the base is enabled and outlive its last job.
 */
using System.Runtime.InteropServices;
using Morrowick.Engine;

namespace VantrySpline;

/// <summary>Bends copies of a source mesh along the spline, the source's z axis running along the curve.</summary>
public class SplineMeshBuilder_RepeatingMesh : SplineMeshBuilder
{
    public Mesh? RepeatableMesh;
    public bool UseRepeatingMeshUVs;
    /// <summary>
    /// Managed staging lists, cleared and refilled by each RepeatingJob call so their capacity is
    /// reused between builds.
    /// </summary>
    public List<int> cache_tris = new();
    public List<Vec3> cache_verts = new();
    public List<Vec3> cache_normals = new();
    public List<Vec4> cache_tangents = new();
    public List<Vec4> cache_uv0 = new();
    public List<Color> cache_colors = new();
    /// <summary>
    /// The job's input, owned by this class: allocated in OnEnable, refilled by RepeatingJob,
    /// disposed in OnDisable.
    /// </summary>
    protected NativeList<int> native_tris;
    protected NativeList<Vec3> native_verts;
    protected NativeList<Vec3> native_normals;
    protected NativeList<Vec4> native_tangents;
    protected NativeList<Vec4> native_uv0;
    protected NativeList<Vec4> native_colors;

    protected override void OnEnable()
    {
        native_tris = new NativeList<int>(Allocator.Persistent);
        native_verts = new NativeList<Vec3>(Allocator.Persistent);
        native_normals = new NativeList<Vec3>(Allocator.Persistent);
        native_tangents = new NativeList<Vec4>(Allocator.Persistent);
        native_uv0 = new NativeList<Vec4>(Allocator.Persistent);
        native_colors = new NativeList<Vec4>(Allocator.Persistent);
        // Comes last because the base may rebuild right here, and that build already fills the
        // source lists.
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        // Comes first because the base completes a pending job, which still reads the source
        // lists; disposing them earlier would pull its input away.
        base.OnDisable();
        if (native_tris.IsCreated) native_tris.Dispose();
        if (native_verts.IsCreated) native_verts.Dispose();
        if (native_normals.IsCreated) native_normals.Dispose();
        if (native_tangents.IsCreated) native_tangents.Dispose();
        if (native_uv0.IsCreated) native_uv0.Dispose();
        if (native_colors.IsCreated) native_colors.Dispose();
    }

    /// <summary>
    /// Without a source the given handle comes back as it is. Rebuild_Jobified still counts that as
    /// a scheduled build, so completing it applies whatever the output lists already hold.
    /// </summary>
    public override JobHandle ScheduleMeshingJob(JobHandle dependency = default) =>
        RepeatingJob(out var job) ? job.Schedule(dependency) : dependency;

    protected override void BuildInPlace(Mesh mesh)
    {
        // Without a source the mesh keeps the last build, as a scheduled build applies its last lists again.
        if (!RepeatingJob(out var job)) return;
        job.intoMesh = mesh;
        job.Run();
    }

    protected override object? InputSource => RepeatableMesh;

    protected override void ReadExtraInputs(ref BuildInputs inputs)
    {
        // The switch changes the UVs but is no field of the base, so it is recorded here as 1 or 0
        // among the inputs of a build.
        inputs.Extra = new Vec4(UseRepeatingMeshUVs ? 1f : 0f, 0f, 0f, 0f);
        // Recorded beside the reference from InputSource, which stays the same when the same mesh
        // object gets a new version; 0 stands for no source.
        inputs.SourceVersion = RepeatableMesh?.Version ?? 0;
    }

    /// <summary>
    /// Refills the source lists and describes the build, for both the scheduled and the in-place
    /// route. Returns false, with a default job and the lists untouched, when there is no source
    /// mesh.
    /// </summary>
    private bool RepeatingJob(out BuildMeshFromSpline_RepeatingMesh job)
    {
        job = default;
        Mesh? source = RepeatableMesh;
        if (source == null) return false;

        cache_tris.Clear(); cache_verts.Clear(); cache_normals.Clear();
        cache_tangents.Clear(); cache_uv0.Clear(); cache_colors.Clear();
        native_tris.Clear(); native_verts.Clear(); native_normals.Clear();
        native_tangents.Clear(); native_uv0.Clear(); native_colors.Clear();

        int n = source.VertexCount;
        cache_tris.AddRange(source.Triangles);
        cache_verts.AddRange(source.Vertices);
        // A channel whose length differs from the vertex count is replaced whole by a default.
        // Each source list thus ends up with n entries, and the job can index them all with one
        // vertex number.
        if (source.Normals.Length == n) cache_normals.AddRange(source.Normals);
        else for (int i = 0; i < n; i++) cache_normals.Add(Vec3.Up);
        if (source.Tangents.Length == n) cache_tangents.AddRange(source.Tangents);
        else for (int i = 0; i < n; i++) cache_tangents.Add(new Vec4(1, 0, 0, 0));
        ReadOnlySpan<Vec4> uv = source.GetUVs(0);
        if (uv.Length == n) cache_uv0.AddRange(uv);
        else for (int i = 0; i < n; i++) cache_uv0.Add(Vec4.Zero);
        if (source.Colors.Length == n) cache_colors.AddRange(source.Colors);
        else for (int i = 0; i < n; i++) cache_colors.Add(Color.White);

        native_tris.AddRange(CollectionsMarshal.AsSpan(cache_tris));
        native_verts.AddRange(CollectionsMarshal.AsSpan(cache_verts));
        native_normals.AddRange(CollectionsMarshal.AsSpan(cache_normals));
        native_tangents.AddRange(CollectionsMarshal.AsSpan(cache_tangents));
        native_uv0.AddRange(CollectionsMarshal.AsSpan(cache_uv0));
        // Reinterprets the colours' memory as Vec4 without converting values, which relies on both
        // types having the same layout.
        native_colors.AddRange(MemoryMarshal.Cast<Color, Vec4>(CollectionsMarshal.AsSpan(cache_colors)));

        job = new BuildMeshFromSpline_RepeatingMesh
        {
            quality = quality,
            built_to_t = built_to_t,
            uv_tile_scale = uv_tile_scale,
            normalsMode = MeshNormalsMode,
            uvsMode = UVsMode,
            repeatingMesh_tris = native_tris,
            repeatingMesh_verts = native_verts,
            repeatingMesh_normals = native_normals,
            repeatingMesh_tangents = native_tangents,
            repeatingMesh_uv0 = native_uv0,
            repeatingMesh_colors = native_colors,
            repeatingMesh_bounds = source.Bounds,
            repeatingMesh_has_uv0 = uv.Length == n,
            repeatingMesh_has_colors = source.Colors.Length == n,
            UseRepeatingMeshUVs = UseRepeatingMeshUVs,
            scale = scaleMult,
            rotationEulorOffset = rotationEulorOffset,
            colors = _nativeColors,
            MeshLocalOffsetVertices = vertexOffset,
        };
        // These are the base's own lists, so its ApplyToMesh can copy out this build just as it
        // does the box section.
        GetJobOutputs(out job.verts, out job.normals, out job.tangents, out job.uv0s, out job.uv1s, out job.tris, out job.bounds);
        GetJobSplineInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        return true;
    }

    public struct BuildMeshFromSpline_RepeatingMesh : IJob
    {
        /// <summary>
        /// The number of copies laid along the whole spline, not a count of sample intervals as in
        /// the box build.
        /// </summary>
        public int quality;
        public float built_to_t, uv_tile_scale;
        public MeshBuilderNormals normalsMode;
        public MeshBuilderUVs uvsMode;
        public NativeList<int> repeatingMesh_tris;
        public NativeList<Vec3> repeatingMesh_verts, repeatingMesh_normals;
        public NativeList<Vec4> repeatingMesh_tangents, repeatingMesh_uv0, repeatingMesh_colors;
        /// <summary>
        /// Only the z range is used: it sets the length of a copy and where its vertices fall in t.
        /// </summary>
        public Bounds repeatingMesh_bounds;
        public bool repeatingMesh_has_uv0, repeatingMesh_has_colors, UseRepeatingMeshUVs;
        public Vec3 scale, rotationEulorOffset;
        public NativeList<Vec3> verts, normals;
        public NativeList<Vec4> tangents, uv0s, uv1s;
        public NativeList<int> tris;
        /// <summary>
        /// Filled only when the source has a colour for each vertex; otherwise it stays empty and
        /// no colours are set on the result.
        /// </summary>
        public NativeList<Vec4> colors;
        public NativeArray<Bounds> bounds;
        public Vec3 MeshLocalOffsetVertices;
        public NativeArray<SplinePoint> Points;
        public SplineMode Mode;
        public CoordinateSpace SplineSpace;
        public Mat4 worldToLocalMatrix, localToWorldMatrix;
        public bool ClosedSpline;
        /// <summary>Written in place when set (main thread only); the output lists but colours, and the bounds array, are then left alone.</summary>
        public Mesh? intoMesh;

        /// <summary>
        /// Row by row numbering: index 7 at width 3 gives (1, 2), and Get2Dto1D turns that back
        /// into 2 * 3 + 1 = 7. Width must not be zero.
        /// </summary>
        public static Int2 Get1Dto2D(int index, int width) => new(index % width, index / width);
        public static int Get2Dto1D(Int2 pos, int width) => pos.Y * width + pos.X;

        public void Execute()
        {
            colors.Clear();
            // The offset triple is read as radians here.
            Quat r = Quat.Euler(rotationEulorOffset * Mathf.Rad2Deg);
            ReadOnlySpan<Vec3> src = repeatingMesh_verts.AsReadOnlySpan();
            ReadOnlySpan<Vec3> srcNormals = repeatingMesh_normals.AsReadOnlySpan();
            ReadOnlySpan<Vec4> srcTangents = repeatingMesh_tangents.AsReadOnlySpan();
            ReadOnlySpan<int> st = repeatingMesh_tris.AsReadOnlySpan();
            int nv = src.Length;
            float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
            for (int j = 0; j < nv; j++)
            {
                minY = MathF.Min(minY, src[j].Y);
                maxY = MathF.Max(maxY, src[j].Y);
            }
            // The length comes from the stored bounds, not from the vertices as the height does,
            // so a vertex outside those bounds would land outside its copy's share of t.
            float minZ = repeatingMesh_bounds.Min.Z;
            float lz = repeatingMesh_bounds.Max.Z - minZ;
            // A source without height gives every vertex the bottom of the band instead of a division by zero.
            float heightRange = maxY - minY;
            // A negative quality counts as zero copies, which leaves the writer with zero-length
            // buffers and skips the loop.
            int copies = Math.Max(0, quality);
            // Sized for every copy; trimmed to the copies built when built_to_t stops early.
            var mesh = intoMesh != null
                ? new MeshWriter(intoMesh, copies * nv, copies * st.Length)
                : new MeshWriter(verts, normals, tangents, uv0s, uv1s, tris, copies * nv, copies * st.Length);
            // Neighbouring source vertices, and the seam between copies, share a t: a sample serves them all.
            Sample last = new(float.NaN, default), previous = new(float.NaN, default);
            if (copies > 0)
            {
                // UV1 is laid out as a grid with one cell per copy. With 16 copies there are 4
                // cells a side of size 0.25, and copy 6 sits in cell (2, 1) with offsets 0.5 and
                // 0.25.
                int cells = Math.Max(1, Mathf.RoundToInt(MathF.Sqrt(quality)));
                float cellSize = 1f / cells;
                for (int k = 0; k < quality; k++)
                {
                    Int2 cell = Get1Dto2D(k, cells);
                    float offX = (float)cell.X / cells, offY = (float)cell.Y / cells;
                    bool beyond = false;
                    int baseIndex = k * nv;
                    for (int j = 0; j < nv; j++)
                    {
                        if (repeatingMesh_has_colors) colors.Add(repeatingMesh_colors[j]);
                        Vec3 v = src[j];
                        // Each copy covers 1 / quality of the spline. With quality 4, length 2 and
                        // minZ -1, a vertex at z 0 in copy 1 gets (2 + 1) / 8 = 0.375. The far end
                        // of copy 1 and the near end of copy 2 both give 0.5, which is the seam
                        // the kept samples serve.
                        float t = (k * lz + (v.Z - minZ)) / (lz * quality);
                        // The NaN that both samples start with equals nothing, so the first vertex
                        // always computes a placement.
                        if (t != last.T)
                        {
                            // Swapping keeps both recent placements, so a source whose vertices
                            // alternate between two z values does not recompute on each change.
                            if (t == previous.T) (last, previous) = (previous, last);
                            else
                            {
                                previous = last;
                                last = new Sample(t, Placement(t, r));
                            }
                        }
                        // Taken after the lookup, since a swap or a new sample changes what last
                        // holds.
                        ref readonly Mat4 m = ref last.Matrix;
                        // The vertex's z is already spent in t, so only its x and y are placed, in
                        // the plane of the sample; keeping z would move it along the curve twice.
                        Vec3 vertex = InlinePoint(m, new Vec3(v.X, v.Y, 0f));
                        Vec4 g = srcTangents[j];
                        Vec4 uv0, baseUv;
                        // Source UVs are used only when asked for and present for each vertex;
                        // otherwise UVs are generated from t and the height within the source.
                        if (UseRepeatingMeshUVs && repeatingMesh_has_uv0)
                        {
                            uv0 = repeatingMesh_uv0[j];
                            baseUv = uv0;
                        }
                        else
                        {
                            // Tiled u is left to run past 1: t 0.375 at a tile scale of 8 gives 3.
                            // The UV1 base keeps the plain t, so tiling does not push a copy out
                            // of its cell.
                            float u = uvsMode == MeshBuilderUVs.Tile ? t * uv_tile_scale : t;
                            float w = heightRange > 0f ? (v.Y - minY) / heightRange : 0f;
                            uv0 = new Vec4(u, w, 0, 0);
                            baseUv = new Vec4(t, w, 0, 0);
                        }
                        // UV1 is the base UV shrunk into the copy's cell: (0.5, 1) in cell (2, 1)
                        // of a 4 by 4 grid becomes (0.625, 0.5). Normal and tangent go through the
                        // same matrix without its translation.
                        mesh.Put(vertex, InlineVector(m, srcNormals[j]), new Vec4(InlineVector(m, new Vec3(g.X, g.Y, g.Z)), 0f), uv0,
                            new Vec4(baseUv.X * cellSize + offX, baseUv.Y * cellSize + offY, 0f, 0f));
                        mesh.Grow(vertex);
                        // Only marks the copy; it is still finished, so the mesh runs on to the
                        // end of the copy that crosses the limit. With quality 4 and built_to_t
                        // 0.6, copies 0 to 2 are built and the mesh ends at t 0.75.
                        if (t > built_to_t) beyond = true;
                    }
                    // Indices bypass Tri and go straight into the buffer at the writer's cursor,
                    // so the cursor has to be advanced by hand below; Finish takes it as the index
                    // count. Adding baseIndex points them at this copy's vertices: with 24 per
                    // copy, index 5 in copy 2 becomes 53.
                    Span<int> copyTris = mesh.I.Slice(mesh.Ii, st.Length);
                    for (int i = 0; i < st.Length; i++) copyTris[i] = st[i] + baseIndex;
                    mesh.Ii += st.Length;
                    if (beyond) break;
                }
            }
            mesh.Finish(verts, normals, tangents, uv0s, uv1s, tris, bounds, Bounds.FromMinMax(mesh.Min, mesh.Max));
            // The writer has no colour buffer, so colours are collected in the list on both
            // routes. Here they are handed over once the mesh write has ended; on the list route
            // ApplyToMesh does it.
            if (intoMesh != null && colors.Length > 0) intoMesh.SetColors(MemoryMarshal.Cast<Vec4, Color>(colors.AsReadOnlySpan()));
        }

        /// <summary>
        /// A placement kept with the exact t it was computed for, so that equal t values can share
        /// it.
        /// </summary>
        private struct Sample(float t, Mat4 matrix)
        {
            public float T = t;
            public Mat4 Matrix = matrix;
        }

        /// <summary>Where a copy's vertices at t go: the sample's place, turned by the offset and scaled.</summary>
        private readonly Mat4 Placement(float t, Quat r)
        {
            SplinePoint s = Spline.JobSafe_GetPoint(Points, Mode, SplineSpace, localToWorldMatrix, ClosedSpline, t);
            // The offset turn acts first, in the copy's own axes, and the spline point's rotation
            // follows. The vertex offset is added to the position, so it is neither turned nor
            // scaled. The point's rotation and scale always apply here; the base's use_splinepoint
            // switches are not passed to this job.
            return Mat4.TRS(s.position + MeshLocalOffsetVertices, s.rotation * r,
                new Vec3(s.scale.X * scale.X, s.scale.Y * scale.Y, s.scale.Z * scale.Z));
        }
    }
}
