namespace Morrowick.Orbelin.Common.LevelManagement.Loaders;

/// <summary>How the next level is chosen once the last database level has been completed with success.</summary>
public enum LevelLoadMethodAfterCompletion
{
    Linear = 0,
    Randomized = 1,
}
