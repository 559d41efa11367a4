/*
 * Builds the fixture for tests of the whole game flow: a small game made of content files, one
 * main scene and up to three level scenes, run on a host. StartGame comes first; it writes the
 * modules, registers the scenes, bootstraps and then starts the journal. The test next opens the
 * main scene and drives the game by running frames and tapping. The journal listens on the event
 * bus and fills lists that the test reads afterwards. Loader and Current look up the live state at
 * each call, so they stay right when a level is replaced.
 */
using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.FSM;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Events;
using Morrowick.Orbelin.Common.LevelManagement.Loaders;
using Morrowick.Orbelin.Common.MenuManagement;

namespace Morrowick.Game.Tests;

/// <summary>Where the game menus live in the test game.</summary>
public enum MenuPlacement { LevelScene, MainScene }

/// <summary>Notes every game and level record in delivery order, with the time scale at delivery.</summary>
internal sealed class FlowJournal : IDisposable
{
    /// <summary>
    /// Gold changes go to GoldCounts instead, so coins do not break up the sequence of start, load
    /// and end entries here.
    /// </summary>
    public readonly List<string> Entries = new();
    public readonly List<int> GoldCounts = new();
    /// <summary>
    /// Holds one value per "load started" entry, in the same order, so index 0 belongs to the first
    /// load noted.
    /// </summary>
    public readonly List<float> TimeScaleAtLoadStart = new();
    public readonly List<double> LevelEndRealTimes = new();

    /// <summary>
    /// The delegates are kept in fields because Dispose must hand RemoveListener the same
    /// instances; lambdas written again there would be new delegates that match nothing.
    /// </summary>
    private readonly EventListener<GameplayStartEvent> _start;
    private readonly EventListener<GoldCountChange> _gold;
    private readonly EventListener<LevelEndEvent> _end;
    private readonly EventListener<LevelLoadStartedEvent> _loadStarted;
    private readonly EventListener<LevelLoadCompletedEvent> _loadCompleted;
    private readonly EventListener<LevelCompletedEvent> _completed;

    public FlowJournal()
    {
        _start = (_, _) => Entries.Add("gameplay start");
        _gold = (_, e) => GoldCounts.Add(e.Count);
        _end = (_, e) => { Entries.Add(e.Success ? "level end success" : "level end fail"); LevelEndRealTimes.Add(Time.RealtimeSinceStartupAsDouble); };
        _loadStarted = (_, e) => { Entries.Add($"load started v{e.VirtualLevelIndexAfterLoad}"); TimeScaleAtLoadStart.Add(Time.TimeScale); };
        // For current index 1 and virtual index 3 this reads "load completed 1 v3". Count compares
        // whole strings, so a change of wording here must be repeated wherever the entries are
        // matched.
        _loadCompleted = (_, e) => Entries.Add($"load completed {e.CurrentLevelIndexAfterLoad} v{e.VirtualLevelIndexAfterLoad}");
        _completed = (_, e) => Entries.Add($"level {e.LevelIndex} {(e.IsSuccess ? "success" : "fail")}");
        EventBus<GameplayStartEvent>.AddListener(_start);
        EventBus<GoldCountChange>.AddListener(_gold);
        EventBus<LevelEndEvent>.AddListener(_end);
        EventBus<LevelLoadStartedEvent>.AddListener(_loadStarted);
        EventBus<LevelLoadCompletedEvent>.AddListener(_loadCompleted);
        EventBus<LevelCompletedEvent>.AddListener(_completed);
    }

    public int Count(string entry) => Entries.Count(e => e == entry);

    /// <summary>
    /// The bus is static for each record type, so a journal left subscribed would go on noting the
    /// records of later tests.
    /// </summary>
    public void Dispose()
    {
        EventBus<GameplayStartEvent>.RemoveListener(_start);
        EventBus<GoldCountChange>.RemoveListener(_gold);
        EventBus<LevelEndEvent>.RemoveListener(_end);
        EventBus<LevelLoadStartedEvent>.RemoveListener(_loadStarted);
        EventBus<LevelLoadCompletedEvent>.RemoveListener(_loadCompleted);
        EventBus<LevelCompletedEvent>.RemoveListener(_completed);
    }
}

/// <summary>
/// A tiny game on the real bootstrap and scene level loader: a main scene with the game services and the
/// first-level starter, and level scenes that hold only the level flow (and the menus, when placed there).
/// </summary>
public abstract class FlowTest : FrameworkTest
{
    public const string MainScene = "Test/Main";
    public static readonly string[] LevelScenes = { "Levels/L0", "Levels/L1", "Levels/L2" };

    private protected FlowJournal Journal = null!;

