namespace Morrowick.Game.Level;

public sealed class PlayerTuning
{
    public float ForwardSpeed = 9f;
    public float InputSensitivity = 3f;
    public float HorizontalSpeed = 10f;
    public float SlopMaxEffectSpeed = PlayerMotor.DefaultSlopMaxEffectSpeed;
    public float SpeedDamp = PlayerMotor.DefaultSpeedDamp;
    /// <summary>Sideways start position (x on the profile).</summary>
    public float StartOffset;
    /// <summary>Number of board points placed behind the head at the start.</summary>
    public int BoardPoints = 4;
}
