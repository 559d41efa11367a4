/*
 * Feeds broken configuration to the start-up and checks the exact text of the refusal. The first
 * theory breaks one value per row and lets Start throw while assets load. The registry tests
 * instead write complete, readable content that lacks a module or a level, load the ModuleRegistry
 * themselves and call RequireLevelManagement on it. The last test goes through Start again,
 * because a duplicate entry is found while modules are being registered.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Level;

/// <summary>
/// Configuration assets are checked when they load: a value the game could not use stops the start-up
/// with the file and the field, instead of leaving the game on the splash or with no level.
/// </summary>
public sealed class ConfigurationCheckTests : LevelTest
{
    private const string Splash = "Splash/SplashScreenConfigModule";

    /// <summary>
    /// In this raw string with two dollar signs, single braces are JSON text and double braces
    /// insert the argument. The fields are pasted in unescaped, so the caller must pass ready JSON
    /// members such as "WaitDuration": 5 with their quotes.
    /// </summary>
    private static ContentBuilder WithSplash(string fields) =>
        ContentBuilder.SceneLevels().Module(Splash, $$"""{ "$type": "SplashScreenConfigModule", {{fields}} }""");

    /// <summary>
    /// The preset is a whole JSON document with its own $type. It is reached only through the
    /// configurator's fallbackPreset path, so an error in it is reported against
    /// Presets/Fallback.json and not against the configurator.
    /// </summary>
    private static ContentBuilder WithPreset(string preset) =>
        ContentBuilder.SceneLevels()
            .Module("Framework/StartupConfigurator", """{ "$type": "StartupConfigurator", "fallbackPreset": "Presets/Fallback" }""")
            .Asset("Presets/Fallback", preset);

    /// <summary>
    /// Each row holds a label, the content and a fragment of the expected message. Numbers fail in
    /// different ways: -1e30 is finite and fails the 0 s to 60 s range, while -1e309 is beyond what
    /// a double can hold and is refused as not finite. Likewise a frame rate of 0 is read and then
    /// refused by value, but 99999999999 exceeds the int maximum of 2147483647 and gets the same
    /// answer as the text "fast".
    /// </summary>
    public static TheoryData<string, ContentBuilder, string> BadAssets => new()
    {
        { "negative hold", WithSplash("\"WaitDuration\": -1e30"), "Resources/Splash/SplashScreenConfigModule.json: field 'WaitDuration': -1E+30 s is outside 0 s to 60 s." },
        { "infinite fade", WithSplash("\"FadeInDuration\": -1e309"), "field 'FadeInDuration': -1e309 is not a finite number." },
        { "endless fade", WithSplash("\"FadeOutDuration\": 1e9"), "field 'FadeOutDuration': 1E+09 s is outside 0 s to 60 s." },
        { "unknown behaviour", WithSplash("\"SceneLoadBehaviour\": 7"), "field 'SceneLoadBehaviour': 7 is not a SplashSceneLoadBehaviour" },
        { "custom scene unset", WithSplash("\"SceneLoadBehaviour\": \"CustomScene\""), "field 'SceneToLoad': is not set, but SceneLoadBehaviour is CustomScene." },
        { "custom scene unknown", WithSplash("\"SceneLoadBehaviour\": \"CustomScene\", \"SceneToLoad\": \"Nowhere\""), "Resources/Splash/SplashScreenConfigModule.json: field 'SceneToLoad': no scene is registered as 'Nowhere'." },
        { "frame rate 0", WithPreset("""{ "$type": "StartupConfigurationPreset", "TargetFrameRate": 0 }"""), "Resources/Presets/Fallback.json: field 'TargetFrameRate': 0 must be -1" },
        { "frame rate huge", WithPreset("""{ "$type": "StartupConfigurationPreset", "TargetFrameRate": 99999999999 }"""), "Resources/Presets/Fallback.json(1): field 'TargetFrameRate': expected a whole number." },
        { "frame rate as text", WithPreset("""{ "$type": "StartupConfigurationPreset", "TargetFrameRate": "fast" }"""), "Resources/Presets/Fallback.json(1): field 'TargetFrameRate': expected a whole number." },
        {
            "level outside the scenes",
            new ContentBuilder().Core().Locator().SceneLoader().Progression().SceneDatabase("Levels/A", "../levels/level01"),
            "Resources/Level/SceneLevelDatabase.json: field 'levels[1]': no scene is registered as '../levels/level01'."
        },
        {
            "unknown loader setting",
            new ContentBuilder().Core().Locator()
                .Module("Level/SceneLevelLoader", """{ "$type": "SceneLevelLoader", "levelSceneLoadMode": 5 }""")
                .Progression().SceneDatabase(LevelScenes.Paths),
            "Resources/Level/SceneLevelLoader.json(1): field 'levelSceneLoadMode': 5 is not a LoadSceneMode"
        },
        {
            "preset path leaving the resources",
            ContentBuilder.SceneLevels().Module("Framework/StartupConfigurator", """{ "$type": "StartupConfigurator", "fallbackPreset": "../../x" }"""),
            "Resources/Framework/StartupConfigurator.json(1): field 'fallbackPreset': Resource path '../../x.json' leaves the resources folder."
        },
        {
            "platform preset leaving the resources",
            ContentBuilder.SceneLevels().Module("Framework/StartupConfigurator", """{ "$type": "StartupConfigurator", "platformPresets": { "LinuxPlayer": "../levels/a" } }"""),
            "Resources/Framework/StartupConfigurator.json: field 'platformPresets.LinuxPlayer': Resource path '../levels/a.json' leaves the resources folder."
        },
    };

    [Theory, MemberData(nameof(BadAssets))]
    public void A_configuration_value_the_game_cannot_use_stops_the_start_up_naming_file_and_field(string name, ContentBuilder content, string expected)
    {
        // Assert.Throws accepts this exact type only, so a derived or wrapping exception fails the
        // row.
        var error = Assert.Throws<AssetLoadException>(() => Start(content));
        // The second argument puts the row's label and the real message into the test output,
        // which a plain Contains would not link to a row.
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{name}: {error.Message}");
        // Some fragments, such as the one for the infinite fade, leave out the path, so the file
        // name is checked here for every row.
        Assert.StartsWith("Resources/", error.Message);
    }

    /// <summary>
    /// The first three rows each leave out one required module: the loader, the locator or the
    /// progression manager. The fourth has all of those but pairs the scene loader with a template
    /// database, so the database it reads from is missing.
    /// </summary>
    public static TheoryData<ContentBuilder, string> IncompleteRegistries => new()
    {
        { new ContentBuilder().Core().Locator().Progression().SceneDatabase(LevelScenes.Paths), "field 'modules' lists no level loader (ILevelLoader)." },
        { new ContentBuilder().Core().SceneLoader().Progression().SceneDatabase(LevelScenes.Paths), "field 'modules' lists no level service locator (LevelServiceLocator)." },
        { new ContentBuilder().Core().Locator().SceneLoader().SceneDatabase(LevelScenes.Paths), "field 'modules' lists no progression manager (ProgressionManager)." },
        { new ContentBuilder().Core().Locator().SceneLoader().Progression().TemplateDatabase("Level0"), "field 'modules' lists the level loader SceneLevelLoader, but not the SceneLevelDatabase it reads its levels from." },
    };

    [Theory, MemberData(nameof(IncompleteRegistries))]
    public void A_registry_missing_a_module_the_levels_need_is_refused_before_any_module_runs(ContentBuilder content, string expected)
    {
        // This serves the fourth row, the only one whose database names a template (Level0).
        LevelTemplates.Register(1);
        string root = content.WriteTo(CreateTempDirectory());
        StartHost(root);
        // The registry is loaded and checked by hand instead of through Start, so the check can be
        // observed on its own.
        var registry = Utils.LoadSingleResource<ModuleRegistry>(Bootstrapper.RegistryPath);

        var error = Assert.Throws<OrbelinCommonException>(registry.RequireLevelManagement);

        Assert.Equal("Resources/ModuleRegistry.json: " + expected, error.Message);
        // The registry logs this line when its first pass over the modules begins. Its absence
        // shows that the check threw before that.
        Assert.DoesNotContain(Logs.Messages, m => m.StartsWith("ModuleRegistry: first pass", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_level_database_is_refused_naming_its_file()
    {
        // SceneDatabase without arguments writes a database with no levels. Every required module
        // is listed, so the check gets past the modules and reaches the levels field.
        StartHost(new ContentBuilder().Core().Locator().SceneLoader().Progression().SceneDatabase().WriteTo(CreateTempDirectory()));
        var registry = Utils.LoadSingleResource<ModuleRegistry>(Bootstrapper.RegistryPath);

        var error = Assert.Throws<OrbelinCommonException>(registry.RequireLevelManagement);

        Assert.Equal("Resources/Level/SceneLevelDatabase.json: field 'levels' is empty; list at least one level.", error.Message);
    }

    [Fact]
    public void The_same_database_listed_twice_names_the_registry_entry()
    {
        // Entry lists a path that SceneLevels already contains. Indices count from zero, so
        // modules[5] in the message is the sixth entry, the repeated one, and not the first
        // listing.
        var content = ContentBuilder.SceneLevels().Entry("Level/SceneLevelDatabase");

        var error = Assert.Throws<OrbelinCommonException>(() => Start(content));

        Assert.Equal("Resources/ModuleRegistry.json: modules[5] (Level/SceneLevelDatabase): An instance of SceneLevelDatabase was already registered! Make sure you have only one of it registered on the ModuleRegistry.", error.Message);
    }
}
