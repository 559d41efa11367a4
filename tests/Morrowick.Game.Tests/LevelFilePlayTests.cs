/*
 * Plays levels from a JSON file in a temporary folder and checks what happens as that file is
 * rewritten under a running game. StartDraft writes the small level and starts the game on it; the
 * tests then overwrite the file and step the host until OpenLevel or Problem shows the outcome. A
 * good save must replace the level, and a broken one must leave it running with the error on
 * screen. Level files and the level database are also held to each other, in both directions.
 */
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.LevelManagement.Databases;

namespace Morrowick.Game.Tests;

/// <summary>A level file played from anywhere, edited while the game runs; and the level folder held to the database.</summary>
public sealed class LevelFilePlayTests : FrameworkTest
{
    /// <summary>
    /// The tests edit this by text replacement, which does nothing when the text is not found, so
    /// spelling and spacing here must match their search strings. The track is 130 long and the
    /// finish stands at 120.
    /// </summary>
    private const string Level = """
    {
      "$schema": "level.schema.json",
      "name": "Draft",
      "track": { "nodes": [[0, 0, 0], [0, 0, 60], [0, 0, 130]] },
      "skaters": [ { "distance": 20 } ],
      "finishLine": { "distance": 120 },
      "levelEnd": { "landmarks": ["100"] }
    }
    """;

    public LevelFilePlayTests() : base(ShippedContent()) { }

    private string? OpenLevel() => Host.GetSystem<LevelSession>().Parts?.Level.Name;

    /// <summary>Writes the draft level to a fresh folder and starts the game on it as the only level.</summary>
    private string StartDraft()
    {
        string file = Path.Combine(CreateTempDirectory(), "draft.json");
        File.WriteAllText(file, Level);
        StartGame(new GameRun { Scene = MainScene.Path, LevelFile = file });
        return file;
    }

    /// <summary>
    /// Null both before the system exists and while the file has no error, so a wait for non-null
    /// can start at once.
    /// </summary>
    private string? Problem => Host.TryGetSystem<LevelFilePlay>(out var play) ? play!.Problem : null;

    [Fact]
    public void An_edit_reloads_the_level_and_a_broken_edit_is_shown_while_the_last_good_version_runs()
    {
        string file = StartDraft();
        Assert.True(Host.RunUntil(() => OpenLevel() == "Draft", 600));
        // Held across the reload so the test can see that the old parts were destroyed, not just
        // replaced.
        var first = Host.GetSystem<LevelSession>().Parts!;

        File.WriteAllText(file, Level.Replace("\"Draft\"", "\"Second draft\""));
        Assert.True(Host.RunUntil(() => OpenLevel() == "Second draft", 300), "the edit did not reload the level");
        Assert.False(EngineObject.IsAlive(first));
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
        var second = Host.GetSystem<LevelSession>().Parts!;

        // The finish at 129 leaves 1 of track where 3 is needed. The name changes too, so a
        // wrongly accepted file would show in OpenLevel.
        File.WriteAllText(file, Level.Replace("\"Draft\"", "\"Broken\"").Replace("\"distance\": 120", "\"distance\": 129"));
        Assert.True(Host.RunUntil(() => Problem is not null, 300));
        string expected = $"{file}: finishLine.distance: 129 leaves less than 3 of track before the end at 130";
        Assert.Equal(expected, Problem);
        // Gives a late swap the chance to happen before the parts are compared by reference.
        Host.RunFrames(5);
        Assert.Same(second, Host.GetSystem<LevelSession>().Parts);
        Assert.Equal("Second draft", OpenLevel());
        var shown = EngineObject.FindFirst<LevelFileWatcher>()!.SceneObject.GetComponentInChildren<TextLabel>()!;
        // Wrapped to fit the screen; the words are the error's.
        Assert.StartsWith("Level file not reloaded:\n", shown.Text);
        // Wrapping adds line breaks, so spaces and breaks are dropped from both sides, after the
        // heading with its own break is cut off.
        Assert.Equal(expected.Replace(" ", ""), shown.Text["Level file not reloaded:\n".Length..].Replace(" ", "").Replace("\n", ""));
        Assert.Contains(Logs.OfLevel(LogLevel.Error), m => m.Contains(expected));

        File.WriteAllText(file, Level);
        Assert.True(Host.RunUntil(() => OpenLevel() == "Draft", 300));
        Assert.Null(Problem);
        Assert.Equal("", shown.Text);
    }

