using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Morrowick.Engine;
using VantrySpline;

namespace LongboardRun.Benchmarks;

/// <summary>Output lists a meshing job fills, and the plain copy of the same data a reference loop writes.</summary>
internal sealed class MeshOutputs : IDisposable
{
    public NativeList<Vec3> Verts = new(Allocator.Persistent), Normals = new(Allocator.Persistent);
    public NativeList<Vec4> Tangents = new(Allocator.Persistent), Uv0 = new(Allocator.Persistent), Uv1 = new(Allocator.Persistent);
    public NativeList<Vec4> Colors = new(Allocator.Persistent);
    public NativeList<int> Tris = new(Allocator.Persistent);
    public NativeArray<Bounds> Bounds = new(1, Allocator.Persistent);

    private Vec3[] _v = [], _n = [];
    private Vec4[] _t = [], _u0 = [], _u1 = [];
    private int[] _i = [];
    private NativeList<Vec3> _pv = new(Allocator.Persistent), _pn = new(Allocator.Persistent);
    private NativeList<Vec4> _pt = new(Allocator.Persistent), _pu0 = new(Allocator.Persistent), _pu1 = new(Allocator.Persistent);
    private NativeList<int> _pi = new(Allocator.Persistent);

    /// <summary>Keeps what the job wrote, as the data the plain loop writes again.</summary>
    public void Capture()
    {
        _v = Verts.ToArray(); _n = Normals.ToArray(); _t = Tangents.ToArray();
        _u0 = Uv0.ToArray(); _u1 = Uv1.ToArray(); _i = Tris.ToArray();
        PlainWrite();
    }

    /// <summary>Keeps what a whole rebuild left in the mesh, as the data the plain loop writes again.</summary>
    public void Capture(Mesh mesh)
    {
        _v = mesh.Vertices.ToArray(); _n = mesh.Normals.ToArray(); _t = mesh.Tangents.ToArray();
        _u0 = mesh.GetUVs(0).ToArray(); _u1 = mesh.GetUVs(1).ToArray(); _i = mesh.Triangles.ToArray();
        PlainWrite();
    }

    /// <summary>A plain loop writing every vertex attribute and index into the same kind of lists, one element at a time.</summary>
    public int PlainWrite()
    {
        _pv.Clear(); _pn.Clear(); _pt.Clear(); _pu0.Clear(); _pu1.Clear(); _pi.Clear();
        for (int k = 0; k < _v.Length; k++)
        {
            _pv.Add(_v[k]); _pn.Add(_n[k]); _pt.Add(_t[k]); _pu0.Add(_u0[k]); _pu1.Add(_u1[k]);
        }
        for (int k = 0; k < _i.Length; k++) _pi.Add(_i[k]);
        return _pi.Length + _pv.Length;
    }

    public void Dispose()
    {
        Verts.Dispose(); Normals.Dispose(); Tangents.Dispose(); Uv0.Dispose(); Uv1.Dispose();
        Colors.Dispose(); Tris.Dispose(); Bounds.Dispose();
        _pv.Dispose(); _pn.Dispose(); _pt.Dispose(); _pu0.Dispose(); _pu1.Dispose(); _pi.Dispose();
    }
}
