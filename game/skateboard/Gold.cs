using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>A coin: one more gold for the game manager, an effect, and it is gone.</summary>
public sealed class Gold : Component, ISkateBoardInteractable
{
    public ObjectTemplate? collectEffectTemplate;
    /// <summary>The coin itself; the effect appears where it is.</summary>
    public SceneObject? visual;

    private bool _collected;

    // Coins in a row burst faster than a burst plays out; this many are made with the level.
    private const int BurstsAtOnce = 12;

    protected override void OnCreate()
    {
        if (collectEffectTemplate is not null) Host.GetSystem<EffectPool>().Reserve(collectEffectTemplate, BurstsAtOnce);
    }

    public void Interact(SkateBoard skateBoard, Vec3 collisionPoint)
    {
        if (_collected) return;
        _collected = true;
        GameManager.Instance?.AddGold();
        Interactables.SpawnEffect(Host, collectEffectTemplate, (visual ?? SceneObject).Position);
        EngineObject.Destroy(SceneObject);
    }
}
