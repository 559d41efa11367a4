using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace LongboardRun.TestSupport;

/// <summary>
/// Where every test's host comes from: the shipped game's settings (fake clock at the game's frame rate,
/// its physics step) unless a test says otherwise, and the one reset of process-wide state.
/// </summary>
public static class TestHost
{
    /// <summary>A headless host (or one over <paramref name="backend"/>) on the shipped content unless another is given.</summary>
    public static EngineHost Create(string? contentRoot = null, string? dataDirectory = null, IPlatformBackend? backend = null,
        IClock? clock = null, float? fixedStep = null)
    {
        var options = GameHostSettings.HostOptions(clock, backend, dataDirectory, contentRoot ?? EngineHost.FindContentRoot());
        return new EngineHost(fixedStep is { } step ? options.WithFixedDeltaTime(step) : options);
    }

    /// <summary>
    /// Clears every static registration of the framework (singleton modules, event-bus listeners, and whatever
    /// else registers a reset) and seeds the shared random generator: a new process, as far as the game can tell.
    /// </summary>
    public static void ResetProcessWideState(int randomSeed = 12345)
    {
        ProcessWideState.ResetAll();
        UniformRandom.Seed(randomSeed);
    }
}
