using Morrowick.Orbelin.Common.ModuleManagement;

namespace LongboardRun;

/// <summary>Start-up work that must run once, after the code is loaded and before the first scene loads.</summary>
internal static class Startup
{
    // The framework's one entry point; nothing else may call it.
    public static void BeforeFirstScene() => Bootstrapper.Bootstrap();
}
