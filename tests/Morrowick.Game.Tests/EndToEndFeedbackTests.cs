/*
 * Plays two whole runs, one won and one lost to a barrier, and checks the result screen against
 * the session's own run stats and the play counts kept by Haptics. Each test starts the automatic
 * player, steps the host until the right menu is shown, and only then reads stats, labels and
 * counts. The sound counts cover the run from its start, so one check at the end catches what
 * played in the middle.
 */
using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Game.Level;

namespace Morrowick.Game.Tests;

/// <summary>What a player sees and hears of a whole run on the headless host: the HUD, the sounds, the result screens.</summary>
public sealed class EndToEndFeedbackTests : FrameworkTest
{
    /// <summary>
    /// A ceiling on frames, not an expected length: 9000 frames are 150 seconds at 60 a second, and
    /// RunUntil stops as soon as its condition holds.
    /// </summary>
    private const int MaxFrames = 60 * 150;

    public EndToEndFeedbackTests() : base(ShippedContent()) { }

    // Long enough on the result screen for its numbers to finish counting.
    private void StartGame(Autoplayer.Style style, string? onlyLevel = null) =>
        AutoplayRun.Start(Host, style, reactionTime: 3f, onlyLevel: onlyLevel);

    /// <summary>
    /// Null counts as not shown, so this can be polled before the menu exists; a menu under an
    /// inactive parent does not count either.
    /// </summary>
    private static bool Shown(Component? menu) => menu is not null && menu.SceneObject.ActiveInHierarchy;

    [Fact]
    public void A_won_run_counts_up_its_level_coins_riders_and_distance_and_every_moment_made_its_sound()
    {
        StartGame(Autoplayer.Style.Play);
        Assert.True(Host.RunUntil(() => Shown(LevelSuccessMenu.Instance), MaxFrames), "no success screen");
        var stats = Host.GetSystem<LevelSession>().Stats!;
        var menu = LevelSuccessMenu.Instance!;
        // 150 frames are 2.5 seconds, inside the reaction time of 3 given to the automatic player,
        // so the counters finish while the screen is still up.
        Host.RunFrames(150);

        Assert.Equal("Level 1", menu.levelLabel!.Text);
        Assert.True(stats.Coins > 0 && stats.Riders > 0 && stats.Distance > 0, $"coins {stats.Coins}, riders {stats.Riders}, distance {stats.Distance}");
        Assert.Equal(stats.Distance, Host.GetSystem<LevelSession>().Parts!.LevelEndController.distanceIndicator!.ShownDistance);
        foreach (var (count, expected) in new[] { (menu.coins!, stats.Coins), (menu.riders!, stats.Riders), (menu.distance!, stats.Distance) })
        {
            Assert.True(count.Done);
            Assert.Equal(expected, count.Shown);
            Assert.Equal(NumberText.Of(expected), count.label!.Text);
            // The arrival punch has settled back to the row's own size.
            Assert.Equal(new Vec2(760f, 104f), count.GetComponent<UiRect>()!.SizeDelta);
        }
        Assert.Null(stats.FailReason);
        foreach (var sound in new[] { GameSounds.Coin, GameSounds.HopOn, GameSounds.RampTap, GameSounds.Jump, GameSounds.Success })
            Assert.True(Haptics.SoundPlayCount(sound) > 0, $"no {sound} sound");
        Assert.Equal(0, Haptics.SoundPlayCount(GameSounds.Failure));
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void A_run_lost_to_a_barrier_says_why_takes_the_board_away_and_sounds_the_hit_and_the_failure()
    {
        // The first level with barriers.
        StartGame(Autoplayer.Style.CrashIntoBarrier, "level04.json");
        Assert.True(Host.RunUntil(() => Shown(LevelFailMenu.Instance), MaxFrames), "no failure screen");
        var board = Host.GetSystem<LevelSession>().Parts!.Board;

        Assert.Equal(LevelRunStats.NoRidersReason, LevelFailMenu.Instance!.reasonLabel!.Text);
        Assert.True(board.Dead);
        Assert.False(board.meshRenderer!.Enabled, "a stub of the board is left on the track");
        Assert.False(board.headObject!.ActiveSelf);
        Assert.False(board.tailObject!.ActiveSelf);
        Assert.True(Haptics.SoundPlayCount(GameSounds.Hit) > 0);
        // Exactly one failure sound, while the hit above may sound several times in a run.
        Assert.Equal(1, Haptics.SoundPlayCount(GameSounds.Failure));
        Assert.Equal(0, Haptics.SoundPlayCount(GameSounds.Success));
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }
}
