namespace Morrowick.Game;

/// <summary>
/// One run of a level inside a recording: which level (an index into the recording's levels), the frames
/// from its scene's load to its end, and how it went.
/// </summary>
public readonly record struct RunEntry(int Level, int StartFrame, int EndFrame, RunResult Result, int Riders, float Distance)
{
    /// <summary>Orders runs of one level: a success beats a failure, then the further run.</summary>
    public float Score => (Result == RunResult.Success ? 1_000_000f : 0f) + Distance + Riders * 0.001f;
}
