using System.Diagnostics;
using System.Runtime.InteropServices;
using Morrowick.Engine;

namespace VantrySpline;

/// <summary>
/// Builds a box-section mesh along a spline in a background job and copies the result into the
/// mesh on its own scene object's <see cref="MeshHolder"/>. Rebuilds once on enable, every frame
/// synchronously, or every frame asynchronously (applied in the late step once the job finished).
/// </summary>
public partial class SplineMeshBuilder : Component
{
    public enum MeshBuilderNormals
    {
        /// <summary>
        /// Four vertices per cross-section, shared by adjoining faces; their normals point along
        /// the section's up axis or against it, so the sides blend between the two.
        /// </summary>
        Smooth = 0,
        /// <summary>
        /// Eight vertices per cross-section: the corners are repeated with sideways normals, so the
        /// edges stay sharp.
        /// </summary>
        Hard = 1,
    }

    public enum MeshBuilderUVs
    {
        Stretch = 0,
        /// <summary>
        /// Wraps the first UV set along the curve as t * uv_tile_scale modulo 1: t = 0.75 with
        /// scale 2 gives 1.5, stored as 0.5. Stretch stores t itself.
        /// </summary>
        Tile = 1,
    }

    /// <summary>Lightmap-unwrap settings for authoring tools; no run-time effect.</summary>
    public record struct UnwrapParam(float angleError = 0.1f, float areaError = 0.1f, float hardAngle = 50f, float packMargin = 0.001953125f)
    {
        /// <summary>
        /// Needed because new() on a struct does not pick a constructor whose parameters are all
        /// optional and would give zeros. Passing one argument brings in the other defaults;
        /// default(UnwrapParam) is still all zeros.
        /// </summary>
        public UnwrapParam() : this(0.1f) { }
    }

    public Spline? SplineReference;
    public bool RebuildEveryFrame;
    public bool RebuildWhenEnabled;
    public bool AllowAsyncRebuild;
    /// <summary>
    /// The curve parameter where the mesh stops. With quality 4 and 0.6 here, sections fall at 0,
    /// 0.25, 0.5 and 0.6: the first sample past the limit is pulled back to it.
    /// </summary>
    public float built_to_t = 1f;
    /// <summary>
    /// Intervals along the curve, rounded down to an even number; below 2 the mesh comes out empty.
    /// The default 256 with smooth normals gives 257 sections of 4 vertices, plus 8 for the caps of
    /// an open spline, so 1036.
    /// </summary>
    public int quality = 256;
    /// <summary>
    /// X is the full width and Y the full height of the box, centred on the curve point plus
    /// vertexOffset; Z is not passed to the job.
    /// </summary>
    public Vec3 scaleMult = Vec3.One;
    public Vec3 vertexOffset;
    public Vec3 rotationEulorOffset;
    public float uv_tile_scale = 1f;
    public bool cover_ends_with_quads = true;
    public MeshBuilderUVs UVsMode = MeshBuilderUVs.Stretch;
    public bool use_splinepoint_rotations;
    public bool use_splinepoint_scale;
    public bool generate_lightmap_uvs;
    public UnwrapParam lightmap_params = new();
    public Mesh? _serializedMesh;
    public MeshBuilderNormals MeshNormalsMode = MeshBuilderNormals.Smooth;

    protected Mesh? _mesh;
    protected NativeList<Vec3> _nativeVertices;
    protected NativeList<Vec3> _nativeNormals;
    protected NativeList<Vec4> _nativeTangents;
    protected NativeList<Vec4> _nativeUV0;
    protected NativeList<Vec4> _nativeUV1;
    protected NativeArray<Bounds> _nativeBounds;
    protected NativeList<Vec4> _nativeColors;
    protected NativeList<int> _nativeTris;
    protected JobHandle _previousHandle;
    /// <summary>
    /// Milliseconds spent waiting inside CompleteJob, not the job's own running time; a job that
    /// had already finished gives a small value.
    /// </summary>
    public float _prevCompleteMs;
    /// <summary>
    /// Holds back OnUpdate in async mode while a build is pending. A rebuild request that returns
    /// early leaves it true, so the next frame tries again.
    /// </summary>
    public bool _asyncReadyToRebuild = true;
    public bool _hasScheduledJob;

