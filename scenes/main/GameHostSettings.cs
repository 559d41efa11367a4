using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// How the shipped game drives its host. The app and the end-to-end tests both build their host from here,
/// so the tests play the same game the players get.
/// </summary>
public static class GameHostSettings
{
    /// <summary>Frames per second the window aims for; headless and capture runs step their fake clock by one such frame.</summary>
    public const int FrameRate = 60;

    public const double FrameSeconds = 1.0 / FrameRate;

    /// <summary>
    /// One physics step per drawn frame: the board and the cameras move in fixed steps, and 50 steps under
    /// 60 frames made them visibly stutter.
    /// </summary>
    public const float FixedDeltaTime = 1f / FrameRate;

    /// <summary>The host options of the shipped game; a fake clock at the frame rate unless another is given.</summary>
    public static EngineHostOptions HostOptions(IClock? clock = null, IPlatformBackend? backend = null,
        string? dataDirectory = null, string? contentRoot = null, InputTape? tape = null, bool preferencesInMemory = false) => new()
    {
        Tape = tape,
        PreferencesInMemory = preferencesInMemory,
        Clock = clock ?? new FakeClock(FrameSeconds),
        Backend = backend,
        DataDirectory = dataDirectory,
        ContentRoot = contentRoot,
        FixedDeltaTime = FixedDeltaTime,
    };

    /// <summary>The same options with another physics step (tests whose worked examples are stated per step).</summary>
    public static EngineHostOptions WithFixedDeltaTime(this EngineHostOptions o, float fixedDeltaTime) => new()
    {
        Clock = o.Clock,
        Tape = o.Tape,
        PreferencesInMemory = o.PreferencesInMemory,
        Backend = o.Backend,
        DataDirectory = o.DataDirectory,
        ContentRoot = o.ContentRoot,
        FixedDeltaTime = fixedDeltaTime,
        MaxFixedStepsPerFrame = o.MaxFixedStepsPerFrame,
    };
}
