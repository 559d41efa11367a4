namespace Morrowick.Game.Level;

/// <summary>What a level file may ask for; the reader and the published schema hold to these.</summary>
public static class LevelLimits
{
    /// <summary>Objects need this much track before them: the board starts behind distance 0 and must settle.</summary>
    public const float RunUp = 6f;

    /// <summary>The finish line stands at least this far before the end of the path, where the ramp begins.</summary>
    public const float FinishToEnd = 3f;

    /// <summary>
    /// Fastest cruise at which the board's points still trail each other: the head must travel less than one
    /// point spacing per fixed step, so the limit is the last tenth below spacing / step (0.4 / (1/60)).
    /// The level builder owns the spacing and the engine's FrameTiming the step; a test holds this value to
    /// them, as the published schema's maximum is held to it.
    /// </summary>
    public const float MaxForwardSpeed = 23.9f;

    /// <summary>
    /// Slowest cruise the board can remember its path at. Each board point keeps one sample of path per fixed
    /// step between it and the point ahead: spacing / (speed × step) samples, for at most
    /// <see cref="MaxBoardLength"/> points. With 0.4 spacing, 1/60 s steps and 80 bytes a sample (a 40-byte
    /// SplinePoint in a queue that grows by doubling) the memory stays within <see cref="MaxPathMemoryBytes"/>
    /// from 0.0292 up, rounded up to the hundredth. A test holds this to the builder, the engine and the sample's size.
    /// </summary>
    public const float MinForwardSpeed = 0.03f;

    /// <summary>Memory the board's path samples may take at most.</summary>
    public const long MaxPathMemoryBytes = 64L * 1024 * 1024;

    /// <summary>Most points a board can have: its own at the start and one per skater a level may place.</summary>
    public const int MaxBoardLength = MaxBoardPoints + MaxListLength;

    /// <summary>Most entries in any one list (track points, skaters, slicers, landmarks ...): far above any real level, and small enough that a runaway file cannot stall the start-up.</summary>
    public const int MaxListLength = 1000;

    public const int MinNodes = 2;
    /// <summary>Shortest distance between two track nodes.</summary>
    public const float MinNodeSpacing = 2f;
    /// <summary>Steepest climb or drop between nodes, height over flat distance.</summary>
    public const float MaxSlope = 0.6f;
    /// <summary>Sharpest turn at a node, degrees between the segments before and after it.</summary>
    public const float MaxTurnDegrees = 60f;

    public const float MinTrackWidth = 2f, MaxTrackWidth = 30f;
    public const int MinProfileSegments = 4, MaxProfileSegments = 96;
    public const float MaxRailHeight = 3f;
    public const float MaxSlopeSpeed = 100f;
    public const int MinBoardPoints = 2, MaxBoardPoints = 20;

    /// <summary>Half the footprint of a skater or a coin, kept inside the track.</summary>
    public const float PickupHalfSize = 0.35f;
    public const int MaxCoinRow = 60;
    public const float MinCoinSpacing = 0.5f, MaxCoinSpacing = 20f;
    public const int MaxBarrierStrength = 50;
    public const float MinBarrierWidth = 0.5f;

    /// <summary>A hazard's motion: seconds per back-and-forth.</summary>
    public const float MinMotionPeriod = 0.5f, MaxMotionPeriod = 20f;
    /// <summary>A swinging gate opens by at most this many degrees.</summary>
    public const float MaxSwingDegrees = 90f;

    public const float MinRampLength = 4f, MaxRampLength = 200f;
    /// <summary>The ramp rises at most this much per unit of its length.</summary>
    public const float MaxRampRise = 0.8f;
    public const float MinJumpLength = 10f, MaxJumpLength = 1000f;
    public const float MinGroundDepth = 1f, MaxGroundDepth = 100f;
    public const float MinFallForward = 1f, MaxFallForward = 100f;
    public const float MinFallDrop = 1f, MaxFallDrop = 1000f;
    public const int MaxLandmarks = 20;
    public const float MinStageLength = 2f, MaxStageLength = 200f;
    public const float MaxSpeedUpPerSkater = 10000f;
    public const float MaxMinJump = 0.95f;
    /// <summary>Largest coin multiplier of a landmark or the chest.</summary>
    public const int MaxMultiplier = 10;
    public const float MaxChestOpenDelay = 10f;
}
