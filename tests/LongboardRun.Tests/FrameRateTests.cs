/*
 * Checks that the frame rate asked for by the startup presets, the rate the window aims for and
 * the physics step agree. The first test follows each platform's preset, and the fallback preset,
 * through FrameRateFor; the second gives FrameRateFor plain numbers to pin down its rules.
 */
using LongboardRun.TestSupport;
using Morrowick.Engine;
using Morrowick.Engine.Raylib;
using Morrowick.Orbelin.Common.Configuration;

namespace LongboardRun.Tests;

/// <summary>The window, the startup presets and the physics step all come to the one shipped frame rate.</summary>
public sealed class FrameRateTests : FrameworkTest
{
    public FrameRateTests() : base(ShippedContent()) { }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.OSXPlayer)]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void Every_shipped_preset_makes_the_window_draw_at_the_shipped_frame_rate_one_step_a_frame(RuntimePlatform platform)
    {
        var startup = Host.Resources.Load<StartupConfigurator>("Framework/StartupConfigurator")!;
        int asked = startup.ChoosePreset(platform, isEditor: false).TargetFrameRate;

        Assert.Equal(FrameTiming.FrameRate, new RaylibBackendOptions().FrameRateFor(asked));
        Assert.Equal(FrameTiming.FrameRate, new RaylibBackendOptions().FrameRateFor(startup.FallbackPreset!.TargetFrameRate));
        Assert.Equal(FrameTiming.FixedStep, Time.FixedDeltaTime);
        // One step per frame means that step times rate is one second; a rate of 50, for example,
        // would need a step of 0.02.
        Assert.Equal(1f, FrameTiming.FixedStep * FrameTiming.FrameRate, 5);
    }

    /// <summary>
    /// A rate of -1 means none was asked for and gives the shipped one. Positive rates pass
    /// unchanged, even 10000, and Uncapped overrides both with 0.
    /// </summary>
    [Theory]
    [InlineData(-1, false, FrameTiming.FrameRate)] // the platform default
    [InlineData(30, false, 30)]
    [InlineData(10000, false, 10000)]
    [InlineData(30, true, 0)] // uncapped for measurements
    [InlineData(-1, true, 0)]
    public void The_window_aims_for_the_asked_rate_or_the_shipped_one(int asked, bool uncapped, int expected)
    {
        Assert.Equal(expected, new RaylibBackendOptions { Uncapped = uncapped }.FrameRateFor(asked));
    }
}
