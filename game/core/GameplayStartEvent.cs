namespace Morrowick.Game;

/// <summary>The player started the run of the current level (first release in the starter phase).</summary>
public readonly record struct GameplayStartEvent;
