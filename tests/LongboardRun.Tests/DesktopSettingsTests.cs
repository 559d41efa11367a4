/*
 * Tests DesktopSettings on real files in a temporary folder, from defaults and bad values to the
 * effect of a change on the composed game. The usual pattern is to open the settings, call
 * setters, and open the same folder again; no test calls a save, so each setter has to write the
 * file by itself. Warnings are read from the log capture that the constructor starts and Dispose
 * ends. The tests that compose a game reset the process-wide state before they create their host.
 */
using Morrowick.Engine;
using Morrowick.Game.Scenes;

namespace LongboardRun.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// Compared as exact text later, so even a harmless rewrite of prefs.json by the settings code
    /// would fail a test.
    /// </summary>
    private const string Progress = "{\"Morrowick.Orbelin.Common__LastSuccessfulLevelIndex\": 1}";
    /// <summary>
    /// xUnit builds a new instance for each test and each data row, and the Guid gives every one
    /// its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lbr-settings-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log;

    public DesktopSettingsTests()
    {
        // This switch is shared by the whole process, which is why Dispose turns it on again.
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), Progress);
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        Log.ConsoleEnabled = true;
        Directory.Delete(_dir, recursive: true);
    }

    private string SettingsFile => Path.Combine(_dir, DesktopSettings.FileName);

    [Fact]
    public void Settings_come_back_in_the_next_run_from_their_own_file_and_leave_the_progress_alone()
    {
        var settings = DesktopSettings.Open(_dir);
        // No settings file exists yet, so these are the defaults. AntiAliasing is null while the
        // player has not chosen, which differs from a chosen false.
        Assert.Equal((1f, true, true, false, null, false), (settings.MasterVolume, settings.SoundOn, settings.Vibration, settings.Fullscreen, settings.AntiAliasing, settings.ShowFrameTime));
        int changes = 0;
        settings.Changed += () => changes++;
        settings.SetMasterVolume(0.4f);
        settings.SetSoundOn(false);
        settings.SetVibration(false);
        settings.SetFullscreen(true);
        settings.SetAntiAliasing(false);
        settings.SetShowFrameTime(true);
        // Six setters that each change a value raise Changed once each, so a setter that raised it
        // twice or not at all would break the count.
        Assert.Equal(6, changes);

        var again = DesktopSettings.Open(_dir);
        Assert.Equal((0.4f, false, false, true, (bool?)false, true), (again.MasterVolume, again.SoundOn, again.Vibration, again.Fullscreen, again.AntiAliasing, again.ShowFrameTime));
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        // A finished save may not leave its temporary file behind.
        Assert.False(File.Exists(SettingsFile + ".tmp"));
    }

    [Fact]
    public void A_corrupt_settings_file_is_kept_aside_with_a_warning_naming_it_and_the_defaults_apply()
    {
        // The text breaks off after the comma and does not parse. It says sound 0, so SoundOn
        // being true below proves that nothing was taken from the broken file.
        File.WriteAllText(SettingsFile, "{ \"sound\": 0, ");

        var settings = DesktopSettings.Open(_dir);

        Assert.True(settings.SoundOn);
        Assert.Contains(_log.OfLevel(LogLevel.Warning), m => m.Contains(SettingsFile) && m.Contains("kept as"));
        Assert.Contains(_log.OfLevel(LogLevel.Warning), m => m.StartsWith("Settings file ") && m.EndsWith("starts with the default settings."));
        // The copy's name ends in a part that varies, so it is found by pattern, and there must be
        // exactly one.
        var aside = Assert.Single(Directory.GetFiles(_dir, DesktopSettings.FileName + ".corrupt-*"));
        Assert.Equal("{ \"sound\": 0, ", File.ReadAllText(aside));
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }

    [Theory]
    [InlineData("masterVolume", "3", "a number from 0 to 1")]
    [InlineData("steeringSpeed", "-1", "a number from 0.25 to 20")]
    [InlineData("sound", "5", "1 (on) or 0 (off)")]
    [InlineData("vibration", "\"yes\"", "1 (on) or 0 (off)")]
    public void A_value_out_of_its_range_is_named_with_its_file_and_replaced_by_the_default(string key, string json, string expected)
    {
        // Doubled braces are literal ones, so the row for sound writes { "sound": 5 }.
        File.WriteAllText(SettingsFile, $"{{ \"{key}\": {json} }}");

        var settings = DesktopSettings.Open(_dir);

        // All four values are checked for every row. Keys missing from the file take their
        // defaults silently, which is why just one warning is expected below.
        Assert.Equal((1f, DesktopSettings.DefaultSteeringSpeed, true, true), (settings.MasterVolume, settings.SteeringSpeed, settings.SoundOn, settings.Vibration));
        string warning = Assert.Single(_log.OfLevel(LogLevel.Warning));
        Assert.Contains(SettingsFile, warning);
        Assert.Contains($"'{key}' should be {expected}", warning);
    }

    [Theory]
    [InlineData("{ \"sound\": false, \"reducedMotion\": true, \"colorBlindPalette\": 1, \"vsync\": 0 }")]
    [InlineData("{ \"sound\": 0, \"reducedMotion\": 1, \"colorBlindPalette\": true, \"vsync\": false }")]
    public void On_and_off_may_be_written_true_and_false_as_well_as_1_and_0(string json)
    {
        File.WriteAllText(SettingsFile, json);

        var settings = DesktopSettings.Open(_dir);

        Assert.Equal((false, true, true, false), (settings.SoundOn, settings.ReducedMotion, settings.ColorBlindPalette, settings.VSync));
        Assert.Empty(_log.OfLevel(LogLevel.Warning));
    }

    /// <summary>
    /// Each row is valid JSON with one unusable value: a list instead of a switch, a scale that is
    /// too large, a frame cap that is not offered, a reserved key and an unknown key name. The file
    /// as a whole stays usable, so no corrupt copy is made.
    /// </summary>
    [Theory]
    [InlineData("sound", "[1]", "\"sound\": 1")]
    [InlineData("uiScale", "9", "\"uiScale\": 1")]
    [InlineData("frameCap", "75", "\"frameCap\": 60")]
    [InlineData("keyTap", "\"Escape\"", "\"keyTap\": \"Space\"")]
    [InlineData("keyPause", "\"NoSuchKey\"", "\"keyPause\": \"P\"")]
    public void A_bad_key_is_named_once_keeps_no_copy_and_the_next_save_writes_its_default(string key, string json, string rewritten)
    {
        // The valid masterVolume beside the bad key shows that one bad value does not cost the
        // player the others.
        File.WriteAllText(SettingsFile, $"{{ \"{key}\": {json}, \"masterVolume\": 0.5 }}");

        var settings = DesktopSettings.Open(_dir);
        // Opening alone does not repair the file, so the second start warns again and the total
        // becomes 2.
        DesktopSettings.Open(_dir);

        string warning = _log.OfLevel(LogLevel.Warning).First();
        Assert.Equal(2, _log.OfLevel(LogLevel.Warning).Count());   // once per start, and only that key
        Assert.StartsWith($"Settings file {SettingsFile}: '{key}' should be", warning);
        Assert.Empty(Directory.GetFiles(_dir, DesktopSettings.FileName + ".corrupt-*"));

        // Changing an unrelated setting saves them all, and the bad key is written with its
        // default. The last Open then adds no warning and the count stays at 2.
        settings.SetVibration(false);
        string saved = File.ReadAllText(SettingsFile);
        Assert.Contains(rewritten, saved);
        Assert.Contains("\"masterVolume\": 0.5", saved);
        DesktopSettings.Open(_dir);
        Assert.Equal(2, _log.OfLevel(LogLevel.Warning).Count());
    }

    [Fact]
    public void The_window_place_and_size_and_the_chosen_keys_come_back_next_time()
    {
        var settings = DesktopSettings.Open(_dir);
        Assert.Equal((null, null), (settings.WindowPosition, settings.WindowSize));
        settings.RememberWindow(new Int2(120, 40), new Int2(600, 1000));
        // Steering starts on A and D. Left moves to J; when right then asks for J, the two swap
        // and left ends on D, so no key serves two actions.
        Assert.True(settings.SetKey(KeyAction.SteerLeft, Key.J));
        Assert.True(settings.SetKey(KeyAction.SteerRight, Key.J));     // steer left takes steer right's old key
        Assert.False(settings.SetKey(KeyAction.Tap, Key.Escape));       // Esc always pauses
        // One step takes the cap from its default of 60 to the 120 expected below.
        settings.CycleFrameCap();

        var again = DesktopSettings.Open(_dir);
        Assert.Equal((new Int2(120, 40), new Int2(600, 1000)), (again.WindowPosition!.Value, again.WindowSize!.Value));
        Assert.Equal((Key.D, Key.J, Key.Space, Key.P), (again.SteerLeft, again.SteerRight, again.Tap, again.Pause));
        Assert.Equal(120, again.FrameCap);
        var bindings = new KeyBindings();
        again.ApplyKeys(bindings);
        Assert.Equal((Key.D, Key.J), (bindings.SteerLeft, bindings.SteerRight));
        again.ResetKeys();
        // Each fresh Open finds A and D, so ResetKeys saves as well as resets.
        Assert.Equal((Key.A, Key.D), (DesktopSettings.Open(_dir).SteerLeft, DesktopSettings.Open(_dir).SteerRight));
    }

    [Fact]
    public void The_interface_size_scales_every_canvas_and_reduced_motion_and_the_palette_reach_the_game()
    {
        TestHost.ResetProcessWideState();
        using var host = TestHost.Create();
        var settings = DesktopSettings.Open(_dir);
        GameApp.ComposeDesktop(host, null, settings, new GameRun());
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // Measured at the default scale of 1, so it can serve as the base for the 1.25 check. The
        // canvas exists before the change and still has to follow it.
        float designed = canvas.ScaleFactor;

        settings.SetUiScale(1.25f);
        settings.SetReducedMotion(true);
        settings.SetColorBlindPalette(true);

        Assert.Equal(designed * 1.25f, canvas.ScaleFactor, 4);
        var comfort = host.GetSystem<Morrowick.Game.ComfortOptions>();
        Assert.Equal((true, true), (comfort.ReducedMotion, comfort.ColorBlindPalette));
        // A setter brings 7 down to the maximum, whereas a scale of 9 read from the file falls
        // back to the default of 1.
        settings.SetUiScale(7f);
        Assert.Equal(DesktopSettings.MaxUiScale, settings.UiScale);
    }

    [Fact]
    public void The_menu_F3_and_F11_change_the_settings_and_the_vibration_switch_mutes_the_haptic_cues()
    {
        TestHost.ResetProcessWideState();
        using var host = TestHost.Create();
        var settings = DesktopSettings.Open(_dir);
        GameApp.ComposeDesktop(host, null, settings, new GameRun());
        var pause = host.GetSystem<PauseController>();
        host.RunFrame();

        // Each key goes down and up before the next frame runs, so a quick tap must still count as
        // a press.
        foreach (var key in new[] { Key.F3, Key.F11 }) { host.Input.KeyDown(key); host.Input.KeyUp(key); }
        host.RunFrame();
        Assert.True(settings.ShowFrameTime);
        Assert.True(settings.Fullscreen);

        pause.Pause();
        host.RunFrame();
        pause.Menu!.FindButton(PauseMenu.SettingsText)!.Click();
        pause.Menu.FindButton("Vibration: On")!.Click();
        Assert.False(settings.Vibration);
        Assert.False(host.GetSystem<HapticsService>().Enabled);
        // Buttons are found by their text, and the click changes that text, so the button has to
        // be looked up again under its new label.
        Assert.NotNull(pause.Menu.FindButton("Vibration: Off"));
        Assert.Contains("\"vibration\": 0", File.ReadAllText(SettingsFile));
    }
}
