namespace Morrowick.Orbelin.Common.LevelManagement.Loaders;

/// <summary>Whether the virtual level index survives a restart.</summary>
public enum VirtualLevelIndexPersistence
{
    Volatile = 0,
    Persistent = 1,
}
