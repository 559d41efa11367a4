using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.LevelManagement.Databases;

namespace Morrowick.Game.Tests;

/// <summary>
/// Every shipped level, played on the headless host with the game's own host settings through the same input a
/// player gives: the automatic player wins each, and a player who never steers loses each from the fifth on.
/// </summary>
public sealed class EndToEndEveryLevelTests : FrameworkTest
{
    /// <summary>Levels before this one teach one thing each and may be finished without steering.</summary>
    private const int FirstLevelThatNeedsSteering = 5;
    private const int MaxFrames = 60 * 120;

    public EndToEndEveryLevelTests() : base(ShippedContent()) { }

    public static TheoryData<string> LevelsThatNeedSteering()
    {
        var data = new TheoryData<string>();
        foreach (var file in ShippedLevels.FileNames())
            if (LevelNumber(file) >= FirstLevelThatNeedsSteering) data.Add(file);
        return data;
    }

    private static int LevelNumber(string file) => int.Parse(file.AsSpan(5, file.Length - 10));

    [Theory]
    [MemberData(nameof(ShippedLevels.Theory), MemberType = typeof(ShippedLevels))]
    public void The_automatic_player_wins(string fileName)
    {
        var result = Play(fileName, Autoplayer.Style.Play);
        Assert.True(result == GameManager.LevelResult.Success, $"{fileName}: {result}\n{Story()}");
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(LevelsThatNeedSteering))]
    public void A_player_who_never_steers_loses(string fileName)
    {
        var result = Play(fileName, Autoplayer.Style.NoSteering);
        Assert.True(result == GameManager.LevelResult.Fail, $"{fileName}: {result}\n{Story()}");
        Assert.True(Logs.Contains("Autoplay: the board is gone, level failed"));
    }

    private GameManager.LevelResult Play(string fileName, Autoplayer.Style style)
    {
        StartGame(new GameRun { Scene = MainScene.Path, OnlyLevel = fileName });
        var player = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
        player.style = style;
        player.levelsToPlay = 1;
        // The result is known when play ends (finish line or no board left); the ending adds nothing here.
        Host.RunUntil(() => GameManager.Instance is { } gm && gm.Result != GameManager.LevelResult.HasNotDetermined, MaxFrames);
        return GameManager.Instance!.Result;
    }

    private string Story() => string.Join("\n", Logs.Messages.Where(m => m.StartsWith("Autoplay") || m.StartsWith("Slicer") || m.StartsWith("Barrier")).TakeLast(30));
}
