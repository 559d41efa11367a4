/*
 * Checks how the startup configurator picks a preset and applies its frame rate. The tests call
 * ChoosePreset directly with a made-up platform and editor flag, or run the whole bootstrap on the
 * platform at hand. Frame rates differ between presets, so the number alone shows which one was
 * taken.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Configuration;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.Tests.Core;

public sealed class StartupConfiguratorTests : FrameworkTest
{
    public StartupConfiguratorTests() : base(TestContent("Startup")) { }

    private static StartupConfigurator Load(string name) => Resources.Load<StartupConfigurator>("Configurators/" + name)!;

    /// <summary>
    /// The rows walk down the order of choice: 50 comes from a platform preset, even in the editor;
    /// 45 from the editor preset when the platform has none; 30 from the fallback. The fallback is
    /// logged as a warning, also in the editor when no editor preset is set.
    /// </summary>
    [Theory]
    [InlineData("Desktop", RuntimePlatform.LinuxPlayer, true, 50, LogLevel.Info, "StartupConfigurator: using platform preset for LinuxPlayer")]
    [InlineData("Desktop", RuntimePlatform.WindowsPlayer, false, 50, LogLevel.Info, "StartupConfigurator: using platform preset for WindowsPlayer")]
    [InlineData("PhoneOnly", RuntimePlatform.LinuxPlayer, true, 45, LogLevel.Info, "StartupConfigurator: using editorPreset")]
    [InlineData("PhoneOnly", RuntimePlatform.LinuxPlayer, false, 30, LogLevel.Warning, "StartupConfigurator: using fallbackPreset")]
    [InlineData("FallbackOnly", RuntimePlatform.Android, true, 30, LogLevel.Warning, "StartupConfigurator: using fallbackPreset")]
    public void Platform_preset_wins_then_editor_preset_then_fallback(string asset, RuntimePlatform platform, bool inEditor, int frameRate, LogLevel level, string line)
    {
        var preset = Load(asset).ChoosePreset(platform, inEditor);

        Assert.Equal(frameRate, preset.TargetFrameRate);
        var entry = Assert.Single(Logs.Entries);
        Assert.Equal((level, line), (entry.Level, entry.Message));
    }

    [Fact]
    public void Bootstrap_applies_the_running_platforms_preset_to_the_target_frame_rate()
    {
        Bootstrap();

        Assert.Equal(50, Application.TargetFrameRate);
        // The registry logs lines of its own during bootstrap, so they are filtered out before
        // exactly one configurator line is demanded.
        Assert.Equal($"StartupConfigurator: using platform preset for {Application.Platform}",
            Assert.Single(Logs.Messages, m => !m.StartsWith("ModuleRegistry: ")));
        Assert.Same(Load("Desktop"), StartupConfigurator.Instance);
    }

    [Fact]
    public void A_missing_fallback_is_reported_with_the_asset_file()
    {
        // The asset itself loads; the error appears only when the choice falls through to the
        // absent fallback. A load failure would be an AssetLoadException, as in the next test.
        var e = Assert.Throws<OrbelinCommonException>(() => Load("NoFallback").ChoosePreset(RuntimePlatform.LinuxPlayer, false));

        Assert.Contains("fallbackPreset", e.Message);
        Assert.Contains("Resources/Configurators/NoFallback.json", e.Message);
    }

    [Fact]
    public void A_platform_preset_naming_a_missing_asset_fails_the_load_naming_the_file()
    {
        // Unlike a missing fallback, a dangling preset reference is caught at load, before any
        // platform is chosen, and the message names the key at fault.
        var e = Assert.Throws<AssetLoadException>(() => Load("BrokenPlatform"));

        Assert.Contains("Resources/Configurators/BrokenPlatform.json", e.Message);
        Assert.Contains("platformPresets.LinuxPlayer", e.Message);
    }
}
