using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>The level's level-end scenery, handed over with the finish-line event. The level-end code fills in its fields.</summary>
public class LevelEndDataKeeper : Component
{
}
