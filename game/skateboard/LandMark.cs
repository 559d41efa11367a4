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

    /// <summary>Where the camera stands from the landing point: it frames the board where it came down, on this tile.</summary>
    public Vec3 cameraOffset = new(8f, 9f, -13f);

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
        // The board stays where it came down, in view beside its landmark, while the riders tumble off.
        skateBoard.FakeSlice(restOn: new Vec3(collisionPoint.X, SceneObject.Position.Y + 0.2f, collisionPoint.Z));
        if (_virtualCamera is { } cam)
        {
            // A tile is long: the view goes to where the board came down, not to the tile's middle.
            cam.SceneObject.Position = collisionPoint + SceneObject.Rotation * cameraOffset;
            if (cam.LookAt is { } aim && aim != SceneObject) aim.Position = collisionPoint;
            cam.SceneObject.SetActive(true);
        }
        Interactables.SpawnEffect(Host, interactEffectTemplate, collisionPoint);
        EventBus<LevelEndSequenceFinishedEvent>.Emit(this, default);
    }
}
