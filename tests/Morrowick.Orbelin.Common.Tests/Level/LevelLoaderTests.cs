/*
 * Drives SceneLevelLoader through whole loads and checks the order of events, scene changes,
 * indices and log lines. Start writes the content and bootstraps the modules, so it comes before
 * any use of Loader or Progression; a load is then requested, and WaitForLoad runs frames until
 * IsLoading drops. Two numbers are followed: the level index, which points into the three test
 * scenes, and the virtual index, which goes on counting when levels repeat. Events and level
 * probes write to the shared Journal, which tests clear to look at one load alone. The last test
 * swaps in FailingLevelLoader to see what a broken load stage does.
 */
using System.Globalization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using Morrowick.Orbelin.Common.LevelManagement.Events;
using Morrowick.Orbelin.Common.LevelManagement.Loaders;

namespace Morrowick.Orbelin.Common.Tests.Level;

/// <summary>The generic loader driven through the scene loader, on real scenes and a real bootstrap.</summary>
public sealed class LevelLoaderTests : LevelTest
{
    /// <summary>
    /// Lines logged by the generic base carry "(base)", while those of the scene stages start with
    /// plain "SceneLevelLoader:". A test has to choose the right form for the layer it checks.
    /// </summary>
    private const string Prefix = "SceneLevelLoader (base)";

    /// <summary>
    /// Read again on each use instead of being kept in a field, so code after Restart asks for the
    /// current instance.
    /// </summary>
    private static SceneLevelLoader Loader => SceneLevelLoader.Instance;

    [Fact]
    public void First_run_loads_index_zero_next_to_the_main_scene()
    {
        Start(ContentBuilder.SceneLevels());
        Assert.Equal(-1, Loader.VirtualCurrentLevelIndex);
        Assert.Contains($"{Prefix}: Skipping virtual level index recovery because VirtualLevelIndexPersistence is Persistent, but LastSuccessfulVirtualLevelIndex does not have a value.", Logs.OfLevel(LogLevel.Info));

        OpenMainAndWaitForFirstLevel();

        // An entry reads "before->after", first for the level index and then, after "v", for the
        // virtual index. -1 means that no level has been loaded, so the first load goes from -1 to
        // 0 in both.
        Assert.Equal(new[] { "started -1->0 v-1->0", "A.create", "completed -1->0 v-1->0" }, Journal);
        Assert.Equal("Level_0", Events.Completed[0].CurrentLevelNameAfterLoad);
        Assert.True(Loader.HasFirstLevelOfTheSessionLoaded);
        Assert.False(Loader.IsLoading);
        Assert.Equal(0, Loader.CurrentLevelIndex);
        Assert.Equal(0, Loader.VirtualCurrentLevelIndex);
        // Additive: the main scene stays open beside the level, which is not made active.
        Assert.Equal(new[] { LevelScenes.Main, "Levels/A" }, Host.Scenes.LoadedScenes.Select(s => s.Path));
        Assert.Equal(LevelScenes.Main, Host.Scenes.ActiveScene.Path);
        Assert.Same(SceneManager.GetSceneByPath("Levels/A"), Loader.CurrentLevelRuntime);
        var info = Logs.OfLevel(LogLevel.Info).ToList();
        Assert.Contains($"{Prefix}: Skipping unload because previousLevelIndex is -1.", info);
        Assert.True(info.IndexOf("SceneLevelLoader: Loading Levels/A") < info.IndexOf("SceneLevelLoader: Cleaning up"));
    }

    [Fact]
    public void Next_level_unloads_the_old_scene_before_loading_the_new_one_and_indices_change_only_at_the_end()
    {
        Start(ContentBuilder.SceneLevels());
        OpenMainAndWaitForFirstLevel();
        // Drops the entries of the first load, so the comparison below covers the second load
        // alone.
        Journal.Clear();

        // The handle is kept because CurrentLevelRuntime will point to the new scene after the
        // load, and the old one must be shown to have become invalid.
        var loadedScene = Loader.CurrentLevelRuntime!;
        Progression.HandleLevelComplete(true);
        Loader.LoadNextLevel();
        // The first step runs inside the call; the indices still describe the finished level.
        Assert.True(Loader.IsLoading);
        Assert.Equal(0, Loader.CurrentLevelIndex);
        Assert.Equal(0, Loader.VirtualCurrentLevelIndex);
        WaitForLoad();

        Assert.Equal(new[] { "level 0 success", "started 0->1 v0->1", "A.destroy", "B.create", "completed 0->1 v0->1" }, Journal);
        Assert.False(loadedScene.IsValid);
        Assert.Equal(new[] { LevelScenes.Main, "Levels/B" }, Host.Scenes.LoadedScenes.Select(s => s.Path));
        Assert.Contains("SceneLevelLoader: Unloading Levels/A", Logs.OfLevel(LogLevel.Info));
        // The completion was declared for level 0. With level 1 loaded the flag is down again,
        // ready for that level's own result.
        Assert.False(Progression.DidHandleCompleteForCurrentLevel);
    }

