/*
 * Turns a request for a level into one staged load, and refuses further requests while that load
 * runs. The request methods choose a database index and hand it to LoadLevelWithIndex, which
 * brings it into range and starts LoadRoutine. The routine announces the start, runs Prepare,
 * Unload, Load and Cleanup in that order, then commits the indices and announces completion. Init
 * has to come before the first request, because it sets the virtual index from which loads count
 * up. IsLoading and the two indices are the state shared between requests and routine.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using Morrowick.Orbelin.Common.LevelManagement.Events;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.PrefsUtils;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.LevelManagement.Loaders;

/// <summary>
/// Decides which level comes next and runs the load as a routine on the process-wide surrogate.
/// Keeps the database index of the loaded level and a virtual index that counts every level the
/// player has moved through. Persists nothing: the progression manager writes the progress read here.
/// </summary>
public abstract class LevelLoader<TLoader, TDatabase, TLevelInDatabase, TLevelRuntime> : SingletonModule<TLoader>, ILevelLoader
    where TLoader : LevelLoader<TLoader, TDatabase, TLevelInDatabase, TLevelRuntime>
    where TDatabase : LevelDatabase<TDatabase, TLevelInDatabase>
{
    public static readonly string FormattedLoaderTypeName = Utils.GetFormattedName<TLoader>();
    /// <summary>
    /// Static initializers run in textual order, so this has to stay below the type name it uses
    /// and above the messages built from it.
    /// </summary>
    public static readonly string FormattedBaseLogPrefix = FormattedLoaderTypeName + " (base)";

    /// <summary>The virtual index stops here, so that it and the level number it shows (index + 1) fit an int.</summary>
    public const int MaxVirtualLevelIndex = int.MaxValue - 1;

    private static readonly string AlreadyLoadingMessage = FormattedBaseLogPrefix + ": Already loading a level! Ignoring load request.";
    private static readonly string EmptyDatabaseMessage = FormattedBaseLogPrefix + ": The level database has no levels! Ignoring load request.";

    // ---- settings (configuration asset) ----

    [JsonInclude]
    public LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion { get; private set; } = LevelLoadMethodAfterCompletion.Randomized;

    /// <summary>
    /// JsonInclude lets the serializer use the private setter. The value is read during Init, so
    /// the configuration has to be applied before then.
    /// </summary>
    [JsonInclude]
    public VirtualLevelIndexPersistence VirtualLevelIndexPersistence { get; private set; } = VirtualLevelIndexPersistence.Persistent;

    // ---- run-time state ----

    [JsonIgnore] public bool IsLoading { get; private set; }
    /// <summary>
    /// Starts one below the first position, so that the first load that is not a reload moves it
    /// from -1 to 0.
    /// </summary>
    [JsonIgnore] public int VirtualCurrentLevelIndex { get; private set; } = -1;
    /// <summary>
    /// Changes at the end of LoadRoutine, so while a load runs it still names the previous level.
    /// </summary>
    [JsonIgnore] public int CurrentLevelIndex { get; private set; } = -1;
    /// <summary>
    /// Set when a first-level load is requested, so it can be true while that level is still
    /// loading.
    /// </summary>
    [JsonIgnore] public bool HasFirstLevelOfTheSessionLoaded { get; private set; }

    /// <summary>
    /// Needs the stored completion flag as well as the setting; a flag with no value counts as not
    /// completed, so the first pass through the levels stays linear.
    /// </summary>
    [JsonIgnore]
    public bool IsInRandomLevelMode =>
        LevelLoadMethodAfterCompletion == LevelLoadMethodAfterCompletion.Randomized
        && DidCompleteAtLeastOnce.HasValue && DidCompleteAtLeastOnce.Value;

    /// <summary>
    /// Reflects the setting alone; callers add their own test for having reached the last level.
    /// </summary>
    [JsonIgnore] public bool IsRepeatingLast => LevelLoadMethodAfterCompletion == LevelLoadMethodAfterCompletion.RepeatLast;

    /// <summary>
    /// Needs a loaded level: at -1 the array lookup throws. During a load it returns the entry of
    /// the previous level.
    /// </summary>
    [JsonIgnore] public TLevelInDatabase CurrentLevelInDatabase => LevelDatabase.GetLevelWithIndex(CurrentLevelIndex);

    /// <summary>
    /// Holds a database index, and the session resumes one after it; the virtual counterpart below
    /// is not bounded by the level count.
    /// </summary>
    public static PrefsEntryInt LastSuccessfulLevelIndex => PrefsGateway.LevelManagement.LastSuccessfulLevelIndex;
    public static PrefsEntryBool DidCompleteAtLeastOnce => PrefsGateway.LevelManagement.DidCompleteAtLeastOnce;
    public static PrefsEntryInt LastSuccessfulVirtualLevelIndex => PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex;

    // ---- supplied by the concrete loader ----

    [JsonIgnore] public abstract TDatabase LevelDatabase { get; }

    /// <summary>Handle of the loaded level; the concrete <see cref="Load"/> sets it.</summary>
    [JsonIgnore] public abstract TLevelRuntime? CurrentLevelRuntime { get; protected set; }

    /// <summary>
    /// When false, LoadRoutine skips the Unload stage without looking at the previous runtime.
    /// </summary>
    [JsonIgnore] public abstract bool NeedUnloadBeforeLoad { get; }

    /// <summary>
    /// Asked about the runtime held before the load began. A false answer while a previous index
    /// exists logs an error, and the load continues without unloading.
    /// </summary>
    public abstract bool IsRuntimeLevelValid(TLevelRuntime? runtimeLevel);

    /// <summary>
    /// The stages default to doing nothing. Each receives the level about to be loaded, even
    /// Unload, which has to find the outgoing level through CurrentLevelRuntime.
    /// </summary>
    protected virtual IEnumerator Prepare(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad) { yield break; }
    protected virtual IEnumerator Unload(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad) { yield break; }
    protected virtual IEnumerator Load(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad) { yield break; }
    protected virtual IEnumerator Cleanup(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad) { yield break; }

    /// <summary>The cleanup both shipped loaders use: asks the engine to release unused assets, without waiting.</summary>
    protected static IEnumerator ReleaseUnusedAssets()
    {
        DebugLogger.Info(FormattedLoaderTypeName + ": Cleaning up");
        Resources.UnloadUnusedAssets();
        yield break;
    }

    // ---- module hooks ----

    public override void Init()
    {
        base.Init();
        // From here on, callers such as LoadFirstLevelOnInit can reach this loader through the
        // locator.
        LevelServiceLocator.Instance.RegisterActiveLoader(this);
        InitializeVirtualLevelIndex();
    }

    private void InitializeVirtualLevelIndex()
    {
        // Leaves the index one short of the next level's position, since LoadRoutine adds one: a
        // stored 6 makes the first new level 7, and -1 makes it 0.
        const string setting = "VirtualLevelIndexPersistence";
        const string entry = "LastSuccessfulVirtualLevelIndex";
        if (VirtualLevelIndexPersistence == VirtualLevelIndexPersistence.Persistent)
        {
            if (LastSuccessfulVirtualLevelIndex.HasValue)
            {
                int v = LastSuccessfulVirtualLevelIndex.Value;
                // A stored -5 becomes -1 and a stored 2147483647 becomes 2147483646; the warning
                // below appears only when clamping changed the value.
                VirtualCurrentLevelIndex = Math.Clamp(v, -1, MaxVirtualLevelIndex);
                if (VirtualCurrentLevelIndex != v)
                    DebugLogger.Warning(string.Create(CultureInfo.InvariantCulture, $"{FormattedBaseLogPrefix}: The stored {entry} of {v} is outside -1 to {MaxVirtualLevelIndex}; using {VirtualCurrentLevelIndex}."));
                DebugLogger.Info(string.Create(CultureInfo.InvariantCulture, $"{FormattedBaseLogPrefix}: Recovering virtual level index because {setting} is {VirtualLevelIndexPersistence} and found {entry} of {v}."));
            }
            else
            {
                VirtualCurrentLevelIndex = -1;
                DebugLogger.Info($"{FormattedBaseLogPrefix}: Skipping virtual level index recovery because {setting} is {VirtualLevelIndexPersistence}, but {entry} does not have a value.");
            }
        }
        else
        {
            VirtualCurrentLevelIndex = -1;
            DebugLogger.Info($"{FormattedBaseLogPrefix}: Skipping virtual level index recovery because {setting} is {VirtualLevelIndexPersistence}.");
        }
    }

    // ---- load requests ----

    public void SmartLoad()
    {
        // With no level started there is no completion to ask about, so the progression manager is
        // not needed on this path.
        if (!HasFirstLevelOfTheSessionLoaded)
        {
            DebugLogger.Info(FormattedBaseLogPrefix + ".SmartLoad: Calling LoadFirstLevel.\nBecause the first level of the session is not loaded yet.");
            LoadFirstLevel();
            return;
        }

        var progressionManager = LevelServiceLocator.Instance.ActiveProgressionManager
            ?? throw new OrbelinCommonException(FormattedBaseLogPrefix + ".SmartLoad: No progression manager is registered, so the completion of the current level is unknown. Register a ProgressionManager on the module registry.");

        // Success leads to the next level and failure to a reload, so without a recorded result
        // there is no sound choice and the call throws.
        if (!progressionManager.DidHandleCompleteForCurrentLevel)
            throw new OrbelinCommonException(FormattedBaseLogPrefix + ".SmartLoad: The first level of the session is already loaded, and the current level is not completed yet. Cannot decide what to do.\nWhen a level is presently loaded, you need to call HandleLevelComplete on the active ProgressionManager to declare the current level as completed before trying to load a new level.");

        if (progressionManager.WasLatestCompleteASuccess)
        {
            DebugLogger.Info(FormattedBaseLogPrefix + ".SmartLoad: Calling LoadNextLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a success.");
            LoadNextLevel();
        }
        else
        {
            DebugLogger.Info(FormattedBaseLogPrefix + ".SmartLoad: Calling ReloadCurrentLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a fail.");
            ReloadCurrentLevel();
        }
    }

    public void LoadFirstLevel()
    {
        if (HasFirstLevelOfTheSessionLoaded)
            DebugLogger.Warning(FormattedBaseLogPrefix + ": LoadFirstLevel is called, but first level has already loaded. Continuing anyway.");
        HasFirstLevelOfTheSessionLoaded = true;

        // Has to come before the index is chosen, because the linear choice takes a remainder by
        // the level count and would divide by zero.
        if (RefuseWhenEmpty()) return;
        int index;
        // The first matching rule wins. With 5 levels, RepeatLast after completion gives 4;
        // otherwise a stored success of 2 resumes at 3, and a stored 4 wraps to 0. Random choice
        // needs a second level to pick from.
        if (IsRepeatingLast && DidCompleteAtLeastOnce.HasValue && DidCompleteAtLeastOnce.Value) index = LevelDatabase.LevelCount - 1;
        else if (IsInRandomLevelMode && LevelDatabase.LevelCount > 1) index = GetRandomLevelIndexExceptCurrent();
        else if (LastSuccessfulLevelIndex.HasValue) index = GetLinearNextLevelIndex(LastSuccessfulLevelIndex.Value);
        else index = 0;
        LoadLevelWithIndex(index, isReload: false);
    }

    public void LoadFirstLevelAt(int levelIndex)
    {
        if (HasFirstLevelOfTheSessionLoaded)
            DebugLogger.Warning(FormattedBaseLogPrefix + ": LoadFirstLevelAt is called, but first level has already loaded. Continuing anyway.");
        HasFirstLevelOfTheSessionLoaded = true;
        LoadAt(levelIndex, nameof(LoadFirstLevelAt));
    }

    public void LoadLevelAt(int levelIndex)
    {
        // Checked here as well as in LoadLevelWithIndex, because LoadAt overwrites the virtual
        // index before reaching that check, and a refused request must not disturb it.
        if (IsLoading)
        {
            DebugLogger.Error(AlreadyLoadingMessage);
            return;
        }
        LoadAt(levelIndex, nameof(LoadLevelAt));
    }

    private void LoadAt(int levelIndex, string caller)
    {
        if (RefuseWhenEmpty()) return;
        // An index out of range falls back to 0 here, whereas LoadLevelWithIndex wraps a high one:
        // with 5 levels, 7 gives 0 here but 2 there.
        if (levelIndex < 0 || levelIndex >= LevelDatabase.LevelCount)
        {
            DebugLogger.Warning(string.Create(CultureInfo.InvariantCulture, $"{FormattedBaseLogPrefix}: {caller} was given level index {levelIndex}, outside 0 to {LevelDatabase.LevelCount - 1}. Loading the first level instead."));
            levelIndex = 0;
        }
        // The load counts the virtual index up by one, so the level shows (and reports) its own number.
        VirtualCurrentLevelIndex = levelIndex - 1;
        // Passing false matters when the chosen level is already the current one: inferred as a
        // reload, it would not be counted. Index 3 sets the virtual index to 2, the load raises it
        // to 3, and the number shown is 4.
        LoadLevelWithIndex(levelIndex, isReload: false);
    }

    /// <summary>
    /// Passing true keeps the virtual index, so a retried level keeps its number.
    /// </summary>
    public void ReloadCurrentLevel() => LoadLevelWithIndex(CurrentLevelIndex, isReload: true);

    public void LoadNextLevel()
    {
        // Guards the remainder in the linear choice against a count of zero. The branches below
        // pass isReload as false because the chosen index can equal the current one, as when the
        // last level repeats or there is a single level, and it must still count as a new level.
        if (RefuseWhenEmpty()) return;
        // The completion is recorded after this choice, so the last level's own index decides, not the stored flag.
        if (IsRepeatingLast && CurrentLevelIndex == LevelDatabase.LevelCount - 1)
            LoadLevelWithIndex(CurrentLevelIndex, isReload: false);
        else if (IsInRandomLevelMode && LevelDatabase.LevelCount > 1)
            LoadLevelWithIndex(GetRandomLevelIndexExceptCurrent(), isReload: false);
        else
            LoadLevelWithIndex(GetLinearNextLevelIndex(CurrentLevelIndex), isReload: false);
    }

    public void LoadLevelWithIndex(int levelIndex, bool? isReload = null)
    {
        if (IsLoading)
        {
            DebugLogger.Error(AlreadyLoadingMessage);
            return;
        }
        if (RefuseWhenEmpty()) return;

        // LevelCount is used instead of the array's length because a database may count its levels
        // without resolving them.
        int levelCount = LevelDatabase.LevelCount;
        // Index lines are formatted invariantly: some cultures write -3 with another minus sign.
        if (levelIndex < 0)
        {
            DebugLogger.Warning(string.Create(CultureInfo.InvariantCulture, $"{FormattedBaseLogPrefix}: Level index negative. Given: {levelIndex}. Assuming 0."));
            levelIndex = 0;
        }
        else if (levelIndex > levelCount - 1)
        {
            DebugLogger.Warning(string.Create(CultureInfo.InvariantCulture, $"{FormattedBaseLogPrefix}: Level index too high. Given: {levelIndex} LevelCount: {levelCount}. Applying modulo operator."));
            // With 5 levels, 7 becomes 2. Negative values are handled separately above, since the
            // remainder of a negative number stays negative in C#.
            levelIndex %= levelCount;
        }

        // Inferred after the index is brought into range, so with 5 levels a request for 7 while
        // level 2 is current counts as a reload.
        bool reload = isReload ?? levelIndex == CurrentLevelIndex;
        var routine = LoadRoutine(levelIndex, reload).StartRoutineInGlobalSurrogate();
        // The routine may already be over when the start call returns, so its result is handled
        // directly in that case instead of by subscribing.
        if (routine.IsDone) OnLoadRoutineEnded(routine);
        else routine.Ended += _onLoadRoutineEnded ??= OnLoadRoutineEnded;
    }

    /// <summary>
    /// Created on first use and kept, so later loads subscribe the same delegate instead of
    /// allocating another.
    /// </summary>
    private Action<Routine>? _onLoadRoutineEnded;

    // A failed stage leaves the loader loading for good (every later request is refused): the game
    // cannot go on, so the program is told rather than left on a screen with no level.
    private void OnLoadRoutineEnded(Routine routine)
    {
        // Without an error there is nothing to do, because LoadRoutine has already cleared
        // IsLoading.
        if (routine.Error is { } error)
            Application.Fail($"{FormattedBaseLogPrefix}: the level load failed, so no level can be loaded any more: {error.Message}");
    }

    /// <summary>
    /// With 5 levels, 4 wraps to 0 and -1 gives 0. The database must not be empty.
    /// </summary>
    public int GetLinearNextLevelIndex(int currentLevelIndex) => (currentLevelIndex + 1) % LevelDatabase.LevelCount;

    /// <summary>Only meaningful with two or more levels; callers check that.</summary>
    public int GetRandomLevelIndexExceptCurrent() => Utils.GetRandomIntExcept(0, LevelDatabase.LevelCount, CurrentLevelIndex);

    // With no levels every index is out of range; refusing keeps the loader usable once levels exist.
    private bool RefuseWhenEmpty()
    {
        // True means the request was refused and logged, and the caller has to return.
        if (LevelDatabase.LevelCount > 0) return false;
        DebugLogger.Error(EmptyDatabaseMessage);
        return true;
    }

    // ---- the load routine ----

    private IEnumerator LoadRoutine(int levelIndexToLoad, bool isReload)
    {
        int startFrame = Time.FrameCount;
        IsLoading = true;
        // Captured before any stage runs, because Load replaces CurrentLevelRuntime and the
        // completed event still needs the previous index.
        TLevelRuntime? previousLevelRuntime = CurrentLevelRuntime;
        int previousLevelIndex = CurrentLevelIndex;
        // This lookup may be what resolves a template database's names, so a name that cannot be
        // resolved surfaces here.
        TLevelInDatabase levelInDatabaseToLoad = LevelDatabase.Levels[levelIndexToLoad];
        // Worked out once so that both events and the final commit agree: from 6, a new level
        // gives 7 and a reload stays at 6.
        int virtualLevelIndexBeforeLoad = VirtualCurrentLevelIndex;
        // Saturates rather than wrapping, so the level number (index + 1) never turns negative.
        int virtualLevelIndexAfterLoad = isReload || VirtualCurrentLevelIndex >= MaxVirtualLevelIndex ? VirtualCurrentLevelIndex : VirtualCurrentLevelIndex + 1;

        // IsLoading is already true, so a listener that requests a load from this event is
        // refused.
        EventBus<LevelLoadStartedEvent>.Emit(this, new LevelLoadStartedEvent(
            previousLevelIndex, levelIndexToLoad, isReload, virtualLevelIndexBeforeLoad, virtualLevelIndexAfterLoad));

        yield return Prepare(levelIndexToLoad, levelInDatabaseToLoad);

        // The first load has nothing to unload, so index -1 is merely logged; a valid index
        // without a valid runtime is an inconsistency and is logged as an error.
        if (!NeedUnloadBeforeLoad)
            DebugLogger.Info(FormattedBaseLogPrefix + ": Skipping unload because the loader specified it doesn't need an unload call.");
        else if (previousLevelIndex < 0)
            DebugLogger.Info(string.Create(CultureInfo.InvariantCulture, $"{FormattedBaseLogPrefix}: Skipping unload because previousLevelIndex is {previousLevelIndex}."));
        else if (IsRuntimeLevelValid(previousLevelRuntime))
            yield return Unload(levelIndexToLoad, levelInDatabaseToLoad);
        else
            DebugLogger.Error(string.Create(CultureInfo.InvariantCulture, $"{FormattedBaseLogPrefix}: Skipping unload because previousLevelIndex is {previousLevelIndex}, but previousLevelRuntime is invalid!"));

        // Load is expected to set CurrentLevelRuntime, which the next load checks before
        // unloading.
        yield return Load(levelIndexToLoad, levelInDatabaseToLoad);
        yield return Cleanup(levelIndexToLoad, levelInDatabaseToLoad);

        // Stages that end at once (template levels) would otherwise change the indices inside the
        // request itself, before its caller has recorded the completion of the level just played.
        if (Time.FrameCount == startFrame) yield return null;

        // Committed after the stages, so a failed one leaves the old indices in place, and before
        // the event, so listeners read the new ones.
        CurrentLevelIndex = levelIndexToLoad;
        VirtualCurrentLevelIndex = virtualLevelIndexAfterLoad;
        EventBus<LevelLoadCompletedEvent>.Emit(this, new LevelLoadCompletedEvent(
            previousLevelIndex, levelIndexToLoad, isReload, virtualLevelIndexBeforeLoad, virtualLevelIndexAfterLoad));
        // Cleared after the event has been emitted, so a load requested by a listener during that
        // event is refused.
        IsLoading = false;
    }
}
