/*
 * Runs the template-based loader against small registered templates and follows each level from
 * instantiation to destruction. Start bootstraps the modules, and OpenMainAndWaitForFirstLevel
 * triggers the first load; after that the tests call the loader directly. Probes on the level
 * roots and the event listeners write to one shared journal, so a single list shows how events and
 * object lifetimes interleave. Other tests cover a lost instance, a one-level database in random
 * mode, an unregistered template name and an empty database.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using Morrowick.Orbelin.Common.LevelManagement.Loaders;

namespace Morrowick.Orbelin.Common.Tests.Level;

public sealed class LevelTemplateLoaderTests : LevelTest
{
    private static TemplateLevelLoader Loader => TemplateLevelLoader.Instance;

    [Fact]
    public void Templates_are_instantiated_at_the_origin_and_destroyed_at_the_next_load()
    {
        LevelTemplates.Register(3, Journal);
        Start(ContentBuilder.TemplateLevels(3));
        OpenMainAndWaitForFirstLevel();

        var first = Loader.CurrentLevelRuntime!;
        Assert.Equal("Level0", first.Name);
        Assert.Null(first.Parent);
        // The template root is built at (3, 4, 5) and rotated, so zero position and identity
        // rotation prove that the loader resets the instance.
        Assert.Equal(Vec3.Zero, first.LocalPosition);
        Assert.Equal(Quat.Identity, first.LocalRotation);
        // Index -1 stands for no level before the first load. The instance is created between the
        // two events, so a completed listener can already use it.
        Assert.Equal(new[] { "started -1->0 v-1->0", "Level0.create", "completed -1->0 v-1->0" }, Journal);

        Journal.Clear();
        Loader.ReloadCurrentLevel();
        Host.RunFrame(); // the old instance goes at the end of the frame of its unload
        Assert.False(EngineObject.IsAlive(first));
        var second = Loader.CurrentLevelRuntime!;
        Assert.NotSame(first, second);
        // The replacement is created before the old instance reports its destruction, so for part
        // of that frame two Level0 objects exist.
        Assert.Equal(new[] { "started 0->0 v0->0 reload", "Level0.create", "completed 0->0 v0->0 reload", "Level0.destroy" }, Journal);
        var info = Logs.OfLevel(LogLevel.Info).ToList();
        Assert.Contains("TemplateLevelLoader: Unloading Level0", info);
        Assert.Contains("TemplateLevelLoader: Loading Level0", info);
        Assert.Contains("TemplateLevelLoader: Cleaning up", info);
    }

    [Fact]
    public void A_template_instance_destroyed_by_other_code_is_reported_and_the_next_level_loads()
    {
        LevelTemplates.Register(2);
        Start(ContentBuilder.TemplateLevels(2));
        OpenMainAndWaitForFirstLevel();
        // This removes the object behind the loader's back while its current index stays 0. The
        // next unload then finds an index without a valid instance, logs that and carries on to
        // Level1.
        EngineObject.DestroyImmediate(Loader.CurrentLevelRuntime);

        Loader.LoadNextLevel();
        Assert.Contains("TemplateLevelLoader (base): Skipping unload because previousLevelIndex is 0, but previousLevelRuntime is invalid!", Logs.OfLevel(LogLevel.Error));
        Assert.Equal("Level1", Loader.CurrentLevelRuntime!.Name);
    }

    [Fact]
    public void Random_mode_with_one_level_falls_back_to_the_linear_choice()
    {
        LevelTemplates.Register(1);
        // The flag is stored before the modules bootstrap, so the loader is in random mode from
        // its first load.
        Start(ContentBuilder.TemplateLevels(1), beforeBootstrap: _ => ProgressionManager.DidCompleteAtLeastOnce.Value = true);
        Assert.True(Loader.IsInRandomLevelMode);
        OpenMainAndWaitForFirstLevel();
        Loader.LoadNextLevel();
        WaitForLoad();
        Assert.All(Events.Completed, e => Assert.Equal(0, e.CurrentLevelIndexAfterLoad));
        // The database index stays at 0 because there is no other level to pick, while the virtual
        // index still advances from 0 to 1.
        Assert.Equal(1, Loader.VirtualCurrentLevelIndex);
    }

    [Fact]
    public void An_unknown_template_name_fails_naming_the_database_file()
    {
        LevelTemplates.Register(1);
        Start(new ContentBuilder().Core().Locator().TemplateLoader().Progression().TemplateDatabase("Level0", "Missing"));
        // The count comes from the listed names without resolving them. The missing template is
        // noticed only when Levels is read, so the bootstrap passes.
        Assert.Equal(2, TemplateLevelDatabase.Instance.LevelCount);
        var error = Assert.Throws<Morrowick.Orbelin.Common.Core.OrbelinCommonException>(() => TemplateLevelDatabase.Instance.Levels);
        Assert.Equal("Resources/Level/TemplateLevelDatabase.json: levels[1] names the object template 'Missing', but no template of that name is registered in the TemplateCatalog.", error.Message);
    }

    [Fact]
    public void Loading_from_an_empty_database_is_refused_with_an_error()
    {
        Start(ContentBuilder.TemplateLevels(0));
        Assert.Contains("TemplateLevelDatabase (base): Level count is 0. Did you forget to register your levels on the level database?", Logs.OfLevel(LogLevel.Error));

        Loader.LoadFirstLevel();
        Loader.LoadNextLevel();
        Loader.LoadLevelWithIndex(3);
        // One error for each of the three requests. They are refused before a load begins, so no
        // started event is sent and IsLoading stays false.
        Assert.Equal(3, Logs.OfLevel(LogLevel.Error).Count(m => m == "TemplateLevelLoader (base): The level database has no levels! Ignoring load request."));
        Assert.False(Loader.IsLoading);
        Assert.Empty(Events.Started);
    }
}