    [Fact]
    public void The_game_order_records_the_finished_level_after_the_next_load_has_started()
    {
        Start(ContentBuilder.SceneLevels());
        OpenMainAndWaitForFirstLevel();
        Journal.Clear();

        // The load begins first here, yet the result is still stored for level 0, because the
        // loader's indices keep their old values until the load ends. Were they changed at the
        // start, the success would be booked on level 1.
        Loader.LoadNextLevel();
        Progression.HandleLevelComplete(true);
        WaitForLoad();

        Assert.Equal(new[] { "started 0->1 v0->1", "level 0 success", "A.destroy", "B.create", "completed 0->1 v0->1" }, Journal);
        Assert.Equal(0, ProgressionManager.LastSuccessfulLevelIndex.Value);
        Assert.Equal(0, ProgressionManager.LastSuccessfulVirtualLevelIndex.Value);
    }

    [Fact]
    public void Reload_repeats_the_level_and_keeps_the_virtual_index()
    {
        Start(ContentBuilder.SceneLevels());
        OpenMainAndWaitForFirstLevel();
        Loader.LoadNextLevel();
        WaitForLoad();
        Journal.Clear();

        Loader.ReloadCurrentLevel();
        Progression.HandleLevelComplete(false);
        WaitForLoad();

        Assert.Equal(new[] { "started 1->1 v1->1 reload", "level 1 fail", "B.destroy", "B.create", "completed 1->1 v1->1 reload" }, Journal);
        Assert.Equal(1, Loader.VirtualCurrentLevelIndex);
        // Level 0 was left without a declared result and level 1 was failed, so no success has
        // been stored at all.
        Assert.False(ProgressionManager.LastSuccessfulLevelIndex.HasValue);
    }

    /// <summary>
    /// The first load adds one to the recovered index: 11 gives 12, and int.MaxValue - 2 gives
    /// int.MaxValue - 1, which is the ceiling. A stored int.MaxValue - 1 is in range and stays
    /// there without a warning, while int.MaxValue is brought down with one. -7 counts as no
    /// success, so the loader starts from -1 and reaches 0.
    /// </summary>
    [Theory]
    [InlineData(11, 12, false)]
    [InlineData(int.MaxValue - 2, int.MaxValue - 1, false)]
    [InlineData(int.MaxValue - 1, int.MaxValue - 1, false)]   // saturates: the level number (index + 1) stays positive
    [InlineData(int.MaxValue, int.MaxValue - 1, true)]
    [InlineData(-7, 0, true)]                                 // no success stores a negative index: treated as none
    public void A_stored_virtual_index_out_of_range_is_clamped_and_never_wraps(int stored, int afterFirstLoad, bool warned)
    {
        // The value has to be stored before the bootstrap, because the loader recovers its virtual
        // index there and not at the first load.
        Start(ContentBuilder.SceneLevels(), beforeBootstrap: _ => ProgressionManager.LastSuccessfulVirtualLevelIndex.Value = stored);
        OpenMainAndWaitForFirstLevel();

        Assert.Equal(afterFirstLoad, Loader.VirtualCurrentLevelIndex);
        Assert.Equal(afterFirstLoad, Events.Completed[^1].VirtualLevelIndexAfterLoad);
        Assert.Equal(warned, Logs.OfLevel(LogLevel.Warning).Any(m => m.Contains("LastSuccessfulVirtualLevelIndex of " + stored.ToString(CultureInfo.InvariantCulture) + " is outside")));
        // One more won level tests the step from the ceiling. An overflow would turn the index
        // negative and fall below afterFirstLoad, the lower bound of the range check.
        Loader.LoadNextLevel();
        Progression.HandleLevelComplete(true);
        WaitForLoad();
        Assert.InRange(Loader.VirtualCurrentLevelIndex, afterFirstLoad, LevelLoader<SceneLevelLoader, SceneLevelDatabase, SceneReference, Scene>.MaxVirtualLevelIndex);
    }

