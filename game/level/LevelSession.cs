using Morrowick.Engine;

namespace Morrowick.Game.Level;

/// <summary>
/// The level being played on this host: what its scene holds and what its run has come to so far. The level
/// scene's own components announce themselves here as they are created and destroyed, so whoever asks the
/// host sees the level that is open now, and nothing once it has closed.
/// </summary>
public sealed class LevelSession : IFrameSystem
{
    /// <summary>The open level's scene parts; null between levels.</summary>
    public LevelParts? Parts { get; private set; }

    /// <summary>The open level's run statistics; null between levels.</summary>
    public LevelRunStats? Stats { get; private set; }

    internal void Opened(LevelParts parts) => Parts = parts;
    internal void Closed(LevelParts parts) { if (ReferenceEquals(Parts, parts)) Parts = null; }
    internal void Opened(LevelRunStats stats) => Stats = stats;
    internal void Closed(LevelRunStats stats) { if (ReferenceEquals(Stats, stats)) Stats = null; }
}
