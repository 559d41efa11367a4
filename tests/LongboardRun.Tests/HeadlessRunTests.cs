/*
 * Starts the game inside the test process, mostly through its command-line entry point, and judges
 * a run by what it leaves behind: the exit code, the log and analytics files in the data folder,
 * and the text on the console. The runs share process-wide state such as the current host and the
 * error stream, so a test that starts the game twice resets that state in between and puts a
 * redirected stream back. Further down, the frame statistics line is checked through `StatsRun`,
 * and two small helpers, renderer detection and overlay text, are called directly without starting
 * the game.
 */
using LongboardRun;
using Morrowick.Engine;
using Morrowick.Game.Scenes;

namespace LongboardRun.Tests;

/// <summary>The app's own composition, run headless in-process with a throw-away data folder.</summary>
public sealed class HeadlessRunTests : AppRunTest
{
    [Fact]
    public void Headless_run_finishes_its_frames_and_writes_the_log()
    {
        int code = GameApp.RunCommandLine(["--headless", "--frames", "240", "--data-dir", DataDir]);

        Assert.Equal(GameApp.ExitOk, code);
        // The host is process-wide, so a finished run has to clear it, or a later run in the same
        // process would find the old one.
        Assert.Null(EngineHost.Current);
        string log = File.ReadAllText(Path.Combine(DataDir, "longboardrun.log"));
        Assert.Contains("Longboard Run starting (headless)", log);
        Assert.Contains("Longboard Run finished after 240 frames", log);
        // Case is ignored here, so an `[error]` line fails the test as well as an `[Error]` one.
        Assert.DoesNotContain("[Error]", log, StringComparison.OrdinalIgnoreCase);

        // Bootstrap passes, then the splash's four stages, then the scene at build position 1.
        string[] inOrder =
        [
            "ModuleRegistry: first pass, module 0", "StartupConfigurator: using", "ModuleRegistry: second pass, module 0",
            "Scene loaded: Scenes/Splash", "LifetimeStage: BeforeFadeIn", "LifetimeStage: AfterFadeIn",
            "LifetimeStage: BeforeFadeOut", "LifetimeStage: AfterFadeOut", "Scene loaded: Scenes/Main",
        ];
        // Where the next search starts. It only moves forward, so a line that appears solely
        // before its predecessor counts as missing.
        int at = 0;
        foreach (var line in inOrder)
        {
            int found = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{line}' missing or out of order in the log");
            // The search resumes at the start of the match, not after it, so two identical entries
            // in a row would both be satisfied by one log line. The entries must therefore differ.
            at = found;
        }
    }

    [Fact]
    public void The_shipped_composition_plays_the_first_level_to_its_success_screen()
    {
        // The app's own command line, host settings and scenes, with the automatic player: splash, level 1,
        // ramp and chest, then the success screen closes and the next level opens.
        int code = GameApp.RunCommandLine(["--headless", "--autoplay", "--frames", "4200", "--data-dir", DataDir]);

        Assert.Equal(GameApp.ExitOk, code);
        string log = File.ReadAllText(Path.Combine(DataDir, "longboardrun.log"));
        Assert.Contains("Autoplay: closing the success screen", log);
        Assert.DoesNotContain("[Error]", log, StringComparison.OrdinalIgnoreCase);
        string analytics = File.ReadAllText(Path.Combine(DataDir, Ventrix.FileName));
        // The quotes are part of the search, so a longer event name that merely begins with
        // LevelStarted does not match.
        Assert.Contains("\"LevelStarted\"", analytics);
        Assert.Contains("\"LevelCompleted\"", analytics);
    }

