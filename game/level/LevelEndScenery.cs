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
    /// <summary>The coin multiplier of each landmark, in the same order.</summary>
    public List<int> Multipliers = new();
    /// <summary>The chest's coin multiplier, paid at a full jump.</summary>
    public int ChestMultiplier = 6;
    public float FinalStageLength = 14f;
    public float BrakeLength = 12f;
    public LevelEndTuning Tuning = new();

    /// <summary>What landmark <paramref name="index"/> multiplies when the file does not say: ×1, ×2 ... up to ×5.</summary>
    public static int DefaultMultiplier(int index) => Math.Min(index + 1, 5);

    /// <summary>The multiplier of landmark <paramref name="index"/>.</summary>
    public int MultiplierOf(int index) => index < Multipliers.Count ? Multipliers[index] : DefaultMultiplier(index);
}
