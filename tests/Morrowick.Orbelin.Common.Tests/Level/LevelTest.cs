using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Events;

namespace Morrowick.Orbelin.Common.Tests.Level;

/// <summary>Writes a content root with a module registry and module assets, in registry order.</summary>
public sealed class ContentBuilder
{
    private readonly List<string> _registry = new();
    private readonly List<(string path, string json)> _files = new();

    /// <summary>Adds a module asset and lists it in the registry.</summary>
    public ContentBuilder Module(string path, string json)
    {
        _registry.Add(path);
        _files.Add((path, json));
        return this;
    }

    /// <summary>Adds an asset file that the registry does not list (a preset, say).</summary>
    public ContentBuilder Asset(string path, string json)
    {
        _files.Add((path, json));
        return this;
    }

    /// <summary>Lists an asset in the registry once more, without writing it again.</summary>
    public ContentBuilder Entry(string path)
    {
        _registry.Add(path);
        return this;
    }

    /// <summary>The framework modules every registry needs ahead of the level modules.</summary>
    public ContentBuilder Core() =>
        Module("Framework/EventBusConfigModule", """{ "$type": "EventBusConfigModule", "LogEmit": false }""");

    public ContentBuilder Locator() => Module("Level/LevelServiceLocator", """{ "$type": "LevelServiceLocator" }""");

    public ContentBuilder SceneLoader(string mode = "Additive", string method = "Randomized", string persistence = "Persistent") =>
        Module("Level/SceneLevelLoader", $$"""
            { "$type": "SceneLevelLoader", "levelSceneLoadMode": "{{mode}}",
              "levelLoadMethodAfterCompletion": "{{method}}", "virtualLevelIndexPersistence": "{{persistence}}" }
            """);

    public ContentBuilder TemplateLoader(string method = "Randomized", string persistence = "Persistent") =>
        Module("Level/TemplateLevelLoader", $$"""
            { "$type": "TemplateLevelLoader", "levelLoadMethodAfterCompletion": "{{method}}", "virtualLevelIndexPersistence": "{{persistence}}" }
            """);

    public ContentBuilder Progression() => Module("Level/ProgressionManager", """{ "$type": "ProgressionManager" }""");

    public ContentBuilder SceneDatabase(params string[] scenePaths) =>
        Module("Level/SceneLevelDatabase", $$"""{ "$type": "SceneLevelDatabase", "levels": [{{Quote(scenePaths)}}] }""");

    public ContentBuilder TemplateDatabase(params string[] templateNames) =>
        Module("Level/TemplateLevelDatabase", $$"""{ "$type": "TemplateLevelDatabase", "levels": [{{Quote(templateNames)}}] }""");

    /// <summary>Locator, loader, progression manager, database: the shipped order.</summary>
    public static ContentBuilder SceneLevels(string mode = "Additive", string method = "Randomized", string persistence = "Persistent") =>
        new ContentBuilder().Core().Locator().SceneLoader(mode, method, persistence).Progression().SceneDatabase(LevelScenes.Paths);

    public static ContentBuilder TemplateLevels(int count, string method = "Randomized", string persistence = "Persistent")
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = LevelTemplates.NameOf(i);
        return new ContentBuilder().Core().Locator().TemplateLoader(method, persistence).Progression().TemplateDatabase(names);
    }

    public string WriteTo(string contentRoot)
    {
        string resources = Path.Combine(contentRoot, "Resources");
        foreach (var (path, json) in _files)
        {
            string file = Path.Combine(resources, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            System.IO.File.WriteAllText(file, json);
        }
        System.IO.File.WriteAllText(Path.Combine(resources, "ModuleRegistry.json"),
            $$"""{ "$type": "ModuleRegistry", "modules": [{{Quote(_registry.ToArray())}}] }""");
        return contentRoot;
    }

    private static string Quote(string[] items) => string.Join(", ", items.Select(i => "\"" + i + "\""));
}

/// <summary>Marks a level's root and notes its creation and destruction in a shared journal.</summary>
internal sealed class LevelProbe : Component
{
    public List<string>? Journal;
    public string Label = "";

    protected override void OnCreate() => Journal?.Add(Label + ".create");
    protected override void OnDestroy() => Journal?.Add(Label + ".destroy");
}

/// <summary>Three tiny level scenes and a main scene that starts the first level.</summary>
internal static class LevelScenes
{
    public const string Main = "Test/Main";
    public static readonly string[] Paths = { "Levels/A", "Levels/B", "Levels/C" };

    public static void Register(EngineHost host, List<string> journal)
    {
        host.Scenes.Register(Main, _ => new SceneObject("Main").AddComponent<LoadFirstLevelOnInit>());
        foreach (var path in Paths)
        {
            string label = path[(path.LastIndexOf('/') + 1)..];
            host.Scenes.Register(path, _ =>
            {
                var probe = new SceneObject("Level" + label).AddComponent<LevelProbe>();
                probe.Label = label;
                probe.Journal = journal;
            });
        }
    }
}