    [Fact]
    public void Progress_survives_a_restart_and_play_resumes_after_the_last_success()
    {
        // The data folder is what lets stored values outlast the Restart further down.
        Start(ContentBuilder.SceneLevels(), persistentData: true);
        OpenMainAndWaitForFirstLevel();
        Loader.LoadNextLevel();
        Progression.HandleLevelComplete(true);          // level 0 won
        WaitForLoad();
        Loader.LoadNextLevel();
        Progression.HandleLevelComplete(true);          // level 1 won
        WaitForLoad();
        Loader.ReloadCurrentLevel();
        Progression.HandleLevelComplete(false);         // level 2 lost: stores nothing
        WaitForLoad();
        Host.RunFrame();                                 // the end of frame writes the preference file

        string prefsFile = Path.Combine(DataDirectory!, "prefs.json");
        string stored = File.ReadAllText(prefsFile);
        Assert.Contains("\"Morrowick.Orbelin.Common__LastSuccessfulLevelIndex\": 1", stored);
        Assert.Contains("\"Morrowick.Orbelin.Common__LastSuccessfulVirtualLevelIndex\": 1", stored);

        // Restart puts a new event journal on the same Journal list, so the entries of the earlier
        // run must be cleared by hand.
        Restart();
        Journal.Clear();
        Assert.Equal(1, Loader.VirtualCurrentLevelIndex);
        Assert.Contains($"{Prefix}: Recovering virtual level index because VirtualLevelIndexPersistence is Persistent and found LastSuccessfulVirtualLevelIndex of 1.", Logs.OfLevel(LogLevel.Info));
        Assert.False(Loader.HasFirstLevelOfTheSessionLoaded);

        OpenMainAndWaitForFirstLevel();
        // Only the virtual index is recovered, so the level index starts at -1 while the virtual
        // one starts at 1. The last success was level 1, hence the first load goes to level 2, and
        // 1 + 1 makes the virtual index 2.
        Assert.Equal(new[] { "started -1->2 v1->2", "C.create", "completed -1->2 v1->2" }, Journal);
    }

    [Fact]
    public void Repeat_last_plays_in_order_then_the_last_level_again_and_again_each_time_a_new_level_also_after_a_restart()
    {
        Start(ContentBuilder.SceneLevels(method: "RepeatLast"), persistentData: true);
        OpenMainAndWaitForFirstLevel();
        var played = new List<(int Index, int Virtual)> { (Loader.CurrentLevelIndex, Loader.VirtualCurrentLevelIndex) };
        for (int win = 0; win < 4; win++)
        {
            Loader.LoadNextLevel();
            Progression.HandleLevelComplete(true);
            WaitForLoad();
            played.Add((Loader.CurrentLevelIndex, Loader.VirtualCurrentLevelIndex));
        }
        // The pairs are level index and virtual index. From (2, 2) on, each win keeps level 2 but
        // still raises the virtual index, so the replay counts as a new level and not as a reload.
        Assert.Equal(new[] { (0, 0), (1, 1), (2, 2), (2, 3), (2, 4) }, played);
        Assert.True(ProgressionManager.DidCompleteAtLeastOnce.Value);

        Loader.ReloadCurrentLevel();                    // a loss: the same level, the same number
        Progression.HandleLevelComplete(false);
        WaitForLoad();
        Assert.Equal((2, 4), (Loader.CurrentLevelIndex, Loader.VirtualCurrentLevelIndex));
        // Gives the host an end of frame, at which the preferences are written; the restart reads
        // them back.
        Host.RunFrame();

        Restart();                                      // resumes at the last level, numbered as the one not yet won
        OpenMainAndWaitForFirstLevel();
        // The fourth win was declared while the virtual index was still 3, so 3 is what was
        // stored, and the loss after it stored nothing. The first load after the restart adds one
        // and arrives at 4 again.
        Assert.Equal((2, 4), (Loader.CurrentLevelIndex, Loader.VirtualCurrentLevelIndex));
    }

