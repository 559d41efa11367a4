/*
 * Carries a finished level's result as an immutable value, with its name derived from the index on
 * construction.
 */
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.LevelManagement.Events;

/// <summary>A level was finished, with success or failure.</summary>
public readonly record struct LevelCompletedEvent
{
    /// <summary>
    /// A default value skips this constructor and leaves LevelName null.
    /// </summary>
    public LevelCompletedEvent(int levelIndex, bool isSuccess, int score = 0)
    {
        LevelIndex = levelIndex;
        IsSuccess = isSuccess;
        Score = score;
        LevelName = Utils.GetLevelName(levelIndex);
    }

    public int LevelIndex { get; }
    public bool IsSuccess { get; }
    public int Score { get; }
    public string LevelName { get; }
}
