namespace Morrowick.Game;

/// <summary>The best a level has gone: each figure is the best of its own, not of one run.</summary>
public readonly record struct LevelRecord(int BestDistance, int MostRiders, int MostCoins, int Stars)
{
    public bool Played => Stars > 0;

    /// <summary>This record with a new run counted in; nothing gets lower.</summary>
    public LevelRecord With(int distance, int riders, int coins, int stars) => new(
        Math.Max(BestDistance, distance), Math.Max(MostRiders, riders), Math.Max(MostCoins, coins), Math.Max(Stars, stars));
}
