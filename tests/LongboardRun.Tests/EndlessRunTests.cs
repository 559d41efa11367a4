/*
 * Runs the real command line inside the test process and judges each game by the result lines in
 * its log file. One test plays from level 20 into the generated levels twice, in separate folders,
 * and compares the two logs. The others export a level by its seed and play it from the file, or
 * check how a bad seed is refused.
 */
using System.Text.RegularExpressions;
using Morrowick.Game.Level;

namespace LongboardRun.Tests;

/// <summary>
/// The finale, then generated levels: each proven by the game itself in two headless child processes before it
/// is offered, named "Endless N" in the result lines, the same on every run; and an exported level plays.
/// </summary>
public sealed class EndlessRunTests : AppRunTest
{
    /// <summary>
    /// Each match starts at the marker and drops whatever the log puts before it, so lines of two
    /// runs can be compared. The dot also matches a carriage return, hence the trim.
    /// </summary>
    private string[] Lines(string data) =>
        Regex.Matches(File.ReadAllText(Path.Combine(data, "longboardrun.log")), @"(Endless level: .*|Level (result|failed): .*)$", RegexOptions.Multiline)
            .Select(m => m.Value.TrimEnd('\r')).ToArray();

    [Fact]
    public void After_the_finale_come_proven_generated_levels_and_a_second_run_plays_the_same()
    {
        string[] Run(string name)
        {
            string data = Path.Combine(DataDir, name);
            Assert.Equal(GameApp.ExitOk, GameApp.RunCommandLine(["--headless", "--autoplay", "--level", "20", "--frames", "6500", "--data-dir", data]));
            // The game ran in this process, so its static state must be cleared before the next
            // run can start afresh.
            TestHost.ResetProcessWideState();
            return Lines(data);
        }
        var first = Run("first");
        Assert.Contains(first, l => l.StartsWith("Level result: level 20 \"Grand Finale\", riders 11, distance 500, coins 9 x", StringComparison.Ordinal));
        string name = LevelGenerator.NameOf(1000);
        Assert.Contains($"Endless level: Endless 1 \"{name}\" from seed 1000, difficulty 0.45: proven (the perfect player won it, a never-steering player lost it)", first);
        Assert.Contains(first, l => l.StartsWith($"Level result: Endless 1 \"{name}\", riders ", StringComparison.Ordinal));
        Assert.Contains(first, l => l.StartsWith("Endless level: Endless 2 ", StringComparison.Ordinal));
        // A proof settles in the background, so its line may come before or after the result before it; each kind keeps its order.
        var second = Run("second");
        // "Level result: Endless 1" belongs to this group and "Endless level: Endless 1" to the
        // next, as only the start of the line decides.
        Assert.Equal(first.Where(l => l.StartsWith("Level ", StringComparison.Ordinal)), second.Where(l => l.StartsWith("Level ", StringComparison.Ordinal)));
        Assert.Equal(first.Where(l => l.StartsWith("Endless ", StringComparison.Ordinal)), second.Where(l => l.StartsWith("Endless ", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exported_level_plays_from_its_file()
    {
        Directory.CreateDirectory(DataDir);
        // The export folder does not exist yet, so the command has to create it.
        string file = Path.Combine(DataDir, "export", "endless3.json");
        Assert.Equal(GameApp.ExitOk, GameApp.RunCommandLine(["--export-level", "3000", file]));
        Assert.Equal(LevelGenerator.Generate(3000), File.ReadAllText(file));
        Assert.Equal(GameApp.ExitOk, GameApp.RunCommandLine(["--headless", "--autoplay", "--tries", "1", "--frames", "9000", "--level-file", file, "--data-dir", DataDir]));
        // A level file is played in its own subfolder of the data folder, and the log is there.
        var lines = Lines(Path.Combine(DataDir, "level-file"));
        Assert.StartsWith($"Level result: level 1 \"{LevelGenerator.NameOf(3000)}\", riders ", Assert.Single(lines));
    }

    [Theory]
    [InlineData("abc", "--export-level expects a seed (a whole number of 0 or more) and a path, got seed 'abc'.")]
    [InlineData("-4", "--export-level expects a seed (a whole number of 0 or more) and a path, got seed '-4'.")]
    public void A_bad_export_seed_is_named(string seed, string message)
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error is shared by the process, so the finally puts it back even when the
        // assertion fails.
        Console.SetError(err);
        try { Assert.Equal(GameApp.ExitUsage, GameApp.RunCommandLine(["--export-level", seed, Path.Combine(DataDir, "x.json")])); }
        finally { Console.SetError(old); }
        Assert.Contains(message, err.ToString());
    }
}