    private bool _warnedNoHolder;

    // What the shown mesh was built from, to skip frames that would build the same mesh again.
    private bool _hasBuilt;
    private BuildInputs _built;
    private Spline? _builtSpline;
    private object? _builtSource;
    private Mesh? _builtMesh;
    private int _builtMeshVersion;

    protected override void OnEnable()
    {
        if (_serializedMesh != null)
        {
            _mesh = _serializedMesh;
            // A stored mesh is shown as it is.
            Enabled = false;
            return;
        }
        _mesh = new Mesh(SceneObject.Name + " spline mesh");
        _nativeVertices = new NativeList<Vec3>(Allocator.Persistent);
        _nativeNormals = new NativeList<Vec3>(Allocator.Persistent);
        _nativeTangents = new NativeList<Vec4>(Allocator.Persistent);
        _nativeUV0 = new NativeList<Vec4>(Allocator.Persistent);
        _nativeUV1 = new NativeList<Vec4>(Allocator.Persistent);
        _nativeBounds = new NativeArray<Bounds>(1, Allocator.Persistent);
        _nativeColors = new NativeList<Vec4>(Allocator.Persistent);
        _nativeTris = new NativeList<int>(Allocator.Persistent);
        if (RebuildWhenEnabled)
        {
            // Builds nothing if the spline's native mirror does not exist yet; CompleteJob then
            // finds no job and returns. In async mode CompleteJob makes the first mesh available
            // at once.
            Rebuild_Jobified();
            CompleteJob();
        }
    }

    protected override void OnDisable()
    {
        CompleteJob();
        if (_nativeVertices.IsCreated) _nativeVertices.Dispose();
        if (_nativeNormals.IsCreated) _nativeNormals.Dispose();
        if (_nativeTangents.IsCreated) _nativeTangents.Dispose();
        if (_nativeUV0.IsCreated) _nativeUV0.Dispose();
        if (_nativeUV1.IsCreated) _nativeUV1.Dispose();
        if (_nativeBounds.IsCreated) _nativeBounds.Dispose();
        if (_nativeColors.IsCreated) _nativeColors.Dispose();
        if (_nativeTris.IsCreated) _nativeTris.Dispose();
        if (_serializedMesh == null && _mesh != null)
        {
            _mesh.Clear();
            _mesh = null;
        }
        _hasBuilt = false;
        _builtSpline = null;
        _builtSource = null;
        _builtMesh = null;
    }

    protected override void OnUpdate()
    {
        // A board standing still would build the same mesh again; only a change of input rebuilds it.
        if (RebuildEveryFrame && (!AllowAsyncRebuild || _asyncReadyToRebuild) && InputsChangedSinceBuild()) Rebuild_Jobified();
    }

    protected override void OnLateUpdate()
    {
        // Polls instead of waiting, so a slow build can span several frames while the previous
        // mesh stays in place.
        if (RebuildEveryFrame && AllowAsyncRebuild && _hasScheduledJob && _previousHandle.IsCompleted) CompleteJob();
    }

    /// <summary>Schedules a build; completes it at once unless <see cref="AllowAsyncRebuild"/>.</summary>
    public void Rebuild_Jobified()
    {
        Spline? spline = SplineReference;
        if (spline == null || !EngineObject.IsAlive(spline)) return;
        if (spline.GetPointCountIgnoreHandles() == 0 || !spline.NativePoints.IsCreated) return;
        if (!_nativeVertices.IsCreated) return; // not enabled
        RememberInputs(spline);
        Mesh? mesh = _mesh;
        if (!AllowAsyncRebuild && mesh != null)
        {
            // A build waited for at once runs here: no pool round trip, and no copy out of lists.
            CompleteJob();
            long start = Stopwatch.GetTimestamp();
            BuildInPlace(mesh);
            _prevCompleteMs = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (!(mesh.VertexCount > 3 && mesh.IndexCount >= 1)) mesh.Clear();
            ShowMesh(mesh);
            return;
        }
        _previousHandle = ScheduleMeshingJob();
        _asyncReadyToRebuild = false;
        _hasScheduledJob = true;
        if (!AllowAsyncRebuild) CompleteJob();
    }