    [Fact]
    public void Volatile_persistence_ignores_the_stored_virtual_index()
    {
        // The stored 11 would be recovered under Persistent. Here the index must stay at -1, as if
        // nothing were stored.
        Start(ContentBuilder.SceneLevels(persistence: "Volatile"), beforeBootstrap: _ =>
            ProgressionManager.LastSuccessfulVirtualLevelIndex.Value = 11);
        Assert.Equal(-1, Loader.VirtualCurrentLevelIndex);
        Assert.Contains($"{Prefix}: Skipping virtual level index recovery because VirtualLevelIndexPersistence is Volatile.", Logs.OfLevel(LogLevel.Info));
    }

    [Fact]
    public void Stored_virtual_index_is_recovered_and_the_first_load_adds_one()
    {
        Start(ContentBuilder.SceneLevels(), beforeBootstrap: _ => ProgressionManager.LastSuccessfulVirtualLevelIndex.Value = 11);
        Assert.Equal(11, Loader.VirtualCurrentLevelIndex);
        OpenMainAndWaitForFirstLevel();
        Assert.Equal(12, Loader.VirtualCurrentLevelIndex);
    }

    /// <summary>
    /// The first level is the one after the last success, wrapped at three levels: 0 gives 1, 1
    /// gives 2, and 2 gives 3, which wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0)] // after the last level the order wraps
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void Linear_first_level_follows_the_stored_last_success(int lastSuccessful, int expectedFirst)
    {
        // With the default Randomized method the stored completion flag would switch on random
        // order, and no exact first level could be expected.
        Start(ContentBuilder.SceneLevels(method: "Linear"), beforeBootstrap: _ =>
        {
            ProgressionManager.LastSuccessfulLevelIndex.Value = lastSuccessful;
            ProgressionManager.DidCompleteAtLeastOnce.Value = true; // ignored when linear
        });
        OpenMainAndWaitForFirstLevel();
        Assert.Equal(expectedFirst, Loader.CurrentLevelIndex);
    }

    /// <summary>
    /// Too high an index is reduced by the level count, so 7 % 3 loads 1 and 3 % 3 loads 0. A
    /// negative index is not wrapped: -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7, 1, "Level index too high. Given: 7 LevelCount: 3. Applying modulo operator.")]
    [InlineData(3, 0, "Level index too high. Given: 3 LevelCount: 3. Applying modulo operator.")]
    [InlineData(-3, 0, "Level index negative. Given: -3. Assuming 0.")]
    public void Out_of_range_indices_are_corrected_with_a_warning(int requested, int loaded, string warning)
    {
        Start(ContentBuilder.SceneLevels());
        // The main scene is not opened, so this direct call is the first load and no earlier level
        // affects the result.
        Loader.LoadLevelWithIndex(requested);
        WaitForLoad();
        Assert.Equal(loaded, Loader.CurrentLevelIndex);
        Assert.Contains($"{Prefix}: {warning}", Logs.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void Loading_the_current_index_without_a_flag_counts_as_a_reload()
    {
        Start(ContentBuilder.SceneLevels());
        OpenMainAndWaitForFirstLevel();
        // Index 0 is already loaded, so the loader marks the request as a reload by itself, and
        // the virtual index stays at 0.
        Loader.LoadLevelWithIndex(0);
        WaitForLoad();
        Assert.True(Events.Started[^1].IsReload);
        Assert.Equal(0, Events.Completed[^1].VirtualLevelIndexAfterLoad);

        // Level 2 differs from the current level 0, so without the flag this would not be a
        // reload. With it, the level index moves on while the virtual index stays at 0.
        Loader.LoadLevelWithIndex(2, isReload: true); // the caller's flag wins
        WaitForLoad();
        Assert.True(Events.Completed[^1].IsReload);
        Assert.Equal(0, Loader.VirtualCurrentLevelIndex);
    }

    [Fact]
    public void A_request_while_loading_is_refused_and_not_queued()
    {
        Start(ContentBuilder.SceneLevels());
        OpenMainAndWaitForFirstLevel();
        Logs.Clear();

        // Only this request may take effect. The next one comes within the same frame and the
        // reload one frame later, so the refusal is checked at two points of the running load.
        Loader.LoadNextLevel();
        Loader.LoadLevelWithIndex(2);
        Host.RunFrame();
        Loader.ReloadCurrentLevel();
        WaitForLoad();
        // Extra frames after the load give a wrongly queued request time to run, which would show
        // as a third completion or another level index.
        Host.RunFrames(5);

        Assert.Equal(2, Logs.OfLevel(LogLevel.Error).Count(m => m == $"{Prefix}: Already loading a level! Ignoring load request."));
        Assert.Equal(2, Events.Completed.Count);
        Assert.Equal(1, Loader.CurrentLevelIndex);
    }

    [Fact]
    public void A_load_requested_by_a_completion_listener_is_refused()
    {
        Start(ContentBuilder.SceneLevels());
        bool tried = false;
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) =>
        {
            // The guard limits the listener to one request. Without it, a loader that wrongly
            // accepted the request would go on loading after every completion.
            if (tried) return;
            tried = true;
            SceneLevelLoader.Instance.LoadNextLevel();
        });
        OpenMainAndWaitForFirstLevel();
        // The completion event is delivered while the loader still counts as loading, which is why
        // the request is refused. These frames let the routine finish, so IsLoading can be checked
        // as false.
        Host.RunFrames(3);

        Assert.True(tried);
        Assert.Contains($"{Prefix}: Already loading a level! Ignoring load request.", Logs.OfLevel(LogLevel.Error));
        Assert.Single(Events.Completed);
        Assert.False(Loader.IsLoading);
    }

