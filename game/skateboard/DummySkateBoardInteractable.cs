using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>A second collider standing in for the object that really reacts.</summary>
public sealed class DummySkateBoardInteractable : Component, ISkateBoardInteractable
{
    public SceneObject? interactableObject;

    public void Interact(SkateBoard skateBoard, Vec3 collisionPoint)
    {
        var target = Interactables.Find(interactableObject);
        // Guard against a stand-in pointing at itself.
        if (target is null || ReferenceEquals(target, this)) return;
        target.Interact(skateBoard, collisionPoint);
    }
}
