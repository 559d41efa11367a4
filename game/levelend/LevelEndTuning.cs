namespace Morrowick.Game;

/// <summary>
/// How the level end plays: the level-end controller runs on one of these, and a level file's
/// levelEnd.tuning gives its own.
/// </summary>
public sealed class LevelEndTuning
{
    /// <summary>Speed gained per tap, per rider, per second of frame time.</summary>
    public float SpeedUpPerSkater = 5f;
    public float MinSpeed = 50f;
    public float MaxSpeed = 300f;
    /// <summary>Units per second, per second, at which the final stage brakes.</summary>
    public float SlowDownSpeed = 30f;
    /// <summary>Share of the jump path flown at <see cref="MinSpeed"/>.</summary>
    public float MinJump = 0.2f;
    /// <summary>Share of the ramp after which the jump camera comes on.</summary>
    public float JumpCameraActivationTime = 0.8f;
    public float ChestOpenDelay = 0.5f;
}
