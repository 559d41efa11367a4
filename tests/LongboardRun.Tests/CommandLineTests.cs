/*
 * Runs the game's command line as a player would and checks exit codes, messages and the files
 * left in the data folder. Most tests call Run, which swaps the console streams around
 * GameApp.RunCommandLine in this process; the test without a display starts a child process
 * because it needs an environment of its own. The constructor clears process-wide state once per
 * test, so a test that runs the app again and needs a fresh start must reset it itself. Two tests
 * compare the program with the repository's own files, and one asks the display check directly.
 */
using System.Text.RegularExpressions;
using Morrowick.Engine;

namespace LongboardRun.Tests;

/// <summary>The options a player uses, run through the app's own composition, headless, in a throw-away data folder.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Keys as they stand in prefs.json. They have to match the game's spelling exactly, or the
    /// tests would store progress that the game does not see.
    /// </summary>
    private const string LastLevel = "Morrowick.Orbelin.Common__LastSuccessfulLevelIndex";
    private const string LastVirtualLevel = "Morrowick.Orbelin.Common__LastSuccessfulVirtualLevelIndex";
    private const string CompletedOnce = "Morrowick.Orbelin.Common__DidCompleteAtLeastOnce";

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "lbr-cli-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is made here because some tests write prefs.json before the app starts, and
    /// because Dispose would throw if it were missing.
    /// </summary>
    public CommandLineTests()
    {
        Log.ConsoleEnabled = false;
        TestHost.ResetProcessWideState();
        Directory.CreateDirectory(_dataDir);
    }

    /// <summary>
    /// The log settings are static and outlive the test, so they are put back for whatever runs
    /// next in the process.
    /// </summary>
    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        Log.ConsoleMinimumLevel = LogLevel.Info;
        Directory.Delete(_dataDir, recursive: true);
    }

    private string PrefsFile => Path.Combine(_dataDir, "prefs.json");

    /// <summary>Runs the app and returns its exit code with what it wrote on the output and error streams.</summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (output, error) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(error);
        // The tuple is evaluated from left to right, so the writers are read only after the app
        // has returned. Moving the exit code to the end would capture empty texts.
        try { return (GameApp.RunCommandLine(args), output.ToString(), error.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    /// <summary>
    /// Gives the level of each LevelStarted event in the order written, so a line with "level":"3"
    /// yields "3". A line without a level would yield an empty text, and a missing file throws.
    /// </summary>
    private string[] LevelsStarted() =>
        File.ReadAllLines(Path.Combine(_dataDir, "analytics.jsonl"))
            .Where(l => l.Contains("\"LevelStarted\"")).Select(l => Regex.Match(l, "\"level\":\"([^\"]*)\"").Groups[1].Value).ToArray();

    /// <summary>
    /// Starts level 3 over stored progress that is still at zero. The file is compared as text, so
    /// even rewriting the same values in another layout would fail.
    /// </summary>
    [Fact]
    public void Level_starts_that_level_and_leaves_the_stored_progress_as_it_was()
    {
        string progress = $"{{\"{LastLevel}\": 0, \"{LastVirtualLevel}\": 0}}";
        File.WriteAllText(PrefsFile, progress);

        var run = Run("--headless", "--level", "3", "--frames", "400", "--data-dir", _dataDir);

        Assert.Equal(GameApp.ExitOk, run.Code);
        // The list must hold exactly this one level, so starting another before or after it within
        // the 400 frames fails too.
        Assert.Equal(["3"], LevelsStarted());
        Assert.Equal(progress, File.ReadAllText(PrefsFile));
        Assert.False(File.Exists(Path.Combine(_dataDir, "settings.json")), "the game wrote settings nobody changed");
    }

    [Fact]
    public void Reset_progress_says_so_removes_the_three_entries_and_starts_at_the_first_level()
    {
        // The progress values are not zero, so starting at level 1 below shows that the reset took
        // effect before the level was chosen. The entry "other" is no progress and must survive.
        File.WriteAllText(PrefsFile, $"{{\"{LastLevel}\": 1, \"{LastVirtualLevel}\": 4, \"{CompletedOnce}\": 1, \"other\": 7}}");

        var run = Run("--headless", "--reset-progress", "--frames", "400", "--data-dir", _dataDir);

        Assert.Equal(GameApp.ExitOk, run.Code);
        Assert.Contains("Resetting progress", run.Out);
        string prefs = File.ReadAllText(PrefsFile);
        // Part of both the level key and the virtual level key, so one check covers the two.
        Assert.DoesNotContain("LastSuccessful", prefs);
        Assert.DoesNotContain(CompletedOnce, prefs);
        Assert.Contains("\"other\": 7", prefs);
        Assert.Equal(["1"], LevelsStarted());
    }

    /// <summary>
    /// The first value of a row is the message and the rest become args. Messages are matched by
    /// containment, so a row may give only the beginning, as the first --replay row does.
    /// </summary>
    [Theory]
    [InlineData("--frames expects a whole number, got 'abc'.", "--frames", "abc")]
    [InlineData("--frames expects a whole number of 1 or more, got 0.", "--frames", "0")]
    [InlineData("--level expects a whole number, got 'two'.", "--level", "two")]
    [InlineData("--level expects a whole number of 1 or more, got 0.", "--level", "0")]
    [InlineData("--size expects a width and a height in pixels like 540x960, got '540'.", "--size", "540")]
    [InlineData("--size expects at least 180x320 and at most 16384 on a side, got 100x100.", "--size", "100x100")]
    [InlineData("--level and --scene cannot be used together", "--level", "2", "--scene", "Scenes/Main")]
    [InlineData("Unrecognized command or argument '--no-such-option'", "--no-such-option")]
    [InlineData("--replay plays what the recording holds; it cannot be used with --autoplay", "--replay", "r.lbr", "--autoplay")]
    [InlineData("--replay plays what the recording holds; it cannot be used with --autoplay, --level, --scene, --level-file, --reset-progress or --record.", "--replay", "r.lbr", "--record", "s.lbr")]
    [InlineData("--record must not be empty.", "--record", "")]
    public void Bad_options_are_explained_as_a_person_would_and_exit_with_the_usage_code(string message, params string[] args)
    {
        // Neither --headless nor the throw-away data folder is passed, so these options must be
        // refused before a run begins.
        var run = Run(args);
        Assert.Equal(GameApp.ExitUsage, run.Code);
        Assert.Contains("longboardrun: " + message, run.Err);
    }

    [Fact]
    public void Level_beyond_the_last_and_an_unknown_scene_name_what_there_is()
    {
        var level = Run("--headless", "--level", "99", "--frames", "5", "--data-dir", _dataDir);
        Assert.Equal(GameApp.ExitUsage, level.Code);
        // The count comes from the shipped files, so adding levels does not break the message
        // check as long as there are fewer than 99.
        int count = ShippedLevels.FileNames().Count;
        Assert.Contains($"--level 99: there are {count} levels; choose 1 to {count}.", level.Err);

        // The constructor's reset covered only the first run; the second needs its own to start
        // like a new process.
        TestHost.ResetProcessWideState();
        var scene = Run("--headless", "--scene", "Scenes/Nope", "--frames", "5", "--data-dir", _dataDir);
        Assert.Equal(GameApp.ExitUsage, scene.Code);
        // The dot does not match a line break, so both scenes must be listed on the same line,
        // Main before Splash.
        Assert.Matches("Valid scenes: .*Scenes/Main.*Scenes/Splash", scene.Err);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_info_lines_only_when_verbose_and_the_log_file_always_has_them(bool verbose)
    {
        // The constructor switched the console off, which would leave nothing to tell the two
        // cases apart.
        Log.ConsoleEnabled = true;
        string[] args = ["--headless", "--frames", "30", "--data-dir", _dataDir];
        var run = Run(verbose ? [.. args, "--verbose"] : args);

        Assert.Equal(GameApp.ExitOk, run.Code);
        // Checks both directions at once: the line must be there when verbose and absent when not.
        Assert.Equal(verbose, run.Out.Contains("Longboard Run starting"));
        Assert.Contains("Longboard Run starting", File.ReadAllText(Path.Combine(_dataDir, "longboardrun.log")));
    }

    [Fact]
    public void The_version_written_once_in_the_build_settings_is_what_version_and_the_logs_first_line_show()
    {
        // Climbs from the test binaries to the folder that holds the solution file, so the tests
        // must be run from a build output inside the repository.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "LongboardRun.slnx"))) root = root.Parent!;
        string props = File.ReadAllText(Path.Combine(root.FullName, "Directory.Build.props"));
        string written = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal(written, Morrowick.Game.Scenes.GameVersion.Text);

        Assert.Equal(written, Run("--version").Out.Trim());
        Assert.Equal(GameApp.ExitOk, Run("--headless", "--frames", "5", "--data-dir", _dataDir).Code);
        // ReadLines is lazy, so only the beginning of the log is read.
        Assert.Contains($"version {written}", File.ReadLines(Path.Combine(_dataDir, "longboardrun.log")).First());
    }

    /// <summary>
    /// A null display removes DISPLAY altogether, while the other row names a display without a
    /// server.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4712")]   // a display nobody serves
    public void A_windowed_run_without_a_display_says_so_in_one_line_and_exits_1(string? display)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(GameApp).Assembly.Location);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(_dataDir);
        // Removed for both rows, so that a Wayland session on the developer's machine cannot
        // supply the display that should be missing.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY"); else start.Environment["DISPLAY"] = display;
        using var app = System.Diagnostics.Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        string err = app.StandardError.ReadToEnd();
        Assert.True(app.WaitForExit(60_000));

        Assert.Equal(GameApp.ExitError, app.ExitCode);
        // Compares the whole stream, so any additional warning or stack trace on it fails the
        // test.
        Assert.Equal(Morrowick.Engine.Raylib.RaylibWindow.NoDisplayMessage + Environment.NewLine, err);
    }

    /// <summary>'N' stands for a display number served by a socket of the test's own, 'M' for one nobody serves.</summary>
    [Theory]
    [InlineData(":N", true)]
    [InlineData(":N.0", true)]
    [InlineData("unix:N", true)]
    [InlineData(":M", false)]
    [InlineData("", false)]
    [InlineData("no-colon", false)]
    [InlineData(":x", false)]
    public void The_display_check_asks_the_socket_the_display_names(string display, bool answers)
    {
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // An abstract socket touches no file; a random number keeps parallel runs apart.
        int n = Random.Shared.Next(20_000, 60_000);
        // The leading zero character makes the name abstract on Linux; the rest is the X server's
        // usual socket path with the display number at the end.
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
        // No connection is accepted, as a client can connect as soon as the socket listens.
        server.Listen(4);
        // With n = 25000, ":N.0" becomes ":25000.0" and ":M" becomes ":25001". The replacement is
        // case-sensitive, so "no-colon" and "unix:" keep their small letters.
        string named = display.Replace("N", n.ToString()).Replace("M", (n + 1).ToString());
        Assert.Equal(answers, Morrowick.Engine.Raylib.RaylibWindow.XServerAnswers(named));
    }

    /// <summary>
    /// Reads option and description pairs from the help output and from the README table, then
    /// requires the same pairs in the same order.
    /// </summary>
    [Fact]
    public void The_readme_options_table_is_the_help_text()
    {
        var help = Run("--help");
        // An option line has two leading spaces, and at least two more separate the option from
        // its description; a smaller gap would not match.
        var fromHelp = Regex.Matches(help.Out, @"^  (-\S.*?)\s{2,}(\S.*?)\s*$", RegexOptions.Multiline)
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToArray();
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "LongboardRun.slnx"))) root = root.Parent!;
        string readme = File.ReadAllText(Path.Combine(root.FullName, "README.md"));
        var fromReadme = Regex.Matches(readme, @"^\| `(-[^`]+)` \| (.*?) \|$", RegexOptions.Multiline)
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToArray();

        // Two empty lists would be equal, so this first makes sure that the pattern really found
        // the options.
        foreach (var option in new[] { "--level", "--reset-progress", "--mute", "--size", "--fullscreen", "--verbose", "--scene", "--help" })
            Assert.Contains(fromHelp, o => o.Item1.Contains(option));
        Assert.Equal(fromHelp, fromReadme);
    }
}
