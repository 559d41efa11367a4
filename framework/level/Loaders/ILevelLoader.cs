namespace Morrowick.Orbelin.Common.LevelManagement.Loaders;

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
    /// <summary>Plays database index <paramref name="levelIndex"/> now, shown as that level's own number (a pick from a level map); stores nothing.</summary>
    void LoadLevelAt(int levelIndex);
    void ReloadCurrentLevel();
    void LoadNextLevel();
    void LoadLevelWithIndex(int levelIndex, bool? isReload = null);
}
