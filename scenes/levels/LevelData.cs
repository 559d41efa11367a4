using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>One level as read from its file under content/levels/; every value has been checked.</summary>
public sealed class LevelData
{
    /// <summary>The file as shown in messages, e.g. "content/levels/level01.json".</summary>
    public string File = "";
    public string Name = "";
    public TrackData Track = new();
    public PlayerTuning Player = new();
    public List<ItemPlacement> Skaters = new();
    public List<CoinPlacement> Coins = new();
    public List<BarrierPlacement> Barriers = new();
    public List<SlicerPlacement> Slicers = new();
    public float FinishLineDistance;
    public LevelEndScenery LevelEnd = new();
    public LookData Look = new();

    /// <summary>The platform path built from the nodes (Bezier chain with smooth handles).</summary>
    public TrackPath Path = null!;
}

public sealed class TrackData
{
    /// <summary>Points the middle of the track passes through, in order.</summary>
    public List<Vec3> Nodes = new();
    public ProfileShape Profile = new();
}

/// <summary>The cross-section of the curved track: a shallow parabolic half-pipe.</summary>
public sealed class ProfileShape
{
    /// <summary>Sideways extent of the riding surface.</summary>
    public float Width = 7f;
    /// <summary>How much higher the edges are than the middle.</summary>
    public float Depth = 0.9f;
    public int Segments = 24;
    public float RailHeight = 0.35f;

    public float HalfWidth => Width * 0.5f;

    /// <summary>Surface height at sideways coordinate x (0 in the middle).</summary>
    public float HeightAt(float x)
    {
        float u = Math.Clamp(x / HalfWidth, -1f, 1f);
        return Depth * u * u;
    }

    /// <summary>Surface normal at x in the profile plane (x sideways, y up).</summary>
    public Vec3 NormalAt(float x)
    {
        float u = Math.Clamp(x / HalfWidth, -1f, 1f);
        float slope = 2f * Depth * u / HalfWidth;
        return new Vec3(-slope, 1f, 0f).Normalized;
    }
}

public sealed class PlayerTuning
{
    public float ForwardSpeed = 9f;
    public float InputSensitivity = 3f;
    public float HorizontalSpeed = 10f;
    public float SlopMaxEffectSpeed = 8f;
    public float SpeedDamp = 8f;
    /// <summary>Sideways start position (x on the profile).</summary>
    public float StartOffset;
    /// <summary>Number of board points placed behind the head at the start.</summary>
    public int BoardPoints = 4;
}

/// <summary>Where an object stands: arc length along the platform path and sideways x on the profile.</summary>
public class ItemPlacement
{
    public float Distance;
    public float Offset;
}

public sealed class CoinPlacement : ItemPlacement
{
    /// <summary>Coins in a row along the track, starting at the placement.</summary>
    public int Count = 1;
    public float Spacing = 1.6f;
}

public sealed class BarrierPlacement : ItemPlacement
{
    /// <summary>Skaters taken per hit.</summary>
    public int Strength = 1;
    public float Width = 2.4f;
    /// <summary>Slides across the track, swings like a gate, or (null) stands still.</summary>
    public HazardMotion? Motion;
}

public sealed class SlicerPlacement : ItemPlacement
{
    /// <summary>Slides across the track, or (null) stands still.</summary>
    public HazardMotion? Motion;
}

public enum HazardMotionKind
{
    /// <summary>Back and forth across the track around its offset, by <see cref="HazardMotion.Amplitude"/> either way.</summary>
    Slide,
    /// <summary>A gate hinged at its end nearer the track's edge, opening forward by up to <see cref="HazardMotion.Amplitude"/> degrees.</summary>
    Swing,
}

/// <summary>
/// A periodic motion that starts with play: at time t after the start the hazard stands at
/// sin(2π (t / period + phase)) of its sweep (slide: −1 to 1 times the amplitude; swing: −1 shut, 1 fully open).
/// </summary>
public sealed class HazardMotion
{
    public HazardMotionKind Kind;
    public float Amplitude;
    public float Period = 2f;
    /// <summary>Fraction of a period already gone when play starts.</summary>
    public float Phase;

    /// <summary>The sweep position from −1 to 1 at time t after the start of play.</summary>
    public float Wave(float t) => MathF.Sin(2f * MathF.PI * (t / Period + Phase));
}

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

public sealed class LevelEndTuning
{
    public float SpeedUpPerSkater = 5f;
    public float MinSpeed = 50f;
    public float MaxSpeed = 300f;
    public float SlowDownSpeed = 30f;
    public float MinJump = 0.2f;
    public float JumpCameraActivationTime = 0.8f;
    public float ChestOpenDelay = 0.5f;
}

/// <summary>Colours of the level.</summary>
public sealed class LookData
{
    public Color Sky = new(0.55f, 0.78f, 0.98f);
    public Color Track = new(0.96f, 0.55f, 0.25f);
    public Color Ground = new(0.42f, 0.75f, 0.42f);
    public SceneryStyle Scenery = SceneryStyle.Meadow;
}

/// <summary>What stands beside the track.</summary>
public enum SceneryStyle
{
    /// <summary>Round trees and grey rocks.</summary>
    Meadow,
    /// <summary>Cacti and sandstone boulders.</summary>
    Desert,
    /// <summary>Snowy pines and white drifts.</summary>
    Snow,
    /// <summary>Tower blocks and lamp posts.</summary>
    City,
}
