/*
 * Plays and inspects whole levels from the shipped content on the headless host. The played tests
 * start an autoplayer through StartGame, advance the host with RunUntil up to a frame limit, and
 * judge the run by the LevelsFinished count, the "Autoplay:" log lines and the stored preferences.
 * The scene test opens one level directly and compares the parts the session built with its own
 * load of the same file. The registration tests write level files into a temporary content root
 * and expect LevelScenes.Register to throw before any scene runs.
 */
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace Morrowick.Game.Tests;

/// <summary>Whole levels on the headless host with the shipped content, played through injected input.</summary>
public sealed class EndToEndTests : FrameworkTest
{
    /// <summary>
    /// The progress keys are spelled out here, so if the game stored the last level under another
    /// key, the lookups would fall back to their defaults and the tests would fail.
    /// </summary>
    private const string LastSuccessfulLevel = "Morrowick.Orbelin.Common__LastSuccessfulLevelIndex";
    private const string DidCompleteAtLeastOnce = "Morrowick.Orbelin.Common__DidCompleteAtLeastOnce";
    private const string LastSuccessfulVirtualLevel = "Morrowick.Orbelin.Common__LastSuccessfulVirtualLevelIndex";
    /// <summary>
    /// 60 * 150 = 9000 frames as the ceiling for one played level. The calls that use it ignore
    /// RunUntil's result; the LevelsFinished assertion after them reports a run that hit the
    /// ceiling.
    /// </summary>
    private const int MaxFrames = 60 * 150;

    public EndToEndTests() : base(ShippedContent()) { }

