/*
 * Holds the adjustable numbers for a level's ending as plain public fields, starting at usable
 * defaults.
 */
namespace Morrowick.Game.Level;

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
