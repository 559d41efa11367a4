namespace Morrowick.Game;

/// <summary>The board lost its last rider; the run fails.</summary>
public readonly record struct PlayerDiedEvent;
