namespace Morrowick.Orbelin.Common.LevelManagement.Events;

/// <summary>A level load has begun; nothing has been unloaded or loaded yet.</summary>
public readonly record struct LevelLoadStartedEvent(
    int CurrentLevelIndexBeforeLoad,
    int CurrentLevelIndexAfterLoad,
    bool IsReload,
    int VirtualLevelIndexBeforeLoad,
    int VirtualLevelIndexAfterLoad);
