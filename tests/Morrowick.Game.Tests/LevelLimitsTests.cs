using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace Morrowick.Game.Tests;

/// <summary>The reader's limits that follow from values the builder and the engine's frame timing own.</summary>
public class LevelLimitsTests
{
    [Fact]
    public void The_fastest_cruise_is_the_last_tenth_below_one_board_point_per_fixed_step()
    {
        float fromBoard = MathF.Floor(LevelScene.BoardPointSpacing / FrameTiming.FixedStep * 10f - 0.5f) / 10f;
        Assert.Equal(LevelLimits.MaxForwardSpeed, fromBoard);
        Assert.True(LevelLimits.MaxForwardSpeed * FrameTiming.FixedStep < LevelScene.BoardPointSpacing);
    }

    [Fact]
    public void The_slowest_cruise_keeps_the_longest_boards_path_memory_within_its_budget()
    {
        // Path samples per board point at a cruise v: spacing / (v × step); each a SplinePoint in a queue that
        // may hold twice its count while it grows.
        int sampleBytes = 2 * System.Runtime.CompilerServices.Unsafe.SizeOf<VantrySpline.SplinePoint>();
        double samplesPerPoint = LevelScene.BoardPointSpacing / (LevelLimits.MinForwardSpeed * FrameTiming.FixedStep);
        double bytes = samplesPerPoint * LevelLimits.MaxBoardLength * sampleBytes;
        Assert.True(bytes <= LevelLimits.MaxPathMemoryBytes, $"{bytes / (1 << 20):0.#} MiB at the slowest cruise");
        // ... and the limit is the budget's own, rounded up to the hundredth, not a guess below it.
        double exact = LevelScene.BoardPointSpacing / FrameTiming.FixedStep * LevelLimits.MaxBoardLength * sampleBytes / LevelLimits.MaxPathMemoryBytes;
        Assert.Equal(LevelLimits.MinForwardSpeed, Math.Ceiling(exact * 100) / 100, 5);
        Assert.Equal(LevelLimits.MaxBoardPoints + LevelLimits.MaxListLength, LevelLimits.MaxBoardLength);
    }
}
