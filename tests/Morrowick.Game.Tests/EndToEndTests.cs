using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.Tests.Fixtures;

namespace Morrowick.Game.Tests;

/// <summary>Whole levels on the headless host with the shipped content, played through injected input.</summary>
public sealed class EndToEndTests : FrameworkTest
{
    private const string LastSuccessfulLevel = "Morrowick.Orbelin.Common__LastSuccessfulLevelIndex";
    private const string DidCompleteAtLeastOnce = "Morrowick.Orbelin.Common__DidCompleteAtLeastOnce";
    private const string LastSuccessfulVirtualLevel = "Morrowick.Orbelin.Common__LastSuccessfulVirtualLevelIndex";
    private const int MaxFrames = 60 * 150;

    public EndToEndTests() : base(ShippedContent()) { }

    private Autoplayer StartGame(Autoplayer.Style style)
    {
        GameScenes.RegisterAll(Host.Scenes, ShippedContent());
        Bootstrap();
        Host.Scenes.LoadNow(MainScene.Path);
        var player = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
        player.style = style;
        player.levelsToPlay = 1;
        return player;
    }

    private static string? OpenLevel() => LevelScene.Parts.Current?.Level.Name;

    [Fact]
    public void The_autoplayer_finishes_level_one_stores_progress_and_the_next_level_opens()
    {
        var player = StartGame(Autoplayer.Style.Play);

        Host.RunUntil(() => OpenLevel() == "Warm-up", 600);
        var first = LevelScene.Parts.Current!;
        Host.RunUntil(() => player.LevelsFinished == 1, MaxFrames);
        Assert.Equal(1, player.LevelsFinished);
        Assert.True(Host.RunUntil(() => OpenLevel() == "Downhill Gates", 600), "level 2 did not open");

        Assert.True(Logs.Contains("Autoplay: closing the success screen"));
        Assert.True(Logs.Contains("Autoplay: level end SlowingDownAtFinalStage") || Logs.Contains("Autoplay: level end Inactive"));
        Assert.Equal(0, Prefs.GetInt(LastSuccessfulLevel, -1));
        Assert.Equal(0, Prefs.GetInt(DidCompleteAtLeastOnce, 0)); // set only once the last level is done
        Assert.Equal(0, Prefs.GetInt(LastSuccessfulVirtualLevel, -1));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(EngineObject.IsAlive(first), "level 1 should be unloaded");
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void Steering_into_a_barrier_without_riders_fails_and_the_same_level_reloads()
    {
        var player = StartGame(Autoplayer.Style.CrashIntoBarrier);

        Host.RunUntil(() => OpenLevel() == "Warm-up", 600);
        var first = LevelScene.Parts.Current!;
        Host.RunUntil(() => player.LevelsFinished == 1, MaxFrames);
        Assert.Equal(1, player.LevelsFinished);
        Assert.True(Logs.Contains("Autoplay: the board is gone, level failed"), string.Join("\n", Logs.Messages.Where(m => m.StartsWith("Autoplay"))));
        Assert.True(Host.RunUntil(() => LevelScene.Parts.Current is { } p && !ReferenceEquals(p, first), 600), "the level did not reload");

        Assert.Equal("Warm-up", OpenLevel());
        Assert.True(Logs.Contains("Autoplay: the board is gone, level failed"));
        Assert.True(Logs.Contains("Autoplay: closing the failure screen"));
        Assert.False(Logs.Contains("Autoplay: crossed the finish line"));
        Assert.False(Prefs.HasKey(LastSuccessfulLevel));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }
}
