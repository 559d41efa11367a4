namespace Morrowick.Game;

/// <summary>The game manager's gold count after a coin was added.</summary>
public readonly record struct GoldCountChange
{
    public GoldCountChange(int count) => Count = count;

    public int Count { get; }
}
