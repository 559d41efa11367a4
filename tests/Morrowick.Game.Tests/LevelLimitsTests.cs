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
}
