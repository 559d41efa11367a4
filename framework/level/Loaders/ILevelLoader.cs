namespace Morrowick.Orbelin.Common.LevelManagement.Loaders;

/// <summary>How the next level is chosen once the last database level has been completed with success.</summary>
public enum LevelLoadMethodAfterCompletion
{
    Linear = 0,
    Randomized = 1,
    /// <summary>Linear up to the last level, which then comes again and again as a new level each time (a generated level stands there).</summary>
    RepeatLast = 2,
}

/// <summary>Whether the virtual level index survives a restart.</summary>
public enum VirtualLevelIndexPersistence
{
    Volatile = 0,
    Persistent = 1,
}

public interface ILevelLoader
{
    LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion { get; }
    VirtualLevelIndexPersistence VirtualLevelIndexPersistence { get; }
    bool IsLoading { get; }
    bool IsInRandomLevelMode { get; }

    /// <summary>Position of the level being played in the player's whole history; not bounded by the database.</summary>
    int VirtualCurrentLevelIndex { get; }

    /// <summary>Database index of the loaded level; -1 before any.</summary>
    int CurrentLevelIndex { get; }

    bool HasFirstLevelOfTheSessionLoaded { get; }

    void SmartLoad();
    void LoadFirstLevel();

    /// <summary>Starts the session at database index <paramref name="levelIndex"/>, shown as that level's own number; stores nothing.</summary>
    void LoadFirstLevelAt(int levelIndex);
    void ReloadCurrentLevel();
    void LoadNextLevel();
    void LoadLevelWithIndex(int levelIndex, bool? isReload = null);
}
