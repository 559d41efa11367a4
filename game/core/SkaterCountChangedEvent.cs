namespace Morrowick.Game;

/// <summary>Number of collected skaters now riding the board.</summary>
public readonly record struct SkaterCountChangedEvent
{
    public SkaterCountChangedEvent(int count) => Count = count;

    public int Count { get; }
}