    /// <summary>Builds into <paramref name="mesh"/> at once on this thread.</summary>
    protected virtual void BuildInPlace(Mesh mesh)
    {
        BuildMeshFromSpline job = BoxJob();
        job.intoMesh = mesh;
        job.Run();
    }

    /// <summary>Waits for the scheduled build and applies it to the mesh.</summary>
    public void CompleteJob()
    {
        if (!_hasScheduledJob) return;
        // Cleared before waiting, so a job that throws is not completed a second time. The finally
        // block then allows new async builds, and the exception skips ApplyToMesh.
        _hasScheduledJob = false;
        long start = Stopwatch.GetTimestamp();
        try
        {
            _previousHandle.Complete();
        }
        finally
        {
            _prevCompleteMs = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _asyncReadyToRebuild = true;
        }
        ApplyToMesh();
    }

    private void ApplyToMesh()
    {
        Mesh? mesh = _mesh;
        if (mesh == null) return;
        mesh.Clear();
        if (_nativeVertices.Length > 3 && _nativeTris.Length >= 1)
        {
            mesh.SetVertices(_nativeVertices.AsReadOnlySpan());
            mesh.SetNormals(_nativeNormals.AsReadOnlySpan());
            mesh.SetTangents(_nativeTangents.AsReadOnlySpan());
            mesh.SetTriangles(_nativeTris.AsReadOnlySpan());
            if (_nativeUV0.Length > 0) mesh.SetUVs(0, _nativeUV0.AsReadOnlySpan());
            if (_nativeUV1.Length > 0) mesh.SetUVs(1, _nativeUV1.AsReadOnlySpan());
            if (_nativeColors.Length > 0) mesh.SetColors(MemoryMarshal.Cast<Vec4, Color>(_nativeColors.AsReadOnlySpan()));
            mesh.Bounds = _nativeBounds[0];
        }
        ShowMesh(mesh);
    }

    private void ShowMesh(Mesh mesh)
    {
        _builtMesh = mesh;
        _builtMeshVersion = mesh.Version;
        MeshHolder? holder = SceneObject.GetComponent<MeshHolder>();
        if (holder != null)
        {
            holder.Mesh = mesh;
        }
        else if (!_warnedNoHolder)
        {
            _warnedNoHolder = true;
            Log.Warning($"{GetType().Name} on '{SceneObject.Name}' has no MeshHolder on its scene object; the built mesh is not shown.");
        }
        MeshCollider? collider = SceneObject.GetComponent<MeshCollider>();
        // The collider follows the mesh's version, so it only needs the reference once.
        if (collider != null && !ReferenceEquals(collider.Mesh, mesh)) collider.Mesh = mesh;
    }

    /// <summary>Waits for any build, builds again and applies the result at once.</summary>
    public void ForceImmediateRebuild()
    {
        // A pending build writes to the same lists, so it has to finish before the next is
        // scheduled. The last call matters in async mode; otherwise Rebuild_Jobified has already
        // completed the job.
        CompleteJob();
        Rebuild_Jobified();
        CompleteJob();
    }

    /// <summary>
    /// Chooses the space the job evaluates the spline in. SplineReference must be set;
    /// Rebuild_Jobified checks that before scheduling.
    /// </summary>
    public void DetermineSplineSettings(out CoordinateSpace splineSpace, out Mat4 localToWorldMatrix, out Mat4 worldToLocalMatrix)
    {
        Spline spline = SplineReference!;
        if (SceneObject.GetComponent<Spline>() != null)
        {
            // The points are coordinates of this same object, which is where the mesh lives.
            splineSpace = CoordinateSpace.World;
            SceneObject so = spline.SceneObject;
            // Keeps rotation and scale but no translation.
            localToWorldMatrix = Mat4.TRS(Vec3.Zero, so.Rotation, so.LocalScale);
            worldToLocalMatrix = localToWorldMatrix.Inverse;
        }
        else
        {
            splineSpace = spline.GetSplineSpace();
            localToWorldMatrix = spline.SceneObject.LocalToWorldMatrix;
            worldToLocalMatrix = spline.SceneObject.WorldToLocalMatrix;
        }
    }

