namespace Morrowick.Engine;

/// <summary>Plays a haptic pattern on a device.</summary>
public interface IHapticsBackend
{
    void Play(HapticPattern pattern);
}
