namespace Morrowick.Game;

/// <summary>The level-end sequence (ramp, jump, landmarks, chest) is over.</summary>
public readonly record struct LevelEndSequenceFinishedEvent;
