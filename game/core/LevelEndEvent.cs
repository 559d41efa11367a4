namespace Morrowick.Game;

/// <summary>The playing phase of the level ended, with success or failure.</summary>
public readonly record struct LevelEndEvent
{
    public LevelEndEvent(bool success) => Success = success;

    public bool Success { get; }
}
