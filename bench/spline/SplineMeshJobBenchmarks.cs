/*
 * Calls Execute directly on four prepared meshing jobs, leaving out the scheduling, the components
 * and the engine host. Setup allocates the native inputs and points each job at the lists of its
 * own MeshOutputs, so a run's result is read from that object rather than from the job. After one
 * run of each job the outputs are captured, and the Plain_ benchmarks write the same data as a
 * reference. Cleanup frees the outputs, the cube lists and both curves.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Morrowick.Engine;
using VantrySpline;

namespace LongboardRun.Benchmarks;

/// <summary>
/// The meshing jobs run inline at quality 256 (the repeating one as 64 cubes), each against a plain
/// loop that writes the same vertex and index data; the board's own shape (linear, point rotations and
/// scales, quality 96) as well.
/// </summary>
[Config(typeof(SplineBenchConfig))]
public class SplineMeshJobBenchmarks
{
    /// <summary>
    /// _curve is shared by the box, tube and repeating jobs, and _board belongs to the board job
    /// alone. Both must outlive the last Execute.
    /// </summary>
    private NativeArray<SplinePoint> _curve, _board;
    /// <summary>
    /// Created with the instance, because Setup copies their list handles into the jobs.
    /// </summary>
    private readonly MeshOutputs _boxOut = new(), _boardOut = new(), _tubeOut = new(), _repeatOut = new();
    private NativeList<int> _cubeTris;
    private NativeList<Vec3> _cubeVerts, _cubeNormals;
    private NativeList<Vec4> _cubeTangents, _cubeUv0, _cubeColors;
    /// <summary>
    /// Filled once in Setup and executed again and again, so each run works from the same settings.
    /// </summary>
    private SplineMeshBuilder.BuildMeshFromSpline _boxJob, _boardJob;
    private SplineMeshBuilder_Tube.BuildMeshFromSpline_Tube _tubeJob;
    private SplineMeshBuilder_RepeatingMesh.BuildMeshFromSpline_RepeatingMesh _repeatJob;

    [GlobalSetup]
    public void Setup()
    {
        _curve = new NativeArray<SplinePoint>(SplineFixtures.Winding(32), Allocator.Persistent);
        _board = new NativeArray<SplinePoint>(SplineFixtures.Board(24), Allocator.Persistent);
        _boxJob = BoxJob(_boxOut, _curve, SplineMode.BSpline, 256, false);
        _boardJob = BoxJob(_boardOut, _board, SplineMode.Linear, 96, true);
        // BoxJob sets width and height to 1, so the board's cross-section is put in here, before
        // the first run below.
        _boardJob.width = 0.6f; _boardJob.height = 0.08f;
        // World space with identity matrices leaves the curve where it is, as in the other jobs.
        // Unlike them, the tube job is given no colour list.
        _tubeJob = new SplineMeshBuilder_Tube.BuildMeshFromSpline_Tube
        {
            quality = 256, tube_quality = 8, width = 1f, height = 1f, uv_tile_scale = 1f, built_to_t = 1f, cover_ends_with_quads = true,
            minimum_distance_between_points = 0.25f, max_distance_between_points = 2f, minimum_dot_between_forwards = 0.99f,
            verts = _tubeOut.Verts, normals = _tubeOut.Normals, tangents = _tubeOut.Tangents, uvs0 = _tubeOut.Uv0, uvs1 = _tubeOut.Uv1,
            tris = _tubeOut.Tris, bounds = _tubeOut.Bounds,
            Points = _curve, Mode = SplineMode.BSpline, SplineSpace = CoordinateSpace.World,
            worldToLocalMatrix = Mat4.Identity, localToWorldMatrix = Mat4.Identity,
        };
        // Borrows the cube of the build benchmarks so that both classes repeat the same shape. Its
        // arrays are copied into native lists because the job takes its mesh in that form.
        Mesh cube = SplineMeshBuildBenchmarks.Cube();
        _cubeTris = new NativeList<int>(Allocator.Persistent); _cubeTris.AddRange(cube.Triangles);
        _cubeVerts = new NativeList<Vec3>(Allocator.Persistent); _cubeVerts.AddRange(cube.Vertices);
        _cubeNormals = new NativeList<Vec3>(Allocator.Persistent); _cubeNormals.AddRange(cube.Normals);
        _cubeTangents = new NativeList<Vec4>(Allocator.Persistent);
        _cubeUv0 = new NativeList<Vec4>(Allocator.Persistent);
        _cubeColors = new NativeList<Vec4>(Allocator.Persistent);
        // Cube() sets no tangents or texture coordinates, so placeholders are added, one per
        // vertex, to keep these lists as long as the vertex list (8 entries). The colour list is
        // left empty.
        for (int i = 0; i < cube.VertexCount; i++) { _cubeTangents.Add(new Vec4(1, 0, 0, 0)); _cubeUv0.Add(Vec4.Zero); }
        _repeatJob = new SplineMeshBuilder_RepeatingMesh.BuildMeshFromSpline_RepeatingMesh
        {
            quality = 64, built_to_t = 1f, uv_tile_scale = 1f,
            repeatingMesh_tris = _cubeTris, repeatingMesh_verts = _cubeVerts, repeatingMesh_normals = _cubeNormals,
            repeatingMesh_tangents = _cubeTangents, repeatingMesh_uv0 = _cubeUv0, repeatingMesh_colors = _cubeColors,
            repeatingMesh_bounds = cube.Bounds, scale = Vec3.One,
            verts = _repeatOut.Verts, normals = _repeatOut.Normals, tangents = _repeatOut.Tangents, uv0s = _repeatOut.Uv0, uv1s = _repeatOut.Uv1,
            tris = _repeatOut.Tris, colors = _repeatOut.Colors, bounds = _repeatOut.Bounds,
            Points = _curve, Mode = SplineMode.BSpline, SplineSpace = CoordinateSpace.World,
            worldToLocalMatrix = Mat4.Identity, localToWorldMatrix = Mat4.Identity,
        };
        // The jobs must run before Capture, which has nothing to take until the output lists are
        // filled. This also gets their first growth out of the way before timing starts.
        Box(); Board(); Tube(); Repeating();
        _boxOut.Capture(); _boardOut.Capture(); _tubeOut.Capture(); _repeatOut.Capture();
    }

    /// <summary>
    /// Builds the job for both the box and the board. The board flag turns on point rotations and
    /// point scales together; without it the job uses neither. The output lists come from o, so two
    /// jobs must not be given the same MeshOutputs.
    /// </summary>
    private static SplineMeshBuilder.BuildMeshFromSpline BoxJob(MeshOutputs o, NativeArray<SplinePoint> points, SplineMode mode, int quality, bool board) => new()
    {
        quality = quality, width = 1f, height = 1f, uv_tile_scale = 1f, built_to_t = 1f, cover_ends_with_quads = true,
        use_splinepoint_rotations = board, use_splinepoint_scale = board,
        verts = o.Verts, normals = o.Normals, tangents = o.Tangents, uvs0 = o.Uv0, uvs1 = o.Uv1, tris = o.Tris, colors = o.Colors, bounds = o.Bounds,
        Points = points, Mode = mode, SplineSpace = CoordinateSpace.World, worldToLocalMatrix = Mat4.Identity, localToWorldMatrix = Mat4.Identity,
    };

    [GlobalCleanup]
    public void Cleanup()
    {
        // Each MeshOutputs disposes of its own lists, while the cube lists and curves allocated in
        // Setup are freed one by one. The shared curve is released once, not once per job.
        _boxOut.Dispose(); _boardOut.Dispose(); _tubeOut.Dispose(); _repeatOut.Dispose();
        _cubeTris.Dispose(); _cubeVerts.Dispose(); _cubeNormals.Dispose(); _cubeTangents.Dispose(); _cubeUv0.Dispose(); _cubeColors.Dispose();
        _curve.Dispose(); _board.Dispose();
    }

    /// <summary>
    /// Returning the vertex count gives BenchmarkDotNet a result to consume, and reading it from
    /// the output object shows what the run has just written.
    /// </summary>
    [Benchmark] public int Box() { _boxJob.Execute(); return _boxOut.Verts.Length; }
    [Benchmark] public int Plain_Box() => _boxOut.PlainWrite();
    [Benchmark] public int Board() { _boardJob.Execute(); return _boardOut.Verts.Length; }
    [Benchmark] public int Plain_Board() => _boardOut.PlainWrite();
    [Benchmark] public int Tube() { _tubeJob.Execute(); return _tubeOut.Verts.Length; }
    [Benchmark] public int Plain_Tube() => _tubeOut.PlainWrite();
    [Benchmark] public int Repeating() { _repeatJob.Execute(); return _repeatOut.Verts.Length; }
    [Benchmark] public int Plain_Repeating() => _repeatOut.PlainWrite();
}
