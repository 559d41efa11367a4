using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Morrowick.Engine.Raylib;

/// <summary>
/// Draws the registered mesh renderers: those outside the view, past the fog or smaller than a pixel are
/// skipped; small untextured meshes go through the <see cref="MeshBatcher"/>, the rest are drawn one by one;
/// transparent ones come last, from far to near, batched in that order. Meshes that carry a simplified version use it when they are
/// small on screen. Counts the draw calls and triangles it issues.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>Below this size on screen (pixels across) a mesh is not drawn at all.</summary>
    public const float MinPixels = 0.75f;

    /// <summary>Below this size on screen, or farther than <see cref="SimplifyBeyond"/>, a mesh's simplified version is drawn.</summary>
    public const float SimplifyBelowPixels = 32f;
    public const float SimplifyBeyond = 60f;

    /// <summary>Below this size on screen the simplified version's own simplified version, if any, is drawn.</summary>
    public const float CoarsestBelowPixels = 12f;

    /// <summary>
    /// Level k of a mesh's chain of simplified versions is drawn below <c>LevelBelowPixels[k - 1]</c> pixels
    /// across or beyond <c>LevelBeyond[k - 1]</c>, the size taken times the mesh's <see cref="Mesh.LodScale"/>
    /// and the distance divided by it.
    /// </summary>
    public static ReadOnlySpan<float> LevelBelowPixels => [SimplifyBelowPixels, CoarsestBelowPixels, 6f, 3f];
    public static ReadOnlySpan<float> LevelBeyond => [SimplifyBeyond, 2f * SimplifyBeyond, 4f * SimplifyBeyond, 8f * SimplifyBeyond];

    /// <summary>A renderer goes back to a finer level only once it is this much past the threshold, so parts do not flicker between two.</summary>
    public const float Hysteresis = 1.2f;

    private readonly LitShader _shader;
    private readonly GpuMeshCache _meshes;
    private readonly Func<string, Texture2D> _texture;
    private readonly MeshBatcher _batch;
    private readonly List<(Mesh Mesh, Mat4 Placement, Material Material)> _transparent = new();
    private readonly List<float> _transparentDistance = new();
    private RlMaterial _material;
    private readonly Texture2D _white;
    private readonly Dictionary<Mesh, (int Version, int Frame)> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _unseen = new();
    private int _frame;

    public WorldRenderer(LitShader shader, GpuMeshCache meshes, Func<string, Texture2D> texture)
    {
        _shader = shader;
        _meshes = meshes;
        _texture = texture;
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = shader.Shader;
        _white = _material.Maps[0].Texture;
        _batch = new MeshBatcher(DrawPage);
    }

    public Texture2D White => _white;
    public int Draws { get; private set; }

    /// <summary>Told of every renderer drawn this frame and the version of its mesh it drew (for probes).</summary>
    public Action<MeshRenderer, Mesh>? Drawn { get; set; }
    public long Triangles { get; private set; }

    public void Draw(RenderRegistry registry, in View view)
    {
        Draws = 0;
        Triangles = 0;
        _batch.BeginFrame();
        ForgetUnseen();
        var renderers = registry.Renderers;
        _transparent.Clear();
        _transparentDistance.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh || mesh.IndexCount == 0) continue;
            Mat4 m = r.SceneObject.LocalToWorldMatrix;
            if (mesh.BoundsKnown)
            {
                Bounds b = mesh.Bounds.Transformed(m);
                if (!view.Frustum.Intersects(b)) continue;
                float radius = b.Extents.Magnitude;
                float distance = MathF.Max(0f, Vec3.Distance(b.Center, view.Eye) - radius);
                if (distance > view.FogEnd) continue; // wholly in the fog: the sky colour
                float pixels = 2f * radius * view.PixelsPerUnitAtOne / MathF.Max(distance, 0.01f);
                if (pixels < MinPixels) continue;
                if (mesh.Simplified is not null) mesh = Level(r, mesh, pixels * mesh.LodScale, distance / mesh.LodScale);
                if (mesh.IndexCount == 0) continue; // a version that is not drawn at this size
            }

            var material = r.Material;
            Drawn?.Invoke(r, mesh);
            if (material.Transparent)
            {
                _transparent.Add((mesh, m, material));
                _transparentDistance.Add(Vec3.SqrDistance(r.SceneObject.Position, view.Eye));
                continue;
            }
            if (Batchable(mesh, material))
            {
                _batch.Add(mesh, m, material);
                continue;
            }
            DrawOne(mesh, m, material);
        }
        _batch.Flush();
        DrawTransparent();
    }

    /// <summary>
    /// The version of <paramref name="mesh"/> to draw at this size and distance: the renderer's last level
    /// while that stays between the level the size asks for and the one it would ask for a little closer.
    /// </summary>
    internal static Mesh Level(MeshRenderer r, Mesh mesh, float pixels, float distance)
    {
        int least = LevelFor(pixels, distance), most = LevelFor(pixels / Hysteresis, distance * Hysteresis);
        int level = Math.Clamp(r.LodLevel, least, most);
        int reached = 0;
        while (reached < level && mesh.Simplified is { } next) { mesh = next; reached++; }
        r.LodLevel = reached;
        return mesh;
    }

    private static int LevelFor(float pixels, float distance)
    {
        var below = LevelBelowPixels;
        var beyond = LevelBeyond;
        int level = 0;
        while (level < below.Length && (pixels < below[level] || distance > beyond[level])) level++;
        return level;
    }

    /// <summary>Small, untextured and not rebuilt between frames: drawn as part of a batch page.</summary>
    private bool Batchable(Mesh mesh, Material material) =>
        material.TexturePath is null && MeshBatcher.Fits(mesh) && !IsDynamic(mesh);

    /// <summary>
    /// True once a mesh has been written between two frames: rebuilt meshes stay in their own GPU buffers,
    /// updated in place, instead of being copied into a batch every frame.
    /// </summary>
    private bool IsDynamic(Mesh mesh)
    {
        const int Dynamic = int.MinValue;
        if (_seen.TryGetValue(mesh, out var seen) && seen.Version != mesh.Version) seen.Version = Dynamic;
        else if (seen.Frame == 0) seen.Version = mesh.Version;
        _seen[mesh] = (seen.Version, _frame);
        return seen.Version == Dynamic;
    }

    private void ForgetUnseen()
    {
        if (++_frame % 30 != 0) return;
        foreach (var (mesh, seen) in _seen)
            if (_frame - seen.Frame > GpuMeshCache.ReleaseAfterFrames) _unseen.Add(mesh);
        foreach (var mesh in _unseen) _seen.Remove(mesh);
        _unseen.Clear();
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        // Far to near, so nearer transparent surfaces blend over farther ones (insertion sort: few and nearly sorted).
        for (int i = 1; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            float d = _transparentDistance[i];
            int j = i - 1;
            while (j >= 0 && _transparentDistance[j] < d)
            {
                _transparent[j + 1] = _transparent[j];
                _transparentDistance[j + 1] = _transparentDistance[j];
                j--;
            }
            _transparent[j + 1] = r;
            _transparentDistance[j + 1] = d;
        }
        // In that order: runs of small untextured ones share a batch (one draw keeps its triangles' order).
        foreach (var (mesh, m, material) in _transparent)
        {
            if (Batchable(mesh, material)) { _batch.Add(mesh, m, material); continue; }
            _batch.Flush();
            DrawOne(mesh, m, material);
        }
        _batch.Flush();
        _transparent.Clear();
    }

    private void DrawOne(Mesh mesh, in Mat4 m, Material material)
    {
        if (!_meshes.TryGet(mesh, out var gpu)) return;
        Texture2D tex = material.TexturePath is { } tp ? _texture(tp) : _white;
        _shader.SetMaterial(material.Lit, material.UseVertexColors, tex.Id != _white.Id);
        _material.Maps[0].Color = ColorBytes.ToRl(material.Color);
        _material.Maps[0].Texture = tex;
        Raylib_cs.Raylib.DrawMesh(gpu, _material, ClipSpace.ToRaylib(m));
        Draws++;
        Triangles += gpu.TriangleCount;
    }

    private void DrawPage(RlMesh page, int triangles)
    {
        _shader.SetMaterial(true, true, false);
        _material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        _material.Maps[0].Texture = _white;
        page.TriangleCount = triangles;
        Raylib_cs.Raylib.DrawMesh(page, _material, System.Numerics.Matrix4x4.Identity);
        Draws++;
        Triangles += triangles;
    }

    public void Dispose()
    {
        _batch.Dispose();
        Raylib_cs.Raylib.MemFree(_material.Maps); // the shader and textures are released on their own
    }
}
