/*
 * Checks that start-up faults end in exit code 1 and a single readable error line. The first class
 * breaks one text in a throw-away copy of the content per row of Breakages, runs the app on it
 * through AppRun and compares the error line and the log file with the row; it also hands an
 * exception straight to RunFailure.Report. The second class does the same for command-line paths
 * that cannot be used, with a temporary folder of its own. The log lies inside the content copy,
 * so it has to be read before the copy is disposed.
 */
using Morrowick.Game.Scenes;
using Morrowick.Engine;

namespace LongboardRun.Tests;

/// <summary>
/// The real program over broken content: it must stop at start-up with exit 1 and one line on the error
/// output naming the file at fault, never sit on a screen with nothing to play while exiting 0.
/// </summary>
public sealed class BrokenContentRunTests
{
    private const string Splash = "Resources/Splash/SplashScreenConfigModule.json";
    private const string Database = "Resources/Level/SceneLevelDatabase.json";
    private const string Registry = "Resources/ModuleRegistry.json";

    /// <summary>The database's list as it stands: every shipped level, in file order.</summary>
    private static string AllLevels => "[" + string.Join(", ", ShippedLevels.FileNames().Select(f => $"\"{Morrowick.Game.Scenes.LevelScenes.PathFor(f)}\"")) + "]";

    /// <summary>
    /// The text to replace must stand in the shipped file exactly as written here, spacing
    /// included, or ContentCopy.Replace fails the test before the app runs. It should also be
    /// unique there, since each occurrence is replaced. Numbers in brackets, as in json(4), are
    /// part of the expected message, so moving lines in those files breaks rows. -1e309 is too
    /// large for a double and its message carries such a number, while -1e30 is refused without
    /// one. The last row stops at "has 200" so that the shipped skater count does not matter.
    /// </summary>
    public static TheoryData<string, string, string, string> Breakages => new()
    {
        // file, text replaced, replacement, what the one error line must hold
        { Splash, "\"WaitDuration\": 2", "\"WaitDuration\": -1e30", "Resources/Splash/SplashScreenConfigModule.json: field 'WaitDuration'" },
        { Splash, "\"WaitDuration\": 2", "\"WaitDuration\": -1e309", "Resources/Splash/SplashScreenConfigModule.json(4): field 'WaitDuration'" },
        { Splash, "\"FadeInDuration\": 0.5", "\"FadeInDuration\": \"slow\"", "Resources/Splash/SplashScreenConfigModule.json(3): field 'FadeInDuration'" },
        { Database, "\"Levels/Level02\"", "\"../levels/level01\"", "Resources/Level/SceneLevelDatabase.json: field 'levels[1]': no scene is registered as '../levels/level01'." },
        { Database, AllLevels, "[]", "Resources/Level/SceneLevelDatabase.json: field 'levels' is empty" },
        { Registry, "\"Level/SceneLevelLoader\",", "", "Resources/ModuleRegistry.json: field 'modules' lists no level loader" },
        // An asset of another type than the registry expects there is blamed, not the registry.
        { "Resources/Game/GameConfig.json", "\"$type\": \"GameConfig\"", "\"$type\": \"StartupConfigurator\"", "Resources/Game/GameConfig.json: field '$type': StartupConfigurator is not a game configuration (GameConfig), which Resources/ModuleRegistry.json lists it as." },
        { "Resources/Level/SceneLevelLoader.json", "\"$type\": \"SceneLevelLoader\"", "\"$type\": \"EventBusConfigModule\"", "Resources/Level/SceneLevelLoader.json: field '$type': EventBusConfigModule is not a level loader (ILevelLoader)" },
        { Registry, "\"Level/SceneLevelDatabase\",", "\"Level/SceneLevelDatabase\", \"Level/SceneLevelDatabase\",", "Resources/ModuleRegistry.json: modules[6] (Level/SceneLevelDatabase): An instance of SceneLevelDatabase was already registered!" },
        { Registry, "\"modules\": [", "\"modules\": [ \"../levels/level01\",", "Resources/ModuleRegistry.json(5): field 'modules': Resource path '../levels/level01.json' leaves the resources folder." },
        { "Resources/Framework/StartupConfigurator.json", "\"Framework/Presets/Fallback\"", "\"../../levels/level01\"", "Resources/Framework/StartupConfigurator.json(4): field 'fallbackPreset'" },
        { "Resources/Level/SceneLevelLoader.json", "\"Additive\"", "\"Single\"", "Resources/Level/SceneLevelLoader.json: field 'LevelSceneLoadMode': Single would close the main scene" },
        { "Resources/Framework/Presets/Desktop.json", "-1", "-5", "Resources/Framework/Presets/Desktop.json: field 'TargetFrameRate'" },
        { "levels/level02.json", "\"skaters\": [", "\"skaters\": [" + string.Concat(Enumerable.Repeat("{ \"distance\": 40 }, ", 200_000)), "content/levels/level02.json: skaters: has 200" },
    };

