using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>Costs the board <see cref="shrinkCount"/> points and skaters, then bursts into pieces.</summary>
public sealed class Barrier : Component, ISkateBoardInteractable
{
    public int shrinkCount;
    /// <summary>The intact barrier, hidden when it bursts.</summary>
    public SceneObject? visual;
    public PhysicalObjectManager? physicalObjectManager;
    /// <summary>Centre of the blast.</summary>
    public SceneObject? explosionPointTransformation;
    public float explosionRadius = 2f;
    public float force = 1000f;
    public ObjectTemplate? interactEffectTemplate;

    private bool _interacted;
    private readonly List<Collider> _ownColliders = new();

    /// <summary>The barrier has been hit (and burst).</summary>
    public bool Interacted => _interacted;

    public void Interact(SkateBoard skateBoard, Vec3 collisionPoint)
    {
        if (_interacted) return;
        _interacted = true;
        int riders = skateBoard.Skaters.Count;
        Log.Info($"Barrier: hit at {SceneObject.Position}, {shrinkCount} rider(s) taken");
        for (int i = 0; i < shrinkCount; i++) skateBoard.Shrink();
        EventBus<HazardHitEvent>.Emit(this, new HazardHitEvent(HazardKind.Barrier, riders - skateBoard.Skaters.Count, collisionPoint, skateBoard.Dead));

        visual?.SetActive(false);
        // The burst wall no longer stands: its own colliders stop being solids that every flying piece is cast against.
        SceneObject.GetComponents(_ownColliders);
        for (int i = 0; i < _ownColliders.Count; i++) _ownColliders[i].Enabled = false;
        _ownColliders.Clear();
        if (physicalObjectManager is not null)
        {
            physicalObjectManager.EnablePhysic();
            Vec3 centre = explosionPointTransformation?.Position ?? SceneObject.Position;
            physicalObjectManager.AddExplosionForce(force, centre, explosionRadius);
        }
        Haptics.Failure();
        Interactables.SpawnEffect(Host, interactEffectTemplate, collisionPoint);
        EngineObject.Destroy(SceneObject, 3f);
    }
}
