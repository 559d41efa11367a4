/*
 * Exercises ProgressionManager.HandleLevelComplete: what it stores, which flags it sets and when
 * it sends LevelCompletedEvent. Most tests begin from stored progress, so the current database
 * index and virtual index differ and a mix-up between them would show. A level has to be loaded
 * before a completion is accepted, and a level accepts one completion until the next load
 * finishes. Later tests use the optional arguments to override the indices, bypass the safety
 * checks or switch off single effects.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Loaders;
using Morrowick.Orbelin.Common.Tests.Level;

namespace Morrowick.Orbelin.Common.Tests.Progression;

/// <summary>The progression manager over a template database of five levels.</summary>
public sealed class ProgressionManagerTests : LevelTest
{
    private static TemplateLevelLoader Loader => TemplateLevelLoader.Instance;

    /// <summary>Starts with stored progress so that the first level is database index 2 with virtual index 7.</summary>
    private void StartOnIndexTwoVirtualSeven()
    {
        LevelTemplates.Register(5);
        Start(ContentBuilder.TemplateLevels(5), beforeBootstrap: _ =>
        {
            // The stored values name the last level won, and loading resumes one past them: 1 + 1
            // = 2 for the database index and 6 + 1 = 7 for the virtual one. They are written
            // before the bootstrap so that the first load already sees them.
            ProgressionManager.LastSuccessfulLevelIndex.Value = 1;
            ProgressionManager.LastSuccessfulVirtualLevelIndex.Value = 6;
        });
        OpenMainAndWaitForFirstLevel();
        Assert.Equal(2, Loader.CurrentLevelIndex);
        Assert.Equal(7, Loader.VirtualCurrentLevelIndex);
        // This empties the shared text journal only. The typed lists in Events keep the first
        // load's entries.
        Journal.Clear();
    }

    [Fact]
    public void Success_stores_both_indices_and_notifies()
    {
        StartOnIndexTwoVirtualSeven();
        Progression.HandleLevelComplete(true);

        Assert.Equal(2, ProgressionManager.LastSuccessfulLevelIndex.Value);
        Assert.Equal(7, ProgressionManager.LastSuccessfulVirtualLevelIndex.Value);
        // Index 2 is not the last of five levels, so the flag is not written at all; it stays
        // without a value instead of holding false.
        Assert.False(ProgressionManager.DidCompleteAtLeastOnce.HasValue);
        var e = Assert.Single(Events.LevelsCompleted);
        Assert.Equal((2, true, 0, "Level_2"), (e.LevelIndex, e.IsSuccess, e.Score, e.LevelName));
        Assert.True(Progression.DidHandleCompleteForCurrentLevel);
        Assert.True(Progression.WasLatestCompleteASuccess);
    }

    [Fact]
    public void Failure_stores_nothing_but_still_notifies()
    {
        StartOnIndexTwoVirtualSeven();
        Progression.HandleLevelComplete(false, score: 5);

        // Both stored indices keep their starting values of 1 and 6, so a restart would resume at
        // the level that was failed.
        Assert.Equal(1, ProgressionManager.LastSuccessfulLevelIndex.Value);
        Assert.Equal(6, ProgressionManager.LastSuccessfulVirtualLevelIndex.Value);
        Assert.False(ProgressionManager.DidCompleteAtLeastOnce.HasValue);
        Assert.False(Progression.WasLatestCompleteASuccess);
        var e = Events.LevelsCompleted[^1];
        Assert.Equal((2, false, 5), (e.LevelIndex, e.IsSuccess, e.Score));
    }

    [Fact]
    public void Success_on_the_last_level_marks_the_database_completed()
    {
        LevelTemplates.Register(3);
        // A stored index of 1 makes the first level index 2, the last of three, so one success
        // finishes the database.
        Start(ContentBuilder.TemplateLevels(3), beforeBootstrap: _ => ProgressionManager.LastSuccessfulLevelIndex.Value = 1);
        Assert.True(ProgressionManager.HasAnyProgressionData);
        OpenMainAndWaitForFirstLevel();
        Progression.HandleLevelComplete(true);
        Assert.True(ProgressionManager.DidCompleteAtLeastOnce.Value);
        // Reads the raw preference to pin down its key and its form, true being kept as the
        // integer 1. Changing either would lose the progress of existing players.
        Assert.Equal(1, Host.Prefs.GetInt("Morrowick.Orbelin.Common__DidCompleteAtLeastOnce"));
    }

    [Fact]
    public void A_second_completion_of_one_level_is_ignored_until_the_next_load_completes()
    {
        StartOnIndexTwoVirtualSeven();
        Progression.HandleLevelComplete(false);
        // The failure has already used up this level's completion, so the later success is dropped
        // with a warning and neither the stored index nor the latest result changes.
        Progression.HandleLevelComplete(true);

        Assert.Contains("ProgressionManager: Complete of level 2 already handled! Ignoring.", Logs.OfLevel(LogLevel.Warning));
        Assert.Single(Events.LevelsCompleted);
        Assert.False(Progression.WasLatestCompleteASuccess);
        Assert.Equal(1, ProgressionManager.LastSuccessfulLevelIndex.Value);

        // Reloading the same level is enough: the finished load clears the handled flag, not a
        // change of index.
        Loader.ReloadCurrentLevel();
        WaitForLoad();
        Assert.False(Progression.DidHandleCompleteForCurrentLevel);
        Progression.HandleLevelComplete(true);
        Assert.Equal(2, Events.LevelsCompleted.Count);
        Assert.Equal(2, ProgressionManager.LastSuccessfulLevelIndex.Value);
    }

    [Fact]
    public void Completion_before_any_level_is_refused()
    {
        LevelTemplates.Register(2);
        Start(ContentBuilder.TemplateLevels(2));
        // The main scene was never opened, so the loader has no current level. The call logs an
        // error and stores nothing.
        Progression.HandleLevelComplete(true);

        Assert.Contains("ProgressionManager: Cannot handle level complete, no levels are loaded yet!", Logs.OfLevel(LogLevel.Error));
        Assert.Empty(Events.LevelsCompleted);
        Assert.False(ProgressionManager.HasAnyProgressionData);
        Assert.False(Progression.WasLatestCompleteASuccess);
    }

    [Fact]
    public void Without_safety_checks_every_call_records_and_an_override_index_leaves_the_current_level_open()
    {
        StartOnIndexTwoVirtualSeven();
        // The override names level 4 while level 2 is current. Level 4 is recorded in full, but
        // the handled flag belongs to the current level and stays clear.
        Progression.HandleLevelComplete(true, levelIndexOverride: 4, virtualLevelIndexOverride: 40);
        Assert.False(Progression.DidHandleCompleteForCurrentLevel);
        Assert.Equal(4, ProgressionManager.LastSuccessfulLevelIndex.Value);
        Assert.Equal(40, ProgressionManager.LastSuccessfulVirtualLevelIndex.Value);
        Assert.True(ProgressionManager.DidCompleteAtLeastOnce.Value); // 4 is the last index

        Progression.HandleLevelComplete(true);
        // Level 2 was handled by the call above, so with the checks on this one would be ignored.
        // The three events are the override, the normal call and this unchecked one.
        Progression.HandleLevelComplete(true, canPerformSafetyChecks: false);
        Assert.Equal(3, Events.LevelsCompleted.Count);
    }

    [Fact]
    public void Each_flag_switches_off_its_own_effect()
    {
        StartOnIndexTwoVirtualSeven();
        // The override picks the last index, 4, because a success there would otherwise touch
        // every effect, including the completed-once flag. With all flags off the call leaves no
        // trace.
        Progression.HandleLevelComplete(true,
            canSetDidHandleCompleteForCurrentLevel: false,
            canSetLastSuccessfulLevelIndex: false,
            canSetLastSuccessfulVirtualLevelIndex: false,
            canSetDidCompleteAtLeastOnce: false,
            canNotify: false,
            canSetWasLatestCompleteASuccess: false,
            levelIndexOverride: 4);

        Assert.False(Progression.DidHandleCompleteForCurrentLevel);
        Assert.False(Progression.WasLatestCompleteASuccess);
        Assert.Equal(1, ProgressionManager.LastSuccessfulLevelIndex.Value);
        Assert.Equal(6, ProgressionManager.LastSuccessfulVirtualLevelIndex.Value);
        Assert.False(ProgressionManager.DidCompleteAtLeastOnce.HasValue);
        Assert.Empty(Events.LevelsCompleted);
    }

    [Fact]
    public void Progression_data_appears_with_the_first_success()
    {
        LevelTemplates.Register(2);
        Start(ContentBuilder.TemplateLevels(2));
        Assert.False(ProgressionManager.HasAnyProgressionData);
        OpenMainAndWaitForFirstLevel();
        Progression.HandleLevelComplete(false);
        Assert.False(ProgressionManager.HasAnyProgressionData);

        // The failure counts as this level's completion, so a fresh load is needed before a
        // success can be accepted.
        Loader.ReloadCurrentLevel();
        WaitForLoad();
        Progression.HandleLevelComplete(true);
        Assert.True(ProgressionManager.HasAnyProgressionData);
        // A success stores progress but does not move on: the current indices are still 0 and 0,
        // out of two levels.
        Assert.Equal((0, 0, 2), (ProgressionManager.CurrentLevelIndex, ProgressionManager.VirtualCurrentLevelIndex, ProgressionManager.LevelCount));
    }
}
