using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>Where the board can land after the level-end jump: the first one reached ends the sequence.</summary>
public sealed class LandMark : Component, ISkateBoardInteractable
{
    private VirtualCamera? _virtualCamera;
    public ObjectTemplate? interactEffectTemplate;
    /// <summary>What the run's coins are multiplied by when the board comes down here.</summary>
    public int multiplier = 1;

    private bool _interacted;

    /// <summary>Optional view of this landmark, activated when it ends the sequence.</summary>
    public VirtualCamera? VirtualCamera
    {
        get => _virtualCamera;
        set => _virtualCamera = value;
    }

    public void Interact(SkateBoard skateBoard, Vec3 collisionPoint)
    {
        if (_interacted || GameManager.Instance is not { } manager || manager.LevelEndSequenceEnded) return;
        _interacted = true;
        skateBoard.FakeSlice();
        _virtualCamera?.SceneObject.SetActive(true);
        Interactables.SpawnEffect(Host, interactEffectTemplate, collisionPoint);
        EventBus<LevelEndSequenceFinishedEvent>.Emit(this, default);
    }
}
