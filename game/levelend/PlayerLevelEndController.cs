using Morrowick.Engine;

namespace Morrowick.Game;

// Placeholder so the player can hand over at the finish line before the level-end sequence lands;
// the real controller replaces this file.
public sealed class PlayerLevelEndController : Component
{
    public void StartLevelEndSequence(LevelEndDataKeeper levelEndDataKeeper)
    {
    }
}