/// <summary>Level templates named Level0, Level1, ...; each root is built off the origin and turned.</summary>
internal static class LevelTemplates
{
    public static string NameOf(int i) => "Level" + i;

    public static void Register(int count, List<string>? journal = null)
    {
        for (int i = 0; i < count; i++)
        {
            string label = NameOf(i);
            TemplateCatalog.Register(new ObjectTemplate(label, root =>
            {
                root.LocalPosition = new Vec3(3f, 4f, 5f);
                root.LocalRotation = Quat.Euler(10f, 20f, 30f);
                var probe = root.AddComponent<LevelProbe>();
                probe.Label = label;
                probe.Journal = journal;
            }));
        }
    }
}

/// <summary>Notes the three level events in a journal, in delivery order.</summary>
internal sealed class LevelEventJournal : IDisposable
{
    public readonly List<string> Entries;
    public readonly List<LevelLoadStartedEvent> Started = new();
    public readonly List<LevelLoadCompletedEvent> Completed = new();
    public readonly List<LevelCompletedEvent> LevelsCompleted = new();

    public LevelEventJournal(List<string>? shared = null)
    {
        Entries = shared ?? new List<string>();
        EventBus<LevelLoadStartedEvent>.AddListener(OnStarted);
        EventBus<LevelLoadCompletedEvent>.AddListener(OnCompleted);
        EventBus<LevelCompletedEvent>.AddListener(OnLevelCompleted);
    }

    private void OnStarted(object? sender, LevelLoadStartedEvent e)
    {
        Started.Add(e);
        Entries.Add($"started {e.CurrentLevelIndexBeforeLoad}->{e.CurrentLevelIndexAfterLoad} v{e.VirtualLevelIndexBeforeLoad}->{e.VirtualLevelIndexAfterLoad}{(e.IsReload ? " reload" : "")}");
    }

    private void OnCompleted(object? sender, LevelLoadCompletedEvent e)
    {
        Completed.Add(e);
        Entries.Add($"completed {e.CurrentLevelIndexBeforeLoad}->{e.CurrentLevelIndexAfterLoad} v{e.VirtualLevelIndexBeforeLoad}->{e.VirtualLevelIndexAfterLoad}{(e.IsReload ? " reload" : "")}");
    }

    private void OnLevelCompleted(object? sender, LevelCompletedEvent e)
    {
        LevelsCompleted.Add(e);
        Entries.Add($"level {e.LevelIndex} {(e.IsSuccess ? "success" : "fail")}");
    }

    public void Dispose()
    {
        EventBus<LevelLoadStartedEvent>.RemoveListener(OnStarted);
        EventBus<LevelLoadCompletedEvent>.RemoveListener(OnCompleted);
        EventBus<LevelCompletedEvent>.RemoveListener(OnLevelCompleted);
    }
}

/// <summary>A host over generated content: bootstraps the modules and registers the test levels.</summary>
public abstract class LevelTest : FrameworkTest
{
    internal readonly List<string> Journal = new();
    private protected LevelEventJournal Events = null!;
    private protected string? DataDirectory;

    /// <summary>Writes the content, starts a host on it (with a data folder when asked) and bootstraps.</summary>
    private protected void Start(ContentBuilder content, bool persistentData = false, Action<EngineHost>? beforeBootstrap = null)
    {
        string root = content.WriteTo(CreateTempDirectory());
        if (persistentData) DataDirectory ??= CreateTempDirectory();
        StartHost(root, DataDirectory);
        StartRun(beforeBootstrap);
    }

    /// <summary>Quits and runs the program again over the same content and data.</summary>
    private protected void Restart()
    {
        Events.Dispose();
        RestartProcess();
        StartRun(null);
    }

    private void StartRun(Action<EngineHost>? beforeBootstrap)
    {
        LevelScenes.Register(Host, Journal);
        beforeBootstrap?.Invoke(Host);
        Bootstrap();
        Events = new LevelEventJournal(Journal);
    }

    /// <summary>Opens the main scene, whose first frame asks the loader for the first level, and waits for it.</summary>
    private protected void OpenMainAndWaitForFirstLevel()
    {
        Host.Scenes.LoadNow(LevelScenes.Main);
        Assert.True(Host.RunUntil(() => Events.Completed.Count >= 1, 60), "the first level did not load");
    }

    private protected static LevelServiceLocator Locator => LevelServiceLocator.Instance;
    private protected static ProgressionManager Progression => ProgressionManager.Instance;

    /// <summary>Runs frames until the running load has finished.</summary>
    private protected void WaitForLoad()
    {
        var loader = Locator.ActiveLoader!;
        Assert.True(Host.RunUntil(() => !loader.IsLoading, 60), "the load did not finish");
    }

    public override void Dispose()
    {
        Events?.Dispose();
        base.Dispose();
    }
}