    /// <summary>
    /// The escapes are plain ASCII in the file, so it stays valid UTF-8; the half pair appears only
    /// when the string is decoded.
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"\\ud800\"", "name: is not valid text")]
    [InlineData("\"landmarks\": [\"100\\udc00\"]", "levelEnd.landmarks[0]: is not valid text")]
    [InlineData("\"$schema\": \"\\ud800\"", "$schema: is not valid text")]
    public void A_live_save_with_half_a_surrogate_pair_is_shown_as_a_field_error(string edit, string expected)
    {
        string file = StartDraft();
        Assert.True(Host.RunUntil(() => OpenLevel() == "Draft", 600));

        string broken = edit.StartsWith("\"name\"", StringComparison.Ordinal) ? Level.Replace("\"name\": \"Draft\"", edit)
            : edit.StartsWith("\"landmarks\"", StringComparison.Ordinal) ? Level.Replace("\"landmarks\": [\"100\"]", edit)
            : Level.Replace("\"$schema\": \"level.schema.json\"", edit);
        // Fails here if the replacement found nothing; otherwise the wait below would run out with
        // no hint why.
        Assert.NotEqual(Level, broken);
        File.WriteAllText(file, broken);

        Assert.True(Host.RunUntil(() => Problem is not null, 300));
        Assert.Equal($"{file}: {expected} (it holds half of a UTF-16 surrogate pair, such as \\ud800, alone)", Problem);
        // System.Text.Json throws this type when asked for such a string; it must become the field
        // error and not reach the log.
        Assert.DoesNotContain(Logs.Messages, m => m.Contains("InvalidOperationException", StringComparison.Ordinal));
        Assert.Equal("Draft", OpenLevel());
    }

    [Fact]
    public void An_edit_saved_while_the_result_screen_waits_reloads_cleanly()
    {
        string file = StartDraft();
        new SceneObject("Autoplayer").AddComponent<Autoplayer>();
        // Counts the endings so far, so the second wait can tell a new ending from the one already
        // logged.
        int Finished() => Logs.Messages.Count(m => m == "Autoplay: level-end sequence finished");

        Assert.True(Host.RunUntil(() => Finished() == 1, 60 * 90));
        File.WriteAllText(file, Level.Replace("\"Draft\"", "\"After the chest\""));
        Assert.True(Host.RunUntil(() => OpenLevel() == "After the chest", 300));
        // The level unloaded in its end phase must leave nothing listening: the next ending is clean.
        Assert.True(Host.RunUntil(() => Finished() == 2, 60 * 90));
        Host.RunFrames(60 * 5);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void A_broken_file_stops_the_start_with_the_same_text_as_a_shipped_level()
    {
        string file = Path.Combine(CreateTempDirectory(), "draft.json");
        // 125 is still on the 130 of track but past the finish, so the finish rule is the one that
        // refuses it.
        File.WriteAllText(file, Level.Replace("\"distance\": 20", "\"distance\": 125"));
        var e = Assert.Throws<LevelFileException>(() => StartGame(new GameRun { LevelFile = file }));
        Assert.Equal($"{file}: skaters[0].distance: 125 is past the finish line at 120", e.Message);
    }

    [Fact]
    public void The_shipped_level_folder_and_database_agree()
    {
        // The composition checks the level folder against the database.
        StartGame();
        Assert.True(SceneLevelDatabase.Instance.LevelCount >= 20);
    }

    /// <summary>
    /// One case for each direction: a file with no entry, then an entry with no file. level02.json
    /// pairs with Levels/Level02.
    /// </summary>
    [Theory]
    [InlineData(new[] { "level01.json", "level02.json" }, new[] { "Levels/Level01" },
        "content/levels/level02.json: is not in the level database Resources/Level/SceneLevelDatabase.json (add \"Levels/Level02\" to its Levels)")]
    [InlineData(new[] { "level01.json" }, new[] { "Levels/Level01", "Levels/Level02" },
        "Resources/Level/SceneLevelDatabase.json: Levels[1]: Levels/Level02 has no level file (expected content/levels/level02.json)")]
    public void The_level_folder_and_the_level_database_name_the_same_levels(string[] files, string[] listed, string expected)
    {
        string root = CreateTempDirectory();
        Directory.CreateDirectory(Path.Combine(root, LevelFile.Folder));
        foreach (var f in files) File.WriteAllText(Path.Combine(root, LevelFile.Folder, f), Level);
        var levels = LevelScenes.Register(Host.Scenes, root);

        var e = Assert.Throws<LevelFileException>(() => LevelScenes.CheckDatabase(levels, listed));
        Assert.Equal(expected, e.Message);
    }
}