    [Fact]
    public void Load_first_level_twice_warns_and_loads_again()
    {
        Start(ContentBuilder.SceneLevels());
        OpenMainAndWaitForFirstLevel();
        Loader.LoadFirstLevel();
        WaitForLoad();
        Assert.Contains($"{Prefix}: LoadFirstLevel is called, but first level has already loaded. Continuing anyway.", Logs.OfLevel(LogLevel.Warning));
        Assert.Equal(2, Events.Completed.Count);
    }

    /// <summary>
    /// The virtual index is set to one below the level to load, so the usual step of one ends on
    /// the level's own number. For 2 the journal reads "-1-&gt;2 v1-&gt;2". Index 7 is past the end
    /// and falls back to 0, unlike LoadLevelWithIndex, which would take 7 % 3 and load 1.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(0, 0, false)]
    [InlineData(7, 0, true)]    // past the last level: the first one, with a warning
    public void Load_first_level_at_an_index_shows_that_level_s_own_number_and_stores_nothing(int asked, int loaded, bool warns)
    {
        // The seeds 0 and 5 differ from what ordinary recovery would need here: it would give
        // level 1 with virtual index 6. They also show that the call leaves the stored progress as
        // it was.
        Start(ContentBuilder.SceneLevels(), beforeBootstrap: _ =>
        {
            ProgressionManager.LastSuccessfulLevelIndex.Value = 0;
            ProgressionManager.LastSuccessfulVirtualLevelIndex.Value = 5;
        });

        Loader.LoadFirstLevelAt(asked);
        WaitForLoad();

        Assert.Equal(FormattableString.Invariant($"completed -1->{loaded} v{loaded - 1}->{loaded}"), Journal[^1]);
        Assert.True(Loader.HasFirstLevelOfTheSessionLoaded);
        Assert.Equal((loaded, loaded), (Loader.CurrentLevelIndex, Loader.VirtualCurrentLevelIndex));
        Assert.Equal((0, 5), (ProgressionManager.LastSuccessfulLevelIndex.Value, ProgressionManager.LastSuccessfulVirtualLevelIndex.Value));
        Assert.Equal(warns, Logs.OfLevel(LogLevel.Warning).Any(m => m.Contains("LoadFirstLevelAt was given level index 7")));
    }

    [Fact]
    public void Random_mode_never_repeats_the_current_level()
    {
        // Random order depends on this stored flag, so setting it beforehand makes even the first
        // load a random one.
        Start(ContentBuilder.SceneLevels(), beforeBootstrap: _ => ProgressionManager.DidCompleteAtLeastOnce.Value = true);
        Assert.True(Loader.IsInRandomLevelMode);
        OpenMainAndWaitForFirstLevel();

        var seen = new HashSet<int> { Loader.CurrentLevelIndex };
        // Thirty rounds give the random choice ample room to reach all three levels, while each
        // single round checks that it never picks the level just played.
        for (int i = 0; i < 30; i++)
        {
            int before = Loader.CurrentLevelIndex;
            Loader.LoadNextLevel();
            Progression.HandleLevelComplete(true);
            WaitForLoad();
            Assert.NotEqual(before, Loader.CurrentLevelIndex);
            Assert.False(Events.Completed[^1].IsReload);
            seen.Add(Loader.CurrentLevelIndex);
        }
        Assert.Equal(3, seen.Count);
        // The first load sets the virtual index to 0 and the thirty wins add one each, whichever
        // levels were drawn.
        Assert.Equal(30, Loader.VirtualCurrentLevelIndex);
    }

