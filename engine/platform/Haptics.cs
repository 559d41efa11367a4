namespace Morrowick.Engine;

/// <summary>Haptic feedback of the running host; does nothing without a host.</summary>
public static class Haptics
{
    private static HapticsService? S => EngineHost.Current?.GetSystem<HapticsService>();

    public static void Success() => Play(HapticPattern.Success);
    public static void Failure() => Play(HapticPattern.Failure);
    public static void SoftImpact() => Play(HapticPattern.SoftImpact);
    public static void Play(HapticPattern pattern) => S?.Play(pattern);

    /// <summary>The sound the desktop backend plays for each pattern.</summary>
    public static ISoundCue? SoundCue
    {
        get => S?.Desktop.Cue;
        set { if (S is { } s) s.Desktop.Cue = value; }
    }

    public static int PlayCount(HapticPattern pattern) => S?.PlayCount(pattern) ?? 0;

    /// <summary>Plays a game sound through the host's sound cue; nothing without a host.</summary>
    public static void PlaySound(SoundClip clip) => S?.PlaySound(clip);
    public static int SoundPlayCount(SoundClip clip) => S?.SoundPlayCount(clip) ?? 0;
    public static int TotalPlayCount => S?.TotalPlayCount ?? 0;
}
