using System.Collections;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

public static partial class Extensions
{
    /// <summary>Starts the routine on <paramref name="host"/>; it stops with the host's object.</summary>
    public static Routine StartRoutineIn(this IEnumerator routine, Component host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.StartRoutine(routine);
    }

    /// <summary>Starts the routine on the process-wide surrogate, so it survives scene changes.</summary>
    public static Routine StartRoutineInGlobalSurrogate(this IEnumerator routine) =>
        (GlobalComponentSurrogate.Instance ?? throw NoSurrogate(nameof(GlobalComponentSurrogate))).StartRoutine(routine);

    /// <summary>Starts the routine on the active scene's surrogate, so it stops with the scene.</summary>
    public static Routine StartRoutineInSceneSurrogate(this IEnumerator routine) =>
        (SceneComponentSurrogate.Instance ?? throw NoSurrogate(nameof(SceneComponentSurrogate))).StartRoutine(routine);

    private static InvalidOperationException NoSurrogate(string name) =>
        new($"{name}: no instance is available (no engine host, the application is quitting, or a scene is still being built); the routine was not started.");
}
