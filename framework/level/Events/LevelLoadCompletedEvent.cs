using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.LevelManagement.Events;

/// <summary>A level load has finished; the loader's indices already describe the new level.</summary>
public readonly record struct LevelLoadCompletedEvent
{
    public LevelLoadCompletedEvent(int currentLevelIndexBeforeLoad, int currentLevelIndexAfterLoad, bool isReload,
        int virtualLevelIndexBeforeLoad, int virtualLevelIndexAfterLoad)
    {
        CurrentLevelIndexBeforeLoad = currentLevelIndexBeforeLoad;
        CurrentLevelIndexAfterLoad = currentLevelIndexAfterLoad;
        IsReload = isReload;
        VirtualLevelIndexBeforeLoad = virtualLevelIndexBeforeLoad;
        VirtualLevelIndexAfterLoad = virtualLevelIndexAfterLoad;
        CurrentLevelNameAfterLoad = Utils.GetLevelName(currentLevelIndexAfterLoad);
    }

    public int CurrentLevelIndexBeforeLoad { get; }
    public int CurrentLevelIndexAfterLoad { get; }
    public bool IsReload { get; }
    public int VirtualLevelIndexBeforeLoad { get; }
    public int VirtualLevelIndexAfterLoad { get; }

    /// <summary>Names the database slot (index 0 is "Level_0"), not the player-facing level number.</summary>
    public string CurrentLevelNameAfterLoad { get; }
}
