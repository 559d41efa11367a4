using Morrowick.Engine;
using Morrowick.Game.Core;
using Morrowick.Orbelin.Common.LevelManagement.Loaders;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.SplashScreen;
using Morrowick.Orbelin.Common.Utility;

namespace LongboardRun;

/// <summary>Start-up work that must run once, after the code is loaded and before the first scene loads.</summary>
public static class Startup
{
    public static void BeforeFirstScene()
    {
        CheckRegistry();
        // The framework's one entry point; nothing else may call it.
        Bootstrapper.Bootstrap();
    }

    /// <summary>The game cannot start without these modules; say which is missing before any module runs.</summary>
    private static void CheckRegistry()
    {
        var registry = Utils.LoadSingleResource<ModuleRegistry>(Bootstrapper.RegistryPath);
        registry.Require<EventBusConfigModule>("event-bus configuration");
        registry.Require<SplashScreenConfigModule>("splash screen configuration");
        registry.Require<GameConfig>("game configuration");
        registry.RequireLevelManagement();
        foreach (var module in registry.Modules)
            // The main scene holds the camera, the game's services and the first-level starter: a level
            // opened in single mode would close it and leave a level nobody can see or play.
            if (module is SceneLevelLoader { LevelSceneLoadMode: not LoadSceneMode.Additive } loader)
                throw new AssetLoadException(loader.DisplayFile, null,
                    $"field 'LevelSceneLoadMode': {loader.LevelSceneLoadMode} would close the main scene, which holds the camera and the game's services; this game opens its levels Additive.");
    }
}