    [Theory]
    [MemberData(nameof(ShippedLevels.Theory), MemberType = typeof(ShippedLevels))]
    public void Each_level_scene_holds_the_flow_the_track_and_everything_its_file_places(string fileName)
    {
        var level = LevelFile.Load(ShippedContent(), fileName);
        StartGame(new GameRun { Scene = LevelScenes.PathFor(fileName) });
        // The session's Parts are dereferenced right after this, so the scene has to be open
        // within these three frames.
        Host.RunFrames(3);

        var parts = Host.GetSystem<LevelSession>().Parts!;
        Assert.Equal(level.Name, parts.Level.Name);
        var runner = EngineObject.FindFirst<Orbelin.Common.FSM.ComponentBased.StateMachineRunnerComponent>()!;
        // Assert.Collection checks count and order together: exactly these three states, starter
        // first and end last.
        Assert.Collection(runner.AllStates,
            s => Assert.IsType<LevelStarterState>(s), s => Assert.IsType<LevelPlayingState>(s), s => Assert.IsType<LevelEndState>(s));
        Assert.NotNull(LevelStarterMenu.Instance);
        Assert.NotNull(LevelPlayingMenu.Instance);
        Assert.NotNull(LevelSuccessMenu.Instance);
        Assert.NotNull(LevelFailMenu.Instance);

        // The profile spans the track's width and the player starts where the file says.
        Assert.True(parts.Profile.samples.Count > 20);
        // Precision 0 compares both widths rounded to whole units, so a small difference between
        // the sampled edge and the file's width is tolerated.
        Assert.Equal(level.Track.Profile.Width, parts.Profile.samples[^1].Position.X - parts.Profile.samples[0].Position.X, 0);
        Assert.Equal(LevelScene.StartDistance, parts.Motor.ForwardDistance, 3);
        Assert.Equal(level.Player.StartOffset, parts.Motor.HorizontalMovementParent!.LocalPosition.X, 2);
        // The player and the level end run on the file's tuning.
        Assert.Same(parts.Level.LevelEnd.Tuning, parts.LevelEndController.tuning);
        // `level` comes from this test's own Load call, so its tuning is compared by value rather
        // than by reference.
        Assert.Equal(level.LevelEnd.Tuning.MaxSpeed, parts.LevelEndController.tuning.MaxSpeed);
        Assert.Equal(level.Player.SpeedDamp, parts.Motor.speedDamp);
        Assert.Equal(level.Player.SlopMaxEffectSpeed, parts.Motor.slopMaxEffectSpeed);

        int coins = 0;
        // One coins entry places Count coins, so entries of 5 and 3 must give 8 coins in the
        // scene.
        foreach (var c in level.Coins) coins += c.Count;
        Assert.Equal(level.Skaters.Count, parts.Skaters.Count);
        Assert.Equal(coins, parts.Coins.Count);
        Assert.Equal(level.Barriers.Count, parts.Barriers.Count);
        Assert.Equal(level.Slicers.Count, parts.Slicers.Count);

        // Objects stand on the surface over their distance, never under it or past the finish.
        for (int i = 0; i < level.Skaters.Count; i++)
        {
            var p = level.Skaters[i];
            // Rebuilds the place from the file: along the path by distance, sideways by offset,
            // and up by the profile's height at that offset. Pairing by index relies on the scene
            // listing its skaters in the file's order.
            Vec3 expected = level.Path.PointAt(p.Distance, p.Offset, level.Track.Profile.HeightAt(p.Offset));
            Assert.True(Vec3.Distance(expected, parts.Skaters[i].SceneObject.Position) < 0.05f, $"skater {i} is off its place");
        }
        Assert.True(parts.Platform.GetSplineLength() > level.FinishLineDistance);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void A_short_ramp_run_falls_onto_a_landmark_and_still_succeeds()
    {
        var player = StartGame(Autoplayer.Style.Play);
        player.rampTaps = 1; // only the tap that starts the run: the slowest, shortest jump

        Host.RunUntil(() => player.LevelsFinished == 1, MaxFrames);
        Assert.Equal(1, player.LevelsFinished);
        Assert.True(Logs.Contains("Autoplay: closing the success screen"));
        Assert.False(Logs.Contains("Autoplay: level end MovingToFinalStage"));
        Assert.True(Logs.Contains("Autoplay: level-end sequence finished"));
        // Progress may be stored some frames after the autoplayer counts the level as finished, so
        // the key is waited for instead of read at once.
        Assert.True(Host.RunUntil(() => Prefs.HasKey(LastSuccessfulLevel), 600));
        Assert.Equal(0, Prefs.GetInt(LastSuccessfulLevel, -1));
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void A_broken_level_file_stops_the_scene_registration_naming_the_file_and_field()
    {
        // The root gets an intact level01 beside the broken level02, so the message must pick out
        // the right file.
        string root = CreateTempDirectory();
        Directory.CreateDirectory(Path.Combine(root, LevelFile.Folder));
        string text = File.ReadAllText(Path.Combine(ShippedContent(), LevelFile.Folder, "level01.json"));
        File.WriteAllText(Path.Combine(root, LevelFile.Folder, "level01.json"), text);
        // The pattern depends on the exact spacing of the shipped JSON. If that changes, Replace
        // returns the text untouched, nothing throws and the test fails here.
        File.WriteAllText(Path.Combine(root, LevelFile.Folder, "level02.json"),
            System.Text.RegularExpressions.Regex.Replace(text, "\"finishLine\": \\{ \"distance\": [0-9.]+ \\}", "\"finishLine\": { \"distance\": 500 }"));

        var e = Assert.Throws<LevelFileException>(() => LevelScenes.Register(Host.Scenes, root));
        Assert.StartsWith("content/levels/level02.json: finishLine.distance: 500 leaves less than 3 of track", e.Message);
    }

    /// <summary>
    /// Both spellings of level01 lead to the scene Levels/Level01, and the lower-case file is the
    /// one reported, so Level01.json must be met first, as ordinal order gives. The name ".json"
    /// leaves nothing once its extension is removed.
    /// </summary>
    [Theory]
    [InlineData("Level01.json", "content/levels/level01.json: becomes the scene Levels/Level01, as content/levels/Level01.json does")]
    [InlineData(".json", "content/levels/.json: has no name to make its scene path from")]
    public void A_level_file_name_that_gives_no_scene_of_its_own_stops_the_registration(string second, string expected)
    {
        string root = CreateTempDirectory();
        Directory.CreateDirectory(Path.Combine(root, LevelFile.Folder));
        string text = File.ReadAllText(Path.Combine(ShippedContent(), LevelFile.Folder, "level01.json"));
        File.WriteAllText(Path.Combine(root, LevelFile.Folder, "level01.json"), text);
        File.WriteAllText(Path.Combine(root, LevelFile.Folder, second), text);

        var e = Assert.Throws<LevelFileException>(() => LevelScenes.Register(Host.Scenes, root));
        Assert.Equal(expected, e.Message);
    }

    private Autoplayer StartGame(Autoplayer.Style style, string? onlyLevel = null) =>
        AutoplayRun.Start(Host, style, onlyLevel: onlyLevel);

    /// <summary>
    /// Gives null while no level is open, so wait conditions can poll it from the first frame.
    /// </summary>
    private string? OpenLevel() => Host.GetSystem<LevelSession>().Parts?.Level.Name;

    /// <summary>
    /// The session reports a level's Name, not its file name, so expected levels are translated
    /// through the file.
    /// </summary>
    private static string NameOf(string fileName) => LevelFile.Load(ShippedContent(), fileName).Name;

    [Fact]
    public void The_autoplayer_finishes_level_one_stores_progress_and_the_next_level_opens()
    {
        var player = StartGame(Autoplayer.Style.Play);

        Host.RunUntil(() => OpenLevel() == NameOf("level01.json"), 600);
        // Kept so that the end of the test can check that this very instance was unloaded.
        var first = Host.GetSystem<LevelSession>().Parts!;
        Host.RunUntil(() => player.LevelsFinished == 1, MaxFrames);
        Assert.Equal(1, player.LevelsFinished);
        Assert.True(Host.RunUntil(() => OpenLevel() == NameOf("level02.json"), 600), "level 2 did not open");

        Assert.True(Logs.Contains("Autoplay: closing the success screen"));
        Assert.True(Logs.Contains("Autoplay: level end SlowingDownAtFinalStage") || Logs.Contains("Autoplay: level end Inactive"));
        // The default of -1 tells a missing key apart from index 0, the first level.
        Assert.Equal(0, Prefs.GetInt(LastSuccessfulLevel, -1));
        Assert.Equal(0, Prefs.GetInt(DidCompleteAtLeastOnce, 0)); // set only once the last level is done
        Assert.Equal(0, Prefs.GetInt(LastSuccessfulVirtualLevel, -1));
        // A time scale other than 1 would carry a pause or slow motion over into the next level.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(EngineObject.IsAlive(first), "level 1 should be unloaded");
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void Steering_into_a_barrier_without_riders_fails_and_the_same_level_reloads()
    {
        // The first level with barriers; the database holds just it, so a retry opens it again.
        var player = StartGame(Autoplayer.Style.CrashIntoBarrier, "level04.json");
        string name = NameOf("level04.json");

        Host.RunUntil(() => OpenLevel() == name, 600);
        var first = Host.GetSystem<LevelSession>().Parts!;
        Host.RunUntil(() => player.LevelsFinished == 1, MaxFrames);
        Assert.Equal(1, player.LevelsFinished);
        Assert.True(Logs.Contains("Autoplay: the board is gone, level failed"), string.Join("\n", Logs.Messages.Where(m => m.StartsWith("Autoplay"))));
        // The retry opens a level of the same name, so only a new Parts instance proves the
        // reload. The pattern also skips frames in which Parts is null.
        Assert.True(Host.RunUntil(() => Host.GetSystem<LevelSession>().Parts is { } p && !ReferenceEquals(p, first), 600), "the level did not reload");

        Assert.Equal(name, OpenLevel());
        Assert.True(Logs.Contains("Autoplay: the board is gone, level failed"));
        Assert.True(Logs.Contains("Autoplay: closing the failure screen"));
        Assert.False(Logs.Contains("Autoplay: crossed the finish line"));
        // A failed run must leave no progress behind, not even a default value.
        Assert.False(Prefs.HasKey(LastSuccessfulLevel));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }
}
