namespace LongboardRun;

/// <summary>Start-up work that must run once, after the code is loaded and before the first scene loads.</summary>
internal static class Startup
{
    // TODO(lead): call Bootstrapper.Bootstrap() here once the framework's bootstrap is on main.
    // This is its one call site; nothing else may call it.
    public static void BeforeFirstScene()
    {
    }
}
