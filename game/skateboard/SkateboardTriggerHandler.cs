using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>On the board's physical body: hands every contact to the track object touched.</summary>
[ContactNotKept] // reads the other collider and the first point, nothing more
public sealed class SkateboardTriggerHandler : Component
{
    public SkateBoard skateBoard = null!;

    private EventListener<GameplayStartEvent>? _onGameplayStart;
    private EventListener<LevelEndEvent>? _onLevelEnd;

    protected override void OnCreate()
    {
        _onGameplayStart = (_, _) => Enabled = true;
        _onLevelEnd = (_, _) => Enabled = false;
        EventBus<GameplayStartEvent>.AddListener(_onGameplayStart);
        EventBus<LevelEndEvent>.AddListener(_onLevelEnd);
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_onGameplayStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onGameplayStart);
        if (_onLevelEnd is not null) EventBus<LevelEndEvent>.RemoveListener(_onLevelEnd);
    }

    // Deliberately ignores the enabled flag: the landmarks are met after the level-end event has disabled us.
    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.Collider;
        var interactable = Interactables.Find(other.SceneObject);
        if (interactable is null) return;
        Vec3 point = contact.Points.Count > 0 ? contact.Points[0].Point : other.SceneObject.Position;
        interactable.Interact(skateBoard, point);
    }
}