    [Fact]
    public void The_first_completion_of_the_last_level_still_goes_on_linearly_then_random_order_starts()
    {
        // A last success of 1 makes level 2, the last one, the first to load. The completion flag
        // is not set, so the order is still linear.
        Start(ContentBuilder.SceneLevels(), beforeBootstrap: _ => ProgressionManager.LastSuccessfulLevelIndex.Value = 1);
        OpenMainAndWaitForFirstLevel();
        Assert.Equal(2, Loader.CurrentLevelIndex);
        Assert.False(Loader.IsInRandomLevelMode);

        // The next level is chosen inside this call, before the win below stores the completion
        // flag. That is why the step from 2 to 0 is still linear, and the random order applies
        // only from the load after it.
        Loader.LoadNextLevel();
        Progression.HandleLevelComplete(true); // the last level: stores DidCompleteAtLeastOnce
        WaitForLoad();

        Assert.Equal(0, Loader.CurrentLevelIndex);
        Assert.True(ProgressionManager.DidCompleteAtLeastOnce.Value);
        Assert.True(Loader.IsInRandomLevelMode);
    }

    [Fact]
    public void Smart_load_follows_the_progression_state()
    {
        Start(ContentBuilder.SceneLevels());
        Loader.SmartLoad();
        WaitForLoad();
        Assert.Contains($"{Prefix}.SmartLoad: Calling LoadFirstLevel.\nBecause the first level of the session is not loaded yet.", Logs.OfLevel(LogLevel.Info));

        // Level 0 is loaded but has no declared result, so SmartLoad can choose neither a reload
        // nor the next level. It throws within the call and leaves no load running.
        var refused = Assert.Throws<OrbelinCommonException>(Loader.SmartLoad);
        Assert.Equal($"{Prefix}.SmartLoad: The first level of the session is already loaded, and the current level is not completed yet. Cannot decide what to do.\nWhen a level is presently loaded, you need to call HandleLevelComplete on the active ProgressionManager to declare the current level as completed before trying to load a new level.", refused.Message);
        Assert.False(Loader.IsLoading);

        // A result must be declared before each further SmartLoad: a fail leads to a reload, a
        // success to the next level.
        Progression.HandleLevelComplete(false);
        Loader.SmartLoad();
        WaitForLoad();
        Assert.True(Events.Completed[^1].IsReload);
        Assert.Contains($"{Prefix}.SmartLoad: Calling ReloadCurrentLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a fail.", Logs.OfLevel(LogLevel.Info));

        Progression.HandleLevelComplete(true);
        Loader.SmartLoad();
        WaitForLoad();
        Assert.Equal(1, Loader.CurrentLevelIndex);
        Assert.Contains($"{Prefix}.SmartLoad: Calling LoadNextLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a success.", Logs.OfLevel(LogLevel.Info));
    }

    [Fact]
    public void Single_mode_skips_the_unload_stage_and_the_engine_replaces_every_scene()
    {
        Start(ContentBuilder.SceneLevels(mode: "Single"));
        OpenMainAndWaitForFirstLevel();
        // Single mode replaces the main scene as well, so only the level is left open.
        Assert.Equal(new[] { "Levels/A" }, Host.Scenes.LoadedScenes.Select(s => s.Path));

        Loader.LoadNextLevel();
        WaitForLoad();
        Assert.Equal(new[] { "Levels/B" }, Host.Scenes.LoadedScenes.Select(s => s.Path));
        // Both loads log this line, the first one included. The loader's own setting is therefore
        // looked at before the missing previous level, which would have given the
        // "previousLevelIndex is -1" line.
        Assert.Equal(2, Logs.OfLevel(LogLevel.Info).Count(m => m == $"{Prefix}: Skipping unload because the loader specified it doesn't need an unload call."));
        Assert.DoesNotContain(Logs.Messages, m => m.StartsWith("SceneLevelLoader: Unloading", StringComparison.Ordinal));
        // The routine ran on the process-wide surrogate, so the scene change did not stop it.
        Assert.Equal(2, Events.Completed.Count);
    }

