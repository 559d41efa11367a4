using Morrowick.Game.Core;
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
    }
}
