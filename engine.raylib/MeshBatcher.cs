using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Morrowick.Engine.Raylib;

/// <summary>
/// Draws many small opaque meshes (riders' body parts, coins, bricks) with one draw call per page: each is
/// moved into world space on the CPU with its material colour baked into the vertex colours, and the page
/// is uploaded into buffers that are reused every frame. Unlit materials get zero normals, which the lit
/// shader draws unlit, so lit and unlit parts share a page.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    public const int PageVertices = ushort.MaxValue + 1; // 16-bit indices
    public const int PageIndices = PageVertices * 3;

    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    public const int MaxBatchedVertices = 2048;

    private readonly List<RlMesh> _pages = new();
    private readonly Action<RlMesh, int> _draw;
    private RlMesh _cpu;
    private int _page, _vertices, _indices;

    /// <param name="draw">Draws a page's mesh with the given triangle count and an identity transform.</param>
    public MeshBatcher(Action<RlMesh, int> draw)
    {
        _draw = draw;
        _cpu = new RlMesh
        {
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc(PageVertices * 3 * sizeof(float)),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc(PageVertices * 3 * sizeof(float)),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc(PageVertices * 2 * sizeof(float)),
            Colors = (byte*)Raylib_cs.Raylib.MemAlloc(PageVertices * 4),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc(PageIndices * sizeof(ushort)),
        };
        new Span<byte>(_cpu.TexCoords, PageVertices * 2 * sizeof(float)).Clear();
    }

    public static bool Fits(Mesh mesh) => mesh.VertexCount <= MaxBatchedVertices && mesh.IndexCount <= MaxBatchedVertices * 6;

    public void BeginFrame() => _page = 0;

    /// <summary>Adds a mesh placed by <paramref name="localToWorld"/>; flushes the page first when it would not fit.</summary>
    public void Add(Mesh mesh, in Mat4 localToWorld, Material material)
    {
        int vc = mesh.VertexCount, ic = mesh.IndexCount;
        if (_vertices + vc > PageVertices || _indices + ic > PageIndices) Flush();

        var t = mesh.Triangles;
        var baked = new BakedPlacement(mesh, localToWorld, material);
        float* pv = _cpu.Vertices + _vertices * 3, pn = _cpu.Normals + _vertices * 3;
        byte* pc = _cpu.Colors + _vertices * 4;
        for (int i = 0; i < vc; i++)
        {
            Vec3 p = baked.Position(i), q = baked.Normal(i);
            Color k = baked.Color(i);
            pv[0] = p.X; pv[1] = p.Y; pv[2] = p.Z; pv += 3;
            pn[0] = q.X; pn[1] = q.Y; pn[2] = q.Z; pn += 3;
            pc[0] = ColorBytes.ToByte(k.R); pc[1] = ColorBytes.ToByte(k.G); pc[2] = ColorBytes.ToByte(k.B); pc[3] = ColorBytes.ToByte(k.A);
            pc += 4;
        }
        ushort* pi = _cpu.Indices + _indices;
        for (int k = 0; k < ic; k++) pi[k] = (ushort)(t[k] + _vertices);
        _vertices += vc;
        _indices += ic;
    }

    /// <summary>Uploads and draws what has been added since the last flush.</summary>
    public void Flush()
    {
        if (_indices == 0) { _vertices = 0; return; }
        if (_page == _pages.Count) _pages.Add(NewPage());
        var gpu = _pages[_page++];
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 0, _cpu.Vertices, _vertices * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 2, _cpu.Normals, _vertices * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 3, _cpu.Colors, _vertices * 4, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 6, _cpu.Indices, _indices * sizeof(ushort), 0);
        _draw(gpu, _indices / 3);
        _vertices = 0;
        _indices = 0;
    }

    /// <summary>A page's GPU buffers: full size, dynamic, filled from the CPU page.</summary>
    private RlMesh NewPage()
    {
        var m = new RlMesh
        {
            VertexCount = PageVertices,
            TriangleCount = PageIndices / 3,
            Vertices = Copy(_cpu.Vertices, PageVertices * 3 * sizeof(float)),
            Normals = Copy(_cpu.Normals, PageVertices * 3 * sizeof(float)),
            TexCoords = Copy(_cpu.TexCoords, PageVertices * 2 * sizeof(float)),
            Colors = (byte*)Copy(_cpu.Colors, PageVertices * 4),
            Indices = (ushort*)Copy(_cpu.Indices, PageIndices * sizeof(ushort)),
        };
        Raylib_cs.Raylib.UploadMesh(ref m, true);
        return m;

        static float* Copy(void* from, int bytes)
        {
            void* to = Raylib_cs.Raylib.MemAlloc((uint)bytes);
            Buffer.MemoryCopy(from, to, bytes, bytes);
            return (float*)to;
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) Raylib_cs.Raylib.UnloadMesh(p);
        _pages.Clear();
        Raylib_cs.Raylib.UnloadMesh(_cpu); // never uploaded: frees the CPU arrays only
    }
}
