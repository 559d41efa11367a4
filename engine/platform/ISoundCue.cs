namespace Morrowick.Engine;

/// <summary>A short sound standing in for a vibration; the window backend supplies one.</summary>
public interface ISoundCue
{
    void Play(HapticPattern pattern);

    /// <summary>A game sound through the same device (and so the same volume and mute). Cues that only know the haptic tones stay silent.</summary>
    void Play(SoundClip clip) { }
}
