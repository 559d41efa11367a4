namespace Morrowick.Game;

/// <summary>
/// One run of a level inside a recording: which level (an index into the recording's levels), the frames
/// from its scene's load to its end, and how it went: on a win the stars and the distance flown, on a loss
/// the share of the track covered (in percent), as the rewards book records them.
/// </summary>
public readonly record struct RunEntry(int Level, int StartFrame, int EndFrame, RunResult Result, int Riders, float Distance, int Stars = 0)
{
    /// <summary>Orders runs of one level as the records do: a win beats a loss, then more stars, then further.</summary>
    public float Score => Result == RunResult.Success ? 1_000_000f + Stars * 10_000f + Distance + Riders * 0.001f : Distance;
}
