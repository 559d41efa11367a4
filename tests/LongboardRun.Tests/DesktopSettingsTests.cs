using Morrowick.Engine;
using Morrowick.Game.Scenes;

namespace LongboardRun.Tests;

public sealed class DesktopSettingsTests : IDisposable
{
    private const string Progress = "{\"Morrowick.Orbelin.Common__LastSuccessfulLevelIndex\": 1}";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lbr-settings-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log;

    public DesktopSettingsTests()
    {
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
        Assert.Equal((1f, true, true, false, null, false), (settings.MasterVolume, settings.SoundOn, settings.Vibration, settings.Fullscreen, settings.AntiAliasing, settings.ShowFrameTime));
        int changes = 0;
        settings.Changed += () => changes++;
        settings.SetMasterVolume(0.4f);
        settings.SetSoundOn(false);
        settings.SetVibration(false);
        settings.SetFullscreen(true);
        settings.SetAntiAliasing(false);
        settings.SetShowFrameTime(true);
        Assert.Equal(6, changes);

        var again = DesktopSettings.Open(_dir);
        Assert.Equal((0.4f, false, false, true, (bool?)false, true), (again.MasterVolume, again.SoundOn, again.Vibration, again.Fullscreen, again.AntiAliasing, again.ShowFrameTime));
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        Assert.False(File.Exists(SettingsFile + ".tmp"));
    }

    [Fact]
    public void A_corrupt_settings_file_is_kept_aside_with_a_warning_naming_it_and_the_defaults_apply()
    {
        File.WriteAllText(SettingsFile, "{ \"sound\": 0, ");

        var settings = DesktopSettings.Open(_dir);

        Assert.True(settings.SoundOn);
        Assert.Contains(_log.OfLevel(LogLevel.Warning), m => m.Contains(SettingsFile) && m.Contains("kept as"));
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
        File.WriteAllText(SettingsFile, $"{{ \"{key}\": {json} }}");

        var settings = DesktopSettings.Open(_dir);

        Assert.Equal((1f, DesktopSettings.DefaultSteeringSpeed, true, true), (settings.MasterVolume, settings.SteeringSpeed, settings.SoundOn, settings.Vibration));
        string warning = Assert.Single(_log.OfLevel(LogLevel.Warning));
        Assert.Contains(SettingsFile, warning);
        Assert.Contains($"'{key}' should be {expected}", warning);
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
        Assert.NotNull(pause.Menu.FindButton("Vibration: Off"));
        Assert.Contains("\"vibration\": 0", File.ReadAllText(SettingsFile));
    }
}