    [Fact]
    public void A_level_scene_closed_by_other_code_is_not_unloaded_again()
    {
        Start(ContentBuilder.SceneLevels());
        OpenMainAndWaitForFirstLevel();
        // Closes the scene without telling the loader, which still has level 0 as its current
        // index but now holds a dead scene.
        Host.Scenes.UnloadNow(Loader.CurrentLevelRuntime!);

        Loader.LoadNextLevel();
        WaitForLoad();

        // The mismatch is logged as an error but does not stop the load, so level 1 is still
        // reached with a valid scene.
        Assert.Contains($"{Prefix}: Skipping unload because previousLevelIndex is 0, but previousLevelRuntime is invalid!", Logs.OfLevel(LogLevel.Error));
        Assert.Equal(1, Loader.CurrentLevelIndex);
        Assert.True(Loader.CurrentLevelRuntime!.IsValid);
    }

    [Fact]
    public void Index_lines_keep_the_plain_minus_sign_in_any_culture()
    {
        // The finally block puts the old culture back even when a load fails, so later code does
        // not run with the Swedish minus sign.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE"); // writes -1 with U+2212
        try
        {
            Start(ContentBuilder.SceneLevels());
            // A negative request on a fresh loader makes it log two negative numbers, the -3 that
            // was asked for and the -1 of the missing previous level.
            Loader.LoadLevelWithIndex(-3);
            WaitForLoad();
        }
        finally { CultureInfo.CurrentCulture = culture; }

        Assert.Contains($"{Prefix}: Level index negative. Given: -3. Assuming 0.", Logs.OfLevel(LogLevel.Warning));
        Assert.Contains($"{Prefix}: Skipping unload because previousLevelIndex is -1.", Logs.OfLevel(LogLevel.Info));
    }

    [Fact]
    public void A_stage_that_fails_locks_the_loader_and_tells_the_host_the_game_cannot_go_on()
    {
        // Registers templates named Level0 and Level1, the names that the database below lists.
        LevelTemplates.Register(2);
        // The registry is put together by hand so that the failing loader takes the place a normal
        // loader has between the locator and the progression manager.
        Start(new ContentBuilder().Core().Locator()
            .Module("Level/FailingLevelLoader", """{ "$type": "FailingLevelLoader" }""")
            .Progression().TemplateDatabase("Level0", "Level1"));
        var loader = FailingLevelLoader.Instance;
        loader.LoadLevelWithIndex(1);
        // The load stage throws only after a yield, so some frames must run. WaitForLoad would not
        // do, as IsLoading never drops after the failure.
        Host.RunFrames(3);

        Assert.Contains(Logs.OfLevel(LogLevel.Error), m => m.Contains("level 1 is broken", StringComparison.Ordinal));
        Assert.True(Host.QuitRequested);
        Assert.Equal("FailingLevelLoader (base): the level load failed, so no level can be loaded any more: level 1 is broken", Host.FailureReason);
        // A failed stage ends the routine: no completion, and the loader refuses every later request.
        Assert.Single(Events.Started);
        Assert.Empty(Events.Completed);
        // The loading flag left standing is the lock itself: the later request is refused by the
        // same check that guards a running load. The index is still -1, because indices change
        // only when a load completes.
        Assert.True(loader.IsLoading);
        Assert.Equal(-1, loader.CurrentLevelIndex);
        loader.LoadLevelWithIndex(0);
        Assert.Contains("FailingLevelLoader (base): Already loading a level! Ignoring load request.", Logs.OfLevel(LogLevel.Error));
    }
}

/// <summary>A loader whose load stage fails after one frame, as a level that cannot be built would.</summary>
public sealed class FailingLevelLoader : LevelLoader<FailingLevelLoader, TemplateLevelDatabase, ObjectTemplate, SceneObject>
{
    public override TemplateLevelDatabase LevelDatabase => TemplateLevelDatabase.Instance;
    /// <summary>
    /// Nothing in this class assigns it, so it stays null, in keeping with a load that never
    /// produces a level.
    /// </summary>
    public override SceneObject? CurrentLevelRuntime { get; protected set; }
    public override bool NeedUnloadBeforeLoad => true;
    public override bool IsRuntimeLevelValid(SceneObject? runtimeLevel) => EngineObject.IsAlive(runtimeLevel);

    protected override System.Collections.IEnumerator Load(int levelIndexToLoad, ObjectTemplate levelInDatabaseToLoad)
    {
        // The yield moves the failure into a later frame, inside the running routine. Since a
        // load's first step runs within the request, an immediate throw would come before any
        // frame had passed.
        yield return null;
        throw new InvalidDataException($"level {levelIndexToLoad} is broken");
    }
}
