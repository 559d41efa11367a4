/*
 * Plays the closing of a result screen against both the scene loader and the template loader, each
 * holding three levels in linear order. StartWith boots the chosen loader, waits for the first
 * level and empties the journal, so a test reads entries of its own loads alone. Each test then
 * calls the loader, the progression manager and WaitForLoad in that order. This works because the
 * loader's indices move only when a load finishes.
 */
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Orbelin.Common.Tests.Level;

/// <summary>
/// The game's order on closing a result screen: ask the loader for the next (or the same) level, then
/// record the completion. Both loaders must still describe the level just played when it is recorded.
/// </summary>
public sealed class CompletionOrderTests : LevelTest
{
    public static TheoryData<string> Loaders => new() { "scene", "template" };

    private void StartWith(string loader)
    {
        if (loader == "template")
        {
            // The templates are registered before Start receives content that lists three template
            // levels.
            LevelTemplates.Register(3);
            Start(ContentBuilder.TemplateLevels(3, method: "Linear"));
        }
        else
        {
            Start(ContentBuilder.SceneLevels(method: "Linear"));
        }
        OpenMainAndWaitForFirstLevel();
        Journal.Clear();
    }

    // The level probes note their creation too; only the events' order matters here.
    private string[] EventOrder() => Journal.Where(e => !e.Contains('.')).ToArray();

    [Theory, MemberData(nameof(Loaders))]
    public void A_success_recorded_after_the_next_load_began_stores_the_level_just_played(string loader)
    {
        StartWith(loader);

        // The call returns with the load still pending and the current index still 0, so the
        // completion that follows is stored for level 0, not level 1.
        Locator.ActiveLoader!.LoadNextLevel();
        Progression.HandleLevelComplete(true);
        WaitForLoad();

        Assert.Equal(0, ProgressionManager.LastSuccessfulLevelIndex.Value);
        Assert.Equal(0, ProgressionManager.LastSuccessfulVirtualLevelIndex.Value);
        // Level 0 is not the last of three levels, so the flag is not even written: HasValue is
        // false.
        Assert.False(ProgressionManager.DidCompleteAtLeastOnce.HasValue);
        Assert.Equal(new[] { "started 0->1 v0->1", "level 0 success", "completed 0->1 v0->1" }, EventOrder());
        Assert.Equal((1, 1), (Locator.ActiveLoader.CurrentLevelIndex, Locator.ActiveLoader.VirtualCurrentLevelIndex));
        Assert.False(Progression.DidHandleCompleteForCurrentLevel);
    }

    [Theory, MemberData(nameof(Loaders))]
    public void Finishing_the_last_level_marks_the_database_completed_and_wraps_to_the_first(string loader)
    {
        StartWith(loader);
        // The passes store 0, 1 and 2. The third load takes the real index from 2 back to 0 while
        // the virtual index goes on from 2 to 3.
        for (int level = 0; level < 3; level++)
        {
            Locator.ActiveLoader!.LoadNextLevel();
            Progression.HandleLevelComplete(true);
            WaitForLoad();
            Assert.Equal(level, ProgressionManager.LastSuccessfulLevelIndex.Value);
        }

        Assert.True(ProgressionManager.DidCompleteAtLeastOnce.Value);
        Assert.Equal(2, ProgressionManager.LastSuccessfulVirtualLevelIndex.Value);
        Assert.Equal((0, 3), (Locator.ActiveLoader!.CurrentLevelIndex, Locator.ActiveLoader.VirtualCurrentLevelIndex));
    }

    [Theory, MemberData(nameof(Loaders))]
    public void A_failure_recorded_after_the_reload_began_keeps_the_stored_progress(string loader)
    {
        StartWith(loader);

        Locator.ActiveLoader!.ReloadCurrentLevel();
        Progression.HandleLevelComplete(false);
        WaitForLoad();

        // A failure writes nothing, and no success came before it in this run, so the preference
        // has no value at all.
        Assert.False(ProgressionManager.LastSuccessfulLevelIndex.HasValue);
        Assert.Equal(new[] { "started 0->0 v0->0 reload", "level 0 fail", "completed 0->0 v0->0 reload" }, EventOrder());
    }
}
