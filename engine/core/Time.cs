using System.Diagnostics;

namespace Morrowick.Engine;

/// <summary>The clocks of the running host.</summary>
public static class Time
{
    internal static float DeltaTimeValue, UnscaledDeltaTimeValue, SmoothDeltaTimeValue;
    internal static double GameTimeValue, UnscaledTimeValue, RealtimeValue, FixedTimeValue;
    internal static float TimeScaleValue = 1f;
    internal static float FixedDeltaTimeValue = FrameTiming.FixedStep;
    internal static int FrameCountValue;
    internal static bool InFixedStep;

    /// <summary>Scaled frame time; inside a fixed step, the fixed-step time.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTimeValue : DeltaTimeValue;
    public static float UnscaledDeltaTime => UnscaledDeltaTimeValue;
    public static float SmoothDeltaTime => SmoothDeltaTimeValue;
    public static float FixedDeltaTime { get => FixedDeltaTimeValue; set => FixedDeltaTimeValue = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value)); }

    /// <summary>Game time in seconds since start-up (scaled).</summary>
    public static float GameTime => (float)GameTimeValue;
    public static double GameTimeAsDouble => GameTimeValue;
    public static float UnscaledTime => (float)UnscaledTimeValue;
    public static float FixedTime => (float)FixedTimeValue;
    /// <summary>Clock seconds since start-up, leaving out the time the host was paused.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeValue;
    public static double RealtimeSinceStartupAsDouble => RealtimeValue;
    public static int FrameCount => FrameCountValue;

    public static float TimeScale
    {
        get => TimeScaleValue;
        set => TimeScaleValue = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite value of 0 or more.");
    }

    /// <summary>Largest unscaled frame time; a longer frame is counted as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    internal static void Reset()
    {
        DeltaTimeValue = UnscaledDeltaTimeValue = SmoothDeltaTimeValue = 0f;
        GameTimeValue = UnscaledTimeValue = RealtimeValue = FixedTimeValue = 0;
        TimeScaleValue = 1f;
        FixedDeltaTimeValue = FrameTiming.FixedStep;
        FrameCountValue = 0;
        InFixedStep = false;
    }
}
