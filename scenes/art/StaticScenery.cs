using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Merges the plain meshes under a scenery root (trees, rocks, pillars: objects that hold nothing but a
/// mesh and its renderer) into one vertex-coloured mesh per square of ground, so the window draws a few
/// meshes per stretch of track instead of hundreds of parts and can still leave out the squares it does
/// not see. Each square also gets a version built from its parts' simplified meshes, drawn from afar.
/// Objects with anything else on them (a collider, a behaviour) stay as they are.
/// </summary>
public static class StaticScenery
{
    public const float CellSize = 20f;

    /// <summary>Merges the plain meshes below <paramref name="root"/>; returns the merged objects.</summary>
    public static List<SceneObject> Merge(SceneObject root, float cellSize = CellSize)
    {
        var cells = new Dictionary<(int, int), (MeshMerger Full, MeshMerger Simple)>();
        var merged = new HashSet<SceneObject>();
        foreach (var child in root.Children) Collect(child, cellSize, cells, merged);
        foreach (var o in merged) EngineObject.DestroyImmediate(o);
        var result = new List<SceneObject>();
        foreach (var ((x, z), merger) in cells)
        {
            var o = new SceneObject($"Scenery {x},{z}", root);
            var mesh = merger.Full.Build($"Scenery {x},{z}");
            mesh.Simplified = merger.Simple.Build($"Scenery {x},{z} simplified");
            o.AddComponent<MeshHolder>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().Material = MeshMerger.MergedMaterial("Scenery");
            result.Add(o);
        }
        return result;
    }

    /// <summary>
    /// Merges the object and everything below it when all of it is plain; returns whether it was. An object
    /// with anything but a mesh on it keeps its whole subtree (its parts move with it).
    /// </summary>
    private static bool Collect(SceneObject o, float cellSize, Dictionary<(int, int), (MeshMerger Full, MeshMerger Simple)> cells, HashSet<SceneObject> merged)
    {
        if (!o.ActiveSelf) return false;
        foreach (var c in o.Components)
            if (c is not (MeshHolder or MeshRenderer)) return false;
        bool all = true;
        foreach (var child in o.Children) all &= Collect(child, cellSize, cells, merged);
        if (!all) return false;
        if (o.Components.Count > 0)
        {
            if (o.GetComponent<MeshRenderer>() is not { Enabled: true } r || o.GetComponent<MeshHolder>()?.Mesh is not { IndexCount: > 0 } mesh
                || !MeshMerger.CanMerge(r.Material)) return false;
            Vec3 p = o.Position;
            var key = ((int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));
            if (!cells.TryGetValue(key, out var merger)) cells[key] = merger = (new MeshMerger(), new MeshMerger());
            // Stay under 16-bit indices so the mesh is drawn indexed.
            if (merger.Full.VertexCount + mesh.VertexCount > ushort.MaxValue) return false;
            merger.Full.Add(mesh, o.LocalToWorldMatrix, r.Material);
            merger.Simple.Add(mesh.Simplified ?? mesh, o.LocalToWorldMatrix, r.Material);
        }
        merged.Add(o);
        return true;
    }
}