    /// <summary>
    /// The rows cover a frame count of zero, one that is not a number, an unknown option, a bad or
    /// empty value, and options refused in combination. They all have to end with the usage exit
    /// code, not the general error code.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--no-such-option")]
    [InlineData("--autoplay", "robot")]
    [InlineData("--level-file", "")]
    [InlineData("--level-file", "a.json", "--scene", "Scenes/Showcase")]
    public void Bad_options_fail_with_a_usage_error(params string[] args)
    {
        // `Console.Error` belongs to the whole process, so the old writer is restored in a finally
        // block even when the assertion throws. The captured text is read afterwards.
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(GameApp.ExitUsage, GameApp.RunCommandLine(args)); }
        finally { Console.SetError(old); }
        Assert.Contains("longboardrun:", err.ToString());
    }

    [Fact]
    public void A_level_file_plays_from_anywhere_with_its_progress_apart_and_a_broken_one_names_its_field()
    {
        // The level file is written before the game first runs, so the test makes the folder
        // itself.
        Directory.CreateDirectory(DataDir);
        string file = Path.Combine(DataDir, "mine.json");
        string text = File.ReadAllText(Path.Combine(EngineHost.FindContentRoot(), "levels", "level01.json"));
        // The new name proves which level was opened: the log can only say "My Roll" if this copy
        // was read and not the shipped level.
        File.WriteAllText(file, text.Replace("\"First Roll\"", "\"My Roll\""));
        Assert.Equal(GameApp.ExitOk, GameApp.RunCommandLine(["--headless", "--autoplay", "human", "--frames", "600", "--level-file", file, "--data-dir", DataDir]));
        // A level file's run logs to the `level-file` subfolder of the data folder, which keeps
        // its output apart from the normal game's.
        string log = File.ReadAllText(Path.Combine(DataDir, "level-file", "longboardrun.log"));
        Assert.Contains("Autoplay: on (Human)", log);
        Assert.Contains("Autoplay: level \"My Roll\" is open", log);
        Assert.False(File.Exists(Path.Combine(DataDir, "prefs.json")), "a level file's run must not touch the game's progress");
        TestHost.ResetProcessWideState();

        // Starts again from the unchanged shipped text, so the name's type is the one thing wrong.
        // If the shipped file's spacing or name changed, nothing would be replaced and the exit
        // code check below would fail.
        File.WriteAllText(file, text.Replace("\"name\": \"First Roll\"", "\"name\": 7"));
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(GameApp.ExitError, GameApp.RunCommandLine(["--headless", "--frames", "10", "--level-file", file, "--data-dir", DataDir])); }
        finally { Console.SetError(old); }
        // The expected message runs from file path to field to problem, so a level's author can
        // see where to look.
        Assert.Contains($"{file}: name: must be a non-empty text", err.ToString());
    }

    [Fact]
    public void Scene_option_opens_a_registered_scene_and_refuses_an_unknown_one()
    {
        Assert.Equal(GameApp.ExitOk, GameApp.RunCommandLine(["--headless", "--frames", "30", "--scene", "Scenes/Showcase", "--data-dir", DataDir]));
        Assert.Contains("Scene loaded: Scenes/Showcase", File.ReadAllText(Path.Combine(DataDir, "longboardrun.log")));
        TestHost.ResetProcessWideState();

        // An unknown scene name counts as a usage error, unlike broken level content, which ends
        // with `ExitError`.
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(GameApp.ExitUsage, GameApp.RunCommandLine(["--headless", "--frames", "1", "--scene", "Scenes/Nope", "--data-dir", DataDir])); }
        finally { Console.SetError(old); }
        Assert.Contains("no scene is registered as 'Scenes/Nope'", err.ToString());
    }

    [Fact]
    public void Missing_content_fails_with_a_message_naming_it()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try
        {
            // Calls `Run` with a filled-in `GameRun`, because the content root is set there to a
            // folder that does not exist.
            code = GameApp.Run(new GameRun { Headless = true, Frames = 1, DataDirectory = DataDir, ContentRoot = Path.Combine(DataDir, "nowhere") });
        }
        finally { Console.SetError(old); }
        Assert.Equal(GameApp.ExitError, code);
        Assert.Contains("DejaVuSans-Bold.ttf", err.ToString());
    }

    [Fact]
    public void Showcase_scene_shows_its_title_counts_frames_and_builds_spline_meshes()
    {
        using var host = TestHost.Create();
        GameScenes.Start(host, new GameRun { Scene = DemoScene.Path });
        host.RunFrames(5);
        var builders = new List<VantrySpline.SplineMeshBuilder>();
        // `FindAll` fills the list it is given, and looks only after five frames have run.
        EngineObject.FindAll(builders);
        Assert.Equal(2, builders.Count);
        Assert.All(builders, b => Assert.True(b.GetMesh()!.VertexCount > 0));

        var labels = new List<TextLabel>();
        EngineObject.FindAll(labels);
        Assert.Contains(labels, l => l.Text == "Longboard Run");
        // The label follows the frames run: `RunFrames(5)` leaves it at 5, so changing that number
        // means changing this text.
        Assert.Contains(labels, l => l.Text == "Frame 5");
        Assert.NotNull(Camera.Main);
        Assert.True(RenderRegistry.Of(host).Renderers.Count >= 5);
    }
}

