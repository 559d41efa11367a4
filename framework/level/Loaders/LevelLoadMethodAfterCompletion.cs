namespace Morrowick.Orbelin.Common.LevelManagement.Loaders;

/// <summary>How the next level is chosen once the last database level has been completed with success.</summary>
public enum LevelLoadMethodAfterCompletion
{
    Linear = 0,
    Randomized = 1,
    /// <summary>Linear up to the last level, which then comes again and again as a new level each time (a generated level stands there).</summary>
    RepeatLast = 2,
}
