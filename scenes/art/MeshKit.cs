/*
 * Gathers vertices and triangles in lists that grow in step and turns them into one mesh, next to
 * the colours and material factories that the props draw on. A caller either adds vertices and
 * joins them by the returned indices, or lets the flat-quad and box helpers do both, and calls
 * Build last. An outward direction settles the winding of each face, so corners may be listed
 * either way round. Build leaves the lists filled, so a kit used again carries its earlier
 * geometry along.
 */
using System.Runtime.InteropServices;
using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Collects coloured vertices and triangles for the game's hand-built meshes. Triangles are wound so they
/// face a given outward direction (clockwise seen from outside, as the engine's primitives are).
/// </summary>
public sealed class MeshKit
{
    private readonly List<Vec3> _positions = new();
    private readonly List<Vec3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vec4> _uvs = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    public int Add(Vec3 position, Vec3 normal, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        // A zero entry keeps the UV list as long as the position list; the four vertex lists must
        // match index for index.
        _uvs.Add(default);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c, Vec3 outward)
    {
        // The cross product tells which way the corners run. For (0,0,0), (1,0,0), (0,0,1) it is
        // (0,-1,0); with outward up the dot is -1, so b and c swap. A zero dot keeps the given
        // order.
        Vec3 face = Vec3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vec3.Dot(face, outward) < 0f) (b, c) = (c, b);
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Two triangles over a, b, c, d (in order around the quad).</summary>
    public void Quad(int a, int b, int c, int d, Vec3 outward)
    {
        // Both halves share the diagonal a to c, so the corners must go around the quad; a zigzag
        // order would fold it.
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>A flat quad with its own four vertices and one colour.</summary>
    public void FlatQuad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Vec3 outward, Color color)
    {
        // The normal comes from a, b and c alone, so d should lie in their plane. Separate
        // vertices for each quad keep its edges hard and its colour unblended.
        Vec3 n = Vec3.Cross(b - a, c - a).Normalized;
        if (Vec3.Dot(n, outward) < 0f) n = -n;
        int i0 = Add(a, n, color), i1 = Add(b, n, color), i2 = Add(c, n, color), i3 = Add(d, n, color);
        Quad(i0, i1, i2, i3, outward);
    }

    /// <summary>A box given by its centre, half sizes and axes.</summary>
    public void Box(Vec3 center, Vec3 half, Quat rotation, Color color)
    {
        Vec3 x = rotation * new Vec3(half.X, 0f, 0f), y = rotation * new Vec3(0f, half.Y, 0f), z = rotation * new Vec3(0f, 0f, half.Z);
        Side(center + x, y, z, x, color);
        Side(center - x, y, z, -x, color);
        Side(center + y, x, z, y, color);
        Side(center - y, x, z, -y, color);
        Side(center + z, x, y, z, color);
        Side(center - z, x, y, -z, color);

        void Side(Vec3 c, Vec3 u, Vec3 v, Vec3 outward, Color col) =>
            FlatQuad(c - u - v, c - u + v, c + u + v, c + u - v, outward, col);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        // The spans look straight into the lists' storage, so nothing may be added to the kit
        // while they are in use.
        mesh.SetVertices(CollectionsMarshal.AsSpan(_positions));
        mesh.SetNormals(CollectionsMarshal.AsSpan(_normals));
        mesh.SetColors(CollectionsMarshal.AsSpan(_colors));
        mesh.SetUVs(0, CollectionsMarshal.AsSpan(_uvs));
        mesh.SetTriangles(CollectionsMarshal.AsSpan(_indices));
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>Shared colours and materials.</summary>
public static class Palette
{
    public static readonly Color Skin = new(1f, 0.8f, 0.64f);
    public static readonly Color Hair = new(0.25f, 0.16f, 0.1f);
    public static readonly Color Pants = new(0.2f, 0.26f, 0.45f);
    public static readonly Color Shoes = new(0.95f, 0.95f, 0.95f);
    public static readonly Color MainShirt = new(0.98f, 0.82f, 0.15f);
    public static readonly Color WaitingShirt = new(0.7f, 0.72f, 0.78f);
    public static readonly Color Dead = new(0.45f, 0.45f, 0.48f);
    public static readonly Color Gold = new(1f, 0.8f, 0.15f);
    public static readonly Color BoardDeck = new(0.95f, 0.35f, 0.45f);
    public static readonly Color Wheel = new(0.15f, 0.15f, 0.18f);
    public static readonly Color Barrier = new(0.93f, 0.2f, 0.22f);
    public static readonly Color BarrierStripe = new(1f, 1f, 1f);
    public static readonly Color Steel = new(0.78f, 0.8f, 0.86f);
    public static readonly Color Danger = new(0.95f, 0.75f, 0.1f);
    public static readonly Color Plinth = new(0.78f, 0.76f, 0.86f);
    public static readonly Color SignPanel = new(0.98f, 0.97f, 0.93f);
    public static readonly Color SignInk = new(0.78f, 0.08f, 0.1f);
    public static readonly Color Rail = new(1f, 1f, 1f);
    public static readonly Color Wood = new(0.62f, 0.4f, 0.22f);

    public static Material Solid(Color color, string name) => new(color, name);

    /// <summary>A material that shows the mesh's vertex colours.</summary>
    public static Material VertexColored(string name) => new(Color.White, name) { UseVertexColors = true };

    /// <summary>
    /// Factors above 1 brighten and are clamped per channel; alpha passes through. Plinth shaded by
    /// 1.12 gives about (0.87, 0.85, 0.96).
    /// </summary>
    public static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);
}
