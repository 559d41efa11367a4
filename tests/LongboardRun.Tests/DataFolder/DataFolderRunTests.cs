/*
 * Plays whole headless games on a data folder that is nearly full, mounted read-only or locked,
 * then checks the exit code, the error output and the files left behind. Each test writes
 * prefs.json first and only then fills, mounts or locks the folder, because the progress has to be
 * there before the trouble starts. Mounts and the lock are held by using statements, so they are
 * released even when an assertion throws.
 */
using Morrowick.Engine;

namespace LongboardRun.Tests.DataFolder;

/// <summary>
/// Whole headless runs on data folders a player may have: full, read-only, or already in use by another
/// copy. The game plays where it can, says once what it cannot do, and loses nothing the player had.
/// </summary>
public sealed class DataFolderRunTests : AppRunTest
{
    /// <summary>
    /// The index of 2 is not zero, so progress that was reset shows up as a changed value.
    /// </summary>
    private const string Progress = """
        {
          "Morrowick.Orbelin.Common__DidCompleteAtLeastOnce": 0,
          "Morrowick.Orbelin.Common__LastSuccessfulLevelIndex": 2,
          "Morrowick.Orbelin.Common__LastSuccessfulVirtualLevelIndex": 2
        }
        """;

    private string PrefsFile => Path.Combine(DataDir, "prefs.json");

    private static (int Code, string Out, string Error) Run(params string[] args)
    {
        var r = AppRun.RunCommandLine(args);
        return (r.ExitCode, r.Out, r.Error);
    }

    /// <summary>
    /// The runtime starts each stack frame line with "   at ", so this also catches an exception
    /// that was handled but printed with its trace.
    /// </summary>
    private static void NoStackTrace(string output)
    {
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("unexpected error", output, StringComparison.Ordinal);
    }

    [RootFact]
    public void A_full_disk_plays_on_with_one_note_and_keeps_the_saved_progress()
    {
        // Mounting hides what the folder held before, so prefs.json can only be written after this
        // line.
        using var disk = MountedFolder.Tiny(DataDir, 64);
        File.WriteAllText(PrefsFile, Progress);
        // Blocks of 4096 bytes are written while more than 6144 are free, so the game starts with
        // a little room instead of none.
        disk.FillLeaving(6 * 1024);

        var (code, stdout, stderr) = Run("--headless", "--autoplay", "--frames", "3000", "--data-dir", DataDir);

        Assert.Equal(GameApp.ExitOk, code);
        NoStackTrace(stdout + stderr);
        Assert.Single(stderr.Split('\n'), l => l.Contains("cannot be written", StringComparison.Ordinal) && l.Contains(EngineHost.LogFileName, StringComparison.Ordinal));
        // What was saved before the disk filled is still there, whole.
        string prefs = File.ReadAllText(PrefsFile);
        Assert.Contains("\"Morrowick.Orbelin.Common__LastSuccessfulLevelIndex\"", prefs, StringComparison.Ordinal);
        // An index other than 0 passes, so the run may save further progress but may not fall back
        // to the start.
        Assert.DoesNotContain("\"Morrowick.Orbelin.Common__LastSuccessfulLevelIndex\": 0", prefs, StringComparison.Ordinal);
    }

    [RootFact]
    public void A_read_only_data_folder_plays_with_one_warning_that_nothing_is_saved()
    {
        // ReadOnly binds an existing folder and, unlike Tiny, does not create it.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PrefsFile, Progress);
        using (MountedFolder.ReadOnly(DataDir))
        {
            // Long enough to complete a level, so progress and rewards are due to be saved.
            var (code, stdout, stderr) = Run("--headless", "--autoplay", "--frames", "4200", "--data-dir", DataDir);

            Assert.Equal(GameApp.ExitOk, code);
            NoStackTrace(stdout + stderr);
            // Dropping empty entries keeps the final newline from counting as a second line.
            string warning = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(DataDir, warning, StringComparison.Ordinal);
            Assert.Contains("progress and settings will not be saved", warning, StringComparison.Ordinal);
        }
        Assert.Equal(Progress, File.ReadAllText(PrefsFile));
        // The listing shows that the run added no log or lock file beside the preferences.
        Assert.Equal(["prefs.json"], Directory.GetFiles(DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_it_is_in_use_and_exits_1_touching_nothing()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PrefsFile, Progress);
        string log = Path.Combine(DataDir, EngineHost.LogFileName);
        File.WriteAllText(log, "the first copy's log\n");

        // Declared outside the using so the results can be checked once the lock is released.
        var (code, _, stderr) = (0, "", "");
        // The first copy holds the folder as a running game does.
        using (DataFolderLock.Acquire(DataDir, out _))
            (code, _, stderr) = Run("--headless", "--frames", "60", "--data-dir", DataDir);

        Assert.Equal(GameApp.ExitError, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"The data folder {DataDir} is in use", line, StringComparison.Ordinal);
        NoStackTrace(stderr);
        Assert.Equal("the first copy's log\n", File.ReadAllText(log));
        // The first copy's log must be neither overwritten nor moved aside as an earlier session.
        Assert.False(File.Exists(FileLogSink.EarlierSession(log, 1)));
        Assert.Equal(Progress, File.ReadAllText(PrefsFile));
    }
}
