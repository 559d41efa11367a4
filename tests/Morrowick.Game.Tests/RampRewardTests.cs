using LongboardRun.TestSupport;
using Morrowick.Game.Level;

namespace Morrowick.Game.Tests;

/// <summary>
/// The ramp rewards the board: tapping at a thumb's pace, a board that kept most of the level's skaters
/// flies the whole jump, one with a handful comes down on the first landmarks. Worked out from each level's
/// own file (tuning, ramp, cruise), so it holds whatever the file says.
/// </summary>
public sealed class RampRewardTests
{
    public static TheoryData<string> Levels => ShippedLevels.Theory();

    /// <summary>Five riders or fewer never fly the whole jump.</summary>
    private const int FewestFullJumpRiders = 6;

    /// <summary>Three quarters of the level's skaters are always enough (all of them on a level of six).</summary>
    private static int MostFullJumpRiders(int skaters) => Math.Max(FewestFullJumpRiders, (int)MathF.Ceiling(0.75f * skaters));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Most_riders_fly_the_whole_jump_and_a_handful_fall_short(string fileName)
    {
        var level = LevelFile.Load(EngineHostContent(), fileName);
        var run = RampRun.For(level);
        int skaters = level.Skaters.Count;
        int? full = run.FullJumpRiders(skaters);
        Assert.True(full is not null, $"{fileName}: no board of up to all {skaters} skaters flies the whole jump at 7 taps/s");
        int n = full!.Value;

        float three = run.JumpShareFor(3), ten = run.JumpShareFor(10), all = run.JumpShareFor(n);
        Assert.Equal(1f, all);
        Assert.True(run.JumpShareFor(n - 1) < 1f);
        // A handful never makes it: five riders or fewer always fall.
        Assert.True(n >= FewestFullJumpRiders, $"{fileName}: {n} riders already fly the whole jump");
        // Most of the level's skaters do (all of them where the level has only a few).
        Assert.True(n <= MostFullJumpRiders(skaters), $"{fileName}: {n} riders needed of {skaters}");
        Assert.True(three < ten || ten == 1f, $"{fileName}: 3 riders fly {three:0.00}, 10 fly {ten:0.00}");
        Assert.True(three < 1f);
        // On a level with a real crowd to gather, three riders come down no further than the middle landmark.
        if (skaters >= 2 * FewestFullJumpRiders)
            Assert.InRange(new LevelEndLayout(level.LevelEnd).LandmarkReachedAt(three), 0, (level.LevelEnd.Landmarks.Count - 1) / 2);
        Assert.Equal(ReadmeFullJumpRiders(level.Name), n);
    }

    private static string EngineHostContent() => Morrowick.Engine.EngineHost.FindContentRoot();

    /// <summary>The level's row of the README's ramp table: | # | name | riders for a full jump |.</summary>
    private static int ReadmeFullJumpRiders(string name)
    {
        foreach (string line in File.ReadLines(Path.Combine(EngineHostContent(), LevelFile.Folder, "README.md")))
        {
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length == 5 && cells[2] == name && int.TryParse(cells[3], out int riders)) return riders;
        }
        throw new Xunit.Sdk.XunitException($"content/levels/README.md has no ramp row for \"{name}\"");
    }
}
