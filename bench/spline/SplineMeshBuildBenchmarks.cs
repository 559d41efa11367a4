/*
 * Rebuilds four meshes (box, tube, repeated cube and board) through their builder components and
 * reads back the vertex count. Setup starts the host, fills the splines, configures the builders,
 * rebuilds each mesh once and hands it to a MeshOutputs. The Plain_ benchmarks then write from
 * that captured data, so they depend on Setup having finished its rebuilds.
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
/// Whole rebuilds through the builders: everything a frame pays for a mesh (schedule, run, wait, and the
/// copy into the engine mesh), against the plain loop of <see cref="MeshOutputs"/> writing the data the
/// rebuild left in the mesh. The board is the game's own (linear, point rotations and scales, quality 96).
/// </summary>
[Config(typeof(SplineBenchConfig))]
public class SplineMeshBuildBenchmarks
{
    private EngineHost _host = null!;
    private SplineMeshBuilder _box = null!, _board = null!;
    private SplineMeshBuilder_Tube _tube = null!;
    private SplineMeshBuilder_RepeatingMesh _repeat = null!;
    /// <summary>
    /// Each builder has its own MeshOutputs, so a plain write has the same mesh to reproduce as the
    /// rebuild it is compared with.
    /// </summary>
    private readonly MeshOutputs _boxOut = new(), _boardOut = new(), _tubeOut = new(), _repeatOut = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = SplineFixtures.StartHost();
        var spline = new SceneObject("spline").AddComponent<Spline>();
        spline.SetSplineMode(SplineMode.BSpline);
        spline.Points = SplineFixtures.Winding(32);
        // Brings the spline's native mirror up to date with the points just assigned; the builders
        // that share this spline are made afterwards.
        spline.UpdateNative();
        _box = Make<SplineMeshBuilder>(spline);
        _tube = Make<SplineMeshBuilder_Tube>(spline);
        _repeat = Make<SplineMeshBuilder_RepeatingMesh>(spline);
        _repeat.quality = 64;
        _repeat.RepeatableMesh = Cube();
        var boardSpline = new SceneObject("board").AddComponent<Spline>();
        boardSpline.Points = SplineFixtures.Board(24);
        boardSpline.UpdateNative();
        _board = Make<SplineMeshBuilder>(boardSpline);
        // The same 0.6 by 0.08 cross-section and quality of 96 that SplineMeshJobBenchmarks gives
        // its board job, which keeps the two classes comparable.
        _board.scaleMult = new Vec3(0.6f, 0.08f, 1f);
        _board.quality = 96;
        _board.use_splinepoint_rotations = true;
        _board.use_splinepoint_scale = true;
        // Warm the pools and mesh buffers.
        Box(); Tube(); Repeating(); Board();
        // Capture has to follow the rebuilds above, which produce the meshes it is given.
        _boxOut.Capture(_box.GetMesh()!); _tubeOut.Capture(_tube.GetMesh()!);
        _repeatOut.Capture(_repeat.GetMesh()!); _boardOut.Capture(_board.GetMesh()!);
    }

    /// <summary>
    /// Puts each builder on an object of its own, so the meshes stay separate. The MeshHolder is
    /// added first and is already there when the builder is attached; the spline is set before any
    /// rebuild is asked for.
    /// </summary>
    private static T Make<T>(Spline spline) where T : SplineMeshBuilder, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.AddComponent<MeshHolder>();
        var b = obj.AddComponent<T>();
        b.SplineReference = spline;
        return b;
    }

    internal static Mesh Cube()
    {
        var m = new Mesh("cube");
        var v = new Vec3[8];
        // The bits of i choose the corner, bit 0 for x, bit 1 for y and bit 2 for z: i = 5 is
        // binary 101 and gives (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++) v[i] = new Vec3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        m.SetVertices(v);
        // Two triangles per face, in the order -z, +z, -y, +y, -x, +x, each clockwise when seen
        // from outside. They must be set before the normals, which are worked out from them. Faces
        // share the 8 corners, so each corner has a single normal.
        m.SetTriangles(new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 });
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _boxOut.Dispose(); _boardOut.Dispose(); _tubeOut.Dispose(); _repeatOut.Dispose();
        _host.Dispose();
    }

    /// <summary>Default quality (256 intervals): schedule, wait and copy into the mesh.</summary>
    [Benchmark]
    public int Box()
    {
        // The mesh is read straight after this call, so the rebuild's whole cost falls inside the
        // benchmark.
        _box.ForceImmediateRebuild();
        return _box.GetMesh()!.VertexCount;
    }

    [Benchmark]
    public int Tube()
    {
        _tube.ForceImmediateRebuild();
        return _tube.GetMesh()!.VertexCount;
    }

    [Benchmark]
    public int Repeating()
    {
        _repeat.ForceImmediateRebuild();
        return _repeat.GetMesh()!.VertexCount;
    }

    [Benchmark]
    public int Board()
    {
        _board.ForceImmediateRebuild();
        return _board.GetMesh()!.VertexCount;
    }

    /// <summary>
    /// Each of these pairs with the rebuild of the same name and writes the data captured in Setup,
    /// without touching the builder.
    /// </summary>
    [Benchmark] public int Plain_Box() => _boxOut.PlainWrite();
    [Benchmark] public int Plain_Tube() => _tubeOut.PlainWrite();
    [Benchmark] public int Plain_Repeating() => _repeatOut.PlainWrite();
    [Benchmark] public int Plain_Board() => _boardOut.PlainWrite();
}
