namespace Morrowick.Engine;

/// <summary>
/// Triangle mesh data. Buffers are reused between writes so a mesh rebuilt every frame does not
/// allocate once warm; <see cref="Version"/> changes on every write so renderers know to re-upload.
/// </summary>
public sealed class Mesh
{
    private Buffer<Vec3> _vertices, _normals;
    private Buffer<Vec4> _tangents, _uv0, _uv1;
    private Buffer<Color> _colors;
    private Buffer<int> _triangles;
    private Bounds _bounds;
    private bool _boundsKnown;
    // Room handed out by BeginWrite; -1 outside a write.
    private int _writing = -1;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Changes on every write.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Count;
    public int IndexCount => _triangles.Count;

    public Bounds Bounds { get => _bounds; set { _bounds = value; _boundsKnown = true; Version++; } }

    /// <summary>
    /// True when <see cref="Bounds"/> was set (or recalculated) after the vertices were last written; a
    /// renderer must not cull a mesh by bounds that may not hold its vertices.
    /// </summary>
    public bool BoundsKnown => _boundsKnown;

    /// <summary>A version with fewer triangles for when the mesh is small on screen, or null.</summary>
    public Mesh? Simplified { get; set; }

    /// <summary>
    /// Scales the size on screen (and divides the distance) the window picks a simplified version by: below
    /// 1 for a mesh whose detail is small against its bounds (a thin limb's cross-section), so it simplifies sooner.
    /// </summary>
    public float LodScale { get; set; } = 1f;

    public ReadOnlySpan<Vec3> Vertices => _vertices.Span;
    public ReadOnlySpan<Vec3> Normals => _normals.Span;
    public ReadOnlySpan<Vec4> Tangents => _tangents.Span;
    public ReadOnlySpan<Color> Colors => _colors.Span;
    public ReadOnlySpan<int> Triangles => _triangles.Span;
    public ReadOnlySpan<Vec4> GetUVs(int channel) => channel switch
    {
        0 => _uv0.Span,
        1 => _uv1.Span,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "Meshes have UV channels 0 and 1."),
    };

    public void SetVertices(ReadOnlySpan<Vec3> data) { _vertices.Set(data); _boundsKnown = false; Version++; }
    public void SetNormals(ReadOnlySpan<Vec3> data) { _normals.Set(data); Version++; }
    public void SetTangents(ReadOnlySpan<Vec4> data) { _tangents.Set(data); Version++; }
    public void SetColors(ReadOnlySpan<Color> data) { _colors.Set(data); Version++; }

    public void SetUVs(int channel, ReadOnlySpan<Vec4> data)
    {
        if (channel == 0) _uv0.Set(data);
        else if (channel == 1) _uv1.Set(data);
        else throw new ArgumentOutOfRangeException(nameof(channel), channel, "Meshes have UV channels 0 and 1.");
        Version++;
    }

    /// <summary>Sets the triangle list; every index must name an existing vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        CheckTriangles(indices, _vertices.Count);
        _triangles.Set(indices);
        Version++;
    }

    private void CheckTriangles(ReadOnlySpan<int> indices, int vertexCount)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        if (indices.Length == 0) return;
        int bad = vertexCount == 0 ? 0 : indices.IndexOfAnyExceptInRange(0, vertexCount - 1);
        if (bad >= 0) throw new ArgumentException($"Mesh '{Name}': index {indices[bad]} is outside the {vertexCount} vertices.", nameof(indices));
    }

    /// <summary>
    /// Sizes the vertex channels (colours apart, which are emptied) to <paramref name="vertexCount"/> and
    /// hands out room for <paramref name="indexCount"/> indices, to be written in place; the mesh has no
    /// triangles until <see cref="EndWrite"/>. The spans hold stale data and stay valid until the next write.
    /// </summary>
    public void BeginWrite(int vertexCount, int indexCount, out Span<Vec3> vertices, out Span<Vec3> normals,
        out Span<Vec4> tangents, out Span<Vec4> uv0, out Span<Vec4> uv1, out Span<int> indices)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        vertices = Sized(ref _vertices, vertexCount);
        normals = Sized(ref _normals, vertexCount);
        tangents = Sized(ref _tangents, vertexCount);
        uv0 = Sized(ref _uv0, vertexCount);
        uv1 = Sized(ref _uv1, vertexCount);
        _triangles.Resize(indexCount);
        indices = _triangles.WritableSpan;
        _triangles.Count = 0;
        _colors.Count = 0;
        _boundsKnown = false;
        _writing = indexCount;
        Version++;
    }

    private static Span<T> Sized<T>(ref Buffer<T> buffer, int count) where T : struct
    {
        buffer.Resize(count);
        return buffer.WritableSpan;
    }

    /// <summary>
    /// Ends a <see cref="BeginWrite"/>: keeps the first <paramref name="vertexCount"/> vertices and
    /// <paramref name="indexCount"/> indices written (each checked as <see cref="SetTriangles"/> checks them)
    /// and sets the bounds.
    /// </summary>
    public void EndWrite(int vertexCount, int indexCount, Bounds bounds)
    {
        if (_writing < 0) throw new InvalidOperationException($"Mesh '{Name}': EndWrite without BeginWrite.");
        if ((uint)vertexCount > (uint)_vertices.Count || (uint)indexCount > (uint)_writing)
            throw new ArgumentOutOfRangeException(nameof(vertexCount),
                $"Mesh '{Name}': {vertexCount} vertices and {indexCount} indices is more than the {_vertices.Count} and {_writing} begun.");
        _writing = -1;
        _vertices.Count = _normals.Count = _tangents.Count = _uv0.Count = _uv1.Count = vertexCount;
        _triangles.Count = indexCount;
        try
        {
            CheckTriangles(_triangles.Span, vertexCount);
        }
        catch
        {
            _triangles.Count = 0;
            throw;
        }
        Bounds = bounds;
    }

    /// <summary>Removes all data (the buffers stay allocated).</summary>
    public void Clear()
    {
        _vertices.Count = _normals.Count = _tangents.Count = _uv0.Count = _uv1.Count = _colors.Count = _triangles.Count = 0;
        _bounds = default;
        _boundsKnown = false;
        _writing = -1;
        Version++;
    }

    public void RecalculateBounds()
    {
        var v = _vertices.Span;
        if (v.Length == 0) { Bounds = default; return; }
        Vec3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vec3.Min(min, v[i]); max = Vec3.Max(max, v[i]); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Smooth normals from the triangles (area weighted). A triangle (a, b, c) faces the side from which its
    /// corners run clockwise, which in our left-handed space is the direction of cross(b - a, c - a).
    /// </summary>
    public void RecalculateNormals()
    {
        var v = _vertices.Span;
        var t = _triangles.Span;
        _normals.Resize(v.Length);
        var n = _normals.WritableSpan;
        n.Clear();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vec3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vec3 face = Vec3.Cross(b - a, c - a);
            n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized;
        Version++;
    }

    private struct Buffer<T> where T : struct
    {
        private T[]? _data;
        public int Count;

        public readonly ReadOnlySpan<T> Span => _data is null ? default : new ReadOnlySpan<T>(_data, 0, Count);
        public readonly Span<T> WritableSpan => _data is null ? default : new Span<T>(_data, 0, Count);

        public void Resize(int count)
        {
            if (_data is null || _data.Length < count) Array.Resize(ref _data, Math.Max(count, (_data?.Length ?? 0) * 2));
            Count = count;
        }

        public void Set(ReadOnlySpan<T> source)
        {
            Resize(source.Length);
            source.CopyTo(_data);
        }
    }
}
