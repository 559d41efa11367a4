namespace Morrowick.Game;

/// <summary>
/// The best a level has gone: each figure is the best of its own, not of one run. <see cref="BestTrackPercent"/>
/// counts failed runs too (how far along the track they got); the others come from completed runs.
/// </summary>
public readonly record struct LevelRecord(int BestDistance, int MostRiders, int MostCoins, int Stars, int BestTrackPercent = 0)
{
    public bool Completed => Stars > 0;

    /// <summary>This record with a completed run counted in; nothing gets lower.</summary>
    public LevelRecord With(int distance, int riders, int coins, int stars) => new(
        Math.Max(BestDistance, distance), Math.Max(MostRiders, riders), Math.Max(MostCoins, coins), Math.Max(Stars, stars), 100);

    /// <summary>This record with a failed run that got <paramref name="trackPercent"/> of the way.</summary>
    public LevelRecord WithAttempt(int trackPercent) => this with { BestTrackPercent = Math.Max(BestTrackPercent, Math.Clamp(trackPercent, 0, 100)) };
}
