using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>Cuts the board across; the part on the forward side of <see cref="sliceTransformation"/> survives.</summary>
public sealed class Slicer : Component, ISkateBoardInteractable
{
    /// <summary>Its position and forward direction define the cutting plane.</summary>
    public SceneObject? sliceTransformation;
    public ObjectTemplate? interactEffectTemplate;

    private bool _interacted;

    public void Interact(SkateBoard skateBoard, Vec3 collisionPoint)
    {
        if (_interacted) return;
        _interacted = true;
        Interactables.SpawnEffect(interactEffectTemplate, collisionPoint);
        var cut = sliceTransformation ?? SceneObject;
        int riders = skateBoard.Skaters.Count;
        skateBoard.Slice(new Plane(cut.Forward, cut.Position));
        EventBus<HazardHitEvent>.Emit(this, new HazardHitEvent(HazardKind.Slicer, riders - skateBoard.Skaters.Count, collisionPoint, skateBoard.Dead));
    }
}