    public virtual JobHandle ScheduleMeshingJob(JobHandle dependency = default) => BoxJob().Schedule(dependency);

    private BuildMeshFromSpline BoxJob()
    {
        var job = new BuildMeshFromSpline
        {
            quality = quality,
            width = scaleMult.X,
            height = scaleMult.Y,
            uv_tile_scale = uv_tile_scale,
            built_to_t = built_to_t,
            cover_ends_with_quads = cover_ends_with_quads,
            use_splinepoint_rotations = use_splinepoint_rotations,
            use_splinepoint_scale = use_splinepoint_scale,
            vertexOffset = vertexOffset,
            rotationEulorOffset = rotationEulorOffset,
            normalsMode = MeshNormalsMode,
            uvsMode = UVsMode,
            colors = _nativeColors,
        };
        GetJobOutputs(out job.verts, out job.normals, out job.tangents, out job.uvs0, out job.uvs1, out job.tris, out job.bounds);
        GetJobSplineInputs(out job.Points, out job.Mode, out job.SplineSpace, out job.localToWorldMatrix,
            out job.worldToLocalMatrix, out job.ClosedSpline);
        return job;
    }

    /// <summary>The output containers every build job fills (colours apart, which not every job writes).</summary>
    protected void GetJobOutputs(out NativeList<Vec3> verts, out NativeList<Vec3> normals, out NativeList<Vec4> tangents,
        out NativeList<Vec4> uvs0, out NativeList<Vec4> uvs1, out NativeList<int> tris, out NativeArray<Bounds> bounds)
    {
        verts = _nativeVertices;
        normals = _nativeNormals;
        tangents = _nativeTangents;
        uvs0 = _nativeUV0;
        uvs1 = _nativeUV1;
        tris = _nativeTris;
        bounds = _nativeBounds;
    }

    /// <summary>The spline as a build job evaluates it: mirror, mode and closed flag of the referenced
    /// spline, space and matrices from <see cref="DetermineSplineSettings"/>.</summary>
    protected void GetJobSplineInputs(out NativeArray<SplinePoint> points, out SplineMode mode, out CoordinateSpace space,
        out Mat4 localToWorldMatrix, out Mat4 worldToLocalMatrix, out bool closed)
    {
        Spline spline = SplineReference!;
        DetermineSplineSettings(out space, out localToWorldMatrix, out worldToLocalMatrix);
        points = spline.NativePoints;
        mode = spline.GetSplineMode();
        closed = spline.GetSplineClosed();
    }

    public Mesh? GetMesh() => _serializedMesh ?? _mesh;

    public float GetPreviousMeshingDurationMs() => _prevCompleteMs;

    /// <summary>Drops the stored mesh and starts a fresh one.</summary>
    public void ResetMesh()
    {
        // Finishes a pending build while _mesh is still the old mesh, so its result does not land
        // in the new one.
        CompleteJob();
        // A stored mesh belongs to whoever assigned it; only a mesh this builder made is emptied.
        if (_mesh != null && !ReferenceEquals(_mesh, _serializedMesh)) _mesh.Clear();
        _serializedMesh = null;
        // The new mesh reaches the MeshHolder only with the next applied build. No lists are
        // allocated here, so a builder that was enabled with a stored mesh needs OnEnable to run
        // again before it can build.
        _mesh = new Mesh(IsAliveOnObject() ? SceneObject.Name + " spline mesh" : "spline mesh");
    }

    /// <summary>Adopts a stored mesh and turns automatic rebuilding off.</summary>
    public void ConfigureSerializedMesh(Mesh mesh)
    {
        // While this is set, OnDisable leaves the mesh's contents alone and the next OnEnable
        // shows it without building.
        _serializedMesh = mesh;
        _mesh = mesh;
        RebuildEveryFrame = false;
        RebuildWhenEnabled = false;
    }

    /// <summary>
    /// Reading SceneObject can throw InvalidOperationException; treating that as false lets
    /// ResetMesh fall back to a plain mesh name.
    /// </summary>
    private bool IsAliveOnObject()
    {
        try { return SceneObject != null; }
        catch (InvalidOperationException) { return false; }
    }
}
