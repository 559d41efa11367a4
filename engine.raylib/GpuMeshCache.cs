using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Morrowick.Engine.Raylib;

/// <summary>
/// GPU copies of scene meshes, uploaded on first use and again whenever a mesh's version changes.
/// A mesh that keeps its vertex and index counts is updated in place (dynamic meshes rebuilt every
/// frame); one that has not been drawn for a while, or whose counts changed, gets new buffers.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames a GPU mesh may go undrawn before it is released.</summary>
    public const int ReleaseAfterFrames = 120;

    private const int MaxIndexedVertices = ushort.MaxValue + 1; // raylib draws 16-bit indices

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version = int.MinValue;
        public int VertexCount = -1, IndexCount = -1;
        public bool Expanded;
        public bool FlatFaces;
        public int LastUsedFrame;
        public int Uploads;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>Total number of uploads and in-place updates (for diagnostics).</summary>
    public int UploadCount { get; private set; }

    public void BeginFrame() => _frame++;

    /// <summary>The GPU mesh for <paramref name="mesh"/>, brought up to date; false when it has nothing to draw.</summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu) => TryGet(mesh, out gpu, out _);

    /// <summary>As <see cref="TryGet(Mesh, out RlMesh)"/>; <paramref name="flatFaces"/> tells whether every triangle's corners share one normal.</summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu, out bool flatFaces)
    {
        gpu = default;
        flatFaces = false;
        if (mesh.VertexCount == 0 || mesh.IndexCount == 0) return false;
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries.Add(mesh, e);
        }
        e.LastUsedFrame = _frame;
        if (e.Version != mesh.Version)
        {
            // Vertices cut down without new triangles yet: drawing would read past the GPU buffer.
            if (!IndicesInRange(mesh)) return false;
            Upload(mesh, e);
        }
        gpu = e.Gpu;
        flatFaces = e.FlatFaces;
        return true;
    }

    /// <summary>Releases GPU meshes that were not drawn for <see cref="ReleaseAfterFrames"/> frames.</summary>
    public void ReleaseUnused()
    {
        if (_frame % 30 != 0) return;
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsedFrame > ReleaseAfterFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Release(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }

    private void Upload(Mesh mesh, Entry e)
    {
        int vertexCount = mesh.VertexCount, indexCount = mesh.IndexCount;
        bool expand = vertexCount > MaxIndexedVertices;
        int gpuVertices = expand ? indexCount : vertexCount;
        bool sameShape = e.Gpu.VaoId != 0 && e.VertexCount == vertexCount && e.IndexCount == indexCount && e.Expanded == expand;

        if (!sameShape)
        {
            Release(e);
            e.Gpu = new RlMesh
            {
                VertexCount = gpuVertices,
                TriangleCount = indexCount / 3,
                Vertices = (float*)Alloc(gpuVertices * 3 * sizeof(float)),
                Normals = (float*)Alloc(gpuVertices * 3 * sizeof(float)),
                TexCoords = (float*)Alloc(gpuVertices * 2 * sizeof(float)),
                Colors = (byte*)Alloc(gpuVertices * 4),
                Indices = expand ? null : (ushort*)Alloc(indexCount * sizeof(ushort)),
            };
        }

        Fill(mesh, ref e.Gpu, expand);

        if (sameShape)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 0, e.Gpu.Vertices, gpuVertices * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 1, e.Gpu.TexCoords, gpuVertices * 2 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 2, e.Gpu.Normals, gpuVertices * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 3, e.Gpu.Colors, gpuVertices * 4, 0);
            if (!expand) Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 6, e.Gpu.Indices, indexCount * sizeof(ushort), 0);
        }
        else
        {
            // A mesh written more than once is likely to change again: keep it in dynamic buffers.
            Raylib_cs.Raylib.UploadMesh(ref e.Gpu, e.Uploads > 0);
        }

        e.Uploads++;
        UploadCount++;
        e.Version = mesh.Version;
        e.VertexCount = vertexCount;
        e.IndexCount = indexCount;
        e.Expanded = expand;
        e.FlatFaces = FlatFaces(mesh);
    }

    /// <summary>
    /// True when the three corners of every triangle carry the same normal: the light is then the same over
    /// each face, so it can be worked out per vertex instead of per pixel with the same picture.
    /// </summary>
    internal static bool FlatFaces(Mesh mesh)
    {
        var n = mesh.Normals;
        var t = mesh.Triangles;
        if (n.Length != mesh.VertexCount) return false;
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            Vec3 a = n[t[k]];
            if (n[t[k + 1]] != a || n[t[k + 2]] != a) return false;
        }
        return true;
    }

    /// <summary>Copies the mesh into the CPU-side buffers; missing normals stay zero (drawn unlit), missing colours white.</summary>
    private static void Fill(Mesh mesh, ref RlMesh gpu, bool expand)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.GetUVs(0);
        var c = mesh.Colors;
        var t = mesh.Triangles;
        bool hasN = n.Length == v.Length, hasUv = uv.Length == v.Length, hasC = c.Length == v.Length;
        int count = expand ? t.Length : v.Length;
        float* pv = gpu.Vertices, pn = gpu.Normals, pt = gpu.TexCoords;
        byte* pc = gpu.Colors;
        for (int k = 0; k < count; k++)
        {
            int i = expand ? t[k] : k;
            Vec3 p = v[i];
            pv[0] = p.X; pv[1] = p.Y; pv[2] = p.Z; pv += 3;
            if (hasN) { Vec3 q = n[i]; pn[0] = q.X; pn[1] = q.Y; pn[2] = q.Z; }
            else { pn[0] = 0f; pn[1] = 0f; pn[2] = 0f; }
            pn += 3;
            if (hasUv) { Vec4 w = uv[i]; pt[0] = w.X; pt[1] = w.Y; }
            else { pt[0] = 0f; pt[1] = 0f; }
            pt += 2;
            if (hasC)
            {
                Color col = c[i];
                pc[0] = ColorBytes.ToByte(col.R); pc[1] = ColorBytes.ToByte(col.G); pc[2] = ColorBytes.ToByte(col.B); pc[3] = ColorBytes.ToByte(col.A);
            }
            else { pc[0] = pc[1] = pc[2] = pc[3] = 255; }
            pc += 4;
        }
        if (!expand)
        {
            ushort* pi = gpu.Indices;
            for (int k = 0; k < t.Length; k++) pi[k] = (ushort)t[k];
        }
    }

    private static bool IndicesInRange(Mesh mesh)
    {
        uint n = (uint)mesh.VertexCount;
        foreach (int i in mesh.Triangles)
            if ((uint)i >= n) return false;
        return true;
    }

    // raylib frees these with its own allocator in UnloadMesh, so they come from it too.
    private static void* Alloc(int bytes) => Raylib_cs.Raylib.MemAlloc((uint)Math.Max(bytes, 1));

    private static void Release(Entry e)
    {
        if (e.Gpu.VaoId != 0 || e.Gpu.Vertices != null) Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        e.Gpu = default;
        e.VertexCount = e.IndexCount = -1;
        e.Version = int.MinValue;
    }
}
