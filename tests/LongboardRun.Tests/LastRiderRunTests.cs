namespace LongboardRun.Tests;

/// <summary>A board cut short by a saw and then stripped of its last riders by a wall still rides on and meets what comes next.</summary>
public sealed class LastRiderRunTests : AppRunTest
{
    [Fact]
    public void A_try_that_loses_every_rider_to_a_wall_after_a_cut_still_ends_in_a_result_or_a_failure()
    {
        // The person-like player's seed 16 on the finale: a cut, then a wall of six takes the last six riders.
        Assert.Equal(GameApp.ExitOk, GameApp.RunCommandLine(["--headless", "--autoplay", "human", "--autoplay-seed", "16", "--level", "20", "--tries", "1", "--frames", "9000", "--data-dir", DataDir]));
        string log = File.ReadAllText(Path.Combine(DataDir, "longboardrun.log"));
        Assert.Contains("Barrier: hit at", log);
        Assert.Matches(@"Level (result|failed): level 20 ""Grand Finale""", log);
        Assert.DoesNotContain("[error]", log);
    }
}
