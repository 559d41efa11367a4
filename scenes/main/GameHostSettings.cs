using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// How the shipped game drives its host. The app and the end-to-end tests both build their host from here,
/// so the tests play the same game the players get.
/// </summary>
public static class GameHostSettings
{
    /// <summary>The host options of the shipped game (its step and frame rate are the engine's <see cref="FrameTiming"/>); a fake clock at the frame rate unless another is given.</summary>
    public static EngineHostOptions HostOptions(IClock? clock = null, IPlatformBackend? backend = null,
        string? dataDirectory = null, string? contentRoot = null, InputTape? tape = null, bool preferencesInMemory = false) => new()
    {
        Tape = tape,
        PreferencesInMemory = preferencesInMemory,
        Clock = clock ?? new FakeClock(FrameTiming.FrameSeconds),
        Backend = backend,
        DataDirectory = dataDirectory,
        ContentRoot = contentRoot,
        FixedDeltaTime = FrameTiming.FixedStep,
    };

    /// <summary>The same options with another physics step (tests whose worked examples are stated per step).</summary>
    public static EngineHostOptions WithFixedDeltaTime(this EngineHostOptions o, float fixedDeltaTime) => o with { FixedDeltaTime = fixedDeltaTime };
}
