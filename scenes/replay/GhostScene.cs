using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>Builds the translucent ghost board: pale deck pieces and riders, no collider anywhere.</summary>
public static class GhostScene
{
    public const string Name = "Ghost";
    public static readonly Color GhostColor = new(0.75f, 0.9f, 1f, 0.4f);
    public static readonly Color WatchColor = new(0.95f, 0.35f, 0.45f, 0.85f);

    /// <summary>A ghost board in <paramref name="scene"/>; translucent to race beside, or nearly solid to watch.</summary>
    public static GhostBoard Build(Scene scene, Color color, string name = Name)
    {
        var deckMesh = Primitives.Box(Characters.BoardWidth, Characters.BoardThickness, 1f);
        var riderMesh = Primitives.Capsule(0.22f, 1.1f, 10, 3);
        var material = new Material(color, name + " Board") { Lit = true };
        // Under the level's first object, so the ghost goes when the level goes.
        var root = new SceneObject(name, scene.RootObjects.Count > 0 ? scene.RootObjects[0] : null);
        var ghost = root.AddComponent<GhostBoard>();
        ghost.Build(new ObjectTemplate(name + "Deck", o => Piece(o, deckMesh, material, Vec3.Zero)),
            new ObjectTemplate(name + "Rider", o => Piece(o, riderMesh, material, new Vec3(0f, 0.6f, 0f))));
        return ghost;
    }

    private static void Piece(SceneObject root, Mesh mesh, Material material, Vec3 offset)
    {
        var visual = new SceneObject("Visual", root) { LocalPosition = offset };
        visual.AddComponent<MeshHolder>().Mesh = mesh;
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.CastShadows = false;
    }
}
