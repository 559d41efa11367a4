/*
 * Follows a run's payout from the place where the board ends to the bank, the result log line, the
 * menus and the level map. The tests play through the automatic player, then compare the session's
 * stats and reward with what RewardsBook stored and what the screens show. Tests that need earlier
 * progress, a best score or purchases write them before the run starts, so that the run meets them
 * as existing state.
 */
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game.Tests;

/// <summary>Whole runs on the headless host paying out: the multiplier where the board ends, the bank, the result line, the map.</summary>
public sealed class EndToEndRewardTests : FrameworkTest
{
    private const int MaxFrames = 60 * 150;

    public EndToEndRewardTests() : base(ShippedContent()) { }

    private static bool Shown(Component? menu) => menu is not null && menu.SceneObject.ActiveInHierarchy;

    private LevelRunStats Stats => Host.GetSystem<LevelSession>().Stats!;

    /// <summary>
    /// Assert.Single both finds the line and fails if there is none or more than one, so a run that
    /// logged its result twice is caught here.
    /// </summary>
    private string ResultLine() => Assert.Single(Logs.Messages, m => m.StartsWith("Level result: ", StringComparison.Ordinal));

    [Fact]
    public void A_full_jump_pays_the_chests_multiplier_into_the_bank_and_the_success_screen_counts_it_up()
    {
        var player = AutoplayRun.Start(Host, Autoplayer.Style.Play, reactionTime: 3f);
        Assert.True(Host.RunUntil(() => Shown(LevelSuccessMenu.Instance), MaxFrames), "no success screen");
        // Two seconds for the counters, short of the player's reaction time of 3, so the menu is
        // still open when it is read.
        Host.RunFrames(120);
        var stats = Stats;
        var reward = stats.Reward!;
        var chest = Host.GetSystem<LevelSession>().Parts!.Keeper.ChestAnimation!;

        Assert.Equal(500, stats.Distance);
        Assert.Equal(chest.multiplier, reward.Multiplier);
        // The multiplier applies to the coins collected: 12 coins at x10 would earn 120. The bank
        // check below expects the same figure, which holds only because nothing was banked before
        // this run.
        Assert.Equal(stats.Coins * chest.multiplier, reward.Earned);
        Assert.Equal(reward.Earned, Host.GetSystem<RewardsBook>().Bank);
        Assert.Equal($"Level result: level 1 \"First Roll\", riders {stats.Riders}, distance 500, coins {stats.Coins} x{chest.multiplier} = {reward.Earned}, bank {reward.Earned}",
            ResultLine());

        var menu = LevelSuccessMenu.Instance!;
        Assert.Equal("\u00d7" + chest.multiplier, menu.multiplierLabel!.Text);
        Assert.Equal((reward.Earned, reward.Bank), (menu.earned!.Shown, menu.bank!.Shown));
        Assert.True(menu.earned.Done && menu.bank.Done);
        // Stars are told apart by colour, so lit ones are counted by comparing with the menu's lit
        // colour.
        Assert.Equal(RewardRules.MaxStars, menu.stars.Count(s => s.Color == menu.starLit));
        var record = Host.GetSystem<RewardsBook>().RecordOf("level01");
        // MostCoins is compared with the earned amount, after the multiplier, not with the coins
        // picked up.
        Assert.Equal((500, stats.Riders, reward.Earned), (record.BestDistance, record.MostRiders, record.MostCoins));
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void A_short_jump_pays_the_multiplier_of_the_landmark_it_comes_down_on()
    {
        var player = AutoplayRun.Start(Host, Autoplayer.Style.Play, reactionTime: 3f);
        // Set before any frame of the run is stepped here; with this one setting changed, the jump
        // ends on a landmark short of the full 500.
        player.rampTaps = 1;
        int? hit = null;
        // Keeps the multiplier of the first landmark to send the event. Any other sender leaves it
        // null, which the NotNull check below reports.
        Orbelin.Common.EventBus.EventBus<LevelEndSequenceFinishedEvent>.AddListener((sender, _) => hit ??= (sender as LandMark)?.multiplier);
        Assert.True(Host.RunUntil(() => Shown(LevelSuccessMenu.Instance), MaxFrames), "no success screen");
        var reward = Stats.Reward!;

        Assert.NotNull(hit);
        Assert.InRange(hit!.Value, 1, 5);
        Assert.Equal(hit.Value, reward.Multiplier);
        Assert.True(Stats.Distance < 500);
        Assert.Equal(Stats.Coins * hit.Value, reward.Earned);
        Assert.EndsWith($", coins {Stats.Coins} x{hit.Value} = {reward.Earned}, bank {reward.Earned}", ResultLine());
    }

    [Fact]
    public void Replaying_a_completed_level_leaves_the_progress_where_it_stands_and_the_map_plays_on_from_there()
    {
        // Indices count from zero: 2 means levels 1 to 3 are completed, which makes the run of
        // level 1 below a replay.
        ProgressionManager.LastSuccessfulLevelIndex.Value = 2;
        ProgressionManager.LastSuccessfulVirtualLevelIndex.Value = 2;
        GameScenes.Start(Host, new GameRun { Scene = MainScene.Path, Level = 1 });
        var player = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
        player.levelsToPlay = 1;
        Host.RunUntil(() => player.LevelsFinished == 1, MaxFrames);
        var loader = LevelServiceLocator.Instance.ActiveLoader!;
        // Index 1 is level 2: after a replay the loader moves on from the level just played, not
        // from the stored progress.
        Assert.True(Host.RunUntil(() => !loader.IsLoading && loader.CurrentLevelIndex == 1, 600), "level 2 did not open after the replay");

        Assert.Equal(2, ProgressionManager.LastSuccessfulLevelIndex.Value);
        Assert.Equal(2, ProgressionManager.LastSuccessfulVirtualLevelIndex.Value);
        Assert.Contains(Logs.Messages, m => m.StartsWith("Level result: level 1 ", StringComparison.Ordinal));

        // The map: the three completed levels and the next are open, the rest locked; "Play" goes to level 4.
        var pause = Host.GetSystem<PauseController>();
        pause.ShowLevelMap();
        Host.RunFrame();
        // With the last success at index 2, tiles 0 to 3 are open, which makes four; the two
        // checks below pin the border between 3 and 4.
        Assert.Equal(4, Enumerable.Range(0, pause.Map!.TileCount).Count(i => pause.Map.TileOf(i).Interactable));
        Assert.True(pause.Map.TileOf(3).Interactable);
        Assert.False(pause.Map.TileOf(4).Interactable);
        // Null names no particular level, so play continues after the last success: index 2 + 1 =
        // 3, which is level 4.
        pause.PlayFromMap(null);
        Assert.True(Host.RunUntil(() => !loader.IsLoading && loader.CurrentLevelIndex == 3, 600), "Play did not continue at level 4");
        Assert.Equal(3, loader.VirtualCurrentLevelIndex);
        Assert.False(Host.IsPaused);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void The_failure_screen_names_the_level_and_shows_how_far_along_the_track_the_run_got_and_the_best()
    {
        // Stores a best of 80% before the run, for the screen to show and for this worse run to
        // leave untouched.
        Host.GetSystem<RewardsBook>().Attempt("level04", 80);
        AutoplayRun.Start(Host, Autoplayer.Style.CrashIntoBarrier, reactionTime: 3f, onlyLevel: "level04.json");
        Assert.True(Host.RunUntil(() => Shown(LevelFailMenu.Instance), MaxFrames), "no failure screen");
        var menu = LevelFailMenu.Instance!;
        int reached = Stats.TrackPercent;

        // The run must end below 80, or the later check that the best is still 80 would prove
        // nothing.
        Assert.InRange(reached, 1, 79);
        // The number is the level's place in the run, not in its file name: level04.json played
        // alone is level 1, while its record stays under "level04".
        Assert.Equal("Level 1", menu.levelLabel!.Text);
        // The bar takes a fraction and the label a whole percentage: 37 reached gives 0.37 and
        // "37% of the track". The best mark is placed the same way, by its anchor at 0.8.
        Assert.Equal(reached / 100f, menu.progressBar!.Value, 3);
        Assert.Equal($"{reached}% of the track", menu.progressLabel!.Text);
        Assert.Equal("Best so far: 80%", menu.bestLabel!.Text);
        Assert.Equal(0.8f, menu.bestMark!.AnchorMin.X, 3);
        Assert.Equal(80, Host.GetSystem<RewardsBook>().RecordOf("level04").BestTrackPercent);
        // A lost run writes no result line, so the line can be taken as the sign of a completed
        // level.
        Assert.DoesNotContain(Logs.Messages, m => m.StartsWith("Level result: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_equipped_board_and_outfit_are_the_ones_drawn_in_play()
    {
        var book = Host.GetSystem<RewardsBook>();
        // A completed level comes first so that the book has coins to spend; both purchases below
        // must succeed.
        book.Complete("level01", 6, 500, 100, 6, 3);
        var neon = ShopCatalog.Find("board.neon")!;
        var sky = ShopCatalog.Find("outfit.sky")!;
        Assert.True(book.Buy(neon) && book.Buy(sky));
        // Started only after buying, and with no separate step to equip, so the looks checked
        // below follow from the purchases alone.
        AutoplayRun.Start(Host, Autoplayer.Style.Play);
        // The board's materials can be read as soon as the level's parts exist; no play is needed.
        Assert.True(Host.RunUntil(() => Host.GetSystem<LevelSession>().Parts is not null, 600));
        var board = Host.GetSystem<LevelSession>().Parts!.Board;

        Assert.Equal(neon.Texture, board.meshRenderer!.Material!.TexturePath);
        Assert.False(board.meshRenderer.Material.Lit); // it glows
        Assert.NotNull(board.tailObject!.GetComponentInChildren<ParticleSystem>()); // and leaves a trail
        var shirt = board.mainSkater!.skaterRenderer!.Material!;
        Assert.Equal(sky.Main, shirt.Color);
    }
}
