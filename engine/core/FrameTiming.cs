namespace Morrowick.Engine;

/// <summary>
/// The frame rate and physics step the game ships with, defined here once: the host's default step, the
/// window's frame rate (the startup presets ask for the platform default, -1, which resolves to this) and
/// the fake clock all read them.
/// </summary>
public static class FrameTiming
{
    /// <summary>Frames per second the window aims for; headless and capture runs step their fake clock by one such frame.</summary>
    public const int FrameRate = 60;

    public const double FrameSeconds = 1.0 / FrameRate;

    /// <summary>
    /// One physics step per drawn frame: the board and the cameras move in fixed steps, and 50 steps under
    /// 60 frames made them visibly stutter.
    /// </summary>
    public const float FixedStep = 1f / FrameRate;
}
