namespace Morrowick.Game;

/// <summary>How a run ended, as a recording keeps it.</summary>
public enum RunResult { Unfinished = 0, Success = 1, Failure = 2 }
