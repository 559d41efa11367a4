/*
 * Checks how the level modules find each other through LevelServiceLocator. ContentBuilder writes
 * the module registry in the order its methods are chained, Start bootstraps from that content,
 * and the loader, database and progression manager register themselves with the locator as they
 * come up. The locator therefore has to be listed ahead of them. Registry mistakes surface as
 * exceptions that carry the asset file or the registry position, and the tests compare that text
 * exactly or by its start or end. The last test covers the names that the event types derive from
 * their data.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using Morrowick.Orbelin.Common.LevelManagement.Events;
using Morrowick.Orbelin.Common.LevelManagement.Loaders;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Level;

/// <summary>Databases, the service locator, the event records and the registry order they need.</summary>
public sealed class LevelLocatorTests : LevelTest
{
    [Fact]
    public void The_shipped_order_registers_all_three_roles()
    {
        LevelTemplates.Register(3);
        Start(ContentBuilder.TemplateLevels(3));

        Assert.Same(TemplateLevelLoader.Instance, Locator.ActiveLoader);
        Assert.Same(TemplateLevelDatabase.Instance, Locator.ActiveDatabase);
        Assert.Same(ProgressionManager.Instance, Locator.ActiveProgressionManager);
        Assert.Equal(3, TemplateLevelDatabase.Instance.LevelCount);
        Assert.Equal("Level2", TemplateLevelDatabase.Instance.GetLevelWithIndex(2).Name);
        // Three levels occupy indices 0 to 2, so an index equal to the count is already out of
        // range.
        Assert.Throws<IndexOutOfRangeException>(() => TemplateLevelDatabase.Instance.GetLevelWithIndex(3));
        var info = Logs.OfLevel(LogLevel.Info).ToList();
        Assert.Contains("LevelServiceLocator: Registering level loader (TemplateLevelLoader)", info);
        Assert.Contains("LevelServiceLocator: Registering progression manager (ProgressionManager)", info);
        Assert.Contains("LevelServiceLocator: Registering level database (TemplateLevelDatabase)", info);
    }

    [Fact]
    public void A_scene_database_reads_scene_paths()
    {
        Start(ContentBuilder.SceneLevels());
        Assert.Equal(LevelScenes.Paths, SceneLevelDatabase.Instance.Levels.Select(l => l.ScenePath));
        // The expected text uses C# generic syntax with short type names, which the runtime's own
        // Type.Name would not give.
        Assert.Equal("LevelLoader<SceneLevelLoader, SceneLevelDatabase, SceneReference, Scene>",
            typeof(LevelLoader<SceneLevelLoader, SceneLevelDatabase, SceneReference, Scene>).GetFormattedName());
    }

    [Fact]
    public void A_null_scene_entry_fails_the_bootstrap_naming_the_database_file()
    {
        // The null is the second array element, so the zero-based position in the expected message
        // is levels[1]. The error comes out of Start itself, before any level is requested.
        var content = new ContentBuilder().Core().Locator().SceneLoader().Progression()
            .Module("Level/SceneLevelDatabase", """{ "$type": "SceneLevelDatabase", "levels": ["Levels/A", null] }""");
        var error = Assert.Throws<AssetLoadException>(() => Start(content));
        Assert.EndsWith("Resources/Level/SceneLevelDatabase.json", error.File);
        Assert.EndsWith(": levels[1] is null; expected the path of a level scene.", error.Message);
    }

    [Fact]
    public void A_loader_listed_before_the_locator_fails_in_the_first_pass()
    {
        // Core takes registry position 0, which puts the loader at modules[1], one place ahead of
        // the locator it needs. The loader asks for the locator's instance while none exists yet.
        var content = new ContentBuilder().Core().TemplateLoader().Locator().TemplateDatabase("Level0");
        var error = Assert.Throws<OrbelinCommonException>(() => Start(content));
        Assert.Equal(SingletonModule<LevelServiceLocator>.NoInstanceExceptionMessage, error.InnerException!.Message);
        // The outer message is the registry file, the position and asset path of the failing
        // module, and then the inner message unchanged.
        Assert.Equal("Resources/ModuleRegistry.json: modules[1] (Level/TemplateLevelLoader): " + SingletonModule<LevelServiceLocator>.NoInstanceExceptionMessage, error.Message);
    }

    [Theory]
    [InlineData("level loader")]
    [InlineData("level database")]
    [InlineData("progression manager")]
    public void Registering_the_same_module_twice_warns_and_another_one_fails(string role)
    {
        // Bootstrapping the locator alone leaves all three roles empty, so the first registration
        // below comes from the test and not from a module.
        Bootstrap(new LevelServiceLocator());
        var locator = LevelServiceLocator.Instance;
        Action<object> register = role switch
        {
            "level loader" => m => locator.RegisterActiveLoader((ILevelLoader)m),
            "level database" => m => locator.RegisterActiveDatabase((ILevelDatabase)m),
            _ => m => locator.RegisterActiveProgressionManager((ProgressionManager)m),
        };
        // Every call builds a new object. The second one has the same type as the first but is
        // another instance, which shows that the locator compares instances and not types.
        Func<object> make = role switch
        {
            "level loader" => () => new SceneLevelLoader(),
            "level database" => () => new SceneLevelDatabase(),
            _ => () => new ProgressionManager(),
        };
        Func<object?> active = role switch
        {
            "level loader" => () => locator.ActiveLoader,
            "level database" => () => locator.ActiveDatabase,
            _ => () => locator.ActiveProgressionManager,
        };
        string plural = role switch { "level loader" => "level loaders", "level database" => "level databases", _ => "progression managers" };

        var first = make();
        register(first);
        register(first);
        // Assert.Single also proves that the first registration raised no warning; only the repeat
        // did.
        Assert.Equal($"LevelServiceLocator: The same {role} is trying to register itself again. Ignoring.", Assert.Single(Logs.OfLevel(LogLevel.Warning)));

        var error = Assert.Throws<OrbelinCommonException>(() => register(make()));
        Assert.Equal($"LevelServiceLocator: Multiple {plural} detected! Check the module registry and make sure there is only one {role} registered.", error.Message);
        // The refused registration must not disturb the role: the first module stays active after
        // the exception.
        Assert.Same(first, active());
    }

    [Fact]
    public void Two_loaders_in_one_registry_stop_the_bootstrap()
    {
        LevelTemplates.Register(1);
        // Positions are event bus 0, locator 1, template loader 2 and scene loader 3. The second
        // loader to register is the one that fails, hence modules[3] in the message.
        var content = new ContentBuilder().Core().Locator().TemplateLoader().SceneLoader().TemplateDatabase("Level0");
        var error = Assert.Throws<OrbelinCommonException>(() => Start(content));
        Assert.StartsWith("LevelServiceLocator: Multiple level loaders detected!", error.InnerException!.Message);
        Assert.StartsWith("Resources/ModuleRegistry.json: modules[3] (Level/SceneLevelLoader): LevelServiceLocator: Multiple level loaders detected!", error.Message);
        // The failed bootstrap leaves the modules that came up earlier reachable, with the first
        // loader still registered.
        Assert.Same(TemplateLevelLoader.Instance, LevelServiceLocator.Instance.ActiveLoader);
    }

    [Fact]
    public void Event_records_name_the_database_slot()
    {
        // The level name is built from the index, so 4 gives Level_4, and a score that is not
        // passed is 0.
        var completed = new LevelCompletedEvent(4, true);
        Assert.Equal(("Level_4", 0), (completed.LevelName, completed.Score));
        var loaded = new LevelLoadCompletedEvent(-1, 0, false, -1, 0);
        Assert.Equal("Level_0", loaded.CurrentLevelNameAfterLoad);
        Assert.Equal("EventBus<LevelLoadCompletedEvent>", EventBus<LevelLoadCompletedEvent>.TypeName);
    }
}
