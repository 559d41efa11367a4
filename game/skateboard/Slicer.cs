using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>Cuts the board across; the part on the forward side of <see cref="sliceTransformation"/> survives.</summary>
public sealed class Slicer : Component, ISkateBoardInteractable
{
    /// <summary>Radius of the blade; a slicer's footprint on the track.</summary>
    public const float SawRadius = 0.7f;

    /// <summary>Its position and forward direction define the cutting plane.</summary>
    public SceneObject? sliceTransformation;
    public ObjectTemplate? interactEffectTemplate;

    private bool _interacted;

    public void Interact(SkateBoard skateBoard, Vec3 collisionPoint)
    {
        if (_interacted) return;
        _interacted = true;
        Interactables.SpawnEffect(Host, interactEffectTemplate, collisionPoint);
        var cut = sliceTransformation ?? SceneObject;
        int riders = skateBoard.Skaters.Count;
        skateBoard.Slice(new Plane(cut.Forward, cut.Position));
        int lost = riders - skateBoard.Skaters.Count;
        if (!skateBoard.Dead && lost > 0)
            Log.Info($"Slicer: cut the board behind the head, {lost} rider(s) lost, the run goes on");
        EventBus<HazardHitEvent>.Emit(this, new HazardHitEvent(HazardKind.Slicer, lost, collisionPoint, skateBoard.Dead));
    }

    /// <summary>The saw has met the board.</summary>
    public bool Interacted => _interacted;
}
