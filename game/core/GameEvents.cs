using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>The player started the run of the current level (first release in the starter phase).</summary>
public readonly record struct GameplayStartEvent;

/// <summary>The game manager's gold count after a coin was added.</summary>
public readonly record struct GoldCountChange
{
    public GoldCountChange(int count) => Count = count;

    public int Count { get; }
}

/// <summary>Number of collected skaters now riding the board.</summary>
public readonly record struct SkaterCountChangedEvent
{
    public SkaterCountChangedEvent(int count) => Count = count;

    public int Count { get; }
}

/// <summary>The board lost its last rider; the run fails.</summary>
public readonly record struct PlayerDiedEvent;

/// <summary>The board crossed the finish line; carries the level's level-end scenery.</summary>
public readonly record struct PlayerReachedFinishLineEvent
{
    public PlayerReachedFinishLineEvent(LevelEndDataKeeper levelEndDataKeeper) => LevelEndDataKeeper = levelEndDataKeeper;

    public LevelEndDataKeeper LevelEndDataKeeper { get; }
}

/// <summary>The playing phase of the level ended, with success or failure.</summary>
public readonly record struct LevelEndEvent
{
    public LevelEndEvent(bool success) => Success = success;

    public bool Success { get; }
}

/// <summary>The level-end sequence (ramp, jump, landmarks, chest) is over.</summary>
public readonly record struct LevelEndSequenceFinishedEvent;

/// <summary>What met the board: a barrier that takes riders, or a slicer that cuts it.</summary>
public enum HazardKind { Barrier, Slicer }

/// <summary>A hazard met the board and took <see cref="RidersLost"/> riders; <see cref="Killed"/> when the run ended there.</summary>
public readonly record struct HazardHitEvent(HazardKind Kind, int RidersLost, Vec3 Point, bool Killed);
