using Morrowick.Game.Level;

namespace Morrowick.Game;

/// <summary>
/// The ramp run worked out without a scene: the tap rule (each tap adds frame time × speed-up × (riders + 1)
/// to the wanted speed, capped), the motor closing on the wanted speed at its damp, and the jump share the
/// wanted speed at the top gives. Levels are tuned with it, and the game's own controller uses its share.
/// </summary>
public readonly record struct RampRun(float SpeedUpPerSkater, float MinSpeed, float MaxSpeed, float MinJump,
    float RampLength, float ArrivalSpeed, float SpeedDamp)
{
    /// <summary>
    /// The ramp run of <paramref name="level"/> as its file tunes it: its tap rule, its ramp's length, and the board
    /// arriving at the foot of the ramp at its cruise (past the finish line the slope no longer counts).
    /// </summary>
    public static RampRun For(LevelData level)
    {
        var t = level.LevelEnd.Tuning;
        float ramp = TrackPath.FromControls(new LevelEndLayout(level.LevelEnd).RampControls).Length;
        return new RampRun(t.SpeedUpPerSkater, t.MinSpeed, t.MaxSpeed, t.MinJump, ramp, level.Player.ForwardSpeed, level.Player.SpeedDamp);
    }

    /// <summary>A thumb's pace on the ramp.</summary>
    public const float ThumbTapsPerSecond = 7f;

    /// <summary>The frame time the taps are counted in (the game's 60 frames a second).</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>The share of the jump path a run reaching <paramref name="wantedSpeed"/> flies.</summary>
    public static float JumpShare(float minSpeed, float maxSpeed, float minJump, float wantedSpeed) =>
        Engine.Mathf.Lerp(minJump, 1f, Engine.Mathf.InverseLerp(minSpeed, maxSpeed, wantedSpeed));

    /// <summary>
    /// The wanted speed at the top of the ramp for a board of <paramref name="riders"/> collected riders
    /// tapping evenly at <paramref name="tapsPerSecond"/> from the tap that starts the run.
    /// </summary>
    public float WantedSpeedAtTop(int riders, float tapsPerSecond = ThumbTapsPerSecond)
    {
        float actual = ArrivalSpeed, wanted = MinSpeed, distance = 0f, t = 0f;
        double nextTap = 1.0 / tapsPerSecond;
        // A run that never gets going (no speed at all) stops after a minute of game time.
        for (int frame = 0; frame < 3600 && distance < RampLength; frame++)
        {
            t += FrameTime;
            if (t >= nextTap - 1e-6)
            {
                wanted = MathF.Min(wanted + FrameTime * SpeedUpPerSkater * (riders + 1), MaxSpeed);
                nextTap += 1.0 / tapsPerSecond;
            }
            actual = MathF.Max(Engine.Mathf.MoveTowards(actual, wanted, SpeedDamp * FrameTime), 0f);
            distance = Engine.Mathf.MoveTowards(distance, RampLength, actual * FrameTime);
        }
        return wanted;
    }

    /// <summary>The share of the jump the board flies for <paramref name="riders"/> riders at a tap rate.</summary>
    public float JumpShareFor(int riders, float tapsPerSecond = ThumbTapsPerSecond) =>
        JumpShare(MinSpeed, MaxSpeed, MinJump, WantedSpeedAtTop(riders, tapsPerSecond));

    /// <summary>The fewest riders that fly the whole jump at a tap rate, or null when no board of up to <paramref name="most"/> does.</summary>
    public int? FullJumpRiders(int most = 200, float tapsPerSecond = ThumbTapsPerSecond)
    {
        for (int n = 0; n <= most; n++)
            if (WantedSpeedAtTop(n, tapsPerSecond) >= MaxSpeed) return n;
        return null;
    }
}