    /// <summary>Writes the content, starts a host on it, registers the scenes and bootstraps.</summary>
    private protected void StartGame(MenuPlacement menus = MenuPlacement.LevelScene, string method = "Linear",
        Action? beforeBootstrap = null, int levelCount = 2, string? dataDirectory = null)
    {
        string root = WriteContent(CreateTempDirectory(), method, levelCount);
        StartHost(root, dataDirectory);
        Host.Scenes.Register(MainScene, _ =>
        {
            GameFlowScene.AddGameServices();
            if (menus == MenuPlacement.MainScene) GameFlowScene.AddMenus();
            new SceneObject("FirstLevel").AddComponent<LoadFirstLevelOnInit>();
        });
        // levelCount may be at most 3, the length of LevelScenes; a larger one throws here,
        // although Take in WriteContent would have quietly stopped at three.
        for (int i = 0; i < levelCount; i++)
            Host.Scenes.Register(LevelScenes[i], _ =>
            {
                if (menus == MenuPlacement.LevelScene) GameFlowScene.AddMenus();
                GameFlowScene.AddLevelStates();
            });
        // The hook runs with the host and its scenes in place but the modules not yet up, so a
        // test can prepare state that the bootstrap will find.
        beforeBootstrap?.Invoke();
        Bootstrap();
        // Subscribing after the bootstrap and before the main scene is opened leaves bootstrap
        // records out and catches those of the first level load.
        Journal = new FlowJournal();
    }

    /// <summary>Opens the main scene and runs until the first level's starter menu is up.</summary>
    private protected void OpenMainAndWaitForStarter()
    {
        Host.Scenes.LoadNow(MainScene);
        WaitForStarter();
    }

    /// <summary>
    /// All three conditions are needed: the menu or the state may be right for a moment while a
    /// load is still running. The limit is 300 frames, five seconds at 60 frames a second.
    /// </summary>
    private protected void WaitForStarter() =>
        Assert.True(Host.RunUntil(() => !Loader.IsLoading && Visible(LevelStarterMenu.Instance) && Current is LevelStarterState, 300),
            "the level did not reach its starter phase");

    private static string WriteContent(string contentRoot, string method, int levelCount)
    {
        // Each path serves twice, as the file name under Resources and, without ".json", as the
        // entry in the registry, which lists the modules in this order.
        var files = new List<(string path, string json)>
        {
            ("Framework/EventBusConfigModule", """{ "$type": "EventBusConfigModule", "LogEmit": false }"""),
            ("Level/LevelServiceLocator", """{ "$type": "LevelServiceLocator" }"""),
            ("Level/SceneLevelLoader", $$"""{ "$type": "SceneLevelLoader", "levelSceneLoadMode": "Additive", "levelLoadMethodAfterCompletion": "{{method}}", "virtualLevelIndexPersistence": "Persistent" }"""),
            ("Level/ProgressionManager", """{ "$type": "ProgressionManager" }"""),
            ("Level/SceneLevelDatabase", $$"""{ "$type": "SceneLevelDatabase", "levels": [{{string.Join(", ", LevelScenes.Take(levelCount).Select(p => "\"" + p + "\""))}}] }"""),
            ("Game/GameConfig", """{ "$type": "GameConfig", "Shared": { "CollectedSkaterMaterials": [ { "Name": "A", "Color": "#ff0000" } ] } }"""),
        };
        string resources = Path.Combine(contentRoot, "Resources");
        foreach (var (path, json) in files)
        {
            string file = Path.Combine(resources, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        // Written last from the same list, so a module added above is registered without a second
        // edit.
        File.WriteAllText(Path.Combine(resources, "ModuleRegistry.json"),
            $$"""{ "$type": "ModuleRegistry", "modules": [{{string.Join(", ", files.Select(f => "\"" + f.path + "\""))}}] }""");
        return contentRoot;
    }

    /// <summary>
    /// Valid after Bootstrap, once the locator exists and has an active loader.
    /// </summary>
    private protected static ILevelLoader Loader => LevelServiceLocator.Instance.ActiveLoader!;

    /// <summary>
    /// Searches active objects afresh and gives null when no state machine runs, which the type
    /// test in WaitForStarter treats as not ready.
    /// </summary>
    private protected static IState? Current =>
        EngineObject.FindFirst<Morrowick.Orbelin.Common.FSM.ComponentBased.StateMachineRunnerComponent>(false)?.StateMachine.CurrentState;

    private protected static bool Visible(Menu? menu) => menu is not null && menu.SceneObject.ActiveInHierarchy;

    /// <summary>Presses and releases the primary pointer over the middle of the screen; the release lands in the next frame.</summary>
    private protected void TapScreen()
    {
        Host.Input.Tap(new Vec2(270f, 480f));
        // One frame takes the press and the second the release, so the tap is complete on return.
        Host.RunFrames(2);
    }

    /// <summary>Taps the result screen's button where it is drawn, as a player would.</summary>
    private protected void TapButtonOf(Menu menu)
    {
        var button = menu.SceneObject.GetComponentInChildren<Button>()!;
        var rect = button.GetComponent<UiRect>()!.GetScreenRect();
        Host.Input.Tap(rect.Center);
        Host.RunFrames(2);
    }

    /// <summary>Runs until the condition holds; fails after the given real seconds.</summary>
    private protected void RunUntil(Func<bool> condition, double seconds, string what) =>
        Assert.True(Host.RunUntil(condition, (int)Math.Ceiling(seconds * 60) + 2), what);

    public override void Dispose()
    {
        // Journal is still null when a test fails before StartGame ends, hence the null check; it
        // unsubscribes before the base class tears down.
        Journal?.Dispose();
        base.Dispose();
    }
}
