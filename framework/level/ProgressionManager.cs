/*
 * Records how a level ended, which the loader uses to decide what comes next. HandleLevelComplete
 * reads the indices from the active loader, sets the two flags that SmartLoad reads, writes the
 * stored entries on success and then emits LevelCompletedEvent. The handled flag is cleared again
 * when a load completes, which readies the manager for the next level. Init registers the manager
 * and InitSecondPass subscribes to the load event, so both have to run before play.
 */
using System.Globalization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement.Events;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.PrefsUtils;

namespace Morrowick.Orbelin.Common.LevelManagement;

/// <summary>
/// Turns the end of the current level into stored progress and a <see cref="LevelCompletedEvent"/>;
/// the only writer of the level-management preference entries.
/// </summary>
public sealed class ProgressionManager : SingletonModule<ProgressionManager>
{
    private const string LogName = "ProgressionManager";

    /// <summary>A completion has been recorded for the level now loaded.</summary>
    public bool DidHandleCompleteForCurrentLevel { get; private set; }

    /// <summary>Result of the latest recorded completion.</summary>
    public bool WasLatestCompleteASuccess { get; private set; }

    public static PrefsEntryInt LastSuccessfulLevelIndex => PrefsGateway.LevelManagement.LastSuccessfulLevelIndex;
    public static PrefsEntryBool DidCompleteAtLeastOnce => PrefsGateway.LevelManagement.DidCompleteAtLeastOnce;
    public static PrefsEntryInt LastSuccessfulVirtualLevelIndex => PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex;

    public static bool HasAnyProgressionData => LastSuccessfulLevelIndex.HasValue || DidCompleteAtLeastOnce.HasValue;

    public static int CurrentLevelIndex => ActiveLoader.CurrentLevelIndex;
    public static int VirtualCurrentLevelIndex => ActiveLoader.VirtualCurrentLevelIndex;
    public static int LevelCount => ActiveDatabase.LevelCount;

    /// <summary>
    /// Looked up on each use, so a missing loader throws with this message at the first access to
    /// an index.
    /// </summary>
    private static Loaders.ILevelLoader ActiveLoader => LevelServiceLocator.Instance.ActiveLoader
        ?? throw new OrbelinCommonException(LogName + ": No level loader is registered on the LevelServiceLocator!");

    private static Databases.ILevelDatabase ActiveDatabase => LevelServiceLocator.Instance.ActiveDatabase
        ?? throw new OrbelinCommonException(LogName + ": No level database is registered on the LevelServiceLocator!");

    public override void Init()
    {
        base.Init();
        LevelServiceLocator.Instance.RegisterActiveProgressionManager(this);
    }

    public override void InitSecondPass()
    {
        base.InitSecondPass();
        EventBus<LevelLoadCompletedEvent>.AddListener(OnLevelLoadCompleted);
    }

    /// <summary>
    /// Runs after reloads too, so a retried level can be completed again.
    /// </summary>
    private void OnLevelLoadCompleted(object? sender, LevelLoadCompletedEvent e) => DidHandleCompleteForCurrentLevel = false;

    /// <summary>
    /// Records the end of a level. Every flag switches one effect off; the game passes only <paramref name="isSuccess"/>.
    /// </summary>
    public void HandleLevelComplete(
        bool isSuccess,
        int score = 0,
        int? levelIndexOverride = null,
        int? virtualLevelIndexOverride = null,
        bool? canPerformSafetyChecks = null,
        bool canSetDidHandleCompleteForCurrentLevel = true,
        bool canSetLastSuccessfulLevelIndex = true,
        bool canSetLastSuccessfulVirtualLevelIndex = true,
        bool canSetDidCompleteAtLeastOnce = true,
        bool canNotify = true,
        bool canSetWasLatestCompleteASuccess = true)
    {
        // Unless the caller decides, the checks run outside the editor only; within it the same
        // level can be completed repeatedly, or before any load.
        if (canPerformSafetyChecks ?? !Application.IsEditor)
        {
            if (!ActiveLoader.HasFirstLevelOfTheSessionLoaded)
            {
                DebugLogger.Error(LogName + ": Cannot handle level complete, no levels are loaded yet!");
                return;
            }
            if (DidHandleCompleteForCurrentLevel)
            {
                DebugLogger.Warning(string.Create(CultureInfo.InvariantCulture, $"{LogName}: Complete of level {CurrentLevelIndex} already handled! Ignoring."));
                return;
            }
        }

        // Placed below the guards, so an ignored call leaves the earlier result for SmartLoad.
        if (canSetWasLatestCompleteASuccess) WasLatestCompleteASuccess = isSuccess;

        int currentLevelIndex = CurrentLevelIndex;
        int levelIndex = levelIndexOverride ?? currentLevelIndex;
        int virtualLevelIndex = virtualLevelIndexOverride ?? VirtualCurrentLevelIndex;

        // A completion recorded for another index does not mark the current level as handled.
        if (canSetDidHandleCompleteForCurrentLevel && levelIndex == currentLevelIndex)
            DidHandleCompleteForCurrentLevel = true;

        // A failure stores nothing. On success the finished index itself is stored, not the next
        // one: after index 2 the entry holds 2, and LoadFirstLevel adds the one.
        if (isSuccess)
        {
            if (canSetLastSuccessfulLevelIndex) LastSuccessfulLevelIndex.Value = levelIndex;
            if (canSetLastSuccessfulVirtualLevelIndex) LastSuccessfulVirtualLevelIndex.Value = virtualLevelIndex;
            // With 5 levels only index 4 sets this. The method never writes false, so later
            // failures or earlier levels do not take the flag back.
            if (canSetDidCompleteAtLeastOnce && levelIndex == LevelCount - 1) DidCompleteAtLeastOnce.Value = true;
        }

        // Sent last, so listeners find the flags and stored entries up to date. The event carries
        // the database index, not the virtual one.
        if (canNotify)
            EventBus<LevelCompletedEvent>.Emit(this, new LevelCompletedEvent(levelIndex, isSuccess, score));
    }
}