    /// <summary>
    /// Each row gets its own copy, so one breakage cannot hide another. An expected text is looked
    /// for in both the error line and the log.
    /// </summary>
    [Theory, MemberData(nameof(Breakages))]
    public void Broken_configuration_stops_the_start_up_with_one_line_naming_the_file(string file, string from, string to, string expected)
    {
        using var content = new ContentCopy();
        content.Replace(file, from, to);

        // The frame count ends the run even if start-up wrongly succeeds, and the exit code then
        // fails the test.
        var run = AppRun.Run(content, frames: 600);

        Assert.Equal(GameApp.ExitError, run.ExitCode);
        // ErrorLines leaves out blank lines, so this fails on a second message or a printed stack
        // trace, but not on the final line break.
        string line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("longboardrun: ", line);
        Assert.Contains(expected, line);
        // Shows that the run did not go on to its normal end after reporting the fault.
        Assert.DoesNotContain("Longboard Run finished", run.Out);
        // The whole story, stack trace included, is in the log file only.
        string log = File.ReadAllText(Path.Combine(content.DataDirectory, "longboardrun.log"));
        Assert.Contains(expected, log);
        // .NET starts each stack frame with these characters, so finding them shows that the trace
        // was logged.
        Assert.Contains("   at ", log);
    }

    /// <summary>
    /// Calls the reporter directly with a made-up exception, so no content has to be broken to
    /// reach the path for unexpected faults.
    /// </summary>
    [Fact]
    public void An_unexpected_fault_prints_one_line_and_where_the_log_is()
    {
        using var content = new ContentCopy();
        // Declared after the content copy and therefore disposed before it, so the host is
        // finished with the data folder when that is deleted.
        using var host = TestHost.Create(content.Root, content.DataDirectory);
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the old writer is put back in a finally
        // block; otherwise later tests would write into this one.
        Console.SetError(err);
        int code;
        try { code = RunFailure.Report(Thrown(), host); }
        finally { Console.SetError(old); }

        Assert.Equal(GameApp.ExitError, code);
        string log = Path.Combine(content.DataDirectory, "longboardrun.log");
        // Compares the whole text, which fixes the exception's type name, its message and the
        // log's path. Trim only removes the line break at the end.
        Assert.Equal($"longboardrun: unexpected error: InvalidOperationException: the board fell off the world (details in {log})", err.ToString().Trim());
        // The host is closed before its log is read. The using declaration disposes it again at
        // the end, so EngineHost.Dispose has to accept a second call.
        host.Dispose();
        string written = File.ReadAllText(log);
        Assert.Contains("the board fell off the world", written);
        Assert.Contains(nameof(Thrown), written); // the stack trace
    }

    /// <summary>
    /// An exception gets its stack trace only when it is thrown, so it is thrown and caught here
    /// rather than just created. The trace then names this method, which the test looks for in the
    /// log.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("the board fell off the world"); }
        catch (InvalidOperationException e) { return e; }
    }
}

/// <summary>Command-line paths the run cannot use fail at once with exit 1 and say what is wrong.</summary>
public sealed class PathOptionRunTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, since xUnit makes one instance of the class per test case, so
    /// the cases share no files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lbr-paths").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Puts a file where the data folder should be. Its text is compared afterwards to show that
    /// the refusal neither replaced nor emptied it.
    /// </summary>
    [Fact]
    public void A_data_folder_that_is_a_file_is_named_as_such_and_the_file_is_left_alone()
    {
        string file = Path.Combine(_dir, "progress");
        File.WriteAllText(file, "mine");

        var run = AppRun.Run(new GameRun { Headless = true, Frames = 5, DataDirectory = file });

        Assert.Equal(GameApp.ExitError, run.ExitCode);
        Assert.Equal($"longboardrun: --data-dir: '{file}' is a file; the data folder must be a folder.", Assert.Single(run.ErrorLines));
        Assert.Equal("mine", File.ReadAllText(file));
    }

    /// <summary>
    /// The first row is an existing folder, the second a file in a folder that does not exist.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("missing/shot.png")]
    public void A_screenshot_path_that_cannot_become_a_png_fails_with_a_message(string relative)
    {
        // Only "folder" is created. Creating "missing" as well would make the second row a usable
        // path and defeat the case.
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        string shot = Path.Combine(_dir, relative);

        var run = AppRun.Run(new GameRun { Frames = 5, ScreenshotPath = shot, DataDirectory = Path.Combine(_dir, "data") });

        Assert.Equal(GameApp.ExitError, run.ExitCode);
        // Only the start is compared, because the two rows fail for different reasons. The single
        // line must be about the path and nothing else.
        Assert.StartsWith("longboardrun: --screenshot: ", Assert.Single(run.ErrorLines));
    }
}
