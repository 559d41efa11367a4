/*
 * Runs the haptics and analytics services against a live engine host and checks what game code can
 * observe. The tests call the static Haptics and Ventrix members, whose state follows the current
 * host, so each test creates its host first and reads counts or calls back while that host is
 * alive. Two small test doubles stand in for sound output and for a device that throws. The
 * analytics file is read only after its host has been disposed.
 */
using System.Text.Json;
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public sealed class PlatformTests
{
    private sealed class CueRecorder : ISoundCue
    {
        /// <summary>
        /// Kept in call order, repeats included, because the test compares the whole sequence and
        /// not just totals.
        /// </summary>
        public readonly List<HapticPattern> Played = new();
        public void Play(HapticPattern pattern) => Played.Add(pattern);
    }

    private sealed class BrokenDevice : IHapticsBackend
    {
        /// <summary>
        /// The message text matters: the test looks for "motor gone" in the log to prove that this
        /// exception was caught and reported.
        /// </summary>
        public void Play(HapticPattern pattern) => throw new InvalidOperationException("motor gone");
    }

    private static EngineHost NewHost(string? dataDirectory = null)
    {
        Log.ConsoleEnabled = false;
        return TestHost.Create(dataDirectory: dataDirectory);
    }

    [Fact]
    public void Haptic_patterns_are_counted_and_played_as_sound_cues_on_the_desktop()
    {
        using var logs = Log.Capture();
        // This host ends before the method does, so the last assertions can run with no host. The
        // log capture is declared outside and outlives it.
        using (var host = NewHost())
        {
            var cue = new CueRecorder();
            Haptics.SoundCue = cue;
            Haptics.Success();
            Haptics.SoftImpact();
            Haptics.SoftImpact();
            Haptics.Failure();
            Assert.Equal(1, Haptics.PlayCount(HapticPattern.Success));
            Assert.Equal(2, Haptics.PlayCount(HapticPattern.SoftImpact));
            Assert.Equal(1, Haptics.PlayCount(HapticPattern.Failure));
            Assert.Equal(new[] { HapticPattern.Success, HapticPattern.SoftImpact, HapticPattern.SoftImpact, HapticPattern.Failure }, cue.Played);

            // A failing device still counts and does not throw into game code.
            var service = host.GetSystem<HapticsService>();
            // Replaces the device on the running service, so the counts gathered so far stay and
            // the next Success makes 2.
            service.Backend = new BrokenDevice();
            Haptics.Success();
            Assert.Equal(2, Haptics.PlayCount(HapticPattern.Success));
            Assert.Contains(logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("motor gone"));

            service.Enabled = false;
            Haptics.Failure();
            // Four patterns with the cue plus one on the broken device make 5. The Failure played
            // while disabled adds nothing.
            Assert.Equal(5, Haptics.TotalPlayCount);
        }

        // Counts belong to one host; without a host haptics do nothing.
        Haptics.Success();
        Assert.Equal(0, Haptics.TotalPlayCount);
        using var next = NewHost();
        Assert.Equal(0, Haptics.TotalPlayCount);
    }

    [Fact]
    public void Analytics_calls_are_recorded_and_appended_as_json_lines_to_the_data_folder()
    {
        // A fresh name per run matters because the log is appended to; leftover lines would break
        // the exact line counts below.
        string dir = Path.Combine(Path.GetTempPath(), "lbr-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = NewHost(dir))
            {
                var sdk = EngineObject.Instantiate(VentrixSdk.CreateTemplate());
                Assert.True(Ventrix.IsInitialized);
                Assert.Equal(VentrixSdk.TemplateName, sdk.Name);

                Ventrix.LevelStarted("1");
                // Moves the frame number on between the first and second call, which the later
                // comparison of their "frame" values depends on.
                host.RunFrame();
                Ventrix.GameplayStarted();
                Ventrix.LevelFailed();
                Ventrix.LevelStarted("1");
                Ventrix.LevelCompleted();

                Assert.Equal(new[] { "LevelStarted", "GameplayStarted", "LevelFailed", "LevelStarted", "LevelCompleted" },
                    Ventrix.Calls.Select(c => c.Name));

                // The SDK object survives scene loads.
                host.Scenes.Register("Level", _ => { });
                host.Scenes.LoadNow("Level");
                Assert.True(Ventrix.IsInitialized);
            }

            string[] lines = File.ReadAllLines(Path.Combine(dir, Ventrix.FileName));
            Assert.Equal(5, lines.Length);
            var first = JsonDocument.Parse(lines[0]).RootElement;
            Assert.Equal("LevelStarted", first.GetProperty("event").GetString());
            Assert.Equal("1", first.GetProperty("level").GetString());
            var second = JsonDocument.Parse(lines[1]).RootElement;
            Assert.Equal("GameplayStarted", second.GetProperty("event").GetString());
            // An event without a level leaves the property out altogether; a "level" of null would
            // fail here.
            Assert.False(second.TryGetProperty("level", out _));
            Assert.True(second.GetProperty("frame").GetInt32() > first.GetProperty("frame").GetInt32());
            Assert.Equal("LevelCompleted", JsonDocument.Parse(lines[4]).RootElement.GetProperty("event").GetString());

            // A second run appends instead of replacing.
            using (NewHost(dir)) Ventrix.GameplayStarted();
            Assert.Equal(6, File.ReadAllLines(Path.Combine(dir, Ventrix.FileName)).Length);
        }
        finally
        {
            // The test never creates the folder itself, so an early failure may leave none.
            // Deleting a missing folder would throw and hide the real error.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Analytics_without_a_data_folder_stays_in_memory()
    {
        using var host = NewHost();
        Ventrix.LevelStarted("3");
        // Assert.Single returns the only element, so this checks both that one call was recorded
        // and that its level is "3".
        Assert.Equal("3", Assert.Single(Ventrix.Calls).Level);
        Assert.Null(host.GetSystem<VentrixService>().FilePath);
    }
}
