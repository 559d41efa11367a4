/*
 * Checks which analytics calls come out of whole played levels, both in the list Ventrix.Calls and
 * in the file written to the data directory. A test starts the tiny game through FlowTest and
 * opens the main scene, then PlayToResultScreen drives a level to its result menu and on into the
 * next load. That helper needs the starter phase on entry and leaves the game in it again, so its
 * calls can be chained. The next level has loaded by then, which is why a full expected list ends
 * with another LevelStarted.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game.Tests;

/// <summary>The analytics wrapper over the SDK stand-in, through whole levels on the real loader.</summary>
public sealed class FlowAnalyticsTests : FlowTest
{
    /// <summary>
    /// A call with a level reads "LevelStarted 1" and one without stays a bare name, so a session
    /// compares as plain strings. The query is lazy and reads Ventrix.Calls at the moment of the
    /// assertion.
    /// </summary>
    private static IEnumerable<string> Calls => Ventrix.Calls.Select(c => c.Level is null ? c.Name : c.Name + " " + c.Level);

    private void PlayToResultScreen(bool success)
    {
        TapScreen();
        if (success)
        {
            EventBus<PlayerReachedFinishLineEvent>.Emit(null, new PlayerReachedFinishLineEvent(null!));
            // The sequence event is held back until LevelEndState is current, because that phase
            // is the one that acts on it.
            RunUntil(() => Current is LevelEndState, 2, "the end phase was not entered");
            EventBus<LevelEndSequenceFinishedEvent>.Emit(null, default);
            RunUntil(() => Visible(LevelSuccessMenu.Instance), 3.2, "the success menu did not open");
            TapButtonOf(LevelSuccessMenu.Instance!);
        }
        else
        {
            EventBus<PlayerDiedEvent>.Emit(null, default);
            RunUntil(() => Visible(LevelFailMenu.Instance), 3.2, "the fail menu did not open");
            TapButtonOf(LevelFailMenu.Instance!);
        }
        WaitForStarter();
    }

    [Fact]
    public void The_wrapper_creates_the_sdk_object_and_a_failed_level_then_its_reload_report_the_same_number()
    {
        StartGame();
        OpenMainAndWaitForStarter();
        Assert.True(Ventrix.IsInitialized);
        Assert.NotNull(EngineObject.FindFirst<VentrixSdk>(false));
        Assert.Equal(VentrixSdk.TemplateName, EngineObject.FindFirst<VentrixSdk>(false)!.SceneObject.Name);

        PlayToResultScreen(success: false);

        Assert.Equal(new[] { "LevelStarted 1", "GameplayStarted", "LevelFailed", "LevelStarted 1" }, Calls);
    }

    /// <summary>
    /// Three levels keep both follow-up loads inside the database, so Linear and Randomized must
    /// report the same 1, 2, 3.
    /// </summary>
    [Theory]
    [InlineData("Linear")]
    [InlineData("Randomized")]
    public void After_the_first_success_the_next_load_reports_two_and_then_three(string method)
    {
        StartGame(method: method, levelCount: 3);
        OpenMainAndWaitForStarter();
        PlayToResultScreen(success: true);
        PlayToResultScreen(success: true);

        Assert.Equal(new[]
        {
            "LevelStarted 1", "GameplayStarted", "LevelCompleted",
            "LevelStarted 2", "GameplayStarted", "LevelCompleted",
            "LevelStarted 3",
        }, Calls);
    }

    [Fact]
    public void A_disabled_wrapper_makes_no_call_and_reports_again_once_enabled()
    {
        StartGame();
        OpenMainAndWaitForStarter();
        var wrapper = VentrixWrapper.Instance!;
        // LevelStarted 1 is already recorded here, so the test compares against this snapshot and
        // not against zero.
        int before = Ventrix.Calls.Count;

        wrapper.Enabled = false;
        PlayToResultScreen(success: false);
        Assert.Equal(before, Ventrix.Calls.Count);

        wrapper.Enabled = true;
        TapScreen();
        Assert.Equal("GameplayStarted", Ventrix.Calls[^1].Name);
        Assert.Equal(before + 1, Ventrix.Calls.Count);
    }

    [Fact]
    public void A_virtual_index_at_the_integer_limit_never_reports_a_negative_level()
    {
        // The value is set before bootstrap so the loader starts from it. Adding one to
        // int.MaxValue would wrap to -2147483648, so the reported number has to stay at 2147483647
        // for each load.
        StartGame(levelCount: 2, beforeBootstrap: () =>
            Morrowick.Orbelin.Common.LevelManagement.ProgressionManager.LastSuccessfulVirtualLevelIndex.Value = int.MaxValue);
        OpenMainAndWaitForStarter();
        PlayToResultScreen(success: true);
        PlayToResultScreen(success: false);

        Assert.Equal(new[]
        {
            "LevelStarted 2147483647", "GameplayStarted", "LevelCompleted",
            "LevelStarted 2147483647", "GameplayStarted", "LevelFailed",
            "LevelStarted 2147483647",
        }, Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_analytics_file_is_plain_utf8_with_one_object_per_line(bool afterATornLine)
    {
        string data = CreateTempDirectory();
        string file = Path.Combine(data, Ventrix.FileName);
        if (afterATornLine) File.WriteAllText(file, "{\"event\":\"LevelStarted\",\"lev"); // a crash cut the last write short
        StartGame(dataDirectory: data);
        OpenMainAndWaitForStarter();
        PlayToResultScreen(success: false);
        Host.Dispose();

        byte[] bytes = File.ReadAllBytes(file);
        // 0xEF is the first byte of a UTF-8 byte order mark. The next check searches the whole
        // text, as a mark could also land in the middle when a file is appended to.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.DoesNotContain("\uFEFF", System.Text.Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        var lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The torn line has no newline of its own. If the first new record were glued to it, the
        // count would be 4 and not 5.
        Assert.Equal(afterATornLine ? 5 : 4, lines.Length); // the torn line, then four whole records
        foreach (var line in lines.Skip(afterATornLine ? 1 : 0))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            Assert.Equal(System.Text.Json.JsonValueKind.Object, doc.RootElement.ValueKind);
        }
    }
}
