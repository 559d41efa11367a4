/*
 * Builds levels from fixed seeds and puts the same text through LevelFile.Parse and the JSON
 * schema, with the seed in each failure message. The schema half borrows Evaluate and Errors from
 * LevelSchemaTests. A second test walks Endless 1 to 10 for repeatability and rising difficulty,
 * and a table pins the exact wording of the LevelResultLog lines.
 */
using System.Text.Json;
using Morrowick.Game.Level;

namespace Morrowick.Game.Tests;

/// <summary>Generated levels are level files like the shipped ones: checked by the reader and the schema, decided by their seed alone.</summary>
public class LevelGeneratorTests
{
    /// <summary>
    /// JsonDocument refuses comments and trailing commas by default, so the schema half has to
    /// allow them explicitly.
    /// </summary>
    private static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static TheoryData<int> Seeds() => new() { 0, 1000, 1001, 1013, 2000, 3000, 3007, 5000, 5011, 8000, 11000, 11019, 25000, 99999 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_generated_level_passes_the_reader_and_the_schema_and_has_every_kind_of_object(int seed)
    {
        string text = LevelGenerator.Generate(seed);
        var level = LevelFile.Parse(text, $"seed {seed}");
        using var doc = JsonDocument.Parse(text, Comments);
        var result = LevelSchemaTests.Evaluate(doc.RootElement);
        Assert.True(result.IsValid, $"seed {seed}: {LevelSchemaTests.Errors(result)}");

        Assert.NotEmpty(level.Skaters);
        Assert.NotEmpty(level.Coins);
        Assert.Contains(level.Slicers, s => s.Motion is { Kind: HazardMotionKind.Slide });
        Assert.NotEmpty(level.LevelEnd.Landmarks);
        Assert.Equal(LevelGenerator.NameOf(seed), level.Name);
    }

    [Fact]
    public void The_seed_decides_everything_and_the_difficulty_rises_with_the_endless_number()
    {
        Assert.Equal(LevelGenerator.Generate(3004), LevelGenerator.Generate(3004));
        Assert.NotEqual(LevelGenerator.Generate(3004), LevelGenerator.Generate(3005));

        float[] widths = new float[10];
        // n is the Endless number, counted from 1, so its width sits at widths[n - 1] and the
        // comparisons wait for n = 2.
        for (int n = 1; n <= widths.Length; n++)
        {
            Assert.Equal(n, LevelGenerator.EndlessNumberOf(LevelGenerator.FirstSeed(n)));
            widths[n - 1] = LevelFile.Parse(LevelGenerator.Generate(LevelGenerator.FirstSeed(n)), "w").Track.Profile.Width;
            if (n > 1)
            {
                Assert.True(LevelGenerator.Difficulty(n) > LevelGenerator.Difficulty(n - 1), $"Endless {n} is no harder than Endless {n - 1}");
                // Two neighbours may share a width, while the difficulty checked above must
                // strictly rise.
                Assert.True(widths[n - 1] <= widths[n - 2], $"Endless {n}'s track is wider than the one before");
            }
        }
    }

    /// <summary>
    /// The log methods run while the rows are built, so the theory only compares strings. Distances
    /// are rounded to whole numbers (140.4 gives 140, 88.6 gives 89), and an endlessNumber takes
    /// the place of the level number: level 23 with endlessNumber 3 prints as Endless 3.
    /// </summary>
    public static TheoryData<string, string> Lines() => new()
    {
        { LevelResultLog.Failed(5, "Saw School", 140.4f, 420f, LevelResultLog.Cause.Saw), "Level failed: level 5 \"Saw School\", at 140 of 420, cause saw" },
        { LevelResultLog.Failed(23, "Copper Run", 88.6f, 301f, LevelResultLog.Cause.Barrier, endlessNumber: 3), "Level failed: Endless 3 \"Copper Run\", at 89 of 301, cause barrier" },
        { LevelResultLog.Failed(2, "Pick-Up Parade", 0f, 260f, LevelResultLog.Cause.Fall), "Level failed: level 2 \"Pick-Up Parade\", at 0 of 260, cause fall" },
        { LevelResultLog.Result(21, "Copper Run", 18, 430, 12, 3, 36, 245, endlessNumber: 1), "Level result: Endless 1 \"Copper Run\", riders 18, distance 430, coins 12 x3 = 36, bank 245" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_try_lines_are_written_exactly_in_their_form(string line, string expected) => Assert.Equal(expected, line);
}
