using System.Globalization;
using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The player's desktop settings, kept in settings.json in the data folder beside (never inside) the
/// progress. The file goes through the same store as the preferences: written whole to a temporary file
/// and renamed, and a file that cannot be read at all is kept aside with a warning while the defaults apply.
/// A single key of the wrong kind or range gets one warning naming the file and the key, its default
/// applies, and the next save writes that default in its place. On/off values may be written true/false or
/// 1/0. Only the player changes these (the settings menu, F3, F11, moving the window); the game's rules never
/// write them.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const string FileLabel = "Settings file";

    public const string MasterVolumeKey = "masterVolume";
    public const string SoundKey = "sound";
    public const string VibrationKey = "vibration";
    public const string FullscreenKey = "fullscreen";
    public const string AntiAliasingKey = "antiAliasing";
    public const string ShowFrameTimeKey = "showFrameTime";
    public const string SteeringSpeedKey = "steeringSpeed";
    public const string ReducedMotionKey = "reducedMotion";
    public const string ColorBlindPaletteKey = "colorBlindPalette";
    public const string UiScaleKey = "uiScale";
    public const string VSyncKey = "vsync";
    public const string FrameCapKey = "frameCap";
    public const string WindowXKey = "windowX", WindowYKey = "windowY", WindowWidthKey = "windowWidth", WindowHeightKey = "windowHeight";
    public const string SteerLeftKey = "keySteerLeft", SteerRightKey = "keySteerRight", TapKey = "keyTap", PauseKey = "keyPause";
    public const string GhostKey = "ghost";

    public const float DefaultSteeringSpeed = 1.75f;
    public const float MinSteeringSpeed = 0.25f, MaxSteeringSpeed = 20f;
    public const float MinUiScale = 0.8f, MaxUiScale = 1.25f, UiScaleStep = 0.05f;

    /// <summary>The frame caps the menu offers, in order; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 240, 0];
    public const int DefaultFrameCap = 60;

    public const int MaxWindowSide = 16384;

    private readonly PreferenceStore _store;
    // Keys found with a value of the wrong kind or range: the next save writes their defaults.
    private readonly List<Action> _rewrites = new();

    public DesktopSettings(PreferenceStore store)
    {
        _store = store;
        MasterVolume = ReadNumber(MasterVolumeKey, 1f, 0f, 1f);
        SoundOn = ReadFlag(SoundKey, true);
        Vibration = ReadFlag(VibrationKey, true);
        Fullscreen = ReadFlag(FullscreenKey, false);
        AntiAliasing = _store.HasKey(AntiAliasingKey) ? ReadFlag(AntiAliasingKey, true, rewrite: false) : null;
        ShowFrameTime = ReadFlag(ShowFrameTimeKey, false);
        Ghost = ReadFlag(GhostKey, true);
        SteeringSpeed = ReadNumber(SteeringSpeedKey, DefaultSteeringSpeed, MinSteeringSpeed, MaxSteeringSpeed);
        ReducedMotion = ReadFlag(ReducedMotionKey, false);
        ColorBlindPalette = ReadFlag(ColorBlindPaletteKey, false);
        UiScale = ReadNumber(UiScaleKey, 1f, MinUiScale, MaxUiScale);
        VSync = ReadFlag(VSyncKey, true);
        FrameCap = ReadFrameCap();
        WindowPosition = ReadPair(WindowXKey, WindowYKey, -MaxWindowSide, MaxWindowSide);
        WindowSize = ReadPair(WindowWidthKey, WindowHeightKey, 1, MaxWindowSide);
        SteerLeft = ReadKey(SteerLeftKey, KeyBindings.DefaultSteerLeft);
        SteerRight = ReadKey(SteerRightKey, KeyBindings.DefaultSteerRight);
        Tap = ReadKey(TapKey, KeyBindings.DefaultTap);
        Pause = ReadKey(PauseKey, KeyBindings.DefaultPause);
    }

    /// <summary>The settings of <paramref name="dataDirectory"/>, or in memory only when there is none.</summary>
    /// <remarks>With <paramref name="readOnly"/> the settings are read but never written back (a replay's).</remarks>
    public static DesktopSettings Open(string? dataDirectory, bool readOnly = false) =>
        new(dataDirectory is null ? new PreferenceStore() : new PreferenceStore(Path.Combine(dataDirectory, FileName), "Settings", keepAnyValue: true, readOnly: readOnly));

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

    /// <summary>Whether the best run of a level rides beside the player as a translucent ghost.</summary>
    public bool Ghost { get; private set; }

    /// <summary>How fast the steering keys and the stick steer, in inches of screen per second.</summary>
    public float SteeringSpeed { get; private set; }

    /// <summary>No camera shake and no screen flash when a hazard hits.</summary>
    public bool ReducedMotion { get; private set; }

    /// <summary>Hazards and skaters in colours that colour-blind players tell apart (from the next level on).</summary>
    public bool ColorBlindPalette { get; private set; }

    /// <summary>How much larger than designed the menus and counters are drawn.</summary>
    public float UiScale { get; private set; }

    public bool VSync { get; private set; }

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FrameCap { get; private set; }

    /// <summary>Where the window was last (top-left corner) and how large, or null until it was remembered.</summary>
    public Int2? WindowPosition { get; private set; }
    public Int2? WindowSize { get; private set; }

    public Key SteerLeft { get; private set; }
    public Key SteerRight { get; private set; }
    public Key Tap { get; private set; }
    public Key Pause { get; private set; }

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
    public void SetGhost(bool value) => Save(GhostKey, Ghost = value);
    public void SetReducedMotion(bool value) => Save(ReducedMotionKey, ReducedMotion = value);
    public void SetColorBlindPalette(bool value) => Save(ColorBlindPaletteKey, ColorBlindPalette = value);
    public void SetVSync(bool value) => Save(VSyncKey, VSync = value);

    public void SetUiScale(float value)
    {
        UiScale = float.IsFinite(value) ? Math.Clamp(MathF.Round(value / UiScaleStep) * UiScaleStep, MinUiScale, MaxUiScale) : 1f;
        Save(UiScaleKey, UiScale);
    }

    /// <summary>The next frame cap of <see cref="FrameCaps"/> after the current one, wrapping round.</summary>
    public void CycleFrameCap()
    {
        int at = Array.IndexOf(FrameCaps, FrameCap);
        FrameCap = FrameCaps[(at + 1) % FrameCaps.Length];
        _store.SetInt(FrameCapKey, FrameCap);
        Commit();
    }

    /// <summary>Remembers where the window is and how large, for the next start.</summary>
    public void RememberWindow(Int2 position, Int2 size)
    {
        if (size.X < 1 || size.Y < 1 || size.X > MaxWindowSide || size.Y > MaxWindowSide) return;
        if (WindowPosition == position && WindowSize == size) return;
        WindowPosition = position;
        WindowSize = size;
        _store.SetInt(WindowXKey, position.X);
        _store.SetInt(WindowYKey, position.Y);
        _store.SetInt(WindowWidthKey, size.X);
        _store.SetInt(WindowHeightKey, size.Y);
        Commit();
    }

    /// <summary>The key bound to <paramref name="action"/>.</summary>
    public Key KeyFor(KeyAction action) => action switch
    {
        KeyAction.SteerLeft => SteerLeft,
        KeyAction.SteerRight => SteerRight,
        KeyAction.Tap => Tap,
        _ => Pause,
    };

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; an action that had the key takes this
    /// action's old key, so no key does two things. Returns false (and changes nothing) for a key that
    /// cannot be bound.
    /// </summary>
    public bool SetKey(KeyAction action, Key key)
    {
        if (!KeyBindings.CanBind(key)) return false;
        Key old = KeyFor(action);
        foreach (var other in Enum.GetValues<KeyAction>())
            if (other != action && KeyFor(other) == key) Bind(other, old);
        Bind(action, key);
        Commit();
        return true;
    }

    /// <summary>Every key back to its default.</summary>
    public void ResetKeys()
    {
        Bind(KeyAction.SteerLeft, KeyBindings.DefaultSteerLeft);
        Bind(KeyAction.SteerRight, KeyBindings.DefaultSteerRight);
        Bind(KeyAction.Tap, KeyBindings.DefaultTap);
        Bind(KeyAction.Pause, KeyBindings.DefaultPause);
        Commit();
    }

    /// <summary>Copies the key choices into <paramref name="bindings"/>.</summary>
    public void ApplyKeys(KeyBindings bindings)
    {
        bindings.SteerLeft = SteerLeft;
        bindings.SteerRight = SteerRight;
        bindings.Tap = Tap;
        bindings.Pause = Pause;
    }

    private void Bind(KeyAction action, Key key)
    {
        switch (action)
        {
            case KeyAction.SteerLeft: SteerLeft = key; break;
            case KeyAction.SteerRight: SteerRight = key; break;
            case KeyAction.Tap: Tap = key; break;
            default: Pause = key; break;
        }
        _store.SetString(KeyName(action), key.ToString());
    }

    private static string KeyName(KeyAction action) => action switch
    {
        KeyAction.SteerLeft => SteerLeftKey,
        KeyAction.SteerRight => SteerRightKey,
        KeyAction.Tap => TapKey,
        _ => PauseKey,
    };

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
        foreach (var rewrite in _rewrites) rewrite();
        _rewrites.Clear();
        _store.Flush();
        Changed?.Invoke();
    }

    private bool ReadFlag(string key, bool fallback, bool rewrite = true)
    {
        if (!_store.HasKey(key)) return fallback;
        if (_store.TryGetFlag(key, out bool v)) return v;
        Bad(key, "1 (on) or 0 (off), or true or false", fallback ? "1" : "0", rewrite ? () => _store.SetInt(key, fallback ? 1 : 0) : () => _store.DeleteKey(key));
        return fallback;
    }

    private float ReadNumber(string key, float fallback, float min, float max)
    {
        if (!_store.HasKey(key)) return fallback;
        float v = _store.GetFloat(key, float.NaN);
        if (v >= min && v <= max) return v;
        Bad(key, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"), fallback.ToString(CultureInfo.InvariantCulture),
            () => _store.SetFloat(key, fallback));
        return fallback;
    }

    private int ReadFrameCap()
    {
        if (!_store.HasKey(FrameCapKey)) return DefaultFrameCap;
        int v = _store.GetInt(FrameCapKey, int.MinValue);
        if (Array.IndexOf(FrameCaps, v) >= 0) return v;
        Bad(FrameCapKey, "one of 30, 60, 120, 144, 240 or 0 (no cap)", DefaultFrameCap.ToString(CultureInfo.InvariantCulture),
            () => _store.SetInt(FrameCapKey, DefaultFrameCap));
        return DefaultFrameCap;
    }

    // Both halves or neither: a window position or size is only of use whole.
    private Int2? ReadPair(string xKey, string yKey, int min, int max)
    {
        bool hasX = _store.HasKey(xKey), hasY = _store.HasKey(yKey);
        if (!hasX && !hasY) return null;
        int x = _store.GetInt(xKey, int.MinValue), y = _store.GetInt(yKey, int.MinValue);
        if (x >= min && x <= max && y >= min && y <= max) return new Int2(x, y);
        Bad(x >= min && x <= max ? yKey : xKey, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"), "the system's choice",
            () => { _store.DeleteKey(xKey); _store.DeleteKey(yKey); });
        return null;
    }

    private Key ReadKey(string key, Key fallback)
    {
        if (!_store.HasKey(key)) return fallback;
        string name = _store.GetString(key, "");
        if (Enum.TryParse(name, ignoreCase: true, out Key k) && !int.TryParse(name, out _) && KeyBindings.CanBind(k)) return k;
        Bad(key, "a key name such as \"A\", \"Space\" or \"F5\" (not Esc, Enter, Backspace, an arrow, F3 or F11)", fallback.ToString(),
            () => _store.SetString(key, fallback.ToString()));
        return fallback;
    }

    private void Bad(string key, string expected, string used, Action rewrite)
    {
        Log.Warning($"{FileLabel} {_store.FilePath ?? FileName}: '{key}' should be {expected}; using {used}, which the next save writes in its place.");
        _rewrites.Add(rewrite);
    }
}
