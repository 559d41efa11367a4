namespace Morrowick.Engine;

/// <summary>Desktops cannot vibrate: each pattern plays a short sound cue instead (none when headless).</summary>
public sealed class DesktopHaptics : IHapticsBackend
{
    public ISoundCue? Cue { get; set; }

    public void Play(HapticPattern pattern) => Cue?.Play(pattern);

    public void Play(SoundClip clip) => Cue?.Play(clip);
}