/// <summary>
/// Checks the summary that `--stats` prints at exit, and that it stays away without the option.
/// </summary>
public sealed class StatsOptionTests : AppRunTest
{
    /// <summary>
    /// A row holds the arguments and the lowest and highest frame count accepted. From the splash,
    /// 1 to 599 of 600 means that at least one frame was left out and at least one counted, without
    /// fixing how long the splash lasts.
    /// </summary>
    [Theory]
    // From the splash: the frames before the first level's first frame are left out.
    [InlineData(new[] { "--frames", "600" }, 1, 599)]
    // A level opened directly: every frame counts.
    [InlineData(new[] { "--frames", "120", "--scene", "Levels/Level01" }, 120, 120)]
    // No level ever opens: every frame counts.
    [InlineData(new[] { "--frames", "50", "--scene", "Scenes/Showcase" }, 50, 50)]
    public void Stats_print_one_line_at_exit_over_the_frames_from_the_first_level_on(string[] args, int least, int most)
    {
        var (code, lines) = StatsRun.Run([.. args, "--headless", "--stats", "--data-dir", DataDir]);
        Assert.Equal(GameApp.ExitOk, code);
        // `Assert.Single` fails on a second matching line as well as on none, and returns the one
        // it found.
        var line = Assert.Single(lines, l => l.StartsWith("frames ", StringComparison.Ordinal));
        var m = StatsRun.Line.Match(line);
        Assert.True(m.Success, line);
        Assert.InRange(int.Parse(m.Groups["frames"].Value), least, most);
        Assert.EndsWith(", draws 0, triangles 0", line); // nothing is drawn headless
    }

    [Fact]
    public void Without_the_option_nothing_is_printed()
    {
        var (code, lines) = StatsRun.Run(["--headless", "--frames", "30", "--data-dir", DataDir]);
        Assert.Equal(GameApp.ExitOk, code);
        Assert.DoesNotContain(lines, l => l.StartsWith("frames ", StringComparison.Ordinal));
    }
}

public sealed class GpuInfoTests
{
    /// <summary>
    /// Shared words must not decide the answer: "Mesa" occurs in both a software and a hardware
    /// row. An empty or null name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7)", false)] // LLVM in the name is not llvmpipe
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_name(string? renderer, bool software) =>
        Assert.Equal(software, Morrowick.Engine.Raylib.GpuInfo.IsSoftware(renderer));

    [Fact]
    public void The_overlay_splits_the_summary_before_the_draw_counts()
    {
        // The summary has an earlier comma after `frames 3`, so the cut has to be made at the draw
        // counts. The comma and space between the two halves are dropped.
        var (first, second) = Morrowick.Engine.Raylib.StatsOverlay.Lines("frames 3, frame ms p50 1.00 p95 2.00 p99 3.00, draws 4, triangles 5");
        Assert.Equal("frames 3, frame ms p50 1.00 p95 2.00 p99 3.00", first);
        Assert.Equal("draws 4, triangles 5", second);
    }
}
