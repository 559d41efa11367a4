namespace Morrowick.Game;

/// <summary>The board crossed the finish line; carries the level's level-end scenery.</summary>
public readonly record struct PlayerReachedFinishLineEvent
{
    public PlayerReachedFinishLineEvent(LevelEndDataKeeper levelEndDataKeeper) => LevelEndDataKeeper = levelEndDataKeeper;

    public LevelEndDataKeeper LevelEndDataKeeper { get; }
}
