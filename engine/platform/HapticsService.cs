namespace Morrowick.Engine;

/// <summary>The haptics of one host: the backend in use and how often each pattern was played.</summary>
public sealed class HapticsService : IFrameSystem
{
    private readonly int[] _counts = new int[3];
    // Room for every game sound, so a sound's first play in a run adds nothing.
    private readonly Dictionary<SoundClip, int> _soundCounts = new(32);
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
