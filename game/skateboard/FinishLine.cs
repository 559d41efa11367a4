/*
 * Announces the finish once, passing on its LevelEndDataKeeper, and stays silent if LevelEndEvent
 * came before the contact, for which it listens from OnCreate to OnDestroy.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>Starts the level-end sequence on first contact, unless the level has already ended.</summary>
public sealed class FinishLine : Component, ISkateBoardInteractable
{
    public LevelEndDataKeeper levelEndDataKeeper = null!;

    private bool _interacted;
    private bool _levelEnd;
    private EventListener<LevelEndEvent>? _onLevelEnd;

    protected override void OnCreate()
    {
        // Kept in a field because RemoveListener needs this same delegate; an identical lambda
        // written there would be a different one.
        _onLevelEnd = (_, _) => _levelEnd = true;
        EventBus<LevelEndEvent>.AddListener(_onLevelEnd);
    }

    protected override void OnDestroy()
    {
        if (_onLevelEnd is not null) EventBus<LevelEndEvent>.RemoveListener(_onLevelEnd);
    }

    public void Interact(SkateBoard skateBoard, Vec3 collisionPoint)
    {
        if (_interacted || _levelEnd) return;
        _interacted = true;
        Haptics.Success();
        EventBus<PlayerReachedFinishLineEvent>.Emit(this, new PlayerReachedFinishLineEvent(levelEndDataKeeper));
    }
}
