namespace Morrowick.Game.Level;

/// <summary>The scenery after the finish line, in the frame at the end of the track (z forward, y up).</summary>
public sealed class LevelEndScenery
{
    public float RampLength = 16f;
    public float RampHeight = 4f;
    public float JumpLength = 70f;
    public float JumpHeight = 8f;
    public float FallForward = 6f;
    public float FallDrop = 30f;
    /// <summary>Height of the landmark ground below the end of the track.</summary>
    public float GroundDepth = 6f;
    public List<string> Landmarks = new();
    public float FinalStageLength = 14f;
    public float BrakeLength = 12f;
    public LevelEndTuning Tuning = new();
}
