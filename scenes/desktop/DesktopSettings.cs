using System.Globalization;
using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The player's desktop settings, kept in settings.json in the data folder beside (never inside) the
/// progress. The file goes through the same store as the preferences: written whole to a temporary file
/// and renamed, and a file that cannot be read is kept aside with a warning while the defaults apply.
/// Only the player changes these (the settings menu, F3, F11); the game's rules never write them.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    public const string MasterVolumeKey = "masterVolume";
    public const string SoundKey = "sound";
    public const string VibrationKey = "vibration";
    public const string FullscreenKey = "fullscreen";
    public const string AntiAliasingKey = "antiAliasing";
    public const string ShowFrameTimeKey = "showFrameTime";
    public const string SteeringSpeedKey = "steeringSpeed";

    public const float DefaultSteeringSpeed = 1.75f;
    public const float MinSteeringSpeed = 0.25f, MaxSteeringSpeed = 20f;

    private readonly PreferenceStore _store;

    public DesktopSettings(PreferenceStore store)
    {
        _store = store;
        MasterVolume = ReadNumber(MasterVolumeKey, 1f, 0f, 1f);
        SoundOn = ReadFlag(SoundKey, true);
        Vibration = ReadFlag(VibrationKey, true);
        Fullscreen = ReadFlag(FullscreenKey, false);
        AntiAliasing = _store.HasKey(AntiAliasingKey) ? ReadFlag(AntiAliasingKey, true) : null;
        ShowFrameTime = ReadFlag(ShowFrameTimeKey, false);
        SteeringSpeed = ReadNumber(SteeringSpeedKey, DefaultSteeringSpeed, MinSteeringSpeed, MaxSteeringSpeed);
    }

    /// <summary>The settings of <paramref name="dataDirectory"/>, or in memory only when there is none.</summary>
    public static DesktopSettings Open(string? dataDirectory) =>
        new(dataDirectory is null ? new PreferenceStore() : new PreferenceStore(Path.Combine(dataDirectory, FileName)));

    public string? FilePath => _store.FilePath;

    /// <summary>Raised after any setting changed (and was saved).</summary>
    public event Action? Changed;

    /// <summary>0 (silent) to 1.</summary>
    public float MasterVolume { get; private set; }
    public bool SoundOn { get; private set; }

    /// <summary>The haptic cues (on the desktop, their short sounds).</summary>
    public bool Vibration { get; private set; }
    public bool Fullscreen { get; private set; }

    /// <summary>Null until the player chooses: the renderer's own default then applies. Takes effect at the next start.</summary>
    public bool? AntiAliasing { get; private set; }
    public bool ShowFrameTime { get; private set; }

    /// <summary>How fast the steering keys and the stick steer, in inches of screen per second.</summary>
    public float SteeringSpeed { get; private set; }

    public void SetMasterVolume(float value)
    {
        MasterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        Save(MasterVolumeKey, MasterVolume);
    }

    public void SetSoundOn(bool value) => Save(SoundKey, SoundOn = value);
    public void SetVibration(bool value) => Save(VibrationKey, Vibration = value);
    public void SetFullscreen(bool value) => Save(FullscreenKey, Fullscreen = value);
    public void SetAntiAliasing(bool value) => Save(AntiAliasingKey, (bool)(AntiAliasing = value));
    public void SetShowFrameTime(bool value) => Save(ShowFrameTimeKey, ShowFrameTime = value);

    public void SetSteeringSpeed(float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, MinSteeringSpeed, MaxSteeringSpeed) : DefaultSteeringSpeed;
        if (v == SteeringSpeed) return;
        SteeringSpeed = v;
        Save(SteeringSpeedKey, v);
    }

    private void Save(string key, bool value) { _store.SetInt(key, value ? 1 : 0); Commit(); }
    private void Save(string key, float value) { _store.SetFloat(key, value); Commit(); }

    private void Commit()
    {
        _store.Flush();
        Changed?.Invoke();
    }

    // A value of the wrong kind or range is named with its file and replaced by the default; the file is
    // rewritten only when the player next changes a setting.
    private bool ReadFlag(string key, bool fallback)
    {
        if (!_store.HasKey(key)) return fallback;
        int v = _store.GetInt(key, int.MinValue);
        if (v is 0 or 1) return v == 1;
        Warn(key, "1 (on) or 0 (off)", fallback ? "1" : "0");
        return fallback;
    }

    private float ReadNumber(string key, float fallback, float min, float max)
    {
        if (!_store.HasKey(key)) return fallback;
        float v = _store.GetFloat(key, float.NaN);
        if (v >= min && v <= max) return v;
        Warn(key, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private void Warn(string key, string expected, string used) =>
        Log.Warning($"Settings file {_store.FilePath ?? FileName}: '{key}' should be {expected}; using {used}.");
}
