using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// Names of the skater animator parameters and the states a skater controller is expected to have.
/// A <see cref="Skater"/>'s parameter ids default to the hashes of these names, so a controller built
/// with them needs no further wiring.
/// </summary>
public static class SkaterAnimation
{
    /// <summary>Bool: riding the board.</summary>
    public const string Moving = "Moving";
    /// <summary>Bool: in the air after the ramp jump.</summary>
    public const string OnAir = "OnAir";
    /// <summary>Float in [0, 1]: offset of the riding cycle, random per skater.</summary>
    public const string CycleOffset = "CycleOffset";
    /// <summary>Float: speed multiplier of the riding animation.</summary>
    public const string MovingSpeed = "MovingSpeed";
    /// <summary>Trigger: celebrate at the final stage.</summary>
    public const string Celebrate = "Celebrate";

    /// <summary>Standing on the track with its own small board.</summary>
    public const string IdleState = "Idle";
    /// <summary>Riding (Moving true); its speed follows MovingSpeed and its cycle offset CycleOffset.</summary>
    public const string SkatingState = "Skating";
    /// <summary>Flying (OnAir true).</summary>
    public const string OnAirState = "OnAir";
    /// <summary>Cheering (Celebrate trigger).</summary>
    public const string CelebrateState = "Celebrate";

    public static readonly int MovingHash = Animator.StringToHash(Moving);
    public static readonly int OnAirHash = Animator.StringToHash(OnAir);
    public static readonly int CycleOffsetHash = Animator.StringToHash(CycleOffset);
    public static readonly int MovingSpeedHash = Animator.StringToHash(MovingSpeed);
    public static readonly int CelebrateHash = Animator.StringToHash(Celebrate);
}
