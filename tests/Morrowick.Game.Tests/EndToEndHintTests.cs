/*
 * Runs the saw level alone and follows its hint from appearing to disappearing, comparing the
 * shown text with the loaded level data and the log.
 */
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace Morrowick.Game.Tests;

/// <summary>A level that brings in something new says so in one line, before the board meets it.</summary>
public sealed class EndToEndHintTests : FrameworkTest
{
    public EndToEndHintTests() : base(ShippedContent()) { }

    [Fact]
    public void The_first_saw_level_shows_its_hint_before_the_first_saw_and_hides_it_again()
    {
        StartHost(ShippedContent());
        AutoplayRun.Start(Host, onlyLevel: "level05.json");
        Assert.True(Host.RunUntil(() => Host.GetSystem<LevelSession>().Parts is not null, 60 * 10), "the level never opened");
        var parts = Host.GetSystem<LevelSession>().Parts!;
        // The level must hold at least one hint and one slicer: the index here and Min below throw
        // on empty lists.
        var hint = parts.Level.Hints[0];
        float firstSaw = parts.Level.Slicers.Min(s => s.Distance);
        var hints = EngineObject.FindFirst<TrackHints>()!;

        Assert.True(Host.RunUntil(() => hints.Showing is not null, 60 * 30), "the hint never showed");
        Assert.Equal(hint.Text, hints.Showing);
        // RunUntil stopped on the frame the hint appeared, so this is the board's distance at that
        // moment. With a saw at 60, the hint must show before 55.
        Assert.True(parts.Motor.ForwardDistance < firstSaw - 5f, $"the hint came at {parts.Motor.ForwardDistance}, too close to the saw at {firstSaw}");
        Assert.True(Host.RunUntil(() => hints.Showing is null, 60 * 10), "the hint stayed");
        Assert.Contains($"Hint: {hint.Text}", Logs.OfLevel(LogLevel.Info));
    }
}
