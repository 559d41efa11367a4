using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>Something on the track that reacts when the board touches it.</summary>
public interface ISkateBoardInteractable
{
    void Interact(SkateBoard skateBoard, Vec3 collisionPoint);
}
