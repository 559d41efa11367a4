using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowick.Engine.Raylib;

/// <summary>
/// The desktop's stand-in for vibration: a short tone per haptic pattern. The audio device is opened on
/// the first cue, so a run that never plays one (or a muted run) never touches audio; when no device can
/// be opened the cues stay silent, the player is told once, and the haptics service still counts them.
/// </summary>
public sealed unsafe class RaylibSoundCues : ISoundCue, IDisposable
{
    private readonly Sound[] _sounds = new Sound[3];
    private readonly Dictionary<SoundClip, Sound> _clips = new();
    // When a game sound and a haptic tone start together (a hit both buzzes and thuds), the game sound speaks for both.
    private long _lastClipTicks;
    private bool _tried, _ready, _disposed, _muted;
    private float _volume = 1f;

    /// <summary>The master volume of everything played, 0 (silent) to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (_ready) RL.SetMasterVolume(_volume);
        }
    }

    public const string NoDeviceMessage = "No sound: no audio device was found, so the game plays silently.";

    /// <summary>No sound for the whole run: the audio device is never opened.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (value && !_muted && !_tried) Log.Info("Sound is off for this run (started with --mute).");
            _muted = value;
        }
    }

    /// <summary>Whether the audio device is open and the cues can be heard.</summary>
    public bool Ready => _ready;

    public void Play(HapticPattern pattern)
    {
        if (_disposed || _muted || (uint)pattern >= (uint)_sounds.Length) return;
        if (!_tried) Open();
        if (!_ready) return;
        if (System.Diagnostics.Stopwatch.GetElapsedTime(_lastClipTicks).TotalSeconds < ClipCoversTone) return;
        RL.PlaySound(_sounds[(int)pattern]);
    }

    private const double ClipCoversTone = 0.08;

    public void Play(SoundClip clip)
    {
        if (_disposed || _muted) return;
        if (!_tried) Open();
        if (!_ready) return;
        if (!_clips.TryGetValue(clip, out var sound))
        {
            sound = Load(clip.Samples, clip.SampleRate);
            _clips.Add(clip, sound);
        }
        foreach (var tone in _sounds) RL.StopSound(tone);
        _lastClipTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.PlaySound(sound);
    }

    private static Sound Load(short[] samples, int sampleRate)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return RL.LoadSoundFromWave(wave); // copies the samples
        }
    }

    private void Open()
    {
        _tried = true;
        // The sound library's own complaints (dozens of lines without a sound card) go to the log file only.
        foreach (string line in NativeOutput.Capture(RL.InitAudioDevice))
            if (line.Length > 0) Log.Info($"Sound library: {line}");
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning(NoDeviceMessage);
            return;
        }
        for (int i = 0; i < _sounds.Length; i++) _sounds[i] = Load(SoundCueSynth.Samples((HapticPattern)i), SoundCueSynth.SampleRate);
        _ready = true;
        RL.SetMasterVolume(_volume);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        foreach (var s in _sounds) RL.UnloadSound(s);
        foreach (var s in _clips.Values) RL.UnloadSound(s);
        _clips.Clear();
        RL.CloseAudioDevice();
        _ready = false;
    }
}
