/*
 * Plays levels through their starter, playing and end phases on the real scene loader and checks
 * when menus open, what the time scale is, and in which order events arrive. Tests build the game
 * with StartGame, wait for the starter phase, tap to start the run, and then emit death, finish or
 * sequence events in place of real gameplay. FlowJournal collects the delivered events, and
 * clearing it midway limits a later comparison to the step under test. Timings are checked from
 * both sides: the menu is still closed shortly before its moment and open shortly after.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game.Tests;

/// <summary>The three level phases and the game menus, on the real loader with tiny level scenes.</summary>
public sealed class FlowLevelTests : FlowTest
{
    private static void Die() => EventBus<PlayerDiedEvent>.Emit(null, default);
    private static void Finish() => EventBus<PlayerReachedFinishLineEvent>.Emit(null, new PlayerReachedFinishLineEvent(null!));
    private static void SequenceFinished() => EventBus<LevelEndSequenceFinishedEvent>.Emit(null, default);

    /// <summary>
    /// Covers both ends of the starter phase: a release that comes too early must not be
    /// remembered, and releases that come too late must not start a second run.
    /// </summary>
    [Fact]
    public void Releases_before_the_starter_phase_do_nothing_the_first_one_after_starts_the_run_and_later_ones_do_nothing()
    {
        StartGame();
        Host.Scenes.LoadNow(MainScene);
        // Released while the first level is still loading.
        Host.Input.Tap(new Vec2(270f, 480f));
        WaitForStarter();
        // Ten spare frames give a wrongly kept early release the chance to start the run before
        // the count is checked.
        Host.RunFrames(10);
        Assert.Equal(0, Journal.Count("gameplay start"));

        TapScreen();
        Assert.Equal(1, Journal.Count("gameplay start"));
        Assert.True(Host.RunUntil(() => Current is LevelPlayingState, 10));
        Assert.False(Visible(LevelStarterMenu.Instance));
        Assert.True(Visible(LevelPlayingMenu.Instance));

        TapScreen();
        TapScreen();
        Assert.Equal(1, Journal.Count("gameplay start"));
        Assert.IsType<LevelPlayingState>(Current);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_first_of_death_and_finish_decides_the_level(bool finishFirst)
    {
        StartGame();
        OpenMainAndWaitForStarter();
        TapScreen();

        // Three frames lie between the two events, so the second one arrives after the first has
        // been handled and not in the same frame.
        if (finishFirst) { Finish(); Host.RunFrames(3); Die(); }
        else { Die(); Host.RunFrames(3); Finish(); }
        // Four seconds outlast both waits after a death, 1.5 and 1.5 seconds, so a late second
        // decision would have shown up by now.
        Host.RunSeconds(4);

        string expected = finishFirst ? "level end success" : "level end fail";
        // The prefix "level end" leaves out entries such as "level 0 fail", which come from a
        // different event.
        Assert.Equal(new[] { expected }, Journal.Entries.Where(e => e.StartsWith("level end")));
        Assert.Equal(finishFirst ? GameManager.LevelResult.Success : GameManager.LevelResult.Fail, GameManager.Instance!.Result);
        Assert.IsType<LevelEndState>(Current);
    }

    /// <summary>
    /// Two waits follow each other on different clocks. The first runs in game time up to the level
    /// end, the second in real time up to the fail menu. Slowing the game to half speed is what
    /// makes them distinguishable.
    /// </summary>
    [Fact]
    public void After_a_death_the_fail_menu_opens_after_one_and_a_half_seconds_of_game_time_then_of_real_time_and_freezes_the_game()
    {
        StartGame();
        OpenMainAndWaitForStarter();
        TapScreen();
        Time.TimeScale = 0.5f; // game time runs at half speed: 1.5 s of game time take 3 s
        double diedAt = Time.RealtimeSinceStartupAsDouble;
        Die();

        RunUntil(() => Journal.LevelEndRealTimes.Count > 0, 4, "no level end");
        Assert.InRange(Journal.LevelEndRealTimes[0] - diedAt, 2.95, 3.1);
        Assert.False(Visible(LevelPlayingMenu.Instance));
        Assert.False(Visible(LevelFailMenu.Instance));

        // At half speed a 1.5 second wait in game time would last 3 real seconds. The menu is
        // closed at 1.4 and must open within the next 0.2, which fits only a real-time wait.
        Host.RunSeconds(1.4);
        Assert.False(Visible(LevelFailMenu.Instance));
        // The freeze comes with the menu: during the wait the time scale still has the value the
        // test gave it.
        Assert.Equal(0.5f, Time.TimeScale);

        RunUntil(() => Visible(LevelFailMenu.Instance), 0.2, "the fail menu did not open");
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Visible(LevelSuccessMenu.Instance));
        // With the time scale at zero, two more seconds show that the open menu neither closes nor
        // moves on by itself.
        Host.RunSeconds(2);
        Assert.True(Visible(LevelFailMenu.Instance));
    }

    [Fact]
    public void After_a_finish_the_success_menu_opens_three_real_seconds_after_the_level_end_sequence_finished()
    {
        StartGame();
        OpenMainAndWaitForStarter();
        TapScreen();
        Finish();
        RunUntil(() => Current is LevelEndState, 2, "the end phase was not entered");
        // Five seconds is longer than the three-second wait, so a countdown begun at the finish
        // line would already have opened the menu.
        Host.RunSeconds(5);
        Assert.False(Visible(LevelSuccessMenu.Instance)); // the sequence is still running
        Assert.False(GameManager.Instance!.LevelEndSequenceEnded);

        // At quarter speed, three seconds of game time would take twelve real ones, and the check
        // below would run out long before that.
        Time.TimeScale = 0.25f; // the wait is in real time
        SequenceFinished();
        Assert.True(GameManager.Instance.LevelEndSequenceEnded);
        Host.RunSeconds(2.9);
        Assert.False(Visible(LevelSuccessMenu.Instance));
        RunUntil(() => Visible(LevelSuccessMenu.Instance), 0.2, "the success menu did not open");
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(Visible(LevelFailMenu.Instance));
    }

    [Theory]
    [InlineData(MenuPlacement.LevelScene)]
    [InlineData(MenuPlacement.MainScene)]
    public void Closing_the_success_screen_restores_the_time_scale_loads_the_next_level_and_then_records_the_success(MenuPlacement menus)
    {
        StartGame(menus);
        OpenMainAndWaitForStarter();
        Assert.Equal("Level 1", LevelStarterMenu.Instance!.levelLabel!.Text);
        TapScreen();
        Finish();
        RunUntil(() => Current is LevelEndState, 2, "the end phase was not entered");
        SequenceFinished();
        RunUntil(() => Visible(LevelSuccessMenu.Instance), 3.2, "the success menu did not open");
        // Drops what the first load and the run recorded, so the exact list below covers just the
        // closing of the screen.
        Journal.Entries.Clear();
        Journal.TimeScaleAtLoadStart.Clear();

        TapButtonOf(LevelSuccessMenu.Instance!);
        WaitForStarter();

        // The success is recorded between the start and the completion of the load. A listener to
        // the load start therefore still sees the progress from before this level.
        Assert.Equal(new[] { "load started v1", "level 0 success", "load completed 1 v1" }, Journal.Entries);
        // The open menu held the time scale at zero, and it must be back at 1 before the load
        // begins, not merely by its end.
        Assert.Equal(new[] { 1f }, Journal.TimeScaleAtLoadStart);
        Assert.Equal(1f, Time.TimeScale);
        // Level 0 is the one just won, so the loader stands on index 1 and the label, which adds
        // one, reads "Level 2".
        Assert.Equal(0, ProgressionManager.LastSuccessfulLevelIndex.Value);
        Assert.Equal(1, Loader.CurrentLevelIndex);
        Assert.Equal("Level 2", LevelStarterMenu.Instance!.levelLabel!.Text);
        Assert.False(Visible(LevelSuccessMenu.Instance));
    }

    [Theory]
    [InlineData(MenuPlacement.LevelScene)]
    [InlineData(MenuPlacement.MainScene)]
    public void Closing_the_fail_screen_reloads_the_same_level_which_plays_again_from_the_start(MenuPlacement menus)
    {
        StartGame(menus);
        OpenMainAndWaitForStarter();
        TapScreen();
        Die();
        RunUntil(() => Visible(LevelFailMenu.Instance), 3.2, "the fail menu did not open");
        Journal.Entries.Clear();
        Journal.TimeScaleAtLoadStart.Clear();

        TapButtonOf(LevelFailMenu.Instance!);
        WaitForStarter();
        // The virtual index stays at 0 after a failure, so the same level comes back under the
        // same number.
        Assert.Equal(new[] { "load started v0", "level 0 fail", "load completed 0 v0" }, Journal.Entries);
        Assert.Equal(new[] { 1f }, Journal.TimeScaleAtLoadStart);
        Assert.Equal("Level 1", LevelStarterMenu.Instance!.levelLabel!.Text);
        Assert.False(Visible(LevelFailMenu.Instance));

        // The fresh level runs its whole flow again, menus and all.
        TapScreen();
        // The journal was cleared before the reload, so this 1 belongs to the second try alone.
        Assert.Equal(1, Journal.Count("gameplay start"));
        Die();
        RunUntil(() => Visible(LevelFailMenu.Instance), 3.2, "the fail menu did not open on the second try");
        Assert.Equal(1, Journal.Count("level end fail"));
    }

    [Fact]
    public void The_starter_label_shows_the_virtual_index_plus_one_whatever_the_database_index()
    {
        // The two stored indices are set far apart on purpose. The loader moves one past each, to
        // database index 1 (the last of two levels) and virtual index 11, and the label adds one
        // more to the virtual index to read "Level 12".
        StartGame(beforeBootstrap: () =>
        {
            ProgressionManager.LastSuccessfulLevelIndex.Value = 0;
            ProgressionManager.LastSuccessfulVirtualLevelIndex.Value = 10;
        });
        OpenMainAndWaitForStarter();

        Assert.Equal(1, Loader.CurrentLevelIndex);
        Assert.Equal(11, Loader.VirtualCurrentLevelIndex);
        Assert.Equal("Level 12", LevelStarterMenu.Instance!.levelLabel!.Text);
    }

    [Fact]
    public void Counters_show_zero_when_the_playing_menu_opens_and_follow_every_record_while_it_is_open()
    {
        // The menus go into the main scene so that one menu object outlives the level change. With
        // a fresh menu per level, the zeros at the end would prove nothing about resetting.
        StartGame(MenuPlacement.MainScene);
        OpenMainAndWaitForStarter();
        TapScreen();
        var menu = LevelPlayingMenu.Instance!;
        Assert.Equal("0", menu.skaterCountField!.Text);
        Assert.Equal("0", menu.coinCountField!.Text);

        GameManager.Instance!.AddGold();
        GameManager.Instance.AddGold();
        // The skater event carries the current total and not a change, so 4 followed by 3 shows
        // "3". Coins are counted up by the manager, one per AddGold.
        EventBus<SkaterCountChangedEvent>.Emit(null, new SkaterCountChangedEvent(4));
        EventBus<SkaterCountChangedEvent>.Emit(null, new SkaterCountChangedEvent(3));
        Assert.Equal("2", menu.coinCountField.Text);
        Assert.Equal("3", menu.skaterCountField.Text);

        Finish();
        RunUntil(() => Current is LevelEndState, 2, "the end phase was not entered");
        EventBus<SkaterCountChangedEvent>.Emit(null, new SkaterCountChangedEvent(9)); // closed: not shown
        Assert.Equal("3", menu.skaterCountField.Text);
        SequenceFinished();
        RunUntil(() => Visible(LevelSuccessMenu.Instance), 3.2, "the success menu did not open");
        TapButtonOf(LevelSuccessMenu.Instance!);
        WaitForStarter();

        TapScreen();
        // This is the same object that last showed 3 skaters and 2 coins, so the zeros below come
        // from opening the menu again.
        Assert.Same(menu, LevelPlayingMenu.Instance);
        Assert.Equal("0", menu.skaterCountField.Text);
        Assert.Equal("0", menu.coinCountField.Text);
        GameManager.Instance.AddGold();
        Assert.Equal("1", menu.coinCountField.Text); // the new level counts its own coins
        Assert.Equal(GameManager.LevelResult.HasNotDetermined, GameManager.Instance.Result);
        Assert.False(GameManager.Instance.LevelEndSequenceEnded);
    }
}
