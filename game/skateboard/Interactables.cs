using Morrowick.Engine;

namespace Morrowick.Game;

internal static class Interactables
{
    /// <summary>The first component of the object that reacts to the board, or null.</summary>
    public static ISkateBoardInteractable? Find(SceneObject? sceneObject)
    {
        if (sceneObject is null || sceneObject.IsDestroyed) return null;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ISkateBoardInteractable interactable && !components[i].IsDestroyed) return interactable;
        return null;
    }

    /// <summary>Shows an optional effect at the point, unrotated (a played-out one is reused).</summary>
    public static void SpawnEffect(EngineHost host, ObjectTemplate? template, Vec3 point)
    {
        if (template is not null) host.GetSystem<EffectPool>().Spawn(template, point);
    }
}
