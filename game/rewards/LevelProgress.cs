using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game;

/// <summary>
/// What the three progress entries say about the level map: how many levels are reached (playable), which one
/// "Play" continues with, and whether the level now loaded is a replay of one already completed. It only reads
/// the entries; the progression manager stays their one writer.
/// </summary>
public static class LevelProgress
{
    /// <summary>Levels playable from the map, counted from the first: every completed one and the next.</summary>
    public static int ReachedCount(int levelCount)
    {
        if (levelCount <= 0) return 0;
        if (ProgressionManager.DidCompleteAtLeastOnce.Value) return levelCount;
        if (!ProgressionManager.LastSuccessfulLevelIndex.HasValue) return 1;
        return Math.Clamp(ProgressionManager.LastSuccessfulLevelIndex.Value + 2, 1, levelCount);
    }

    /// <summary>The database index "Play" continues at: the first level not completed yet (null once all were).</summary>
    public static int? Frontier(int levelCount)
    {
        if (levelCount <= 0 || ProgressionManager.DidCompleteAtLeastOnce.Value) return null;
        return ReachedCount(levelCount) - 1;
    }

    /// <summary>True when database index <paramref name="levelIndex"/> was completed before, in the first pass through the levels.</summary>
    public static bool IsReplay(int levelIndex) =>
        !ProgressionManager.DidCompleteAtLeastOnce.Value && ProgressionManager.LastSuccessfulLevelIndex.HasValue
        && levelIndex >= 0 && levelIndex <= ProgressionManager.LastSuccessfulLevelIndex.Value;
}
