namespace Morrowick.Engine;

public enum HapticPattern { Success, Failure, SoftImpact }

/// <summary>Plays a haptic pattern on a device.</summary>
public interface IHapticsBackend
{
    void Play(HapticPattern pattern);
}

/// <summary>A short sound standing in for a vibration; the window backend supplies one.</summary>
public interface ISoundCue
{
    void Play(HapticPattern pattern);

    /// <summary>A game sound through the same device (and so the same volume and mute). Cues that only know the haptic tones stay silent.</summary>
    void Play(SoundClip clip) { }
}

/// <summary>Desktops cannot vibrate: each pattern plays a short sound cue instead (none when headless).</summary>
public sealed class DesktopHaptics : IHapticsBackend
{
    public ISoundCue? Cue { get; set; }

    public void Play(HapticPattern pattern) => Cue?.Play(pattern);

    public void Play(SoundClip clip) => Cue?.Play(clip);
}

/// <summary>The haptics of one host: the backend in use and how often each pattern was played.</summary>
public sealed class HapticsService : IFrameSystem
{
    private readonly int[] _counts = new int[3];
    private readonly Dictionary<SoundClip, int> _soundCounts = new();
    private IHapticsBackend? _backend;

    public DesktopHaptics Desktop { get; } = new();

    /// <summary>The device backend; the desktop one unless replaced.</summary>
    public IHapticsBackend Backend { get => _backend ?? Desktop; set => _backend = value; }

    /// <summary>False mutes haptics (nothing is played or counted).</summary>
    public bool Enabled { get; set; } = true;

    public int PlayCount(HapticPattern pattern) => _counts[(int)pattern];
    public int TotalPlayCount => _counts[0] + _counts[1] + _counts[2];
    public void ResetCounts() => Array.Clear(_counts);

    /// <summary>Plays a game sound through the desktop cue (whatever backend vibrates) and counts it.</summary>
    public void PlaySound(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _soundCounts[clip] = SoundPlayCount(clip) + 1;
        try { Desktop.Play(clip); }
        catch (Exception e) { Log.Exception(e); } // a failing device must not break the game
    }

    public int SoundPlayCount(SoundClip clip) => _soundCounts.TryGetValue(clip, out int n) ? n : 0;

    public void Play(HapticPattern pattern)
    {
        if (!Enabled) return;
        if ((uint)pattern >= (uint)_counts.Length) throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Unknown haptic pattern.");
        _counts[(int)pattern]++;
        try { Backend.Play(pattern); }
        catch (Exception e) { Log.Exception(e); } // a failing device must not break the game
    }
}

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
