using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Round parts of the figures with a longer chain of simplified versions than the primitives carry: a
/// crowd of riders is mostly a few pixels per part, and a part that small needs only a handful of
/// triangles, or none (an eye under two pixels).
/// </summary>
public static class FigureDetail
{
    /// <summary>A capsule whose chain ends in a four-sided one; <paramref name="lodScale"/> is its width against its bounds.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int ringsPerCap, float lodScale)
    {
        var mesh = Primitives.Capsule(radius, height, segments, ringsPerCap);
        Last(mesh).Simplified = Primitives.Capsule(radius, height, 4, 1);
        mesh.LodScale = lodScale;
        return mesh;
    }

    /// <summary>A sphere whose chain ends in an eight-sided one.</summary>
    public static Mesh Sphere(float radius, int segments, int rings, float lodScale = 1f)
    {
        var mesh = Primitives.Sphere(radius, segments, rings);
        Last(mesh).Simplified = Primitives.Sphere(radius, 4, 2);
        mesh.LodScale = lodScale;
        return mesh;
    }

    /// <summary>A cylinder whose chain ends in a four-sided one.</summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var mesh = Primitives.Cylinder(radius, height, segments);
        Last(mesh).Simplified = Primitives.Cylinder(radius, height, 4);
        return mesh;
    }

    /// <summary>
    /// Pads the chain with its last version up to <paramref name="level"/> and adds an empty version there:
    /// the part is not drawn at that level's size.
    /// </summary>
    public static Mesh VanishAt(Mesh mesh, int level)
    {
        Mesh m = mesh;
        for (int k = 1; k < level; k++)
            m = m.Simplified ??= Copy(m);
        m.Simplified = new Mesh(mesh.Name + " (not drawn)");
        return mesh;
    }

    private static Mesh Last(Mesh mesh)
    {
        while (mesh.Simplified is { } next) mesh = next;
        return mesh;
    }

    private static Mesh Copy(Mesh source)
    {
        var copy = new Mesh(source.Name);
        copy.SetVertices(source.Vertices);
        copy.SetNormals(source.Normals);
        copy.SetUVs(0, source.GetUVs(0));
        copy.SetTriangles(source.Triangles);
        copy.Bounds = source.Bounds;
        return copy;
    }
}
