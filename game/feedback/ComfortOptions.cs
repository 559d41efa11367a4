using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// The player's comfort and readability choices that the game itself follows: no camera shake and no
/// screen flash (reduced motion), and hazards in colours that colour-blind players tell apart. A service
/// of the host; the desktop settings fill it in.
/// </summary>
public sealed class ComfortOptions : IFrameSystem
{
    public bool ReducedMotion { get; set; }

    /// <summary>Read when a level is built, so a change shows from the next level on.</summary>
    public bool ColorBlindPalette { get; set; }
}
